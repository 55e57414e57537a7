namespace Bladebound.ArtGen.Core;

/// <summary>
/// The house style in one place: every shape gets a soft top-to-bottom gradient of its colour, an
/// optional gloss, and a dark outline, so all recipes read as one set.
/// </summary>
public static class Ink
{
    public static readonly SKColor Outline = SKColor.Parse("#2b1d33");
    public static readonly SKColor White = SKColors.White;

    public static SKColor Hex(string hex) => SKColor.Parse(hex);

    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + (b.Red - a.Red) * t), (byte)(a.Green + (b.Green - a.Green) * t),
        (byte)(a.Blue + (b.Blue - a.Blue) * t), (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));

    public static SKColor Light(SKColor c, float t = 0.3f) => Mix(c, SKColors.White.WithAlpha(c.Alpha), t);
    public static SKColor Dark(SKColor c, float t = 0.3f) => Mix(c, SKColors.Black.WithAlpha(c.Alpha), t);
    public static SKColor Alpha(SKColor c, float a) => c.WithAlpha((byte)(255 * a));

    /// <summary>Outline colour for a shape of colour c: a deep shade of it, near the shared ink.</summary>
    public static SKColor OutlineOf(SKColor c) => Mix(Dark(c, 0.7f), Outline, 0.5f);

    public static SKPaint Fill(SKColor c) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor c, float width) => new()
    {
        Color = c, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width,
        StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round,
    };

    public static SKPaint Vertical(SKRect r, SKColor top, SKColor bottom) => new()
    {
        IsAntialias = true, Style = SKPaintStyle.Fill,
        Shader = SKShader.CreateLinearGradient(new SKPoint(r.Left, r.Top), new SKPoint(r.Left, r.Bottom), [top, bottom], null, SKShaderTileMode.Clamp),
    };

    public static SKPaint VerticalStops(float top, float bottom, SKColor[] colors, float[] stops) => new()
    {
        IsAntialias = true, Style = SKPaintStyle.Fill,
        Shader = SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, bottom), colors, stops, SKShaderTileMode.Clamp),
    };

    public static SKPaint Radial(SKPoint center, float radius, SKColor inner, SKColor outer) => new()
    {
        IsAntialias = true, Style = SKPaintStyle.Fill,
        Shader = SKShader.CreateRadialGradient(center, radius, [inner, outer], null, SKShaderTileMode.Clamp),
    };

    /// <summary>A filled, shaded, outlined shape. Outline width 0 leaves the outline off.</summary>
    public static void Shape(SKCanvas c, SKPath path, SKColor color, float outline = 5f, bool gloss = false, SKColor? outlineColor = null)
    {
        var b = path.Bounds;
        using (var fill = Vertical(b, Light(color, 0.22f), Dark(color, 0.12f))) c.DrawPath(path, fill);
        if (gloss) Gloss(c, path);
        if (outline > 0)
            using (var stroke = Stroke(outlineColor ?? OutlineOf(color), outline)) c.DrawPath(path, stroke);
    }

    /// <summary>A soft white sheen over the top part of a shape.</summary>
    public static void Gloss(SKCanvas c, SKPath path, float strength = 0.35f)
    {
        var b = path.Bounds;
        c.Save();
        c.ClipPath(path, antialias: true);
        var sheen = new SKRect(b.Left + b.Width * 0.12f, b.Top + b.Height * 0.06f, b.Right - b.Width * 0.12f, b.Top + b.Height * 0.45f);
        using var p = Vertical(sheen, Alpha(SKColors.White, strength), Alpha(SKColors.White, 0));
        c.DrawRoundRect(sheen, sheen.Height / 2, sheen.Height / 2, p);
        c.Restore();
    }

    /// <summary>A soft drop shadow under a shape.</summary>
    public static void Shadow(SKCanvas c, SKPath path, float dy = 4f, float alpha = 0.35f)
    {
        using var p = Fill(Alpha(SKColors.Black, alpha));
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3f);
        c.Save();
        c.Translate(0, dy);
        c.DrawPath(path, p);
        c.Restore();
    }
}
