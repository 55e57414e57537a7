namespace Bladebound.Game;

/// <summary>
/// The hero's hit points, armour and immunity for the running level. Changed only through
/// <see cref="STGameController"/>, which announces every change.
/// </summary>
public static class STGameModel
{
    public const float BaseArmor = 5f;
    /// <summary>The lowest the hit points go: a hit far past zero still refills from here.</summary>
    public const int MinHp = -1;

    public static int m_hp;
    public static int m_maxHpByUpgrade;
    public static float m_armor = BaseArmor;
    public static bool immunity;

    public static int hp => m_hp;
    public static int maxHp => m_maxHpByUpgrade;
    public static float armor => m_armor;

    /// <summary>Re-derives everything from the upgrades at a level start, so nothing carries over between levels.</summary>
    public static void Init()
    {
        m_armor = UpgradeController.GetStatsValueByConfig("Armor", BaseArmor);
        int max = (int)Math.Ceiling(UpgradeController.GetStatsValueByConfig("Max HP", RemoteConfig.defaultHP));
        immunity = false;
        m_hp = max;
        m_maxHpByUpgrade = max;
    }

    /// <summary>
    /// A signed change plus the armour (truncated): the armour shortens every hit and lengthens every heal,
    /// so a hit smaller than the armour raises the hit points. The lava's killing hit relies on this.
    /// </summary>
    public static void UpdateHp(int value)
    {
        long next = (long)m_hp + value + (long)Math.Truncate(m_armor);
        m_hp = (int)Math.Clamp(next, MinHp, Math.Max(m_maxHpByUpgrade, MinHp));
    }

    internal static void ResetToClassDefaults()
    {
        m_hp = m_maxHpByUpgrade = 0;
        m_armor = BaseArmor;
        immunity = false;
    }
}
