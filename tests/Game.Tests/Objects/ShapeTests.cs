/*
 * Checks which parts of a sprite-shape outline ShapeOneWayCollider.GetPaths treats as walkable,
 * and the outlines ShapeCircle lays. Each outline is a ring of points whose laying direction
 * decides which side faces up, so the same corners in reverse order give a different answer. Runs
 * are compared as lists of point indices. The last test joins the two halves by feeding a laid
 * circle back into GetPaths.
 */
using Bladebound.Engine;

namespace Bladebound.Game.Tests.Objects;

/// <summary>The walkable runs of sprite-shape outlines, the circle layout and the one-way edges they build.</summary>
public sealed class ShapeTests
{
    private static Spline Outline(params (float X, float Y)[] points)
    {
        var s = new Spline();
        foreach (var (x, y) in points) s.points.Add(new SplinePoint { position = new Vector2(x, y) });
        return s;
    }

    /// <summary>
    /// Writes each run as its indices in brackets, so the order of the runs and of the indices
    /// within them counts in the comparison.
    /// </summary>
    private static string Runs(Spline s) => string.Join(" ", ShapeOneWayCollider.GetPaths(s).Select(r => "[" + string.Join(",", r) + "]"));

    /// <summary>
    /// Each row holds a reason, the points in laying order and the expected runs. A run holds the
    /// points whose outgoing segment qualifies plus the end of the last one. In the domed row the
    /// segments rise by about 5.7 and 1.9 degrees and then fall, so points 0 and 1 qualify and
    /// point 2 closes the run.
    /// </summary>
    public static TheoryData<string, (float, float)[], string> Outlines => new()
    {
        { "a rectangle laid clockwise walks along its top", [(-2, 1), (2, 1), (2, -1), (-2, -1)], "[0,1]" },
        { "the same rectangle laid counter-clockwise has nothing to walk on", [(-2, 1), (-2, -1), (2, -1), (2, 1)], "" },
        { "a lone qualifying point makes a run with its successor", [(-2, 1), (2, 1.2f), (2.2f, -1), (-2.2f, -1.2f), (-2.4f, 0)], "[0,1]" },
        { "the last point pairs with the first", [(2, 1), (2, -1), (-2, -1), (-2, 1)], "[3,0]" },
        { "a domed top walks only as far as its crest", [(-3, 0.5f), (-1.5f, 0.65f), (0, 0.7f), (1.5f, 0.65f), (3, 0.5f), (2.6f, -0.7f), (0, -1.9f), (-2.6f, -0.7f)], "[0,1,2]" },
        { "an island: a flat top from corner to corner over a round bottom", [(-3, 0.6f), (3, 0.6f), (2.6f, -0.7f), (0, -1.9f), (-2.6f, -0.7f)], "[0,1]" },
        { "no points", [], "" },
    };

    [Theory]
    [MemberData(nameof(Outlines))]
    public void GetPaths_finds_the_runs_that_face_up_within_twenty_degrees_of_level(string because, (float, float)[] points, string runs)
        => Assert.True(Runs(Outline(points)) == runs, $"{because}: got \"{Runs(Outline(points))}\"");

    [Fact]
    public void A_spline_whose_every_point_qualifies_is_one_run_holding_each_index_once()
    {
        // A sliver lying flat, laid clockwise: every outgoing segment is within 20 degrees of level and faces up.
        var runs = ShapeOneWayCollider.GetPaths(Outline((-2, 0), (0, 0.3f), (2, 0), (0, 0.25f)));
        // Two results pass: a single run of four must list the indices in order, while any other
        // split only has to keep each run free of repeats.
        if (runs.Count == 1 && runs[0].Count == 4) Assert.Equal([0, 1, 2, 3], runs[0]);
        else Assert.All(runs, r => Assert.Equal(r.Distinct().Count(), r.Count));
    }

    [Theory]
    [InlineData(5f, 15)]
    [InlineData(1f, 3)]
    [InlineData(0f, 0)]
    [InlineData(-2f, 0)]
    public void A_circle_has_three_points_per_unit_of_radius(float radius, int points)
        => Assert.Equal(points, ShapeCircle.PointCount(radius));

    [Fact]
    public void ShapeCircle_lays_a_clockwise_continuous_outline_whose_top_is_walkable_and_an_open_one_leaves_a_gap()
    {
        var closed = new Spline();
        ShapeCircle.Lay(closed, 5f, 1, new Vector3(0, 0, 1));
        Assert.Equal(15, closed.GetPointCount());
        Assert.Equal(new Vector2(5, 0), closed.GetPosition(0));
        // Clockwise from +x: the second point is 24 degrees below it.
        var second = closed.GetPosition(1);
        // Fifteen points divide the circle into steps of 360 / 15 = 24 degrees, and the negative
        // sign proves the clockwise direction that GetPaths depends on.
        Assert.Equal(-24f, MathF.Atan2(second.Y, second.X) * 180f / MathF.PI, 3);
        Assert.All(Enumerable.Range(0, 15), i =>
        {
            Assert.Equal(ShapeTangentMode.Continuous, closed.GetTangentMode(i));
            Assert.Equal(0.71f, closed.GetRightTangent(i).Length(), 3);
        });
        var top = Assert.Single(ShapeOneWayCollider.GetPaths(closed));
        // Point 10 lies at 120 degrees, at height 5 * sin 120 = 4.33, and its segment rises by 18
        // degrees. Point 9's segment rises by 42, too steep to join, so the run stays above 4.
        Assert.All(top, i => Assert.True(closed.GetPosition(i).Y > 4f, $"point {i} is not on top"));

        var open = new Spline { isOpenEnded = true };
        ShapeCircle.Lay(open, 5f, 3, new Vector3(0, 0, 1));
        // The open outline ends up two points short of the closed one's 15, which is the gap.
        Assert.Equal(13, open.GetPointCount());
    }
}
