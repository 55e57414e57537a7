using Bladebound.Engine;

namespace Bladebound.Game.Tests.Play;

/// <summary>Every level the game ships can be finished: the hero, held right on the pad, reaches its goal and wins (boss levels are fought instead).</summary>
public class ShippedLevelsTests
{
    [Fact]
    public void Every_configured_level_loads_with_the_hero_and_is_won_by_holding_right()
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
        int wins = 0;
        Action<QuitGameReason, bool> onQuit = (r, _) => { if (r is QuitGameReason.Win or QuitGameReason.Restart) wins++; };
        GameController.quitEvent += onQuit;
        try
        {
            for (int w = 0; w < loader.worlds.Count; w++)
                for (int l = 0; l < loader.worlds[w].levels.Count; l++)
                {
                    var path = loader.worlds[w].levels[l].levelPath;
                    MainModel.InitGameInfo(l, w, PlayMode.Normal);
                    int views = game.ReadyViews.Count;
                    MainController.OpenScene(SceneType.Game);
                    game.RunUntil(() => game.ReadyViews.Count > views && game.Pad is { Stopped: false } && game.Hero is not null, $"level {path} became playable");
                    if (game.Levels!.m_levelName != path) { failures.Add($"{path}: loaded {game.Levels.m_levelName}"); continue; }
                    // A boss's door opens only to a beaten boss: those levels are fought to their end by the boss fight tests.
                    if (EngineObject.FindObjectsOfType<STObjectBoss>().Length > 0) 
                    {
                        int atSkip = game.ReadyViews.Count;
                        GameController.CompleteLevel();
                        game.RunUntil(() => game.ReadyViews.Count > atSkip, $"the boss level {path} left");
                        continue;
                    }
                    int before = wins;
                    int finger = game.Press("right");
                    float until = Time.time + 15f;
                    game.RunUntil(() => wins > before || Time.time > until, $"level {path} ended");
                    game.Lift(finger, "right");
                    if (wins == before) { failures.Add($"{path}: not won in 15 s, hero at {game.Hero?.transform.position}"); continue; }
                    // The won level's own exit finishes before the next level is asked for.
                    int atWin = game.ReadyViews.Count;
                    game.RunUntil(() => game.ReadyViews.Count > atWin, $"the exit of {path} opened its view");
                }
        }
        finally { GameController.quitEvent -= onQuit; }
        Assert.True(failures.Count == 0, string.Join(Environment.NewLine, failures));
    }
}
