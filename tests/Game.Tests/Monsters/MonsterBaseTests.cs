/*
 * Checks what STObjectMonster itself provides, using plain instances of it: hit point scaling,
 * damage and death, drops, pausing and the attack state. Each test opens its own MonsterWorld in a
 * using statement, because the play mode, level, percentage and random seed are constructor
 * arguments that must be in place before the monster is created. Strikes go straight into OnHit,
 * and the results are read from the monster and from the world's counters of shakes, deaths and
 * errors.
 */
using Bladebound.Engine;

namespace Bladebound.Game.Tests.Monsters;

/// <summary>The monster base: hit points grown with progress, the killing-blow shake, death report and drops, pause and start.</summary>
public sealed class MonsterBaseTests
{
    /// <summary>
    /// One rig serves the whole class. MonsterWorld.Monster looks for "hit" and "dead" in it and
    /// sets those animation names on the monster because both exist.
    /// </summary>
    private static readonly SkeletonData Rig = MonsterWorld.Rig("idle:1", "hit:0.3", "dead:0.5");

    /// <summary>
    /// The growth is linear: 10 percent times level 5 adds 50 to 100, and 25 times 3 adds 75.
    /// Compounding 10 percent five times would give about 161 instead. Boss mode, level 0 or 0
    /// percent leaves the base value.
    /// </summary>
    [Theory]
    [InlineData(PlayMode.Normal, 10, 5, 150f)]
    [InlineData(PlayMode.Boss, 10, 5, 100f)]
    [InlineData(PlayMode.Normal, 10, 0, 100f)]
    [InlineData(PlayMode.Normal, 0, 5, 100f)]
    [InlineData(PlayMode.Normal, 25, 3, 175f)]
    public void Hit_points_grow_with_the_level_in_normal_play_only_and_the_bar_starts_full(PlayMode mode, int percent, int level, float expected)
    {
        using var w = new MonsterWorld(mode: mode, mapLevel: level, percentHp: percent);
        var m = w.Monster<STObjectMonster>(new Vector2(0, 0), Rig, hp: 100f);
        Assert.Equal(expected, m.maxHP);
        Assert.Equal(expected, m.m_currentHP);
        Assert.Equal(STObjectInteractive.MAX_WIDTH_PROGRESS, m.healthProgress!.size.X, 5);
    }

    [Fact]
    public void The_unused_power_scaling_grows_whatever_the_mode()
    {
        using var w = new MonsterWorld(mode: PlayMode.Boss);
        var m = w.Monster<STObjectMonster>(Vector2.Zero, Rig, hp: 80f);
        m.PowerScaling(50, 2);
        // 80 grows by 50 percent for each of 2 levels, so it doubles to 160, even in boss mode.
        Assert.Equal(160f, m.maxHP);
        Assert.Equal(160f, m.m_currentHP);
    }

    public enum Killer { HeroWeapon, ReflectedBullet, Trap }

    [Theory]
    [InlineData(Killer.HeroWeapon, 1)]
    [InlineData(Killer.ReflectedBullet, 0)]
    [InlineData(Killer.Trap, 0)]
    public void Only_the_heros_killing_blow_shakes_the_camera(Killer killer, int shakes)
    {
        using var w = new MonsterWorld();
        w.Floor();
        var hero = w.Hero(new Vector2(5, 0));
        var m = w.Monster<STObjectMonster>(Vector2.Zero, Rig, hp: 30f);
        // What differs between the cases is whose transform the record names: the hero's own, or
        // that of a separate object such as a bullet or a saw.
        Transform attacker = killer switch
        {
            Killer.HeroWeapon => hero.Object.transform,
            Killer.ReflectedBullet => w.W.Make("bullet", new Vector2(1, 1), "EnemyBullet").transform,
            _ => w.W.Make("saw", new Vector2(1, 1), "Hazard").transform,
        };
        // 30 - 10 leaves 20, so the monster survives and nothing shakes. The following 25 is the
        // killing blow.
        m.OnHit(new DamageDealerInfo { damage = 10, attacker = attacker });
        Assert.Equal(0, w.Shakes);
        m.OnHit(new DamageDealerInfo { damage = 25, attacker = attacker });
        Assert.True(m.isDead);
        Assert.Equal(shakes, w.Shakes);
        Assert.Single(w.Deaths);
        Assert.Same(m.gameObject, w.Deaths[0]);
    }

    [Fact]
    public void A_hit_during_the_dead_animation_changes_nothing_but_shakes_again_after_the_heros_kill()
    {
        using var w = new MonsterWorld();
        var hero = w.Hero(new Vector2(5, 0));
        var m = w.Monster<STObjectMonster>(Vector2.Zero, Rig, hp: 10f);
        // Damage equal to the remaining hit points kills, leaving exactly 0.
        m.OnHit(MonsterWorld.Strike(hero, 10));
        Assert.Equal(1, w.Shakes);
        // A bullet's strike after death: ignored by the base, and the cached record still names the hero.
        m.OnHit(new DamageDealerInfo { damage = 5, attacker = w.W.Make("trap", Vector2.One).transform });
        Assert.Equal(2, w.Shakes);
        Assert.Single(w.Deaths);
        Assert.Equal(0f, m.m_currentHP);
    }

    [Fact]
    public void Three_drops_fly_up_by_13_each_with_its_own_integer_push_from_minus_8_to_7()
    {
        using var w = new MonsterWorld(seed: 1234);
        w.Floor();
        var hero = w.Hero(new Vector2(8, 0));
        var holder = w.W.Make("holder", new Vector2(-3, 0));
        var drops = new List<GameObject?>();
        for (int i = 0; i < 3; i++)
        {
            var d = MonsterWorld.Child(holder, $"drop{i}", layer: "Loot");
            d.SetActive(false);
            var rb = d.AddComponent<Rigidbody2D>();
            // Without gravity and with a mass of 1, an impulse shows up unchanged as velocity, so
            // 13 can be compared directly.
            rb.gravityScale = 0f;
            rb.mass = 1f;
            d.AddComponent<CircleCollider2D>().radius = 0.2f;
            drops.Add(d);
        }
        var m = w.Monster<STObjectMonster>(new Vector2(2, 0), Rig, hp: 10f, setup: (mm, _) => mm.deadDropItems = drops);
        w.Step(2);
        int seed = 99;
        RandomValue.InitState(seed);
        // Draws the expected pushes in advance, then the seed is set again so that the monster
        // draws the same ones. This holds only while OnHit takes nothing else from RandomValue
        // before the drops. The integer Range leaves out its upper bound, giving -8 to 7.
        var expected = Enumerable.Range(0, 3).Select(_ => RandomValue.Range(-8, 8)).ToList();
        RandomValue.InitState(seed);
        m.OnHit(MonsterWorld.Strike(hero, 10));
        // The drops started under "holder" but are looked for beside the monster, so they outlive
        // it when it is destroyed. Their order there must match the order of the draws.
        var parent = m.transform.parent!;
        var items = Enumerable.Range(0, parent.childCount).Select(parent.GetChild).Where(t => t.name.StartsWith("drop", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, items.Count);
        for (int i = 0; i < 3; i++)
        {
            var rb = items[i].GetComponent<Rigidbody2D>()!;
            Assert.True(items[i].gameObject.activeSelf);
            // No frame runs after the strike, so the drops have not yet moved from the monster's
            // position.
            Assert.Equal(m.transform.position, items[i].position);
            Assert.Equal(13f, rb.velocity.Y, 3);
            Assert.True(expected[i] == MathF.Round(rb.velocity.X), $"item {i}: {rb.velocity.X} vs {string.Join(",", expected)}");
        }
    }

    [Fact]
    public void Drawn_pushes_cover_both_ends_of_the_range_and_nothing_beyond()
    {
        using var w = new MonsterWorld(seed: 5);
        var seen = new HashSet<int>();
        // The + 1 makes the largest push reachable, since the upper bound is exclusive. With 16
        // possible values, 400 draws are ample to meet them all, and the fixed seed makes the
        // outcome repeatable.
        for (int i = 0; i < 400; i++) seen.Add(RandomValue.Range(STObjectMonster.DropImpulseMinX, STObjectMonster.DropImpulseMaxX + 1));
        // The second argument of Enumerable.Range is a count: 16 numbers from -8 end at 7.
        Assert.Equal(Enumerable.Range(-8, 16).ToHashSet(), seen);
    }

    [Fact]
    public void Pause_takes_the_body_out_and_idles_and_start_puts_it_back()
    {
        using var w = new MonsterWorld();
        w.Floor();
        var m = w.Monster<STObjectMonster>(new Vector2(0, 3), Rig);
        // A looping "hit" would go on by itself, so the "idle" seen below must come from
        // PauseBehaviour.
        m.skeletonAnimation!.AnimationState!.SetAnimation(0, "hit", true);
        m.PauseBehaviour();
        Assert.False(m.startBehaviour);
        Assert.False(m.myRigidbody!.simulated);
        Assert.Equal("idle", w.Anim(m));
        w.Seconds(0.5f);
        // Half a second of gravity would have pulled a simulated body down by more than a unit.
        Assert.Equal(3f, m.transform.position.Y, 3);
        m.StartBehaviour();
        Assert.True(m.startBehaviour);
        Assert.True(m.myRigidbody.simulated);
        // A fall of 3 units takes about 0.8 seconds, so this leaves ample time to land.
        w.Seconds(1.5f);
        Assert.True(m.transform.position.Y < 0.1f, "a started monster falls again");
    }

    [Fact]
    public void Attack_and_its_completion_set_the_body_state_so_hits_stop_interrupting()
    {
        using var w = new MonsterWorld();
        var hero = w.Hero(new Vector2(5, 0));
        var m = w.Monster<STObjectMonster>(Vector2.Zero, Rig, setup: (mm, _) => mm.hitAnimation = "hit");
        m.skeletonAnimation!.AnimationState!.SetAnimation(0, "idle", true);
        m.Attack();
        m.OnHit(MonsterWorld.Strike(hero, 1));
        // Attack starts no animation here, so "idle" shows that the strike did not interrupt. The
        // same strike after AttackComplete does.
        Assert.Equal("idle", w.Anim(m));
        m.AttackComplete();
        m.OnHit(MonsterWorld.Strike(hero, 1));
        Assert.Equal("hit", w.Anim(m));
    }

    [Fact]
    public void A_monster_with_a_drop_without_a_body_logs_its_path_once_and_only_idles()
    {
        using var w = new MonsterWorld();
        // Has no Rigidbody2D, so it could not be thrown like the other drops. The monster reports
        // this when created, before any hit.
        var loose = w.W.Make("loose-drop", Vector2.Zero);
        var m = w.Monster<STObjectMonster>(Vector2.Zero, Rig, setup: (mm, _) => mm.deadDropItems = [loose]);
        Assert.True(m.IsMisconfigured);
        // Picks out the messages about this one list entry, so unrelated errors cannot upset the
        // count of one.
        var errors = w.Errors.Where(e => e.Contains("deadDropItems[0]", StringComparison.Ordinal)).ToList();
        Assert.Single(errors);
        Assert.Contains("level/STObjectMonster", errors[0]);
        Assert.Contains("Rigidbody2D", errors[0]);
        Assert.Equal("idle", w.Anim(m));
    }
}
