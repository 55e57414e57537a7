/*
 * Checks three overlays drawn over the game: the toast that MainController.ShowNotice drops, the
 * panel InternetUI shows while the network is unreachable, and the two bars of SceneTransition.
 * Each test builds its overlay by hand from bare objects, sets the static state it depends on
 * (MainModel, RemoteConfig, Time.timeScale), sends a request through a static controller and then
 * advances the headless host by a chosen number of seconds. The moments checked lie just before or
 * after a change, so the numbers in the tests pin down the animation timing. MakeToast and
 * MakeBars build the objects, and MakeBars also brings the bars to the open or closed state a test
 * starts from.
 */
using Bladebound.Engine;

namespace Bladebound.Game.Tests.Startup;

/// <summary>The toast, the no-internet panel and the cut-scene letterbox of the curtain.</summary>
public class OverlayTests : GameTestBase
{
    /// <summary>
    /// Builds the toast while its object is switched off, so that m_content is set before the
    /// component becomes active. The box rests at y = 100, and the expected heights are counted
    /// from there.
    /// </summary>
    private MessageUI MakeToast(out RectTransform box, out Text text)
    {
        var go = Make<Transform>("toast").gameObject;
        go.SetActive(false);
        var toast = go.AddComponent<MessageUI>();
        box = new GameObject("box").AddComponent<RectTransform>();
        box.transform.SetParent(go.transform, false);
        box.anchoredPosition = new Vector2(0, 100);
        var t = new GameObject("text");
        t.transform.SetParent(box.transform, false);
        text = t.AddComponent<Text>();
        toast.m_content = box;
        go.SetActive(true);
        return toast;
    }

    /// <summary>
    /// The lowest point is 100 - 300 = -200, and 200 further down, -400, when a cut scene runs in
    /// the Game view. The Home row has the cut-scene flag set too and still expects -200, so both
    /// conditions are needed.
    /// </summary>
    [Theory]
    [InlineData(SceneType.Game, true, -400f)]
    [InlineData(SceneType.Game, false, -200f)]
    [InlineData(SceneType.Home, true, -200f)]
    public void A_toast_drops_300_and_200_more_during_a_cut_scene_in_a_level_even_with_the_clock_stopped(SceneType view, bool inCutscene, float lowest)
    {
        MakeToast(out var box, out var text);
        MainModel.currentSceneType = view;
        MainModel.inCutscene = inCutscene;
        // With the scale at 0, scaled time stands still, so the toast can move only if it runs on
        // real time.
        Time.timeScale = 0f;
        MainController.ShowNotice("hello");
        Host.RunSeconds(0.6f);
        Assert.Equal("hello", text.text);
        Assert.Equal(lowest, box.anchoredPosition.Y, 2);
        // By now 3.2 s have passed since the notice, enough for the drop, the hold and the return
        // to y = 100, after which the box is switched off.
        Host.RunSeconds(2.6f);
        Assert.Equal(100f, box.anchoredPosition.Y, 2);
        Assert.False(box.gameObject.activeSelf);
        Time.timeScale = 1f;
    }

    [Fact]
    public void A_second_toast_replaces_the_text_and_holds_anew()
    {
        MakeToast(out var box, out var text);
        MainController.ShowNotice("first");
        Host.RunSeconds(2f);
        MainController.ShowNotice("second");
        // This is 4.4 s after the first notice, when a single toast would have gone, but only 2.4
        // s after the second. The box is still down, so the second notice restarted the hold.
        Host.RunSeconds(2.4f);
        Assert.Equal("second", text.text);
        Assert.True(box.gameObject.activeSelf);
        Assert.Equal(-200f, box.anchoredPosition.Y, 2);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 0f)]
    public void The_panel_stops_the_clock_offline_and_hides_online_leaving_a_pause_stopped(bool paused, float scaleAfter)
    {
        // The panel is tested with both flags on and the network reported as unreachable; one
        // frame is then enough to show it and stop the clock.
        RemoteConfig.showNoInternet = true;
        MainModel.readyToCheckInternet = true;
        Host.Context.Platform.ReachabilityOverride = NetworkReachability.NotReachable;
        var ui = Make<InternetUI>("internet");
        ui.m_panel = new GameObject("panel");
        ui.m_panel.transform.SetParent(ui.transform, false);
        ui.m_panel.SetActive(false);
        Host.Step();
        Assert.True(ui.m_panel.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        // The pause is set while the panel is up, so hiding the panel has to read the current
        // value: a paused game keeps scale 0, a running one returns to 1.
        MainModel.paused = paused;
        Host.Context.Platform.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        // The panel does not go as soon as the network is back: it is still up after 4.5 s and
        // gone after 5.1 s.
        Host.RunSeconds(4.5f);
        Assert.True(ui.m_panel.activeSelf);
        Host.RunSeconds(0.6f);
        Assert.False(ui.m_panel.activeSelf);
        Assert.Equal(scaleAfter, Time.timeScale);
        Time.timeScale = 1f;
    }

    /// <summary>
    /// Builds a curtain whose bars are each 500 high, half of the 1000 high canvas, so that
    /// together they cover it. For an open start it runs a real opening and waits 0.6 s for it to
    /// end, then confirms the state through IsClose.
    /// </summary>
    private SceneTransition MakeBars(bool closed)
    {
        var go = Make<Transform>("curtain").gameObject;
        go.SetActive(false);
        var curtain = go.AddComponent<SceneTransition>();
        var canvas = new GameObject("canvas").AddComponent<RectTransform>();
        canvas.transform.SetParent(go.transform, false);
        canvas.sizeDelta = new Vector2(1920, 1000);
        curtain.m_canvas = canvas;
        curtain.m_top = new GameObject("top").AddComponent<RectTransform>();
        curtain.m_top.transform.SetParent(go.transform, false);
        curtain.m_bot = new GameObject("bot").AddComponent<RectTransform>();
        curtain.m_bot.transform.SetParent(go.transform, false);
        // Laid out closed, as the curtain starts.
        curtain.m_top.sizeDelta = curtain.m_bot.sizeDelta = new Vector2(1920, 500);
        go.SetActive(true);
        Host.Step();
        if (!closed)
        {
            MainController.DoSceneTrasition(true, null);
            Host.RunSeconds(0.6f);
        }
        Assert.Equal(closed, curtain.IsClose);
        return curtain;
    }

    // duration 2: t = 0.5 s; d = 0.1 s; half the canvas is 500.
    [Theory]
    [InlineData(false, false, false, 0.55f, 120f, 1, false)]
    [InlineData(false, true, true, 0.0f, 500f, 1, false)]
    [InlineData(false, true, true, 0.65f, 120f, 1, false)]
    [InlineData(false, true, false, 0.55f, 500f, 1, false)]
    [InlineData(false, true, false, 1.2f, 120f, 1, false)]
    [InlineData(true, false, false, 0.0f, 0f, 1, false)]
    [InlineData(true, true, false, 0.05f, 0f, 0, false)]
    [InlineData(true, true, false, 0.65f, 500f, 1, true)]
    [InlineData(true, true, true, 0.05f, 500f, 0, true)]
    [InlineData(true, true, true, 0.15f, 500f, 1, true)]
    public void The_letterbox_follows_its_table(bool finish, bool isFull, bool closed, float after, float height, int nextActions, bool closedAfter)
    {
        // Example: from open bars, finish with isFull leaves height 0 and no event at 0.05 s, but
        // height 500, one event and a closed curtain at 0.65 s. Without finish, isFull takes open
        // bars to 500 at 0.55 s and back to 120 by 1.2 s, and the curtain does not count as
        // closed.
        var curtain = MakeBars(closed);
        float start = closed ? 500f : 0f;
        Assert.Equal(start, curtain.m_top!.sizeDelta.Y, 1);
        int next = 0;
        void OnNext() => next++;
        CutSceneController.nextActionEvent += OnNext;
        try
        {
            CutSceneController.DoCutSceneTransition(isFull, 2f, finish);
            // Rows with 0 are checked with no frame in between, so their height and event must
            // come from the call itself.
            if (after > 0) Host.RunSeconds(after);
            Assert.Equal(height, curtain.m_top.sizeDelta.Y, 1);
            Assert.Equal(nextActions, next);
            Assert.Equal(closedAfter, curtain.IsClose);
        }
        finally { CutSceneController.nextActionEvent -= OnNext; }
    }

    public static TheoryData<string> LevelCurtainEvents => new() { "letterbox", "letterbox-end", "teleport", "skip" };

    [Theory]
    [MemberData(nameof(LevelCurtainEvents))]
    public void A_view_opening_cut_short_by_a_level_event_still_runs_its_callback(string levelEvent)
    {
        // The opening is interrupted after 0.2 s, before it could have run its callback by itself.
        // The 3 s that follow leave room for a second call to show, so a count of 1 means neither
        // lost nor repeated.
        var curtain = MakeBars(closed: true);
        int ready = 0;
        MainController.DoSceneTrasition(true, () => ready++);
        Host.RunSeconds(0.2f);
        switch (levelEvent)
        {
            case "letterbox": CutSceneController.DoCutSceneTransition(false, 2f, false); break;
            case "letterbox-end": CutSceneController.Finish(); break;
            case "teleport": GameController.Teleport(Vector3.Zero); break;
            default: GameController.SkipCutscene(); break;
        }
        Host.RunSeconds(3f);
        Assert.Equal(1, ready);
        Assert.True(MainModel.readyToCheckInternet);
    }
}
