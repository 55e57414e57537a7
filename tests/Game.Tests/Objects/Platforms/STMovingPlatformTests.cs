/*
 * Checks a platform that runs between nodes on a built journey, by watching its x position and
 * Started flag as game time is stepped. Make builds the platform inactive, fills its fields, wakes
 * it and runs one frame, so tests begin with a platform that has started. Stays then turns
 * frame-by-frame positions into timed waits, while other tests step a chosen number of seconds and
 * compare the place with the sum of waits and runs. At the default speed of 20 a run of 2 units
 * takes 1 s, and the expected times rest on that.
 */
using Bladebound.Engine;

namespace Bladebound.Game.Tests.Objects.Platforms;

/// <summary>The tween-sequence platform: where it shows after it starts, how long it waits at each node, and its controls.</summary>
public sealed class STMovingPlatformTests : IDisposable
{
    private readonly ObjectWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>Two units a second (speed 20) between nodes 2 apart along x, started (one frame run).</summary>
    private STMovingPlatform Make(MovingPlatformType type, bool autoPlay, Vector2[] nodes, float[] waits, float speed = 20f, bool body = true)
    {
        var go = body ? PlatformRig.Body(_w, "st-platform", Vector2.Zero) : _w.Make("st-platform", Vector2.Zero);
        // PlatformRig.Body has already switched its object off; on the bodyless path this call
        // does it, so both paths set the fields before the component wakes.
        go.SetActive(false);
        var p = go.With<STMovingPlatform>(p =>
        {
            p.platformType = type;
            p.autoPlay = autoPlay;
            p.speed = speed;
            p.localNodes = nodes;
            p.waitTimes = waits;
        }).Wake();
        _w.Step();
        return p;
    }

    private static float X(Component c) => c.transform.position.X;

    /// <summary>Each stay at either end of a two-node path: (which end, seconds), in order.</summary>
    private List<(int End, float Seconds)> Stays(STMovingPlatform p, float seconds, float far)
    {
        var stays = new List<(int, float)>();
        // The value -1 means between the ends, 0 means at x 0 and 1 means at far, each end within
        // 0.001.
        int at = -1;
        float since = Time.time;
        for (int i = 0; i < (int)(seconds / ObjectWorld.Frame); i++)
        {
            _w.Step();
            float x = X(p);
            int now = MathF.Abs(x) < 1e-3f ? 0 : MathF.Abs(x - far) < 1e-3f ? 1 : -1;
            if (now == at) continue;
            // A stay is recorded when the platform leaves an end, so one still going on when the
            // time runs out is not in the list.
            if (at >= 0) stays.Add((at, Time.time - since));
            at = now;
            since = Time.time;
        }
        return stays;
    }

    [Theory]
    [InlineData(MovingPlatformType.PingPong, 4f, "a ping-pong platform shows at its last node")]
    [InlineData(MovingPlatformType.Loop, 0f, "a loop shows at node 0")]
    [InlineData(MovingPlatformType.Elevator, 0f, "an elevator stays at its start")]
    public void After_it_starts_it_shows_where_its_endless_play_puts_it_and_stays_there_until_played(MovingPlatformType type, float x, string because)
    {
        var p = Make(type, false, [Vector2.Zero, new(2f, 0f), new(4f, 0f)], [0f, 0f, 0f]);
        // One second would carry a running platform 2 units, so a platform that had begun to play
        // by itself would be seen away from x.
        _w.Seconds(1f);
        Assert.True(MathF.Abs(X(p) - x) < 1e-3f, $"{because}: x is {X(p)}");
        Assert.False(p.Started);
    }

    [Fact]
    public void A_ping_pong_platform_waits_twice_node_0s_wait_there_and_the_last_nodes_wait_at_the_other_end()
    {
        var p = Make(MovingPlatformType.PingPong, true, [Vector2.Zero, new(2f, 0f)], [0.4f, 0.6f]);
        // The fourth stay closes after 0.3 + 1 + 0.8 + 1 + 0.6 + 1 + 0.8 = 5.5 s, so 7 s is long
        // enough to record it.
        var stays = Stays(p, 7f, 2f).Where(s => s.End >= 0).ToList();
        // From its last node: half the last wait, the run back, then 0.8 at node 0 and 0.6 at the far end.
        Assert.Equal(1, stays[0].End);
        Assert.InRange(stays[0].Seconds, 0.25f, 0.35f);
        Assert.Equal((0, 1, 0), (stays[1].End, stays[2].End, stays[3].End));
        Assert.InRange(stays[1].Seconds, 0.75f, 0.85f);
        Assert.InRange(stays[2].Seconds, 0.55f, 0.65f);
        Assert.InRange(stays[3].Seconds, 0.75f, 0.85f);
    }

    [Fact]
    public void A_loop_waits_its_own_wait_at_node_0_and_runs_back_to_it_from_its_last_node()
    {
        var p = Make(MovingPlatformType.Loop, true, [Vector2.Zero, new(2f, 0f), new(2f, 2f)], [0.5f, 0f, 0.2f]);
        // Three nodes give four world nodes, because a loop ends with node 0 again to close the
        // lap.
        Assert.Equal(4, p.worldNodes.Length);
        Assert.Equal(Vector2.Zero, p.worldNodes[3]);
        // One lap: 0.5 wait, 1 s, 1 s, 0.2 wait, 2.83 s back.
        float lap = 0.5f + 2f + 0.2f + MathF.Sqrt(8f) / 2f;
        // The diagonal back is 2.83 units, or 1.41 s at 2 units a second, which makes the lap
        // about 4.11 s.
        Assert.Equal(lap, (float)p.Journey!.Length, 3);
        _w.Seconds(0.45f);
        Assert.Equal(Vector2.Zero, PlatformRig.Flat(p.transform));
        // This brings the total to 2.6 s: the platform reaches its last node at 2.5 and leaves at
        // 2.7, so the check falls in the middle of that wait.
        _w.Seconds(0.05f + 2f + 0.1f);
        Assert.Equal(new Vector2(2f, 2f), PlatformRig.Flat(p.transform));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_elevator_stands_until_sent_forward_runs_back_when_sent_backward_and_ignores_backward_at_its_start(bool body)
    {
        var p = Make(MovingPlatformType.Elevator, false, [Vector2.Zero, new(2f, 0f)], [0f, 0.4f], body: body);
        p.MoveBackward();
        _w.Seconds(0.5f);
        Assert.Equal(0f, X(p));
        Assert.False(p.Started);

        p.MoveForward();
        Assert.True(p.Started);
        // The run takes 1 s, so 1.4 s covers it even with the whole 0.4 wait added.
        _w.Seconds(1.4f);
        Assert.Equal(2f, X(p), 3);
        Assert.False(p.Started);

        // Half the last wait at the end, then the run back.
        p.MoveBackward();
        // After 0.2 s of waiting, 0.4 s of running covers 0.8 units, which puts x near 1.2.
        _w.Seconds(0.6f);
        Assert.InRange(X(p), 1.1f, 1.3f);
        _w.Seconds(1f);
        Assert.Equal(0f, X(p), 3);
        Assert.False(p.Started);
    }

    [Fact]
    public void The_speed_ratio_scales_the_whole_journey_and_a_restart_builds_it_again_from_where_it_stands()
    {
        var p = Make(MovingPlatformType.Elevator, false, [Vector2.Zero, new(2f, 0f)], [0f, 0f]);
        // Half the rate stretches the 1 s run to 2 s, so after one second the platform is near the
        // middle.
        p.UpdateVelocity(0.5f);
        p.MoveForward();
        _w.Seconds(1f);
        Assert.InRange(X(p), 0.9f, 1.1f);

        p.RestartMove();
        _w.Seconds(1f);
        Assert.InRange(X(p), 0.9f, 1.1f);
        Assert.False(p.Started);
        // The first leg keeps its whole duration, from wherever the platform stood.
        p.MoveForward();
        // From x near 1, the remaining unit is spread over the leg's full 1 s, giving about 1.6
        // here. The ratio of 0.5 no longer applies after the restart; with it x would be near 1.3.
        _w.Seconds(0.6f);
        Assert.InRange(X(p), 1.5f, 1.7f);
        _w.Seconds(0.5f);
        Assert.Equal(2f, X(p), 3);
    }

    [Fact]
    public void With_one_node_nothing_is_built_and_every_control_does_nothing()
    {
        var p = Make(MovingPlatformType.PingPong, true, [new(1f, 1f)], [0f]);
        Assert.Null(p.Journey);
        p.MoveForward();
        p.MoveBackward();
        p.ResumeMove();
        p.StopMove();
        p.RestartMove();
        p.UpdateVelocity(3f);
        _w.Seconds(0.5f);
        Assert.False(p.Started);
        // The single node lies at (1, 1), yet the platform stays at the origin: it is not even
        // moved to its node.
        Assert.Equal(Vector2.Zero, PlatformRig.Flat(p.transform));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    public void A_speed_of_0_or_less_is_a_fault_of_the_field_and_builds_nothing(float speed)
    {
        var p = Make(MovingPlatformType.PingPong, true, [Vector2.Zero, new(2f, 0f)], [0f, 0f], speed);
        Assert.Null(p.Journey);
        // The logged error has to name both the field and the object, so that a level's faulty
        // platform can be found.
        Assert.Contains(_w.Errors, e => e.Contains("STMovingPlatform.speed") && e.Contains("st-platform"));
    }
}
