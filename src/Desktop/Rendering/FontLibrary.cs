using Bladebound.Engine;
using FontStashSharp;

namespace Bladebound.Desktop.Rendering;

/// <summary>
/// The TrueType fonts shipped in content/fonts, by name ("DejaVuSans", "DejaVuSans-Bold"); an unknown
/// name falls back to the default font with one logged warning.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    public const string DefaultFont = "DejaVuSans";
    private readonly Dictionary<string, FontSystem> _fonts = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    public FontLibrary(string fontFolder)
    {
        if (!Directory.Exists(fontFolder)) { Log.Error($"Font folder '{fontFolder}' is missing; text will not be drawn."); return; }
        foreach (var file in Directory.EnumerateFiles(fontFolder, "*.ttf"))
        {
            try
            {
                var fs = new FontSystem(new FontSystemSettings { PremultiplyAlpha = true });
                fs.AddFont(File.ReadAllBytes(file));
                _fonts[Path.GetFileNameWithoutExtension(file)] = fs;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
            {
                Log.Exception(e, $"loading font '{file}'");
            }
        }
    }

    public bool Empty => _fonts.Count == 0;

    /// <summary>The font rasterised at a whole pixel size, or null when no font loaded at all.</summary>
    public SpriteFontBase? Get(string? name, int pixelSize)
    {
        name ??= DefaultFont;
        if (!_fonts.TryGetValue(name, out var fs))
        {
            if (_warned.Add(name)) Log.Warning($"Font '{name}' is not shipped; using {DefaultFont}.");
            if (!_fonts.TryGetValue(DefaultFont, out fs))
            {
                using var e = _fonts.Values.GetEnumerator();
                if (!e.MoveNext()) return null;
                fs = e.Current;
            }
        }
        return fs.GetFont(Math.Clamp(pixelSize, 4, 256));
    }

    /// <summary>The whole pixel size text of <paramref name="size"/> units is rasterised at where a unit covers <paramref name="pixelsPerUnit"/> pixels.</summary>
    public static int RasterFor(float size, float pixelsPerUnit) => Math.Clamp((int)MathF.Round(size * pixelsPerUnit), 4, 256);

    /// <summary>
    /// The text's advance and line height in units of <paramref name="size"/>, from the font rasterised at the
    /// pixel size it is drawn at: hinting makes metrics differ from size to size ("1,234,567" at 14 pixels is
    /// 5% wider than the 64-pixel metrics scaled down), so a label measured any other way overflows its fit.
    /// </summary>
    public Vector2 Measure(string text, string? font, float size, float pixelsPerUnit)
    {
        if (string.IsNullOrEmpty(text) || !(size > 0)) return Vector2.Zero;
        int raster = RasterFor(size, pixelsPerUnit);
        var f = Get(font, raster);
        if (f is null) return Vector2.Zero;
        var s = f.MeasureString(text);
        return new Vector2(s.X, f.LineHeight) * (size / raster);
    }

    public void Dispose()
    {
        foreach (var f in _fonts.Values) f.Dispose();
    }
}
