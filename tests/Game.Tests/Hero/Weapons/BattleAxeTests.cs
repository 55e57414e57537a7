/*
 * Each test takes a hero world and its axe from Axe() and moves it on in frames with Step or
 * StepUntil. Fight() starts a charge, strainIndex rises while the button is held, and FightUp()
 * turns the index reached into a strike, so the press, the wait and the release must stay in that
 * order. The checks read the axe's state, the animation names on the skeleton's tracks, and the
 * hits kept by the targets set out ahead. The trail is a separate object, found by counting the
 * live ones.
 */
using Bladebound.Engine;
using static Bladebound.Game.Tests.Hero.Weapons.WeaponKit;

namespace Bladebound.Game.Tests.Hero.Weapons;

/// <summary>
/// The charging axe driven through the hero's fight button: charge steps by time, the full charge once,
/// the strike of the step reached on release (with its ground trail only on the ground), and what cancels it.
/// </summary>
public class BattleAxeTests
{
    /// <summary>
    /// The cast works because WorldWith has already equipped the weapon and stepped a frame. The
    /// caller owns the world and has to dispose it, hence the "using var _ = w" in the tests.
    /// </summary>
    private static (HeroWorld World, BattleAxe Axe) Axe()
    {
        var w = WorldWith(WeaponName.BattleAxe);
        return (w, (BattleAxe)w.Hero.m_weapon!);
    }

    [Fact]
    public void Holding_fight_charges_one_step_per_strain_time_after_a_short_start_and_reports_the_full_charge_once()
    {
        var (w, axe) = Axe();
        using var _ = w;
        int strains = 0, fulls = 0;
        axe.strainEvent += () => strains++;
        axe.strainFullEvent += () => fulls++;
        float start = Time.time;
        w.Fight();
        Assert.True(axe.straining);
        Assert.False(axe.canMove);
        Assert.Equal("strain-w3", w.View.m_skeletonAnimation!.AnimationState!.GetCurrent(0)!.Animation.Name);
        // 0.05 s before the step clock starts, then 0.5 s for step 0.
        w.StepUntil(() => axe.strainIndex == 1, "the first step");
        // The two waits add up to 0.55 s; the range leaves 0.01 s below and 0.03 s above, since
        // the index is only looked at between frames.
        Assert.InRange(Time.time - start, 0.54f, 0.58f);
        // The shipped axe has two charge steps, 0 and 1, so the first step gained is also the last
        // and both events have fired.
        Assert.Equal((1, 1), (strains, fulls));
        Assert.True(axe.m_isStrainFull);
        // Holding on past the last step must neither raise the index nor report the full charge
        // again.
        w.Step(100);
        Assert.Equal(1, axe.strainIndex);
        Assert.Equal(1, fulls);
        // The full-charge animation plays on track 10, apart from the charge on track 0. With
        // nothing on that track the name is null and the comparison fails.
        Assert.Equal("strain-full-w3", w.View.m_skeletonAnimation!.AnimationState!.GetCurrent(10)?.Animation.Name);
    }

    [Fact]
    public void A_release_at_step_1_on_the_ground_swings_hard_and_lays_eight_boxes_ahead_that_hit_with_their_own_record()
    {
        var (w, axe) = Axe();
        using var _ = w;
        // The distances tell the two sources of damage apart: the swing reaches 1.2 but not 3, and
        // the trail's boxes reach 3 without adding a second hit at 1.2.
        var near = Target(1.2f);
        var far = Target(3f);
        w.Fight();
        w.StepUntil(() => axe.strainIndex == 1, "the first step");
        w.FightUp();
        Assert.False(axe.straining);
        Assert.Equal("attack-w3-ground-2", w.View.m_skeletonAnimation!.AnimationState!.GetCurrent(0)!.Animation.Name);
        w.StepUntil(() => Count<BattleAxeTrail>() == 1, "the trail");
        var trail = EngineObject.FindObjectOfType<BattleAxeTrail>()!;
        Assert.Equal(8, trail.m_right!.childCount);
        Assert.Equal(10, trail.m_damageDealerInfor!.damage);
        w.Step(60);
        Assert.Single(near.hits);
        // The swing may turn out critical, so the helper accepts 35 as well as 40; a box's hit has
        // to be a plain 10.
        AssertDamage(40, near.hits[0]);
        var boxHit = Assert.Single(far.hits);
        Assert.Equal(10, boxHit.damage);
        Assert.False(boxHit.critical);
        Assert.NotNull(boxHit.attacker?.GetComponent<BattleAxeTrailChild>());
        w.Step(300);
        Assert.Equal(0, Count<BattleAxeTrail>());
    }

    [Fact]
    public void Charging_in_the_air_holds_the_hero_up_and_a_release_at_step_1_there_lays_no_trail()
    {
        var (w, axe) = Axe();
        using var _ = w;
        w.Jump();
        // Charging only once the hero is falling shows that the hold stops a fall.
        w.StepUntil(() => w.Vy < 0f, "the jump's top");
        w.Fight();
        // A few frames let the hold take effect before the height is noted; from there to step 1
        // it must stay the same to two decimals.
        w.Step(6);
        float y = w.Position.Y;
        w.StepUntil(() => axe.strainIndex == 1, "the first step");
        Assert.Equal(y, w.Position.Y, 2);
        w.FightUp();
        Assert.Equal("attack-w3-air-2", w.View.m_skeletonAnimation!.AnimationState!.GetCurrent(0)!.Animation.Name);
        w.StepUntil(() => axe.canHit, "the strike");
        // Were the hero already down when the window opens, the missing trail would say nothing
        // about strikes in the air.
        Assert.False(w.Stats.isGround);
        w.Step(30);
        Assert.Equal(0, Count<BattleAxeTrail>());
    }

    [Fact]
    public void With_three_charge_steps_a_release_at_step_2_opens_the_window_but_hits_nothing()
    {
        var (w, axe) = Axe();
        using var _ = w;
        // A third record makes step 2 the last, so reaching step 1 no longer counts as a full
        // charge. Its damage of 60 must not reach either target.
        axe.weaponSkills.Add(new WeaponSkill { animtaionFightGround = "attack-w3-ground-2", animtaionFightAir = "attack-w3-air-2", strainTime = 0.5f, damage = 60 });
        var near = Target(1.2f);
        var far = Target(3f);
        int fulls = 0;
        axe.strainFullEvent += () => fulls++;
        w.Fight();
        w.StepUntil(() => axe.strainIndex == 1, "the first step");
        Assert.Equal(0, fulls);
        w.StepUntil(() => axe.strainIndex == 2, "the second step");
        Assert.Equal(1, fulls);
        w.FightUp();
        w.StepUntil(() => axe.canHit, "the window");
        w.Step(60);
        Assert.Empty(near.hits);
        Assert.Empty(far.hits);
        Assert.Equal(0, Count<BattleAxeTrail>());
    }

    [Fact]
    public void A_jump_while_charging_cancels_the_charge_and_gives_the_air_hold_back()
    {
        var (w, axe) = Axe();
        using var _ = w;
        w.Fight();
        w.Step(20);
        Assert.True(axe.straining);
        w.Jump();
        Assert.False(axe.straining);
        Assert.True(axe.canFreezeFight);
        Assert.Equal(STPlayerState.Other, w.Hero.State);
        // Running on shows that no step clock outlives the cancelled charge.
        w.Step(80);
        Assert.Equal(0, axe.strainIndex);
    }

    [Fact]
    public void A_press_and_release_before_the_charge_starts_strikes_at_step_0()
    {
        var (w, axe) = Axe();
        using var _ = w;
        var near = Target(1.2f);
        // No frame passes between press and release, so the 0.05 s start is not over and the index
        // is still 0, which selects the first ground strike and its 25 damage.
        w.Fight();
        w.FightUp();
        Assert.Equal("attack-w3-ground-1", w.View.m_skeletonAnimation!.AnimationState!.GetCurrent(0)!.Animation.Name);
        w.Step(60);
        AssertDamage(25, Assert.Single(near.hits));
        Assert.Equal(0, Count<BattleAxeTrail>());
    }
}
