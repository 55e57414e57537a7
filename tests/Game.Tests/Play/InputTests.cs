/*
 * Drives InputController by queuing raw key, mouse and touch events and stepping the host one
 * frame at a time, then compares the names of the actions raised. The constructor hooks recorders
 * to static events, BuildPad assembles the scene, and Key, Touch and Lift only queue events, so
 * nothing takes effect until Frame or Host.Step runs. Events queued before the same step are
 * therefore handled together. Tests that need a platform, a clock or a stored value set it before
 * BuildPad. Where the result of Frame is dropped, the actions of that frame are left unchecked.
 */
using System.Globalization;
using Bladebound.Engine;

namespace Bladebound.Game.Tests.Play;

/// <summary>
/// The pad and the keyboard through the engine's own input: key and pointer events go into the input
/// system, the event system hands them to the pad's event triggers, and the pad's actions are counted.
/// </summary>
public class InputTests : ServiceTestBase
{
    private const int Mouse = -1;
    /// <summary>
    /// Names in the order they were raised. Frame empties the list before stepping, so it holds one
    /// frame's actions plus whatever direct calls raise after it.
    /// </summary>
    private readonly List<string> _actions = new();
    /// <summary>
    /// Unlike _actions, this list is not cleared by Frame, so it gathers the triggers of the whole
    /// test.
    /// </summary>
    private readonly List<(string key, bool state)> _triggers = new();
    private readonly List<string> _skill = new();
    private InputController _pad = null!;
    /// <summary>
    /// Filled by BuildPad under the button's name; At, Touch and Lift need it, so BuildPad has to
    /// run before them.
    /// </summary>
    private readonly Dictionary<string, GameObject> _buttons = new();
    /// <summary>
    /// The next unused finger id. It only goes up, so a second touch in a test is a new finger and
    /// not the old one again.
    /// </summary>
    private int _finger = InputSystem.FirstFingerId;

    /// <summary>
    /// The screen size is set first because the button positions in BuildPad are chosen for 1920 by
    /// 1080. The events are static and outlive the test object, so each handler added here is also
    /// given to AtEnd for removal; otherwise later tests would still call into this one's lists.
    /// </summary>
    public InputTests()
    {
        Screen.SetSize(1920, 1080);
        Watch(a => InputController.leftAction += a, a => InputController.leftAction -= a, "left");
        Watch(a => InputController.rightAction += a, a => InputController.rightAction -= a, "right");
        Watch(a => InputController.releaseMove += a, a => InputController.releaseMove -= a, "release");
        Watch(a => InputController.jumpAction += a, a => InputController.jumpAction -= a, "jump");
        Watch(a => InputController.fightAction += a, a => InputController.fightAction -= a, "fight");
        Watch(a => InputController.fightExitAction += a, a => InputController.fightExitAction -= a, "fightExit");
        Watch(a => InputController.dashAction += a, a => InputController.dashAction -= a, "dash");
        Action<string, bool, GameObject?> trigger = (k, s, _) => _triggers.Add((k, s));
        GameController.triggerEvent += trigger;
        Action skill = () => _skill.Add("use");
        SkillController.usingCurrentSkillEvent += skill;
        AtEnd(() => { GameController.triggerEvent -= trigger; SkillController.usingCurrentSkillEvent -= skill; });
    }

    /// <summary>
    /// A C# event can't be passed as a value from outside its class, so the caller hands in one
    /// lambda that adds and one that removes. Both must receive the same delegate instance, which
    /// is why it is kept in a local: a second identical lambda would not match on removal.
    /// </summary>
    private void Watch(Action<Action> add, Action<Action> remove, string name)
    {
        Action a = () => _actions.Add(name);
        add(a);
        AtEnd(() => remove(a));
    }

    /// <summary>An event system, a canvas in screen pixels and the pad with its five buttons and hand.</summary>
    private InputController BuildPad(bool ready = true)
    {
        Make<EventSystem>("events");
        var canvas = Make<Canvas>("canvas");
        var padGo = new GameObject("pad");
        // Kept inactive until the buttons and the hand are assigned below, so the pad is not
        // switched on with those fields still null.
        padGo.SetActive(false);
        padGo.AddComponent<RectTransform>();
        padGo.transform.SetParent(canvas.transform, false);
        ((RectTransform)padGo.transform).StretchToParent();
        var pad = padGo.AddComponent<InputController>();
        // Anchors at zero make the position an offset from the parent's lower left corner.
        // Neighbours in a row stand 200 apart and are 150 wide, which leaves a gap of 50, so a
        // point on one button is not also on the next.
        GameObject Button(string name, float x, float y)
        {
            var b = new GameObject(name);
            var rect = b.AddComponent<RectTransform>();
            b.transform.SetParent(padGo.transform, false);
            rect.anchorMin = rect.anchorMax = Vector2.Zero;
            rect.anchoredPosition = new Vector2(x, y);
            rect.sizeDelta = new Vector2(150, 150);
            b.AddComponent<Image>();
            _buttons[name] = b;
            return b;
        }
        // The handler is given as text and looked up on the pad object, so the compiler does not
        // check it: renaming a method of InputController means changing the names here too.
        EventTrigger Trigger(GameObject b, bool pressedOnly, params (EventTriggerType type, string method)[] calls)
        {
            var t = b.AddComponent<EventTrigger>();
            t.m_pressedPointersOnly = pressedOnly;
            foreach (var (type, method) in calls)
                t.triggers.Add(new EventTrigger.Entry { eventID = type, callback = new DesignerEvent { calls = { new DesignerCall(padGo, nameof(InputController), method) } } });
            return t;
        }
        // Directions and jump react to a pointer entering and leaving, so a press can slide from
        // one button to another. They take pressed pointers only, which keeps a hovering mouse
        // from steering.
        Trigger(Button("left", 150, 150), true, (EventTriggerType.PointerEnter, "OnLeftPointerEnter"), (EventTriggerType.PointerExit, "OnLeftPointerExit"));
        Trigger(Button("right", 350, 150), true, (EventTriggerType.PointerEnter, "OnRightPointerEnter"), (EventTriggerType.PointerExit, "OnRightPointerExit"));
        Trigger(Button("jump", 1770, 150), true, (EventTriggerType.PointerEnter, "OnJumpPointerEnter"), (EventTriggerType.PointerExit, "OnJumpPointerExit"));
        // Fight follows pointer down and up instead of enter and exit, so it starts with a press
        // on the button itself and has a matching end.
        Trigger(Button("fight", 1570, 150), false, (EventTriggerType.PointerDown, "FightEnter"), (EventTriggerType.PointerUp, "FightExit"));
        Button("dash", 1670, 340).AddComponent<Button>().onClick.calls.Add(new DesignerCall(padGo, nameof(InputController), "DashOnClick"));
        var hand = new GameObject("hand");
        hand.AddComponent<RectTransform>();
        hand.transform.SetParent(padGo.transform, false);
        var handGraphic = hand.AddComponent<SkeletonGraphic>();
        handGraphic.Initialize(HandRig());
        pad.m_buttonJump = _buttons["jump"];
        pad.m_buttonFight = _buttons["fight"];
        pad.m_buttonDash = _buttons["dash"];
        pad.m_tutorialHand = handGraphic;
        padGo.SetActive(true);
        _pad = pad;
        // With ready false the level is left unready, so a test can look at the pad while it is
        // still stopped and then call ReadyPlay itself.
        if (ready) GameController.ReadyPlay();
        // One step runs before the test queues anything. Actions raised in it stay in _actions
        // until the next Frame clears them.
        Host.Step();
        return pad;
    }

    /// <summary>
    /// The smallest rig the hand needs: one bone, nothing drawn, and the two animations the
    /// tutorial tests expect by name, click1 and click3.
    /// </summary>
    private static SkeletonData HandRig() => SkeletonJson.Read("""
        { "name": "hand", "bones": [ { "name": "root" } ], "slots": [],
          "animations": { "click1": { "duration": 0.5 }, "click3": { "duration": 1 } } }
        """, "test-hand");

    private static Vector2 At(GameObject b) => ShippedGame.ScreenPointOf(b);
    private void Enqueue(InputEvent e) => InputSystem.Current.Enqueue(e);
    private void Key(KeyCode k, bool down) => Enqueue(down ? InputEvent.Down(k) : InputEvent.Up(k));
    /// <summary>
    /// Returns the finger id because the matching Lift must carry the same one to end this touch.
    /// </summary>
    private int Touch(string button) { int f = _finger++; Enqueue(InputEvent.TouchDown(f, At(_buttons[button]))); return f; }
    private void Lift(int finger, string button) => Enqueue(InputEvent.TouchUp(finger, At(_buttons[button])));

    /// <summary>One frame; the actions raised in it.</summary>
    private List<string> Frame()
    {
        _actions.Clear();
        Host.Step();
        // A copy, since the next call clears _actions and a test may still hold the earlier
        // result.
        return new List<string>(_actions);
    }

    private static int CountOf(List<string> actions, string name) => actions.Count(a => a == name);

    // ---- moving ------------------------------------------------------------------------------------

    [Fact]
    public void Left_and_right_held_together_move_left_and_releasing_left_moves_right_on_the_next_frame()
    {
        BuildPad();
        Key(KeyCode.RightArrow, true);
        Assert.Equal(["right"], Frame());
        // The arrow stays down while the finger presses left, so both directions are held and left
        // wins. Once the finger is lifted, the arrow that was never released takes over again.
        int left = Touch("left");
        Assert.Equal(["left"], Frame());
        Assert.Equal(["left"], Frame());
        Lift(left, "left");
        Frame();
        Assert.Equal(["right"], Frame());
        Key(KeyCode.RightArrow, false);
        Frame();
        Assert.Equal(["release"], Frame());
    }

    /// <summary>
    /// Jump answers to the press and not to the hold: ten more frames with the finger down give
    /// none. The second touch and Space arrive in the same frame and still count as one jump, not
    /// two.
    /// </summary>
    [Fact]
    public void A_finger_kept_on_jump_jumps_once_and_a_new_touch_jumps_again_and_a_key_the_same_frame_adds_none()
    {
        BuildPad();
        int f = Touch("jump");
        var first = Frame();
        Assert.Equal(1, CountOf(first, "jump"));
        for (int i = 0; i < 10; i++) Assert.Equal(0, CountOf(Frame(), "jump"));
        Lift(f, "jump");
        Frame();
        Frame();
        Touch("jump");
        Key(KeyCode.Space, true);
        Assert.Equal(1, CountOf(Frame(), "jump"));
    }

    [Fact]
    public void Release_is_raised_only_with_no_direction_held_by_flag_or_arrow()
    {
        BuildPad();
        // With nothing held, an idle frame raises release. That is why other tests filter it out
        // or use Contains when they look for another action.
        Assert.Equal(["release"], Frame());
        Key(KeyCode.LeftArrow, true);
        Assert.DoesNotContain("release", Frame());
        Key(KeyCode.LeftArrow, false);
        Frame();
        Assert.Equal(["release"], Frame());
    }

    [Fact]
    public void A_hovering_mouse_moves_nothing_a_pressed_one_does_and_dragged_on_it_moves_the_other_way()
    {
        BuildPad();
        // The mouse is moved over the button without being pressed, so the pointer is already
        // inside when Mouse0 goes down. The press alone has to start the movement, with no new
        // move event.
        Enqueue(InputEvent.Mouse(At(_buttons["left"])));
        Frame();
        Assert.Equal(["release"], Frame());
        Key(KeyCode.Mouse0, true);
        Frame();
        Assert.Equal(["left"], Frame());
        Enqueue(InputEvent.Mouse(At(_buttons["right"])));
        Frame();
        Assert.Equal(["right"], Frame());
        Key(KeyCode.Mouse0, false);
        Frame();
        Assert.Equal(["release"], Frame());
    }

    [Fact]
    public void Two_fingers_one_holding_right_and_one_tapping_jump_run_and_jump_once()
    {
        BuildPad();
        Touch("right");
        Frame();
        int jump = Touch("jump");
        var frame = Frame();
        // The order matters in this comparison: within one frame the direction is raised before
        // the jump.
        Assert.Equal(["right", "jump"], frame);
        Lift(jump, "jump");
        for (int i = 0; i < 5; i++) Assert.Equal(["right"], Frame());
    }

    [Fact]
    public void On_a_phone_a_held_direction_moves_only_while_a_finger_is_down_and_release_still_comes_with_the_flags_clear()
    {
        // Set before the pad is built and made ready, so the whole test runs as a phone.
        Host.Context.Platform.Family = PlatformFamily.Mobile;
        BuildPad();
        Assert.Equal(["release"], Frame());
        // An arrow held on a phone's keyboard with no finger on the screen: no movement, and no release either.
        Key(KeyCode.RightArrow, true);
        Assert.Empty(Frame());
        Assert.Empty(Frame());
        // Any finger on the screen satisfies the phone rule, even one on jump: the arrow held
        // since earlier starts to move right in the same frame.
        int f = Touch("jump");
        Assert.Equal(["right", "jump"], Frame());
        Lift(f, "jump");
        Frame();
        Assert.Empty(Frame());
        Key(KeyCode.RightArrow, false);
        Frame();
        Assert.Equal(["release"], Frame());
    }

    [Fact]
    public void The_application_going_to_the_background_lets_go_of_every_held_direction()
    {
        var pad = BuildPad();
        Touch("left");
        Assert.Equal(["left"], Frame());
        // The finger is never lifted in this test, so it is the pause that clears the flag, and
        // the next frame raises release.
        Host.Context.NotifyPause(true);
        Assert.False(pad.LeftHeld);
        Assert.Equal(["release"], Frame());
    }

    // ---- stopping ----------------------------------------------------------------------------------

    [Fact]
    public void Input_waits_for_the_level_the_pad_hides_at_creation_and_shows_when_ready()
    {
        var pad = BuildPad(ready: false);
        Assert.True(pad.Stopped);
        Assert.False(pad.gameObject.activeSelf);
        Key(KeyCode.RightArrow, true);
        Key(KeyCode.Space, true);
        // Stopped means silent: not even release is raised, although an idle pad that is running
        // raises it.
        Assert.Empty(Frame());
        GameController.ReadyPlay();
        Assert.True(pad.gameObject.activeSelf);
        Assert.False(pad.Stopped);
        // The arrow went down while the level was not ready: that press is gone (held, it moves nothing and
        // lets nothing go); a new one moves.
        Assert.Empty(Frame());
        Key(KeyCode.RightArrow, false);
        Frame();
        Key(KeyCode.RightArrow, true);
        Assert.Equal(["right"], Frame());
    }

    /// <summary>
    /// StopPlayer(false) stops input but leaves the pad visible and the fight flag set. Both the
    /// lift and the new touch made while stopped raise nothing, so the end of the fight has to come
    /// from FightExit after resuming.
    /// </summary>
    [Fact]
    public void A_fight_press_while_stopped_is_ignored_but_a_release_after_resuming_ends_a_press_made_before()
    {
        var pad = BuildPad();
        int f = Touch("fight");
        Assert.Equal(1, CountOf(Frame(), "fight"));
        GameController.StopPlayer(false);
        Assert.True(pad.FightHeld);
        Assert.True(pad.gameObject.activeSelf);
        Lift(f, "fight");
        Assert.Empty(Frame());
        Touch("fight");
        Assert.Empty(Frame());
        GameController.ResumePlayer();
        pad.FightExit();
        // Only the last action is compared, so anything ResumePlayer raised before it does not
        // matter. If nothing was raised, the skip count is -1, the list comes out empty and the
        // comparison fails.
        Assert.Equal(["fightExit"], _actions.Skip(_actions.Count - 1).ToList());
    }

    [Fact]
    public void The_dash_button_shows_on_first_show_only_when_the_first_boss_was_killed()
    {
        // Stored before BuildPad, because the pad decides about the dash button when it is first
        // shown.
        Store.SetInt(InputController.KeyFirstBossKilled, 1);
        BuildPad();
        Assert.True(_buttons["dash"].activeSelf);
    }

    /// <summary>
    /// Three cases: no stored value, a stored 0, and a string where a number is expected. The last
    /// one must act like 0 and keep the button hidden, but also leave a warning that names the key.
    /// </summary>
    [Theory]
    [InlineData(null, false, false)]
    [InlineData("0", false, false)]
    [InlineData("text", false, true)]
    public void Without_a_killed_first_boss_the_dash_stays_hidden_and_a_value_of_the_wrong_kind_reads_0_with_a_warning(string? stored, bool shown, bool warned)
    {
        if (stored == "0") Store.SetInt(InputController.KeyFirstBossKilled, 0);
        else if (stored is not null) Store.SetString(InputController.KeyFirstBossKilled, stored);
        // Opened before BuildPad, since the warning is logged while the pad is being built and
        // shown.
        using var log = new LogCapture();
        BuildPad();
        Assert.Equal(shown, _buttons["dash"].activeSelf);
        Assert.Equal(warned, log.Warnings.Any(w => w.Message.Contains(InputController.KeyFirstBossKilled, StringComparison.Ordinal)));
    }

    // ---- the tutorial hand -------------------------------------------------------------------------

    [Theory]
    [InlineData(InputTutorialType.Click, InputTutorialTarget.Fight, true, "click1")]
    [InlineData(InputTutorialType.Hold, InputTutorialTarget.Fight, true, "click3")]
    [InlineData(InputTutorialType.Click, InputTutorialTarget.Jump, false, null)]
    [InlineData(InputTutorialType.Hold, InputTutorialTarget.Dash, false, null)]
    public void The_tutorial_hand_shows_only_for_fight_looping_its_animation_at_the_button(InputTutorialType type, InputTutorialTarget target, bool shown, string? animation)
    {
        var pad = BuildPad();
        GameController.ActivateInputTutorial(type, target, true);
        var hand = pad.m_tutorialHand!;
        Assert.Equal(shown, hand.gameObject.activeSelf);
        // The Jump and Dash rows end here: the hand stayed hidden, so there is no animation to
        // look at.
        if (animation is null) return;
        var entry = hand.AnimationState!.GetCurrent(0)!;
        Assert.Equal(animation, entry.Animation.Name);
        Assert.True(entry.Loop);
        Assert.Equal(_buttons["fight"].transform.position, hand.transform.position);
        GameController.ActivateInputTutorial(type, target, false);
        Assert.False(hand.gameObject.activeSelf);
    }

    /// <summary>
    /// Showing the hand depends on the pad being visible: the same request shows it in the Click
    /// and Fight case above, but not after ActiveInput(false).
    /// </summary>
    [Fact]
    public void The_tutorial_request_is_ignored_while_the_pad_is_hidden()
    {
        var pad = BuildPad();
        GameController.ActiveInput(false);
        GameController.ActivateInputTutorial(InputTutorialType.Click, InputTutorialTarget.Fight, true);
        Assert.False(pad.m_tutorialHand!.gameObject.activeSelf);
    }

    // ---- keys --------------------------------------------------------------------------------------

    [Fact]
    public void The_test_keys_raise_the_test_trigger_fight_dash_and_the_skill_and_pet_counters()
    {
        var now = new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc);
        // A fixed clock makes the pet's start time predictable, so the text sent for key L can be
        // compared exactly.
        Host.Context.Clock = new ManualClock(now);
        BuildPad();
        string? petStart = null;
        Action<string> onPet = v => petStart = v;
        PetController.updatePetLifeTimeEvent += onPet;
        AtEnd(() => PetController.updatePetLifeTimeEvent -= onPet);
        // The counters are static and may not start at zero, so the checks below compare with the
        // values read here.
        int skillCount = SkillModel.m_skillCount, petCount = PetModel.m_petCount;

        Key(KeyCode.O, true);
        Frame();
        Key(KeyCode.O, false);
        // The release of O and the press of P are queued together and handled in one frame. O
        // sends the trigger with true and P with false.
        Key(KeyCode.P, true);
        Frame();
        Key(KeyCode.P, false);
        Assert.Equal([("key-test", true), ("key-test", false)], _triggers);
        Assert.Equal(petCount + 1, PetModel.m_petCount);

        // S works like the fight button: the press starts the fight and the release ends it.
        Key(KeyCode.S, true);
        Assert.Contains("fight", Frame());
        Key(KeyCode.S, false);
        Assert.Contains("fightExit", Frame());
        Key(KeyCode.D, true);
        Assert.Contains("dash", Frame());
        Key(KeyCode.A, true);
        Frame();
        Assert.Equal(["use"], _skill);
        // One press of E adds three to the skill counter.
        Key(KeyCode.E, true);
        Frame();
        Assert.Equal(skillCount + 3, SkillModel.m_skillCount);
        Key(KeyCode.L, true);
        Frame();
        Assert.Equal(now.ToFileTimeUtc().ToString(CultureInfo.InvariantCulture), petStart);
    }

    public static TheoryData<KeyCode, string[]> AddedKeys => new()
    {
        { KeyCode.W, ["jump"] },
        { KeyCode.J, ["fight"] },
        { KeyCode.X, ["fight"] },
        { KeyCode.K, ["dash"] },
        { KeyCode.C, ["dash"] },
        // The test keys keep their meaning: they never steer.
        { KeyCode.A, [] },
        { KeyCode.D, ["dash"] },
    };

    /// <summary>
    /// Each key is pressed alone on a fresh pad. Release is filtered out because no direction is
    /// held and it would come along with the expected action; A expects an empty list, as it uses
    /// the skill and does not move left.
    /// </summary>
    [Theory, MemberData(nameof(AddedKeys))]
    public void The_desktop_keys_play_the_pad_and_the_test_keys_do_not_steer(KeyCode key, string[] expected)
    {
        BuildPad();
        Key(key, true);
        var actions = Frame().Where(a => a != "release").ToList();
        Assert.Equal(expected, actions);
        Assert.DoesNotContain("left", actions);
        Assert.DoesNotContain("right", actions);
    }

    [Fact]
    public void J_held_is_the_fight_button_held_released_when_the_key_goes_up()
    {
        var pad = BuildPad();
        Key(KeyCode.J, true);
        Frame();
        Assert.True(pad.FightHeld);
        // The hold keeps FightHeld set but does not raise fight again; the action belongs to the
        // frame of the press.
        for (int i = 0; i < 5; i++) Assert.DoesNotContain("fight", Frame());
        Key(KeyCode.J, false);
        Assert.Contains("fightExit", Frame());
        Assert.False(pad.FightHeld);
    }
}
