using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The scarecrow boss's minion: what it takes it passes on to the boss that summoned it, never more than it
/// had left, so that hitting a minion also hurts the boss. Without a boss it is a plain monster.
/// </summary>
public sealed class STMonsterScarecrow : STObjectMonster
{
    public AudioClip? m_audioDead;
    public Collider2D? m_collider;
    /// <summary>The boss that summoned it; none for a minion placed otherwise.</summary>
    [NonSerialized] public STObjectBoss? Boss;

    /// <summary>
    /// The share of a hit the boss takes: at most the hit points left (whole), never below 0, nothing once
    /// dead; a share of 0 or less would heal the boss.
    /// </summary>
    public static int BossShare(float hpLeft, int damage) => hpLeft <= 0f ? 0 : Math.Max(0, Math.Min((int)hpLeft, damage));

    public override void OnHit(DamageDealerInfo attackerInfor)
    {
        if (Boss is { } boss && boss && BossShare(m_currentHP, attackerInfor.damage) is var share && share > 0)
            boss.gameObject.SendMessage("OnHit", new DamageDealerInfo { damage = share, attacker = transform }, SendMessageOptions.DontRequireReceiver);
        base.OnHit(attackerInfor);
    }

    public override void Dead()
    {
        base.Dead();
        if (m_collider is { } c && c) c.enabled = false;
    }

    public override void OnDeadFinish()
    {
        base.OnDeadFinish();
        SoundManager.PlaySound(m_audioDead, false, false);
        Destroy(gameObject);
    }

    public override void CheckFields(FieldReport report)
    {
        base.CheckFields(report);
        report.Required(m_collider, nameof(m_collider), "the minion is hit through it, and it goes off at death");
    }
}
