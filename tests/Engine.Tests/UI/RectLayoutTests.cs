/*
 * Checks where rects end up once anchors, pivots, sizes and canvas scaling are combined. Most
 * tests build rects with UiFixture, call UpdateCanvas after a screen change, and compare world
 * corners or anchored positions with values worked out by hand. World corners of an overlay canvas
 * are in screen pixels, while anchored positions and sizes stay in canvas units. The camera canvas
 * and the swap of a plain transform for a rect are set up on a bare HeadlessHost instead.
 */
using Bladebound.Engine;

namespace Bladebound.Engine.Tests.UI;

public class RectLayoutTests
{
    /// <summary>
    /// Compares X and Y only, so a difference in Z goes unnoticed. The tolerance is absolute and
    /// applies to each axis separately.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = 0.01f)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < eps && MathF.Abs(expected.Y - actual.Y) < eps, $"expected {expected}, got {actual}");
    }

    // A panel anchored to the top-right corner, 20 units in, with a child stretched over its right half.
    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1280, 720, 2f / 3f)]
    public void Nested_anchors_and_pivots_land_on_the_same_canvas_point_at_any_scaled_resolution(int w, int h, float scale)
    {
        var ui = new UiFixture(w, h);
        var panel = UiFixture.Rect("panel", ui.Root, Vector2.One, Vector2.One, Vector2.One, new Vector2(-20, -20), new Vector2(400, 300));
        var half = UiFixture.Rect("half", panel, new Vector2(0.5f, 0), Vector2.One, new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(-20, -40));
        ui.Canvas.UpdateCanvas();

        Assert.Equal(scale, ui.Canvas.scaleFactor, 4);
        Assert.Equal(new Vector2(1920, 1080), ui.Root.rect.size);
        var p = panel.GetWorldCorners();
        // Corner 0 is the bottom left and corner 2 the top right. The pivot sits at (1920 - 20,
        // 1080 - 20) = (1900, 1060), and taking off 400x300 gives (1500, 760). The scale then
        // turns canvas units into pixels.
        Near(new Vector3(1500, 760, 0) * scale, p[0]);
        Near(new Vector3(1900, 1060, 0) * scale, p[2]);
        // Half the panel's width less 20, 300 less 40 high, pivot at its left middle moved 10 right.
        Assert.Equal(new Vector2(180, 260), half.rect.size);
        var c = half.GetWorldCorners();
        // The left anchor is at 1500 + 200 = 1700, and 10 more gives 1710; adding the width of 180
        // gives 1890. The panel's middle height is 910, and half of 260 either way gives 780 and
        // 1040.
        Near(new Vector3(1710, 780, 0) * scale, c[0]);
        Near(new Vector3(1890, 1040, 0) * scale, c[2]);
    }

    [Fact]
    public void A_screen_resize_keeps_anchored_positions_and_moves_corner_elements_with_their_corner()
    {
        var ui = new UiFixture();
        ui.Scaler.matchWidthOrHeight = 1f; // follow the height: a wider screen gives a wider canvas
        var corner = UiFixture.Rect("corner", ui.Root, Vector2.One, Vector2.One, Vector2.One, new Vector2(-10, -10), new Vector2(100, 100));
        ui.Canvas.UpdateCanvas();
        Screen.SetSize(2340, 1080);
        ui.Canvas.UpdateCanvas();

        Assert.Equal(new Vector2(-10, -10), corner.anchoredPosition);
        // Height still matches 1080, so the scale stays 1 and the canvas becomes 2340 wide. The
        // corner lies 10 units in from (2340, 1080).
        Near(new Vector3(2330, 1070, 0), corner.GetWorldCorners()[2]);
    }

    [Fact]
    public void Moving_the_local_position_directly_is_seen_as_an_anchored_move()
    {
        var ui = new UiFixture();
        var r = UiFixture.Rect("r", ui.Root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        // The anchor is at the parent's centre, so local and anchored positions are the same
        // numbers here.
        r.localPosition = new Vector3(30, 40, 0);
        Assert.Equal(new Vector2(30, 40), r.anchoredPosition);
        Screen.SetSize(1280, 720);
        ui.Canvas.UpdateCanvas();
        // Checked again after a rescale, because a layout pass working from a stale anchored
        // position would pull the rect back to zero.
        Assert.Equal(new Vector2(30, 40), r.anchoredPosition);
    }

    [Fact]
    public void Adding_a_rect_transform_replaces_the_transform_and_keeps_children_and_pose()
    {
        // Built only for the engine state its constructor sets up; no step is needed here.
        _ = new HeadlessHost();
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform, false);
        // Child and position are in place before the component is added, so there is something for
        // the swap to carry over.
        parent.transform.localPosition = new Vector3(5, 6, 0);

        var rt = parent.AddComponent<RectTransform>();

        // Identity matters: both the object and its child must refer to the new component, not to
        // an equal copy or the old transform.
        Assert.Same(rt, parent.transform);
        Assert.Same(rt, child.transform.parent);
        Assert.Equal(new Vector2(5, 6), rt.anchoredPosition);
    }

    [Fact]
    public void A_cloned_template_keeps_its_anchored_position_under_a_new_parent()
    {
        var ui = new UiFixture();
        var holder = UiFixture.Rect("holder", ui.Root, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var template = UiFixture.Rect("popup", ui.Root, Vector2.One, Vector2.One, Vector2.One, new Vector2(-5, -5), new Vector2(50, 50));
        var copy = EngineObject.Instantiate(template.gameObject, holder, false);
        var rt = (RectTransform)copy.transform;
        Assert.Equal(new Vector2(-5, -5), rt.anchoredPosition);
        // The holder fills the canvas, so the copy's top-right corner is again 5 units in from
        // (1920, 1080).
        Near(new Vector3(1915, 1075, 0), rt.GetWorldCorners()[2]);
    }

    [Fact]
    public void Screen_points_convert_to_rect_local_points_through_the_scaler()
    {
        var ui = new UiFixture(1280, 720);
        var r = UiFixture.Rect("r", ui.Root, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(200, 200));
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(r, new Vector2(100, 100), null, out var local));
        // The scale is 2/3, so pixel 100 is canvas unit 150. The rect's pivot is its bottom-left
        // corner at 100, which leaves 50.
        Assert.Equal(50f, local.X, 3);
        Assert.Equal(50f, local.Y, 3);
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(r, new Vector2(100, 100), null));
        // Pixel 40 is canvas unit 60, left of the rect's edge at 100.
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(r, new Vector2(40, 100), null));
    }

    [Fact]
    public void A_camera_canvas_fills_the_camera_view_in_world_units()
    {
        var host = new HeadlessHost();
        Screen.SetSize(1920, 1080);
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.orthographicSize = 5;
        cam.transform.position = new Vector3(3, 1, 0);
        var canvas = new GameObject("hud").AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = cam;
        canvas.gameObject.AddComponent<CanvasScaler>();
        canvas.UpdateCanvas();
        host.Step();

        var corners = canvas.rectTransform.GetWorldCorners();
        // The view reaches 5 units up and down from the camera and 5 * 16/9, about 8.89, to each
        // side. Around (3, 1) that gives y from -4 to 6.
        Near(new Vector3(3 - 5 * 16f / 9f, -4, 0), corners[0]);
        Near(new Vector3(3 + 5 * 16f / 9f, 6, 0), corners[2]);
        // A camera canvas is drawn among the world's renderers, so it must not be listed as an
        // overlay as well.
        Assert.Contains(canvas, RenderRegistry.Current.Renderers);
        Assert.DoesNotContain(canvas, RenderRegistry.Current.Overlays);
        Assert.Same(cam, canvas.eventCamera);
    }
}
