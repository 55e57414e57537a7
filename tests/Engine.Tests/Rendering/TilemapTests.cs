/*
 * Checks the tile map from its text rows to its results: rectangles merged from cells, colliders
 * that carry physics bodies, triangle lists batched by texture, and the piece chosen from a cell's
 * neighbours. Most tests go through Map, which fills in a deactivated object and then activates
 * it, so the component starts with its rows and palette in place. Rows are listed from the top
 * down while world y grows upwards, so the last row sits at the origin. The merge and auto-piece
 * tests call their static functions directly with plain grids.
 */
using Bladebound.Engine.Tests.Animation;

namespace Bladebound.Engine.Tests.Rendering;

/// <summary>The tile map: merged colliders that hold bodies like the cells they cover, few draw calls, cached vertices.</summary>
public class TilemapTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so this field gives every test its
    /// own host before the body creates any object.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private static readonly Texture2D Sheet = new("tiles", 256, 256);
    private static readonly Texture2D Other = new("other", 64, 64);

    /// <summary>
    /// 32 pixels at 32 pixels per unit fill exactly one cell; x selects the picture's place in the
    /// sheet.
    /// </summary>
    private static Sprite Piece(string name, Texture2D texture, int x) => new(name, texture, new Rect(x, 0, 32, 32), new Vector2(0.5f, 0.5f), 32);

    /// <summary>
    /// The object is inactive while the fields are set, because activation is what makes the map
    /// read them. A symbol that is not in the palette would be logged as an error, and '.' stands
    /// for an empty cell in these maps.
    /// </summary>
    private static Tilemap Map(string[] rows, Vector2 origin = default, bool colliders = true, Texture2D? oneWayTexture = null)
    {
        var go = new GameObject("map");
        go.SetActive(false);
        var map = go.AddComponent<Tilemap>();
        map.m_rows = rows;
        map.m_origin = origin;
        map.m_generateColliders = colliders;
        map.m_palette =
        [
            new TilePaletteEntry { symbol = "#", sprite = Piece("ground", Sheet, 0), collision = TileCollision.Solid },
            new TilePaletteEntry { symbol = "=", sprite = Piece("plank", oneWayTexture ?? Sheet, 32), collision = TileCollision.OneWay },
            new TilePaletteEntry { symbol = "g", sprite = Piece("grass", Sheet, 64), collision = TileCollision.None },
        ];
        go.SetActive(true);
        return map;
    }

    /// <summary>
    /// The width comes from the first row, so no later row may be longer; a shorter one leaves its
    /// remaining cells false.
    /// </summary>
    private static bool[,] Grid(params string[] rows)
    {
        var g = new bool[rows.Length, rows[0].Length];
        for (int r = 0; r < rows.Length; r++)
            for (int c = 0; c < rows[r].Length; c++) g[r, c] = rows[r][c] == '#';
        return g;
    }

    /// <summary>
    /// The counts are what the merge yields, not always the minimum. The fourth shape could be
    /// covered by two rectangles but expects 3, which fits the middle pair running down all three
    /// rows with a two-cell column left on each side.
    /// </summary>
    public static TheoryData<string[], int> Shapes => new()
    {
        { ["####", "####", "####"], 1 },
        { ["#..#", "#..#", "####"], 3 },
        { ["#.#.#"], 3 },
        { [".##.", "####", "####"], 3 },
        { ["#...", ".#..", "..#.", "...#"], 4 },
        { ["....", "...."], 0 },
    };

    /// <summary>Each shape is covered exactly: every marked cell by one rectangle, no empty cell, no overlap.</summary>
    [Theory, MemberData(nameof(Shapes))]
    public void Merged_rectangles_cover_exactly_the_marked_cells_with_few_rectangles(string[] rows, int expected)
    {
        var grid = Grid(rows);
        var rects = TileRects.Merge(grid);
        Assert.Equal(expected, rects.Count);
        // Counting per cell exposes both errors: 0 on a marked cell is a hole and 2 is an overlap.
        var cover = new int[grid.GetLength(0), grid.GetLength(1)];
        foreach (var r in rects)
            for (int y = r.Row; y < r.Row + r.Height; y++)
                for (int x = r.Column; x < r.Column + r.Width; x++) cover[y, x]++;
        for (int y = 0; y < grid.GetLength(0); y++)
            for (int x = 0; x < grid.GetLength(1); x++) Assert.Equal(grid[y, x] ? 1 : 0, cover[y, x]);
    }

    [Fact]
    public void A_level_of_ground_becomes_a_few_boxes_tagged_for_the_ground_and_planks_a_one_way_box()
    {
        var map = Map(
        [
            "#..........#",
            "#...===....#",
            "#..........#",
            "############",
            "############",
        ]);
        var solid = map.transform.Find(Tilemap.SolidChildName)!;
        var planks = map.transform.Find(Tilemap.OneWayChildName)!;
        Assert.Equal("ground", solid.gameObject.tag);
        Assert.Equal("one-way", planks.gameObject.tag);
        // Twenty-four cells of floor and six of wall must come down to three boxes.
        Assert.Equal(3, solid.GetComponents<BoxCollider2D>().Length);
        var plank = Assert.Single(planks.GetComponents<BoxCollider2D>());
        // A PlatformEffector2D acts only on colliders that have this flag set, so without it the
        // plank would block from below as well.
        Assert.True(plank.usedByEffector);
        Assert.NotNull(planks.GetComponent<PlatformEffector2D>());
        // The plank row is row 1 of 5: its cells span y 3..4 with the origin at the map's bottom-left.
        Assert.Equal(new Vector2(5.5f, 3.5f), plank.offset);
        Assert.Equal(new Vector2(3, 1), plank.size);
        Assert.Equal(4, map.Colliders.Count);
    }

    /// <summary>
    /// The box is 0.8 high, so at rest its centre is 0.4 above the surface: 2.4 on the plank, whose
    /// top is at y 2, and 0.4 on the ground, whose top is at 0.
    /// </summary>
    [Theory]
    [InlineData(5.5f, 4.0f, 2.4f, false)]  // dropped on the plank: rests on its top
    [InlineData(1.5f, 4.0f, 0.4f, false)]  // dropped on the ground: rests on its top
    [InlineData(5.5f, 0.45f, 2.4f, true)]  // thrown up through the plank from below: lands on it
    public void Bodies_rest_on_the_merged_ground_and_pass_up_through_planks(float x, float y, float restsAt, bool thrown)
    {
        // Ground up to y 0, a gap, then a plank from y 1 to 2 over the last column.
        var map = Map(
        [
            "......",
            ".....=",
            "......",
            "######",
            "######",
        ], origin: new Vector2(0, -2));
        _ = map;
        var box = new GameObject("box");
        box.transform.position = new Vector3(x, y, 0);
        var body = box.AddComponent<Rigidbody2D>();
        box.AddComponent<BoxCollider2D>().size = new Vector2(0.8f, 0.8f);
        if (thrown) body.velocity = new Vector2(0, 9f);
        // Three simulated seconds leave time to rise, fall and settle. The comparison uses one
        // decimal, so a slight overlap or gap at the contact does not matter.
        _host.RunSeconds(3f);
        Assert.Equal(restsAt, body.position.Y, 1);
    }

    [Fact]
    public void The_whole_map_draws_as_one_triangle_list_per_texture()
    {
        // The planks sit in the middle of a row yet must not split the batch. Of 24 cells, 2 use
        // Other and 22 share Sheet, with two triangles or 6 indices each.
        var map = Map(["####==##", "gggggggg", "########"], oneWayTexture: Other);
        var ctx = new RecordingRenderContext();
        map.Render(ctx);
        Assert.Equal(2, map.DrawCallCount);
        Assert.Equal(2, ctx.Triangles.Count);
        Assert.Equal(22 * 6, ctx.Triangles[0].indices.Length);
        Assert.Equal(2 * 6, ctx.Triangles[1].indices.Length);
        Assert.Same(Other, ctx.Triangles[1].texture);
        Assert.Equal(24, map.TileCount);
    }

    [Fact]
    public void Vertices_follow_the_map_when_it_moves_or_its_colour_fades_and_otherwise_are_kept()
    {
        var map = Map(["#"]);
        var ctx = new RecordingRenderContext();
        map.Render(ctx);
        var first = ctx.Triangles[0].vertices;
        // Vertex 0 is a cell's bottom-left corner and vertex 2 the opposite one.
        Assert.Equal(new Vector2(0, 0), first[0].Position);
        Assert.Equal(new Vector2(1, 1), first[2].Position);

        map.transform.position = new Vector3(10, 5, 0);
        map.color = new Color(1, 1, 1, 0.5f);
        map.Render(ctx);
        // The context keeps earlier draws, so the second Render adds its list at index 1.
        var moved = ctx.Triangles[1].vertices;
        Assert.Equal(new Vector2(10, 5), moved[0].Position);
        Assert.Equal(0.5f, moved[0].Color.a);
        Assert.Equal(new Vector3(10.5f, 5.5f, 0), map.bounds.center);

        // With alpha 0 nothing is drawn, so the count stays at 2.
        map.color = Color.clear;
        map.Render(ctx);
        Assert.Equal(2, ctx.Triangles.Count);
    }

    [Fact]
    public void Drawing_an_unchanged_map_allocates_nothing()
    {
        var map = Map(["########", "########"]);
        var ctx = new CountingRenderContext();
        // The first Render builds the cached vertices and may allocate, so it runs before the
        // baseline is taken.
        map.Render(ctx);
        // This counter covers the current thread only, so tests running in parallel on other
        // threads do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) { map.Render(ctx); _ = map.bounds; }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void An_unknown_symbol_or_a_palette_entry_without_a_picture_is_logged_by_object_and_field()
    {
        // The capture has to begin before SetActive(true), since activation is when the map checks
        // its rows and palette.
        using var log = new LogCapture();
        var go = new GameObject("cave");
        go.SetActive(false);
        var map = go.AddComponent<Tilemap>();
        map.m_rows = ["#x#"];
        map.m_palette = [new TilePaletteEntry { symbol = "#", sprite = null, collision = TileCollision.Solid }];
        go.SetActive(true);
        Assert.Contains(log.Errors, e => e.Message.Contains("'cave'", StringComparison.Ordinal) && e.Message.Contains("m_rows", StringComparison.Ordinal) && e.Message.Contains("'x'", StringComparison.Ordinal));
        Assert.Contains(log.Errors, e => e.Message.Contains("m_palette[0].sprite", StringComparison.Ordinal));
        Assert.Equal(0, map.TileCount);
        // The cells still collide: the picture is missing, not the ground (the unknown cell splits them).
        Assert.Equal(2, map.Colliders.Count);
    }

    [Fact]
    public void A_copy_of_a_live_map_makes_its_colliders_again_rather_than_keeping_two_sets()
    {
        var map = Map(["##", "##"]);
        // The live map already has a generated collider child, which is copied along with it. The
        // 2 by 2 block merges into one box, so a second part or collider would mean the copied set
        // was kept beside the new one.
        var copy = EngineObject.Instantiate(map.gameObject);
        Assert.Single(copy.GetComponentsInChildren<TilemapColliderPart>());
        Assert.Single(copy.GetComponent<Tilemap>()!.Colliders);
    }

    /// <summary>
    /// Each case gives column, then row, with row 0 at the top. In a block two rows high, column 2
    /// of row 1 is therefore the bottom-right corner.
    /// </summary>
    public static TheoryData<string[], int, int, string> Pieces => new()
    {
        { ["###", "###"], 1, 0, "top" },
        { ["###", "###"], 0, 0, "top-left" },
        { ["###", "###"], 2, 1, "bottom-right" },
        { ["###"], 1, 0, "ledge" },
        { ["#"], 0, 0, "single" },
        { ["#", "#", "#"], 0, 1, "wall" },
        { ["#", "#", "#"], 0, 0, "wall-top" },
        { ["===",], 0, 0, "oneway-left" },
    };

    [Theory, MemberData(nameof(Pieces))]
    public void The_auto_piece_of_a_cell_follows_its_neighbours(string[] rows, int column, int row, string piece)
    {
        // Cells outside the map count as empty, which is what makes the map's border an edge. The
        // range tests must come first, or indexing would throw.
        bool Is(int c, int r, char ch) => r >= 0 && r < rows.Length && c >= 0 && c < rows[r].Length && rows[r][c] == ch;
        // Solid and one-way cells are asked about through separate functions, so each kind can be
        // matched against its own neighbours.
        Assert.Equal(piece, TileAutoPieces.PieceAt(column, row, (c, r) => Is(c, r, '#'), (c, r) => Is(c, r, '=')));
    }
}
