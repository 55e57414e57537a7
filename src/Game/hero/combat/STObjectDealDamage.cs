using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// Hurts the hero on contact: a hit when a trigger or a collision with an object tagged "Player" begins
/// (the hero's body and feet both carry the tag). Owners set the damage with <see cref="UpdateDamage"/>,
/// which in normal play adds a remote percentage per level of progress.
/// </summary>
public class STObjectDealDamage : Behaviour
{
    public const string PlayerTag = "Player";

    public int m_damage = 10;
    [NonSerialized] public DamageDealerInfo? m_infor;

    protected override void Awake() => m_infor ??= new DamageDealerInfo { damage = m_damage, attacker = transform };

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (m_infor is not null && other.gameObject.CompareTag(PlayerTag)) STGameController.HitPlayer(m_infor);
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (m_infor is not null && collision.gameObject is { } go && go.CompareTag(PlayerTag)) STGameController.HitPlayer(m_infor);
    }

    /// <summary>
    /// In Normal play the damage grows by a remote percentage of (damage × level progress), truncated:
    /// 10 at 5 % on level 12 becomes 16. Boss play keeps it as given. May run before creation.
    /// </summary>
    public void UpdateDamage(int damage)
    {
        m_damage = ScaledDamage(damage, MainModel.gameInfo.playMode, RemoteConfig.percentUpgradeMonsterDmg, ConfigLoader.instance?.fakeMapLevel ?? 0);
        m_infor ??= new DamageDealerInfo { attacker = transform };
        m_infor.damage = m_damage;
    }

    public static int ScaledDamage(int damage, PlayMode mode, int percent, int fakeMapLevel)
    {
        if (mode != PlayMode.Normal) return damage;
        float product = damage * fakeMapLevel;
        return damage + (int)MathF.Truncate(percent / 100f * product);
    }
}
