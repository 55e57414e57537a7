/*
 * Checks the timing rules of single tweens: duration, loops, delays, time scales, killing,
 * reversing and jumping. Most tests take a Box and a linear tween from Linear, set options on the
 * tween, then step a headless host and compare the value with the elapsed fraction of the range.
 * Goto and Kill act at once, whereas relative and speed-based settings are resolved when the tween
 * starts, so that test steps before reading the duration. Unless auto-kill is turned off, a tween
 * goes inactive once it completes.
 */
using Bladebound.Engine;

namespace Bladebound.Engine.Tests.Tweens;

public class TweenTimingTests
{
    // Quarter-second frames are exact in binary, so the arithmetic below is exact too.
    private static HeadlessHost Host() => new(frameTime: 0.25f);

    private sealed class Box { public float V; }

    /// <summary>
    /// Linear easing makes the value equal to the start plus the range times the elapsed fraction,
    /// so 0 to 10 over 1 s gains 2.5 a step.
    /// </summary>
    private static (Box box, Tweener tween) Linear(float from, float to, float duration)
    {
        var box = new Box { V = from };
        var t = Tween.To(() => box.V, v => box.V = v, to, duration).SetEase(Ease.Linear);
        return (box, t);
    }

    [Fact]
    public void A_tween_reaches_its_end_at_its_duration_and_completes_once()
    {
        var host = Host();
        var (box, t) = Linear(0, 10, 1f);
        int completes = 0;
        t.OnComplete(() => completes++);
        host.Step();
        Assert.Equal(2.5f, box.V, 4);
        host.Run(3);
        Assert.Equal(10f, box.V);
        // A further second of steps would expose a second completion.
        host.Run(4);
        Assert.Equal(1, completes);
        Assert.False(t.IsActive); // auto-killed
    }

    [Fact]
    public void A_tween_restarted_from_its_completion_plays_again_each_time()
    {
        var host = Host();
        var (box, t) = Linear(0, 10, 1f);
        int completes = 0;
        // The first two completions restart the tween and the third does not, giving three runs. A
        // restart from inside the callback must therefore win over the auto-kill that follows
        // completion.
        t.OnComplete(() => { if (++completes < 3) t.Restart(); });
        host.Run(6);                 // 1.5 s: in its second run
        Assert.True(t.IsActive);
        Assert.Equal(5f, box.V, 4);
        host.Run(10);                // 4 s: three runs done
        Assert.Equal(3, completes);
        Assert.Equal(10f, box.V);
        Assert.False(t.IsActive);    // the last completion was not restarted: auto-killed
    }

    /// <summary>
    /// Each case is a loop type, a time and the value expected there, for a 1 s cycle from 0 to 10.
    /// Yoyo at 1.25 is a quarter into a backward cycle, so 7.5. Incremental at 3.5 has gained 30
    /// from three whole cycles plus 5 from the current one, so 35. The huge times check that
    /// precision holds after a million cycles.
    /// </summary>
    public static TheoryData<LoopType, double, float> LoopCases => new()
    {
        { LoopType.Restart, 0.5, 5f },
        { LoopType.Restart, 1.25, 2.5f },
        { LoopType.Restart, 3.0, 10f },          // a cycle boundary shows the end of the cycle just played
        { LoopType.Yoyo, 1.25, 7.5f },
        { LoopType.Yoyo, 2.25, 2.5f },
        { LoopType.Yoyo, 2.0, 0f },
        { LoopType.Incremental, 1.25, 12.5f },
        { LoopType.Incremental, 3.5, 35f },
        { LoopType.Yoyo, 1_000_001.0, 10f },     // at the end of a forward cycle
        { LoopType.Yoyo, 1_000_001.25, 7.5f },
        { LoopType.Yoyo, 1_000_000.25, 2.5f },
        { LoopType.Restart, 1_000_001.0, 10f },
        { LoopType.Restart, 1_000_001.75, 7.5f },
    };

    [Theory]
    [MemberData(nameof(LoopCases))]
    public void Goto_on_an_endless_loop_lands_where_the_loop_arithmetic_says(LoopType type, double time, float expected)
    {
        // The host is not stepped, since Goto writes the value immediately.
        Host();
        var (box, t) = Linear(0, 10, 1f);
        t.SetLoops(-1, type);
        t.Goto(time);
        Assert.Equal(expected, box.V, 3);
        // Elapsed counts through the loops, not just within the current cycle.
        Assert.Equal(time, t.Elapsed(), 9);
        Assert.False(t.IsPlaying);
    }

    [Fact]
    public void A_yoyo_played_on_runs_back_and_reports_each_cycle()
    {
        var host = Host();
        var (box, t) = Linear(0, 10, 1f);
        int steps = 0;
        t.SetLoops(3, LoopType.Yoyo).OnStepComplete(() => steps++);
        host.Run(4);
        // At exactly 1 s the tween shows the end of the forward cycle; the turn back shows one
        // step later.
        Assert.Equal(10f, box.V);
        host.Run(1);
        Assert.Equal(7.5f, box.V, 4);
        host.Run(3);
        Assert.Equal(0f, box.V, 4);
        // Two cycles have ended after 2 s, and the third is reported only when the tween
        // completes.
        Assert.Equal(2, steps);
        host.Run(4);
        Assert.Equal(10f, box.V, 4);
        Assert.Equal(3, steps);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Real_time_tweens_run_at_time_scale_zero_while_game_time_tweens_stand_still()
    {
        var host = Host();
        var (game, _) = Linear(0, 10, 1f);
        var (real, rt) = Linear(0, 10, 1f);
        // Only this tween opts out of the global scale; the other is the control.
        rt.SetUpdate(ignoreTimeScale: true);
        Time.timeScale = 0f;
        host.Run(2);
        Assert.Equal(0f, game.V);
        Assert.Equal(5f, real.V, 4);
        // The scale is static state, so it is put back at the end.
        Time.timeScale = 1f;
    }

    [Fact]
    public void A_tween_time_scale_and_a_delay_change_when_it_arrives()
    {
        var host = Host();
        var (fast, f) = Linear(0, 10, 1f);
        // Double speed brings the 1 s tween to its end in 0.5 s, the same moment at which the
        // other tween's delay runs out.
        f.SetTimeScale(2f);
        var (late, l) = Linear(0, 10, 1f);
        l.SetDelay(0.5f);
        host.Run(2);
        Assert.Equal(10f, fast.V);
        Assert.Equal(0f, late.V);
        host.Run(1);
        Assert.Equal(2.5f, late.V, 4);
    }

    [Theory]
    [InlineData(false, 2.5f, 0)]
    [InlineData(true, 10f, 1)]
    public void Kill_completes_only_when_asked(bool complete, float expected, int completes)
    {
        var host = Host();
        var (box, t) = Linear(0, 10, 1f);
        int done = 0, killed = 0;
        // OnKill is expected once in both cases, so completing does not replace the kill notice.
        t.OnComplete(() => done++).OnKill(() => killed++);
        host.Step();
        // One step has brought the value to 2.5. A plain kill leaves it there, while a completing
        // kill jumps to 10 and runs OnComplete.
        t.Kill(complete);
        host.Run(4);
        Assert.Equal(expected, box.V, 4);
        Assert.Equal(completes, done);
        Assert.Equal(1, killed);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void A_killed_handle_is_safe_to_call()
    {
        var host = Host();
        var (box, t) = Linear(0, 10, 1f);
        // Killed before the first step, so the value is still 0 and any call below that revived or
        // moved the tween would show.
        t.Kill();
        t.Play(); t.Pause(); t.Restart(); t.Rewind(); t.Complete(); t.Goto(0.5); t.PlayBackwards(); t.Flip(); t.Kill(true);
        host.Run(5);
        Assert.Equal(0f, box.V);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Backwards_play_returns_to_the_start_and_reports_the_rewind()
    {
        var host = Host();
        var (box, t) = Linear(0, 10, 1f);
        int rewinds = 0;
        // Without this the tween would be killed on completion and could not be played back.
        t.SetAutoKill(false).OnRewind(() => rewinds++);
        host.Run(4);
        Assert.True(t.IsComplete);
        t.PlayBackwards();
        host.Step();
        Assert.Equal(7.5f, box.V, 4);
        Assert.True(t.IsBackwards);
        host.Run(3);
        // Four backward steps in total undo the full second, and reaching the start reports the
        // rewind once.
        Assert.Equal(0f, box.V, 4);
        Assert.Equal(1, rewinds);
        t.PlayForward();
        host.Run(2);
        Assert.Equal(5f, box.V, 4);
    }

    [Fact]
    public void From_shows_the_given_value_at_once_and_runs_to_the_present_one()
    {
        var host = Host();
        var box = new Box { V = 3 };
        // From swaps the ends: 7 becomes the start and is written at once, and the present 3
        // becomes the goal.
        Tween.To(() => box.V, v => box.V = v, 7f, 1f).SetEase(Ease.Linear).From();
        Assert.Equal(7f, box.V);
        host.Run(2);
        Assert.Equal(5f, box.V, 4);
        host.Run(2);
        Assert.Equal(3f, box.V, 4);
    }

    [Fact]
    public void Relative_and_speed_based_tweens_work_out_their_end_and_duration_at_start()
    {
        var host = Host();
        var box = new Box { V = 4 };
        // Relative makes the end 4 + 6 = 10, and speed-based reads the 2 as units per second
        // instead of seconds.
        var t = Tween.To(() => box.V, v => box.V = v, 6f, 2f).SetEase(Ease.Linear).SetRelative().SetSpeedBased();
        host.Step();
        Assert.Equal(3f, t.CycleDuration, 5); // 6 units at 2 per second
        Assert.Equal(4.5f, box.V, 4);
        // With the first step this makes 12 steps, exactly the 3 s worked out above.
        host.Run(11);
        Assert.Equal(10f, box.V, 4);
    }

    [Fact]
    public void An_integer_counter_lands_exactly_on_its_end()
    {
        // A sixtieth is not exact in binary, so the run goes to 1.1 s to be past the end whatever
        // the rounding.
        var host = new HeadlessHost(frameTime: 1f / 60f);
        int coins = 0;
        Tween.To(() => coins, v => coins = v, 2500, 1f);
        host.RunSeconds(1.1f);
        Assert.Equal(2500, coins);
    }

    [Fact]
    public void A_delayed_call_runs_once_after_its_time_and_not_when_killed()
    {
        var host = Host();
        int a = 0, b = 0;
        Tween.DelayedCall(0.5f, () => a++);
        var cancelled = Tween.DelayedCall(0.5f, () => b++);
        host.Step();
        // Cancelled after 0.25 s, before its 0.5 s are up.
        cancelled.Kill();
        host.Run(4);
        Assert.Equal(1, a);
        Assert.Equal(0, b);
    }

    [Fact]
    public void A_routine_can_wait_for_a_tween()
    {
        var host = Host();
        var go = new GameObject("waiter");
        var runner = go.AddComponent<Runner>();
        var (box, t) = Linear(0, 10, 1f);
        // Lies outside the tween's 0 to 10, so it can only mean that the routine has not resumed.
        float seen = -1;
        runner.StartCoroutine(Wait(t, () => seen = box.V));
        host.Run(3);
        Assert.Equal(-1f, seen);
        // The tween ends on the fourth step; the two after it give the routine time to resume.
        host.Run(3);
        Assert.Equal(10f, seen);
    }

    /// <summary>
    /// Suspends on the tween's wait object, so the action runs only once the routine is resumed.
    /// </summary>
    private static System.Collections.IEnumerator Wait(Tween t, Action after)
    {
        yield return t.WaitForCompletion();
        after();
    }

    /// <summary>
    /// Needed just as a component to start the coroutine on.
    /// </summary>
    private sealed class Runner : Behaviour { }

    [Fact]
    public void Goto_and_play_continues_from_the_new_place()
    {
        var host = Host();
        var (box, t) = Linear(0, 10, 2f);
        // Half of the 2 s duration gives 5, and as play goes on, one step adds 1.25.
        t.Goto(1.0, andPlay: true);
        Assert.Equal(5f, box.V, 4);
        host.Step();
        Assert.Equal(6.25f, box.V, 4);
    }
}
