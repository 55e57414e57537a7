namespace Bladebound.Engine;

/// <summary>
/// One contact point as seen from one side. <see cref="otherCollider"/> and <see cref="otherRigidbody"/> are
/// the side that asked (the receiver of a callback, or the body whose contacts are listed);
/// <see cref="collider"/> and <see cref="rigidbody"/> are the side it touches. <see cref="normal"/> always
/// points from <see cref="collider"/> towards <see cref="otherCollider"/>: a box resting on the ground sees
/// (0, 1), and the ground, asked about the same contact, sees (0, -1).
/// </summary>
public struct ContactPoint2D
{
    public Collider2D? collider;
    public Collider2D? otherCollider;
    public Rigidbody2D? rigidbody;
    public Rigidbody2D? otherRigidbody;
    public Vector2 point;
    public Vector2 normal;
    /// <summary>Gap between the surfaces; negative when they overlap.</summary>
    public float separation;
    /// <summary>Velocity of <see cref="collider"/>'s body relative to <see cref="otherCollider"/>'s at the point.</summary>
    public Vector2 relativeVelocity;
    /// <summary>False for trigger overlaps, which have no point or normal of their own.</summary>
    public bool enabled;
}
