using Bladebound.Engine;

namespace Bladebound.Game.Tests.Play;

/// <summary>
/// Every level the game configures loads as the game plays it, with its hero, and leaves for the next when
/// it is completed. That each one can be finished is the replay check's work (LevelReplayTests): the
/// authored levels are no longer won by holding right.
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
}
