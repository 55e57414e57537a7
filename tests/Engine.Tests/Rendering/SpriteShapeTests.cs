/*
 * Checks sprite shapes from spline to drawn triangles: tangents, the sampled outline,
 * triangulation, the tiled fill, the edge band, and last the renderer that draws fill and edge
 * together. The geometry tests call the static functions directly with lists they own, passing the
 * indices from Triangulate on to Fill as the second stage. MeshArea judges the result by its total
 * area, so those tests do not depend on how a shape was cut up.
 */
using Bladebound.Engine.Tests.Animation;

namespace Bladebound.Engine.Tests.Rendering;

public class SpriteShapeTests
{
    /// <summary>
    /// No tangents are set on these points, so the segments between them are straight.
    /// </summary>
    private static Spline Linear(bool open, params (float X, float Y)[] points)
    {
        var s = new Spline { isOpenEnded = open };
        foreach (var (x, y) in points) s.points.Add(new SplinePoint { position = new Vector2(x, y) });
        return s;
    }

    /// <summary>
    /// Half the cross product of two sides; the absolute value makes the winding irrelevant.
    /// </summary>
    private static float TriangleArea(Vector2 a, Vector2 b, Vector2 c) => MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2f;

    /// <summary>
    /// Each triangle adds a positive area, so an overlap raises the total above the shape's area
    /// and a gap lowers it.
    /// </summary>
    private static float MeshArea(IReadOnlyList<RenderVertex> v, IReadOnlyList<int> idx)
    {
        float a = 0;
        for (int i = 0; i + 2 < idx.Count; i += 3) a += TriangleArea(v[idx[i]].Position, v[idx[i + 1]].Position, v[idx[i + 2]].Position);
        return a;
    }

    [Fact]
    public void Continuous_tangents_of_scale_0_71_on_a_circle_of_three_points_per_unit_of_radius_trace_the_circle()
    {
        const float r = 5f;
        // 2 / 5 × 60 gives steps of 24 degrees, and 360 / 24 = 15 points.
        int count = (int)(360f / (2f / r * 60f));
        Assert.Equal(15, count);
        var spline = new Spline();
        // The negative angle places the points clockwise, starting at (5, 0).
        var pts = Enumerable.Range(0, count).Select(k => { float a = -k * 360f / count * MathF.PI / 180f; return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r); }).ToArray();
        for (int i = 0; i < count; i++)
        {
            // The indices wrap, so point 0 has point 14 before it. Adding count - 1 instead of
            // subtracting 1 keeps the remainder from going negative.
            SplineTangents.Continuous(pts[i], pts[(i + count - 1) % count], pts[(i + 1) % count], new Vector3(0, 0, 1), 0.71f, out var right, out var left);
            Assert.Equal(0.71f, right.Length(), 4);
            Assert.Equal(-right, left);
            // Along the circle, towards the next point.
            Assert.True(MathF.Abs(Vector2.Dot(right, pts[i])) < 1e-3f && Vector2.Dot(right, pts[(i + 1) % count] - pts[i]) > 0);
            spline.points.Add(new SplinePoint { position = pts[i], mode = ShapeTangentMode.Continuous, leftTangent = left, rightTangent = right });
        }
        var outline = new List<Vector2>();
        SpriteShapeGeometry.Outline(spline, 8, outline);
        // Eight samples for each of 15 segments make 120; the start is not repeated at the end of
        // a closed outline.
        Assert.Equal(count * 8, outline.Count);
        Assert.All(outline, p => Assert.InRange(p.Length(), r - 0.01f, r + 0.01f));
    }

    [Fact]
    public void The_outline_joins_a_closed_spline_back_to_its_start_and_leaves_an_open_one_at_its_last_point()
    {
        var outline = new List<Vector2>();
        // A straight segment contributes only its starting point, not eight samples. The same list
        // is passed to both calls, so Outline has to empty it first or the second comparison would
        // see seven points.
        SpriteShapeGeometry.Outline(Linear(false, (0, 0), (0, 1), (1, 1), (1, 0)), 8, outline);
        Assert.Equal(new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) }, outline);
        SpriteShapeGeometry.Outline(Linear(true, (0, 0), (0, 1), (1, 1)), 8, outline);
        Assert.Equal(new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1) }, outline);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_concave_outline_of_either_winding_is_filled_exactly_with_every_piece_inside_one_tile(bool clockwise)
    {
        // An L: 3 by 2 with a 2 by 1 bite out of its top right, 4 square units.
        var l = new[] { new Vector2(0, 0), new Vector2(3, 0), new Vector2(3, 1), new Vector2(1, 1), new Vector2(1, 2), new Vector2(0, 2) }.AsEnumerable();
        if (clockwise) l = l.Reverse();
        // The shift takes the corners off the whole-unit tile lines, so the fill has to cut
        // triangles at those lines.
        var poly = l.Select(p => p + new Vector2(0.3f, 0.4f)).ToArray();
        var tris = new List<int>();
        SpriteShapeGeometry.Triangulate(poly, tris);
        // A simple polygon of 6 corners splits into 6 - 2 = 4 triangles, which is 12 indices.
        Assert.Equal(12, tris.Count);
        var v = new List<RenderVertex>();
        var idx = new List<int>();
        SpriteShapeGeometry.Fill(poly, tris, 1f, (0.25f, 0.5f, 0.1f, 0.2f), Color.white, v, idx);
        Assert.Equal(4f, MeshArea(v, idx), 3);
        Assert.All(v, x => Assert.True(x.Uv.X is >= 0.25f - 1e-4f and <= 0.5f + 1e-4f && x.Uv.Y is >= 0.1f - 1e-4f and <= 0.2f + 1e-4f, $"uv {x.Uv} leaves the picture"));
        for (int i = 0; i + 2 < idx.Count; i += 3)
        {
            var centre = (v[idx[i]].Position + v[idx[i + 1]].Position + v[idx[i + 2]].Position) / 3f;
            foreach (var k in new[] { idx[i], idx[i + 1], idx[i + 2] })
            {
                // A vertex may lie exactly on a tile line, where Floor would assign it to the next
                // tile. Moving it 0.0001 towards the centre settles that: with the centre at x
                // 1.7, a vertex at 2 becomes 1.9999 and both give 1.
                Assert.Equal(MathF.Floor(centre.X), MathF.Floor(v[k].Position.X - 1e-4f * MathF.Sign(v[k].Position.X - centre.X)));
                Assert.Equal(MathF.Floor(centre.Y), MathF.Floor(v[k].Position.Y - 1e-4f * MathF.Sign(v[k].Position.Y - centre.Y)));
            }
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_edge_band_lies_along_the_upward_faces_only_and_repeats_its_picture_every_tile(bool clockwise)
    {
        var rect = new[] { new Vector2(-2, 1), new Vector2(2, 1), new Vector2(2, -1), new Vector2(-2, -1) }.AsEnumerable();
        // The corners as written run clockwise, so the other case is the reversed list.
        if (!clockwise) rect = rect.Reverse();
        var v = new List<RenderVertex>();
        var idx = new List<int>();
        SpriteShapeGeometry.Edge(rect.ToArray(), true, 0.5f, 0.1f, 1.5f, 60f, (0f, 1f, 0f, 1f), Color.white, v, idx);
        // The upper face is at y 1. A band 0.5 thick raised by 0.1 covers 0.6 to 1.1, and any
        // piece along the sides or the bottom would fall outside that range.
        Assert.All(v, x => Assert.InRange(x.Position.Y, 0.6f - 1e-4f, 1.1f + 1e-4f));
        // Area divided by the thickness gives the band's length, which must be the 4 units of the
        // top face alone.
        Assert.Equal(4f, MeshArea(v, idx) / 0.5f, 3);
        // 4 units cut at 1.5 and 3: three pieces, the last a third of the picture wide.
        Assert.Equal(3 * 6, idx.Count);
        // Each piece has four vertices, the first two lying along the band. The last piece is 1
        // unit of a 1.5-unit tile, so its u spans 1 / 1.5 = 0.6667.
        Assert.Equal(new[] { 1f, 1f, 0.6667f }, Enumerable.Range(0, 3).Select(q => MathF.Round(v[q * 4 + 1].Uv.X - v[q * 4].Uv.X, 4)));
    }

    [Fact]
    public void The_renderer_draws_its_fill_then_its_edge_from_their_pictures_placed_by_the_transform_and_rebuilds_on_change()
    {
        using var host = new HeadlessHost();
        var fillTex = new Texture2D("fill", 128, 128);
        var edgeTex = new Texture2D("edge", 128, 128);
        var go = new GameObject("island");
        go.transform.position = new Vector3(10, 0, 0);
        var shape = go.AddComponent<SpriteShapeRenderer>();
        shape.m_fillSprite = new Sprite("fill", fillTex, new Rect(0, 0, 128, 128), new Vector2(0.5f, 0.5f), 128);
        shape.m_edgeSprite = new Sprite("edge", edgeTex, new Rect(0, 0, 128, 128), new Vector2(0.5f, 0.5f), 128);
        foreach (var p in new[] { new Vector2(-2, 1), new Vector2(2, 1), new Vector2(2, -1), new Vector2(-2, -1) })
            shape.spline.InsertPointAt(shape.spline.GetPointCount(), p);
        var ctx = new RecordingRenderContext();
        shape.Render(ctx);
        Assert.Equal(new[] { fillTex, edgeTex }, ctx.Triangles.Select(t => t.texture));
        // The spline runs from x -2 to 2 and the object stands at x 10, so world positions lie
        // between 8 and 12.
        Assert.All(ctx.Triangles[0].vertices, x => Assert.InRange(x.Position.X, 8f - 1e-4f, 12f + 1e-4f));
        // The lower limit makes the bounds include the edge band, which rises above the spline's
        // top at y 1.
        Assert.InRange(shape.bounds.max.Y, 1.1f - 1e-3f, 2.1f);

        // Point 1 was at (2, 1). Outline is read with no Render in between, so the change must
        // show without waiting for the next draw.
        shape.spline.SetPosition(1, new Vector2(2, 3));
        Assert.Contains(shape.Outline, p => p == new Vector2(2, 3));
    }
}
