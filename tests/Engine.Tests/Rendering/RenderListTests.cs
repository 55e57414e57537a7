/*
 * Runs whole frames on a headless host and checks what each camera pass lists and in which order.
 * Every test creates its HeadlessHost first, adds cameras and sprites through MakeCamera and
 * Sprite, calls Step, and only then reads RenderSystem.Current.LastFrame, because the passes
 * describe the last frame that was run. Names turns a pass into game object names, so the sprites
 * within one test need distinct names. The last test also compares the list kept across frames
 * with one sorted from scratch.
 */
using Bladebound.Engine;

namespace Bladebound.Engine.Tests.Rendering;

public class RenderListTests
{
    private static readonly Texture2D Tex = new("t", 4, 4);

    /// <summary>
    /// A 4-pixel picture at 4 pixels per unit with a central pivot makes a square one unit wide,
    /// reaching 0.5 to each side of its position. The view tests count on that half unit.
    /// </summary>
    private static SpriteRenderer Sprite(string name, string layer, int order, float z = 0, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.position = new Vector3(0, 0, z);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = new Sprite(name, Tex, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 4);
        sr.sortingLayerName = layer;
        sr.sortingOrder = order;
        return sr;
    }

    /// <summary>
    /// The default mask ~0 has all bits set, so such a camera takes every layer.
    /// </summary>
    private static Camera MakeCamera(string name, float depth, int mask = ~0)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(0, 0, -10);
        var cam = go.AddComponent<Camera>();
        cam.depth = depth;
        cam.cullingMask = mask;
        return cam;
    }

    private static List<string> Names(CameraPass p) => p.Items.Select(r => r.gameObject.name).ToList();

    [Fact]
    public void Layers_then_orders_then_depth_decide_and_not_the_order_made()
    {
        var host = new HeadlessHost();
        MakeCamera("cam", 0);
        // The numbers pull against the layers: order -5 in Foreground must still come last and
        // order 100 in Background first. The two Default sprites with order 0 differ only in z,
        // and the one at 2, farther from a camera at -10, must come before the one at -1.
        Sprite("front", "Foreground", -5);
        Sprite("default-high", "Default", 3);
        Sprite("default-near", "Default", 0, z: -1);
        Sprite("default-far", "Default", 0, z: 2);
        Sprite("back", "Background", 100);
        host.Step();

        var pass = Assert.Single(RenderSystem.Current.LastFrame.Passes);
        Assert.Equal(["back", "default-far", "default-near", "default-high", "front"], Names(pass));
    }

    [Fact]
    public void A_sorting_group_draws_its_children_together_at_the_group_position()
    {
        var host = new HeadlessHost();
        MakeCamera("cam", 0);
        // The group's order 5 falls between the tree's 4 and the bush's 6. Inside the group the
        // children's own layers still count, so the body in Default precedes the arm in
        // Foreground.
        var group = new GameObject("hero").AddComponent<SortingGroup>();
        group.sortingLayerName = "Default";
        group.sortingOrder = 5;
        Sprite("hero-arm", "Foreground", 0, parent: group.transform);  // its own layer would put it last
        Sprite("hero-body", "Default", -1, parent: group.transform);
        Sprite("tree", "Default", 4);
        Sprite("bush", "Default", 6);
        host.Step();

        var pass = RenderSystem.Current.LastFrame.Passes[0];
        Assert.Equal(["tree", "hero-body", "hero-arm", "bush"], Names(pass));
    }

    [Fact]
    public void Cameras_draw_in_depth_order_and_only_their_culling_layers()
    {
        var host = new HeadlessHost();
        // 1 << 5 selects layer 5 alone and its complement selects all the others, so each sprite
        // can appear in one pass only. The ui camera is made first but has the greater depth,
        // which shows that depth and not creation decides the order.
        var ui = MakeCamera("ui", 5, mask: 1 << 5);
        var world = MakeCamera("world", -1, mask: ~(1 << 5));
        Sprite("ground", "Default", 0);
        var badge = Sprite("badge", "Default", 0);
        badge.gameObject.layer = 5;
        host.Step();

        var passes = RenderSystem.Current.LastFrame.Passes;
        Assert.Equal([world, ui], passes.Select(p => p.Camera));
        Assert.Equal(["ground"], Names(passes[0]));
        Assert.Equal(["badge"], Names(passes[1]));
    }

    /// <summary>
    /// The test never calls these two methods itself; running frames does. The list keeps repeats,
    /// so a notice sent twice would fail the comparison.
    /// </summary>
    private sealed class VisibilityProbe : Behaviour
    {
        public readonly List<string> Notices = new();
        public void OnBecameVisible() => Notices.Add("visible");
        public void OnBecameInvisible() => Notices.Add("invisible");
    }

    [Fact]
    public void Objects_hear_when_they_come_into_and_leave_every_view()
    {
        var host = new HeadlessHost();
        MakeCamera("cam", 0); // 5 units up and down, about 8.9 to each side at 16:9
        var bullet = Sprite("bullet", "Default", 0);
        var probe = bullet.gameObject.AddComponent<VisibilityProbe>();
        host.Step();
        // At x 20 the left edge is at 19.5, well past 8.9. The second Step checks that staying out
        // of view sends no further notice.
        bullet.transform.position = new Vector3(20, 0, 0);
        host.Step();
        host.Step();
        bullet.transform.position = new Vector3(9, 0, 0); // its edge still reaches into the view
        host.Step();

        Assert.Equal(["visible", "invisible", "visible"], probe.Notices);
        Assert.True(bullet.isVisible);
    }

    [Fact]
    public void Each_camera_lists_only_the_renderers_in_its_view()
    {
        var host = new HeadlessHost();
        var left = MakeCamera("left", 0);
        var right = MakeCamera("right", 1);
        // This view spans about x 21.1 to 38.9 and the left one about -8.9 to 8.9, so they share
        // nothing and a sprite at 500 is in neither.
        right.transform.position = new Vector3(30, 0, -10);
        Sprite("near-left", "Default", 0).transform.position = new Vector3(2, 0, 0);
        Sprite("near-right", "Default", 0).transform.position = new Vector3(31, 0, 0);
        var far = Sprite("far", "Default", 0);
        far.transform.position = new Vector3(500, 0, 0);
        host.Step();

        var passes = RenderSystem.Current.LastFrame.Passes;
        Assert.Equal([left, right], passes.Select(p => p.Camera));
        Assert.Equal(["near-left"], Names(passes[0]));
        Assert.Equal(["near-right"], Names(passes[1]));
        Assert.False(far.isVisible);
    }

    [Fact]
    public void Renderers_joining_and_leaving_every_frame_keep_the_order_without_a_full_re_sort()
    {
        var host = new HeadlessHost();
        MakeCamera("cam", 0);
        // A fixed seed repeats the same choices on each run. Two layers, five orders and three
        // depths give 30 combinations for 200 sprites, so many tie and the order among equals is
        // tested too.
        var random = new Random(7);
        var live = new List<SpriteRenderer>();
        for (int i = 0; i < 200; i++) live.Add(Sprite("s" + i, i % 2 == 0 ? "Default" : "Foreground", random.Next(5), z: random.Next(3)));
        host.Step();

        for (int frame = 0; frame < 30; frame++)
        {
            var leaving = live[random.Next(live.Count)];
            // Taking it out of the list keeps a later round from picking a renderer that has
            // already left.
            live.Remove(leaving);
            // The remainder rotates through the three ways of leaving: destroyed, disabled, and
            // deactivated with its object.
            if (frame % 3 == 0) EngineObject.Destroy(leaving.gameObject);
            else if (frame % 3 == 1) leaving.enabled = false;
            else leaving.gameObject.SetActive(false);
            live.Add(Sprite("new" + frame, "Default", random.Next(5), z: random.Next(3)));
            host.Step();
            // This has to be read before the second Step, because the count belongs to the latest
            // frame and nothing joins in that one.
            Assert.Equal(1, RenderSystem.Current.LastSortedCount); // only the one that joined
            host.Step(); // a destroyed one leaves at the end of the frame it was destroyed in

            // The expected list is filtered and sorted afresh from the registry, so the list
            // carried over from earlier frames must equal it element by element.
            var expected = RenderRegistry.Current.Renderers.Where(r => r.IsAlive && r.isActiveAndEnabled).ToList();
            RenderSorter.Sort(expected);
            Assert.Equal(expected, RenderSystem.Current.LastFrame.Passes[0].Items);
        }
    }
}
