using Bladebound.Engine;

namespace Bladebound.Engine.Tests.Animation;

/// <summary>
/// A looping entry reports every loop end it crosses exactly once: its completion and the event keyed on
/// its last frame ("foot_step", "attack") are what the hero's steps and strikes hang on, so one lost or
/// doubled over a long run is a missed or doubled footstep or hit.
/// </summary>
public class LoopAccountingTests
{
    private static (AnimationState state, Counter counter) Looping(float duration)
    {
        new HeadlessHost();
        var d = duration.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var data = SkeletonJson.Read($$"""
        { "name": "walker", "bones": [ { "name": "root" } ], "events": { "foot_step": {} },
          "animations": { "walk": { "duration": {{d}}, "events": [ { "time": {{d}}, "name": "foot_step" } ] } } }
        """, "walker");
        var state = new AnimationState(new AnimationStateData(data));
        var counter = new Counter();
        state.Complete += _ => { counter.Completes++; counter.Order.Add('c'); };
        state.Event += (_, _) => { counter.Steps++; counter.Order.Add('e'); };
        state.SetAnimation(0, "walk", true);
        return (state, counter);
    }

    private sealed class Counter
    {
        public int Completes, Steps;
        public readonly List<char> Order = new();
    }

    // Loop ends crossed by the time the steps add up to, reckoned in double from the float steps given.
    private static long Crossed(double total, float duration) => (long)Math.Floor(total / duration);

    private static void AssertAccounted(Counter c, double total, float duration, string at)
    {
        long expected = Crossed(total, duration);
        Assert.True(expected == c.Completes, $"{at}: {c.Completes} completes for {expected} loop ends");
        Assert.True(expected == c.Steps, $"{at}: {c.Steps} last-frame events for {expected} loop ends");
    }

    [Theory]
    [InlineData(0.1f, 30)]
    [InlineData(0.1f, 60)]
    [InlineData(0.1f, 144)]
    [InlineData(0.55f, 30)]
    [InlineData(0.55f, 60)]
    [InlineData(0.55f, 144)]
    [InlineData(0.8f, 60)]
    [InlineData(0.9f, 144)]
    public void Over_a_long_run_at_a_steady_rate_every_loop_end_is_reported_once(float duration, int hertz)
    {
        var (state, c) = Looping(duration);
        float step = 1f / hertz;
        double total = 0;
        for (int frame = 1; frame <= 100_000; frame++)
        {
            state.Update(step);
            total += step;
            if (frame % 97 == 0 || frame == 100_000) AssertAccounted(c, total, duration, $"frame {frame}");
        }
        // Each footfall belongs to the loop it ends: event, then that loop's completion.
        for (int i = 0; i + 1 < c.Order.Count; i += 2) Assert.Equal(('e', 'c'), (c.Order[i], c.Order[i + 1]));
    }

    [Theory]
    [InlineData(0.1f, 1)]
    [InlineData(0.55f, 2)]
    [InlineData(0.37f, 3)]
    public void Over_a_long_run_of_uneven_frames_every_loop_end_is_reported_once(float duration, int seed)
    {
        var (state, c) = Looping(duration);
        var random = new Random(seed);
        double total = 0;
        for (int frame = 1; frame <= 100_000; frame++)
        {
            // Mostly ordinary frames, now and then a hitch several loops long.
            float step = random.Next(200) == 0 ? (float)(random.NextDouble() * 3) : (float)(0.002 + random.NextDouble() * 0.05);
            state.Update(step);
            total += step;
            if (frame % 101 == 0 || frame == 100_000) AssertAccounted(c, total, duration, $"frame {frame}");
        }
    }

    // Cases seen to go wrong when the loop was worked out again from the unwrapped float time.
    [Theory]
    [InlineData(0.1f, new[] { 1f / 60f }, 43, 7)]
    [InlineData(0.9f, new[] { 2.7f, 0.05f }, 1, 3)]
    [InlineData(0.55f, new[] { 1f / 60f }, 27_229, 825)]
    public void Steps_that_land_near_a_loop_end_count_it_once(float duration, float[] steps, int repeats, int loops)
    {
        var (state, c) = Looping(duration);
        for (int r = 0; r < repeats; r++)
            foreach (var s in steps) state.Update(s);
        Assert.Equal((loops, loops), (c.Completes, c.Steps));
        Assert.Equal(loops, state.GetCurrent(0)!.CompletedLoops);
    }

    [Fact]
    public void The_pose_time_follows_the_loop_reported_and_track_time_can_be_set()
    {
        var (state, _) = Looping(0.5f);
        var entry = state.GetCurrent(0)!;
        for (int i = 0; i < 10_000; i++) state.Update(0.0125f); // 125 s: 250 loops
        Assert.Equal(250, entry.CompletedLoops);
        Assert.InRange(entry.AnimationTime, 0f, 1e-3f);
        entry.TrackTime = 1.2f;                                  // two loops and 0.2 s
        Assert.Equal(2, entry.CompletedLoops);
        Assert.Equal(0.2f, entry.AnimationTime, 5);
        Assert.Equal(1.2f, entry.TrackTime, 5);
    }
}
