/*
 * Checks tween sequences by stepping a headless host in quarter-second frames and reading where
 * values, positions and callbacks stand after a known number of steps. The host is created first,
 * then the sequence, and time moves on through Step and Run; jumps such as Goto and Complete act
 * without a step. Simple cases animate the fields of a Box through getter and setter lambdas,
 * while travel cases move a transform, often along the shared Journey. Expected numbers follow
 * from linear easing, so a position is speed times the time spent in a leg.
 */
using Bladebound.Engine;

namespace Bladebound.Engine.Tests.Tweens;

public class SequenceTests
{
    /// <summary>
    /// A quarter second is a power of two, so frame times add up without rounding and four steps
    /// make exactly one second.
    /// </summary>
    private static HeadlessHost Host() => new(frameTime: 0.25f);

    /// <summary>
    /// A class, so the tween lambdas and the assertions share one instance.
    /// </summary>
    private sealed class Box { public float A, B, C; }

    [Fact]
    public void Append_join_insert_and_callbacks_line_up_on_the_timeline()
    {
        var host = Host();
        var box = new Box();
        var log = new List<string>();
        // A runs 0 to 1 and B joins it at 0, ending at 0.5. The interval fills 1 to 1.5 and the
        // callback sits at 1.5. C is inserted at 0.5 and ends at 1.5, so it overlaps the others
        // without lengthening the sequence.
        var seq = Tween.Sequence()
            .Append(Tween.To(() => box.A, v => box.A = v, 1f, 1f).SetEase(Ease.Linear))
            .Join(Tween.To(() => box.B, v => box.B = v, 1f, 0.5f).SetEase(Ease.Linear))
            .AppendInterval(0.5)
            .AppendCallback(() => log.Add($"cb@{box.C}"))
            .Insert(0.5, Tween.To(() => box.C, v => box.C = v, 1f, 1f).SetEase(Ease.Linear));
        seq.OnComplete(() => log.Add("done"));
        Assert.Equal(1.5, seq.Length, 9);

        host.Step();                 // 0.25
        Assert.Equal((0.25f, 0.5f, 0f), (box.A, box.B, box.C));
        host.Step();                 // 0.5
        Assert.Equal((0.5f, 1f, 0f), (box.A, box.B, box.C));
        host.Step();                 // 0.75
        // C began at 0.5, so it is a quarter of the way through its own second.
        Assert.Equal((0.75f, 1f, 0.25f), (box.A, box.B, box.C));
        host.Run(3);                 // 1.5
        Assert.Equal((1f, 1f, 1f), (box.A, box.B, box.C));
        // C's end, the callback and the completion all fall at 1.5. "cb@1" shows that C had its
        // final value before the callback read it, and "done" comes last.
        Assert.Equal(new[] { "cb@1", "done" }, log);
    }

    [Fact]
    public void Prepend_pushes_everything_later()
    {
        var host = Host();
        var box = new Box();
        // The prepended B takes 0 to 0.5 and shifts A to 0.5 to 1, so after two steps B has
        // arrived and A has not moved.
        var seq = Tween.Sequence()
            .Append(Tween.To(() => box.A, v => box.A = v, 1f, 0.5f).SetEase(Ease.Linear))
            .Prepend(Tween.To(() => box.B, v => box.B = v, 1f, 0.5f).SetEase(Ease.Linear));
        Assert.Equal(1.0, seq.Length, 9);
        host.Run(2);
        Assert.Equal((0f, 1f), (box.A, box.B));
        host.Run(2);
        Assert.Equal((1f, 1f), (box.A, box.B));
    }

    // Nodes 0 → 4 → 10 on x, a wait before each leg, like a platform journey.
    private static Sequence Journey(Transform t, LoopType loop)
    {
        t.position = Vector3.Zero;
        var seq = Tween.Sequence();
        // A delay counts as part of its leg, so one cycle is 3 s: wait to 0.5, travel to 1.5, wait
        // to 2, travel to 3. The first leg moves 4 units a second, the second 6.
        seq.Append(t.DOMoveX(4f, 1f).SetEase(Ease.Linear).SetDelay(0.5f));
        seq.Append(t.DOMoveX(10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f));
        // Auto-kill is off so that a caller who limits the loops can still play the journey
        // backwards after it completes.
        seq.SetLoops(-1, loop).SetAutoKill(false);
        return seq;
    }

    [Theory]
    [InlineData(LoopType.Yoyo, 10f, 8.5f)]    // at the last node, then heading back along the last leg
    [InlineData(LoopType.Restart, 10f, 0f)]   // at the last node, then from node 0 again (its first wait)
    public void A_looping_journey_jumped_a_million_cycles_ahead_sits_on_the_right_node(LoopType loop, float atJump, float afterQuarter)
    {
        var host = Host();
        var go = new GameObject("platform");
        var seq = Journey(go.transform, loop);
        // After 1,000,001 whole cycles the last one played has the even index 1,000,000, which a
        // yoyo plays forwards, so both loop types stand at node 10.
        seq.Goto(1_000_001 * seq.Length);
        Assert.Equal(atJump, go.transform.position.X, 3);
        // Goto leaves the sequence paused, so it must be played before a step can move it.
        seq.Play();
        host.Step();
        // A quarter second back along the 6-units-a-second leg gives 10 - 1.5 = 8.5 for the yoyo.
        Assert.Equal(afterQuarter, go.transform.position.X, 3);
    }

    [Fact]
    public void A_journey_played_backwards_retraces_its_legs()
    {
        var host = Host();
        var go = new GameObject("elevator");
        var seq = Journey(go.transform, LoopType.Restart);
        // Replaces the endless loop with one cycle, without which the journey would not complete
        // at 3 s.
        seq.SetLoops(1);
        host.Run(12); // 3 s: complete at node 10
        Assert.Equal(10f, go.transform.position.X, 3);
        seq.PlayBackwards();
        // From 3 s back to 2.5 s is half of the leg from 4 to 10, hence 7.
        host.Run(2);  // back half of the second leg
        Assert.Equal(7f, go.transform.position.X, 3);
        host.Run(4);  // the rest of that leg and the wait before it
        Assert.Equal(4f, go.transform.position.X, 3);
        host.Run(2);  // half the first leg
        Assert.Equal(2f, go.transform.position.X, 3);
        // Only 1 s remains but 1.5 s are played, so this also checks that the play head stops at
        // the start.
        host.Run(6);
        Assert.Equal(0f, go.transform.position.X, 3);
    }

    [Fact]
    public void A_sequence_time_scale_slows_all_of_it_waits_included()
    {
        var host = Host();
        var go = new GameObject("slow");
        var seq = Journey(go.transform, LoopType.Restart);
        seq.TimeScale = 0.5f;
        host.Run(4);  // 0.5 s of sequence time: still waiting
        Assert.Equal(0f, go.transform.position.X, 3);
        // A quarter second into the first leg at 4 units a second gives 1.
        host.Run(2);  // 0.75 s
        Assert.Equal(1f, go.transform.position.X, 3);
    }

    [Fact]
    public void Nested_sequences_and_an_eased_whole_play_through()
    {
        var host = Host();
        var box = new Box();
        var inner = Tween.Sequence().Append(Tween.To(() => box.A, v => box.A = v, 1f, 1f).SetEase(Ease.Linear));
        // The ease applies to the timeline as a whole: InQuad squares the elapsed fraction, and
        // the result picks the position among the children. The inner sequence occupies 1 to 2 s.
        var outer = Tween.Sequence().AppendInterval(1).Append(inner).SetEase(Ease.InQuad);
        host.Run(4); // 1 s of 2: eased to 0.25 of the timeline, still in the interval
        Assert.Equal(0f, box.A);
        host.Run(2); // 1.5 s: eased 0.5625 → 1.125 s on the timeline
        Assert.Equal(0.125f, box.A, 4);
        host.Run(2);
        Assert.Equal(1f, box.A, 4);
        Assert.False(outer.IsActive);
    }

    [Fact]
    public void Callbacks_also_fire_when_the_play_head_passes_them_backwards()
    {
        var host = Host();
        int hits = 0;
        // The callback sits midway on a 1 s timeline, so four steps cross it once in either
        // direction.
        var seq = Tween.Sequence().AppendInterval(0.5).AppendCallback(() => hits++).AppendInterval(0.5).SetAutoKill(false);
        host.Run(4);
        Assert.Equal(1, hits);
        seq.PlayBackwards();
        host.Run(4);
        Assert.Equal(2, hits);
    }

    [Fact]
    public void A_yoyo_sequences_callback_at_its_start_fires_once_at_each_turn_there()
    {
        var host = Host();
        int calls = 0;
        var frames = new List<int>();
        // Three cycles of 1 s take 12 steps; the 16 run below leave room for the sequence to
        // finish and be killed.
        var seq = Tween.Sequence().AppendCallback(() => { calls++; frames.Add(Time.frameCount); }).AppendInterval(1).SetLoops(3, LoopType.Yoyo);
        host.Run(16);
        // Out (at 0), back (reaching 0 after 2 s), out again from 0: the play head is at 0 twice, not three times.
        Assert.Equal(2, calls);
        // Equal counts mean that no frame ran the callback twice.
        Assert.Equal(frames.Distinct().Count(), frames.Count);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Speed_based_legs_are_laid_out_from_where_the_leg_before_ends()
    {
        var host = Host();
        var go = new GameObject("lift");
        go.transform.position = new Vector3(2, 0, 0);
        var xs = new List<float>();
        var seq = Tween.Sequence()
            .Append(go.transform.DOMoveX(5f, 2f).SetSpeedBased().SetEase(Ease.Linear))
            .Append(go.transform.DOMoveX(10f, 2f).SetSpeedBased().SetEase(Ease.Linear));
        go.transform.position = Vector3.Zero;   // where it stands when it starts, not when it was built
        // 24 steps cover 6 s, one more than the journey needs. Index 19 holds the position after
        // step 20, at 5 s.
        for (int i = 0; i < 24; i++) { host.Step(); xs.Add(go.transform.position.X); }
        Assert.Equal(5.0, seq.Length, 4);       // 5 units, then 5 more, at 2 units a second
        Assert.Equal(10f, xs[19], 4);           // there at 5 s
        // A second leg that began from a stale start would jump back at the join, which this
        // comparison catches.
        for (int i = 1; i < xs.Count; i++) Assert.True(xs[i] >= xs[i - 1], $"went back from {xs[i - 1]} to {xs[i]}");
    }

    [Theory]
    [InlineData("Complete")]
    [InlineData("Kill(complete)")]
    public void Completing_a_delayed_call_runs_its_action(string how)
    {
        var host = Host();
        int ran = 0;
        // Due at 3 s but ended by hand after 0.25 s, so the first count of 1 can come only from
        // the forced completion. The 20 steps afterwards pass the due time to show that it does
        // not run again.
        var call = Tween.DelayedCall(3f, () => ran++);
        host.Step();
        if (how == "Complete") call.Complete(); else call.Kill(complete: true);
        Assert.Equal(1, ran);
        host.Run(20);
        Assert.Equal(1, ran);
        Assert.False(call.IsActive);
    }

    [Fact]
    public void A_completing_jump_runs_the_callbacks_it_passes_over_but_a_goto_does_not()
    {
        var host = Host();
        var log = new List<string>();
        // "a" sits at 0, "b" at 1 and "c" at 2, so completing from 1.5 has just "c" left to pass.
        var seq = Tween.Sequence().AppendCallback(() => log.Add("a")).AppendInterval(1).AppendCallback(() => log.Add("b"))
            .AppendInterval(1).AppendCallback(() => log.Add("c")).SetAutoKill(false);
        host.Step();                 // "a" at the start
        seq.Goto(1.5);               // over "b" without it
        seq.Complete();              // on to the end: "c"
        Assert.Equal(new[] { "a", "c" }, log);
    }
}
