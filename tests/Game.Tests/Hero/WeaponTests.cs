using Bladebound.Engine;

namespace Bladebound.Game.Tests.Hero;

/// <summary>The sword's strikes: critical rolls and damage, the melee pass over the strike area, hit-stop, wall feedback and the air hold.</summary>
public class WeaponTests
{
    /// <summary>The rate comes from the stat model (5 with no upgrade bought) and a roll equal to it is critical too.</summary>
    [Fact]
    public void A_critical_rate_of_5_is_critical_on_6_rolls_in_100()
    {
        Assert.Equal(6, Enumerable.Range(0, 100).Count(roll => Weapon.IsCritical(5f, roll)));
        using var w = new HeroWorld();
        w.Floor();
        w.SpawnHero();
        var sword = w.Hero.m_weapon!;
        Assert.Equal(Enumerable.Range(0, 6), Enumerable.Range(0, 100).Where(roll => sword.MakeRecord(roll).critical));
        RandomValue.InitState(23);
        Assert.InRange(Enumerable.Range(0, 2000).Count(_ => sword.attackData.critical), 80, 160);
    }

    [Fact]
    public void A_critical_deals_the_bonus_of_the_base_damage_even_on_a_combo_step_that_hits_harder()
    {
        using var w = new HeroWorld(combos: true);
        w.Floor();
        w.SpawnHero();
        var sword = w.Hero.m_weapon!;
        sword.comboIndex = 2;
        Assert.Equal(30, sword.m_damage);
        var critical = sword.MakeRecord(0);
        Assert.True(critical.critical);
        Assert.Equal(35, critical.damage);
        var plain = sword.MakeRecord(99);
        Assert.False(plain.critical);
        Assert.Equal(30, plain.damage);
        Assert.Same(w.Hero.transform, plain.attacker);
    }

    [Fact]
    public void The_combo_index_steps_through_three_steps_and_wraps()
    {
        using var w = new HeroWorld(combos: true);
        w.Floor();
        w.SpawnHero();
        var sword = w.Hero.m_weapon!;
        var seen = new List<int> { sword.comboIndex };
        for (int i = 0; i < 4; i++)
        {
            sword.ComboUpdate();
            seen.Add(sword.comboIndex);
        }
        Assert.Equal([-1, 0, 1, 2, 0], seen);
    }

    private sealed class HitEar : STObjectInteractive
    {
        public readonly List<DamageDealerInfo> hits = new();
        public override void OnHit(DamageDealerInfo attackerInfor) => hits.Add(attackerInfor);
    }

    private sealed class MonsterEar : STObjectMonster
    {
        public readonly List<DamageDealerInfo> hits = new();
        public override void OnHit(DamageDealerInfo attackerInfor) => hits.Add(attackerInfor);
    }

    /// <summary>A hittable in front of the hero with as many colliders as asked, on the monsters' layer.</summary>
    private static T Target<T>(float x, int colliders = 1) where T : STObjectInteractive, new()
    {
        var go = new GameObject("target");
        go.layer = LayerMask.NameToLayer("Monster");
        go.transform.position = new Vector3(x, 0.8f, 0f);
        for (int i = 0; i < colliders; i++)
        {
            var box = go.AddComponent<BoxCollider2D>();
            box.isTrigger = true;
            box.size = new Vector2(0.4f, 0.4f);
            box.offset = new Vector2(0f, i * 0.3f);
        }
        var t = go.AddComponent<T>();
        Physics2D.SyncTransforms();
        return t;
    }

    /// <summary>
    /// A seed that makes the next strike critical (or not): a strike first picks one of the sword's three
    /// swing sounds, then rolls for the critical.
    /// </summary>
    private static int SeedFor(bool critical)
    {
        for (int seed = 0; ; seed++)
        {
            RandomValue.InitState(seed);
            RandomValue.Range(0, 3);
            if (Weapon.IsCritical(5f, RandomValue.Range(0, 100)) == critical) return seed;
        }
    }

    [Fact]
    public void One_strike_hits_each_collider_in_its_area_once_so_a_target_with_two_colliders_is_hit_twice()
    {
        using var w = new HeroWorld();
        w.Floor();
        w.SpawnHero();
        var twin = Target<MonsterEar>(0.9f, colliders: 2);
        var single = Target<MonsterEar>(1.3f);
        var beyond = Target<MonsterEar>(4f);
        w.Step();
        var sword = w.Hero.m_weapon!;
        sword.StartHit();
        // The first pass runs inside the "attack" event's own call, not a frame later.
        Assert.Equal((2, 1), (twin.hits.Count, single.hits.Count));
        w.Step(10);
        sword.canHit = false;
        w.Step(2);
        Assert.Equal(2, twin.hits.Count);
        Assert.Single(single.hits);
        Assert.Empty(beyond.hits);
        // One record shared by all the targets of the strike.
        Assert.Same(twin.hits[0], single.hits[0]);
    }

    public static TheoryData<bool, bool, float> HitStops() => new()
    {
        // Critical, the target is a monster, the clock while the strike's hit-stop would run.
        { true, true, 0f },
        { true, false, 1f },
        { false, true, 1f },
    };

    /// <summary>Only a critical strike that reaches a monster stops the clock; closing the window always gives it back.</summary>
    [Theory]
    [MemberData(nameof(HitStops))]
    public void Only_a_critical_that_reaches_a_monster_stops_the_clock_for_a_third_of_a_second(bool critical, bool monster, float during)
    {
        using var w = new HeroWorld();
        w.Floor();
        w.SpawnHero();
        if (monster) Target<MonsterEar>(0.9f); else Target<HitEar>(0.9f);
        w.Step();
        RandomValue.InitState(SeedFor(critical));
        var sword = w.Hero.m_weapon!;
        sword.StartHit();
        w.Step(5);
        Assert.Equal(during, Time.timeScale);
        if (during == 0f)
        {
            w.Step(40);
            Assert.Equal(1f, Time.timeScale);
            sword.StartHit();
            w.Step(5);
            Assert.True(Time.timeScale is 0f or 1f);
        }
        sword.canHit = false;
        w.Step(2);
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>
    /// The hit-stop is a third of a second, twenty frames at 60 Hz, right on a frame boundary: it lasts as many
    /// frames however long the game has been running (a float clock rounds the difference differently later on).
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(21.3f)]
    [InlineData(3600f)]
    public void A_critical_hit_stop_lasts_the_same_frames_however_long_the_game_has_run(float uptime)
    {
        using var w = new HeroWorld(1f / 60f);
        w.Floor();
        w.SpawnHero();
        Target<MonsterEar>(0.9f);
        w.Step();
        if (uptime > 0f) w.Host.Step(uptime);
        w.Step(30);
        RandomValue.InitState(SeedFor(true));
        var sword = w.Hero.m_weapon!;
        sword.StartHit();
        int frozen = 0;
        for (int i = 0; i < 40; i++)
        {
            w.Step();
            if (Time.timeScale == 0f) frozen++;
        }
        Assert.Equal(19, frozen);
        sword.canHit = false;
        w.Step(2);
    }

    [Fact]
    public void A_pause_that_opens_during_a_critical_hit_stop_stays_when_the_strike_ends()
    {
        using var w = new HeroWorld();
        w.Floor();
        w.SpawnHero();
        Target<MonsterEar>(0.9f);
        w.Step();
        RandomValue.InitState(SeedFor(true));
        var sword = w.Hero.m_weapon!;
        sword.StartHit();
        w.Step(5);
        Assert.Equal(0f, Time.timeScale);
        MainModel.paused = true;
        w.Step(40);
        sword.canHit = false;
        w.Step(2);
        Assert.Equal(0f, Time.timeScale);
    }

    private sealed class WallEar : Behaviour
    {
        public int beats, knockbacks;
        public void OnBeatWall() => beats++;
        public void WallKnockback() => knockbacks++;
    }

    /// <summary>
    /// The wall area answers to what is tagged "ground" or "wall": one spark and one push back per strike,
    /// even with both in reach; anything else in reach is no wall.
    /// </summary>
    [Theory]
    [InlineData(new[] { "wall" }, 1)]
    [InlineData(new[] { "ground" }, 1)]
    [InlineData(new[] { "ground", "wall" }, 1)]
    [InlineData(new[] { "Untagged" }, 0)]
    public void A_strike_that_reaches_ground_or_a_wall_sends_one_wall_spark_and_one_push_back(string[] tags, int expected)
    {
        using var w = new HeroWorld();
        w.Floor();
        w.SpawnHero();
        for (int i = 0; i < tags.Length; i++) w.Block(0.75f + 0.1f * i, 0.5f - i, 3f, 5f, tag: tags[i]);
        var ear = w.Hero.gameObject.AddComponent<WallEar>();
        w.Step(3);
        var sword = w.Hero.m_weapon!;
        sword.StartHit();
        w.Step(10);
        sword.canHit = false;
        w.Step(2);
        Assert.Equal((expected, expected), (ear.beats, ear.knockbacks));
    }

    /// <summary>A bought damage upgrade raises the sword's base damage and every combo step's, rounded up, once per equip.</summary>
    [Fact]
    public void The_damage_upgrade_raises_the_base_and_combo_damage_rounded_up_at_each_equip()
    {
        using var w = new HeroWorld(combos: true);
        w.Floor();
        for (int i = 0; i < 5; i++) UpgradeModel.UpgradeStats("Damage");
        w.SpawnHero();
        var sword = w.Hero.m_weapon!;
        int Up(int d) => (int)MathF.Ceiling(UpgradeController.GetStatsValueByConfig("Damage", d));
        Assert.True(Up(20) > 20, "the upgrade table raises nothing at level 5");
        Assert.Equal(Up(20), sword.baseDamage);
        Assert.Equal([Up(20), Up(22), Up(30)], sword.weaponCombos.Select(c => c.damage));
        // Equipping again makes a fresh copy of the template: the upgrade is not applied twice.
        MainController.EquipWeapon(WeaponName.Sword);
        Assert.Equal(Up(20), w.Hero.m_weapon!.baseDamage);
    }

    [Fact]
    public void After_one_strike_held_the_hero_in_the_air_later_strikes_do_not_until_it_touches_ground_again()
    {
        using var w = new HeroWorld(combos: true);
        w.Floor();
        w.SpawnHero();
        var sword = w.Hero.m_weapon!;
        Assert.True(sword.m_needFreeze);
        w.Jump();
        w.StepUntil(() => w.Vy < 0f, "the jump's top");
        w.Fight();
        float y = w.Position.Y;
        w.Step(15);
        Assert.Equal(y, w.Position.Y, 2);
        Assert.False(sword.m_needFreeze);
        w.StepUntil(() => w.Hero.State == STPlayerState.Other, "the swing ended");
        w.Fight();
        float before = w.Position.Y;
        w.Step(10);
        Assert.True(w.Position.Y < before - 0.1f, "a second strike held the hero again");
        w.StepUntil(() => w.Hero.IsGrounded, "the hero landed");
        Assert.True(sword.m_needFreeze);
    }

    /// <summary>Touching ground or a wall re-arms the air hold on every write of true, even an unchanged one; a write of false leaves it.</summary>
    [Fact]
    public void Writing_grounded_or_on_a_wall_as_true_rearms_the_air_hold_and_writing_false_does_not()
    {
        using var w = new HeroWorld();
        w.Floor();
        w.SpawnHero();
        var sword = w.Hero.m_weapon!;
        var stats = w.Stats;
        Assert.True(stats.isGround);
        foreach (var (write, rearmed) in new (Action, bool)[]
                 {
                     (() => stats.isGround = false, false),
                     (() => stats.isWall = false, false),
                     (() => stats.isGround = true, true),
                     (() => stats.isWall = true, true),
                 })
        {
            sword.canFreezeFight = false;
            write();
            Assert.Equal(rearmed, sword.canFreezeFight);
        }
        // Already grounded: the same value written again still re-arms.
        Assert.True(stats.isGround);
        sword.canFreezeFight = false;
        stats.isGround = true;
        Assert.True(sword.canFreezeFight);
    }
}
