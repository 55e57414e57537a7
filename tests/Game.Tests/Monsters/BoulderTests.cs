/*
 * Drops an STEnemyPhysicBoulder into a small world and checks that landing leaves it whole, while
 * a wall or the hero bursts it. Boulder wires the object, its separate trail and its effects; the
 * test then calls Init with a direction and a speed and steps the world. The counts of the landing
 * and explosion sounds tell in which order things happened.
 */
using Bladebound.Engine;
using Bladebound.Game.Tests.Objects;

namespace Bladebound.Game.Tests.Monsters;

/// <summary>The fire boulder: a fall, a landing that does not burst it, a roll to the wall or the hero, its trail.</summary>
public sealed class BoulderTests : IDisposable
{
    private readonly MonsterWorld w = new();

    public BoulderTests() => w.Floor(-30, 30);

    public void Dispose() => w.Dispose();

    private STEnemyPhysicBoulder Boulder(Vector2 at, out STMonsterBoulderTrail trail)
    {
        var go = w.W.Make("boulder", at, "EnemyBullet");
        // The object stays inactive until its last field is set, so the boulder does not start
        // running with its collider, masks or trail missing.
        go.SetActive(false);
        var rb = go.AddComponent<Rigidbody2D>();
        rb.constraints = RigidbodyConstraints2D.FreezeRotation;
        var c = go.AddComponent<CircleCollider2D>();
        c.radius = 0.5f;
        var b = go.AddComponent<STEnemyPhysicBoulder>();
        b.m_collider = c;
        b.m_groundLayer = b.m_wallLayer = MonsterWorld.GroundMask;
        // The marker sits 0.5 below the centre, equal to the radius, which puts it at the point
        // where the boulder touches the ground.
        b.m_bottomPos = MonsterWorld.Child(go, "bottom", new Vector2(0, -0.5f)).transform;
        // The trail is an object of its own and not a child, so it keeps up only if the code moves
        // it; the first test checks that it stays 0.5 below the bottom marker.
        var t = w.W.Make("trail", at);
        trail = t.AddComponent<STMonsterBoulderTrail>();
        t.AddComponent<ParticleSystem>();
        b.m_trailFX = trail;
        b.m_fxExplosion = w.W.Make("burst", Vector2.Zero);
        b.m_fxExplosion.SetActive(false);
        b.m_audioHitGround = MonsterWorld.Clip("land");
        b.m_audioExplode = MonsterWorld.Clip("explosion");
        go.SetActive(true);
        return b;
    }

    [Fact]
    public void It_lands_without_bursting_once_with_its_sound_rolls_at_its_speed_and_bursts_at_the_wall()
    {
        w.Wall(8, 9);
        var b = Boulder(new Vector2(0, 3), out var trail);
        b.Init(Vector2.UnitX, 5f);
        w.StepUntil(() => b.isGrounded, "the landing", 200);
        w.Seconds(0.5f);
        Assert.True(b, "the landing did not burst it");
        Assert.Equal(1, w.W.Heard("land"));
        Assert.Equal(5f, b.m_rigidbody!.velocity.X, 1);
        MonsterWorld.Near(b.bottomPos!.position.X, trail.transform.position.X, 0.2f);
        MonsterWorld.Near(b.bottomPos.position.Y - 0.5f, trail.transform.position.Y, 0.2f);
        Assert.True(trail.m_particle!.isPlaying);
        w.StepUntil(() => !b, "the burst at the wall", 300);
        Assert.Equal(1, w.W.Heard("explosion"));
        Assert.Equal(1, w.W.Heard("land"));
    }

    [Fact]
    public void Dropped_on_the_hero_it_bursts_on_him_before_it_lands()
    {
        var hero = w.Hero(new Vector2(0, 0));
        // A kinematic body is not pushed by the impact, so the hero stays where he was put.
        hero.Body.bodyType = RigidbodyType2D.Kinematic;
        var b = Boulder(new Vector2(0, 6), out _);
        b.Init(Vector2.UnitX, 5f);
        w.StepUntil(() => !b, "the burst", 200);
        // No landing sound means that the hero's body burst the boulder while it was still
        // falling.
        Assert.Equal(0, w.W.Heard("land"));
        Assert.Equal(1, w.W.Heard("explosion"));
    }

    [Fact]
    public void Rolling_onto_the_hero_bursts_it_and_in_the_air_its_trail_stays_off()
    {
        var hero = w.Hero(new Vector2(6, 0));
        hero.Body.bodyType = RigidbodyType2D.Kinematic;
        var b = Boulder(new Vector2(-2, 4f), out var trail);
        b.Init(Vector2.UnitX, 5f);
        w.Step(5);
        Assert.False(b.isGrounded);
        Assert.False(trail.m_particle!.isPlaying);
        w.StepUntil(() => !b, "the burst on the hero", 400);
        // One landing sound before the burst shows that the boulder reached the ground first and
        // then rolled into the hero.
        Assert.Equal(1, w.W.Heard("land"));
        Assert.Equal(1, w.W.Heard("explosion"));
    }
}
