/*
 * Checks how ConfigLoader turns a world and level into a running number, a level, a boss or a
 * stretch of the progress strip, using small configurations whose answers can be counted by hand.
 * World numbers past the list wrap around it, while running numbers keep growing with each pass.
 * Argument order differs between methods: GetFakeLevelIndex takes the level first, whereas
 * GetLevel, GetNextBossLevel and GetBeginLevelProgress take the world first.
 */
namespace Bladebound.Game.Tests;

public class LevelNumberingTests : GameTestBase
{
    /// <summary>
    /// The worlds hold 5, 8 and 6 levels, 19 a pass. World 1 level 2 is 5 + 2 = 7. World 2999 is
    /// 999 full passes plus the first two worlds, 999 × 19 + 13. Positions that do not exist give
    /// 0, the same number as the very first level, so 0 alone does not prove a valid position.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 2, 7)]
    [InlineData(2, 5, 18)]
    [InlineData(3, 0, 19)]   // second time through the first world's configuration
    [InlineData(4, 7, 19 + 5 + 7)]
    [InlineData(6, 0, 38)]
    [InlineData(0, 5, 0)]    // past the world's end
    [InlineData(1, -1, 0)]
    [InlineData(-1, 0, 0)]
    [InlineData(2999, 0, 999 * 19 + 13)]
    [InlineData(3000, 0, 0)] // the walk gives up after 1000 passes
    public void Running_number_walks_the_worlds_with_wrap_around(int world, int level, int expected)
    {
        var loader = MakeLoaderOfSizes(5, 8, 6);
        Assert.Equal(expected, loader.GetFakeLevelIndex(level, world));
    }

    /// <summary>
    /// GetLevelString is static, so the loader is made only for its side effect of becoming the one
    /// in use. World 3 level 0 reuses the first level's configuration but has running number 19, so
    /// it is not called the tutorial again.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "Tutorial")]
    [InlineData(0, 1, "Level 1")]
    [InlineData(3, 0, "Level 19")]
    public void Level_string_names_the_tutorial(int world, int level, string expected)
    {
        MakeLoaderOfSizes(5, 8, 6);
        Assert.Equal(expected, ConfigLoader.GetLevelString(world, level, "Level "));
    }

    /// <summary>
    /// Level 9 of a two-level world gives its last level, a1. World 3 of two is 3 % 2 = 1, the
    /// second world.
    /// </summary>
    [Fact]
    public void GetLevel_clamps_past_the_end_and_wraps_world_numbers()
    {
        var loader = MakeLoader(["a0", "a1"], ["b0", "b1", "b2"]);
        Assert.Equal("a1", loader.GetLevel(0, 9, PlayMode.Normal)!.levelPath);
        Assert.Equal("b2", loader.GetLevel(3, 2, PlayMode.Normal)!.levelPath);
    }

    /// <summary>
    /// In boss mode the level number is an index into bossLevels. With one entry only 0 is valid; 1
    /// and -1 give null and are not clamped as in normal mode. Each call builds a new level object,
    /// so changing one does not affect the next.
    /// </summary>
    [Fact]
    public void GetLevel_builds_a_boss_level_and_guards_a_bad_index()
    {
        var loader = MakeLoaderOfSizes(3);
        loader.config!.bossLevels.Add(new BossConfig { bossName = "BossGolem", levelPath = "w3_BossGolem" });
        var level = loader.GetLevel(0, 0, PlayMode.Boss)!;
        Assert.Equal(("BossGolem", "w3_BossGolem"), (level.levelName, level.levelPath));
        Assert.NotSame(level, loader.GetLevel(0, 0, PlayMode.Boss));

        using var log = new Engine.LogCapture();
        Assert.Null(loader.GetLevel(0, 1, PlayMode.Boss));
        Assert.Null(loader.GetLevel(0, -1, PlayMode.Boss));
        Assert.True(log.Errors.Any());
    }

    [Fact]
    public void Empty_configurations_are_logged_and_answer_without_throwing()
    {
        var loader = MakeLoader();
        using var log = new Engine.LogCapture();
        Assert.Equal(0, loader.GetFakeLevelIndex(0, 0));
        Assert.Null(loader.GetLevel(0, 0, PlayMode.Normal));
        Assert.Null(loader.currentWorld);
        Assert.Null(loader.GetNextBossLevel(0, 0));
        Assert.Equal(new MapInfo(0, 0), loader.GetBeginLevelProgress(0, 0));
        Assert.Empty(loader.GetAllBoss());
        // With no levels to step through, skipping moves on to the start of the next world.
        loader.SkipLevel(0, 0);
        Assert.Equal((1, 0), (loader.worldLevel, loader.mapLevel));

        // An empty world among filled ones adds nothing to the count: world 2 wraps to the first
        // world, and its number is the single level "a" before it, 1.
        var oneEmptyWorld = MakeLoader(["a"], []);
        Assert.Null(oneEmptyWorld.GetLevel(1, 0, PlayMode.Normal));
        Assert.Equal(0, oneEmptyWorld.GetFakeLevelIndex(0, 1));
        Assert.Equal(1, oneEmptyWorld.GetFakeLevelIndex(0, 2));
        Assert.True(log.Errors.Any());
    }

    /// <summary>
    /// The search ignores case, but the name comes back in the path's own spelling. A path without
    /// a boss gives an empty string, not null.
    /// </summary>
    [Theory]
    [InlineData("w3_BossGolem_b", "BossGolem")]
    [InlineData("w3_bossgolem", "bossgolem")]
    [InlineData("BOSS", "BOSS")]
    [InlineData("w1_07", "")]
    public void Boss_name_runs_from_the_first_boss_to_the_next_underscore(string path, string expected)
        => Assert.Equal(expected, ConfigLoader.GetBossName(path));

    [Theory]
    [InlineData("w1_BossX", true, false, false)]
    [InlineData("w1_04_BONUS", false, true, false)]
    [InlineData("w2_Skin_06", false, false, true)]
    [InlineData("w2_06", false, false, false)]
    public void Level_kinds_come_from_the_path_without_regard_to_case(string path, bool boss, bool bonus, bool skin)
        => Assert.Equal((boss, bonus, skin), (ConfigLoader.IsBossLevel(path), ConfigLoader.IsBonusLevel(path), ConfigLoader.IsSkinLevel(path)));

    /// <summary>
    /// The worlds start at running numbers 0, 3 and 6, so the bosses are at 2, 3 + 1 = 4 and 6 + 1
    /// = 7. "b_BossOne_again" also yields BossOne and is dropped as a repeat. Avatars match by
    /// exact case, so "bossone" does not serve BossOne.
    /// </summary>
    [Fact]
    public void Boss_list_lists_each_boss_once_at_its_first_running_number()
    {
        var loader = MakeLoader(["a0", "a1", "a_BossOne"], ["b0", "b_BossTwo", "b_BossOne_again"], ["c0", "c_BossThree"]);
        loader.config!.bossAvatars.AddRange(["BossTwo", "bossone"]);
        var bosses = loader.GetAllBoss();
        Assert.Equal(["BossOne", "BossTwo", "BossThree"], bosses.Select(b => b.bossName));
        Assert.Equal([2, 4, 7], bosses.Select(b => b.unlockLevel));
        Assert.Equal([null, "BossTwo", null], bosses.Select(b => b.avatar));
    }

    /// <summary>
    /// The override is keyed by the configured path, and the boss check sees the replaced path, so
    /// an ordinary level can become a boss remotely.
    /// </summary>
    [Fact]
    public void Remote_test_path_turning_a_level_into_a_boss_joins_the_boss_list_and_the_current_level()
    {
        var loader = MakeLoader(["a0", "a1", "a2"]);
        RemoteConfig.testLevels["a1"] = "a1_BossTest";
        var boss = Assert.Single(loader.GetAllBoss());
        Assert.Equal(("BossTest", 1), (boss.bossName, boss.unlockLevel));
        loader.mapLevel = 1;
        Assert.Equal("a1_BossTest", loader.GetCurrentLevel());
    }

    /// <summary>
    /// A boss at the position itself counts. From a3 the search crosses into the next world and
    /// finds b_Boss; world 5 of two is 5 % 2 = 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 2)]
    [InlineData(0, 3, 1, 1)]
    [InlineData(1, 2, 0, 2)]  // past the last boss: wraps to the first configuration
    [InlineData(5, 0, 1, 1)]  // a world number reduces modulo the world count
    public void Next_boss_level_is_found_at_or_after_the_position(int world, int level, int bossWorld, int bossLevel)
    {
        var loader = MakeLoader(["a0", "a1", "a_Boss", "a3"], ["b0", "b_Boss", "b2"]);
        Assert.Equal(new MapInfo(bossWorld, bossLevel), loader.GetNextBossLevel(world, level));
    }

    /// <summary>
    /// The wrapping search must end with null here instead of circling for ever.
    /// </summary>
    [Fact]
    public void Next_boss_level_is_absent_without_boss_levels() => Assert.Null(MakeLoaderOfSizes(3, 4).GetNextBossLevel(0, 0));

    /// <summary>
    /// The level being played does not count as an earlier boss: at a_Boss itself the strip still
    /// begins at the first level.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0, 0)]  // running number 1: nothing visited
    [InlineData(0, 2, 0, 0)]
    [InlineData(0, 3, 0, 3)]  // just after the boss at a2
    [InlineData(1, 0, 0, 3)]
    [InlineData(1, 2, 1, 2)]  // the boss is b1, the last strip starts at b2
    [InlineData(2, 0, 1, 3)]  // the boss is the world's last level: the index after it equals the level count
    [InlineData(2, 1, 1, 3)]
    public void Progress_strip_begins_after_the_nearest_earlier_boss(int world, int level, int beginWorld, int beginLevel)
    {
        var loader = MakeLoader(["a0", "a1", "a_Boss", "a3"], ["b0", "b_Boss", "b2x"], ["c0", "c1"]);
        // Makes world 1 end on a boss, so the index after it is 3 in a world with levels 0 to 2.
        // Callers must accept such a start and go on into the next world.
        loader.config!.worlds[1].levels[2].levelPath = "b_Boss2";
        Assert.Equal(new MapInfo(beginWorld, beginLevel), loader.GetBeginLevelProgress(world, level));
    }
}
