/*
 * Checks the cost and value formulas of the upgrade table, and the level kept for each stat. The
 * table built here hangs on a loader, through which UpgradeModel finds it, so tests that need it
 * create the loader first. Levels live in a static dictionary, which tests may fill directly, and
 * are saved as one text of name-level pairs in insertion order.
 */
using Bladebound.Engine;

namespace Bladebound.Game.Tests;

public class UpgradeModelTests : GameTestBase
{
    /// <summary>
    /// The meaning of rate depends on the stat: for Damage 0.1 adds a tenth of the base value per
    /// level, while for Armor 2 adds two points per level.
    /// </summary>
    private static SwordKnightStats Stat(string name, float rate, int baseCost = 100, int increaseCost = 50) =>
        new() { statName = name, statUpgrade = new StatUpgrade { baseCost = baseCost, increaseCost = increaseCost, increaseRate = rate } };

    private static UpgradeConfig Table() => new()
    {
        swordKnightUpgradeStats = [Stat("Damage", 0.1f), Stat("Max HP", 0.1f), Stat("Armor", 2f), Stat("Coin Bonus", 0.05f), Stat("Critical Rate", 0.5f), Stat("Critical Damage", 5f)],
    };

    /// <summary>
    /// Callers may ignore the returned loader, since the model reaches the table without being
    /// handed it.
    /// </summary>
    private ConfigLoader LoaderWithTable()
    {
        var loader = MakeLoaderOfSizes(3);
        loader.upgradeConfig = Table();
        return loader;
    }

    /// <summary>
    /// The level is the one already held, so the cost at 49, 100 + 49 * 50 = 2550, pays for level
    /// 50.
    /// </summary>
    [Theory]
    [InlineData(0, 100)]
    [InlineData(10, 600)]
    [InlineData(49, 2550)]
    public void Cost_is_base_plus_level_times_increase(int level, int cost) => Assert.Equal(cost, Table().GetUpgradeCost("Damage", level));

    /// <summary>
    /// Damage grows in proportion: 20 + 20 * 0.1 * 5 = 30. Armor adds flat steps: 5 + 2 * 5 = 15.
    /// Coin Bonus is proportional to a base of 0, so it stays 0 at level 4.
    /// </summary>
    [Theory]
    [InlineData("Damage", 5, 20f, 30f)]
    [InlineData("Max HP", 10, 200f, 400f)]
    [InlineData("Coin Bonus", 4, 0f, 0f)]
    [InlineData("Armor", 5, 5f, 15f)]
    [InlineData("Critical Rate", 4, 5f, 7f)]
    [InlineData("Critical Damage", 2, 150f, 160f)]
    [InlineData("Damage", 0, 20f, 20f)]
    public void Value_grows_additively_for_armor_and_criticals_and_in_proportion_otherwise(string stat, int level, float baseValue, float expected)
        => Assert.Equal(expected, Table().GetUpgradeValueAtLevel(stat, level, baseValue), 4);

    [Fact]
    public void Fresh_install_asks_add_an_entry_in_memory_only()
    {
        LoaderWithTable();
        UpgradeModel.LoadConfig();
        Assert.Equal(20f, UpgradeModel.GetStatsValueByConfig("Damage", 20f));
        // Asking for a value creates the stat's entry at level 0, which returns the base value
        // unchanged, but writes nothing to the store.
        Assert.True(UpgradeModel.statsLevelByStatsName.ContainsKey("Damage"));
        Assert.False(Store.HasKey("stats-upgrade-level"));
    }

    [Fact]
    public void Levels_rise_to_fifty_and_stop()
    {
        LoaderWithTable();
        // Set directly so that a single upgrade reaches the limit of 50; the next one must be
        // refused without a save.
        UpgradeModel.statsLevelByStatsName["Damage"] = 49;
        Assert.Equal(100 + 49 * 50, Table().GetUpgradeCost("Damage", UpgradeModel.GetStatLevelByStatName("Damage")));
        Assert.True(UpgradeModel.UpgradeStats("Damage"));
        Assert.Equal("Damage-50", Store.SavedValue("stats-upgrade-level"));
        int saves = Store.SaveCount;
        Assert.False(UpgradeModel.UpgradeStats("Damage"));
        Assert.Equal(saves, Store.SaveCount);
    }

    [Fact]
    public void Levels_and_count_survive_a_relaunch_in_insertion_order()
    {
        LoaderWithTable();
        // Max HP is raised before Damage although the table lists Damage first, so the saved text
        // shows insertion order and not table order.
        UpgradeModel.UpgradeStats("Max HP");
        UpgradeModel.UpgradeStats("Damage");
        UpgradeModel.UpgradeStats("Damage");
        UpgradeModel.UpgradeStats("Damage");
        UpgradeModel.UpdateUpgradeTime();
        Assert.Equal("Max HP-1,Damage-3", Store.SavedValue("stats-upgrade-level"));
        // The upgrade count is independent of the levels: four upgrades were made, but
        // UpdateUpgradeTime ran once.
        Assert.Equal(1, Store.SavedValue("upgrade-time"));
        Relaunch();
        UpgradeModel.LoadConfig();
        Assert.Equal([("Max HP", 1), ("Damage", 3)], UpgradeModel.statsLevelByStatsName.Select(kv => (kv.Key, kv.Value)));
        Assert.Equal(1, UpgradeModel.UpgradeTime);
    }

    [Fact]
    public void Stored_text_that_does_not_parse_skips_the_bad_piece_and_caps_high_levels()
    {
        // Five pieces are dropped: one without a dash, one whose level is not a number, two with a
        // dash too many and one without a name. Damage-3 is kept, and 99 is cut to 50, so Critical
        // Rate counts as full afterwards.
        Store.SetString("stats-upgrade-level", "Damage-3,Armor,Max HP-x,Coin Bonus-2-1,-4,Critical Rate-99,Critical Damage--2");
        using var log = new LogCapture();
        UpgradeModel.LoadConfig();
        Assert.Equal([("Damage", 3), ("Critical Rate", 50)], UpgradeModel.statsLevelByStatsName.Select(kv => (kv.Key, kv.Value)));
        Assert.True(log.Contains("stats-upgrade-level"));
        Assert.False(UpgradeModel.UpgradeStats("Critical Rate"));
    }

    [Fact]
    public void Notification_mark_counts_any_affordable_entry_including_maxed_ones()
    {
        LoaderWithTable();
        MainModel.totalCoin = 10_000;
        Assert.False(UpgradeModel.CheckNotiUpgrade());     // no entries yet
        UpgradeModel.statsLevelByStatsName["Armor"] = 50;  // 150-style costs: 100 + 50*50 = 2600
        Assert.True(UpgradeModel.CheckNotiUpgrade());
        // One coin short of the 2600 that Armor's entry would cost.
        MainModel.totalCoin = 2599;
        Assert.False(UpgradeModel.CheckNotiUpgrade());
    }

    [Fact]
    public void Unknown_stats_and_a_missing_table_fall_back_without_throwing()
    {
        // This loader carries no table yet, so the first query returns the given base value; the
        // second has a table but an unknown stat and does the same.
        var loader = MakeLoaderOfSizes(1);
        using var log = new LogCapture();
        Assert.Equal(7f, UpgradeModel.GetStatsValueByConfig("Damage", 7f));
        loader.upgradeConfig = Table();
        Assert.Equal(7f, UpgradeModel.GetStatsValueByConfig("Speed", 7f));
        // An unknown stat is priced at the largest integer instead of 0, so it never looks free.
        Assert.Equal(int.MaxValue, loader.upgradeConfig.GetUpgradeCost("Speed", 0));
        Assert.True(log.Errors.Any());
    }
}
