/*
 * Follows a monster through its whole attack cycle: it detects the hero, digs in, tracks him
 * underground, waits, bursts up, lands and detects again after a delay. Animation events mark when
 * it goes under and when it is out again, and these bound the time in which hits are ignored. The
 * constructor only parks the hero far off; tests lay their own ground, because one of them needs
 * ground that is out of reach. Some tests let the detection zone notice the hero, others call
 * PlayerInRange themselves to start the cycle at once.
 */
using Bladebound.Engine;
using Bladebound.Game.Tests.Objects;

namespace Bladebound.Game.Tests.Monsters.Ground;

/// <summary>The stonewarden mole's dig, underground tracking, burst, hit windows, earth effects and its fixed detection zone.</summary>
public sealed class StonewardenMoleTests : IDisposable
{
    private readonly MonsterWorld w = new(seed: 13);
    private readonly StandInHero hero;

    public StonewardenMoleTests() => hero = w.Hero(new Vector2(-30, 20));

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Lengths and event times here set the timing the tests rely on: the dig is ready at 0.3 of
    /// 0.6, the burst at 0.15 of 0.6. The detection zone is 10 wide and centred, so it reaches 5 to
    /// either side.
    /// </summary>
    private STMonsterStonewardenMole Mole(float x = 0f, float trackTime = 2f, float accel = 3f, float max = 6f, float detectDelay = 0.5f, float y = 0f) =>
        w.Monster<STMonsterStonewardenMole>(new Vector2(x, y), GroundKit.Rig("idle:1", "move:0.4", "skill_chuidat:0.6@0.3=ready", "skill_2_2:0.6@0.15=ready", "dead:0.3"),
            hp: 30f, setup: (m, go) =>
            {
                go.GetComponent<Rigidbody2D>()!.gravityScale = 3f;
                m.knockbackStrength = 5f;
                m.m_groundLayer = m.m_wallLayer = MonsterWorld.GroundMask;
                m.m_activeRangeSize = new Vector2(10f, 3f);
                m.m_activeRangeOffset = new Vector2(0f, 1.5f);
                m.m_trackTime = trackTime;
                m.m_trackAccel = accel;
                m.m_maxTrackSpeed = max;
                m.m_attackDelay = 0.3f;
                m.m_attackJumpForce = 6f;
                m.m_detectDelay = detectDelay;
                m.m_bodyDamageDealer = MonsterWorld.Dealer(go);
                m.m_body = m.m_bodyDamageDealer.gameObject;
                m.m_boxHitter = MonsterWorld.Child(go, "box-hitter");
                m.m_activeRangeCollider = GroundKit.RelayBox(go, "range", Vector2.One, Vector2.Zero, "PlayerInRange");
                m.m_objectEarth = Earth(go);
                m.m_audioBurrow = MonsterWorld.Clip("footstep");
                m.m_audioAttack = MonsterWorld.Clip("bullet");
                m.m_audioDead = MonsterWorld.Clip("death");
                m.audiosHit = [MonsterWorld.Clip("hit")];
            });

    /// <summary>
    /// The animations bear the same names as the mole's dig and burst, which lets a test tell from
    /// the playing animation which of the two an effect belongs to.
    /// </summary>
    private static GameObject Earth(GameObject mole)
    {
        var e = MonsterWorld.Child(mole, "earth");
        e.SetActive(false);
        var rig = e.AddComponent<SkeletonRenderer>();
        rig.Initialize(GroundKit.Rig("skill_chuidat:0.4", "skill_2_2:0.4"));
        // A copy's rig is rebuilt from its data when it wakes, as a shipped one is from its address.
        rig.SkeletonDataAddress = "rigs/fx-mole-earth";
        return e;
    }

    /// <summary>
    /// Looks only at the level's direct children, so the inactive template under the mole is not
    /// counted. Matching the start of the name allows for a suffix on a copy.
    /// </summary>
    private List<GameObject> Effects() => Enumerable.Range(0, w.Level.childCount).Select(w.Level.GetChild)
        .Where(t => t.name.StartsWith("earth", StringComparison.Ordinal) && t.gameObject.activeSelf).Select(t => t.gameObject).ToList();

    [Fact]
    public void Tracking_a_still_hero_it_speeds_towards_him_passes_reverses_and_settles_under_him_then_bursts_up()
    {
        w.Floor();
        var m = Mole(0, trackTime: 3f);
        w.Step(2);
        hero.MoveTo(new Vector2(4, 0));
        w.StepUntil(() => w.Anim(m) == "move", "the tracking", 60);
        Assert.Equal(STObjectInteractive.State.Attacking, m.bodyState);
        var speeds = new List<float>();
        // Samples the speed after each step until tracking stops, so the whole course of speeding
        // up, reversing and settling can be judged afterwards.
        while (m.m_moving) { w.Step(); speeds.Add(m.m_currentSpeed); }
        // Up to its top speed towards him, reversed once past him, damped to rest under him.
        Assert.Equal(6f, speeds.Max(), 3);
        Assert.True(speeds.Min() < 0f, "it reverses once past him");
        Assert.True(MathF.Abs(speeds[^1]) < 0.05f, $"still moving at {speeds[^1]}");
        Assert.All(speeds, v => Assert.InRange(v, -6f, 6f));
        Assert.InRange(m.transform.position.X, 3.9f, 4.1f);
        // Underground its scale is never mirrored, whichever way it runs.
        Assert.Equal(1f, m.transform.localScale.X);
        w.StepUntil(() => w.Anim(m) == "skill_2_2", "the burst", 40);
        Assert.True(m.myRigidbody!.velocity.Y > 0f);
    }

    [Fact]
    public void Near_the_hero_each_step_damps_the_speed_by_the_factor()
    {
        w.Floor();
        // The low acceleration and nearby hero keep the speed well below the limit of 2, so the
        // damping is seen without clamping.
        var m = Mole(0, trackTime: 5f, accel: 0.5f, max: 2f);
        w.Step(2);
        hero.MoveTo(new Vector2(0.3f, 0));
        m.PlayerInRange(hero.Torso);
        w.StepUntil(() => m.m_moving, "the tracking", 60);
        float before = m.m_currentSpeed;
        // The gap is read before the step, since the step works out its speed from the position it
        // starts at.
        float dx = MathF.Abs(m.myRigidbody!.position.X - 0.3f);
        w.Step();
        // Acceleration grows with the distance: at a gap of 0.3 it is 0.5 × 0.3 = 0.15 per second.
        // The sum of old speed and gain is then multiplied by 0.85; the factor 1 is the direction,
        // as the hero is to the right.
        float expected = (before + Time.deltaTime * 0.5f * dx * 1f) * 0.85f;
        Assert.Equal(expected, m.m_currentSpeed, 3);
    }

    public static TheoryData<string, float, bool> Windows => new()
    {
        // moment, HP left after a hit of 10, pushed back
        { "digging, before its ready", 20f, false },
        { "underground", 30f, false },
        { "bursting, before its ready", 30f, false },
        { "bursting, after its ready", 20f, true },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Hits_between_the_two_ready_events_do_nothing_and_the_dig_is_never_pushed(string moment, float hpLeft, bool pushed)
    {
        w.Floor();
        var m = Mole(0, trackTime: 0.5f);
        w.Step(2);
        hero.MoveTo(new Vector2(-3, 0));
        m.PlayerInRange(hero.Torso);
        // The switch brings the mole to the named moment. m_isUnderground is cleared by the
        // burst's ready event, so in the last case the burst animation alone is not enough to wait
        // for.
        switch (moment)
        {
            case "digging, before its ready": w.Step(3); break;
            case "underground": w.StepUntil(() => w.Anim(m) == "move", "the tracking", 60); break;
            case "bursting, before its ready": w.StepUntil(() => w.Anim(m) == "skill_2_2", "the burst", 120); w.Step(); break;
            case "bursting, after its ready": w.StepUntil(() => w.Anim(m) == "skill_2_2" && !m.m_isUnderground, "the burst's ready", 150); break;
        }
        int heard = w.W.Heard("hit");
        float vx = m.myRigidbody!.velocity.X;
        m.OnHit(new DamageDealerInfo { damage = 10, attacker = hero.transform });
        Assert.Equal(hpLeft, m.m_currentHP);
        // The change in horizontal speed is compared, not the speed itself, because the mole may
        // already be moving when it is hit.
        Assert.Equal(pushed, MathF.Abs(m.myRigidbody.velocity.X - vx) > 0.5f);
        // The hit sound goes with the lost HP: a hit that is ignored is also silent.
        Assert.Equal(hpLeft < 30f ? heard + 1 : heard, w.W.Heard("hit"));
    }

    [Fact]
    public void A_wall_ends_the_tracking_at_the_wall_but_the_burst_still_comes_on_time()
    {
        w.Floor();
        w.Wall(2f, 3f);
        var m = Mole(0, trackTime: 2f);
        w.Step(2);
        hero.MoveTo(new Vector2(6, 0));
        // The hero at 6 is outside the zone's reach of 5, so the detection is made by hand.
        m.PlayerInRange(hero.Torso);
        w.StepUntil(() => m.m_moving, "the tracking", 60);
        float started = Time.time;
        w.StepUntil(() => !m.m_moving, "the stop at the wall", 120);
        Assert.True(Time.time - started < 1.5f);
        Assert.InRange(m.transform.position.X, 1f, 2f);
        w.StepUntil(() => w.Anim(m) == "skill_2_2", "the burst", 200);
        // The burst is timed from the start of the tracking: 2 s of track time plus the 0.3 s
        // attack delay give 2.3, however early the wall stopped it.
        Assert.InRange(Time.time - started, 2f + 0.3f - 1e-3f, 2.35f);
    }

    [Fact]
    public void Its_detection_box_stays_put_and_it_detects_again_only_after_landing_and_its_delay()
    {
        w.Floor();
        var m = Mole(0, trackTime: 0.5f, detectDelay: 0.5f);
        w.Step(2);
        var box = m.m_activeRangeCollider!;
        Assert.Same(w.Level, box.transform.parent);
        hero.MoveTo(new Vector2(3, 0));
        w.StepUntil(() => w.Anim(m) == "skill_chuidat", "the dig", 10);
        Assert.False(m.m_canDetect);
        // Entering again while it is busy is not remembered.
        m.PlayerInRange(hero.Torso);
        w.StepUntil(() => w.Anim(m) == "idle" && m.m_isGrounded, "landed after the burst", 300);
        Assert.False(m.m_canDetect);
        w.StepUntil(() => m.m_canDetect, "detecting again", 60);
        Assert.Equal("idle", w.Anim(m));
        // The mole has moved towards 3 by now, but the box is parented to the level and keeps its
        // centre at 0.
        Assert.Equal(0f, box.bounds.center.X, 3);
    }

    [Fact]
    public void An_earth_effect_marks_the_dig_and_the_burst_under_the_level_and_goes_when_its_animation_ends()
    {
        w.Floor();
        // The dig's effect lasts 0.4, while 0.5 of tracking and 0.3 of delay lie between dig and
        // burst. The two never overlap, so a count of one identifies each in turn.
        var m = Mole(0, trackTime: 0.5f);
        w.Step(2);
        hero.MoveTo(new Vector2(3, 0));
        w.StepUntil(() => Effects().Count == 1, "the dig's earth", 60);
        var dig = Effects()[0];
        Assert.Equal("skill_chuidat", dig.GetComponent<SkeletonRenderer>()!.AnimationState!.GetCurrent(0)!.Animation.Name);
        Assert.Equal(0f, dig.transform.position.Y, 2);
        w.StepUntil(() => !dig, "the dig's earth gone", 60);
        w.StepUntil(() => Effects().Count == 1, "the burst's earth", 120);
        var burst = Effects()[0];
        Assert.Equal("skill_2_2", burst.GetComponent<SkeletonRenderer>()!.AnimationState!.GetCurrent(0)!.Animation.Name);
        w.StepUntil(() => !burst, "the burst's earth gone", 60);
    }

    [Fact]
    public void With_no_ground_within_reach_below_it_shows_no_earth_and_goes_on()
    {
        // The near block is put on another layer, so the mask alone decides whether the mole sees
        // it, while it still stands on it. The far block's top is 12 below.
        w.W.Block(-3, -2, 3, 0).layer = ObjectWorld.Layer("Default");
        w.W.Block(-3, -14, 3, -12);
        var m = Mole(0, trackTime: 0.3f);
        // Both layers are included for the first steps, so that the mole settles as grounded
        // before the near block is taken out of the mask.
        m.m_groundLayer = LayerMask.GetMask("Default", "Ground");
        w.Step(2);
        // The probes see the near block; the effect's ray only the far one, out of reach.
        m.m_groundLayer = LayerMask.GetMask("Ground");
        m.PlayerInRange(hero.Torso);
        w.StepUntil(() => w.Anim(m) == "skill_chuidat" && m.m_isUnderground, "the dig's ready", 60);
        Assert.Empty(Effects());
    }

    [Fact]
    public void Killed_while_bursting_its_earth_and_its_detection_box_go_at_once()
    {
        w.Floor();
        var m = Mole(0, trackTime: 0.3f);
        w.Step(2);
        var box = m.m_activeRangeCollider!.gameObject;
        hero.MoveTo(new Vector2(2, 0));
        w.StepUntil(() => w.Anim(m) == "skill_2_2" && !m.m_isUnderground, "the burst's ready", 150);
        Assert.Single(Effects());
        m.OnHit(MonsterWorld.Strike(hero, 100));
        Assert.Single(w.Deaths);
        // One step is shorter than the 0.3 s death animation, so the effect and box must be
        // removed by the death itself. Neither is a child of the mole, so its own removal would
        // not take them.
        w.Step();
        Assert.Empty(Effects());
        Assert.False(box);
        Assert.Equal(1, w.W.Heard("death"));
    }
}
