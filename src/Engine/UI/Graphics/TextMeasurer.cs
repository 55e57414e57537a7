namespace Bladebound.Engine;

/// <summary>
/// Text metrics for layout, in the units of the font size (canvas units when drawing a canvas). Fonts are
/// hinted per pixel size, so metrics do not scale: <c>pixelsPerUnit</c> says how many screen pixels one unit
/// of the font size covers where the text is drawn, and the metrics are those of that pixel size.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Width of a single line of text.</summary>
    float Width(string text, string? font, float size, float pixelsPerUnit);

    /// <summary>Distance between the baselines of two lines.</summary>
    float LineHeight(string? font, float size, float pixelsPerUnit);
}

/// <summary>
/// Deterministic metrics for headless runs and tests: every character is half the size wide (a space a
/// quarter), lines are 1.2 sizes apart, at every pixel size. Layout results are therefore exact and the same
/// on every machine.
/// </summary>
public sealed class FallbackTextMeasurer : ITextMeasurer
{
    public float Width(string text, string? font, float size, float pixelsPerUnit)
    {
        float w = 0;
        foreach (var ch in text) w += ch == ' ' ? 0.25f : 0.5f;
        return w * size;
    }

    public float LineHeight(string? font, float size, float pixelsPerUnit) => 1.2f * size;
}

/// <summary>Metrics taken from the host's drawing context (real fonts on the desktop).</summary>
public sealed class RenderContextTextMeasurer(IRenderContext context) : ITextMeasurer
{
    public float Width(string text, string? font, float size, float pixelsPerUnit)
        => text.Length == 0 ? 0 : context.MeasureText(text, font, size, pixelsPerUnit).X;

    public float LineHeight(string? font, float size, float pixelsPerUnit)
    {
        var h = context.MeasureText("Hg", font, size, pixelsPerUnit).Y;
        return h > 0 ? h : 1.2f * size;
    }
}
