using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A walker with no attack of its own: it walks back and forth, turning at walls and ledges, and hurts by
/// contact. Dying it bursts: at its death animation's "explode" its contact damage rises to 30 (scaled like
/// any monster damage), its blast circle comes on and the whole monster swells to three times its size in
/// half a second, after which its crate breaker comes on; "end" turns the blast off.
/// </summary>
public sealed class STMonsterSporespike : STPacingWalker
{
    public const string EVENT_EXPLODE = "explode", EVENT_END = "end";

    public int m_explodeDamage = 30;
    public float m_explodeRadius = 3f;
    public float m_explodeTime = 0.5f;
    public CircleCollider2D? m_explodeCollider;
    public CircleCollider2D? m_boxHitter;
    public AudioClip? m_audioExplode;
    [NonSerialized] public float m_currentExplodeRadius = 1f;
    [NonSerialized] private Tween? m_swell;

    /// <summary>The body and its contact damage stay on through the burst.</summary>
    protected override bool BodyOffAtDeath => false;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_currentExplodeRadius = 1f;
    }

    protected override void OnRemove()
    {
        m_swell?.Kill();
        base.OnRemove();
    }

    public override void Dead()
    {
        base.Dead();
        SetVelocity(Vector2.Zero);
    }

    protected override void OnAnimEvent(TrackEntry entry, AnimationEvent e)
    {
        if (!this || entry.Animation.Name != deadAnimation) return;
        if (e.Data.Name == EVENT_EXPLODE) Explode();
        else if (e.Data.Name == EVENT_END) ExplodeEnd();
    }

    public void Explode()
    {
        PlayOnce(m_audioExplode);
        m_bodyDamageDealer?.UpdateDamage(m_explodeDamage);
        if (m_explodeCollider is { } blast) blast.enabled = true;
        var baseScale = transform.localScale;
        m_swell?.Kill();
        m_swell = Tween.To(() => m_currentExplodeRadius, v =>
            {
                m_currentExplodeRadius = v;
                if (this) transform.localScale = baseScale * v;
            }, m_explodeRadius, m_explodeTime)
            .SetTarget(this)
            .OnComplete(() =>
            {
                if (this && m_boxHitter is { } hitter && hitter) hitter.enabled = true;
            });
    }

    public void ExplodeEnd()
    {
        if (m_explodeCollider is { } blast && blast) blast.enabled = false;
    }

    public override void CheckFields(FieldReport report)
    {
        base.CheckFields(report);
        report.Required(m_explodeCollider, nameof(m_explodeCollider), "its burst hurts through it");
        report.Required(m_boxHitter, nameof(m_boxHitter), "its burst breaks crates through it");
        if (m_explodeCollider is { } c && m_bodyDamageDealer is { } d && c.gameObject != d.gameObject)
            report.Error(nameof(m_explodeCollider), $"'{c.name}' is not on the object of m_bodyDamageDealer ('{d.name}'); the blast's raised damage would never reach the hero");
        if (m_boxHitter is { } h && h.GetComponent<STObjectBoxHitter>() is null)
            report.Error(nameof(m_boxHitter), $"'{h.name}' has no STObjectBoxHitter; the burst would break no crate");
        if (deadAnimation.Length == 0) report.Error(nameof(deadAnimation), "is empty; the burst rides on the death animation's events");
    }
}
