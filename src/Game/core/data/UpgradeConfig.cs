using Bladebound.Engine;

namespace Bladebound.Game;

public enum UpgradeableStat { Damage = 0, MaxHP = 1, Armor = 2, CoinBonus = 3, CriticalRate = 4, CriticalDamage = 5 }

/// <summary>The designer's stat-upgrade table: which stats can be raised, at what price and how fast they grow.</summary>
public sealed class UpgradeConfig
{
    public int hpIncreasePercent;
    public int damageIncreasePercent;
    /// <summary>The upgradeable stats in display order.</summary>
    [Required] public List<SwordKnightStats> swordKnightUpgradeStats = new();

    // Stats that grow by a fixed amount per level; every other stat grows in proportion to its base.
    private static readonly string[] AdditiveStats = ["Critical Damage", "Critical Rate", "Armor"];

    public int UpgradeCount => swordKnightUpgradeStats.Count;

    public SwordKnightStats? GetStatsDataAtIndex(int index)
    {
        if (index >= 0 && index < swordKnightUpgradeStats.Count) return swordKnightUpgradeStats[index];
        Log.Error($"No upgradeable stat at index {index}.");
        return null;
    }

    public SwordKnightStats? GetStatsDataByName(string statName)
    {
        foreach (var s in swordKnightUpgradeStats) if (string.Equals(s.statName, statName, StringComparison.Ordinal)) return s;
        return null;
    }

    /// <summary>Price of the next level: base cost plus the current level times the increase.</summary>
    public int GetUpgradeCost(string statName, int statLevel)
    {
        var stat = GetStatsDataByName(statName);
        if (stat is null)
        {
            // Unknown stats cannot be bought: an unreachable price keeps the shop and the mark honest.
            Log.Error($"No upgrade entry for stat '{statName}'.");
            return int.MaxValue;
        }
        return unchecked(stat.statUpgrade.baseCost + statLevel * stat.statUpgrade.increaseCost);
    }

    /// <summary>The stat's value at a level, in single precision as the upgrade screen shows it.</summary>
    public float GetUpgradeValueAtLevel(string statName, int statLevel, float baseValue)
    {
        var stat = GetStatsDataByName(statName);
        if (stat is null)
        {
            Log.Error($"No upgrade entry for stat '{statName}'; using its base value.");
            return baseValue;
        }
        float r = stat.statUpgrade.increaseRate;
        float level = statLevel;
        if (Array.IndexOf(AdditiveStats, statName) >= 0) return r * level + baseValue;
        return level * baseValue * r + baseValue;
    }
}

public sealed class SwordKnightStats
{
    /// <summary>The key the level is saved under; contains neither "," nor "-".</summary>
    [Required] public string statName = "";
    [Required] public UpgradeableStat statType;
    /// <summary>Sprite name of the stat's icon.</summary>
    public string icon = "";
    public float baseValue;
    public float unlockValue;
    public string statUnit = "";
    [Required] public StatUpgrade statUpgrade = new();
}

public sealed class StatUpgrade
{
    /// <summary>"{statsName}" is replaced by the stat's name on the upgrade screen.</summary>
    public string description = "";
    public int baseCost;
    public int increaseCost;
    public float increaseRate;
}
