using System.Diagnostics;

namespace Bladebound.Bench;

/// <summary>Runs one benchmark project as the README says (dotnet run -c Release --project ...), its output into a log.</summary>
public static class BenchProcess
{
    public static int Run(string root, BenchProject bench, bool full, string rowFile, string logFile)
    {
        var dotnetArgs = new List<string> { "run", "-c", "Release", "--project", Path.Combine(root, bench.Folder), "--" };
        dotnetArgs.AddRange(bench.Args);
        if (bench.UsesBenchmarkDotNet && !full) dotnetArgs.AddRange(["--job", "short"]);

        var info = new ProcessStartInfo { WorkingDirectory = root, RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true };
        // A window needs a display; on a machine without one the project runs inside a virtual one.
        if (bench.NeedsDisplay && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            info.FileName = "xvfb-run";
            foreach (var a in (string[])["-a", "-s", "-screen 0 1280x720x24", "dotnet"]) info.ArgumentList.Add(a);
        }
        else info.FileName = "dotnet";
        foreach (var a in dotnetArgs) info.ArgumentList.Add(a);
        info.Environment[BenchRows.FileVariable] = rowFile;
        info.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        if (File.Exists(rowFile)) File.Delete(rowFile);

        using var log = new StreamWriter(logFile) { AutoFlush = true };
        var gate = new object();
        void Write(string? line) { if (line is null) return; lock (gate) log.WriteLine(line); }
        try
        {
            using var p = Process.Start(info)!;
            // Nothing answers a benchmark that asks: its standard input is closed at once.
            p.StandardInput.Close();
            p.OutputDataReceived += (_, e) => Write(e.Data);
            p.ErrorDataReceived += (_, e) => Write(e.Data);
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            p.WaitForExit();
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            Write($"could not start {info.FileName}: {e.Message}");
            Console.Error.WriteLine($"   could not start {info.FileName}: {e.Message}");
            return 127;
        }
    }
}
