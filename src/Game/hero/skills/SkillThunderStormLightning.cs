using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// One strike of the storm: a moment after it appears it hits every collider its area overlaps once, with
/// its own record (no number, never critical), and it is gone a second later. Whatever enters the area
/// after that moment is not hurt.
/// </summary>
public sealed class SkillThunderStormLightning : Behaviour, IFieldCheck
{
    public Collider2D? m_attackArea;
    public float m_timeDelayCausingDamage = 0.25f;
    [NonSerialized] public ContactFilter2D m_enemyContactFilter;
    [NonSerialized] public DamageDealerInfo? m_damageDealerInfo;
    [NonSerialized] private readonly List<Collider2D> _overlaps = new();

    protected override void Awake() => FieldChecks.LogFaults(this);

    public void CheckFields(FieldReport report) => report.Required(m_attackArea, nameof(m_attackArea), "the strike hurts nothing");

    public void Init(int damage, ContactFilter2D enemyContactFilter)
    {
        m_damageDealerInfo = new DamageDealerInfo { damage = damage, attacker = transform };
        m_enemyContactFilter = enemyContactFilter;
    }

    protected override void OnEnable() => StartCoroutine(IStrike());

    private IEnumerator IStrike()
    {
        yield return new WaitForSeconds(m_timeDelayCausingDamage);
        OnAttack();
        yield return new WaitForSeconds(1f);
        Destroy(gameObject);
    }

    public void OnAttack()
    {
        if (m_attackArea is null || !m_attackArea || m_damageDealerInfo is null) return;
        // Queries read the world as of its last step: the strike's area is where it was put.
        Physics2D.SyncTransforms();
        _overlaps.Clear();
        m_attackArea.Overlap(m_enemyContactFilter, _overlaps);
        foreach (var c in _overlaps) c.gameObject.SendMessage(Weapon.EVENT_HIT, m_damageDealerInfo);
    }
}
