/*
 * Checks how the static STGameController changes the hit points in the static STGameModel: armour,
 * limits, death, immunity and the values a level starts with. The constructor subscribes to two
 * controller events, so a test can set the model, call the controller and then compare the model
 * with what the events recorded. Those events outlive a test, so AtEnd takes the handlers off
 * again. UpgradeTables builds the small upgrade table that the level-start test hands to the
 * loader.
 */
namespace Bladebound.Game.Tests;

public class HitPointTests : ServiceTestBase
{
    private readonly List<(int last, int now)> _hp = new();
    private readonly List<DamageDealerInfo> _hits = new();

    public HitPointTests()
    {
        // Kept in locals so that AtEnd removes the very delegates added here; a second lambda with
        // the same body would not be equal, and the handler would stay on the static event.
        Action<int, int> hp = (a, b) => _hp.Add((a, b));
        Action<DamageDealerInfo> hit = _hits.Add;
        STGameController.updatePlayerHpEvent += hp;
        STGameController.hitPlayerEvent += hit;
        AtEnd(() => { STGameController.updatePlayerHpEvent -= hp; STGameController.hitPlayerEvent -= hit; });
    }

    private static void Set(float armor, int max, int hp)
    {
        // Written straight to the model, not through the controller, so the setup leaves _hp empty
        // and a test can compare the whole list.
        STGameModel.m_armor = armor;
        STGameModel.m_maxHpByUpgrade = max;
        STGameModel.m_hp = hp;
    }

    /// <summary>The armour (truncated) is added to every change: a hit below it raises the hit points.</summary>
    [Theory]
    [InlineData(5f, 100, 100, -20, 85)]
    [InlineData(5f, 100, 50, 10, 65)]
    [InlineData(5f, 100, 50, -3, 52)]
    [InlineData(5f, 100, 98, -3, 100)]
    [InlineData(5f, 100, 10, -200, -1)]
    [InlineData(5f, 100, -1, 100, 100)]
    [InlineData(5f, 100, -1, 10, 14)]
    [InlineData(5.9f, 100, 50, -20, 35)]
    public void Changes_add_the_armour_and_stay_between_minus_one_and_the_maximum(float armor, int max, int hp, int change, int expected)
    {
        Set(armor, max, hp);
        STGameController.UpdatePlayerHp(change);
        Assert.Equal(expected, STGameModel.hp);
        Assert.Equal([(hp, expected)], _hp);
    }

    /// <summary>
    /// Without the check for a dead hero the armour alone would revive him: -1 + 0 + 5 is 4. A
    /// positive change does revive, as -1 + 10 + 5 = 14 shows above.
    /// </summary>
    [Theory]
    [InlineData(0, -5)]
    [InlineData(-1, 0)]
    public void A_dead_hero_takes_no_damage_and_raises_nothing(int hp, int change)
    {
        Set(5f, 100, hp);
        STGameController.UpdatePlayerHp(change);
        STGameController.HitPlayer(new DamageDealerInfo { damage = 10 });
        Assert.Equal(hp, STGameModel.hp);
        Assert.Empty(_hp);
        Assert.Empty(_hits);
    }

    [Fact]
    public void A_hit_makes_the_hero_immune_before_the_points_change_so_a_second_hit_does_nothing()
    {
        Set(5f, 100, 100);
        var immunity = new List<(bool, bool, int)>();
        // Notes the hit points at the moment the event is raised; 100 means that the immunity came
        // before the loss.
        Action<bool, bool> onImmunity = (a, f) => immunity.Add((a, f, STGameModel.hp));
        STGameController.updatePlayerImmunityEvent += onImmunity;
        AtEnd(() => STGameController.updatePlayerImmunityEvent -= onImmunity);
        var first = new DamageDealerInfo { damage = 20 };

        STGameController.HitPlayer(first);
        STGameController.HitPlayer(new DamageDealerInfo { damage = 50 });

        // 100 - 20 + 5 is 85; a second hit that got through would leave 85 - 50 + 5 = 40.
        Assert.Equal(85, STGameModel.hp);
        Assert.Equal([(true, true, 100)], immunity);
        Assert.Same(first, Assert.Single(_hits));
    }

    [Fact]
    public void Level_start_derives_armour_and_maximum_from_the_upgrades_the_same_way_every_time()
    {
        var loader = MakeLoaderOfSizes(3);
        loader.upgradeConfig = UpgradeTables.With(("Armor", 1f), ("Max HP", 0.1f));
        UpgradeModel.statsLevelByStatsName["Armor"] = 2;
        UpgradeModel.statsLevelByStatsName["Max HP"] = 1;
        RemoteConfig.defaultHP = 205;

        STGameController.Init();
        var first = (STGameModel.armor, STGameModel.maxHp, STGameModel.hp, STGameModel.immunity);
        // Leaves 226 - 50 + 7 = 183 points, so the second Init has to restore them without
        // stacking the upgrades on the first result.
        STGameController.UpdatePlayerHp(-50);
        STGameController.Init();

        // One Max HP level at 0.1 makes 205 × 1.1 = 225.5, which ends up as the whole number 226.
        Assert.Equal((7f, 226, 226, false), first);
        Assert.Equal(first, (STGameModel.armor, STGameModel.maxHp, STGameModel.hp, STGameModel.immunity));
    }
}

/// <summary>Upgrade tables for tests: one row per stat with its growth rate and a fixed price.</summary>
public static class UpgradeTables
{
    public static UpgradeConfig With(params (string name, float rate)[] stats) => new()
    {
        swordKnightUpgradeStats = stats.Select(s => new SwordKnightStats
        {
            statName = s.name,
            statUpgrade = new StatUpgrade { baseCost = 100, increaseCost = 10, increaseRate = s.rate },
        }).ToList(),
    };
}
