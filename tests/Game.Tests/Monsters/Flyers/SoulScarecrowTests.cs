/*
 * Follows a soul scarecrow from standing still through its dash and scythe strikes to its rest and
 * death. StartBehaviour turns it to the hero, and the dash that follows switches on the detect
 * area, whose trigger calls ReachPlayer to begin a strike. After the first strike it dashes again;
 * after the second it idles for two seconds and the series restarts. The world runs at map level 5
 * with a damage upgrade set, so scaled and unscaled damage can be told apart.
 */
using Bladebound.Engine;
using Bladebound.Game.Tests.Objects;

namespace Bladebound.Game.Tests.Monsters.Flyers;

/// <summary>The soul scarecrow: still until started, the dash with after-images, two scythe strikes per rest.</summary>
public sealed class SoulScarecrowTests : IDisposable
{
    private readonly MonsterWorld w = new(mapLevel: 5);
    private readonly StandInHero hero;

    public SoulScarecrowTests()
    {
        // A static setting, in force before any scarecrow is built so that the body damage is
        // scaled with it.
        RemoteConfig.percentUpgradeMonsterDmg = 50;
        w.Floor(-40, 40);
        hero = w.Hero(new Vector2(-30, 0));
    }

    public void Dispose()
    {
        // The static value outlives this instance, so leaving it at 50 would raise monster damage
        // in later tests.
        RemoteConfig.percentUpgradeMonsterDmg = 0;
        w.Dispose();
    }

    /// <summary>"attack" lasts 0.6 s with two hit events, at 0.2 and 0.4 s.</summary>
    private static SkeletonData Rig() => SkeletonJson.Read("""
        { "name": "scarecrow", "bones": [ { "name": "root" } ], "slots": [], "events": { "hit": {} },
          "animations": { "idle": { "duration": 1 }, "dash": { "duration": 0.5 }, "dead": { "duration": 0.5 },
            "attack": { "duration": 0.6, "events": [ { "time": 0.2, "name": "hit" }, { "time": 0.4, "name": "hit" } ] } } }
        """, "scarecrow");

    private STMonsterSoulScarecrow Scarecrow(Vector2 at, float scale = 1f) => w.Monster<STMonsterSoulScarecrow>(at, Rig(), hp: 60f, scaleX: scale,
        setup: (s, go) =>
        {
            go.GetComponent<Rigidbody2D>()!.gravityScale = 0f;
            s.m_moveSpeed = 6f;
            // It must not start by itself: each test chooses the moment by calling StartBehaviour.
            s.startBehaviour = false;
            // The setup never assigns m_body, though tests read it, so the scarecrow has to find
            // this child by its name.
            var body = MonsterWorld.Dealer(go, STMonsterSoulScarecrow.BodyChild);
            var detect = MonsterWorld.Child(go, "detect", layer: STMonsterActiveRange.SensorLayer);
            var box = detect.AddComponent<BoxCollider2D>();
            box.isTrigger = true;
            box.size = new Vector2(2.4f, 2f);
            box.offset = new Vector2(0f, 0.5f);
            var relay = detect.AddComponent<Trigger2DHelper>();
            relay.m_layerMask = LayerMask.GetMask("Player");
            // The relay calls the method by name, so renaming ReachPlayer would break the link
            // without a compile error.
            relay.m_onTriggerEnter2D.Add(new Trigger2DHelper.TriggerHandler { target = go, method = "ReachPlayer" });
            // Off until the dash turns it on. Coming on around a hero already inside counts as an
            // entry, which is how the second strike begins.
            detect.SetActive(false);
            s.m_detectArea = box;
            var reach = MonsterWorld.Child(go, "scythe", layer: "Hazard").AddComponent<BoxCollider2D>();
            reach.isTrigger = true;
            reach.size = new Vector2(3f, 2f);
            reach.offset = new Vector2(0f, 0.5f);
            s.m_attackArea = reach;
            // Triggers are included so the scythe also finds player colliders that are not solid.
            var filter = new ContactFilter2D { useTriggers = true };
            filter.SetLayerMask(LayerMask.GetMask("Player"));
            s.m_playerLayer = filter;
            var ghost = s.skeletonAnimation!.gameObject.AddComponent<SkeletonGhost>();
            ghost.skeletonRenderer = s.skeletonAnimation;
            s.m_skeletonGhost = ghost;
            s.m_activeObject = MonsterWorld.Child(go, "portal-mark");
            s.m_audioCut = MonsterWorld.Clip("hit");
        });

    [Fact]
    public void Still_until_started_then_it_faces_the_hero_drops_its_mark_and_dashes_a_frame_later_at_its_speed()
    {
        FlyerParts.Hero(w, hero, new Vector2(-10, 0));
        var s = Scarecrow(new Vector2(0, 0), scale: 2f);
        w.Seconds(1f);
        Assert.Equal(STMonsterSoulScarecrow.BodyState.Idle, s.m_currentState);
        Assert.Equal(Vector2.Zero, s.myRigidbody!.velocity);
        s.StartBehaviour();
        // Facing replaces the scale instead of multiplying it: built at 2, it ends at -1 in x for
        // a hero on the left and 1 elsewhere.
        Assert.Equal(new Vector3(-1, 1, 1), s.transform.localScale);
        Assert.Equal(STMonsterSoulScarecrow.BodyState.Idle, s.m_currentState);
        w.Step();
        Assert.False(s.m_activeObject);
        w.Step();
        Assert.Equal(STMonsterSoulScarecrow.BodyState.Move, s.m_currentState);
        Assert.Equal("dash", w.Anim(s));
        Assert.True(s.m_detectArea!.gameObject.activeSelf);
        Assert.True(s.m_skeletonGhost!.ghostingEnabled);
        Assert.Equal(0.1f, s.m_skeletonGhost.spawnInterval);
        w.Step(2);
        Assert.Equal(new Vector2(-6, 0), s.myRigidbody.velocity);
    }

    [Fact]
    public void Within_a_unit_it_keeps_its_direction_and_may_overshoot()
    {
        // Half a unit to the left but six up, above the detect box, so no strike cuts the dash
        // short.
        FlyerParts.Hero(w, hero, new Vector2(-0.5f, 6));
        var s = Scarecrow(new Vector2(0, 0));
        w.Step();
        s.StartBehaviour();
        w.Step(3);
        Assert.Equal(-6f, s.myRigidbody!.velocity.X);
        float furthest = 0f;
        w.StepUntil(() => { furthest = MathF.Min(furthest, s.transform.position.X); return s.myRigidbody.velocity.X > 0; }, "the turn", 120);
        // It turns only when more than a unit past him, near -0.5 - 1 = -1.5; the limit of -1.4
        // leaves some slack.
        Assert.True(furthest < -1.4f, $"it went on past the hero to {furthest} before turning");
        Assert.Equal(6f, s.myRigidbody.velocity.X);
    }

    [Fact]
    public void Reaching_the_hero_it_strikes_twice_per_rest_each_event_hurting_unscaled_and_a_rest_ignores_him()
    {
        FlyerParts.Hero(w, hero, new Vector2(-6, 0));
        var s = Scarecrow(new Vector2(0, 0));
        w.Step();
        // The body's contact damage grows with the level, the scythe's does not.
        int body = STObjectDealDamage.ScaledDamage(10, PlayMode.Normal, 50, ConfigLoader.instance!.fakeMapLevel);
        // Guards the next check, which compares with the same formula and would prove nothing if
        // scaling left the 10 unchanged.
        Assert.True(body > 10, $"the level scales body damage ({body})");
        Assert.Equal(body, s.m_body!.GetComponent<STObjectDealDamage>()!.m_damage);
        s.StartBehaviour();
        w.StepUntil(() => s.m_currentState == STMonsterSoulScarecrow.BodyState.Attack, "the first strike", 120);
        Assert.Equal(1, s.m_firstSkillCounter);
        Assert.Equal("attack", w.Anim(s));
        Assert.Equal(Vector2.Zero, s.myRigidbody!.velocity);
        Assert.Equal(0.001f, s.m_skeletonGhost!.spawnInterval);
        // The hero's immunity lifted every frame, as his own timer would between two events.
        for (int i = 0; i < 60 && s.m_currentState != STMonsterSoulScarecrow.BodyState.Move; i++)
        {
            // Cleared before each step, or the immunity from the first hit event could swallow the
            // second. The loop gives up after 60 frames, and the state check below it tells
            // success from running out.
            STGameModel.immunity = false;
            w.Step();
        }
        Assert.Equal(STMonsterSoulScarecrow.BodyState.Move, s.m_currentState);
        // Both of the stand-in's colliders were in reach at both events: his immunity lets one call of each count.
        var scythe = w.HeroHits.Where(h => ReferenceEquals(h.attacker, s.transform)).ToList();
        // Only hits whose attacker is the scarecrow's own transform are counted.
        Assert.Equal(2, scythe.Count);
        Assert.All(scythe, h => Assert.Equal(20, h.damage));
        Assert.Equal(2, w.W.Heard("hit"));
        // The hero is still inside the detect area as it comes on again: that counts as reaching him.
        w.StepUntil(() => s.m_firstSkillCounter == 2, "the second strike", 60);
        w.StepUntil(() => w.Anim(s) == "idle", "the rest", 60);
        float rest = w.Now;
        // The rest keeps the Attack state, so only the idle animation tells it from a strike.
        Assert.Equal(STMonsterSoulScarecrow.BodyState.Attack, s.m_currentState);
        Assert.False(s.m_skeletonGhost.ghostingEnabled);
        // Reports the hero during the rest; the animation must stay idle.
        s.ReachPlayer(hero.Torso);
        Assert.Equal("idle", w.Anim(s));
        // Accepts either sign of the next series, because a hero already in the detect area may
        // turn the dash into a strike within one step.
        w.StepUntil(() => s.m_currentState == STMonsterSoulScarecrow.BodyState.Move || w.Anim(s) == "attack", "the next series", 200);
        Assert.InRange(w.Now - rest, 1.98f, 2.08f);
        w.StepUntil(() => w.Anim(s) == "attack", "a strike of the new series", 60);
        // The counter begins again at 1 for the new series and does not run on to 3.
        Assert.Equal(1, s.m_firstSkillCounter);
    }

    [Fact]
    public void A_hit_does_not_stop_the_dash_and_dead_it_stops_with_its_body_off()
    {
        // Far enough away that the few frames of dashing here do not reach him.
        FlyerParts.Hero(w, hero, new Vector2(-20, 0));
        var s = Scarecrow(new Vector2(0, 0));
        w.Step();
        s.StartBehaviour();
        w.Step(3);
        s.OnHit(MonsterWorld.Strike(hero, 10));
        w.Step();
        Assert.Equal(-6f, s.myRigidbody!.velocity.X);
        // With the earlier 10 this makes exactly its 60 health.
        s.OnHit(MonsterWorld.Strike(hero, 50));
        Assert.True(s.isDead);
        Assert.Equal(Vector2.Zero, s.myRigidbody.velocity);
        Assert.False(s.m_body!.activeSelf);
        Assert.Single(w.Deaths);
        // A few more frames show that the dash does not set the speed again after death.
        w.Step(3);
        Assert.Equal(Vector2.Zero, s.myRigidbody.velocity);
        w.Seconds(0.7f);
        Assert.False(s);
    }
}
