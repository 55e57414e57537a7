/*
 * Checks the light geometry at two levels. The shape tests build a LightShape by hand, run it
 * through LightGeometry and inspect the vertices, indices and falloff values that come back. The
 * last test goes through a Light2D in a small hierarchy, reads the shape it derives from its
 * transform, and renders it into a recording context to see the draw call. Angles are in degrees
 * throughout, with 90 pointing up.
 */
using Bladebound.Engine.Tests.Animation;

namespace Bladebound.Engine.Tests.Rendering;

/// <summary>The 2D point light: its gradient fan, a spot's soft edges, and what it hands the host.</summary>
public class LightTests
{
    /// <summary>
    /// Build writes into the two lists passed to it, so each call gets fresh ones and a test sees a
    /// single light's triangles.
    /// </summary>
    private static (List<RenderVertex> V, List<int> I) Fan(LightShape light, int segments = 48)
    {
        var v = new List<RenderVertex>();
        var i = new List<int>();
        LightGeometry.Build(light, segments, v, i);
        return (v, i);
    }

    /// <summary>
    /// Atan2 gives -180 to 180 degrees, so straight down comes out as -90 and not 270.
    /// </summary>
    private static float Angle(Vector2 from, Vector2 to) => MathF.Atan2(to.Y - from.Y, to.X - from.X) * 180f / MathF.PI;

    [Fact]
    public void A_round_light_is_full_out_to_its_inner_radius_and_clear_at_its_outer_one()
    {
        var centre = new Vector2(4f, -2f);
        var (v, idx) = Fan(new LightShape(centre, 1f, 3f, 360f, 360f, 90f, new Color(1f, 0.8f, 0.4f, 0.7f)));
        Assert.NotEmpty(idx);
        Assert.All(idx, i => Assert.InRange(i, 0, v.Count - 1));
        foreach (var x in v)
        {
            float d = Vector2.Distance(x.Position, centre);
            // Every vertex is the centre, on the inner ring at full strength or on the outer ring clear.
            if (d < 1e-4f || MathF.Abs(d - 1f) < 1e-4f) Assert.Equal(0.7f, x.Color.a, 4);
            else { Assert.Equal(3f, d, 3); Assert.Equal(0f, x.Color.a); }
            Assert.Equal(1f, x.Color.r);
        }
        // The fan closes: its rim goes all the way round.
        var rimAngles = v.Where(x => Vector2.Distance(x.Position, centre) > 2f).Select(x => Angle(centre, x.Position)).ToList();
        // Straight up and straight down are opposite points of the rim, so finding both rules out
        // a fan that covers half the circle.
        Assert.Contains(rimAngles, a => MathF.Abs(a - 90f) < 1e-3f);
        Assert.Contains(rimAngles, a => MathF.Abs(a + 90f) < 1e-3f);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(30f, 1f)]
    [InlineData(37.5f, 0.5f)]
    [InlineData(-37.5f, 0.5f)]
    [InlineData(45f, 0f)]
    [InlineData(120f, 0f)]
    public void A_spot_is_full_within_its_inner_angle_and_fades_to_its_outer_one(float offAxis, float strength)
    {
        // The angles 60 and 90 are full widths, so strength holds to 30 degrees off the axis and
        // reaches zero at 45. At 37.5 it is (45 - 37.5) / 15 = 0.5, the same on either side.
        var spot = new LightShape(Vector2.Zero, 0.5f, 2f, 60f, 90f, 90f, Color.white);
        Assert.Equal(strength, LightGeometry.AngularFalloff(spot, offAxis), 4);
    }

    [Fact]
    public void A_spot_covers_only_its_outer_angle_about_its_direction()
    {
        var (v, _) = Fan(new LightShape(Vector2.Zero, 0.5f, 2f, 60f, 90f, 90f, Color.white));
        // The first vertex is the centre; its angle to itself would be 0, outside the range
        // checked below.
        var angles = v.Skip(1).Select(x => Angle(Vector2.Zero, x.Position)).ToList();
        Assert.All(angles, a => Assert.InRange(a, 45f - 1e-3f, 135f + 1e-3f));
        Assert.Contains(angles, a => MathF.Abs(a - 45f) < 1e-3f);
        Assert.Contains(angles, a => MathF.Abs(a - 135f) < 1e-3f);
    }

    /// <summary>
    /// With radii 1 and 3, distance 2 gives (3 - 2) / (3 - 1) = 0.5; past the outer radius the
    /// result stays at 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(1.5f, 0f, 0.5f)]
    [InlineData(2f, 1f, 0.5f)]
    [InlineData(3f, 1f, 0f)]
    [InlineData(5f, 1f, 0f)]
    [InlineData(2f, 3f, 1f)]   // an inner radius past the outer one counts as the outer one
    public void The_radial_falloff_is_linear_between_the_radii(float distance, float inner, float strength)
        => Assert.Equal(strength, LightGeometry.RadialFalloff(new LightShape(Vector2.Zero, inner, 3f, 360f, 360f, 90f, Color.white), distance), 4);

    /// <summary>
    /// Each row zeroes one of reach, angle and alpha and leaves the other two usable, so each must
    /// be enough by itself to empty the index list.
    /// </summary>
    [Theory]
    [InlineData(0f, 360f, 1f)]
    [InlineData(3f, 0f, 1f)]
    [InlineData(3f, 360f, 0f)]
    public void A_light_of_no_reach_no_angle_or_no_strength_gives_no_triangles(float outer, float angle, float alpha)
    {
        var (_, idx) = Fan(new LightShape(Vector2.Zero, 0f, outer, angle, angle, 90f, new Color(1f, 1f, 1f, alpha)));
        Assert.Empty(idx);
    }

    [Fact]
    public void A_light_object_draws_additively_at_its_world_place_pointing_its_up_and_is_culled_by_its_reach()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("plank");
        parent.transform.position = new Vector3(10f, 5f, 0f);
        parent.transform.rotation = 90f;
        var go = new GameObject("lamp");
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = new Vector3(2f, 0f, 0f);
        var light = go.AddComponent<Light2D>();
        light.color = new Color(1f, 0.5f, 0.25f, 1f);
        light.intensity = 0.5f;
        light.pointLightOuterRadius = 2.5f;
        light.pointLightOuterAngle = 90f;
        light.pointLightInnerAngle = 90f;

        var shape = light.Shape;
        // The parent's quarter turn carries the local offset (2, 0) to (0, 2), so the lamp lands
        // at (10, 7) and its up direction turns from 90 to 180.
        Assert.Equal(10f, shape.Centre.X, 4);
        Assert.Equal(7f, shape.Centre.Y, 4);
        Assert.Equal(180f, shape.Direction, 3);
        Assert.Equal(0.5f, shape.Color.a, 4);
        // Bounds span twice the outer radius, 2 × 2.5, even though the spot lights only a quarter
        // of that circle.
        Assert.Equal(new Vector3(5f, 5f, 0f), light.bounds.size);

        var ctx = new RecordingRenderContext();
        light.Render(ctx);
        var draw = Assert.Single(ctx.Triangles);
        Assert.Null(draw.texture);
        Assert.Equal(BlendMode.Additive, draw.style.Blend);
        // Pointing at 180 with 45 degrees to each side, the whole wedge lies left of the lamp's X
        // of 10.
        Assert.All(ctx.DrawnVertices, x => Assert.True(x.Position.X <= 10f + 1e-3f, $"the spot turned with its plank, yet lights {x.Position}"));

        light.intensity = 0f;
        // The first draw is removed so that the check below sees only what the dark light adds.
        ctx.Triangles.Clear();
        light.Render(ctx);
        Assert.Empty(ctx.Triangles);
    }
}
