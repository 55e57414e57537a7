/*
 * Pins down how AnimationState advances, queues, mixes and reports tracks, without a renderer or a
 * running scene. Each test puts entries on tracks through Set or Add, moves time with Update, and
 * where the pose matters calls Apply to write the result into the skeleton. Update alone fires
 * callbacks and Apply alone poses, so a test that reads bones or slots needs both, in that order.
 * Step sizes are chosen against the rig's clip lengths, so changing the rig data or a step moves
 * the expected numbers.
 */
using Bladebound.Engine;

namespace Bladebound.Engine.Tests.Animation;

public class AnimationStateTests
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so rig, skeleton and state are fresh and
    /// a changed DefaultMix or TimeScale does not leak into the next case.
    /// </summary>
    private readonly SkeletonData _rig = AnimTestKit.LoadRig();
    private readonly Skeleton _skeleton;
    private readonly AnimationState _state;

    public AnimationStateTests()
    {
        // Constructed for its effect alone; the reference is dropped and the tests advance _state
        // by hand instead of stepping the host.
        new HeadlessHost();
        _skeleton = new Skeleton(_rig);
        _state = new AnimationState(new AnimationStateData(_rig));
    }

    /// <summary>
    /// SetAnimation gives null for an unknown name. Throwing here makes a misspelt name fail at
    /// once with that name, not later as a null reference.
    /// </summary>
    private TrackEntry Set(int track, string name, bool loop) => _state.SetAnimation(track, name, loop) ?? throw new InvalidOperationException(name);
    private TrackEntry Add(int track, string name, bool loop, float delay) => _state.AddAnimation(track, name, loop, delay) ?? throw new InvalidOperationException(name);

    private void Run(float step, float total)
    {
        // Rounded, not truncated, because the float quotient may land just under a whole number:
        // 2.45 s at 1/60 s must be 147 steps, not 146.
        int n = (int)MathF.Round(total / step);
        for (int i = 0; i < n; i++) _state.Update(step);
    }

    // "attack" is 0.8 s long with events at 0.1 ("attack") and 0.5 ("ready").
    [Theory]
    [InlineData(1f / 60f, 2.45f, 3, 3, 3)]  // ordinary frames, three full loops
    [InlineData(0.6f, 0.6f, 1, 1, 0)]        // one step spans both events
    [InlineData(0.6f, 1.2f, 2, 1, 1)]        // the second step crosses the loop end and 0.9, not yet 1.3
    [InlineData(2.0f, 2.0f, 3, 2, 2)]        // one huge step over two loop ends: 0.1 0.5 | 0.9 1.3 | 1.7
    public void Looping_events_fire_once_per_pass_whatever_the_step(float step, float total, int attacks, int readies, int completes)
    {
        var log = AnimTestKit.Record(_state);
        Set(0, "attack", true);
        // First row traced: by 2.45 s "attack" has fired at 0.1, 0.9 and 1.7, "ready" at 0.5, 1.3
        // and 2.1, and the loop has ended at 0.8, 1.6 and 2.4. The next "attack" would be at 2.5.
        Run(step, total);
        Assert.Equal(attacks, log.Count(x => x == "event:attack"));
        Assert.Equal(readies, log.Count(x => x == "event:ready"));
        Assert.Equal(completes, log.Count(x => x == "complete:attack"));
    }

    [Fact]
    public void Events_and_loop_ends_come_in_time_order_within_one_step()
    {
        var log = AnimTestKit.Record(_state);
        Set(0, "attack", true);
        _state.Update(1.0f); // 0.1, 0.5, loop end at 0.8, then 0.9 of the next pass
        Assert.Equal(new[] { "start:attack", "event:attack", "event:ready", "complete:attack", "event:attack" }, log);
    }

    [Fact]
    public void Event_keys_carry_their_payload_or_the_declared_default()
    {
        var fired = new List<AnimationEvent>();
        _state.Event += (_, e) => fired.Add(e);
        Set(0, "attack", false);
        // One step past the 0.8 s end fires both keys. Single below also fails if either event
        // fires twice.
        _state.Update(1f);
        Assert.Equal(7, fired.Single(e => e.Name == "attack").Int);          // the key's own value
        Assert.Equal("go", fired.Single(e => e.Name == "ready").String);     // the event's default
        Assert.Equal(0.1f, fired.Single(e => e.Name == "attack").Time, 5);
    }

    [Theory]
    [InlineData(false, new[] { 4 })]          // once, on the step that reaches 0.8 (t = 1.0)
    [InlineData(true, new[] { 4, 7, 10 })]    // at every loop end: 0.8, 1.6, 2.4
    public void Completion_fires_on_the_step_that_reaches_the_end(bool loop, int[] expectedSteps)
    {
        var steps = new List<int>();
        int step = 0;
        var entry = Set(0, "attack", loop);
        // The lambda captures the variable step, not its value, so it records the step in progress
        // when the callback fires. Loop ends at 1.6 and 2.4 s are reached at 1.75 s (step 7) and
        // 2.5 s (step 10).
        entry.Complete += _ => steps.Add(step);
        for (step = 1; step <= 10; step++) _state.Update(0.25f);
        Assert.Equal(expectedSteps, steps);
        Assert.Same(entry, _state.GetCurrent(0)); // a finished entry stays until replaced or cleared
    }

    // "attack" (0.8 s) with "hit" (0.3 s) queued after it; steps of 0.25 s.
    [Theory]
    [InlineData(0f, 0f, 4, 5, true)]      // after the end: starts at 0.8 (step 4, 0.2 in), completes at step 5
    [InlineData(0.5f, 0f, 2, 4, false)]   // half a second after "attack" started
    [InlineData(-0.3f, 0f, 2, 4, false)]  // 0.3 s before the end
    [InlineData(0f, 0.2f, 3, 4, false)]   // the mix is taken off the delay so it is over by the end
    public void A_queued_entry_starts_and_completes_at_its_delay(float delay, float mix, int startStep, int completeStep, bool firstCompletes)
    {
        // Set before the entries are made, as the last row depends on it: 0.8 - 0.2 puts the start
        // at 0.6 s, seen at step 3 (0.75 s). "hit" is then 0.15 s in and completes at 0.9 s, seen
        // at step 4. "attack" was replaced before its end, so its completion must not be reported.
        _state.Data.DefaultMix = mix;
        // Steps count from 1, so -1 can only mean that the callback did not run.
        int step = 0, started = -1, completed = -1;
        bool attackCompleted = false;
        var first = Set(0, "attack", false);
        first.Complete += _ => attackCompleted = true;
        var queued = Add(0, "hit", false, delay);
        queued.Start += _ => started = step;
        queued.Complete += _ => completed = step;
        for (step = 1; step <= 8; step++) _state.Update(0.25f);
        Assert.Equal(startStep, started);
        Assert.Equal(completeStep, completed);
        Assert.Equal(firstCompletes, attackCompleted);
        Assert.Same(queued, _state.GetCurrent(0));
    }

    [Fact]
    public void An_entry_queued_on_an_empty_track_waits_its_delay_before_it_starts()
    {
        var entry = Add(0, "attack", false, 0.5f);
        bool started = false;
        entry.Start += _ => started = true;
        // 0.25 s is short of the 0.5 s delay. The next step reaches 0.75 s, and the 0.25 s beyond
        // the delay must be carried into the new entry, not lost.
        _state.Update(0.25f);
        Assert.False(started);
        _state.Update(0.5f);
        Assert.True(started);
        Assert.Equal(0.25f, entry.TrackTime, 4);
    }

    [Fact]
    public void An_overlay_on_track_1_completing_does_not_complete_or_disturb_track_0()
    {
        var baseEntry = Set(0, "attack", false);
        int baseCompletes = 0, overlayCompletes = 0;
        baseEntry.Complete += _ => baseCompletes++;
        _state.Update(0.1f);
        var overlay = Set(1, "hit", false);
        overlay.Complete += _ => overlayCompletes++;
        for (int i = 0; i < 5; i++) _state.Update(0.1f);   // t = 0.6: hit (0.3 s) is done, attack is not
        Assert.Equal(1, overlayCompletes);
        Assert.Equal(0, baseCompletes);
        Assert.Equal(0.6f, baseEntry.TrackTime, 4);
        Assert.Same(baseEntry, _state.GetCurrent(0));
        // Takes track 0 from 0.6 to 0.85 s, past its 0.8 s end. The overlay's count must stay at
        // 1, since an entry that does not loop completes once.
        _state.Update(0.25f);
        Assert.Equal(1, baseCompletes);
        Assert.Equal(1, overlayCompletes);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.1f, 22.5f)]
    [InlineData(0.2f, 45f)]
    [InlineData(0.4f, 90f)]
    [InlineData(1f, 90f)]
    public void A_mix_blends_from_the_old_pose_to_the_new_one_over_its_duration(float elapsed, float armRotation)
    {
        Set(0, "pose-a", true);   // arm at 0°
        _state.Update(0.05f);
        var b = Set(0, "pose-b", true); // arm at 90°
        // Set before the next Update or Apply, so the whole mix runs at this length. The weight is
        // elapsed / 0.4: after 0.1 s it is 0.25, and 0.25 * 90 gives 22.5 degrees. At 1 s the
        // weight must stop at 1, leaving 90.
        b.MixDuration = 0.4f;
        if (elapsed > 0) _state.Update(elapsed);
        _state.Apply(_skeleton);
        Assert.Equal(armRotation, _skeleton.FindBone("arm")!.Rotation, 3);
    }

    [Fact]
    public void The_old_entry_ends_when_the_mix_is_over_not_before()
    {
        var log = AnimTestKit.Record(_state);
        Set(0, "pose-a", true);
        _state.Update(0.05f);
        Set(0, "pose-b", true).MixDuration = 0.4f;
        // The old entry is interrupted before the new one starts, but it has not ended: it still
        // supplies the pose that is mixed from.
        Assert.Equal(new[] { "start:pose-a", "interrupt:pose-a", "start:pose-b" }, log);
        // 0.3 s leaves the 0.4 s mix unfinished; the further 0.1 s completes it, which releases
        // MixingFrom and raises the end.
        _state.Update(0.3f);
        Assert.DoesNotContain("end:pose-a", log);
        Assert.NotNull(_state.GetCurrent(0)!.MixingFrom);
        _state.Update(0.1f);
        Assert.Equal("end:pose-a", log[^1]);
        Assert.Null(_state.GetCurrent(0)!.MixingFrom);
    }

    [Theory]
    [InlineData(0f, 90f)]
    [InlineData(0.2f, 45f)]
    [InlineData(0.4f, 0f)]
    public void An_empty_animation_fades_a_higher_track_out_to_the_one_below(float elapsed, float armRotation)
    {
        Set(0, "pose-a", true);
        Set(1, "pose-b", true);
        _state.Update(0.1f);
        // The empty animation has no pose of its own, so track 1 loses weight over 0.4 s and track
        // 0 shows through: halfway, 90 degrees over 0 gives 45.
        _state.SetEmptyAnimation(1, 0.4f);
        if (elapsed > 0) _state.Update(elapsed);
        _state.Apply(_skeleton);
        Assert.Equal(armRotation, _skeleton.FindBone("arm")!.Rotation, 3);
    }

    [Fact]
    public void Playing_a_new_animation_from_a_completion_callback_silences_the_old_one()
    {
        var log = AnimTestKit.Record(_state);
        var attack = Set(0, "attack", true);
        // Replaces the track from inside Update, while that step still has 0.2 s of "attack" to
        // report. The exact list below proves that the rest is dropped.
        attack.Complete += _ => _state.SetAnimation(0, "idle", true);
        _state.Update(1.0f); // would also fire "attack" at 0.9 of the next pass
        Assert.Equal(new[] { "start:attack", "event:attack", "event:ready", "complete:attack", "interrupt:attack", "start:idle" }, log);
        Assert.Equal("idle", _state.GetCurrent(0)!.Animation.Name);
    }

    [Fact]
    public void Entry_time_scale_and_state_time_scale_multiply_but_durations_stay_in_animation_seconds()
    {
        _state.TimeScale = 2f;
        var e = Set(0, "attack", false);
        e.TimeScale = 0.5f;
        // 0.3 s * 2 * 0.5 advances the track by 0.3 s. The two scales cancel here, so leaving
        // either one out would show as 0.6 or 0.15.
        _state.Update(0.3f);
        Assert.Equal(0.3f, e.TrackTime, 4);
        Assert.Equal(0.8f, e.AnimationEnd, 4);
        Assert.Equal(0.8f, e.Duration, 4);
    }

    [Fact]
    public void Clearing_a_track_ends_its_entries_and_stops_posing()
    {
        var log = AnimTestKit.Record(_state);
        Set(1, "pose-b", true);
        _state.Update(0.1f);
        _state.ClearTrack(1);
        // The first Apply of this test comes after the clear, so any rotation here would mean that
        // the cleared entry still poses the arm.
        _state.Apply(_skeleton);
        Assert.Contains("end:pose-b", log);
        Assert.Null(_state.GetCurrent(1));
        Assert.Equal(0f, _skeleton.FindBone("arm")!.Rotation);
    }

    [Fact]
    public void An_unknown_animation_name_is_logged_and_yields_no_entry()
    {
        // Opened before the call so that it catches the message, and disposed at the end of the
        // test.
        using var capture = new LogCapture();
        Assert.Null(_state.SetAnimation(0, "nope", true));
        Assert.True(capture.Contains("no animation 'nope'"));
    }

    [Fact]
    public void Attachment_and_colour_keys_change_the_slots()
    {
        Set(0, "disarm", false);
        _state.Update(0.1f);
        _state.Apply(_skeleton);
        Assert.Null(_skeleton.FindSlot("weapon")!.Attachment); // no skin holds "weapon" yet: nothing to show
        Set(1, "hit", false);
        // Halfway through the 0.3 s "hit", so its colour fade is at 0.5. Track 0 stays in place,
        // as the two tracks key different slots.
        _state.Update(0.15f);
        _state.Apply(_skeleton);
        var body = _skeleton.FindSlot("body")!.Color;
        Assert.Equal(1f, body.r, 3);
        Assert.Equal(0.5f, body.g, 2); // halfway from red to white
    }

    // "disarm" hides the weapon at 0.2 s; "idle" keys no attachment. What "disarm" changed must not outlive it.
    [Theory]
    [InlineData(0.2f, 0)]   // crossfaded out
    [InlineData(0f, 0)]     // cut
    [InlineData(0.2f, 1)]   // played on an overlay track and faded out to nothing
    public void Attachments_an_animation_keyed_go_back_to_the_setup_pose_when_it_is_gone(float mix, int track)
    {
        _skeleton.SetSkin(_skeleton.CombineSkins("armed", "default", "sword"));
        // Must follow SetSkin: the setup pose names an attachment, and the skin set at that moment
        // decides what the name resolves to.
        _skeleton.SetSlotsToSetupPose();
        var weapon = _skeleton.FindSlot("weapon")!;
        var sword = weapon.Attachment;
        // Without this check the final comparison could pass with null on both sides.
        Assert.NotNull(sword);
        Set(track, "disarm", false);
        // 30 frames are 0.5 s, well past the hide key at 0.2 s.
        for (int i = 0; i < 30; i++) { _state.Update(1f / 60f); _state.Apply(_skeleton); }
        Assert.Null(weapon.Attachment);
        // Track 0 gets a successor that does not key the slot, while the overlay fades to an empty
        // animation. Both ways must give the slot back.
        if (track == 0) Set(0, "idle", true).MixDuration = mix;
        else _state.SetEmptyAnimation(track, mix);
        // One second outlasts the longest mix, 0.2 s. Apply runs every frame, as in play, so the
        // skeleton is posed during the mix and after it.
        for (int i = 0; i < 60; i++) { _state.Update(1f / 60f); _state.Apply(_skeleton); }
        Assert.Same(sword, weapon.Attachment);
    }

    [Fact]
    public void A_slot_the_incoming_animation_keys_itself_is_left_to_it()
    {
        _skeleton.SetSkin(_skeleton.CombineSkins("armed", "default", "sword"));
        _skeleton.SetSlotsToSetupPose();
        var weapon = _skeleton.FindSlot("weapon")!;
        Set(0, "disarm", false);
        _state.Update(0.3f);
        _state.Apply(_skeleton);
        Set(0, "disarm", false).MixDuration = 0.2f;   // again, from the start: keyed shown, then hidden at 0.2
        // 0.25 s passes both the end of the mix and the second hide key at 0.2 s. Restoring the
        // setup attachment for the outgoing entry must not undo what the incoming one has keyed.
        _state.Update(0.25f);
        _state.Apply(_skeleton);
        Assert.Null(weapon.Attachment);
    }
}
