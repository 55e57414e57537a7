/*
 * Drives the boss through a simulated level and checks what it does by its animation order,
 * position and spawned objects. The constructor lays the floor, two walls and a hero, Goldhorn()
 * builds the boss from a small rig, and a handler adds each animation start to the shared list
 * started. Tests of the whole fight call Fight, which must come before waiting for a skill; others
 * set m_start, m_direction or m_bodyState by hand and call one method directly. Time moves when a
 * test calls Step, Seconds or StepUntil, so state can be read between frames.
 */
using Bladebound.Engine;
using Bladebound.Game.Tests.Monsters;
using Bladebound.Game.Tests.Objects;

namespace Bladebound.Game.Tests.Bosses;

/// <summary>The goldhorn: its run, gore and lunge, the slam's trail, the leap, the charge and both phases.</summary>
public sealed class GoldhornTests : IDisposable
{
    private readonly BossWorld w = new(seed: 5);
    private readonly StandInHero hero;

    /// <summary>
    /// The inner wall faces lie at -20 and 20. The charge's end points come out two units short of
    /// them, at -18 and 18, so moving a wall changes the numbers the charge test expects.
    /// </summary>
    public GoldhornTests()
    {
        w.Floor(-40f, 40f);
        w.Wall(-21f, -20f);
        w.Wall(20f, 21f);
        hero = w.Hero(new Vector2(10f, 0f));
    }

    public void Dispose() => w.Dispose();

    private static readonly SkeletonData Rig = BossWorld.Rig(
        "xuat_hien:1@0.3=shake+0.8=land", "idle:0.5", "run:0.4@0.1=step", "skill1:0.6@0.2=attack", "skill2:0.6@0.3=attack",
        "skill3_1_ready_at:0.3", "skill3_2_up:0.3", "skill3_3_down:0.3", "skill3_4_at_end:0.4@0.1=attack", "skill4:0.3",
        "skill4_2:0.4", "hit:0.2", "dead:0.5");

    private readonly List<string> started = new();

    /// <summary>
    /// Builds the boss with every field these tests lean on. A test's own setup runs last in the
    /// callback, so it can override the values set here. A ratio of 1 puts a boss at full health in
    /// phase two from the start; the default 0.5 leaves it in phase one until it is hurt.
    /// </summary>
    private STBossGoldhorn Goldhorn(float x = 0f, float ratio = 0.5f, SkeletonData? rig = null, Action<STBossGoldhorn>? setup = null, float hp = 100f)
    {
        var boss = w.Boss<STBossGoldhorn>(new Vector2(x, 0f), rig ?? Rig, (b, go) =>
        {
            b.m_nextPhaseRatio = ratio;
            b.m_layerObstacle = MonsterWorld.GroundMask;
            b.m_timeJump = 0.5f;
            b.m_jumpPower = 2f;
            b.knockbackDirectionOffset = new Vector2(6f, 0f);
            var area = MonsterWorld.Child(go, "attack-area").AddComponent<BoxCollider2D>();
            area.isTrigger = true;
            area.size = new Vector2(3f, 3f);
            // The x scale is -1 when the boss faces +x, which mirrors this offset to 2 ahead. With
            // a width of 3 the area then covers 0.5 to 3.5 in front, enough to reach a hero three
            // units away.
            area.offset = new Vector2(-2f, 1.5f);
            b.m_attackArea = area;
            b.m_targetContactFilter = new ContactFilter2D { useTriggers = true, useLayerMask = true, layerMask = LayerMask.GetMask("Player") };
            b.m_effectTrail = TrailTemplate(go);
            b.m_audioSkillAttackVoice1 = MonsterWorld.Clip("bullet");
            b.m_audioSkillAttackVoice2 = MonsterWorld.Clip("footstep");
            setup?.Invoke(b);
        }, hp: hp);
        // Attached once the boss exists, for all tracks. A hurt pose on the second track would
        // therefore be listed too, which matters to a test that compares the whole list.
        boss.skeletonAnimation!.AnimationState!.Start += e => started.Add(e.Animation.Name);
        return boss;
    }

    /// <summary>
    /// Both templates stay inactive. Trails() skips inactive objects, so it counts spawned trails
    /// and not the template they are copied from.
    /// </summary>
    private static GameObject TrailTemplate(GameObject parent)
    {
        var t = MonsterWorld.Child(parent, "trail");
        t.SetActive(false);
        var trail = t.AddComponent<STObjectDealDamageTrail>();
        trail.m_right = MonsterWorld.Child(t, "right").transform;
        trail.m_effectDistance = STBossGoldhorn.M_EFFECT_DISTANCE;
        var box = MonsterWorld.Child(parent, "trail-box", layer: "Monster");
        box.SetActive(false);
        box.AddComponent<BoxCollider2D>().isTrigger = true;
        box.AddComponent<STObjectDealDamageTrailChild>();
        trail.m_effect = box;
        return t;
    }

    /// <summary>Appearance, intro and ready: the fight is on.</summary>
    private void Fight(STBossGoldhorn boss)
    {
        // The loop gives up after 400 steps, between six and seven seconds at 60 frames a second,
        // so a boss that never becomes ready fails the test instead of hanging it.
        w.Step();
        GameController.BossAppear();
        w.StepUntil(() => boss.FightStarted, "the intro's end", 400);
    }

    private List<STObjectDealDamageTrail> Trails() => w.Level.GetComponentsInChildren<STObjectDealDamageTrail>(false).ToList();

    /// <summary>
    /// The level being ready must not show the boss; the appearance event does, and even then it
    /// stays hidden for at least 0.9 seconds. Facing the hero at +10 means direction 1 with x scale
    /// -1, so the two signs are opposite for this boss.
    /// </summary>
    [Fact]
    public void Hidden_until_the_intro_then_shown_it_shakes_lands_and_starts_running_at_the_hero()
    {
        var boss = Goldhorn();
        w.Step();
        BossWorld.LevelReady();
        w.Step(3);
        Assert.False(boss.skeletonAnimation!.gameObject.activeSelf);
        GameController.BossAppear();
        w.Seconds(0.9f);
        Assert.False(boss.skeletonAnimation.gameObject.activeSelf);
        w.StepUntil(() => boss.FightStarted, "the ready", 400);
        Assert.Equal(["appear", "ready"], w.Events.Where(e => e is "appear" or "ready"));
        Assert.Equal(["xuat_hien", "idle"], started.Take(2));
        Assert.Equal(Vector3.One, boss.skeletonAnimation.transform.localScale with { Z = 1f });
        w.Step(2);
        Assert.Equal("run", BossWorld.Anim(boss));
        Assert.Equal(1, boss.m_direction);
        Assert.Equal(-1f, boss.transform.localScale.X);
    }

    /// <summary>
    /// At full health with the ratio at 0.5 the boss stays in phase one. Waiting for the second
    /// "run" captures exactly one full cycle, so the whole list can be compared.
    /// </summary>
    [Fact]
    public void Phase_one_runs_to_three_short_of_the_hero_gores_rests_slams_a_trail_and_runs_again()
    {
        var boss = Goldhorn();
        Fight(boss);
        w.StepUntil(() => started.Count(a => a == "run") == 2, "the second run", 1200);
        Assert.Equal(["xuat_hien", "idle", "run", "skill1", "idle", "skill2", "run"], started);
        Assert.Single(Trails());
        Assert.Equal(STBossGoldhorn.BodyState.Move, boss.m_bodyState);
        Assert.Empty(w.Errors);
    }

    /// <summary>
    /// The run ends near 7, three short of the hero at 10, the gore's lunge adds a little and the
    /// leap adds 3, which lands the boss beyond him. It then faces -1, so the charge must end at
    /// m_dirLeft and not at the nearer right wall.
    /// </summary>
    [Fact]
    public void Phase_two_follows_each_gore_with_the_leap_the_landing_slam_the_wind_up_and_the_charge_to_the_wall_it_faces()
    {
        var boss = Goldhorn(ratio: 1f);
        Fight(boss);
        w.StepUntil(() => started.Contains("skill4"), "the wind-up", 2000);
        Assert.Single(Trails());
        Assert.True(boss.m_body!.activeSelf && boss.m_collider!.enabled, "the landing shows the body again");
        // The leap (3 toward the hero, from 3 short of him) carried it past him: it turned, and charges the other way.
        Assert.True(boss.transform.position.X > hero.transform.position.X);
        Assert.Equal(-1, boss.m_direction);
        w.StepUntil(() => started.Count(a => a == "run") == 2, "the run after the charge", 2000);
        Assert.Equal(["xuat_hien", "idle", "run", "skill1", "skill3_1_ready_at", "skill3_2_up", "skill3_3_down", "skill3_4_at_end", "skill4", "skill4_2", "idle", "run"], started);
        Assert.Equal(boss.m_dirLeft.X, boss.transform.position.X, 0.5f);
        Assert.Equal(new Vector2(-18f, 0f), boss.m_dirLeft);
        Assert.Equal(new Vector2(18f, 0f), boss.m_dirRight);
    }

    /// <summary>
    /// FindWallMove gives a point two units short of the wall face: 10 - 2 = 8 and 1.5 - 2 = -0.5.
    /// The trail is measured from -1, one behind the boss at 0, so 9 / 1.5 gives 6 pieces and 0.5 /
    /// 1.5 gives none.
    /// </summary>
    [Theory]
    [InlineData(10f, 8f, 6)]    // wall point 8, 9 from the point behind
    [InlineData(1.5f, -0.5f, 0)] // the wall point closer than 1.5 behind the boss
    public void The_slam_trail_counts_one_piece_per_one_and_a_half_units_from_behind_the_boss_to_the_wall_point(float wallX, float pointX, int pieces)
    {
        var wall = w.Wall(wallX, wallX + 1f);
        var boss = Goldhorn();
        w.Step();
        boss.m_direction = 1;
        Assert.Equal(new Vector2(pointX, 0f), boss.FindWallMove());
        boss.SpawnTrail(new DamageDealerInfo { damage = 10, attacker = boss.transform });
        var trail = Assert.Single(Trails());
        Assert.Equal(pieces, trail.m_right!.childCount);
        Assert.Equal(1f, trail.transform.position.X, 0.01f);
        EngineObject.Destroy(wall);
    }

    /// <summary>
    /// The mask holds the Player layer alone, so the level's walls don't count, and the hero stands
    /// on the other side of the boss. Raising the boss to 1 tells its own height apart from the
    /// floor's 0 in the result.
    /// </summary>
    [Fact]
    public void With_no_wall_within_a_hundred_the_wall_point_is_twenty_ahead_at_the_boss_height()
    {
        var boss = Goldhorn();
        w.Step();
        boss.transform.position = new Vector3(0f, 1f, 0f);
        Physics2D.SyncTransforms();
        Assert.Equal(new Vector2(-20f, 1f), boss.WallPoint(-1, LayerMask.GetMask("Player"), boss.m_lastY));
    }

    /// <summary>
    /// A wall face at 3 puts the wall point at 1, which cuts the leap to 1. With 0 no extra wall is
    /// built; the level's own wall leaves the point at 18, so the limit of 3 decides.
    /// </summary>
    [Theory]
    [InlineData(3f, 1f)]  // the wall point one unit ahead
    [InlineData(0f, 3f)]  // no wall: the full leap
    public void The_leap_is_the_distance_to_the_wall_point_at_most_the_leap_range(float wallAhead, float expected)
    {
        if (wallAhead > 0) w.Wall(wallAhead, wallAhead + 1f);
        var boss = Goldhorn(ratio: 1f);
        w.Step();
        boss.m_start = true;
        boss.ThirdSkill();
        w.StepUntil(() => started.Contains("skill3_4_at_end"), "the landing", 200);
        Assert.Equal(expected, boss.transform.position.X, 0.02f);
        Assert.Equal(0f, boss.transform.position.Y, 0.02f);
    }

    /// <summary>
    /// The two attack events are 0.05 seconds apart, three frames, and a lunge needs five frames to
    /// hit. The second must therefore replace the first while it is still running. Distinct clips
    /// for the two voices let the test count each one.
    /// </summary>
    [Fact]
    public void A_second_attack_stops_the_first_lunge_which_never_hits_and_the_voices_alternate()
    {
        var rig = BossWorld.Rig("xuat_hien:0.2", "idle:0.5", "run:0.4", "skill1:0.8@0.2=attack+0.25=attack", "skill2:0.6", "skill3_1_ready_at:0.3",
            "skill3_2_up:0.3", "skill3_3_down:0.3", "skill3_4_at_end:0.4", "skill4:0.3", "skill4_2:0.4", "hit:0.2", "dead:0.5");
        var boss = Goldhorn(rig: rig);
        hero.MoveTo(new Vector2(4f, 0f));
        Fight(boss);
        w.StepUntil(() => started.Contains("skill1"), "the gore", 400);
        float goreStart = Time.time;
        // From here the first lunge gets about three frames and the second five, at 0.1 a frame:
        // roughly 0.8 in total. That is why the accepted distance runs from 0.5 to 1.05.
        float before = boss.transform.position.X;
        w.StepUntil(() => w.M.HeroHits.Count > 0, "the lunge's hit", 120);
        float hitAfter = Time.time - goreStart;
        // The second event's lunge hits at the end of its fifth frame; the first one's would have come before 0.27.
        Assert.InRange(hitAfter, 0.25f + 3 * BossWorld.FrameTime, 0.25f + 6 * BossWorld.FrameTime);
        // Both lunges pushed it forward, a unit a frame at 6 a second.
        Assert.InRange(boss.transform.position.X - before, 0.5f, 1.05f);
        Assert.Equal(1, w.M.W.Heard("bullet"));
        Assert.Equal(1, w.M.W.Heard("footstep"));
    }

    /// <summary>
    /// The same OnWall call is made in two states. In Attack it must leave the destination and
    /// callback alone; in Move it must run the callback once, clear the destination and stop the
    /// body. The null argument means OnWall has to work without reading the collider.
    /// </summary>
    [Fact]
    public void A_wall_trigger_ends_a_run_as_an_arrival_and_is_ignored_outside_a_move()
    {
        var boss = Goldhorn();
        w.Step();
        int arrived = 0;
        boss.m_start = true;
        boss.m_bodyState = STBossGoldhorn.BodyState.Attack;
        boss.MoveTo(new Vector2(5f, 0f), true, () => arrived++);
        boss.OnWall(null!);
        Assert.Equal(0, arrived);
        Assert.NotNull(boss.m_destination);

        boss.m_bodyState = STBossGoldhorn.BodyState.Move;
        boss.OnWall(null!);
        Assert.Equal(1, arrived);
        Assert.Null(boss.m_destination);
        Assert.Equal(Vector2.Zero, boss.myRigidbody!.velocity);
    }

    /// <summary>
    /// The arrival window around 6.5 covers 6.2 to 6.8, and steps of one unit go from 6 to 7
    /// without touching it. Twelve steps would carry a boss that missed its arrival to about 12,
    /// well past the upper bound.
    /// </summary>
    [Fact]
    public void A_fast_run_that_steps_over_its_arrival_window_still_arrives_instead_of_running_on()
    {
        var boss = Goldhorn();
        w.Step();
        boss.m_start = true;
        boss.m_baseSpeed = 60f; // a unit a frame: the 0.3 window is crossed in one step
        int arrived = 0;
        boss.MoveTo(new Vector2(6.5f, 0f), true, () => arrived++);
        w.Step(12);
        Assert.Equal(1, arrived);
        Assert.InRange(boss.transform.position.X, 6.2f, 7.6f);
    }

    /// <summary>
    /// The kill comes while the body is hidden for the leap, so the code that normally shows it
    /// again on landing must not run. The wait of 0.4 outlasts the 0.3 of the falling animation.
    /// </summary>
    [Fact]
    public void Killed_while_falling_from_its_leap_it_lands_without_the_slam_its_body_hidden_and_its_collider_off()
    {
        var boss = Goldhorn(ratio: 1f);
        w.Step();
        boss.m_start = true;
        boss.ThirdSkill();
        w.StepUntil(() => started.Contains("skill3_3_down"), "the fall", 200);
        Assert.False(boss.m_body!.activeSelf);
        BossWorld.Strike(boss, hero, 500);
        w.Seconds(0.4f);
        Assert.DoesNotContain("skill3_4_at_end", started);
        Assert.Empty(Trails());
        // A destroyed engine object converts to false. The body and collider are read only while
        // the boss still exists.
        if (boss)
        {
            Assert.False(boss.m_body.activeSelf);
            Assert.False(boss.m_collider!.enabled);
        }
    }

    /// <summary>
    /// Track 0 carries the skill and track 1 the hurt pose, so neither replaces the other. The last
    /// BossHp entry pairs the maximum with what is left: 100 and 100 - 10 = 90.
    /// </summary>
    [Fact]
    public void A_hit_plays_the_hurt_pose_on_the_second_track_and_the_skill_goes_on()
    {
        var boss = Goldhorn();
        Fight(boss);
        w.StepUntil(() => started.Contains("skill1"), "the gore", 400);
        BossWorld.Strike(boss, hero, 10);
        Assert.Equal("hit", BossWorld.Anim(boss, 1));
        Assert.Equal("skill1", BossWorld.Anim(boss, 0));
        Assert.Equal((100, 90), w.BossHp[^1]);
    }
}
