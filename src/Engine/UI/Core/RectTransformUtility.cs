namespace Bladebound.Engine;

/// <summary>Conversions between screen points (pixels, y up), canvas world points and rect-local points.</summary>
public static class RectTransformUtility
{
    /// <summary>A screen point in the canvas world of <paramref name="cam"/> (screen pixels when it is null).</summary>
    public static Vector3 ScreenToWorld(Vector2 screen, Camera? cam)
        => cam is null ? new Vector3(screen, 0) : cam.ScreenToWorldPoint(new Vector3(screen, 0));

    public static Vector2 WorldToScreenPoint(Camera? cam, Vector3 world)
    {
        if (cam is null) return new Vector2(world.X, world.Y);
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>A screen point in the local space of <paramref name="rect"/> (relative to its pivot).</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screen, Camera? cam, out Vector2 local)
    {
        rect.SyncUp();
        var p = rect.InverseTransformPoint(ScreenToWorld(screen, cam));
        local = new Vector2(p.X, p.Y);
        return float.IsFinite(local.X) && float.IsFinite(local.Y);
    }

    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screen, Camera? cam, out Vector3 world)
    {
        world = ScreenToWorld(screen, cam);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screen, Camera? cam)
    {
        if (!ScreenPointToLocalPointInRectangle(rect, screen, cam, out var local)) return false;
        var r = rect.rect;
        // Inclusive on every edge, so a point on a shared border belongs to the top-most rect.
        return local.X >= r.xMin && local.X <= r.xMax && local.Y >= r.yMin && local.Y <= r.yMax;
    }

    /// <summary>A world point (of some camera) in the local space of a rect on a canvas.</summary>
    public static Vector2 WorldToLocalPointInRectangle(RectTransform rect, Vector3 world, Camera? worldCamera, Camera? canvasCamera)
    {
        var screen = worldCamera is null ? new Vector2(world.X, world.Y) : WorldToScreenPoint(worldCamera, world);
        ScreenPointToLocalPointInRectangle(rect, screen, canvasCamera, out var local);
        return local;
    }
}
