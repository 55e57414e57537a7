/*
 * Checks that an island component turns its platform's nodes into a drawn path when the object is
 * switched on. Parts supplies an inactive marker and an inactive line as children, the tests add a
 * platform and an island that refer to them, and one step after activation the line's points and
 * the markers are read.
 */
using Bladebound.Engine;

namespace Bladebound.Game.Tests.Objects.Platforms;

/// <summary>The islands draw their platform's path once: a line through its nodes and a marker on each.</summary>
public sealed class IslandTests : IDisposable
{
    private readonly ObjectWorld _w = new();

    public void Dispose() => _w.Dispose();

    private (GameObject Island, GameObject Point, LineRenderer Line) Parts(GameObject go)
    {
        // Marker and line both start inactive, so finding them active later shows that the island
        // switched them on.
        var point = _w.Make("marker", Vector2.Zero, parent: go.transform);
        point.SetActive(false);
        var line = _w.Make("line", Vector2.Zero, parent: go.transform);
        var renderer = line.AddComponent<LineRenderer>();
        line.SetActive(false);
        return (go, point, renderer);
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(1, 1)]
    public void A_moving_platforms_island_shows_a_line_of_one_point_per_node_and_a_marker_on_each(int nodes, int markers)
    {
        var go = PlatformRig.Body(_w, "island", new Vector2(1f, 2f));
        var (_, point, line) = Parts(go);
        go.With<MovingPlatform>(p =>
        {
            p.platformType = MovingPlatformType.Elevator;
            // Node i lies at (2i, i) from the platform. With the platform at (1, 2), three nodes
            // fall on (1, 2), (3, 3) and (5, 4) in the world.
            p.localNodes = [.. Enumerable.Range(0, nodes).Select(i => new Vector3(2f * i, i, 0f))];
            p.waitTimes = new float[nodes];
        });
        var island = go.With<ObjectIsland>(i => { i.m_point = point; i.m_line = line.gameObject; });
        go.SetActive(true);
        _w.Step();
        Assert.Equal(nodes, line.positionCount);
        Assert.Equal(new Vector3(1f + 2f * (nodes - 1), 2f + nodes - 1, 0f), line.GetPosition(nodes - 1));
        Assert.True(line.gameObject.activeInHierarchy);
        // The line began as a child of the platform's object and must end up under the level,
        // where the platform's movement no longer drags it along.
        Assert.Same(_w.Level, line.transform.parent);
        Assert.Equal(markers, island.Markers.Count);
        Assert.All(island.Markers, m => Assert.True(m.activeSelf));
        if (nodes == 3) Assert.Equal(new Vector3(3f, 3f, 0f), island.Markers[1].transform.position);
    }

    [Fact]
    public void A_built_loops_island_closes_its_line_back_on_node_0()
    {
        var go = PlatformRig.Body(_w, "st-island", Vector2.Zero);
        var (_, point, line) = Parts(go);
        go.With<STMovingPlatform>(p =>
        {
            p.platformType = MovingPlatformType.Loop;
            p.speed = 10f;
            p.localNodes = [Vector2.Zero, new(2f, 0f), new(2f, 2f)];
            p.waitTimes = [0f, 0f, 0f];
        });
        go.With<STObjectIsland>(i => { i.m_point = point; i.m_line = line.gameObject; });
        go.SetActive(true);
        _w.Step();
        // Three nodes need four points, since the loop's last leg runs from (2, 2) back to the
        // start.
        Assert.Equal(4, line.positionCount);
        Assert.Equal(Vector3.Zero, line.GetPosition(3));
    }
}
