/*
 * Checks when coroutines start, resume and end, by stepping a HeadlessHost by hand and noting
 * frame numbers, flags or journal entries. The first pass runs inside the call that starts the
 * routine; later passes run during Step, at the point the yielded object asks for. Stopping,
 * deactivating or destroying the owner ends its routines. Recorder's journal and next label are
 * static and outlive a test, so a test that reads the journal clears it first.
 */
using System.Collections;

namespace Bladebound.Engine.Tests.Core;

public class RoutineTests
{
    /// <summary>
    /// Not to be confused with the HeadlessHost that the tests keep in a local named host. This
    /// makes an object whose component owns the routines passed to Run, so the HeadlessHost is
    /// created before it.
    /// </summary>
    private static RoutineHost Host() => new GameObject("host").AddComponent<RoutineHost>();

    [Fact]
    public void The_first_pass_runs_inside_the_start_call_and_yield_null_means_the_next_frame()
    {
        var host = new HeadlessHost();
        var frames = new List<int>();
        IEnumerator Body() { frames.Add(Time.frameCount); yield return null; frames.Add(Time.frameCount); yield return null; frames.Add(Time.frameCount); }
        // Brings the frame count to 1, so the pass inside Run notes 1 and the two later steps note
        // 2 and 3.
        host.Step();
        Host().Run(Body());
        Assert.Equal(new[] { 1 }, frames);
        host.Step();
        host.Step();
        Assert.Equal(new[] { 1, 2, 3 }, frames);
    }

    [Theory]
    [InlineData(1f, 0.9f, false)]
    [InlineData(1f, 1.05f, true)]
    [InlineData(0.5f, 1.9f, false)]  // half speed: two real seconds make one game second
    [InlineData(0.5f, 2.05f, true)]
    [InlineData(0f, 10f, false)]     // stopped clock: game waits stand still
    public void A_one_second_game_wait_follows_the_time_scale(float scale, float realSeconds, bool expectDone)
    {
        // Frames last 0.05 s. At full speed 0.9 s is 18 frames, too few for one second; 1.05 s is
        // 21, one more than needed, which leaves room for rounding. At half speed 2.05 real
        // seconds make 1.025 game seconds.
        var host = new HeadlessHost(0.05f);
        bool done = false;
        IEnumerator Body() { yield return new WaitForSeconds(1f); done = true; }
        Time.timeScale = scale;
        Host().Run(Body());
        host.RunSeconds(realSeconds);
        Assert.Equal(expectDone, done);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void Real_time_waits_ignore_the_time_scale(float scale)
    {
        var host = new HeadlessHost(0.05f);
        bool done = false;
        IEnumerator Body() { yield return new WaitForSecondsRealtime(0.5f); done = true; }
        Time.timeScale = scale;
        Host().Run(Body());
        // 0.45 s falls short of the half second and the next 0.1 s passes it, even in the row
        // where the game clock stands still.
        host.RunSeconds(0.45f);
        Assert.False(done);
        host.RunSeconds(0.1f);
        Assert.True(done);
    }

    [Fact]
    public void Deactivating_the_owner_stops_its_routines_and_disabling_the_behaviour_does_not()
    {
        var host = new HeadlessHost();
        int ticks = 0;
        IEnumerator Body() { while (true) { ticks++; yield return null; } }
        var h = Host();
        var handle = h.Run(Body());
        host.Step();
        h.enabled = false;
        host.Step();
        // One tick comes from the first pass and one from each step; the second step ran with the
        // behaviour disabled.
        Assert.Equal(3, ticks);
        // Switched off and on with no frame in between: the stop must happen at once, and
        // switching on must not bring the routine back.
        h.gameObject.SetActive(false);
        h.gameObject.SetActive(true);
        host.Run(3);
        Assert.Equal(3, ticks);
        Assert.True(handle.IsDone);
    }

    [Fact]
    public void End_of_frame_waits_resume_after_late_update_in_the_same_frame_then_in_the_next()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        var r = new GameObject("r").AddComponent<Recorder>();
        // Set by hand because the label was taken from the static NextLabel, which another test
        // may have changed.
        r.Label = "r";
        // Removes Awake and OnEnable, which ran while the component was added. Start waits for the
        // first step, so it still appears below.
        Recorder.Journal.Clear();
        IEnumerator Body()
        {
            yield return new WaitForEndOfFrame();
            Recorder.Journal.Add($"eof1@{Time.frameCount}");
            yield return new WaitForEndOfFrame();
            Recorder.Journal.Add($"eof2@{Time.frameCount}");
        }
        // The routine starts during Start of frame 1, so its first wait ends in frame 1. The
        // second wait begins at the end of that frame and must not be met by the same pass, which
        // puts eof2 in frame 2.
        r.OnStartDo = x => Host().Run(Body());
        host.Step();
        host.Step();
        Assert.Equal(new[] { "r:Start", "r:Update", "r:LateUpdate", "eof1@1", "r:Update", "r:LateUpdate", "eof2@2" }, Recorder.Journal);
    }

    [Fact]
    public void An_object_destroyed_before_the_end_of_frame_is_gone_when_end_of_frame_waits_resume()
    {
        var host = new HeadlessHost();
        Recorder.Journal.Clear();
        Recorder.NextLabel = "old-view";
        var oldView = new GameObject("old-view").AddComponent<Recorder>().gameObject;
        // Lets Start and the first frame pass before the journal is cleared, so the list checked
        // below begins with an Update.
        host.Step();
        Recorder.Journal.Clear();
        bool goneAtResume = false;
        IEnumerator Switch()
        {
            EngineObject.Destroy(oldView);
            yield return new WaitForEndOfFrame();
            goneAtResume = oldView == null;
            Recorder.Journal.Add("new-view:instantiated");
            // Destroys asked for by end-of-frame work still complete in this frame.
            EngineObject.Destroy(new GameObject("scratch"));
        }
        Host().Run(Switch());
        host.Step();
        // The order matters to code that swaps views. The doomed object still gets its Update and
        // LateUpdate, then it is torn down, and after that the end-of-frame waits resume and find
        // it gone.
        Assert.True(goneAtResume);
        Assert.Equal(new[] { "old-view:Update", "old-view:LateUpdate", "old-view:OnDisable", "old-view:OnDestroy", "new-view:instantiated" }, Recorder.Journal);
        // The scratch object was destroyed after the frame's first round of teardown, so a further
        // round must run before Step returns.
        Assert.Null(GameObject.Find("scratch"));
    }

    [Fact]
    public void A_destroy_hook_that_waits_for_the_end_of_the_frame_resumes_in_that_same_frame()
    {
        var host = new HeadlessHost();
        var survivor = Host();
        var resumedAt = new List<int>();
        IEnumerator Farewell() { yield return new WaitForEndOfFrame(); resumedAt.Add(Time.frameCount); }
        var doomed = new GameObject("doomed").AddComponent<Recorder>();
        // The survivor owns the routine, because one owned by the doomed object would end with it.
        doomed.OnDestroyDo = _ => survivor.Run(Farewell());
        // Destroy is called in Update of frame 1 and OnDestroy runs late in that frame, so the
        // wait begun there must still be served in frame 1. The extra frames would expose a late
        // or repeated resume.
        doomed.OnUpdateDo = r => EngineObject.Destroy(r.gameObject);
        host.Run(3);
        Assert.Equal(new[] { 1 }, resumedAt);
    }

    [Fact]
    public void Counting_the_creation_frame_as_frame_1_end_of_frame_steps_land_on_frames_1_to_5()
    {
        var host = new HeadlessHost();
        var steps = new List<int>();
        IEnumerator Startup()
        {
            for (int i = 0; i < 5; i++)
            {
                yield return new WaitForEndOfFrame();
                steps.Add(Time.frameCount);
            }
        }
        var r = new GameObject("loading").AddComponent<Recorder>();
        r.OnStartDo = _ => Host().Run(Startup());
        // Each wait uses up one frame, and the first one ends in the frame that ran Start. Seven
        // frames leave two spare, so a sixth entry would be noticed.
        host.Run(7);
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, steps);
    }

    [Fact]
    public void Waiting_on_another_routine_and_on_predicates()
    {
        var host = new HeadlessHost();
        bool flag = false, innerDone = false, outerDone = false;
        IEnumerator Inner() { yield return new WaitUntil(() => flag); innerDone = true; }
        // Yielding the handle from Run makes the outer routine wait until the inner one has
        // finished.
        IEnumerator Outer(RoutineHost h) { yield return h.Run(Inner()); outerDone = true; }
        var h = Host();
        h.Run(Outer(h));
        host.Run(3);
        Assert.False(innerDone);
        flag = true;
        host.Run(2);
        Assert.True(innerDone);
        Assert.True(outerDone);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void A_routine_waiting_on_another_resumes_in_the_pass_the_inner_one_finishes(int depth)
    {
        var host = new HeadlessHost();
        var h = Host();
        var finished = new List<int>();
        IEnumerator Level(int n)
        {
            // Level 0 waits one frame and each level above waits for the one below. At depth 3
            // four routines start in frame 1 and all must finish in frame 2; passing the news up
            // one level per frame would give 2, 3, 4, 5.
            if (n == 0) yield return null;
            else yield return h.Run(Level(n - 1));
            finished.Add(Time.frameCount);
        }
        host.Step();
        h.Run(Level(depth));
        // Runs long enough for such a slow chain to finish too, so a failure shows as wrong frame
        // numbers and not as missing entries.
        host.Run(depth + 2);
        Assert.Equal(Enumerable.Repeat(2, depth + 1), finished);
    }

    [Theory]
    [InlineData(true)]   // the predicate fails at the yield
    [InlineData(false)]  // the predicate fails on a later frame
    public void A_wait_whose_predicate_throws_ends_its_routine_and_the_frame_goes_on(bool failAtOnce)
    {
        // With rethrowing off, an exception in a routine is logged and does not come out of Step.
        var host = new HeadlessHost(settings: new EngineSettings { RethrowCallbackExceptions = false });
        using var log = new LogCapture();
        var target = new GameObject("target");
        bool after = false;
        int otherTicks = 0;
        // Reading activeSelf of a destroyed object throws DeadObjectException, and that is how the
        // predicate fails.
        IEnumerator Watch() { yield return new WaitUntil(() => !target.activeSelf); after = true; }
        IEnumerator Other() { while (true) { otherTicks++; yield return null; } }
        var h = Host();
        if (failAtOnce) EngineObject.DestroyImmediate(target);
        h.Run(Watch());
        h.Run(Other());
        host.Step();
        if (!failAtOnce) { EngineObject.DestroyImmediate(target); host.Step(); }
        host.Step();
        Assert.False(after);
        // Other ticks once in its first pass and once per step: 1 + 2 when the target dies first,
        // 1 + 3 when it dies after the first step.
        Assert.Equal(failAtOnce ? 3 : 4, otherTicks);
        // The one left is Other; the failed wait must not stay in the count.
        Assert.Equal(1, host.Context.RunningRoutines);
        Assert.Contains(log.Errors, e => e.Exception is DeadObjectException);
    }

    [Fact]
    public void Nested_enumerators_run_inline_and_stop_all_ends_them()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        IEnumerator Child() { log.Add("child"); yield return null; log.Add("child-after"); }
        IEnumerator Parent() { log.Add("parent"); yield return Child(); log.Add("parent-after"); yield return null; log.Add("never"); }
        var h = Host();
        h.Run(Parent());
        // A yielded enumerator is entered at once, so the child's first part has run before Run
        // returns.
        Assert.Equal(new[] { "parent", "child" }, log);
        host.Step();
        // The parent goes on in the same step in which its child ends, without losing a frame.
        Assert.Equal(new[] { "parent", "child", "child-after", "parent-after" }, log);
        h.StopAllCoroutines();
        host.Run(2);
        Assert.DoesNotContain("never", log);
        Assert.Equal(0, host.Context.RunningRoutines);
    }

    public static TheoryData<string> StopsDuringTheFirstPass => new() { "stop all", "stop all from a routine it starts", "deactivate", "destroy immediately" };

    [Theory]
    [MemberData(nameof(StopsDuringTheFirstPass))]
    public void A_routine_stopped_during_its_own_first_pass_never_resumes(string how)
    {
        var host = new HeadlessHost();
        var h = Host();
        int resumed = 0;
        // Stops the routine that started it as well as itself, while both are still in their first
        // pass.
        IEnumerator Stopper() { h.StopAllCoroutines(); yield return null; resumed++; }
        IEnumerator Body()
        {
            switch (how)
            {
                case "stop all": h.StopAllCoroutines(); break;
                case "stop all from a routine it starts": h.Run(Stopper()); break;
                case "deactivate": h.gameObject.SetActive(false); break;
                default: EngineObject.DestroyImmediate(h.gameObject); break;
            }
            // A stop does not cut off the pass that is running: Body gets as far as this yield in
            // all four cases. The stop has to be remembered until here, or the routine would be
            // queued for the next frame.
            yield return null;
            resumed++;
        }
        h.Run(Body());
        // Makes the owner active again, so that inactivity cannot be the reason why nothing
        // resumes.
        if (how == "deactivate") h.gameObject.SetActive(true);
        host.Run(3);
        Assert.Equal(0, resumed);
        Assert.Equal(0, host.Context.RunningRoutines);
    }

    [Fact]
    public void Fixed_step_waits_resume_after_the_next_fixed_step()
    {
        var host = new HeadlessHost(0.02f);
        var at = new List<float>();
        IEnumerator Body() { yield return new WaitForFixedUpdate(); at.Add(Time.fixedTime); yield return new WaitForFixedUpdate(); at.Add(Time.fixedTime); }
        host.Step();
        Host().Run(Body());
        host.Run(2);
        Assert.Equal(2, at.Count);
        // The second wait starts just after a fixed step and must not be met by that same step, so
        // the fixed time has to grow between the two.
        Assert.True(at[1] > at[0]);
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_at_the_start_of_the_next_frame_on_the_main_thread()
    {
        var host = new HeadlessHost();
        int ranOn = -1;
        var t = new Thread(() => host.Context.MainThread.Post(() => ranOn = Environment.CurrentManagedThreadId));
        t.Start();
        // After Join the work is surely posted, so the -1 below means it is queued and has not run
        // on the posting thread.
        t.Join();
        Assert.Equal(-1, ranOn);
        host.Step();
        // Step runs on the test's own thread, and the posted work has to run there too.
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
    }
}
