/*
 * Follows an STMonsterBonePig through patrol, wind-up, charge, wall impact and stagger, and checks
 * which hits and range changes may interrupt each phase. The shared arena is a long floor with a
 * wall on either side and the hero parked behind the left one; tests that need ledges build a
 * second world of their own. Pig supplies the wired monster, and a test starts the attack by
 * moving the hero into the range box or by calling PlayerInRange directly. Phases are recognised
 * by the name of the playing animation, so the steps in a test must follow the order of the cycle.
 */
using Bladebound.Engine;
using Bladebound.Game.Tests.Objects;

namespace Bladebound.Game.Tests.Monsters;

/// <summary>The bone pig's cycle: patrol, wind-up, charge to the wall, stagger, again or back to patrol.</summary>
public sealed class BonePigTests : IDisposable
{
    private readonly MonsterWorld w = new();
    private readonly StandInHero hero;

    public BonePigTests()
    {
        w.Floor(-30, 30);
        w.Wall(-12, -11);
        // The inner faces of the walls are at x -11 and 11, and a pig stops with its centre about
        // 10.3 out, which is why the tests use 9.5 as the mark for having reached one.
        w.Wall(11, 12);
        // The hero waits behind the left wall, far outside the range box of a pig near the centre,
        // so patrols run undisturbed.
        hero = w.Hero(new Vector2(-25, 0));
    }

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Builds a pig standing on the floor at the given x. A negative scaleX mirrors it, and run
    /// sets the charge speed that later checks expect in its velocity.
    /// </summary>
    private STMonsterBonePig Pig(float x = 0f, float scaleX = 1f, float run = 6f) => w.Monster<STMonsterBonePig>(new Vector2(x, 0), MonsterWorld.Rig("idle:1", "walk:0.6", "attack:0.5", "run:0.4", "hit:0.4", "dead:0.3"), hp: 40f, scaleX: scaleX,
        setup: (p, go) =>
        {
            p.m_walkSpeed = 3f;
            p.m_runSpeed = run;
            // Ground and walls share one mask, so the layer alone cannot tell the pig whether it
            // has met a wall or the floor.
            p.m_groundLayer = MonsterWorld.GroundMask;
            p.m_wallLayer = MonsterWorld.GroundMask;
            // With the offset this spans x -4 to 4 and y 0 to 3 around the pig, so a hero put at x
            // 3 or -3 is inside while the pig is near the centre.
            p.m_activeRangeSize = new Vector2(8f, 3f);
            p.m_activeRangeOffset = new Vector2(0f, 1.5f);
            p.m_activeRangeCollider = MonsterWorld.RangeBox(go, "range", Vector2.One);
            p.m_bodyDamageDealer = MonsterWorld.Dealer(go);
            p.m_body = p.m_bodyDamageDealer.gameObject;
            p.m_audioWalk = MonsterWorld.Clip("footstep");
            p.m_audioRun = MonsterWorld.Clip("dash");
            p.m_audioHitWall = MonsterWorld.Clip("door");
            p.m_audioDead = MonsterWorld.Clip("death");
        });

    private float Vx(STObjectMonster m) => m.myRigidbody!.velocity.X;

    [Fact]
    public void It_patrols_at_walking_pace_and_turns_at_walls_and_ledges()
    {
        w.W.Block(-30, -2, 30, 0);
        var pig = Pig(8f);
        w.Step(10);
        Assert.Equal("walk", w.Anim(pig));
        MonsterWorld.Near(3f, Vx(pig));
        w.StepUntil(() => Vx(pig) < 0, "the turn at the right wall", 400);
        // The floor runs on to x 30, so a turn just past 9.5 can only be the wall at 11 and not a
        // ledge.
        Assert.True(pig.transform.position.X > 9.5f && pig.transform.localScale.X < 0);
        Assert.Equal(-1f, pig.healthProgress!.transform.parent!.localScale.X);
        // The walking sound keeps to a single start, the turn at the wall included.
        Assert.Equal(1, w.W.Heard("footstep"));
    }

    [Fact]
    public void A_mirrored_pig_starts_walking_left_and_a_pig_turns_at_a_ledge()
    {
        using var w2 = new MonsterWorld();
        // The platform ends at x -4 and 4 and has no walls, so nothing but its edges can turn the
        // pig.
        w2.W.Block(-4, -2, 4, 0);
        var pig = w2.Monster<STMonsterBonePig>(new Vector2(0, 0), MonsterWorld.Rig("idle:1", "walk:0.6"), scaleX: -1f, setup: (p, go) =>
        {
            p.m_groundLayer = p.m_wallLayer = MonsterWorld.GroundMask;
            p.m_activeRangeCollider = MonsterWorld.RangeBox(go, "range", Vector2.One);
            p.m_bodyDamageDealer = MonsterWorld.Dealer(go);
            p.m_audioDead = MonsterWorld.Clip("death");
        });
        w2.Step(5);
        // No walking speed is set in this setup, so the 3 is the pig's own default; the minus sign
        // comes from the mirrored scale.
        MonsterWorld.Near(-3f, Vx(pig));
        w2.StepUntil(() => Vx(pig) > 0, "the turn at the left ledge", 300);
        Assert.InRange(pig.transform.position.X, -4f, -3f);
        // Four seconds at speed 3 cover 12 units, more than the platform's width of 8, so the pig
        // must also have turned at the right ledge to still be on it.
        w2.Seconds(4f);
        Assert.InRange(pig.transform.position.X, -4.2f, 4.2f);
    }

    [Fact]
    public void The_hero_in_range_brings_a_wind_up_then_a_charge_into_the_wall_a_crash_a_shake_and_another_charge()
    {
        var pig = Pig(0f);
        w.Step(10);
        // The pig starts out walking right, so a hero on its left makes the turn at the wind-up
        // visible.
        ObjectWorld.Put(hero.Body, new Vector2(-3, 0));
        w.Step(2);
        Assert.Equal("attack", w.Anim(pig));
        Assert.Equal(STObjectInteractive.State.Attacking, pig.bodyState);
        Assert.True(pig.transform.localScale.X < 0, "it turned to the hero");
        MonsterWorld.Near(0f, Vx(pig));
        w.StepUntil(() => w.Anim(pig) == "run", "the charge");
        w.Step(3);
        MonsterWorld.Near(-6f, Vx(pig));
        w.StepUntil(() => w.Anim(pig) == "hit", "the impact", 400);
        Assert.True(pig.transform.position.X < -9.5f);
        Assert.Equal(1, w.W.Heard("door"));
        Assert.Equal(1, w.Shakes);
        MonsterWorld.Near(0f, Vx(pig));
        // The hero stayed in range: the stagger ends in a new wind-up.
        w.StepUntil(() => w.Anim(pig) == "attack", "the next wind-up");
        // The crash was at the left wall and the hero was put at x -3, to the right of it, so the
        // new wind-up has to turn the pig round again.
        Assert.True(pig.transform.localScale.X > 0);
    }

    /// <summary>
    /// With the pig stopped near 10.3, a hero at 19.8 is 9.5 away and feels the shake, while one at
    /// 21.5 is 11.2 away and does not. The impact sound plays in both cases.
    /// </summary>
    [Theory]
    [InlineData(19.8f, 1)]
    [InlineData(21.5f, 0)]
    public void The_wall_impact_shakes_only_with_the_hero_within_ten(float heroX, int shakes)
    {
        // The hero stands behind the right wall; the pig stops about 10.3 from the centre.
        ObjectWorld.Put(hero.Body, new Vector2(heroX, 0));
        var pig = Pig(0f);
        w.Step(5);
        // The hero stands too far off to touch the range box, so entry and exit are reported by
        // hand. Leaving at once does not call off the attack: the charge still runs to the wall.
        pig.PlayerInRange(hero.Torso);
        pig.PlayerOutRange(hero.Torso);
        w.StepUntil(() => w.Anim(pig) == "hit", "the impact", 500);
        Assert.Equal(1, w.W.Heard("door"));
        Assert.Equal(shakes, w.Shakes);
    }

    [Fact]
    public void A_charge_that_leaves_the_range_goes_on_to_the_wall_and_then_patrols_and_a_reentry_restarts_nothing()
    {
        var pig = Pig(0f);
        w.Step(5);
        ObjectWorld.Put(hero.Body, new Vector2(3, 0));
        w.Step(2);
        Assert.Equal("attack", w.Anim(pig));
        // The track entry is kept to compare identity later: a restarted wind-up would have the
        // same animation name but a new entry.
        var entry = pig.skeletonAnimation!.AnimationState!.GetCurrent(0);
        ObjectWorld.Put(hero.Body, new Vector2(-25, 0));
        w.Step(2);
        ObjectWorld.Put(hero.Body, new Vector2(3, 0));
        w.Step(2);
        Assert.Same(entry, pig.skeletonAnimation.AnimationState.GetCurrent(0));
        ObjectWorld.Put(hero.Body, new Vector2(-25, 0));
        w.StepUntil(() => w.Anim(pig) == "hit", "the impact", 500);
        Assert.True(pig.transform.position.X > 9.5f);
        // This flag decides what follows the stagger: cleared, the pig goes back to patrol; still
        // set, it would wind up again.
        Assert.False(pig.m_playerInRange);
        w.StepUntil(() => w.Anim(pig) == "walk", "back to the patrol");
        Assert.Equal(STObjectInteractive.State.Normal, pig.bodyState);
    }

    [Fact]
    public void The_charge_runs_off_a_ledge_and_keeps_charging_after_landing()
    {
        using var w2 = new MonsterWorld();
        // The pig starts on a platform whose top is at y 2, above a floor with its top at 0 and a
        // wall at 11. A patrol would turn at the edge at x 3, but a charge has to drop off it.
        w2.W.Block(-3, 1, 3, 2);
        w2.W.Block(-30, -2, 30, 0);
        w2.Wall(11, 12);
        var h = w2.Hero(new Vector2(6, 0));
        var pig = w2.Monster<STMonsterBonePig>(new Vector2(0, 2), MonsterWorld.Rig("idle:1", "walk:0.6", "attack:0.3", "run:0.4", "hit:0.4"), setup: (p, go) =>
        {
            p.m_runSpeed = 6f;
            p.m_groundLayer = p.m_wallLayer = MonsterWorld.GroundMask;
            p.m_activeRangeCollider = MonsterWorld.RangeBox(go, "range", Vector2.One);
            p.m_bodyDamageDealer = MonsterWorld.Dealer(go);
            p.m_audioDead = MonsterWorld.Clip("death");
        });
        w2.Step(3);
        pig.PlayerInRange(h.Torso);
        w2.StepUntil(() => w2.Anim(pig) == "hit", "the impact beyond the ledge", 500);
        // Beyond 9.5 and below 0.5 together mean that the pig came down to the lower floor and
        // kept charging until the wall stopped it.
        Assert.True(pig.transform.position.X > 9.5f && pig.transform.position.Y < 0.5f);
    }

    [Fact]
    public void A_paused_pig_stays_put_and_starts_again_patrolling()
    {
        var pig = Pig(0f);
        w.Step(5);
        pig.PauseBehaviour();
        // The range object is switched off during the pause, so the hero cannot trigger an attack;
        // StartBehaviour has to switch it on again.
        Assert.False(pig.m_activeRangeCollider!.gameObject.activeSelf);
        float x = pig.transform.position.X;
        w.Seconds(1f);
        Assert.Equal(x, pig.transform.position.X, 3);
        Assert.Equal("idle", w.Anim(pig));
        pig.StartBehaviour();
        w.Step(5);
        Assert.Equal("walk", w.Anim(pig));
        Assert.True(pig.m_activeRangeCollider.gameObject.activeSelf);
        MonsterWorld.Near(3f, Vx(pig));
    }

    [Fact]
    public void Hits_in_each_window_and_death()
    {
        var pig = Pig(0f);
        w.Step(5);
        // Only this test sets a hit animation. It shows while the pig patrols, but must not
        // replace the wind-up or the charge.
        pig.hitAnimation = "hit";
        pig.OnHit(MonsterWorld.Strike(hero, 5));
        Assert.Equal("hit", w.Anim(pig));
        // The "hit" reaction's completion runs the attack's completion: patrol again.
        w.StepUntil(() => w.Anim(pig) == "walk", "patrol after the hit");
        pig.PlayerInRange(hero.Torso);
        Assert.Equal("attack", w.Anim(pig));
        pig.OnHit(MonsterWorld.Strike(hero, 5));
        Assert.Equal("attack", w.Anim(pig));
        w.StepUntil(() => w.Anim(pig) == "run", "the charge");
        pig.OnHit(MonsterWorld.Strike(hero, 5));
        Assert.Equal("run", w.Anim(pig));
        // Three hits of 5 have left 25 of the 40 hit points, so this strike kills exactly.
        pig.OnHit(MonsterWorld.Strike(hero, 25));
        Assert.True(pig.isDead);
        Assert.Single(w.Deaths);
        // The pig was still running when it died and had met no wall, so this shake is not the one
        // of an impact.
        Assert.Equal(1, w.Shakes);
        Assert.False(pig.m_body!.activeSelf);
        Assert.Equal(1, w.W.Heard("death"));
        w.Step();
        // Counts what is still playing, not what was started: the charge sound has to stop with
        // the pig's death.
        Assert.Equal(0, w.W.Playing("dash"));
        w.Seconds(0.5f);
        Assert.False(pig);
    }

    [Fact]
    public void Its_move_sounds_stay_where_they_started()
    {
        var pig = Pig(0f);
        w.Step(3);
        var sound = pig.SoundMove!;
        var at = sound.transform.position;
        w.Seconds(1f);
        Assert.True(pig.transform.position.X > 2f);
        // The pig has walked more than two units by now, so a sound object that moved along with
        // it would have left its starting point.
        Assert.Equal(at, sound.transform.position);
    }
}
