/*
 * Checks that a blow to a scarecrow minion also costs its boss health, capped by what the minion
 * had left. The theory tests the share calculation alone; the facts strike a minion built in a
 * MonsterWorld and compare both health values. Boss() has to run before Minion(), because the link
 * is set in the minion's setup callback. A null boss leaves only the ordinary monster behaviour.
 */
using Bladebound.Engine;
using Bladebound.Game.Tests.Objects;

namespace Bladebound.Game.Tests.Monsters.Flyers;

/// <summary>The scarecrow boss's minion: what it takes goes on to its boss, never more than it had, never a heal.</summary>
public sealed class ScarecrowMinionTests : IDisposable
{
    private readonly MonsterWorld w = new();
    private readonly StandInHero hero;

    public ScarecrowMinionTests()
    {
        w.Floor(-40, 40);
        hero = w.Hero(new Vector2(-3, 0));
    }

    public void Dispose() => w.Dispose();

    /// <summary>
    /// The share is the smaller of health and damage, cut to a whole number and held at zero: 30.9
    /// health against 50 gives 30, 0.5 against 10 gives 0, and -4 damage gives 0.
    /// </summary>
    [Theory]
    [InlineData(30f, 50, 30)]
    [InlineData(30f, 10, 10)]
    [InlineData(30.9f, 50, 30)]
    [InlineData(0.5f, 10, 0)]
    [InlineData(0f, 10, 0)]
    [InlineData(-5f, 10, 0)]
    [InlineData(30f, -4, 0)]
    public void The_boss_takes_at_most_what_the_minion_had_and_never_less_than_nothing(float hp, int damage, int share)
        => Assert.Equal(share, STMonsterScarecrow.BossShare(hp, damage));

    private STObjectBoss Boss()
    {
        var go = new GameObject("boss");
        // Kept inactive while its fields are set, so the 200 health is in place before the boss
        // wakes.
        go.SetActive(false);
        go.transform.SetParent(w.Level, false);
        var boss = go.AddComponent<STObjectBoss>();
        boss.maxHP = 200f;
        boss.knockbackStrength = 0f;
        go.SetActive(true);
        return boss;
    }

    private STMonsterScarecrow Minion(STObjectBoss? boss) => w.Monster<STMonsterScarecrow>(new Vector2(0, 0),
        MonsterWorld.Rig("idle:1", "hit:0.2", "dead:0.4"), hp: 30f, setup: (m, go) =>
        {
            m.m_collider = go.GetComponent<BoxCollider2D>();
            m.m_audioDead = MonsterWorld.Clip("death");
            m.Boss = boss;
        });

    [Fact]
    public void Hit_for_ten_then_fifty_at_thirty_its_boss_loses_ten_then_twenty_and_a_dead_minion_forwards_nothing()
    {
        var boss = Boss();
        var m = Minion(boss);
        m.OnHit(MonsterWorld.Strike(hero, 10));
        Assert.Equal(190f, boss.m_currentHP);
        Assert.Equal(20f, m.m_currentHP);
        // The boss must see the minion as its attacker, not the hero who struck.
        Assert.Same(m.transform, boss.m_attackerCache!.attacker);
        m.OnHit(MonsterWorld.Strike(hero, 50));
        Assert.Equal(170f, boss.m_currentHP);
        Assert.True(m.isDead);
        Assert.False(m.m_collider!.enabled);
        m.OnHit(MonsterWorld.Strike(hero, 50));
        Assert.Equal(170f, boss.m_currentHP);
        Assert.Equal(0, w.W.Heard("death"));
        // The sound waits for the 0.4 s death animation, which 0.6 s outlasts.
        w.Seconds(0.6f);
        Assert.Equal(1, w.W.Heard("death"));
        Assert.False(m);
    }

    [Fact]
    public void At_thirty_a_blow_of_fifty_costs_the_boss_thirty()
    {
        var boss = Boss();
        var m = Minion(boss);
        m.OnHit(MonsterWorld.Strike(hero, 50));
        Assert.Equal(170f, boss.m_currentHP);
    }

    [Fact]
    public void Without_a_boss_it_is_a_plain_monster()
    {
        var m = Minion(null);
        m.OnHit(MonsterWorld.Strike(hero, 10));
        Assert.Equal(20f, m.m_currentHP);
        Assert.Equal("hit", w.Anim(m));
        m.OnHit(MonsterWorld.Strike(hero, 20));
        Assert.True(m.isDead);
        Assert.Single(w.Deaths);
    }
}
