/*
 * Checks which object receives a pointer event, in what order, and what a click then runs. Tests
 * place buttons with UiFixture, queue gestures on its scripted pointers and call Step to have them
 * dispatched; PointerLog components and listener lists hold the outcome. The cases cover overlap,
 * blocking, masks, canvas order, several fingers at once, and click listeners added in code or
 * bound by name. Gestures take screen pixels, which equal canvas units only at the fixture's
 * default 1920x1080 size.
 */
using Bladebound.Engine;

namespace Bladebound.Engine.Tests.UI;

public class PointerEventTests
{
    /// <summary>
    /// The returned list is the one the listener writes to, so a test can take it before any input
    /// and read it after each step. It gains one entry per click.
    /// </summary>
    private static (Button button, List<string> clicks) Counted(UiFixture ui, string name, Vector2 at, Transform? parent = null)
    {
        var b = ui.Button(name, at, new Vector2(200, 100), parent);
        var clicks = new List<string>();
        b.onClick.AddListener(() => clicks.Add(name));
        return (b, clicks);
    }

    [Fact]
    public void A_click_goes_to_the_top_most_of_two_overlapping_buttons()
    {
        var ui = new UiFixture(1280, 720);
        var (_, under) = Counted(ui, "under", new Vector2(500, 500));
        var (_, over) = Counted(ui, "over", new Vector2(550, 500));
        // The buttons span x 400 to 600 and 450 to 650, so 520 lies on both. At 1280x720 the scale
        // is 2/3, which puts the tap near pixel (347, 333).
        ui.Pointers.Tap(0, ui.ToScreen(new Vector2(520, 500)));
        ui.Step();
        Assert.Single(over);
        Assert.Empty(under);
    }

    public enum Cover { Blocker, OutsideMask, GroupWithoutRaycasts, GroupNotInteractable }

    [Theory]
    [InlineData(Cover.Blocker)]
    [InlineData(Cover.OutsideMask)]
    [InlineData(Cover.GroupWithoutRaycasts)]
    [InlineData(Cover.GroupNotInteractable)]
    public void A_button_behind_a_blocker_outside_its_mask_or_in_a_closed_group_gets_no_click(Cover cover)
    {
        var ui = new UiFixture();
        var (background, backgroundClicks) = Counted(ui, "background", new Vector2(500, 500));
        // Siblings added to the root later lie above earlier ones, so the background has to stay
        // first to be what a press falls through to.
        background.transform.SetAsFirstSibling();
        // Anchors from zero to one with no extra size make the holder fill the canvas, so a
        // child's position inside it reads as a canvas point.
        var holder = UiFixture.Rect("holder", ui.Root, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var (_, clicks) = Counted(ui, "target", new Vector2(500, 500), holder);
        switch (cover)
        {
            case Cover.Blocker:
                // Added to the root after the holder, so it lies above both the target and the
                // background and takes the press from each.
                UiFixture.Rect("blocker", ui.Root, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero)
                    .gameObject.AddComponent<InputBlocker>();
                break;
            case Cover.OutsideMask:
                // The holder becomes a small window far from the button.
                holder.SetDriven(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 100));
                holder.anchoredPosition = new Vector2(1500, 100);
                holder.gameObject.AddComponent<RectMask2D>();
                break;
            case Cover.GroupWithoutRaycasts:
                // The group's children drop out of hit testing, so the press carries on to the
                // background.
                holder.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
                break;
            case Cover.GroupNotInteractable:
                // The target still takes the raycast but ignores the press, so the background gets
                // nothing either. This is what sets it apart from the case above.
                holder.gameObject.AddComponent<CanvasGroup>().interactable = false;
                break;
        }
        ui.Step();
        ui.Pointers.Tap(0, ui.ToScreen(new Vector2(500, 500)));
        ui.Step();

        Assert.Empty(clicks);
        // Only a hole in the raycasts lets the press through to what lies below.
        bool passesThrough = cover is Cover.OutsideMask or Cover.GroupWithoutRaycasts;
        Assert.Equal(passesThrough ? 1 : 0, backgroundClicks.Count);
    }

    [Fact]
    public void Holding_one_button_while_another_finger_taps_a_second_one_works_in_the_same_frame()
    {
        var ui = new UiFixture();
        var left = ui.Button("left", new Vector2(200, 200), new Vector2(200, 200));
        var leftLog = left.gameObject.AddComponent<PointerLog>();
        var (jump, jumps) = Counted(ui, "jump", new Vector2(1700, 200));
        var jumpLog = jump.gameObject.AddComponent<PointerLog>();

        // Canvas points are passed without ToScreen here because the default screen size gives a
        // scale of 1.
        ui.Pointers.Press(0, new Vector2(200, 200));
        ui.Step();
        Assert.True(left.IsPressed());

        // Tap queues a press and a release that are both handled in one step, while finger 0 is
        // still down from the step before.
        ui.Pointers.Tap(1, new Vector2(1700, 200));
        ui.Step();

        // A finger that lifts no longer hovers over anything, so the exit comes last, after the
        // click.
        Assert.Equal(["enter1", "down1", "up1", "click1", "exit1"], jumpLog.Events);
        Assert.Single(jumps);
        Assert.Equal(["enter0", "down0"], leftLog.Events);
        // Pressed state must follow the pointer that made the press: finger 1 going up may not
        // free the button held by finger 0.
        Assert.True(left.IsPressed());

        ui.Pointers.Release(0);
        ui.Step();
        Assert.Equal(["enter0", "down0", "up0", "click0", "exit0"], leftLog.Events);
        Assert.False(left.IsPressed());
    }

    [Fact]
    public void A_pointer_moving_across_buttons_exits_one_before_entering_the_next()
    {
        var ui = new UiFixture();
        var a = ui.Button("a", new Vector2(300, 500), new Vector2(200, 200)).gameObject.AddComponent<PointerLog>();
        var b = ui.Button("b", new Vector2(600, 500), new Vector2(200, 200)).gameObject.AddComponent<PointerLog>();
        var order = new List<string>();

        // Starts left of button a, which spans x 200 to 400, so the enter is caused by the first
        // move and not by the pointer appearing.
        ui.Pointers.Hover(7, new Vector2(50, 500));
        ui.Step();
        ui.Pointers.Move(7, new Vector2(300, 500));
        ui.Step();
        // Takes the first enter without a prefix and empties the log, so the prefixed entries
        // gathered below come only from the move to b.
        order.AddRange(a.Events); a.Events.Clear();
        ui.Pointers.Move(7, new Vector2(600, 500));
        ui.Step();
        order.AddRange(a.Events.Select(e => "a:" + e)); order.AddRange(b.Events.Select(e => "b:" + e));
        // Button b ends at x 700, so this point is over neither button and b gets its exit.
        ui.Pointers.Move(7, new Vector2(900, 500));
        ui.Step();

        Assert.Equal(["enter7", "a:exit7", "b:enter7"], order);
        Assert.Equal(["enter7", "exit7"], b.Events);
    }

    [Fact]
    public void A_finger_sliding_off_a_held_button_exits_it_and_releasing_elsewhere_is_no_click()
    {
        var ui = new UiFixture();
        var (button, clicks) = Counted(ui, "button", new Vector2(400, 400));
        var log = button.gameObject.AddComponent<PointerLog>();
        ui.Pointers.Press(3, new Vector2(400, 400));
        ui.Step();
        // The button spans 300 to 500 by 350 to 450, so this point is well outside it.
        ui.Pointers.Move(3, new Vector2(1000, 900));
        ui.Step();
        ui.Pointers.Release(3);
        ui.Step();
        // The up still goes to the button that took the press, although the finger has left it. A
        // click also needs the release to be over that button, so none follows.
        Assert.Equal(["enter3", "down3", "exit3", "up3"], log.Events);
        Assert.Empty(clicks);
    }

    [Fact]
    public void An_inverse_mask_passes_presses_only_through_its_opening()
    {
        var ui = new UiFixture();
        var (inside, insideClicks) = Counted(ui, "inside", new Vector2(500, 500));
        var (_, outsideClicks) = Counted(ui, "outside", new Vector2(1200, 500));
        var veil = UiFixture.Rect("veil", ui.Root, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var mask = veil.gameObject.AddComponent<CutoutMask>();
        // Size 160 gives the opening a radius of 80 around (500, 500), which is also the centre of
        // the inside button.
        mask.opening = UiFixture.Rect("circle", veil, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(500, 500), new Vector2(160, 160));
        ui.Step();

        ui.Pointers.Tap(0, new Vector2(500, 500));
        ui.Step();
        ui.Pointers.Tap(0, new Vector2(1200, 500));
        ui.Step();
        ui.Pointers.Tap(0, new Vector2(590, 500)); // on the button, outside the 80-unit circle
        ui.Step();

        // Only the first tap counts. The second hits the veil over the outside button, and the
        // third is 90 units from the opening's centre, so the veil takes it even though the button
        // reaches to x 600.
        Assert.Single(insideClicks);
        Assert.Empty(outsideClicks);
    }

    [Fact]
    public void A_later_canvas_by_sorting_order_is_on_top_of_an_earlier_one()
    {
        var ui = new UiFixture();
        var (_, low) = Counted(ui, "low", new Vector2(500, 500));
        var top = new GameObject("popups").AddComponent<Canvas>();
        top.sortingOrder = 10;
        top.gameObject.AddComponent<CanvasScaler>();
        top.UpdateCanvas();
        // Centred on the same point as the low button, so one tap position hits both and only the
        // sorting order can decide between them.
        var rt = UiFixture.Rect("btn", top.rectTransform, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(500, 500), new Vector2(100, 100));
        rt.gameObject.AddComponent<Image>();
        var high = new List<int>();
        rt.gameObject.AddComponent<Button>().onClick.AddListener(() => high.Add(1));
        // The popup canvas was enabled later but sorts lower: the first canvas wins.
        top.sortingOrder = -1;
        ui.Pointers.Tap(0, new Vector2(500, 500));
        ui.Step();
        Assert.Single(low);
        // Nothing is rebuilt between the two taps, so the new order has to take effect when the
        // next press is resolved.
        top.sortingOrder = 10;
        ui.Pointers.Tap(0, new Vector2(500, 500));
        ui.Step();
        Assert.Single(high);
        // Still the single click from the first tap: the popup's button kept the second one from
        // reaching the canvas below.
        Assert.Single(low);
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_the_others_still_run()
    {
        var ui = new UiFixture();
        var b = ui.Button("b", new Vector2(500, 500), new Vector2(100, 100));
        var ran = 0;
        // The throwing listener has to be added first. Placed second, it could not show that a
        // failure leaves later listeners running.
        b.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        b.onClick.AddListener(() => ran++);
        using var log = new LogCapture();
        ui.Pointers.Tap(0, new Vector2(500, 500));
        ui.Step();
        Assert.Equal(1, ran);
        Assert.Contains(log.Errors, e => e.Exception?.Message == "boom");
    }

    /// <summary>
    /// Target for the calls bound by name. One method takes no argument and the other an int, so
    /// both forms are exercised.
    /// </summary>
    public sealed class Receiver : Behaviour
    {
        public readonly List<string> Got = new();
        public void OnPlay() => Got.Add("play");
        public void OnLevel(int n) => Got.Add("level " + n);
    }

    [Fact]
    public void A_click_bound_by_data_calls_the_named_method_with_its_argument()
    {
        var ui = new UiFixture();
        var b = ui.Button("b", new Vector2(500, 500), new Vector2(100, 100));
        var receiver = new GameObject("view").AddComponent<Receiver>();
        b.onClick.calls.Add(new DesignerCall(receiver.gameObject, nameof(Receiver), nameof(Receiver.OnPlay)));
        b.onClick.calls.Add(new DesignerCall(receiver.gameObject, nameof(Receiver), nameof(Receiver.OnLevel), 7));
        // Capture starts before the bad call is added, so its error is caught whether it is raised
        // on adding or on the click.
        using var log = new LogCapture();
        b.onClick.calls.Add(new DesignerCall(receiver.gameObject, nameof(Receiver), "Missing"));
        ui.Pointers.Tap(0, new Vector2(500, 500));
        ui.Step();
        // The unknown method must not disturb the valid calls, which run in the order they were
        // added, the second with its stored 7.
        Assert.Equal(["play", "level 7"], receiver.Got);
        Assert.Contains(log.Errors, e => e.Message.Contains("Missing", StringComparison.Ordinal));
    }
}
