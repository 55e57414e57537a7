/*
 * Checks the level compiler on three kinds of input: the example drawn in the shipped levels
 * README, small hand-made grids, and a fixture level with override lines. The first and last run a
 * whole source through parsing and compiling and then read the resulting JSON template through the
 * small lookup helpers. The grid cases skip the source text and ask the compiler for its piece
 * names directly. Faults in a source gather in an error collection, which the whole-level tests
 * print when a compile goes wrong.
 */
using System.Text.Json.Nodes;
using Bladebound.Game.Tests.Content;
using Bladebound.LevelBuild;

namespace Bladebound.Game.Tests.Levels;

/// <summary>What a level source becomes: the tile maps, the placed objects with their overrides and links, the camera's border.</summary>
public class LevelCompilerTests
{
    /// <summary>
    /// A missing child fails with the whole level's JSON in the message, while two children of the
    /// same name make SingleOrDefault throw, so a passing lookup also proves the name is unique.
    /// </summary>
    private static JsonObject Child(JsonObject level, string name)
        => level["children"]!.AsArray().OfType<JsonObject>().SingleOrDefault(c => (string?)c["name"] == name)
           ?? throw new Xunit.Sdk.XunitException($"no child {name} in {level.ToJsonString()}");

    /// <summary>
    /// Relies on the tile map being the child's first component.
    /// </summary>
    private static JsonObject MapFields(JsonObject level, string name) => Child(level, name)["components"]![0]!["fields"]!.AsObject();

    private static List<string> Rows(JsonObject fields) => fields["m_rows"]!.AsArray().Select(r => (string)r!).ToList();

    /// <summary>The piece each symbol of a compiled map draws, and how it collides.</summary>
    private static Dictionary<char, (string Sprite, string Collision)> Palette(JsonObject fields)
        => fields["m_palette"]!.AsArray().ToDictionary(p => ((string)p!["symbol"]!)[0], p => ((string)p!["sprite"]!, (string)p["collision"]!));

    /// <summary>
    /// The example comes from the README itself, so an edit there that no longer compiles, or that
    /// moves the cells named below, fails this test.
    /// </summary>
    [Fact]
    public void The_readme_example_compiles_into_its_maps_objects_and_border()
    {
        var readme = File.ReadAllText(Path.Combine(ShippedContentTests.ContentDir(), "levels", "README.md"));
        // Matches three backticks followed directly by a newline, so the example must be the first
        // such fence in the README. The 4 skips the backticks and that newline.
        int open = readme.IndexOf("```\n", StringComparison.Ordinal) + 4;
        var example = readme[open..readme.IndexOf("```", open, StringComparison.Ordinal)];
        // One collection is handed to the settings, the parser and the compiler, so the assertion
        // below can show a fault from any of them.
        var errors = new LevelErrors();
        var settings = LevelSettings.Read(ShippedContentTests.ContentDir(), errors)!;
        var source = LevelSourceParser.Parse("README.md", "example", example, errors);
        var level = LevelCompiler.Compile(source, settings, new ContentIndex(ShippedContentTests.ContentDir()), errors);
        Assert.True(level is not null, string.Join("\n", errors.All));

        var ground = MapFields(level!.Template, "tiles-ground");
        var palette = Palette(ground);
        var rows = Rows(ground);
        Assert.Equal(("Default", 0), ((string)ground["m_sortingLayerName"]!, (int)ground["m_sortingOrder"]!));
        // The decoration piece keeps its picture but collides with nothing, under a symbol of its own.
        char single = rows[2][4];
        // The symbol is taken from the compiled row and looked up in the palette, so the check
        // does not depend on which letter the compiler gave the piece.
        Assert.Equal(("art/tiles/spring/single", "None"), palette[single]);
        Assert.Equal(("art/tiles/spring/oneway-left", "OneWay"), palette[rows[1][8]]);
        Assert.Equal(("art/tiles/spring/top", "Solid"), palette[rows[3][5]]);
        // Hidden cells are not in the ground map; their own map draws them over the hero.
        Assert.Equal("...", rows[2][11..14]);
        var hidden = MapFields(level.Template, "tiles-ground-hidden");
        Assert.Equal((LevelCompiler.HiddenSortingLayer, LevelCompiler.HiddenSortingOrder), ((string)hidden["m_sortingLayerName"]!, (int)hidden["m_sortingOrder"]!));
        // Columns 11 to 13 hold the three hidden pieces, the same cells that are blank in the
        // ground map's row 2.
        Assert.Equal("...........qtp..", Rows(hidden)[2]);
        Assert.All(Palette(hidden).Values, p => Assert.Equal("None", p.Collision));

        var goal = Child(level.Template, "goal");
        Assert.Equal(("objects/home", "[13,2]"), ((string)goal["template"]!, goal["transform"]!["position"]!.ToJsonString()));
        var border = Child(level.Template, LevelCompiler.CameraBorderName);
        // The border is placed by its centre: a 16 by 5 box around (8, 2.5) reaches from (0, 0) to
        // (16, 5), and the map rows are 16 symbols wide.
        Assert.Equal("[8,2.5]", border["transform"]!["position"]!.ToJsonString());
        Assert.Equal("[16,5]", border["components"]![0]!["fields"]!["m_size"]!.ToJsonString());
    }

    /// <summary>
    /// Each case gives the drawing, then column before row, counted from 0 at the top left, then
    /// the piece. In the third, the cell at 0, 0 has sky above and an empty cell to its right, but
    /// the grid's side on its left counts as ground, so only top and right get a rim.
    /// </summary>
    public static TheoryData<string[], int, int, string> Shapes => new()
    {
        // ground at the grid's sides and bottom runs on past them: no rim where the drawing ends
        { ["....", "####", "####"], 0, 1, "top" },
        { ["....", "####", "####"], 3, 2, "fill" },
        // above the top row is open sky
        { ["#...", "#...", "####"], 0, 0, "top-right" },
        // inside the grid the shape decides as ever
        { ["....", ".##.", "...."], 1, 1, "ledge-left" },
        { ["..#.", "..#.", "...."], 2, 1, "wall-bottom" },
        { ["....", "==..", "...."], 0, 1, "oneway" },
        { ["....", ".==.", "...."], 2, 1, "oneway-right" },
        // hidden cells are shaped with the ground around them, so a secret looks like the rock it is in
        { ["....", "#hh#", "####"], 1, 1, "top" },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_cell_shows_the_piece_its_neighbours_give(string[] drawing, int column, int row, string piece)
    {
        // The dot has no entry, so its lookup falls back to the default and the cell counts as
        // empty.
        var legend = new Dictionary<char, LegendEntry>
        {
            ['#'] = new('#', TileKind.Solid, null, CellCollision.Solid, "", 0),
            ['='] = new('=', TileKind.OneWay, null, CellCollision.OneWay, "", 0),
            ['h'] = new('h', TileKind.Hidden, null, CellCollision.None, "", 0),
        };
        // Indexed row first, the reverse of the case's arguments. The width comes from the first
        // line, so no line of a drawing may be longer than it.
        var cells = new LegendEntry?[drawing.Length, drawing[0].Length];
        for (int r = 0; r < drawing.Length; r++)
            for (int c = 0; c < drawing[r].Length; c++)
                cells[r, c] = legend.GetValueOrDefault(drawing[r][c]);
        Assert.Equal(piece, LevelCompiler.Pieces(cells)[row, column]);
    }

    [Fact]
    public void Overrides_and_links_become_the_template_formats_overrides_and_references()
    {
        // Indented lines belong to the object above them. The switch links to a door placed only
        // after it, so links must resolve whatever the order of the objects. The blank line at the
        // end keeps a newline before the section's closing "end".
        using var fixture = new LevelFixture(LevelFixture.Good.Replace("goal objects/goal at 9 1\n", """
            goal objects/goal at 9 1
            sw objects/switch at 5 1
              StandInZone.m_value = 3
              StandInZone.m_target = @door:BoxCollider2D
              StandInZone.m_targets = [@goal, @door/leaf[1], "@not-a-link"]
              lever/SpriteRenderer.color = "#FF0000FF"
              lever/active = false
              transform.scale = [-1, 1, 1]
            door objects/door at 7 1
              BoxCollider2D[1].m_size = [1, 2]

            """.Replace("            ", "", StringComparison.Ordinal), StringComparison.Ordinal));
        fixture.Write("objects/door.template.json", """{ "name": "door", "components": [ { "type": "BoxCollider2D" }, { "type": "BoxCollider2D" } ], "children": [ { "name": "leaf" }, { "name": "leaf" } ] }""");
        var (set, errors) = fixture.Compile();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
        var level = set.Compiled.Single().Template;

        var sw = Child(level, "sw");
        // The scale line ends up in the transform beside the position, not among the overrides.
        Assert.Equal("""{"position":[5,1],"scale":[-1,1,1]}""", sw["transform"]!.ToJsonString());
        // Compared as exact text, so the order of entries and properties counts too. The three
        // StandInZone lines share one entry, while the lever's colour and its active flag get one
        // each, both with a path. An unquoted @ becomes a reference, with a component only if one
        // follows the colon; the quoted one stays a plain string.
        Assert.Equal(
            """[{"component":"StandInZone","fields":{"m_value":3,"m_target":{"ref":"door","component":"BoxCollider2D"},"m_targets":[{"ref":"goal"},{"ref":"door/leaf[1]"},"@not-a-link"]}},"""
            + """{"path":"lever","component":"SpriteRenderer","fields":{"color":"#FF0000FF"}},{"path":"lever","active":false}]""",
            sw["overrides"]!.ToJsonString());
        // Indices count from 0, so [1] means the second of the door's two boxes and is written as
        // a separate "index" property.
        Assert.Equal("""[{"component":"BoxCollider2D","index":1,"fields":{"m_size":[1,2]}}]""", Child(level, "door")["overrides"]!.ToJsonString());
        // Nothing is overridden on an object with no override lines.
        Assert.Null(Child(level, "goal")["overrides"]);
    }
}
