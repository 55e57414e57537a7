/*
 * Covers the random hover points of HoverPoints.OnArc and the life of an STMonsterDarkBat from
 * sleep to death. A bat wakes through PlayerInRange, gets up, hovers at an offset from the hero
 * until its flight time is used up, closes in to a nearer offset and then stabs from a fixed
 * point, after which the cycle begins again. Bat builds the monster with its two range circles and
 * a needle that deals damage separately from the body. Tests step the world from one of these
 * states to the next and read the bat's fields there.
 */
using Bladebound.Engine;
using Bladebound.Game.Tests.Objects;

namespace Bladebound.Game.Tests.Monsters.Flyers;

/// <summary>The dark bat: asleep until the hero's body comes, hover points above him, the timed stab with its needle.</summary>
public sealed class DarkBatTests : IDisposable
{
    private readonly MonsterWorld w = new();
    private readonly StandInHero hero;

    public DarkBatTests()
    {
        w.Floor(-40, 40);
        hero = w.Hero(new Vector2(-30, 0));
    }

    public void Dispose() => w.Dispose();

    /// <summary>
    /// attackDuration is the moving time before the bat prepares to stab; tests of the stab shorten
    /// it from 5 so that they need fewer steps.
    /// </summary>
    private STMonsterDarkBat Bat(Vector2 at, float attackDuration = 5f) => w.Monster<STMonsterDarkBat>(at,
        MonsterWorld.Rig("idle:1", "get up:0.5", "fly:0.4", "attack:0.6@0.3", "dead:0.6"), hp: 50f,
        setup: (b, go) =>
        {
            FlyerParts.Airborne(go, b);
            // Entering within 6 wakes the bat and only leaving beyond 15 releases it, so a hero
            // moving about in between changes nothing.
            b.activeRangeCollider = FlyerParts.Circle(go, "active", 6f, enter: "PlayerInRange");
            b.deactiveRangeCollider = FlyerParts.Circle(go, "deactive", 15f, exit: "PlayerOutRange");
            b.m_bodyDamageDealer = MonsterWorld.Dealer(go);
            b.m_needleDamageDealer = MonsterWorld.Dealer(go, "needle");
            b.m_attackDuration = attackDuration;
            b.m_audioFly = MonsterWorld.Clip("dash");
            b.m_audioAttack = MonsterWorld.Clip("hit");
            b.m_audioDead = MonsterWorld.Clip("death");
        });

    /// <summary>
    /// Lower bound and radius of each arc: 7 of 10 and 4 of 6 leave a cap above the hero, 0 of 3
    /// leaves the upper half, and -20 of 5 lies below the whole circle and so allows all of it.
    /// </summary>
    [Theory]
    [InlineData(7f, 10f)]
    [InlineData(4f, 6f)]
    [InlineData(-20f, 5f)]
    [InlineData(0f, 3f)]
    public void Hover_points_lie_on_the_circle_no_lower_than_the_bound_and_reach_both_ends_of_the_arc(float lower, float higher)
    {
        // The fixed seed gives the same 2000 points on every run, so the checks on how far they
        // spread cannot pass one time and fail the next.
        RandomValue.InitState(11);
        var points = Enumerable.Range(0, 2000).Select(_ => HoverPoints.OnArc(lower, higher)).ToList();
        Assert.All(points, p => Assert.Equal(higher, p.Length(), 3));
        Assert.All(points, p => Assert.True(p.Y >= lower - 1e-4f, $"{p} is below {lower}"));
        // Both ends of the allowed arc are reached, left and right.
        float lowest = MathF.Max(lower, -higher);
        Assert.True(points.Min(p => p.Y) < lowest + 0.1f * higher, "the low end of the arc");
        Assert.True(points.Max(p => p.Y) > higher * 0.99f, "straight up");
        // The root is the arc's greatest half-width, and some point must lie beyond half of it on
        // each side. For 7 of 10 it is about 7.14, so x must pass 3.57; for -20 of 5 the height is
        // clamped to 0 and the full radius of 5 counts.
        Assert.Contains(points, p => p.X < -0.5f * MathF.Sqrt(higher * higher - MathF.Max(lowest, 0f) * MathF.Max(lowest, 0f)));
        Assert.Contains(points, p => p.X > 0.5f * MathF.Sqrt(higher * higher - MathF.Max(lowest, 0f) * MathF.Max(lowest, 0f)));
    }

    /// <summary>
    /// At 10 of 10 the top is the only point left, and above that there is none. The huge bound
    /// would keep a search by repeated random tries from ever ending, so the answer has to be
    /// direct.
    /// </summary>
    [Theory]
    [InlineData(10f, 10f)]
    [InlineData(12f, 10f)]
    [InlineData(1e9f, 10f)]
    public void A_range_with_no_point_high_enough_or_just_one_goes_straight_up_at_once(float lower, float higher)
    {
        Assert.Equal(new Vector2(0f, higher), HoverPoints.OnArc(lower, higher));
    }

    [Fact]
    public void Only_the_heros_body_wakes_it_and_the_end_of_get_up_starts_its_flight_and_sound()
    {
        var bat = Bat(new Vector2(0, 8));
        bat.PlayerInRange(hero.Feet);
        Assert.False(bat.m_playerInRange);
        // Four units below the bat is inside the waking circle of 6, so this time the relay
        // reports the hero and not the test.
        FlyerParts.Hero(w, hero, new Vector2(0, 4));
        w.Step(2);
        Assert.True(bat.m_playerInRange);
        Assert.Equal("get up", w.Anim(bat));
        Assert.Equal(0, w.W.Heard("dash"));
        w.StepUntil(() => bat.m_wakeUp, "awake", 60);
        Assert.Equal(1, w.W.Playing("dash"));
        Assert.True(bat.m_moving);
        Assert.Equal("fly", w.Anim(bat));
        Assert.Equal(10f, bat.m_destinationOffset.Length(), 3);
        Assert.True(bat.m_destinationOffset.Y >= 7f);
    }

    [Fact]
    public void The_hero_leaving_while_it_gets_up_leaves_it_awake_idling_with_its_sound_and_the_timer_counts_only_while_it_moves()
    {
        var bat = Bat(new Vector2(0, 8));
        bat.PlayerInRange(hero.Torso);
        w.Step(3);
        // Leaving does not send the bat back to sleep: it finishes getting up and then flies on
        // the spot.
        bat.PlayerOutRange(hero.Torso);
        w.StepUntil(() => bat.m_wakeUp, "awake", 60);
        Assert.False(bat.m_moving);
        Assert.Equal("fly", w.Anim(bat));
        Assert.Equal(1, w.W.Playing("dash"));
        // Eight seconds exceed the flight time of 5, so a timer that ran while the bat hung still
        // would have made it ready to attack.
        w.Seconds(8f);
        Assert.Equal(0f, bat.m_attackTimer);
        Assert.False(bat.m_readyAttack);
        Assert.Equal(Vector2.Zero, bat.myRigidbody!.velocity);
        bat.PlayerInRange(hero.Torso);
        Assert.True(bat.m_moving);
        w.Seconds(1f);
        Assert.InRange(bat.m_attackTimer, 0.95f, 1.05f);
        bat.PlayerOutRange(hero.Torso);
        // The timer is held, not cleared, when the hero leaves, so the next approach continues
        // from this value.
        float held = bat.m_attackTimer;
        w.Seconds(2f);
        Assert.Equal(held, bat.m_attackTimer);
    }

    [Fact]
    public void After_its_flight_time_it_closes_in_then_stabs_from_a_fixed_point_above_the_hero_with_the_needle_on_from_event_to_end()
    {
        FlyerParts.Hero(w, hero, new Vector2(0, 0));
        var bat = Bat(new Vector2(2, 7), attackDuration: 1f);
        bat.PlayerInRange(hero.Torso);
        w.StepUntil(() => bat.m_readyAttack, "preparing", 200);
        // The offset shrinks from the hover circle of 10 to the nearer one of 6 and may lie no
        // lower than 4, the second pair of the arc test.
        Assert.Equal(6f, bat.m_destinationOffset.Length(), 3);
        Assert.True(bat.m_destinationOffset.Y >= 4f);
        Assert.Equal(new Vector2(6, 6), bat.m_currentSpeed);
        w.StepUntil(() => bat.bodyState == STObjectInteractive.State.Attacking, "the stab", 600);
        // The stab point is 4 above the hero and 0.5 towards the side the bat is on. The hero
        // stands at x 0, so the sign of the bat's own x tells the side.
        float side = bat.transform.position.X < 0 ? -0.5f : 0.5f;
        var fixedPoint = hero.transform.position + new Vector3(side, 4, 0);
        Assert.True(Vector3.Distance(fixedPoint, bat.m_destination) < 1e-3f, $"{bat.m_destination}");
        Assert.Equal("attack", w.Anim(bat));
        Assert.False(bat.m_needleDamageDealer!.gameObject.activeSelf);
        // Moving the hero after the point was chosen shows that the stab does not follow him: the
        // destination must still be the one worked out from his old place.
        FlyerParts.Hero(w, hero, new Vector2(3, 0));
        w.StepUntil(() => bat.m_needleDamageDealer.gameObject.activeSelf, "the needle", 40);
        Assert.Equal(1, w.W.Heard("hit"));
        Assert.True(Vector3.Distance(fixedPoint, bat.m_destination) < 1e-3f, "the point stays where it was fixed");
        w.StepUntil(() => bat.bodyState == STObjectInteractive.State.Normal, "the end of the stab", 40);
        Assert.False(bat.m_needleDamageDealer.gameObject.activeSelf);
        Assert.False(bat.m_readyAttack);
        Assert.Equal(0f, bat.m_attackTimer, 2);
        Assert.True(bat.m_moving);
    }

    [Fact]
    public void A_hit_during_the_stab_does_not_cut_it_and_the_hero_leaving_during_it_only_clears_the_flag()
    {
        FlyerParts.Hero(w, hero, new Vector2(0, 0));
        var bat = Bat(new Vector2(2, 7), attackDuration: 0.5f);
        bat.PlayerInRange(hero.Torso);
        w.StepUntil(() => bat.bodyState == STObjectInteractive.State.Attacking, "the stab", 800);
        var entry = bat.skeletonAnimation!.AnimationState!.GetCurrent(0);
        bat.OnHit(MonsterWorld.Strike(hero, 5));
        bat.PlayerOutRange(hero.Torso);
        Assert.False(bat.m_playerInRange);
        // The same track entry means that the stab animation went on running; a restarted one
        // would carry the same name in a new entry.
        Assert.Same(entry, bat.skeletonAnimation.AnimationState.GetCurrent(0));
        Assert.Equal(STObjectInteractive.State.Attacking, bat.bodyState);
        w.StepUntil(() => bat.bodyState == STObjectInteractive.State.Normal, "the end of the stab", 60);
        // The cleared flag takes effect here: with no hero in range the bat does not fly on once
        // the stab is over.
        Assert.False(bat.m_moving);
        Assert.Equal(45f, bat.m_currentHP);
    }

    [Fact]
    public void Killed_mid_stab_it_falls_harmless_drops_and_its_flight_sound_lasts_until_it_goes()
    {
        FlyerParts.Hero(w, hero, new Vector2(0, 0));
        var bat = Bat(new Vector2(2, 7), attackDuration: 0.5f);
        var drop = MonsterWorld.Child(bat.gameObject, "coin");
        drop.AddComponent<Rigidbody2D>();
        // The coin stays inactive as a pattern; death is expected to put one copy named
        // "coin(Clone)" into the level.
        drop.SetActive(false);
        bat.deadDropItems.Add(drop);
        bat.PlayerInRange(hero.Torso);
        // Killing the bat while the needle is out checks that death switches the needle off, since
        // the stab no longer reaches its normal end.
        w.StepUntil(() => bat.m_needleDamageDealer!.gameObject.activeSelf, "the needle", 900);
        bat.OnHit(MonsterWorld.Strike(hero, 50));
        Assert.True(bat.isDead);
        Assert.False(bat.m_needleDamageDealer!.gameObject.activeSelf);
        Assert.False(bat.m_bodyDamageDealer!.gameObject.activeSelf);
        Assert.Equal(5f, bat.myRigidbody!.gravityScale);
        Assert.Single(w.Deaths);
        Assert.Equal(1, w.W.Heard("death"));
        // The flight sound outlives the bat's death and ends only when the bat itself is removed,
        // as the last check shows.
        Assert.Equal(1, w.W.Playing("dash"));
        Assert.Single(w.Level.GetComponentsInChildren<Transform>(true), t => t.name == "coin(Clone)");
        w.Seconds(0.8f);
        Assert.False(bat);
        Assert.Equal(0, w.W.Playing("dash"));
    }
}
