namespace Bladebound.Engine;

/// <summary>What a collision callback is told. The physics layer fills this in.</summary>
public class Collision2D
{
    public Collider2D? collider { get; init; }
    public Collider2D? otherCollider { get; init; }
    public GameObject? gameObject => collider?.gameObject;
}
