/*
 * Builds paths of islands from the shipped templates and checks where the islands start, how they
 * pass nodes and what happens at the end. Path places one at (10, 5) with nodes given relative to
 * that point, so world positions are the node values plus (10, 5). Island fetches the moving part
 * of one island, whose passed and target indices name the segment it is on. An open path ends in a
 * shake and a jump back to the first node, while a closed one runs on from the last node to the
 * first.
 */
using Bladebound.Engine;
using Bladebound.Game.Tests.Objects;

namespace Bladebound.Game.Tests.SetPieces;

/// <summary>Endless islands over the shipped paths: the even spread, the open path's wrap, the closed path, long frames.</summary>
public sealed class EndlessIslandTests : IDisposable
{
    private readonly ObjectWorld _w = new();

    public void Dispose() => _w.Dispose();

    private ObjectInfinityIsland Path(Vector3[] nodes, int islands, float speed = 1.5f, bool loop = false, string address = "objects/setpieces/endless-islands")
        => _w.Placed<ObjectInfinityIsland>(address, new Vector2(10f, 5f), p =>
        {
            // Nodes, island count and speed are given while the path is being placed; the islands
            // and ropes are then read without a step in between.
            p.localNodes = nodes;
            p.islands = new GameObject?[islands];
            p.islandSpeed = speed;
            p.loop = loop;
        });

    private static ObjectIslandInfinityChild Island(ObjectInfinityIsland p, int k) => p.islands[k]!.GetComponent<ObjectIslandInfinityChild>()!;

    [Fact]
    public void Three_islands_on_a_path_of_nine_sit_at_one_and_a_half_four_and_a_half_and_seven_and_a_half_with_a_rope_along_it()
    {
        var path = Path([new(0, 0, 0), new(9, 0, 0)], 3);
        // The length is cut into equal shares with an island in the middle of each: 9 / 3 = 3, so
        // the first sits at 1.5 and the others follow 3 apart.
        Assert.Equal([1.5f, 4.5f, 7.5f], path.islands.Select(i => i!.transform.position.X - 10f));
        Assert.All(path.islands, i => Assert.Equal(5f, i!.transform.position.Y, 4));
        Assert.Equal([0, 0, 0], path.childStartIndexs);
        Assert.Equal(["island-0", "island-1", "island-2"], path.islands.Select(i => i!.name));
        var rope = Assert.Single(Enumerable.Range(0, path.m_ropeContainer!.childCount).Select(i => path.m_ropeContainer.GetChild(i)));
        // A rope is as wide as its segment is long and sits at the segment's first node, not at
        // its middle.
        Assert.Equal(new Vector2(9f, ObjectInfinityIsland.RopeHeight), rope.GetComponent<SpriteRenderer>()!.size);
        Assert.Equal(new Vector3(10f, 5f, 0f), rope.position);
    }

    [Fact]
    public void The_spread_walks_the_segments_and_notes_the_one_each_island_starts_on_with_ropes_turned_along_them()
    {
        // An L of 4 up and 4 across (8 long): two islands at 2 and 6 along it.
        var path = Path([new(0, 0, 0), new(0, 4, 0), new(4, 4, 0)], 2);
        Assert.Equal([0, 1], path.childStartIndexs);
        Assert.Equal(new Vector3(10f, 7f, 0f), path.islands[0]!.transform.position);
        // Six along the path is 4 up to the corner and 2 across, so the second island starts on
        // segment 1, at (2, 4) from the path's origin.
        Assert.Equal(new Vector3(12f, 9f, 0f), path.islands[1]!.transform.position);
        var ropes = Enumerable.Range(0, path.m_ropeContainer!.childCount).Select(i => path.m_ropeContainer.GetChild(i)).ToList();
        Assert.Equal([90f, 0f], ropes.Select(r => MathF.Round(r.rotation, 3)));
        Assert.Equal(new Vector3(10f, 9f, 0f), ropes[1].position);
        Assert.Equal(path.worldNode[0], path.startPoint!.position);
        Assert.Equal(path.worldNode[^1], path.endPoint!.position);
    }

    [Fact]
    public void On_an_open_path_an_island_shakes_at_the_end_drops_its_rider_and_starts_again_from_the_first_node()
    {
        _w.Block(0f, -10f, 40f, -9f);
        var path = Path([new(0, 0, 0), new(3, 0, 0)], 1, speed: 3f);
        var island = Island(path, 0);
        _w.Step();
        Assert.True(island.m_moving);
        // Set down just above the island at its current x, since the island has already moved on
        // from its starting point.
        var rider = _w.Weight(new Vector2(island.X(), 5.35f), "rider");
        rider.gameObject.tag = "Player";
        _w.StepUntil(() => rider.transform.parent == island.transform, "the island caught its rider", 60);

        // From the middle of the path at 11.5, the end at 13 is half a second away at speed 3,
        // well inside the 120 steps allowed.
        _w.StepUntil(() => !island.m_moving, "the island reached the end", 120);
        Assert.Equal(13f, island.X(), 2);
        // The indices already point at the first segment while the island still shakes at the far
        // end; its position changes only with the jump.
        Assert.Equal(0, island.m_passedIndex);
        Assert.Equal(1, island.m_targetIndex);
        float shaking = Time.time;
        _w.StepUntil(() => island.restarts == 1, "the island jumped back", 120);
        Assert.InRange(Time.time - shaking, 0.49f, 0.55f);
        Assert.Equal(new Vector3(10f, 5f, 0f), island.transform.position);
        // The rider has to be released by the time of the jump, or as a child it would be carried
        // back to the first node.
        Assert.NotEqual(island.transform, rider.transform.parent);
        Assert.False(island.m_moving, "the island set off in the frame it jumped back");
        _w.Step();
        Assert.True(island.m_moving);
        _w.Seconds(0.5f);
        // Half a second at speed 3 from the first node at 10 gives about 11.5.
        Assert.InRange(island.X(), 11f, 12f);
    }

    [Fact]
    public void On_a_closed_path_an_island_goes_from_the_last_node_straight_to_the_first_and_keeps_moving()
    {
        var path = Path([new(0, 0, 0), new(2, 0, 0), new(2, 2, 0)], 1, speed: 3f, loop: true, address: "objects/setpieces/endless-islands-loop");
        var island = Island(path, 0);
        // Its rope closes the loop too: three pieces, the last from (2, 2) back down to the first node.
        Assert.Equal(3, path.m_ropeContainer!.childCount);
        // From (2, 2) to (0, 0) the direction is (−2, −2), which is an angle of −135 degrees.
        Assert.Equal(-135f, path.m_ropeContainer.GetChild(2).rotation, 2);
        _w.Step();
        Assert.Equal(2, island.m_targetIndex);
        _w.StepUntil(() => island.m_targetIndex == 0, "the island headed from the last node to the first", 240);
        Assert.True(island.m_moving);
        // The island stands exactly on the last node as it changes target, so the closing leg
        // starts from the node itself and not from a point near it.
        Assert.Equal(new Vector3(12f, 7f, 0f), island.transform.position);
        _w.Seconds(0.3f);
        Assert.Equal(0, island.restarts);
        Assert.True(island.X() < 12f && island.Y() < 7f, $"the island left the last node the wrong way: {island.transform.position}");
        // The closing leg is a diagonal through the path's origin, so both offsets from it must
        // shrink together.
        Assert.Equal(island.X() - 10f, island.Y() - 5f, 3);
    }

    [Fact]
    public void A_long_frame_never_carries_an_island_past_its_node()
    {
        // One unit a frame against a half-unit segment: a step past node 2 would never come within 0.1 of it again.
        var path = Path([new(0, 0, 0), new(6, 0, 0), new(6.5f, 0, 0), new(12, 0, 0)], 1, speed: 60f);
        var island = Island(path, 0);
        // Half of the 12 long path is 6, so the island starts on node 1, right before the short
        // segment.
        Assert.Equal(16f, island.X(), 3);
        _w.Step();
        _w.StepUntil(() => !island.m_moving, "the island reached the end of its path", 30);
        Assert.Equal(22f, island.X(), 3);
    }

    [Fact]
    public void A_zero_length_segment_is_passed_at_once()
    {
        var path = Path([new(0, 0, 0), new(2, 0, 0), new(2, 0, 0), new(4, 0, 0)], 1, speed: 2f);
        var island = Island(path, 0);
        // Half of the length of 4 falls on the doubled node, so the island starts at the empty
        // segment.
        Assert.Equal(12f, island.X(), 3);
        _w.StepUntil(() => island.m_passedIndex == 2, "the island passed the doubled node", 60);
        // Two equal points have no direction; the result is a zero vector, which leaves no
        // movement to wait for, so the island must pass the node by distance alone.
        Assert.Equal(Vector3.Zero, ObjectInfinityIsland.Direction(path.worldNode[1], path.worldNode[2]));
        Assert.Equal(3, island.m_targetIndex);
        Assert.True(island.m_moving);
    }
}
