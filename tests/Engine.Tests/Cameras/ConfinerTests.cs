/*
 * Checks that a CameraConfiner keeps the whole view inside a border, not just the camera's centre.
 * Setup joins the parts: a virtual camera follows the target, the confiner beside it limits where
 * it may go, and the brain moves the real camera. The tests then move the target or change the
 * border, and step the host before reading the camera. Expected positions come from the border's
 * edge minus half the view.
 */
using Bladebound.Engine;

namespace Bladebound.Engine.Tests.Cameras;

public class ConfinerTests
{
    /// <summary>
    /// No border is set yet; each test gives its own. At aspect 2 the half width is twice the lens,
    /// so the starting lens of 5 shows 10 units to either side and 5 up and down.
    /// </summary>
    private static (HeadlessHost host, Camera cam, VirtualCamera v, CameraConfiner confiner, Transform target) Setup()
    {
        var host = new HeadlessHost(frameTime: 0.125f);
        Screen.SetSize(1600, 800); // aspect 2
        var camGo = new GameObject("Main Camera");
        var cam = camGo.AddComponent<Camera>();
        camGo.AddComponent<CameraBrain>();
        var target = new GameObject("hero").transform;
        var vgo = new GameObject("hero-cam");
        var v = vgo.AddComponent<VirtualCamera>();
        v.Follow = target;
        var confiner = vgo.AddComponent<CameraConfiner>();
        return (host, cam, v, confiner, target);
    }

    /// <summary>
    /// The object stays at the origin, so the points given are world positions too.
    /// </summary>
    private static PolygonShape2D Polygon(params Vector2[] pts)
    {
        var shape = new GameObject("border").AddComponent<PolygonShape2D>();
        shape.SetPoints(pts);
        return shape;
    }

    /// <summary>
    /// Testing four corners is enough because the borders passed in are convex. With a notched
    /// border, an edge of the view could cross the outline while its corners were all inside.
    /// </summary>
    private static void AssertViewInside(Camera cam, IBoundingShape2D shape)
    {
        var c = cam.transform.position;
        var h = cam.HalfExtents;
        foreach (var corner in new[] { new Vector2(-h.X, -h.Y), new Vector2(h.X, -h.Y), new Vector2(h.X, h.Y), new Vector2(-h.X, h.Y) })
        {
            // Corners are pulled in by a thousandth, as a view resting on the border could
            // otherwise fail through rounding.
            var p = new Vector2(c.X, c.Y) + corner * 0.999f;
            Assert.True(shape.OverlapPoint(p), $"corner {p} of view at {c} (size {cam.orthographicSize}) is outside");
        }
    }

    /// <summary>
    /// Lens, then target position. Each target lies outside the polygon, so the confiner has to act
    /// every time, against different sides and with views of 8 by 4 and 16 by 8 units.
    /// </summary>
    public static TheoryData<float, float, float> Cases => new()
    {
        { 2f, 100f, 100f }, { 2f, -100f, -100f }, { 2f, 100f, -3f },
        { 4f, 100f, 100f }, { 4f, -100f, 20f }, { 4f, 0f, -100f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_view_stays_inside_a_slanted_polygon_at_each_lens_size(float lens, float x, float y)
    {
        var (host, cam, v, confiner, target) = Setup();
        var shape = Polygon(new(-20, -10), new(30, -10), new(40, 5), new(25, 20), new(-15, 15));
        confiner.BoundingShape = shape;
        v.OrthographicSize = lens;
        target.position = new Vector3(x, y, 0);
        host.Run(2);
        AssertViewInside(cam, shape);
    }

    [Fact]
    public void Inside_the_border_the_camera_is_left_where_it_wants_to_be()
    {
        var (host, cam, _, confiner, target) = Setup();
        var box = new GameObject("room").AddComponent<BoxShape2D>();
        box.size = new Vector2(40, 20);
        confiner.BoundingShape = box;
        target.position = new Vector3(3, -2, 0);
        host.Step();
        // The target stands at z 0; the -10 comes from the virtual camera's own settings, and the
        // confiner must leave it alone.
        Assert.Equal(new Vector3(3, -2, -10), cam.transform.position);
        target.position = new Vector3(100, 100, 0);
        host.Step();
        Assert.Equal(20f - 2f * 5f, cam.transform.position.X, 3); // half width 10 with lens 5 and aspect 2
        Assert.Equal(10f - 5f, cam.transform.position.Y, 3);
    }

    [Fact]
    public void A_view_larger_than_the_border_is_held_on_its_centre_line()
    {
        var (host, cam, v, confiner, target) = Setup();
        var box = new GameObject("shaft").AddComponent<BoxShape2D>();
        // The view is 20 wide and the shaft 6, so no x fits and the middle, 0, is used. Upwards
        // there is room up to 50 - 5 = 45, so y still follows the target to 10.
        box.size = new Vector2(6, 100);
        confiner.BoundingShape = box;
        target.position = new Vector3(50, 10, 0);
        host.Step();
        Assert.Equal(0f, cam.transform.position.X, 2);
        Assert.Equal(10f, cam.transform.position.Y, 3);
    }

    [Fact]
    public void Swapping_the_shape_takes_effect_after_invalidation_and_edits_are_seen()
    {
        var (host, cam, _, confiner, target) = Setup();
        var first = Polygon(new(-20, -10), new(20, -10), new(20, 10), new(-20, 10));
        var second = Polygon(new(100, -10), new(140, -10), new(140, 10), new(100, 10));
        confiner.BoundingShape = first;
        target.position = new Vector3(120, 0, 0);
        host.Step();
        // The right edge at 20 less the half width of 10.
        Assert.Equal(10f, cam.transform.position.X, 3);

        // While switched off, the confiner must not hold the camera, which therefore reaches the
        // target at 120.
        confiner.enabled = false;
        confiner.BoundingShape = second;
        confiner.InvalidateCache();
        host.Step();
        Assert.Equal(120f, cam.transform.position.X, 3);
        // The second border allows x from 110 to 130, so 120 stands. Limits left over from the
        // first would pull the camera back to 10.
        confiner.enabled = true;
        host.Step();
        Assert.Equal(120f, cam.transform.position.X, 3);
        AssertViewInside(cam, second);

        // No invalidation this time: the confiner has to notice the new points itself. The right
        // edge is now 125, which gives 125 - 10 = 115.
        second.SetPoints(new Vector2[] { new(100, -10), new(125, -10), new(125, 10), new(100, 10) });
        host.Step();
        Assert.Equal(115f, cam.transform.position.X, 3);
    }

    [Fact]
    public void The_point_in_shape_test_uses_the_outline_not_just_its_box()
    {
        new HeadlessHost();
        var tri = Polygon(new(0, 0), new(10, 0), new(0, 10));
        Assert.True(tri.OverlapPoint(new Vector2(2, 2)));
        Assert.True(tri.OverlapPoint(new Vector2(5, 0))); // on an edge
        // The slanted side runs where x + y = 10, so (8, 8) is outside it though still within the
        // 10 by 10 box.
        Assert.False(tri.OverlapPoint(new Vector2(8, 8)));
        Assert.True(tri.bounds.Contains(new Vector3(8, 8, 0)));
        // The outline moves with its object: (102, 2) is now the same spot as (2, 2) was before.
        tri.transform.position = new Vector3(100, 0, 0);
        Assert.True(tri.OverlapPoint(new Vector2(102, 2)));
    }

    [Fact]
    public void A_copied_confined_camera_keeps_its_border()
    {
        var (host, _, v, confiner, target) = Setup();
        var room = new GameObject("room").AddComponent<BoxShape2D>();
        room.size = new Vector2(40, 20);
        confiner.BoundingShape = room;
        // The border lies outside the copied object, so the copy must point to the same room and
        // not to a clone.
        var copy = EngineObject.Instantiate(v.gameObject);
        Assert.Same(room, copy.GetComponent<CameraConfiner>()!.BoundingShape);
        var collider = new GameObject("level-bounds").AddComponent<BoxCollider2D>();
        collider.size = new Vector2(10, 10);
        confiner.BoundingShape = new ColliderBoundingShape(collider);
        var second = EngineObject.Instantiate(v.gameObject).GetComponent<CameraConfiner>()!;
        // Compares the collider inside the wrapper, which leaves open whether the wrapper itself
        // is shared or copied.
        Assert.Same(collider, ((ColliderBoundingShape)second.BoundingShape!).Collider);
    }

    [Fact]
    public void A_border_that_is_no_shape_is_reported_and_leaves_the_camera_free()
    {
        var (host, cam, _, confiner, target) = Setup();
        using var capture = new LogCapture();
        confiner.BoundingShape = null;
        confiner.SetBorderObject(new GameObject("not-a-border").transform);
        target.position = new Vector3(50, 0, 0);
        host.Run(3);
        Assert.Equal(50f, cam.transform.position.X, 3);
        // Three frames have run, so a single error means the complaint is not repeated each frame.
        Assert.Single(capture.Errors, e => e.Message.Contains("not-a-border", StringComparison.Ordinal));
    }

    [Fact]
    public void Zooming_a_confined_camera_makes_no_garbage()
    {
        var (host, cam, v, confiner, target) = Setup();
        confiner.BoundingShape = Polygon(new(-20, -10), new(30, -10), new(40, 5), new(25, 20), new(-15, 15));
        target.position = new Vector3(100, 100, 0);
        // Building the polygon and the first frames may allocate, so both come before the first
        // reading.
        host.Run(4);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            // Runs from 3 to 4.95 in 40 steps and starts over, three times in all, so the limits
            // must be recalculated without new memory.
            v.OrthographicSize = 3f + (i % 40) * 0.05f;   // a zoom every frame: the limits are worked out again
            host.Step();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
