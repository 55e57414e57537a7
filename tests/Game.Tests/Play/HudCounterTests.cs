/*
 * Runs the shipped game and watches how the HUD's numbers, stars, pips and bar follow events from
 * GameController and STGameController. Each test launches its own game through Play, raises an
 * event, advances by frames or by game time, and reads the HUD in between as well as at the end,
 * because the effects take time and their order matters. The caller of Play owns the game and
 * disposes it.
 */
using Bladebound.Engine;

namespace Bladebound.Game.Tests.Play;

/// <summary>The HUD's counters and fly-in effects in the shipped Game view, driven through the level bus.</summary>
public class HudCounterTests
{
    private static ShippedGame Play()
    {
        var game = new ShippedGame().Launch("demo_play");
        game.RunUntilPlaying();
        return game;
    }

    private static Text CoinText(ShippedGame g) => g.HudText("level-coin/level-coin-text")!;
    private static Text HeartText(ShippedGame g) => g.HudText("heart-display/lb-heart-value")!;

    /// <summary>
    /// Waits on the game clock, not on a number of frames. The tolerance of 1e-4 absorbs float
    /// rounding in the summed time, and the frame limit ends a wait whose clock stands still: 3
    /// seconds allow 3 × 80 + 10 = 250 frames.
    /// </summary>
    private static void RunGameSeconds(ShippedGame game, float seconds)
    {
        float until = Time.time + seconds;
        game.RunUntil(() => Time.time >= until - 1e-4f, $"{seconds} s of game time", maxFrames: (int)(seconds * 80) + 10);
    }

    [Fact]
    public void A_second_coin_update_counts_on_from_the_number_shown_and_the_first_count_stops()
    {
        using var game = Play();
        var shown = new List<int>();
        GameController.UpdateCoin(4);
        for (int i = 0; i < 12; i++) { game.Run(1); shown.Add(game.Hud!.CoinDisplay); }
        int midway = game.Hud!.CoinDisplay;
        // A coin is worth 5 on the display, so the first count runs to 20; 1 to 19 proves that it
        // is still under way when the second update arrives.
        Assert.InRange(midway, 1, 19);
        GameController.UpdateCoin(2);
        for (int i = 0; i < 40; i++) { game.Run(1); shown.Add(game.Hud.CoinDisplay); }
        // 4 coins and 2 coins make 20 + 10 = 30, so the interrupted count loses nothing.
        Assert.Equal(30, game.Hud.CoinDisplay);
        Assert.Equal("30", CoinText(game).text);
        // One count at a time, always upwards: the first never pulls the number back.
        for (int i = 1; i < shown.Count; i++) Assert.True(shown[i] >= shown[i - 1], $"the count went back at step {i}: {string.Join(",", shown)}");
    }

    /// <summary>
    /// Searches every loaded scene and includes inactive objects, so a coin that is hidden but not
    /// destroyed still counts.
    /// </summary>
    private static int RainCoins() => SceneManager.GetLoadedScenes().SelectMany(s => s.GetRootGameObjects())
        .SelectMany(r => r.GetComponentsInChildren<Transform>(true)).Count(t => t.name == "item-coin(Clone)");

    [Fact]
    public void A_coin_reward_of_25_rains_10_coins_leaves_the_text_alone_and_a_finished_rain_lets_the_next_one_rain()
    {
        using var game = Play();
        GameController.GetCoinAdsIngame(25, new Vector3(8, 2, 0));
        Assert.True(game.Hud!.RainStarted);
        int most = 0;
        // The peak is taken frame by frame, since a single look at the end could miss coins that
        // have already gone.
        for (int i = 0; i < 60; i++) { game.Run(1); most = Math.Max(most, RainCoins()); }
        Assert.Equal(GamePlayScene.MaxRainCoins, most);
        Assert.Equal("0", CoinText(game).text);

        // A second reward while it rains shows nothing more.
        GameController.GetCoinAdsIngame(5, new Vector3(8, 2, 0));
        game.Run(2);
        Assert.True(RainCoins() <= GamePlayScene.MaxRainCoins);

        game.RunUntil(() => !game.Hud.RainStarted && RainCoins() == 0, "the rain finished");
        GameController.GetCoinAdsIngame(3, new Vector3(8, 2, 0));
        game.Run(30);
        // A reward below the cap rains one coin for each unit.
        Assert.Equal(3, RainCoins());
    }

    [Fact]
    public void A_heart_pickup_changes_the_heart_text_only_when_its_heart_has_arrived()
    {
        using var game = Play();
        Assert.Equal("3", HeartText(game).text);
        GameController.UpdateHeart(1, game.Hero!.transform.position);
        // The flight is bracketed: nothing may change by 1.3 seconds, and the text must have
        // changed by 1.5.
        RunGameSeconds(game, 1.3f);
        Assert.Equal("3", HeartText(game).text);
        RunGameSeconds(game, 0.2f);
        Assert.Equal("4", HeartText(game).text);
        // Passes both when the flying heart does not exist and when it exists but is inactive.
        Assert.False(game.Find<Transform>("hud/live-stick-panel/item-heart") is { } h && h.gameObject.activeSelf);
    }

    [Fact]
    public void A_heart_change_without_a_position_shows_at_once()
    {
        using var game = Play();
        GameController.UpdateHeart(2);
        Assert.Equal("5", HeartText(game).text);
    }

    /// <summary>
    /// The slot is stars - 1 - remaining. With 3 stars and 1 collected, 2 remain and 3 - 1 - 2
    /// gives slot 0; with 5 stars and 4 collected, 1 remains and 5 - 1 - 1 gives 3, past the last
    /// slot, so none fills.
    /// </summary>
    public static TheoryData<int, int, int?> StarSlots => new()
    {
        // stars in the level, stars collected, slot filled (null: none)
        { 3, 1, 0 },
        { 3, 3, 2 },
        { 5, 1, 0 },
        { 5, 4, null },
    };

    [Theory, MemberData(nameof(StarSlots))]
    public void A_collected_star_fills_slot_stars_minus_1_minus_remaining_and_only_three_slots_exist(int stars, int collected, int? slot)
    {
        using var game = Play();
        // The loop starts at 3 because the demo level already holds three stars; only the 5-star
        // cases add more.
        for (int i = 3; i < stars; i++)
        {
            var extra = new GameObject("extra-star") { tag = GameController.StarTag };
            LevelRoot.Adopt(extra, "a test star");
        }
        // Raised again so that the HUD counts the added stars; MaxPoint below confirms it.
        GameController.LevelReady();
        Assert.Equal(stars, game.Hud!.MaxPoint);
        var full = GameSprites.Find("art/ui/star-slot-full");
        var slots = game.Hud.m_pointObject!.Find("points")!;
        // Set one short, so that the single UpdatePoint call reaches the collected number. Earlier
        // stars raise no event here, which is why 3 of 3 fills slot 2 alone.
        MainModel.levelResult.point = collected - 1;
        GameController.UpdatePoint(1);
        var filled = Enumerable.Range(0, 3).Where(i => slots.GetChild(i).GetComponent<Image>()!.sprite == full).ToList();
        Assert.Equal(slot is { } s ? [s] : [], filled);
    }

    [Fact]
    public void A_star_flying_from_the_level_fills_its_slot_when_it_arrives()
    {
        using var game = Play();
        var full = GameSprites.Find("art/ui/star-slot-full");
        var slot0 = game.Hud!.m_pointObject!.Find("points")!.GetChild(0).GetComponent<Image>()!;
        GameController.UpdatePoint(1, new Vector3(10, 2.6f, 0), 1);
        game.Run(10);
        Assert.NotSame(full, slot0.sprite);
        RunGameSeconds(game, 0.8f);
        Assert.Same(full, slot0.sprite);
    }

    /// <summary>
    /// The hero starts with 3 health: -1 leaves two normal pips, and -5 greys them all although it
    /// goes past zero.
    /// </summary>
    [Theory]
    [InlineData(-1, 2)]
    [InlineData(-5, 0)]
    public void Health_pips_above_the_health_turn_grey(int change, int normal)
    {
        using var game = Play();
        GameController.UpdateHealth(change);
        var pips = game.Hud!.m_progresHp!;
        for (int i = 0; i < pips.childCount; i++)
            Assert.Equal(i < normal ? null : UIMaterial.Gray, pips.GetChild(i).GetComponent<Image>()!.material);
    }

    [Fact]
    public void A_hit_point_change_while_the_bar_fills_restarts_the_fill_from_where_the_bar_is()
    {
        using var game = Play();
        var bar = game.Find<Image>("hud/live-stick-panel/hp-frame/hp-fill")!;
        game.Run(40);
        Assert.Equal(1f, bar.fillAmount, 3);
        STGameController.UpdatePlayerHp(-105);
        RunGameSeconds(game, 0.25f);
        float midway = bar.fillAmount;
        // Rules out a bar that is still full or has already settled at half, so the second change
        // really lands during the fill.
        Assert.InRange(midway, 0.51f, 0.99f);
        STGameController.UpdatePlayerHp(-105);
        game.Run(1);
        // After a single frame the bar may have dropped by less than 0.1 and must not have risen,
        // so a restart from full or a jump to the end fails.
        Assert.True(bar.fillAmount <= midway + 1e-4f && bar.fillAmount > midway - 0.1f, $"the second fill did not start at {midway}: {bar.fillAmount}");
        RunGameSeconds(game, 0.6f);
        Assert.Equal(0f, bar.fillAmount, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_revive_heart_brings_the_hero_back_once_also_while_a_pickup_flies_the_same_heart(bool pickupMeanwhile)
    {
        using var game = Play();
        int revivals = 0;
        Action<Vector2?> onRevive = _ => revivals++;
        // This event is static and outlives the game, so the finally block removes the handler
        // even when an assertion throws.
        GameController.loadSavePointEvent += onRevive;
        try
        {
            GameController.SavePoint(new Vector2(6, 0.1f));
            GameController.BuffHeart();
            RunGameSeconds(game, 1.2f);
            if (pickupMeanwhile) GameController.UpdateHeart(1, new Vector3(10, 1, 0));
            RunGameSeconds(game, 0.5f);
            // Now 1.7 seconds in, with no revival yet; the next check at 2.4 seconds expects one,
            // and the last at 5.4 seconds looks for a repeat.
            Assert.Equal(0, revivals);
            RunGameSeconds(game, 0.7f);
            Assert.Equal(1, revivals);
            RunGameSeconds(game, 3f);
            Assert.Equal(1, revivals);
        }
        finally { GameController.loadSavePointEvent -= onRevive; }
        Assert.Equal(6f, game.Hero!.transform.position.X, 1);
    }
}
