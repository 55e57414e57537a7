/*
 * Drives a ground monster that lobs shells at the hero from inside a distance band, by stepping a
 * small simulated level. The constructor lays a floor from -30 to 30 and parks the hero at -25,
 * far from a worm built near 0. A test then builds its worm, moves the hero to choose the
 * distance, and steps the world until an animation, a shell or a flag shows the outcome. xUnit
 * makes a new instance for each test case, so the world and hero are fresh every time and Dispose
 * ends that world.
 */
using Bladebound.Engine;
using Bladebound.Game.Tests.Objects;

namespace Bladebound.Game.Tests.Monsters.Ground;

/// <summary>The rock worm's band, its shell's arc and landing, its cooldown and pause, and its static areas.</summary>
public sealed class RockWormTests : IDisposable
{
    private readonly MonsterWorld w = new();
    private readonly StandInHero hero;

    public RockWormTests()
    {
        w.Floor(-30, 30);
        hero = w.Hero(new Vector2(-25, 0));
    }

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Takes bullets that are active under the level and have m_start set, so a shell leaves the
    /// count once it has burst.
    /// </summary>
    private List<STEnemyBullet> Shells() => w.Level.GetComponentsInChildren<STEnemyBullet>(false).Where(b => b.m_start).ToList();

    /// <summary>
    /// The attack string gives the animation's length and then its event times, so a second "@"
    /// makes the attack fire twice. With active false the worm stays switched off until the test
    /// wakes it, which lets a test pause it before it acts.
    /// </summary>
    private STMonsterRockWorm Worm(float x = 0f, bool staticAreas = false, string attack = "attack:0.5@0.2", bool active = true) =>
        w.Monster<STMonsterRockWorm>(new Vector2(x, 0), GroundKit.Rig("idle:0.5", "run:0.5", attack, "dead:0.3"), hp: 30f, active: active, setup: (m, go) =>
        {
            m.m_groundLayer = m.m_wallLayer = MonsterWorld.GroundMask;
            m.m_staticAttackLocation = staticAreas;
            m.m_bodyDamageDealer = MonsterWorld.Dealer(go);
            // Read from the damage dealer, so the dealer has to be assigned first; the bullet's
            // dealer below depends on m_bullet in the same way.
            m.m_body = m.m_bodyDamageDealer.gameObject;
            m.m_bullet = MonsterWorld.BulletTemplate(go, dynamic: false);
            m.m_bulletDamageDealer = m.m_bullet.GetComponent<STObjectDealDamage>();
            m.m_shotPoint = MonsterWorld.Child(go, "shot", new Vector2(0, 1f)).transform;
            // The static variant is wired to the worm's methods by their names as strings, so
            // renaming PlayerInRange or PlayerOutRange would break it with no compile error.
            m.m_maxAttackRange = staticAreas
                ? GroundKit.RelayBox(go, "attack-range", Vector2.One, Vector2.Zero, "PlayerInRange", "PlayerOutRange")
                : MonsterWorld.RangeBox(go, "attack-range", Vector2.One);
            m.m_minAttackRange = MonsterWorld.Child(go, "inner", layer: STMonsterActiveRange.SensorLayer).AddComponent<BoxCollider2D>();
            m.m_minAttackRange.isTrigger = true;
            m.m_minAttackRange.enabled = false;
            m.m_followRange = MonsterWorld.FollowBox(go, Vector2.One);
            m.m_audioShoot = MonsterWorld.Clip("bullet");
        });

    [Theory]
    // hero's distance, too close, far enough (the band runs from 3 to 7 with the defaults)
    [InlineData(2.9f, true, false)]
    [InlineData(3f, false, false)]
    [InlineData(6.9f, false, false)]
    [InlineData(7f, false, true)]
    public void The_band_runs_from_three_to_seven(float distance, bool tooClose, bool farEnough)
    {
        var m = Worm();
        w.Step(1);
        // The hero is put 30 up, yet at 2.9 across he still counts as too close, so the band is
        // measured on x alone. The offset is taken from the worm's present position because the
        // step may already have moved it.
        hero.MoveTo(new Vector2(m.transform.position.X - distance, 30));
        Assert.Equal(tooClose, m.TooClose);
        Assert.Equal(farEnough, m.FarEnough);
    }

    /// <summary>
    /// Height is 5 plus a fifth of the height difference, up or down. Time is the horizontal
    /// distance over 5 plus a vertical part over 5: the height alone when level or dropping, the
    /// height plus the rise when climbing. Level gives 10/5 + 5/5 = 3; eight higher gives 0.8 +
    /// 14.6/5 = 3.72; eight lower gives 0.8 + 6.6/5 = 2.12.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, float, float> Arcs => new()
    {
        // from the shot point to the landing point: height, flight time
        { "level", new Vector2(0, 1), new Vector2(10, 1), 5f, 10f / 5f + 5f / 5f },
        { "eight higher", new Vector2(0, 1), new Vector2(4, 9), 5f + 8f / 5f, 4f / 5f + (8f + 5f + 8f / 5f) / 5f },
        { "eight lower", new Vector2(0, 9), new Vector2(4, 1), 5f + 8f / 5f, 4f / 5f + (5f + 8f / 5f) / 5f },
    };

    [Theory]
    [MemberData(nameof(Arcs))]
    public void The_shell_arc_grows_with_a_drop_or_rise_beyond_its_least_height(string because, Vector2 from, Vector2 to, float height, float time)
    {
        var m = Worm();
        var (h, t) = m.Arc(from, to);
        Assert.True(MathF.Abs(h - height) < 1e-4f && MathF.Abs(t - time) < 1e-4f, $"{because}: got {h}, {t}");
    }

    /// <summary>
    /// At x 5 the floor is below, so y drops from 3 to 0; x 45 is past the floor's end at 30, so
    /// the point comes back unchanged.
    /// </summary>
    [Theory]
    // the captured point's x and y; the floor top is 0 from -30 to 30
    [InlineData(5f, 3f, 5f, 0f)]
    [InlineData(45f, 3f, 45f, 3f)]
    public void The_shell_lands_on_the_ground_below_the_captured_point_or_at_it_with_no_ground(float x, float y, float landX, float landY)
    {
        var m = Worm();
        var p = m.LandingPoint(new Vector2(x, y));
        Assert.Equal(landX, p.X, 3);
        Assert.Equal(landY, p.Y, 3);
    }

    [Fact]
    public void A_placed_worm_shells_the_hero_at_once_below_where_he_stood_and_then_every_three_seconds()
    {
        var m = Worm(0, attack: "attack:0.5@0.2@0.3");
        w.Step(1);
        hero.MoveTo(new Vector2(5, 0));
        var starts = new List<float>();
        string? last = null;
        // An attack is counted on the change into its animation, not on every step spent in it;
        // last carries the previous step's animation for that.
        w.StepUntil(() =>
        {
            var a = w.Anim(m);
            if (a == "attack" && last != "attack") starts.Add(Time.time);
            last = a;
            return Shells().Count == 2;
        }, "two shells of the first attack", 60);
        Assert.True(starts[0] < 0.1f, "the first attack comes at once");
        Assert.Equal(5f, m.m_targetPos!.Value.X, 2);
        // He steps away: both shells still come down where he stood.
        hero.MoveTo(new Vector2(6.5f, 0));
        var shell = Shells()[0];
        // Still for 0.3 s after the attack.
        w.StepUntil(() => w.Anim(m) != "attack", "the end of the attack", 60);
        Assert.True(m.m_delay);
        MonsterWorld.Near(0f, m.myRigidbody!.velocity.X);
        float lastX = 0f, lastY = 0f;
        // The position is copied on every step because the shell is gone once it bursts; the last
        // copy made is where it came down.
        w.StepUntil(() =>
        {
            if (!shell) return true;
            lastX = shell.transform.position.X;
            lastY = shell.transform.position.Y;
            return false;
        }, "the first shell's burst", 300);
        Assert.InRange(lastX, 4.5f, 5.1f);
        Assert.InRange(lastY, -0.1f, 0.6f);
        // last still holds "attack" from the first loop, so the attack already recorded cannot be
        // added a second time.
        w.StepUntil(() =>
        {
            var a = w.Anim(m);
            if (a == "attack" && last != "attack") starts.Add(Time.time);
            last = a;
            return starts.Count == 3;
        }, "two more attacks", 600);
        // The three seconds run from the start of one attack to the start of the next, so the
        // attack and the pause after it are part of them.
        Assert.InRange(starts[1] - starts[0], 2.98f, 3.1f);
        Assert.InRange(starts[2] - starts[1], 2.98f, 3.1f);
    }

    [Fact]
    public void A_worm_started_by_a_wave_waits_one_cooldown_before_its_first_shell()
    {
        // Built inactive, then woken and paused before any step, so it has no chance to attack
        // until StartBehaviour. The cooldown is measured from that call, unlike the placed worm,
        // which fires within 0.1 s.
        var m = Worm(0, active: false);
        m.gameObject.SetActive(true);
        m.PauseBehaviour();
        hero.MoveTo(new Vector2(5, 0));
        w.Step(2);
        m.StartBehaviour();
        float started = Time.time;
        w.StepUntil(() => w.Anim(m) == "attack", "the first attack", 400);
        Assert.InRange(Time.time - started, 2.95f, 3.1f);
    }

    [Fact]
    public void Without_the_hero_it_patrols_turning_at_a_ledge_and_a_mirrored_one_starts_left()
    {
        // A second world is used because the shared one has a hero and a floor too wide to reach a
        // ledge soon. This one has no hero and a block from -4 to 4; scaleX -1 makes the worm set
        // off left, towards the edge at -4.
        using var w2 = new MonsterWorld();
        w2.W.Block(-4, -2, 4, 0);
        var m = w2.Monster<STMonsterRockWorm>(new Vector2(0, 0), GroundKit.Rig("idle:0.5", "run:0.5", "attack:0.5@0.2"), scaleX: -1f, setup: (r, go) =>
        {
            r.m_groundLayer = r.m_wallLayer = MonsterWorld.GroundMask;
            r.m_bodyDamageDealer = MonsterWorld.Dealer(go);
            r.m_bullet = MonsterWorld.BulletTemplate(go, dynamic: false);
            r.m_bulletDamageDealer = r.m_bullet.GetComponent<STObjectDealDamage>();
            r.m_shotPoint = go.transform;
            r.m_maxAttackRange = MonsterWorld.RangeBox(go, "attack-range", Vector2.One);
            r.m_minAttackRange = MonsterWorld.Child(go, "inner", layer: STMonsterActiveRange.SensorLayer).AddComponent<BoxCollider2D>();
            r.m_minAttackRange.isTrigger = true;
            r.m_minAttackRange.enabled = false;
        });
        w2.Step(3);
        Assert.Equal("run", w2.Anim(m));
        MonsterWorld.Near(-3f, m.myRigidbody!.velocity.X);
        w2.StepUntil(() => m.m_direction == 1, "the turn at the left ledge", 200);
        // The ledge ray reaches a unit below the box: it turns with its edge a box-half from the end.
        Assert.InRange(m.transform.position.X, -3.7f, -3.2f);
    }

    [Fact]
    public void After_a_shell_it_backs_away_to_the_band_edge_and_waits_facing_the_hero()
    {
        // At distance 4 the hero is inside the band, so the worm fires first and only then
        // retreats. It runs left until the gap is 7, which puts it near x = 4 - 7 = -3, then turns
        // back to him and idles.
        var m = Worm(0);
        w.Step(1);
        hero.MoveTo(new Vector2(4, 0));
        w.StepUntil(() => w.Anim(m) == "attack", "the attack", 30);
        w.StepUntil(() => w.Anim(m) == "run", "backing away", 120);
        Assert.True(m.myRigidbody!.velocity.X < 0, "away from the hero");
        Assert.True(m.transform.localScale.X < 0);
        w.StepUntil(() => !m.m_canMoveAway, "the band edge", 200);
        Assert.InRange(4f - m.transform.position.X, 7f, 7.2f);
        Assert.Equal(1, m.m_direction);
        Assert.Equal("idle", w.Anim(m));
    }

    [Fact]
    public void Static_areas_stay_where_they_were_put_and_go_with_the_worm()
    {
        // The areas hang under the level, not under the worm, so walking does not carry them
        // along. Destroying the worm would not take them with it either, so the worm has to remove
        // them itself.
        var m = Worm(0, staticAreas: true);
        var area = m.m_maxAttackRange!.gameObject;
        Assert.Same(w.Level, area.transform.parent);
        Assert.Same(w.Level, m.m_minAttackRange!.transform.parent);
        w.Seconds(1f);
        Assert.Equal(0f, area.transform.position.X, 3);
        Assert.NotEqual(0f, m.transform.position.X, 1);
        // 40 damage against 30 HP kills it; the half second that follows outlasts the 0.3 s death
        // animation, after which worm and area must both be gone.
        m.OnHit(MonsterWorld.Strike(hero, 40));
        w.Seconds(0.5f);
        Assert.False(m);
        Assert.False(area);
    }
}
