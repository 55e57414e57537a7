namespace Bladebound.Engine;

/// <summary>Tweens of a virtual camera's lens and follow offset (zooms and offset zones).</summary>
public static class CameraTweens
{
    public static Tweener DOOrthoSize(this VirtualCamera c, float size, float duration)
        => Tween.To(() => c.OrthographicSize, v => c.OrthographicSize = MathF.Max(1e-3f, v), size, duration).SetTarget(c);

    public static Tweener DOFollowOffset(this VirtualCamera c, Vector3 offset, float duration)
        => Tween.To(() => c.FollowOffset, v => c.FollowOffset = v, offset, duration).SetTarget(c);
}
