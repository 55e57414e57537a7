/*
 * Pins down how the level loader turns stored keys into progress, points, mode lists and music
 * choices. The tests build a loader with MakeLoaderOfSizes, whose arguments are the level counts
 * of successive worlds, then act on it and compare its properties with the store. SavedValue shows
 * what was actually saved, so a value that was only set in memory would fail there. Where a test
 * calls Relaunch, it builds a new loader afterwards, so the values it reads must have come through
 * the store.
 */
using Bladebound.Engine;

namespace Bladebound.Game.Tests;

public class ProgressPersistenceTests : GameTestBase
{
    [Fact]
    public void Fresh_install_starts_at_the_tutorial_without_writing_anything()
    {
        var loader = MakeLoaderOfSizes(5, 8, 6);
        Assert.Equal((0, 0, 0), (loader.mapLevel, loader.worldLevel, loader.fakeMapLevel));
        Assert.False(Store.HasKey("map-level"));
        Assert.Equal(0, Store.SaveCount);
    }

    /// <summary>
    /// The keys are written after the loader exists, so a loader that copied progress at creation
    /// would fail. World 1, level 3 gives the running number 5 + 3 = 8, because world 0 holds five
    /// levels.
    /// </summary>
    [Fact]
    public void Progress_is_read_from_the_store_on_every_access()
    {
        var loader = MakeLoaderOfSizes(5, 8, 6);
        Store.SetInt("map-level", 3);
        Store.SetInt("world-level", 1);
        Assert.Equal((3, 1, 8), (loader.mapLevel, loader.worldLevel, loader.fakeMapLevel));
    }

    /// <summary>
    /// Two worlds of 2 and 3 levels repeat in turn once both are won: 2 + 3 + 2 + 3 + 2 = 12 wins
    /// end at world 5, level 0. The running number is read before each win, so it must go through 0
    /// to 11.
    /// </summary>
    [Fact]
    public void Winning_through_the_last_world_continues_the_numbering_without_a_gap()
    {
        var loader = MakeLoaderOfSizes(2, 3);
        var seen = new List<int>();
        for (int i = 0; i < 12; i++)
        {
            seen.Add(loader.fakeMapLevel);
            loader.SaveMapLevel(loader.mapLevel, loader.worldLevel, 2, PlayMode.Normal);
        }
        Assert.Equal(Enumerable.Range(0, 12), seen);
        Assert.Equal((5, 0), (loader.worldLevel, loader.mapLevel));
        Assert.Equal((5, 0), (Store.SavedValue("world-level"), Store.SavedValue("map-level")));
    }

    [Fact]
    public void Each_progress_write_is_saved_at_once()
    {
        var loader = MakeLoaderOfSizes(2, 3);
        loader.SkipLevel(0, 0);
        Assert.Equal(1, Store.SavedValue("map-level"));
        // Level 1 is the last of the two in world 0, so this skip moves to world 1 and resets the
        // level to 0, and both keys must be saved.
        loader.SkipLevel(1, 0);
        Assert.Equal((0, 1), (Store.SavedValue("map-level"), Store.SavedValue("world-level")));
        Assert.False(Store.HasUnsavedChanges);
    }

    /// <summary>
    /// The first two wins store "2,1" and move progress to level 2. Replaying level 0 with 3 points
    /// raises its entry, while replaying level 1 with 0 points leaves the 1 in place.
    /// </summary>
    [Fact]
    public void Replaying_an_earlier_level_keeps_the_best_points_and_does_not_move()
    {
        var loader = MakeLoaderOfSizes(5);
        loader.SaveMapLevel(0, 0, 2, PlayMode.Normal);
        loader.SaveMapLevel(1, 0, 1, PlayMode.Normal);
        loader.SaveMapLevel(0, 0, 3, PlayMode.Normal);
        loader.SaveMapLevel(1, 0, 0, PlayMode.Normal);
        Assert.Equal(2, loader.mapLevel);
        Assert.Equal("3,1", Store.SavedValue("world-point-0"));
    }

    [Fact]
    public void Boss_mode_changes_neither_progress_nor_points()
    {
        var loader = MakeLoaderOfSizes(5);
        loader.SaveMapLevel(0, 0, 3, PlayMode.Boss);
        Assert.Equal(0, loader.mapLevel);
        Assert.False(Store.HasKey("world-point-0"));
        Assert.Equal(0, Store.SaveCount);
    }

    [Fact]
    public void A_point_for_a_level_past_the_list_end_is_appended()
    {
        var loader = MakeLoaderOfSizes(5);
        loader.SavePoint(0, 0, 1);
        // SavePoint takes the world first, then the level, the reverse of SaveMapLevel. Level 3
        // lies past a list of one entry, so its 2 lands at index 1 and no zeros fill the gap.
        loader.SavePoint(0, 3, 2);
        Assert.Equal([1, 2], loader.LoadPoints(0));
        Assert.Equal("1,2", Store.SavedValue("world-point-0"));
    }

    [Fact]
    public void Skip_takes_the_next_value_from_the_stored_progress_and_the_end_test_from_the_argument()
    {
        var loader = MakeLoaderOfSizes(3, 3);
        loader.mapLevel = 1;
        loader.SkipLevel(2, 0);         // argument says "last level": next world
        Assert.Equal((1, 0), (loader.worldLevel, loader.mapLevel));
        loader.SkipLevel(0, 0);         // an earlier world: nothing
        Assert.Equal((1, 0), (loader.worldLevel, loader.mapLevel));
    }

    /// <summary>
    /// World 2 repeats the size of world 0, so level 9 is clamped to 1, the last index of two. The
    /// earned 3 in world 0 survives, and missing records are filled with 0, including those of the
    /// world jumped to.
    /// </summary>
    [Fact]
    public void Cheat_jump_clamps_the_level_and_fills_every_passed_world_with_records()
    {
        var loader = MakeLoaderOfSizes(2, 3);
        loader.SavePoint(0, 0, 3);
        loader.CheatLevel(9, 2);
        Assert.Equal((2, 1), (loader.worldLevel, loader.mapLevel));
        Assert.Equal("3,0", Store.SavedValue("world-point-0"));
        Assert.Equal("0,0,0", Store.SavedValue("world-point-1"));
        Assert.Equal("0,0", Store.SavedValue("world-point-2"));
    }

    [Fact]
    public void Mode_lists_add_once_remove_and_survive_a_relaunch()
    {
        var loader = MakeLoaderOfSizes(2);
        loader.SavePlayedModes(PlayMode.Boss, true);
        loader.SavePlayedModes(PlayMode.Boss, true);
        loader.SavePlayedModes(PlayMode.Normal, true);
        loader.SaveIntroducedModes(PlayMode.Boss);
        loader.SaveIntroducedModes(PlayMode.Boss);
        Assert.Equal("Boss,Normal", Store.SavedValue("mode-played"));
        loader.SavePlayedModes(PlayMode.Boss, false);
        Relaunch();
        loader = MakeLoaderOfSizes(2);
        Assert.Equal([PlayMode.Normal], loader.LoadPlayedModes());
        Assert.Equal([PlayMode.Boss], loader.LoadIntroducedModes());
    }

    [Theory]
    [InlineData("map-level", "x")]
    [InlineData("world-level", -4)]
    public void Unusable_stored_progress_reads_as_the_default_with_a_log_naming_the_key(string key, object value)
    {
        var loader = MakeLoaderOfSizes(3);
        if (value is string s) Store.SetString(key, s); else Store.SetInt(key, (int)value);
        using var log = new LogCapture();
        Assert.Equal(0, key == "map-level" ? loader.mapLevel : loader.worldLevel);
        Assert.True(log.Contains(key));
    }

    [Fact]
    public void Garbage_in_stored_lists_is_skipped_with_a_log()
    {
        var loader = MakeLoaderOfSizes(3);
        Store.SetString("world-point-0", "2,x,1");
        Store.SetString("mode-played", "Boss, Normal,1,,Normal");
        using var log = new LogCapture();
        // A bad number becomes 0 in its place, so the points behind it keep their level index. The
        // mode list instead gets shorter: five pieces come back as two modes, without repeats.
        Assert.Equal([2, 0, 1], loader.LoadPoints(0));
        Assert.Equal([PlayMode.Boss, PlayMode.Normal], loader.LoadPlayedModes());
        Assert.True(log.Contains("world-point-0") && log.Contains("mode-played"));
    }

    [Fact]
    public void Music_by_world_follows_whether_the_world_has_its_own_music()
    {
        var loader = MakeLoaderOfSizes(1, 1, 1);
        var def = new AudioClip("default", 1f);
        var own = new AudioClip("own", 1f);
        var bossFight = new AudioClip("fight", 1f);
        loader.worlds[1].musics = new MusicByWorld { ingameMusic = own, bossFightMusic = bossFight };
        loader.config!.bossLevels.Add(new BossConfig { bossName = "BossA", bossMusic = new AudioClip("boss-a", 1f) });

        Assert.Same(def, loader.GetBackgroundMusic(0, def));
        // World 4 wraps around the three worlds to 4 mod 3 = 1, the one with its own music.
        Assert.Same(own, loader.GetBackgroundMusic(4, def));
        Assert.Null(loader.GetHomeMusicByWorld(1, def));   // own music but no home music: an empty clip
        Assert.Same(def, loader.GetHomeMusicByWorld(2, def));
        Assert.Same(bossFight, loader.GetBossMusicByMode(1, 0, def, PlayMode.Normal));
        Assert.Equal("boss-a", loader.GetBossMusicByMode(0, 0, def, PlayMode.Boss)!.name);
        // Only one boss entry was added, so index 5 is past the list and the default clip comes
        // back.
        Assert.Same(def, loader.GetBossMusicByMode(0, 5, def, PlayMode.Boss));
    }

    [Fact]
    public void Replay_is_anything_but_the_current_progress()
    {
        var loader = MakeLoaderOfSizes(3, 3);
        loader.worldLevel = 1;
        loader.mapLevel = 2;
        Assert.False(loader.IsReplay(1, 2));
        Assert.True(loader.IsReplay(1, 1));
        Assert.True(loader.IsReplay(0, 2));
    }
}
