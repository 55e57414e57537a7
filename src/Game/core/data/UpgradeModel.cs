using System.Globalization;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The player's level of each upgradeable stat (0 to 50), saved as "Damage-3,Max HP-1" in the order the
/// stats were first met. Combat code asks for a stat's value by name and never reads levels itself.
/// </summary>
public static class UpgradeModel
{
    public const string KeyStatsLevel = "stats-upgrade-level";
    public const string KeyUpgradeTime = "upgrade-time";

    public static OrderedDictionary<string, int> statsLevelByStatsName = new(StringComparer.Ordinal);
    public static int m_maxStatLevel = 50;
    public static int m_upgradeTime;

    public static int MaxStatLevel => m_maxStatLevel;
    public static int UpgradeTime => m_upgradeTime;

    public static void LoadConfig() => LoadUserUpgradeInfo();

    public static void LoadUserUpgradeInfo()
    {
        var text = SavedValues.GetString(KeyStatsLevel, "");
        if (text.Length > 0)
        {
            foreach (var piece in text.Split(','))
            {
                var parts = piece.Split('-');
                if (parts.Length != 2 || parts[0].Length == 0
                    || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var level))
                {
                    Log.Warning($"Saved value '{KeyStatsLevel}' holds '{piece}', not a stat level; skipped.");
                    continue;
                }
                if (level > m_maxStatLevel)
                {
                    Log.Warning($"Saved value '{KeyStatsLevel}': '{parts[0]}' at level {level} is above the maximum; capped at {m_maxStatLevel}.");
                    level = m_maxStatLevel;
                }
                statsLevelByStatsName[parts[0]] = level;
            }
        }
        m_upgradeTime = SavedValues.GetCount(KeyUpgradeTime, 0);
    }

    public static void SaveUserUpgradeInfo()
    {
        var pieces = statsLevelByStatsName.Select(kv => kv.Key + "-" + kv.Value.ToString(CultureInfo.InvariantCulture));
        SavedValues.SetString(KeyStatsLevel, SavedValues.Join(pieces));
        SavedValues.SetInt(KeyUpgradeTime, m_upgradeTime);
        SavedValues.Save();
    }

    /// <summary>The stat's level; a stat met for the first time joins the map at 0 (in memory until the next save).</summary>
    public static int GetStatLevelByStatName(string statName)
    {
        if (statsLevelByStatsName.TryGetValue(statName, out var level)) return level;
        statsLevelByStatsName[statName] = 0;
        return 0;
    }

    /// <summary>Raises the stat one level and saves; false at the top level.</summary>
    public static bool UpgradeStats(string statName)
    {
        int level = GetStatLevelByStatName(statName);
        if (level >= m_maxStatLevel) return false;
        statsLevelByStatsName[statName] = level + 1;
        SaveUserUpgradeInfo();
        return true;
    }

    public static float GetStatsValueByConfig(string statName, float baseValue)
    {
        int level = GetStatLevelByStatName(statName);
        var table = ConfigLoader.instance?.upgradeConfig;
        if (table is null)
        {
            Log.Error($"No upgrade table loaded; '{statName}' keeps its base value.");
            return baseValue;
        }
        return table.GetUpgradeValueAtLevel(statName, level, baseValue);
    }

    public static void UpdateUpgradeTime()
    {
        m_upgradeTime++;
        SaveUserUpgradeInfo();
    }

    /// <summary>True when any stat met so far (maxed ones included) costs no more than the coins held.</summary>
    public static bool CheckNotiUpgrade()
    {
        var table = ConfigLoader.instance?.upgradeConfig;
        if (table is null) return false;
        foreach (var (name, level) in statsLevelByStatsName)
            if (table.GetUpgradeCost(name, level) <= MainModel.totalCoin) return true;
        return false;
    }

    internal static void ResetToClassDefaults()
    {
        statsLevelByStatsName = new OrderedDictionary<string, int>(StringComparer.Ordinal);
        m_maxStatLevel = 50;
        m_upgradeTime = 0;
    }
}
