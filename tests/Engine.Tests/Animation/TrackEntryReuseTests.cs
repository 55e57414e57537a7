/*
 * Checks when an animation state may hand out a used track entry again: the caller must have
 * released it and it must have ended, by replacement, by being dropped from the queue or by
 * finishing its mix. Tests start animations through Set, advance time through Run and compare
 * entry references to see whether an object came back. The last test drives a whole skeleton on a
 * host and requires that released entries make animation changes free of allocations.
 */
using Bladebound.Engine;

namespace Bladebound.Engine.Tests.Animation;

/// <summary>Entries their callers gave up are played again once they have ended; kept ones never are.</summary>
public class TrackEntryReuseTests
{
    private readonly AnimationState _state;

    public TrackEntryReuseTests()
    {
        new HeadlessHost();
        _state = new AnimationState(new AnimationStateData(AnimTestKit.LoadRig()));
    }

    private TrackEntry Set(int track, string name, bool loop = true) => _state.SetAnimation(track, name, loop)!;

    private void Run(int steps)
    {
        for (int i = 0; i < steps; i++) _state.Update(0.1f);
    }

    [Theory]
    [InlineData("kept", false)]
    [InlineData("released while playing", true)]
    [InlineData("released after it ended", true)]
    [InlineData("queued, released, dropped", true)]
    public void The_next_animation_reuses_an_entry_only_when_it_was_released_and_has_ended(string how, bool reused)
    {
        int completes = 0;
        TrackEntry old;
        if (how == "queued, released, dropped")
        {
            Set(0, "attack");
            old = _state.AddAnimation(0, "idle", true, 0f)!;
            old.Complete += _ => completes++;
            old.Release();
            // The entry for "pose-a" must not be the dropped one, since the request for "spin"
            // below is expected to receive it.
            Set(0, "pose-a");   // drops what was queued
        }
        else
        {
            old = Set(0, "attack");
            // Values unlike the defaults, so anything carried over to the next use shows up in the
            // checks below.
            old.TimeScale = 3f;
            old.Alpha = 0.5f;
            old.Complete += _ => completes++;
            if (how == "released while playing") old.Release();
            Run(1);
            Set(0, "idle");
            Run(1);             // no mix: the replaced entry ends in this step
            if (how == "released after it ended") old.Release();
        }

        var next = Set(1, "spin");
        Assert.Equal(reused, ReferenceEquals(old, next));
        if (!reused) Assert.Equal(("attack", 0), (old.Animation.Name, old.TrackIndex));
        // Reused or not, the entry is what a new one is: nothing of the old animation, its speed or callbacks.
        Assert.Equal(("spin", 1, 1f, 1f, 0f), (next.Animation.Name, next.TrackIndex, next.TimeScale, next.Alpha, next.TrackTime));
        Assert.Null(next.MixingFrom);
        // Completions counted so far are set aside; "spin" then loops through 3 s, and a callback
        // left over from the old use would raise the count.
        int before = completes;
        Run(30);
        Assert.Equal(before, completes);
        Assert.True(next.IsComplete);
    }

    [Fact]
    public void A_released_entry_still_mixing_out_stays_itself_until_the_mix_is_over()
    {
        var ended = new List<string>();
        var attack = Set(0, "attack");
        attack.End += e => ended.Add(e.Animation.Name);
        attack.Release();
        Run(1);
        var idle = Set(0, "idle");
        // Set before the next update, because without a mix the replaced entry would end in that
        // step.
        idle.MixDuration = 0.5f;
        Run(1);

        // Only 0.1 s of the 0.5 s mix has passed, so the released entry is still in use and must
        // not be given out.
        var other = Set(1, "spin");
        Assert.NotSame(attack, other);
        Assert.Same(attack, idle.MixingFrom);
        Assert.Equal("attack", attack.Animation.Name);

        // Brings the mix to 0.6 s, past its end.
        Run(5);
        Assert.Equal(["attack"], ended);   // its End callback saw its own animation
        Assert.Same(attack, Set(1, "pose-a"));
    }

    [Fact]
    public void Changing_released_animations_makes_no_garbage_over_600_frames()
    {
        var host = AnimTestKit.Host();
        var hero = AnimTestKit.SpawnSkeleton("hero", "idle");
        var state = hero.AnimationState!;
        void Frame(int i)
        {
            if (i % 20 == 0)
            {
                var e = state.SetAnimation(0, i % 40 == 0 ? "attack" : "idle", true)!;
                e.MixDuration = 0.15f;   // the previous entry mixes out over several frames
                e.Release();
            }
            host.Step();
        }
        // Warm-up with six animation changes, so that one-time allocations fall before the
        // measurement.
        for (int i = 0; i < 120; i++) Frame(i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Holds 30 changes, one per 20 frames, alternating "attack" and "idle"; the counter covers
        // this thread alone.
        for (int i = 0; i < 600; i++) Frame(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
