/*
 * Parents a dynamic body under a moving platform and checks that the platform's motion reaches it
 * once, not both through the hierarchy and through physics. Build makes the platform, the rider
 * resting on it and a Drive, which stays idle until its Moving flag is set. That lets a test
 * settle the pair, attach the rider and take its baseline before motion starts. The second test
 * looks at the rider's velocity as it is attached and released.
 */
using Bladebound.Engine;

namespace Bladebound.Engine.Tests.Physics;

/// <summary>Bodies parented under a moving body ride it as a moving frame: carried once, never teleported.</summary>
public class RiderTests
{
    /// <summary>
    /// Covers the ways a platform can move: by MovePosition, by MoveRotation or by a set velocity,
    /// on a kinematic or a dynamic body, and with a one-way effector.
    /// </summary>
    public enum Platform { KinematicMoved, KinematicRotating, Dynamic, OneWay, ElevatorRising, ElevatorFalling }

    /// <summary>Drives a platform from FixedUpdate, as the game's platforms do.</summary>
    private sealed class Drive : Behaviour
    {
        public Platform Kind;
        public bool Moving;
        protected internal override void FixedUpdate()
        {
            if (!Moving) return;
            var rb = GetComponent<Rigidbody2D>()!;
            float dt = Time.deltaTime;
            switch (Kind)
            {
                case Platform.KinematicMoved:
                // Each step adds 1.5 times the step length, which makes 1.5 units per second, or 3
                // units over the two seconds of the carrying test.
                case Platform.OneWay: rb.MovePosition(rb.position + new Vector2(1.5f * dt, 0)); break;
                case Platform.KinematicRotating: rb.MoveRotation(rb.rotation + 12f * dt); break;
                // Set again on each step, so friction with the rider cannot slow the platform
                // down.
                case Platform.Dynamic: rb.velocity = new Vector2(1.5f, 0); break;
                case Platform.ElevatorRising: rb.MovePosition(rb.position + new Vector2(0, 2f * dt)); break;
                case Platform.ElevatorFalling: rb.velocity = new Vector2(0, -2f); break;
            }
        }
    }

    private static (GameObject platform, GameObject rider, Drive drive) Build(Platform kind)
    {
        var platform = new GameObject("platform");
        platform.transform.position = new Vector3(0, 5, 0);
        var rb = platform.AddComponent<Rigidbody2D>();
        if (kind == Platform.Dynamic)
        {
            rb.bodyType = RigidbodyType2D.Dynamic;
            rb.gravityScale = 0;
            rb.mass = 50;
            // With its height and rotation frozen, the platform does not sink or tip under the
            // rider's weight. Only its x position is free.
            rb.constraints = RigidbodyConstraints2D.FreezePositionY | RigidbodyConstraints2D.FreezeRotation;
        }
        else rb.bodyType = RigidbodyType2D.Kinematic;
        var box = platform.AddComponent<BoxCollider2D>();
        box.size = new Vector2(6, 0.5f);
        if (kind == Platform.OneWay)
        {
            platform.AddComponent<PlatformEffector2D>();
            // The effector acts only on colliders that opt in with this flag.
            box.usedByEffector = true;
        }
        var drive = platform.AddComponent<Drive>();
        drive.Kind = kind;

        // Off the pivot on the rotating one, so turning carries it along an arc.
        float x = kind == Platform.KinematicRotating ? 1.5f : 0.5f;
        // The platform's top is at 5 + 0.25 = 5.25 and the rider's half height is 0.25, so at y =
        // 5.5 it starts just touching.
        var rider = Scene2D.Box("rider", new Vector2(x, 5.5f), new Vector2(0.5f, 0.5f), RigidbodyType2D.Dynamic);
        rider.Collider().sharedMaterial = new PhysicsMaterial2D { friction = 1f };
        return (platform, rider, drive);
    }

    [Theory]
    [InlineData(Platform.KinematicMoved)]
    [InlineData(Platform.KinematicRotating)]
    [InlineData(Platform.Dynamic)]
    [InlineData(Platform.OneWay)]
    [InlineData(Platform.ElevatorRising)]
    [InlineData(Platform.ElevatorFalling)]
    public void A_parented_rider_is_carried_once_and_stays_where_it_stood(Platform kind)
    {
        var host = new HeadlessHost();
        var (platform, rider, drive) = Build(kind);
        // The pair settles with Moving still false, so the baseline below does not include the
        // landing.
        host.RunSeconds(0.5f);
        rider.transform.SetParent(platform.transform, true);
        host.Run(3);
        // The position in the platform's own frame should not change during the ride. A rider
        // carried twice would slide ahead in it, and one left behind would slide back.
        var before = rider.transform.localPosition;
        var travelledFrom = platform.transform.position;

        drive.Moving = true;
        const float seconds = 2f;
        int steps = 0, touching = 0;
        for (int i = 0; i < (int)(seconds * 60); i++)
        {
            host.Step();
            steps++;
            if (rider.Body().IsTouching(platform.Collider())) touching++;
            var p = rider.transform.position;
            // The pose comes from the rider's own body, not from where the hierarchy put it.
            Assert.True(Vector2.Distance(new Vector2(p.X, p.Y), rider.Body().position) < 1e-4f,
                $"step {steps}: transform {p} body {rider.Body().position}");
        }

        // Less than 0.01 per second over 2 seconds allows a total drift of under 0.02 units,
        // against 3 units of travel for the platforms that move sideways.
        var drift = (rider.transform.localPosition - before).Length();
        Assert.True(drift / seconds < 0.01f, $"{kind}: drifted {drift} over {seconds} s (platform from {travelledFrom} to {platform.transform.position})");
        Assert.True(steps == touching, $"{kind}: touching the platform in {touching} of {steps} frames");
    }

    [Fact]
    public void A_rider_keeps_its_world_velocity_when_caught_and_when_it_leaves()
    {
        var host = new HeadlessHost();
        Physics2D.gravity = Vector2.Zero;
        var (platform, rider, drive) = Build(Platform.KinematicMoved);
        drive.Moving = true;
        host.RunSeconds(0.5f);
        // Without gravity nothing presses the rider onto the platform, so it is given the
        // platform's speed of 1.5 by hand.
        rider.Body().velocity = new Vector2(1.5f, 0);
        host.Step();

        // While the rider is parented, its velocity is read relative to the platform, so the same
        // motion that was 1.5 before now reads close to 0.
        rider.transform.SetParent(platform.transform, true);
        host.Run(3);
        // Caught moving with the platform: at rest in its frame.
        Assert.InRange(rider.Body().velocity.Length(), 0f, 0.05f);

        rider.transform.SetParent(null, true);
        host.Run(3);
        // Let go: it keeps the platform's motion.
        Assert.InRange(rider.Body().velocity.X, 1.45f, 1.55f);
    }
}
