/*
 * Plays a soul keeper boss in a stepped game world and checks its cycle of summon, shield and
 * stun, its phase rows and its death. Keeper builds the boss with three rows, Fight takes it
 * through the intro, Guarding waits for the shield, and KillSummons brings on the stun in which
 * blows count. Tests chain these in that order, since blows on the raised shield do no damage.
 * Results are read from the animation log in started, from the boss's own fields and from clones
 * found under the level.
 */
using Bladebound.Engine;
using Bladebound.Game.Tests.Monsters;
using Bladebound.Game.Tests.Monsters.Flyers;
using Bladebound.Game.Tests.Objects;

namespace Bladebound.Game.Tests.Bosses;

/// <summary>
/// The soul keeper: its summon, shield and stun cycle, the phase table entered by hit points, the interlude of
/// soul creeps and aimed shots after a new phase, the shield's touch, the content faults and its death.
/// </summary>
public sealed class SoulKeeperTests : IDisposable
{
    private readonly BossWorld w = new(seed: 17);
    private readonly StandInHero hero;

    /// <summary>
    /// At x = -12 the hero stands left of both summon boxes, which span -7 to -1 and 2 to 6, and
    /// well outside the shield's circle.
    /// </summary>
    public SoulKeeperTests()
    {
        w.Floor(-40f, 40f);
        hero = w.Hero(new Vector2(-12f, 0f));
    }

    public void Dispose() => w.Dispose();

    private static readonly SkeletonData Rig = BossWorld.Rig(
        "xuathien:0.8@0.4=shake", "idle:0.5", "stun:0.5", "skill1:0.6@0.3=attack", "skill2:0.4@0.2=attack",
        "skill3:0.5@0.25=attack", "skill4:0.4@0.2=attack", "hit:0.2", "dead:0.5");

    /// <summary>
    /// Starts are logged once each, not once a loop: a 1 s stun gives a single "stun" though its
    /// clip lasts 0.5 s.
    /// </summary>
    private readonly List<(float Time, string Name)> started = new();

    /// <summary>
    /// Kept inactive under the boss so that the template itself takes no part in the fight. The
    /// name matters: tests find the copies as "walker(Clone)" and "flyer(Clone)".
    /// </summary>
    private GameObject Template(GameObject boss, string name)
    {
        var m = w.M.Monster<STObjectMonster>(Vector2.Zero, MonsterWorld.Rig("idle:1", "dead:0.3"), parent: boss.transform, active: false, hp: 10f).gameObject;
        m.name = name;
        return m;
    }

    /// <summary>
    /// The collider is disabled, so it only marks out a rectangle and sets off no triggers.
    /// </summary>
    private static BoxCollider2D Area(GameObject boss, string name, Vector2 at, Vector2 size, Vector2 offset)
    {
        var box = MonsterWorld.Child(boss, name, at).AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.size = size;
        box.offset = offset;
        box.enabled = false;
        return box;
    }

    /// <summary>
    /// The boss at the origin with three rows (start; at 0.66 a walker and a flyer; at 0.33 one walker), the
    /// monsters' box over the floor (offset from its object, as the boss reads it) and the souls' box above it.
    /// </summary>
    private STBossSoulKeeper Keeper(Action<STBossSoulKeeper, GameObject>? setup = null, float hp = 100f)
    {
        var boss = w.Boss<STBossSoulKeeper>(Vector2.Zero, Rig, (b, go) =>
        {
            var walker = Template(go, "walker");
            var flyer = Template(go, "flyer");
            // Ratios fall from row to row, and row 0 sets none. Each row has its own stun time (2,
            // 1.5 and 1 s) and its own set of monsters, so a test can tell from either which row
            // is being played.
            b.m_skillSpawn =
            [
                new NextPhaseBoss { phaseName = "start", timeStun = 2f, monsterSummon = [new() { type = MonsterActionType.Ground, monster = walker }, new() { type = MonsterActionType.Ground, monster = walker }] },
                new NextPhaseBoss { phaseName = "middle", ratioPhase = 0.66f, timeStun = 1.5f, monsterSummon = [new() { type = MonsterActionType.Ground, monster = walker }, new() { type = MonsterActionType.Fly, monster = flyer }] },
                new NextPhaseBoss { phaseName = "last", ratioPhase = 0.33f, timeStun = 1f, monsterSummon = [new() { type = MonsterActionType.Ground, monster = walker }] },
            ];
            b.m_layerMask = MonsterWorld.GroundMask;
            // With the offset the box covers x -7 to -1 and y 1.5 to 4.5. The soul box on the next
            // line covers x 2 to 6 and y 4.5 to 5.5. The position checks in the tests use these
            // ranges.
            b.m_areaSummonEntity = Area(go, "entity-area", new Vector2(-4f, 0f), new Vector2(6f, 3f), new Vector2(0f, 3f));
            b.m_areaSummonSoul = Area(go, "soul-area", new Vector2(4f, 5f), new Vector2(4f, 1f), Vector2.Zero);
            b.m_shotPoint = MonsterWorld.Child(go, "shot", new Vector2(0f, 3f)).transform;
            b.m_objectBullet = MonsterWorld.BulletTemplate(go, dynamic: false);
            b.m_objectBullet.name = "bullet";
            // Radius 0.8 at scale 3 makes a circle of 2.4 units about a point 1.5 above the boss's
            // feet, once the shield has its full size.
            var shield = MonsterWorld.Child(go, "shield", new Vector2(0f, 1.5f), layer: "Hazard");
            shield.transform.localScale = new Vector3(3f, 3f, 1f);
            var circle = shield.AddComponent<CircleCollider2D>();
            circle.isTrigger = true;
            circle.radius = 0.8f;
            shield.AddComponent<STObjectDealDamageOverTime>();
            shield.SetActive(false);
            b.m_effectShield = shield;
            b.m_effectBeatWall = MonsterWorld.Child(go, "beat-wall");
            b.m_effectBeatWall.SetActive(false);
            b.m_childPortal = MonsterWorld.Child(go, "soul-portal");
            b.m_childPortal.SetActive(false);
            var creep = w.M.Monster<STMonsterSoulCreep>(Vector2.Zero, MonsterWorld.Rig("idle:1", "fly:0.4", "hide:0.5", "dead:0.6"), parent: go.transform, active: false, hp: 20f,
                setup: (c, cgo) =>
                {
                    FlyerParts.Airborne(cgo, c);
                    c.m_followArea = FlyerParts.Circle(cgo, "follow", 1f, enter: "PlayerInRange");
                    c.m_unFollowArea = FlyerParts.Circle(cgo, "unfollow", 1f, exit: "PlayerOutRange");
                    c.m_bodyDamageDealer = MonsterWorld.Dealer(cgo);
                    c.m_soulChild = MonsterWorld.Child(cgo, "seed");
                    c.m_soulChild.SetActive(false);
                });
            creep.gameObject.name = "creep";
            b.m_soulCreep = creep.gameObject;
            b.m_timeGrowUpBoneFly = 3f;
            // Runs last, so a test can replace whatever was set above, such as the body damage or
            // a row's monsters.
            setup?.Invoke(b, go);
        }, hp: hp, visibleRange: 1f);
        boss.skeletonAnimation!.AnimationState!.Start += e => started.Add((Time.time, e.Animation.Name));
        return boss;
    }

    /// <summary>
    /// Needs a boss from Keeper. Tests that look at the hidden boss send the same signals by hand,
    /// because this returns only when the intro is over.
    /// </summary>
    private void Fight(STBossSoulKeeper boss)
    {
        w.Step();
        BossWorld.LevelReady();
        GameController.BossAppear();
        w.StepUntil(() => boss.FightStarted, "the intro's end", 400);
    }

    /// <summary>
    /// Templates hang under the boss and lack the "(Clone)" suffix, so both conditions keep them
    /// out. Inactive copies are counted as well.
    /// </summary>
    private List<GameObject> Clones(string prefix) => w.Level.GetComponentsInChildren<Transform>(true)
        .Select(t => t.gameObject).Where(g => g.transform.parent == w.Level && g.name.StartsWith(prefix + "(Clone)", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// The boss's list can hold null or destroyed entries. The pattern drops the nulls, then the
    /// conversion to bool drops the destroyed ones.
    /// </summary>
    private List<GameObject> Living(STBossSoulKeeper boss) => boss.m_currentMonsters.Where(m => m is { } g && g).Select(m => m!).ToList();

    /// <summary>
    /// 1000 is far above the 10 hit points of a summon and the 20 of a creep, so a single blow
    /// kills either.
    /// </summary>
    private static void Kill(GameObject monster, StandInHero hero) => monster.GetComponent<STObjectMonster>()!.OnHit(MonsterWorld.Strike(hero, 1000));

    /// <summary>Until the shield is up over the summons.</summary>
    private void Guarding(STBossSoulKeeper boss) => w.StepUntil(() => boss.m_immortal && BossWorld.Anim(boss) == "idle", "the shield", 400);

    /// <summary>
    /// Living returns a new list, so the loop is not disturbed if a death changes the boss's own.
    /// The step afterwards lets the boss answer the last death, and callers expect the stun right
    /// after it.
    /// </summary>
    private void KillSummons(STBossSoulKeeper boss)
    {
        foreach (var m in Living(boss)) Kill(m, hero);
        w.Step();
    }

    private IEnumerable<string> Names(float from) => started.Where(s => s.Time >= from).Select(s => s.Name);

    /// <summary>
    /// The log capture opens before the boss is built, because two checks read debug lines. The
    /// intro is stepped by hand to catch the skeleton object while it is still inactive.
    /// </summary>
    [Fact]
    public void Hidden_until_it_appears_then_it_summons_raises_its_shield_over_them_and_is_stunned_for_its_rows_time_once_they_are_dead()
    {
        using var capture = new LogCapture();
        var boss = Keeper();
        w.Step();
        BossWorld.LevelReady();
        w.Step(3);
        Assert.False(boss.skeletonAnimation!.gameObject.activeSelf);
        GameController.BossAppear();
        w.Seconds(0.9f);
        Assert.False(boss.skeletonAnimation.gameObject.activeSelf);
        w.StepUntil(() => boss.FightStarted, "the intro's end", 400);
        Assert.True(boss.skeletonAnimation.gameObject.activeSelf);
        float fight = Time.time;

        Guarding(boss);
        Assert.Equal(["skill3", "skill2", "idle"], Names(fight));
        // Two walkers of row 0, dropped from the box onto the floor, inside its x span (offset included).
        var summons = Living(boss);
        Assert.Equal(2, summons.Count);
        Assert.All(summons, m =>
        {
            // The box hangs 1.5 to 4.5 above the floor, so a height of 0 shows the walkers were
            // set down on the floor and not left where they were drawn.
            Assert.Equal(0f, m.transform.position.Y, 3);
            Assert.InRange(m.transform.position.X, -7f, -1f);
            Assert.Same(boss.transform.parent, m.transform.parent);
        });
        Assert.True(boss.m_effectShield!.activeSelf);
        // After 0.6 s the shield must stand at the 3 by 3 it was built with; only its z scale
        // differs, at 0.
        w.Seconds(0.6f);
        Assert.Equal(new Vector3(3f, 3f, 0f), boss.m_effectShield.transform.localScale);
        Assert.True(capture.Contains("[DEBUG] - monster = walker(Clone) - position = "));

        // The first death changes nothing; the last lowers the shield and stuns it for row 0's 2 s.
        Kill(summons[0], hero);
        w.Step(2);
        Assert.True(boss.m_immortal);
        Kill(summons[1], hero);
        w.Step();
        Assert.False(boss.m_immortal);
        Assert.False(boss.m_effectShield.activeSelf);
        Assert.Equal("stun", BossWorld.Anim(boss));
        float stun = Time.time;
        Assert.True(capture.Contains("[DEBUG] - Time stun = 2"));
        w.StepUntil(() => BossWorld.Anim(boss) == "skill3", "the next summon", 400);
        // Timed from the step after the last kill, when "stun" was first seen, hence the 0.05 s of
        // slack.
        MonsterWorld.Near(2f, Time.time - stun, 0.05f);
        Assert.Empty(w.Errors);
    }

    /// <summary>
    /// Three blows of 80 would kill a boss of 100 hit points more than twice over, so unchanged hit
    /// points and phase show that the shield took them all.
    /// </summary>
    [Fact]
    public void Blows_on_the_shield_only_flash_one_unit_above_the_boss_and_move_neither_the_bar_nor_the_phase()
    {
        var boss = Keeper();
        Fight(boss);
        Guarding(boss);
        // Counts the bar reports so far: an equal count later means the blows sent none, not even
        // one with the old value.
        int reports = w.BossHp.Count;
        for (int i = 0; i < 3; i++) BossWorld.Strike(boss, hero, 80);
        Assert.Equal(100f, boss.m_currentHP);
        Assert.Equal(reports, w.BossHp.Count);
        Assert.Equal(0, boss.m_currentPhase);
        Assert.False(boss.m_hasNextPhase);
        var flashes = Clones("beat-wall");
        Assert.Equal(3, flashes.Count);
        Assert.All(flashes, f => Assert.Equal(boss.transform.position + new Vector3(0f, 1f, 0f), f.transform.position));
    }

    /// <summary>
    /// Traced on 100 hit points: 10 leaves 90, above 66, so row 0 stays. 34 leaves 66, exactly at
    /// the 0.66 ratio, and that already enters row 1. 70 leaves 30, below 33, for row 2. 34 then 10
    /// leaves 56 and stays in row 1; 34 then 40 leaves 26 and moves on to row 2.
    /// </summary>
    public static TheoryData<int[], int, bool> PhaseHits => new()
    {
        // blows while stunned (hit points left of 100) → the row entered, and whether an interlude is due
        { [10], 0, false },
        { [34], 1, true },
        // One blow past both ratios enters the higher row; the middle one is never played.
        { [70], 2, true },
        { [34, 10], 1, true },
        { [34, 40], 2, true },
    };

    /// <summary>
    /// The summons are killed first because the shield would swallow the blows. No step runs
    /// between the blows and the checks, so the due interlude has not yet begun and its flag can
    /// still be read.
    /// </summary>
    [Theory]
    [MemberData(nameof(PhaseHits))]
    public void A_landing_blow_enters_the_highest_row_whose_ratio_the_hit_points_have_fallen_to(int[] blows, int row, bool due)
    {
        var boss = Keeper();
        Fight(boss);
        Guarding(boss);
        KillSummons(boss);
        foreach (var b in blows) BossWorld.Strike(boss, hero, b);
        Assert.Equal(100 - blows.Sum(), (int)boss.m_currentHP);
        Assert.Equal((100, 100 - blows.Sum()), w.BossHp.Last());
        Assert.Equal(row, boss.m_currentPhase);
        Assert.Equal(due, boss.m_hasNextPhase);
    }

    [Fact]
    public void A_new_row_in_the_stun_brings_creeps_through_portals_and_aimed_shots_until_they_grow_then_the_new_rows_monsters()
    {
        var boss = Keeper();
        ObjectWorld.Put(hero.Body, new Vector2(-12f, 0f));
        Fight(boss);
        Guarding(boss);
        KillSummons(boss);
        // Leaves 60 hit points: below 66 and above 33, so row 1 is entered and an interlude is
        // due.
        BossWorld.Strike(boss, hero, 40);
        Assert.Equal("stun", BossWorld.Anim(boss));
        float stun = Time.time;

        // The stun runs to its end before the interlude.
        w.StepUntil(() => BossWorld.Anim(boss) == "skill1", "the soul summon", 400);
        // The boss is already in row 1, whose stun is 1.5 s, but the stun under way keeps the 2 s
        // of the row it began in.
        MonsterWorld.Near(2f, Time.time - stun, 0.05f);
        Assert.False(boss.m_hasNextPhase);
        w.StepUntil(() => boss.m_currentSouls.Count == 3, "the creeps", 100);
        var portals = Clones("soul-portal");
        Assert.Equal(3, portals.Count);
        var creeps = boss.m_currentSouls.Select(c => c!.GetComponent<STMonsterSoulCreep>()!).ToList();
        Assert.All(creeps, c =>
        {
            Assert.InRange(c.transform.position.X, 2f, 6f);
            Assert.InRange(c.transform.position.Y, 4.5f, 5.5f);
            Assert.False(c.gameObject.activeSelf);
        });
        // Exact and in order: each creep waits, inactive, at the very spot of its portal.
        Assert.Equal(creeps.Select(c => c.transform.position), portals.Select(p => p.transform.position));
        w.StepUntil(() => BossWorld.Anim(boss) == "skill4", "the first shot", 100);
        float shooting = Time.time;
        // The portals open in a second, the seeds show, and the portals close 2.2 s after the summon.
        w.Seconds(1.1f);
        Assert.All(creeps, c => Assert.True(c.gameObject.activeSelf && !c.m_transform && c.startBehaviour));
        w.Seconds(1.3f);
        Assert.All(portals, p => Assert.False(p));

        // Shots aimed at the hero's chest from the muzzle, with 0.2 s idles between them, until the creeps grow
        // 5 s after the soul summon ended.
        w.StepUntil(() => creeps.All(c => c.m_transform), "the creeps' growth", 400);
        // Counted from the first "skill4", which starts as the soul summon ends.
        MonsterWorld.Near(5f, Time.time - shooting, 0.05f);
        var shots = FlyerParts.Bullets(w.M).Where(b => b.name.StartsWith("bullet(Clone)", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(shots);
        // The aim is from the muzzle at (0, 3) to 1 unit above the hero's position. With him at
        // (-12, 0) the direction is (-12, -2), an angle of about -170.5 degrees. Normalising
        // changes its length only, not the angle.
        var at = hero.Object.transform.position;
        var aim = STEnemyBullet.Normalised(new Vector2(at.X, at.Y + 1f) - new Vector2(0f, 3f));
        Assert.All(shots, s => Assert.Equal(MathF.Atan2(aim.Y, aim.X) * 180f / MathF.PI, s.transform.rotation, 2));
        var interlude = Names(shooting).TakeWhile(n => n != "skill3").ToList();
        Assert.Equal(Enumerable.Range(0, interlude.Count).Select(i => i % 2 == 0 ? "skill4" : "idle"), interlude);
        // A shot of 0.4 s and an idle of 0.2 s make a round of 0.6 s, so 5 s hold about eight
        // shots; seven leaves some slack.
        Assert.True(interlude.Count(n => n == "skill4") >= 7, string.Join(",", interlude));

        // Then the new row's monsters: a walker on the floor and a flyer where drawn.
        Guarding(boss);
        var summons = Living(boss);
        Assert.Equal(["walker(Clone)", "flyer(Clone)"], summons.Select(m => m.name));
        Assert.Equal(0f, summons[0].transform.position.Y, 3);
        Assert.InRange(summons[1].transform.position.Y, 1.5f, 4.5f);
        Assert.Empty(w.Errors);
    }

    /// <summary>
    /// Crosses two ratios at different moments: 40 leaves 60 and enters row 1, then 30 more during
    /// the shots leaves 30 and enters row 2. The flag for the second interlude must outlast the
    /// first one.
    /// </summary>
    [Fact]
    public void A_new_row_entered_while_it_shoots_lets_the_interlude_end_brings_that_rows_monsters_and_another_interlude_after_their_stun()
    {
        var boss = Keeper();
        Fight(boss);
        Guarding(boss);
        KillSummons(boss);
        BossWorld.Strike(boss, hero, 40);
        w.StepUntil(() => BossWorld.Anim(boss) == "skill4", "the shots", 400);
        // Past the last ratio while it shoots: the interlude runs to its end all the same.
        BossWorld.Strike(boss, hero, 30);
        Assert.Equal(2, boss.m_currentPhase);
        Assert.True(boss.m_hasNextPhase);
        Assert.True(boss.m_hasShoot);
        w.StepUntil(() => BossWorld.Anim(boss) == "skill3", "the summon after the interlude", 600);
        Assert.False(boss.m_hasShoot);
        Guarding(boss);
        // One walker is the last row's set; the middle row would have brought a walker and a
        // flyer.
        Assert.Equal("walker(Clone)", Assert.Single(Living(boss)).name);
        KillSummons(boss);
        float stun = Time.time;
        w.StepUntil(() => BossWorld.Anim(boss) != "stun", "the stun's end", 400);
        // With an interlude due, the stun leads to the soul summon instead of to the next
        // monsters.
        Assert.Equal("skill1", BossWorld.Anim(boss));
        Assert.False(boss.m_hasNextPhase);
        // 1 s is the last row's stun, a further sign that row 2 is in play.
        MonsterWorld.Near(1f, Time.time - stun, 0.05f);
    }

    /// <summary>
    /// A blow of 70 leaves 30 and goes straight to row 2, so a single interlude plays before the
    /// loop. The two blows of 5 leave 25 and then 20, with no lower row left to enter.
    /// </summary>
    [Fact]
    public void In_the_last_row_after_its_interlude_the_cycle_is_summon_shield_stun_for_good_and_no_blow_enters_a_row()
    {
        var boss = Keeper();
        Fight(boss);
        Guarding(boss);
        KillSummons(boss);
        BossWorld.Strike(boss, hero, 70);
        Assert.Equal(2, boss.m_currentPhase);
        w.StepUntil(() => BossWorld.Anim(boss) == "skill3", "the last row's summon", 900);
        for (int round = 0; round < 2; round++)
        {
            float from = Time.time;
            Guarding(boss);
            Assert.Equal("walker(Clone)", Assert.Single(Living(boss)).name);
            KillSummons(boss);
            BossWorld.Strike(boss, hero, 5);
            Assert.False(boss.m_hasNextPhase);
            w.StepUntil(() => BossWorld.Anim(boss) == "skill3", "the next summon", 400);
            // The round's own "skill3" started at about the time in from, so the bound is moved
            // back by 0.01 s to include it. SkipWhile drops anything earlier caught in that
            // margin.
            Assert.Equal(["skill3", "skill2", "idle", "stun", "skill3"], Names(from - 0.01f).SkipWhile(n => n != "skill3"));
        }
    }

    /// <summary>
    /// The wait ends as soon as both walkers exist, before Guarding's condition could hold, so they
    /// die while the boss is not yet immortal.
    /// </summary>
    [Fact]
    public void Summons_struck_down_before_the_shield_rises_bring_the_stun_and_no_shield()
    {
        var boss = Keeper();
        Fight(boss);
        w.StepUntil(() => Living(boss).Count == 2, "the summon", 100);
        KillSummons(boss);
        Assert.Equal("stun", BossWorld.Anim(boss));
        // Still inside row 0's 2 s stun: long enough for a shield raised late to show, short
        // enough for the stun to be running.
        w.Seconds(1.5f);
        Assert.False(boss.m_immortal);
        Assert.False(boss.m_effectShield!.activeSelf);
        Assert.Equal("stun", BossWorld.Anim(boss));
        w.StepUntil(() => BossWorld.Anim(boss) == "skill3", "the next summon", 200);
        Assert.Empty(w.Errors);
    }

    /// <summary>
    /// 13 is set as the body damage so that the handler can pick out these hits by their amount.
    /// </summary>
    [Fact]
    public void The_shields_touch_hurts_the_hero_with_the_bodys_damage_at_most_once_every_half_second()
    {
        var boss = Keeper(setup: (b, _) => b.m_bodyDamage = 13);
        Fight(boss);
        Guarding(boss);
        var times = new List<float>();
        // Immunity is cleared after each hit, so the gap between hits comes from the shield and
        // not from the hero's own protection.
        Action<DamageDealerInfo> onHit = d => { if (d.damage == 13) times.Add(Time.time); STGameModel.immunity = false; };
        STGameController.hitPlayerEvent += onHit;
        try
        {
            // The point is 2 across and 1 down from the circle's centre at (0, 1.5), about 2.24
            // away, which is inside the radius of 2.4.
            ObjectWorld.Put(hero.Body, new Vector2(2f, 0.5f));
            w.Seconds(1.4f);
        }
        finally { STGameController.hitPlayerEvent -= onHit; }
        // With 0.5 s between hits, 1.4 s has room for three (0, 0.5 and 1.0 s), or two if the
        // first comes late.
        Assert.InRange(times.Count, 2, 3);
        // Zipping the list with itself shifted by one pairs each hit with the next. The 0.001 s
        // allows for float rounding.
        Assert.All(times.Zip(times.Skip(1)), p => Assert.True(p.Second - p.First >= 0.5f - 1e-3f, $"{p.First} {p.Second}"));
    }

    /// <summary>
    /// Goes through two interludes so that, at the death, the boss's lists hold creeps already dead
    /// beside fresh ones. Removal has to cope with both.
    /// </summary>
    [Fact]
    public void Its_death_removes_the_summons_the_creeps_and_the_portals_left_and_skips_those_already_gone()
    {
        var boss = Keeper(hp: 100f);
        Fight(boss);
        Guarding(boss);
        KillSummons(boss);
        BossWorld.Strike(boss, hero, 40);
        // The first interlude's creeps die and its portals close; a second interlude meets them in its lists.
        w.StepUntil(() => boss.m_currentSouls.Count == 3, "the creeps", 400);
        w.StepUntil(() => boss.m_currentSouls.All(c => c!.GetComponent<STMonsterSoulCreep>()!.m_transform), "the creeps' growth", 600);
        // Loops over a copy, since the boss's list may change as the creeps die.
        foreach (var c in boss.m_currentSouls.ToList()) Kill(c!, hero);
        w.StepUntil(() => Living(boss).Count == 2 && boss.m_immortal, "the middle row's shield", 900);
        KillSummons(boss);
        // 60 less 30 leaves 30, which enters row 2 and makes the second interlude due.
        BossWorld.Strike(boss, hero, 30);
        w.StepUntil(() => Clones("soul-portal").Count == 3, "the second interlude's portals", 400);
        int deaths = w.M.Deaths.Count;
        BossWorld.Strike(boss, hero, 100);
        w.Step();
        Assert.Empty(Clones("soul-portal"));
        Assert.Empty(Clones("creep"));
        // No new death is recorded one step after the killing blow, so the creeps were taken away
        // without dying.
        Assert.Equal(deaths, w.M.Deaths.Count);
        w.Seconds(1f);
        Assert.False(boss);
        Assert.Equal(3, w.Points.Count);
        // Coin errors are left out, as the fixture's coin template is a bare object; the messages
        // of any others are shown on failure.
        var unexpected = w.Errors.Where(e => !e.StartsWith("level/coins:", StringComparison.Ordinal)).ToList();
        Assert.True(unexpected.Count == 0, string.Join("\n", unexpected));
    }

    /// <summary>
    /// Errors inside the rows are named by index, as in m_skillSpawn[1].monsterSummon. The creep
    /// row assigns a real monster of another kind, so being a monster is not enough there. "hit"
    /// exists in the rig, so the last row is not about a missing animation.
    /// </summary>
    public static TheoryData<string, Action<STBossSoulKeeper>> Faults => new()
    {
        { "STBossSoulKeeper.m_skillSpawn", b => b.m_skillSpawn = [] },
        { "STBossSoulKeeper.m_skillSpawn[1].monsterSummon", b => b.m_skillSpawn[1].monsterSummon = [] },
        { "STBossSoulKeeper.m_skillSpawn[2].monsterSummon[0].monster", b => b.m_skillSpawn[2].monsterSummon = [new() { monster = MonsterWorld.Child(b.gameObject, "not-a-monster") }] },
        { "STBossSoulKeeper.m_soulCreep", b => b.m_soulCreep = b.m_skillSpawn[0].monsterSummon[0].monster },
        { "STBossSoulKeeper.m_effectShield", b => b.m_effectShield = MonsterWorld.Child(b.gameObject, "bare-shield") },
        { "STBossSoulKeeper.hitAnimation", b => b.hitAnimation = "hit" },
    };

    /// <summary>
    /// Checks the unbroken boss first, so the error found after the fault can only come from it.
    /// The path passed in must come back as the error's File.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void A_template_fault_is_a_content_error_naming_the_file_the_object_and_the_field(string field, Action<STBossSoulKeeper> fault)
    {
        const string file = "content/bosses/soul-keeper.template.json";
        var boss = Keeper();
        Assert.DoesNotContain(FieldChecks.Check(boss.gameObject, file), e => e.Field?.StartsWith("STBossSoulKeeper.", StringComparison.Ordinal) == true);
        fault(boss);
        var error = Assert.Single(FieldChecks.Check(boss.gameObject, file), e => e.Field == field);
        Assert.Equal(file, error.File);
        Assert.EndsWith("boss", error.TreePath, StringComparison.Ordinal);
    }

    /// <summary>
    /// The bad entry is put in through setup, before the boss starts, so the fight itself meets it.
    /// With nothing summoned there is nothing to guard, and the cycle must still go on to the next
    /// summon.
    /// </summary>
    [Fact]
    public void A_summon_that_is_no_monster_is_logged_and_left_out_so_a_row_of_nothing_goes_straight_to_the_stun()
    {
        var boss = Keeper(setup: (b, go) => b.m_skillSpawn[0].monsterSummon = [new() { monster = MonsterWorld.Child(go, "not-a-monster") }]);
        Fight(boss);
        w.StepUntil(() => BossWorld.Anim(boss) == "stun", "the stun", 200);
        Assert.False(boss.m_immortal);
        Assert.Empty(Clones("not-a-monster"));
        // The logged error names the entry by the same indexed path that the content check uses.
        Assert.Contains(w.Errors, e => e.Contains("m_skillSpawn[0].monsterSummon[0].monster", StringComparison.Ordinal));
        w.StepUntil(() => BossWorld.Anim(boss) == "skill3", "the next summon", 400);
    }
}
