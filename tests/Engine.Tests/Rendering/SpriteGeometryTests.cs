/*
 * Checks the quads that SpriteGeometry.Build makes for sliced, tiled and simple sprites, and the
 * bounds a SpriteRenderer derives from its drawn size and transform. The local Build helper gives
 * each call a new list, and the tests then compare positions in units and texture coordinates as
 * fractions of the 32-pixel sheet. Only the bounds test needs a host, since the geometry is
 * computed from plain values.
 */
using Bladebound.Engine;

namespace Bladebound.Engine.Tests.Rendering;

public class SpriteGeometryTests
{
    // A 32x32 sheet holding a 16x16 sprite at its top-left with 4-pixel borders, 16 pixels per unit.
    private static readonly Texture2D Sheet = new("sheet", 32, 32);
    private static readonly Sprite Panel = new("panel", Sheet, new Rect(0, 0, 16, 16), new Vector2(0.5f, 0.5f), 16, new Vector4(4, 4, 4, 4));
    /// <summary>
    /// The pivot at (0, 0) makes the quads start at local x 0, whereas Panel is centred on its
    /// origin.
    /// </summary>
    private static readonly Sprite Tile = new("tile", Sheet, new Rect(0, 0, 16, 16), new Vector2(0f, 0f), 16);

    private static List<SpriteQuad> Build(Sprite s, SpriteDrawMode mode, Vector2 size, Vector2 offset = default)
    {
        var quads = new List<SpriteQuad>();
        SpriteGeometry.Build(s, mode, size, offset, quads);
        return quads;
    }

    [Fact]
    public void A_sliced_panel_keeps_its_corners_and_stretches_its_middle()
    {
        var quads = Build(Panel, SpriteDrawMode.Sliced, new Vector2(4, 2));

        Assert.Equal(9, quads.Count);
        var bottomLeft = quads[0];
        Assert.Equal(Rect.MinMax(-2f, -1f, -1.75f, -0.75f), bottomLeft.Local); // 4 px at 16 px per unit = 0.25
        Assert.Equal((0f, 4f / 32), (bottomLeft.U0, bottomLeft.U1));
        // V is measured from the top of the sheet: the sprite's bottom edge is at pixel 16 and the
        // border's inner edge at 12, so VBottom is greater than VTop.
        Assert.Equal((16f / 32, 12f / 32), (bottomLeft.VBottom, bottomLeft.VTop));
        // Nine pieces come row by row from the bottom left, so index 4 is the middle. It is 4 - 2
        // × 0.25 = 3.5 units wide.
        var centre = quads[4];
        Assert.Equal(Rect.MinMax(-1.75f, -0.75f, 1.75f, 0.75f), centre.Local);
        Assert.Equal((4f / 32, 12f / 32), (centre.U0, centre.U1));
    }

    [Fact]
    public void Borders_wider_than_the_panel_shrink_and_leave_no_middle()
    {
        // The two side borders want 0.25 each, 0.5 together, but have only 0.25 to share. Three
        // rows of two columns remain, hence 6 quads.
        var quads = Build(Panel, SpriteDrawMode.Sliced, new Vector2(0.25f, 2));
        // Filtering on the bottom edge keeps one row, so each column is counted once.
        float width = quads.Where(q => q.Local.yMin == -1f).Sum(q => q.Local.width);
        Assert.Equal(0.25f, width, 5);
        Assert.Equal(6, quads.Count); // the zero-width middle column is dropped
    }

    public static TheoryData<float, float, int, float> TiledCases => new()
    {
        // width, offset, expected pieces, expected u1 of the last piece (in tile fractions)
        { 3f, 0f, 3, 1f },
        { 2.5f, 0f, 3, 0.5f },
        { 2f, 0.25f, 3, 0.25f },   // scrolled: 0.75 of a tile, a whole tile, then 0.25
        { 2f, -0.25f, 3, 0.75f },  // a negative offset wraps the same way
    };

    [Theory]
    [MemberData(nameof(TiledCases))]
    public void Tiles_repeat_along_the_width_and_the_offset_shifts_where_they_start(float width, float offset, int pieces, float lastFraction)
    {
        var quads = Build(Tile, SpriteDrawMode.Tiled, new Vector2(width, 1), new Vector2(offset, 0));

        Assert.Equal(pieces, quads.Count);
        Assert.Equal(width, quads.Sum(q => q.Local.width), 4);
        Assert.Equal(0f, quads[0].Local.xMin, 5);
        // For width 2.5 the last piece shows half a tile, so its U1 is 0.5 × 0.5 = 0.25.
        Assert.Equal(lastFraction * 0.5f, quads[^1].U1, 4); // the tile spans u 0..0.5 of the sheet
        // Each piece must begin where the one before ends; the width sum alone would not reveal a
        // gap offset by an overlap.
        for (int i = 1; i < quads.Count; i++) Assert.Equal(quads[i - 1].Local.xMax, quads[i].Local.xMin, 5);
    }

    [Fact]
    public void A_simple_sprite_with_a_scrolling_offset_wraps_within_itself()
    {
        // Half a tile of scroll starts the picture at u 0.25, runs to its edge at 0.5, then
        // continues from 0 to 0.25 rather than reading the neighbouring part of the sheet.
        var quads = Build(Tile, SpriteDrawMode.Simple, new Vector2(1, 1), new Vector2(0.5f, 0));
        Assert.Equal(2, quads.Count);
        Assert.Equal((0.25f, 0.5f), (quads[0].U0, quads[0].U1));
        Assert.Equal((0f, 0.25f), (quads[1].U0, quads[1].U1));
    }

    [Fact]
    public void A_sprite_renderer_reports_bounds_of_its_drawn_size_flip_and_transform()
    {
        var host = new HeadlessHost();
        var sr = new GameObject("strip").AddComponent<SpriteRenderer>();
        sr.sprite = Tile;
        sr.drawMode = SpriteDrawMode.Tiled;
        sr.size = new Vector2(5, 1);
        sr.transform.position = new Vector3(10, 2, 0);
        sr.transform.localScale = new Vector3(2, 1, 1);

        var b = sr.bounds;
        // With the pivot at the bottom left, 5 units scaled by 2 reach from x 10 to 20, and y runs
        // from 2 to 3.
        Assert.Equal(new Vector3(15, 2.5f, 0), b.center);
        Assert.Equal(new Vector3(10, 1, 0), b.size);
    }
}
