namespace Bladebound.Game;

/// <summary>
/// The only way to change the hero's hit points. Monsters, bosses, enemy bullets and the newer hazards hit
/// the hero here; the older hazards use the three-point health of the level bus instead.
/// </summary>
public static class STGameController
{
    /// <summary>Last and current hit points.</summary>
    public static event Action<int, int>? updatePlayerHpEvent;
    public static event Action<DamageDealerInfo>? hitPlayerEvent;
    /// <summary>Active, and whether a hit caused it.</summary>
    public static event Action<bool, bool>? updatePlayerImmunityEvent;

    public static void Init() => STGameModel.Init();

    /// <summary>A dead or immune hero ignores the hit entirely.</summary>
    public static void HitPlayer(DamageDealerInfo damage)
    {
        if (STGameModel.m_hp <= 0 || STGameModel.immunity) return;
        // Immune before the points change, so a second source in the same frame does nothing.
        UpdatePlayerImmunity(true, true);
        UpdatePlayerHp(-damage.damage);
        hitPlayerEvent?.Invoke(damage);
    }

    /// <summary>A signed change; a dead hero takes no further damage, but a heal always applies.</summary>
    public static void UpdatePlayerHp(int value)
    {
        if (value <= 0 && STGameModel.m_hp <= 0) return;
        int lastHp = STGameModel.m_hp;
        STGameModel.UpdateHp(value);
        updatePlayerHpEvent?.Invoke(lastHp, STGameModel.m_hp);
    }

    public static void UpdatePlayerImmunity(bool active, bool fromHit)
    {
        STGameModel.immunity = active;
        updatePlayerImmunityEvent?.Invoke(active, fromHit);
    }
}
