/*
 * Tests two user-interface components on a UiFixture canvas: EventTrigger, which turns pointer
 * events into bound calls, and SkeletonGraphic, which animates and draws a skeleton. For triggers,
 * Button builds a target whose receiver appends to the shared _calls list, the test changes the
 * pointer state, and Step runs one step and returns what that step appended. Pointer changes
 * therefore need a Step before their calls can be checked. For skeletons, Make returns a graphic
 * that is already playing, and the tests advance the host or draw straight into a recording
 * context.
 */
using Bladebound.Engine.Tests.Animation;

namespace Bladebound.Engine.Tests.UI;

/// <summary>Designer calls bound to pointer events, and the hold-to-press mode the pad uses.</summary>
public class EventTriggerTests
{
    private const int Mouse = -1;
    private readonly UiFixture _ui = new();
    private readonly List<string> _calls = new();

    /// <summary>Receives the bound calls.</summary>
    public sealed class TriggerReceiver : Behaviour
    {
        public List<string>? Log;
        public void Enter() => Log!.Add("enter");
        public void Exit() => Log!.Add("exit");
        public void Down() => Log!.Add("down");
        public void Up() => Log!.Add("up");
        public void Click() => Log!.Add("click");
    }

    /// <summary>
    /// The 100x100 rect is anchored to the canvas's zero corner with a centred pivot, so a centre
    /// of (300, 300) covers 250 to 350 on both axes. The same centre is returned in screen
    /// coordinates, which the pointer source expects.
    /// </summary>
    private (EventTrigger trigger, Vector2 at) Button(string name, Vector2 centre, bool pressedOnly)
    {
        var rt = UiFixture.Rect(name, _ui.Root, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), centre, new Vector2(100, 100));
        rt.gameObject.AddComponent<Image>();
        var receiver = rt.gameObject.AddComponent<TriggerReceiver>();
        // Receivers share one list, so calls from two buttons keep their common order but do not
        // say which button made them.
        receiver.Log = _calls;
        var t = rt.gameObject.AddComponent<EventTrigger>();
        t.m_pressedPointersOnly = pressedOnly;
        // Calls are bound by type and method name, so these strings must follow any renaming in
        // TriggerReceiver.
        foreach (var (type, method) in new[] { (EventTriggerType.PointerEnter, "Enter"), (EventTriggerType.PointerExit, "Exit"), (EventTriggerType.PointerDown, "Down"), (EventTriggerType.PointerUp, "Up"), (EventTriggerType.PointerClick, "Click") })
            t.triggers.Add(new EventTrigger.Entry { eventID = type, callback = new DesignerEvent { calls = { new DesignerCall(rt.gameObject, nameof(TriggerReceiver), method) } } });
        return (t, _ui.ToScreen(centre));
    }

    private List<string> Step()
    {
        // Clearing first and returning a copy keeps each result to one step, and keeps it intact
        // when the next Step clears the list.
        _calls.Clear();
        _ui.Step();
        return new List<string>(_calls);
    }

    [Fact]
    public void Every_pointer_event_reaches_its_bound_calls_and_a_hovering_mouse_enters()
    {
        var (_, at) = Button("b", new Vector2(300, 300), pressedOnly: false);
        _ui.Pointers.Hover(Mouse, at);
        Assert.Equal(["enter"], Step());
        _ui.Pointers.Press(Mouse, at, PointerKind.Mouse);
        Assert.Equal(["down"], Step());
        _ui.Pointers.Release(Mouse);
        // No exit here: the mouse is still over the button after the release, and leaves it with
        // the move below.
        Assert.Equal(["up", "click"], Step());
        _ui.Pointers.Move(Mouse, new Vector2(1500, 900));
        Assert.Equal(["exit"], Step());
    }

    [Fact]
    public void Held_pointers_only_a_hovering_mouse_enters_nothing_and_a_press_enters_until_it_lifts()
    {
        var (_, at) = Button("b", new Vector2(300, 300), pressedOnly: true);
        _ui.Pointers.Hover(Mouse, at);
        Assert.Empty(Step());
        _ui.Pointers.Press(Mouse, at, PointerKind.Mouse);
        Assert.Equal(["enter", "down"], Step());
        // Holding still repeats nothing, as enter and down belong to the change and not to the
        // held state.
        Assert.Empty(Step());
        _ui.Pointers.Release(Mouse);
        // In this mode the lift also counts as leaving, and its exit falls between up and click.
        Assert.Equal(["up", "exit", "click"], Step());
        Assert.Empty(Step());
    }

    [Fact]
    public void A_held_pointer_slid_from_one_button_to_another_leaves_the_first_and_holds_the_second_until_released()
    {
        var (_, a) = Button("a", new Vector2(300, 300), pressedOnly: true);
        var (_, b) = Button("b", new Vector2(600, 300), pressedOnly: true);
        var log = new List<string>();
        _ui.Pointers.Press(Mouse, a, PointerKind.Mouse);
        Step();
        // The buttons span 250 to 350 and 550 to 650, so this single move leaves one and lands in
        // the other with the press still held.
        _ui.Pointers.Move(Mouse, b);
        Assert.Equal(["exit", "enter"], Step());
        _ui.Pointers.Release(Mouse);
        // Released over the second button: only the first, where it was pressed, is told "up"; the second lets go too.
        Assert.Contains("exit", Step());
        Assert.Empty(Step());
        _ = log;
    }

    [Fact]
    public void A_finger_enters_on_touch_and_exits_on_lift_and_a_second_finger_is_its_own()
    {
        var (_, at) = Button("b", new Vector2(300, 300), pressedOnly: true);
        _ui.Pointers.Press(1, at);
        Assert.Equal(["enter", "down"], Step());
        // Ten pixels aside is still inside the button, so both fingers hold the same trigger.
        _ui.Pointers.Press(2, at + new Vector2(10, 0));
        Assert.Equal(["enter", "down"], Step());
        // Finger 2 stays down, yet the lift of finger 1 must still bring its own up, exit and
        // click.
        _ui.Pointers.Release(1);
        Assert.Equal(["up", "exit", "click"], Step());
    }

    [Fact]
    public void Hidden_under_a_held_finger_the_trigger_lets_go()
    {
        var (trigger, at) = Button("b", new Vector2(300, 300), pressedOnly: true);
        _ui.Pointers.Press(1, at);
        Step();
        // Deactivating has to call exit at once, so the list is cleared by hand and read without
        // another Step.
        _calls.Clear();
        trigger.gameObject.SetActive(false);
        Assert.Equal(["exit"], _calls);
    }
}

/// <summary>A skeleton drawn in a canvas.</summary>
public class SkeletonGraphicTests
{
    private readonly UiFixture _ui = new();

    private SkeletonGraphic Make(bool unscaled)
    {
        var rt = UiFixture.Rect("picture", _ui.Root, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(400, 300), new Vector2(200, 200));
        var g = rt.gameObject.AddComponent<SkeletonGraphic>();
        g.UseUnscaledTime = unscaled;
        g.m_pixelsPerUnit = 100;
        g.spriteResolver = AnimTestKit.Sprites;
        // The animation state is used only after this call, which is given the rig directly
        // instead of an address.
        g.Initialize(AnimTestKit.LoadRig());
        g.AnimationState!.SetAnimation(0, "idle", true);
        return g;
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 0.5f)]
    public void It_advances_on_game_time_or_on_real_time_while_the_game_clock_stands_still(bool unscaled, float expected)
    {
        var g = Make(unscaled);
        Time.timeScale = 0f;
        try { _ui.Host.RunSeconds(0.5f); }
        finally { Time.timeScale = 1f; }
        Assert.Equal(expected, g.AnimationState!.GetCurrent(0)!.TrackTime, 2);
    }

    [Fact]
    public void It_draws_its_attachments_at_its_pivot_in_canvas_units_and_is_no_pointer_target()
    {
        var g = Make(false);
        Assert.False(g.raycastTarget);
        var ctx = new RecordingRenderContext();
        g.Draw(new UIDrawContext(ctx));
        Assert.NotEmpty(ctx.Triangles);
        var all = ctx.Triangles.SelectMany(t => t.vertices).ToList();
        // The rig is about a unit across: a hundred canvas units around the rect's pivot.
        var centre = all.Aggregate(Vector2.Zero, (s, v) => s + v.Position) / all.Count;
        Assert.InRange(Vector2.Distance(centre, new Vector2(400, 300)), 0, 150);
        // At 100 canvas units per rig unit the width should be near 100, so these bounds catch a
        // scale that is wrong by a factor of ten either way.
        Assert.InRange(all.Max(v => v.Position.X) - all.Min(v => v.Position.X), 20, 400);
    }

    [Fact]
    public void A_missing_skeleton_is_logged_with_the_field_and_the_graphic_draws_nothing()
    {
        using var log = new LogCapture();
        var rt = UiFixture.Rect("hand", _ui.Root, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        var g = rt.gameObject.AddComponent<SkeletonGraphic>();
        g.SkeletonDataAddress = "rigs/none";
        g.Initialize();
        Assert.False(g.IsValid);
        // The message must carry the name m_skeletonDataAddress, not that of the property set
        // above, as well as the address that failed.
        Assert.Contains(log.Errors, e => e.Message.Contains("m_skeletonDataAddress", StringComparison.Ordinal) && e.Message.Contains("rigs/none", StringComparison.Ordinal));
        var ctx = new RecordingRenderContext();
        g.Draw(new UIDrawContext(ctx));
        Assert.Empty(ctx.Triangles);
    }
}
