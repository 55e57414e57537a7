using Bladebound.Engine;

namespace Bladebound.Game.Tests.Hero;

/// <summary>The hero view's writes of the game clock: hit-stop, attack and dash slow motion, with a pause or a death inside.</summary>
public class ViewTests
{
    public enum Start { HitStop, AttackSlowMotion, DashSlowMotion }
    public enum Meanwhile { Nothing, Pause, Death }

    private static void Begin(HeroWorld w, Start start)
    {
        switch (start)
        {
            case Start.HitStop:
                var source = new GameObject("source").transform;
                source.position = w.Hero.transform.position + new Vector3(1f, 0f, 0f);
                STGameController.HitPlayer(new DamageDealerInfo { damage = 30, attacker = source });
                break;
            case Start.AttackSlowMotion:
                // The combo's last strike keys "fx_attack" after its hit window closed.
                w.View.m_skeletonAnimation!.AnimationState!.SetAnimation(0, "attack-w1-ground-3", false);
                break;
            case Start.DashSlowMotion:
                w.Hero.gameObject.SendMessage("OnDashContinue");
                break;
        }
    }

    public static TheoryData<Start, float, float, Meanwhile, float> Cases() => new()
    {
        // What starts it, the scale it holds, for how long (real seconds), what happens meanwhile, the scale after.
        { Start.HitStop, 0f, 1f / 3f, Meanwhile.Nothing, 1f },
        { Start.HitStop, 0f, 1f / 3f, Meanwhile.Pause, 0f },
        { Start.HitStop, 0f, 1f / 3f, Meanwhile.Death, 1f },
        { Start.AttackSlowMotion, 0.05f, 0.2f, Meanwhile.Nothing, 1f },
        { Start.AttackSlowMotion, 0.05f, 0.2f, Meanwhile.Pause, 0f },
        { Start.AttackSlowMotion, 0.05f, 0.2f, Meanwhile.Death, 1f },
        { Start.DashSlowMotion, 0.2f, 0.5f, Meanwhile.Nothing, 1f },
        { Start.DashSlowMotion, 0.2f, 0.5f, Meanwhile.Pause, 0f },
    };

    /// <summary>
    /// Each hold comes on, lasts its real time and gives the clock back; a pause that opens meanwhile stays
    /// in force, and a death meanwhile gives the clock back at once (at 0 the death animation would never end).
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void The_clock_holds_its_scale_for_its_real_time_and_a_pause_or_death_inside_is_respected(Start start, float scale, float seconds, Meanwhile meanwhile, float after)
    {
        using var w = new HeroWorld();
        w.Floor();
        w.SpawnHero();
        Begin(w, start);
        w.StepUntil(() => HeroClock.Approximately(Time.timeScale, scale), $"the clock went to {scale}", 200);
        float began = Time.realtimeSinceStartup;
        w.Step(3);
        switch (meanwhile)
        {
            case Meanwhile.Pause:
                MainModel.paused = true;
                Time.timeScale = 0f;
                break;
            case Meanwhile.Death:
                STGameController.UpdatePlayerImmunity(false, false);
                STGameController.HitPlayer(new DamageDealerInfo { damage = 10_000, attacker = w.Hero.transform });
                w.Step(3);
                Assert.Equal(1f, Time.timeScale);
                Assert.Equal(0, w.View.ClockHolds);
                break;
        }
        if (meanwhile == Meanwhile.Nothing)
        {
            w.StepUntil(() => !HeroClock.Approximately(Time.timeScale, scale), "the clock came back", 200);
            Assert.InRange(Time.realtimeSinceStartup - began, seconds - 0.02f, seconds + 0.02f);
        }
        else w.Step((int)(seconds / HeroWorld.Frame) + 10);
        Assert.Equal(after, Time.timeScale);
    }

    [Fact]
    public void A_death_gives_the_clock_back_and_the_end_of_the_dead_animation_restarts_the_level()
    {
        using var w = new HeroWorld();
        w.Floor();
        w.SpawnHero();
        int stops = 0;
        Action<bool> onStop = _ => stops++;
        GameController.stopPlayerEvent += onStop;
        try
        {
            STGameController.HitPlayer(new DamageDealerInfo { damage = 10_000, attacker = w.Hero.transform });
            w.StepUntil(() => stops > 0, "the level restarted after the death animation", 300);
            Assert.Equal(STPlayerState.Lock, w.Hero.State);
        }
        finally { GameController.stopPlayerEvent -= onStop; }
    }

    [Fact]
    public void A_skin_change_during_a_trial_dresses_the_hero_with_the_stored_weapon()
    {
        using var w = new HeroWorld();
        w.Floor();
        MainModel.currentWeapon = "w1";
        MainModel.tryWeapon = "w2";
        w.SpawnHero();
        var skeleton = w.View.m_skeletonAnimation!.Skeleton!;
        Assert.Equal("art/hero/weapon-w2", Sprite(skeleton));
        GameController.ChangeSkin("3");
        Assert.Equal("art/hero/weapon-w1", Sprite(skeleton));
        Assert.Equal("art/hero/torso-3", ((RegionAttachment)skeleton.FindSlot("torso")!.Attachment!).SpriteName);
    }

    private static string Sprite(Skeleton s) => ((RegionAttachment)s.FindSlot("weapon")!.Attachment!).SpriteName;

    [Fact]
    public void A_state_the_handler_does_not_map_plays_nothing_and_sends_no_state_message()
    {
        using var w = new HeroWorld();
        w.Floor();
        w.SpawnHero();
        var handler = w.View.m_skeletonAnimation!.GetComponent<AnimationHandler>()!;
        var heard = new List<string>();
        var ear = w.Hero.gameObject.AddComponent<StateEar>();
        ear.Heard = heard;
        var before = w.View.m_skeletonAnimation.AnimationState!.GetCurrent(0);
        handler.OnStateEnter(Animator.StringToHash("No-Such-State"), 0);
        Assert.Empty(heard);
        Assert.Same(before, w.View.m_skeletonAnimation.AnimationState.GetCurrent(0));
        handler.OnStateEnter(Animator.StringToHash("Run"), 0);
        Assert.Equal(["Run"], heard);
        Assert.Equal("run", w.View.m_skeletonAnimation.AnimationState.GetCurrent(0)!.Animation.Name);
    }

    private sealed class StateEar : Behaviour
    {
        public List<string> Heard = new();
        public void OnStateEnter(string state) => Heard.Add(state);
    }

    /// <summary>The dash orb's slow motion is off with a length of 0; the vibration follows whenever a force is set.</summary>
    [Theory]
    [InlineData(0.5f, 0f, 0f, true, 0)]
    [InlineData(0f, 1f, 0.5f, false, 1)]
    [InlineData(0.5f, 1f, 0.5f, true, 1)]
    public void The_dash_orb_slows_the_clock_unless_its_length_is_0_and_vibrates_when_a_force_is_set(float length, float fx, float fy, bool slowed, int vibrations)
    {
        using var w = new HeroWorld();
        w.Floor();
        w.SpawnHero();
        w.View.m_slowMotionDashTime = length;
        w.View.m_dashShakeForce = new Vector2(fx, fy);
        var felt = new List<Vector3>();
        Action<Vector3, float> onVibrate = (v, _) => felt.Add(v);
        GameController.vibrateCustomEvent += onVibrate;
        try
        {
            w.Hero.gameObject.SendMessage("OnDashContinue");
            Assert.Equal(slowed ? 0.2f : 1f, Time.timeScale);
            w.Step(70);
            Assert.Equal(1f, Time.timeScale);
            Assert.Equal(vibrations, felt.Count);
            if (vibrations > 0) Assert.Equal(new Vector3(fx, fy, 0f), felt[0]);
        }
        finally { GameController.vibrateCustomEvent -= onVibrate; }
    }

    private static int HealEffects(HeroWorld w)
        => Enumerable.Range(0, w.Hero.transform.childCount).Count(i => w.Hero.transform.GetChild(i).name.StartsWith("fx-heal", StringComparison.Ordinal));

    /// <summary>The heal effect shows on every change that is no loss, a change to the same value included.</summary>
    [Fact]
    public void The_heal_effect_shows_on_a_heal_and_on_an_unchanged_value_but_not_on_a_loss()
    {
        using var w = new HeroWorld();
        w.Floor();
        w.SpawnHero();
        int before = HealEffects(w);
        STGameController.UpdatePlayerHp(0);
        Assert.Equal(before + 1, HealEffects(w));
        STGameController.UpdatePlayerHp(-30);
        Assert.Equal(before + 1, HealEffects(w));
        STGameController.UpdatePlayerHp(20);
        Assert.Equal(before + 2, HealEffects(w));
    }

    /// <summary>A normal and a critical strike show the same spark, at the weapon's tip, under the hero's parent.</summary>
    [Theory]
    [InlineData("OnBeatNormal")]
    [InlineData("OnBeatCritical")]
    public void A_strike_that_lands_shows_the_critical_spark_at_the_weapon_tip(string message)
    {
        using var w = new HeroWorld();
        w.Floor();
        w.SpawnHero();
        w.Hero.gameObject.SendMessage(message);
        var spark = Enumerable.Range(0, w.Level.childCount).Select(i => w.Level.GetChild(i)).Single(t => t.name.StartsWith("fx-critical", StringComparison.Ordinal));
        Assert.True(Vector3.Distance(w.View.m_hitPosition!.position, spark.position) < 0.001f);
    }

    /// <summary>
    /// A second orb during the dash slow motion restarts it: the clock stays slowed for the full length from
    /// the second touch, and afterwards nothing is left holding it (a later death has nothing to give back).
    /// </summary>
    [Fact]
    public void A_second_dash_orb_restarts_the_slow_motion_and_leaves_nothing_holding_the_clock()
    {
        using var w = new HeroWorld();
        w.Floor();
        w.SpawnHero();
        w.Hero.gameObject.SendMessage("OnDashContinue");
        w.Step(20);
        float again = Time.realtimeSinceStartup;
        w.Hero.gameObject.SendMessage("OnDashContinue");
        Assert.Equal(1, w.View.ClockHolds);
        w.StepUntil(() => Time.timeScale == 1f, "the clock came back", 200);
        Assert.InRange(Time.realtimeSinceStartup - again, 0.48f, 0.52f);
        Assert.Equal(0, w.View.ClockHolds);
    }
}
