using System.Diagnostics;
using System.Globalization;

namespace Bladebound.Engine.Tests.Core;

/// <summary>
/// A child process writes the store in a loop and is killed at random moments, many times over: every
/// time, the store it leaves is whole (never torn) and holds the last write the child saw flushed, or the
/// one after it that was on its way (never an older one).
/// </summary>
public sealed class PreferenceKillTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("bladebound-prefs-kill").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    // The writer is a referenced program: the build copies it next to the tests.
    private static string SoakDll() => Path.Combine(AppContext.BaseDirectory, "Bladebound.PrefsSoak.dll");

    [Fact]
    public void A_writer_killed_at_random_moments_never_leaves_a_lost_torn_or_older_store()
    {
        var dll = SoakDll();
        Assert.True(File.Exists(dll), $"{dll} was not built");
        var path = Path.Combine(_dir, "prefs.json");
        var random = new Random(1726);
        int previous = 0, kills = 0;
        for (int round = 0; round < 40; round++)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { dll, "write", path }) psi.ArgumentList.Add(a);
            using var child = Process.Start(psi)!;
            int started = -1, flushed = -1;
            var gotStart = new ManualResetEventSlim();
            child.OutputDataReceived += (_, e) =>
            {
                if (e.Data is not { } line) return;
                var parts = line.Split(' ');
                if (parts.Length != 2 || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) return;
                if (parts[0] == "start") { Volatile.Write(ref started, n); gotStart.Set(); }
                else if (parts[0] == "flushed") Volatile.Write(ref flushed, n);
            };
            child.BeginOutputReadLine();
            if (!gotStart.Wait(TimeSpan.FromSeconds(20)))
            {
                child.Kill(entireProcessTree: true);
                Assert.Fail("the writer did not start: " + child.StandardError.ReadToEnd());
            }
            Assert.True(started >= previous, $"round {round}: the writer found {started} after {previous} had been flushed");
            Thread.Sleep(random.Next(1, 120));
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
            kills++;

            int seen = Math.Max(Volatile.Read(ref flushed), started);
            using var log = new LogCapture();
            var store = new FilePreferenceStore(path);
            int n = store.GetInt("n", 0);
            Assert.Empty(log.Errors);
            Assert.InRange(n, seen, seen + 1); // the flush in flight may have landed before the kill
            Assert.Equal(n * 7 + 3, store.GetInt("check", 3));
            if (n > 0) Assert.Equal(Bladebound.PrefsSoak.Program.Blob(n), store.GetString("blob"));
            previous = n;
        }
        Assert.Equal(40, kills);
        Assert.True(previous > 40, $"the writer flushed only {previous} times in all");
    }
}
