/*
 * Checks how transforms combine parent and child poses, keep children and scene roots in order,
 * and report changes. Tests build a small hierarchy after making a HeadlessHost, write a local or
 * world value, and read the result from the other side. Rotation is one angle in degrees, turning
 * counter-clockwise. The theory on pose changes also watches Version and hasChanged, the two
 * signals by which a reader learns that a world pose may have moved.
 */
namespace Bladebound.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, because a turn through sine and cosine leaves rounding errors that
    /// exact equality would reject.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_pose_composes_position_rotation_and_scale_counter_clockwise()
    {
        var host = new HeadlessHost();
        var parent = new GameObject("p").transform;
        parent.position = new Vector3(10, 0, 1);
        parent.rotation = 90;
        parent.localScale = new Vector3(2, 2, 1);
        var child = new GameObject("c").transform;
        child.SetParent(parent, false);
        child.localPosition = new Vector3(1, 0, 2);
        // Traced: local (1, 0) is scaled by 2 to (2, 0), turned 90 degrees to (0, 2), then moved
        // by the parent's (10, 0) to (10, 2); z is 1 + 2 = 3. A clockwise turn would give y = -2.
        Near(new Vector3(10, 2, 3), child.position);
        Assert.Equal(90f, child.rotation, 3);
        Near(new Vector3(1, 0, 2), parent.InverseTransformPoint(child.position));
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_when_asked_and_the_local_one_otherwise()
    {
        var host = new HeadlessHost();
        var a = new GameObject("a").transform;
        a.position = new Vector3(5, 5, 0);
        var c = new GameObject("c").transform;
        c.position = new Vector3(6, 5, 0);
        // Keeping the world pose rewrites the local one: 6 - 5 = 1 on x. Unparenting with false
        // then keeps that local (1, 0, 0), which becomes the world position.
        c.SetParent(a, true);
        Near(new Vector3(6, 5, 0), c.position);
        Near(new Vector3(1, 0, 0), c.localPosition);
        c.SetParent(null, false);
        Near(new Vector3(1, 0, 0), c.position);
    }

    [Fact]
    public void A_negative_x_scale_mirrors_children_and_a_zero_z_scale_breaks_nothing()
    {
        var host = new HeadlessHost();
        var body = new GameObject("body").transform;
        // The zero z scale has no inverse, so the world-position write further down must work out
        // x and y without letting z spoil them.
        body.localScale = new Vector3(-1, 1, 0);
        var hand = new GameObject("hand").transform;
        hand.SetParent(body, false);
        hand.localPosition = new Vector3(2, 1, 0);
        Near(new Vector3(-2, 1, 0), hand.position);
        // Goes through the inverse of the mirrored parent: -3 / -1 = 3.
        hand.position = new Vector3(-3, 1, 0);
        Near(new Vector3(3, 1, 0), hand.localPosition);
        Assert.Equal(0f, hand.lossyScale.Z);
    }

    [Fact]
    public void Children_are_ordered_and_found_by_name_and_path()
    {
        var host = new HeadlessHost();
        var root = new GameObject("popup").transform;
        var panel = new GameObject("panel").transform; panel.SetParent(root);
        var btn = new GameObject("button").transform; btn.SetParent(panel);
        var other = new GameObject("other").transform; other.SetParent(root);
        Assert.Same(panel, root.Find("panel"));
        Assert.Same(btn, root.Find("panel/button"));
        // A bare name matches direct children only; button is a grandchild and needs the path
        // "panel/button".
        Assert.Null(root.Find("button"));
        other.SetAsFirstSibling();
        Assert.Same(other, root.GetChild(0));
        // The order goes from panel, other to other, panel and back again, so both ways of moving
        // a sibling are exercised.
        panel.SetSiblingIndex(0);
        Assert.Equal(new[] { "panel", "other" }, Enumerable.Range(0, root.childCount).Select(i => root.GetChild(i).name));
        // The button is a descendant of root, so accepting it as root's parent would close the
        // hierarchy into a loop.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(btn));
    }

    [Fact]
    public void Non_finite_values_are_refused_with_the_objects_name()
    {
        var host = new HeadlessHost();
        var t = new GameObject("bullet").transform;
        var e = Assert.Throws<ArgumentException>(() => t.position = new Vector3(float.NaN, 0, 0));
        Assert.Contains("bullet", e.Message, StringComparison.Ordinal);
    }

    /// <summary>A transform of another kind: adding it replaces the object's transform and adopts its children.</summary>
    public sealed class MarkedTransform : Transform { }

    /// <summary>
    /// Each name selects an arm in both switches of the test below. "transform replaced above" is
    /// the one served by the default arms, so a new name needs its own arm in each.
    /// </summary>
    public static TheoryData<string> PoseChanges => new()
    {
        "own write", "parent write", "grandparent write", "second parent write", "reparent", "reparent under a fresh parent",
        "unparent", "transform replaced above",
    };

    /// <summary>
    /// A grandchild watched the way physics and drawing watch it: its version and hasChanged must move on every
    /// change of its world pose, however the change came, and its world pose must be right afterwards.
    /// </summary>
    [Theory]
    [MemberData(nameof(PoseChanges))]
    public void Every_change_of_a_world_pose_shows_in_the_version_and_the_pose(string change)
    {
        var host = new HeadlessHost();
        var grand = new GameObject("grand").transform;
        var parent = new GameObject("parent").transform;
        parent.SetParent(grand, false);
        var child = new GameObject("child").transform;
        child.SetParent(parent, false);
        child.localPosition = new Vector3(1, 0, 0);
        // The last write leaves grand at x = 4, so the child starts at 4 + 0 + 1 = 5 in world
        // space. The expected values further down build on this.
        for (int i = 0; i < 5; i++) grand.localPosition = new Vector3(i, 0, 0);
        var fresh = new GameObject("fresh").transform;
        // Reading the pose first brings any cached world value up to date, so the change under
        // test has to invalidate it again.
        _ = child.position;
        int seen = child.Version;
        child.hasChanged = false;

        switch (change)
        {
            case "own write": child.localPosition = new Vector3(2, 0, 0); break;
            case "parent write": parent.localPosition = new Vector3(0, 3, 0); break;
            case "grandparent write": grand.localRotation = 90; break;
            // Version is sampled after the first write with no read of the position in between.
            // The second write must move it even though nobody has looked at the pose since the
            // first.
            case "second parent write":
                parent.localPosition = new Vector3(0, 3, 0);
                seen = child.Version;
                child.hasChanged = false;
                parent.localPosition = new Vector3(0, 5, 0);
                break;
            // Keeps the world pose, so the child stays at (5, 0, 0), yet the version and
            // hasChanged must still move.
            case "reparent": child.SetParent(grand, true); break;
            case "reparent under a fresh parent": child.SetParent(fresh, false); break;
            case "unparent": child.SetParent(null, false); break;
            // Adding the component swaps out the parent's transform, and the child must follow the
            // new one: x is 4 + 0 + 1 and y is 7.
            default: parent.gameObject.AddComponent<MarkedTransform>().localPosition = new Vector3(0, 7, 0); break;
        }

        Assert.NotEqual(seen, child.Version);
        Assert.True(child.hasChanged);
        // In the grandparent case the child's offset (1, 0) turns by 90 degrees to (0, 1) around
        // grand at (4, 0), giving (4, 1).
        var expected = change switch
        {
            "own write" => new Vector3(6, 0, 0),
            "parent write" => new Vector3(5, 3, 0),
            "grandparent write" => new Vector3(4, 1, 0),
            "second parent write" => new Vector3(5, 5, 0),
            "reparent" => new Vector3(5, 0, 0),
            "reparent under a fresh parent" or "unparent" => new Vector3(1, 0, 0),
            _ => new Vector3(5, 7, 0),
        };
        Near(expected, child.position);
    }

    [Fact]
    public void Roots_keep_their_order_through_many_spawns_and_destroys()
    {
        var host = new HeadlessHost();
        var scene = SceneManager.GetActiveScene();
        var before = scene.rootCount;
        var roots = Enumerable.Range(0, 200).Select(i => new GameObject("root" + i)).ToList();
        // Indices divisible by 3 stay, which is 67 of the 200. The step below lets the destroys
        // take effect before the roots are counted.
        foreach (var r in roots.Where((_, i) => i % 3 != 0)) EngineObject.Destroy(r);
        host.Step();
        var kept = roots.Where((_, i) => i % 3 == 0).ToList();
        Assert.Equal(before + kept.Count, scene.rootCount);
        Assert.Equal(kept, scene.GetRootGameObjects().Skip(before));
        // The sixth survivor is root15, and its index must be 5 past the earlier roots, so the
        // gaps have closed.
        Assert.Equal(before + 5, kept[5].transform.GetSiblingIndex());

        kept[^1].transform.SetAsFirstSibling();
        Assert.Same(kept[^1], scene.GetRootGameObjects()[0]);
        // A new root joins at the end even after the reordering, and its sibling index must agree
        // with the list.
        var late = new GameObject("late");
        Assert.Same(late, scene.GetRootGameObjects()[^1]);
        Assert.Equal(scene.rootCount - 1, late.transform.GetSiblingIndex());
    }
}
