namespace Bladebound.Engine;

/// <summary>Text metrics for layout, in the units of the font size (canvas units when drawing a canvas).</summary>
public interface ITextMeasurer
{
    /// <summary>Width of a single line of text.</summary>
    float Width(string text, string? font, float size);

    /// <summary>Distance between the baselines of two lines.</summary>
    float LineHeight(string? font, float size);
}

/// <summary>
/// Deterministic metrics for headless runs and tests: every character is half the size wide (a space a
/// quarter), lines are 1.2 sizes apart. Layout results are therefore exact and the same on every machine.
/// </summary>
public sealed class FallbackTextMeasurer : ITextMeasurer
{
    public float Width(string text, string? font, float size)
    {
        float w = 0;
        foreach (var ch in text) w += ch == ' ' ? 0.25f : 0.5f;
        return w * size;
    }

    public float LineHeight(string? font, float size) => 1.2f * size;
}

/// <summary>Metrics taken from the host's drawing context (real fonts on the desktop).</summary>
public sealed class RenderContextTextMeasurer(IRenderContext context) : ITextMeasurer
{
    public float Width(string text, string? font, float size) => text.Length == 0 ? 0 : context.MeasureText(text, font, size).X;

    public float LineHeight(string? font, float size)
    {
        var h = context.MeasureText("Hg", font, size).Y;
        return h > 0 ? h : 1.2f * size;
    }
}
