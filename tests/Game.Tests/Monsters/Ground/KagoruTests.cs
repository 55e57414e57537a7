/*
 * Tests the kagoru mother, who hops about and releases young, together with the young themselves,
 * in a simulated world advanced step by step. Kit fills in what both share, while Mother and
 * YoungTemplate add the rest; the mother holds an inactive template from which her young are made.
 * Most tests let the scene settle for two steps, move the hero to x = 3 inside her attack area,
 * and wait for the release. A young must reach its ready event before it acts, so tests that
 * strike one wait for startBehaviour first. Timing checks rely on the event times written into the
 * rigs and on the cooldown passed to the builders.
 */
using Bladebound.Engine;
using Bladebound.Game.Tests.Objects;

namespace Bladebound.Game.Tests.Monsters.Ground;

/// <summary>The kagoru mother's hops, releases and rage, and her young's wait, slide and punch.</summary>
public sealed class KagoruTests : IDisposable
{
    private readonly MonsterWorld w = new(seed: 11);
    private readonly StandInHero hero;

    public KagoruTests()
    {
        w.Floor(-40, 40);
        // The hero is placed far off and high up, so nothing senses him until a test moves him in.
        hero = w.Hero(new Vector2(-30, 20));
    }

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Builds the young inactive and far below the floor, to serve as a template. The tha_con
    /// animation carries the two events that drive its start: spawn at 0.15 seconds and ready at
    /// 0.5.
    /// </summary>
    private STMonsterKagoruChild YoungTemplate(float cooldown = 1f) =>
        w.Monster<STMonsterKagoruChild>(new Vector2(0, -40), GroundKit.Rig("tha_con:0.8@0.15=spawn@0.5=ready", "jump_con:0.5", "idle_con:0.4",
            "con_attack:0.5@0.2=attack", "idle:0.4", "dead:0.3"), hp: 10f, active: false, setup: (y, go) =>
        {
            Kit(y, go, 1.5f, cooldown, young: true);
            // The entry animation is the starting one and does not loop, so spawn and ready come
            // once, as soon as the object is active.
            y.skeletonAnimation!.startingAnimation = "tha_con";
            y.skeletonAnimation.startingLoop = false;
            // A copy's rig is rebuilt from its data when the monster is made, as a shipped one is from its address.
            y.skeletonAnimation.SkeletonDataAddress = "rigs/monster-kagoru-young";
        });

    /// <summary>
    /// Wires the fields common to mother and young. The young flag only chooses the attack area,
    /// while the fist is added according to the monster's actual type.
    /// </summary>
    private void Kit(STMonsterKagoru k, GameObject go, float hop, float cooldown, bool young)
    {
        k.m_groundLayer = k.m_wallLayer = MonsterWorld.GroundMask;
        // Despite the field's name this value acts as the length of one hop: the mother gets 2.5,
        // and the first test sees her land 2.5 units further on.
        k.m_moveSpeed = hop;
        k.m_jumpDuration = 0.4f;
        k.m_jumpDelay = 0.1f;
        k.m_jumpHeight = 0.8f;
        k.m_attackCooldownTime = cooldown;
        // The widths decide where tests put the hero. The mother's 8 reaches 4 to either side,
        // enough for a hero at 3; the young's 2.4 reaches 1.2, enough for one a single unit away.
        k.m_attackAreaSize = young ? new Vector2(2.4f, 2f) : new Vector2(8f, 3f);
        k.m_followAreaSize = new Vector2(16f, 3f);
        k.m_bodyDamageDealer = MonsterWorld.Dealer(go);
        k.m_body = k.m_bodyDamageDealer.gameObject;
        k.m_attackRange = MonsterWorld.RangeBox(go, "attack-range", Vector2.One, new Vector2(0f, 1f));
        k.m_followRange = MonsterWorld.FollowBox(go, Vector2.One);
        k.m_audioDead = MonsterWorld.Clip("death");
        if (k is STMonsterKagoruChild c)
        {
            var fist = MonsterWorld.Dealer(go, "fist");
            fist.transform.localPosition = new Vector3(0.4f, 0.3f, 0f);
            // The fist is off until a punch switches it on, which is how the punch test recognises
            // the lunge.
            fist.gameObject.SetActive(false);
            c.m_hitCollider = fist.GetComponent<BoxCollider2D>();
            c.m_fistDamageDealer = fist;
            c.m_audioAttack = MonsterWorld.Clip("hit");
        }
    }

    /// <summary>
    /// Without a young given, a fresh template is built during setup. The skins must include "2",
    /// since the rage test expects her to wear it.
    /// </summary>
    private STMonsterKagoruParent Mother(float x, STMonsterKagoruChild? young = null, float cooldown = 2f, bool active = true) =>
        w.Monster<STMonsterKagoruParent>(new Vector2(x, 0), GroundKit.RigWithSkins(["1", "2", "3"], "idle:0.3", "jump:0.6", "jump_fast:0.3", "tha_con:0.8", "angry:0.6", "dead:0.3"),
            hp: 40f, active: active, setup: (m, go) =>
            {
                Kit(m, go, 2.5f, cooldown, young: false);
                m.m_childTemplate = young ?? YoungTemplate();
                m.m_childStartPos = MonsterWorld.Child(go, "child-start", new Vector2(1.5f, 0.5f)).transform;
                m.m_audioWalk = MonsterWorld.Clip("footstep");
            });

    [Fact]
    public void With_nobody_near_she_hops_one_move_length_at_a_time_in_tweened_jumps_and_turns_before_a_wall()
    {
        w.Wall(9f, 10f);
        var m = Mother(0);
        // A sequence in m_jumpSeq means a hop is under way, and null means it has ended, so the
        // two waits bracket exactly one hop.
        w.StepUntil(() => m.m_jumpSeq is not null, "the first hop", 60);
        float x0 = m.transform.position.X;
        w.StepUntil(() => m.m_jumpSeq is null, "the hop's end", 60);
        Assert.Equal(x0 + 2.5f, m.transform.position.X, 1);
        Assert.Equal(1, w.W.Heard("footstep"));
        // The wall ray looks one hop ahead: she turns before she reaches it.
        w.StepUntil(() => m.m_direction == -1, "the turn", 600);
        // Hops from 0 land near 2.5, 5 and 7.5. From 7.5 a look 2.5 ahead reaches 10, past the
        // wall's face at 9, so she must turn while still left of 8.4.
        Assert.True(m.transform.position.X < 9f - 0.5f - 0.1f);
    }

    [Fact]
    public void She_releases_at_most_three_young_each_a_cooldown_apart_who_wait_slide_out_and_then_act()
    {
        var m = Mother(0, cooldown: 2f);
        w.Step(2);
        hero.MoveTo(new Vector2(3, 0));
        var releases = new List<float>();
        // Twelve seconds at 60 steps each. Three releases two seconds apart fit well within that,
        // so the time left over would expose a fourth.
        for (int f = 0; f < 12 * 60; f++)
        {
            // The count is read before the step so that a release is timed in the very step it
            // happens.
            int before = m.m_childCount;
            w.Step();
            if (m.m_childCount > before)
            {
                releases.Add(Time.time);
                // A young hangs under the level rather than under its mother, so it neither moves
                // with her nor is destroyed with her.
                Assert.Same(w.Level, m.Young[^1].transform.parent);
            }
            // Her young are killed at once, so they never crowd the hero (and the first enrages her).
            if (m.Young.Count > 0 && m.Young[^1] is { isDead: false } y && y.startBehaviour) y.OnHit(MonsterWorld.Strike(hero, 50));
        }
        Assert.Equal(3, releases.Count);
        // Pairs every release with the one after it; the small tolerance absorbs rounding in the
        // summed time.
        Assert.All(releases.Zip(releases.Skip(1)), p => Assert.True(p.Second - p.First >= 2f - 1e-3f, $"{p.First} then {p.Second}"));
        Assert.False(m.ShowsCarried);
    }

    [Fact]
    public void A_released_young_waits_paused_slides_to_the_start_point_in_a_moment_and_acts_from_its_ready()
    {
        var m = Mother(0);
        w.Step(2);
        hero.MoveTo(new Vector2(3, 0));
        w.StepUntil(() => m.Young.Count == 1, "the release", 10);
        var y = m.Young[0];
        Assert.Equal("tha_con", w.Anim(m));
        Assert.Equal("tha_con", w.Anim(y));
        Assert.False(y.startBehaviour);
        // With its body out of the simulation, physics cannot pull the young away while it waits
        // and slides.
        Assert.False(y.myRigidbody!.simulated);
        Assert.Equal(0f, y.transform.position.X, 2);
        // The spawn event comes at 0.15 seconds and the slide is over 0.17 later. That makes 0.32,
        // still before ready at 0.5, so the young has arrived at 1.5 but must not act yet.
        w.Seconds(0.15f + 0.17f);
        Assert.Equal(1.5f, y.transform.position.X, 2);
        Assert.False(y.startBehaviour);
        w.StepUntil(() => y.startBehaviour, "its ready", 30);
        Assert.True(y.myRigidbody!.simulated);
    }

    [Fact]
    public void A_young_punches_a_hero_in_its_area_with_a_short_lunge_of_its_fist_then_cools_down()
    {
        // Here the template itself is moved onto the floor and activated, so no mother is
        // involved.
        var y = YoungTemplate(cooldown: 1f);
        y.transform.position = new Vector3(0, 0, 0);
        y.gameObject.SetActive(true);
        w.Step(2);
        var fist = y.m_hitCollider!.gameObject;
        float fistX = fist.transform.localPosition.X;
        w.StepUntil(() => y.startBehaviour, "its ready", 60);
        hero.MoveTo(new Vector2(y.transform.position.X + 1f, 0));
        w.StepUntil(() => w.Anim(y) == "con_attack", "the punch", 30);
        w.StepUntil(() => fist.activeSelf, "the lunge", 30);
        Assert.Equal(1, w.W.Heard("hit"));
        w.Seconds(0.07f);
        Assert.False(fist.activeSelf);
        // The fist moves 2 units forward and is switched off there, so its local x goes from 0.4
        // to 2.4.
        Assert.Equal(fistX + 2f, fist.transform.localPosition.X, 2);
        w.StepUntil(() => w.Anim(y) == "idle_con", "the punch over", 30);
        float over = Time.time;
        Assert.True(y.m_attackCooldown);
        // The hero still there: the next punch comes when the cooldown after this one ends.
        w.StepUntil(() => w.Anim(y) == "con_attack", "the next punch", 120);
        // The cooldown of one second runs from the end of the punch, not from its start.
        Assert.InRange(Time.time - over, 1f - 1e-3f, 1.05f);
    }

    [Fact]
    public void The_first_young_to_die_enrages_her_once_faster_hops_and_no_more_standing_still()
    {
        var m = Mother(0);
        w.Step(2);
        hero.MoveTo(new Vector2(3, 0));
        w.StepUntil(() => m.Young.Count == 1, "the release", 10);
        // Waiting for the attack lock to lift keeps the killing strike from falling into the
        // release animation.
        w.StepUntil(() => m.Young[0].startBehaviour && !m.m_attackLock, "the young ready, the release over", 60);
        // Taken before the rage, because it overwrites both fields.
        float duration = m.m_jumpDuration, delay = m.m_jumpDelay;
        m.Young[0].OnHit(MonsterWorld.Strike(hero, 50));
        Assert.True(m.m_enrage);
        Assert.Equal("2", m.CurrentSkin);
        Assert.Equal(duration * 0.48866665f, m.m_jumpDuration, 5);
        Assert.Equal(delay * 0.48866665f, m.m_jumpDelay, 5);
        w.StepUntil(() => w.Anim(m) == "angry", "her rage", 60);
        // With the hero still in her area she hops on, fast.
        w.StepUntil(() => w.Anim(m) == "jump_fast", "a fast hop", 120);
        w.StepUntil(() => m.Young.Count == 2, "the second release", 240);
        w.StepUntil(() => m.Young[1].startBehaviour, "the second young ready", 60);
        m.Young[1].OnHit(MonsterWorld.Strike(hero, 50));
        // The factor must apply once only. The duration goes from 0.4 to about 0.195, and a second
        // young's death would otherwise take it to about 0.096.
        Assert.Equal(duration * 0.48866665f, m.m_jumpDuration, 5);
    }

    [Fact]
    public void A_mother_come_through_a_portal_waits_her_cooldown_before_her_first_release()
    {
        var m = Mother(0, cooldown: 2f);
        // Paused before the first step, she has no chance to release at once, as she does in the
        // other tests.
        m.PauseBehaviour();
        w.Step(2);
        hero.MoveTo(new Vector2(3, 0));
        w.Step(10);
        Assert.Equal(0, m.m_childCount);
        m.StartBehaviour();
        float started = Time.time;
        Assert.False(m.ShowsCarried);
        w.StepUntil(() => m.m_childCount == 1, "the first release", 200);
        // The wait is counted from StartBehaviour, so time spent paused does not shorten the
        // cooldown.
        Assert.InRange(Time.time - started, 2f - 1e-3f, 2.1f);
    }

    [Fact]
    public void A_hit_during_a_hop_kills_it_and_she_drops_where_she_is()
    {
        var m = Mother(0);
        // Hops rise to 0.8, so a height above 0.3 guarantees that she is clearly off the ground
        // when struck.
        w.StepUntil(() => m.m_jumpSeq is { IsPlaying: true } && m.transform.position.Y > 0.3f, "mid hop", 120);
        // Kept in a local so that this very sequence can be checked after the hit, whatever
        // m_jumpSeq holds by then.
        var hop = m.m_jumpSeq!;
        float x = m.transform.position.X;
        m.OnHit(MonsterWorld.Strike(hero, 1));
        Assert.False(hop.IsActive);
        w.StepUntil(() => m.transform.position.Y < 0.05f, "the drop", 60);
        // At most the one step of motion already sent to the body.
        MonsterWorld.Near(x, m.transform.position.X, 0.15f);
    }

    [Fact]
    public void A_young_dying_after_its_mother_is_gone_calls_into_nothing()
    {
        var m = Mother(0);
        w.Step(2);
        hero.MoveTo(new Vector2(3, 0));
        w.StepUntil(() => m.Young.Count == 1, "the release", 10);
        // Fetched while the mother still exists, because the test goes on to use the young after
        // she is destroyed.
        var y = m.Young[0];
        w.StepUntil(() => y.startBehaviour, "the young ready", 60);
        // She is removed alive (a spawner's clean-up, say), the hero away from her areas.
        hero.MoveTo(new Vector2(-30, 20));
        w.Step(2);
        EngineObject.Destroy(m.gameObject);
        // Destruction takes effect at the end of a step, so one must pass before she is really
        // gone.
        w.Step();
        y.OnHit(MonsterWorld.Strike(hero, 50));
        // Longer than the 0.3 seconds of the dead animation, so the young has been removed by the
        // next check.
        w.Seconds(0.5f);
        Assert.False(y);
        Assert.Empty(w.Errors);
    }
}
