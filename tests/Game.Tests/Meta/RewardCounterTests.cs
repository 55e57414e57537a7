/*
 * Checks how coin and heart grants reach the home view, by running the real home in simulated
 * time. The pure share arithmetic is tested first; the other tests launch a home, grant through
 * MainController and compare the values its update events raise with the texts on screen. The
 * stored total changes at the grant, while the display follows as icons land, so the two are
 * asserted separately. Those events are static, so a test that listens through Home must call Done
 * with the same lists before it ends.
 */
using Bladebound.Engine;

namespace Bladebound.Game.Tests.Meta;

/// <summary>The coin bar and the two reward counters of the home view: icons, shares, display values and overlaps.</summary>
public class RewardCounterTests
{
    /// <summary>
    /// The count is the coins divided by five, rounded up and capped: 7 / 5 = 1.4 gives 2, 12 / 5 =
    /// 2.4 gives 3, and 1000 / 5 = 200 is cut to 10.
    /// </summary>
    [Theory]
    [InlineData(1000, 10)]
    [InlineData(7, 2)]
    [InlineData(12, 3)]
    [InlineData(0, 0)]
    public void A_grant_flies_one_coin_per_five_at_most_ten(int coin, int icons) => Assert.Equal(icons, BonusCoinUI.IconCount(coin));

    /// <summary>
    /// The share after arrival k is coin * k / n, added to the starting 100. Halves go to the even
    /// neighbour: 7 * 1 / 2 = 3.5 shows 4, but 5 * 1 / 2 = 2.5 shows 2. The last arrival gives the
    /// whole grant, so rounding loses nothing.
    /// </summary>
    [Theory]
    [InlineData(7, 2, 1, 4)]
    [InlineData(7, 2, 2, 7)]
    [InlineData(5, 2, 1, 2)]
    [InlineData(1000, 10, 3, 300)]
    public void Each_arrival_shows_its_share_rounded_half_to_even(int coin, int n, int k, int shown)
        => Assert.Equal(100 + shown, BonusCoinUI.ShownAfter(100, coin, n, k));

    /// <summary>
    /// Starts from 500 coins with today's claim already made. The 1.5 s run outlasts the coin bar's
    /// one-second opening count, and the listeners are attached after it, so the lists hold what
    /// the test itself causes.
    /// </summary>
    private static (HomeGame home, List<int> coins, List<int> hearts) Home()
    {
        var home = new HomeGame();
        home.Launch(s =>
        {
            HomeGame.ClaimedToday(s, HomeGame.Start);
            s.SetInt(MainModel.KeyCoin, 500);
        });
        home.Run(1.5f);
        var coins = new List<int>();
        var hearts = new List<int>();
        MainController.updateCoinEvent += coins.Add;
        MainController.updateHeartEvent += hearts.Add;
        return (home, coins, hearts);
    }

    /// <summary>
    /// Removal works although new delegates are made here, because delegates are equal when target
    /// and method match. It must therefore get the very lists that Home returned.
    /// </summary>
    private static void Done(List<int> coins, List<int> hearts)
    {
        MainController.updateCoinEvent -= coins.Add;
        MainController.updateHeartEvent -= hearts.Add;
    }

    /// <summary>
    /// 1000 coins make ten icons of 100 each, so the bar steps from 600 to 1500. 7 coins make two
    /// icons, showing 504 (3.5 rounded to 4) and then 507.
    /// </summary>
    [Theory]
    [InlineData(1000, new[] { 600, 700, 800, 900, 1000, 1100, 1200, 1300, 1400, 1500 })]
    [InlineData(7, new[] { 504, 507 })]
    public void Granted_coins_fly_to_the_coin_bar_and_count_the_total_up_by_shares(int coin, int[] shown)
    {
        var (home, coins, hearts) = Home();
        try
        {
            MainController.BonusCoin(coin);
            // The total is complete before a single icon has flown; the flight delays the display
            // alone.
            Assert.Equal(500 + coin, MainModel.totalCoin);
            Assert.True(home.Shown("main-panel/bonus-coin"));
            Assert.Equal("+" + coin, home.Find("main-panel/bonus-coin/text-coin-value")!.GetComponent<Text>()!.text);
            home.Run(4f);
            Assert.Equal(shown, coins);
            Assert.False(home.Shown("main-panel/bonus-coin"));
            Assert.Equal(GameUtils.CoinToString(500 + coin), home.Find("main-panel/coin-bar/text-coin")!.GetComponent<Text>()!.text);
        }
        finally { Done(coins, hearts); home.Dispose(); }
    }

    [Fact]
    public void No_coins_show_plus_zero_for_a_second_and_a_half_and_fly_nothing()
    {
        var (home, coins, hearts) = Home();
        try
        {
            MainController.BonusCoin(0);
            // The two runs bracket the 1.5 s: the panel is still up at 1.4 s and gone at 1.6 s.
            home.Run(1.4f);
            Assert.Equal("+0", home.Find("main-panel/bonus-coin/text-coin-value")!.GetComponent<Text>()!.text);
            Assert.True(home.Shown("main-panel/bonus-coin"));
            home.Run(0.2f);
            Assert.False(home.Shown("main-panel/bonus-coin"));
            Assert.Empty(coins);
            Assert.Equal(0, home.Find("layer-effect")!.transform.childCount);
        }
        finally { Done(coins, hearts); home.Dispose(); }
    }

    [Fact]
    public void Ten_hearts_fly_to_the_avatar_a_tenth_apart_and_the_heart_text_counts_up_one_by_one()
    {
        var (home, coins, hearts) = Home();
        try
        {
            int start = MainModel.totalHeart;
            MainController.BonusHeart(10);
            Assert.Equal("+10", home.Find("main-panel/bonus-heart/text-heart-value")!.GetComponent<Text>()!.text);
            // Just one heart is in the layer at this moment, which shows that they set off one
            // after another and not as a batch.
            home.Run(0.25f);
            Assert.Equal(1, home.Find("layer-effect")!.transform.childCount);
            home.Run(3f);
            // Each heart is worth one, so the event must raise start + 1 up to start + 10 in
            // order, with no value skipped or repeated.
            Assert.Equal(Enumerable.Range(start + 1, 10), hearts);
            Assert.Equal((start + 10).ToString(System.Globalization.CultureInfo.InvariantCulture), home.Find("main-panel/heart-counter/text-heart")!.GetComponent<Text>()!.text);
            Assert.Equal(0, home.Find("layer-effect")!.transform.childCount);
        }
        finally { Done(coins, hearts); home.Dispose(); }
    }

    [Fact]
    public void Two_grants_close_together_run_side_by_side_each_with_its_own_values_and_the_first_hides_the_panel()
    {
        var (home, coins, hearts) = Home();
        try
        {
            // 10 coins fly as two icons and 20 coins as four, in steps of 5 each. Counting back
            // from a total of 530, the first grant starts at 520 and shows 525 and 530; the second
            // starts at 510 and shows 515, 520, 525 and 530.
            MainController.BonusCoin(10);
            home.Run(0.3f);
            MainController.BonusCoin(20);
            // The first grant's routine ends 1 s after its last icon set off: the panel goes though the second's still fly.
            home.Run(0.5f + 0.1f + 1f - 0.3f + 0.05f);
            Assert.False(home.Shown("main-panel/bonus-coin"));
            Assert.True(home.Find("layer-effect")!.transform.childCount > 0);
            home.Run(3f);
            // Each reads the total when its flight starts, half a second after its grant: both see 530.
            Assert.Equal([525, 530, 515, 520, 525, 530], coins);
            Assert.Equal(530, MainModel.totalCoin);
        }
        finally { Done(coins, hearts); home.Dispose(); }
    }

    [Fact]
    public void The_coin_bar_counts_from_zero_to_the_total_in_a_second_and_a_new_value_takes_over_from_where_it_stands()
    {
        using var home = new HomeGame();
        home.Launch(s =>
        {
            HomeGame.ClaimedToday(s, HomeGame.Start);
            s.SetInt(MainModel.KeyCoin, 2500);
        });
        var bar = EngineObject.FindObjectOfType<CoinBarUI>()!;
        var text = home.Find("main-panel/coin-bar/text-coin")!.GetComponent<Text>()!;
        home.Run(1.1f);
        Assert.Equal("2,500", text.text);

        MainController.SimulateUpdateCoin(1000);
        home.Run(0.5f);
        // This reading is the floor for the next check: a count that restarted from zero, or first
        // jumped to its old target of 1000, would fall below it.
        int halfway = bar.Shown;
        Assert.InRange(halfway, 1001, 2499);
        MainController.SimulateUpdateCoin(3000);
        // The step is kept tiny so that the bar is seen near the start of its new count, before it
        // can have climbed far.
        home.Run(0.02f);
        Assert.InRange(bar.Shown, halfway, 3000);
        Assert.NotEqual(1000, bar.Shown);
        home.Run(1.1f);
        Assert.Equal("3,000", text.text);
    }
}
