using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// Hover points of the flyers: offsets from the hero on a circle, no lower than a given height above him.
/// A random direction kept only when it is high enough is a uniform angle within the arc that is high
/// enough, so the angle is drawn there directly and no search can run for ever.
/// </summary>
public static class HoverPoints
{
    /// <summary>
    /// An offset at distance <paramref name="radius"/> whose y is at least <paramref name="lowest"/>,
    /// uniform over that arc; straight up when no point of the circle is that high.
    /// </summary>
    public static Vector2 OnArc(float lowest, float radius)
    {
        if (radius <= 0f) return Vector2.Zero;
        float ratio = lowest / radius;
        if (ratio >= 1f) return new Vector2(0f, radius);
        float from, to;
        if (ratio <= -1f) { from = 0f; to = 2f * MathF.PI; }
        else
        {
            float a = MathF.Asin(ratio);
            from = a;
            to = MathF.PI - a;
        }
        float angle = RandomValue.Range(from, to);
        return new Vector2(MathF.Cos(angle) * radius, MathF.Max(MathF.Sin(angle) * radius, MathF.Min(lowest, radius)));
    }

    /// <summary>A range whose lowest point lies above its circle has no hover point: a content error.</summary>
    public static void Check(FieldReport report, float lowest, string lowestField, float radius, string radiusField)
    {
        if (lowest > radius)
            report.Error(lowestField, $"is {lowest}, above {radiusField} {radius}; no point of that circle is so high, the flyer would only rise straight up");
    }
}
