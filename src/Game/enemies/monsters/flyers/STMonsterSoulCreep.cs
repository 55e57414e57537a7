using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A small flyer that arrives as a soul seed: started, only the seed shows, with its skeleton and follow
/// circle off, and it does nothing. "OnGrowUp" makes it the flyer, and from then on it chases a hero who
/// came within its follow circle in bursts: <see cref="m_flyTime"/> seconds of unhindered flight (a hit
/// holds it half a second, and the clock with it), <see cref="m_hideTime"/> behind a shield that turns hits
/// into zero-damage knock-backs, half a second idle, and again. The hero leaving its outer circle stops it
/// at once. A seed killed goes at once, still reporting its death and its drops.
/// </summary>
public sealed class STMonsterSoulCreep : STMonsterBurstFlyer
{
    public GameObject? m_soulChild;
    /// <summary>Played as the seed grows into the flyer.</summary>
    public AudioClip? m_audioGrow;
    [NonSerialized] public bool m_transform;
    private readonly Collider2D[] _inside = new Collider2D[4];

    protected override string KindName => "the creep";

    protected override void OnCreate()
    {
        base.OnCreate();
        m_transform = false;
    }

    /// <summary>Brought in, it is a seed until it is told to grow; one already grown stays grown.</summary>
    public override void StartBehaviour()
    {
        if (!m_transform)
        {
            SetActive(m_followArea, false);
            SetActive(skeletonAnimation, false);
            if (m_soulChild is { } seed && seed) seed.SetActive(true);
        }
        base.StartBehaviour();
    }

    public void OnGrowUp()
    {
        if (isDead || m_transform) return;
        m_transform = true;
        SetActive(m_followArea, true);
        SetActive(skeletonAnimation, true);
        if (m_soulChild is { } seed && seed) seed.SetActive(false);
        SoundManager.PlaySound(m_audioGrow, false, false);
        // A hero already inside the circle as it comes on never "enters" it: he counts as entering now.
        if (m_followArea is { } area && HeroInside(area) is { } hero) PlayerInRange(hero);
    }

    private Collider2D? HeroInside(CircleCollider2D area)
    {
        Physics2D.SyncTransforms();
        var filter = new ContactFilter2D { useTriggers = true };
        filter.SetLayerMask(LayerMask.GetMask("Player"));
        int n = area.Overlap(filter, _inside);
        for (int i = 0; i < n; i++)
            if (_inside[i] is { } c && IsBody(c) && c.CompareTag(PlayerTag)) return c;
        return null;
    }

    public override void Dead()
    {
        base.Dead();
        // A seed has no death to show: it goes at once (its death and drops are already out).
        if (!m_transform) Destroy(gameObject);
    }

    public override void CheckFields(FieldReport report)
    {
        base.CheckFields(report);
        report.Required(m_soulChild, nameof(m_soulChild), "the seed shows it until the creep grows");
    }
}
