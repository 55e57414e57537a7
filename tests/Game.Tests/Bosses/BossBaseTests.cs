/*
 * Checks the behaviour that bosses inherit from STObjectBoss, using a minimal subclass that only
 * counts calls. The first class kills, approaches or readies bosses in a simulated level and reads
 * what the world recorded: points, keys, hit reports and events with their times. The second class
 * breaks one field of a sound boss at a time and expects the content check to name exactly that
 * field. Frames must be stepped between actions, because rewards, appearance and the idle loop
 * happen over time.
 */
using Bladebound.Engine;
using Bladebound.Game.Tests.Monsters;
using Bladebound.Game.Tests.Objects;

namespace Bladebound.Game.Tests.Bosses;

/// <summary>The fight flow every boss shares: appearance, one start per fight, hit reports, death and reward.</summary>
public sealed class BossBaseTests : IDisposable
{
    private readonly BossWorld w = new();
    private readonly StandInHero hero;

    public BossBaseTests()
    {
        w.Floor();
        // Far outside the appearance circle, whose radius is 6, so no boss appears until a test
        // moves the hero.
        hero = w.Hero(new Vector2(-20f, 0f));
    }

    public void Dispose() => w.Dispose();

    /// <summary>A boss that counts its starts and appearances.</summary>
    private sealed class TestBoss : STObjectBoss
    {
        /// <summary>
        /// Both overrides leave out the base call, so the counters show how often the shared flow
        /// reaches these hooks without starting any skills.
        /// </summary>
        public int Starts, Appears;
        protected override void StartBoss() => Starts++;
        public override void OnAppear() => Appears++;
    }

    private static readonly SkeletonData Rig = BossWorld.Rig("idle:1", "dead:0.5");

    /// <summary>
    /// The defaults of 5 coins at a value of 5 give a burst of one coin. A separate key per boss
    /// lets a test tell whose death paid out.
    /// </summary>
    private TestBoss Boss(float x = 0f, string name = "boss", string key = "boss-dead", int coin = 5, int valueCoins = 5, float hp = 100f)
        => w.Boss<TestBoss>(new Vector2(x, 0f), Rig, (b, _) => b.deadKeyTrigger = key, hp: hp, name: name, coin: coin, valueCoins: valueCoins);

    [Fact]
    public void One_boss_pays_three_points_a_quarter_second_apart_then_its_key_in_the_frame_of_the_third()
    {
        var boss = Boss();
        w.Step();
        BossWorld.Strike(boss, hero, 150);
        // Taken at the killing blow. The first point follows the 0.5 second dead animation, then
        // the others at 0.25 second steps, so the whole reward takes about one second.
        float died = Time.time;
        w.StepUntil(() => w.Keys.Count == 1, "the key", 200);
        Assert.Equal(3, w.Points.Count);
        Assert.InRange(w.Points[0].Time - died, 0.45f, 0.55f); // the dead animation first
        Assert.Equal(0.25f, w.Points[1].Time - w.Points[0].Time, 0.02f);
        Assert.Equal(0.25f, w.Points[2].Time - w.Points[1].Time, 0.02f);
        Assert.Equal(w.Points[2].Time, w.Keys[0].Time);
        // The event log keeps points and keys in one sequence. Equal times alone would not show
        // that the third point comes before the key.
        Assert.Equal(["point 1", "point 1", "point 1", "key boss-dead"], w.Events.Where(e => e.StartsWith("point", StringComparison.Ordinal) || e.StartsWith("key", StringComparison.Ordinal)));
        Assert.All(w.Points, p => Assert.Equal(0f, p.At.X, 0.01f));
    }

    [Fact]
    public void Of_two_bosses_the_first_death_pays_nothing_and_the_second_pays_the_points_and_its_own_key()
    {
        var first = Boss(-3f, "first", "first-dead");
        var second = Boss(3f, "second", "second-dead");
        w.Step();
        BossWorld.Strike(first, hero, 100);
        // Twice as long as a full reward takes, so finding no points or keys means that none were
        // paid, not that they are late.
        w.Seconds(2f);
        Assert.False(first);
        Assert.Empty(w.Points);
        Assert.Empty(w.Keys);

        BossWorld.Strike(second, hero, 100);
        w.StepUntil(() => w.Keys.Count == 1, "the second key", 200);
        Assert.Equal(3, w.Points.Count);
        Assert.Equal("second-dead", w.Keys[0].Key);
        Assert.All(w.Points, p => Assert.Equal(3f, p.At.X, 0.01f));
        w.Seconds(1f);
        Assert.Single(w.Keys);
    }

    [Fact]
    public void The_reward_outlives_the_boss_and_its_coin_burst_lands_under_the_level_unturned()
    {
        var boss = Boss(coin: 15);
        var burst = boss.m_coinPhysic!;
        // The boss is turned so that a burst which kept its parent's rotation would show 30 and
        // not 0.
        boss.transform.rotation = 30f;
        w.Step();
        BossWorld.Strike(boss, hero, 100);
        w.StepUntil(() => !boss, "the boss destroyed", 100);
        // The boss is already destroyed and its key has not been given yet, so the rest of the
        // reward must not depend on the boss object being alive.
        Assert.Empty(w.Keys);
        Assert.True(burst && burst.activeSelf);
        Assert.Same(w.Level, burst.transform.parent);
        Assert.Equal(0f, burst.transform.rotation, 0.001f);
        Assert.Equal(3, burst.GetComponent<STObjectCoinPhysics>()!.m_coins.Count);
        w.StepUntil(() => w.Keys.Count == 1, "the key after the boss is gone", 100);
        Assert.Equal(3, w.Points.Count);
    }

    /// <summary>
    /// Whole-number division drops the remainder: 12 / 5 gives 2 coins, and 4 / 5 gives none.
    /// </summary>
    [Theory]
    [InlineData(12, 5, 2)]
    [InlineData(5, 5, 1)]
    [InlineData(4, 5, 0)]
    [InlineData(100, 20, 5)]
    public void The_burst_gets_the_coins_divided_by_its_coin_value_in_whole_coins(int coin, int value, int expected)
        => Assert.Equal(expected, Boss(coin: coin, valueCoins: value).m_coinPhysic!.GetComponent<STObjectCoinPhysics>()!.m_numberCoin);

    [Fact]
    public void A_burst_whose_coin_is_worth_nothing_keeps_its_count_and_is_logged_instead_of_dividing_by_zero()
    {
        var boss = Boss(coin: 12, valueCoins: 0);
        // With a value of 0 the division is skipped, so the burst keeps the 10 it already had.
        Assert.Equal(10, boss.m_coinPhysic!.GetComponent<STObjectCoinPhysics>()!.m_numberCoin);
        Assert.Contains(w.Errors, e => e.Contains("m_valueCoins is 0") && e.Contains("boss"));
    }

    [Fact]
    public void Every_hit_reports_the_truncated_maximum_and_current_points_and_an_overkill_reports_zero()
    {
        var boss = Boss(hp: 100.7f);
        w.Step();
        BossWorld.Strike(boss, hero, 30);
        BossWorld.Strike(boss, hero, 30);
        BossWorld.Strike(boss, hero, 500);
        BossWorld.Strike(boss, hero, 10); // already dead: no report
        // Maximum and current are each cut to whole numbers: 100.7 - 30 = 70.7 is reported as 70,
        // then 40.7 as 40. The hit of 500 is reported as 0 and not as a negative number.
        Assert.Equal([(100, 70), (100, 40), (100, 0)], w.BossHp);
    }

    [Fact]
    public void The_appearance_is_raised_once_however_often_the_hero_leaves_and_comes_back()
    {
        var boss = Boss();
        w.Step(2);
        Assert.Equal(6f, boss.visibleCollider!.radius);
        // Each round brings the hero to one unit from the boss, well inside the circle, and takes
        // him out again. The steps on both sides let the physics register each entry and exit.
        for (int i = 0; i < 3; i++)
        {
            hero.MoveTo(new Vector2(-1f, 0f));
            w.Step(3);
            hero.MoveTo(new Vector2(-20f, 0f));
            w.Step(3);
        }
        Assert.Equal(1, w.Events.Count(e => e == "appear"));
        Assert.Equal(1, boss.Appears);
        // Another circle's appearance (a second boss's) reaches this boss too: its intro does not start again.
        GameController.BossAppear();
        Assert.Equal(1, boss.Appears);
    }

    [Fact]
    public void A_second_ready_does_not_start_the_skill_loop_again_and_a_boss_of_a_level_without_a_hero_never_starts()
    {
        var boss = Boss();
        w.Step();
        GameController.BossReady();
        GameController.BossReady();
        Assert.Equal(1, boss.Starts);
        Assert.True(boss.FightStarted);

        // The hero must be gone before the second boss is built, hence the step after Destroy.
        EngineObject.Destroy(hero.Object);
        w.Step();
        var lonely = Boss(5f, "lonely");
        w.Step();
        GameController.BossReady();
        Assert.Equal(0, lonely.Starts);
    }

    [Fact]
    public void The_base_ready_loops_the_idle_one_frame_after_the_level_is_ready()
    {
        // The idle is named "stand" because the rig also has an "idle", so the test fails if the
        // boss ignores its animIdle field.
        var boss = w.Boss<TestBoss>(Vector2.Zero, BossWorld.Rig("idle:1", "stand:1", "dead:0.5"), (b, _) => b.animIdle = "stand");
        w.Step();
        BossWorld.LevelReady();
        Assert.NotEqual("stand", BossWorld.Anim(boss));
        w.Step();
        Assert.Equal("stand", BossWorld.Anim(boss));
        Assert.True(boss.skeletonAnimation!.AnimationState!.GetCurrent(0)!.Loop);
    }
}

/// <summary>Template faults that would leave a boss level unfinishable, each named by file, object path and field.</summary>
public sealed class BossTemplateFaultTests : IDisposable
{
    private readonly BossWorld w = new();

    public void Dispose() => w.Dispose();

    // The test's coin burst is bare (no coin pictures or sound): only the boss's own fields count here.
    private static List<ContentError> BossFaults(STObjectBoss boss)
        => FieldChecks.Check(boss.gameObject, "content/bosses/goldhorn.template.json").Where(e => e.Field?.StartsWith("STObjectBoss.", StringComparison.Ordinal) == true).ToList();

    /// <summary>
    /// Each row gives a label for the failure message, the change that spoils the boss, and the
    /// field the error must name.
    /// </summary>
    public static TheoryData<string, Action<STObjectBoss>, string> Faults => new()
    {
        { "no health bar", b => b.healthProgress = null, "STObjectBoss.healthProgress" },
        { "an empty dead animation", b => b.deadAnimation = "", "STObjectBoss.deadAnimation" },
        { "a dead animation the rig lacks", b => b.deadAnimation = "vanish", "STObjectBoss.deadAnimation" },
        { "a coin worth nothing", b => b.m_coinPhysic!.GetComponent<STObjectCoinPhysics>()!.m_valueCoins = 0, "STObjectBoss.m_coinPhysic" },
        { "no appearance circle", b => b.visibleCollider = null, "STObjectBoss.visibleCollider" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_fault_is_a_content_error_naming_the_file_the_object_and_the_field(string what, Action<STObjectBoss> spoil, string field)
    {
        var boss = w.Boss<STObjectBoss>(Vector2.Zero, BossWorld.Rig("idle:1", "dead:0.5"), name: "goldhorn");
        // The unspoiled boss must pass first; otherwise the single error could come from the
        // test's own setup and not from the change.
        Assert.Empty(BossFaults(boss));
        spoil(boss);
        var error = Assert.Single(BossFaults(boss));
        Assert.True(error.File == "content/bosses/goldhorn.template.json" && error.Field == field && error.TreePath.EndsWith("goldhorn", StringComparison.Ordinal), $"{what}: {error}");
    }
}
