/*
 * Exercises PopupManager through the static MainController requests that open and close popups,
 * with small popup templates built for the test. Popups asked for together queue up and open one
 * by one under a shared mask, and the finish event comes when the last has closed; WatchAds
 * instead opens on top of what is already there. Because a popup's instance loads after the
 * request, tests call Settle before they look at it, and CloseAndSettle to let a closing animation
 * end and the next popup load. The later tests cover popups that fail to open or are destroyed
 * from outside, opening without animation, and the three-tap cheat panel.
 */
using Bladebound.Engine;

namespace Bladebound.Game.Tests.Startup;

public class PopupManagerTests : GameTestBase
{
    private readonly BuiltContent _content = new();
    private int _finished;
    private readonly Action _onFinish;

    public PopupManagerTests()
    {
        // The templates name PopupWindow only as text, so its assembly is registered before they
        // are loaded.
        TypeResolver.AddAssembly(typeof(PopupManager).Assembly);
        foreach (var type in new[] { "Update", "DailyReward", "UnlockSkin", "HeartStore", "WatchAds" })
            _content.Add($"popups/{type}.template.json",
                $$"""{ "name": "{{type}}", "components": [ { "type": "PopupWindow", "fields": { "m_type": "{{type}}" } } ], "children": [ { "name": "panel" } ] }""");
        _content.Build("""{ "bundles": [] }""");
        // The delegate is kept in a field because Cleanup must remove the same instance from the
        // static event; a new lambda would not match it.
        _onFinish = () => _finished++;
        MainController.finishPopupEvent += _onFinish;
    }

    /// <summary>
    /// Objects made directly, not through Make, which the base class therefore does not destroy.
    /// Cleanup does so, passing over those already gone.
    /// </summary>
    private readonly List<GameObject> _objects = new();

    protected override void Cleanup()
    {
        foreach (var go in _objects) if (go.IsAlive) EngineObject.DestroyImmediate(go);
        MainController.finishPopupEvent -= _onFinish;
        _content.Dispose();
    }

    /// <summary>
    /// Assembles the manager while inactive, so its references, mask and cheat panel are set before
    /// it starts. Only the five popup types built in the constructor get a template reference;
    /// Pause is left without one for the test of popups that cannot open.
    /// </summary>
    private PopupManager MakeManager(params GameObject[] cheatButtons)
    {
        var go = new GameObject("popups");
        _objects.Add(go);
        go.SetActive(false);
        var m = go.AddComponent<PopupManager>();
        var mask = new GameObject("mask");
        mask.transform.SetParent(go.transform, false);
        m.m_mask = mask.AddComponent<Image>();
        mask.SetActive(false);
        m.m_update = new AssetReference("popups/Update");
        m.m_dailyReward = new AssetReference("popups/DailyReward");
        m.m_unlockSkin = new AssetReference("popups/UnlockSkin");
        m.m_shopHeart = new AssetReference("popups/HeartStore");
        m.m_watchAds = new AssetReference("popups/WatchAds");
        var cheat = new GameObject("cheat");
        cheat.transform.SetParent(go.transform, false);
        cheat.SetActive(false);
        m.m_cheat = cheat;
        m.m_cheatButtons = cheatButtons;
        go.SetActive(true);
        return m;
    }

    /// <summary>
    /// Steps frames until each open popup has its instance. With no popup open the condition holds
    /// at once, so a passing Settle alone does not prove that something opened.
    /// </summary>
    private void Settle(PopupManager m) => Assert.True(StepUntil(() => m.OpenPopups.All(t => m.InstanceOf(t) is not null)));

    /// <summary>
    /// Waits slightly longer than the closing animation, then for whatever popup the queue opens
    /// next.
    /// </summary>
    private void CloseAndSettle(PopupManager m, PopupType type)
    {
        MainController.ClosePopup(type);
        Host.RunSeconds(PopupManager.AnimationSeconds + 0.05f);
        Settle(m);
    }

    [Fact]
    public void Popups_asked_for_together_open_one_after_another_with_one_finish_event()
    {
        var m = MakeManager();
        MainController.OpenPopup(PopupType.Update, true);
        MainController.OpenPopup(PopupType.DailyReward, true);
        MainController.OpenPopup(PopupType.UnlockSkin, true);
        Settle(m);
        var seen = new List<PopupType>();
        foreach (var type in new[] { PopupType.Update, PopupType.DailyReward, PopupType.UnlockSkin })
        {
            // Only the front popup counts as open; those behind it stay out of OpenPopups until
            // their turn, and the finish count stays at 0 as long as one remains.
            Assert.Equal([type], m.OpenPopups);
            seen.Add(type);
            Assert.Equal(0, _finished);
            Assert.True(m.MaskShown);
            CloseAndSettle(m, type);
        }
        Assert.Equal(1, _finished);
        Assert.False(m.MaskShown);
    }

    [Fact]
    public void The_lack_of_coins_offer_opens_on_top_once_and_leaves_the_popup_below_open()
    {
        var m = MakeManager();
        MainController.OpenPopup(PopupType.HeartStore, true);
        Settle(m);
        MainController.OpenPopup(PopupType.WatchAds, true);
        // A repeated request for the offer must be dropped, neither stacked nor queued, which is
        // why exactly one WatchAds window is expected below.
        MainController.OpenPopup(PopupType.WatchAds, true);
        Settle(m);
        Assert.Equal([PopupType.HeartStore, PopupType.WatchAds], m.OpenPopups);
        Assert.Single(m.transform.GetComponentsInChildren<PopupWindow>(), p => p.m_type == PopupType.WatchAds);
        CloseAndSettle(m, PopupType.WatchAds);
        Assert.Equal([PopupType.HeartStore], m.OpenPopups);
        Assert.True(m.MaskShown);
        // HeartStore is still open, so closing the offer above it must not raise the finish event
        // or take the mask down.
        Assert.Equal(0, _finished);
    }

    [Fact]
    public void The_lack_of_coins_offer_left_alone_opens_the_queue_when_it_closes()
    {
        var m = MakeManager();
        MainController.OpenPopup(PopupType.HeartStore, true);
        MainController.OpenPopup(PopupType.DailyReward, true);
        Settle(m);
        MainController.OpenPopup(PopupType.WatchAds, true);
        Settle(m);
        // The lower popup closes first. DailyReward must keep waiting while the offer is still up,
        // and opens only once that has closed too.
        CloseAndSettle(m, PopupType.HeartStore);
        Assert.Equal([PopupType.WatchAds], m.OpenPopups);
        CloseAndSettle(m, PopupType.WatchAds);
        Assert.Equal([PopupType.DailyReward], m.OpenPopups);
        Assert.True(m.MaskShown);
        CloseAndSettle(m, PopupType.DailyReward);
        Assert.Equal(1, _finished);
        Assert.False(m.MaskShown);
    }

    [Theory]
    [InlineData(PopupType.LuckySpin)]      // no template in the table
    [InlineData(PopupType.Pause)]          // a template field left empty
    public void A_popup_that_cannot_open_does_not_leave_the_mask_up(PopupType type)
    {
        var m = MakeManager();
        using var log = new LogCapture();
        MainController.OpenPopup(type, true);
        Host.Run(3);
        Assert.False(m.MaskShown);
        Assert.Empty(m.OpenPopups);
    }

    [Fact]
    public void A_popup_destroyed_by_other_means_lets_the_queue_go_on()
    {
        var m = MakeManager();
        MainController.OpenPopup(PopupType.Update, true);
        MainController.OpenPopup(PopupType.DailyReward, true);
        Settle(m);
        using var log = new LogCapture();
        // The object is destroyed without ClosePopup, so the manager has to notice the loss itself
        // and move on to DailyReward.
        EngineObject.Destroy(m.InstanceOf(PopupType.Update)!);
        Host.Run(2);
        Settle(m);
        Assert.Equal([PopupType.DailyReward], m.OpenPopups);
    }

    [Fact]
    public void A_popup_destroyed_by_other_means_while_it_closes_lets_the_queue_go_on()
    {
        var m = MakeManager();
        MainController.OpenPopup(PopupType.Update, true);
        MainController.OpenPopup(PopupType.DailyReward, true);
        Settle(m);
        // The instance is fetched before the close request, because the test needs it to destroy
        // the popup one frame into its closing animation.
        var closing = m.InstanceOf(PopupType.Update)!;
        MainController.ClosePopup(PopupType.Update);
        Host.Step();
        using var log = new LogCapture();
        EngineObject.Destroy(closing);
        Host.RunSeconds(PopupManager.AnimationSeconds + 0.1f);
        Settle(m);
        Assert.Equal([PopupType.DailyReward], m.OpenPopups);
        Assert.NotNull(m.InstanceOf(PopupType.DailyReward));
    }

    [Fact]
    public void A_popup_without_animation_shows_at_full_size_and_a_queued_one_scales_in_on_real_time()
    {
        var m = MakeManager();
        Time.timeScale = 0f;
        MainController.OpenPopup(PopupType.Update, false);
        MainController.OpenPopup(PopupType.DailyReward, false);
        Settle(m);
        Host.Step();
        Assert.Equal(1f, m.InstanceOf(PopupType.Update)!.transform.Find("panel")!.localScale.X, 3);
        // Update was first and appeared at full size, but DailyReward scales in although it was
        // also asked for without animation. It opens only when Update has closed, so its own
        // scaling is still under way when the helper returns.
        CloseAndSettle(m, PopupType.Update);
        var panel = m.InstanceOf(PopupType.DailyReward)!.transform.Find("panel")!;
        Assert.True(panel.localScale.X < 1f);
        // The scale reaches 1 although timeScale is 0, so the animation runs on real time.
        Host.RunSeconds(PopupManager.AnimationSeconds + 0.05f);
        Assert.Equal(1f, panel.localScale.X, 3);
        Time.timeScale = 1f;
    }

    [Theory]
    [InlineData(0.9f, true)]
    [InlineData(1.1f, false)]
    public void The_cheat_taps_must_come_less_than_a_second_apart(float gap, bool opens)
    {
        // The limit counts from the previous tap, not from the first: with gaps of 0.9 s and 0.9 s
        // the last tap comes 1.8 s after the first and still opens the panel, while a second gap
        // of 1.1 s does not.
        var m = MakeManager();
        m.CheatLeftOnclick();
        Host.RunSeconds(0.9f);
        m.CheatCenterOnclick();
        Host.RunSeconds(gap);
        m.CheatRightOnclick();
        Assert.Equal(opens, m.CheatOpen);
    }

    [Fact]
    public void The_cheat_timer_does_not_stop_a_popup_still_loading()
    {
        var m = MakeManager();
        MainController.OpenPopup(PopupType.Update, true);
        m.CheatLeftOnclick();
        m.CheatCenterOnclick();
        Settle(m);
        // Needed besides Settle, which would also pass if the popup had been dropped from
        // OpenPopups.
        Assert.NotNull(m.InstanceOf(PopupType.Update));
    }

    [Fact]
    public void The_cheat_buttons_show_only_on_the_home_view()
    {
        // The button stands outside the manager's own objects and is not tracked, so the test
        // destroys it itself at the end.
        var button = new GameObject("cheat-button");
        MakeManager(button);
        MainController.OpenScene(SceneType.Game);
        Assert.False(button.activeSelf);
        MainController.OpenScene(SceneType.Home);
        Assert.True(button.activeSelf);
        EngineObject.DestroyImmediate(button);
    }
}
