namespace Bladebound.Engine;

public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera, WorldSpace }



internal static class TextAnchorMath
{
    /// <summary>0, 0.5 or 1 across (left to right) for the anchor.</summary>
    public static float Horizontal(TextAnchor a) => ((int)a % 3) * 0.5f;

    /// <summary>0, 0.5 or 1 up (bottom to top) for the anchor.</summary>
    public static float Vertical(TextAnchor a) => 1f - ((int)a / 3) * 0.5f;
}
