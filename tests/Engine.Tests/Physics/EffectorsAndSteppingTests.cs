/*
 * Runs short headless scenes that pin down how effectors, a hinge and the stepping modes act on
 * bodies. A test creates its host first, builds shapes through Scene2D or the two local helpers,
 * lets time pass, and then compares positions, velocities or step counts with values worked out
 * from the scene's sizes. An effector acts through a collider on the same object that has
 * usedByEffector set, so the setups always pair the two. Gravity is switched off where it would
 * blur the measured motion.
 */
using Bladebound.Engine;

namespace Bladebound.Engine.Tests.Physics;

public class EffectorsAndSteppingTests
{
    private static GameObject OneWayEdge(float y)
    {
        var go = new GameObject("one-way") { tag = "one-way" };
        go.transform.position = new Vector3(0, y, 0);
        go.AddComponent<PlatformEffector2D>();
        var edge = go.AddComponent<EdgeCollider2D>();
        edge.points = new[] { new Vector2(-3, 0), new Vector2(3, 0) };
        edge.usedByEffector = true;
        return go;
    }

    [Fact]
    public void A_one_way_platform_lets_a_body_jump_up_through_it_and_then_holds_it_from_above()
    {
        var host = new HeadlessHost();
        Scene2D.Ground();
        OneWayEdge(2f);
        var hero = Scene2D.Box("hero", new Vector2(0, 0.5f), new Vector2(0.6f, 0.6f), RigidbodyType2D.Dynamic);
        var log = hero.AddComponent<ContactLog>();
        // The hero starts with its underside at 0.2, so it needs this time to land before the
        // jump.
        host.RunSeconds(0.5f);

        hero.Body().velocity = new Vector2(0, 8);
        float top = 0;
        // The peak is sampled after each step because the final position, back on the platform, no
        // longer shows it.
        for (int i = 0; i < 150; i++) { host.Step(); top = MathF.Max(top, hero.transform.position.Y); }

        Assert.True(top > 2.5f, $"peak {top}");
        // Resting height is the platform's 2 plus half the hero's 0.6, which gives 2.3.
        Assert.InRange(hero.transform.position.Y, 2.28f, 2.34f);
        // A single enter means that only the landing counted: passing upward through the edge must
        // not report a collision.
        Assert.Equal(1, log.Count("collision-enter one-way"));
    }

    [Fact]
    public void A_one_way_platform_holds_nothing_that_comes_from_the_side()
    {
        var host = new HeadlessHost();
        Physics2D.gravity = Vector2.Zero;
        var go = new GameObject("block");
        go.AddComponent<PlatformEffector2D>();
        var box = go.AddComponent<BoxCollider2D>();
        box.size = new Vector2(1, 1);
        box.usedByEffector = true;
        var bullet = Scene2D.Box("bullet", new Vector2(-3, 0), new Vector2(0.3f, 0.3f), RigidbodyType2D.Dynamic);
        bullet.Body().velocity = new Vector2(5, 0);
        host.RunSeconds(1.5f);
        // Unhindered, the bullet travels from -3 to about 4.5. Held by the block, whose left face
        // is at -0.5, it would stop near -0.65.
        Assert.True(bullet.transform.position.X > 2);
    }

    [Fact]
    public void A_surface_effector_carries_what_stands_on_the_belt()
    {
        var host = new HeadlessHost();
        var belt = Scene2D.Box("belt", Vector2.Zero, new Vector2(20, 1));
        belt.AddComponent<SurfaceEffector2D>().speed = 2f;
        belt.Collider().usedByEffector = true;
        var crate = Scene2D.Box("crate", new Vector2(0, 1.1f), Vector2.One, RigidbodyType2D.Dynamic);
        crate.Body().freezeRotation = true;
        host.RunSeconds(2f);
        Assert.InRange(crate.Body().velocity.X, 1.8f, 2.2f);
        // At full belt speed two seconds give 4 units; the lower bound leaves time to drop the
        // first 0.1 onto the belt and pick up speed.
        Assert.True(crate.transform.position.X > 2.5f);
    }

    [Theory]
    [InlineData("plain", 2f, 0f)]
    [InlineData("turned", 1.7320508f, 1f)]
    [InlineData("mask takes the rider", 2f, 0f)]
    [InlineData("mask leaves the rider out", 0f, 0f)]
    [InlineData("effector disabled", 0f, 0f)]
    [InlineData("collider not used by the effector", 0f, 0f)]
    public void The_belt_speed_a_rider_gets_is_the_turned_surface_speed_only_where_the_belt_drives_him(string setup, float vx, float vy)
    {
        var host = new HeadlessHost();
        var beltObject = Scene2D.Box("belt", Vector2.Zero, new Vector2(20, 1));
        // Turning the belt by 30 degrees turns its surface velocity too: 2 * cos 30 = 1.732 along
        // x and 2 * sin 30 = 1 along y.
        if (setup == "turned") beltObject.transform.eulerAngles = new Vector3(0, 0, 30);
        var belt = beltObject.AddComponent<SurfaceEffector2D>();
        belt.speed = 2f;
        beltObject.Collider().usedByEffector = setup != "collider not used by the effector";
        var rider = Scene2D.Box("rider", new Vector2(0, 1.1f), Vector2.One, RigidbodyType2D.Dynamic);
        rider.layer = 8;
        if (setup.StartsWith("mask", StringComparison.Ordinal))
        {
            belt.useColliderMask = true;
            // The rider is on layer 8, so bit 8 includes him and bit 9 leaves him out. The other
            // setups never switch the mask on.
            belt.colliderMask = setup == "mask takes the rider" ? 1 << 8 : 1 << 9;
        }
        if (setup == "effector disabled") belt.enabled = false;
        host.Step();
        var v = SurfaceEffector2D.VelocityFor(beltObject.Collider(), rider.Collider());
        Assert.Equal(vx, v.X, 4);
        Assert.Equal(vy, v.Y, 4);
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(5f, false)]
    public void A_buoyancy_effector_floats_light_bodies_at_the_surface_and_lets_heavy_ones_sink(float mass, bool floats)
    {
        var host = new HeadlessHost();
        var water = Scene2D.Box("water", new Vector2(0, -2), new Vector2(10, 4), trigger: true);
        var fluid = water.AddComponent<BuoyancyEffector2D>();
        // The level is measured from the water object's own centre: -2 + 2 puts the surface at
        // world height 0.
        fluid.surfaceLevel = 2f;
        fluid.density = 2f;
        water.Collider().usedByEffector = true;
        Scene2D.Box("floor", new Vector2(0, -4.5f), new Vector2(10, 1));
        var crate = Scene2D.Box("crate", new Vector2(0, 1), Vector2.One, RigidbodyType2D.Dynamic);
        crate.Body().mass = mass;
        // A fully sunk unit crate displaces a mass of 1 * 2 = 2. Mass 1 therefore floats half sunk
        // with its centre near 0, while mass 5 sinks until it rests on the floor's top at -4, its
        // centre at -3.5.
        host.RunSeconds(6f);
        float y = crate.transform.position.Y;
        if (floats) Assert.InRange(y, -0.3f, 0.3f);
        else Assert.InRange(y, -3.6f, -3.4f);
    }

    [Fact]
    public void An_area_effector_pushes_only_layers_on_its_mask_and_the_mask_can_change_at_run_time()
    {
        var host = new HeadlessHost();
        Physics2D.gravity = Vector2.Zero;
        var fan = Scene2D.Box("fan", Vector2.Zero, new Vector2(10, 10), trigger: true);
        var area = fan.AddComponent<AreaEffector2D>();
        // 90 degrees points straight up, so with gravity off any vertical speed comes from the
        // fan.
        area.forceAngle = 90;
        area.forceMagnitude = 10;
        area.useColliderMask = true;
        area.colliderMask = 1 << 8;
        fan.Collider().usedByEffector = true;
        var pushed = Scene2D.Box("pushed", new Vector2(-2, 0), Vector2.One, RigidbodyType2D.Dynamic, layer: 8);
        var ignored = Scene2D.Box("ignored", new Vector2(2, 0), Vector2.One, RigidbodyType2D.Dynamic, layer: 9);
        host.RunSeconds(0.5f);
        Assert.True(pushed.Body().velocity.Y > 3);
        Assert.Equal(0f, ignored.Body().velocity.Y, 3);

        // The second crate still has no vertical speed here, so what it gains next must come from
        // the changed mask.
        area.colliderMask = 1 << 9;
        host.RunSeconds(0.5f);
        Assert.True(ignored.Body().velocity.Y > 3);
    }

    /// <summary>A body of one box, or of the same box in two halves on two colliders (a hero's body and feet).</summary>
    private static GameObject Crate(string name, Vector2 at, bool twoColliders)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(at, 0);
        var rb = go.AddComponent<Rigidbody2D>();
        rb.freezeRotation = true;
        if (!twoColliders) go.AddComponent<BoxCollider2D>().size = new Vector2(1, 1);
        else
        {
            // The halves are 0.5 high and shifted by 0.25 either way, so together they cover the
            // same square from -0.5 to 0.5 as the single box.
            var top = go.AddComponent<BoxCollider2D>();
            top.size = new Vector2(1, 0.5f);
            top.offset = new Vector2(0, 0.25f);
            var bottom = go.AddComponent<BoxCollider2D>();
            bottom.size = new Vector2(1, 0.5f);
            bottom.offset = new Vector2(0, -0.25f);
        }
        // Equal mass whatever the collider count, so that equal pushes give equal velocities.
        rb.mass = 1;
        return go;
    }

    public enum Field { Fan, Water, WaterFlow }

    [Theory]
    [InlineData(Field.Fan)]
    [InlineData(Field.Water)]
    [InlineData(Field.WaterFlow)]
    public void A_force_effector_pushes_each_body_once_however_many_colliders_it_has(Field field)
    {
        var host = new HeadlessHost();
        var area = Scene2D.Box("field", new Vector2(0, -2), new Vector2(20, 4), trigger: true);
        area.Collider().usedByEffector = true;
        switch (field)
        {
            case Field.Fan:
                // Tall enough that neither crate leaves the draught in the time measured.
                area.Collider().size = new Vector2(20, 20);
                var fan = area.AddComponent<AreaEffector2D>();
                fan.forceAngle = 90;
                fan.forceMagnitude = 15;
                break;
            // Still and flowing water share one setup; only the flow is added for WaterFlow.
            default:
                var water = area.AddComponent<BuoyancyEffector2D>();
                water.surfaceLevel = 2f;
                water.density = 1.5f;
                water.linearDrag = 2f;
                if (field == Field.WaterFlow) water.flowMagnitude = 3f;
                break;
        }
        // Both crates start at the same depth and six units apart, so they meet the same field
        // without touching each other.
        var one = Crate("one collider", new Vector2(-3, -1), twoColliders: false);
        var two = Crate("two colliders", new Vector2(3, -1), twoColliders: true);

        host.RunSeconds(0.8f);

        var v1 = one.Body().velocity;
        var v2 = two.Body().velocity;
        // The allowance grows with speed: at 5 units per second it is 0.05 + 0.1 = 0.15. A push
        // applied once per collider would drive the velocities much further apart.
        Assert.True(Vector2.Distance(v1, v2) < 0.05f + 0.02f * v1.Length(), $"{field}: one collider {v1}, two colliders {v2}");
        // Guards the comparison above, which two crates that never moved would also pass.
        Assert.True(v1.Length() > 0.5f, $"{field}: the field moved nothing ({v1})");
    }

    [Fact]
    public void A_hinge_to_the_world_stops_at_limits_set_at_run_time()
    {
        var host = new HeadlessHost();
        var lever = Scene2D.Box("lever", new Vector2(1, 0), new Vector2(2, 0.2f), RigidbodyType2D.Dynamic);
        var hinge = lever.AddComponent<HingeJoint2D>();
        // The lever is 2 long with its centre at x 1, so this anchor is its left end, at the world
        // origin.
        hinge.anchor = new Vector2(-1, 0);
        hinge.limits = new JointAngleLimits2D(0, 30);
        hinge.useLimits = true;
        host.RunSeconds(2f);
        // The lever swings down (clockwise); measured from the connected side that is a positive angle.
        Assert.InRange(hinge.jointAngle, 29f, 32f);
        Assert.InRange(lever.transform.rotation, -32f, -29f);
        // The pinned end, taken from local to world space, must still be at the origin after the
        // swing.
        Assert.InRange(Vector2.Distance(new Vector2(lever.transform.TransformPoint(new Vector3(-1, 0, 0)).X, lever.transform.TransformPoint(new Vector3(-1, 0, 0)).Y), Vector2.Zero), 0, 0.02f);

        hinge.limits = new JointAngleLimits2D(0, -80);
        // Replaces the limits set just before, with no step between, so only this pair acts. It is
        // given larger value first, and the lever must still stop at 80.
        hinge.limits = new JointAngleLimits2D(80, 0);
        host.RunSeconds(2f);
        Assert.InRange(hinge.jointAngle, 79f, 82f);
    }

    /// <summary>
    /// In 0.1 seconds the fixed mode makes five steps of 0.02, the per-frame mode one for each of
    /// six frames, and the script mode none until Simulate is called.
    /// </summary>
    [Theory]
    [InlineData(SimulationMode2D.FixedUpdate, 0.1f, 5)]
    [InlineData(SimulationMode2D.Update, 0.1f, 6)]
    [InlineData(SimulationMode2D.Script, 0.1f, 0)]
    public void The_stepping_mode_decides_when_the_world_steps(SimulationMode2D mode, float seconds, int steps)
    {
        var host = new HeadlessHost();
        var box = Scene2D.Box("box", new Vector2(0, 10), Vector2.One, RigidbodyType2D.Dynamic);
        Physics2D.simulationMode = mode;
        var world = PhysicsWorld2D.Current;
        int before = world.StepCount;
        host.RunSeconds(seconds);
        Assert.Equal(steps, world.StepCount - before);
        Assert.Equal(mode, host.Context.Loop.PhysicsMode);
        if (mode == SimulationMode2D.Script)
        {
            // Exact equality is right here: without a step nothing may have moved the box, not
            // even gravity.
            Assert.Equal(10f, box.transform.position.Y);
            Assert.True(Physics2D.Simulate(0.02f));
            Assert.True(box.transform.position.Y < 10f);
        }
    }

    [Fact]
    public void A_per_frame_step_moves_bodies_after_Update_with_the_frame_time()
    {
        var host = new HeadlessHost(frameTime: 1f / 30f);
        Physics2D.gravity = Vector2.Zero;
        Physics2D.simulationMode = SimulationMode2D.Update;
        var box = Scene2D.Box("box", Vector2.Zero, Vector2.One, RigidbodyType2D.Dynamic);
        box.Body().velocity = new Vector2(3, 0);
        host.Run(3);
        // Three frames of 1/30 second at speed 3 make 0.3 units.
        Assert.Equal(0.3f, box.transform.position.X, 3);
    }
}
