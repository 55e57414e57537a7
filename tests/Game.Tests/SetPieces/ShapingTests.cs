/*
 * Checks components that lay out their own parts from a few settings: seesaw planks, the wood
 * cloud and ObjectShaping groups. Most of them do so on waking, so the helpers build or copy
 * objects while inactive, apply the settings and only then activate. Expected sizes and positions
 * are worked out by hand in the test data. A second class lets the physics run to see that a
 * loaded seesaw tips the right way and stays within its limit.
 */
using Bladebound.Engine;
using Bladebound.Game.Tests.Objects;

namespace Bladebound.Game.Tests.SetPieces;

/// <summary>The layout helpers as their templates wake in a level, and on objects made in code.</summary>
public sealed class ShapingTests : IDisposable
{
    private readonly ObjectWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>A template copy whose component fields are set before it wakes.</summary>
    private T Placed<T>(string address, Action<T> set) where T : Component
    {
        var holder = _w.Make("holder", Vector2.Zero);
        // The copy made under an inactive holder does not wake, which leaves room for set to
        // change its fields first. Activating the holder then wakes it with those values.
        holder.SetActive(false);
        var h = Engine.Assets.LoadAssetAsync<GameObject>(address);
        Assert.True(h.WaitForCompletion() && h.Result is not null, $"no template at '{address}'");
        var go = EngineObject.Instantiate(h.Result!, holder.transform);
        var c = go.GetComponent<T>()!;
        set(c);
        holder.SetActive(true);
        return c;
    }

    /// <summary>
    /// The collider is 0.18 shorter than the drawn plank: 7 gives 6.82 and 3 gives 2.82.
    /// </summary>
    [Theory]
    [InlineData(7f, 6.82f)]
    [InlineData(3f, 2.82f)]
    public void A_seesaw_plank_is_drawn_its_size_and_collides_a_little_shorter(float size, float collider)
    {
        var seesaw = Placed<ObjectSeesaw>("objects/setpieces/seesaw", s => s.m_size = size);
        Assert.Equal(size, seesaw.m_floor!.size.X, 4);
        Assert.Equal(0.5f, seesaw.m_floor.size.Y, 4);
        Assert.Equal(collider, seesaw.m_box!.size.X, 4);
        Assert.Equal(0.4f, seesaw.m_box.size.Y, 4);
    }

    /// <summary>
    /// Each lamp sits half the collider's scaled width from the middle, less 0.5. For size 5 at
    /// scale 1 that is 4.82 / 2 - 0.5 = 1.91; at scale 2 it is 4.82 - 0.5 = 4.32.
    /// </summary>
    [Theory]
    [InlineData(5f, 1f, 4.82f, 1.91f)]
    [InlineData(7f, 1f, 6.82f, 2.91f)]
    [InlineData(5f, 2f, 4.82f, 4.32f)]   // a plank stretched twice as wide puts its lamps by its world half-width
    public void A_light_seesaw_sizes_its_plank_collider_and_lamps_when_the_level_starts(float size, float scaleX, float collider, float lampX)
    {
        var seesaw = Placed<ObjectSeeSawLight>("objects/setpieces/seesaw-light", s =>
        {
            s.m_size = size;
            s.m_lightInner = 0.75f;
            s.m_lightOutter = 2.25f;
            s.m_floor!.transform.localScale = new Vector3(scaleX, 1f, 1f);
        });
        // One frame runs before the checks, because this seesaw is sized when the level starts and
        // not merely on waking.
        _w.Step();
        Assert.Equal(new Vector2(size, 0.5f), seesaw.m_floor!.size);
        Assert.Equal(collider, seesaw.m_floorCollider!.size.X, 4);
        Assert.Equal(0.25f, seesaw.m_floorCollider.size.Y, 4);
        Assert.Equal(-lampX, seesaw.m_leftLight!.transform.localPosition.X, 4);
        Assert.Equal(lampX, seesaw.m_rightLight!.transform.localPosition.X, 4);
        Assert.Equal(0f, seesaw.m_rightLight.transform.localPosition.Y);
        foreach (var lamp in new[] { seesaw.m_leftLight, seesaw.m_rightLight })
        {
            Assert.Equal(0.75f, lamp.pointLightInnerRadius);
            Assert.Equal(2.25f, lamp.pointLightOuterRadius);
        }
    }

    /// <summary>
    /// The middle's width is rounded down to a whole number, so 4.6 becomes 4 and 0.9 becomes 0. At
    /// 0 the two caps still stand at -0.5 and 0.5, and the collider is 2 wide.
    /// </summary>
    [Theory]
    [InlineData(4.6f, 4f)]
    [InlineData(3f, 3f)]
    [InlineData(0.9f, 0f)]
    public void A_wood_cloud_is_cut_to_a_whole_width_with_its_caps_and_collider_around_it(float middle, float w)
    {
        // The height of 2 is deliberately off: the cloud must bring it back to 1 while it cuts the
        // width.
        var cloud = Placed<ObjectWoodCloud>("objects/setpieces/wood-cloud", c => c.m_refSizeRenderer!.size = new Vector2(middle, 2f));
        Assert.Equal(new Vector2(w, 1f), cloud.m_refSizeRenderer!.size);
        Assert.Equal(-(w / 2f + 0.5f), cloud.m_leftPart!.transform.localPosition.X, 4);
        Assert.Equal(w / 2f + 0.5f, cloud.m_rightPart!.transform.localPosition.X, 4);
        Assert.Equal(new Vector2(w + 2f, 0.8f), cloud.m_collider!.size);
    }

    [Fact]
    public void A_wood_cloud_without_its_middle_says_so_and_changes_nothing()
    {
        var cloud = Placed<ObjectWoodCloud>("objects/setpieces/wood-cloud", c => c.m_refSizeRenderer = null);
        // This is the size the template carries, so finding it unchanged shows that the layout
        // stopped before touching the collider.
        Assert.Equal(new Vector2(5f, 0.8f), cloud.m_collider!.size);
        Assert.Contains(_w.Errors, e => e.Contains("ObjectWoodCloud.m_refSizeRenderer", StringComparison.Ordinal));
    }

    /// <summary>
    /// Builds the group while inactive, so ObjectShaping finds its children and settings complete
    /// when it wakes.
    /// </summary>
    private ObjectShaping Group(int children, Vector2 at, Action<ObjectShaping> set)
    {
        var go = _w.Make("group", at);
        go.SetActive(false);
        // Children start far from any expected spot, so one the layout missed cannot pass by
        // chance.
        for (int i = 0; i < children; i++) _w.Make($"child-{i}", new Vector2(50f, 50f), parent: go.transform);
        set(go.AddComponent<ObjectShaping>());
        go.SetActive(true);
        return go.GetComponent<ObjectShaping>()!;
    }

    [Fact]
    public void Four_children_on_a_circle_start_on_the_x_axis_and_go_counter_clockwise()
    {
        var group = Group(4, new Vector2(10f, 5f), s => { s.shapeType = ShapingType.Circle; s.radius = 3f; });
        // Four children divide the circle into steps of 90 degrees, beginning at angle 0.
        var expected = new[] { new Vector2(3f, 0f), new Vector2(0f, 3f), new Vector2(-3f, 0f), new Vector2(0f, -3f) };
        for (int i = 0; i < 4; i++)
        {
            var p = group.transform.GetChild(i).localPosition;
            Assert.Equal(expected[i].X, p.X, 4);
            Assert.Equal(expected[i].Y, p.Y, 4);
        }
    }

    /// <summary>
    /// The path is cut into as many equal shares as there are children, and each child sits at the
    /// middle of its share. The corner path is 6 long, so three children get 2 each and sit at 1, 3
    /// and 5 along it; 5 is 2 up the second leg, giving (3, 2).
    /// </summary>
    public static TheoryData<string, Vector3[], int, Vector2[]> Paths => new()
    {
        { "two on a straight path of 10", [new(0, 0, 0), new(10, 0, 0)], 2, [new(2.5f, 0), new(7.5f, 0)] },
        { "three round a corner", [new(0, 0, 0), new(3, 0, 0), new(3, 3, 0)], 3, [new(1f, 0), new(3f, 0), new(3f, 2f)] },
        { "a zero-length segment is passed over", [new(0, 0, 0), new(0, 0, 0), new(4, 0, 0)], 2, [new(1f, 0), new(3f, 0)] },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void Children_on_a_path_sit_in_the_middle_of_their_equal_shares(string because, Vector3[] nodes, int children, Vector2[] expected)
    {
        // An origin away from zero shows that localNodes are taken relative to the group, since
        // the expected points are added to it.
        var origin = new Vector2(20f, 4f);
        var group = Group(children, origin, s => { s.shapeType = ShapingType.Polygon; s.localNodes = nodes; });
        for (int i = 0; i < children; i++)
        {
            var p = group.transform.GetChild(i).position;
            Assert.True(MathF.Abs(p.X - origin.X - expected[i].X) < 1e-3f && MathF.Abs(p.Y - origin.Y - expected[i].Y) < 1e-3f,
                $"{because}: child {i} at {p - new Vector3(origin, 0f)}, expected {expected[i]}");
        }
    }
}

/// <summary>The shipped seesaw's hinge: a weight on one end tips the plank that way, within its limits.</summary>
public sealed class SeesawTippingTests : IDisposable
{
    private readonly ObjectWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// turn is the expected sign of the plank's Z angle. Positive is counter-clockwise, so a weight
    /// on the right must give a negative angle.
    /// </summary>
    [Theory]
    [InlineData(2.5f, -1f)]
    [InlineData(-2.5f, 1f)]
    public void A_weight_on_one_end_tips_the_plank_down_on_that_side(float weightX, float turn)
    {
        // At the origin: the hinge takes its world anchor where the plank is made.
        var seesaw = _w.Template<ObjectSeesaw>("objects/setpieces/seesaw", Vector2.Zero);
        var weight = _w.Make("weight", new Vector2(weightX, 0.6f), "Default");
        weight.AddComponent<Rigidbody2D>().mass = 3f;
        weight.AddComponent<BoxCollider2D>().size = new Vector2(0.8f, 0.8f);
        _w.Seconds(2f);
        var plank = seesaw.m_box!.transform;
        // eulerAngles reports 0 to 360, so a clockwise tilt of 10 degrees reads as 350.
        // Subtracting 360 turns it back into -10, which the sign check needs.
        float angle = plank.eulerAngles.Z > 180f ? plank.eulerAngles.Z - 360f : plank.eulerAngles.Z;
        // Multiplying by turn makes a tilt to the proper side positive in both cases, so one
        // comparison checks both direction and size.
        Assert.True(angle * turn > 5f, $"the plank turned {angle}° under a weight at x {weightX}");
        // The hinge's limit of 20° holds, give or take the solver's slack.
        Assert.InRange(MathF.Abs(angle), 0f, 21f);
        // The pivot stays put.
        Assert.Equal(0f, plank.position.Y, 1);
        Assert.Equal(0f, plank.position.X, 1);
    }
}
