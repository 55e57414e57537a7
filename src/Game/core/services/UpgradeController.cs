using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// How the rest of the game uses the stat upgrades: combat code turns base values into upgraded ones, the
/// upgrade screen buys levels, and the screen's tutorial and info texts are relayed through the events.
/// </summary>
public static class UpgradeController
{
    /// <summary>A level of the named stat was bought.</summary>
    public static event Action<string>? onUpgradeStats;
    /// <summary>Show or hide the tutorial hand at the container.</summary>
    public static event Action<bool, Transform?>? onGuideSelectUpgrade;
    /// <summary>Stat name, new value, unit.</summary>
    public static event Action<string, float, string>? onStatsInfoUpgrade;

    /// <summary>The one entry for combat code: the stat's value at the player's level, from its base.</summary>
    public static float GetStatsValueByConfig(string statName, float baseValue) => UpgradeModel.GetStatsValueByConfig(statName, baseValue);

    /// <summary>
    /// Buys one level. The price of the level just bought is taken only when the coins cover it; otherwise
    /// the level came from a rewarded ad and is free. Nothing happens at the top level.
    /// </summary>
    public static void UprgadeStats(string statName)
    {
        if (!UpgradeModel.UpgradeStats(statName)) return;
        int newLevel = UpgradeModel.GetStatLevelByStatName(statName);
        var table = ConfigLoader.instance?.upgradeConfig;
        if (table is null) Log.Error($"No upgrade table loaded; the level of '{statName}' was raised without a price.");
        else
        {
            int cost = table.GetUpgradeCost(statName, newLevel - 1);
            if (MainModel.totalCoin >= cost) MainController.UpdateCoin(-cost);
        }
        UpgradeModel.UpdateUpgradeTime();
        onUpgradeStats?.Invoke(statName);
    }

    public static void GuideSelectUpgrade(bool show, Transform? container) => onGuideSelectUpgrade?.Invoke(show, container);

    public static void HandleUpdateStatsInfo(string statName, float newValue, string statUnit) => onStatsInfoUpgrade?.Invoke(statName, newValue, statUnit);
}
