using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>A row of damage boxes along the ground that light up one after another and hurt only the hero.</summary>
public sealed class STObjectDealDamageTrail : LitBoxTrail
{
    [NonSerialized] public int m_childCount;

    protected override string Label => $"STObjectDealDamageTrail on '{name}'";
    protected override string BoxComponent => nameof(STObjectDealDamageTrailChild);

    /// <summary>The contact filter is not used: the boxes hurt the hero alone.</summary>
    public void Init(ContactFilter2D enemyContactFilter, DamageDealerInfo damageDealerInfor, int maxQuantity, int direction)
    {
        m_childCount = maxQuantity;
        Begin(damageDealerInfor, maxQuantity, direction);
    }

    protected override bool InitBox(GameObject box, int damage)
    {
        if (box.GetComponent<STObjectDealDamageTrailChild>() is not { } child) return false;
        child.Init(damage);
        return true;
    }
}

/// <summary>One box of a trail: hurts the hero on contact once it is initialised.</summary>
public sealed class STObjectDealDamageTrailChild : Behaviour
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
        if (m_ready && m_damageDealerInfo is not null && other.gameObject.CompareTag(STObjectDealDamage.PlayerTag))
            STGameController.HitPlayer(m_damageDealerInfo);
    }
}
