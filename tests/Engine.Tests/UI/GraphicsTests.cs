/*
 * Checks what the user-interface graphics compute and draw, from pure functions up to whole
 * canvases. The fill tests call ImageGeometry on a bare UIMesh and compare area, extent and
 * texture coordinates; the rich text tests call RichText.Parse and compare runs. The text layout
 * tests need a UiFixture, and some swap in HintedMeasurer so that widths depend on the pixel size.
 * The drawing tests render the canvas into a RecordingContext and read back its calls, and the
 * smoke panel test also taps a button.
 */
using Bladebound.Engine;

namespace Bladebound.Engine.Tests.UI;

public class GraphicsTests
{
    /// <summary>
    /// Centred on the origin, with x from -50 to 50, y from -100 to 100 and an area of 20000, so
    /// each quadrant is a quarter of the box and shows in the signs of the extent.
    /// </summary>
    private static readonly Rect Box = new(-50, -100, 100, 200);

    /// <summary>
    /// Gives left, bottom, right and top of the vertices. The mesh must not be empty, because Min
    /// and Max throw on an empty sequence of floats.
    /// </summary>
    private static (float x0, float y0, float x1, float y1) Extent(UIMesh m)
        => (m.Positions.Min(p => p.X), m.Positions.Min(p => p.Y), m.Positions.Max(p => p.X), m.Positions.Max(p => p.Y));

    [Fact]
    public void Radial_360_from_the_top_at_a_quarter_covers_the_upper_right_quarter()
    {
        var mesh = new UIMesh();
        ImageGeometry.Filled(Box, FillMethod.Radial360, FillOrigin.SideTop, clockwise: true, 0.25f, mesh);
        // A quarter is 5000. Area and extent are both checked, since a mesh can reach the right
        // corners and still leave a hole or overlap itself.
        Assert.Equal(Box.width * Box.height / 4, mesh.Area(), 2);
        var (x0, y0, x1, y1) = Extent(mesh);
        Assert.Equal((0f, 0f, 50f, 100f), (x0, y0, x1, y1));
    }

    [Fact]
    public void Radial_360_counter_clockwise_mirrors_into_the_upper_left_quarter()
    {
        var mesh = new UIMesh();
        ImageGeometry.Filled(Box, FillMethod.Radial360, FillOrigin.SideTop, clockwise: false, 0.25f, mesh);
        var (x0, y0, x1, y1) = Extent(mesh);
        Assert.Equal((-50f, 0f, 0f, 100f), (x0, y0, x1, y1));
    }

    [Theory]
    [InlineData(FillOrigin.Left, -50f, 0f)]
    [InlineData(FillOrigin.Right, 0f, 50f)]
    public void Horizontal_fill_at_a_half_covers_the_half_next_to_its_origin(int origin, float xMin, float xMax)
    {
        var mesh = new UIMesh();
        ImageGeometry.Filled(Box, FillMethod.Horizontal, origin, true, 0.5f, mesh);
        var (x0, y0, x1, y1) = Extent(mesh);
        Assert.Equal((xMin, -100f, xMax, 100f), (x0, y0, x1, y1));
        // Half the width of 100 times the full height of 200. In the texture check below, u runs
        // from 0 to 0.5 for the left origin and from 0.5 to 1 for the right, so the distance from
        // the origin peaks at 0.5 both ways.
        Assert.Equal(10000f, mesh.Area(), 2);
        // Texture coordinates follow the cut, so the picture is uncovered rather than squeezed.
        Assert.Equal(0.5f, mesh.Uv.Select(u => origin == FillOrigin.Left ? u.X : 1 - u.X).Max(), 4);
    }

    /// <summary>
    /// A radial fill goes by angle, so in a box that is not round its area matches the amount only
    /// at certain values. The radial methods are therefore tried at 0 and 1, and the linear one at
    /// 0.3, which is 6000 of 20000.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Radial90, 1f)]
    [InlineData(FillMethod.Radial180, 1f)]
    [InlineData(FillMethod.Radial360, 1f)]
    [InlineData(FillMethod.Radial360, 0f)]
    [InlineData(FillMethod.Vertical, 0.3f)]
    public void Fill_areas_at_the_ends_and_linear_fills_are_proportional(FillMethod method, float amount)
    {
        var mesh = new UIMesh();
        ImageGeometry.Filled(Box, method, 0, true, amount, mesh);
        Assert.Equal(Box.width * Box.height * amount, mesh.Area(), 1);
    }

    [Fact]
    public void A_sliced_fill_keeps_the_border_width_while_it_shrinks()
    {
        var mesh = new UIMesh();
        // 20-pixel borders on a 64-pixel sprite, drawn 400 units wide at one unit per pixel, filled to a quarter.
        ImageGeometry.SlicedFilled(new Rect(0, 0, 400, 40), new Vector4(20, 0, 20, 0), new Vector2(64, 40), Vector2.One, true, false, 0.25f, mesh);
        // A quarter of 400 puts the right edge at 100, past the 20-unit left border, so the cut
        // falls in the stretched middle cell.
        var (_, _, x1, _) = Extent(mesh);
        Assert.Equal(100f, x1, 3);
        // The left border cell still spans 20 units and shows the sprite's first 20 of 64 pixels.
        int borderEnd = mesh.Positions.FindIndex(p => MathF.Abs(p.X - 20) < 1e-3f);
        // FindIndex gives -1 when no vertex lies at x = 20, and the lookup below would then throw
        // instead of failing clearly.
        Assert.True(borderEnd >= 0);
        Assert.Equal(20f / 64f, mesh.Uv[borderEnd].X, 4);
    }

    [Fact]
    public void Colour_tags_split_text_into_coloured_runs_and_nest()
    {
        var runs = RichText.Parse(" +<color=#FFFF00FF>3</color> and <color=#FF0000>red <color=#00FF0080>half</color> red</color>", Color.white);
        // The inner closing tag returns to the enclosing red and not to white, so the last " red"
        // is a run of its own with the outer colour.
        Assert.Equal([" +", "3", " and ", "red ", "half", " red"], runs.Select(r => r.Text));
        Assert.Equal(Color.FromHex("#FFFF00"), runs[1].Color);
        Assert.Equal(Color.white, runs[2].Color);
        Assert.Equal(Color.FromHex("#FF0000"), runs[3].Color);
        Assert.Equal(Color.FromHex("#00FF0080"), runs[4].Color);
        Assert.Equal(Color.FromHex("#FF0000"), runs[5].Color);
    }

    /// <summary>
    /// The cases are non-hex digits, a colour of four digits, a close with nothing open, a tag
    /// without its end bracket, an unknown tag and a sprite index that is no number. In the
    /// "&lt;&lt;color" case only the first bracket is literal: the tag after it is valid and
    /// disappears, which leaves "&lt;x".
    /// </summary>
    [Theory]
    [InlineData("<color=#GG0000>x</color>", "<color=#GG0000>x</color>")]
    [InlineData("<color=#FF00>x", "<color=#FF00>x")]
    [InlineData("a </color> b", "a </color> b")]
    [InlineData("<color=#FF0000 x", "<color=#FF0000 x")]
    [InlineData("1 < 2 <b>bold</b>", "1 < 2 <b>bold</b>")]
    [InlineData("<<color=#FF0000>x</color>", "<x")]
    [InlineData("<sprite=abc>", "<sprite=abc>")]
    public void Malformed_or_unknown_tags_stay_in_the_text_as_typed(string input, string shown)
    {
        var runs = RichText.Parse(input, Color.white);
        // The runs are joined first, so a case may split its text in any way as long as the
        // visible characters match.
        Assert.Equal(shown, string.Concat(runs.Select(r => r.Text)));
    }

    [Fact]
    public void Rich_text_off_shows_the_tags()
    {
        var runs = RichText.Parse("<color=#FF0000>x</color>", Color.white, richText: false);
        Assert.Equal("<color=#FF0000>x</color>", Assert.Single(runs).Text);
    }

    [Fact]
    public void An_inline_sprite_tag_becomes_a_sprite_run()
    {
        var runs = RichText.Parse("coins <sprite=2> x5", Color.white);
        // Run 0 is "coins ", the sprite is run 1, and the text after it keeps its leading space.
        Assert.Equal(2, runs[1].SpriteIndex);
        Assert.Equal(" x5", runs[2].Text);
    }

    [Fact]
    public void Text_wraps_at_spaces_to_the_rect_width_with_the_fallback_metrics()
    {
        var ui = new UiFixture();
        var rt = UiFixture.Rect("t", ui.Root, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 200));
        var text = rt.gameObject.AddComponent<Text>();
        text.fontSize = 20; // letters 10 wide, spaces 5, lines 24 apart
        text.text = "aaaa bbbb cc";
        var layout = text.ComputeLayout();
        // "aaaa bbbb" takes 40 + 5 + 40 = 85. Adding " cc" would need 110 of the 100 available, so
        // "cc" gets a line of its own, 20 wide, and the space at the break counts in neither
        // width. Two lines of 24 make the preferred height of 48.
        Assert.Equal(2, layout.LineCount);
        Assert.Equal([85f, 20f], layout.LineWidths);
        Assert.Equal(48f, text.preferredHeight);

        // With overflow the rect's width no longer breaks lines, so the same 110 units stay on one
        // line.
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        Assert.Equal(1, text.ComputeLayout().LineCount);
    }

    /// <summary>Metrics that depend on the pixel size, as hinted fonts do: each letter is a whole number of pixels.</summary>
    private sealed class HintedMeasurer : ITextMeasurer
    {
        public readonly List<float> AskedPixelsPerUnit = new();
        public float Width(string text, string? font, float size, float pixelsPerUnit)
        {
            // Records the scale of each request, because the resulting width alone cannot always
            // show which scale was used.
            AskedPixelsPerUnit.Add(pixelsPerUnit);
            // Rounds one letter to whole pixels, multiplies by the length and converts back to
            // units. At size 13 a letter is 7.15 units: that is 4 pixels or 8 units at a scale of
            // 0.5, but 11 pixels or 7.33 units at 1.5.
            return MathF.Round(0.55f * size * pixelsPerUnit) * text.Length / pixelsPerUnit;
        }
        public float LineHeight(string? font, float size, float pixelsPerUnit) => MathF.Round(1.2f * size * pixelsPerUnit) / pixelsPerUnit;
    }

    [Theory]
    [InlineData(1920, 1080, 1f, 1f)]  // the canvas at its reference size: a unit is a pixel
    [InlineData(960, 540, 1f, 0.5f)]  // a half-size window: 14-unit text is drawn 7 pixels high
    [InlineData(960, 540, 3f, 1.5f)]  // and a label scaled up three times inside it
    public void Text_is_measured_at_the_pixel_size_it_is_drawn_at(int width, int height, float labelScale, float pixelsPerUnit)
    {
        var ui = new UiFixture(width, height);
        var measurer = new HintedMeasurer();
        // Installed before the label exists, so the label's first measurement already goes through
        // the recorder.
        UISystem.Current.TextMeasurer = measurer;
        var rt = UiFixture.Rect("label", ui.Root, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(500, 500), new Vector2(400, 40));
        rt.localScale = new Vector3(labelScale, labelScale, 1);
        var text = rt.gameObject.AddComponent<Text>();
        text.text = "1,234,567";
        text.fontSize = 14;
        ui.Step();

        float width14 = text.preferredWidth;
        // At size 14 a letter rounds to 8, 4 and 12 pixels in the three cases, which is 8 units
        // each time and 72 for the nine characters. As the width comes out the same, this check is
        // the one that tells the scales apart.
        Assert.All(measurer.AskedPixelsPerUnit, p => Assert.Equal(pixelsPerUnit, p, 4));
        Assert.Equal(MathF.Round(0.55f * 14 * pixelsPerUnit) * 9 / pixelsPerUnit, width14, 3);
    }

    [Fact]
    public void A_fitted_label_is_refitted_when_a_scale_above_it_changes_its_pixel_size()
    {
        var ui = new UiFixture(960, 540);
        UISystem.Current.TextMeasurer = new HintedMeasurer();
        var panel = UiFixture.Rect("panel", ui.Root, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(500, 500), new Vector2(400, 100));
        var rt = UiFixture.Rect("label", panel, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 40));
        var text = rt.gameObject.AddComponent<Text>();
        text.text = "1,234,567";
        // Size 13 makes a missed refit visible: size 14 would give 72 units at both scales, 0.5
        // and 1.5.
        text.fontSize = 13;
        rt.gameObject.AddComponent<ContentSizeFitter>().horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        ui.Step();
        Assert.Equal(MathF.Round(0.55f * 13 * 0.5f) * 9 / 0.5f, rt.rect.width, 3);
        // The counter is static and may already have counted other work, so it is compared with a
        // reading and not with zero.
        int rebuilds = LayoutRebuilder.Rebuilds;
        ui.Step();
        Assert.Equal(rebuilds, LayoutRebuilder.Rebuilds); // kept while nothing changes

        // The label's own text, font size and scale stay as they are. Its pixel size changes only
        // through the parent, from 0.5 to 0.5 x 3 = 1.5 pixels per unit.
        panel.localScale = new Vector3(3, 3, 1);
        ui.Step();

        // 4 pixels a letter at half size and 11 at one and a half: 72 units wide, then 66.
        Assert.Equal(MathF.Round(0.55f * 13 * 1.5f) * 9 / 1.5f, rt.rect.width, 3);
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits()
    {
        var ui = new UiFixture();
        var rt = UiFixture.Rect("t", ui.Root, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 30));
        var text = rt.gameObject.AddComponent<Text>();
        text.text = "abcd";
        text.resizeTextForBestFit = true;
        // The limits lie on both sides of the answer, so neither decides it. The width alone would
        // allow 50; the height is what stops at 25.
        text.resizeTextMinSize = 5;
        text.resizeTextMaxSize = 60;
        // Width 4 x 0.5 x size <= 100 and height 1.2 x size <= 30: 25.
        Assert.Equal(25f, text.ResolvedFontSize);
    }

    [Fact]
    public void A_coloured_run_draws_in_its_colour_and_fades_with_the_canvas_group()
    {
        var ui = new UiFixture();
        var rt = UiFixture.Rect("t", ui.Root, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10, 10), new Vector2(500, 100));
        rt.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var text = rt.gameObject.AddComponent<Text>();
        text.text = "x<color=#FF0000>7</color>";
        var ctx = new RecordingContext();
        ((IScreenOverlay)ui.Canvas).RenderOverlay(ctx);
        Assert.Equal(["x", "7"], ctx.Texts.Select(t => t.text));
        // The group's alpha multiplies the run's own, so opaque red comes out at 0.5 with its
        // other channels unchanged.
        Assert.Equal(new Color(1, 0, 0, 0.5f), ctx.Texts[1].color);
        Assert.Equal(new Color(1, 1, 1, 0.5f), ctx.Texts[0].color);
    }

    [Fact]
    public void Overlay_canvases_register_with_the_renderer_and_masks_clip_their_children()
    {
        var ui = new UiFixture();
        Assert.Contains(ui.Canvas, RenderRegistry.Current.Overlays);
        // Anchors from zero to one with no extra size stretch the window over the canvas. It has
        // no graphic of its own, so it adds only the clip calls.
        var win = UiFixture.Rect("win", ui.Root, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        win.gameObject.AddComponent<RectMask2D>();
        var img = UiFixture.Rect("img", win, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero).gameObject.AddComponent<Image>();
        img.color = Color.red;
        var ctx = new RecordingContext();
        ((IScreenOverlay)ui.Canvas).RenderOverlay(ctx);
        // The order is the point: the clip must open before the child's fill and close after it,
        // or it would miss the child or reach later drawing.
        Assert.Equal(["push", "fill #FF0000FF", "pop"], ctx.Calls);
        // Disabling must take the canvas off the list at once, as no step runs before the check.
        ui.Canvas.enabled = false;
        Assert.DoesNotContain(ui.Canvas, RenderRegistry.Current.Overlays);
    }

    [Fact]
    public void A_filled_image_draws_triangles_in_canvas_world_space()
    {
        var ui = new UiFixture(1280, 720);
        // The canvas has a 1920x1080 reference, so this window scales it by 2/3. With the pivot in
        // the corner the bar starts at 300 units and, half filled, covers 300 of its 600.
        var rt = UiFixture.Rect("bar", ui.Root, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(300, 300), new Vector2(600, 60));
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = new Sprite("bar", new Texture2D("bar", 64, 16), new Rect(0, 0, 64, 16), new Vector2(0.5f, 0.5f));
        img.type = Image.Type.Filled;
        img.fillMethod = FillMethod.Horizontal;
        img.fillAmount = 0.5f;
        var ctx = new RecordingContext();
        ((IScreenOverlay)ui.Canvas).RenderOverlay(ctx);
        var verts = Assert.Single(ctx.Triangles);
        Assert.Equal(200f, verts.Min(v => v.Position.X), 2);   // 300 canvas units x 2/3
        Assert.Equal(400f, verts.Max(v => v.Position.X), 2);   // (300 + 300) x 2/3
    }

    [Fact]
    public void Set_native_size_uses_the_sprite_pixels()
    {
        var ui = new UiFixture();
        // The icon starts out stretched over the canvas, so the final size is right only if that
        // stretch no longer adds to it. The sprite also covers just 96x48 of a 128x128 texture,
        // which shows that the sprite's rect is used.
        var rt = UiFixture.Rect("icon", ui.Root, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = new Sprite("icon", new Texture2D("icon", 128, 128), new Rect(0, 0, 96, 48), new Vector2(0.5f, 0.5f));
        img.SetNativeSize();
        Assert.Equal(new Vector2(96, 48), rt.rect.size);
    }

    [Fact]
    public void The_segmented_bar_splits_the_segment_under_the_fill_edge()
    {
        var ui = new UiFixture();
        var bar = UiFixture.Rect("ring", ui.Root, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 100)).gameObject.AddComponent<SegmentedRadialBar>();
        bar.segmentCount = 4;
        // Each segment has 90 degrees and gives up 5 at either end, so they run 5 to 85, 95 to 175
        // and so on. The one under the edge at 135 becomes a filled and an empty arc, which makes
        // five arcs from four segments.
        bar.gapDegrees = 10;
        bar.SetFill(0.375f); // 135 degrees: one full segment, half of the second
        var arcs = bar.Arcs();
        Assert.Equal([(5f, 85f, true), (95f, 135f, true), (135f, 175f, false), (185f, 265f, false), (275f, 355f, false)], arcs);
    }
}

public class SmokePanelTests
{
    [Fact]
    public void The_smoke_panel_draws_its_bar_ring_coloured_text_and_button()
    {
        var ui = new UiFixture();
        var parts = UiSmokePanel.Build(ui.Root);
        // The panel has just been built and no frame has run, so the canvas is brought up to date
        // by hand before it is drawn.
        ui.Canvas.UpdateCanvas();
        var ctx = new RecordingContext();
        ((IScreenOverlay)ui.Canvas).RenderOverlay(ctx);
        Assert.Contains(ctx.Texts, t => t.text == "1,250" && t.color == Color.FromHex("#FFD700"));
        Assert.Contains(ctx.Texts, t => t.text == "PLAY");
        Assert.True(ctx.Calls.Count(c => c == "triangles") >= 2); // the filled bar and the ring
        int clicks = 0;
        parts.Button.onClick.AddListener(() => clicks++);
        // World coordinates on an overlay canvas are screen pixels, so the centre can be tapped
        // without conversion.
        var c = parts.Button.GetComponent<RectTransform>()!.WorldRect().center;
        ui.Pointers.Tap(0, c);
        ui.Step();
        Assert.Equal(1, clicks);
    }
}
