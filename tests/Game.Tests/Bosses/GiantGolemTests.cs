using Bladebound.Engine;
using Bladebound.Game.Tests.Monsters;
using Bladebound.Game.Tests.Objects;

namespace Bladebound.Game.Tests.Bosses;

/// <summary>The giant golem: its slams where the hero stood, the ring, the stun, the second stage's picks, its hands' hit boxes.</summary>
public sealed class GiantGolemTests : IDisposable
{
    /// <summary>
    /// The seed is part of the expectations: the second-stage test counts on the pick that this
    /// seed gives first.
    /// </summary>
    private readonly BossWorld w = new(seed: 13);
    private readonly StandInHero hero;
    /// <summary>
    /// Names in the order the body's skeleton started them, so the last entry is what the body
    /// plays now. The hands' own animations are not recorded here.
    /// </summary>
    private readonly List<string> started = new();

    public GiantGolemTests()
    {
        // The hero starts left of the golem, which stands at x 0, so a test that does not move him
        // gets left-hand slams.
        w.Floor(-40f, 40f);
        hero = w.Hero(new Vector2(-4f, 0f));
    }

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Times after "@" carry no "=name", so the rig builder names them "attack". skill_2 therefore
    /// raises two attack events, at 0.2 and 0.5 seconds, and each one fires a ring.
    /// </summary>
    private static readonly SkeletonData Body = BossWorld.Rig("appear:0.5", "idle:1", "skill_1_1:0.5", "skill_1_2:0.5", "skill_1_3_L:0.4", "skill_1_3_R:0.4",
        "skill_1_4:0.5", "skill_2:0.8@0.2+0.5", "skill_3_ready:0.4", "skill_3_at_L:0.6@0.1", "skill_3_at_R:0.6@0.1", "skill_4:0.8@0.3", "stun:1", "dead:0.5");

    /// <summary>A hand's rig: a bounding box of one name (slot, attachment and bone "fist") and the hand's animations.</summary>
    private static SkeletonData HandRig() => SkeletonJson.Read("""
        { "name": "test-hand", "bones": [ { "name": "root" }, { "name": "fist", "parent": "root" } ],
          "slots": [ { "name": "fist", "bone": "fist", "attachment": "fist" } ],
          "skins": [ { "name": "default", "attachments": { "fist": { "fist": { "type": "boundingbox", "vertices": [ -0.8, -0.8, 0.8, -0.8, 0.8, 0.8, -0.8, 0.8 ] } } } } ],
          "animations": { "appear": { "duration": 0.5 }, "idle": { "duration": 1 }, "skill_1_1": { "duration": 0.5 }, "skill_1_2": { "duration": 0.5 },
            "skill_1_3": { "duration": 0.4 }, "skill_1_4": { "duration": 0.5 }, "skill_3_ready": { "duration": 0.4 }, "skill_3": { "duration": 0.5 },
            "skill_4": { "duration": 0.8 }, "stun": { "duration": 1 }, "dead": { "duration": 0.5 } } }
        """, "test-hand");

    private STBossGiantGolemHand Hand(GameObject golem, string name, Vector2 at)
    {
        var go = MonsterWorld.Child(golem, name, at);
        // The hand stays inactive while it is put together, so its skeleton, bone name and hit box
        // are all set before it is switched on.
        go.SetActive(false);
        var skeleton = go.AddComponent<SkeletonRenderer>();
        skeleton.Initialize(HandRig());
        var box = MonsterWorld.Child(go, "hit", layer: "Hazard");
        var follow = box.AddComponent<BodyBoundingBox>();
        // Must match the name used in the hand's rig, or the box has no outline to follow.
        follow.m_boneFollow = "fist";
        box.AddComponent<STObjectDealDamage>();
        var hand = go.AddComponent<STBossGiantGolemHand>();
        hand.skeletonAnimation = skeleton;
        hand.m_boundingBox = follow;
        hand.m_hitBox = box;
        go.SetActive(true);
        return hand;
    }

    private STBossGiantGolem Golem(float hp = 100f, Action<STBossGiantGolem>? setup = null)
    {
        // The callback runs while the boss is still inactive, so hands, positions and damages are
        // in place before it is created.
        var boss = w.Boss<STBossGiantGolem>(new Vector2(0f, 4f), Body, (b, go) =>
        {
            b.m_leftHand = Hand(go, "left-hand", new Vector2(-4f, -3f));
            b.m_rightHand = Hand(go, "right-hand", new Vector2(4f, -3f));
            b.topLeftHandPos = new Vector3(-4f, 5f, 0f);
            b.topRightHandPos = new Vector3(4f, 5f, 0f);
            b.leftHandPos = new Vector3(-10f, 1f, 0f);
            b.rightHandPos = new Vector3(10f, 1f, 0f);
            b.m_firstSkillReadyTime = 1f;
            b.m_stunTime = 1f;
            b.m_shotPoint = MonsterWorld.Child(go, "shot", new Vector2(0f, 2f)).transform;
            b.m_bullet = MonsterWorld.BulletTemplate(go, dynamic: false);
            b.m_bigBullet = MonsterWorld.BulletTemplate(go, dynamic: false);
            b.m_bigBullet.name = "big";
            b.m_bigBulletDamage = 20;
            // Runs after the defaults above, so a test's own values win over them.
            setup?.Invoke(b);
        }, hp: hp, visibleRange: 12f);
        // Subscribed once the boss is already active, so an animation started during its creation
        // is missing from the list.
        boss.skeletonAnimation!.AnimationState!.Start += e => started.Add(e.Animation.Name);
        return boss;
    }

    /// <summary>
    /// Returns in the frame the intro is over; the first skill still waits for its ready time of
    /// one second, which leaves a test room to move the hero or strike.
    /// </summary>
    private void Fight(STBossGiantGolem boss) => w.StepUntil(() => boss.FightStarted, "the intro's end", 600);

    [Theory]
    [InlineData(-3f, "skill_1_3_L")]
    [InlineData(0f, "skill_1_3_R")]
    [InlineData(3f, "skill_1_3_R")]
    public void After_the_ready_time_the_hand_on_the_hero_s_side_slams_and_a_hero_right_under_gets_the_right_hand(float heroX, string slam)
    {
        var boss = Golem();
        Fight(boss);
        // Moved after the intro but before the first slam, so the slam has to aim at this place
        // and not at the starting one.
        hero.MoveTo(new Vector2(heroX, 0f));
        w.StepUntil(() => started.Contains("skill_1_3_L") || started.Contains("skill_1_3_R"), "the first slam", 300);
        Assert.Equal(slam, started.First(a => a.StartsWith("skill_1_3", StringComparison.Ordinal)));
        Assert.Equal(heroX, boss.m_slamHandPos.X, 0.01f);
        // The slam takes its x from the hero but its height from the left hand's start, also when
        // the right hand slams; both hands are built at the same height.
        Assert.Equal(boss.m_startLeftHandPos.Y, boss.m_slamHandPos.Y);
    }

    [Fact]
    public void A_slam_skill_slams_twice_returns_rings_and_stuns_with_the_hand_boxes_on_only_from_the_raise_to_the_slam()
    {
        var boss = Golem();
        Fight(boss);
        var windows = new List<string>();
        bool was = false;
        // Stops at the first stun; the cap of 600 frames turns a skill that never gets there into
        // a failed comparison instead of an endless loop.
        for (int i = 0; i < 600 && started.Count(a => a == "stun") == 0; i++)
        {
            w.Step();
            bool on = boss.m_leftHand!.ColliderOn;
            Assert.Equal(on, boss.m_rightHand!.ColliderOn);
            // Notes changes only, labelled with the animation playing after the step. "off in
            // skill_1_1" thus means the box was still on through the slam and went off as the next
            // raise began.
            if (on != was) windows.Add($"{(on ? "on" : "off")} in {started[^1]}");
            was = on;
        }
        // Skipping to the first skill_1_1 drops the intro and idle entries. Both slams are left
        // ones because the hero stays at x -4.
        Assert.Equal(["skill_1_1", "skill_1_2", "skill_1_3_L", "skill_1_1", "skill_1_2", "skill_1_3_L", "skill_1_4", "skill_2", "stun"],
            started.SkipWhile(a => a != "skill_1_1").ToList());
        Assert.Equal(["on in skill_1_2", "off in skill_1_1", "on in skill_1_2", "off in skill_1_4"], windows);
        Assert.Equal(12, w.Level.GetComponentsInChildren<STEnemyBullet>(false).Count(b => b.m_start)); // two events of the ring, six each
    }

    [Theory]
    [InlineData(50f, "skill_3_ready")]  // exactly half: the second stage, whose first pick (for this seed) sweeps
    [InlineData(49f, "skill_2")]
    public void The_second_stage_begins_when_the_return_ends_at_half_the_hit_points_or_fewer(float damage, string next)
    {
        var boss = Golem(hp: 100f);
        Fight(boss);
        // Of 100 hit points, 50 damage leaves exactly half and 49 leaves 51. The strike lands
        // before the slams, yet the stage is checked after the return.
        BossWorld.Strike(boss, hero, (int)damage);
        w.StepUntil(() => started.Contains("skill_1_4"), "the return", 600);
        w.StepUntil(() => started[^1] != "skill_1_4", "what follows the return", 100);
        Assert.Equal(next == "skill_3_ready", boss.SecondStage);
        Assert.Equal(next, started[^1]);
    }

    [Fact]
    public void Seven_bullets_turn_by_fifty_one_degrees_leaving_a_gap_of_fifty_four()
    {
        var ring = STBossGiantGolem.RingDirections(0, 7);
        Assert.Equal(7, ring.Count);
        // Measures from straight down, turning towards positive x. Atan2 gives -180 to 180, so the
        // last bullet reads as -54 and the added 360 brings it to 306.
        var angles = ring.Select(d => (MathF.Atan2(d.X, -d.Y) * 180f / MathF.PI + 360f) % 360f).ToList();
        // 360 / 7 is cut to a whole 51, so the seventh bullet sits at 6 * 51 = 306 and 54 degrees
        // stay open before the first.
        for (int i = 0; i < 7; i++) Assert.Equal(51f * i, angles[i], 0.01f);
        Assert.Equal(54f, 360f - angles[6], 0.01f);
        Assert.Equal(new Vector2(0f, -1f), ring[0]);
    }

    [Theory]
    [InlineData(7, 7)]
    [InlineData(0, 0)]
    public void A_ring_fires_its_amount_and_one_of_no_bullets_fires_none_and_is_logged(int amount, int fired)
    {
        var boss = Golem(setup: b => b.m_bulletAmount = amount);
        w.Step();
        boss.ShotCircular();
        Assert.Equal(fired, w.Level.GetComponentsInChildren<STEnemyBullet>(false).Count(b => b.m_start));
        Assert.Equal(amount == 0, w.Errors.Any(e => e.Contains("m_bulletAmount is 0", StringComparison.Ordinal)));
    }

    [Fact]
    public void Every_third_pick_of_the_second_stage_is_the_fourth_skill_the_others_slam_on_a_draw_of_nineteen_or_less()
    {
        var boss = Golem();
        w.Step();
        RandomValue.InitState(99);
        // Four draws cover six picks, since the third and sixth are fixed and take no number.
        var draws = Enumerable.Range(0, 4).Select(_ => RandomValue.Range(0, 100)).ToList();
        var expected = new List<string>();
        for (int pick = 1, d = 0; pick <= 6; pick++)
            expected.Add(pick % 3 == 0 ? "skill_4" : draws[d++] <= 19 ? "skill_1_1" : "skill_3_ready");
        // The same seed again makes the golem draw the numbers just predicted; a pick that drew
        // more than once would shift all later ones.
        RandomValue.InitState(99);
        var picks = new List<string>();
        for (int pick = 0; pick < 6; pick++)
        {
            boss.StageTwoPick();
            picks.Add(BossWorld.Anim(boss)!);
            // Ends the skill just begun, so its later steps cannot run into the next pick.
            boss.StopAllCoroutines();
        }
        Assert.Equal(expected, picks);
    }

    [Fact]
    public void The_damage_of_the_hands_and_both_bullets_is_set_on_them_at_creation()
    {
        var boss = Golem(setup: b => { b.m_handDamage = 13; b.m_bulletDamge = 7; });
        Assert.Equal(13, boss.m_leftHand!.GetComponentInChildren<STObjectDealDamage>(true)!.m_damage);
        Assert.Equal(7, boss.m_bullet!.GetComponent<STObjectDealDamage>()!.m_damage);
        Assert.Equal(20, boss.m_bigBullet!.GetComponent<STObjectDealDamage>()!.m_damage);
    }

    [Fact]
    public void Killed_it_plays_its_dead_animation_on_both_hands_stops_their_tweens_and_switches_their_boxes_off()
    {
        var boss = Golem();
        Fight(boss);
        // Waits until a hand is being raised, so the kill interrupts a movement in progress.
        w.StepUntil(() => boss.m_leftHand!.ColliderOn, "the raise", 300);
        BossWorld.Strike(boss, hero, 500);
        // Checked without a step in between: the boxes must be off by the time the killing strike
        // returns.
        Assert.False(boss.m_leftHand!.ColliderOn || boss.m_rightHand!.ColliderOn);
        Assert.Equal("dead", boss.m_leftHand.skeletonAnimation!.AnimationState!.GetCurrent(0)!.Animation.Name);
        var at = boss.m_leftHand.transform.position;
        w.Step(10);
        // The boss may have been destroyed within these ten frames, in which case there is no hand
        // left to compare.
        if (boss) Assert.Equal(at, boss.m_leftHand.transform.position);
    }

    [Theory]
    [InlineData(0, "STBossGiantGolem.m_bulletAmount")]
    [InlineData(-2, "STBossGiantGolem.m_bulletAmount")]
    public void A_ring_of_no_bullets_is_a_content_error_naming_the_file_the_object_and_the_field(int amount, string field)
    {
        // Creating the golem with a bad amount does not throw; the mistake is found by the check,
        // which gets the path to report from the caller.
        var boss = Golem(setup: b => b.m_bulletAmount = amount);
        var errors = FieldChecks.Check(boss.gameObject, "content/bosses/giant-golem.template.json").Where(e => e.Field == field).ToList();
        var error = Assert.Single(errors);
        Assert.Equal("content/bosses/giant-golem.template.json", error.File);
        Assert.EndsWith("boss", error.TreePath, StringComparison.Ordinal);
    }
}
