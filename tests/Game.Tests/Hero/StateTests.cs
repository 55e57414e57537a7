/*
 * Drives the hero through presses, hits and messages on a flat floor and checks the resulting
 * state, velocity, animator and timing. Each test makes its own HeroWorld, lays the floor and
 * spawns the hero before touching it, then steps frames of 0.01 s. Hits, revival and the finish go
 * through the static game controllers, whose model holds the hit points and the immunity flag.
 * Asserts placed directly after a call, with no step between, require the change to happen inside
 * that call; the others wait with StepUntil and allow a few frames of slack.
 */
using Bladebound.Engine;

namespace Bladebound.Game.Tests.Hero;

/// <summary>The hero's logic state machine on the headless course: transitions, combos, dash, hurt, death and revive.</summary>
public class StateTests
{
    private static readonly STPlayerState[] States = Enum.GetValues<STPlayerState>();

    /// <summary>
    /// Builds a row for every pair of states, with the state expected after the request: the target
    /// if the table allows it, otherwise the starting one.
    /// </summary>
    public static TheoryData<STPlayerState, STPlayerState, STPlayerState> Requests()
    {
        // Lock can be entered from each other state but left only for Other. Fight and Dash cannot
        // cut into one another, and Hurt cannot be entered again from itself.
        var allowed = new Dictionary<STPlayerState, STPlayerState[]>
        {
            [STPlayerState.Other] = [STPlayerState.Fight, STPlayerState.Hurt, STPlayerState.Dash, STPlayerState.Lock],
            [STPlayerState.Fight] = [STPlayerState.Other, STPlayerState.Hurt, STPlayerState.Lock],
            [STPlayerState.Hurt] = [STPlayerState.Other, STPlayerState.Lock],
            [STPlayerState.Dash] = [STPlayerState.Other, STPlayerState.Hurt, STPlayerState.Lock],
            [STPlayerState.Lock] = [STPlayerState.Other],
        };
        var data = new TheoryData<STPlayerState, STPlayerState, STPlayerState>();
        // A state added to the enum without a row in the table makes the lookup throw, so the
        // table has to grow with it. Five states give 25 rows, 13 of them real transitions.
        foreach (var from in States)
            foreach (var to in States)
                data.Add(from, to, allowed[from].Contains(to) ? to : from);
        return data;
    }

    /// <summary>Every request from every state: the table's transitions happen, every other one (the state itself included) is dropped.</summary>
    [Theory]
    [MemberData(nameof(Requests))]
    public void A_transition_request_happens_only_when_the_table_has_it(STPlayerState from, STPlayerState to, STPlayerState expected)
    {
        using var w = new HeroWorld();
        w.Floor();
        w.SpawnHero();
        // The hero spawns in Other, which leads directly to each of the other states, so a single
        // request sets up any start.
        if (from != STPlayerState.Other) w.Hero.RequestTransition(from);
        Assert.Equal(from, w.Hero.State);
        w.Hero.RequestTransition(to);
        Assert.Equal(expected, w.Hero.State);
    }

    /// <summary>
    /// Names the animation now playing on track 0; it throws if that track is empty.
    /// </summary>
    private static string Swing(HeroWorld w) => w.Stats.m_animator!.skeletonRenderer!.AnimationState!.GetCurrent(0)!.Animation.Name;

    /// <summary>Steps until the current swing has passed its "repeat" event.</summary>
    private static void UntilRepeat(HeroWorld w, string what)
    {
        // The entry is taken once, up front. A queued swing replaces it at "repeat", and the
        // identity check in the handler keeps events of that later swing from counting. Call this
        // before the current swing's "repeat", or the wait cannot succeed.
        var entry = w.Stats.m_animator!.skeletonRenderer!.AnimationState!.GetCurrent(0)!;
        bool repeated = false;
        void OnEvent(TrackEntry e, AnimationEvent ev) { if (ReferenceEquals(e, entry) && ev.Name == "repeat") repeated = true; }
        entry.Event += OnEvent;
        w.StepUntil(() => repeated, what);
        entry.Event -= OnEvent;
    }

    [Fact]
    public void A_three_step_combo_queues_before_repeat_starts_at_once_after_it_keeps_for_a_second_and_cannot_queue_its_last_step()
    {
        // Turns the combo switch on; without it the weapon has no combo and plays its single plain
        // strike.
        using var w = new HeroWorld(combos: true);
        w.Floor();
        w.SpawnHero();
        var weapon = w.Hero.m_weapon!;
        Assert.True(weapon.hasCombo);

        w.Fight();
        Assert.Equal(STPlayerState.Fight, w.Hero.State);
        Assert.Equal(0, weapon.comboIndex);
        Assert.Equal("attack-w1-ground-1", Swing(w));

        // Pressed before "repeat": queued, and the next step starts at "repeat".
        w.Step(3);
        w.Fight();
        Assert.True(w.Hero.BonusFightQueued);
        // Queuing alone must not advance the combo; the index moves when the queued swing starts.
        Assert.Equal(0, weapon.comboIndex);
        UntilRepeat(w, "step 1's repeat");
        Assert.Equal(1, weapon.comboIndex);
        Assert.Equal("attack-w1-ground-2", Swing(w));

        w.Step(2);
        w.Fight();
        UntilRepeat(w, "step 2's repeat");
        Assert.Equal(2, weapon.comboIndex);

        // The last step cannot be queued ahead; after its "repeat" a press starts step 1 again at once.
        w.Step(2);
        w.Fight();
        Assert.False(w.Hero.BonusFightQueued);
        UntilRepeat(w, "step 3's repeat");
        // The refused press left nothing queued, so the index stays on the last step through its
        // "repeat".
        Assert.Equal(2, weapon.comboIndex);
        w.Fight();
        // The swing is past its "repeat", so this press acts at once and the index wraps from 2 to
        // 0.
        Assert.Equal(0, weapon.comboIndex);

        // Within a second of leaving the fight the next step follows; later the combo starts over.
        w.StepUntil(() => w.Hero.State == STPlayerState.Other, "the swing ended");
        // 50 frames are 0.5 s, inside the one-second window, so the combo goes on from 0 to 1.
        w.Step(50);
        w.Fight();
        Assert.Equal(1, weapon.comboIndex);
        w.StepUntil(() => w.Hero.State == STPlayerState.Other, "the swing ended");
        // 110 frames are 1.1 s, just past the window. Had the combo been kept, this press would
        // have given step index 2.
        w.Step(110);
        w.Fight();
        Assert.Equal(0, weapon.comboIndex);
    }

    [Fact]
    public void Without_the_remote_switch_the_sword_swings_its_plain_strike_and_queues_every_press_made_during_a_swing()
    {
        using var w = new HeroWorld(combos: false);
        w.Floor();
        w.SpawnHero();
        Assert.False(w.Hero.m_weapon!.hasCombo);
        w.Fight();
        // The plain strike's name has no step number at its end, unlike the combo swings.
        Assert.Equal("attack-w1-ground", Swing(w));
        w.Step(3);
        w.Fight();
        Assert.True(w.Hero.BonusFightQueued);
        UntilRepeat(w, "the swing's repeat");
        // The queued press is used up at "repeat", and the state stays Fight because its swing has
        // begun.
        Assert.False(w.Hero.BonusFightQueued);
        Assert.Equal(STPlayerState.Fight, w.Hero.State);
    }

    [Fact]
    public void Fight_presses_in_hurt_and_in_dash_do_nothing()
    {
        using var w = new HeroWorld(dash: true);
        w.Floor();
        w.SpawnHero();
        // Entered by request and not by a hit, so no damage or immunity plays a part.
        w.Hero.RequestTransition(STPlayerState.Hurt);
        w.Fight();
        Assert.Equal(STPlayerState.Hurt, w.Hero.State);
        // The table has no way from Hurt to Dash, so the hero must pass through Other first.
        w.Hero.RequestTransition(STPlayerState.Other);
        w.Dash();
        Assert.Equal(STPlayerState.Dash, w.Hero.State);
        w.Fight();
        Assert.Equal(STPlayerState.Dash, w.Hero.State);
    }

    [Fact]
    public void A_ground_dash_waits_a_second_after_it_ends_and_the_air_allows_one_dash_per_stay_never_sinking_below_its_start()
    {
        using var w = new HeroWorld(dash: true);
        w.Floor();
        w.SpawnHero();
        w.Dash();
        Assert.Equal(STPlayerState.Dash, w.Hero.State);
        float start = Time.time;
        w.StepUntil(() => w.Hero.State == STPlayerState.Other, "the dash ended");
        // A dash lasts 0.5 s; the range leaves room for whole frames at either end.
        Assert.InRange(Time.time - start, 0.49f, 0.52f);
        float ended = Time.time;
        // Pressed in the very frame the dash ended, so the refusal comes from the wait on the
        // ground dash.
        w.Dash();
        Assert.Equal(STPlayerState.Other, w.Hero.State);
        w.StepUntil(() => w.Hero.CanDashOnGround, "the ground dash came back");
        // The one-second wait is measured from the end of the dash, not from the press.
        Assert.InRange(Time.time - ended, 0.99f, 1.02f);

        // In the air: one dash, level, then none until the hero stands again.
        w.Jump();
        w.Step(20);
        Assert.False(w.Hero.IsGrounded);
        w.Dash();
        Assert.Equal(STPlayerState.Dash, w.Hero.State);
        float height = w.Position.Y;
        w.StepUntil(() =>
        {
            // Checked inside the wait so that it covers the frames of the dash; a check at the end
            // would miss a dip that recovered.
            Assert.True(w.Position.Y >= height - 0.0001f, "the dash sank below its start");
            return w.Hero.State == STPlayerState.Other;
        }, "the air dash ended");
        // The air dash does not use up the air jump.
        Assert.Equal(1, w.Hero.AirJumpsLeft);
        w.Dash();
        Assert.Equal(STPlayerState.Other, w.Hero.State);
        w.StepUntil(() => w.Hero.IsGrounded, "the hero landed");
        // Waits 1.1 s on the ground, longer than the ground dash's wait, so that wait cannot be
        // what refuses the next dash.
        w.Step(110);
        w.Dash();
        Assert.Equal(STPlayerState.Dash, w.Hero.State);
    }

    [Fact]
    public void Without_the_first_boss_the_dash_is_refused_until_the_dash_orb_activates_it()
    {
        using var w = new HeroWorld(dash: false);
        w.Floor();
        w.SpawnHero();
        w.Dash();
        Assert.Equal(STPlayerState.Other, w.Hero.State);
        // The method is found by its name as text, so renaming it means changing this string too.
        w.Hero.gameObject.SendMessage("OnActivateDash", true);
        w.Dash();
        Assert.Equal(STPlayerState.Dash, w.Hero.State);
    }

    /// <summary>
    /// Makes a hit whose attacker stands dx to the side of the hero, at the same height. A negative
    /// dx puts it on the left, which sends the knockback to the right.
    /// </summary>
    private static DamageDealerInfo HitFrom(HeroWorld w, float dx, int damage)
    {
        var source = new GameObject("source").transform;
        source.position = w.Hero.transform.position + new Vector3(dx, 0, 0);
        return new DamageDealerInfo { damage = damage, attacker = source };
    }

    [Fact]
    public void A_survivable_hit_knocks_back_when_the_hurt_state_begins_then_blinks_for_a_second_and_a_half_of_immunity()
    {
        using var w = new HeroWorld();
        w.Floor();
        w.SpawnHero();
        STGameController.HitPlayer(HitFrom(w, -1f, 40));
        Assert.Equal(STPlayerState.Hurt, w.Hero.State);
        Assert.True(STGameModel.immunity);
        // The state changes inside the hit, but the push waits for the animator to enter its hurt
        // state, so the hero is still at rest here.
        Assert.Equal(0f, w.Body.velocity.X, 3);
        w.Step(2);
        // Away from the source on the left, along (0.894, 0.447) × 20.
        Assert.True(w.Body.velocity.X > 15f, $"no knockback: {w.Body.velocity}");
        w.StepUntil(() => w.Hero.State == STPlayerState.Other, "the hurt reaction ended");
        float ended = Time.time;
        Assert.True(w.Stats.m_animator!.GetBool(STPlayerStats.M_VARIABLE_IS_BLINK));
        w.StepUntil(() => !STGameModel.immunity, "the immunity ended");
        // The 1.5 s of immunity run from the end of the hurt reaction, so the hero is covered for
        // longer than that counting from the hit.
        Assert.InRange(Time.time - ended, 1.49f, 1.53f);
        Assert.False(w.Stats.m_animator!.GetBool(STPlayerStats.M_VARIABLE_IS_BLINK));
    }

    [Fact]
    public void A_fatal_hit_goes_from_hurt_to_lock_with_no_hurt_trigger_and_no_knockback()
    {
        using var w = new HeroWorld();
        w.Floor();
        w.SpawnHero();
        var animator = w.Stats.m_animator!;
        var seen = new List<STPlayerState>();
        // Registered after the spawn, so the list holds only the transitions that the hit causes.
        w.Hero.Machine!.OnTransitioned(t => seen.Add(t.Destination));
        STGameController.HitPlayer(HitFrom(w, -1f, 1000));
        // No frame has run yet: both transitions happen within the one call, and that leaves the
        // animator only the dead trigger to act on.
        Assert.Equal([STPlayerState.Hurt, STPlayerState.Lock], seen);
        Assert.False(animator.GetTrigger(STPlayerStats.M_VARIABLE_HURT));
        Assert.True(animator.GetTrigger(STPlayerStats.M_VARIABLE_DEAD));
        w.Step(3);
        Assert.Equal("Dead", animator.GetCurrentAnimatorStateInfo(0).Name);
        Assert.Equal(0f, w.Body.velocity.X, 3);
    }

    [Fact]
    public void A_killing_hit_during_the_hurt_reaction_after_the_immunity_was_cleared_kills_the_hero()
    {
        using var w = new HeroWorld();
        w.Floor();
        w.SpawnHero();
        STGameController.HitPlayer(HitFrom(w, 1f, 40));
        w.Step(5);
        Assert.Equal(STPlayerState.Hurt, w.Hero.State);
        // As the lava does: the immunity goes first, then a hit of all the hit points and the armour.
        STGameController.UpdatePlayerImmunity(false, false);
        // Armour is a fraction, so it is rounded up to make sure the hit covers everything: 60 hit
        // points and 2.5 armour would need 63.
        STGameController.HitPlayer(HitFrom(w, 1f, STGameModel.hp + (int)MathF.Ceiling(STGameModel.armor)));
        Assert.True(w.Hero.IsDead);
        // Hurt to Lock is in the table, so death can interrupt the reaction although a second hurt
        // could not.
        Assert.Equal(STPlayerState.Lock, w.Hero.State);
    }

    [Fact]
    public void A_revive_in_the_air_gives_the_controls_back_only_after_landing()
    {
        using var w = new HeroWorld();
        w.Floor();
        w.SpawnHero();
        STGameController.HitPlayer(HitFrom(w, 1f, 1000));
        w.Step(5);
        int resumed = 0;
        Action onResume = () => resumed++;
        // The event is static and outlives this world, so the handler is removed in the finally
        // block even when an assert fails.
        GameController.resumePlayerEvent += onResume;
        try
        {
            // Put at a save point above the ground (as the heart buff does), then revived while falling.
            MainModel.gameInfo.savePoint = new Vector2(0f, 4f);
            w.Body.position = new Vector2(0f, 4f);
            w.Step(2);
            GameController.DoRevival();
            // The logic state is free again at once; only the resume event, checked below, waits
            // for the ground.
            Assert.Equal(STPlayerState.Other, w.Hero.State);
            w.Step(10);
            Assert.Equal(0, resumed);
            w.StepUntil(() => w.Hero.IsGrounded, "the hero landed");
            w.Step(2);
            // Exactly one: the event must not be raised again in the frames after landing.
            Assert.Equal(1, resumed);
            Assert.Equal(STGameModel.maxHp, STGameModel.hp);
            Assert.NotEqual("Dead", w.Stats.m_animator!.GetCurrentAnimatorStateInfo(0).Name);
        }
        finally { GameController.resumePlayerEvent -= onResume; }
    }

    [Fact]
    public void With_no_knockback_strength_the_hurt_reaction_stops_the_hero_dead()
    {
        using var w = new HeroWorld();
        w.Floor();
        w.SpawnHero();
        w.Hero.m_baseKnockbackStrength = 0f;
        // The hero is set running so that there is a speed to stop; from rest, zero velocity would
        // prove nothing.
        w.Hold(MoveDirection.Right);
        w.Step(10);
        STGameController.HitPlayer(HitFrom(w, -1f, 20));
        // The frame in which the animator enters its hurt state: the hero is stopped, not pushed.
        w.Step(1);
        Assert.Equal(STPlayerState.Hurt, w.Hero.State);
        Assert.Equal("Hurt-1", w.Stats.m_animator!.GetCurrentAnimatorStateInfo(0).Name);
        Assert.Equal(Vector2.Zero, w.Body.velocity);
        // The hero was not handed over to physics, as happens when a strike on a wall throws it
        // back.
        Assert.False(w.Hero.IgnoresVelocity);
    }

    [Fact]
    public void Entering_an_animator_state_clears_every_pending_trigger_but_the_ones_it_keeps()
    {
        using var w = new HeroWorld();
        w.Floor();
        w.SpawnHero();
        var animator = w.Stats.m_animator!;
        // The list of kept triggers belongs to each handler, so the flip trigger is added to them
        // all, whichever state is entered.
        foreach (var handler in animator.GetBehaviours<StateMachineHandler>()) handler.m_ignoreTriggerAutoClear.Add(STPlayerStats.M_VARIABLE_FLIP);
        animator.SetTrigger(STPlayerStats.M_VARIABLE_FLIP);
        animator.SetTrigger(STPlayerStats.M_VARIABLE_DASH);
        // Play enters the state without using a trigger, so the dash trigger can only be gone
        // because it was cleared.
        animator.Play("Fall", 0);
        w.Step();
        Assert.False(animator.GetTrigger(STPlayerStats.M_VARIABLE_DASH));
        Assert.True(animator.GetTrigger(STPlayerStats.M_VARIABLE_FLIP));
    }

    /// <summary>A jump ends a dash (and jumps); an ordinary swing goes on through the jump.</summary>
    [Theory]
    [InlineData(STPlayerState.Dash, STPlayerState.Other)]
    [InlineData(STPlayerState.Fight, STPlayerState.Fight)]
    public void A_jump_ends_a_dash_but_leaves_an_ordinary_swing_running(STPlayerState during, STPlayerState after)
    {
        using var w = new HeroWorld(dash: true);
        w.Floor();
        w.SpawnHero();
        if (during == STPlayerState.Dash) w.Dash(); else w.Fight();
        w.Step(3);
        Assert.Equal(during, w.Hero.State);
        w.Jump();
        // Checked before any frame runs, so the jump itself has to end the dash.
        Assert.Equal(after, w.Hero.State);
        Assert.Equal(w.Hero.m_jumpSpeed, w.Vy, 3);
    }

    [Fact]
    public void The_dash_orb_touched_during_a_dash_starts_it_over_at_full_length()
    {
        using var w = new HeroWorld(dash: true);
        w.Floor();
        w.SpawnHero();
        w.Dash();
        float start = Time.time;
        w.StepUntil(() => Time.time - start >= 0.3f, "0.3 s of dash");
        Assert.Equal(STPlayerState.Dash, w.Hero.State);
        float renewed = Time.time;
        // Sent 0.3 s into the dash, so the whole dash lasts about 0.8 s, while the part after the
        // message is again 0.5 s.
        w.Hero.gameObject.SendMessage("RenewDash");
        w.StepUntil(() => w.Hero.State == STPlayerState.Other, "the renewed dash ended");
        Assert.InRange(Time.time - renewed, 0.49f, 0.52f);
    }

    /// <summary>A swing that strikes the wall it faces throws the hero back off it: (∓0.894, 0.447) × 10, left to physics for 0.1 s.</summary>
    [Theory]
    [InlineData(MoveDirection.Right)]
    [InlineData(MoveDirection.Left)]
    public void A_strike_on_the_wall_ahead_throws_the_hero_back_at_10_for_a_tenth_of_a_second(MoveDirection facing)
    {
        using var w = new HeroWorld();
        w.Floor();
        w.SpawnHero();
        // Held just long enough to turn the hero, then let go so that no held direction adds to
        // the knockback.
        w.Hold(facing);
        w.Step(2);
        w.Hold(MoveDirection.None);
        w.Step(2);
        w.Hero.gameObject.SendMessage("WallKnockback");
        // Relies on the enum's numbers being the direction's sign: Right gives -1 and Left gives
        // 1, away from the wall.
        float away = -(int)facing;
        Assert.Equal(away * 8.944f, w.Body.velocity.X, 2);
        Assert.Equal(4.472f, w.Body.velocity.Y, 2);
        Assert.True(w.Hero.IgnoresVelocity);
        float start = Time.time;
        w.StepUntil(() => !w.Hero.IgnoresVelocity, "the knockback ended", 50);
        Assert.InRange(Time.time - start, 0.09f, 0.12f);
    }

    /// <summary>After the finish a hit still costs hit points and sets the immune flag, but the hero neither reacts nor blinks, so the flag stays.</summary>
    [Fact]
    public void A_hit_after_the_finish_costs_hit_points_and_leaves_the_immunity_set_with_no_reaction()
    {
        using var w = new HeroWorld();
        w.Floor();
        w.SpawnHero();
        GameController.Finish(Vector3.Zero, Vector3.Zero);
        int hp = STGameModel.hp;
        STGameController.HitPlayer(HitFrom(w, -1f, 30));
        // Only a drop is checked, not its size, because armour also has a part in what a hit
        // costs.
        Assert.True(STGameModel.hp < hp);
        Assert.Equal(STPlayerState.Lock, w.Hero.State);
        // 2.5 s is longer than the 1.5 s of immunity that follows a normal reaction. Lock leads
        // only to Other, so the hurt state whose end starts that countdown is not entered.
        w.Step(250);
        Assert.True(STGameModel.immunity);
        Assert.False(w.Stats.m_animator!.GetBool(STPlayerStats.M_VARIABLE_IS_BLINK));
        Assert.False(w.Stats.isHurt);
    }

    /// <summary>A swing slows the run to the remote fight ratio (0.5 of 8); leaving the fight gives the full speed back.</summary>
    [Fact]
    public void Running_while_swinging_goes_at_half_speed_and_at_full_speed_again_after_the_swing()
    {
        using var w = new HeroWorld();
        w.Floor();
        w.SpawnHero();
        w.Hold(MoveDirection.Right);
        w.Step(10);
        w.Fight();
        w.Step(2);
        Assert.Equal(STPlayerState.Fight, w.Hero.State);
        // The run speed of 8 times the fight ratio of 0.5 is 4, reached while the direction is
        // still held.
        Assert.Equal(4f, w.Body.velocity.X, 3);
        w.StepUntil(() => w.Hero.State == STPlayerState.Other, "the swing ended");
        w.Step(2);
        Assert.Equal(8f, w.Body.velocity.X, 3);
    }

    /// <summary>A press during a swing queues the next one; a hit or a new weapon clears the queue.</summary>
    [Theory]
    [InlineData("hit")]
    [InlineData("weapon")]
    public void A_queued_swing_is_dropped_by_a_hit_or_a_new_weapon(string what)
    {
        using var w = new HeroWorld();
        w.Floor();
        w.SpawnHero();
        w.Fight();
        w.Step(3);
        w.Fight();
        Assert.True(w.Hero.BonusFightQueued);
        if (what == "hit") STGameController.HitPlayer(HitFrom(w, 1f, 10));
        else MainController.EquipWeapon(WeaponName.Sword);
        // No frame runs after the hit or the weapon change, so the queue has to be cleared within
        // that call.
        Assert.False(w.Hero.BonusFightQueued);
    }

    /// <summary>From a swing's "attack" to its "repeat" the hero keeps facing its target; at "repeat" it turns to the held direction.</summary>
    [Fact]
    public void During_a_strike_the_hero_keeps_facing_its_target_until_the_repeat_event()
    {
        using var w = new HeroWorld();
        w.Floor();
        w.SpawnHero();
        w.Fight();
        // Both events are watched on this swing's own track entry, so another animation's events
        // cannot set the flags.
        var entry = w.Stats.m_animator!.skeletonRenderer!.AnimationState!.GetCurrent(0)!;
        bool attacked = false, repeated = false;
        entry.Event += (_, e) =>
        {
            if (e.Name == "attack") attacked = true;
            if (e.Name == "repeat") repeated = true;
        };
        w.StepUntil(() => attacked, "the strike's attack event");
        w.Hold(MoveDirection.Left);
        w.Step(2);
        // Makes sure the two frames did not already pass "repeat", since turning would then be
        // allowed.
        Assert.False(repeated);
        // The sign of the horizontal scale is the facing: positive is right, negative is left.
        Assert.True(w.Hero.transform.localScale.X > 0, "the hero turned during its strike");
        w.StepUntil(() => repeated, "the strike's repeat event");
        // The turn is given one frame after the event to take effect.
        w.Step(1);
        Assert.True(w.Hero.transform.localScale.X < 0, "the hero did not turn at the repeat event");
    }
}
