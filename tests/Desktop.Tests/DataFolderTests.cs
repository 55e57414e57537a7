/*
 * Runs the built game as a separate headless process with a broken save in one folder and a second
 * folder offered through the environment, then checks that the log lands in the first and the
 * second stays empty.
 */
using System.Diagnostics;

namespace Bladebound.Desktop.Tests;

/// <summary>--data-dir: every file the run writes goes under the given folder, even what is logged before the engine exists.</summary>
public class DataFolderTests
{
    private static string DesktopDll()
    {
        // The tests' own output path names the build configuration: a path ending in
        // Debug/net10.0/ gives Debug, so the game built in that same configuration is started.
        var config = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar)).Parent!.Name;
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Bladebound.slnx"))) root = root.Parent;
        Assert.NotNull(root);
        return Path.Combine(root!.FullName, "src", "Desktop", "bin", config, "net10.0", "Bladebound.dll");
    }

    [Fact]
    public async Task The_log_of_a_run_with_an_unreadable_save_is_written_in_the_given_data_folder()
    {
        var given = Directory.CreateTempSubdirectory("bladebound-given").FullName;
        var other = Directory.CreateTempSubdirectory("bladebound-default").FullName;
        try
        {
            File.WriteAllText(Path.Combine(given, "prefs.json"), "{ torn save");
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { DesktopDll(), "--headless", "--frames", "30", "--data-dir", given }) psi.ArgumentList.Add(a);
            // A competing folder: if the option did not win over this variable, files would turn
            // up here and the last assertion would fail.
            psi.Environment["BLADEBOUND_DATA_DIR"] = other;
            using var p = Process.Start(psi)!;
            // Both pipes are read from the start, as a child that fills an unread one would block
            // and not exit.
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEndAsync();
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(90));
            await p.WaitForExitAsync(timeout.Token);
            Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}\n{await output}\n{await errors}");

            var log = Path.Combine(given, "logs", "bladebound.log");
            Assert.True(File.Exists(log), "no log in the given folder");
            Assert.Contains("cannot be read", File.ReadAllText(log), StringComparison.Ordinal);
            Assert.Empty(Directory.EnumerateFileSystemEntries(other));
        }
        finally
        {
            Directory.Delete(given, true);
            Directory.Delete(other, true);
        }
    }
}
