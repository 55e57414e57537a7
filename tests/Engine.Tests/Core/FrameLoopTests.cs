/*
 * Runs single frames and checks the order of fixed updates, physics steps, updates and hooks, and
 * how Time's values follow from a frame's length. FakeWorld takes the place of the physics world
 * and counts its steps. Order writes that count into each log entry, so an entry shows whether
 * physics had run before the callback. World must be set on Order before the first step, since its
 * callbacks read it.
 */
namespace Bladebound.Engine.Tests.Core;

public class FrameLoopTests
{
    /// <summary>Stands in for the physics world: notes when it was stepped and with what delta.</summary>
    private sealed class FakeWorld : IPhysicsSimulation
    {
        public readonly List<(int frame, float dt, bool inFixed)> Steps = new();
        public void Simulate(float dt) => Steps.Add((Time.frameCount, dt, Time.inFixedTimeStep));
    }

    private sealed class Order : Behaviour
    {
        public readonly List<string> Log = new();
        public FakeWorld? World;
        protected internal override void FixedUpdate() => Log.Add($"fixed(steps so far {World!.Steps.Count})");
        protected internal override void Update() => Log.Add($"update(steps so far {World!.Steps.Count})");
    }

    [Fact]
    public void At_the_fixed_rate_the_world_steps_after_fixed_updates_with_the_fixed_delta()
    {
        var host = new HeadlessHost(0.05f);
        var world = new FakeWorld();
        host.Context.Loop.Physics = world;
        var o = new GameObject("o").AddComponent<Order>();
        o.World = world;
        host.Step();
        // A 0.05 s frame holds two whole 0.02 s steps; the remaining 0.01 s is not enough for a
        // third.
        Assert.Equal(2, world.Steps.Count);
        Assert.All(world.Steps, s => { Assert.Equal(0.02f, s.dt); Assert.True(s.inFixed); });
        // The count rises between the two fixed entries, so physics follows each fixed update
        // rather than running after both.
        Assert.Equal(new[] { "fixed(steps so far 0)", "fixed(steps so far 1)", "update(steps so far 2)" }, o.Log);
    }

    [Fact]
    public void Once_per_frame_the_world_steps_after_all_updates_with_the_scaled_delta_and_not_at_time_scale_0()
    {
        var host = new HeadlessHost(0.05f);
        var world = new FakeWorld();
        host.Context.Loop.Physics = world;
        host.Context.Loop.PhysicsMode = SimulationMode2D.Update;
        var o = new GameObject("o").AddComponent<Order>();
        o.World = world;
        Time.timeScale = 0.5f;
        host.Step();
        Assert.Single(world.Steps);
        // The frame's 0.05 s times the scale of 0.5 gives one step of 0.025 s, not a step of the
        // fixed length.
        Assert.Equal(0.025f, world.Steps[0].dt, 5);
        // The frame's step is its fixed step: FixedUpdate and fixed waits go with it.
        Assert.True(world.Steps[0].inFixed);
        Assert.Equal(new[] { "update(steps so far 0)", "fixed(steps so far 0)" }, o.Log);
        Time.timeScale = 0f;
        host.Run(3);
        // Still the one step from before: three frames at scale 0 add none, not even steps of zero
        // length.
        Assert.Single(world.Steps);
    }

    /// <summary>
    /// In the second row 0.1 s at scale 0.5 gives 0.05 s. In the third, the scaled delta stops at
    /// 1/3 s while the unscaled delta and the real clock still show the full 2 s.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f / 60f, 1f / 60f)]
    [InlineData(0.5f, 0.1f, 0.05f)]
    [InlineData(1f, 2f, 1f / 3f)]   // a long stall is clamped to the maximum delta
    [InlineData(0f, 0.1f, 0f)]
    public void Delta_time_is_scaled_and_clamped_while_real_time_is_not(float scale, float frame, float expectedDelta)
    {
        var host = new HeadlessHost(frame);
        Time.timeScale = scale;
        host.Step();
        Assert.Equal(expectedDelta, Time.deltaTime, 5);
        Assert.Equal(frame, Time.unscaledDeltaTime, 5);
        Assert.Equal(frame, Time.realtimeSinceStartup, 5);
    }

    [Fact]
    public void Time_scale_refuses_negative_and_non_finite_values()
    {
        var host = new HeadlessHost();
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.timeScale = -1);
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.timeScale = float.NaN);
    }

    [Fact]
    public void System_hooks_run_at_their_phase_in_order_and_can_be_removed()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        var late = host.Context.Loop.AddHook(FramePhase.LateUpdate, () => log.Add("late"));
        host.Context.Loop.AddHook(FramePhase.Input, () => log.Add("input"));
        // Registered before update-a but with a higher order, so the expected log holds only if
        // hooks are sorted by order and not by registration.
        host.Context.Loop.AddHook(FramePhase.Update, () => log.Add("update-b"), order: 5);
        host.Context.Loop.AddHook(FramePhase.Update, () => log.Add("update-a"), order: -5);
        host.Step();
        Assert.Equal(new[] { "input", "update-a", "update-b", "late" }, log);
        // The handle returned by AddHook takes the hook out again, so the next frame runs without
        // it.
        late.Dispose();
        log.Clear();
        host.Step();
        Assert.DoesNotContain("late", log);
    }
}
