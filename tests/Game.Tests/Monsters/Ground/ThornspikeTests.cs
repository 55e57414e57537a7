/*
 * Covers a melee monster that patrols, runs at a hero inside its follow box and stabs him when he
 * enters a smaller attack box. The hero starts at -25, 20, outside both boxes, and tests either
 * move him in or call the detection methods directly. Ground is built per test, since the turns
 * depend on where walls and ledges lie. Movement, the stab and its cooldown are read from the
 * animation, direction, velocity and the m_follow and m_moving flags after stepping the world.
 */
using Bladebound.Engine;
using Bladebound.Game.Tests.Objects;

namespace Bladebound.Game.Tests.Monsters.Ground;

/// <summary>The thornspike's patrol, its follow, its stab with the cooldown, and its low wall ray.</summary>
public sealed class ThornspikeTests : IDisposable
{
    private readonly MonsterWorld w = new();
    private readonly StandInHero hero;

    public ThornspikeTests() => hero = w.Hero(new Vector2(-25, 20));

    public void Dispose() => w.Dispose();

    private STMonsterThornspike Spike(float x, float boxHeight = 2.4f) =>
        w.Monster<STMonsterThornspike>(new Vector2(x, 0), MonsterWorld.Rig("idle:0.5", "attack:0.4@0.1", "dead:0.3"), hp: 30f, setup: (s, go) =>
        {
            // Shifting the box by half its height puts its bottom at the feet, so a height of 2.4
            // has its centre at 1.2 and the wall ray at 0.2.
            var box = go.GetComponent<BoxCollider2D>()!;
            box.size = new Vector2(1f, boxHeight);
            box.offset = new Vector2(0f, boxHeight / 2);
            s.m_groundLayer = s.m_wallLayer = MonsterWorld.GroundMask;
            s.m_walkSpeed = 2f;
            s.m_runSpeed = 4f;
            s.m_followRangeSize = new Vector2(12f, 4f);
            s.m_followRangeOffset = new Vector2(0f, 1f);
            s.m_bodyDamageDealer = MonsterWorld.Dealer(go);
            s.m_body = s.m_bodyDamageDealer.gameObject;
            s.m_attack = MonsterWorld.Dealer(go, "stab").gameObject;
            s.m_attack.SetActive(false);
            // Wired by method name, and given a size of one; the monster itself resizes it to
            // m_followRangeSize, which the patrol test checks.
            s.m_followRangeCollider = GroundKit.RelayBox(go, "follow", Vector2.One, Vector2.Zero, "PlayerDetect", "PlayerUndetect");
            s.m_attackRangeCollider = MonsterWorld.RangeBox(go, "attack-range", new Vector2(2.4f, 2f), new Vector2(0f, 1f));
            s.m_audioWalk = MonsterWorld.Clip("footstep");
            s.m_audioAttack = MonsterWorld.Clip("hit");
            s.m_audioDead = MonsterWorld.Clip("death");
        });

    [Fact]
    public void It_patrols_at_walk_speed_on_its_idle_loop_and_turns_at_a_wall_and_a_ledge()
    {
        // The ground ends at 4 on the right, while a wall stands on the left with its face at -4.
        // Starting at 1 and walking right, it meets the ledge first and the wall second.
        w.W.Block(-4, -2, 4, 0);
        w.Wall(-5, -4);
        var s = Spike(1);
        w.Step(3);
        // The rig has no walk animation, so idle is what plays while it moves.
        Assert.Equal("idle", w.Anim(s));
        MonsterWorld.Near(2f, s.myRigidbody!.velocity.X);
        Assert.Equal(new Vector2(12f, 4f), s.m_followRangeCollider!.size);
        Assert.Equal(1, w.W.Playing("footstep"));
        w.StepUntil(() => s.m_direction == -1, "the turn at the ledge", 300);
        Assert.InRange(s.transform.position.X, 3.2f, 3.8f);
        w.StepUntil(() => s.m_direction == 1, "the turn at the wall", 600);
        Assert.InRange(s.transform.position.X, -3.8f, -3.0f);
    }

    [Theory]
    // A box 2.4 tall: its wall ray runs at 0.2 above its feet, so a wall hanging higher than that is not
    // seen and the thornspike pushes against it for good.
    [InlineData(0.1f, true)]
    [InlineData(0.5f, false)]
    public void The_wall_ray_runs_a_unit_below_the_box_centre(float wallBottom, bool turns)
    {
        w.Floor();
        w.W.Block(3, wallBottom, 4, 6);
        var s = Spike(0);
        w.Seconds(2.5f);
        Assert.Equal(turns, s.m_direction == -1);
        // The block's face is at 3 and the body is half a unit to each side, so it is held at
        // about 2.5.
        if (!turns) Assert.InRange(s.transform.position.X, 2f, 2.6f);
    }

    [Theory]
    // Beyond a wall it stays pressed against it; beyond a ledge it walks off: each grounded step faces the
    // hero and drives at him before the probe turns it.
    [InlineData(true)]
    [InlineData(false)]
    public void Following_it_runs_at_the_hero_beyond_a_unit_and_pushes_at_him_past_a_wall_or_a_ledge(bool wall)
    {
        w.W.Block(-6, -2, 4, 0);
        if (wall) w.Wall(3, 4);
        var s = Spike(0);
        w.Step(2);
        hero.MoveTo(new Vector2(-3, 0.5f));
        w.Step(2);
        Assert.True(s.m_follow);
        Assert.Equal(-1, s.m_direction);
        MonsterWorld.Near(-4f, s.myRigidbody!.velocity.X);
        // With the attack box off, a stab cannot interrupt the run, and only the following is
        // tested.
        s.m_attackRangeCollider!.gameObject.SetActive(false);
        hero.MoveTo(new Vector2(5.5f, 0.5f));
        w.Seconds(2f);
        // Against the wall, whose face is at 3, it rests near 2.5. Without the wall the ground
        // ends at 4, so a position past 4.2 means it has left the edge.
        if (wall) Assert.InRange(s.transform.position.X, 1.8f, 2.6f);
        else Assert.True(s.transform.position.X > 4.2f, $"it went over the edge: {s.transform.position.X}");
    }

    [Fact]
    public void The_stab_hurts_for_a_tenth_with_an_impulse_of_ten_then_waits_a_second()
    {
        w.Floor();
        var s = Spike(0);
        w.Step(2);
        hero.MoveTo(new Vector2(-1.5f, 0.2f));
        w.StepUntil(() => w.Anim(s) == "attack", "the stab", 30);
        Assert.Equal(STObjectInteractive.State.Attacking, s.bodyState);
        Assert.Equal(-1, s.m_direction);
        Assert.False(s.m_moving);
        w.StepUntil(() => s.m_attack!.activeSelf, "the hit object", 60);
        // The thrust shows in the velocity only after a physics step.
        w.Step(1);
        Assert.True(s.myRigidbody!.velocity.X < -3f, "thrust forward");
        float on = Time.time;
        w.StepUntil(() => !s.m_attack!.activeSelf, "the hit object off", 30);
        Assert.InRange(Time.time - on, 0.08f, 0.13f);
        Assert.Equal(1, w.W.Heard("hit"));
        w.StepUntil(() => w.Anim(s) == "idle", "back to its loop", 60);
        Assert.Equal(STObjectInteractive.State.Normal, s.bodyState);
        Assert.True(s.m_follow, "the hero stayed in its follow box");
        // Within the second after the stab the hero's new entry is ignored; after it, he is stabbed again.
        s.PlayerInRange(hero.Torso);
        Assert.Equal("idle", w.Anim(s));
        w.Seconds(1.05f);
        s.PlayerInRange(hero.Torso);
        Assert.Equal("attack", w.Anim(s));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Who_enters_or_leaves_during_a_stab_decides_what_it_does_after(bool heroStays, bool follows)
    {
        w.Floor();
        var s = Spike(0);
        w.Step(2);
        // Attack is called directly with the hero far away, so the one detection call below is
        // what decides m_follow. It must not cut the stab short; it takes effect when the stab
        // ends.
        s.Attack();
        if (heroStays) s.PlayerDetect(hero.Torso);
        else s.PlayerUndetect(hero.Torso);
        Assert.Equal("attack", w.Anim(s));
        w.StepUntil(() => w.Anim(s) == "idle", "the end of the stab", 60);
        Assert.Equal(follows, s.m_follow);
        Assert.True(s.m_moving);
    }

    [Fact]
    public void It_dies_once_still_and_silent_with_its_body_off()
    {
        w.Floor();
        var s = Spike(0);
        w.Step(3);
        s.OnHit(MonsterWorld.Strike(hero, 40));
        Assert.Single(w.Deaths);
        Assert.False(s.m_body!.activeSelf);
        w.Step();
        Assert.Equal(0, w.W.Playing("footstep"));
        Assert.Equal(1, w.W.Heard("death"));
        // An entry during the death animation must not start a stab, so "dead" goes on playing
        // until the object is removed after its 0.3 s.
        s.PlayerInRange(hero.Torso);
        Assert.Equal("dead", w.Anim(s));
        w.Seconds(0.5f);
        Assert.False(s);
    }
}
