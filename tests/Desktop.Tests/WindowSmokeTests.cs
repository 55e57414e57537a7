using System.Diagnostics;

namespace Bladebound.Desktop.Tests;

/// <summary>
/// Starts the built game under a virtual X display, lets the demo scene run and checks the screenshot.
/// Skips (passes with a note) on machines without Xvfb.
/// </summary>
public class WindowSmokeTests
{
    private const int Width = 1280, Height = 720;
    // The demo camera shows 10 world units of height at 16:9: 72 pixels per unit.
    private const float PixelsPerUnit = Height / 10f;
    // The level is 24 units wide and the view 17.8, so the confined camera stays within this of x = 0.
    private const float CameraReach = 12f - 5f * 16 / 9;

    private static readonly (int r, int g, int b) Sky = (56, 82, 128);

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

    /// <summary>Runs the game with <paramref name="variant"/> for 120 frames; null when Xvfb is missing.</summary>
    private static async Task<Shot?> RunDemo(string variant, int frames = 120)
    {
        var xvfb = FindOnPath("xvfb-run");
        if (xvfb is null || FindOnPath("Xvfb") is null)
        {
            Console.WriteLine("SKIPPED: Xvfb is not installed; the window smoke test needs it.");
            return null;
        }
        var dll = DesktopDll();
        Assert.True(File.Exists(dll), $"{dll} was not built");
        var shot = Path.Combine(Path.GetTempPath(), $"bladebound-smoke-{Guid.NewGuid():N}.png");
        var data = Directory.CreateTempSubdirectory("bladebound-smoke-data").FullName;
        var psi = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", $"-screen 0 {Width}x{Height}x24", "dotnet", dll, variant, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot, "--data-dir", data, "--seed", "1" })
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
            Assert.Equal((Width, Height), (w, h));
            Assert.True(px.Distinct().Count() > 20, "the screenshot is nearly one colour");
            return new Shot(px, w, h);
        }
        finally
        {
            File.Delete(shot);
            Directory.Delete(data, true);
        }
    }

    [Theory]
    [InlineData(120)]
    [InlineData(480)] // the camera elsewhere along the level
    public async Task The_demo_scene_shows_its_world_through_the_confined_follow_camera_under_the_interface(int frames)
    {
        if (await RunDemo("--demo", frames) is not { } shot) return;

        // The camera moves with the runner, so the world is found through the red marker (world -3, 2).
        var marker = shot.BoxOf((255, 0, 0));
        Assert.True(marker.count > 0, "the red marker is not on screen (drawn under the sun, or not at all)");
        Assert.InRange(marker.width, 100, 116); // 1.5 units: the whole marker shows over the sun
        float cameraX = -3f - (marker.cx - Width / 2f) / PixelsPerUnit;
        Assert.InRange(cameraX, -CameraReach - 0.1f, CameraReach + 0.1f);
        Assert.InRange(marker.cy, 213f, 219f); // the level is one view high: the camera is held at y = 0

        (int x, int y) At(float wx, float wy)
            => ((int)MathF.Round((wx - cameraX) * PixelsPerUnit + Width / 2f), (int)MathF.Round((5f - wy) * PixelsPerUnit));
        shot.AssertNear(At(-1.8f, 2), (255, 204, 0), "the sun around the marker");
        shot.AssertNear(At(3, -1), (30, 50, 120), "the middle of the sliced panel", tolerance: 40);
        shot.AssertNear(At(3, 0.37f), (230, 230, 240), "the sliced panel's frame");
        // Both sides of the view are still inside the level: the confiner kept the void out of sight.
        shot.AssertNear((3, 10), Sky, "the level at the left edge of the view");
        shot.AssertNear((Width - 4, 10), Sky, "the level at the right edge of the view");
        Assert.True(shot.CountNear((255, 89, 178), 0, 0, Width, Height) > 1500, "the followed runner is not framed by the camera");

        // The interface is fixed to the screen: a 675x375-unit panel 40 units in from the top-right at 2/3 scale.
        shot.AssertNear((968, 231), (242, 153, 38), "the PLAY button");
        shot.AssertNear((900, 142), (77, 217, 89), "the filled part of the bar");
        shot.AssertNear((1070, 142), (9, 11, 18), "the empty part of the bar", tolerance: 20);
        Assert.True(shot.CountNear((89, 179, 255), 1123, 96, 1213, 186, tolerance: 30) > 300, "the radial bar's filled segments");
        Assert.True(shot.CountNear((255, 215, 0), 823, 42, 1233, 82, tolerance: 40) > 30, "the gold run of the coloured text");
        Assert.True(shot.CountNear((255, 64, 96), 823, 42, 1233, 82, tolerance: 40) > 10, "the red run of the coloured text");
    }

    [Fact]
    public async Task The_ad_variant_draws_a_test_rewarded_ad_over_the_scene_and_its_interface()
    {
        if (await RunDemo("--demo-ad") is not { } shot) return;

        // The close button (top right) covers the scene's interface panel: the ad draws over every canvas.
        shot.AssertNear((1000, 40), (217, 64, 64), "the live close button");
        shot.AssertNear((210, 200), (41, 46, 66), "the ad's panel");
        shot.AssertNear((233, 496), (250, 199, 51), "the start of the countdown bar", tolerance: 20);
        Assert.True(shot.CountNear((250, 199, 51), 192, 200, 1088, 290, tolerance: 30) > 200, "the ad's title");
        // Elsewhere the scene shows only faintly through the backdrop.
        var corner = shot.At((3, 10));
        Assert.True(corner.r < 40 && corner.g < 40 && corner.b < 45, $"the backdrop does not cover the scene: {corner}");
        Assert.NotEqual((Sky.r, Sky.g, Sky.b), ((int)corner.r, (int)corner.g, (int)corner.b));
    }

    [Theory]
    [InlineData(120)]
    [InlineData(480)] // the camera elsewhere along the level
    public async Task The_art_variant_shows_the_interface_kit_over_the_tiled_level_and_its_sky(int frames)
    {
        if (await RunDemo("--demo-art", frames) is not { } shot) return;

        // The interface is laid out for 1920x1080 and drawn at 2/3 here; these spots do not move with the camera.
        shot.AssertNear((61, 53), (255, 240, 160), "the star on the coin bar's coin", tolerance: 20);
        Assert.True(shot.CountNear((255, 255, 255), 100, 35, 260, 75, tolerance: 30) > 150, "the coin count on the coin bar");
        shot.AssertNear((61, 127), (226, 88, 88), "the heart of the heart counter", tolerance: 20);
        shot.AssertNear((450, 30), (249, 240, 221), "the 9-sliced panel", tolerance: 15);
        shot.AssertNear((500, 73), (119, 210, 89), "the filled part of the bar", tolerance: 20);
        shot.AssertNear((660, 73), (43, 29, 51), "the empty part of the bar's frame", tolerance: 15);
        shot.AssertNear((740, 90), (87, 181, 72), "the green button", tolerance: 20);
        shot.AssertNear((1185, 67), (238, 190, 67), "the pause button", tolerance: 25);
        foreach (var (at, what) in new[] { ((100, 620), "left"), ((247, 620), "right"), ((1173, 567), "jump") })
            shot.AssertNear(at, (255, 255, 255), $"the arrow of the pad's {what} button", tolerance: 10);

        // The world: clear sky along the top, and the ground's earth along the bottom between the pads
        // (a gap in the ground is narrower than half that stretch).
        Assert.True(shot.CountNear((124, 200, 242), 0, 0, Width, 8, tolerance: 20) > Width * 8 * 9 / 10, "the sky at the top of the view");
        Assert.True(shot.CountNear((154, 106, 67), 400, 680, 830, Height, tolerance: 12) > 430 * 40 * 3 / 10, "the ground's earth along the bottom");
    }

    private sealed record Shot((byte r, byte g, byte b)[] Px, int W, int H)
    {
        public (byte r, byte g, byte b) At((int x, int y) p) => Px[p.y * W + p.x];

        private static bool Near((byte r, byte g, byte b) c, (int r, int g, int b) want, int tolerance)
            => Math.Abs(c.r - want.r) <= tolerance && Math.Abs(c.g - want.g) <= tolerance && Math.Abs(c.b - want.b) <= tolerance;

        public void AssertNear((int x, int y) at, (int r, int g, int b) want, string what, int tolerance = 12)
        {
            Assert.InRange(at.x, 0, W - 1);
            Assert.InRange(at.y, 0, H - 1);
            var c = At(at);
            Assert.True(Near(c, want, tolerance), $"{what} at {at}: got {c}, wanted {want}");
        }

        /// <summary>Pixels of about the colour inside [x0, x1) x [y0, y1).</summary>
        public int CountNear((int r, int g, int b) want, int x0, int y0, int x1, int y1, int tolerance = 12)
        {
            int n = 0;
            for (int y = Math.Max(0, y0); y < Math.Min(H, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(W, x1); x++)
                if (Near(Px[y * W + x], want, tolerance)) n++;
            return n;
        }

        /// <summary>The bounding box of the pixels of about the colour.</summary>
        public (int count, int width, float cx, float cy) BoxOf((int r, int g, int b) want)
        {
            int n = 0, x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
            for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                if (!Near(Px[y * W + x], want, 12)) continue;
                n++;
                x0 = Math.Min(x0, x); x1 = Math.Max(x1, x); y0 = Math.Min(y0, y); y1 = Math.Max(y1, y);
            }
            return n == 0 ? (0, 0, 0, 0) : (n, x1 - x0 + 1, (x0 + x1 + 1) / 2f, (y0 + y1 + 1) / 2f);
        }
    }
}
