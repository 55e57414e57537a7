using Bladebound.Engine;

namespace Bladebound.Game.Tests.Play;

/// <summary>
/// The level played end to end over the shipped content, driven only through the game's own input (fingers
/// on the pad, keys), with the demo level in place of the progress's level as "--level demo_play" does.
/// </summary>
public class ScriptedRunTests
{
    private static readonly float[] StarXs = [10f, 14f, 18f];
    private const float PastCoinsX = 28.5f, HitX = 30f, PastHeartX = 40f;

    private static bool SlotFilled(ShippedGame game, int i)
        => game.Find<Image>($"hud/live-stick-panel/points/points/slot-{i}")?.sprite == GameSprites.Find("art/ui/star-slot-full");

    /// <summary>Holds right; taps jump, once grounded, a little before each star.</summary>
    private static void RunThroughStars(ShippedGame game)
    {
        foreach (var x in StarXs)
        {
            game.RunUntil(() => game.Hero!.transform.position.X >= x - 2.2f && game.Hero.IsGrounded, $"the hero reached x {x - 2.2f}");
            game.Tap("jump");
        }
    }

    [Fact]
    public void Fresh_data_win_restart_die_with_and_without_hearts_then_home()
    {
        using var game = new ShippedGame().Launch("demo_play");
        game.RunUntilPlaying();
        Assert.Equal("demo_play", game.Levels!.m_levelName);
        Assert.Equal(3, MainModel.totalHeart);
        Assert.Equal(3, game.Hud!.MaxPoint);
        // The camera follows the view's follow point, which the follow camera moves after the hero, inside the level's border.
        var heroCamera = GameObject.Find("hero-camera")!;
        Assert.Same(GameObject.FindGameObjectWithTag("camera-follow")!.transform, heroCamera.GetComponent<VirtualCamera>()!.Follow);
        Assert.NotNull(heroCamera.GetComponent<CameraConfiner>()!.BoundingShape);

        // Right held on the pad, jump tapped before each star.
        int right = game.Press("right");
        RunThroughStars(game);
        game.RunUntil(() => game.Hero!.transform.position.X >= PastCoinsX, "the hero passed the coins");
        Assert.All(Enumerable.Range(0, 3), i => Assert.True(SlotFilled(game, i), $"star slot {i} is empty"));
        Assert.Equal(5, MainModel.gameInfo.levelCoin);
        game.Run(60);
        Assert.Equal("25", game.HudText("level-coin/level-coin-text")!.text);

        // Over the spike strip: one hit lowers the bar; the older strip takes one of the three health points;
        // the heart past them is taken.
        Assert.Equal(3, MainModel.gameInfo.health);
        game.RunUntil(() => game.Hero!.transform.position.X >= HitX + 2f, "the hero passed the spike strip");
        game.Run(40);
        Assert.True(STGameModel.hp < STGameModel.maxHp, "the hit did not lower the hit points");
        Assert.True(game.Find<Image>("hud/live-stick-panel/hp-frame/hp-fill")!.fillAmount < 1f, "the bar did not go down");
        game.RunUntil(() => game.Hero!.transform.position.X >= PastHeartX, "the hero passed the heart");
        Assert.Equal(2, MainModel.gameInfo.health);
        Assert.Equal(4, MainModel.totalHeart);

        // The goal: the next level starts at once (an early level), on the demo level again.
        int readyBefore = game.ReadyViews.Count;
        game.RunUntil(() => game.ReadyViews.Count > readyBefore && game.Pad is { Stopped: false }, "the next level started");
        game.Lift(right, "right");
        Assert.Equal(SceneType.Game, game.ReadyViews[^1]);
        Assert.Equal(["restart_level"], game.Interstitials);
        Assert.Equal(1, SavedValues.GetInt(ConfigLoader.KeyMapLevel, 0));
        Assert.Equal(25, MainModel.totalCoin);
        Assert.Equal(3, MainModel.totalStar);

        // Deaths with hearts: each spends one and restarts the level.
        for (int hearts = MainModel.totalHeart; hearts > 0; hearts--)
        {
            game.RunUntilPlaying($"the level restarted with {hearts} hearts");
            DieInTheHitZone(game);
            int before = game.ReadyViews.Count;
            game.RunUntil(() => game.ReadyViews.Count > before, "the level restarted after a death");
            Assert.Equal(hearts - 1, MainModel.totalHeart);
        }

        // No heart left: the revive panel counts down ten seconds and fails the level to Home.
        game.RunUntilPlaying("the last level started");
        DieInTheHitZone(game);
        game.RunUntil(() => game.Popups!.OpenPopups.Contains(PopupType.ReviveStick), "the revive panel opened");
        Assert.Equal(0, MainModel.totalHeart);
        float openedAt = Time.time;
        game.RunUntil(() => game.ReadyViews[^1] == SceneType.Home, "the failed level went Home");
        Assert.InRange(Time.time - openedAt, 10f, 12f);
        Assert.False(MainModel.levelResult.isComplete);

        Assert.Equal(1, SavedValues.GetInt(ConfigLoader.KeyMapLevel, 0));
        Assert.Equal(25, MainModel.totalCoin);
        Assert.Equal(3, MainModel.totalStar);
        Assert.Equal(["restart_level", "restart_level", "restart_level", "restart_level", "restart_level"], game.Interstitials);
    }

    /// <summary>
    /// Walks into the near edge of the spike strip and stands in it, left of its near half's middle; each hit
    /// knocks the hero back out (away from the strip, so never on to the heart beyond it), and it walks back
    /// in, until the hit points run out.
    /// </summary>
    private static void DieInTheHitZone(ShippedGame game)
    {
        int finger = -1;
        game.RunUntil(() =>
        {
            if (game.Hero is null || game.Hero.IsDead) return true;
            bool walk = game.Hero.transform.position.X < HitX - 1f;
            if (walk && finger < 0) finger = game.Press("right");
            else if (!walk && finger >= 0)
            {
                game.Lift(finger, "right");
                finger = -1;
            }
            return false;
        }, "the hero died in the hazard");
        if (finger >= 0) game.Lift(finger, "right");
    }

    [Fact]
    public void Past_the_third_level_escape_pauses_and_resumes_restart_reopens_and_home_leaves_without_a_result()
    {
        using var game = new ShippedGame().Launch("demo_play", store => store.SetInt(ConfigLoader.KeyMapLevel, 4));
        game.RunUntilPlaying();
        Assert.True(GameObject.Find("hud/pause") is { activeSelf: true }, "no pause button past the third level");

        game.PressKey(KeyCode.Escape);
        game.Run(20);
        Assert.Contains(PopupType.Pause, game.Popups!.OpenPopups);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(MainModel.paused);
        game.PressKey(KeyCode.Escape);
        game.RunUntil(() => game.Popups!.OpenPopups.Count == 0 && Time.timeScale == 1f, "the pause panel closed");
        Assert.False(MainModel.paused);

        int before = game.ReadyViews.Count;
        game.PressKey(KeyCode.Escape);
        game.Run(20);
        game.TapOn(GameObject.Find("UI/popups/PopupPause(Clone)/panel/restart")!);
        game.RunUntil(() => game.ReadyViews.Count > before, "Restart reopened the level");
        Assert.Equal(SceneType.Game, game.ReadyViews[^1]);
        Assert.Equal(1f, Time.timeScale);

        game.RunUntilPlaying("the restarted level became playable");
        game.PressKey(KeyCode.Escape);
        game.Run(20);
        game.TapOn(GameObject.Find("UI/popups/PopupPause(Clone)/panel/home")!);
        game.RunUntil(() => game.ReadyViews[^1] == SceneType.Home, "Home left the level");
        Assert.False(MainModel.hasLevelResult);
        Assert.Equal(4, SavedValues.GetInt(ConfigLoader.KeyMapLevel, 0));
    }

    [Fact]
    public void A_configured_level_on_the_command_line_starts_the_game_in_that_level()
    {
        using var game = new ShippedGame().Launch("w2_05");
        game.RunUntilPlaying();
        Assert.Equal((1, 4, PlayMode.Normal), (MainModel.gameInfo.world, MainModel.gameInfo.level, MainModel.gameInfo.playMode));
        Assert.Equal("w2_05", game.Levels!.m_levelName);
        Assert.Null(LevelManager.s_replacementLevel);
        Assert.Equal(0, SavedValues.GetInt(ConfigLoader.KeyMapLevel, 0));
    }
}
