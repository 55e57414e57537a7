/*
 * Runs an STMonsterBoneFly in a simulated world and checks its flight bursts, shield, knockback,
 * facing, pause and death. xUnit builds the class anew for each test, so each one starts with a
 * fresh MonsterWorld, a floor and a hero parked far to the left. Fly assembles the monster with
 * two trigger circles whose relays call PlayerInRange and PlayerOutRange. A test either moves the
 * hero's body and lets physics fire the relays, or calls those two methods itself with one of the
 * hero's colliders, then steps the world until the state it wants to check is reached.
 */
using Bladebound.Engine;
using Bladebound.Game.Tests.Objects;

namespace Bladebound.Game.Tests.Monsters;

/// <summary>The bone fly's cycle: woken by the hero's body, bursts of flight, the shield, hits and its fall.</summary>
public sealed class BoneFlyTests : IDisposable
{
    private readonly MonsterWorld w = new();
    private readonly StandInHero hero;

    public BoneFlyTests()
    {
        w.Floor(-40, 40);
        // At x -30 the hero is outside both circles, of radius 10 and 20, of a fly placed near x
        // 0, so nothing wakes it until a test acts.
        hero = w.Hero(new Vector2(-30, 0));
    }

    public void Dispose() => w.Dispose();

    private STMonsterBoneFly Fly(Vector2 at, float scaleX = 1f) => w.Monster<STMonsterBoneFly>(at, MonsterWorld.Rig("idle:1", "fly:0.4", "hide:0.5", "hit:0.3", "dead:0.6"), hp: 50f, scaleX: scaleX,
        setup: (f, go) =>
        {
            // With gravity off from the start, the fall after death can come only from the
            // gravityScale of 5 that dying sets.
            go.GetComponent<Rigidbody2D>()!.gravityScale = 0f;
            // The shield test relies on this 5: a shielded hit must swap it for 50 and the next
            // open hit must bring it back.
            f.knockbackStrength = 5f;
            var follow = MonsterWorld.Child(go, "follow", layer: STMonsterActiveRange.SensorLayer).AddComponent<CircleCollider2D>();
            follow.isTrigger = true;
            var unfollow = MonsterWorld.Child(go, "unfollow", layer: STMonsterActiveRange.SensorLayer).AddComponent<CircleCollider2D>();
            unfollow.isTrigger = true;
            // The inner circle reports entries and the outer one exits, so a hero between the two
            // neither wakes a resting fly nor releases a flying one.
            Relay(follow.gameObject, go, enter: "PlayerInRange");
            Relay(unfollow.gameObject, go, exit: "PlayerOutRange");
            f.m_followArea = follow;
            f.m_unFollowArea = unfollow;
            f.m_bodyDamageDealer = MonsterWorld.Dealer(go);
            f.m_fxHitWall = MonsterWorld.Child(go, "spark");
            // The child serves as a pattern and stays inactive; a shielded hit is expected to
            // produce an active copy named "spark(Clone)".
            f.m_fxHitWall.SetActive(false);
            f.m_audioFly = MonsterWorld.Clip("dash");
            f.m_audioHitShiled = MonsterWorld.Clip("hit");
            f.m_audioDead = MonsterWorld.Clip("death");
        });

    /// <summary>
    /// Makes an area call a method by name on the target when something on the Player layer enters
    /// or leaves it. A null name registers no handler for that direction.
    /// </summary>
    private static void Relay(GameObject area, GameObject target, string? enter = null, string? exit = null)
    {
        var relay = area.AddComponent<Trigger2DHelper>();
        relay.m_layerMask = LayerMask.GetMask("Player");
        if (enter is not null) relay.m_onTriggerEnter2D.Add(new Trigger2DHelper.TriggerHandler { target = target, method = enter });
        if (exit is not null) relay.m_onTriggerExit2D.Add(new Trigger2DHelper.TriggerHandler { target = target, method = exit });
    }

    [Fact]
    public void The_circles_are_sized_and_only_the_heros_body_wakes_it_once()
    {
        var fly = Fly(new Vector2(0, 4));
        // Fly sets no radius on either collider, so the 10 and 20 must have been written by the
        // monster itself.
        Assert.Equal(10f, fly.m_followArea!.radius);
        Assert.Equal(20f, fly.m_unFollowArea!.radius);
        fly.PlayerInRange(hero.Feet);
        Assert.False(fly.m_playerInRange);
        fly.PlayerInRange(hero.Torso);
        Assert.True(fly.m_flying);
        Assert.Equal("fly", w.Anim(fly));
        w.Seconds(1f);
        // After a second of flight the timer has moved on, so a second entry that restarted the
        // burst would show up as a changed value.
        float timer = fly.m_flyTimer;
        fly.PlayerInRange(hero.Torso);
        Assert.Equal(timer, fly.m_flyTimer);
    }

    [Fact]
    public void It_wakes_at_ten_chases_a_point_above_the_hero_hides_after_two_seconds_and_flies_again()
    {
        var fly = Fly(new Vector2(0, 4));
        w.Step(2);
        // From (0, 4) to (-8, 0) is about 8.9, just inside the waking radius of 10, so here the
        // relay does the waking and not a direct call.
        ObjectWorld.Put(hero.Body, new Vector2(-8, 0));
        w.Step(3);
        Assert.True(fly.m_flying);
        var v = fly.myRigidbody!.velocity;
        // The aim is one unit above the hero's origin. From the starting point (0, 4) the way is
        // (-8, -3), of length 8.54, which at speed 5 gives roughly (-4.7, -1.8); the current
        // position is used because the fly has already moved a little.
        var d = Vector2.Normalize(new Vector2(-8, 1) - new Vector2(fly.transform.position.X, fly.transform.position.Y));
        Assert.Equal(d.X * 5f, v.X, 1);
        Assert.Equal(d.Y * 5f, v.Y, 1);
        Assert.True(fly.transform.localScale.X < 0, "it faces the hero");
        Assert.Equal(-1f, fly.healthProgress!.transform.parent!.localScale.X);
        w.StepUntil(() => fly.m_shield, "the shield", 200);
        Assert.Equal("hide", w.Anim(fly));
        Assert.Equal(Vector2.Zero, fly.myRigidbody.velocity);
        w.Step();
        Assert.Equal(0, w.W.Playing("dash"));
        // The rest lasts longer than this wait but ends within the next half second, and the
        // shield must cover all of it, the idle part included.
        w.Seconds(2.05f);
        Assert.Equal("idle", w.Anim(fly));
        Assert.True(fly.m_shield, "the shield stays up through the idle");
        w.Seconds(0.5f);
        Assert.True(fly.m_flying);
        Assert.False(fly.m_shield);
    }

    [Fact]
    public void A_hit_holds_the_burst_half_a_second_so_the_burst_counts_unhindered_flight_only()
    {
        var fly = Fly(new Vector2(0, 4));
        fly.PlayerInRange(hero.Torso);
        float t0 = Time.time;
        w.Seconds(1f);
        fly.OnHit(MonsterWorld.Strike(hero, 1));
        w.StepUntil(() => fly.m_shield, "the shield", 300);
        // Two seconds of flight plus the half second held by the hit make 2.5; a burst that kept
        // counting through the hit would end near 2.0 and fall below the range.
        Assert.InRange(Time.time - t0, 2.45f, 2.6f);
    }

    [Fact]
    public void Directly_above_the_hero_it_keeps_its_facing()
    {
        var fly = Fly(new Vector2(0.5f, 5));
        // The hero is 0.8 to the left, so a fly that turned on the slightest offset would end up
        // with a negative scale.
        ObjectWorld.Put(hero.Body, new Vector2(-0.3f, 0));
        fly.PlayerInRange(hero.Torso);
        w.Step(5);
        Assert.True(fly.transform.localScale.X > 0);
    }

    [Fact]
    public void A_shielded_hit_takes_nothing_knocks_back_by_fifty_and_sparks_for_three_seconds()
    {
        var fly = Fly(new Vector2(0, 4));
        fly.PlayerInRange(hero.Torso);
        w.StepUntil(() => fly.m_shield, "the shield", 300);
        var strike = MonsterWorld.Strike(hero, 10);
        strike.critical = true;
        fly.OnHit(strike);
        Assert.Equal(50f, fly.m_currentHP);
        Assert.Equal(50f, fly.knockbackStrength);
        // The damage and the critical flag are cleared in the cached strike itself, so whatever
        // reads the cache later sees a harmless hit.
        Assert.Equal(0, fly.m_attackerCache!.damage);
        Assert.False(fly.m_attackerCache.critical);
        // The search covers the whole level and inactive objects too, and Single also fails if one
        // hit leaves two copies.
        var spark = w.Level.GetComponentsInChildren<Transform>(true).Single(t => t.name.StartsWith("spark(Clone)", StringComparison.Ordinal));
        Assert.True(spark.gameObject.activeSelf);
        w.Seconds(3.1f);
        // A destroyed object converts to false although the variable still holds its reference, so
        // this checks that the spark is gone, not merely hidden.
        Assert.False(spark);
        w.StepUntil(() => !fly.m_shield, "the next flight", 200);
        fly.OnHit(MonsterWorld.Strike(hero, 10));
        Assert.Equal(40f, fly.m_currentHP);
        Assert.Equal(5f, fly.knockbackStrength);
        Assert.Equal(2, w.W.Heard("hit"));
    }

    [Fact]
    public void The_hero_leaving_during_the_shield_ends_it_at_once_and_it_idles()
    {
        var fly = Fly(new Vector2(0, 4));
        fly.PlayerInRange(hero.Torso);
        w.StepUntil(() => fly.m_shield, "the shield", 300);
        fly.PlayerOutRange(hero.Torso);
        // No step is taken after the call, so the shield must drop inside PlayerOutRange and not
        // on a later update.
        Assert.False(fly.m_shield);
        Assert.False(fly.m_flying);
        Assert.Equal("idle", w.Anim(fly));
        // Three seconds outlast the rest that would otherwise lead into the next flight, which
        // shows that the cycle has really stopped.
        w.Seconds(3f);
        Assert.False(fly.m_flying);
    }

    [Fact]
    public void A_mirrored_fly_keeps_the_size_it_was_placed_with_whichever_way_it_turns()
    {
        var fly = Fly(new Vector2(0, 4), scaleX: -1.5f);
        ObjectWorld.Put(hero.Body, new Vector2(6, 0));
        fly.PlayerInRange(hero.Torso);
        w.Step(3);
        // The sign of the scale carries the facing and its magnitude the size: placed at -1.5 and
        // turned to a hero on the right, the fly must read +1.5, not 1.
        Assert.Equal(1.5f, fly.transform.localScale.X, 3);
        Assert.Equal(1.5f, fly.transform.localScale.Y, 3);
        Assert.True(fly.myRigidbody!.velocity.X > 0, "it flies at the hero, not away");
    }

    [Fact]
    public void A_paused_fly_does_not_move_and_a_dead_one_falls_harmless()
    {
        var fly = Fly(new Vector2(0, 4));
        fly.PlayerInRange(hero.Torso);
        w.Step(2);
        fly.PauseBehaviour();
        var at = fly.transform.position;
        w.Seconds(1f);
        Assert.Equal(at, fly.transform.position);
        fly.StartBehaviour();
        // The strike equals the full 50 hit points, so death at exactly zero is covered as well.
        fly.OnHit(MonsterWorld.Strike(hero, 50));
        Assert.True(fly.isDead);
        Assert.Equal(5f, fly.myRigidbody!.gravityScale);
        Assert.False(fly.m_bodyDamageDealer!.gameObject.activeSelf);
        Assert.Equal(1, w.W.Heard("death"));
        Assert.Single(w.Deaths);
        w.Seconds(0.3f);
        Assert.True(fly.transform.position.Y < at.Y);
        w.Seconds(0.5f);
        Assert.False(fly);
    }
}
