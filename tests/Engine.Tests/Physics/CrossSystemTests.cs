/*
 * Checks physics together with two of its users: a tween that drives a kinematic body, and a
 * bounding shape that wraps a polygon collider.
 */
namespace Bladebound.Engine.Tests.Physics;

/// <summary>Physics types used by the tween library and the camera rig.</summary>
public class CrossSystemTests
{
    [Fact]
    public void A_kinematic_body_follows_a_move_tween_through_the_physics_step()
    {
        var host = new HeadlessHost(0.02f);
        var go = new GameObject("platform");
        var body = go.AddComponent<Rigidbody2D>();
        body.bodyType = RigidbodyType2D.Kinematic;
        go.AddComponent<BoxCollider2D>();
        body.DOMove(new Vector2(4, 0), 1f).SetEase(Ease.Linear);
        // The tween lasts 1 second; the extra 0.2 lets it finish before the position is read.
        host.RunSeconds(1.2f);
        Assert.Equal(4f, go.transform.position.X, 1);
    }

    [Fact]
    public void A_polygon_collider_outlines_a_confiner_in_world_space_and_tracks_its_moves()
    {
        var host = new HeadlessHost();
        var go = new GameObject("bounds");
        var poly = go.AddComponent<PolygonCollider2D>();
        poly.points = new[] { new Vector2(0, 0), new Vector2(10, 0), new Vector2(10, 5), new Vector2(0, 5) };
        go.transform.position = new Vector3(100, 0, 0);
        var shape = new ColliderBoundingShape(poly);
        // The outline spans x 0 to 10 locally and the object sits at x 100, so 105 is inside while
        // 5, inside only in local terms, is not.
        Assert.True(shape.OverlapPoint(new Vector2(105, 2)));
        Assert.False(shape.OverlapPoint(new Vector2(5, 2)));
        int before = shape.ShapeVersion;
        go.transform.position = new Vector3(0, 0, 0);
        Assert.NotEqual(before, shape.ShapeVersion);
        Assert.Equal(10f, shape.bounds.size.X, 3);
        Assert.Throws<ArgumentException>(() => new ColliderBoundingShape(go.AddComponent<CircleCollider2D>()));
    }
}
