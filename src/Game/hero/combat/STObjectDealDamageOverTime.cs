using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// Hurts the hero again and again while it stays in contact, at most once per <see cref="m_duration"/> of
/// game time (the hero's immunity may space the hits further).
/// </summary>
public sealed class STObjectDealDamageOverTime : Behaviour
{
    public int m_damage = 10;
    public float m_duration = 0.5f;
    [NonSerialized] public DamageDealerInfo? m_infor;
    [NonSerialized] private float m_timer;
    [NonSerialized] private bool m_hasDamage;
    [NonSerialized] private bool _madeBeforeCreation;

    protected override void Awake()
    {
        if (m_infor is not null)
        {
            _madeBeforeCreation = true;
            return;
        }
        m_hasDamage = true;
        m_infor = new DamageDealerInfo { damage = m_damage, attacker = transform };
    }

    protected override void Start()
    {
        if (_madeBeforeCreation) m_hasDamage = true;
    }

    protected override void OnTriggerStay2D(Collider2D other) => Touch(other.gameObject);

    protected override void OnCollisionStay2D(Collision2D collision)
    {
        if (collision.gameObject is { } go) Touch(go);
    }

    private void Touch(GameObject other)
    {
        if (m_infor is null || !m_hasDamage || !other.CompareTag(STObjectDealDamage.PlayerTag)) return;
        m_hasDamage = false;
        m_timer = Time.time + m_duration;
        STGameController.HitPlayer(m_infor);
    }

    protected override void Update()
    {
        if (!m_hasDamage && m_infor is not null && Time.time >= m_timer) m_hasDamage = true;
    }

    /// <summary>Sets the damage and the interval as given, with no level scaling.</summary>
    public void UpdateDamage(int damage, float duration)
    {
        m_damage = damage;
        m_duration = duration;
        m_infor ??= new DamageDealerInfo { attacker = transform };
        m_infor.damage = damage;
    }
}
