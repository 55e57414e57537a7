using Bladebound.Engine;

namespace Bladebound.Engine.Tests.Physics;

/// <summary>
/// Fast bodies never pass through thin shapes, one-way platforms still let them through from below, and a
/// body running along ground made of many boxes is neither held at the seams nor makes garbage.
/// </summary>
public class ContinuousCollisionTests
{
    public enum Thin { Slab, Edge, Wall }

    public static TheoryData<Thin, CollisionDetectionMode2D, float> FastShots => new()
    {
        { Thin.Slab, CollisionDetectionMode2D.Discrete, 80f },
        { Thin.Slab, CollisionDetectionMode2D.Continuous, 80f },
        { Thin.Edge, CollisionDetectionMode2D.Discrete, 120f },
        { Thin.Edge, CollisionDetectionMode2D.Continuous, 120f },
        { Thin.Wall, CollisionDetectionMode2D.Discrete, 90f },
        { Thin.Wall, CollisionDetectionMode2D.Continuous, 90f },
    };

    /// <summary>At these speeds a body moves several times its own size in one step.</summary>
    [Theory, MemberData(nameof(FastShots))]
    public void A_fast_body_stops_at_a_thin_shape_instead_of_passing_through(Thin thin, CollisionDetectionMode2D mode, float speed)
    {
        var host = new HeadlessHost();
        bool wall = thin == Thin.Wall;
        if (wall) Physics2D.gravity = Vector2.Zero;
        switch (thin)
        {
            case Thin.Slab: Scene2D.Box("slab", new Vector2(0, -0.025f), new Vector2(10, 0.05f)); break;
            case Thin.Edge:
            {
                var go = new GameObject("edge");
                go.AddComponent<EdgeCollider2D>().points = [new Vector2(-5, 0), new Vector2(5, 0)];
                break;
            }
            case Thin.Wall: Scene2D.Box("wall", new Vector2(0.025f, 0), new Vector2(0.05f, 10)); break;
        }
        var start = wall ? new Vector2(-10.3f, 0) : new Vector2(0, 10);
        var shot = Scene2D.Box("shot", start, new Vector2(0.4f, 0.4f), RigidbodyType2D.Dynamic);
        shot.Body().collisionDetectionMode = mode;
        shot.Body().freezeRotation = true;
        shot.Body().velocity = wall ? new Vector2(speed, 0) : new Vector2(0, -speed);

        host.RunSeconds(1f);

        var p = shot.transform.position;
        if (wall) Assert.InRange(p.X, -0.3f, -0.15f);
        else Assert.InRange(p.Y, 0.15f, 0.3f);
    }

    /// <summary>
    /// A body that clears a one-way plank whole within one step passes it from below as if it were not there,
    /// and is held by it coming back down from above.
    /// </summary>
    [Theory]
    [InlineData(CollisionDetectionMode2D.Discrete)]
    [InlineData(CollisionDetectionMode2D.Continuous)]
    public void A_fast_body_passes_a_one_way_plank_from_below_unhindered_and_is_held_from_above(CollisionDetectionMode2D mode)
    {
        float free = Shoot(mode, withPlank: false, out _);
        float through = Shoot(mode, withPlank: true, out float landed);

        Assert.True(free > 20f, $"free flight reached {free}");
        Assert.Equal(free, through, 0.01f);
        Assert.InRange(landed, 3.3f, 3.36f);
    }

    private static float Shoot(CollisionDetectionMode2D mode, bool withPlank, out float landed)
    {
        var host = new HeadlessHost();
        Physics2D.gravity = Vector2.Zero;
        if (withPlank)
        {
            var platform = new GameObject("one-way");
            platform.transform.position = new Vector3(0, 3, 0);
            platform.AddComponent<PlatformEffector2D>();
            var plank = platform.AddComponent<BoxCollider2D>();
            plank.size = new Vector2(8, 0.05f);
            plank.usedByEffector = true;
        }
        var shot = Scene2D.Box("shot", new Vector2(0, 0.3f), new Vector2(0.6f, 0.6f), RigidbodyType2D.Dynamic);
        shot.Body().collisionDetectionMode = mode;
        shot.Body().freezeRotation = true;
        // A step carries it one unit: it is below the plank before one step and above it after.
        shot.Body().velocity = new Vector2(0, 50);
        host.RunSeconds(0.5f);
        float reached = shot.transform.position.Y;
        shot.Body().velocity = new Vector2(0, -50);
        host.RunSeconds(1f);
        landed = shot.transform.position.Y;
        return reached;
    }

    public static TheoryData<CollisionDetectionMode2D, float> Runs => new()
    {
        { CollisionDetectionMode2D.Discrete, 5f },
        { CollisionDetectionMode2D.Continuous, 5f },
        { CollisionDetectionMode2D.Discrete, 14f },
        { CollisionDetectionMode2D.Continuous, 14f },
    };

    /// <summary>
    /// Ground laid as separate unit boxes, as tiles are: a body running over the seams keeps its pace and,
    /// once running, the steps allocate nothing.
    /// </summary>
    [Theory, MemberData(nameof(Runs))]
    public void Running_back_and_forth_over_tile_seams_keeps_pace_and_allocates_nothing(CollisionDetectionMode2D mode, float speed)
    {
        var host = new HeadlessHost();
        for (int i = -30; i < 30; i++) Scene2D.Box("tile" + i, new Vector2(i + 0.5f, -0.5f), Vector2.One);
        var runner = Scene2D.Box("runner", new Vector2(0, 0.45f), new Vector2(0.6f, 0.9f), RigidbodyType2D.Dynamic);
        var body = runner.Body();
        body.collisionDetectionMode = mode;
        body.freezeRotation = true;
        body.sharedMaterial = new PhysicsMaterial2D("runner") { friction = 0 };
        var drive = runner.AddComponent<Drive>();
        drive.Speed = speed;
        host.Run(120);
        drive.Travelled = 0;
        drive.LowestY = float.MaxValue;

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Run(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // It ran the whole time at its pace: never held at a seam, never sunk into the ground.
        Assert.True(drive.Travelled > 0.95f * speed * 10f, $"travelled {drive.Travelled} at {speed}/s");
        Assert.InRange(drive.LowestY, 0.43f, 0.47f);
    }

    /// <summary>Sets the body's pace each fixed step and turns it around every second.</summary>
    private sealed class Drive : Behaviour
    {
        public float Speed, Travelled, LowestY = float.MaxValue;
        private float _lastX;
        private int _steps;
        private Rigidbody2D? _rb;

        protected internal override void FixedUpdate()
        {
            var p = transform.position;
            if (_steps > 0) Travelled += MathF.Abs(p.X - _lastX);
            _lastX = p.X;
            LowestY = MathF.Min(LowestY, p.Y);
            _rb ??= GetComponent<Rigidbody2D>()!;
            var rb = _rb;
            float dir = (_steps / 50) % 2 == 0 ? 1 : -1;
            rb.velocity = new Vector2(dir * Speed, rb.velocity.Y);
            _steps++;
        }
    }
}
