/*
 * Drives the folding platform through a simulated world and reads back its box, blocks and body at
 * chosen moments. Platform places one with a given number of blocks, and RunTo then steps the
 * shared world until the game clock reaches a reading. The tests lean on one cycle: folded until 2
 * s, open from 3 s, folding again at 8 s, with the travel made in the same second as the unfolding
 * or folding. Readings must therefore be asked for in rising order.
 */
using Bladebound.Engine;
using Bladebound.Game.Tests.Objects;

namespace Bladebound.Game.Tests.SetPieces;

/// <summary>The folding block platform over its shipped template: the row's layout, the fold cycle and the shuttle.</summary>
public sealed class BlockPlatformTests : IDisposable
{
    private readonly ObjectWorld _w = new();

    public void Dispose() => _w.Dispose();

    private ObjectPlatformScaleUpDown Platform(int blocks, Action<ObjectPlatformScaleUpDown>? set = null)
        => _w.Placed<ObjectPlatformScaleUpDown>("objects/setpieces/block-platform", new Vector2(5f, 5f), p =>
        {
            // Just the length is given here; the slots start null and hold the row's blocks by the
            // time the tests read them.
            p.blocks = new GameObject?[blocks];
            set?.Invoke(p);
        });

    /// <summary>
    /// Takes a reading of the game clock, not a duration, so a time already passed steps nothing.
    /// The 0.0001 s of slack keeps a rounded sum of frame times from costing an extra step.
    /// </summary>
    private void RunTo(float seconds)
    {
        while (Time.time < seconds - 1e-4f) _w.Step();
    }

    [Theory]
    [InlineData(3, new[] { 0f, 1f, -1f }, 0f)]
    [InlineData(2, new[] { 0f, 1f }, 0.5f)]
    [InlineData(5, new[] { 0f, 1f, -1f, 2f, -2f }, 0f)]
    public void The_row_is_laid_out_from_the_middle_outwards_with_the_middle_block_in_front(int count, float[] xs, float offsetX)
    {
        var p = Platform(count, p => p.m_firstScaleUp = true);
        Assert.Equal(xs, p.blocks.Select(b => b!.transform.localPosition.X));
        Assert.Equal(Enumerable.Range(0, count).Select(k => count - k), p.blocks.Select(b => b!.GetComponent<SpriteRenderer>()!.sortingOrder));
        Assert.Equal(new Vector2(count, 1f), p.m_box!.size);
        // Blocks at 0 and 1 cover −0.5 to 1.5, so an even row's box is centred at 0.5; an odd row
        // is centred on its middle block.
        Assert.Equal(new Vector2(offsetX, 0f), p.m_box.offset);
    }

    [Fact]
    public void An_even_row_folds_to_one_block_at_no_offset()
    {
        var p = Platform(2);
        _w.Step();
        Assert.Equal(Vector2.One, p.m_box!.size);
        Assert.Equal(Vector2.Zero, p.m_box.offset);
        Assert.All(p.blocks, b => Assert.Equal(Vector3.Zero, b!.transform.localPosition));
        RunTo(3.1f);
        Assert.Equal(new Vector2(2f, 1f), p.m_box.size);
        Assert.Equal(new Vector2(0.5f, 0f), p.m_box.offset);
        Assert.Equal(1f, p.blocks[1]!.transform.localPosition.X, 4);
    }

    public static TheoryData<float, float> FoldTimeline => new()
    {
        // game seconds, box width of three blocks: folded 2 s, unfold in the third, hold 5, fold within 1, hold 5, unfold
        { 1.9f, 1f }, { 2.5f, 2f }, { 3.05f, 3f }, { 7.95f, 3f }, { 8.5f, 2f }, { 9.05f, 1f }, { 13.95f, 1f }, { 14.5f, 2f }, { 15.05f, 3f },
    };

    [Fact]
    public void With_the_defaults_the_platform_waits_folded_then_unfolds_holds_folds_and_holds_in_turn()
    {
        var p = Platform(3);
        // The rows come back as untyped arrays, hence the casts, and they run in order against one
        // platform, so their times must keep rising.
        foreach (var (t, width) in FoldTimeline.Select(r => ((float)r[0], (float)r[1])))
        {
            RunTo(t);
            Assert.True(MathF.Abs(p.m_box!.size.X - width) < 0.08f, $"at {t} s the box is {p.m_box.size.X} wide, not {width}");
            Assert.Equal(0f, p.m_box.offset.X);
        }
    }

    [Fact]
    public void The_travel_goes_to_the_end_and_back_resting_with_no_velocity_at_each_end()
    {
        var p = Platform(3);
        var body = p.m_rigibody!;
        RunTo(1.9f);
        Assert.Equal(5f, p.X(), 4);
        Assert.Equal(Vector2.Zero, body.velocity);
        RunTo(2.5f);
        // Six units, from 5 to 11, in the one second of the leg.
        Assert.Equal(6f, body.velocity.X, 3);
        // The travel only sets the velocity, so a leg may fall short of its end by the step it starts in.
        RunTo(3.1f);
        Assert.InRange(p.X(), 10.75f, 11.05f);
        Assert.Equal(Vector2.Zero, body.velocity);
        // The hold is judged against where the body really stopped, which may be a little short of
        // 11.
        float end = p.X();
        RunTo(7.9f);
        Assert.Equal(end, p.X(), 4);
        RunTo(8.5f);
        Assert.Equal(-6f, body.velocity.X, 3);
        RunTo(9.1f);
        Assert.InRange(p.X(), 4.75f, 5.05f);
        Assert.Equal(Vector2.Zero, body.velocity);
    }

    [Fact]
    public void A_travel_of_no_length_never_moves_the_platform_but_it_still_folds()
    {
        var p = Platform(3, p => p.endPosition = Vector3.Zero);
        // The end is an offset from the placed spot, so zero means no travel. At 5 s the box is in
        // its open hold, which shows the fold ran all the same.
        RunTo(5f);
        Assert.Equal(new Vector3(5f, 5f, 0f), p.transform.position);
        Assert.Equal(Vector2.Zero, p.m_rigibody!.velocity);
        Assert.Equal(3f, p.m_box!.size.X, 3);
    }
}
