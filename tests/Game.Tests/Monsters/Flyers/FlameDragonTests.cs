/*
 * Runs a flame dragon in a small simulated level and checks its sensing, shot timing, aim, arcs,
 * setup check and death. xUnit builds the class anew for each test, so the constructor lays the
 * floor and places the hero, and Dispose tears that world down afterwards. A test typically makes
 * its dragon with Dragon, wakes it by calling PlayerInRange or by moving the hero into its circle,
 * then steps the world and reads the dragon's fields. Assertions placed between a handler call and
 * the next step see only what that call did by itself.
 */
using Bladebound.Engine;
using Bladebound.Game.Tests.Objects;

namespace Bladebound.Game.Tests.Monsters.Flyers;

/// <summary>The flame dragon: arcs to points above the hero, a shot every three seconds, one aimed bullet per event.</summary>
public sealed class FlameDragonTests : IDisposable
{
    private readonly MonsterWorld w = new();
    private readonly StandInHero hero;

    public FlameDragonTests()
    {
        w.Floor(-40, 40);
        hero = w.Hero(new Vector2(0, 0));
    }

    public void Dispose() => w.Dispose();

    /// <summary>A rig whose "attack" lasts 0.5 s with two shot events, at 0.1 and 0.3 s.</summary>
    private static SkeletonData Rig() => SkeletonJson.Read("""
        { "name": "dragon", "bones": [ { "name": "root" } ], "slots": [], "events": { "shot": {} },
          "animations": { "idle": { "duration": 1 }, "dead": { "duration": 0.6 },
            "attack": { "duration": 0.5, "events": [ { "time": 0.1, "name": "shot" }, { "time": 0.3, "name": "shot" } ] } } }
        """, "dragon");

    /// <summary>
    /// The defaults leave room for follow points: on a circle of radius 5, heights from 3 to 5
    /// qualify. Passing a radius below the height gives a dragon with no valid point at all.
    /// </summary>
    private STMonsterFlameDragon Dragon(Vector2 at, float radius = 5f, float height = 3f) => w.Monster<STMonsterFlameDragon>(at, Rig(), hp: 40f,
        setup: (d, go) =>
        {
            FlyerParts.Airborne(go, d);
            d.activeRangeCollider = FlyerParts.Circle(go, "active", 1f, enter: "PlayerInRange");
            // Entries are relayed only by the inner circle and exits only by this outer one, so a
            // hero moving between the two changes nothing. Both start at radius 1, which the
            // dragon must replace when it starts.
            d.deactiveRangeCollider = FlyerParts.Circle(go, "deactive", 1f, exit: "PlayerOutRange");
            d.m_bodyDamageDealer = MonsterWorld.Dealer(go);
            d.m_bullet = MonsterWorld.BulletTemplate(go, dynamic: false);
            d.m_bulletDamageDealer = d.m_bullet.GetComponent<STObjectDealDamage>();
            d.m_shotPoint = MonsterWorld.Child(go, "shot", new Vector2(-0.5f, 0.5f)).transform;
            d.m_outerFollowRange = radius;
            d.m_heightFromPlayer = height;
            // The clip names act as labels for counting sounds later: "dash" is the flight, "hit"
            // a shot and "death" the death.
            d.m_audioFly = MonsterWorld.Clip("dash");
            d.m_audioShoot = MonsterWorld.Clip("hit");
            d.m_audioDead = MonsterWorld.Clip("death");
        });

    [Fact]
    public void Its_circles_are_sized_at_start_its_flight_sound_runs_from_the_start_and_only_the_body_counts()
    {
        var d = Dragon(new Vector2(20, 6));
        w.Step();
        Assert.Equal(10f, d.activeRangeCollider!.radius);
        Assert.Equal(15f, d.deactiveRangeCollider!.radius);
        Assert.Equal(1, w.W.Playing("dash"));
        // The feet collider is turned away and the flag stays false; the torso is what the other
        // tests hand in.
        d.PlayerInRange(hero.Feet);
        Assert.False(d.m_playerInRange);
        // From (20, 6) to (12, 0) is sqrt(64 + 36) = 10, the edge of the active circle, so the
        // hero's body overlaps it and the relay itself reports the entry.
        FlyerParts.Hero(w, hero, new Vector2(12, 0));
        w.Step(2);
        Assert.True(d.m_playerInRange);
        Assert.Equal(5f, d.m_destinationOffset.Length(), 3);
        Assert.True(d.m_destinationOffset.Y >= 3f);
    }

    [Fact]
    public void The_first_shot_comes_three_seconds_after_entry_then_every_three_seconds_plus_the_attack()
    {
        var d = Dragon(new Vector2(3, 6));
        d.PlayerInRange(hero.Torso);
        // The entry is given by hand, before any step, so t0 is its exact time.
        float t0 = w.Now;
        var starts = new List<float>();
        var was = STObjectInteractive.State.Normal;
        for (int i = 0; i < 60 * 8; i++)
        {
            w.Step();
            // Only the change into Attacking is recorded; without the comparison with the previous
            // state, each step of the 0.5 s attack would add a start.
            if (d.bodyState == STObjectInteractive.State.Attacking && was != d.bodyState) starts.Add(w.Now - t0);
            was = d.bodyState;
        }
        // Starts fall near 3.0 and 6.5 s; a third would come near 10 s, after the loop has ended.
        Assert.Equal(2, starts.Count);
        Assert.InRange(starts[0], 2.97f, 3.05f);
        // The countdown does not run during the attack, so the gap is 3 s plus the rig's 0.5 s,
        // about 3.5 s.
        Assert.InRange(starts[1] - starts[0], 3.47f, 3.56f);
    }

    [Fact]
    public void Each_event_fires_one_bullet_aimed_at_where_the_hero_is_then()
    {
        var d = Dragon(new Vector2(3, 6));
        d.PlayerInRange(hero.Torso);
        w.StepUntil(() => d.bodyState == STObjectInteractive.State.Attacking, "the shot", 400);
        Assert.Equal(Vector2.Zero, d.myRigidbody!.velocity);
        w.StepUntil(() => FlyerParts.Bullets(w).Count == 1, "the first bullet", 30);
        var first = FlyerParts.Bullets(w)[0];
        // The aim is measured from the bullet's own start position, not from the dragon's centre.
        var expected = Vector2.Normalize(hero.transform.position.XY() - first.m_startPos);
        Assert.Equal(expected.X, first.m_direction.X, 2);
        Assert.Equal(expected.Y, first.m_direction.Y, 2);
        Assert.Equal(10f, first.m_speed);
        // The events are 0.2 s apart. Moving the hero between them makes a direction kept from the
        // first shot fail the second check.
        FlyerParts.Hero(w, hero, new Vector2(-6, 0));
        w.StepUntil(() => FlyerParts.Bullets(w).Count == 2, "the second bullet", 30);
        // Bullets lists only live ones, so the first must still be flying for the count to reach
        // two.
        var second = FlyerParts.Bullets(w).Single(b => b != first);
        var again = Vector2.Normalize(new Vector2(-6, 0) - second.m_startPos);
        Assert.Equal(again.X, second.m_direction.X, 2);
        Assert.Equal(again.Y, second.m_direction.Y, 2);
        Assert.Equal(2, w.W.Heard("hit"));
    }

    [Fact]
    public void The_step_that_begins_a_shot_starts_no_arc_and_both_timers_hold_while_the_hero_is_away()
    {
        var d = Dragon(new Vector2(3, 6));
        d.PlayerInRange(hero.Torso);
        w.StepUntil(() => d.m_moveRoutine is not null, "the first arc", 80);
        w.StepUntil(() => d.bodyState == STObjectInteractive.State.Attacking, "the shot", 400);
        Assert.Null(d.m_moveRoutine);
        // The follow timer is left almost full instead of being spent on a new arc, while the
        // attack timer has already gone back to zero.
        Assert.InRange(d.m_followTimer, 0.9f, 1f);
        Assert.Equal(0f, d.m_attackTimer);
        w.StepUntil(() => d.bodyState == STObjectInteractive.State.Normal, "the end of the shot", 60);
        // Long enough for the timers to move on, yet short of the 3 s that would bring another
        // shot.
        w.Seconds(1.5f);
        d.PlayerOutRange(hero.Torso);
        float attack = d.m_attackTimer, follow = d.m_followTimer;
        w.Seconds(5f);
        // Exact equality is meant: five seconds without the hero must not add even one step to
        // either timer.
        Assert.Equal(attack, d.m_attackTimer);
        Assert.Equal(follow, d.m_followTimer);
        Assert.Equal(Vector2.Zero, d.myRigidbody!.velocity);
    }

    [Fact]
    public void Its_arcs_bow_upwards_around_a_centre_two_units_below_the_midpoint()
    {
        // The midpoint is (3, 4), so the centre is (3, 2); the other two values are the start and
        // end measured from that centre.
        var (c, a, b) = STMonsterFlameDragon.Arc(new Vector3(0, 4, 0), new Vector3(6, 4, 0));
        Assert.Equal(new Vector3(3, 2, 0), c);
        Assert.Equal(new Vector3(-3, 2, 0), a);
        Assert.Equal(new Vector3(3, 2, 0), b);
        // Both arms are sqrt(13), about 3.61, long, so halfway the dragon is at about (3, 5.61),
        // some 1.6 above its ends.
        var mid = c + VectorMath.Slerp(a, b, 0.5f);
        Assert.True(mid.Y > 4.5f, $"the middle of the flight is above its ends: {mid}");

        var d = Dragon(new Vector2(3, 6));
        d.PlayerInRange(hero.Torso);
        w.StepUntil(() => d.m_moveRoutine is not null, "an arc", 80);
        Assert.Equal((d.m_arcStart + d.m_arcEnd) / 2f - new Vector3(0, 2, 0), d.m_arcCentre);
        float top = float.MinValue;
        // The condition also samples the height at each check, so the peak is caught while the arc
        // is still running.
        w.StepUntil(() => { top = MathF.Max(top, d.transform.position.Y); return d.m_moveRoutine is null; }, "the end of the arc", 200);
        Assert.True(top > MathF.Max(d.m_arcStart.Y, d.m_arcEnd.Y) - 0.05f, "the flight rises over its ends, never sags");
    }

    [Fact]
    public void With_no_follow_point_high_enough_it_rises_straight_up_and_the_check_names_the_field()
    {
        // A fixed seed keeps the random search for a follow point repeatable.
        RandomValue.InitState(3);
        // On a circle of radius 2 no point is 3 high, so the search cannot succeed and must fall
        // back to straight up at the full radius, (0, 2).
        var d = Dragon(new Vector2(3, 6), radius: 2f, height: 3f);
        Assert.True(d.IsMisconfigured);
        Assert.Contains(w.Errors, e => e.Contains("STMonsterFlameDragon.m_heightFromPlayer", StringComparison.Ordinal));
        d.FindNewFollowPosition(false);
        Assert.Equal(new Vector2(0, 2), d.m_destinationOffset);
    }

    [Fact]
    public void Hit_it_stops_dead_it_falls_harmless_and_drops()
    {
        var d = Dragon(new Vector2(3, 6));
        d.PlayerInRange(hero.Torso);
        w.StepUntil(() => d.m_moveRoutine is not null, "an arc", 80);
        w.Step(3);
        // Airborne gave it a knockback of 5; at zero, the velocity after the hit shows only the
        // dragon stopping itself.
        d.knockbackStrength = 0f;
        d.OnHit(MonsterWorld.Strike(hero, 10));
        Assert.Equal(Vector2.Zero, d.myRigidbody!.velocity);
        Assert.Equal(30f, d.m_currentHP);
        // The second blow takes exactly the 30 hit points left, so reaching zero already counts as
        // death.
        d.OnHit(MonsterWorld.Strike(hero, 30));
        Assert.True(d.isDead);
        Assert.Null(d.m_moveRoutine);
        Assert.False(d.m_bodyDamageDealer!.gameObject.activeSelf);
        Assert.Equal(5f, d.myRigidbody.gravityScale);
        Assert.Single(w.Deaths);
        // The flight sound outlives the killing blow and ends only once the body is gone.
        Assert.Equal(1, w.W.Playing("dash"));
        w.Seconds(0.8f);
        // The dead animation lasts 0.6 s, so after 0.8 s the object is destroyed and converts to
        // false.
        Assert.False(d);
        Assert.Equal(0, w.W.Playing("dash"));
    }
}
