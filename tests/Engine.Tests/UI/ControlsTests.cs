/*
 * Exercises the UI controls and layout components on a canvas fixture, with simulated pointers and
 * keys. Input is queued on the fixture's pointers and takes effect at the next step, so a gesture
 * is a series of input and step pairs. Helpers build the shared setups: List a scrolling view,
 * Field a text field, ScaleButton a scaling button, and Drag plays a whole press, move and
 * release. Layout tests instead place rectangles by hand and compare the resulting sizes and
 * corners. Positions are in canvas units from the lower left.
 */
using Bladebound.Engine;

namespace Bladebound.Engine.Tests.UI;

public class ControlsTests
{
    // A 400x300 viewport at the canvas's lower-left area with a 400x1000 list anchored to its top.
    private static (UiFixture ui, ScrollRect scroll, RectTransform content) List(ScrollRect.MovementType movement)
    {
        var ui = new UiFixture();
        // Anchors and pivot at zero make the position the lower-left corner, so the view covers x
        // 100 to 500 and y 100 to 400.
        var view = UiFixture.Rect("scroll", ui.Root, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(400, 300));
        view.gameObject.AddComponent<Image>();
        view.gameObject.AddComponent<RectMask2D>();
        // Stretched across the view's top edge with its pivot there, so an anchored Y of 0 shows
        // the top of the list and scrolling on raises it. The furthest valid value is 1000 - 300 =
        // 700.
        var content = UiFixture.Rect("content", view, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 1000));
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.horizontal = false;
        scroll.movementType = movement;
        return (ui, scroll, content);
    }

    /// <summary>
    /// Steps after each pointer change so that press, moves and release land in separate frames, as
    /// a real drag would. The loop starts at 1 and ends at steps, so the last move is exactly the
    /// target.
    /// </summary>
    private static void Drag(UiFixture ui, Vector2 from, Vector2 to, int steps = 5)
    {
        ui.Pointers.Press(0, from);
        ui.Step();
        // The cast matters: integer division would give 0 until the last step and turn the drag
        // into one jump.
        for (int i = 1; i <= steps; i++) { ui.Pointers.Move(0, Vector2.Lerp(from, to, i / (float)steps)); ui.Step(); }
        ui.Pointers.Release(0);
        ui.Step();
    }

    [Theory]
    [InlineData(-400f, 0f)]      // dragging down past the top stays at the top
    [InlineData(2000f, 700f)]    // dragging far up stops where the list's end meets the view's bottom
    [InlineData(200f, 200f)]     // inside the range it follows the finger
    public void A_clamped_scroll_rect_keeps_its_content_over_the_view(float dragUp, float expectedY)
    {
        var (ui, scroll, content) = List(ScrollRect.MovementType.Clamped);
        // With inertia off, the position after release comes from the drag alone.
        scroll.inertia = false;
        Drag(ui, new Vector2(300, 250), new Vector2(300, 250 + dragUp));
        ui.Host.Run(3);
        Assert.Equal(expectedY, content.anchoredPosition.Y, 2);
    }

    [Fact]
    public void An_elastic_list_pulled_past_its_end_springs_back()
    {
        var (ui, scroll, content) = List(ScrollRect.MovementType.Elastic);
        // The list starts at its top, so pulling down 200 goes straight past the limit and makes Y
        // negative.
        Drag(ui, new Vector2(300, 250), new Vector2(300, 50));
        Assert.True(content.anchoredPosition.Y < -1, $"overshoot expected, at {content.anchoredPosition.Y}");
        // Two seconds let the spring settle; the check is to one decimal because the return is
        // gradual.
        ui.Host.RunSeconds(2);
        Assert.Equal(0f, content.anchoredPosition.Y, 1);
    }

    [Fact]
    public void Dragging_a_list_over_a_button_takes_the_press_without_a_click()
    {
        var (ui, _, content) = List(ScrollRect.MovementType.Clamped);
        // Fills the top 200 units of the list, y 200 to 400 on the canvas.
        var item = UiFixture.Rect("item", content, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 200));
        item.gameObject.AddComponent<Image>();
        int clicks = 0;
        item.gameObject.AddComponent<Button>().onClick.AddListener(() => clicks++);
        // Both ends of this drag lie on the button, so only the movement can be what prevents the
        // click.
        Drag(ui, new Vector2(300, 350), new Vector2(300, 390));
        Assert.Equal(0, clicks);
        // The list has moved up by 40 and the item now covers 240 to 440, so the tap still lands
        // on it.
        ui.Pointers.Tap(0, new Vector2(300, 350));
        ui.Step();
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Builds a 300x60 field centred on (500, 500), where the tests tap to focus it, with a
    /// stretched child to show the text.
    /// </summary>
    private static InputField Field(UiFixture ui, InputField.ContentType type)
    {
        var rt = UiFixture.Rect("field", ui.Root, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(500, 500), new Vector2(300, 60));
        rt.gameObject.AddComponent<Image>();
        var textRt = UiFixture.Rect("text", rt, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var field = rt.gameObject.AddComponent<InputField>();
        field.textComponent = textRt.gameObject.AddComponent<Text>();
        field.contentType = type;
        return field;
    }

    /// <summary>
    /// Refused characters are dropped one by one and the rest kept. In "1-2" the minus is not at
    /// the front, so "12" remains; in "-1.2.3" the second point goes, leaving "-1.23". A pin takes
    /// digits alone and keeps its leading zero.
    /// </summary>
    [Theory]
    [InlineData(InputField.ContentType.IntegerNumber, "-7", "-7")]
    [InlineData(InputField.ContentType.IntegerNumber, "12a", "12")]
    [InlineData(InputField.ContentType.IntegerNumber, "1-2", "12")]
    [InlineData(InputField.ContentType.IntegerNumber, "--5", "-5")]
    [InlineData(InputField.ContentType.Pin, "-0391826458x", "0391826458")]
    [InlineData(InputField.ContentType.DecimalNumber, "-1.2.3", "-1.23")]
    [InlineData(InputField.ContentType.Standard, "12a", "12a")]
    [InlineData(InputField.ContentType.Alphanumeric, "a b_1", "ab1")]
    public void A_field_accepts_only_what_its_content_type_allows(InputField.ContentType type, string typed, string expected)
    {
        var ui = new UiFixture();
        var field = Field(ui, type);
        // The field must have focus before typed characters reach it.
        ui.Pointers.Tap(0, new Vector2(500, 500));
        ui.Step();
        Assert.True(field.isFocused);
        ui.Pointers.Type(typed);
        ui.Step();
        Assert.Equal(expected, field.text);
        Assert.Equal(expected, field.textComponent!.text);
        field.text = typed; // text set from code is filtered the same way
        Assert.Equal(expected, field.text);
    }

    [Fact]
    public void Editing_keys_move_the_caret_and_enter_ends_the_edit_once()
    {
        var ui = new UiFixture();
        var field = Field(ui, InputField.ContentType.IntegerNumber);
        var ended = new List<string>();
        field.onEndEdit.AddListener(ended.Add);
        ui.Pointers.Tap(0, new Vector2(500, 500));
        ui.Step();
        ui.Pointers.Type("123");
        ui.Step();
        // Left is applied before Backspace: the caret moves between 2 and 3, then the 2 is
        // deleted. The other order would leave "12".
        ui.Pointers.Keys(new KeyboardInput("", Left: true, Backspace: true));
        ui.Step();
        Assert.Equal("13", field.text);
        // The character goes in at the caret, after the 1, before Submit ends the edit in the same
        // frame.
        ui.Pointers.Keys(new KeyboardInput("9", Submit: true));
        ui.Step();
        Assert.Equal("193", field.text);
        Assert.False(field.isFocused);
        // Submitting also drops focus, yet the end of the edit is reported a single time.
        Assert.Equal(["193"], ended);
        Assert.Null(ui.Events.currentSelectedGameObject);
    }

    [Fact]
    public void Escape_restores_the_text_and_pressing_elsewhere_ends_the_edit()
    {
        var ui = new UiFixture();
        var field = Field(ui, InputField.ContentType.Standard);
        // Set before the edit begins, so this is the text that cancelling returns to.
        field.text = "world";
        var ended = new List<string>();
        field.onEndEdit.AddListener(ended.Add);
        ui.Pointers.Tap(0, new Vector2(500, 500)); ui.Step();
        ui.Pointers.Type("xx"); ui.Step();
        // Cancel ends the edit as well as undoing it, which gives the first "world" in the list
        // below.
        ui.Pointers.Keys(new KeyboardInput("", Cancel: true)); ui.Step();
        Assert.Equal("world", field.text);
        ui.Pointers.Tap(0, new Vector2(500, 500)); ui.Step();
        ui.Pointers.Type("!"); ui.Step();
        // Well outside the field, which spans x 350 to 650. Losing focus this way keeps the typed
        // text.
        ui.Pointers.Tap(0, new Vector2(1500, 900)); ui.Step();
        Assert.False(field.isFocused);
        Assert.Equal(["world", "world!"], ended);
    }

    [Fact]
    public void A_slider_drives_its_fill_rect_and_follows_a_press()
    {
        var ui = new UiFixture();
        var rt = UiFixture.Rect("slider", ui.Root, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(400, 40));
        rt.gameObject.AddComponent<Image>();
        // The fill area matches the slider's 400 units, so the fill's width is the value times
        // 400.
        var area = UiFixture.Rect("fill-area", rt, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var fill = UiFixture.Rect("fill", area, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var slider = rt.gameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        // Set before the listener is added, so 0.25 is missing from the recorded values.
        slider.value = 0.25f;
        Assert.Equal(100f, fill.rect.width, 3);
        var values = new List<float>();
        slider.onValueChanged.AddListener(values.Add);
        // The slider starts at x 100, so a press at 400 gives (400 - 100) / 400 = 0.75.
        ui.Pointers.Tap(0, new Vector2(400, 120));
        ui.Step();
        Assert.Equal(0.75f, slider.value, 3);
        Assert.Equal(300f, fill.rect.width, 3);
        // Values above the range are clamped to 1, and a change made from code notifies listeners
        // too.
        slider.value = 5f;
        Assert.Equal(1f, slider.value);
        Assert.Equal([0.75f, 1f], values);
    }

    [Fact]
    public void Toggles_in_a_group_switch_each_other_off()
    {
        var ui = new UiFixture();
        var group = new GameObject("group").AddComponent<ToggleGroup>();
        // The toggles are 100 wide and placed 300 apart, so a tap hits just one of them.
        Toggle Make(string name, float x)
        {
            var rt = UiFixture.Rect(name, ui.Root, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(x, 500), new Vector2(100, 100));
            rt.gameObject.AddComponent<Image>();
            var t = rt.gameObject.AddComponent<Toggle>();
            t.group = group;
            return t;
        }
        var a = Make("a", 300); var b = Make("b", 600);
        a.isOn = true;
        ui.Pointers.Tap(0, new Vector2(600, 500));
        ui.Step();
        Assert.True(b.isOn);
        Assert.False(a.isOn);
        // Tapping the toggle that is already on would switch it off if the group allowed none.
        ui.Pointers.Tap(0, new Vector2(600, 500));
        ui.Step();
        Assert.True(b.isOn); // one must stay on
    }

    [Fact]
    public void A_colour_tint_button_shows_pressed_and_disabled_states()
    {
        var ui = new UiFixture();
        var b = ui.Button("b", new Vector2(500, 500), new Vector2(100, 100));
        // Without a fade the tint takes its final colour at once. The with expression makes a
        // copy, leaving the defaults unchanged.
        b.colors = ColorBlock.defaultColorBlock with { fadeDuration = 0 };
        ui.Pointers.Press(0, new Vector2(500, 500));
        ui.Step();
        Assert.Equal(b.colors.pressedColor, b.targetGraphic!.tint);
        // The pointer is still down, so disabled must win over pressed, and it shows without
        // another step.
        b.interactable = false;
        Assert.Equal(b.colors.disabledColor, b.targetGraphic.tint);
    }

    /// <summary>A scale-transition button whose picture is a child, as the home screen's pop-in buttons are.</summary>
    private static (UiFixture ui, Button button, Transform picture) ScaleButton(Vector3 pictureScale)
    {
        var ui = new UiFixture();
        var rt = UiFixture.Rect("b", ui.Root, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(500, 500), new Vector2(100, 100));
        // Invisible, but it gives the button a full-size graphic of its own whatever the scale of
        // the picture.
        rt.gameObject.AddComponent<Image>().color = Color.clear;
        var picture = UiFixture.Rect("picture", rt, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        picture.localScale = pictureScale;
        // Inactive while it is set up, so the button is first enabled with its transition, picture
        // and scales in place.
        rt.gameObject.SetActive(false);
        var b = rt.gameObject.AddComponent<Button>();
        b.transition = Selectable.Transition.Scale;
        b.targetGraphic = picture.gameObject.AddComponent<Image>();
        b.highlightedScale = 1.1f;
        b.pressedScale = 0.8f;
        rt.gameObject.SetActive(true);
        ui.Step();
        return (ui, b, picture);
    }

    [Fact]
    public void A_scale_button_that_popped_in_from_nothing_scales_from_its_full_size()
    {
        // The picture has zero scale when the button is enabled. A base size captured at that
        // moment would keep it at zero, so the base has to come from the later full size.
        var (ui, _, picture) = ScaleButton(Vector3.Zero);
        picture.localScale = Vector3.One; // the pop-in tween has finished

        ui.Pointers.Move(0, new Vector2(500, 500));
        ui.Step();
        Assert.Equal(new Vector3(1.1f, 1.1f, 1.1f), picture.localScale);
        ui.Pointers.Press(0, new Vector2(500, 500));
        ui.Step();
        // Pressing multiplies the full size, not the highlighted one, which would have given 0.88.
        Assert.Equal(new Vector3(0.8f, 0.8f, 0.8f), picture.localScale);
    }

    [Fact]
    public void Disabling_a_pressed_scale_button_restores_its_picture_and_leaves_the_button_alone()
    {
        var (ui, b, picture) = ScaleButton(new Vector3(2, 2, 1));
        // Differs from the picture's scale, so a transition applied to the wrong transform would
        // be noticed.
        b.transform.localScale = new Vector3(3, 3, 1);
        ui.Pointers.Press(0, new Vector2(500, 500));
        ui.Step();
        // The pressed factor 0.8 applies to the three axes: 2 gives 1.6 and 1 gives 0.8.
        Assert.Equal(new Vector3(1.6f, 1.6f, 0.8f), picture.localScale);

        b.enabled = false;

        // Read without a step, so disabling has to restore the scale immediately.
        Assert.Equal(new Vector3(2, 2, 1), picture.localScale);
        Assert.Equal(new Vector3(3, 3, 1), b.transform.localScale);
    }

    [Fact]
    public void A_vertical_group_stacks_children_from_the_top_with_padding_and_spacing()
    {
        var ui = new UiFixture();
        var panel = UiFixture.Rect("panel", ui.Root, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(300, 500));
        var group = panel.gameObject.AddComponent<VerticalLayoutGroup>();
        // Left, right, top and bottom. The sides leave 300 - 20 = 280 for the children's width.
        group.padding = new RectOffset(10, 10, 20, 0);
        group.spacing = 5;
        group.childControlWidth = true;
        // Keeps the children at their own heights of 40 and 60 instead of sharing out spare space.
        group.childForceExpandHeight = false;
        var a = UiFixture.Rect("a", panel, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50, 40));
        var b = UiFixture.Rect("b", panel, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50, 60));
        var fitter = panel.gameObject.AddComponent<ContentSizeFitter>();
        // Shrinks the panel from 500 to the height its contents need, 125.
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        b.gameObject.AddComponent<LayoutElement>().preferredWidth = 100;
        // Lays out now, so the rectangles can be read without stepping the host.
        LayoutRebuilder.ForceRebuildLayoutImmediate(panel);

        Assert.Equal(20 + 40 + 5 + 60, panel.rect.height);
        // Corners run from the lower left clockwise: 0 lower left, 1 upper left, 2 upper right, 3
        // lower right.
        var ca = a.GetWorldCorners(); var cb = b.GetWorldCorners();
        Assert.Equal(new Vector3(10, 125 - 20, 0), ca[1]);          // top-left of a
        Assert.Equal(new Vector3(290, 125 - 20 - 40, 0), ca[3]);    // bottom-right of a: width 280
        // Padding 20, a's height 40 and the gap of 5 put the top of b 65 below the panel's top.
        Assert.Equal(125 - 65, cb[1].Y);
    }

    [Fact]
    public void A_grid_fills_rows_from_the_upper_left()
    {
        var ui = new UiFixture();
        // Two cells and a gap take 210 of the 230 units; a third would need 320, so it wraps to
        // the next row.
        var panel = UiFixture.Rect("grid", ui.Root, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(230, 500));
        var grid = panel.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(100, 50);
        grid.spacing = new Vector2(10, 10);
        var cells = Enumerable.Range(0, 3).Select(i => UiFixture.Rect("c" + i, panel, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.One)).ToArray();
        LayoutRebuilder.ForceRebuildLayoutImmediate(panel);
        Assert.Equal(new Vector3(0, 450, 0), cells[0].GetWorldCorners()[0]);
        Assert.Equal(new Vector3(110, 450, 0), cells[1].GetWorldCorners()[0]);
        // The first row's lower edge is at 500 - 50 = 450; another gap of 10 and a height of 50
        // lead to 390.
        Assert.Equal(new Vector3(0, 390, 0), cells[2].GetWorldCorners()[0]);
    }

    /// <summary>
    /// The ratio is 2 and the parent 200x300. Fitting is limited by width, 200x100; enveloping must
    /// cover the height, 600x300; width control keeps the icon's own 50 and halves it.
    /// </summary>
    [Theory]
    [InlineData(AspectRatioFitter.AspectMode.FitInParent, 200f, 100f)]
    [InlineData(AspectRatioFitter.AspectMode.EnvelopeParent, 600f, 300f)]
    [InlineData(AspectRatioFitter.AspectMode.WidthControlsHeight, 50f, 25f)]
    public void The_aspect_ratio_fitter_sizes_the_rect(AspectRatioFitter.AspectMode mode, float w, float h)
    {
        var ui = new UiFixture();
        var frame = UiFixture.Rect("frame", ui.Root, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(200, 300));
        var icon = UiFixture.Rect("icon", frame, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50, 50));
        var fitter = icon.gameObject.AddComponent<AspectRatioFitter>();
        fitter.aspectRatio = 2f;
        fitter.aspectMode = mode;
        Assert.Equal(new Vector2(w, h), icon.rect.size);
    }

    /// <summary>
    /// A stretched panel moves right by half the inset and narrows by the whole of it. For 88 that
    /// is 44 and -88, which puts its left edge 88 in and leaves the right edge in place.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(88f, 44f, -88f)]
    public void The_safe_area_helper_shifts_a_stretched_panel_off_the_left_inset_once(float inset, float anchoredX, float sizeX)
    {
        var ui = new UiFixture();
        UISystem.Current.SafeArea = () => new Rect(inset, 0, 1920 - inset, 1080);
        // The odd starting offsets show that the helper replaces the x values and leaves y alone.
        var panel = UiFixture.Rect("panel", ui.Root, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(13, 7), new Vector2(30, -5));
        panel.gameObject.AddComponent<SafeAreaHelper>();
        ui.Step();
        Assert.Equal(new Vector2(anchoredX, 7), panel.anchoredPosition);
        Assert.Equal(new Vector2(sizeX, -5), panel.sizeDelta);
        // A later change of the safe area must have no effect, as the helper applies it once.
        UISystem.Current.SafeArea = () => new Rect(200, 0, 1720, 1080);
        ui.Step();
        Assert.Equal(new Vector2(anchoredX, 7), panel.anchoredPosition);
    }

    [Fact]
    public void A_floating_number_has_reachable_parts_rises_fades_and_goes()
    {
        var ui = new UiFixture();
        var n = FloatingNumber.Spawn(ui.Root, new Vector3(500, 300, 0), null, 125, "-", Color.red);
        // The parts are looked up by child name, so renaming "number" or "prefix" breaks callers
        // that do the same.
        Assert.Equal("125", n.transform.Find("number")!.GetComponent<Text>()!.text);
        Assert.Equal("-", n.transform.Find("prefix")!.GetComponent<Text>()!.text);
        var rt = (RectTransform)n.transform;
        // The spawn point is measured from the lower left, the anchored position from the centre
        // of the 1920x1080 canvas.
        Assert.Equal(new Vector2(500 - 960, 300 - 540), rt.anchoredPosition);
        // At 0.75 s the number is still alive, more than 60 units up and partly faded; by 1.25 s
        // it has removed itself.
        ui.Host.RunSeconds(0.75f);
        Assert.True(rt.anchoredPosition.Y > 300 - 540 + 60);
        Assert.True(n.GetComponent<CanvasGroup>()!.alpha < 1f);
        ui.Host.RunSeconds(0.5f);
        Assert.False(n.IsAlive);
    }
}
