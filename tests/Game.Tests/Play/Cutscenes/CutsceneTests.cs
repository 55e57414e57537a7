using Bladebound.Engine;

namespace Bladebound.Game.Tests.Play.Cutscenes;

/// <summary>
/// Stands where a level's cut-scene runner would: records, in order, what the hub asks of it (pause,
/// branch groups, speed, the finish) and the boards and answers that pass.
/// </summary>
internal sealed class FakeRunner : IDisposable
{
    /// <summary>
    /// One line per event, in arrival order. Tests clear it between phases so that each comparison
    /// covers only the calls of that phase.
    /// </summary>
    public List<string> Calls { get; } = new();

    /// <summary>
    /// The handlers are kept in fields because unsubscribing needs the same delegates that were
    /// added; a lambda written anew in Dispose would remove nothing.
    /// </summary>
    private readonly Action<bool> _pause;
    private readonly Action<bool, List<string>> _groups;
    private readonly Action _finish;
    private readonly Action<float> _speed;
    private readonly Action<bool> _answer;

    public FakeRunner()
    {
        _pause = p => Calls.Add("pause " + p);
        // Group names are joined by a comma without a space, so switching on ok-a and ok-b is
        // recorded as "on ok-a,ok-b".
        _groups = (on, g) => Calls.Add((on ? "on " : "off ") + string.Join(",", g));
        _finish = () => Calls.Add("finish");
        // The invariant culture keeps a fractional speed's decimal point the same on every
        // machine.
        _speed = s => Calls.Add("speed " + s.ToString(System.Globalization.CultureInfo.InvariantCulture));
        _answer = ok => Calls.Add(ok ? "answer ok" : "answer cancel");
        CutSceneController.pauseEvent += _pause;
        CutSceneController.activeGroupEvent += _groups;
        CutSceneController.beginFinishEvent += _finish;
        CutSceneController.updateSpeedEvent += _speed;
        CutSceneController.boardResultEvent += _answer;
    }

    /// <summary>
    /// The hub's events are static and outlive the test, so without this the recorder would stay
    /// subscribed and go on collecting calls during later tests.
    /// </summary>
    public void Dispose()
    {
        CutSceneController.pauseEvent -= _pause;
        CutSceneController.activeGroupEvent -= _groups;
        CutSceneController.beginFinishEvent -= _finish;
        CutSceneController.updateSpeedEvent -= _speed;
        CutSceneController.boardResultEvent -= _answer;
    }
}

/// <summary>The choice point in a timeline, the board that shows it, the hold-to-skip button and the hero's doubles.</summary>
public class CutsceneTests : ServiceTestBase
{
    /// <summary>
    /// The field initialiser subscribes the recorder before any test body runs, so it hears
    /// everything the triggers built there send, including the muting done as they start.
    /// </summary>
    private readonly FakeRunner _runner = new();

    protected override void Cleanup()
    {
        // The recorder goes first, so whatever the scene objects send while being destroyed is no
        // longer recorded.
        _runner.Dispose();
        Scenes.DestroyAll();
    }

    /// <summary>
    /// Returns a trigger that has already started: the object stays inactive until its actions and
    /// groups are set, then three frames run. The "off" lines for both branches are therefore in
    /// the recorder by the time the caller gets it.
    /// </summary>
    private CutSceneBoardTrigger Trigger(CutSceneBoardTrigger.ActionType ok, CutSceneBoardTrigger.ActionType cancel, bool pause, string name = "board")
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var t = go.AddComponent<CutSceneBoardTrigger>();
        t.m_okAction = ok;
        t.m_cancelAction = cancel;
        t.m_hasToPause = pause;
        t.okGroups = ["ok-a", "ok-b"];
        t.cancelGroup = ["no"];
        go.SetActive(true);
        Host.Run(3);
        return t;
    }

    [Fact]
    public void A_frame_after_it_starts_a_trigger_mutes_both_branches_and_its_signal_pauses_and_opens_the_board()
    {
        var boards = new List<string>();
        // Flattens the six arguments of a board request into one string, so a single comparison
        // checks them all together with the number of requests.
        Action<string, string, string, bool, int, bool> board = (m, ok, c, ads, wait, pause) => boards.Add($"{m}|{ok}|{c}|{ads}|{wait}|{pause}");
        CutSceneController.boardEvent += board;
        try
        {
            var t = Trigger(CutSceneBoardTrigger.ActionType.Continue, CutSceneBoardTrigger.ActionType.Stop, pause: true);
            Assert.Equal(["off ok-a,ok-b", "off no"], _runner.Calls);
            t.mesage = "Help?";
            t.OnTrigger();
            Assert.True(t.m_trigger);
            Assert.Equal("pause True", _runner.Calls[^1]);
            // Only the message was set by the test; OK, CANCEL, no ad and a wait of -1 are what
            // the trigger sends by itself, and the last True is its pause flag.
            Assert.Equal(["Help?|OK|CANCEL|False|-1|True"], boards);
        }
        finally { CutSceneController.boardEvent -= board; }
    }

    public static TheoryData<string, CutSceneBoardTrigger.ActionType, bool, bool, string[], string[]> Branches => new()
    {
        // case, the answered branch's action, pausing, answer ok, hub calls after the answer, after the fast-end signal
        { "continue", CutSceneBoardTrigger.ActionType.Continue, true, true, ["pause False"], [] },
        { "stop", CutSceneBoardTrigger.ActionType.Stop, true, false, ["finish"], [] },
        { "group ok, paused", CutSceneBoardTrigger.ActionType.ActiveGroup, true, true, ["on ok-a,ok-b", "pause False"], [] },
        { "group cancel, paused", CutSceneBoardTrigger.ActionType.ActiveGroup, true, false, ["on no", "pause False"], [] },
        { "group ok, running: fast until the signal", CutSceneBoardTrigger.ActionType.ActiveGroup, false, true, ["speed 3"], ["speed 1", "on ok-a,ok-b"] },
        { "group cancel, running: nothing until the signal", CutSceneBoardTrigger.ActionType.ActiveGroup, false, false, [], ["speed 1", "on no"] },
        { "continue, running", CutSceneBoardTrigger.ActionType.Continue, false, true, ["pause False"], ["speed 1", "on no"] },
    };

    [Theory]
    [MemberData(nameof(Branches))]
    public void Only_the_armed_trigger_answers_each_branch_as_its_action_says(string name, CutSceneBoardTrigger.ActionType action, bool pause, bool ok,
        string[] afterAnswer, string[] afterFastEnd)
    {
        // The tested action goes on the branch being answered and a different one on the other, so
        // taking the wrong branch would show in the calls. For "stop", answered with cancel, OK
        // gets Continue: a mix-up would record "pause False" instead of "finish".
        var t = Trigger(ok ? action : CutSceneBoardTrigger.ActionType.Continue, ok ? CutSceneBoardTrigger.ActionType.Stop : action, pause);
        // A second trigger that is never signalled. Both its branches are Stop, so if it reacted
        // to the answer an extra "finish" would appear in the list.
        var idle = Trigger(CutSceneBoardTrigger.ActionType.Stop, CutSceneBoardTrigger.ActionType.Stop, pause, "idle");
        t.OnTrigger();
        // Drops the muting lines of both triggers and whatever the signal recorded, leaving only
        // the effects of the answer.
        _runner.Calls.Clear();
        CutSceneController.DoBoardResult(ok);
        // The recorder subscribed to the answer event before either trigger existed, so its own
        // answer line comes ahead of the calls the trigger makes in response.
        Assert.Equal(afterAnswer.Prepend(ok ? "answer ok" : "answer cancel"), _runner.Calls);
        Assert.False(t.m_trigger);

        _runner.Calls.Clear();
        t.OnFastEnd();
        // Compared by hand rather than with Assert.Equal so that a failure names the case and
        // prints the calls received.
        Assert.True(afterFastEnd.SequenceEqual(_runner.Calls), $"{name}: after the signal {string.Join(" / ", _runner.Calls)}");

        // Disarmed: a second answer reaches nobody.
        _runner.Calls.Clear();
        CutSceneController.DoBoardResult(false);
        Assert.Equal(["answer cancel"], _runner.Calls);
        Assert.False(idle.m_trigger);
    }

    // ---- the board ----------------------------------------------------------------------------------

    private sealed class Board
    {
        /// <summary>
        /// The references start as null! only to satisfy the compiler; MakeBoard assigns each of
        /// them before handing the object out.
        /// </summary>
        public CutSceneUI Ui = null!;
        public GameObject BoardObject = null!, Ok = null!, Cancel = null!, Message = null!, Ads = null!, TimerFrame = null!;
        public Image Bar = null!, OkBackground = null!;
    }

    /// <summary>
    /// Makes an active UI object, parented before it is switched on. Under an inactive parent it is
    /// active only in its own flag, so its components wait until the parent is activated.
    /// </summary>
    private static GameObject Ui(string name, Transform? parent)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.AddComponent<RectTransform>();
        if (parent is not null) go.transform.SetParent(parent, false);
        go.SetActive(true);
        return go;
    }

    /// <summary>
    /// Loads the sprites and two button styles, picks the style index, then builds the hierarchy
    /// and wires it to the UI component. The style index is static and is written on every call, so
    /// a value left by an earlier test does not carry over.
    /// </summary>
    private Board MakeBoard(int style = 0)
    {
        GameSprites.Load(ShippedGame.RepositoryContent());
        var loader = MakeLoader(["w0_00"]);
        loader.buttonStyleConfig = new CutsceneButtonStyleConfig
        {
            styles =
            [
                new ButtonStyle { buttonOkSprite = "cutscene-ok-green", processSprite = "cutscene-bar-green", color = Color.white },
                new ButtonStyle { buttonOkSprite = "cutscene-ok-gold", processSprite = "cutscene-bar-gold", color = new Color(1f, 0.84f, 0.2f, 1f) },
            ],
        };
        RemoteConfig.buttonCutsceneStyle = style;
        var root = Ui("cutscene", null);
        // Switched off again because the helper returns active objects; the UI component added
        // further down must not be enabled before its fields are filled.
        root.SetActive(false);
        var b = new Board { BoardObject = Ui("board", root.transform) };
        b.Message = Ui("message-box", b.BoardObject.transform);
        var buttons = Ui("buttons", b.BoardObject.transform);
        b.Ok = Ui("ok", buttons.transform);
        b.OkBackground = Ui("bg", b.Ok.transform).AddComponent<Image>();
        b.Ads = Ui("ads", b.Ok.transform);
        b.Cancel = Ui("cancel", buttons.transform);
        b.TimerFrame = Ui("timer", b.BoardObject.transform);
        b.Bar = Ui("fill", b.TimerFrame.transform).AddComponent<SlicedFilledImage>();
        // A colour that neither style uses, so a test can tell an untouched bar from a tinted one,
        // even from one tinted white by style 0.
        b.Bar.color = new Color(0.1f, 0.2f, 0.3f, 1f);
        // The board starts hidden, so finding it active later proves that the request opened it.
        b.BoardObject.SetActive(false);
        b.Ui = root.AddComponent<CutSceneUI>();
        b.Ui.m_board = b.BoardObject;
        b.Ui.m_textMessage = Ui("text", b.Message.transform).AddComponent<Text>();
        b.Ui.m_textOk = Ui("text", b.Ok.transform).AddComponent<Text>();
        b.Ui.m_textCancel = Ui("text", b.Cancel.transform).AddComponent<Text>();
        b.Ui.m_iconAds = b.Ads;
        b.Ui.m_timeProgress = b.Bar;
        b.Ui.m_buttonOk = b.Ok;
        b.Ui.m_buttonCancel = b.Cancel;
        b.Ui.m_messageBox = b.Message;
        root.SetActive(true);
        return b;
    }

    /// <summary>
    /// The waits cover both sides of the timer rule: 5 shows the timer, while -1 and 0 leave it
    /// hidden.
    /// </summary>
    [Theory]
    [InlineData("Help?", "OK", "NO", false, 5, true, true, true, false)]
    [InlineData("Help?", "OK", "", false, -1, true, false, false, false)] // only the OK button
    [InlineData("", "OK", "NO", true, 0, false, true, false, true)] // only the buttons; ad icon; no timer
    public void The_board_shows_only_the_parts_its_texts_ask_for(string message, string ok, string cancel, bool ads, int wait,
        bool messageShown, bool cancelShown, bool timerShown, bool adShown)
    {
        var b = MakeBoard();
        CutSceneController.ActiveBoard(message, ok, cancel, ads, wait, true);
        Assert.True(b.BoardObject.activeSelf);
        Assert.Equal((messageShown, cancelShown, timerShown, adShown), (b.Message.activeSelf, b.Cancel.activeSelf, b.TimerFrame.activeSelf, b.Ads.activeSelf));
        Assert.Equal((message, ok, cancel), (b.Ui.m_textMessage!.text, b.Ui.m_textOk!.text, b.Ui.m_textCancel!.text));
        // The style holds the bare sprite name, while the lookup uses it under "art/play/".
        Assert.Same(GameSprites.Find("art/play/cutscene-ok-green"), b.OkBackground.sprite);
    }

    [Fact]
    public void The_timer_empties_over_its_seconds_hides_the_board_and_answers_cancel_a_second_later()
    {
        var b = MakeBoard();
        CutSceneController.ActiveBoard("Help?", "OK", "NO", false, 5, true);
        Host.RunSeconds(2.5f);
        // Half of the 5 seconds is gone, so the fill should be near 0.5; the margin allows for
        // frame steps.
        Assert.InRange(b.Bar.fillAmount, 0.45f, 0.55f);
        Assert.True(b.BoardObject.activeSelf);
        // Brings the total to 5.05 s, just past the end of the timer: the board is gone but no
        // answer has been sent yet. One more second gives 6.05 s, past the point where cancel is
        // due.
        Host.RunSeconds(2.55f);
        Assert.False(b.BoardObject.activeSelf);
        Assert.Empty(_runner.Calls);
        Host.RunSeconds(1f);
        Assert.Equal(["answer cancel"], _runner.Calls);
    }

    [Fact]
    public void OK_before_the_timer_runs_out_stops_it_and_answers_ok_alone()
    {
        var b = MakeBoard();
        CutSceneController.ActiveBoard("Help?", "OK", "NO", false, 3, true);
        Host.RunSeconds(1f);
        b.Ui.OnBoardOk();
        Assert.False(b.BoardObject.activeSelf);
        // Runs to 5 s in total, beyond the 4 s (3 s of timer plus one) at which an unstopped timer
        // would have added a cancel.
        Host.RunSeconds(4f);
        Assert.Equal(["answer ok"], _runner.Calls);
    }

    [Fact]
    public void An_OK_that_needs_an_ad_stops_the_timer_and_answers_once_the_reward_is_earned()
    {
        Settings.Mediation.Rewarded.DurationSeconds = 3f;
        ReadyAds();
        Host.RunSeconds(1f);
        var b = MakeBoard();
        CutSceneController.ActiveBoard("Watch to save him?", "SAVE", "NO", true, 2, false);
        Host.RunSeconds(0.5f);
        b.Ui.OnBoardOk();
        Assert.False(b.Ui.TimerRunning);
        Assert.True(b.Ui.WaitingForAd);
        Host.RunSeconds(2.5f); // past the timer and the second after it: no cancel while the video plays
        Assert.Empty(_runner.Calls);
        Assert.True(b.BoardObject.activeSelf);
        // Now 4.5 s after the press, beyond the 3 s video, so the reward has been earned and the
        // answer sent.
        Host.RunSeconds(2f);
        Assert.Equal(["answer ok"], _runner.Calls);
        Assert.False(b.BoardObject.activeSelf);
        Assert.Contains("WATCH_AD_CUTSCENE_BOARD_BUTTON_ADS", AnalyticsNames());
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void Only_a_style_above_0_tints_the_timer_bar(int style, bool tinted)
    {
        var b = MakeBoard(style);
        // Read before the board opens, so the untinted case compares against the bar's own colour.
        // Style 0 does carry a colour, white, and this shows that it is not applied.
        var own = b.Bar.color;
        CutSceneController.ActiveBoard("Help?", "OK", "NO", false, 3, true);
        Assert.Equal(tinted ? new Color(1f, 0.84f, 0.2f, 1f) : own, b.Bar.color);
        Assert.Same(GameSprites.Find(style == 0 ? "art/play/cutscene-bar-green" : "art/play/cutscene-bar-gold"), b.Bar.sprite);
    }

    [Fact]
    public void A_style_index_outside_the_list_uses_style_0_and_is_logged_once()
    {
        // Only indexes 0 and 1 exist in the list that MakeBoard sets up.
        var b = MakeBoard(style: 7);
        var own = b.Bar.color;
        using var log = new LogCapture();
        CutSceneController.ActiveBoard("Help?", "OK", "NO", false, 3, true);
        // The second request meets the same bad index, which is what makes the single log entry
        // below meaningful.
        CutSceneController.ActiveBoard("Again?", "OK", "NO", false, 3, true);
        Assert.Same(GameSprites.Find("art/play/cutscene-ok-green"), b.OkBackground.sprite);
        Assert.Equal(own, b.Bar.color);
        // Only errors that mention this setting are counted; others would not fail the test.
        Assert.Single(log.Errors, e => e.Message.Contains("BUTTON_AD_CUT_SCENE_STYLE", StringComparison.Ordinal));
    }

    // ---- the skip button ----------------------------------------------------------------------------

    private CutsceneFastForward SkipButton()
    {
        var go = Ui("fast-forward", null);
        // Taken inactive again so that the fill and arrow images are in place when the component
        // is first enabled.
        go.SetActive(false);
        var skip = go.AddComponent<CutsceneFastForward>();
        skip.m_process = Ui("fill", go.transform).AddComponent<Image>();
        skip.m_arrow = Ui("arrow", go.transform).AddComponent<Image>();
        go.SetActive(true);
        return skip;
    }

    [Fact]
    public void The_skip_fills_only_while_held_asks_once_at_ten_seconds_and_is_spent_until_shown_again()
    {
        int skips = 0;
        Action skip = () => skips++;
        GameController.skipCutsceneEvent += skip;
        try
        {
            var button = SkipButton();
            Assert.False(button.m_arrow!.gameObject.activeSelf);
            button.OnPointerDown(new PointerEventData(null));
            Assert.True(button.m_arrow.gameObject.activeSelf && button.Filling);
            // 9.9 of the 10 seconds gives a fill of about 0.99, close to the end but not yet a
            // skip.
            Host.RunSeconds(9.9f);
            Assert.InRange(button.Fill, 0.97f, 1f);
            button.OnPointerUp(new PointerEventData(null));
            Assert.Equal((0f, false, 0), (button.Fill, button.Filling, skips));
            // If the fill had been kept or had gone on after release, this extra second would have
            // passed ten and raised a skip.
            Host.RunSeconds(1f);
            Assert.Equal(0, skips);

            button.OnPointerDown(new PointerEventData(null));
            // The hold starts again from zero, so it takes a full ten seconds; the extra 0.05 s
            // covers frame rounding.
            Host.RunSeconds(10.05f);
            Assert.Equal(1, skips);
            Assert.True(button.Spent);
            Assert.Equal(0f, button.Fill);
            Assert.False(button.m_process!.gameObject.activeSelf);
            button.OnPointerDown(new PointerEventData(null));
            // Longer than a whole hold, so a spent button that still reacted would have raised a
            // second skip by now.
            Host.RunSeconds(11f);
            Assert.Equal(1, skips);

            button.gameObject.SetActive(false);
            button.gameObject.SetActive(true);
            Assert.False(button.Spent);
            button.OnPointerDown(new PointerEventData(null));
            Host.RunSeconds(10.05f);
            Assert.Equal(2, skips);
        }
        finally { GameController.skipCutsceneEvent -= skip; }
    }

    // ---- the hero's doubles -------------------------------------------------------------------------

    private static string? Torso(SkeletonRenderer skeleton)
        => skeleton.Skeleton?.Skin?.Attachments.Select(a => a.Attachment).OfType<RegionAttachment>().FirstOrDefault(r => r.SpriteName.Contains("torso", StringComparison.Ordinal))?.SpriteName;

    private T Double<T>(bool sync) where T : PlayerDummyBase, new()
    {
        AnimationSystem.Current.TextLoader = a => File.ReadAllText(Path.Combine(ShippedGame.RepositoryContent(), a + ".json"));
        AnimationSystem.Current.DefaultSpriteResolver = _ => null;
        var go = new GameObject(typeof(T).Name);
        go.SetActive(false);
        var skeleton = go.AddComponent<SkeletonRenderer>();
        skeleton.SkeletonDataAddress = "rigs/hero";
        var dummy = go.AddComponent<T>();
        dummy.m_skeleton = skeleton;
        dummy.m_syncSkin = sync;
        return dummy;
    }

    [Fact]
    public void Doubles_wear_the_hero_s_skin_the_stick_one_the_tried_skin_on_every_enable()
    {
        MainModel.currentSkin = "2";
        MainModel.trySkin = "5";
        var dummy = Double<PlayerDummy>(sync: true);
        var stick = Double<PlayerStickDummy>(sync: true);
        // The control case: with syncing off, neither enabling nor a skin change may dress it, so
        // its torso stays null throughout.
        var still = Double<PlayerDummy>(sync: false);
        dummy.gameObject.SetActive(true);
        stick.gameObject.SetActive(true);
        still.gameObject.SetActive(true);
        Assert.Equal("art/hero/torso-5", Torso(stick.m_skeleton!));
        Host.Run(3);
        Assert.Equal("art/hero/torso-2", Torso(dummy.m_skeleton!));
        Assert.Null(Torso(still.m_skeleton!));

        GameController.ChangeSkin("7");
        Assert.Equal(("art/hero/torso-7", "art/hero/torso-7"), (Torso(dummy.m_skeleton!), Torso(stick.m_skeleton!)));
        Assert.Null(Torso(still.m_skeleton!));

        MainModel.trySkin = "";
        stick.gameObject.SetActive(false);
        stick.gameObject.SetActive(true);
        // Enabling reads the model afresh, so the 7 put on by the skin change gives way to 2, the
        // current skin set at the start.
        Assert.Equal("art/hero/torso-2", Torso(stick.m_skeleton!));
    }
}
