/*
 * Checks STMonsterGroundBoom in a simulated world that the tests advance themselves. The
 * constructor lays a floor and stands the hero 25 units to the left, and Boom builds a monster
 * with an inactive bomb child. A test typically steps twice to settle the scene, strikes with
 * OnHit to light the fuse, then steps until the boom is dead or its object is gone. The two tests
 * that depend on the map level build their own world and pass it to Boom, which is why Boom takes
 * the world as a parameter. xUnit creates the class anew for every test case, so w and hero are
 * not shared between cases.
 */
using Bladebound.Engine;
using Bladebound.Game.Tests.Objects;

namespace Bladebound.Game.Tests.Monsters.Ground;

/// <summary>The ground boom's fuse, its self-hit, its unscaled blast and the chain it sets off.</summary>
public sealed class GroundBoomTests : IDisposable
{
    private readonly MonsterWorld w = new();
    private readonly StandInHero hero;

    public GroundBoomTests()
    {
        w.Floor(-30, 30);
        hero = w.Hero(new Vector2(-25, 0));
    }

    public void Dispose() => w.Dispose();

    /// <summary>
    /// The rig gives the dead animation 0.4 seconds, and the default 10 hit points are few enough
    /// that the strikes of 50 used below would kill if they counted as damage.
    /// </summary>
    internal static STMonsterGroundBoom Boom(MonsterWorld w, float x, float hp = 10f) =>
        w.Monster<STMonsterGroundBoom>(new Vector2(x, 0), GroundKit.Rig("idle:1", "danger:0.3", "dead:0.4"), hp: hp, setup: (b, go) =>
        {
            b.m_collider = go.GetComponent<BoxCollider2D>();
            b.m_bodyDamageDealer = MonsterWorld.Dealer(go);
            b.m_body = b.m_bodyDamageDealer.gameObject;
            b.m_audioTiktok = MonsterWorld.Clip("footstep");
            b.m_audioExplode = MonsterWorld.Clip("death");
            var bomb = MonsterWorld.Child(go, "bomb", new Vector2(0, 0.5f));
            // The bomb starts switched off, so its trigger circle and STObjectBomb have no effect
            // while the boom merely stands there.
            bomb.SetActive(false);
            var circle = bomb.AddComponent<CircleCollider2D>();
            circle.radius = 2.5f;
            circle.isTrigger = true;
            var blast = bomb.AddComponent<STObjectBomb>();
            // The blast looks for solid colliders on two layers. Player lets it hurt the hero, and
            // Monster lets it reach a neighbouring boom, without which the chain test could not
            // pass.
            var filter = new ContactFilter2D { useTriggers = false };
            filter.SetLayerMask(LayerMask.GetMask("Player", "Monster"));
            blast.m_contactFilter2D = filter;
            b.bomb = bomb;
        });

    [Fact]
    public void Others_hits_do_nothing_but_the_first_lights_a_five_second_fuse_that_more_hits_leave_alone()
    {
        var b = Boom(w, 0);
        w.Step(2);
        b.OnHit(MonsterWorld.Strike(hero, 50));
        Assert.Equal(10f, b.m_currentHP);
        Assert.False(b.isDead);
        Assert.Equal("danger", w.Anim(b));
        Assert.Equal(1, w.W.Playing("footstep"));
        // The second strike comes two seconds into the fuse. Had it restarted the fuse, death
        // would come about seven seconds after this moment, outside the range of 4.98 to 5.05.
        float lit = Time.time;
        w.Seconds(2f);
        b.OnHit(MonsterWorld.Strike(hero, 50));
        // Heard counts the times the clip was started and Playing those still sounding, so a count
        // of one here shows that the second strike did not start the ticking again.
        Assert.Equal(1, w.W.Heard("footstep"));
        w.StepUntil(() => b.isDead, "the self-hit", 400);
        Assert.InRange(Time.time - lit, 4.98f, 5.05f);
        Assert.Equal(0, w.W.Playing("footstep"));
        Assert.Equal(1, w.W.Heard("death"));
        Assert.Single(w.Deaths);
    }

    [Theory]
    // level, percent growth of hit points per level: the self-hit is one above the grown whole hit points
    [InlineData(0, 0)]
    [InlineData(5, 10)]
    [InlineData(7, 33)]
    public void The_self_hit_is_taken_after_the_levels_growth_and_always_kills(int level, int percent)
    {
        using var w2 = new MonsterWorld(mapLevel: level, percentHp: percent);
        var b = Boom(w2, 0);
        float grown = STObjectMonster.ScaledHP(10f, percent, ConfigLoader.instance!.fakeMapLevel);
        Assert.Equal(grown, b.maxHP);
        // The cast drops the fraction, so the added one is what puts the damage above the full hit
        // points: 12.7 would give 12 + 1 = 13.
        Assert.Equal((int)grown + 1, b.m_damageDealerInfor.damage);
        Assert.True(b.m_damageDealerInfor.damage > b.maxHP);
        Assert.Same(b.transform, b.m_damageDealerInfor.attacker);
    }

    [Fact]
    public void Its_blast_hurts_the_hero_by_forty_unscaled_and_the_boom_is_gone()
    {
        using var w2 = new MonsterWorld(mapLevel: 9);
        // This setting is static and would carry over into other tests, hence the reset in the
        // finally block.
        RemoteConfig.percentUpgradeMonsterDmg = 50;
        try
        {
            w2.Floor();
            var h = w2.Hero(new Vector2(1.5f, 0));
            var b = Boom(w2, 0);
            w2.Step(2);
            b.OnHit(MonsterWorld.Strike(h, 1));
            w2.StepUntil(() => !b, "the blast", 500);
            // Guards the meaning of the next check: at level zero the 50 percent growth would add
            // nothing, and a hit of 40 would not show that the blast is unscaled.
            Assert.True(ConfigLoader.instance!.fakeMapLevel > 0, "the level would grow monster damage");
            Assert.Single(w2.HeroHits, x => x.damage == 40);
        }
        finally { RemoteConfig.percentUpgradeMonsterDmg = 0; }
    }

    [Fact]
    public void Three_booms_in_a_row_go_off_one_after_the_other_each_lit_harmlessly_by_the_last()
    {
        // Neighbours stand 2 apart, inside the blast radius of 2.5, so one blast can light the
        // next boom.
        var booms = new[] { Boom(w, 0), Boom(w, 2), Boom(w, 4) };
        w.Step(2);
        booms[0].OnHit(MonsterWorld.Strike(hero, 1));
        var gone = new float[3];
        w.StepUntil(() =>
        {
            // Zero marks a boom not yet seen missing, so only the first step at which it is gone
            // is recorded.
            for (int i = 0; i < 3; i++) if (gone[i] == 0f && !booms[i]) gone[i] = Time.time;
            return gone.All(t => t > 0f);
        }, "the chain", 2000);
        // A blast lights the next boom, so the gap between two disappearances is one five-second
        // fuse plus a small allowance.
        Assert.InRange(gone[1] - gone[0], 5f, 5.6f);
        Assert.InRange(gone[2] - gone[1], 5f, 5.6f);
        Assert.Equal(3, w.Deaths.Count);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void The_hero_passes_through_it()
    {
        var b = Boom(w, 0);
        w.Step(2);
        foreach (var c in hero.Object.GetComponents<Collider2D>()) Assert.True(Physics2D.GetIgnoreCollision(b.m_collider!, c));
    }

    [Fact]
    public void A_pause_leaves_the_fuse_burning_and_destroying_it_stops_fuse_and_sounds()
    {
        var b = Boom(w, 0);
        w.Step(2);
        b.OnHit(MonsterWorld.Strike(hero, 1));
        // Pausing switches off the body that deals contact damage, yet the fuse must still run
        // out.
        b.PauseBehaviour();
        Assert.False(b.m_body!.activeSelf);
        w.StepUntil(() => b.isDead, "the self-hit while paused", 400);

        // Six units away is beyond the first boom's blast radius of 2.5, so this one is lit only
        // by the strike below.
        var c = Boom(w, 6);
        w.Step(2);
        c.OnHit(MonsterWorld.Strike(hero, 1));
        w.Seconds(1f);
        EngineObject.Destroy(c.gameObject);
        // One second has burned already, so five more go past the moment the fuse would have
        // ended. The single death sound heard therefore belongs to the first boom.
        w.Seconds(5f);
        Assert.Equal(1, w.W.Heard("death"));
        Assert.Equal(0, w.W.Playing("footstep"));
    }
}
