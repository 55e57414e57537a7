/*
 * Follows a flame skull through its cycle of appearing, chasing, fading and resting hidden, and
 * checks what a hit, a pause, a death or the hero's coming and going does to it. The constructor
 * puts the hero far off, Skull builds a hidden skull, and a test then brings the hero in by moving
 * him or by calling PlayerInRange. StepUntil carries the skull to the wanted phase, known by its
 * animation or by m_flying and m_idle. With the hero near, one round takes about 5 s: 0.5 to
 * appear, 2 shown, 0.5 to fade and 2 hidden.
 */
using Bladebound.Engine;
using Bladebound.Game.Tests.Objects;

namespace Bladebound.Game.Tests.Monsters.Flyers;

/// <summary>The flame skull: its visible windows, untouchable while gone, the hero leaving or coming back during a fade.</summary>
public sealed class FlameSkullTests : IDisposable
{
    private readonly MonsterWorld w = new();
    private readonly StandInHero hero;

    public FlameSkullTests()
    {
        w.Floor(-40, 40);
        // About 30 units from a skull at (0, 4), outside both its circles, so nothing wakes it
        // until a test does.
        hero = w.Hero(new Vector2(-30, 0));
    }

    public void Dispose() => w.Dispose();

    /// <summary>As its template: hidden and untouchable until it first appears.</summary>
    private STMonsterFlameSkull Skull(Vector2 at) => w.Monster<STMonsterFlameSkull>(at,
        MonsterWorld.Rig("idle_visible:1", "fly:0.4", "appear:0.5", "disappear:0.5", "dead:0.6"), hp: 30f,
        setup: (s, go) =>
        {
            FlyerParts.Airborne(go, s);
            s.m_followArea = FlyerParts.Circle(go, "follow", 1f, enter: "PlayerInRange");
            s.m_unFollowArea = FlyerParts.Circle(go, "unfollow", 1f, exit: "PlayerOutRange");
            s.m_bodyDamageDealer = MonsterWorld.Dealer(go);
            // The damage dealer and the box collider are switched off before the skull starts, so
            // it must turn both on itself when it shows.
            s.m_bodyDamageDealer.gameObject.SetActive(false);
            go.GetComponent<BoxCollider2D>()!.enabled = false;
            s.m_audioFly = MonsterWorld.Clip("dash");
            s.m_audioAppear = MonsterWorld.Clip("hit");
            s.m_audioDisappear = MonsterWorld.Clip("bullet");
            s.m_audioDead = MonsterWorld.Clip("death");
        });

    /// <summary>
    /// True needs both halves: the skull can be hit and its body can hurt.
    /// </summary>
    private static bool Touchable(STMonsterFlameSkull s) => s.Interactable && s.m_bodyDamageDealer!.gameObject.activeSelf;

    [Fact]
    public void Paused_by_a_summoner_it_rests_hidden_in_its_own_idle_and_started_it_still_appears_to_the_hero()
    {
        var s = Skull(new Vector2(0, 4));
        w.Step();
        s.PauseBehaviour();
        w.Step();
        // The rig has no plain "idle" animation, so a paused skull has to rest in "idle_visible".
        Assert.Equal("idle_visible", w.Anim(s));
        s.StartBehaviour();
        // From (-6, 0) to the skull is sqrt(36 + 16), about 7.2, inside the follow radius of 10.
        FlyerParts.Hero(w, hero, new Vector2(-6, 0));
        w.Step(2);
        Assert.Equal("appear", w.Anim(s));
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void It_shows_from_the_end_of_appear_to_the_end_of_disappear_and_comes_back_two_seconds_later()
    {
        var s = Skull(new Vector2(0, 4));
        w.Step();
        Assert.Equal("idle_visible", w.Anim(s));
        Assert.False(Touchable(s));
        Assert.Equal(10f, s.m_followArea!.radius);
        Assert.Equal(20f, s.m_unFollowArea!.radius);
        FlyerParts.Hero(w, hero, new Vector2(-6, 0));
        w.Step(2);
        Assert.Equal("appear", w.Anim(s));
        // The appear animation alone does not make it touchable; that waits for the chase to
        // begin.
        Assert.False(Touchable(s));
        w.StepUntil(() => s.m_flying, "the chase", 40);
        float shown = w.Now;
        Assert.True(Touchable(s));
        Assert.Equal("fly", w.Anim(s));
        Assert.Equal(1, w.W.Playing("dash"));
        w.Step(2);
        Assert.True(s.myRigidbody!.velocity.X < 0, "it chases the hero");
        w.StepUntil(() => w.Anim(s) == "disappear", "the fade out", 200);
        // The shown time is counted from the start of the chase, not from the start of appear.
        Assert.InRange(w.Now - shown, 1.97f, 2.05f);
        Assert.True(Touchable(s), "still touchable while it fades");
        Assert.Equal(Vector2.Zero, s.myRigidbody.velocity);
        w.StepUntil(() => s.m_idle, "gone", 40);
        float gone = w.Now;
        // Touchability ends with the fade, when m_idle is set, and the flight sound has stopped by
        // then too.
        Assert.False(Touchable(s));
        Assert.Equal(0, w.W.Playing("dash"));
        // Asks the physics world itself: a point inside the body finds no collider on the monster
        // layer while the skull is gone.
        Assert.Null(Physics2D.OverlapPoint(s.transform.position.XY() + new Vector2(0, 0.5f), LayerMask.GetMask("Monster")));
        w.StepUntil(() => w.Anim(s) == "appear", "the next appearance", 200);
        Assert.InRange(w.Now - gone, 1.97f, 2.05f);
    }

    [Fact]
    public void A_hit_holds_the_chase_half_a_second_but_not_the_countdown_to_disappearing()
    {
        var s = Skull(new Vector2(0, 4));
        w.Step();
        // The handler is called directly, so the hero can stay far away and no relay interferes
        // with the timing.
        s.PlayerInRange(hero.Torso);
        w.StepUntil(() => s.m_flying, "the chase", 40);
        float shown = w.Now;
        w.Seconds(0.5f);
        s.OnHit(MonsterWorld.Strike(hero, 5));
        Assert.True(s.m_hitting);
        Assert.Equal(25f, s.m_currentHP);
        w.StepUntil(() => w.Anim(s) == "disappear", "the fade out", 200);
        // Had the half-second hold also stopped the countdown, the fade would begin near 2.5 s and
        // miss this range.
        Assert.InRange(w.Now - shown, 1.97f, 2.05f);
    }

    [Fact]
    public void The_hero_leaving_during_disappear_lets_the_fade_run_on_once_and_no_appearance_follows()
    {
        var s = Skull(new Vector2(0, 4));
        w.Step();
        s.PlayerInRange(hero.Torso);
        w.StepUntil(() => w.Anim(s) == "disappear", "the fade out", 300);
        // Five steps put the exit well inside the 0.5 s fade.
        w.Step(5);
        var entry = s.skeletonAnimation!.AnimationState!.GetCurrent(0);
        s.PlayerOutRange(hero.Torso);
        // The same track entry means the animation was not started again; a restart would put a
        // new entry on the track.
        Assert.Same(entry, s.skeletonAnimation.AnimationState.GetCurrent(0));
        Assert.Equal(1, w.W.Heard("bullet"));
        w.StepUntil(() => s.m_idle, "gone", 40);
        Assert.False(Touchable(s));
        // Two seconds hidden and 0.5 s of appearing would have it flying by now, so still resting
        // here shows that no appearance came.
        w.Seconds(4f);
        Assert.Equal("idle_visible", w.Anim(s));
    }

    [Fact]
    public void The_hero_leaving_while_it_chases_makes_it_disappear_and_coming_back_during_disappear_brings_it_at_once()
    {
        var s = Skull(new Vector2(0, 4));
        w.Step();
        s.PlayerInRange(hero.Torso);
        w.StepUntil(() => s.m_flying, "the chase", 40);
        s.PlayerOutRange(hero.Torso);
        // Leaving cuts the shown time short within the call itself, with no step needed.
        Assert.Equal("disappear", w.Anim(s));
        Assert.False(s.m_flying);
        w.Step(5);
        s.PlayerInRange(hero.Torso);
        // The return breaks off the fade and skips the two hidden seconds.
        Assert.Equal("appear", w.Anim(s));
        // "hit" is the appear sound here: once for the first appearance, once for this one.
        Assert.Equal(2, w.W.Heard("hit"));
        w.StepUntil(() => s.m_flying, "the chase again", 40);
        Assert.True(Touchable(s));
    }

    [Fact]
    public void Killed_it_falls_stops_its_sound_reports_and_goes()
    {
        var s = Skull(new Vector2(0, 4));
        w.Step();
        s.PlayerInRange(hero.Torso);
        w.StepUntil(() => s.m_flying, "the chase", 40);
        s.OnHit(MonsterWorld.Strike(hero, 30));
        Assert.True(s.isDead);
        Assert.False(s.m_bodyDamageDealer!.gameObject.activeSelf);
        Assert.Equal(5f, s.myRigidbody!.gravityScale);
        // The flight sound is checked after one step, while the dead body is still there.
        w.Step();
        Assert.Equal(0, w.W.Playing("dash"));
        Assert.Single(w.Deaths);
        // A blow to the dead skull must not report a second death.
        s.OnHit(MonsterWorld.Strike(hero, 30));
        Assert.Single(w.Deaths);
        // Outlasts the 0.6 s dead animation, after which the skull is destroyed and converts to
        // false.
        w.Seconds(0.8f);
        Assert.False(s);
    }
}
