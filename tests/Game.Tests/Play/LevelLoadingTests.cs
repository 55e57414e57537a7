/*
 * Drives level loading from choosing a path to releasing the bundle, with the host stepped by
 * hand. A loading test sets up the worlds, builds bundles for the levels that should exist, starts
 * the manager and then steps frames until an outcome arrives. The constructor subscribes to two
 * static events, and the counter and list they fill tell the outcomes apart: a level became ready,
 * or a scene such as Home was opened. The bundle cache and the replacement level are static too,
 * so they are reset before and after a test. Bundle reads take real time, so proving that nothing
 * arrives needs a wait on the clock, not just a few frames.
 */
using Bladebound.Engine;

namespace Bladebound.Game.Tests.Play;

/// <summary>
/// The level manager over real enciphered level bundles: which level it picks (play mode, the world loop,
/// remote and command-line replacements, the fallback to the level's own path, Home after two failures),
/// and that every view switch gives the level back exactly once and leaves nothing behind.
/// </summary>
public class LevelLoadingTests : ServiceTestBase
{
    private readonly BuiltContent _content = new();
    private readonly List<SceneType> _opened = new();
    private int _ready;

    public LevelLoadingTests()
    {
        Host.Context.Settings.ApplicationIdentifier = AppIdentity.Identifier;
        // The cache is static, so a bundle left by an earlier test could be served in place of the
        // one built here. It is cleared again at the end, before the built content is disposed.
        EncryptedBundleResource.ClearCache();
        LevelManager.s_replacementLevel = null;
        // The delegates are kept in locals so that the cleanup removes the same instances it
        // added. The events are static, and a handler left behind would go on counting for later
        // tests.
        Action<SceneType> open = t => _opened.Add(t);
        Action ready = () => _ready++;
        MainController.openSceneEvent += open;
        GameController.levelLoadedEvent += ready;
        AtEnd(() =>
        {
            MainController.openSceneEvent -= open;
            GameController.levelLoadedEvent -= ready;
            LevelManager.s_replacementLevel = null;
            EncryptedBundleResource.ClearCache();
            _content.Dispose();
        });
    }

    /// <summary>Eight worlds of two levels ("w{world}_{level}"), eight boss levels ("boss{i}").</summary>
    private ConfigLoader Worlds8()
    {
        // With two levels in a world, world 7 holds the paths w7_0 and w7_1. The config names
        // paths without building anything, so a path listed here loads only if BuildLevels also
        // made it.
        var loader = MakeLoader(Enumerable.Range(0, 8).Select(w => new[] { $"w{w}_0", $"w{w}_1" }).ToArray());
        loader.config!.bossLevels = Enumerable.Range(0, 8).Select(i => new BossConfig { bossName = $"Boss{i}", levelPath = $"boss{i}" }).ToList();
        return loader;
    }

    /// <summary>
    /// Levels not named here are absent from both the content and its manifest, which is how a test
    /// makes a path fail.
    /// </summary>
    private void BuildLevels(params string[] names)
    {
        foreach (var n in names) _content.AddLevel(n);
        _content.Build(_content.LevelManifest(names));
    }

    /// <summary>
    /// The manager is made before Init, because Init is what sets the load going. InitGameInfo must
    /// come before it too, since the path is chosen from the mode, world and level it stores.
    /// </summary>
    private LevelManager StartLevel(int level, int world, PlayMode mode)
    {
        var manager = Make<LevelManager>("level");
        MainModel.InitGameInfo(level, world, mode);
        GameController.Init();
        return manager;
    }

    /// <summary>
    /// Opening Home also ends the wait, so true means that loading finished, not that it succeeded.
    /// Callers must look at _ready or _opened to know which happened.
    /// </summary>
    private bool Loaded() => StepUntil(() => _ready > 0 || _opened.Contains(SceneType.Home), 20);

    /// <summary>
    /// The running number in normal play is the two-level worlds before this one plus the level:
    /// world 7, level 1 gives 7 * 2 + 1 = 15. It keeps counting from the real world even when the
    /// loop plays w2_1 instead (7 - 5 = 2). Boss mode ignores the world and gives the level plus
    /// one, so boss level 4 is number 5.
    /// </summary>
    public static TheoryData<string, PlayMode, int, int, int, string, int> Choices => new()
    {
        // case, mode, world, level, world loop begins at, expected path, expected running number
        { "normal play", PlayMode.Normal, 1, 1, -1, "w1_1", 3 },
        { "no loop at -1", PlayMode.Normal, 7, 1, -1, "w7_1", 15 },
        { "no loop at 0", PlayMode.Normal, 7, 0, 0, "w7_0", 14 },
        { "world 7 loops to world 2 past 5", PlayMode.Normal, 7, 1, 5, "w2_1", 15 },
        { "a world below the loop is itself", PlayMode.Normal, 4, 0, 5, "w4_0", 8 },
        { "boss mode: the boss list, no loop", PlayMode.Boss, 7, 4, 5, "boss4", 5 },
    };

    [Theory, MemberData(nameof(Choices))]
    public void The_level_is_chosen_by_mode_world_loop_and_running_number(string @case, PlayMode mode, int world, int level, int loopBegin, string path, int fakeIndex)
    {
        Worlds8();
        RemoteConfig.worldLoopBegin = loopBegin;
        // Just the expected path is built. A wrong choice would find no bundle and end at Home,
        // which Loaded accepts but the check that _ready is 1 does not.
        BuildLevels(path);
        var manager = StartLevel(level, world, mode);
        Assert.True(Loaded(), @case);
        Assert.Equal(1, _ready);
        Assert.Equal(path, manager.m_levelName);
        Assert.Equal(path, MainModel.gameInfo.levelPath);
        // The game info keeps the world that was asked for; a loop changes the path and leaves the
        // world number alone.
        Assert.Equal(world, MainModel.gameInfo.world);
        Assert.Equal(fakeIndex, MainModel.levelResult.fakeLevelIndex);
        Assert.Same(manager.Level!.transform.parent, manager.transform);
        Assert.Same(manager.Level.transform, LevelRoot.Current);
    }

    [Fact]
    public void The_level_view_publishes_an_effect_layer_drawn_above_the_level()
    {
        var view = Make<LevelView>("level");
        Host.Step();
        var layer = LevelView.layerEffect!;
        Assert.Equal(LevelView.LayerName, layer.name);
        Assert.Same(view.transform, layer.transform.parent);
        Assert.Equal(Vector3.Zero, layer.transform.localPosition);
        Assert.Equal(LevelView.LayerSortingOrder, layer.GetComponent<SortingGroup>()!.sortingOrder);
    }

    [Fact]
    public void Loading_waits_two_frames_and_clears_the_cut_scene_flag()
    {
        Worlds8();
        BuildLevels("w0_0");
        // The flag is raised before the start so that the moment it drops can be seen: still set
        // after Init and after the first frame, cleared by the second.
        MainModel.inCutscene = true;
        StartLevel(0, 0, PlayMode.Normal);
        Assert.True(MainModel.inCutscene);
        Host.Step();
        Assert.True(MainModel.inCutscene);
        Host.Step();
        Assert.False(MainModel.inCutscene);
        Assert.True(Loaded());
    }

    public static TheoryData<string, string?, string?, string[], string?> Replacements => new()
    {
        // case, remote replacement, command-line replacement, levels that exist, expected path (null: Home)
        { "remote replacement loads", "demo", null, ["w0_0", "demo"], "demo" },
        { "command line replacement loads", null, "demo", ["w0_0", "demo"], "demo" },
        { "a missing replacement falls back to the base", "gone", null, ["w0_0"], "w0_0" },
        { "a missing command-line level falls back to the base", null, "gone", ["w0_0"], "w0_0" },
        { "no level at all opens Home", null, null, ["other"], null },
    };

    [Theory, MemberData(nameof(Replacements))]
    public void A_replacement_is_tried_first_then_the_base_path_then_Home(string @case, string? remote, string? local, string[] existing, string? expected)
    {
        Worlds8();
        // The remote table is keyed by the level's own path, so this entry replaces w0_0 and no
        // other level.
        if (remote is not null) RemoteConfig.testLevels["w0_0"] = remote;
        LevelManager.s_replacementLevel = local;
        BuildLevels(existing);
        using var log = new LogCapture();
        var manager = StartLevel(0, 0, PlayMode.Normal);
        Assert.True(Loaded(), @case);
        if (expected is null)
        {
            // Exactly one Home is expected, although two attempts failed on the way there.
            Assert.Equal([SceneType.Home], _opened);
            Assert.Equal(0, _ready);
            Assert.Null(manager.Level);
            // The level's own path is tried twice, also with no replacement involved.
            Assert.Equal(2, log.Errors.Count(e => e.Message.StartsWith("Level 'level-w0_0' could not be made:", StringComparison.Ordinal)));
        }
        else
        {
            Assert.Empty(_opened);
            Assert.Equal(expected, manager.m_levelName);
            Assert.Equal(expected, MainModel.gameInfo.levelPath);
        }
    }

    [Fact]
    public void Every_view_switch_releases_the_level_and_its_bundle_once_and_nothing_before_a_load()
    {
        Worlds8();
        BuildLevels("w0_0");
        var manager = StartLevel(0, 0, PlayMode.Normal);
        // The capture must cover the switches below, because a second release of the same level
        // would show up as an error mentioning "released".
        using var log = new LogCapture();
        // No frame has been stepped since the start, so the load is still in its two-frame wait
        // when the view switches.
        MainController.OpenScene(SceneType.Game);

        // The switch before the load stopped it: nothing came.
        RunRealTime(0.5);
        Assert.Equal(0, _ready);
        Assert.Null(GameObject.Find("level-w0_0(Clone)"));

        // The same manager is started again, which shows that a stopped load does not keep it from
        // loading later.
        GameController.Init();
        Assert.True(Loaded());
        var level = manager.Level!;
        Assert.Contains(EncryptedBundleResource.CachedAddresses, a => a.EndsWith("level-w0_0.bundle", StringComparison.Ordinal));
        // Two switches follow each other without a frame between them. The first gives the level
        // back, and the second must find nothing left to release.
        MainController.OpenScene(SceneType.Game);
        MainController.OpenScene(SceneType.Home);
        Host.Step();
        Assert.False(level.IsAlive);
        Assert.Null(manager.Level);
        Assert.Null(LevelRoot.Current);
        Assert.DoesNotContain(EncryptedBundleResource.CachedAddresses, a => a.EndsWith("level-w0_0.bundle", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Errors, e => e.Message.Contains("released", StringComparison.Ordinal));
    }

    [Fact]
    public void A_load_finishing_after_its_view_died_leaves_nothing()
    {
        Worlds8();
        BuildLevels("w0_0");
        var manager = StartLevel(0, 0, PlayMode.Normal);
        // Waiting for IsLoading puts the destruction between the start and the end of the load.
        // Destroying the view earlier would test the two-frame wait instead.
        Assert.True(StepUntil(() => manager.IsLoading, 5));
        // The instantiation is under way: the view goes.
        EngineObject.DestroyImmediate(manager.gameObject);
        // The bundle may still be arriving from another thread, so a full second of real time
        // passes before the absence of a level means anything.
        RunRealTime(1.0);
        Assert.Equal(0, _ready);
        Assert.Null(GameObject.Find("level-w0_0(Clone)"));
    }

    [Fact]
    public void What_the_level_spawns_goes_with_it_on_a_view_switch()
    {
        Worlds8();
        BuildLevels("w0_0");
        StartLevel(0, 0, PlayMode.Normal);
        Assert.True(Loaded());
        var template = new GameObject("shell");
        for (int i = 0; i < 5; i++) LevelRoot.Instantiate(template, new Vector3(i, 2, 0), "a test shell");
        // This object was created outside the level, and Adopt is what ties it to the level's
        // lifetime. Together with the five shells it makes the six objects counted below.
        var loose = new GameObject("effect");
        LevelRoot.Adopt(loose, "a test effect");
        // The template is named "shell" without the clone suffix and is removed, so the counts
        // cover the copies and the adopted object.
        EngineObject.DestroyImmediate(template);
        int spawned = CountNamed("shell(Clone)") + CountNamed("effect");
        Assert.Equal(6, spawned);

        MainController.OpenScene(SceneType.Home);
        Host.Step();
        Assert.Equal(0, CountNamed("shell(Clone)") + CountNamed("effect") + CountNamed("level-w0_0(Clone)"));
    }

    /// <summary>Bundles are read on other threads: frames with real time passing.</summary>
    private void RunRealTime(double seconds)
    {
        // The limit is wall-clock time, and the short sleep between frames gives the reading
        // threads room to run.
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until) { Host.Step(); Thread.Sleep(2); }
    }

    /// <summary>
    /// Names must match exactly, and inactive objects are included, so an object that was hidden
    /// instead of destroyed would still be counted.
    /// </summary>
    private static int CountNamed(string name)
        => SceneManager.GetLoadedScenes().SelectMany(s => s.GetRootGameObjects()).SelectMany(r => r.GetComponentsInChildren<Transform>(true)).Count(t => t.name == name);

    public static TheoryData<string> BadLevels => new() { "broken field", "failed CRC" };

    /// <summary>A level that cannot be made is logged with what is wrong, tried on its own path, and Home opens; nothing is saved.</summary>
    [Theory, MemberData(nameof(BadLevels))]
    public void A_bad_level_is_logged_retried_on_its_path_then_Home_with_progress_untouched(string fault)
    {
        var loader = Worlds8();
        // Progress is set to 1 both in memory and in the store, so that the last two checks can
        // tell whether a failed load touched either copy.
        loader.mapLevel = 1;
        Store.SetInt(ConfigLoader.KeyMapLevel, 1);
        if (fault == "broken field")
        {
            // The collider's size is given as a word, so the bundle itself reads well and the
            // failure comes when the field is filled.
            _content.Add("levels/level-w0_1.template.json",
                """{ "name": "level-w0_1", "children": [ { "name": "ground", "components": [ { "type": "BoxCollider2D", "fields": { "m_size": "wide" } } ] } ] }""");
            _content.Build(_content.LevelManifest("w0_1"));
        }
        else
        {
            _content.AddLevel("w0_1");
            // Flipping the lowest bit of the CRC in the manifest guarantees a mismatch while the
            // bundle's bytes stay intact. Single holds because one level was built.
            _content.Build(_content.LevelManifest("w0_1"), c => { c.Bundles.Single().Crc ^= 1; return c; });
        }
        using var log = new LogCapture();
        StartLevel(1, 0, PlayMode.Normal);
        Assert.True(Loaded());
        Assert.Equal([SceneType.Home], _opened);
        var made = log.Errors.Where(e => e.Message.StartsWith("Level 'level-w0_1' could not be made:", StringComparison.Ordinal)).ToList();
        // There are two errors because the chosen path and the level's own path are both w0_1
        // here, and each attempt logs its failure.
        Assert.Equal(2, made.Count);
        if (fault == "broken field")
        {
            // The message must lead to the fault by naming the template, the object and the field.
            Assert.Contains("level-w0_1.template.json", made[0].Message, StringComparison.Ordinal);
            Assert.Contains("ground", made[0].Message, StringComparison.Ordinal);
            Assert.Contains("m_size", made[0].Message, StringComparison.Ordinal);
        }
        else Assert.Contains("CRC", made[0].Message, StringComparison.OrdinalIgnoreCase);
        // The default of -1 differs from the seeded 1, so a deleted key would fail here as well.
        Assert.Equal(1, Store.GetInt(ConfigLoader.KeyMapLevel, -1));
        Assert.Equal(1, loader.mapLevel);
    }
}
