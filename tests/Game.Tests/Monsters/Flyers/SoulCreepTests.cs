/*
 * Follows a soul creep from dormant seed through its fly, shield and idle cycle to its death.
 * Creep builds one that has not started; Grown also starts it, tells it to grow and steps once.
 * Some tests move the hero and let the trigger circles report him, while others call PlayerInRange
 * and PlayerOutRange directly so that only the timers matter. The hero waits at x -30, beyond both
 * circles, until a test moves him.
 */
using Bladebound.Engine;
using Bladebound.Game.Tests.Objects;

namespace Bladebound.Game.Tests.Monsters.Flyers;

/// <summary>The soul creep: a seed until told to grow, then the burst chase behind its shield with its two circles.</summary>
public sealed class SoulCreepTests : IDisposable
{
    private readonly MonsterWorld w = new();
    private readonly StandInHero hero;

    public SoulCreepTests()
    {
        w.Floor(-40, 40);
        hero = w.Hero(new Vector2(-30, 0));
    }

    public void Dispose() => w.Dispose();

    private STMonsterSoulCreep Creep(Vector2 at, float scaleX = 1f) => w.Monster<STMonsterSoulCreep>(at,
        MonsterWorld.Rig("idle:1", "fly:0.4", "hide:0.5", "dead:0.6"), hp: 50f, scaleX: scaleX,
        setup: (c, go) =>
        {
            FlyerParts.Airborne(go, c);
            // Both circles are built with radius 1, yet the range test expects 10 and 20, so the
            // creep has to size them itself.
            c.m_followArea = FlyerParts.Circle(go, "follow", 1f, enter: "PlayerInRange");
            c.m_unFollowArea = FlyerParts.Circle(go, "unfollow", 1f, exit: "PlayerOutRange");
            c.m_bodyDamageDealer = MonsterWorld.Dealer(go);
            c.m_soulChild = MonsterWorld.Child(go, "seed");
            // Switched off here, so a visible seed after StartBehaviour proves that the creep
            // showed it.
            c.m_soulChild.SetActive(false);
            c.m_fxHitWall = MonsterWorld.Child(go, "spark");
            c.m_fxHitWall.SetActive(false);
            c.m_audioFly = MonsterWorld.Clip("dash");
            c.m_audioHitShiled = MonsterWorld.Clip("hit");
            c.m_audioDead = MonsterWorld.Clip("death");
            c.m_audioGrow = MonsterWorld.Clip("bullet");
        });

    private STMonsterSoulCreep Grown(Vector2 at, float scaleX = 1f)
    {
        var c = Creep(at, scaleX);
        c.StartBehaviour();
        c.OnGrowUp();
        w.Step();
        return c;
    }

    [Fact]
    public void A_seed_shows_only_its_seed_and_ignores_the_hero_until_it_grows_and_a_hero_already_inside_counts_as_entering()
    {
        var c = Creep(new Vector2(0, 4));
        c.StartBehaviour();
        // Five units from the creep and so within its inner radius of ten: only the switched-off
        // circle keeps the seed from noticing him.
        FlyerParts.Hero(w, hero, new Vector2(-3, 0));
        w.Seconds(1f);
        Assert.True(c.m_soulChild!.activeSelf);
        Assert.False(c.skeletonAnimation!.gameObject.activeSelf);
        Assert.False(c.m_followArea!.gameObject.activeSelf);
        Assert.False(c.m_playerInRange);
        Assert.Equal(Vector2.Zero, c.myRigidbody!.velocity);
        // Sent by name with a receiver required, so renaming OnGrowUp on the monster breaks this
        // test even where direct calls still compile.
        c.gameObject.SendMessage("OnGrowUp", SendMessageOptions.RequireReceiver);
        Assert.False(c.m_soulChild.activeSelf);
        Assert.True(c.skeletonAnimation.gameObject.activeSelf);
        Assert.True(c.m_playerInRange, "the hero inside the circle as it came on counts as entering");
        Assert.True(c.m_flying);
        Assert.Equal(1, w.W.Heard("bullet"));
        w.Step(3);
        Assert.True(c.myRigidbody.velocity.X < 0, "it chases him");
    }

    [Fact]
    public void It_chases_a_hero_between_ten_and_twenty_only_if_he_came_within_ten_first()
    {
        var c = Grown(new Vector2(0, 4));
        Assert.Equal(10f, c.m_followArea!.radius);
        Assert.Equal(20f, c.m_unFollowArea!.radius);
        // About 15 units away, inside the outer circle only, which must not start a chase. At
        // about 6 the chase starts, at about 16 it holds, and at 30 it ends.
        FlyerParts.Hero(w, hero, new Vector2(-15, 3));
        w.Step(3);
        Assert.False(c.m_playerInRange);
        FlyerParts.Hero(w, hero, new Vector2(-6, 3));
        w.Step(3);
        Assert.True(c.m_flying);
        FlyerParts.Hero(w, hero, new Vector2(-16, 3));
        w.Step(3);
        Assert.True(c.m_playerInRange, "still chased between the circles");
        FlyerParts.Hero(w, hero, new Vector2(-30, 3));
        w.Step(3);
        Assert.False(c.m_playerInRange);
        Assert.False(c.m_flying);
        Assert.False(c.m_shield);
        Assert.Equal("idle", w.Anim(c));
    }

    [Fact]
    public void It_flies_two_seconds_shields_two_idles_half_a_second_and_a_shielded_hit_costs_nothing_but_knocks_back_by_fifty()
    {
        FlyerParts.Hero(w, hero, new Vector2(-3, 0));
        var c = Grown(new Vector2(0, 4));
        // Both values start at 5 so the change can be traced: a shielded hit raises the strength
        // to 50, and the next unshielded one must bring it back to the base of 5.
        c.knockbackStrength = 5f;
        c.m_baseKnockbackStrenght = 5f;
        c.PlayerInRange(hero.Torso);
        float t0 = w.Now;
        w.StepUntil(() => c.m_shield, "the shield", 300);
        Assert.InRange(w.Now - t0, 1.97f, 2.05f);
        Assert.Equal("hide", w.Anim(c));
        c.OnHit(MonsterWorld.Strike(hero, 10));
        Assert.Equal(50f, c.m_currentHP);
        Assert.Equal(50f, c.knockbackStrength);
        // The spark template stays in the tree under its plain name, so only the copy made for
        // this hit matches.
        Assert.Single(w.Level.GetComponentsInChildren<Transform>(true), t => t.name == "spark(Clone)");
        // Thrown out of its outer circle it would give up: held here, the cycle is what is measured.
        c.myRigidbody!.velocity = Vector2.Zero;
        w.StepUntil(() => c.m_flying, "the next flight", 300);
        // Two seconds of flight, two of shield and half a second of idling make 4.5 s, measured
        // from the same start as the shield.
        Assert.InRange(w.Now - t0, 4.45f, 4.6f);
        Assert.False(c.m_shield);
        c.OnHit(MonsterWorld.Strike(hero, 10));
        Assert.Equal(40f, c.m_currentHP);
        Assert.Equal(5f, c.knockbackStrength);
    }

    [Fact]
    public void The_hero_leaving_stops_it_at_once_shield_down_but_a_hide_ending_without_him_leaves_the_shield_up()
    {
        var c = Grown(new Vector2(0, 4));
        c.PlayerInRange(hero.Torso);
        w.StepUntil(() => c.m_shield, "the shield", 300);
        c.PlayerOutRange(hero.Torso);
        Assert.False(c.m_shield);
        Assert.Equal("idle", w.Anim(c));
        // Longer than the 2.5 s that the rest of the cycle could take, so a timer left running
        // would show up as a new flight.
        w.Seconds(3f);
        Assert.False(c.m_flying);

        c.PlayerInRange(hero.Torso);
        w.StepUntil(() => c.m_shield, "the shield again", 300);
        // Gone without an exit reaching it (as when its circle was off): the hide ends with nobody to chase.
        c.m_playerInRange = false;
        // The flag was cleared without PlayerOutRange, the call that lowers the shield, so the
        // hide runs out by its own timer and the shield stays up.
        w.Seconds(3f);
        Assert.Equal("idle", w.Anim(c));
        Assert.True(c.m_shield);
        Assert.False(c.m_flying);
    }

    [Fact]
    public void A_mirrored_creep_keeps_its_size_and_flies_at_the_hero()
    {
        var c = Grown(new Vector2(0, 4), scaleX: -1.5f);
        FlyerParts.Hero(w, hero, new Vector2(6, 0));
        c.PlayerInRange(hero.Torso);
        w.Step(3);
        // Facing a hero on the right turns the x scale of -1.5 into +1.5: the sign follows the
        // direction while the size is kept.
        Assert.Equal(1.5f, c.transform.localScale.X, 3);
        Assert.Equal(1.5f, c.transform.localScale.Y, 3);
        Assert.True(c.myRigidbody!.velocity.X > 0);
    }

    [Fact]
    public void Told_to_grow_before_it_was_started_it_stays_grown_when_it_starts()
    {
        var c = Creep(new Vector2(0, 4));
        // Growing while paused must be remembered, since StartBehaviour would otherwise show the
        // seed again.
        c.PauseBehaviour();
        c.OnGrowUp();
        c.StartBehaviour();
        Assert.True(c.m_transform);
        Assert.True(c.skeletonAnimation!.gameObject.activeSelf);
        Assert.False(c.m_soulChild!.activeSelf);
    }

    [Fact]
    public void A_seed_killed_goes_at_once_reporting_its_death_and_dropping()
    {
        var c = Creep(new Vector2(0, 4));
        var drop = MonsterWorld.Child(c.gameObject, "coin");
        drop.AddComponent<Rigidbody2D>();
        // The inactive child serves as a template; the drop is counted by its cloned name.
        drop.SetActive(false);
        c.deadDropItems.Add(drop);
        c.StartBehaviour();
        w.Step();
        // Exactly its full health. A seed reports and drops within the call and is gone a step
        // later, with no death animation to wait for.
        c.OnHit(MonsterWorld.Strike(hero, 50));
        Assert.Single(w.Deaths);
        Assert.Single(w.Level.GetComponentsInChildren<Transform>(true), t => t.name == "coin(Clone)");
        w.Step();
        Assert.False(c);
    }

    [Fact]
    public void A_grown_creep_killed_falls_through_its_dead_animation()
    {
        var c = Grown(new Vector2(0, 4));
        c.PlayerInRange(hero.Torso);
        w.Step(2);
        c.OnHit(MonsterWorld.Strike(hero, 50));
        Assert.Equal(5f, c.myRigidbody!.gravityScale);
        // A falling corpse must not hurt the hero on contact.
        Assert.False(c.m_bodyDamageDealer!.gameObject.activeSelf);
        w.Step();
        Assert.True(c);
        Assert.Equal(0, w.W.Playing("dash"));
        // Outlasts the 0.6 s death animation, after which the creep is destroyed.
        w.Seconds(0.8f);
        Assert.False(c);
    }
}
