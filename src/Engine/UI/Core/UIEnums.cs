namespace Bladebound.Engine;

public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera, WorldSpace }

/// <summary>Where content sits inside a rectangle (rows read top to bottom, as designers name them).</summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

internal static class TextAnchorMath
{
    /// <summary>0, 0.5 or 1 across (left to right) for the anchor.</summary>
    public static float Horizontal(TextAnchor a) => ((int)a % 3) * 0.5f;

    /// <summary>0, 0.5 or 1 up (bottom to top) for the anchor.</summary>
    public static float Vertical(TextAnchor a) => 1f - ((int)a / 3) * 0.5f;
}
