/*
 * Tests two turrets built on STMonsterTurret: one fires a ring of bullets, the other turns its
 * picture and fires along its aim. Turret builds either kind, and Plinky and Scout supply the
 * attack animation and ring size. A hero in range lets the shot timer run to three seconds, the
 * turret then enters Attacking, its bullets appear during that animation, and it returns to
 * Normal. Tests of exact timing call the range methods directly, while others place the hero and
 * let the circle report him.
 */
using Bladebound.Engine;
using Bladebound.Game.Tests.Objects;

namespace Bladebound.Game.Tests.Monsters.Flyers;

/// <summary>The two turrets: the plinky's rings and the scout's smooth aim, their shot timers and their deaths.</summary>
public sealed class TurretTests : IDisposable
{
    private readonly MonsterWorld w = new();
    private readonly StandInHero hero;

    public TurretTests()
    {
        w.Floor(-40, 40);
        hero = w.Hero(new Vector2(-30, 0));
    }

    public void Dispose() => w.Dispose();

    private T Turret<T>(Vector2 at, string attack, Action<T>? setup = null) where T : STMonsterTurret, new()
        => w.Monster<T>(at, MonsterWorld.Rig(attack + ":0.5@0.2", "idle:1", "hit:0.3", "dead:0.4"), hp: 20f,
            setup: (t, go) =>
            {
                // Kinematic, so neither gravity nor a blow's force moves it and the expected
                // directions from the origin hold.
                go.GetComponent<Rigidbody2D>()!.bodyType = RigidbodyType2D.Kinematic;
                // Built with radius 1; the first ring test expects 10, which the turret must set
                // itself.
                t.m_attackRangeCollider = FlyerParts.RangeCircle(go, 1f);
                t.m_bodyDamageDealer = MonsterWorld.Dealer(go);
                t.m_bullet = MonsterWorld.BulletTemplate(go, dynamic: false);
                // Read from the template just assigned, so this line has to follow m_bullet.
                t.m_bulletDamageDealer = t.m_bullet.GetComponent<STObjectDealDamage>();
                t.m_audioAttack = MonsterWorld.Clip("bullet");
                t.m_audioDead = MonsterWorld.Clip("death");
                // Runs last, so a caller's settings win over the shared ones.
                setup?.Invoke(t);
            });

    private STMonsterPlinky Plinky(Vector2 at, int perRing = 4) => Turret<STMonsterPlinky>(at, "attack_1", p => p.m_bulletPerShoot = perRing);

    private STMonsterScout Scout(Vector2 at) => Turret<STMonsterScout>(at, "attack");

    /// <summary>
    /// The angle between bullets is 360 / n cut to whole degrees. For 7 that is 51, giving 90, 141,
    /// 192 (written -168) and so on to 396 (written 36), which leaves a wider gap of 54 before the
    /// first. Zero and negative counts give an empty ring.
    /// </summary>
    public static TheoryData<int, float[]> Rings => new()
    {
        { 4, [90f, 180f, -90f, 0f] },
        { 7, [90f, 141f, -168f, -117f, -66f, -15f, 36f] },
        { 1, [90f] },
        { 0, [] },
        { -3, [] },
    };

    [Theory]
    [MemberData(nameof(Rings))]
    public void A_ring_starts_straight_up_and_turns_counter_clockwise_by_whole_degrees(int n, float[] degrees)
    {
        var ring = STMonsterPlinky.Ring(new Vector2(0, 1), n).ToList();
        Assert.Equal(degrees.Length, ring.Count);
        for (int i = 0; i < ring.Count; i++)
        {
            Assert.Equal(1f, ring[i].Length(), 4);
            // Compared as a turn, so 180 and -180 count as the same direction.
            Assert.Equal(0f, Mathf.DeltaAngle(degrees[i], VectorMath.SignedAngle(Vector2.UnitX, ring[i])), 2);
        }
    }

    [Fact]
    public void The_first_ring_comes_three_seconds_after_entry_each_bullet_turned_to_its_flight_with_a_sound()
    {
        var p = Plinky(new Vector2(0, 0));
        Assert.Equal(10f, p.m_attackRangeCollider!.radius);
        FlyerParts.Hero(w, hero, new Vector2(-5, 0));
        w.Step(2);
        Assert.True(p.m_canAttack);
        float t0 = w.Now;
        w.StepUntil(() => p.bodyState == STObjectInteractive.State.Attacking, "the attack", 400);
        Assert.InRange(w.Now - t0, 2.95f, 3.05f);
        Assert.Equal("attack_1", w.Anim(p));
        w.StepUntil(() => FlyerParts.Bullets(w).Count > 0, "the ring", 30);
        var bullets = FlyerParts.Bullets(w);
        Assert.Equal(4, bullets.Count);
        var dirs = bullets.Select(b => b.m_direction).ToList();
        // The four directions are looked for in any order, since the order in which bullets are
        // listed does not matter.
        foreach (var expected in new[] { new Vector2(0, 1), new Vector2(-1, 0), new Vector2(0, -1), new Vector2(1, 0) })
            Assert.Contains(dirs, d => Vector2.Distance(d, expected) < 1e-4f);
        foreach (var b in bullets)
        {
            // The bullet's picture faces left when unturned, so (-1, 0) turned by its rotation
            // must match the flight.
            var forward = VectorMath.Rotate(new Vector2(-1, 0), b.transform.rotation);
            Assert.True(Vector2.Distance(forward, b.m_direction) < 1e-3f, $"picture {forward} along {b.m_direction}");
            Assert.Equal(10f, b.m_speed);
        }
        Assert.Equal(4, w.W.Heard("bullet"));
    }

    [Fact]
    public void An_interrupted_count_resumes_and_the_hero_coming_or_going_during_an_attack_waits_for_its_end()
    {
        var p = Plinky(new Vector2(0, 0));
        p.PlayerInRange(hero.Torso);
        w.Seconds(2f);
        p.PlayerOutRange(hero.Torso);
        w.Seconds(4f);
        // Four seconds away neither add to the two already counted nor clear them, so one more
        // second is enough once he is back.
        Assert.InRange(p.m_shotTimer, 1.95f, 2.05f);
        p.PlayerInRange(hero.Torso);
        float back = w.Now;
        w.StepUntil(() => p.bodyState == STObjectInteractive.State.Attacking, "the attack", 200);
        Assert.InRange(w.Now - back, 0.95f, 1.05f);
        // Leaving and returning in mid-attack must not start the count early: the timer stays at 0
        // until the attack ends.
        p.PlayerOutRange(hero.Torso);
        p.PlayerInRange(hero.Torso);
        w.Seconds(0.2f);
        Assert.Equal(0f, p.m_shotTimer);
        w.StepUntil(() => p.bodyState == STObjectInteractive.State.Normal, "the end of the attack", 60);
        Assert.True(p.m_canAttack);
        Assert.Equal("idle", w.Anim(p));
        w.StepUntil(() => p.bodyState == STObjectInteractive.State.Attacking, "the next attack", 400);
        p.PlayerOutRange(hero.Torso);
        w.StepUntil(() => p.bodyState == STObjectInteractive.State.Normal, "its end", 60);
        // He left during the attack, and this takes effect when it ends. Four further seconds,
        // longer than a full count, bring no shot.
        Assert.False(p.m_canAttack);
        w.Seconds(4f);
        Assert.Equal(STObjectInteractive.State.Normal, p.bodyState);
    }

    [Fact]
    public void A_hit_while_charging_plays_the_hit_then_idle_and_one_during_an_attack_does_not_cut_it()
    {
        var p = Plinky(new Vector2(0, 0));
        p.PlayerInRange(hero.Torso);
        w.Seconds(1f);
        p.OnHit(MonsterWorld.Strike(hero, 2));
        Assert.Equal("hit", w.Anim(p));
        w.StepUntil(() => w.Anim(p) == "idle", "idle after the hit", 120);
        w.StepUntil(() => p.bodyState == STObjectInteractive.State.Attacking, "the attack", 400);
        var entry = p.skeletonAnimation!.AnimationState!.GetCurrent(0);
        p.OnHit(MonsterWorld.Strike(hero, 2));
        // The same track entry, not merely the same animation name, proves that the hit neither
        // replaced nor restarted the attack.
        Assert.Same(entry, p.skeletonAnimation.AnimationState.GetCurrent(0));
        w.StepUntil(() => FlyerParts.Bullets(w).Count == 4, "the ring all the same", 30);
    }

    [Fact]
    public void Dead_its_sound_plays_after_the_dead_animation_and_it_goes()
    {
        var p = Plinky(new Vector2(0, 0));
        p.OnHit(MonsterWorld.Strike(hero, 20));
        Assert.Single(w.Deaths);
        Assert.Equal(0, w.W.Heard("death"));
        // Outlasts the 0.4 s death animation, at whose end the sound plays and the turret goes.
        w.Seconds(0.6f);
        Assert.Equal(1, w.W.Heard("death"));
        Assert.False(p);
    }

    [Fact]
    public void The_scout_away_at_two_seconds_fires_one_second_after_he_returns()
    {
        var s = Scout(new Vector2(0, 0));
        s.PlayerInRange(hero.Torso);
        w.Seconds(2f);
        s.PlayerOutRange(hero.Torso);
        // The aim must stay where it was while he is out of range.
        float turned = s.skeletonAnimation!.transform.rotation;
        w.Seconds(3f);
        Assert.Equal(turned, s.skeletonAnimation.transform.rotation);
        s.PlayerInRange(hero.Torso);
        float back = w.Now;
        w.StepUntil(() => s.bodyState == STObjectInteractive.State.Attacking, "the shot", 200);
        Assert.InRange(w.Now - back, 0.95f, 1.05f);
    }

    [Fact]
    public void A_hero_five_to_the_left_draws_a_bullet_along_minus_five_one_from_a_unit_out_turned_to_its_flight()
    {
        var s = Scout(new Vector2(0, 0));
        FlyerParts.Hero(w, hero, new Vector2(-5, 0));
        w.Step(2);
        Assert.True(s.m_playerInRange);
        w.StepUntil(() => FlyerParts.Bullets(w).Count == 1, "the bullet", 400);
        var b = FlyerParts.Bullets(w)[0];
        // The aim point is one unit above his position: (-5, 1) scaled to length one is about
        // (-0.98, 0.20). With the turret at the origin, the same vector is also the bullet's
        // start, one unit out.
        var aim = Vector2.Normalize(new Vector2(-5, 1) - new Vector2(0, 0));
        Assert.True(Vector2.Distance(aim, b.m_direction) < 5e-3f, $"{b.m_direction}");
        Assert.True(Vector2.Distance(aim, b.m_startPos) < 5e-3f, $"starts at {b.m_startPos}");
        Assert.Equal(VectorMath.SignedAngle(new Vector2(-1, 0), b.m_direction), b.transform.rotation, 2);
        Assert.Equal(1, w.W.Heard("bullet"));
    }

    [Fact]
    public void The_picture_turns_three_tenths_of_the_way_each_frame_and_never_overshoots()
    {
        var s = Scout(new Vector2(0, 0));
        FlyerParts.Hero(w, hero, new Vector2(3, -4));
        s.PlayerInRange(hero.Torso);
        var picture = s.skeletonAnimation!.transform;
        // The aim is at (3, -3), one unit above his position, which is 135 degrees from the
        // picture's unturned direction, left.
        float target = VectorMath.SignedAngle(new Vector2(-1, 0), Vector2.Normalize(new Vector2(3, -3)));
        float last = Mathf.DeltaAngle(picture.rotation, target);
        Assert.True(MathF.Abs(last) > 90f);
        w.Step();
        float first = Mathf.DeltaAngle(picture.rotation, target);
        // About seven tenths of the angle should remain; the band allows for a step that is not
        // exactly proportional to the angle.
        Assert.InRange(MathF.Abs(first) / MathF.Abs(last), 0.6f, 0.8f);
        last = first;
        for (int i = 0; i < 30; i++)
        {
            w.Step();
            float left = Mathf.DeltaAngle(picture.rotation, target);
            // A changed sign would mean the picture swung past the target; remainders under 0.001
            // degrees are rounding.
            Assert.True(MathF.Sign(left) == MathF.Sign(last) || MathF.Abs(left) < 1e-3f, $"frame {i}: overshot to {left}");
            Assert.True(MathF.Abs(left) <= MathF.Abs(last) + 1e-4f);
            last = left;
        }
        Assert.True(MathF.Abs(last) < 0.1f);
    }

    /// <summary>
    /// From 170 to -170 the way is 20 degrees across the half turn, not 340 back; from -90 to 120
    /// it is -150, not 210.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f)]
    [InlineData(170f, -170f)]
    [InlineData(-90f, 120f)]
    public void The_turn_takes_the_shorter_way_and_stays_between_its_ends(float from, float to)
    {
        float step = STMonsterScout.Nlerp(from, to, 0.3f);
        float whole = Mathf.DeltaAngle(from, to), part = Mathf.DeltaAngle(from, step);
        Assert.Equal(MathF.Sign(whole), MathF.Sign(part));
        Assert.InRange(MathF.Abs(part), 0.2f * MathF.Abs(whole), 0.4f * MathF.Abs(whole));
        // A full step must land on the target, where angles a whole turn apart count as equal.
        // When they match, the target is compared with itself; otherwise the raw result is used,
        // so a failure shows it.
        Assert.Equal(to, STMonsterScout.Nlerp(from, to, 1f) is var end && MathF.Abs(Mathf.DeltaAngle(end, to)) < 1e-3f ? to : end, 3);
    }
}
