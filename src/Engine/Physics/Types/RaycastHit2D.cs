namespace Bladebound.Engine;

/// <summary>
/// One hit of a ray or shape cast. <see cref="normal"/> is the surface normal of the hit collider at
/// <see cref="point"/>; <see cref="centroid"/> is where the cast shape's centre was at the hit. A default
/// value (no collider) means "nothing hit" and converts to false.
/// </summary>
public struct RaycastHit2D
{
    public Collider2D? collider;
    public Vector2 point;
    public Vector2 normal;
    public Vector2 centroid;
    public float distance;
    public float fraction;

    public readonly Rigidbody2D? rigidbody => collider is { } c && c ? c.attachedRigidbody : null;
    public readonly Transform? transform => collider is { } c && c ? c.transform : null;

    public static implicit operator bool(RaycastHit2D hit) => hit.collider is not null;
}
