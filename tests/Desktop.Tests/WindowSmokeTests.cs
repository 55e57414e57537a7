using System.Diagnostics;

namespace Bladebound.Desktop.Tests;

/// <summary>
/// Starts the built game under a virtual X display, lets the demo scene run and checks the screenshot.
/// Skips (passes with a note) on machines without Xvfb.
/// </summary>
public class WindowSmokeTests
{
    private static string? FindOnPath(string name)
        => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    private static string DesktopDll()
    {
        var config = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar)).Parent!.Name; // bin/<config>/net10.0
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Bladebound.slnx"))) root = root.Parent;
        Assert.NotNull(root);
        return Path.Combine(root!.FullName, "src", "Desktop", "bin", config, "net10.0", "Bladebound.dll");
    }

    [Fact]
    public async Task The_window_runs_the_demo_scene_and_saves_a_screenshot_with_the_expected_colours()
    {
        var xvfb = FindOnPath("xvfb-run");
        if (xvfb is null || FindOnPath("Xvfb") is null)
        {
            Console.WriteLine("SKIPPED: Xvfb is not installed; the window smoke test needs it.");
            return;
        }
        var dll = DesktopDll();
        Assert.True(File.Exists(dll), $"{dll} was not built");
        var shot = Path.Combine(Path.GetTempPath(), $"bladebound-smoke-{Guid.NewGuid():N}.png");
        var data = Directory.CreateTempSubdirectory("bladebound-smoke-data").FullName;
        var psi = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", dll, "--demo", "--frames", "120", "--screenshot", shot, "--data-dir", data, "--seed", "1" })
            psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(90));
            await p.WaitForExitAsync(timeout.Token);
            string output = await stdout + "\n" + await stderr;
            Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}\n{output}");
            Assert.True(File.Exists(shot), $"no screenshot\n{output}");

            var px = Pixels.Read(shot, out int w, out int h);
            Assert.Equal((1280, 720), (w, h));
            Assert.True(px.Distinct().Count() > 20, "the screenshot is nearly one colour");
            // Known spots of the demo scene (camera half-height 5 at 16:9): world (x, y) → pixel.
            (int x, int y) At(float wx, float wy) => ((int)((wx + 5f * 16 / 9) / (10f * 16 / 9) * w), (int)((5f - wy) / 10f * h));
            AssertNear(px, w, At(-6, 2.5f), (255, 0, 0), "the red marker over the sun (sorting layers)");
            AssertNear(px, w, At(-4.8f, 2.5f), (255, 204, 0), "the sun around the marker");
            AssertNear(px, w, At(3, 2), (30, 50, 120), "the middle of the sliced panel", tolerance: 40);
            AssertNear(px, w, At(3, 3.4f), (230, 230, 240), "the sliced panel's frame");
            AssertNear(px, w, At(-7, -4), (26, 31, 51), "the camera's background colour");
        }
        finally
        {
            File.Delete(shot);
            Directory.Delete(data, true);
        }
    }

    private static void AssertNear((byte r, byte g, byte b)[] px, int w, (int x, int y) at, (int r, int g, int b) want, string what, int tolerance = 12)
    {
        var c = px[at.y * w + at.x];
        Assert.True(Math.Abs(c.r - want.r) <= tolerance && Math.Abs(c.g - want.g) <= tolerance && Math.Abs(c.b - want.b) <= tolerance,
            $"{what} at {at}: got {c}, wanted {want}");
    }
}
