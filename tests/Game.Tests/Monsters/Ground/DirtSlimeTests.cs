/*
 * Drives a STMonsterDirtSlime through a simulated MonsterWorld and checks its state after counted
 * steps. A test builds its slime with Slime(), steps twice so it settles underground, then moves
 * the hero into its range or calls Wake() to send that message by hand. From there StepUntil()
 * advances to a named animation or condition within a step limit, and the assertions read the
 * slime's fields, its body or the world's sound counters. The world and the hero are shared
 * fields, but xUnit builds a new instance for each test case, so no state carries over.
 */
using Bladebound.Engine;
using Bladebound.Game.Tests.Objects;

namespace Bladebound.Game.Tests.Monsters.Ground;

/// <summary>The dirt slime's buried wait, its hit windows at the "ready" events, its speed ramp and its endless cycle.</summary>
public sealed class DirtSlimeTests : IDisposable
{
    private readonly MonsterWorld w = new();
    private readonly StandInHero hero;

    public DirtSlimeTests()
    {
        // A stretch from -6 to 6 with a wall at each end.
        w.W.Block(-8, -2, 8, 0);
        w.Wall(-8, -6);
        w.Wall(6, 8);
        // Parked far outside the slime's range, so it stays buried until a test moves him or calls
        // Wake().
        hero = w.Hero(new Vector2(-20, 20));
    }

    public void Dispose() => w.Dispose();

    private STMonsterDirtSlime Slime(float x = 0f, float scaleX = 1f, bool follow = false, float accel = 6f, float max = 3f, float delay = 0.5f) =>
        w.Monster<STMonsterDirtSlime>(new Vector2(x, 0), GroundKit.Rig("idle_vung_sinh:1", "move:0.5", "troi_day:0.4@0.2=ready", "chui_xuong:0.4@0.2=ready", "dead:0.3"),
            hp: 30f, scaleX: scaleX, setup: (s, go) =>
            {
                s.m_groundLayer = s.m_wallLayer = MonsterWorld.GroundMask;
                s.m_acceleration = accel;
                s.m_maxMoveSpeed = max;
                s.m_riseDelay = delay;
                s.m_followPlayerOnActive = follow;
                s.m_bodyDamageDealer = MonsterWorld.Dealer(go);
                s.m_body = s.m_bodyDamageDealer.gameObject;
                // Reaches 3 to either side of the slime and from the ground up to 3. The last
                // argument names the method the relay calls, so it must match PlayerInRange.
                s.m_rangeCollider = GroundKit.RelayBox(go, "range", new Vector2(6f, 3f), new Vector2(0f, 1.5f), "PlayerInRange");
                s.m_audioRun = MonsterWorld.Clip("footstep");
                s.m_audioDead = MonsterWorld.Clip("death");
                s.deadDropItems.Add(GroundKit.Drop(w));
            });

    /// <summary>
    /// Bypasses the range collider, so a test can wake the slime while the hero stays parked out of
    /// reach.
    /// </summary>
    private static void Wake(STMonsterDirtSlime s, StandInHero h) => s.PlayerInRange(h.Torso);

    [Fact]
    public void Buried_it_cannot_be_touched_pushed_or_killed_and_its_range_stays_where_it_was_put()
    {
        var s = Slime(2);
        w.Step(2);
        Assert.Equal("idle_vung_sinh", w.Anim(s));
        Assert.False(s.m_collider!.enabled);
        Assert.False(s.m_body!.activeSelf);
        Assert.Equal(RigidbodyType2D.Kinematic, s.myRigidbody!.bodyType);
        Assert.False(s.canBeKilled);
        Assert.False(s.canBeKnockback);
        // Parented to the level, the range does not travel with the sliding slime, nor does it go
        // with the slime's own object at death.
        Assert.Same(w.Level, s.m_rangeCollider!.transform.parent);
        s.OnHit(MonsterWorld.Strike(hero, 10));
        Assert.Equal(30f, s.m_currentHP);
        // The hero walking into its range wakes it through the relay.
        hero.MoveTo(new Vector2(3, 0.2f));
        w.Step(2);
        Assert.True(s.m_active);
        Assert.Equal("troi_day", w.Anim(s));
    }

    /// <summary>
    /// The texts must equal the case labels in the test's switch. One that matched none would take
    /// no further steps and strike at the very start of the rise.
    /// </summary>
    public static TheoryData<string, bool> Windows => new()
    {
        { "rising, before its ready", false },
        { "rising, after its ready", true },
        { "sliding", true },
        { "burrowing, after its ready", false },
        { "buried, waiting to rise", false },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void A_hit_counts_only_between_the_rise_and_the_burrow_ready_events(string moment, bool hurts)
    {
        var s = Slime(3);
        w.Step(2);
        Wake(s, hero);
        switch (moment)
        {
            // Three steps are 0.05 s, well short of the event at 0.2 s.
            case "rising, before its ready": w.Step(3); break;
            case "rising, after its ready": w.StepUntil(() => s.Interactable, "the rise's ready", 60); break;
            case "sliding": w.StepUntil(() => w.Anim(s) == "move", "the slide", 60); break;
            case "burrowing, after its ready":
                w.StepUntil(() => w.Anim(s) == "chui_xuong", "the burrow", 300);
                w.StepUntil(() => !s.Interactable, "the burrow's ready", 60);
                break;
            case "buried, waiting to rise": w.StepUntil(() => w.Anim(s) == "idle_vung_sinh", "buried again", 400); break;
        }
        s.OnHit(MonsterWorld.Strike(hero, 10));
        // A strike of 10 takes 30 down to 20 inside the window. The collider and the damaging body
        // must be on or off in step with it.
        Assert.Equal(hurts ? 20f : 30f, s.m_currentHP);
        Assert.Equal(hurts, s.m_collider!.enabled);
        Assert.Equal(hurts, s.m_body!.activeSelf);
    }

    [Fact]
    public void Its_speed_ramps_from_nothing_at_each_rise_to_its_cap_on_grounded_steps()
    {
        // Starting at -5 leaves about 11 units of floor ahead, while the 40 sampled steps cover
        // under 1.5, so no wall cuts the ramp short.
        var s = Slime(-5, accel: 6f, max: 3f);
        w.Step(2);
        Wake(s, hero);
        w.StepUntil(() => w.Anim(s) == "move", "the slide", 60);
        var speeds = new List<float>();
        for (int i = 0; i < 40; i++)
        {
            w.Step();
            speeds.Add(s.m_currentSpeed);
        }
        // Sample i is taken after i + 1 steps of 1/60 s: the first is 0.1, the thirtieth reaches
        // the cap of 3, and the last ten must hold it.
        for (int i = 0; i < speeds.Count; i++) Assert.Equal(MathF.Min(6f * (i + 1) / 60f, 3f), speeds[i], 3);
        MonsterWorld.Near(3f, s.myRigidbody!.velocity.X);
        w.StepUntil(() => w.Anim(s) == "troi_day", "the next rise", 600);
        Assert.Equal(0f, s.m_currentSpeed);
    }

    [Fact]
    public void At_a_wall_it_burrows_waits_turns_and_rises_again_for_good_with_the_hero_gone()
    {
        var s = Slime(3, delay: 0.5f);
        w.Step(2);
        Wake(s, hero);
        w.StepUntil(() => w.Anim(s) == "chui_xuong", "the burrow at the wall", 300);
        Assert.Equal(0, w.W.Playing("footstep"));
        w.StepUntil(() => w.Anim(s) == "idle_vung_sinh", "buried", 60);
        float buried = Time.time;
        w.StepUntil(() => w.Anim(s) == "troi_day", "the second rise", 120);
        // The 0.5 s delay is met to within about three steps either way, since both moments are
        // only seen on whole steps.
        Assert.InRange(Time.time - buried, 0.45f, 0.56f);
        Assert.Equal(-1, s.m_direction);
        w.StepUntil(() => w.Anim(s) == "move", "the slide back", 60);
        w.Step(10);
        Assert.True(s.myRigidbody!.velocity.X < 0);
        // The limit is 15 s because the slime must cross the whole 12-unit stretch at 3 per second
        // and burrow again at the far wall.
        w.StepUntil(() => w.Anim(s) == "troi_day" && s.m_direction == 1, "a third rise facing right", 900);
    }

    [Theory]
    // follows the hero on waking, hero's side, facing after waking
    [InlineData(false, -1, 1)]
    [InlineData(true, -1, -1)]
    [InlineData(true, 1, 1)]
    public void Its_first_rise_keeps_its_placed_facing_unless_it_follows_the_hero(bool follow, int heroSide, int facing)
    {
        var s = Slime(0, follow: follow);
        w.Step(2);
        // At height 20 he is above the range, so his side changes without waking the slime; the
        // call below does that.
        hero.MoveTo(new Vector2(2 * heroSide, 20));
        Wake(s, hero);
        Assert.Equal(facing, s.m_direction);
        // A second entry message while it is already awake must not turn it.
        Wake(s, hero);
        Assert.Equal(facing, s.m_direction);
    }

    [Fact]
    public void Paused_once_active_it_rises_in_place_and_slides_only_when_started_again()
    {
        var s = Slime(0, delay: 0.3f);
        w.Step(2);
        Wake(s, hero);
        w.StepUntil(() => w.Anim(s) == "move", "the slide", 60);
        s.PauseBehaviour();
        Assert.Equal("idle_vung_sinh", w.Anim(s));
        float x = s.transform.position.X;
        w.StepUntil(() => w.Anim(s) == "troi_day", "the rise in the portal", 60);
        w.StepUntil(() => w.Anim(s) == "move", "its slide animation", 60);
        w.Seconds(0.5f);
        // The slide animation plays but the position may not change, so the animation alone does
        // not prove movement.
        Assert.Equal(x, s.transform.position.X, 2);
        s.StartBehaviour();
        w.Seconds(0.5f);
        Assert.NotEqual(x, s.transform.position.X, 1);
    }

    [Fact]
    public void It_dies_once_its_range_gone_its_slide_silent_and_drops()
    {
        var s = Slime(0);
        w.Step(2);
        Wake(s, hero);
        w.StepUntil(() => w.Anim(s) == "move", "the slide", 60);
        w.Step(2);
        // Taken before the killing blow, while the slime can still be asked for it. An engine
        // object tests false once destroyed, which the later checks on the range and the slime
        // rely on.
        var range = s.m_rangeCollider!.gameObject;
        s.OnHit(MonsterWorld.Strike(hero, 40));
        Assert.Single(w.Deaths);
        Assert.Equal(1, GroundKit.Drops(w));
        w.Step();
        Assert.False(range);
        Assert.Equal(0, w.W.Playing("footstep"));
        w.Seconds(0.5f);
        Assert.False(s);
        Assert.Empty(w.Errors);
    }
}
