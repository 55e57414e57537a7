using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>One box of the axe's trail: hits a hittable object it touches with its own record.</summary>
public sealed class BattleAxeTrailChild : Behaviour
{
    [NonSerialized] public DamageDealerInfo? m_damageDealerInfo;
    [NonSerialized] public bool m_ready;

    public void Init(int damage)
    {
        m_damageDealerInfo = new DamageDealerInfo { damage = damage, attacker = transform };
        m_ready = true;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!m_ready || other.gameObject.GetComponent<STObjectInteractive>() is null) return;
        other.gameObject.SendMessage(Weapon.EVENT_HIT, m_damageDealerInfo);
    }
}
