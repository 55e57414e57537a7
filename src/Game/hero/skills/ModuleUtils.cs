using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>Small helpers the skill and pet interface pieces share.</summary>
public static class ModuleUtils
{
    public const string END_PART_COLOR_FORMAT = "</color>";

    public static void SetAlphaColor(Image img, float value) => img.color = img.color.WithAlpha(value);

    /// <summary>
    /// A point of the level's world in the world space of the interface canvas <paramref name="uiObject"/> belongs to:
    /// the main camera maps it to the viewport, the root canvas's camera maps that back at depth 0.
    /// </summary>
    public static Vector2 WorldPosToScreenPos(GameObject uiObject, Vector3 itemWorldPos)
    {
        var main = Camera.main;
        if (main is null) return new Vector2(itemWorldPos.X, itemWorldPos.Y);
        var viewport = main.WorldToViewportPoint(itemWorldPos);
        var canvas = uiObject.GetComponentInParent<Canvas>()?.rootCanvas;
        if (canvas?.eventCamera is { } uiCamera)
        {
            var world = uiCamera.ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, 0f));
            return new Vector2(world.X, world.Y);
        }
        // An overlay canvas has no camera: its world is the screen's.
        var screen = main.WorldToScreenPoint(itemWorldPos);
        if (canvas is null) return new Vector2(screen.X, screen.Y);
        var p = canvas.ScreenToWorld(new Vector2(screen.X, screen.Y));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The value's text wrapped in a colour tag: <paramref name="colorFormat"/>, the value, "&lt;/color&gt;".</summary>
    public static string ConvertElementToStringWithColor<T>(T value, string colorFormat)
        => colorFormat + Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) + END_PART_COLOR_FORMAT;

    /// <summary>"RRGGBBAA" in upper-case hexadecimal.</summary>
    public static string ToHexRGBA(Color c)
    {
        static int B(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
        return $"{B(c.r):X2}{B(c.g):X2}{B(c.b):X2}{B(c.a):X2}";
    }
}
