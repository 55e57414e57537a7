/*
 * Checks how one hit, and the death, flash and fade around it, change an object, by calling the
 * game's methods directly and reading back the state they leave. Apart from the pure direction
 * check, each test builds its own HeroWorld, whose disposal destroys the scene objects so that
 * counts start from zero in the next. Hit tests usually spawn the hero as attacker, build a target
 * with Make and pass OnHit a record from Strike. Numbers and BloodCount then search the world for
 * what the hit spawned. Timed effects are read after stepping frames of 0.01 s, so 100 frames are
 * one second.
 */
using Bladebound.Engine;

namespace Bladebound.Game.Tests.Hero;

/// <summary>What one hit does to a hittable object: hit points, bar, damage number, hurt, knockback, blood and death.</summary>
public class HittableTests
{
    /// <summary>Counts the end of each hurt reaction.</summary>
    private sealed class CountingMonster : STObjectMonster
    {
        public int resumed;
        public override void OnResumeAfterHit() { resumed++; base.OnResumeAfterHit(); }
    }

    /// <summary>
    /// The template is named "blood" and kept inactive under the level. Spawned copies are told
    /// from it by their "(Clone)" suffix, so renaming it here would break BloodCount.
    /// </summary>
    private static GameObject Blood(HeroWorld w)
    {
        var blood = new GameObject("blood");
        blood.SetActive(false);
        blood.transform.SetParent(w.Level, false);
        return blood;
    }

    /// <summary>A monster-like object at (5, 0) with a bar (unless <paramref name="bar"/> is off), a blood effect and, when asked, a body.</summary>
    private static CountingMonster Make(HeroWorld w, bool bar = true, RigidbodyType2D? body = null, float maxHP = 100f)
    {
        var go = new GameObject("target");
        // The target stays inactive until its hit points, blood and bar are all set, so whatever
        // runs on activation finds them in place. Keep new setup above the SetActive(true) at the
        // end.
        go.SetActive(false);
        go.transform.SetParent(w.Level, false);
        go.transform.position = new Vector3(5f, 0f, 0f);
        // With no body kind given, the target gets neither a rigidbody nor a collider, and
        // myRigidbody must not be read by the test.
        if (body is { } kind)
        {
            var rb = go.AddComponent<Rigidbody2D>();
            rb.bodyType = kind;
            // Without gravity, falling adds no speed to the velocity that the knockback tests
            // measure.
            rb.gravityScale = 0f;
            go.AddComponent<BoxCollider2D>();
        }
        var t = go.AddComponent<CountingMonster>();
        t.maxHP = maxHP;
        t.effectBlood = Blood(w);
        if (bar)
        {
            // The frame is what gets shown and hidden, while the fill inside it is what shrinks.
            // Tests therefore read visibility from the fill's parent and hit points from the
            // fill's width.
            var frame = new GameObject("bar");
            frame.transform.SetParent(go.transform, false);
            frame.SetActive(false);
            var fill = new GameObject("hp-progress").AddComponent<SpriteRenderer>();
            fill.transform.SetParent(frame.transform, false);
            fill.drawMode = SpriteDrawMode.Sliced;
            fill.size = new Vector2(STObjectInteractive.MAX_WIDTH_PROGRESS, 0.08f);
            // No field hands the trail to the target: only its name and its place under the frame
            // tie it to the bar.
            var trail = new GameObject(STObjectInteractive.TrailingBarName).AddComponent<SpriteRenderer>();
            trail.transform.SetParent(frame.transform, false);
            trail.drawMode = SpriteDrawMode.Sliced;
            trail.size = fill.size;
            t.healthProgress = fill;
        }
        go.SetActive(true);
        return t;
    }

    /// <summary>
    /// The attacker's transform matters as much as the damage: it decides whether a number shows
    /// and which way the knockback points.
    /// </summary>
    private static DamageDealerInfo Strike(Transform attacker, int damage, bool critical = false) => new() { damage = damage, attacker = attacker, critical = critical };

    private static int Numbers() => EngineObject.FindObjectsOfType<FloatingNumber>().Length;
    /// <summary>
    /// Looks only at direct children of the level, so it relies on blood copies being spawned
    /// there, beside their template.
    /// </summary>
    private static int BloodCount(HeroWorld w) => Enumerable.Range(0, w.Level.childCount).Count(i => w.Level.GetChild(i).name.StartsWith("blood(Clone)", StringComparison.Ordinal));

    [Fact]
    public void A_hero_weapon_strike_takes_hit_points_redraws_the_bar_at_its_share_shows_a_number_and_the_hurt_reaction_resumes_after_a_second()
    {
        using var w = new HeroWorld();
        w.Floor();
        w.SpawnHero();
        var t = Make(w, maxHP: 80f);
        t.OnHit(Strike(w.Hero.transform, 20));
        Assert.Equal(60f, t.m_currentHP);
        // The width is the full bar times the share left: 0.78125 × 60 / 80 = 0.5859.
        Assert.Equal(60f * 0.78125f / 80f, t.healthProgress!.size.X, 5);
        Assert.True(t.healthProgress.transform.parent!.gameObject.activeSelf, "the bar is not shown");
        Assert.Equal(1, Numbers());
        Assert.Equal(1, BloodCount(w));
        // The steps bracket the one-second hurt: at 0.95 s it has not resumed, at 1.05 s it has,
        // once. The last 60 frames reach 1.65 s, past the bar's 1.5 s.
        w.Step(95);
        Assert.Equal(0, t.resumed);
        w.Step(10);
        Assert.Equal(1, t.resumed);
        w.Step(60);
        Assert.False(t.healthProgress.transform.parent!.gameObject.activeSelf, "the bar did not hide after 1.5 s");
    }

    [Fact]
    public void A_hit_on_an_object_with_no_hit_points_left_does_nothing_at_all()
    {
        using var w = new HeroWorld();
        w.Floor();
        w.SpawnHero();
        var t = Make(w);
        // Emptying the hit points directly skips the death, so the next hit meets only the check
        // for an object already at zero. The attacker cache staying null shows that the hit stops
        // before it even records who struck.
        t.m_currentHP = 0f;
        t.OnHit(Strike(w.Hero.transform, 20));
        Assert.Null(t.m_attackerCache);
        Assert.Equal(0, Numbers());
        Assert.Equal(0, BloodCount(w));
    }

    [Fact]
    public void An_object_that_cannot_be_killed_keeps_its_hit_points_and_hidden_bar_but_shows_the_number_the_knockback_and_the_blood()
    {
        using var w = new HeroWorld();
        w.Floor();
        w.SpawnHero();
        var t = Make(w, body: RigidbodyType2D.Dynamic);
        t.canBeKilled = false;
        float width = t.healthProgress!.size.X;
        t.OnHit(Strike(w.Hero.transform, 20));
        Assert.Equal(100f, t.m_currentHP);
        Assert.False(t.healthProgress.transform.parent!.gameObject.activeSelf);
        Assert.Equal(width, t.healthProgress.size.X);
        Assert.Equal(1, Numbers());
        Assert.Equal(1, BloodCount(w));
        // No frame has been stepped since the hit, so OnHit itself must have set this velocity.
        Assert.True(t.myRigidbody!.velocity.Length() > 1f, "no knockback");
    }

    [Fact]
    public void Without_a_bar_the_hit_points_go_below_zero_the_object_counts_as_dead_never_runs_its_death_and_ignores_later_hits()
    {
        using var w = new HeroWorld();
        w.Floor();
        w.SpawnHero();
        var t = Make(w, bar: false);
        t.deadKeyTrigger = "target-dead";
        int triggers = 0;
        Action<string, bool, GameObject?> onTrigger = (_, _, _) => triggers++;
        // The event is static and outlives the world, whose disposal does not clear it. The
        // finally block removes the handler even when an assertion fails, so it cannot count
        // triggers in later tests.
        GameController.triggerEvent += onTrigger;
        try
        {
            // 100 - 150 leaves -50, with no clamp at zero. The second hit would make it -60 if it
            // were not ignored.
            t.OnHit(Strike(w.Hero.transform, 150));
            Assert.Equal(-50f, t.m_currentHP);
            Assert.True(t.isDead);
            t.OnHit(Strike(w.Hero.transform, 10));
            Assert.Equal(-50f, t.m_currentHP);
            Assert.Equal(0, triggers);
        }
        finally { GameController.triggerEvent -= onTrigger; }
    }

    [Fact]
    public void The_killing_hit_runs_the_death_before_its_number_and_blood_and_no_hurt_reaction_follows()
    {
        using var w = new HeroWorld();
        w.Floor();
        w.SpawnHero();
        var t = Make(w);
        t.deadKeyTrigger = "target-dead";
        // Each entry holds the number and blood counts at the moment the death key is raised. A
        // single (0, 0) proves that the death ran once and before either was spawned, since both
        // counts are 1 once OnHit returns.
        var atDeath = new List<(int numbers, int blood)>();
        Action<string, bool, GameObject?> onTrigger = (key, state, source) =>
        {
            Assert.Equal(("target-dead", true), (key, state));
            Assert.Same(t.gameObject, source);
            atDeath.Add((Numbers(), BloodCount(w)));
        };
        GameController.triggerEvent += onTrigger;
        try
        {
            t.OnHit(Strike(w.Hero.transform, 100));
            Assert.Equal([(0, 0)], atDeath);
            Assert.Equal(0f, t.healthProgress!.size.X);
            Assert.Equal(1, Numbers());
            Assert.Equal(1, BloodCount(w));
            // 1.5 s is well past the one-second hurt, so a reaction started by the killing hit
            // would have resumed by now.
            w.Step(150);
            Assert.Equal(0, t.resumed);
        }
        finally { GameController.triggerEvent -= onTrigger; }
    }

    [Fact]
    public void A_hit_of_no_damage_shows_and_redraws_the_bar_and_the_number_0_but_spills_no_blood()
    {
        using var w = new HeroWorld();
        w.Floor();
        w.SpawnHero();
        var t = Make(w);
        t.OnHit(Strike(w.Hero.transform, 0));
        Assert.True(t.healthProgress!.transform.parent!.gameObject.activeSelf);
        var number = Assert.Single(EngineObject.FindObjectsOfType<FloatingNumber>());
        Assert.Equal("0", number.number!.text);
        Assert.Equal(0, BloodCount(w));
    }

    public static TheoryData<string, bool, bool> NumberCases() => new()
    {
        // Who strikes, whether the target is a monster, whether a number shows.
        { "hero", true, true },
        { "hero", false, false },
        { "hazard", true, false },
    };

    [Theory]
    [MemberData(nameof(NumberCases))]
    public void Only_the_heros_weapon_strikes_on_monsters_and_bosses_show_a_number(string attacker, bool monster, bool shown)
    {
        using var w = new HeroWorld();
        w.Floor();
        w.SpawnHero();
        // The crate is the plain base type with class defaults and no bar, so the hero's strike on
        // it differs from the first case in the kind of target.
        STObjectInteractive t = monster ? Make(w) : new GameObject("crate").AddComponent<STObjectInteractive>();
        var from = attacker == "hero" ? w.Hero.transform : new GameObject("spikes").transform;
        t.OnHit(Strike(from, 10));
        Assert.Equal(shown ? 1 : 0, Numbers());
    }

    [Fact]
    public void A_critical_number_punches_its_two_parts_and_shows_the_critical_mark()
    {
        using var w = new HeroWorld();
        w.Floor();
        w.SpawnHero();
        Make(w).OnHit(Strike(w.Hero.transform, 35, critical: true));
        var number = Assert.Single(EngineObject.FindObjectsOfType<FloatingNumber>());
        Assert.Equal(STObjectInteractive.CriticalPrefix, number.prefix!.text);
        // Reads the scale 0.2 s in, while the punch still enlarges it. The value is found by child
        // order, as the number's second child.
        w.Step(20);
        Assert.True(number.transform.GetChild(1).localScale.X > 1.5f, "the value did not punch out");
        // Over the object: its position raised by 2.
        Assert.True(Vector3.Distance(new Vector3(5f, 2f, 0f), number.transform.parent!.position) < 0.01f);
    }

    /// <summary>
    /// The directions are unit vectors at 45°, so each part is 1/√2 ≈ 0.7071 in size. An attacker
    /// at (1, 1) with only-up off is to the right and above, which gives left and down: (-0.7071,
    /// -0.7071). With only-up on, the height of the attacker is ignored.
    /// </summary>
    public static TheoryData<float, float, bool, float, float> KnockbackCases() => new()
    {
        // Attacker position relative to the centre, only-up, expected direction.
        { -1f, 0f, true, 0.7071f, 0.7071f },
        { 1f, 0f, true, -0.7071f, 0.7071f },
        { 0f, 0f, true, -0.7071f, 0.7071f },
        { 0f, 1f, true, -0.7071f, 0.7071f },
        { 1f, 1f, false, -0.7071f, -0.7071f },
        { -1f, 1f, false, 0.7071f, -0.7071f },
        { -1f, -1f, false, 0.7071f, 0.7071f },
    };

    /// <summary>Up and away at 45°; from above with only-up off, down and away; an attacker at the very same x pushes left.</summary>
    [Theory]
    [MemberData(nameof(KnockbackCases))]
    public void The_knockback_pushes_up_and_away_from_the_attacker_or_down_when_allowed(float dx, float dy, bool onlyUp, float x, float y)
    {
        var d = STObjectInteractive.KnockbackDirection(new Vector3(dx, dy, 0f), Vector3.Zero, onlyUp);
        Assert.Equal(x, d.X, 3);
        Assert.Equal(y, d.Y, 3);
    }

    /// <summary>Only a dynamic body is pushed, and never by a record that names the object itself as the attacker.</summary>
    [Theory]
    [InlineData(RigidbodyType2D.Dynamic, false, true)]
    [InlineData(RigidbodyType2D.Kinematic, false, false)]
    [InlineData(RigidbodyType2D.Static, false, false)]
    [InlineData(RigidbodyType2D.Dynamic, true, false)]
    public void Only_a_dynamic_body_is_pushed_by_the_knockback(RigidbodyType2D kind, bool selfAttacker, bool pushed)
    {
        using var w = new HeroWorld();
        w.Floor();
        w.SpawnHero();
        var t = Make(w, body: kind);
        // The hero stands near x = 0 and the target at x = 5, so the two positions differ. Ten
        // damage leaves the target alive, so no death interferes.
        t.OnHit(Strike(selfAttacker ? t.transform : w.Hero.transform, 10));
        w.Step();
        Assert.Equal(pushed, t.myRigidbody!.velocity.Length() > 0.5f);
    }

    [Fact]
    public void A_boss_does_not_raise_its_death_key_from_the_base_death()
    {
        using var w = new HeroWorld();
        var go = new GameObject("boss");
        go.SetActive(false);
        var boss = go.AddComponent<STObjectBoss>();
        boss.deadKeyTrigger = "boss-dead";
        go.SetActive(true);
        int triggers = 0;
        Action<string, bool, GameObject?> onTrigger = (_, _, _) => triggers++;
        GameController.triggerEvent += onTrigger;
        try
        {
            // Dead is called directly, without a hit, so the boss needs no hero, bar or blood
            // here.
            boss.Dead();
            Assert.Equal(0, triggers);
        }
        finally { GameController.triggerEvent -= onTrigger; }
    }

    [Fact]
    public void A_flash_with_a_count_of_minus_one_flashes_three_times_and_keeps_the_count_at_three()
    {
        using var w = new HeroWorld();
        var go = new GameObject("flashing");
        var skeleton = go.AddComponent<SkeletonRenderer>();
        var flash = go.AddComponent<HurtFlashEffect>();
        flash.flashCount = -1;
        flash.interval = 0.02f;
        int ons = 0;
        float last = 0f;
        flash.Flash();
        // 30 frames are 0.3 s, enough for more than three flashes at a 0.02 s interval, so an
        // extra one would be counted. The phase is read before each step, which also catches a
        // flash that Flash switches on at once.
        for (int i = 0; i < 30; i++)
        {
            float phase = skeleton.PropertyOverrides.GetFloat(RendererPropertyOverrides.FillPhase);
            // Counts only the change from off to on, so a flash that lasts several frames counts
            // once.
            if (phase > 0.5f && last < 0.5f) ons++;
            last = phase;
            w.Step();
        }
        Assert.Equal(3, ons);
        Assert.Equal(3, flash.flashCount);
    }

    [Fact]
    public void A_fade_starts_full_and_stops_without_a_final_write()
    {
        using var w = new HeroWorld();
        var go = new GameObject("fading");
        var skeleton = go.AddComponent<SkeletonRenderer>();
        var flash = go.AddComponent<HurtFlashEffect>();
        // Deliberately no multiple of the 0.01 s frame: after ten frames 0.005 s is left, so the
        // last write is about 0.048 and can be told from a final zero.
        flash.fadeTime = 0.105f;
        // The 99 does not set the length of the fade: over 99 s the phase would still be close to
        // 1 after the 20 frames below.
        flash.Fade(99f);
        Assert.Equal(1f, skeleton.PropertyOverrides.GetFloat(RendererPropertyOverrides.FillPhase));
        w.Step(20);
        float left = skeleton.PropertyOverrides.GetFloat(RendererPropertyOverrides.FillPhase);
        // The last frame with time left wrote (0.105 - 0.1) / 0.105; the next found none and wrote nothing.
        Assert.InRange(left, 0.03f, 0.07f);
    }
}
