using Bladebound.Engine;

namespace Bladebound.Game.Tests.Objects.Platforms;

/// <summary>The keyed platform over the trigger bus: which node a key sends it to, and where its run stops.</summary>
public sealed class MovingPlatformByKeyTests : IDisposable
{
    private readonly ObjectWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>Five nodes 2 apart along x; K2 on node 2, K4 on node 4; 4 units a second.</summary>
    private MovingPlatformByKey Five(string key0 = "")
    {
        var p = PlatformRig.Body(_w, "keyed", Vector2.Zero).With<MovingPlatformByKey>(p =>
        {
            p.speed = 40f;
            p.localNodes = [.. Enumerable.Range(0, 5).Select(i => new Vector3(2f * i, 0f, 0f))];
            p.waitTimes = [0.2f, 0f, 0.3f, 0f, 0f];
            p.keys = [key0, "", "K2", "", "K4"];
        }).Wake();
        _w.Step();
        return p;
    }

    private static float X(Component c) => c.transform.position.X;

    [Fact]
    public void The_K2_K4_course_stops_before_each_keyed_node_and_a_raised_key_sends_it_straight_to_its_node()
    {
        var p = Five();
        // It sets off after node 0's wait and stops at node 1: node 2 carries a key.
        _w.Seconds(0.15f);
        Assert.Equal(0f, X(p));
        _w.Seconds(1.5f);
        Assert.Equal(1, p.CurrentNode);
        Assert.InRange(X(p), 1.8f, 2.1f);

        // K2: node 2's wait where it stands, then on to node 3, where K4's node stops it.
        GameController.DoTrigger("K2", true, null);
        _w.Seconds(0.25f);
        Assert.InRange(X(p), 1.8f, 2.1f);
        _w.Seconds(1.6f);
        Assert.Equal(3, p.CurrentNode);
        Assert.InRange(X(p), 5.8f, 6.1f);

        GameController.DoTrigger("K4", true, null);
        _w.Seconds(1f);
        Assert.Equal(4, p.CurrentNode);
        Assert.InRange(X(p), 7.8f, 8.1f);

        // K2 again: straight back to node 2 and on to node 3.
        var log = new ArrivalLog(p);
        GameController.DoTrigger("K2", true, null);
        log.Run(_w, 3f);
        Assert.Equal([2, 3], log.Nodes);
        Assert.InRange(X(p), 5.8f, 6.1f);
    }

    [Theory]
    [InlineData("K2", false, "a key turned off")]
    [InlineData("K9", true, "a key no node carries")]
    [InlineData("k2", true, "a key in another case")]
    public void Keys_that_name_no_node_or_come_off_move_nothing(string key, bool state, string because)
    {
        var p = Five();
        _w.Seconds(1.5f);
        GameController.DoTrigger(key, state, null);
        _w.Seconds(2f);
        Assert.True(p.CurrentNode == 1, because);
    }

    [Fact]
    public void A_key_on_node_0_brings_it_back_there_after_it_left()
    {
        var p = Five(key0: "HOME");
        _w.Seconds(1.5f);
        var log = new ArrivalLog(p);
        GameController.DoTrigger("HOME", true, null);
        log.Run(_w, 2f);
        // Node 1 has no key of its own, so from node 0 it runs on to it again.
        Assert.Equal([0, 1], log.Nodes);
    }

    [Fact]
    public void Keys_of_another_length_than_the_nodes_are_a_fault_of_the_field()
    {
        var go = PlatformRig.Body(_w, "bad", Vector2.Zero);
        go.With<MovingPlatformByKey>(p =>
        {
            p.localNodes = [Vector3.Zero, Vector3.UnitX];
            p.waitTimes = [0f, 0f];
            p.keys = [""];
        }).Wake();
        Assert.Contains(_w.Errors, e => e.Contains("MovingPlatformByKey.keys") && e.Contains("1 entries for 2 nodes") && e.Contains("bad"));
    }
}
