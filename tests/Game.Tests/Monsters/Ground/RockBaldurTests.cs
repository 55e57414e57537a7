/*
 * Tests the rock baldur's attack cycle in a simulated world: attack1 curls it up, attack2 rolls it
 * until something stops it, attack3 uncurls it, and idle follows. Baldur builds the monster, and
 * tests start a roll either by moving the hero into range or by calling PlayerInRange directly
 * with his torso. A matching PlayerOutRange clears the recorded presence, so the monster rests
 * afterwards instead of rolling again. m_canDetect goes false when an attack starts and returns
 * only a set delay after the monster has come to rest.
 */
using Bladebound.Engine;
using Bladebound.Game.Tests.Objects;

namespace Bladebound.Game.Tests.Monsters.Ground;

/// <summary>The rock baldur's gated roll, its wall impact, its uncurling, its re-attack and its hits.</summary>
public sealed class RockBaldurTests : IDisposable
{
    private readonly MonsterWorld w = new();
    private readonly StandInHero hero;

    public RockBaldurTests()
    {
        w.Floor(-30, 30);
        // Far to the right and high above the floor, out of range. A direct PlayerInRange call
        // therefore sends the baldur rolling to the right, towards the wall at 6.
        hero = w.Hero(new Vector2(25, 20));
    }

    public void Dispose() => w.Dispose();

    /// <summary>
    /// The parameters are the values tests vary or depend on: knockback at zero suppresses the
    /// throw from a wall, and delay is the time after a rest during which the hero is ignored.
    /// </summary>
    private STMonsterRockBaldur Baldur(float x = 0f, float knockback = 5f, float delay = 0.5f, float kick = 8f) =>
        w.Monster<STMonsterRockBaldur>(new Vector2(x, 0), MonsterWorld.Rig("idle:1", "attack1:0.3", "attack2:0.4", "attack3:0.3", "dead:0.3"), hp: 40f, setup: (r, go) =>
        {
            r.m_groundLayer = r.m_wallLayer = MonsterWorld.GroundMask;
            r.m_runSpeed = 6f;
            r.knockbackStrength = knockback;
            r.m_delayDetect = delay;
            r.m_hitWallKnockbackStrength = kick;
            r.m_activeRangeSize = new Vector2(10f, 3f);
            r.m_activeRangeOffset = new Vector2(0f, 1f);
            r.m_bodyDamageDealer = MonsterWorld.Dealer(go);
            r.m_body = r.m_bodyDamageDealer.gameObject;
            // Created at unit size on purpose: the monster resizes it from m_activeRangeSize,
            // which the first test confirms.
            r.m_activeRangeCollider = MonsterWorld.RangeBox(go, "range", Vector2.One);
            r.m_flashEffect = go.transform.Find("view")!.gameObject.AddComponent<HurtFlashEffect>();
            r.m_audioRun = MonsterWorld.Clip("footstep");
            r.m_audioHitWall = MonsterWorld.Clip("hit");
            r.m_audioDead = MonsterWorld.Clip("death");
        });

    /// <summary>
    /// Reads the hurt flash from the renderer overrides, where 1 is a full flash.
    /// </summary>
    private static float FillPhase(STMonsterRockBaldur r) => r.skeletonAnimation!.PropertyOverrides.GetFloat(RendererPropertyOverrides.FillPhase);

    [Fact]
    public void The_hero_in_range_sets_off_a_curl_then_a_roll_at_him_with_its_sound_following()
    {
        var r = Baldur();
        w.Step(2);
        Assert.Equal("idle", w.Anim(r));
        Assert.Equal(new Vector2(10f, 3f), r.m_activeRangeCollider!.size);
        // Four units to the left lies within the range box, which is 10 wide and so reaches 5 to
        // either side.
        hero.MoveTo(new Vector2(-4, 0));
        w.Step(2);
        Assert.Equal("attack1", w.Anim(r));
        Assert.False(r.m_canDetect);
        Assert.Equal(-1, r.m_direction);
        w.StepUntil(() => w.Anim(r) == "attack2", "the roll", 60);
        w.Step(3);
        // The run speed of 6 with direction -1 gives a velocity of -6.
        MonsterWorld.Near(-6f, r.myRigidbody!.velocity.X);
        Assert.Equal(1, w.W.Playing("footstep"));
        // The sound object trails the body slightly, so a gap of up to 0.25 is accepted.
        Assert.InRange(MathF.Abs(r.transform.position.X - r.SoundMove!.transform.position.X), 0f, 0.25f);
    }

    [Theory]
    [InlineData(5f, true)]
    [InlineData(0f, false)]
    public void A_wall_throws_it_back_and_up_only_with_knockback_and_always_turns_it_with_the_crash(float knockback, bool thrown)
    {
        w.Wall(6, 7);
        var r = Baldur(0, knockback);
        w.Step(2);
        r.PlayerInRange(hero.Torso);
        w.StepUntil(() => r.m_hitWall, "the impact", 300);
        Assert.Equal(-1, r.m_direction);
        Assert.Equal(1, w.W.Heard("hit"));
        Assert.Equal(0, w.W.Playing("footstep"));
        // The throw shows in the body's velocity only after a step.
        w.Step(1);
        var v = r.myRigidbody!.velocity;
        // Both parts must hold for a throw, leftward away from the wall and upward; with zero
        // knockback at least one must be missing.
        Assert.Equal(thrown, v.X < -0.5f && v.Y > 0.5f);
    }

    [Theory]
    [InlineData(3f, true)]
    [InlineData(14f, false)]
    public void The_impact_shakes_the_camera_only_with_the_hero_within_ten(float heroBehind, bool shaken)
    {
        w.Wall(6, 7);
        var r = Baldur(0);
        w.Step(2);
        r.PlayerInRange(hero.Torso);
        w.StepUntil(() => w.Anim(r) == "attack2", "the roll", 60);
        // Moved only once the roll is under way, so its aim is not affected. Behind the wall's
        // face at 6, a distance of 3 puts him at x = 3, within ten, and 14 puts him at -8, beyond
        // it.
        hero.MoveTo(new Vector2(6 - heroBehind, 0));
        r.PlayerOutRange(hero.Torso);
        w.StepUntil(() => r.m_hitWall, "the impact", 300);
        Assert.Equal(shaken ? 1 : 0, w.Shakes);
    }

    [Fact]
    public void On_the_ground_after_the_wall_it_uncurls_idles_and_ignores_the_hero_for_its_delay()
    {
        w.Wall(6, 7);
        var r = Baldur(0, delay: 1f);
        w.Step(2);
        r.PlayerInRange(hero.Torso);
        // Leaving right after entering does not cancel the roll, but it means nobody is recorded
        // in range when the roll ends, so the baldur goes to idle.
        r.PlayerOutRange(hero.Torso);
        w.StepUntil(() => w.Anim(r) == "attack3", "the uncurl", 400);
        w.StepUntil(() => w.Anim(r) == "idle", "the rest", 60);
        Assert.Equal(STObjectInteractive.State.Normal, r.bodyState);
        float rested = Time.time;
        // Entries while it cannot detect are not even recorded.
        r.PlayerInRange(hero.Torso);
        Assert.False(r.m_playerInRange);
        Assert.Equal("idle", w.Anim(r));
        w.StepUntil(() => r.m_canDetect, "detection back", 120);
        Assert.InRange(Time.time - rested, 0.95f, 1.1f);
        r.PlayerInRange(hero.Torso);
        // Checked without a step in between, because the curl starts inside the PlayerInRange call
        // itself.
        Assert.Equal("attack1", w.Anim(r));
    }

    [Fact]
    public void A_hero_who_stays_in_range_gets_a_new_roll_that_really_moves()
    {
        w.Wall(6, 7);
        // With a wall on both sides, a roll in either direction ends in an impact.
        w.Wall(-7, -6);
        var r = Baldur(0);
        w.Step(2);
        // No PlayerOutRange follows, so the hero stays recorded as present and a new attack
        // follows the uncurl.
        r.PlayerInRange(hero.Torso);
        w.StepUntil(() => w.Anim(r) == "attack3", "the first uncurl", 400);
        w.StepUntil(() => w.Anim(r) == "attack2", "the second roll", 120);
        Assert.Equal(STObjectInteractive.State.Attacking, r.bodyState);
        w.Step(4);
        // The animation name alone would not show movement. More than half of the run speed of 6
        // does.
        Assert.True(MathF.Abs(r.myRigidbody!.velocity.X) > 3f, $"the second roll moves, not in place: {r.myRigidbody.velocity.X}");
    }

    [Fact]
    public void A_roll_runs_off_a_ledge_and_rolls_on_after_landing()
    {
        using var w2 = new MonsterWorld();
        w2.W.Block(-3, -2, 3, 0);
        // The upper block ends at x = 3 with its top at 0, and the lower one starts there with its
        // top at -1.5, so the roll drops 1.5 units.
        w2.W.Block(3, -6, 20, -1.5f);
        var h = w2.Hero(new Vector2(15, -1));
        var r = w2.Monster<STMonsterRockBaldur>(new Vector2(0, 0), MonsterWorld.Rig("idle:1", "attack1:0.2", "attack2:0.4", "attack3:0.3"), setup: (b, go) =>
        {
            b.m_groundLayer = b.m_wallLayer = MonsterWorld.GroundMask;
            b.m_runSpeed = 5f;
            b.m_bodyDamageDealer = MonsterWorld.Dealer(go);
            b.m_activeRangeCollider = MonsterWorld.RangeBox(go, "range", Vector2.One);
            b.m_flashEffect = go.transform.Find("view")!.gameObject.AddComponent<HurtFlashEffect>();
            b.m_audioHitWall = MonsterWorld.Clip("hit");
        });
        w2.Step(2);
        r.PlayerInRange(h.Torso);
        w2.StepUntil(() => r.transform.position.Y < -1.2f, "the fall", 300);
        // At speed 5, half a second carries it about 2.5 units past the ledge at 3, hence the
        // check for x above 5.
        w2.Seconds(0.5f);
        Assert.True(r.transform.position.X > 5f);
        MonsterWorld.Near(5f, r.myRigidbody!.velocity.X);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_hit_with_hit_stop_ends_a_roll_or_a_rest_with_an_uncurl_and_every_hit_flashes(bool rolling)
    {
        var r = Baldur(0);
        r.hitStopAttack = true;
        w.Step(2);
        if (rolling)
        {
            r.PlayerInRange(hero.Torso);
            // Clears the recorded presence, so the uncurl after the hit leads to idle rather than
            // to another roll.
            r.PlayerOutRange(hero.Torso);
            w.StepUntil(() => w.Anim(r) == "attack2", "the roll", 60);
            w.Step(3);
        }
        r.OnHit(MonsterWorld.Strike(hero, 1));
        // The flash and the stop are immediate, while the uncurl animation is checked one step
        // later.
        Assert.Equal(1f, FillPhase(r));
        Assert.False(r.m_moving);
        w.Step(1);
        Assert.Equal("attack3", w.Anim(r));
        w.StepUntil(() => w.Anim(r) == "idle", "the rest", 60);
        // A roll has switched detection off and its delay is still running at this point, whereas
        // a baldur struck at rest never lost it. After 0.6 seconds the default delay of 0.5 is
        // over in both cases.
        Assert.Equal(!rolling, r.m_canDetect);
        w.Seconds(0.6f);
        Assert.True(r.m_canDetect);
    }

    [Fact]
    public void It_dies_once_still_flashes_when_hit_dead_and_stops_its_roll_sound()
    {
        var r = Baldur(0);
        w.Step(2);
        r.PlayerInRange(hero.Torso);
        w.StepUntil(() => w.Anim(r) == "attack2", "the roll", 60);
        w.Step(2);
        // Damage of 100 against 40 hit points kills in a single strike.
        r.OnHit(MonsterWorld.Strike(hero, 100));
        Assert.Single(w.Deaths);
        Assert.False(r.m_body!.activeSelf);
        w.Step();
        Assert.Equal(0, w.W.Playing("footstep"));
        Assert.Equal(1, w.W.Heard("death"));
        // Clears the first flash by hand, so the value of 1 read below can only come from the
        // strike on the dead body.
        r.skeletonAnimation!.PropertyOverrides.SetFloat(RendererPropertyOverrides.FillPhase, 0f);
        r.OnHit(MonsterWorld.Strike(hero, 1));
        Assert.Equal(1f, FillPhase(r));
        Assert.Single(w.Deaths);
        // Outlasts the dead animation of 0.3 seconds, after which the object is destroyed.
        w.Seconds(0.5f);
        Assert.False(r);
    }
}
