/*
 * Steps a HeadlessHost through chosen frame lengths and compares the game clock with the fixed
 * clock, both when physics runs at the fixed rate and when it steps once per frame. Small
 * behaviours record times from inside their callbacks, and the tests compare the records after
 * stepping. StepLog replaces the physics world where the number or length of steps matters. Time
 * is read through static members, so each test creates its host before it touches the clock.
 */
using System.Collections;

namespace Bladebound.Engine.Tests.Core;

/// <summary>The fixed clock against game time, and fixed steps in both physics modes.</summary>
public class FixedClockTests
{
    /// <summary>Stands in for the physics world: notes the fixed time and step length of every step.</summary>
    private sealed class StepLog : IPhysicsSimulation
    {
        public readonly List<(float fixedTime, float dt)> Steps = new();
        public void Simulate(float dt) => Steps.Add((Time.fixedTime, dt));
    }

    private sealed class FixedCounter : Behaviour
    {
        public readonly List<(int frame, float deltaTime, float fixedDeltaTime)> Calls = new();
        protected internal override void FixedUpdate() => Calls.Add((Time.frameCount, Time.deltaTime, Time.fixedDeltaTime));
    }

    /// <summary>
    /// Each row lists frame lengths in seconds. Those of 0.5 s and more exceed the maximum delta of
    /// 1/3 s that FrameLoopTests checks, so game time moves by less than the frame's length there.
    /// </summary>
    public static TheoryData<string, float[]> Hitches => new()
    {
        { "one 0.3 s frame", new[] { 1 / 60f, 0.3f, 1 / 60f } },
        { "six level loads", new[] { 0.3f, 1 / 60f, 0.33f, 1 / 60f, 0.5f, 0.25f, 1 / 60f, 0.3f, 2f, 1 / 60f } },
        { "a long stall", new[] { 5f } },
        { "steady 30 Hz", Enumerable.Repeat(1 / 30f, 40).ToArray() },
    };

    [Theory]
    [MemberData(nameof(Hitches))]
    public void Game_time_and_fixed_time_stay_within_one_fixed_step_whatever_the_hitches(string what, float[] frames)
    {
        var host = new HeadlessHost();
        foreach (var dt in frames)
        {
            host.Step(dt);
            // Positive when game time is ahead. For a 5 s stall clamped to 1/3 s, sixteen steps of
            // 0.02 s reach 0.32 and leave a gap of about 0.013. The small negative bound allows
            // for float rounding; a gap of a whole step would mean that a due step was not run.
            float gap = (float)(Time.timeAsDouble - Time.fixedTime);
            Assert.True(gap > -1e-4f && gap < Time.fixedDeltaTime, $"{what}: time {Time.timeAsDouble} fixed {Time.fixedTime}");
        }
    }

    private sealed class WaitsFromFixedUpdate : Behaviour
    {
        public double StartedAt = -1, EndedAt = -1;
        protected internal override void FixedUpdate()
        {
            // FixedUpdate runs many times, but only the first call may set the start time and
            // begin the wait.
            if (StartedAt >= 0) return;
            StartedAt = Time.timeAsDouble;
            StartCoroutine(Wait());
        }
        private IEnumerator Wait() { yield return new WaitForSeconds(1f); EndedAt = Time.timeAsDouble; }
    }

    [Fact]
    public void A_one_second_wait_begun_in_FixedUpdate_lasts_a_second_after_level_load_hitches()
    {
        var host = new HeadlessHost();
        host.Step();
        // Hitches come before the waiter exists, so any lag they built up between the two clocks
        // would already be there when the wait begins, and would show as a wrong duration.
        for (int i = 0; i < 6; i++) { host.Step(0.3f); host.Step(); }
        var waiter = new GameObject("waiter").AddComponent<WaitsFromFixedUpdate>();
        host.Step();
        for (int i = 0; i < 6; i++) { host.Step(0.3f); host.Step(); }
        host.RunSeconds(1.5f);

        Assert.True(waiter.EndedAt > 0, "the wait never ended");
        // The lower margin is one 0.02 s step plus rounding. The upper one is wider because a wait
        // can end only when a frame runs, and a 0.3 s frame can overshoot by nearly its whole
        // length.
        Assert.InRange(waiter.EndedAt - waiter.StartedAt, 1.0 - 0.021, 1.0 + 0.35);
    }

    [Theory]
    [InlineData(1 / 60f)]
    [InlineData(1 / 30f)]
    [InlineData(1 / 144f)]
    public void Stepping_once_per_frame_runs_FixedUpdate_once_per_physics_step_with_that_steps_length(float frame)
    {
        var host = new HeadlessHost(frame);
        var world = new StepLog();
        host.Context.Loop.Physics = world;
        host.Context.Loop.PhysicsMode = SimulationMode2D.Update;
        var counter = new GameObject("platform").AddComponent<FixedCounter>();
        host.Step();
        // Drops what the first frame recorded, so the lists cover exactly the 30 frames that
        // follow.
        counter.Calls.Clear();
        world.Steps.Clear();

        host.Run(30);

        Assert.Equal(30, world.Steps.Count);
        Assert.Equal(30, counter.Calls.Count);
        // The 30 frames end at the current count: if that is 31, the range is 2 to 31. Matching it
        // in order rules out a frame with two calls making up for one with none.
        Assert.Equal(Enumerable.Range(Time.frameCount - 29, 30), counter.Calls.Select(c => c.frame));
        Assert.All(counter.Calls, c => { Assert.Equal(frame, c.deltaTime, 6); Assert.Equal(frame, c.fixedDeltaTime, 6); });
        Assert.All(world.Steps, s => Assert.Equal(frame, s.dt, 6));
        Assert.Equal(Time.timeAsDouble, Time.fixedTime, 3);
    }

    private sealed class PlatformDriver : Behaviour
    {
        public readonly List<float> Moves = new();
        /// <summary>
        /// NaN marks that there is no earlier position, so the first Update stores one without
        /// logging a move.
        /// </summary>
        private float _last = float.NaN;
        protected internal override void FixedUpdate()
        {
            var rb = GetComponent<Rigidbody2D>()!;
            // Aims for 2 units per second, which holds only if deltaTime, read inside FixedUpdate,
            // is the length of the step about to run.
            rb.MovePosition(rb.position + new Vector2(2f * Time.deltaTime, 0));
        }
        protected internal override void Update()
        {
            float x = transform.position.X;
            if (!float.IsNaN(_last)) Moves.Add(x - _last);
            _last = x;
        }
    }

    [Fact]
    public void A_platform_driven_from_FixedUpdate_moves_steadily_when_physics_steps_once_per_frame()
    {
        var host = new HeadlessHost(1 / 60f);
        // Only the mode is changed and the host's own physics stays in place, because this test
        // needs a body that really moves.
        Physics2D.simulationMode = SimulationMode2D.Update;
        var platform = new GameObject("platform");
        platform.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        platform.AddComponent<BoxCollider2D>().size = new Vector2(3, 0.5f);
        var driver = platform.AddComponent<PlatformDriver>();

        host.Run(40);

        // Forty updates give 39 differences, of which the first two are left out as start-up. The
        // rest must each be 2/60, about 0.0333.
        Assert.All(driver.Moves.Skip(2), m => Assert.Equal(2f / 60f, m, 4));
    }

    private sealed class Probe : Behaviour
    {
        public readonly List<string> Log = new();
        public StepLog? World;
        protected internal override void FixedUpdate()
        {
            Log.Add($"fixed {Time.fixedTime:0.00}");
            // The entry just added is counted, so the coroutine starts inside the second fixed
            // step. By the third step the resumed line has raised the count past 2, so it starts
            // only once.
            if (Log.Count == 2) StartCoroutine(AfterStep());
        }
        private IEnumerator AfterStep()
        {
            yield return new WaitForFixedUpdate();
            // The step count tells whether physics had already run for the step in which the wait
            // was yielded.
            Log.Add($"resumed {Time.fixedTime:0.00} after {World!.Steps.Count} steps");
        }
    }

    [Theory]
    [InlineData(SimulationMode2D.FixedUpdate)]
    [InlineData(SimulationMode2D.Update)]
    public void A_fixed_wait_yielded_in_FixedUpdate_resumes_after_that_steps_physics(SimulationMode2D mode)
    {
        // The frame is as long as the fixed step, so each frame holds one step in either mode and
        // one expected log serves both.
        var host = new HeadlessHost(0.02f);
        var world = new StepLog();
        host.Context.Loop.Physics = world;
        host.Context.Loop.PhysicsMode = mode;
        var probe = new GameObject("probe").AddComponent<Probe>();
        probe.World = world;

        host.Run(4);

        Assert.Equal(new[] { "fixed 0.02", "fixed 0.04", "resumed 0.04 after 2 steps", "fixed 0.06", "fixed 0.08" }, probe.Log);
    }

    private sealed class ClockReader : Behaviour
    {
        public readonly List<(double update, double fixedStep)> Seen = new();
        private double _update;
        /// <summary>
        /// In once-per-frame mode Update comes before the frame's fixed step, so FixedUpdate pairs
        /// its own time with the Update time of the same frame.
        /// </summary>
        protected internal override void Update() => _update = Time.timeAsDouble;
        protected internal override void FixedUpdate() => Seen.Add((_update, Time.timeAsDouble));
    }

    /// <summary>
    /// After running at the fixed rate (its clock a whole number of 0.02 s steps), stepping once per frame
    /// puts the frame's step at the frame's own time: a time read in FixedUpdate equals the one read in
    /// Update, so timers begun in one and read in the other agree to the last bit.
    /// </summary>
    [Fact]
    public void Stepping_once_per_frame_the_fixed_clock_reads_the_frames_own_time()
    {
        // 1/64 is exact in binary, so 37 frames add up to exactly 0.578125 s, while the fixed
        // clock stands at a multiple of 0.02, here 0.56.
        var host = new HeadlessHost(1f / 64f);
        host.Run(37);
        // Makes sure the clocks differ before the mode changes; otherwise the equality below would
        // prove nothing about the switch.
        Assert.NotEqual(Time.timeAsDouble, (double)Time.fixedTime);
        Physics2D.simulationMode = SimulationMode2D.Update;
        var reader = new GameObject("reader").AddComponent<ClockReader>();
        host.Run(20);
        Assert.Equal(20, reader.Seen.Count);
        Assert.All(reader.Seen, s => Assert.Equal(s.update, s.fixedStep));
    }
}
