/*
 * Runs a stick boss through its fight in a simulated world stepped by hand, checking its timing,
 * places, animations and hit points. Stick builds the boss and its two summon templates, Fight
 * takes it through the intro, and the tests then step until a condition holds and measure the time
 * that passed. The skill index tells where the cycle stands: 1 and 2 alternate in the first phase,
 * while 3, 4 and 5 follow one another in the second and lead back to 3. Summoned compares against
 * the templates Stick stores, so Stick has to run first.
 */
using Bladebound.Engine;
using Bladebound.Game.Tests.Monsters;
using Bladebound.Game.Tests.Monsters.Flyers;
using Bladebound.Game.Tests.Objects;

namespace Bladebound.Game.Tests.Bosses;

/// <summary>The stick boss: its shots, the scouts' untouchable phase and the stun, the second phase's plinkies and dashes, its death.</summary>
public sealed class StickTests : IDisposable
{
    private readonly BossWorld w = new(seed: 13);
    private readonly StandInHero hero;

    /// <summary>
    /// Upper and Lower each give a dash lane's height and its starting side: the upper lane runs
    /// from (-12, 5) to (12, 5), the lower one from (12, 0) back to (-12, 0).
    /// </summary>
    private static readonly Vector2 Left = new(-10f, 1f), Right = new(10f, 1f), Top = new(0f, 6f), Bottom = new(0f, 0f),
        Upper = new(-12f, 5f), Lower = new(12f, 0f);

    public StickTests()
    {
        w.Floor(-40f, 40f);
        hero = w.Hero(new Vector2(0f, 0f));
    }

    public void Dispose() => w.Dispose();

    private static readonly SkeletonData Rig = BossWorld.Rig(
        "idle:0.5", "idle2:0.6", "attack1:0.4@0.2=attack", "attack2:0.4", "attack3:0.6@0.3=summon", "run:0.3", "dead:0.5");

    /// <summary>
    /// Filled by the handler that Stick attaches, one entry per animation start, which lets a test
    /// ask what did or did not play within a span of time.
    /// </summary>
    private readonly List<(float Time, string Name)> started = new();

    /// <summary>
    /// Builds an inactive, kinematic monster at x = -35, far from the fight, to serve as a summon
    /// template. The attack clip's name is a parameter because the two kinds ask for different
    /// ones, "attack" and "attack_1".
    /// </summary>
    private GameObject Turret<T>(string attack) where T : STMonsterTurret, new()
        => w.M.Monster<T>(new Vector2(-35f, 0f), MonsterWorld.Rig(attack + ":0.5@0.2", "idle:1", "hit:0.3", "dead:0.4"), hp: 20f, active: false,
            setup: (t, go) =>
            {
                go.GetComponent<Rigidbody2D>()!.bodyType = RigidbodyType2D.Kinematic;
                t.m_attackRangeCollider = FlyerParts.RangeCircle(go, 1f);
                t.m_bodyDamageDealer = MonsterWorld.Dealer(go);
                t.m_bullet = MonsterWorld.BulletTemplate(go, dynamic: false);
                t.m_bulletDamageDealer = t.m_bullet.GetComponent<STObjectDealDamage>();
            }).gameObject;

    private GameObject? scoutTemplate, plinkyTemplate;

    private static GameObject Orb(GameObject parent, string name)
    {
        var b = MonsterWorld.Child(parent, name, layer: "EnemyBullet");
        // Switched off so that Orbs, which looks at active objects only, counts fired shots and
        // not the template.
        b.SetActive(false);
        b.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        var c = b.AddComponent<CircleCollider2D>();
        c.isTrigger = true;
        c.radius = 0.2f;
        b.AddComponent<STEnemyBulletAttackable>();
        return b;
    }

    /// <summary>
    /// The boss is created at x = 30, away from its fighting points, so that finding it at its
    /// right point proves it placed itself there.
    /// </summary>
    private STBossStick Stick(Action<STBossStick>? setup = null, float hp = 100f)
    {
        scoutTemplate = Turret<STMonsterScout>("attack");
        plinkyTemplate = Turret<STMonsterPlinky>("attack_1");
        var boss = w.Boss<STBossStick>(new Vector2(30f, 0f), Rig, (b, go) =>
        {
            // The stick's own circle, the one blows meet (the world's box stays as the body's size).
            go.GetComponent<BoxCollider2D>()!.enabled = false;
            var circle = go.AddComponent<CircleCollider2D>();
            circle.isTrigger = true;
            circle.radius = 0.9f;
            circle.offset = new Vector2(0f, 1.2f);
            b.leftPos = Left; b.rightPos = Right; b.topPos = Top; b.bottomPos = Bottom; b.upperPos = Upper; b.lowerPos = Lower;
            // Four points are enough for the three scouts and cap the plinkies at four; the counts
            // the tests expect depend on this length.
            b.monsterSpawnPostitions = [new(-6f, 0f), new(-2f, 0f), new(2f, 0f), new(6f, 0f)];
            // Base of the speeds checked below: the sink into the stun runs at 0.7 times this,
            // 5.6, and a dash at 2.5 times, 20.
            b.m_moveSpeed = 8f;
            b.m_shotPoint = MonsterWorld.Child(go, "shot-point", new Vector2(-0.5f, 1.8f)).transform;
            b.m_smallBullet = Orb(go, "small-orb");
            b.m_bigBullet = Orb(go, "big-orb");
            // The death test searches the level for this name's prefix, so the two must stay in
            // step.
            var portal = MonsterWorld.Child(go, "portal-template");
            portal.SetActive(false);
            b.m_childPortal = portal;
            b.m_portal = MonsterWorld.Child(go, "intro-portal");
            var line = MonsterWorld.Child(go, "line-template");
            line.SetActive(false);
            line.AddComponent<STObjectMagicLine>();
            b.m_magicLine = line;
            // Order matters: the first phase summons from index 0, the scouts, and the second from
            // index 1, the plinkies.
            b.m_monsterList = [scoutTemplate, plinkyTemplate];
            setup?.Invoke(b);
        }, hp: hp);
        boss.skeletonAnimation!.AnimationState!.Start += e => started.Add((Time.time, e.Animation.Name));
        return boss;
    }

    /// <summary>
    /// Returns on the step where the intro ends, so a Time.time read straight afterwards is the
    /// fight's zero point.
    /// </summary>
    private void Fight(STBossStick boss)
    {
        w.Step();
        BossWorld.LevelReady();
        GameController.BossAppear();
        w.StepUntil(() => boss.FightStarted, "the intro's end", 400);
    }

    private List<STEnemyBulletAttackable> Orbs() => w.Level.GetComponentsInChildren<STEnemyBulletAttackable>(false).ToList();

    private List<STObjectMagicLine> Lines() => w.Level.GetComponentsInChildren<STObjectMagicLine>(false).ToList();

    /// <summary>
    /// Finds copies by the template's name as a prefix, directly under the level and leaving out
    /// the template itself. Inactive ones count too, so a monster is found here before it comes
    /// into play.
    /// </summary>
    private List<GameObject> Summoned(GameObject? template) => w.Level.GetComponentsInChildren<STObjectMonster>(true)
        .Where(m => m.transform.parent == w.Level && !ReferenceEquals(m.gameObject, template) && m.gameObject.name.StartsWith(template!.name, StringComparison.Ordinal)).Select(m => m.gameObject).ToList();

    /// <summary>
    /// Calls OnHit directly, so no collider has to meet; 1000 damage far exceeds the turrets' 20
    /// hit points.
    /// </summary>
    private static void Kill(GameObject monster, StandInHero by) => monster.GetComponent<STObjectMonster>()!.OnHit(MonsterWorld.Strike(by, 1000));

    /// <summary>From the fight's start to the scouts at the top point, all of them in play.</summary>
    private List<GameObject> UpToTheScouts(STBossStick boss)
    {
        Fight(boss);
        w.StepUntil(() => Summoned(scoutTemplate).Count == 3, "the scouts", 900);
        // The three are counted while they may still be inactive; this wait brings them into play,
        // as the scouts test confirms with activeSelf.
        w.Seconds(2.1f);
        return Summoned(scoutTemplate);
    }

    [Fact]
    public void Placed_at_its_right_point_it_shoots_twice_three_seconds_after_the_start_where_it_stands_then_rests_and_flies_to_the_top()
    {
        var boss = Stick();
        Assert.Equal(Right, new Vector2(boss.transform.position.X, boss.transform.position.Y));
        Fight(boss);
        float ready = Time.time;
        w.StepUntil(() => Orbs().Count == 1, "the first shot", 400);
        // Three seconds of waiting plus the 0.2 s at which attack1 fires its event.
        MonsterWorld.Near(3.2f, Time.time - ready, 0.05f);
        Assert.Equal(Right, new Vector2(boss.transform.position.X, boss.transform.position.Y));
        var first = Orbs()[0];
        Assert.Equal(10, first.m_damageDealerInfor!.damage);
        Assert.Same(first.transform, first.m_damageDealerInfor.attacker);
        // The shot is aimed from the shot point, not from the boss's own position, so the expected
        // direction starts there too.
        var aim = STEnemyBullet.Normalised(new Vector2(hero.Object.transform.position.X, hero.Object.transform.position.Y) - new Vector2(boss.m_shotPoint!.position.X, boss.m_shotPoint.position.Y));
        Assert.True(Vector2.Distance(aim, first.m_direction) < 1e-3f, $"aimed {first.m_direction}, hero at {aim}");
        w.StepUntil(() => started.Count(s => s.Name == "attack1") == 2 && BossWorld.Anim(boss) == "idle", "the rest", 200);
        float rest = Time.time;
        w.StepUntil(() => BossWorld.Anim(boss) == "run", "the flight", 200);
        MonsterWorld.Near(2f, Time.time - rest, 0.05f);
        Assert.Equal(2, boss.m_currentSkillIndex);
        // A null destination means the flight has ended; arrival is accepted within 0.2 of the
        // point, hence the tolerance on the next check.
        w.StepUntil(() => boss.m_destination is null, "the top", 400);
        Assert.True(Vector2.Distance(Top, new Vector2(boss.transform.position.X, boss.transform.position.Y)) <= 0.2f);
        Assert.Equal("attack3", BossWorld.Anim(boss));
    }

    [Fact]
    public void While_its_scouts_live_it_is_half_seen_and_untouchable_each_death_draws_one_line_back_and_the_last_sinks_it_into_a_stun()
    {
        var boss = Stick();
        var scouts = UpToTheScouts(boss);
        Assert.False(boss.m_collider!.enabled);
        MonsterWorld.Near(0.5f, boss.Alpha, 0.01f);
        Assert.Equal(3, Lines().Count);
        Assert.All(scouts, s => Assert.True(s.activeSelf));

        // Taken before the kill, so that the remaining lines can be compared with the dead scout's
        // transform by reference.
        var firstEnd = scouts[0].transform;
        Kill(scouts[0], hero);
        w.Seconds(0.6f);
        Assert.Equal(2, Lines().Count);
        Assert.All(Lines(), l => Assert.NotSame(firstEnd, l.m_end));
        Kill(scouts[1], hero);
        w.Seconds(0.6f);
        Assert.Single(Lines());
        Assert.False(boss.m_collider.enabled);
        Assert.True(Vector2.Distance(Top, new Vector2(boss.transform.position.X, boss.transform.position.Y)) <= 0.2f, "still at the top point");

        Kill(scouts[2], hero);
        float lastDeath = Time.time;
        w.Step();
        Assert.True(boss.m_collider.enabled);
        Assert.Equal("idle2", BossWorld.Anim(boss));
        // The body object is off for as long as the stun lasts, so the tests wait for it to come
        // back on to find the stun's end.
        Assert.False(boss.m_body!.activeSelf);
        MonsterWorld.Near(0.7f * 8f, boss.myRigidbody!.velocity.Length(), 0.01f);
        w.Seconds(0.6f);
        MonsterWorld.Near(1f, boss.Alpha, 0.01f);
        float stun = Time.time;
        w.StepUntil(() => boss.m_body.activeSelf, "the stun's end", 400);
        // The five seconds run from the last scout's death, not from the later moment stored in
        // stun.
        MonsterWorld.Near(5f, Time.time - lastDeath, 0.05f);
        // The sink plays no "run".
        float end = Time.time;
        // Both bounds are strict: the "run" that starts as the stun ends carries the time in end
        // and is rightly left out.
        Assert.DoesNotContain(started, s => s.Name == "run" && s.Time > stun && s.Time < end);
        Assert.Equal(1, boss.m_currentSkillIndex);
        Assert.Equal("run", BossWorld.Anim(boss));
    }

    [Fact]
    public void Hit_points_crossing_forty_percent_during_the_stun_lead_to_big_shots_when_it_ends()
    {
        var boss = Stick();
        var scouts = UpToTheScouts(boss);
        foreach (var s in scouts) Kill(s, hero);
        w.Seconds(1f);
        // 100 - 61 leaves 39, just under the forty percent mark, so the stun should end in skill 3
        // instead of skill 1.
        BossWorld.Strike(boss, hero, 61);
        Assert.Equal((100, 39), w.BossHp.Last());
        w.StepUntil(() => boss.m_body!.activeSelf, "the stun's end", 400);
        Assert.Equal(3, boss.m_currentSkillIndex);
        w.StepUntil(() => Orbs().Count > 0, "the big shot", 600);
        Assert.Equal(20, Orbs()[0].m_damageDealerInfor!.damage);
    }

    [Fact]
    public void A_second_phase_reached_while_its_scouts_live_takes_one_way_the_stun_then_the_big_shots()
    {
        var boss = Stick();
        var scouts = UpToTheScouts(boss);
        // Untouchable to blows, yet a hit can reach it (a struck-back orb would): the phase turns meanwhile.
        boss.OnHit(MonsterWorld.Strike(hero, 70));
        Assert.True(boss.IsSecondPhase);
        foreach (var s in scouts) Kill(s, hero);
        float last = Time.time;
        // Half a second short of the five-second stun, so the boss must still be in it, with the
        // index at 2.
        w.Seconds(4.5f);
        Assert.Equal(2, boss.m_currentSkillIndex);
        Assert.Equal("idle2", BossWorld.Anim(boss));
        Assert.DoesNotContain(started, s => s.Time > last && s.Name is "attack1" or "run");
        w.StepUntil(() => boss.m_currentSkillIndex == 3, "skill 3", 100);
        w.StepUntil(() => Orbs().Count > 0, "the big shot", 600);
        w.Seconds(6f);
        // Six seconds after the big shot, "idle2" has still started only once since the last
        // death: the phase change did not bring a second stun.
        Assert.Equal(1, started.Count(s => s.Time >= last && s.Name == "idle2"));
    }

    [Fact]
    public void Each_dash_lane_follows_the_heros_height_at_its_start_and_it_can_be_hit_unseen_before_it_fades_in()
    {
        var boss = Stick(hp: 100f);
        Fight(boss);
        // Ends the coroutines the fight has begun, so that the skill called below is the only one
        // driving the boss. Setting the hit points directly reaches the second phase without going
        // through a hit.
        boss.StopAllCoroutines();
        boss.m_currentHP = 30f;
        // Faded out, as the plinkies' summon leaves it.
        boss.skeletonAnimation!.Skeleton!.Color = new Color(1f, 1f, 1f, 0f);
        // High up: the upper lane, dashing right at 2.5 times its speed.
        ObjectWorld.Put(hero.Body, new Vector2(0f, 3f));
        boss.StartFifthSkill();
        Assert.Equal(Upper, new Vector2(boss.transform.position.X, boss.transform.position.Y));
        // The sign runs against the travel: -1 goes with the dash to the right, 1 with the dash to
        // the left.
        Assert.Equal(-1, boss.m_direction);
        w.Seconds(0.5f);
        Assert.True(boss.Alpha < 0.01f && boss.m_collider!.enabled, "unseen but there to be hit");
        BossWorld.Strike(boss, hero, 5);
        Assert.Equal((100, 25), w.BossHp.Last());
        w.StepUntil(() => boss.m_destination is not null, "the first dash", 200);
        MonsterWorld.Near(1f, boss.Alpha, 0.02f);
        // The dash keeps its lane's height and takes the other lane's starting side, which gives
        // (12, 5) here and (-12, 0) for the second.
        Assert.Equal(new Vector2(Lower.X, Upper.Y), boss.m_destination!.Value);
        w.Step();
        MonsterWorld.Near(2.5f * 8f, boss.myRigidbody!.velocity.Length(), 0.01f);
        // On the ground when the next dash starts: the lower lane, dashing left.
        ObjectWorld.Put(hero.Body, new Vector2(0f, 0f));
        // The counter and the empty destination together mark the pause between dashes; the exact
        // match with Lower shows the boss was placed there, not flown.
        w.StepUntil(() => boss.m_fifthSkillCounter == 1 && boss.m_destination is null && new Vector2(boss.transform.position.X, boss.transform.position.Y) == Lower, "the second lane", 300);
        Assert.Equal(1, boss.m_direction);
        w.StepUntil(() => boss.m_destination is not null, "the second dash", 200);
        Assert.Equal(new Vector2(Upper.X, Lower.Y), boss.m_destination!.Value);
        w.StepUntil(() => boss.m_currentSkillIndex == 3, "the reappearance", 400);
        Assert.Equal(1, boss.m_direction);
    }

    [Fact]
    public void The_second_phase_shoots_big_summons_plinkies_on_no_more_points_than_it_has_and_fades_out_two_seconds_after_the_portals()
    {
        var boss = Stick(hp: 100f);
        Fight(boss);
        boss.StopAllCoroutines();
        boss.m_currentHP = 30f;
        boss.StartThirdSkill();
        w.StepUntil(() => boss.m_currentSkillIndex == 4, "skill 4", 900);
        w.StepUntil(() => Summoned(plinkyTemplate).Count > 0, "the plinkies", 600);
        Assert.Equal(4, Summoned(plinkyTemplate).Count);
        // Unlike the scouts, the plinkies have no lines and leave the boss open to hits.
        Assert.Empty(Lines());
        Assert.True(boss.m_collider!.enabled);
        float summoned = Time.time;
        w.StepUntil(() => boss.m_currentSkillIndex == 5, "skill 5", 400);
        // 2.2 s for the portals and then two more before the fade, 4.2 s from the moment the
        // plinkies exist.
        MonsterWorld.Near(2.2f + 2f, Time.time - summoned, 0.1f);
        Assert.True(boss.Alpha < 0.01f);
    }

    [Fact]
    public void Its_death_removes_its_scouts_their_portals_and_their_lines_without_deaths()
    {
        var boss = Stick();
        Fight(boss);
        // Strikes as soon as the scouts exist, without the wait in UpToTheScouts, so the boss dies
        // in the middle of its summon.
        w.StepUntil(() => Summoned(scoutTemplate).Count == 3, "the scouts", 900);
        int deaths = w.M.Deaths.Count;
        boss.OnHit(MonsterWorld.Strike(hero, 500));
        w.Step();
        Assert.Empty(Summoned(scoutTemplate));
        Assert.Empty(Lines());
        // Looking only directly under the level passes over the portal template, which is a child
        // of the boss.
        Assert.DoesNotContain(w.Level.GetComponentsInChildren<Transform>(true), t => t.parent == w.Level && t.gameObject.name.StartsWith("portal-template", StringComparison.Ordinal));
        Assert.Equal(deaths, w.M.Deaths.Count);
        w.Seconds(1.2f);
        // A destroyed engine object converts to false, so this checks that the boss is gone.
        Assert.False(boss);
        Assert.Equal(3, w.Points.Count);
        Assert.DoesNotContain(w.Errors, e => !e.StartsWith("level/coins:", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row pairs the field name the check must report with an action that breaks just that
    /// field on a freshly built boss.
    /// </summary>
    public static TheoryData<string, Action<STBossStick>> Faults => new()
    {
        { "STBossStick.monsterSpawnPostitions", b => b.monsterSpawnPostitions = [] },
        { "STBossStick.m_monsterScoutAmount", b => b.m_monsterScoutAmount = 0 },
        { "STBossStick.m_monsterList[1]", b => b.m_monsterList[1] = MonsterWorld.Child(b.gameObject, "not-a-monster") },
        { "STBossStick.m_magicLine", b => b.m_magicLine = MonsterWorld.Child(b.gameObject, "not-a-line") },
        { "STBossStick.m_smallBullet", b => b.m_smallBullet = null },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_template_fault_is_a_content_error_naming_the_file_the_object_and_the_field(string field, Action<STBossStick> fault)
    {
        var boss = Stick();
        // Only the boss component's own fields have to be clean beforehand; reports about other
        // components on the object are let through.
        Assert.DoesNotContain(FieldChecks.Check(boss.gameObject, "content/bosses/stick.template.json"), e => e.Field?.StartsWith("STBossStick.", StringComparison.Ordinal) == true);
        fault(boss);
        var error = Assert.Single(FieldChecks.Check(boss.gameObject, "content/bosses/stick.template.json"), e => e.Field == field);
        Assert.Equal("content/bosses/stick.template.json", error.File);
        Assert.EndsWith("boss", error.TreePath, StringComparison.Ordinal);
    }
}
