/*
 * Drives a scarecrow boss through a stepped game world and checks its intro, attack cycle,
 * summons, death and template checks. A test builds the boss with Scarecrow, brings it to the
 * fight with Fight or by hand, then steps the world until a condition holds and compares animation
 * names, times and positions. Timing rests on two logs: started, filled by the skeleton's Start
 * event, and blows, filled by the static hit event. Scarecrow must run before Minions is of use,
 * because it sets the template that Minions leaves out.
 */
using Bladebound.Engine;
using Bladebound.Game.Tests.Monsters;
using Bladebound.Game.Tests.Objects;

namespace Bladebound.Game.Tests.Bosses;

/// <summary>The scarecrow boss: its glide and turn, the two swings and the summon, the minions bound to it, its death.</summary>
public sealed class ScarecrowTests : IDisposable
{
    private readonly BossWorld w = new(seed: 11);
    private readonly StandInHero hero;

    /// <summary>
    /// xUnit makes a new instance for each test case, so the world, the hero and both logs start
    /// fresh. The hero stands 6 units right of the origin, where Scarecrow puts the boss.
    /// </summary>
    public ScarecrowTests()
    {
        w.Floor(-40f, 40f);
        hero = w.Hero(new Vector2(6f, 0f));
        // The stand-in hero never runs out his immunity: each blow is let through.
        STGameController.hitPlayerEvent += EndImmunity;
    }

    private readonly List<(float Time, int Damage)> blows = new();

    /// <summary>
    /// Clearing the flag here lets the next swing hurt the hero too. Blows landing at the same
    /// Time.time become separate entries, so the cycle test counts distinct times.
    /// </summary>
    private void EndImmunity(DamageDealerInfo d)
    {
        blows.Add((Time.time, d.damage));
        STGameModel.immunity = false;
    }

    /// <summary>
    /// The hit event is static and outlives this instance: left subscribed, the handler would go on
    /// clearing the immunity flag in later tests.
    /// </summary>
    public void Dispose()
    {
        STGameController.hitPlayerEvent -= EndImmunity;
        w.Dispose();
    }

    /// <summary>
    /// Lengths are in seconds and the tests lean on them: the cycle test's 0.6 s from the second
    /// swing to the pause is the length of "attack".
    /// </summary>
    private static readonly SkeletonData Rig = BossWorld.Rig(
        "idle:0.5", "dash:0.4", "attack:0.6@0.3=attack", "skill_1:0.8@0.4=summon", "walk:0.5", "dead:0.5");

    private static readonly SkeletonData MinionRig = MonsterWorld.Rig("idle:1", "hit:0.2", "dead:0.3");

    private readonly List<(float Time, string Name)> started = new();
    private STMonsterScarecrow? template;

    /// <summary>
    /// The minion is built first because the boss's m_boyPrefab points to it. With relay false the
    /// sensor gets no handler, so nothing reports the hero and the glide is not cut short. setup
    /// runs after the fields above are filled, so it can replace any of them.
    /// </summary>
    private STBossScarecrow Scarecrow(bool relay = true, Action<STBossScarecrow>? setup = null)
    {
        var minion = w.M.Monster<STMonsterScarecrow>(new Vector2(-30f, 0f), MinionRig, (m, go) => m.m_collider = go.GetComponent<BoxCollider2D>(), hp: 30f, active: false);
        template = minion;
        var boss = w.Boss<STBossScarecrow>(Vector2.Zero, Rig, (b, go) =>
        {
            b.m_moveSpeed = 6f;
            var detect = MonsterWorld.Child(go, "detect", layer: STMonsterActiveRange.SensorLayer);
            detect.SetActive(false);
            var box = detect.AddComponent<BoxCollider2D>();
            box.isTrigger = true;
            // Reaches from 0.3 behind the boss to 2.7 in front of it (1.2 ± 1.5), and from the
            // floor to 3 up.
            box.size = new Vector2(3f, 3f);
            box.offset = new Vector2(1.2f, 1.5f);
            var helper = detect.AddComponent<Trigger2DHelper>();
            helper.m_layerMask = LayerMask.GetMask("Player");
            if (relay) helper.m_onTriggerEnter2D.Add(new Trigger2DHelper.TriggerHandler { target = go, method = nameof(STBossScarecrow.ReachPlayer) });
            b.m_detectArea = box;
            var attack = MonsterWorld.Child(go, "attack-area", layer: STMonsterActiveRange.SensorLayer).AddComponent<BoxCollider2D>();
            attack.isTrigger = true;
            // Spans -0.4 to 3.0 in x (1.3 ± 1.7), slightly more than the sensor on both sides, so
            // a hero who sets off the sensor is also in reach of the swing.
            attack.size = new Vector2(3.4f, 3f);
            attack.offset = new Vector2(1.3f, 1.5f);
            b.m_attackArea = attack;
            b.m_playerLayer = new ContactFilter2D { useTriggers = true, useLayerMask = true, layerMask = LayerMask.GetMask("Player") };
            var summon = MonsterWorld.Child(go, "summon-area", layer: STMonsterActiveRange.SensorLayer).AddComponent<BoxCollider2D>();
            summon.isTrigger = true;
            // Ten units wide about the boss's start, which gives the -5 to 5 range the summon test
            // expects.
            summon.size = new Vector2(10f, 1f);
            b.m_summonArea = summon;
            b.m_skeletonGhost = b.skeletonAnimation!.gameObject.AddComponent<SkeletonGhost>();
            var portal = MonsterWorld.Child(go, "portal-template");
            portal.SetActive(false);
            b.m_childPortal = portal;
            b.m_portal = MonsterWorld.Child(go, "intro-portal");
            // A built size of 2 lets the intro test tell an opened portal (above 1.5) from the
            // zero scale it has while shut.
            b.m_portal.transform.localScale = new Vector3(2f, 2f, 1f);
            b.m_boyPrefab = minion.gameObject;
            setup?.Invoke(b);
        }, hp: 100f);
        boss.skeletonAnimation!.AnimationState!.Start += e => started.Add((Time.time, e.Animation.Name));
        return boss;
    }

    /// <summary>
    /// Order matters: one step for the freshly built boss, then the level-ready signal, then the
    /// boss's appearance, and only then the wait for FightStarted.
    /// </summary>
    private void Fight(STBossScarecrow boss)
    {
        w.Step();
        BossWorld.LevelReady();
        GameController.BossAppear();
        w.StepUntil(() => boss.FightStarted, "the intro's end", 400);
    }

    /// <summary>
    /// Inactive objects are included because minions are inactive when first summoned. The template
    /// is left out by reference, so the count is of summoned copies alone.
    /// </summary>
    private List<STMonsterScarecrow> Minions() => w.Level.GetComponentsInChildren<STMonsterScarecrow>(true).Where(m => !ReferenceEquals(m, template)).ToList();

    /// <summary>
    /// The bound is inclusive: to leave out the start it measured from, a caller adds a little, as
    /// in summon + 0.01f.
    /// </summary>
    private IEnumerable<string> Names(float from = 0f) => started.Where(s => s.Time >= from).Select(s => s.Name);

    /// <summary>
    /// Runs the intro by hand instead of through Fight, because the zero scales can only be seen
    /// before and during it.
    /// </summary>
    [Fact]
    public void Unseen_until_its_portal_opens_then_one_cycle_glides_swings_glides_swings_faces_the_hero_for_two_seconds_and_summons()
    {
        var boss = Scarecrow();
        w.Step();
        BossWorld.LevelReady();
        w.Step(3);
        Assert.Equal(Vector3.Zero, boss.skeletonAnimation!.transform.localScale);
        Assert.Equal(Vector3.Zero, boss.m_portal!.transform.localScale);
        // The area was built as the boss's child and is now its sibling, so it no longer moves or
        // flips with the boss.
        Assert.Same(boss.transform.parent, boss.m_summonArea!.transform.parent);
        GameController.BossAppear();
        w.Seconds(1.6f);
        Assert.True(boss.m_portal.transform.localScale.X > 1.5f, "the intro portal opened");
        Assert.Equal(Vector3.Zero, boss.skeletonAnimation.transform.localScale);
        w.StepUntil(() => boss.FightStarted, "the intro's end", 400);
        Assert.False(boss.m_portal.activeSelf);
        Assert.Equal(new Vector3(1f, 1f, 0f), boss.skeletonAnimation.transform.localScale);
        float fight = Time.time;

        // Gliding it looks for the hero and leaves an after-image every 0.1 s; swinging, a dense trail.
        w.StepUntil(() => BossWorld.Anim(boss) == "dash", "the glide", 60);
        var ghost = boss.m_skeletonGhost!;
        Assert.True(ghost.ghostingEnabled && boss.m_detectArea!.gameObject.activeSelf);
        Assert.Equal(0.1f, ghost.spawnInterval);
        w.StepUntil(() => BossWorld.Anim(boss) == "attack", "the swing", 200);
        Assert.True(ghost.ghostingEnabled);
        Assert.Equal(0.001f, ghost.spawnInterval);
        w.StepUntil(() => BossWorld.Anim(boss) != "attack", "the swing's end", 100);
        Assert.Equal("dash", BossWorld.Anim(boss));
        Assert.Equal(0.1f, ghost.spawnInterval);

        w.StepUntil(() => Names(fight).Contains("skill_1"), "the summon", 900);
        // The whole list is compared, so an extra animation start would fail. The 2 s pause gives
        // a single "idle" though that clip lasts 0.5 s: loops add no entry.
        Assert.Equal(["dash", "attack", "dash", "attack", "idle", "skill_1"], Names(fight));
        var secondSwing = started.Last(s => s.Name == "attack").Time;
        var pause = started.Last(s => s.Name == "idle").Time;
        var summon = started.Last(s => s.Name == "skill_1").Time;
        MonsterWorld.Near(0.6f, pause - secondSwing, 0.05f);
        MonsterWorld.Near(2f, summon - pause, 0.05f);
        // One blow a swing (the hero's two colliders are both in reach; his immunity lets one through).
        Assert.Equal(2, blows.Where(b => b.Damage == 20).Select(b => b.Time).Distinct().Count());
        Assert.All(w.M.HeroHits.Where(h => h.damage == 20), h => Assert.Same(boss.transform, h.attacker));

        // After the summon it glides and swings again.
        w.StepUntil(() => Names(summon + 0.01f).Contains("attack"), "the next swing", 200);
        Assert.Equal(["dash", "attack"], Names(summon + 0.01f));
        Assert.Empty(w.Errors);
    }

    /// <summary>
    /// ReachPlayer is called directly, in place of the sensor, so the call surely arrives. An
    /// unchanged counter shows that it was ignored.
    /// </summary>
    [Fact]
    public void Turning_to_the_hero_at_the_pause_it_stands_still_and_the_hero_in_reach_is_ignored_while_it_swings_or_pauses()
    {
        var boss = Scarecrow();
        Fight(boss);
        w.StepUntil(() => boss.m_firstSkillCounter == 2, "the second swing", 400);
        // Behind it during the swing: the swing and the pause ignore the reach.
        ObjectWorld.Put(hero.Body, new Vector2(boss.transform.position.X - 5f, 0f));
        boss.ReachPlayer();
        Assert.Equal(2, boss.m_firstSkillCounter);
        w.StepUntil(() => BossWorld.Anim(boss) == "idle", "the pause", 100);
        Assert.Equal(-1, boss.m_direction);
        Assert.Equal(-1f, boss.transform.localScale.X);
        float x = boss.transform.position.X;
        boss.ReachPlayer();
        // 1.5 s stays inside the 2 s pause, so the boss must still be at the same x when checked.
        w.Seconds(1.5f);
        Assert.Equal(2, boss.m_firstSkillCounter);
        Assert.Equal(STBossScarecrow.BodyState.Attack, boss.m_currentState);
        Assert.Equal(x, boss.transform.position.X);
    }

    [Fact]
    public void It_glides_past_a_hero_standing_within_one_unit_of_its_x_and_turns_only_once_more_than_one_unit_beyond()
    {
        // No binding to the reach: nothing stops the glide.
        var boss = Scarecrow(relay: false);
        ObjectWorld.Put(hero.Body, new Vector2(5f, 0f));
        Fight(boss);
        // The last place seen still gliding right is where it turned: just past 1 unit beyond the hero.
        float last = 0f;
        // The condition doubles as a probe: it stores the position on each check until the
        // direction turns negative, leaving the last one before the turn.
        w.StepUntil(() =>
        {
            if (boss.m_direction < 0) return true;
            last = boss.myRigidbody!.position.X;
            return false;
        }, "the turn", 400);
        // The glide is only sampled between steps, so the turn is seen a little late. The 0.15 of
        // slack is 0.025 s of travel at 6 units a second.
        Assert.InRange(last - hero.Body.position.X, 1f, 1.15f);
        w.Step(5);
        Assert.True(boss.myRigidbody!.velocity.X < 0f);
        Assert.Equal(0f, boss.myRigidbody.velocity.Y);
    }

    [Fact]
    public void A_summon_raises_three_minions_in_the_area_at_the_bosss_height_each_bound_to_it_and_their_hits_reach_its_bar()
    {
        var boss = Scarecrow();
        Fight(boss);
        w.StepUntil(() => Minions().Count == 3, "the summon", 900);
        // The portal template shares the name prefix but hangs under the boss; asking for the
        // level as parent keeps only the copies.
        var portals = w.Level.GetComponentsInChildren<Transform>(true).Where(t => t.gameObject.name.StartsWith("portal-template", StringComparison.Ordinal) && t.parent == w.Level).ToList();
        Assert.Equal(3, portals.Count);
        var minions = Minions();
        Assert.All(minions, m =>
        {
            Assert.Same(boss, m.Boss);
            Assert.InRange(m.transform.position.X, -5f, 5f);
            Assert.Equal(boss.transform.position.Y, m.transform.position.Y);
            Assert.False(m.gameObject.activeSelf);
        });
        // Compared in order, so the first portal must share its x with the first minion, and so
        // on.
        Assert.Equal(minions.Select(m => m.transform.position.X + 0f), portals.Select(p => p.position.X));
        Assert.All(portals, p => Assert.Equal(boss.transform.position.Y + 1f, p.position.Y));

        w.Seconds(2.1f);
        Assert.All(minions, m => Assert.True(m.gameObject.activeSelf));
        // The minion has 30 hit points and survives the 12; the boss's bar takes the same 12 and
        // reports 88 of 100.
        minions[0].OnHit(MonsterWorld.Strike(hero, 12));
        Assert.Equal((100, 88), w.BossHp.Last());
        w.Seconds(0.3f);
        // A destroyed object converts to false, so this asserts that the portals are gone, not
        // merely hidden.
        Assert.All(portals, p => Assert.False(p));

        // Every summon adds three more (the earlier ones stay), and its portals close as the first ones did.
        w.StepUntil(() => Minions().Count == 6, "the second summon", 900);
        w.Seconds(2.3f);
        Assert.DoesNotContain(w.Level.GetComponentsInChildren<Transform>(true), t => t.parent == w.Level && t.gameObject.name.StartsWith("portal-template", StringComparison.Ordinal));
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void Its_death_while_minions_rise_removes_minions_and_portals_at_once_without_deaths_then_pays_the_reward()
    {
        var boss = Scarecrow();
        Fight(boss);
        w.StepUntil(() => Minions().Count == 3, "the summon", 900);
        // Half a second is well short of the 2.1 s by which the summon test finds the minions
        // active, so the death falls while they are still rising.
        w.Seconds(0.5f);
        // Taken before the blow: an unchanged count afterwards shows the minions were removed
        // without dying.
        int deathsBefore = w.M.Deaths.Count;
        BossWorld.Strike(boss, hero, 500);
        w.Step();
        Assert.Empty(Minions());
        Assert.DoesNotContain(w.Level.GetComponentsInChildren<Transform>(true), t => t.gameObject.name.StartsWith("portal-template", StringComparison.Ordinal) && t.parent == w.Level);
        Assert.Equal(deathsBefore, w.M.Deaths.Count);
        Assert.Equal(Vector2.Zero, boss.myRigidbody!.velocity);
        w.Seconds(1.2f);
        Assert.False(boss);
        Assert.Equal(3, w.Points.Count);
        // The fixture's coin burst has a bare coin template; nothing else may complain.
        Assert.DoesNotContain(w.Errors, e => !e.StartsWith("level/coins:", StringComparison.Ordinal));
    }

    /// <summary>
    /// Pairs the field an error must name with a change that breaks it. Clearing the sensor's
    /// handlers is reported on m_detectArea, the field that leads to them. "walk" exists in the
    /// rig, so the last row is not about a missing animation.
    /// </summary>
    public static TheoryData<string, Action<STBossScarecrow>> Faults => new()
    {
        { "STBossScarecrow.m_moveSpeed", b => b.m_moveSpeed = 0f },
        { "STBossScarecrow.m_detectArea", b => b.m_detectArea!.GetComponent<Trigger2DHelper>()!.m_onTriggerEnter2D.Clear() },
        { "STBossScarecrow.m_boyPrefab", b => b.m_boyPrefab = MonsterWorld.Child(b.gameObject, "not-a-monster") },
        { "STBossScarecrow.m_summonArea", b => b.m_summonArea = null },
        { "STBossScarecrow.hitAnimation", b => b.hitAnimation = "walk" },
    };

    /// <summary>
    /// The first check proves the built boss has no error of its own, so the later one comes from
    /// the fault. Filtering by field lets errors on other components pass, while Single demands
    /// exactly one for the broken field.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void A_template_fault_is_a_content_error_naming_the_file_the_object_and_the_field(string field, Action<STBossScarecrow> fault)
    {
        var boss = Scarecrow();
        Assert.DoesNotContain(FieldChecks.Check(boss.gameObject, "content/bosses/scarecrow.template.json"), e => e.Field?.StartsWith("STBossScarecrow.", StringComparison.Ordinal) == true);
        fault(boss);
        var error = Assert.Single(FieldChecks.Check(boss.gameObject, "content/bosses/scarecrow.template.json"), e => e.Field == field);
        Assert.Equal("content/bosses/scarecrow.template.json", error.File);
        Assert.EndsWith("boss", error.TreePath, StringComparison.Ordinal);
    }
}
