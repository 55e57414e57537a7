using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>Probes and camera bounds the skills place their strikes with.</summary>
public static class SkillUtils
{
    /// <summary>One ray: the contact point and true, or the ray's end and false when it meets nothing.</summary>
    public static (Vector2 Point, bool Hit) FireRayCast(Vector3 startPos, Vector2 dir, float length, int layerMask)
    {
        var from = new Vector2(startPos.X, startPos.Y);
        var hit = Physics2D.Raycast(from, dir, length, layerMask);
        if (hit.collider is not null) return (hit.point, true);
        return (from + dir * length, false);
    }

    /// <summary>The main camera's lower-left corner in the world; zero without a main camera.</summary>
    public static Vector3 GetCameraLowerLeftCorner()
    {
        var camera = Camera.main;
        if (camera is null) return Vector3.Zero;
        return camera.ViewportToWorldPoint(new Vector3(0f, 0f, camera.nearClipPlane));
    }
}
