/*
 * Exercises a STMonsterForestWorm above and under the ground in a simulated world. Worm() sets up
 * a round range that notices the hero and a flat zone in which the worm picks its next rise point.
 * Moving the hero into range leads to an attack, then a burrow and a rise elsewhere; Burrow() and
 * PlayerInRange() are called directly where a test needs the hero noticed while the worm is under.
 * Shots are collected through Bullets() from the level they are parented to.
 */
using Bladebound.Engine;
using Bladebound.Game.Tests.Objects;

namespace Bladebound.Game.Tests.Monsters.Ground;

/// <summary>The forest worm's aimed shots, its rise zone, its hit windows and its wait with nobody near.</summary>
public sealed class ForestWormTests : IDisposable
{
    /// <summary>
    /// The seed fixes the random rise points; one test sets its own seed on top of this.
    /// </summary>
    private readonly MonsterWorld w = new(seed: 4);
    private readonly StandInHero hero;

    public ForestWormTests()
    {
        w.Floor();
        hero = w.Hero(new Vector2(-20, 20));
    }

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Keeps active bullets that have been started, so a template waiting to be copied is not
    /// counted as a shot.
    /// </summary>
    private List<STEnemyBullet> Bullets() => w.Level.GetComponentsInChildren<STEnemyBullet>(false).Where(b => b.m_start).ToList();

    /// <summary>
    /// The attack clip can be replaced to change how many shots one loop fires, since each event in
    /// it stands for one shot.
    /// </summary>
    private STMonsterForestWorm Worm(float x = 0f, string attack = "attack:0.6@0.3") =>
        w.Monster<STMonsterForestWorm>(new Vector2(x, 0), GroundKit.Rig("idle:1", "up:0.4@0.2=ready", "down:0.4@0.2=ready", attack, "dead:0.3"), hp: 30f, setup: (m, go) =>
        {
            go.GetComponent<Rigidbody2D>()!.bodyType = RigidbodyType2D.Kinematic;
            m.m_riseDelay = 0.5f;
            m.m_burrowDelay = 0.4f;
            m.m_bulletSpeed = 8f;
            m.m_rangeRadius = 7f;
            // This is half the zone's width: with the offset of 1, a worm at 0 has a zone from -2
            // to 4, 6 units wide.
            m.m_riseZoneSize = 3f;
            m.m_riseZoneOffset = 1f;
            m.m_bodyDamageDealer = MonsterWorld.Dealer(go);
            m.m_body = m.m_bodyDamageDealer.gameObject;
            m.m_shootPos = MonsterWorld.Child(go, "shot", new Vector2(0, 1f)).transform;
            var range = MonsterWorld.Child(go, "range", layer: STMonsterActiveRange.SensorLayer);
            var circle = range.AddComponent<CircleCollider2D>();
            circle.isTrigger = true;
            range.AddComponent<STMonsterActiveRange>();
            m.m_rangeCollider = circle;
            var zone = MonsterWorld.Child(go, "rise-zone", layer: STMonsterActiveRange.SensorLayer);
            var box = zone.AddComponent<BoxCollider2D>();
            box.isTrigger = true;
            m.m_riseZoneCollider = box;
            m.m_bullet = MonsterWorld.BulletTemplate(go, dynamic: false);
            m.m_audioAttack = MonsterWorld.Clip("bullet");
        });

    [Fact]
    public void Up_with_nobody_near_it_stays_up_idle_and_its_zone_is_left_in_place()
    {
        var m = Worm(2);
        // Three seconds outlast both delays and both clips, so a worm that burrowed without a
        // target would be caught by the checks below.
        w.Seconds(3f);
        Assert.Equal("idle", w.Anim(m));
        Assert.True(m.Interactable);
        Assert.Equal(7f, m.m_rangeCollider!.radius);
        var zone = m.m_riseZoneCollider!;
        Assert.Same(w.Level, zone.transform.parent);
        Assert.Equal(new Vector2(6f, 0.8f), zone.size);
        // The worm stands at 2 and the offset adds 1, so the centre is at 3.
        Assert.Equal(3f, zone.bounds.center.X, 3);
    }

    [Fact]
    public void The_hero_in_range_draws_one_aimed_shot_per_event_of_one_attack_loop_each_at_his_body()
    {
        var m = Worm(0, attack: "attack:0.6@0.2@0.4");
        w.Step(2);
        hero.MoveTo(new Vector2(-5, 0));
        w.StepUntil(() => w.Anim(m) == "attack", "the attack", 30);
        Assert.Equal(-1, m.m_direction);
        w.StepUntil(() => w.Anim(m) == "idle", "the end of one loop", 60);
        var shots = Bullets();
        Assert.Equal(2, shots.Count);
        Assert.Equal(2, w.W.Heard("bullet"));
        // Five to the left for one up, about (-0.98, 0.20) once normalised; a shot along the
        // ground would fail the second check.
        var aim = Vector2.Normalize(new Vector2(-5f, 1f));
        foreach (var b in shots)
        {
            Assert.Equal(aim.X, b.m_direction.X, 2);
            Assert.Equal(aim.Y, b.m_direction.Y, 2);
            Assert.Equal(8f, b.m_speed);
            Assert.Same(w.Level, b.transform.parent);
            Assert.Equal(20, b.GetComponent<STObjectDealDamage>()!.m_damage);
        }
    }

    [Fact]
    public void After_an_attack_it_burrows_and_rises_within_its_zone_facing_the_hero()
    {
        var m = Worm(0);
        w.Step(2);
        hero.MoveTo(new Vector2(-5, 0));
        w.StepUntil(() => w.Anim(m) == "down", "the burrow", 120);
        w.StepUntil(() => !m.Interactable, "under ground", 60);
        // Under ground a hit does nothing.
        m.OnHit(MonsterWorld.Strike(hero, 10));
        Assert.Equal(30f, m.m_currentHP);
        // Moved while it is under, and far enough right that he is on that side of any point in
        // the zone. The facing of 1 is therefore certain whatever point is drawn.
        hero.MoveTo(new Vector2(20, 20));
        w.StepUntil(() => w.Anim(m) == "up", "the rise", 120);
        Assert.InRange(m.transform.position.X, -2f, 4f);
        Assert.Equal(1, m.m_direction);
        w.StepUntil(() => m.Interactable, "hittable again", 60);
        m.OnHit(MonsterWorld.Strike(hero, 10));
        Assert.Equal(20f, m.m_currentHP);
    }

    [Fact]
    public void Its_rise_points_spread_over_the_zone_from_the_seeded_draw()
    {
        var m = Worm(0);
        w.Step(2);
        RandomValue.InitState(21);
        // The same seed is replayed through the expected formula: a draw of 0.5 gives 1 + 0.5 * 3
        // = 2.5. The lists must match exactly, so one extra draw per point would shift the rest.
        var expected = Enumerable.Range(0, 50).Select(_ => 1f + RandomValue.Range(-1f, 1f) * 3f).ToList();
        RandomValue.InitState(21);
        var xs = Enumerable.Range(0, 50).Select(_ => m.GetRandomPointOnGround().X).ToList();
        Assert.Equal(expected, xs);
        Assert.All(xs, x => Assert.InRange(x, -2f, 4f));
        // Staying within bounds would also hold for a single repeated point, so a spread of over 4
        // of the 6 units is required too.
        Assert.True(xs.Max() - xs.Min() > 4f);
    }

    [Fact]
    public void A_hero_entering_while_it_is_under_is_remembered_and_shot_at_when_it_is_up()
    {
        var m = Worm(0);
        w.Step(2);
        m.Burrow();
        w.StepUntil(() => !m.Interactable, "under ground", 60);
        // The hero is still parked far away, so this message is the one entry the worm gets and it
        // must remember it through the rise.
        m.PlayerInRange(hero.Torso);
        Assert.True(m.m_playerInRange);
        Assert.NotEqual("attack", w.Anim(m));
        w.StepUntil(() => w.Anim(m) == "attack", "the attack after the rise", 200);
    }
}
