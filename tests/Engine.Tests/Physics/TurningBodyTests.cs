using Bladebound.Engine;

namespace Bladebound.Engine.Tests.Physics;

/// <summary>
/// A body that turns round (its object mirrored, as a hero facing the other way is): its shapes land on the
/// mirrored side, its hit areas find what is there, and turning allocates nothing.
/// </summary>
public class TurningBodyTests
{
    private sealed class Hero
    {
        public GameObject Root = null!;
        public BoxCollider2D Body = null!, Shoulder = null!, HitArea = null!;
    }

    /// <summary>A centred body box, a solid box off to the front, and a hit-area trigger on a child in front.</summary>
    private static Hero MakeHero(Vector2 at)
    {
        var root = Scene2D.Box("hero", at, new Vector2(0.6f, 0.9f), RigidbodyType2D.Dynamic);
        root.Body().freezeRotation = true;
        root.Body().sharedMaterial = new PhysicsMaterial2D("hero") { friction = 0 };
        var shoulder = root.AddComponent<BoxCollider2D>();
        shoulder.size = new Vector2(0.2f, 0.2f);
        shoulder.offset = new Vector2(0.4f, 0.2f);
        var bone = new GameObject("weapon-bone");
        bone.transform.SetParent(root.transform, false);
        // Low enough to overlap the ground the body runs on, as a sword swung at the feet does.
        bone.transform.localPosition = new Vector3(1f, -0.3f, 0);
        var hit = bone.AddComponent<BoxCollider2D>();
        hit.isTrigger = true;
        hit.size = new Vector2(0.4f, 0.4f);
        return new Hero { Root = root, Body = root.Collider(), Shoulder = shoulder, HitArea = hit };
    }

    private static void Face(Hero h, float side) => h.Root.transform.localScale = new Vector3(side, 1, 1);

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Shapes_and_hit_areas_lie_on_the_side_the_body_faces(float side)
    {
        var host = new HeadlessHost();
        Physics2D.gravity = Vector2.Zero;
        var hero = MakeHero(Vector2.Zero);
        var front = Scene2D.Box("in-front", new Vector2(side, 0), new Vector2(0.3f, 0.3f)).Collider();
        var behind = Scene2D.Box("behind", new Vector2(-side, 0), new Vector2(0.3f, 0.3f)).Collider();
        host.Step();
        Face(hero, -1);
        host.Step();
        Face(hero, side);
        host.Step();

        Assert.True(hero.HitArea.IsTouching(front), "the hit area reaches what is in front");
        Assert.False(hero.HitArea.IsTouching(behind), "the hit area leaves what is behind");
        Assert.True(hero.Shoulder.OverlapPoint(new Vector2(0.4f * side, 0.2f)), "the shoulder is in front");
        Assert.False(hero.Shoulder.OverlapPoint(new Vector2(-0.4f * side, 0.2f)), "the shoulder is not behind");
        // Solid shapes moved by the turn weigh where they are: the body's centre of mass is on the shoulder's side.
        Assert.Equal(MathF.Sign(side), MathF.Sign(hero.Root.Body().worldCenterOfMass.X));
    }

    [Fact]
    public void Running_and_turning_round_allocates_nothing()
    {
        var host = new HeadlessHost();
        Scene2D.Ground(width: 60);
        var hero = MakeHero(new Vector2(0, 0.45f));
        var body = hero.Root.Body();
        body.collisionDetectionMode = CollisionDetectionMode2D.Continuous;
        var turner = hero.Root.AddComponent<Turner>();
        host.Run(240);

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Run(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(turner.Turns >= 12, $"turned {turner.Turns} times");
        // It paced back and forth rather than being held anywhere.
        Assert.InRange(hero.Root.transform.position.X, -1f, 6f);
    }

    /// <summary>Runs at 6 units a second and turns round every 40 steps, as a hero pacing a ledge does.</summary>
    private sealed class Turner : Behaviour
    {
        public int Turns;
        private int _steps;
        private Rigidbody2D? _rb;

        protected internal override void FixedUpdate()
        {
            _rb ??= GetComponent<Rigidbody2D>()!;
            float side = (_steps / 40) % 2 == 0 ? 1 : -1;
            if (transform.localScale.X != side) { transform.localScale = new Vector3(side, 1, 1); Turns++; }
            _rb.velocity = new Vector2(6 * side, _rb.velocity.Y);
            _steps++;
        }
    }
}
