namespace Bladebound.Engine;

/// <summary>
/// Sizes a screen-space canvas: with <see cref="ScaleMode.ScaleWithScreenSize"/> the canvas keeps the
/// reference resolution's units and scales them by a blend (in log space) of the width and height ratios.
/// </summary>
[RequireComponent(typeof(Canvas))]
public sealed class CanvasScaler : Behaviour
{
    public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }
    public enum ScreenMatchMode { MatchWidthOrHeight, Expand, Shrink }

    public ScaleMode uiScaleMode = ScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = new(1920, 1080);
    public ScreenMatchMode screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
    /// <summary>0 follows the width, 1 the height.</summary>
    public float matchWidthOrHeight;
    /// <summary>Used by <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor = 1f;

    /// <summary>Canvas scale for a screen of the given pixel size.</summary>
    public float ScaleFor(Vector2 screen)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize) return scaleFactor > 0 ? scaleFactor : 1f;
        var reference = new Vector2(MathF.Max(1, referenceResolution.X), MathF.Max(1, referenceResolution.Y));
        float wx = screen.X / reference.X, hy = screen.Y / reference.Y;
        return screenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(wx, hy),
            ScreenMatchMode.Shrink => MathF.Max(wx, hy),
            _ => MathF.Pow(2f, Mathf.LerpUnclamped(MathF.Log2(wx), MathF.Log2(hy), Mathf.Clamp01(matchWidthOrHeight))),
        };
    }
}
