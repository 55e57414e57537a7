using Bladebound.Engine;

namespace Bladebound.Game.Tests.Monsters.Flyers;

/// <summary>
/// The flying monsters' demo level over the shipped content with the real hero: put near each kind, he is
/// sensed and hurt by it (its needle, bullets, rings or body); then his sword through the game's keys (a
/// jump first for a flyer above his head, waiting under one out of reach) brings it down, or, for the kinds
/// that stay out of his reach, strikes naming him: one death reported, the camera shaken at the kill, its
/// coins flying up, and the dead monster gone after its dead animation.
/// </summary>
public sealed class FlyingDemoRunTests
{
    public const string Level = "demo_monsters_flying";

    /// <summary>
    /// Each kind: its name in the level, where the hero waits for it (from its position), and whether his sword
    /// brings it down (the bat stays out of a jump's reach but for the instant of its stab: strikes naming him do).
    /// </summary>
    public static TheoryData<string, float, float, bool> Kinds => new()
    {
        { "bat", -3f, 3.05f, false },
        { "dragon", -3f, 3.05f, true },
        { "skull", -5f, 3.05f, true },
        { "plinky", -4f, 3.05f, true },
        { "scout", -5.5f, 3.05f, true },
        { "minion", 0.2f, 3.05f, true },
    };

    private static string Describe(STObjectMonster m, MonsterDemoRun run) =>
        $"at {m.transform.position}, hero at {run.Hero.transform.position}, playing {m.skeletonAnimation?.AnimationState?.GetCurrent(0)?.Animation.Name}, state {m.bodyState}, entry time {m.skeletonAnimation?.AnimationState?.GetCurrent(0)?.TrackTime}, view active {m.skeletonAnimation?.gameObject.activeInHierarchy}, "
        + (m is STMonsterTurret t ? $"in range {t.m_playerInRange}, can attack {t.m_canAttack}, timer {t.m_shotTimer}, start {t.startBehaviour}" : "")
        + (m is STMonsterFlameSkull k ? $"in range {k.m_playerInRange}, idle {k.m_idle}, flying {k.m_flying}" : "");

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_senses_the_hero_hurts_him_and_falls_to_his_strikes_with_one_death_one_shake_and_its_drops(string name, float offsetX, float heroY, bool sword)
    {
        using var run = new MonsterDemoRun(Level, placeFrames: 2);
        var monster = GameObject.Find(name)!.GetComponent<STObjectMonster>()!;
        var go = monster.gameObject;
        Assert.False(monster.IsMisconfigured);
        run.Place(monster.transform.position.X + offsetX, heroY);
        // Kept alive: the hero's own hit points are not what is at stake here.
        run.Game.RunUntil(() =>
        {
            if (STGameModel.m_hp < 30) STGameController.UpdatePlayerHp(100);
            return run.HeroHits > 0;
        }, $"the {name} hurt the hero ({Describe(monster, run)})", 1500);
        // A skull must be showing to be hit: wait for its window.
        if (monster is STMonsterFlameSkull skull) run.Game.RunUntil(() => skull.Interactable, "the skull showing", 600);
        int shakes = run.Shakes;
        if (sword) SwordDown(run, monster, $"the {name} fell to the sword");
        else StrikeDown(run, monster, $"the {name} fell");
        Assert.Single(run.Deaths, d => ReferenceEquals(d, go));
        Assert.True(run.Shakes > shakes, "the killing blow shook the camera");
        run.Game.Run(3);
        var coins = EngineObject.FindObjectsOfType<Rigidbody2D>().Where(b => b.name.StartsWith("coin-single(Clone)", StringComparison.Ordinal)).ToList();
        Assert.True(coins.Count >= 2, $"{coins.Count} coins");
        Assert.Contains(coins, c => c.velocity.Y > 1f);
        run.Game.Run(120);
        Assert.False(monster, "the dead monster was removed after its dead animation");
    }

    /// <summary>
    /// The hero's own sword through the game's keys: he walks up to the monster, faces it and strikes (J), jumping
    /// first when it flies above his head, until it falls.
    /// </summary>
    private static void SwordDown(MonsterDemoRun run, STObjectMonster monster, string what, int strikes = 400)
    {
        for (int i = 0; i < strikes && !monster.isDead; i++)
        {
            var hero = run.Hero.transform.position;
            var at = monster.transform.position;
            float dx = at.X - hero.X;
            var face = dx > 0 ? KeyCode.RightArrow : KeyCode.LeftArrow;
            run.Game.KeyDown(face);
            run.Game.Run(MathF.Abs(dx) > 1.4f ? 10 : 2);
            run.Game.KeyUp(face);
            // Out of a jump's reach: keep under it until it comes down.
            if (at.Y - hero.Y > JumpReach) { run.Game.Run(6); continue; }
            if (at.Y - hero.Y > 2.2f && run.Hero.IsGrounded)
            {
                run.Game.PressKey(KeyCode.Space);
                run.Game.Run(8);
            }
            run.Game.PressKey(KeyCode.J);
            run.Game.Run(16);
            if (STGameModel.m_hp < 30) STGameController.UpdatePlayerHp(100);
        }
        Assert.True(monster.isDead, what + $" ({monster.name} at {monster.transform.position}, hero at {run.Hero.transform.position})");
    }

    /// <summary>How far above the hero's feet a jump and a strike still reach.</summary>
    private const float JumpReach = 4.6f;

    private static void StrikeDown(MonsterDemoRun run, STObjectMonster monster, string what)
    {
        for (int i = 0; i < 20 && !monster.isDead; i++)
        {
            monster.gameObject.SendMessage("OnHit", new DamageDealerInfo { damage = 15, attacker = run.Hero.transform }, SendMessageOptions.DontRequireReceiver);
            if (monster.isDead) break;
            run.Game.Run(30);
            if (STGameModel.m_hp < 30) STGameController.UpdatePlayerHp(100);
        }
        Assert.True(monster.isDead, what);
    }

    [Fact]
    public void The_zone_brings_the_soul_scarecrow_in_which_dashes_with_after_images_and_strikes_the_hero()
    {
        using var run = new MonsterDemoRun(Level, placeFrames: 2);
        var crow = EngineObject.FindObjectsOfType<STMonsterSoulScarecrow>(true).Single();
        Assert.False(crow.gameObject.activeSelf);
        run.Place(124.2f);
        run.Game.RunUntil(() => crow.m_currentState == STMonsterSoulScarecrow.BodyState.Move, "the scarecrow's dash", 400);
        Assert.True(crow.m_skeletonGhost!.ghostingEnabled);
        run.Game.RunUntil(() => crow.m_skeletonGhost.GhostCount > 0, "after-images", 60);
        run.UntilHurt("the scythe hurt the hero");
        Assert.True(crow.m_firstSkillCounter >= 1);
        int shakes = run.Shakes;
        var go = crow.gameObject;
        StrikeDown(run, crow, "the scarecrow fell");
        Assert.Single(run.Deaths, d => ReferenceEquals(d, go));
        Assert.True(run.Shakes > shakes);
        run.Game.Run(120);
        Assert.False(crow);
    }

    [Fact]
    public void Three_seeds_come_in_grow_into_creeps_at_the_second_zone_chase_and_hurt_the_hero_and_fall()
    {
        using var run = new MonsterDemoRun(Level, placeFrames: 2);
        var creeps = new[] { "creep-1", "creep-2", "creep-3" }
            .Select(n => EngineObject.FindObjectsOfType<STMonsterSoulCreep>(true).Single(c => c.name == n)).ToList();
        run.Place(146.2f);
        run.Game.RunUntil(() => creeps.All(c => c.gameObject.activeSelf && c.startBehaviour && c.transform.localScale.Y > 0.99f), "the seeds in", 400);
        Assert.All(creeps, c => Assert.True(c.m_soulChild!.activeSelf && !c.skeletonAnimation!.gameObject.activeSelf, "a seed"));
        run.Game.Run(120);
        Assert.All(creeps, c => Assert.False(c.m_flying));
        run.Place(168.3f);
        run.Game.Run(3);
        Assert.All(creeps, c => Assert.True(c.m_transform, "grown at the zone"));
        Assert.All(creeps, c => Assert.True(c.skeletonAnimation!.gameObject.activeSelf && !c.m_soulChild!.activeSelf));
        Assert.Contains(creeps, c => c.m_flying);
        run.UntilHurt("a creep hurt the hero");
        run.Game.RunUntil(() => creeps.Any(c => c.m_shield), "a creep behind its shield", 600);
        foreach (var c in creeps)
        {
            var go = c.gameObject;
            StrikeDown(run, c, $"{go.name} fell");
            Assert.Contains(run.Deaths, d => ReferenceEquals(d, go));
        }
        run.Game.Run(120);
        Assert.All(creeps, c => Assert.False(c));
    }

    [Theory]
    [InlineData(-3f)]
    [InlineData(3f)]
    public void The_bats_stab_reaches_a_hero_standing_still_below_it_from_either_side(float offsetX)
    {
        using var run = new MonsterDemoRun(Level, placeFrames: 2);
        var bat = GameObject.Find("bat")!.GetComponent<STMonsterDarkBat>()!;
        run.Place(bat.transform.position.X + offsetX);
        run.Game.RunUntil(() => bat.m_wakeUp, "the bat awake", 200);
        // Straight to the stab: the hover flight before it only adds chance contacts with the body.
        bat.m_attackTimer = bat.m_attackDuration;
        var needle = bat.m_needleDamageDealer!.gameObject;
        run.Game.RunUntil(() => needle.activeSelf, "the needle out", 900);
        run.Attackers.Clear();
        string at = $"bat {bat.transform.position} scale {bat.transform.localScale.X} hero {run.Hero.transform.position} immune {STGameModel.immunity}";
        run.Game.RunUntil(() => !needle.activeSelf, "the stab over", 120);
        Assert.True(run.Attackers.Contains("needle"), at + " hits: " + string.Join(",", run.Attackers));
    }
}
