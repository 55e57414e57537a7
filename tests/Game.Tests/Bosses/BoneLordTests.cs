using Bladebound.Engine;
using Bladebound.Game.Tests.Monsters;
using Bladebound.Game.Tests.Objects;

namespace Bladebound.Game.Tests.Bosses;

/// <summary>The bone lord: its lobbed stones, the burrow it cannot be struck in, the rain and summon, the run, its death.</summary>
public sealed class BoneLordTests : IDisposable
{
    /// <summary>
    /// The fixed seed makes the random choices repeat from run to run.
    /// </summary>
    private readonly BossWorld w = new(seed: 11);
    private readonly StandInHero hero;
    /// <summary>
    /// Grows for the whole test and is not cleared, so Contains means "has started at least once".
    /// </summary>
    private readonly List<string> started = new();

    public BoneLordTests()
    {
        w.Floor(-60f, 60f);
        hero = w.Hero(new Vector2(-9f, 0f));
    }

    public void Dispose() => w.Dispose();

    /// <summary>
    /// An entry gives a name, a length and the events at their times: skill_2_1 lasts 0.5 seconds
    /// and raises "done" at 0.3. Changing these numbers moves the moments the tests wait for.
    /// </summary>
    private static readonly SkeletonData Rig = BossWorld.Rig(
        "xuathien:1@0.3=growl+0.6=shake", "idle:0.5", "skill_1:0.6@0.3=attack", "skill_2_1:0.5@0.3=done", "skill_2_2:0.4",
        "skill_2_3:0.5@0.2=attack", "skill_3:0.6@0.3=attack", "run:0.4", "dead:0.5", "walk:0.5");

    /// <summary>The bone lord at the origin; its appearance circle reaches the hero only when the test plays the intro.</summary>
    private STBossBoneLord BoneLord(float ratio = 0.5f, Action<STBossBoneLord, GameObject>? setup = null, float hp = 100f, bool intro = false)
    {
        // The setup callback runs last, so a test can override the values set here. The visible
        // range decides whether the intro can play: 12 reaches the hero at -9 and 1 does not.
        var boss = w.Boss<STBossBoneLord>(Vector2.Zero, Rig, (b, go) =>
        {
            b.m_nextPhaseRatio = ratio;
            b.m_layerMask = MonsterWorld.GroundMask;
            b.m_followTargetUndergroundTime = 1f;
            b.m_rainStoneTime = 1f;
            b.m_waitFinishSkill3Time = 0.5f;
            b.m_shotPoint = MonsterWorld.Child(go, "shot", new Vector2(0f, 2.5f)).transform;
            b.m_objectBullet = MonsterWorld.BulletTemplate(go, dynamic: true);
            // The template names matter, because Named looks up thrown stones and portals by these
            // prefixes.
            b.m_objectBullet.name = "stone";
            b.m_areaRain = Area(go, "rain", new Vector2(-8f, 10f), new Vector2(10f, 1f));
            b.m_areaSummon = Area(go, "summon", new Vector2(-6f, 0.6f), new Vector2(8f, 0.2f));
            b.m_childPortal = MonsterWorld.Child(go, "portal");
            b.m_childPortal.SetActive(false);
            b.m_monster = w.M.Monster<STObjectMonster>(Vector2.Zero, MonsterWorld.Rig("idle:1", "dead:0.3"), parent: go.transform, active: false).gameObject;
            b.m_monster.name = "skeleton";
            setup?.Invoke(b, go);
        }, hp: hp, visibleRange: intro ? 12f : 1f);
        // Subscribed once the boss is built, so animations started while building it are not in
        // the list.
        boss.skeletonAnimation!.AnimationState!.Start += e => started.Add(e.Animation.Name);
        return boss;
    }

    private static BoxCollider2D Area(GameObject boss, string name, Vector2 at, Vector2 size)
    {
        var box = MonsterWorld.Child(boss, name, at).AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.size = size;
        box.enabled = false; // a shape to draw points from
        return box;
    }

    /// <summary>
    /// Counts active objects only and requires "(Clone)", so the templates hanging under the boss
    /// are not mistaken for spawned ones.
    /// </summary>
    private List<GameObject> Named(string prefix) => w.Level.GetComponentsInChildren<Transform>(false)
        .Select(t => t.gameObject).Where(g => g.name.StartsWith(prefix, StringComparison.Ordinal) && g.name.Contains("(Clone)", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// Needs a boss built with intro set; otherwise the hero is outside the appearance circle and
    /// the wait runs out.
    /// </summary>
    private void Fight(STBossBoneLord boss) => w.StepUntil(() => boss.FightStarted, "the intro's end", 400);

    /// <summary>
    /// The apex of stone k is the height 5 less (density - k) / 3. With density 3 this gives 4,
    /// 4.33 and 4.67, and with density 1 it gives 4.67.
    /// </summary>
    public static TheoryData<int, float[], float[]> Volleys => new()
    {
        // density, target offsets from the hero (the spacing is 9 / 3 toward the boss's facing), apexes above the target
        { 1, [-3f], [5f - 1f / 3f] },
        { 3, [-3f, 0f, 3f], [4f, 5f - 2f / 3f, 5f - 1f / 3f] },
    };

    [Theory]
    [MemberData(nameof(Volleys))]
    public void A_volley_aims_its_stones_around_the_hero_with_rising_apexes_and_each_lands_on_its_target(int density, float[] offsets, float[] apexes)
    {
        var boss = BoneLord(setup: (b, _) => b.m_densityBullet = density);
        w.Step();
        boss.UpdateDirection(1);
        var thrown = boss.ThrowOffsets();
        Assert.Equal(offsets.Length, thrown.Count);
        for (int k = 0; k < offsets.Length; k++) Assert.Equal(offsets[k], thrown[k], 0.001f);
        for (int k = 0; k < density; k++) Assert.Equal(apexes[k], boss.Apex(k), 0.001f);

        boss.ThrowStone();
        // Targets are taken before the hero is moved away, because the stones were aimed at where
        // he stood when they were thrown.
        var targets = offsets.Select(o => hero.transform.position.X + o).OrderBy(x => x).ToArray();
        hero.MoveTo(new Vector2(-9f, 40f)); // the stones fly to the ground, not into him
        var stones = Named("stone");
        Assert.Equal(density, stones.Count);
        // A stone is destroyed when it lands, so its last seen position stands for the landing
        // point and its highest one for the apex. The loop ends once all are gone, or after 400
        // steps.
        var last = stones.ToDictionary(s => s, s => s.transform.position);
        var peak = stones.ToDictionary(s => s, _ => float.MinValue);
        for (int i = 0; i < 400 && stones.Any(s => s); i++)
        {
            w.Step();
            foreach (var s in stones.Where(s => s))
            {
                last[s] = s.transform.position;
                peak[s] = MathF.Max(peak[s], s.transform.position.Y);
            }
        }
        var landings = stones.Select(s => last[s].X).OrderBy(x => x).ToArray();
        for (int k = 0; k < density; k++) Assert.Equal(targets[k], landings[k], 0.35f);
        Assert.All(stones, s => Assert.InRange(peak[s], 3.9f, 5f));
    }

    [Fact]
    public void A_volley_denser_than_three_times_its_height_sends_nothing_non_finite_to_the_physics()
    {
        var boss = BoneLord(setup: (b, _) => { b.m_densityBullet = 20; b.m_maxBulletHeight = 5f; });
        w.Step();
        // With height 5 and density 20 the first apex is 5 - 20 / 3, about -1.67. A height below
        // zero is the input that could turn a launch velocity into a non-finite number.
        Assert.True(boss.Apex(0) < 0);
        boss.ThrowStone();
        var bodies = Named("stone").Select(s => s.GetComponent<Rigidbody2D>()!).ToList();
        Assert.Equal(20, bodies.Count);
        w.Step();
        Assert.All(bodies.Where(b => b), b => Assert.True(float.IsFinite(b.velocity.X) && float.IsFinite(b.velocity.Y), $"{b.velocity}"));
    }

    [Fact]
    public void It_cannot_be_struck_from_the_burrow_s_done_until_the_rise_s_attack_and_follows_the_hero_meanwhile()
    {
        var boss = BoneLord(hp: 1000f, intro: true);
        Fight(boss);
        w.StepUntil(() => started.Contains("skill_2_1"), "the burrow", 600);
        // The start of the burrow animation is not enough: the boss can still be struck until
        // "done" is raised at 0.3 seconds.
        Assert.True(boss.m_collider!.enabled);
        w.StepUntil(() => !boss.m_collider.enabled, "the burrow's done", 60);
        Assert.False(boss.m_body!.activeSelf);
        // Compared again at the end, to show that no hit was reported while the boss was
        // underground.
        int reports = w.BossHp.Count;
        hero.MoveTo(new Vector2(-4f, 0f));
        w.StepUntil(() => started.Contains("skill_2_3"), "the rise", 200);
        // The boss started at 0 and the hero has moved to -4, so coming up near -4 proves that it
        // followed him.
        Assert.Equal(-4f, boss.transform.position.X, 0.8f);
        Assert.False(boss.m_collider.enabled);
        w.StepUntil(() => boss.m_collider.enabled, "the rise's attack", 60);
        Assert.True(boss.m_body.activeSelf);
        Assert.Equal(reports, w.BossHp.Count);
    }

    [Fact]
    public void With_no_wall_within_a_hundred_the_run_goes_twenty_units_toward_the_hero_s_side_and_stops()
    {
        hero.MoveTo(new Vector2(-9f, 40f)); // out of the way of the boss's circle
        var boss = BoneLord();
        w.Step();
        // Set by hand because this test skips the intro that would normally start the fight.
        boss.m_start = true;
        boss.UpdateDirection(1);
        Assert.Equal(new Vector2(-20f, 0f), boss.FindWallMove());
        boss.MoveToWall();
        w.StepUntil(() => started.Contains("idle"), "the end of the run", 600);
        Assert.Equal(-20f, boss.transform.position.X, 0.25f);
        Assert.Null(boss.m_destination);
    }

    [Fact]
    public void A_wall_on_the_hero_s_side_ends_the_run_two_short_of_it()
    {
        w.Wall(-13f, -12f);
        var boss = BoneLord();
        w.Step();
        boss.m_start = true;
        boss.UpdateDirection(1);
        // The wall's near face is at -12, and stopping two units short gives -10.
        Assert.Equal(new Vector2(-10f, 0f), boss.FindWallMove());
    }

    [Fact]
    public void The_rain_and_summon_bring_three_monsters_through_portals_paused_until_each_has_grown_in()
    {
        var boss = BoneLord();
        w.Step();
        boss.SpawnMonster();
        Assert.Equal(3, boss.m_currentMonsters.Count);
        Assert.All(boss.m_currentMonsters, m => Assert.False(m!.activeSelf));
        Assert.InRange(boss.m_cacheSpawnPosition.Count, 20, 99);
        // The first wait opens the portals: the monsters are active but their behaviour is off.
        // The second lets them finish growing, which switches the behaviour on and removes the
        // portals.
        w.Seconds(1.1f);
        var monsters = boss.m_currentMonsters.Select(m => m!.GetComponent<STObjectMonster>()!).ToList();
        Assert.All(monsters, m => Assert.True(m.gameObject.activeSelf && !m.startBehaviour));
        w.Seconds(1.1f);
        Assert.All(monsters, m => Assert.True(m.startBehaviour));
        Assert.Empty(Named("portal"));
        Assert.Equal(3, monsters.Select(m => m.transform.position).Distinct().Count());
    }

    [Fact]
    public void A_second_summon_meets_the_first_one_s_destroyed_portals_and_throws_nothing()
    {
        var boss = BoneLord();
        w.Step();
        boss.SpawnMonster();
        w.Seconds(3f);
        boss.SpawnMonster();
        w.Seconds(3f);
        // The list keeps the three destroyed portals beside the three new ones, so code that walks
        // it has to cope with dead entries.
        Assert.Equal(6, boss.m_portals.Count);
        Assert.Empty(Named("portal"));
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void A_summon_area_with_no_free_point_still_summons_its_count_instead_of_searching_for_ever()
    {
        // The block covers x -12 to 0 and y 0 to 2. The summon area spans x -10 to -2 at about y
        // 0.6, so every point drawn from it is blocked.
        w.M.W.Block(-12f, 0f, 0f, 2f);
        var boss = BoneLord();
        w.Step();
        boss.SpawnMonster();
        Assert.Equal(3, boss.m_currentMonsters.Count);
    }

    [Fact]
    public void Its_death_stops_the_rain_and_removes_its_summons_and_portals_without_their_dying()
    {
        // A longer rain, so that stones are still pending when the boss dies half a second in.
        var boss = BoneLord(setup: (b, _) => b.m_rainStoneTime = 3f);
        w.Step();
        boss.RainStone();
        boss.SpawnMonster();
        w.Seconds(0.5f);
        var monsters = boss.m_currentMonsters.ToList();
        int fallen = Named("stone").Count;
        Assert.InRange(fallen, 1, 10);
        BossWorld.Strike(boss, hero, 500);
        // Stones already falling land; none of the pending ones ever appears.
        for (int i = 0; i < 180; i++)
        {
            w.Step();
            Assert.True(Named("stone").Count <= fallen, $"a rain stone fell {i} frames after the death");
        }
        Assert.All(monsters, m => Assert.False(m));
        Assert.Empty(Named("portal"));
        // The summons are removed without being killed, so no death is recorded for them.
        Assert.Empty(w.M.Deaths);
    }

    [Fact]
    public void With_the_default_ratio_it_is_in_its_second_phase_from_the_start_and_its_skeleton_speeds_up_at_the_first_hit()
    {
        // Ratio 1 puts the phase threshold at full health. The 1.3 speed is chosen at once, but
        // the skeleton keeps 1 until a hit applies it.
        var boss = BoneLord(ratio: 1f);
        w.Step();
        Assert.Equal(1.3f, boss.m_currentTimeScale);
        Assert.Equal(1f, boss.skeletonAnimation!.timeScale);
        BossWorld.Strike(boss, hero, 1);
        Assert.Equal(1.3f, boss.skeletonAnimation.timeScale);
    }

    [Fact]
    public void Rising_in_the_second_phase_it_throws_its_stone_pairs_four_units_apart_on_either_side()
    {
        var boss = BoneLord(ratio: 1f);
        w.Step();
        boss.RiseUpThrowStone(2);
        var stones = Named("stone");
        Assert.Equal(4, stones.Count);
        w.Step();
        // Sorted from left to right: two stones fly left and two right. The outermost pair must
        // have mirrored speeds, which shows the throw is symmetric about the boss.
        var vx = stones.Select(s => s.GetComponent<Rigidbody2D>()!.velocity.X).OrderBy(v => v).ToArray();
        Assert.True(vx[0] < vx[1] && vx[1] < 0 && vx[2] > 0 && vx[2] < vx[3], string.Join(", ", vx));
        Assert.Equal(-vx[0], vx[3], 0.05f);
    }
}
