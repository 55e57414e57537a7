/*
 * Exercises ObjectIslandScale on its shipped template inside a small physics world that each test
 * owns and disposes. Scale() lays ground, places the template and runs one step. The tests then
 * either drop weights and let time pass, or call a floor's Count() directly. Floor heights are
 * read in the scale's own space, where the two floors mirror each other: what one loses, the other
 * gains. The remaining checks cover counting by layer and the sizes derived from the two width
 * fields.
 */
using Bladebound.Engine;
using Bladebound.Game.Tests.Objects;

namespace Bladebound.Game.Tests.SetPieces;

/// <summary>The balance scale over its shipped template: counting, sinking to the top limit, drifting home, its ropes and sizes.</summary>
public sealed class ScaleTests : IDisposable
{
    private readonly ObjectWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The set callback runs before the copy wakes, so widths given there are already in place when
    /// the scale lays itself out. The single step afterwards lets its first frame run before a test
    /// reads anything.
    /// </summary>
    private ObjectIslandScale Scale(Action<ObjectIslandScale>? set = null)
    {
        _w.Block(-20f, -12f, 20f, -11f);
        var scale = _w.Placed<ObjectIslandScale>("objects/setpieces/scale", new Vector2(0f, 0f), set);
        _w.Step();
        return scale;
    }

    /// <summary>
    /// Height in the scale's frame, negative below its origin, so it can be compared directly with
    /// TopLimit and with the rope lengths.
    /// </summary>
    private static float LocalY(ObjectIslandScale s, ObjectIslandScaleFloor f) => s.transform.InverseTransformPoint(f.transform.position).Y;

    [Fact]
    public void The_heavier_side_sinks_at_a_tenth_of_the_speed_until_the_rising_floor_is_half_a_unit_below()
    {
        var scale = Scale();
        var left = scale.m_leftFloor!;
        var right = scale.m_rightFloor!;
        _w.Weight(new Vector2(-3f, -2.1f));
        // Half a second for the box to land and be counted. The baselines are read only after
        // this, so the next second measures steady motion and not the fall.
        _w.Seconds(0.5f);
        Assert.Equal(1, left.childCount);
        Assert.Equal(0, right.childCount);
        Assert.Equal(1f, scale.m_weightRate);
        float l0 = LocalY(scale, left), r0 = LocalY(scale, right);
        _w.Seconds(1f);
        // 0.1 × m_moveSpeed (5) a second, the two floors in step.
        Assert.Equal(-0.5f, LocalY(scale, left) - l0, 1);
        Assert.Equal(0.5f, LocalY(scale, right) - r0, 1);
        // The sum of the two heights must not change, which catches one floor moving without the
        // other.
        Assert.Equal(LocalY(scale, left) + LocalY(scale, right), l0 + r0, 3);
        float leftWheel = scale.m_leftCircle!.rotation;
        Assert.True(leftWheel > 0f, "the pulleys did not turn the left side's way");

        // Both floors hang about 2.5 down at first and move 0.5 a second, so the 2 units to the
        // limit take about 4 seconds. With 1.5 already gone, 5 more is ample.
        _w.Seconds(5f);
        float top = LocalY(scale, right);
        // The small allowance above TopLimit is for the last step, which may carry the floor
        // slightly past it.
        Assert.InRange(top, ObjectIslandScale.TopLimit, ObjectIslandScale.TopLimit + 0.02f);
        // Follows from the constant sum of about -5: with the right floor stopped near -0.5, the
        // left is at -4.5.
        Assert.Equal(-4.5f, LocalY(scale, left), 1);
        // The weight still lies on the left floor here, so an unchanged height shows that the
        // limit holds against a standing load.
        _w.Seconds(1f);
        Assert.Equal(top, LocalY(scale, right), 4);
        // The hanging ropes reach down to their floors, the middle one spans the two.
        Assert.Equal(MathF.Abs(LocalY(scale, left)), scale.m_leftRope!.size.Y, 2);
        Assert.Equal(MathF.Abs(top), scale.m_rightRope!.size.Y, 2);
        Assert.Equal(6f, scale.m_centerRope!.size.Y, 3);
        // Ropes stretch in length only; their width stays the same whatever the floors do.
        Assert.All(new[] { scale.m_leftRope, scale.m_rightRope, scale.m_centerRope }, r => Assert.Equal(0.109375f, r.size.X));
    }

    [Fact]
    public void Equal_loads_bring_both_floors_back_within_a_hundredth_of_where_they_started()
    {
        var scale = Scale();
        var left = scale.m_leftFloor!;
        var right = scale.m_rightFloor!;
        var startLeft = left.transform.position;
        var startRight = right.transform.position;
        var weight = _w.Weight(new Vector2(-3f, -2.1f));
        _w.Seconds(2.5f);
        Assert.True(startLeft.Y - left.Y() > 0.8f, "the loaded side did not sink");
        // A second weight on the other side balances the scale: both drift home at the revert speed.
        _w.Weight(new Vector2(3f, right.Y() + 0.4f), "other");
        _w.Seconds(1f);
        Assert.Equal(0f, scale.m_weightRate);
        _w.Seconds(12f);
        // Home is reached within HomeDistance, not exactly, so the check is a range. The later
        // comparison with rested shows that the floor then stays still instead of creeping on.
        Assert.InRange(MathF.Abs(left.Y() - startLeft.Y), 0f, ObjectIslandScale.HomeDistance);
        Assert.InRange(MathF.Abs(right.Y() - startRight.Y), 0f, ObjectIslandScale.HomeDistance);
        float rested = left.Y();
        _w.Seconds(1f);
        Assert.Equal(rested, left.Y(), 4);
        Assert.True(weight.position.Y > left.Y(), "the weight fell through its floor");
    }

    /// <summary>
    /// The count is per collider, not per body: one Player body with two boxes counts as 2. Ground
    /// colliders count as nothing however many there are.
    /// </summary>
    public static TheoryData<string, int, int> Loads => new()
    {
        // layer, colliders of one body crossing the counting line, count
        { "Player", 2, 2 },
        { "Default", 1, 1 },
        { "Monster", 3, 3 },
        { "Ground", 2, 0 },
    };

    [Theory]
    [MemberData(nameof(Loads))]
    public void A_floor_counts_every_collider_of_its_layers_on_its_counting_line(string layer, int colliders, int count)
    {
        var scale = Scale();
        var floor = scale.m_leftFloor!;
        var top = floor.m_collider!.bounds.max.Y;
        var go = _w.Make("load", new Vector2(-3f, top), layer);
        var body = go.AddComponent<Rigidbody2D>();
        // Kinematic, so the load stays exactly where it is put.
        body.bodyType = RigidbodyType2D.Kinematic;
        for (int i = 0; i < colliders; i++)
        {
            var box = go.AddComponent<BoxCollider2D>();
            box.size = new Vector2(0.4f, 0.4f);
            // Boxes sit 0.3 apart starting at -0.3. Each is 0.4 high and centred 0.1 above the
            // floor's top, so it spans from 0.1 below that edge to 0.3 above it.
            box.offset = new Vector2(i * 0.3f - 0.3f, 0.1f);
        }
        // No step runs between adding the boxes and counting, so their positions must be pushed to
        // the physics world by hand.
        Physics2D.SyncTransforms();
        floor.Count();
        Assert.Equal(count, floor.childCount);
        Assert.Equal(0, scale.m_rightFloor!.childCount);
    }

    [Theory]
    [InlineData(3f, 4f)]
    [InlineData(2f, 5.5f)]
    public void Each_floor_is_sized_from_its_width_with_its_caps_and_pulley_beside_it(float leftSize, float rightSize)
    {
        var scale = Scale(s => { s.m_leftSize = leftSize; s.m_rightSize = rightSize; });
        foreach (var (floor, collider, size) in new[] { (scale.m_leftFloor!, scale.m_leftCollider!, leftSize), (scale.m_rightFloor!, scale.m_rightCollider!, rightSize) })
        {
            Assert.Equal(size * 0.546875f, floor.transform.Find("picture")!.GetComponent<SpriteRenderer>()!.size.X, 4);
            // The collider reaches one unit past the width on each side: a floor of size 3
            // collides over 5.
            Assert.Equal(size + 2f, collider.size.X, 4);
            Assert.Equal(0.4f, collider.size.Y, 4);
            Assert.Equal(-size / 2f, floor.transform.Find("left")!.localPosition.X, 4);
            Assert.Equal(size / 2f, floor.transform.Find("right")!.localPosition.X, 4);
        }
        // The pulleys and ropes are expected at x -3 and 3 in both cases, so they must not shift
        // with the floor widths.
        Assert.Equal(new Vector3(-3f + 0.15f, -0.15f, 0f), scale.m_leftCircle!.localPosition);
        Assert.Equal(new Vector3(3f - 0.15f, -0.15f, 0f), scale.m_rightCircle!.localPosition);
        Assert.Equal(-3f, scale.m_leftRope!.transform.localPosition.X, 4);
        Assert.Equal(-3f, scale.m_centerRope!.transform.localPosition.X, 4);
        Assert.Equal(2.5f, scale.m_leftRope.size.Y, 3);
    }
}
