/*
 * Drives whole levels of the shipped game to check what the HUD shows and how a level is left.
 * Play seeds the saved values, launches and waits until the level is playable; a test then raises
 * controller events and waits for a visible result such as a new entry in ReadyViews, the music
 * clip or the height of the boss bar. RemoteConfig and MainModel are static, so a test changes
 * them after the launch and before the step that reads them. Boss tests either use the boss placed
 * in the level or remove it and make their own.
 */
using System.Globalization;
using Bladebound.Engine;

namespace Bladebound.Game.Tests.Play;

/// <summary>
/// The HUD's side of the level flow in the shipped Game view: the first-run hearts, the pause and chest
/// thresholds around cut-scenes, the single exit with the interstitial each reason calls for, the boss bar
/// and its music, and the guards against a missing boss, a boss index past the list and a maximum of 0.
/// </summary>
public class HudFlowTests
{
    /// <summary>
    /// The seed goes to Launch, so its values are in the store before the HUD reads them. The
    /// caller disposes the game.
    /// </summary>
    private static ShippedGame Play(string level = "demo_play", Action<IPreferenceStore>? seed = null)
    {
        var game = new ShippedGame().Launch(level, seed);
        game.RunUntilPlaying();
        return game;
    }

    /// <summary>A boss level whose placed boss is taken away once it has loaded, so that no boss is left in it.</summary>
    private static ShippedGame PlayWithoutItsBoss()
    {
        var game = Play("w1_BossScarecrow");
        foreach (var boss in EngineObject.FindObjectsOfType<STObjectBoss>()) EngineObject.Destroy(boss.gameObject);
        // One frame lets the destruction take effect before a test looks for bosses.
        game.Run(1);
        return game;
    }

    /// <summary>
    /// Null when there is no sound manager, no music source or no clip, so a comparison by name
    /// fails with a plain message instead of an exception.
    /// </summary>
    private static string? MusicPlaying() => SoundManager.s_api?.m_music?.clip?.name;

    // ---- first-run hearts -------------------------------------------------------------------------

    [Fact]
    public void The_first_run_hands_out_the_remote_default_hearts_once_also_after_they_ran_out()
    {
        using var game = Play(seed: s => s.SetInt("NUM_DEFAULT_HEART", 7));
        Assert.Equal(7, MainModel.totalHeart);
        Assert.Equal(1, SavedValues.GetInt(GamePlayScene.KeyRemoteDefaultHeart, 0));
        Assert.Equal(7, SavedValues.GetInt(MainModel.KeyHeart, 0));

        // Spends all 7 hearts, so the relaunch starts from 0. The hand-out depends on the saved
        // flag and not on an empty total, otherwise the hero would get 7 again.
        MainModel.UpdateHeart(-7);
        game.Launch("demo_play");
        game.RunUntilPlaying("the relaunch reached the level");
        Assert.Equal(0, MainModel.totalHeart);
    }

    [Fact]
    public void A_first_run_flag_of_the_wrong_kind_reads_0_with_a_warning_naming_it()
    {
        // Opened before the launch because the warning comes while the level starts.
        using var log = new LogCapture();
        // The flag holds text where a number is expected. Read as 0 it counts as not yet handed
        // out, so the 5 default hearts still arrive.
        using var game = Play(seed: s => { s.SetString(GamePlayScene.KeyRemoteDefaultHeart, "yes"); s.SetInt("NUM_DEFAULT_HEART", 5); });
        Assert.Contains(log.Warnings, w => w.Message.Contains(GamePlayScene.KeyRemoteDefaultHeart, StringComparison.Ordinal));
        Assert.Equal(5, MainModel.totalHeart);
    }

    [Fact]
    public void No_first_run_hearts_once_a_level_was_passed()
    {
        using var game = Play(seed: s => { s.SetInt(ConfigLoader.KeyMapLevel, 1); s.SetInt(MainModel.KeyHeart, 1); s.SetInt("NUM_DEFAULT_HEART", 7); });
        Assert.Equal(1, MainModel.totalHeart);
        // The flag stays at 0, so the hand-out was skipped as a whole and did not merely add
        // nothing to the saved heart.
        Assert.Equal(0, SavedValues.GetInt(GamePlayScene.KeyRemoteDefaultHeart, 0));
    }

    // ---- thresholds -------------------------------------------------------------------------------

    [Theory]
    [InlineData(2, true, false, false)]
    [InlineData(3, true, true, true)]
    [InlineData(3, false, true, false)]
    public void Pause_and_idle_chest_need_the_threshold_level_before_and_after_a_cut_scene(int progress, bool chestRemote, bool pauseShown, bool chestShown)
    {
        using var game = new ShippedGame().Launch("demo_play", s =>
        {
            s.SetInt(ConfigLoader.KeyMapLevel, progress);
            s.SetInt("SHOW_IDLE_CHEST_INGAME", chestRemote ? 1 : 0);
        });
        game.RunUntilPlaying();
        var pause = game.Hud!.m_buttonPause!;
        Assert.Equal(pauseShown, pause.activeSelf);
        Assert.Equal(chestShown, EngineObject.FindObjectOfType<GamePlayScene>()!.m_buttonIdleChest!.activeSelf);

        // The cut-scene hides the pause button and the stick panel whatever the progress is.
        CutSceneController.DoCutSceneTransition(true, 1f, false);
        Assert.False(pause.activeSelf);
        Assert.False(game.Hud.m_liveStickPanel!.activeSelf);
        GameController.ActivateUI(true);
        // Bringing the interface back has to apply the threshold again; simply switching
        // everything on would show the pause button at progress 2.
        Assert.Equal(pauseShown, pause.activeSelf);
        Assert.True(game.Hud.m_liveStickPanel.activeSelf);
        Assert.False(game.Hud.m_liveNormalPanel!.activeSelf);
    }

    [Fact]
    public void Escape_opens_no_pause_while_the_curtain_still_covers_the_pause_button()
    {
        // Progress 4 is past the threshold for the pause button, so the curtain is the only thing
        // left to hold Escape back.
        using var game = new ShippedGame().Launch("demo_play", s => s.SetInt(ConfigLoader.KeyMapLevel, 4));
        // Playable before the curtain has opened: a click could not reach the pause button, so Escape does nothing.
        game.RunUntil(() => game.Pad is { Stopped: false } && game.Hud is { ViewReady: false }, "the level was playable under the closed curtain");
        game.PressKey(KeyCode.Escape);
        Assert.Empty(game.Popups!.OpenPopups);
        // An untouched time scale shows that the game was not frozen behind the curtain without a
        // popup.
        Assert.Equal(1f, Time.timeScale);
        game.RunUntilPlaying();
        game.PressKey(KeyCode.Escape);
        Assert.Contains(PopupType.Pause, game.Popups.OpenPopups);
    }

    /// <summary>
    /// Both halves matter: if the interface camera also drew the Default layer, the level would be
    /// drawn a second time.
    /// </summary>
    [Fact]
    public void Only_the_main_camera_draws_the_level_the_interface_camera_draws_interface_layers()
    {
        using var game = Play();
        var ui = GameObject.Find("UICamera")!.GetComponent<Camera>()!;
        Assert.False(ui.DrawsLayer(LayerMask.NameToLayer("Default")));
        Assert.True(Camera.main!.DrawsLayer(LayerMask.NameToLayer("Default")));
    }

    // ---- leaving ----------------------------------------------------------------------------------

    public static TheoryData<QuitGameReason, string, string?, SceneType> Exits => new()
    {
        // reason, situation, interstitial asked for, next view
        { QuitGameReason.Back, "", "back_home", SceneType.Home },
        { QuitGameReason.Fail, "interstitials on the next level", null, SceneType.Home },
        { QuitGameReason.Fail, "", "fail_level", SceneType.Home },
        { QuitGameReason.Win, "", "win_level", SceneType.Home },
        { QuitGameReason.Win, "interstitials on the next level", null, SceneType.Home },
        { QuitGameReason.Win, "a kept skin", null, SceneType.Home },
        { QuitGameReason.Win, "a kept weapon", null, SceneType.Home },
        { QuitGameReason.Win, "a daily reward due", null, SceneType.Home },
        { QuitGameReason.Restart, "interstitials on the next level", "restart_level", SceneType.Game },
        { QuitGameReason.Skip, "", null, SceneType.Game },
    };

    [Theory, MemberData(nameof(Exits))]
    public void Every_way_out_closes_the_curtain_asks_for_its_interstitial_and_opens_the_next_view(QuitGameReason reason, string situation, string? location, SceneType next)
    {
        // The daily reward is taken today unless the case says it is due.
        using var game = Play(seed: s =>
        {
            // Without this date the reward would count as due in every row, and the plain Win row
            // would lose its interstitial.
            if (situation != "a daily reward due")
                s.SetString(PopupDailyReward.KeyTime, DateTime.Now.ToString(PopupDailyReward.DateFormat, CultureInfo.InvariantCulture));
        });
        // Set after the launch and before Quit, which is the step whose choice depends on it.
        RemoteConfig.showIntersNextLevel = situation == "interstitials on the next level";
        if (situation == "a kept skin") MainModel.levelResult.skin = "3";
        if (situation == "a kept weapon") MainModel.levelResult.weapon = "w2";
        // Views are counted from here, because the launch has already added its own.
        int views = game.ReadyViews.Count;
        bool stopped = false;
        Action<bool> onStop = _ => stopped = true;
        GameController.stopPlayerEvent += onStop;
        try
        {
            GameController.Quit(reason, false);
            // The hero stops within the Quit call itself, while the interstitial comes later in
            // the scene-out; that is why the list must still be empty on the next line.
            Assert.True(stopped, "the scene-out did not stop the hero");
            Assert.Empty(game.Interstitials);
            game.RunUntil(() => game.ReadyViews.Count > views, $"{reason} opened the next view");
        }
        finally { GameController.stopPlayerEvent -= onStop; }
        Assert.Equal(next, game.ReadyViews[^1]);
        // A null location means that no interstitial at all may be asked for, not just a different
        // one.
        Assert.Equal(location is null ? [] : [location], game.Interstitials);
    }

    [Fact]
    public void A_second_quit_is_ignored_unless_forced()
    {
        using var game = Play();
        RemoteConfig.showIntersNextLevel = false;
        int views = game.ReadyViews.Count;
        GameController.Quit(QuitGameReason.Fail, false);
        GameController.Quit(QuitGameReason.Win, false);
        game.RunUntil(() => game.ReadyViews.Count > views, "the first quit left the level");
        // Extra frames after the first exit give a wrongly queued second one time to show itself.
        game.Run(60);
        Assert.Equal(["fail_level"], game.Interstitials);
        Assert.Equal(views + 1, game.ReadyViews.Count);
    }

    [Fact]
    public void A_forced_quit_after_a_first_one_runs_a_second_scene_out()
    {
        using var game = Play();
        RemoteConfig.showIntersNextLevel = false;
        var hud = game.Hud!;
        GameController.Quit(QuitGameReason.Fail, false);
        // The true forces this quit past the guard that drops a second one.
        GameController.Quit(QuitGameReason.Back, true);
        Assert.True(hud.IsLeaving);
        // Waits for both conditions, since the first scene-out alone already leads to Home.
        game.RunUntil(() => game.ReadyViews[^1] == SceneType.Home && game.Interstitials.Count == 2, "both scene-outs ran");
        Assert.Equal(["fail_level", "back_home"], game.Interstitials);
    }

    // ---- bosses -----------------------------------------------------------------------------------

    private static float BarY(GamePlayScene hud) => ((RectTransform)hud.m_bossPoint!.transform.parent!).anchoredPosition.Y;

    /// <summary>
    /// Makes a boss with chosen health and hands it to the level root, so it belongs to the level
    /// like a placed one.
    /// </summary>
    private static STObjectBoss Boss(float max, float current)
    {
        var go = new GameObject("boss");
        LevelRoot.Adopt(go, "a test boss");
        var b = go.AddComponent<STObjectBoss>();
        b.maxHP = max;
        b.m_currentHP = current;
        return b;
    }

    [Fact]
    public void The_boss_bar_sums_every_boss_and_at_zero_plays_the_jingle_then_the_level_music_after_4_5_seconds()
    {
        // A boss level whose bosses are made after the level loaded: the bar looks them up when it first moves.
        using var game = PlayWithoutItsBoss();
        var hud = game.Hud!;
        Assert.True(hud.IsBossLevel);
        // The list may still hold destroyed bosses, so each entry is tested for being alive
        // instead of expecting an empty list.
        Assert.DoesNotContain(hud.Bosses, b => (bool)b);
        Assert.NotNull(hud.m_bossTarget!.sprite);
        var normal = MusicPlaying();
        Assert.Equal("music-world-1", normal);

        var a = Boss(100, 30);
        var b = Boss(50, 0);
        GameController.BossAppear();
        Assert.Equal("music-boss-fight", MusicPlaying());
        game.Run(40);
        Assert.Equal(0f, BarY(hud), 2);

        // The bar ignores these numbers as a ratio, since 1 of 1 would be full, and sums the
        // bosses: (30 + 0) / (100 + 50) = 0.2. The beaten boss still counts towards the maximum.
        GameController.UpdateBossHp(1, 1);
        Assert.Equal(2, hud.Bosses.Count);
        // Real time: the bar moves while the game clock stands still.
        Time.timeScale = 0f;
        game.Run(40);
        // The clock has to run again before the wait below, which measures the jingle in game
        // time.
        Time.timeScale = 1f;
        Assert.Equal(0.2f, hud.m_bossPoint!.value, 3);

        // With the first boss at 0 as well, the sum is 0, and only now may the jingle play.
        a.m_currentHP = 0;
        GameController.UpdateBossHp(100, 0);
        Assert.Equal("boss-defeated", MusicPlaying());
        float beaten = Time.time;
        game.RunUntil(() => MusicPlaying() == "music-world-1", "the level music came back");
        // The window around 4.5 seconds leaves room for the length of a frame.
        Assert.InRange(Time.time - beaten, 4.45f, 4.6f);
        Assert.Equal(GamePlayScene.BossBarHiddenY, BarY(hud), 1);
        // Only keeps the second boss's variable in use; its effect is in the sum above.
        _ = b;
    }

    [Fact]
    public void A_full_boss_bar_fills_its_slider_and_no_more()
    {
        using var game = Play("w1_BossScarecrow");
        var slider = game.Hud!.m_bossPoint!;
        slider.value = 1f;
        // Lets the fill take its new size before the corners are read.
        game.Run(2);
        var (lo, hi) = WorldBox((RectTransform)slider.transform);
        var (fillLo, fillHi) = WorldBox(slider.fillRect!);
        // A fill sized past its slider draws a red block over the frame and the portrait.
        Assert.InRange(fillLo.X, lo.X - 0.5f, lo.X + 0.5f);
        Assert.InRange(fillHi.X, hi.X - 0.5f, hi.X + 0.5f);
        Assert.InRange(fillLo.Y, lo.Y - 0.5f, lo.Y + 0.5f);
        Assert.InRange(fillHi.Y, hi.Y - 0.5f, hi.Y + 0.5f);
    }

    [Fact]
    public void The_boss_bar_slides_in_below_the_counters_stars_keys_and_pause_button_never_over_them()
    {
        using var game = Play("w1_BossScarecrow");
        var frame = (RectTransform)game.Hud!.m_bossPoint!.transform.parent!;
        GameController.BossAppear();
        game.Run(40);
        Assert.Equal(0f, BarY(game.Hud), 2);
        // The portrait is checked apart from the frame, because it can reach beyond the frame's
        // box.
        var parts = new[] { frame, (RectTransform)game.Hud.m_bossTarget!.transform };
        string[] neighbours =
        [
            "live-stick-panel/avatar", "live-stick-panel/hp-frame", "live-stick-panel/heart-display",
            "live-stick-panel/level-coin", "live-stick-panel/points", "treasure-keys", "key-icon", "pause",
        ];
        // Hidden ones count too: the keys and the pause button come and go during the fight.
        var hudRoot = (GameObject.Find("hud") ?? throw new InvalidOperationException("no hud")).transform;
        foreach (var path in neighbours)
        {
            var other = (RectTransform)(hudRoot.Find(path) ?? throw new InvalidOperationException("no hud/" + path));
            var (olo, ohi) = WorldBox(other);
            foreach (var part in parts)
            {
                var (lo, hi) = WorldBox(part);
                // Strict comparisons let boxes touch: one ending at 10 does not overlap one
                // starting at 10. Both axes have to overlap for the bar to cover a neighbour.
                bool overlaps = lo.X < ohi.X && olo.X < hi.X && lo.Y < ohi.Y && olo.Y < hi.Y;
                Assert.False(overlaps, $"the boss bar's {part.name} ({lo} to {hi}) covers {path} ({olo} to {ohi})");
            }
        }
    }

    /// <summary>
    /// Takes two opposite corners and sorts them by component, so a mirrored rectangle still gives
    /// lo below hi. It describes the rectangle exactly only when it is not rotated.
    /// </summary>
    private static (System.Numerics.Vector3 lo, System.Numerics.Vector3 hi) WorldBox(RectTransform rect)
    {
        Span<System.Numerics.Vector3> c = stackalloc System.Numerics.Vector3[4];
        rect.GetWorldCorners(c);
        return (System.Numerics.Vector3.Min(c[0], c[2]), System.Numerics.Vector3.Max(c[0], c[2]));
    }

    [Fact]
    public void With_no_boss_at_all_a_boss_health_change_moves_nothing_and_plays_no_jingle()
    {
        using var game = PlayWithoutItsBoss();
        var hud = game.Hud!;
        using var log = new LogCapture();
        // With no boss the sums would be 0 / 0, which is NaN, and a health of 0 looks like a
        // victory; the bar has to stay at 1 and the level music has to go on.
        GameController.UpdateBossHp(100, 0);
        game.Run(60);
        Assert.Equal(1f, hud.m_bossPoint!.value);
        Assert.False(float.IsNaN(hud.m_bossPoint.value));
        Assert.Equal("music-world-1", MusicPlaying());
        Assert.Contains(log.Warnings, w => w.Message.Contains("no boss", StringComparison.Ordinal));
    }

    [Fact]
    public void A_boss_index_past_the_boss_list_is_logged_and_the_level_still_becomes_playable_with_the_default_boss_music()
    {
        using var game = Play();
        using var log = new LogCapture();
        MainModel.InitGameInfo(99, 0, PlayMode.Boss);
        // Taken before the scene opens, so the wait below cannot be met by the level that is
        // already running.
        int views = game.ReadyViews.Count;
        MainController.OpenScene(SceneType.Game);
        game.RunUntil(() => game.ReadyViews.Count > views && game.Pad is { Stopped: false } && game.Hero is not null, "the boss-mode level became playable");
        Assert.Contains(log.Errors, e => e.Message.Contains("no boss level at index 99", StringComparison.Ordinal));
        // With no entry to name a track, the music falls back to the HUD's own boss clip.
        Assert.Equal(game.Hud!.m_musicBoss!.name, MusicPlaying());
    }

    [Fact]
    public void A_maximum_of_0_hit_points_shows_the_bar_empty_instead_of_dividing_by_it()
    {
        using var game = Play();
        // Takes effect when the level is opened again, since the maximum is worked out at level
        // start.
        RemoteConfig.defaultHP = 0;
        int views = game.ReadyViews.Count;
        MainController.OpenScene(SceneType.Game);
        game.RunUntil(() => game.ReadyViews.Count > views && game.Pad is { Stopped: false }, "the level restarted");
        Assert.Equal(0, STGameModel.maxHp);
        // The points are capped at the maximum, so they stay at 0 and the fill would be 0 / 0; the
        // bar has to show 0 and not NaN.
        STGameController.UpdatePlayerHp(10);
        game.Run(40);
        var fill = game.Find<Image>("hud/live-stick-panel/hp-frame/hp-fill")!.fillAmount;
        Assert.False(float.IsNaN(fill));
        Assert.Equal(0f, fill);
    }
}
