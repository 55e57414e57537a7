using Bladebound.Engine;
using Bladebound.LevelBot;

namespace Bladebound.Game.Tests.Bosses;

/// <summary>
/// A boss level started from the boss list in Boss mode (<see cref="MainController.PlayGame"/>), fought to its end
/// by the fight driver pressing the game's keys: the Boss-mode music from the start, the fight's music from the
/// boss's entrance, the win, and the boss level's completion reported with its index.
/// </summary>
public class BossModeTests
{
    private static string? MusicPlaying() => SoundManager.s_api?.m_music?.clip?.name;

    private static KeyCode? KeyOf(Move m) => m switch { Move.Right => KeyCode.RightArrow, Move.Left => KeyCode.LeftArrow, _ => null };

    private static KeyCode? KeyOf(Tap t) => t switch { Tap.Jump => KeyCode.Space, Tap.Fight => KeyCode.S, Tap.Dash => KeyCode.D, _ => null };

    [Fact]
    public void The_goldhorn_played_in_Boss_mode_is_fought_to_its_win_under_the_boss_music_and_reports_its_boss_level()
    {
        using var game = new ShippedGame().Launch(seed: store =>
        {
            store.SetInt(PopupDailyReward.KeyCount, 0);
            store.SetString(PopupDailyReward.KeyTime, DateTime.Now.ToString(PopupDailyReward.DateFormat, System.Globalization.CultureInfo.InvariantCulture));
        });
        game.RunUntilPlaying();
        var quits = new List<QuitGameReason>();
        bool appeared = false;
        Action<QuitGameReason, bool> onQuit = (r, _) => quits.Add(r);
        Action onAppear = () => appeared = true;
        GameController.quitEvent += onQuit;
        GameController.bossAppearEvent += onAppear;
        try
        {
            int views = game.ReadyViews.Count;
            MainController.PlayGame(0, 1, PlayMode.Boss);
            game.RunUntil(() => game.ReadyViews.Count > views && game.Pad is { Stopped: false } && game.Hero is not null, "the boss level became playable");
            Assert.Equal("w2_BossGoldhorn", game.Levels!.m_levelName);
            Assert.Equal(PlayMode.Boss, MainModel.gameInfo.playMode);
            string? atStart = MusicPlaying(), atEntrance = null;

            var driver = new BossFightDriver();
            Move held = Move.None;
            for (int segment = 0; segment < 64 * 240 / 8 && !quits.Contains(QuitGameReason.Win); segment++)
            {
                var next = driver.Next(game.Hero!);
                if (next.Move != held)
                {
                    if (KeyOf(held) is { } up) game.KeyUp(up);
                    if (KeyOf(next.Move) is { } down) game.KeyDown(down);
                    held = next.Move;
                }
                if (KeyOf(next.Tap) is { } tap) game.KeyDown(tap);
                game.Run(1);
                if (KeyOf(next.Tap) is { } tapUp) game.KeyUp(tapUp);
                game.Run(7);
                if (appeared && atEntrance is null) atEntrance = MusicPlaying();
            }
            Assert.Contains(QuitGameReason.Win, quits);
            var tracked = TrackingManager.m_api.m_analyticsQueue.Select(e => e.Name)
                .Concat(game.Host.Context.GetService<Engine.Services.LocalServices>()?.EventLog.Events.Select(e => e.Name) ?? []);
            Assert.Contains("COMPLETE_BOSS_LEVEL", tracked);
            Assert.Equal("music-boss-mode", atStart);
            Assert.Equal("music-boss-fight", atEntrance);
        }
        finally
        {
            GameController.quitEvent -= onQuit;
            GameController.bossAppearEvent -= onAppear;
        }
    }
}
