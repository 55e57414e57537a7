/*
 * Drives node platforms made by PlatformRig.Moving through waits, turns and list ends, and reads
 * back their position, node indices and Started flag. A ping-pong platform sets off by itself,
 * while the loop and the elevator stand until MoveForward or MoveBackward is called. ArrivalLog
 * records which nodes are reached and when, as long as its Run steps the world. A platform counts
 * as arrived within 0.1 of a node, so the expected times and positions fall slightly short of the
 * full distance.
 */
using Bladebound.Engine;

namespace Bladebound.Game.Tests.Objects.Platforms;

/// <summary>
/// The node platform stepped by the game's physics: where it waits, where it turns, how far a step takes
/// it, and the ends of its list.
/// </summary>
public sealed class MovingPlatformTests : IDisposable
{
    private readonly ObjectWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Two legs of 2 units; at speed 40, which is 4 units a second, the whole way takes about one
    /// second.
    /// </summary>
    private static readonly Vector2[] Line3 = [Vector2.Zero, new(2f, 0f), new(4f, 0f)];

    [Theory]
    [InlineData(MovingPlatformType.PingPong)]
    [InlineData(MovingPlatformType.Elevator)]
    [InlineData(MovingPlatformType.Loop)]
    public void With_one_node_it_never_moves_whatever_it_is_told(MovingPlatformType type)
    {
        var p = PlatformRig.Moving(_w, type, 50f, [Vector2.Zero], at: new Vector2(3f, 1f));
        _w.Seconds(0.5f);
        p.MoveForward();
        _w.Seconds(0.5f);
        p.MoveBackward();
        _w.Seconds(0.5f);
        // With a single node, current and next are the same index; neither order may push the next
        // one outside the list.
        Assert.Equal((0, 0), (p.CurrentNode, p.NextNode));
        Assert.Equal(new Vector2(3f, 1f), PlatformRig.Flat(p.transform));
    }

    [Fact]
    public void Ping_pong_waits_at_node_0_first_then_at_every_node_it_reaches()
    {
        // 2 units a second: each leg takes a second, less the arrival radius.
        var p = PlatformRig.Moving(_w, MovingPlatformType.PingPong, 20f, [Vector2.Zero, new(2f, 0f)], [0.5f, 0.3f]);
        var log = new ArrivalLog(p);
        _w.Seconds(0.45f);
        // At 0.45 seconds the wait of 0.5 at node 0 is still running, so the platform must not
        // have moved at all.
        Assert.Equal(0f, p.transform.position.X);
        log.Run(_w, 4.5f);
        Assert.Equal([1, 0, 1], log.Nodes.Take(3));
        float t0 = log.Arrivals[0].Time, t1 = log.Arrivals[1].Time, t2 = log.Arrivals[2].Time;
        // The wait of 0.5 plus 1.9 units at 2 a second (0.95) puts the first arrival near 1.45
        // seconds; the window is 1.35 to 1.5.
        Assert.InRange(t0, 0.45f + 0.95f - 0.05f, 0.5f + 0.95f + 0.05f);
        // Back to node 0 after node 1's wait, out again after node 0's.
        Assert.InRange(t1 - t0, 0.3f + 0.9f, 0.3f + 1.0f);
        Assert.InRange(t2 - t1, 0.5f + 0.9f, 0.5f + 1.0f);
    }

    [Fact]
    public void A_loop_stands_until_driven_then_runs_round_forwards_and_round_backwards()
    {
        var p = PlatformRig.Moving(_w, MovingPlatformType.Loop, 40f, [Vector2.Zero, new(2f, 0f), new(2f, 2f)]);
        _w.Seconds(1f);
        Assert.False(p.Started);
        Assert.Equal(Vector2.Zero, PlatformRig.Flat(p.transform));

        // A full round is 2 + 2 + 2.83 units, about 1.7 seconds at 4 a second, so six seconds give
        // more than the six arrivals compared.
        p.MoveForward();
        var log = new ArrivalLog(p);
        log.Run(_w, 6f);
        // It first heads for the node it reached last (node 0, where it stands), then on round.
        Assert.Equal([0, 1, 2, 0, 1, 2], log.Nodes.Take(6));

        p.MoveBackward();
        var back = new ArrivalLog(p);
        back.Run(_w, 6f);
        int[] expected = [.. Enumerable.Range(0, 6).Select(_ => 0)];
        var nodes = back.Nodes.Take(6).ToArray();
        // Whatever node it was heading for, from then on it runs 2 → 1 → 0 → 2 …
        for (int i = 1; i < nodes.Length; i++) Assert.Equal((nodes[i - 1] + 2) % 3, nodes[i]);
        // Adding 2 modulo 3 in the loop above is one step back: from 2 to 1, from 1 to 0 and from
        // 0 to 2.
        Assert.Equal(-1, p.Direction);
    }

    [Fact]
    public void An_elevator_stops_past_its_last_node_goes_nowhere_forward_and_returns_backward_after_the_last_wait()
    {
        var p = PlatformRig.Moving(_w, MovingPlatformType.Elevator, 40f, Line3, [0f, 0f, 0.6f]);
        p.MoveForward();
        _w.Seconds(2f);
        Assert.False(p.Started);
        // NextNode is 3, one past the last index of a three-node list. This is how an elevator at
        // its end is represented, so it must not be used as an index there.
        Assert.Equal((2, 3), (p.CurrentNode, p.NextNode));
        Assert.InRange(p.transform.position.X, 3.9f, 4f);

        p.MoveForward();
        _w.Seconds(0.5f);
        Assert.InRange(p.transform.position.X, 3.9f, 4f);

        p.MoveBackward();
        // Node 2's wait of 0.6 is served before the way back, so after 0.5 seconds the platform is
        // still at its end.
        _w.Seconds(0.5f);
        Assert.InRange(p.transform.position.X, 3.85f, 4f);
        _w.Seconds(2f);
        Assert.False(p.Started);
        Assert.Equal(0, p.CurrentNode);
        Assert.InRange(p.transform.position.X, 0f, 0.1f);
    }

    [Theory]
    [InlineData(false, "sent backward then forward: it stays at its end")]
    [InlineData(true, "sent forward then backward: it runs home")]
    public void An_elevator_turned_twice_at_its_end_before_a_step_never_reads_outside_its_list(bool endsBackward, string because)
    {
        var p = PlatformRig.Moving(_w, MovingPlatformType.Elevator, 40f, Line3);
        p.MoveForward();
        _w.Seconds(2f);
        Assert.Equal(3, p.NextNode);
        // Both orders are given with no step between them, starting from the index outside the
        // list. The last order decides where the platform ends up, and the empty error log shows
        // that no step failed on a bad index.
        if (endsBackward)
        {
            p.MoveForward();
            p.MoveBackward();
        }
        else
        {
            p.MoveBackward();
            p.MoveForward();
        }
        _w.Seconds(2f);
        Assert.Empty(_w.Errors);
        Assert.False(p.Started, because);
        if (endsBackward) Assert.InRange(p.transform.position.X, 0f, 0.1f);
        else Assert.InRange(p.transform.position.X, 3.9f, 4f);
    }

    [Theory]
    [InlineData(0.001f, true)]
    [InlineData(0.01f, false)]
    public void A_wait_of_a_thousandth_of_a_second_or_less_turns_it_in_the_same_step(float wait, bool turnsAtOnce)
    {
        var p = PlatformRig.Moving(_w, MovingPlatformType.Loop, 20f, [Vector2.Zero, new(1f, 0f), new(1f, 1f)], [0f, wait, 0f]);
        p.MoveForward();
        _w.Step();
        _w.StepUntil(() => p.CurrentNode == 1, "the platform reached node 1");
        // The step it arrived in: its step vector points up at node 2 already, or still at node 1 along x.
        Assert.Equal(2, p.NextNode);
        // Arriving up to 0.1 short leaves a small sideways part in the new direction, at most
        // about 0.1 against 1 upwards. So the test asks whether Y outweighs X, not whether X is
        // zero.
        Assert.Equal(turnsAtOnce, p.velocity.Y > MathF.Abs(p.velocity.X));
    }

    [Fact]
    public void Speed_10_moves_a_fiftieth_of_a_unit_each_physics_step()
    {
        var p = PlatformRig.Moving(_w, MovingPlatformType.PingPong, 10f, [Vector2.Zero, new(5f, 0f)]);
        _w.Step(3);
        float x0 = p.transform.position.X, t0 = Time.fixedTime;
        _w.Seconds(1f);
        // Physics steps are counted from fixedTime, so the check does not depend on how many of
        // them fall into the second.
        float steps = (Time.fixedTime - t0) / Time.fixedDeltaTime;
        Assert.Equal(0.02f * steps, p.transform.position.X - x0, 3);
        // The velocity field is speed times the step length, 10 × 0.02 = 0.2, which is ten times
        // the 0.02 moved in a step.
        Assert.Equal(0.2f, p.velocity.X, 4);
    }

    [Fact]
    public void A_platform_faster_than_its_arrival_radius_stops_on_its_node_instead_of_shaking_about_it()
    {
        // 12 units a step would jump a 0.1 radius both ways for ever.
        var p = PlatformRig.Moving(_w, MovingPlatformType.Elevator, 6000f, [Vector2.Zero, new(5f, 0f)]);
        // Speed 6000 is 600 units a second, or 12 in a step of 0.02, more than twice the 5-unit
        // path. The platform has to end on the node and not beyond it.
        p.MoveForward();
        _w.Seconds(0.5f);
        Assert.False(p.Started);
        Assert.Equal(1, p.CurrentNode);
        Assert.InRange(p.transform.position.X, 4.9f, 5f);
    }

    [Fact]
    public void Nodes_on_one_spot_without_waits_do_not_hang_the_step()
    {
        var p = PlatformRig.Moving(_w, MovingPlatformType.Loop, 10f, [Vector2.Zero, Vector2.Zero]);
        // Arriving at one node means standing on the next as well, with no wait to break the
        // chain. Coming back from the call below shows that the hops within a step are limited.
        p.MoveForward();
        _w.Seconds(0.2f);
        Assert.True(p.Started);
        Assert.Equal(Vector2.Zero, PlatformRig.Flat(p.transform));
    }

    [Fact]
    public void The_path_is_fixed_when_the_platform_is_made_and_a_reset_puts_it_back_on_node_0()
    {
        var p = PlatformRig.Moving(_w, MovingPlatformType.Elevator, 40f, Line3, at: new Vector2(10f, 2f));
        Assert.Equal(new Vector3(14f, 2f, 0f), p.worldNode[2]);
        // Moving the object by hand must leave the stored path alone: node 2 stays at 10 + 4 = 14.
        p.transform.position = new Vector3(0f, 0f, 0f);
        Assert.Equal(new Vector3(14f, 2f, 0f), p.worldNode[2]);
        p.MoveForward();
        _w.Seconds(0.5f);
        p.ResetPlatform();
        _w.Step(2);
        // Back on node 0 in the world, (10, 2), and not at the origin where the object was put by
        // hand.
        Assert.Equal(new Vector2(10f, 2f), PlatformRig.Flat(p.transform));
        Assert.Equal((0, 1, false), (p.CurrentNode, p.NextNode, p.Started));
    }
}
