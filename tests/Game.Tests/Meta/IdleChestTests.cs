/*
 * Plays the idle chest on the level's HUD through its wait, tap, payment and change to the next
 * chest. Two times are at work: the displayed count runs on game time, which Run moves, while
 * readiness is judged by the wall clock, which Clock.Advance moves. Level launches the shared home
 * game with seeded preferences and returns the chest, and calling it again relaunches over what
 * was saved. After a tap, Claiming lasts until the chest has hidden and Paying until the reward
 * has arrived, and the next chest needs both to be over.
 */
using System.Globalization;
using Bladebound.Engine;

namespace Bladebound.Game.Tests.Meta;

/// <summary>The idle chest on the level's HUD: its wall-clock countdown, the tap, the payment, the sequence and cut-scenes.</summary>
public class IdleChestTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so tests do not share this game;
    /// launches within one test do.
    /// </summary>
    private readonly HomeGame _home = new();

    public void Dispose() => _home.Dispose();

    /// <summary>The demo level past the third level, where the HUD shows the chest.</summary>
    private IdleChestManager Level(Action<IPreferenceStore>? seed = null)
    {
        _home.Launch(s =>
        {
            HomeGame.ClaimedToday(s, HomeGame.Start);
            s.SetInt(ConfigLoader.KeyMapLevel, 4);
            seed?.Invoke(s);
        }, level: "demo_home");
        _home.Game.RunUntilPlaying();
        return Chest!;
    }

    /// <summary>
    /// Looked up on each use, because a relaunch makes a new chest and an older reference would
    /// point to the previous one.
    /// </summary>
    private static IdleChestManager? Chest => EngineObject.FindObjectOfType<IdleChestManager>();
    private static string Timer => GameObject.Find("hud/idle-chest/timer")?.GetComponent<Text>()?.text ?? "(hidden)";
    private IPreferenceStore Prefs => _home.Host.Context.Prefs;
    private double Now => SavedCountdown.Now;

    /// <summary>
    /// Writes the start as seconds since the epoch, in the invariant culture so that the text does
    /// not depend on the machine. A negative secondsAgo puts the start in the future.
    /// </summary>
    private static void Started(IPreferenceStore s, double secondsAgo, int index = 0)
    {
        s.SetInt(DataKey.IDLE_CHEST_INDEX, index);
        s.SetString(DataKey.CHEST_START_TIME, ((HomeGame.Start - SavedCountdown.Epoch).TotalSeconds - secondsAgo).ToString("R", CultureInfo.InvariantCulture));
    }

    private void Tap() => _home.Game.TapOn(GameObject.Find("hud/idle-chest")!);

    [Fact]
    public void The_first_chest_counts_a_minute_shows_ready_opens_on_a_tap_pays_and_gives_way_to_the_next()
    {
        var chest = Level();
        Assert.Equal("01:00", Timer);
        // With no saved start, the launch itself begins the wait and stores both its start and its
        // length in seconds.
        Assert.Equal(SavedCountdown.Write(Now), Prefs.GetString(DataKey.CHEST_START_TIME, ""));
        Assert.Equal("60", Prefs.GetString(DataKey.CHEST_COUNTDOWN_TIME, ""));
        var rect = (RectTransform)chest.transform;
        Assert.Equal((IdleChestManager.RightAnchor, IdleChestManager.RightPosition), (rect.anchorMin, rect.anchoredPosition));
        _home.Run(1.05f);
        Assert.Equal("00:59", Timer);

        // The displayed count runs on game time; the tap is judged by the clock.
        _home.Run(10f);
        Tap();
        Assert.False(chest.Claiming);
        // 1.05 + 10 + 50 s of game time is past the minute, so the text reads ready. The wall
        // clock has not moved, so there is still no reward to claim.
        _home.Run(50f);
        Assert.Equal(IdleChestManager.ReadyText, Timer);
        Assert.False(chest.HasChestReward);
        _home.Clock.Advance(TimeSpan.FromSeconds(61));
        Assert.True(chest.HasChestReward);
        int coins = MainModel.totalCoin;
        Tap();
        Assert.True(chest.Claiming);
        Assert.Contains("IMPRESSION_IDLE_CHEST_INGAME", _home.Tracked);
        _home.Game.RunUntil(() => !chest.Claiming, "the chest paid and hid");
        Assert.Equal(coins + 50, MainModel.totalCoin);
        Assert.Equal(1, SavedValues.GetInt(DataKey.IDLE_CHEST_INDEX, -1));
        // The index moved from 0 to 1, and the second chest waits three minutes. Its art counts
        // from 1, hence "chest-2-body" for index 1.
        Assert.Equal("03:00", Timer);
        var body = chest.m_chestSkeleton!.Skeleton!.FindSlot("body")!.Attachment as RegionAttachment;
        Assert.Equal("art/home/chest-2-body", body!.SpriteName);
    }

    [Fact]
    public void After_the_last_chest_the_sequence_starts_again_and_a_saved_index_outside_it_restarts_at_zero()
    {
        // Index 2 is the last of the three chests and waits five minutes, so a start 400 s ago
        // leaves it ready at launch.
        var chest = Level(s => Started(s, 400, index: 2));
        Assert.Equal(IdleChestManager.ReadyText, Timer);
        Tap();
        _home.Game.RunUntil(() => !chest.Claiming, "the last chest paid");
        Assert.Equal(0, SavedValues.GetInt(DataKey.IDLE_CHEST_INDEX, -1));

        // Opened before the launch, since the warning about the saved index is logged while the
        // level loads.
        using var log = new LogCapture();
        chest = Level(s => s.SetInt(DataKey.IDLE_CHEST_INDEX, 7));
        Assert.Equal(0, chest.CurrentChestIndex);
        Assert.Contains(log.Warnings, w => w.Message.Contains(DataKey.IDLE_CHEST_INDEX, StringComparison.Ordinal));
    }

    [Fact]
    public void Twenty_five_coins_show_ten_and_pay_all()
    {
        var chest = Level(s => Started(s, 120));
        // Changed after loading and before the tap, so the payment works with 25. Only ten coins
        // are drawn, but the label and the total use the full amount.
        chest.m_chestReward[0].value = 25;
        int coins = MainModel.totalCoin;
        Tap();
        _home.Game.RunUntil(() => chest.Paying, "the chest opened");
        _home.Run(0.6f);
        // The container holds one child besides the flying coins, which is taken off the count.
        Assert.Equal(10, GameObject.Find("hud/idle-chest-coins")!.transform.childCount - 1);
        Assert.Equal("+25", GameObject.Find("hud/idle-chest/display/text")!.GetComponent<Text>()!.text);
        _home.Game.RunUntil(() => !chest.Paying, "the coins were paid");
        Assert.Equal(coins + 25, MainModel.totalCoin);
    }

    [Fact]
    public void A_heart_chest_flies_a_heart_to_the_avatar_and_announces_the_new_total_with_no_position()
    {
        var chest = Level(s => Started(s, 1000, index: 1));
        var heard = new List<(int, Vector3?)>();
        Action<int, Vector3?> onHeart = (total, at) => heard.Add((total, at));
        GameController.updateHeartEvent += onHeart;
        try
        {
            int hearts = MainModel.totalHeart;
            Tap();
            _home.Game.RunUntil(() => chest.Paying, "the chest opened");
            Assert.True(GameObject.Find("hud/idle-chest/item-heart") is not null);
            _home.Game.RunUntil(() => !chest.Paying, "the heart arrived");
            Assert.Equal(hearts + 1, MainModel.totalHeart);
            // Exactly one announcement, made with the new total; a repeated event or a position
            // passed along would fail here.
            Assert.Equal([(hearts + 1, (Vector3?)null)], heard);
            Assert.Equal((hearts + 1).ToString(CultureInfo.InvariantCulture), _home.Game.HudText("heart-display/lb-heart-value")!.text);
        }
        finally { GameController.updateHeartEvent -= onHeart; }
    }

    [Fact]
    public void A_cut_scene_that_begins_while_the_chest_hides_puts_it_away_until_the_HUD_comes_back()
    {
        var chest = Level(s => Started(s, 120));
        Tap();
        _home.Game.RunUntil(() => chest.Paying, "the chest opened");
        // Begins while the reward is still being paid. Once the hide clip ends the chest stays
        // inactive, and ActivateUI brings it back already counting the next wait of three minutes.
        CutSceneController.DoCutSceneTransition(true, 1f, false);
        _home.Game.RunUntil(() => !chest.Claiming, "the hide clip ended");
        Assert.False(chest.gameObject.activeSelf);
        GameController.ActivateUI(true);
        Assert.True(chest.gameObject.activeSelf);
        _home.Run(0.1f);
        Assert.Equal("03:00", Timer);
    }

    [Fact]
    public void A_payment_slower_than_the_hide_clip_holds_the_next_chest_back_until_it_is_done()
    {
        var chest = Level(s => Started(s, 1000, index: 1));
        Tap();
        _home.Game.RunUntil(() => chest.Paying, "the heart set off");
        // The hide clip's end comes first, as on a very slow frame.
        chest.HideChestComplete();
        Assert.False(chest.Claiming);
        Assert.True(chest.Paying);
        // The index moves on only when the payment is done. Until then the chest stays at 1 with
        // no timer shown, then goes to 2 with its five minutes.
        Assert.Equal(1, chest.CurrentChestIndex);
        Assert.Equal("(hidden)", Timer);
        _home.Game.RunUntil(() => !chest.Paying, "the heart was paid");
        Assert.Equal(2, chest.CurrentChestIndex);
        Assert.Equal("05:00", Timer);
    }

    [Fact]
    public void On_the_left_when_the_remote_flag_says_so()
    {
        var chest = Level(s => s.SetInt("SHOW_X4_EXTEND_RIGHT", 1));
        var rect = (RectTransform)chest.transform;
        Assert.False(chest.OnRightSide);
        Assert.Equal((IdleChestManager.LeftAnchor, IdleChestManager.LeftPosition), (rect.anchorMax, rect.anchoredPosition));
    }

    // ---- the two saved times over relaunches -----------------------------------------------------

    [Fact]
    public void Closed_mid_countdown_the_wait_goes_on_from_the_saved_start_and_past_its_end_the_chest_is_ready_at_once()
    {
        Level();
        _home.Clock.Advance(TimeSpan.FromSeconds(35));
        // The relaunch keeps the saved start: 60 - 35 leaves 25 s.
        Level();
        Assert.Equal("00:25", Timer);
        _home.Clock.Advance(TimeSpan.FromSeconds(600));
        var chest = Level();
        Assert.Equal(IdleChestManager.ReadyText, Timer);
        Assert.True(chest.HasChestReward);
        Assert.True(chest.m_button!.interactable);
    }

    [Fact]
    public void With_the_game_stopped_the_count_stands_still_but_a_tap_past_the_clock_opens_the_chest()
    {
        var chest = Level();
        _home.Run(2f);
        // Stops game time, so the display stays at 00:58 after another 3 s of running. The tap
        // still works because it compares the saved start with the wall clock, now 70 s on.
        Time.timeScale = 0f;
        _home.Run(3f);
        Assert.Equal("00:58", Timer);
        _home.Clock.Advance(TimeSpan.FromSeconds(70));
        Tap();
        Assert.True(chest.Claiming);
    }

    [Fact]
    public void A_clock_set_back_lengthens_the_wait_and_unusable_saved_times_start_the_chest_again_from_now()
    {
        // Started "an hour from now": an hour more to wait, whose minutes and seconds read 01:00 after the hour.
        Level(s => Started(s, -3600));
        Assert.Equal("01:00", Timer);
        Assert.False(Chest!.HasChestReward);
        // One hour brings the clock just up to the saved start, so the chest's own minute is still
        // to come.
        _home.Clock.Advance(TimeSpan.FromSeconds(3600));
        Assert.False(Chest!.HasChestReward);
        using var log = new LogCapture();
        Level(s =>
        {
            // "NaN" parses as a double and has to be rejected as a value, while "abc" does not
            // parse at all; both lead to a warning and a fresh 60 s wait.
            s.SetString(DataKey.CHEST_START_TIME, "NaN");
            s.SetString(DataKey.CHEST_COUNTDOWN_TIME, "abc");
            s.SetInt(MainModel.KeyCoin, 1234);
        });
        Assert.Equal("01:00", Timer);
        Assert.Contains(log.Warnings, w => w.Message.Contains(DataKey.CHEST_START_TIME, StringComparison.Ordinal));
        Assert.Contains(log.Warnings, w => w.Message.Contains(DataKey.CHEST_COUNTDOWN_TIME, StringComparison.Ordinal));
        Assert.Equal("60", Prefs.GetString(DataKey.CHEST_COUNTDOWN_TIME, ""));
        // The unusable chest times leave the other saved values alone.
        Assert.Equal(1234, MainModel.totalCoin);
    }
}
