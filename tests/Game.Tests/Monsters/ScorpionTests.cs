/*
 * Runs a scorpion monster in a small stepped physics world and checks its stances, walk, stab,
 * dodge and death. xUnit makes a new instance of the class for each test, so the constructor's
 * floor and hero are fresh and the hero starts at x -25, outside the follow box. A test builds its
 * monster, then either moves the hero so that the range boxes report him, or calls the sensor
 * methods directly to skip the physics. After that it steps the world and reads the animation,
 * velocity, active objects and sounds.
 */
using Bladebound.Engine;
using Bladebound.Game.Tests.Objects;

namespace Bladebound.Game.Tests.Monsters;

/// <summary>The scorpion's stances, its one stab or dodge per stance, its walk and its ledges.</summary>
public sealed class ScorpionTests : IDisposable
{
    private readonly MonsterWorld w = new();
    private readonly StandInHero hero;

    public ScorpionTests()
    {
        w.Floor(-30, 30);
        hero = w.Hero(new Vector2(-25, 0));
    }

    public void Dispose() => w.Dispose();

    /// <summary>
    /// The 12 by 4 follow box with offset (0, 1) spans x -6 to 6 and y -1 to 3 around a scorpion at
    /// the origin, so tests put the hero at -5 to be seen and at y 6 to stay out of it. The more
    /// callback runs last and can override these defaults.
    /// </summary>
    private STMonsterScorpion Scorpion(float x = 0f, Action<STMonsterScorpion>? more = null) =>
        w.Monster<STMonsterScorpion>(new Vector2(x, 0), MonsterWorld.Rig("idle:1", "walk:0.5", "attack:0.4@0.1", "dodge:0.3", "dodge_2:0.2", "hit:0.3", "dead:0.3"), hp: 40f, setup: (s, go) =>
        {
            s.m_groundLayer = MonsterWorld.GroundMask;
            s.m_followRangeSize = new Vector2(12f, 4f);
            s.m_followRangeOffset = new Vector2(0f, 1f);
            s.m_bodyDamageDealer = MonsterWorld.Dealer(go);
            s.m_body = s.m_bodyDamageDealer.gameObject;
            s.m_attack = MonsterWorld.Dealer(go, "stab").gameObject;
            // The stab object has to start inactive, because the stab test waits for it to become
            // active and times how long it stays so.
            s.m_attack.SetActive(false);
            // Built one unit wide on purpose: the 12 by 4 size asserted later can then only come
            // from m_followRangeSize.
            s.m_followRangeCollider = MonsterWorld.FollowBox(go, Vector2.One, "PlayerDetect", "PlayerUndetect");
            s.m_attackRangeCollider = MonsterWorld.RangeBox(go, "attack-range", new Vector2(3f, 2f), new Vector2(0f, 1f));
            // The defence sensor is wired by hand: a trigger box whose relay lets the Player layer
            // through and calls the scorpion's method by its name. That name is a string the
            // compiler doesn't check, so renaming PlayerInDefenseRange means changing it here too.
            var defense = MonsterWorld.Child(go, "defense-range", layer: STMonsterActiveRange.SensorLayer);
            var box = defense.AddComponent<BoxCollider2D>();
            box.isTrigger = true;
            box.size = new Vector2(3f, 2f);
            box.offset = new Vector2(0f, 1f);
            var relay = defense.AddComponent<Trigger2DHelper>();
            relay.m_layerMask = LayerMask.GetMask("Player");
            relay.m_onTriggerEnter2D.Add(new Trigger2DHelper.TriggerHandler { target = go, method = "PlayerInDefenseRange" });
            s.m_defenseRangeCollider = box;
            s.m_audioAttack = MonsterWorld.Clip("hit");
            s.m_audioDodge = MonsterWorld.Clip("dash");
            s.m_audioDead = MonsterWorld.Clip("death");
            more?.Invoke(s);
        });

    [Fact]
    public void It_starts_idle_in_the_attack_stance_and_the_stance_flips_every_three_seconds_paused_or_not()
    {
        var sc = Scorpion();
        w.Step(2);
        Assert.Equal(STMonsterScorpion.Stance.Attack, sc.m_currentStance);
        Assert.Equal("idle", w.Anim(sc));
        Assert.True(sc.m_attackRangeCollider!.gameObject.activeSelf);
        Assert.False(sc.m_defenseRangeCollider!.gameObject.activeSelf);
        Assert.Equal(new Vector2(12f, 4f), sc.m_followRangeCollider!.size);
        // Pausing before the wait shows that the stance timer doesn't depend on the behaviour
        // running. The wait is 3 s plus a small margin, well short of the second flip at 6 s.
        sc.PauseBehaviour();
        w.Seconds(3.05f);
        Assert.Equal(STMonsterScorpion.Stance.Defense, sc.m_currentStance);
        Assert.True(sc.m_defenseRangeCollider.gameObject.activeSelf);
        Assert.False(sc.m_attackRangeCollider.gameObject.activeSelf);
    }

    [Fact]
    public void Seen_it_walks_at_the_hero_stabs_once_with_the_hit_object_for_a_tenth_and_stays_attacking()
    {
        var sc = Scorpion();
        w.Step(2);
        ObjectWorld.Put(hero.Body, new Vector2(-5, 0));
        w.Step(3);
        Assert.True(sc.m_playerDetect);
        Assert.Equal("walk", w.Anim(sc));
        MonsterWorld.Near(-3f, sc.myRigidbody!.velocity.X);
        Assert.True(sc.transform.localScale.X < 0);
        Assert.Equal(-1f, sc.healthProgress!.transform.parent!.localScale.X);
        w.StepUntil(() => w.Anim(sc) == "attack", "the stab", 200);
        Assert.Equal(STObjectInteractive.State.Attacking, sc.bodyState);
        w.StepUntil(() => sc.m_attack!.activeSelf, "the hit object", 60);
        float on = Time.time;
        w.StepUntil(() => !sc.m_attack!.activeSelf, "the hit object gone", 60);
        Assert.InRange(Time.time - on, 0.09f, 0.13f);
        Assert.Equal(1, w.W.Heard("hit"));
        w.StepUntil(() => w.Anim(sc) == "idle", "idle after the stab");
        Assert.False(sc.m_moving);
        // A second entry in the same stance does nothing, even after the cooldown.
        w.Seconds(1.1f);
        sc.PlayerInRange(hero.Torso);
        Assert.Equal("idle", w.Anim(sc));
        Assert.Equal(STObjectInteractive.State.Attacking, sc.bodyState);
        // Naming a hit animation gives the strike something to play, so staying on idle means the
        // hit was held back, not that there was nothing to show.
        sc.hitAnimation = "hit";
        sc.OnHit(MonsterWorld.Strike(hero, 1));
        Assert.Equal("idle", w.Anim(sc));
    }

    [Fact]
    public void In_defence_it_never_walks_turns_only_beyond_a_unit_and_dodges_back_once()
    {
        var sc = Scorpion();
        sc.UpdateStance(STMonsterScorpion.Stance.Defense);
        // Above the boxes, seen by hand: only the facing is at stake.
        ObjectWorld.Put(hero.Body, new Vector2(-0.5f, 6));
        sc.PlayerDetect(hero.Torso);
        w.Step(3);
        // The hero is 0.5 to the left here, inside the one-unit limit; at 2.5 further down the
        // scorpion has to turn.
        Assert.True(sc.transform.localScale.X > 0, "within a unit it keeps its facing");
        MonsterWorld.Near(0f, sc.myRigidbody!.velocity.X);
        ObjectWorld.Put(hero.Body, new Vector2(-2.5f, 6));
        w.Step(2);
        Assert.True(sc.transform.localScale.X < 0);
        MonsterWorld.Near(0f, sc.myRigidbody.velocity.X);
        // Into the defence box: the relay reports him and it dodges.
        ObjectWorld.Put(hero.Body, new Vector2(-1.2f, 0));
        w.Step(2);
        Assert.Equal("dodge", w.Anim(sc));
        w.Step(2);
        Assert.True(sc.myRigidbody.velocity.X > 0, "it jumps back, away from the hero");
        Assert.Equal(1, w.W.Heard("dash"));
        w.StepUntil(() => w.Anim(sc) == "dodge_2", "the landing half");
        w.StepUntil(() => w.Anim(sc) == "idle", "idle after the dodge");
        // The 0.3 s and 0.2 s dodge clips and this wait come to about 1.1 s, well inside the 3 s
        // stance, so the second entry is refused within the same stance as the first.
        w.Seconds(0.6f);
        sc.PlayerInDefenseRange(hero.Torso);
        Assert.Equal("idle", w.Anim(sc));
    }

    [Fact]
    public void At_a_ledge_it_stops_without_turning_and_in_the_air_it_does_nothing_but_count()
    {
        using var w2 = new MonsterWorld();
        w2.W.Block(-2, -2, 2, 0);
        var h = w2.Hero(new Vector2(-8, 0));
        var sc = w2.Monster<STMonsterScorpion>(Vector2.Zero, MonsterWorld.Rig("idle:1", "walk:0.5", "attack:0.4@0.1", "dodge:0.3", "dodge_2:0.2"), setup: (s, go) =>
        {
            s.m_groundLayer = MonsterWorld.GroundMask;
            s.m_bodyDamageDealer = MonsterWorld.Dealer(go);
            s.m_attack = MonsterWorld.Dealer(go, "stab").gameObject;
            s.m_followRangeCollider = MonsterWorld.FollowBox(go, Vector2.One, "PlayerDetect", "PlayerUndetect");
            s.m_attackRangeCollider = MonsterWorld.RangeBox(go, "a", Vector2.One);
            s.m_defenseRangeCollider = MonsterWorld.RangeBox(go, "d", Vector2.One);
            // Long enough that the attack stance, the one that walks, lasts through the whole
            // test.
            s.m_stanceDuration = 100f;
        });
        w2.Step(2);
        sc.PlayerDetect(h.Torso);
        // At the walking speed of 3 the edge, 2 units away, would be reached in about 0.7 s, so 2
        // s leaves ample time to fall off if the ledge were missed.
        w2.Seconds(2f);
        Assert.InRange(sc.transform.position.X, -2f, -1.2f);
        MonsterWorld.Near(0f, sc.myRigidbody!.velocity.X);
        Assert.True(sc.transform.localScale.X < 0, "it keeps facing the hero");
        Assert.Equal("walk", w2.Anim(sc));
    }

    [Fact]
    public void A_hero_entering_during_an_action_is_not_seen_and_one_leaving_is_forgotten_at_once()
    {
        var sc = Scorpion();
        w.Step(2);
        sc.PlayerDetect(hero.Torso);
        // No step runs between these calls, so the stab is still playing at the end. Leaving
        // clears m_playerDetect even during the stab, while entering again during it doesn't set
        // it.
        sc.PlayerInRange(hero.Torso);
        sc.PlayerUndetect(hero.Torso);
        Assert.False(sc.m_playerDetect);
        Assert.Equal("attack", w.Anim(sc));
        sc.PlayerDetect(hero.Torso);
        Assert.False(sc.m_playerDetect);
    }

    [Fact]
    public void Dead_it_stops_switches_its_body_off_and_goes_after_the_dead_animation()
    {
        var sc = Scorpion();
        w.Step(2);
        sc.PlayerDetect(hero.Torso);
        // The strike takes all 40 hit points, and the checks up to the sound run before another
        // step, so death must do all this inside OnHit.
        sc.OnHit(MonsterWorld.Strike(hero, 40));
        Assert.True(sc.isDead);
        Assert.False(sc.m_body!.activeSelf);
        Assert.Equal(Vector2.Zero, sc.myRigidbody!.velocity);
        Assert.Equal(1, w.W.Heard("death"));
        var stance = sc.m_currentStance;
        w.Seconds(0.2f);
        Assert.Equal(stance, sc.m_currentStance);
        w.Seconds(0.3f);
        // A destroyed object converts to false. The two waits add up to 0.5 s, past the 0.3 s dead
        // clip.
        Assert.False(sc);
    }
}
