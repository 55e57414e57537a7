/*
 * Runs the 2D physics through a headless host and checks falling, contacts, kinematic movement,
 * collider upkeep and filtering. Tests place boxes with the Scene2D helpers, run for some frames
 * or seconds, and then read transforms, bodies, queries or the contact log. Game code may write
 * either the transform or the body, and the tests check that the other side follows. Positions
 * after a landing are checked as ranges, because the solver leaves small gaps and overlaps.
 */
using Bladebound.Engine;

namespace Bladebound.Engine.Tests.Physics;

public class BodiesAndContactsTests
{
    [Fact]
    public void A_falling_box_lands_once_with_a_normal_pointing_up_and_rests_on_the_ground()
    {
        var host = new HeadlessHost();
        var ground = Scene2D.Ground();
        var groundLog = ground.AddComponent<ContactLog>();
        var box = Scene2D.Box("box", new Vector2(0, 3), Vector2.One, RigidbodyType2D.Dynamic);
        var log = box.AddComponent<ContactLog>();

        host.RunSeconds(2f);

        // One enter and no exit mean that the contact held from the landing on and did not flicker
        // while the box settled.
        Assert.Equal(1, log.Count("collision-enter"));
        Assert.Equal(0, log.Count("collision-exit"));
        Assert.True(log.Count("collision-stay") > 10);
        var hit = log.Collisions[0];
        // In a collision report, collider is the other party and otherCollider belongs to the
        // object that receives the callback.
        Assert.Same(ground.Collider(), hit.collider);
        Assert.Same(box.Collider(), hit.otherCollider);
        Assert.Same(ground, hit.gameObject);
        Assert.True(hit.contactCount > 0);
        Assert.True(hit.GetContact(0).normal.Y > 0.99f, $"normal {hit.GetContact(0).normal}");
        // The ground hears of the same landing with the normal pointing at itself.
        Assert.True(groundLog.Collisions[0].GetContact(0).normal.Y < -0.99f);
        // The ground's top is at y = 0 and the box is one unit high, so its centre rests near 0.5.
        Assert.InRange(box.transform.position.Y, 0.49f, 0.53f);
        Assert.InRange(box.Body().velocity.Length(), 0f, 0.05f);
    }

    [Fact]
    public void Gravity_scale_and_world_gravity_set_how_fast_a_body_falls()
    {
        var host = new HeadlessHost();
        // From rest, one second at -10 gives a velocity near -10, and near -20 at double scale.
        // Starting at height 100, the bodies drop about 5 and 10 units and meet nothing on the
        // way.
        Physics2D.gravity = new Vector2(0, -10);
        var normal = Scene2D.Box("normal", new Vector2(0, 100), Vector2.One, RigidbodyType2D.Dynamic);
        var heavy = Scene2D.Box("heavy", new Vector2(5, 100), Vector2.One, RigidbodyType2D.Dynamic);
        heavy.Body().gravityScale = 2;
        var floating = Scene2D.Box("floating", new Vector2(10, 100), Vector2.One, RigidbodyType2D.Dynamic);
        floating.Body().gravityScale = 0;

        host.RunSeconds(1f);

        float vy = normal.Body().velocity.Y;
        Assert.InRange(vy, -10.5f, -9.5f);
        Assert.InRange(heavy.Body().velocity.Y / vy, 1.95f, 2.05f);
        Assert.Equal(100f, floating.transform.position.Y, 3);
    }

    [Fact]
    public void A_kinematic_platform_moved_with_MovePosition_carries_a_resting_box_and_reports_contact_normals_both_ways()
    {
        var host = new HeadlessHost();
        var platform = Scene2D.Box("platform", new Vector2(0, 0), new Vector2(6, 0.5f), RigidbodyType2D.Kinematic);
        // The platform's top is at 0.25 and the rider's half height is 0.5, so it rests at 0.75
        // and starts just 0.01 above that.
        var rider = Scene2D.Box("rider", new Vector2(0, 0.76f), Vector2.One, RigidbodyType2D.Dynamic);
        // The platform moves the rider sideways through friction alone, so the grip is set
        // explicitly.
        rider.Collider().sharedMaterial = new PhysicsMaterial2D { friction = 1f };
        host.RunSeconds(0.5f);
        // Taken after half a second of settling, so only the ride itself is measured.
        float startX = rider.transform.position.X;

        var mover = platform.AddComponent<Mover>();
        mover.Speed = 1f;
        host.RunSeconds(2f);

        Assert.InRange(platform.transform.position.X, 1.9f, 2.1f);
        // The platform covers 1 unit a second for 2 seconds. The rider may lag by up to 0.3, as it
        // has to be dragged up to speed.
        Assert.InRange(rider.transform.position.X - startX, 1.7f, 2.1f);
        // MovePosition moves the body for the step it was asked for and leaves no velocity behind.
        Assert.Equal(0f, platform.Body().velocity.X, 3);

        var contacts = new List<ContactPoint2D>();
        Assert.True(platform.Body().GetContacts(contacts) > 0);
        Assert.All(contacts, c =>
        {
            // Seen from the platform, the rider is collider and the normal points down into the
            // platform; the rider's own list below shows the same contact with the normal pointing
            // up.
            Assert.Same(rider.Collider(), c.collider);
            Assert.Same(platform.Collider(), c.otherCollider);
            Assert.True(Vector2.Dot(c.normal, new Vector2(0, -1)) > 0.9f, $"platform sees {c.normal}");
        });
        Assert.True(rider.Body().GetContacts(contacts) > 0);
        Assert.All(contacts, c => Assert.True(c.normal.Y > 0.9f, $"rider sees {c.normal}"));
        Assert.True(platform.Body().IsTouching(rider.Collider()));
    }

    private sealed class Mover : Behaviour
    {
        public float Speed;
        /// <summary>
        /// Runs once per physics step and aims one step ahead of the body's current position, so
        /// the distance covered depends on Speed and simulated time and not on the frame rate.
        /// </summary>
        protected internal override void FixedUpdate()
        {
            var rb = GetComponent<Rigidbody2D>()!;
            rb.MovePosition(rb.position + new Vector2(Speed * Time.fixedDeltaTime, 0));
        }
    }

    [Fact]
    public void A_body_whose_transform_game_code_moves_follows_it_before_the_next_step()
    {
        var host = new HeadlessHost();
        var box = Scene2D.Box("box", new Vector2(0, 0), Vector2.One, RigidbodyType2D.Kinematic);
        host.Step();
        // Writes the transform and not the body. Afterwards the body, the point query at the new
        // place and the empty old place must all agree.
        box.transform.position = new Vector3(5, 2, 0);
        host.Run(2);
        Assert.Equal(new Vector2(5, 2), box.Body().position);
        Assert.Same(box.Collider(), Physics2D.OverlapPoint(new Vector2(5, 2)));
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
    }

    [Fact]
    public void A_collider_on_a_child_object_moves_with_the_ancestor_body()
    {
        var host = new HeadlessHost();
        Scene2D.Ground();
        var hero = new GameObject("hero");
        hero.transform.position = new Vector3(0, 3, 0);
        var rb = hero.AddComponent<Rigidbody2D>();
        var feet = new GameObject("feet");
        feet.transform.SetParent(hero.transform, false);
        // The box hangs 0.25 below the hero and is 0.5 high, so its bottom is 0.5 under the hero's
        // origin. The hero therefore rests near 0.5 while the collider's lower edge is near 0.
        feet.transform.localPosition = new Vector3(0, -0.25f, 0);
        var box = feet.AddComponent<BoxCollider2D>();
        box.size = new Vector2(0.5f, 0.5f);

        host.RunSeconds(2f);

        Assert.Same(rb, box.attachedRigidbody);
        Assert.InRange(hero.transform.position.Y, 0.49f, 0.53f);
        var b = box.bounds;
        Assert.InRange(b.min.Y, -0.01f, 0.03f);
        Assert.Equal(0.5f, b.size.X, 4);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1e-7f)]
    public void A_scale_near_zero_takes_the_collider_out_until_the_scale_recovers(float scale)
    {
        var host = new HeadlessHost();
        var box = Scene2D.Box("box", Vector2.Zero, Vector2.One);
        // A width this close to zero cannot form a shape, so the collider stays on the object with
        // a shape count of 0 and queries miss it.
        box.transform.localScale = new Vector3(scale, 1, 1);
        host.Run(2);
        Assert.Equal(0, box.Collider().shapeCount);
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));

        box.transform.localScale = new Vector3(2, 1, 1);
        host.Run(2);
        Assert.Equal(1, box.Collider().shapeCount);
        // At scale 2 the box reaches x = 1, so a hit at 0.9 shows that the shape was rebuilt with
        // the new scale; at scale 1 it would end at 0.5.
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(0.9f, 0)));
    }

    [Fact]
    public void Non_finite_numbers_are_refused_with_an_error_naming_the_object()
    {
        var host = new HeadlessHost();
        var box = Scene2D.Box("crate", Vector2.Zero, Vector2.One, RigidbodyType2D.Dynamic);
        box.Body().velocity = new Vector2(1, 2);
        using var capture = new LogCapture();

        // Each of the four bad writes must log one error with the object's name and leave the old
        // value in place, so a NaN never spreads through the simulation.
        box.Body().velocity = new Vector2(float.NaN, 0);
        box.Body().position = new Vector2(float.PositiveInfinity, 0);
        box.Body().AddForce(new Vector2(0, float.NaN));
        box.Collider().size = new Vector2(float.NaN, 1);
        host.Step();

        Assert.Equal(4, capture.Errors.Count(e => e.Message.Contains("'crate'", StringComparison.Ordinal)));
        Assert.True(AllFinite(box.Body().position) && AllFinite(box.Body().velocity));
        Assert.Equal(Vector2.One, box.Collider().size);
        // A query with a bad origin reports no hit. It comes after the errors are counted, so it
        // has no part in the four.
        Assert.False(Physics2D.Raycast(new Vector2(float.NaN, 0), Vector2.UnitX));
    }

    private static bool AllFinite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    [Fact]
    public void The_layer_matrix_and_IgnoreCollision_let_bodies_pass_through()
    {
        var host = new HeadlessHost();
        Scene2D.Ground(layer: 8);
        var ghost = Scene2D.Box("ghost", new Vector2(-3, 2), Vector2.One, RigidbodyType2D.Dynamic, layer: 9);
        var ignored = Scene2D.Box("ignored", new Vector2(3, 2), Vector2.One, RigidbodyType2D.Dynamic);
        var solid = Scene2D.Box("solid", new Vector2(0, 2), Vector2.One, RigidbodyType2D.Dynamic);
        // The order of the two layers does not matter: the rule is set as (8, 9) and read back as
        // (9, 8).
        Physics2D.IgnoreLayerCollision(8, 9);
        // This exempts a single pair of colliders, so solid, which has no exemption, still lands
        // on the same ground and serves as the control.
        Physics2D.IgnoreCollision(ignored.Collider(), GameObject.Find("ground")!.Collider());

        host.RunSeconds(1.5f);

        Assert.True(ghost.transform.position.Y < -1);
        Assert.True(ignored.transform.position.Y < -1);
        Assert.InRange(solid.transform.position.Y, 0.49f, 0.53f);
        Assert.True(Physics2D.GetIgnoreLayerCollision(9, 8));
    }

    [Fact]
    public void Switching_a_body_to_static_and_back_stops_and_restarts_it()
    {
        var host = new HeadlessHost();
        var box = Scene2D.Box("box", new Vector2(0, 10), Vector2.One, RigidbodyType2D.Dynamic);
        host.RunSeconds(0.5f);
        box.Body().bodyType = RigidbodyType2D.Static;
        // Sampled right after the switch to static. The body must hold this height for half a
        // second although it was falling, then drop by more than 0.5 once dynamic again.
        float y = box.transform.position.Y;
        host.RunSeconds(0.5f);
        Assert.Equal(y, box.transform.position.Y, 4);
        box.Body().bodyType = RigidbodyType2D.Dynamic;
        host.RunSeconds(0.5f);
        Assert.True(box.transform.position.Y < y - 0.5f);
    }

    [Fact]
    public void Freezing_position_x_keeps_a_pushed_body_in_its_column()
    {
        var host = new HeadlessHost();
        Scene2D.Ground();
        var box = Scene2D.Box("box", new Vector2(0, 2), Vector2.One, RigidbodyType2D.Dynamic);
        // Without the freeze, the sideways velocity of 5 would carry the box well away within the
        // second. Y stays free, so the box still has to fall and land at its usual height.
        box.Body().constraints = RigidbodyConstraints2D.FreezePositionX | RigidbodyConstraints2D.FreezeRotation;
        box.Body().velocity = new Vector2(5, 0);
        host.RunSeconds(1f);
        Assert.Equal(0f, box.transform.position.X, 4);
        Assert.InRange(box.transform.position.Y, 0.49f, 0.53f);
    }
}
