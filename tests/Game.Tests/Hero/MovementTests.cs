using Bladebound.Engine;

namespace Bladebound.Game.Tests.Hero;

/// <summary>The hero's movement on a headless course of ground, a ledge and a wall, stepped at 100 frames a second.</summary>
public class MovementTests
{
    /// <summary>Records every jump the hero sends to its view, by index.</summary>
    private sealed class JumpLog : Behaviour
    {
        public readonly List<int> Jumps = new();
        public void OnJumpView(int index) => Jumps.Add(index);
    }

    private static JumpLog Jumps(HeroWorld w) => w.Hero.gameObject.AddComponent<JumpLog>();

    [Fact]
    public void Standing_still_the_hero_is_grounded_at_every_step_and_runs_at_the_remote_speed()
    {
        using var w = new HeroWorld();
        w.Floor();
        w.SpawnHero();
        for (int i = 0; i < 100; i++)
        {
            w.Step();
            Assert.True(w.Hero.IsGrounded, $"not grounded at step {i}");
        }
        Assert.Equal(8f, w.Hero.m_moveSpeed);
        Assert.Equal(0.5f, w.Hero.m_fightMoveRatio);
        w.Hold(MoveDirection.Right);
        w.Step(30);
        Assert.Equal(8f, w.Body.velocity.X, 3);
        Assert.True(w.Hero.transform.localScale.X > 0);
        Assert.Empty(w.Errors);
    }

    /// <summary>
    /// Walks right off a ledge at x = 5 (or steps back off a wall it slides down) and presses jump the given
    /// time after the last step that found ground (or the wall): within the 0.05 s grace it is a ground jump
    /// (0) and the air jump is left for a second press; past it, it is the air jump (1) and a second press
    /// does nothing.
    /// </summary>
    [Theory]
    [InlineData(false, 0.04f, new[] { 0, 1 })]
    [InlineData(false, 0.06f, new[] { 1 })]
    [InlineData(true, 0.04f, new[] { 0, 1 })]
    [InlineData(true, 0.06f, new[] { 1 })]
    public void A_jump_just_after_leaving_a_ledge_or_wall_counts_as_from_the_ground_within_the_grace_and_as_the_air_jump_after_it(bool wall, float after, int[] expected)
    {
        using var w = new HeroWorld();
        Func<bool> touching;
        if (wall)
        {
            w.Floor();
            w.Block(1f, -2f, 3f, 40f);
            w.SpawnHero(0.5f, 25f, settleFrames: 0);
            w.Hold(MoveDirection.Right);
            w.StepUntil(() => w.Hero.IsOnWall, "the hero reached the wall");
            w.Step(10);
            Assert.True(w.Hero.IsOnWall && w.Vy < -0.1f, "the hero is not sliding down the wall");
            w.Hold(MoveDirection.Left);
            touching = () => w.Hero.IsOnWall;
        }
        else
        {
            w.Block(-30f, -2f, 5f, 0f);
            w.SpawnHero(3f);
            w.Hold(MoveDirection.Right);
            touching = () => w.Hero.IsGrounded;
        }
        var log = Jumps(w);
        float last = Time.time;
        w.StepUntil(() =>
        {
            if (touching()) last = Time.time;
            return !touching();
        }, wall ? "the hero left the wall" : "the hero walked off the ledge");
        w.StepUntil(() => Time.time - last >= after - 0.001f, $"{after} s passed");
        Assert.True(w.Vy < -0.1f, "the hero is not falling");
        w.Jump();
        w.Step(2);
        w.Jump();
        w.Step(2);
        Assert.Equal(expected, log.Jumps);
    }

    [Fact]
    public void A_second_press_within_the_ground_jump_lock_while_still_grounded_is_dropped_and_is_no_air_jump()
    {
        using var w = new HeroWorld();
        w.Floor();
        w.SpawnHero();
        var log = Jumps(w);
        w.Jump();
        w.Jump();
        Assert.Equal([0], log.Jumps);
        Assert.True(w.Hero.GroundJumpLocked);
        Assert.Equal(1, w.Hero.AirJumpsLeft);
        w.Step(20);
        Assert.False(w.Hero.GroundJumpLocked);
    }

    [Fact]
    public void A_wall_stick_of_3_divides_the_slide_by_3_minus_the_time_on_the_wall_and_the_default_1_does_not_slow_it()
    {
        foreach (var stick in new[] { 3f, 1f })
        {
            using var w = new HeroWorld();
            w.Floor();
            w.Block(1f, -2f, 3f, 12f);
            w.SpawnHero(0.5f, 6f, settleFrames: 0);
            w.Hero.m_wallStick = stick;
            w.Hold(MoveDirection.Right);
            w.StepUntil(() => w.Hero.IsOnWall, "the hero reached the wall");
            float since = Time.time;
            for (int i = 0; i < 40 && !w.Hero.IsGrounded; i++)
            {
                float v0 = w.Vy;
                w.Step();
                if (!w.Hero.IsOnWall || v0 >= 0f) continue;
                float expected = v0 / MathF.Max(1f, stick - (Time.time - since));
                Assert.Equal(expected, w.Stats.m_animator!.GetFloat(STPlayerStats.M_VARIABLE_SPEED_Y), 4);
            }
        }
    }

    [Fact]
    public void Reversing_while_running_changes_the_velocity_at_once_but_turns_the_sprite_only_when_the_turn_ends()
    {
        using var w = new HeroWorld();
        w.Floor();
        w.SpawnHero();
        w.Hold(MoveDirection.Right);
        w.Step(40);
        Assert.True(w.Stats.isMove, "the hero is not in its run state");
        w.Hold(MoveDirection.Left);
        w.Step(2);
        Assert.Equal(-8f, w.Body.velocity.X, 3);
        Assert.True(w.Hero.transform.localScale.X > 0, "turned before the turn animation ended");
        var animator = w.Stats.m_animator!;
        Assert.Equal("Run-Flip", animator.GetCurrentAnimatorStateInfo(0).Name);
        w.StepUntil(() => w.Hero.transform.localScale.X < 0, "the hero turned");
        Assert.NotEqual("Run-Flip", animator.GetCurrentAnimatorStateInfo(0).Name);

        // From a stand the hero turns at once.
        w.Hold(MoveDirection.None);
        w.Step(30);
        w.Hold(MoveDirection.Right);
        w.Step(1);
        Assert.True(w.Hero.transform.localScale.X > 0);
    }

    /// <summary>
    /// The wall probe starts just inside the body and reaches 0.1 beyond it, and a cast ignores what it
    /// starts in, so only a body 0.8 to 0.98 wide finds the wall it leans on (the feet kept narrower).
    /// </summary>
    [Theory]
    [InlineData(0.7f, false)]
    [InlineData(0.9f, true)]
    [InlineData(1.1f, false)]
    public void Only_a_body_about_as_wide_as_the_probe_expects_finds_the_wall_it_leans_on(float width, bool found)
    {
        using var w = new HeroWorld();
        w.Floor();
        w.Block(1f, -2f, 3f, 12f);
        w.SpawnHero(0f, 8f, settleFrames: 0);
        var body = w.Hero.GetComponent<CapsuleCollider2D>()!;
        body.size = new Vector2(width, body.size.Y);
        var feet = (BoxCollider2D)w.Hero.m_botBox!;
        feet.size = new Vector2(width - 0.2f, feet.size.Y);
        w.Hold(MoveDirection.Right);
        float x = float.NaN;
        w.StepUntil(() =>
        {
            bool still = MathF.Abs(w.Position.X - x) < 0.001f;
            x = w.Position.X;
            return still;
        }, "the hero leaned on the wall");
        Assert.InRange(x, 1f - width / 2 - 0.03f, 1f - width / 2 + 0.01f);
        for (int i = 0; i < 20; i++)
        {
            w.Step();
            Assert.False(w.Hero.IsGrounded);
            Assert.Equal(found, w.Hero.IsOnWall);
        }
    }

    [Fact]
    public void The_shipped_body_is_as_wide_as_the_wall_probe_needs_and_stands_above_the_narrower_feet()
    {
        using var w = new HeroWorld();
        w.Floor();
        w.SpawnHero();
        var body = w.Hero.GetComponent<CapsuleCollider2D>()!;
        var feet = Assert.IsAssignableFrom<BoxCollider2D>(w.Hero.m_botBox);
        Assert.InRange(body.size.X, 0.8f, 0.98f);
        Assert.True(body.offset.Y >= 0.5f && feet.offset.Y < 0.5f);
        Assert.True(feet.size.X < body.size.X);
        Assert.Equal("Player", w.Hero.tag);
    }

    [Fact]
    public void A_springs_bounce_refills_the_air_jump_sends_no_jump_to_the_view_and_a_jump_during_it_cancels_it()
    {
        using var w = new HeroWorld();
        w.Floor();
        w.SpawnHero();
        var log = Jumps(w);
        w.Jump();
        w.Step(10);
        w.Jump();
        Assert.Equal([0, 1], log.Jumps);
        Assert.Equal(0, w.Hero.AirJumpsLeft);
        w.Hero.gameObject.SendMessage("OnBounce", new Vector2(3f, 14f));
        Assert.Equal([0, 1], log.Jumps);
        Assert.Equal(1, w.Hero.AirJumpsLeft);
        w.Step(3);
        // The launch is left to physics: the run velocity does not overwrite it.
        Assert.True(w.Hero.IgnoresVelocity);
        Assert.Equal(3f, w.Body.velocity.X, 3);
        w.Jump();
        Assert.False(w.Hero.IgnoresVelocity);
        Assert.Equal([0, 1, 1], log.Jumps);
        Assert.Equal(0, w.Hero.AirJumpsLeft);

        // With nothing held a launch stays the physics' until the hero lands.
        w.StepUntil(() => w.Vy < -1f, "the hero fell again");
        w.Hero.gameObject.SendMessage("OnBounce", new Vector2(2f, 6f));
        w.Step(10);
        Assert.True(w.Hero.IgnoresVelocity);
        Assert.Equal(2f, w.Body.velocity.X, 3);
        w.StepUntil(() => w.Hero.IsGrounded, "the hero landed after the second bounce");
        w.Step(2);
        Assert.False(w.Hero.IgnoresVelocity);
        Assert.Equal(0f, w.Body.velocity.X, 3);
    }

    /// <summary>The ground grace counts only while falling: a press just after a spring launched the hero off the ground is its air jump.</summary>
    [Fact]
    public void A_jump_just_after_a_spring_launched_the_hero_off_the_ground_is_the_air_jump()
    {
        using var w = new HeroWorld();
        w.Floor();
        w.SpawnHero();
        var log = Jumps(w);
        w.Hero.gameObject.SendMessage("OnBounce", new Vector2(0f, 14f));
        w.StepUntil(() => !w.Hero.IsGrounded, "the spring launched the hero");
        w.Step(1);
        Assert.True(w.Vy > 0f);
        w.Jump();
        Assert.Equal([1], log.Jumps);
        Assert.Equal(0, w.Hero.AirJumpsLeft);
    }

    /// <summary>
    /// A jump off a wall pushes outward at 20 with the direction still held (10 with none), and each rising
    /// step eats into that push by vy × side × Δt × rate (rate 2 held, 1 not): over the rise the push has
    /// shrunk by rate × the height gained. The arc ends at the top of the rise.
    /// </summary>
    [Theory]
    [InlineData(MoveDirection.Right, true, 20f, 2f)]
    [InlineData(MoveDirection.Right, false, 10f, 1f)]
    [InlineData(MoveDirection.Left, true, 20f, 2f)]
    public void A_wall_jump_pushes_off_the_wall_and_the_rise_eats_into_the_push(MoveDirection wallSide, bool held, float push, float rate)
    {
        using var w = new HeroWorld();
        float side = (int)wallSide;
        w.Floor();
        if (side > 0) w.Block(1f, -2f, 3f, 40f); else w.Block(-3f, -2f, -1f, 40f);
        w.SpawnHero(0.5f * side, 20f, settleFrames: 0);
        w.Hold(wallSide);
        w.StepUntil(() => w.Hero.IsOnWall, "the hero reached the wall");
        w.Step(5);
        if (!held)
        {
            w.Hold(MoveDirection.None);
            w.Step(2);
            Assert.True(w.Hero.IsOnWall, "with nothing held the hero left the wall");
        }
        float slide = w.Vy, x0 = w.Position.X;
        w.Jump();
        // The arc's first pass runs inside the jump, with the slide's own (falling) speed.
        Assert.Equal(side * (-push + slide * Time.fixedDeltaTime * rate), w.Hero.ExtendVelocityX, 3);
        var arc = new List<(float extend, float y, float vy)>();
        while (w.Hero.ExtendVelocityX != 0f && arc.Count < 200)
        {
            w.Step();
            arc.Add((w.Hero.ExtendVelocityX, w.Position.Y, w.Vy));
        }
        Assert.True(arc.Count > 10, $"the arc lasted {arc.Count} frames");
        var rising = arc.Where(a => a.extend != 0f).ToList();
        float gained = rising[^1].y - rising[0].y;
        Assert.Equal(side * rate * gained, rising[^1].extend - rising[0].extend, 1);
        // It ended at the top: the first step that found the hero no longer rising.
        Assert.True(arc[^2].vy > 0f && arc[^1].vy <= 0f, $"the arc did not end at the top of the rise: {arc[^2]} then {arc[^1]}");
        Assert.True(side * (x0 - w.Position.X) > 0.3f, "the hero did not leave the wall");
    }

    [Fact]
    public void Letting_go_of_the_direction_during_a_wall_jump_ends_its_arc_at_once()
    {
        using var w = new HeroWorld();
        w.Floor();
        w.Block(1f, -2f, 3f, 40f);
        w.SpawnHero(0.5f, 20f, settleFrames: 0);
        w.Hold(MoveDirection.Right);
        w.StepUntil(() => w.Hero.IsOnWall, "the hero reached the wall");
        w.Step(5);
        w.Jump();
        w.Step(3);
        Assert.True(w.Hero.ExtendVelocityX < -10f);
        w.Hold(MoveDirection.None);
        w.Step(2);
        Assert.Equal(0f, w.Hero.ExtendVelocityX);
    }

    /// <summary>
    /// Sliding down a wall the hero faces away from it, and holding toward the wall turns it neither back nor
    /// into the wall: on a wall the run velocity is 0 and the facing is left alone.
    /// </summary>
    [Theory]
    [InlineData(MoveDirection.Right)]
    [InlineData(MoveDirection.Left)]
    public void Sliding_down_a_wall_the_hero_faces_away_from_it_and_does_not_push_into_it(MoveDirection wallSide)
    {
        using var w = new HeroWorld();
        float side = (int)wallSide;
        w.Floor();
        if (side > 0) w.Block(1f, -2f, 3f, 40f); else w.Block(-3f, -2f, -1f, 40f);
        w.SpawnHero(0.5f * side, 20f, settleFrames: 0);
        w.Hold(wallSide);
        w.StepUntil(() => w.Hero.IsOnWall, "the hero reached the wall");
        w.StepUntil(() => w.Stats.m_animator!.GetCurrentAnimatorStateInfo(0).Name == "Slide", "the slide began", 20);
        for (int i = 0; i < 20; i++)
        {
            w.Step();
            Assert.True(w.Hero.IsOnWall);
            Assert.Equal(-side, MathF.Sign(w.Hero.transform.localScale.X));
            Assert.Equal(0f, w.Body.velocity.X, 3);
        }
    }

    /// <summary>A wall face the probe reaches but the body does not touch (a small gap) is no wall.</summary>
    [Fact]
    public void A_wall_the_probe_reaches_but_the_body_does_not_touch_is_no_wall()
    {
        using var w = new HeroWorld();
        w.Floor();
        w.Block(1f, -2f, 3f, 40f);
        w.SpawnHero(0.5f, 20f, settleFrames: 0);
        w.Hold(MoveDirection.Right);
        w.StepUntil(() => w.Hero.IsOnWall, "the hero reached the wall");
        // Let go: the probe keeps looking toward the wall the hero is on.
        w.Hold(MoveDirection.None);
        w.Step(3);
        Assert.True(w.Hero.IsOnWall);
        w.Body.position = new Vector2(w.Body.position.X - 0.04f, w.Body.position.Y);
        w.Step(2);
        Assert.False(w.Hero.IsOnWall);
    }

    [Fact]
    public void With_the_wall_off_the_hero_never_touches_a_wall()
    {
        using var w = new HeroWorld();
        w.Floor();
        w.Block(1f, -2f, 3f, 12f);
        w.SpawnHero(0.5f, 6f, settleFrames: 0);
        w.Hero.m_activeWall = false;
        w.Hold(MoveDirection.Right);
        for (int i = 0; i < 80 && !w.Hero.IsGrounded; i++)
        {
            w.Step();
            Assert.False(w.Hero.IsOnWall);
        }
    }

    [Fact]
    public void While_the_hero_lives_physics_steps_once_a_frame_and_when_it_is_gone_the_fixed_rate_comes_back_but_not_the_query_setting()
    {
        using var w = new HeroWorld();
        w.Floor();
        w.SpawnHero();
        Assert.Equal(SimulationMode2D.Update, Physics2D.simulationMode);
        Assert.False(Physics2D.queriesStartInColliders);
        EngineObject.Destroy(w.Hero.gameObject);
        w.Step(2);
        Assert.Equal(SimulationMode2D.FixedUpdate, Physics2D.simulationMode);
        Assert.False(Physics2D.queriesStartInColliders);
    }

    /// <summary>
    /// A teleport freezes the body where it stands: run input still sets the run velocity, but the hero
    /// moves only once the curtain has closed, from the destination.
    /// </summary>
    [Fact]
    public void During_a_teleport_the_body_stays_put_until_the_curtain_closes_then_it_stands_at_the_destination_and_runs_on()
    {
        using var w = new HeroWorld();
        w.Floor();
        w.SpawnHero();
        var from = w.Position;
        GameController.Teleport(new Vector3(10f, 0.02f, 0f));
        w.Hold(MoveDirection.Right);
        w.Step(30);
        Assert.Equal(from.X, w.Position.X, 3);
        Assert.Equal(MoveDirection.Right, w.Hero.Direction);
        GameController.MaskTeleClosed(new Vector3(10f, 0.02f, 0f));
        Assert.Equal(10f, w.Position.X, 3);
        w.Step(30);
        Assert.True(w.Position.X > 10.5f, $"the hero did not run on from the destination: {w.Position}");
        Assert.Equal(RigidbodyConstraints2D.FreezeRotation, w.Body.constraints);
    }

    /// <summary>Dead or finished, the hero takes no run input and no jump, and the movement step leaves the body to physics.</summary>
    [Fact]
    public void In_lock_run_input_and_jumps_are_dropped_and_the_body_is_left_to_physics()
    {
        using var w = new HeroWorld();
        w.Floor();
        w.SpawnHero();
        var log = Jumps(w);
        GameController.Finish(Vector3.Zero, Vector3.Zero);
        Assert.Equal(STPlayerState.Lock, w.Hero.State);
        w.Hold(MoveDirection.Right);
        w.Jump();
        w.Step(10);
        Assert.Empty(log.Jumps);
        Assert.Equal(MoveDirection.None, w.Hero.Direction);
        // A push from outside is not overwritten by the run velocity (0) of the movement step.
        w.Body.velocity = new Vector2(3f, 0f);
        w.Step(1);
        Assert.True(w.Body.velocity.X > 2f, $"the movement step wrote the velocity: {w.Body.velocity}");
    }
}
