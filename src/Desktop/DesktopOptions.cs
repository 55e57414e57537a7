using System.Globalization;

namespace Bladebound.Desktop;

/// <summary>Command-line options of the executable.</summary>
public sealed record DesktopOptions(int? QuitAfterFrames, string? ScreenshotPath, int Width, int Height)
{
    public static DesktopOptions Parse(string[] args)
    {
        int? quit = null; string? shot = null; int w = 1280, h = 720;
        for (int i = 0; i < args.Length; i++)
        {
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                case "--quit-after-frames": quit = int.Parse(Next() ?? "0", CultureInfo.InvariantCulture); break;
                case "--screenshot": shot = Next(); break;
                case "--size":
                    var parts = (Next() ?? "1280x720").Split('x');
                    w = int.Parse(parts[0], CultureInfo.InvariantCulture); h = int.Parse(parts[1], CultureInfo.InvariantCulture);
                    break;
            }
        }
        return new DesktopOptions(quit, shot, w, h);
    }
}
