/*
 * Compares what the render system kept between frames with a result worked out anew after a
 * change. The order and visibility tests run a scene until it has settled, apply one named change
 * from a table, step the host and compare the last frame's items with a fresh sort of the
 * registry. The bounds tests read a sprite's bounds before and after a change without stepping.
 * The final test animates a larger two-camera scene and measures allocation on the current thread.
 * Sorting layers are global, so each test puts them back when it ends.
 */
using Bladebound.Engine;

namespace Bladebound.Engine.Tests.Rendering;

/// <summary>
/// The render list keeps its order, sort keys and sprite bounds from frame to frame; these check that
/// whatever is kept follows every change, and that a running scene costs no allocation.
/// </summary>
public sealed class RenderCacheTests : IDisposable
{
    /// <summary>
    /// Pictures here have 4 pixels to the unit, so Small is 1 × 1 unit and Wide is 16 × 1.
    /// </summary>
    private static readonly Texture2D Tex = new("t", 64, 64);
    private static readonly Sprite Small = new("small", Tex, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 4);
    private static readonly Sprite Wide = new("wide", Tex, new Rect(0, 0, 64, 4), new Vector2(0.5f, 0.5f), 4);
    /// <summary>
    /// xUnit makes a new instance for each test case, so this copy is taken before the case can
    /// reorder the layers, and Dispose restores it for the next one.
    /// </summary>
    private readonly string[] _layers = SortingLayers.All.ToArray();

    public void Dispose() => SortingLayers.Set(_layers);

    /// <summary>
    /// The parent is attached before the local position is set, so z is a depth relative to the
    /// parent. Creation order matters to callers: sprites that tie on layer, order and depth are
    /// drawn in the order they were made.
    /// </summary>
    private static SpriteRenderer Sprite(string name, string layer, int order, float z = 0, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.localPosition = new Vector3(0, 0, z);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = Small;
        sr.sortingLayerName = layer;
        sr.sortingOrder = order;
        return sr;
    }

    private static Camera MakeCamera()
    {
        var go = new GameObject("cam");
        go.transform.position = new Vector3(0, 0, -10);
        return go.AddComponent<Camera>();
    }

    /// <summary>A small scene with ties, a sorting group and a plain parent; drawn a, b, tree, body, arm, bush, leaf, front.</summary>
    private sealed class Scene
    {
        public readonly SpriteRenderer Tree, Body, Arm, Bush, A, B, Leaf, Front;
        public readonly SortingGroup Hero;
        public readonly Transform Pivot;

        public Scene()
        {
            MakeCamera();
            // Tree, hero and bush have orders 4, 5 and 6, so the group's members must come between
            // the other two. Outside the group, body at -1 would be drawn first and arm would go
            // with the Foreground sprites.
            Tree = Sprite("tree", "Default", 4);
            Hero = new GameObject("hero").AddComponent<SortingGroup>();
            Hero.sortingOrder = 5;
            Body = Sprite("body", "Default", -1, parent: Hero.transform);
            Arm = Sprite("arm", "Foreground", 0, parent: Hero.transform);
            Bush = Sprite("bush", "Default", 6);
            A = Sprite("a", "Default", 0);
            B = Sprite("b", "Default", 0);
            // A plain transform does not group, so leaf sorts as if it stood at the root and ties
            // with front.
            Pivot = new GameObject("pivot").transform;
            Leaf = Sprite("leaf", "Foreground", 0, parent: Pivot);
            Front = Sprite("front", "Foreground", 0);
        }
    }

    /// <summary>
    /// Only the names are handed to xUnit, which can show them as separate cases; the test looks
    /// the action up by name. The property is evaluated when read, by which time the table below
    /// has been filled.
    /// </summary>
    public static TheoryData<string> Changes => new(SceneChanges.Keys);

    /// <summary>
    /// An entry must alter the drawn names or their order, because the test also asserts that the
    /// expected list differs from the one before. An action that leaves the order alone fails
    /// there.
    /// </summary>
    private static readonly Dictionary<string, Action<Scene>> SceneChanges = new()
    {
        ["order of a renderer"] = s => s.Tree.sortingOrder = 7,
        ["layer of a renderer"] = s => s.Bush.sortingLayerName = "Background",
        ["depth of a renderer"] = s => s.B.transform.position = new Vector3(0, 0, 1),
        ["depth of a parent"] = s => s.Pivot.position = new Vector3(0, 0, -1),
        ["order of a group"] = s => s.Hero.sortingOrder = 0,
        ["layer of a group"] = s => s.Hero.sortingLayerName = "Background",
        ["group disabled"] = s => s.Hero.enabled = false,
        ["group object deactivated"] = s => s.Hero.gameObject.SetActive(false),
        ["group destroyed (leaves at the frame's end)"] = s => EngineObject.Destroy(s.Hero),
        ["group added above a renderer"] = s => s.Pivot.gameObject.AddComponent<SortingGroup>(),
        ["renderer moved into a group"] = s => s.A.transform.SetParent(s.Hero.transform, false),
        ["renderer moved out of a group"] = s => s.Body.transform.SetParent(null, false),
        ["sorting layers reordered"] = _ => SortingLayers.Set(["Foreground", "Background", "Default", "Effects", "UI"]),
        ["renderer enabled again (now the later of a tie)"] = s => { s.A.enabled = false; s.A.enabled = true; },
        ["renderer disabled"] = s => s.A.enabled = false,
        ["renderer added"] = _ => Sprite("new", "Default", 0, z: 3),
    };

    /// <summary>
    /// Reads the first camera's pass and copies the names, so a list taken before a change is not
    /// altered by later frames.
    /// </summary>
    private static List<string> Drawn() => RenderSystem.Current.LastFrame.Passes[0].Items.Select(r => r.gameObject.name).ToList();

    /// <summary>The order worked out from scratch for the renderers drawable now.</summary>
    private static List<Renderer> SortedFromScratch()
    {
        // Starts from the registry and not from the last frame's items, so a renderer wrongly kept
        // or dropped there shows up as a difference. Cameras play no part here; callers filter by
        // layer and view where that matters.
        var list = RenderRegistry.Current.Renderers.Where(r => r.IsAlive && r.isActiveAndEnabled).ToList();
        RenderSorter.Sort(list);
        return list;
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_kept_order_follows_every_change_that_moves_a_renderer(string change)
    {
        var host = new HeadlessHost();
        var scene = new Scene();
        // Two frames let an order be built and then reused before the change arrives.
        host.Run(2);
        var before = Drawn();
        Assert.Equal(["a", "b", "tree", "body", "arm", "bush", "leaf", "front"], before);

        SceneChanges[change](scene);
        host.Step();

        // Worked out after the step, so a group destroyed at the frame's end is already gone from
        // the expected order too.
        var expected = SortedFromScratch().Select(r => r.gameObject.name).ToList();
        Assert.NotEqual(before, expected); // the change matters to the order
        Assert.Equal(expected, Drawn());
    }

    /// <summary>
    /// Sprites left still for a few frames: one in view, and far off screen one at the root, one under a parent
    /// and one under a grandparent; a parent in view to move things under. In a busy level all of them sit under
    /// one root beside an object that moves every frame, as a level's objects do.
    /// </summary>
    private sealed class StillScene
    {
        public readonly Camera Camera = MakeCamera();
        public readonly SpriteRenderer Near, Far, Child, Grandchild;
        public readonly Transform Parent, Grandparent, Here;
        public readonly List<string> Notices = new();

        /// <summary>
        /// Positions are chosen so that one move brings in one sprite: far sits at x 50, child at
        /// 60 and grandchild at 90. Moving the grandparent to -90, for example, puts grandchild at
        /// 0 and child at -30, which stays out of view.
        /// </summary>
        public StillScene(bool busyLevel = false)
        {
            Transform? level = null;
            if (busyLevel)
            {
                level = new GameObject("level").transform;
                var mover = new GameObject("mover");
                mover.transform.SetParent(level, false);
                mover.AddComponent<Mover>();
            }
            Near = Sprite("near", "Default", 1, parent: level);
            Far = Sprite("far", "Default", 2, parent: level);
            Far.transform.position = new Vector3(50, 0, 0);
            Grandparent = new GameObject("grandparent").transform;
            Grandparent.SetParent(level, false);
            Parent = new GameObject("parent").transform;
            Parent.SetParent(Grandparent, false);
            Parent.localPosition = new Vector3(60, 0, 0);
            Child = Sprite("child", "Default", 3, parent: Parent);
            Grandchild = Sprite("grandchild", "Default", 4, parent: Sprite("between", "Default", 5, parent: Parent).transform);
            Grandchild.transform.localPosition = new Vector3(30, 0, 0);
            // Layer 3 is left out from the start, so a test can hide a sprite just by changing its
            // layer.
            Camera.cullingMask = ~(1 << 3);
            Here = new GameObject("here").transform;
            Here.SetParent(level, false);
            // The four logs share one list, which keeps the order of notices across sprites as
            // well as their content.
            foreach (var r in new[] { Near, Far, Child, Grandchild }) r.gameObject.AddComponent<VisibilityLog>().Into = Notices;
        }
    }

    /// <summary>Moves a little every frame, far from the camera's view.</summary>
    private sealed class Mover : Behaviour
    {
        /// <summary>
        /// The remainder runs from 0 to 6, so x changes every frame yet stays between -200 and
        /// -194.
        /// </summary>
        protected internal override void Update() => transform.position = new Vector3(-200 + Time.frameCount % 7, 40, 0);
    }

    private sealed class VisibilityLog : Behaviour
    {
        public List<string> Into = new();
        /// <summary>
        /// Nothing in this class calls the two methods; the engine finds them by name and calls
        /// them when visibility changes.
        /// </summary>
        private void OnBecameVisible() => Into.Add("+" + gameObject.name);
        private void OnBecameInvisible() => Into.Add("-" + gameObject.name);
    }

    public static TheoryData<string, bool> StillChanges
    {
        get
        {
            var data = new TheoryData<string, bool>();
            // Each change runs once in a scene at rest and once with a moving neighbour under the
            // same root, so stillness must be judged per object and not only for the whole
            // hierarchy.
            foreach (var change in ChangesToStill.Keys) { data.Add(change, false); data.Add(change, true); }
            return data;
        }
    }

    // Each change brings a still sprite into the view or takes one out; expected notices as "+name" / "-name".
    private static readonly Dictionary<string, (Action<StillScene> change, string[] notices)> ChangesToStill = new()
    {
        ["moved into view"] = (s => s.Far.transform.position = new Vector3(1, 0, 0), ["+far"]),
        ["its parent moved into view"] = (s => s.Parent.localPosition = Vector3.Zero, ["+child"]),
        ["its grandparent moved"] = (s => s.Grandparent.position = new Vector3(-90, 0, 0), ["+grandchild"]),
        ["reparented under a parent in view"] = (s => s.Child.transform.SetParent(s.Here, false), ["+child"]),
        ["its root put under a parent in view"] = (s => { s.Grandparent.SetParent(s.Here, false); s.Here.position = new Vector3(-60, 0, 0); }, ["+child"]),
        ["taken off its parent"] = (s => s.Child.transform.SetParent(null, false), ["+child"]),
        ["put on a layer the camera does not draw"] = (s => s.Near.gameObject.layer = 3, ["-near"]),
        ["given a wide picture reaching into view"] = (s => { s.Far.transform.position = new Vector3(14, 0, 0); s.Far.sprite = Wide; }, ["+far"]),
        ["flipped into view"] = (s =>
        {
            // The pivot is on the left edge, so at x 12 the 16-unit picture spans 12 to 28.
            // Flipping mirrors it about the pivot to -4 to 12, which reaches the view although the
            // transform has not moved since.
            s.Far.sprite = new Sprite("edge", Tex, new Rect(0, 0, 64, 4), new Vector2(0, 0.5f), 4);
            s.Far.transform.position = new Vector3(12, 0, 0);
            s.Far.flipX = true;
        }, ["+far"]),
        // Switched off, it simply stops being visible.
        ["disabled"] = (s => s.Near.enabled = false, []),
        ["its object deactivated"] = (s => s.Near.gameObject.SetActive(false), []),
        ["its root given a rect transform and moved"] = (s =>
        {
            // The move goes through the newly added component, and the children must follow it:
            // the parent's offset of 60 and the root's -60 put child at 0.
            var rect = s.Grandparent.gameObject.AddComponent<RectTransform>();
            rect.position = new Vector3(-60, 0, 0);
        }, ["+child"]),
        ["the camera turned to it"] = (s => s.Camera.transform.position = new Vector3(50, 0, -10), ["-near", "+far"]),
        ["the camera's mask dropped its layer"] = (s => s.Camera.cullingMask = ~1 & ~(1 << 3), ["-near"]),
    };

    [Theory]
    [MemberData(nameof(StillChanges))]
    public void A_still_sprite_is_looked_at_again_after_any_change_that_reaches_it(string change, bool busyLevel)
    {
        var host = new HeadlessHost();
        var scene = new StillScene(busyLevel);
        // Several unchanged frames let the sprites count as still, so the change below has to wake
        // them.
        for (int i = 0; i < 5; i++) host.Step();
        Assert.Equal(["+near"], scene.Notices);
        Assert.Equal(["near"], Drawn());
        // Drops the first "+near", leaving only the notices that the change causes.
        scene.Notices.Clear();

        var (apply, notices) = ChangesToStill[change];
        apply(scene);
        host.Step();
        host.Step(); // a renderer switched off leaves the list at the next build

        var view = RenderSystem.ViewRect(scene.Camera);
        // Repeats the culling rule by hand: the camera's mask must include the object's layer and
        // the bounds must meet the view. The sorted order is kept, so the comparison covers order
        // as well as membership.
        var expected = SortedFromScratch()
            .Where(r => (scene.Camera.cullingMask & (1 << r.gameObject.layer)) != 0 && Overlaps(view, r.bounds))
            .Select(r => r.gameObject.name).ToList();
        Assert.Equal(expected, Drawn());
        // The order of notices counts too: when the camera turns, near has to leave before far
        // appears.
        Assert.Equal(notices, scene.Notices);
    }

    /// <summary>
    /// Boxes that only share an edge count as overlapping, and depth is ignored.
    /// </summary>
    private static bool Overlaps(Rect view, Bounds b)
        => b.min.X <= view.xMax && b.max.X >= view.xMin && b.min.Y <= view.yMax && b.max.Y >= view.yMin;

    public static TheoryData<string> BoundsChanges => new(SpriteChanges.Keys);

    /// <summary>
    /// Every entry has to change the box, since the test first checks that the fresh bounds differ
    /// from the old ones. Scaling the parent by (2, 3), for instance, grows the 1 × 1 sprite to 2 ×
    /// 3.
    /// </summary>
    private static readonly Dictionary<string, Action<SpriteRenderer, Transform>> SpriteChanges = new()
    {
        ["moved"] = (sr, _) => sr.transform.position = new Vector3(3, 1, 0),
        ["parent scaled"] = (_, parent) => parent.localScale = new Vector3(2, 3, 1),
        ["parent turned"] = (_, parent) => parent.rotation = 30,
        ["picture swapped"] = (sr, _) => sr.sprite = Wide,
        ["sliced to a size"] = (sr, _) => { sr.drawMode = SpriteDrawMode.Sliced; sr.size = new Vector2(5, 2); },
        ["reparented"] = (sr, _) => sr.transform.SetParent(null, false),
    };

    [Theory]
    [MemberData(nameof(BoundsChanges))]
    public void Sprite_bounds_follow_the_pose_picture_and_size(string change)
    {
        _ = new HeadlessHost();
        var parent = new GameObject("parent").transform;
        parent.position = new Vector3(1, 2, 0);
        var sr = Sprite("s", "Default", 0, parent: parent);
        // This read also gives the renderer a value to keep, which would be returned unchanged
        // below if the change went unnoticed.
        var before = sr.bounds;

        SpriteChanges[change](sr, parent);

        var t = sr.transform;
        // Computed straight from the local rectangle, the current matrix and the depth, so it does
        // not depend on the bounds the renderer has kept.
        var fresh = RenderBounds.OfLocalRect(sr.localRect, t.localToWorldMatrix, t.position.Z);
        Assert.NotEqual(before, fresh);
        Assert.Equal(fresh, sr.bounds);
    }

    /// <summary>
    /// The picture is one unit square and a flip mirrors it about its pivot. With the pivot on the
    /// left edge it spans 0 to 1 in x, and flipX turns that into -1 to 0; with a corner pivot and
    /// both flips, both axes go negative.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, true, false, -1f, 0f, -0.5f, 0.5f)]
    [InlineData(0f, 0.5f, false, false, 0f, 1f, -0.5f, 0.5f)]
    [InlineData(0.5f, 0f, false, true, -0.5f, 0.5f, -1f, 0f)]
    [InlineData(0f, 0f, true, true, -1f, 0f, -1f, 0f)]
    public void A_flipped_sprite_reports_the_bounds_it_is_drawn_in(float pivotX, float pivotY, bool flipX, bool flipY,
        float xMin, float xMax, float yMin, float yMax)
    {
        _ = new HeadlessHost();
        var sr = Sprite("sword", "Default", 0);
        sr.sprite = new Sprite("handle", Tex, new Rect(0, 0, 4, 4), new Vector2(pivotX, pivotY), 4);
        _ = sr.bounds; // cached unflipped first: the flip must be noticed
        sr.flipX = flipX;
        sr.flipY = flipY;

        var b = sr.bounds;
        Assert.Equal((xMin, xMax, yMin, yMax), (b.min.X, b.max.X, b.min.Y, b.max.Y));
    }

    [Fact]
    public void A_running_scene_builds_its_render_list_without_allocating()
    {
        var host = new HeadlessHost();
        // The two masks split the layers with no overlap: layer 5 belongs to the second camera
        // alone, whose greater depth puts its pass after the first.
        MakeCamera().cullingMask = ~(1 << 5);
        var uiCamera = MakeCamera();
        uiCamera.depth = 1;
        uiCamera.cullingMask = 1 << 5;
        var group = new GameObject("group").AddComponent<SortingGroup>();
        var sprites = new List<SpriteRenderer>();
        for (int i = 0; i < 300; i++)
        {
            // Every tenth sprite goes into the group and the rest stand at the root, so the sort
            // handles grouped and loose renderers together.
            var sr = Sprite("s", i % 3 == 0 ? "Foreground" : "Default", i % 7, parent: i % 10 == 0 ? group.transform : null);
            // Set in world space after parenting. The remainders keep x within -8 to 8 and y
            // within -4 to 4, inside the view, as the last assertion requires.
            sr.transform.position = new Vector3(i % 17 - 8, i % 9 - 4, 0);
            if (i % 25 == 0) sr.gameObject.layer = 5;
            sprites.Add(sr);
        }
        var offScreen = Sprite("far", "Default", 0);
        offScreen.transform.position = new Vector3(100, 0, 0);

        // Every frame some sprites slide (same place in the order) and some swap depths (a re-sort).
        void Animate(int frame)
        {
            for (int i = 0; i < sprites.Count; i += 3)
            {
                var t = sprites[i].transform;
                var p = t.position;
                // The sideways nudge alternates in sign, so sprites do not drift out of view. Even
                // and odd indices cycle through depths of different length and sign: frame 1 gives
                // 1 and -1, frame 4 gives 4 and 0.
                t.position = new Vector3(p.X + (frame % 2 == 0 ? 0.01f : -0.01f), p.Y, i % 2 == 0 ? frame % 5 : -(frame % 4));
            }
        }

        // The first ten frames are left out of the count, so one-off costs such as growing lists
        // and compiling methods are paid before measuring starts.
        for (int f = 0; f < 10; f++) { Animate(f); host.Step(); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 10; f < 70; f++) { Animate(f); host.Step(); }
        // Read before the checks below, whose sorting and queries allocate on this same thread.
        long after = GC.GetAllocatedBytesForCurrentThread();

        Assert.Equal(0, after - before);
        var sorted = SortedFromScratch();
        var passes = RenderSystem.Current.LastFrame.Passes;
        // Both passes are compared with one sort of the whole scene split by layer, so each camera
        // must keep the common order. The far sprite is removed by hand because it lies outside
        // the view.
        Assert.Equal(sorted.Where(r => r.gameObject.layer != 5 && r != offScreen), passes[0].Items);
        Assert.Equal(sorted.Where(r => r.gameObject.layer == 5), passes[1].Items);
        Assert.False(offScreen.isVisible);
        Assert.All(sprites, sr => Assert.True(sr.isVisible));
    }
}
