using Bladebound.Engine;

namespace Bladebound.Game.Tests.Play;

/// <summary>
/// Every level the game configures loads as the game plays it, with its hero, and leaves for the next when
/// it is completed; past the configured worlds the world loop and the remote replacement levels load authored
/// levels. That each one can be finished is the replay check's work (LevelReplayTests): the authored levels
/// are no longer won by holding right.
/// </summary>
public class ShippedLevelsTests
{
    [Fact]
    public void Every_configured_level_loads_with_the_hero_and_leaves_for_the_next_when_completed()
    {
        // With the day's reward taken, the home view between levels opens no popup over the next level.
        using var game = new ShippedGame().Launch(seed: store =>
        {
            store.SetInt(PopupDailyReward.KeyCount, 0);
            store.SetString(PopupDailyReward.KeyTime, DateTime.Now.ToString(PopupDailyReward.DateFormat, System.Globalization.CultureInfo.InvariantCulture));
        });
        game.RunUntilPlaying();
        var loader = ConfigLoader.instance!;
        var failures = new List<string>();
        for (int w = 0; w < loader.worlds.Count; w++)
            for (int l = 0; l < loader.worlds[w].levels.Count; l++)
            {
                var path = loader.worlds[w].levels[l].levelPath;
                MainModel.InitGameInfo(l, w, PlayMode.Normal);
                int views = game.ReadyViews.Count;
                MainController.OpenScene(SceneType.Game);
                game.RunUntil(() => game.ReadyViews.Count > views && game.Pad is { Stopped: false } && game.Hero is not null, $"level {path} became playable");
                if (game.Levels!.m_levelName != path) { failures.Add($"{path}: loaded {game.Levels.m_levelName}"); continue; }
                if (!EngineObject.FindObjectsOfType<ILevelGoal>().Any(g => g.IsLevelGoal) && EngineObject.FindObjectsOfType<STObjectBoss>().Length == 0)
                    failures.Add($"{path}: no goal in the loaded level");
                // The completed level's own exit finishes before the next level is asked for.
                int atEnd = game.ReadyViews.Count;
                GameController.CompleteLevel();
                game.RunUntil(() => game.ReadyViews.Count > atEnd, $"the level {path} left");
            }
        Assert.True(failures.Count == 0, string.Join(Environment.NewLine, failures));
    }

    /// <summary>The world loop's start for the loop cases: worlds from the fifth on repeat from the first.</summary>
    private const int LoopBegin = 5;

    public static TheoryData<string, int, int, string?, int, string> PastTheWorlds => new()
    {
        // case, world played, level, a remote replacement for the looped path, world whose level loads, expected path (null: the looped one)
        { "one world past the last loops to the fourth", 8, 2, null, 3, "w4_03" },
        { "a second pass loops further on", 11, 0, null, 1, "w2_01" },
        { "a looped boss level", 9, 9, null, 4, "w5_BossSoulKeeper" },
        { "a remote replacement of a looped level", 8, 1, "w6_05", 3, "w6_05" },
        { "a remote replacement inside the worlds", 0, 2, "w7_03", 0, "w7_03" },
    };

    /// <summary>
    /// Worlds past the configured ones take an earlier world's levels (the remote world loop), and a remote test
    /// list may put another authored level in a level's place: the level that loads is the authored one, playable
    /// with its hero and its goal, and the running number goes on past the configured levels.
    /// </summary>
    [Theory, MemberData(nameof(PastTheWorlds))]
    public void Worlds_past_the_loop_start_and_remote_replacements_load_authored_levels(string @case, int world, int level, string? replacement, int loopedWorld, string expected)
    {
        using var game = new ShippedGame().Launch(seed: store =>
        {
            store.SetInt(PopupDailyReward.KeyCount, 0);
            store.SetString(PopupDailyReward.KeyTime, DateTime.Now.ToString(PopupDailyReward.DateFormat, System.Globalization.CultureInfo.InvariantCulture));
        });
        game.RunUntilPlaying();
        var loader = ConfigLoader.instance!;
        int before = RemoteConfig.worldLoopBegin;
        var replacements = RemoteConfig.testLevels;
        try
        {
            Assert.True(loader.worlds.Count >= LoopBegin, "the loop needs the configured worlds");
            RemoteConfig.worldLoopBegin = LoopBegin;
            RemoteConfig.testLevels = new Dictionary<string, string>(StringComparer.Ordinal);
            var looped = loader.worlds[loopedWorld].levels[level].levelPath;
            if (replacement is not null) RemoteConfig.testLevels[looped] = replacement;
            else Assert.Equal(expected, looped);

            MainModel.InitGameInfo(level, world, PlayMode.Normal);
            int views = game.ReadyViews.Count;
            MainController.OpenScene(SceneType.Game);
            game.RunUntil(() => game.ReadyViews.Count > views && game.Pad is { Stopped: false } && game.Hero is not null, $"{@case}: the level became playable");

            Assert.Equal(expected, game.Levels!.m_levelName);
            Assert.Equal(expected, MainModel.gameInfo.levelPath);
            Assert.Equal(world, MainModel.gameInfo.world);
            Assert.True(EngineObject.FindObjectsOfType<ILevelGoal>().Any(g => g.IsLevelGoal) || EngineObject.FindObjectsOfType<STObjectBoss>().Length > 0, $"{@case}: {expected} has no goal");
            int configured = loader.worlds.Sum(w => w.levels.Count);
            if (world >= loader.worlds.Count) Assert.True(MainModel.levelResult.fakeLevelIndex >= configured, $"{@case}: running number {MainModel.levelResult.fakeLevelIndex}");
        }
        finally
        {
            RemoteConfig.worldLoopBegin = before;
            RemoteConfig.testLevels = replacements;
        }
    }
}
