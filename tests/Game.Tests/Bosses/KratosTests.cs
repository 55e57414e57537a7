/*
 * Plays the boss's fight in a simulated level and checks its combos, its jump test and its effect
 * on the game's clock. Kratos() builds it with arrays whose names match their indexes, so "a4" in
 * the shared list started means attack 4 was played. Fight brings it to its running state; Reach
 * then reports the hero's body to it and returns the attacks that follow. Which combo comes next
 * depends on m_currentHP and m_secondPhaseSkillCounter, which some tests set directly, and the
 * jump test reads the ground flag in stats.
 */
using Bladebound.Engine;
using Bladebound.Game.Tests.Monsters;
using Bladebound.Game.Tests.Objects;

namespace Bladebound.Game.Tests.Bosses;

/// <summary>The swordsman boss: its run and turns, the combos and their rotation, the jump test, the trail, the scene's resume and its death's freeze.</summary>
public sealed class KratosTests : IDisposable
{
    private readonly BossWorld w = new(seed: 3);
    private readonly StandInHero hero;
    private readonly STPlayerStats stats;

    /// <summary>
    /// The wall faces lie at -30 and 30, beyond the 20 units a trail can cover from the centre. A
    /// trail test near the origin must therefore put up its own wall or move the boss.
    /// </summary>
    public KratosTests()
    {
        w.Floor(-40f, 40f);
        w.Wall(-31f, -30f);
        w.Wall(30f, 31f);
        hero = w.Hero(new Vector2(-6f, 0f));
        stats = hero.Object.GetComponent<STPlayerStats>()!;
        // The stand-in's animator holds the ground flag the boss samples.
        stats.m_animator!.SetController(AnimatorControllerData.Read(
            """{ "parameters": [ { "name": "IsGround", "type": "bool", "default": true } ], "layers": [ { "name": "Base", "defaultState": "Idle", "states": [ { "name": "Idle", "length": 1 } ] } ] }""", "stand-in"));
        stats.isGround = true;
    }

    public void Dispose()
    {
        // The time scale is global and the death freeze sets it to 0. Without this reset a test
        // that fails during the freeze would leave the clock stopped for the tests after it.
        Time.timeScale = 1f;
        w.Dispose();
    }

    private static readonly string[] Attacks = ["a0", "a1", "a2", "a3", "a4"];
    private static readonly string[] Jumps = ["j0", "j1", "j2", "j3"];

    private static readonly SkeletonData Rig = BossWorld.RigWithSkins(["4", "w6"],
        "idle:0.5", "run:0.4", "dead:0.5",
        "a0:0.3@0.1=attack", "a1:0.3@0.1=attack", "a2:0.3@0.1=attack", "a3:0.3@0.1=attack", "a4:0.3@0.1=attack",
        "j0:0.2", "j1:0.2", "j2:0.2", "j3:0.2");

    private readonly List<string> started = new();

    /// <summary>
    /// Builds the boss with a solid, dynamic body, so it stands on the floor and can be pushed. It
    /// starts with x scale -1, facing the hero on its left. The test's setup runs last and can
    /// replace any field set here.
    /// </summary>
    private STBossKratos Kratos(float x = 0f, float hp = 100f, Action<STBossKratos>? setup = null, string deadKey = "")
    {
        var boss = w.Boss<STBossKratos>(new Vector2(x, 0f), Rig, (b, go) =>
        {
            var solid = go.GetComponent<BoxCollider2D>()!;
            solid.isTrigger = false;
            solid.size = new Vector2(1f, 1.8f);
            // Half the height of 1.8, so the bottom of the box sits at the boss's origin, on the
            // floor.
            solid.offset = new Vector2(0f, 0.9f);
            b.m_collider = solid;
            b.m_attackAnims = Attacks;
            b.m_jumpAnims = Jumps;
            b.m_wallLayer = MonsterWorld.GroundMask;
            b.m_playerLayer = new ContactFilter2D { useTriggers = true, useLayerMask = true, layerMask = LayerMask.GetMask("Player") };
            // There is one area per attack, found by the same index as its animation and its
            // damage. Each reaches from 0.2 to 2.2 in front of the boss, because the x scale turns
            // them with it.
            b.m_hitPlayerArea = Enumerable.Range(0, 5).Select(k =>
            {
                var area = MonsterWorld.Child(go, "hit-" + k, layer: STMonsterActiveRange.SensorLayer).AddComponent<BoxCollider2D>();
                area.isTrigger = true;
                area.size = new Vector2(2f, 2f);
                area.offset = new Vector2(1.2f, 1f);
                return (Collider2D?)area;
            }).ToArray();
            // Each attack has its own number, so a hit's damage tells which attack dealt it: 14
            // can come from attack 4 and no other.
            b.m_damagesBySkill = [10, 11, 12, 13, 14];
            var detect = MonsterWorld.Child(go, "detect", layer: STMonsterActiveRange.SensorLayer).AddComponent<BoxCollider2D>();
            detect.isTrigger = true;
            b.m_detectPlayerCollider = detect;
            b.m_trailPrefab = TrailTemplate(go);
            b.deadKeyTrigger = deadKey;
            setup?.Invoke(b);
        }, hp: hp, scaleX: -1f, kinematic: false);
        boss.skeletonAnimation!.AnimationState!.Start += e => started.Add(e.Animation.Name);
        return boss;
    }

    /// <summary>
    /// Stays inactive as a template. Pieces laid by SpawnTrail have to be switched on before they
    /// show or hurt.
    /// </summary>
    private static GameObject TrailTemplate(GameObject parent)
    {
        var t = MonsterWorld.Child(parent, "trail", layer: "Hazard");
        t.SetActive(false);
        t.AddComponent<BoxCollider2D>().isTrigger = true;
        t.AddComponent<STObjectDealDamage>();
        return t;
    }

    /// <summary>Appearance, intro and ready: the boss runs at the hero.</summary>
    private void Fight(STBossKratos boss)
    {
        w.Step();
        GameController.BossAppear();
        w.StepUntil(() => boss.FightStarted, "the intro's end", 400);
        Assert.Equal(STBossKratos.BodyState.Move, boss.m_currentState);
    }

    /// <summary>The attacks started since <paramref name="from"/>, in order.</summary>
    private List<string> AttacksSince(int from) => started.Skip(from).Where(a => Attacks.Contains(a)).ToList();

    /// <summary>The hero's body reaches the detection trigger; the attacks it draws over the next seconds.</summary>
    private List<string> Reach(STBossKratos boss, float seconds = 5f)
    {
        // The position in the list is taken before the boss is told, so nothing the reach sets off
        // can be missed. The wait must be long enough for a whole combo, or the returned list is
        // cut short.
        int from = started.Count;
        boss.ReachPlayer(hero.Torso);
        w.Seconds(seconds);
        return AttacksSince(from);
    }

    private static readonly string[] First = ["a4", "a1", "a2"], Second = ["a3", "a2", "a2"];

    /// <summary>
    /// The comparison is strict: with a maximum of 100, 50 still counts as the first phase and 49
    /// as the second.
    /// </summary>
    [Theory]
    [InlineData(50f, new[] { "a4", "a1", "a2" })]
    [InlineData(49f, new[] { "a3", "a2", "a2" })]
    public void At_half_its_hit_points_it_still_plays_the_first_combo_and_below_it_the_second(float hp, string[] combo)
    {
        var boss = Kratos();
        Fight(boss);
        // Written directly and not through a strike, so the hit handling and the second phase's
        // scene stay out of this test.
        boss.m_currentHP = hp;
        Assert.Equal(combo, Reach(boss));
        // Every combo ends running at the hero again.
        Assert.Equal(STBossKratos.BodyState.Move, boss.m_currentState);
        Assert.True(boss.m_detectPlayerCollider!.gameObject.activeSelf);
    }

    /// <summary>
    /// The counter picks the skill: 0 gives the second combo, 1 the first, 2 the jump test, after
    /// which it returns to 0. The third reach waits 6 seconds because the test for a jump takes
    /// about a second before its combo starts.
    /// </summary>
    [Fact]
    public void Below_the_threshold_it_rotates_second_first_jump_test_and_second_again()
    {
        var boss = Kratos();
        Fight(boss);
        boss.m_currentHP = 40f;
        Assert.Equal(Second, Reach(boss));
        Assert.Equal(First, Reach(boss));
        // The jump test with the hero on the ground ends in the first combo and resets the rotation.
        Assert.Equal(First, Reach(boss, 6f));
        Assert.Equal(0, boss.m_secondPhaseSkillCounter);
        Assert.Equal(Second, Reach(boss));
    }

    [Fact]
    public void A_hero_who_jumps_within_a_second_of_the_jump_test_draws_the_air_attack_and_its_landing_trail()
    {
        // Facing the hero and, 15 beyond him, the left wall.
        var boss = Kratos(x: -15f);
        ObjectWorld.Put(hero.Body, new Vector2(-20f, 0f));
        Fight(boss);
        boss.m_currentHP = 40f;
        // Makes the next reach the jump test without playing the two combos that come before it in
        // the rotation.
        boss.m_secondPhaseSkillCounter = 2;
        int from = started.Count;
        boss.ReachPlayer(hero.Torso);
        w.Seconds(0.5f);
        Assert.True(boss.m_detectingPlayerOnAir);
        // The hero leaves the ground halfway through the one-second window, and a single step must
        // be enough for the boss to notice and switch to the air attack.
        stats.isGround = false;
        w.Step();
        Assert.False(boss.m_detectingPlayerOnAir);
        Assert.True(boss.m_fightOnAir);
        // One other animation starts at index from, as the boss waits for the jump, so the first
        // jump animation is the entry after it.
        Assert.Equal("j0", started[from + 1]);
        stats.isGround = true;
        w.StepUntil(() => AttacksSince(from).Count == 3, "the landing strike", 600);
        Assert.Equal(["a0", "a1", "a2"], AttacksSince(from));
        Assert.Equal(Jumps, started.Skip(from).Where(a => Jumps.Contains(a)).ToArray());
        // The landing strike lays its trail to the wall.
        w.Seconds(0.2f);
        // There is a piece for each whole unit between the landing place and the wall face at -30.
        // The range allows for how far the boss ran and slid before it landed.
        Assert.InRange(boss.m_trails.Count, 10, 16);
    }

    /// <summary>
    /// After 1 second the boss is still watching, and three frames later it has stopped. The window
    /// thus closes between 1 and 1.05 seconds, and with the hero grounded it must not set
    /// m_fightOnAir.
    /// </summary>
    [Fact]
    public void A_hero_who_stays_on_the_ground_gets_the_first_combo_just_over_a_second_into_the_jump_test()
    {
        var boss = Kratos();
        Fight(boss);
        boss.m_currentHP = 40f;
        boss.m_secondPhaseSkillCounter = 2;
        boss.ReachPlayer(hero.Torso);
        w.Seconds(1f);
        Assert.True(boss.m_detectingPlayerOnAir);
        w.Step(3);
        Assert.False(boss.m_detectingPlayerOnAir);
        Assert.False(boss.m_fightOnAir);
    }

    /// <summary>
    /// Two of the hero's colliders can touch the detection trigger, and the torso alone may start a
    /// combo. The trigger object is switched off while the combo runs, and a direct second call
    /// must be ignored too, or the attacks would double.
    /// </summary>
    [Fact]
    public void The_heros_feet_do_not_stop_the_run_his_body_does_and_a_running_combo_ignores_both()
    {
        var boss = Kratos();
        Fight(boss);
        boss.ReachPlayer(hero.Feet);
        Assert.Equal(STBossKratos.BodyState.Move, boss.m_currentState);
        boss.ReachPlayer(hero.Torso);
        Assert.Equal(STBossKratos.BodyState.Attack, boss.m_currentState);
        Assert.False(boss.m_detectPlayerCollider!.gameObject.activeSelf);
        // Taken after the reach, yet the list still has to hold "a4": the first attack starts on a
        // later frame and not inside ReachPlayer.
        int from = started.Count;
        boss.ReachPlayer(hero.Torso);
        w.Seconds(4f);
        Assert.Equal(First, AttacksSince(from));
    }

    /// <summary>
    /// The hero is placed at the given distance plus 0.1 behind the boss. At 0.9 it keeps running
    /// left; at 1.4 it turns. The dead zone keeps it from flipping back and forth when the two
    /// overlap. Direction and x scale share a sign for this boss.
    /// </summary>
    [Theory]
    [InlineData(0.8f, -1)]
    [InlineData(1.3f, 1)]
    public void Running_it_turns_only_when_the_hero_is_more_than_a_unit_behind(float behind, int facing)
    {
        var boss = Kratos(x: 0f);
        Fight(boss);
        Assert.Equal(-1, boss.m_direction);
        Assert.True(boss.transform.localScale.X < 0f, "faces −x at a negative scale");
        float x = boss.transform.position.X;
        ObjectWorld.Put(hero.Body, new Vector2(x + behind + 0.1f, 0f));
        w.Step();
        Assert.Equal(facing, boss.m_direction);
        Assert.Equal(facing, MathF.Sign(boss.transform.localScale.X));
    }

    /// <summary>
    /// A wall at 5.7 gives pieces at 1, 2, 3, 4 and 5, as the last 0.7 is not a whole unit. At 20.5
    /// the wall is out of range, and the result is no trail at all, not one cut off at twenty.
    /// </summary>
    [Theory]
    [InlineData(5.7f, 5)]
    [InlineData(20.5f, 0)]
    public void The_landing_trail_has_a_piece_per_whole_unit_to_the_wall_and_none_past_twenty(float wall, int pieces)
    {
        var boss = Kratos(x: 0f);
        w.Wall(wall, wall + 1f);
        // The new wall must be known to physics before SpawnTrail looks for it.
        Physics2D.SyncTransforms();
        w.Step();
        boss.UpdateDirection(1);
        boss.SpawnTrail();
        Assert.Equal(pieces, boss.m_trails.Count);
        for (int i = 0; i < pieces; i++) Assert.Equal(i + 1f, boss.m_trails[i].transform.position.X, 3);
        // Each piece lights its blast in turn, then stays.
        w.Seconds(0.5f);
        // After half a second the pieces are still there and active, but with their colliders off,
        // so a spent trail can be seen without hurting.
        Assert.All(boss.m_trails, p => Assert.True(p && p.activeSelf && !p.GetComponent<Collider2D>()!.enabled));
    }

    /// <summary>
    /// Seconds goes on counting while the time scale is 0, but Time.time must not move. At 0.45 the
    /// game is still held and at 0.55 it runs again. The dead key is raised as the death plays out
    /// after that.
    /// </summary>
    [Fact]
    public void Dying_with_a_dead_key_it_holds_the_game_still_for_half_a_second_of_real_time_then_dies()
    {
        var boss = Kratos(deadKey: "kratos-dead");
        Fight(boss);
        BossWorld.Strike(boss, hero, 1000);
        float gameTime = Time.time;
        w.Seconds(0.45f);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(gameTime, Time.time);
        w.Seconds(0.1f);
        Assert.Equal(1f, Time.timeScale);
        w.StepUntil(() => w.Keys.Any(k => k.Key == "kratos-dead"), "the dead key", 300);
    }

    /// <summary>
    /// Five steps are well inside the half second. With the boss gone nothing is left to end the
    /// freeze on time, so its removal has to restore the scale itself.
    /// </summary>
    [Fact]
    public void Destroyed_during_its_deaths_freeze_it_gives_the_game_its_clock_back()
    {
        var boss = Kratos(deadKey: "kratos-dead");
        Fight(boss);
        BossWorld.Strike(boss, hero, 1000);
        w.Step(5);
        Assert.Equal(0f, Time.timeScale);
        EngineObject.Destroy(boss.gameObject);
        w.Step();
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>
    /// The scene ends while "a4" is the one attack played, so "a1" and "a2" of that combo must
    /// never follow. What comes is the rotation's skill 0, the second combo, even though the boss
    /// is at full health, and the counter moves on to 1.
    /// </summary>
    [Fact]
    public void A_scenes_end_during_a_combo_stops_it_and_plays_the_next_of_the_rotation_alone()
    {
        var boss = Kratos();
        Fight(boss);
        int from = started.Count;
        boss.ReachPlayer(hero.Torso);
        w.Seconds(0.9f);
        Assert.Equal(["a4"], AttacksSince(from));
        from = started.Count;
        CutSceneController.DoCutSceneTransition(false, 0f, true);
        w.Seconds(5f);
        Assert.Equal(Second, AttacksSince(from));
        Assert.Equal(1, boss.m_secondPhaseSkillCounter);
        // A transition that has not finished, or one after death, moves nothing.
        from = started.Count;
        CutSceneController.DoCutSceneTransition(false, 0f, false);
        w.Seconds(1f);
        Assert.Empty(AttacksSince(from));
    }

    /// <summary>
    /// The strikes bring 100 down to 70, then 50, then 40. At exactly 50 no key is raised; at 40 it
    /// is, and the boss goes idle. The fourth strike, to 30, must neither raise the key again nor
    /// set the boss moving before the scene ends.
    /// </summary>
    [Fact]
    public void The_first_hit_below_the_threshold_raises_the_second_phase_key_once_and_the_boss_stands_for_its_scene()
    {
        var boss = Kratos(hp: 100f, setup: b => b.m_startSecondPhaseKey = "kratos-phase-2");
        Fight(boss);
        BossWorld.Strike(boss, hero, 30);
        BossWorld.Strike(boss, hero, 20);
        Assert.Empty(w.Keys);
        BossWorld.Strike(boss, hero, 10);
        Assert.Equal(["kratos-phase-2"], w.Keys.Select(k => k.Key));
        Assert.Equal(STBossKratos.BodyState.Idle, boss.m_currentState);
        Assert.Equal("idle", BossWorld.Anim(boss));
        BossWorld.Strike(boss, hero, 10);
        w.Seconds(2f);
        Assert.Single(w.Keys);
        Assert.Equal(STBossKratos.BodyState.Idle, boss.m_currentState);
        // The scene's end resumes it with the rotation's first skill, the second combo.
        int from = started.Count;
        CutSceneController.DoCutSceneTransition(true, 0f, true);
        w.Seconds(4f);
        Assert.Equal(Second, AttacksSince(from));
    }

    [Fact]
    public void Its_strikes_hit_the_hero_through_the_attacks_own_area_with_its_own_damage_and_slide_it_forward()
    {
        var boss = Kratos(x: -4.5f);
        var hits = new List<int>();
        Action<DamageDealerInfo> onHit = d => hits.Add(d.damage);
        // This event is static and outlives the test, so the handler is taken off in the finally
        // block even when an assertion fails.
        STGameController.hitPlayerEvent += onHit;
        try
        {
            Fight(boss);
            // Puts the hero 1.2 in front, at the centre of the attack's area, since the boss faces
            // -x.
            ObjectWorld.Put(hero.Body, new Vector2(boss.transform.position.X - 1.2f, 0f));
            w.Step();
            float x = boss.transform.position.X;
            boss.ReachPlayer(hero.Torso);
            // Long enough for attack 4 to land and too short for the next attack to begin, so
            // every hit must carry 14.
            w.Seconds(0.7f);
            Assert.NotEmpty(hits);
            Assert.All(hits, d => Assert.Equal(14, d));
            Assert.True(boss.transform.position.X < x - 0.1f, $"slid from {x} to {boss.transform.position.X}");
        }
        finally { STGameController.hitPlayerEvent -= onHit; }
    }

    /// <summary>
    /// Each entry pairs the field an error must name with a change that breaks that field alone.
    /// The last one sets hitAnimation to an animation the rig does have, so that fault is not a
    /// matter of an unknown name.
    /// </summary>
    public static TheoryData<string, Action<STBossKratos>> Faults() => new()
    {
        { "STBossKratos.m_attackAnims", b => b.m_attackAnims = ["a0", "a1", "a2", "a3"] },
        { "STBossKratos.m_jumpAnims", b => b.m_jumpAnims = ["j0", "j1", "j2"] },
        { "STBossKratos.m_hitPlayerArea", b => b.m_hitPlayerArea = b.m_hitPlayerArea.Take(2).ToArray() },
        { "STBossKratos.m_damagesBySkill", b => b.m_damagesBySkill = [10] },
        { "STBossKratos.m_wallLayer", b => b.m_wallLayer = default },
        { "STBossKratos.m_trailPrefab", b => b.m_trailPrefab = null },
        { "STBossKratos.m_detectPlayerCollider", b => b.m_detectPlayerCollider = null },
        { "STBossKratos.hitAnimation", b => b.hitAnimation = "idle" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_template_fault_is_a_content_error_naming_the_file_the_object_and_the_field(string field, Action<STBossKratos> fault)
    {
        var boss = Kratos();
        // The untouched boss must first pass without any error on its own fields. Otherwise an
        // error that was there from the start could be taken for the result of the fault.
        Assert.DoesNotContain(FieldChecks.Check(boss.gameObject, "content/bosses/kratos.template.json"), e => e.Field?.StartsWith("STBossKratos.", StringComparison.Ordinal) == true);
        fault(boss);
        var error = Assert.Single(FieldChecks.Check(boss.gameObject, "content/bosses/kratos.template.json"), e => e.Field == field);
        Assert.Equal("content/bosses/kratos.template.json", error.File);
        Assert.EndsWith("boss", error.TreePath, StringComparison.Ordinal);
    }

    /// <summary>
    /// The first combo opens with attack 4, which an array of four entries lacks. That step is
    /// logged and left out, attacks 1 and 2 still play, and the boss returns to its run instead of
    /// being stuck in the attack state.
    /// </summary>
    [Fact]
    public void At_run_time_a_combo_step_the_arrays_lack_is_logged_and_skipped_and_the_combo_goes_on()
    {
        var boss = Kratos(setup: b => b.m_attackAnims = ["a0", "a1", "a2", "a3"]);
        Fight(boss);
        Assert.Equal(["a1", "a2"], Reach(boss));
        Assert.Contains(w.Errors, e => e.Contains("m_attackAnims has no attack 4", StringComparison.Ordinal));
        Assert.Equal(STBossKratos.BodyState.Move, boss.m_currentState);
    }
}
