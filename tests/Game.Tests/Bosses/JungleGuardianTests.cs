/*
 * Runs the boss in a simulated level and checks its skills by animation order, spawned bullets and
 * bolts, and collider state. Guardian() builds it at the origin with the hero at -8, inside its
 * visible range of 12, so Fight needs no appearance event and simply steps until the intro ends.
 * Tests of the skill order go through Fight and read the shared list started; others step once and
 * call Shoot, RainThunder or CannonShoot directly. Flying and Bolts then count what those calls
 * left in the level.
 */
using Bladebound.Engine;
using Bladebound.Game.Tests.Monsters;
using Bladebound.Game.Tests.Objects;

namespace Bladebound.Game.Tests.Bosses;

/// <summary>The jungle guardian: frozen until its intro, aimed volleys, the swelling slam with its thunder, the shell rain.</summary>
public sealed class JungleGuardianTests : IDisposable
{
    private readonly BossWorld w = new(seed: 9);
    private readonly StandInHero hero;
    private readonly List<string> started = new();

    public JungleGuardianTests()
    {
        w.Floor(-40f, 40f);
        hero = w.Hero(new Vector2(-8f, 0f));
    }

    public void Dispose() => w.Dispose();

    /// <summary>The test rig: the guardian's animations, "skill_2" growing bone "9" to twice its size and back.</summary>
    private static SkeletonData Rig() => SkeletonJson.Read("""
        { "name": "test-guardian", "bones": [ { "name": "root" }, { "name": "9", "parent": "root" } ], "slots": [],
          "events": { "attack": {} },
          "animations": {
            "xuat_hien": { "duration": 1 }, "idle": { "duration": 0.5 }, "hit": { "duration": 0.2 }, "dead": { "duration": 0.5 },
            "skill_1": { "duration": 0.6, "events": [ { "time": 0.1, "name": "attack" } ] },
            "skill_3": { "duration": 0.8, "events": [ { "time": 0.1, "name": "attack" } ] },
            "skill_2": { "duration": 1.0, "events": [ { "time": 0.3, "name": "attack" } ],
              "bones": { "9": { "scale": [ { "time": 0, "x": 1, "y": 1 }, { "time": 0.5, "x": 2, "y": 2 }, { "time": 1.0, "x": 1, "y": 1 } ] } } } } }
        """, "test-guardian");

    /// <summary>
    /// Fills in the fields the skills read and then runs the test's setup, which can override them.
    /// With the default ratio of 0.5 a boss at full health is in phase one; a ratio of 1 starts it
    /// in phase two.
    /// </summary>
    private STBossJungleGuardian Guardian(float ratio = 0.5f, Action<STBossJungleGuardian, GameObject>? setup = null, float hp = 100f)
    {
        var boss = w.Boss<STBossJungleGuardian>(Vector2.Zero, Rig(), (b, go) =>
        {
            b.m_nextPhaseRatio = ratio;
            b.m_timeDelayIdleSkill = 0.5f;
            b.m_layerObstacle = MonsterWorld.GroundMask;
            // Removed at once, so the circle added next is the collider left on the boss object
            // itself. The slam test depends on that circle's radius growing from 1.5.
            EngineObject.DestroyImmediate(go.GetComponent<BoxCollider2D>()!);
            var circle = go.AddComponent<CircleCollider2D>();
            circle.isTrigger = true;
            circle.radius = 1.5f;
            b.m_headShoot = MonsterWorld.Child(go, "head", new Vector2(0.5f, 5f)).transform;
            b.m_backShoot = MonsterWorld.Child(go, "back", new Vector2(-0.5f, 5f)).transform;
            var hand = MonsterWorld.Child(go, "hand", new Vector2(2f, 0.5f), layer: "Hazard");
            b.m_handCollider = hand.AddComponent<BoxCollider2D>();
            b.m_handCollider.isTrigger = true;
            b.m_handCollider.enabled = false;
            hand.AddComponent<STObjectDealDamage>();
            // Centred on -8 with a width of 10, the area runs from -13 to -3 and from 0 to 1 in
            // height. The tests on bolt positions and on blocked ground use these edges.
            b.m_thunderArea = Area(go, "thunder-area", new Vector2(-8f, 0.5f), new Vector2(10f, 1f));
            b.m_rainBulletArea = Area(go, "rain-area", new Vector2(-8f, 0.5f), new Vector2(10f, 1f));
            // The aimed bullet has no dynamic body and keeps its direction, while the shell below
            // needs one because gravity shapes its flight.
            b.m_bullet = MonsterWorld.BulletTemplate(go, dynamic: false);
            b.m_bulletCannon = MonsterWorld.BulletTemplate(go, dynamic: true);
            // The name is what lets Flying("shell") tell these from the aimed bullets, as both
            // carry the same component.
            b.m_bulletCannon.name = "shell";
            b.m_thunderEffect = MonsterWorld.Child(go, "bolt", layer: "EnemyBullet");
            // Kept inactive so that Bolts(), which skips inactive objects, counts the strikes and
            // not this template.
            b.m_thunderEffect.SetActive(false);
            b.m_thunderEffect.AddComponent<STObjectDealDamage>();
            setup?.Invoke(b, go);
        }, hp: hp, visibleRange: 12f);
        // Track 1 is left out, so a hurt pose in the middle of a skill doesn't disturb the order
        // the tests compare.
        boss.skeletonAnimation!.AnimationState!.Start += e => { if (e.TrackIndex == 0) started.Add(e.Animation.Name); };
        return boss;
    }

    private static BoxCollider2D Area(GameObject boss, string name, Vector2 at, Vector2 size)
    {
        var go = MonsterWorld.Child(boss, name, at);
        var box = go.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.size = size;
        go.SetActive(false); // an area is a shape to draw from, not something that touches
        go.SetActive(true);
        return box;
    }

    /// <summary>
    /// Matches the start of the name, which leaves room for a suffix on a spawned copy, and
    /// requires m_start, so a bullet that was never fired isn't counted.
    /// </summary>
    private List<STEnemyBullet> Flying(string name) => w.Level.GetComponentsInChildren<STEnemyBullet>(false).Where(b => b.m_start && b.name.StartsWith(name, StringComparison.Ordinal)).ToList();

    /// <summary>
    /// The boss's hand carries the same damage component, so the name filter is needed to count
    /// bolts alone.
    /// </summary>
    private int Bolts() => w.Level.GetComponentsInChildren<STObjectDealDamage>(false).Count(d => d.name.StartsWith("bolt", StringComparison.Ordinal));

    private void Fight(STBossJungleGuardian boss) => w.StepUntil(() => boss.FightStarted, "the intro's end", 400);

    /// <summary>
    /// At -30 the hero is outside the visible range of 12. The animation must run for the first two
    /// steps and be stopped by the fifth, so the boss is seen in a pose while it waits. Two quiet
    /// seconds show that time alone doesn't start the intro; bringing the hero to -8 does.
    /// </summary>
    [Fact]
    public void It_stands_frozen_in_its_first_frames_visible_until_the_hero_comes_then_its_intro_plays_at_full_speed()
    {
        hero.MoveTo(new Vector2(-30f, 0f));
        var boss = w.Boss<STBossJungleGuardian>(Vector2.Zero, Rig(), (b, go) => go.transform.Find("skeleton")!.GetComponent<SkeletonRenderer>()!.startingAnimation = "xuat_hien", visibleRange: 12f);
        boss.skeletonAnimation!.AnimationState!.SetAnimation(0, "xuat_hien", false);
        w.Step(2);
        Assert.Equal(1f, boss.skeletonAnimation.timeScale);
        w.Step(3);
        Assert.Equal(0f, boss.skeletonAnimation.timeScale);
        Assert.True(boss.skeletonAnimation.gameObject.activeInHierarchy);
        w.Seconds(2f);
        Assert.Empty(w.Events);
        hero.MoveTo(new Vector2(-8f, 0f));
        w.Step(2);
        Assert.Equal(["appear"], w.Events);
        w.Seconds(1.1f);
        Assert.Equal(1f, boss.skeletonAnimation.timeScale);
    }

    /// <summary>
    /// The list is read from the first "idle", which drops the intro. The wait ends at the fourth
    /// "skill_1", the first volley of the next round, so the eight entries show the cycle closing
    /// on itself.
    /// </summary>
    [Fact]
    public void Phase_one_fires_three_volleys_rests_slams_rests_and_starts_again()
    {
        var boss = Guardian(ratio: 0.2f);
        Fight(boss);
        w.StepUntil(() => started.Count(a => a == "skill_1") == 4, "the fourth volley", 1200);
        Assert.Equal(["idle", "skill_1", "skill_1", "skill_1", "idle", "skill_2", "idle", "skill_1"], started.SkipWhile(a => a != "idle").Take(8));
        Assert.Equal(-1, boss.m_direction);
    }

    /// <summary>
    /// A ratio of 1 makes phase two apply at full health, with no damage needed to reach it.
    /// </summary>
    [Fact]
    public void Phase_two_puts_the_shell_rain_between_the_volleys_and_the_slam_each_idle_its_designer_time()
    {
        var boss = Guardian(ratio: 1f);
        Fight(boss);
        float idleStart = 0f;
        var idles = new List<float>();
        // idleStart holds the time of the current idle, with 0 meaning none is being measured. The
        // next start on track 0 closes the interval and resets it, so volleys that follow one
        // another add nothing. The designer's 0.5 may come out a few frames long, hence the range
        // up to 0.55.
        boss.skeletonAnimation!.AnimationState!.Start += e =>
        {
            if (e.Animation.Name == "idle") idleStart = Time.time;
            else if (e.TrackIndex == 0 && idleStart > 0) { idles.Add(Time.time - idleStart); idleStart = 0; }
        };
        w.StepUntil(() => started.Count(a => a == "skill_1") == 4, "the fourth volley", 1500);
        Assert.Equal(["skill_1", "skill_1", "skill_1", "idle", "skill_3", "idle", "skill_2", "idle", "skill_1"], started.SkipWhile(a => a != "skill_1").Take(9));
        Assert.All(idles, d => Assert.InRange(d, 0.48f, 0.55f));
    }

    /// <summary>
    /// The count rounds a fraction up: steps 0, 1 and 2 are below 2.5, which gives 3 bullets, and
    /// the same three are below 3. A density of 0 has no step below it and fires nothing.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 3)]
    [InlineData(3f, 3)]
    [InlineData(1f, 1)]
    [InlineData(0f, 0)]
    public void A_volley_fires_a_bullet_for_every_whole_step_below_the_density(float density, int bullets)
    {
        var boss = Guardian(setup: (b, _) => b.m_densityBulletShoot = density);
        w.Step();
        boss.Shoot();
        w.Seconds(1f);
        // Inactive objects are included here, so a bullet that was fired and then switched off
        // within the second still counts.
        Assert.Equal(bullets, w.Level.GetComponentsInChildren<STEnemyBullet>(true).Count(b => b.m_start));
    }

    /// <summary>
    /// The speed is close to zero, so the bullets hang at the muzzle while they are examined. The
    /// hero moves every frame, so three bullets aimed once at the start of the volley would share a
    /// direction and fail the last check.
    /// </summary>
    [Fact]
    public void Each_bullet_of_a_volley_aims_at_one_above_the_hero_where_he_stands_as_it_fires()
    {
        var boss = Guardian(setup: (b, _) => b.m_speedBullet = 0.001f);
        w.Step();
        var head = boss.m_headShoot!.position;
        boss.Shoot();
        var aims = new List<Vector2>();
        var seen = new HashSet<STEnemyBullet>();
        for (int i = 0; i < 40; i++)
        {
            w.Step();
            // Add returns true the first time a bullet is seen, so each is checked in the frame it
            // appears. The hero must move after this loop; moving him before it would compare the
            // bullet with a position it never aimed at.
            foreach (var b in w.Level.GetComponentsInChildren<STEnemyBullet>(false).Where(b => b.m_start && seen.Add(b)))
            {
                var expected = Vector2.Normalize(new Vector2(hero.transform.position.X, hero.transform.position.Y + 1f) - new Vector2(head.X, head.Y));
                Assert.True(Vector2.Distance(expected, b.m_direction) < 0.01f, $"bullet {seen.Count} aims {b.m_direction}, the hero is at {hero.transform.position}");
                Assert.Equal(MathF.Atan2(expected.Y, expected.X) * 180f / MathF.PI, b.transform.rotation, 0.5f);
                aims.Add(b.m_direction);
            }
            hero.MoveTo(new Vector2(-8f + i * 0.2f, i * 0.1f));
        }
        Assert.Equal(3, aims.Count);
        Assert.Equal(3, aims.Distinct().Count());
    }

    /// <summary>
    /// The block from -14 to -2 covers the whole area from -13 to -3, so no clear point can be
    /// found. The search must still end and hand out all ten strikes, with 50 to 199 points held in
    /// m_cacheSpawnPosition.
    /// </summary>
    [Fact]
    public void An_area_whose_every_point_is_blocked_still_gets_its_full_count_of_bolts()
    {
        w.M.W.Block(-14f, 0f, -2f, 1f); // the whole thunder area is inside ground
        var boss = Guardian(setup: (b, _) => b.m_densityThunder = 10);
        w.Step();
        boss.RainThunder();
        w.Seconds(0.3f);
        Assert.Equal(10, Bolts());
        Assert.InRange(boss.m_cacheSpawnPosition.Count, 50, 199);
    }

    /// <summary>
    /// With nothing in the way, ten strikes must use ten different points. The x bounds are the
    /// area's edges, -13 and -3, with 0.01 to spare.
    /// </summary>
    [Fact]
    public void Strikes_in_a_free_area_go_to_different_points()
    {
        var boss = Guardian(setup: (b, _) => b.m_densityThunder = 10);
        w.Step();
        boss.RainThunder();
        w.Seconds(0.3f);
        var points = w.Level.GetComponentsInChildren<STObjectDealDamage>(false).Where(d => d.name.StartsWith("bolt", StringComparison.Ordinal))
            .Select(d => d.transform.position).ToList();
        Assert.Equal(10, points.Distinct().Count());
        Assert.All(points, p => Assert.InRange(p.X, -13.01f, -2.99f));
    }

    /// <summary>
    /// The hand collider follows the slam and not the hit: off when the animation starts, on from
    /// the attack event at 0.3, still on after the boss is struck, and off once "idle" begins. By
    /// then the body must also be back at scale one, or the growth would carry over into the next
    /// skill.
    /// </summary>
    [Fact]
    public void The_hand_hurts_from_the_slam_s_attack_until_the_slam_ends_and_a_hit_during_it_changes_nothing()
    {
        var boss = Guardian(ratio: 0.2f, hp: 1000f);
        Fight(boss);
        w.StepUntil(() => started.Contains("skill_2"), "the slam", 1200);
        Assert.False(boss.m_handCollider!.enabled);
        w.StepUntil(() => boss.m_handCollider.enabled, "the slam's attack", 60);
        BossWorld.Strike(boss, hero, 10);
        Assert.True(boss.m_handCollider.enabled);
        Assert.Equal("hit", BossWorld.Anim(boss, 1));
        Assert.Equal("skill_2", BossWorld.Anim(boss, 0));
        w.StepUntil(() => started[^1] == "idle", "the slam's end", 120);
        Assert.False(boss.m_handCollider.enabled);
        Assert.Equal(Vector3.One, boss.m_body!.transform.localScale);
    }

    /// <summary>
    /// Half a second in, bone "9" is at its peak of 2. The lower bound of 1.8 allows the reading to
    /// fall up to 0.1 seconds from the peak. The radius must be half the body collider's height, so
    /// 1.5 grows to about 3.
    /// </summary>
    [Fact]
    public void During_the_slam_the_body_takes_the_bone_s_scale_and_the_hit_circle_grows_with_it()
    {
        var boss = Guardian(ratio: 0.2f);
        Fight(boss);
        w.StepUntil(() => started.Contains("skill_2"), "the slam", 1200);
        w.Seconds(0.5f);
        Assert.True(boss.m_scale);
        var scale = boss.m_body!.transform.localScale;
        Assert.InRange(scale.X, 1.8f, 2.05f);
        Assert.Equal(scale.X, scale.Y, 0.001f);
        Assert.Equal(boss.m_colliderBody!.bounds.size.Y / 2f, boss.m_collider!.radius, 0.05f);
        Assert.InRange(boss.m_collider.radius, 2.7f, 3.1f);
    }

    /// <summary>
    /// At one shell every 0.1 seconds, 0.32 seconds gives three or four of the ten. The half second
    /// after the kill would have brought about five more. An equal count shows both that none were
    /// added and that none in the air were removed.
    /// </summary>
    [Fact]
    public void Killed_during_a_shell_rain_it_fires_no_further_shells_and_those_in_flight_fly_on()
    {
        var boss = Guardian(ratio: 1f, setup: (b, _) => { b.m_densityBulletCannon = 10; b.m_timeDelayBulletCannon = 0.1f; });
        w.Step();
        boss.CannonShoot();
        w.Seconds(0.32f);
        int flying = Flying("shell").Count;
        Assert.InRange(flying, 3, 4);
        BossWorld.Strike(boss, hero, 500);
        // The rest of the rain never comes; the shells in the air (about two seconds of flight) are still up.
        w.Seconds(0.5f);
        Assert.Equal(flying, Flying("shell").Count);
    }

    /// <summary>
    /// The strike point lies in the rain area, left of the boss, so the shell must start upward and
    /// towards -x. A gravity scale of 1 has to stay on the body, since gravity is what brings it
    /// down again.
    /// </summary>
    [Fact]
    public void A_shell_flies_to_its_strike_point_under_gravity()
    {
        var boss = Guardian(setup: (b, _) => { b.m_densityBulletCannon = 1; b.m_maxHeightCannonShoot = 8f; });
        w.Step();
        boss.CannonShoot();
        w.Step(2);
        var shell = Assert.Single(Flying("shell"));
        var body = shell.GetComponent<Rigidbody2D>()!;
        Assert.True(body.velocity.Y > 0 && body.velocity.X < 0, $"{body.velocity}");
        Assert.Equal(1f, body.gravityScale);
    }
}
