namespace Bladebound.ArtGen.Core;

/// <summary>The bold face for titles and labels: the game's own font when present, else DejaVu Sans Bold.</summary>
public static class Fonts
{
    private static readonly string[] Candidates =
    [
        "content/fonts/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
    ];

    public static SKTypeface Bold()
    {
        foreach (var path in Candidates)
            if (File.Exists(path)) return SKTypeface.FromFile(path);
        Console.Error.WriteLine("DejaVu Sans Bold not found; using the default face");
        return SKTypeface.FromFamilyName("sans-serif", SKFontStyle.Bold);
    }
}
