/*
 * Checks ray, box and circle casts and overlap queries against shapes whose hit distances can be
 * worked out by hand. World builds the scene shared by the layer tests, and the others place their
 * own shapes. Each scene is stepped before it is queried. The settings queriesStartInColliders and
 * queriesHitTriggers are static on Physics2D, so a test sets them after its host is made and
 * before the query that depends on them.
 */
using Bladebound.Engine;

namespace Bladebound.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// These are layer indices, while the queries take bit masks, hence the 1 &lt;&lt; WallLayer in
    /// the test data.
    /// </summary>
    private const int WallLayer = 8, OtherLayer = 9;

    /// <summary>A wall at x = 3 on one layer, a post at x = 2 on another, a box around the origin.</summary>
    private static HeadlessHost World()
    {
        var host = new HeadlessHost();
        // The near face is at 3.5 - 0.5 = 3, and the post's is at 2 - 0.2 = 1.8. The distances
        // expected by the cast tests come from these two numbers.
        Scene2D.Box("wall", new Vector2(3.5f, 0), new Vector2(1, 4), layer: WallLayer);
        Scene2D.Box("post", new Vector2(2f, 0), new Vector2(0.4f, 4), layer: OtherLayer);
        Scene2D.Box("around", Vector2.Zero, Vector2.One, layer: WallLayer);
        host.Run(2);
        return host;
    }

    /// <summary>
    /// The ray starts inside "around". With the setting on, that box is the hit at distance 0; with
    /// it off, the ray passes on to the nearest face on the mask. A null name stands for no hit, as
    /// with layer 12, which holds nothing.
    /// </summary>
    [Theory]
    [InlineData(1 << WallLayer, true, "around", 0f)]
    [InlineData(1 << WallLayer, false, "wall", 3f)]
    [InlineData(1 << OtherLayer, false, "post", 1.8f)]
    [InlineData((1 << WallLayer) | (1 << OtherLayer), false, "post", 1.8f)]
    [InlineData(1 << 12, false, null, 0f)]
    public void Raycast_honours_the_layer_mask_and_the_start_inside_setting(int mask, bool startInColliders, string? expected, float distance)
    {
        using var host = new Disposer(World());
        Physics2D.queriesStartInColliders = startInColliders;
        var hit = Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 10, mask);
        Assert.Equal(expected, hit ? hit.collider!.name : null);
        if (!hit) return;
        Assert.Equal(distance, hit.distance, 3);
        Assert.Equal(new Vector2(distance, 0), hit.point);
        Assert.Equal(distance == 0 ? -1f : -1f, hit.normal.X, 3);
    }

    /// <summary>
    /// The cast box is 0.5 wide, so its centre stops 0.25 short of the face: 3 - 0.25 = 2.75 for
    /// the wall and 1.8 - 0.25 = 1.55 for the post.
    /// </summary>
    [Theory]
    [InlineData(1 << WallLayer, true, "around", 0f)]
    [InlineData(1 << WallLayer, false, "wall", 2.75f)]
    [InlineData(1 << OtherLayer, false, "post", 1.55f)]
    [InlineData(1 << 12, false, null, 0f)]
    public void BoxCast_stops_where_the_box_first_touches_a_collider_on_the_mask(int mask, bool startInColliders, string? expected, float distance)
    {
        using var host = new Disposer(World());
        Physics2D.queriesStartInColliders = startInColliders;
        var hit = Physics2D.BoxCast(Vector2.Zero, new Vector2(0.5f, 0.5f), 0, Vector2.UnitX, 10, mask);
        Assert.Equal(expected, hit ? hit.collider!.name : null);
        if (!hit) return;
        Assert.Equal(distance, hit.distance, 2);
        // A cast that starts in an overlap has no first point of contact to compare, so the
        // normal, point and centroid are checked only after real travel.
        if (distance > 0)
        {
            Assert.Equal(-1f, hit.normal.X, 3);
            // The point lies on the leading face of the box, 0.25 ahead of the centroid, which is
            // the centre of the box where it stopped.
            Assert.Equal(distance + 0.25f, hit.point.X, 2);
            Assert.Equal(distance, hit.centroid.X, 2);
        }
    }

    [Fact]
    public void CircleCast_reports_the_surface_point_and_normal_of_a_slope()
    {
        var host = new HeadlessHost();
        var ramp = new GameObject("ramp");
        // The long side from (0, 0) to (4, 4) is the line y = x, so its outward normal is (-1, 1)
        // normalised, about (-0.707, 0.707).
        ramp.AddComponent<PolygonCollider2D>().points = new[] { new Vector2(0, 0), new Vector2(4, 0), new Vector2(4, 4) };
        host.Run(2);
        var hit = Physics2D.CircleCast(new Vector2(3, 5), 0.5f, -Vector2.UnitY, 10);
        Assert.True(hit);
        Assert.Equal(Vector2.Normalize(new Vector2(-1, 1)).X, hit.normal.X, 2);
        // The circle of radius 0.5 touches the line y = x when its centre is 0.5 above it along the normal.
        Assert.Equal(3f + 0.5f * MathF.Sqrt(2), hit.centroid.Y, 2);
        // Going back from the centre (3, 3.707) by 0.5 against the normal gives x = 3 + 0.354 and
        // y = 3.707 - 0.354, the same value, as a point on y = x must have.
        Assert.Equal(3f + 0.5f / MathF.Sqrt(2), hit.point.X, 2);
        Assert.Equal(hit.point.X, hit.point.Y, 2);
    }

    [Fact]
    public void RaycastAll_lists_every_collider_on_the_line_nearest_first_and_triggers_follow_the_setting()
    {
        using var host = new Disposer(World());
        // The zone's near face is at x = 0.9, ahead of the post, so it has to come first in the
        // list. It is added after World has run, so the host is stepped again before the query.
        Scene2D.Box("zone", new Vector2(1f, 0), new Vector2(0.2f, 1), trigger: true);
        host.Host.Run(2);
        Physics2D.queriesStartInColliders = false;
        var names = Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitX, 10, Physics2D.AllLayers).Select(h => h.collider!.name).ToArray();
        Assert.Equal(new[] { "zone", "post", "wall" }, names);
        // Only the trigger drops out. "around" is still left out because the start-inside setting
        // stays off.
        Physics2D.queriesHitTriggers = false;
        names = Physics2D.LinecastAll(Vector2.Zero, new Vector2(10, 0), Physics2D.AllLayers).Select(h => h.collider!.name).ToArray();
        Assert.Equal(new[] { "post", "wall" }, names);
    }

    [Fact]
    public void Overlap_with_a_normal_angle_range_counts_only_the_ground_under_the_feet()
    {
        var host = new HeadlessHost();
        Scene2D.Ground();
        var wall = Scene2D.Box("wall", new Vector2(1.0f, 2), new Vector2(1, 4));
        var hero = Scene2D.Box("hero", new Vector2(0.25f, 0.5f), Vector2.One, RigidbodyType2D.Dynamic);
        hero.Body().freezeRotation = true;
        // Pushes the hero to the right so that after a second it touches both the floor and the
        // wall.
        hero.Body().velocity = new Vector2(3, 0);
        host.RunSeconds(1f);

        var all = new Collider2D[4];
        var everything = new ContactFilter2D { useTriggers = false };
        Assert.Equal(2, hero.Collider().Overlap(everything, all));

        var ground = new ContactFilter2D();
        // Angles are those of the contact normal in degrees. The floor's normal points up, at 90,
        // so it falls within 45 to 135. The wall on the right pushes left, at 180, and falls
        // within 135 to 225 below.
        ground.SetNormalAngle(45, 135);
        var one = new Collider2D[1];
        Assert.Equal(1, hero.Collider().Overlap(ground, one));
        Assert.Equal("ground", one[0].name);

        var walls = new ContactFilter2D();
        walls.SetNormalAngle(135, 225);
        Assert.Equal(1, hero.Collider().Overlap(walls, one));
        Assert.Same(wall.Collider(), one[0]);

        var onlyWallLayer = ContactFilter2D.NoFilter();
        onlyWallLayer.SetLayerMask(1 << 5);
        Assert.Equal(0, hero.Collider().Overlap(onlyWallLayer, all));
    }

    [Fact]
    public void Point_circle_box_and_area_overlaps_find_exact_geometry()
    {
        var host = new HeadlessHost();
        Scene2D.Box("a", Vector2.Zero, Vector2.One);
        var c = new GameObject("c");
        c.transform.position = new Vector3(3, 0, 0);
        c.AddComponent<CircleCollider2D>().radius = 0.5f;
        host.Run(2);
        Assert.Equal("a", Physics2D.OverlapPoint(new Vector2(0.49f, 0.49f))?.name);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0.52f, 0)));
        // The centres are 0.9 apart. Radii 0.5 + 0.45 = 0.95 reach across that, while 0.5 + 0.35 =
        // 0.85 in the next check do not.
        Assert.Equal("c", Physics2D.OverlapCircle(new Vector2(3.9f, 0), 0.45f)?.name);
        Assert.Null(Physics2D.OverlapCircle(new Vector2(3.9f, 0), 0.35f));
        // The box spans x from 0.4 to 2.6, so it reaches 0.1 into "a", which ends at 0.5, and 0.1
        // into "c", which starts at 2.5.
        Assert.Equal(2, Physics2D.OverlapBoxAll(new Vector2(1.5f, 0), new Vector2(2.2f, 0.2f), 0).Length);
        Assert.Equal(2, Physics2D.OverlapAreaAll(new Vector2(-1, -1), new Vector2(3, 1)).Length);
        // The area lies in the gap between the two shapes. An empty result is turned into a
        // one-element array, so Assert.Single passes only when nothing was found.
        Assert.Single(Physics2D.OverlapAreaAll(new Vector2(0.6f, -1), new Vector2(2.4f, 1)) is { Length: 0 } ? new[] { 1 } : Array.Empty<int>());
        var b = GameObject.Find("a")!.Collider().bounds;
        Assert.Equal(new Vector3(1, 1, 0), b.size);
    }

    [Fact]
    public void Steady_filtered_overlaps_do_not_allocate()
    {
        var host = new HeadlessHost();
        Scene2D.Ground();
        var hero = Scene2D.Box("hero", new Vector2(0, 0.5f), Vector2.One, RigidbodyType2D.Dynamic);
        host.RunSeconds(0.5f);
        var filter = new ContactFilter2D();
        filter.SetNormalAngle(45, 135);
        var one = new Collider2D[1];
        // One call before measuring keeps one-time allocations, such as those of a first use, out
        // of the count.
        hero.Collider().Overlap(filter, one);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The filter is built inside the loop on purpose of the measurement: creating it must cost
        // no heap memory either.
        for (int i = 0; i < 100; i++) hero.Collider().Overlap(new ContactFilter2D(), one);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) hero.Collider().Overlap(filter, one);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Lets a test reach the wrapped host through Host, as the RaycastAll test does to step the
    /// world after adding its zone.
    /// </summary>
    private sealed class Disposer(HeadlessHost host) : IDisposable
    {
        public HeadlessHost Host { get; } = host;
        public void Dispose() { }
    }
}
