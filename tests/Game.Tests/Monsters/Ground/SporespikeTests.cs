/*
 * Checks a walking monster whose death is its attack: a blast that grows with the monster's scale
 * and then switches on a second collider for crates. The constructor sets map level 4 and a 25
 * percent damage upgrade, so expected damage is computed with the same ScaledDamage call the game
 * offers. Tests build a spore, strike it for more than its 20 HP and follow the death animation's
 * events. The upgrade is a static setting, so Dispose puts it back to 0 for other tests.
 */
using Bladebound.Engine;
using Bladebound.Game.Tests.Objects;

namespace Bladebound.Game.Tests.Monsters.Ground;

/// <summary>The sporespike's walk and its burst at death: the raised, scaled damage, the swelling and the crate breaker.</summary>
public sealed class SporespikeTests : IDisposable
{
    private readonly MonsterWorld w;
    private readonly StandInHero hero;

    public SporespikeTests()
    {
        w = new MonsterWorld(mapLevel: 4);
        RemoteConfig.percentUpgradeMonsterDmg = 25;
        w.Floor();
        hero = w.Hero(new Vector2(-20, 20));
    }

    public void Dispose()
    {
        RemoteConfig.percentUpgradeMonsterDmg = 0;
        w.Dispose();
    }

    /// <summary>
    /// The death animation lasts 1.0 with explode at 0.2 and end at 0.8, so half a second of
    /// swelling, done near 0.7, fits between them.
    /// </summary>
    private STMonsterSporespike Spore(float x = 0f) =>
        w.Monster<STMonsterSporespike>(new Vector2(x, 0), GroundKit.Rig("walk:0.5", "dead:1.0@0.2=explode@0.8=end"), hp: 20f, setup: (s, go) =>
        {
            s.m_groundLayer = s.m_wallLayer = MonsterWorld.GroundMask;
            s.m_bodyDamageDealer = MonsterWorld.Dealer(go);
            s.m_body = s.m_bodyDamageDealer.gameObject;
            s.m_body.layer = ObjectWorld.Layer("Hazard");
            // The blast circle sits on the body object and so shares its damage dealer. That is
            // why the burst raises the body's own damage, and why the body must stay active after
            // death.
            var blast = s.m_bodyDamageDealer.gameObject.AddComponent<CircleCollider2D>();
            blast.isTrigger = true;
            blast.radius = 0.8f;
            blast.enabled = false;
            s.m_explodeCollider = blast;
            var hitter = MonsterWorld.Child(go, "box-hitter");
            s.m_boxHitter = hitter.AddComponent<CircleCollider2D>();
            s.m_boxHitter.isTrigger = true;
            s.m_boxHitter.enabled = false;
            hitter.AddComponent<STObjectBoxHitter>();
            s.m_audioWalk = MonsterWorld.Clip("footstep");
            s.m_audioExplode = MonsterWorld.Clip("hit");
        });

    [Fact]
    public void It_walks_at_five_and_its_walk_loop_plays_from_its_first_frame()
    {
        var s = Spore();
        w.Step(3);
        MonsterWorld.Near(5f, s.myRigidbody!.velocity.X);
        Assert.Equal(1, w.W.Playing("footstep"));
    }

    [Fact]
    public void Dying_it_bursts_with_the_scaled_thirty_swells_threefold_in_half_a_second_then_breaks_crates()
    {
        var s = Spore();
        w.Step(3);
        // Taken before the strike, while the dealer still carries the contact damage, scaled from
        // 10.
        int body = s.m_bodyDamageDealer!.m_damage;
        Assert.Equal(STObjectDealDamage.ScaledDamage(10, PlayMode.Normal, 25, ConfigLoader.instance!.fakeMapLevel), body);
        s.OnHit(MonsterWorld.Strike(hero, 30));
        Assert.True(s.isDead);
        Assert.True(s.m_body!.activeSelf, "the body stays on through the burst");
        w.StepUntil(() => s.m_explodeCollider!.enabled, "the blast", 30);
        Assert.Equal(STObjectDealDamage.ScaledDamage(30, PlayMode.Normal, 25, ConfigLoader.instance!.fakeMapLevel), s.m_bodyDamageDealer.m_damage);
        // Guards against a scaling that changes nothing, which would let the equality above pass
        // with a plain 30.
        Assert.True(s.m_bodyDamageDealer.m_damage > 30);
        Assert.Equal(1, w.W.Heard("hit"));
        float start = Time.time;
        Assert.False(s.m_boxHitter!.enabled);
        w.StepUntil(() => s.m_boxHitter!.enabled, "the crate breaker", 60);
        Assert.InRange(Time.time - start, 0.48f, 0.55f);
        Assert.Equal(new Vector3(3f, 3f, 3f), s.transform.localScale);
        w.StepUntil(() => !s.m_explodeCollider!.enabled, "the end of the blast", 60);
        w.StepUntil(() => !s, "gone after its death animation", 60);
    }

    [Fact]
    public void The_blast_hurts_a_hero_the_swelling_circle_reaches()
    {
        var s = Spore();
        w.Step(3);
        // Stopping it keeps the hero exactly 2 away. The circle's radius of 0.8 falls short of him
        // at first, but at threefold scale it is 2.4 and reaches him.
        s.m_moveSpeed = 0f;
        hero.MoveTo(new Vector2(s.transform.position.X + 2f, 0));
        s.OnHit(MonsterWorld.Strike(hero, 30));
        w.StepUntil(() => w.HeroHits.Count > 0, "the blast reaching the hero", 40);
        Assert.Equal(STObjectDealDamage.ScaledDamage(30, PlayMode.Normal, 25, ConfigLoader.instance!.fakeMapLevel), w.HeroHits[0].damage);
    }

    [Fact]
    public void Paused_it_walks_on_the_spot_and_does_not_turn()
    {
        var s = Spore();
        s.PauseBehaviour();
        w.Seconds(0.5f);
        Assert.Equal("walk", w.Anim(s));
        // While paused the request to turn is ignored, so the direction stays at 1.
        s.UpdateDirection(-1);
        Assert.Equal(1, s.m_direction);
    }
}
