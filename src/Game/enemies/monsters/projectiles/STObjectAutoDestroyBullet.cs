using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// Removes a falling bullet once it has left the screen: when its renderer (on this child) stops being seen
/// while the bullet's body falls, the bullet goes. One that leaves at the top while rising comes back.
/// </summary>
public sealed class STObjectAutoDestroyBullet : Behaviour
{
    public const float FallingBelow = -0.1f;

    public Rigidbody2D? m_parentRigidbody;

    protected override void Awake() => m_parentRigidbody ??= GetComponentInParent<Rigidbody2D>();

    public void OnBecameInvisible()
    {
        if (m_parentRigidbody is not { } body || !body || body.velocity.Y >= FallingBelow) return;
        if (transform.parent is not { } bullet) return;
        if (bullet.GetComponent<STEnemyBullet>() is { } b) b.Spend();
        else Destroy(bullet.gameObject);
    }
}
