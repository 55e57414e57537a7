namespace Bladebound.Engine.Tests.Core;

public class TransformTests
{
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
        body.localScale = new Vector3(-1, 1, 0);
        var hand = new GameObject("hand").transform;
        hand.SetParent(body, false);
        hand.localPosition = new Vector3(2, 1, 0);
        Near(new Vector3(-2, 1, 0), hand.position);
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
        Assert.Null(root.Find("button"));
        other.SetAsFirstSibling();
        Assert.Same(other, root.GetChild(0));
        panel.SetSiblingIndex(0);
        Assert.Equal(new[] { "panel", "other" }, Enumerable.Range(0, root.childCount).Select(i => root.GetChild(i).name));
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
}
