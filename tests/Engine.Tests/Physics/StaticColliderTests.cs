/*
 * Moves a collider without a body and changes one of its properties before the next step, then
 * checks by query and bounds that the shape stands only at the new place.
 */
using Bladebound.Engine;

namespace Bladebound.Engine.Tests.Physics;

/// <summary>Colliders without a body of their own follow their transform, whatever else changes with it.</summary>
public class StaticColliderTests
{
    public enum Change { Size, Offset, Trigger, Layer }

    [Theory]
    [InlineData(Change.Size)]
    [InlineData(Change.Offset)]
    [InlineData(Change.Trigger)]
    [InlineData(Change.Layer)]
    public void Moving_a_static_collider_and_changing_it_in_the_same_frame_builds_it_at_the_new_place(Change change)
    {
        var host = new HeadlessHost();
        var wall = Scene2D.Box("wall", Vector2.Zero, Vector2.One);
        host.Run(2);

        wall.transform.position = new Vector3(5, 0, 0);
        var box = wall.Collider();
        switch (change)
        {
            case Change.Size: box.size = new Vector2(1.5f, 1.5f); break;
            case Change.Offset: box.offset = new Vector2(0.1f, 0); break;
            case Change.Trigger: box.isTrigger = true; break;
            default: wall.layer = 3; break;
        }
        host.Run(3);

        // The probe at x = 5.1 lies inside the box in each case, even with the offset. AllLayers
        // keeps the case that changes the layer within the query's reach.
        Assert.Same(box, Physics2D.OverlapPoint(new Vector2(5.1f, 0), Physics2D.AllLayers));
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero, Physics2D.AllLayers));
        Assert.InRange(box.bounds.center.X, 4.9f, 5.2f);
    }
}
