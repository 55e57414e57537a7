namespace Bladebound.ArtGen.Core;

/// <summary>Paths the recipes build from.</summary>
public static class Shapes
{
    public static SKPath RoundRect(float x, float y, float w, float h, float r)
    {
        var p = new SKPath();
        p.AddRoundRect(new SKRect(x, y, x + w, y + h), r, r);
        return p;
    }

    public static SKPath Circle(float cx, float cy, float r)
    {
        var p = new SKPath();
        p.AddCircle(cx, cy, r);
        return p;
    }

    public static SKPath Ellipse(float cx, float cy, float rx, float ry)
    {
        var p = new SKPath();
        p.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
        return p;
    }

    public static SKPath Polygon(params SKPoint[] pts)
    {
        var p = new SKPath();
        p.AddPoly(pts, close: true);
        return p;
    }

    public static SKPath Polygon(params (float X, float Y)[] pts) => Polygon(pts.Select(q => new SKPoint(q.X, q.Y)).ToArray());

    /// <summary>A star with <paramref name="points"/> tips, slightly rounded.</summary>
    public static SKPath Star(float cx, float cy, float outer, float inner, int points = 5, float rotation = -90f)
    {
        var p = new SKPath();
        for (int i = 0; i < points * 2; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            float a = (rotation + i * 180f / points) * MathF.PI / 180f;
            var pt = new SKPoint(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
            if (i == 0) p.MoveTo(pt); else p.LineTo(pt);
        }
        p.Close();
        using var effect = SKPathEffect.CreateCorner(outer * 0.12f);
        using var paint = new SKPaint { PathEffect = effect, Style = SKPaintStyle.Fill };
        var rounded = new SKPath();
        paint.GetFillPath(p, rounded);
        p.Dispose();
        return rounded;
    }

    /// <summary>A heart filling a box of the given size around its centre.</summary>
    public static SKPath Heart(float cx, float cy, float size)
    {
        float s = size / 2;
        var p = new SKPath();
        p.MoveTo(cx, cy + s * 0.95f);
        p.CubicTo(cx - s * 1.35f, cy + s * 0.05f, cx - s * 1.0f, cy - s * 1.05f, cx, cy - s * 0.45f);
        p.CubicTo(cx + s * 1.0f, cy - s * 1.05f, cx + s * 1.35f, cy + s * 0.05f, cx, cy + s * 0.95f);
        p.Close();
        return p;
    }

    /// <summary>A lightning bolt in a box.</summary>
    public static SKPath Bolt(float x, float y, float w, float h) => Polygon(
        (x + w * 0.58f, y), (x + w * 0.12f, y + h * 0.56f), (x + w * 0.46f, y + h * 0.56f),
        (x + w * 0.32f, y + h), (x + w * 0.9f, y + h * 0.38f), (x + w * 0.54f, y + h * 0.38f), (x + w * 0.78f, y));

    /// <summary>
    /// A closed area under a horizontally periodic ridge y(x) across [0, width] down to <paramref name="bottom"/>,
    /// so the layer it fills tiles seamlessly. The ridge must give y(0) == y(width).
    /// </summary>
    public static SKPath Ridge(float width, float bottom, Func<float, float> ridge, float step = 4f)
    {
        var p = new SKPath();
        p.MoveTo(0, bottom);
        for (float x = 0; x <= width + 0.01f; x += step) p.LineTo(x, ridge(x));
        p.LineTo(width, ridge(width));
        p.LineTo(width, bottom);
        p.Close();
        return p;
    }

    /// <summary>A sum of sine waves with whole periods over the width: base + Σ amp·sin(2π·k·x/width + phase).</summary>
    public static Func<float, float> Waves(float width, float baseY, params (float Amp, int K, float Phase)[] waves) =>
        x => baseY + waves.Sum(w => w.Amp * MathF.Sin(2 * MathF.PI * w.K * x / width + w.Phase));
}
