/*
 * Two tables of faults run through LevelFixture, which holds a small level folder and compiles it
 * into a set of levels and a list of errors. The first table changes the text of one sound level,
 * the second the files around it. Expected line numbers are counted in LevelFixture.Good, so
 * adding or removing a line there shifts them. A separate test compiles a nearly unchanged level
 * without errors, which shows that the faults come from the edits.
 */
using Bladebound.LevelBuild;

namespace Bladebound.Game.Tests.Levels;

/// <summary>
/// Level sources as a designer can get them wrong: each fault stops the build with the file, the line and
/// the field, and the level is not compiled.
/// </summary>
public class BadLevelSourceTests
{
    /// <summary>
    /// Inside this class the constant hides System.IO.File. Errors name the source with the content
    /// folder in front.
    /// </summary>
    private const string File = "content/" + LevelFixture.SourceFile;
    private const string Good = LevelFixture.Good;

    private static string Objects(string more) => Good.Replace("goal objects/goal at 9 1\n", "goal objects/goal at 9 1\n" + more, StringComparison.Ordinal);

    public static TheoryData<string, string, int, string?, string> Faults => new()
    {
        // case, source, line, field, words in the message
        { "unknown template", Good.Replace("objects/goal", "objects/gaol", StringComparison.Ordinal), 10, "template", "no template has the address \"objects/gaol\"" },
        { "dangling link", Objects("sw objects/switch at 5 1\n  StandInZone.m_target = @door-b\n"), 12, "StandInZone.m_target", "@door-b names no object of this level" },
        { "dangling link inside a list", Objects("sw objects/switch at 5 1\n  StandInZone.m_targets = [@goal, @nobody]\n"), 12, "StandInZone.m_targets", "@nobody names no object" },
        { "link to a component the object lacks", Objects("sw objects/switch at 5 1\n  StandInZone.m_target = @goal:Rigidbody2D\n"), 12, "StandInZone.m_target", "goal (template \"objects/goal\") has no Rigidbody2D" },
        { "link to a child the object lacks", Objects("sw objects/switch at 5 1\n  StandInZone.m_target = @goal/leaf\n"), 12, "StandInZone.m_target", "has no object \"leaf\"" },
        { "tile character outside the legend", Good.Replace("#..........#\n#..........#\n#..........#", "#..........#\n#....x.....#\n#..........#", StringComparison.Ordinal), 4, "column 6", "'x' is not in the legend" },
        { "a space in a row", Good.Replace("#..........#\n############", "#.... .....#\n############", StringComparison.Ordinal), 5, "column 6", "draw an empty cell with '.'" },
        { "ragged row", Good.Replace("#..........#\n############", "#.........#\n############", StringComparison.Ordinal), 5, "row", "11 cells wide, the level 12" },
        { "no goal", Good.Replace("goal objects/goal at 9 1\n", "", StringComparison.Ordinal), 8, "goal", "no goal" },
        { "no hero's start", Good.Replace("hero objects/hero at 2 1\n", "", StringComparison.Ordinal), 8, "start", "no hero's start" },
        { "two starts", Objects("hero-2 objects/hero at 5 1\n"), 11, "start", "a second hero's start; the first is hero on line 9" },
        { "two objects on one spot", Objects("star objects/star at 9.1 1.1\n"), 11, "at", "on the spot of goal (line 10)" },
        { "a star inside the ground", Objects("star objects/star at 5 0.5\n"), 11, "at", "inside solid ground (layer ground, line 6, column 6)" },
        { "an object outside the level", Objects("star objects/star at 20 1\n"), 11, "at", "lies outside the level's 12 × 4 tiles" },
        { "override on a component the template lacks", Objects("sw objects/switch at 5 1\n  Rigidbody2D.m_mass = 2\n"), 12, "Rigidbody2D.m_mass", "has no Rigidbody2D on its root (it has StandInZone)" },
        { "override on a child the template lacks", Objects("sw objects/switch at 5 1\n  handle/SpriteRenderer.color = \"#FFFFFFFF\"\n"), 12, "handle/SpriteRenderer.color", "has no object \"handle\"" },
        { "component index past the template's", Objects("door objects/door at 6 1\n  BoxCollider2D[2].m_size = [1, 1]\n"), 12, "BoxCollider2D[2].m_size", "has 2 BoxCollider2D on its root, so there is no index 2" },
        { "a value that is not JSON", Objects("sw objects/switch at 5 1\n  StandInZone.m_kind = Goal\n"), 12, "StandInZone.m_kind", "\"Goal\" is not a value" },
        { "a field set twice", Objects("sw objects/switch at 5 1\n  StandInZone.m_value = 1\n  StandInZone.m_value = 2\n"), 13, "StandInZone.m_value", "already set on line 12" },
        { "a name used twice", Objects("goal objects/star at 5 2\n"), 11, "name", "already used on line 10" },
        { "no season", Good.Replace("season spring\n", "// no season\n", StringComparison.Ordinal), 1, "season", "no season" },
        { "a season without tiles", Good.Replace("season spring", "season monsoon", StringComparison.Ordinal), 1, "season", "no \"monsoon\" tiles" },
        { "an unknown keyword", "size 12 4\n" + Good, 1, "size", "not a keyword" },
        { "a block without end", Good[..Good.LastIndexOf("end", StringComparison.Ordinal)], 8, null, "has no \"end\" line" },
        { "'.' given a meaning", "legend\n. solid\nend\n" + Good, 2, "symbol", "'.' is always an empty cell" },
        { "an unknown legend kind", "legend\nx lava\nend\n" + Good, 2, "kind", "\"lava\" is not solid, one-way" },
        { "an unknown tile piece", "legend\nx tile corner\nend\n" + Good, 2, "piece", "\"corner\" is not a piece" },
        { "an object line without its position", Objects("star objects/star 5 2\n"), 11, null, "an object is \"<name> <template> at <x> <y> [stacked]\"" },
        { "an override before any object", Good.Replace("objects\n", "objects\n  StandInZone.m_value = 1\n", StringComparison.Ordinal), 9, null, "belongs under the object it changes" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_stops_the_level_with_its_file_line_and_field(string name, string source, int line, string? field, string words)
    {
        using var fixture = new LevelFixture(source);
        var (set, errors) = fixture.Compile();
        // Line, field and words must all match on a single error; other errors beside it are
        // allowed, because one mistake can cause several.
        var hit = errors.FirstOrDefault(e => e.Line == line && e.Field == field && e.Message.Contains(words, StringComparison.Ordinal));
        // The message carries the case's name and the full error list, so a shifted line number
        // can be read straight from the failure.
        Assert.True(hit is not null, $"{name}: no fault at line {line}, field {field ?? "(none)"} saying \"{words}\"; got:\n{string.Join("\n", errors)}");
        Assert.Equal(File, hit!.File);
        // One fault is enough to keep the level out of the compiled set.
        Assert.Empty(set.Compiled);
    }

    /// <summary>
    /// Guards the first table: were the sound source itself faulty, its cases could pass or fail
    /// for the wrong reason. The star stands at 9.1 1.1, about 0.14 from the goal, the same spot
    /// that is a fault there; only the word "stacked" makes it allowed.
    /// </summary>
    [Fact]
    public void The_sound_fixture_compiles_and_a_meant_shared_spot_is_no_fault()
    {
        using var fixture = new LevelFixture(Objects("star objects/star at 9.1 1.1 stacked\n"));
        var (set, errors) = fixture.Compile();
        Assert.Empty(errors);
        // The level's path is the bare name t_01, with neither folder nor extension.
        Assert.Equal("t_01", Assert.Single(set.Compiled).Path);
    }

    /// <summary>
    /// These faults lie between files, so they are placed by an object path instead of a line, with
    /// "(file)" standing for the file as a whole. The first case puts the same level back as t_02,
    /// which leaves the folder with a level but the configured t_01 without one. Since a path
    /// leaves out the folder, levels/u/t_01.level clashes with the fixture's own level. In the last
    /// case the field is the JSON path of the unknown member, $.role.
    /// </summary>
    public static TheoryData<string, Action<LevelFixture>, string, string, string?, string> FolderFaults => new()
    {
        // case, change to the folder, file, object, field, words
        { "a configured level without a level", f => { f.Delete(LevelFixture.SourceFile); f.Write("levels/t/t_02.level", Good); },
            "content/config/game-config.json", "GameConfigObject/worlds[0]/levels[0]", "levelPath", "\"t_01\" has no level" },
        { "a level both written and hand-made", f => f.Write("levels/level-t_01.template.json", """{ "name": "level-t_01" }"""),
            "content/" + LevelFixture.SourceFile, "(file)", null, "is also a template, content/levels/level-t_01.template.json" },
        { "one path written twice", f => f.Write("levels/u/t_01.level", Good),
            "content/levels/u/t_01.level", "(file)", null, "is also written in content/" + LevelFixture.SourceFile },
        { "a stray file that would not ship", f => f.Write("levels/t/notes.txt", "remember the door"),
            "content/levels/t/notes.txt", "(file)", null, "it would not ship" },
        { "the settings name no goal", f => f.Write("levels/levels.json", """{ "legend": [], "roles": { "start": ["objects/hero"], "goal": [] }, "kinds": [] }"""),
            "content/levels/levels.json", "roles", "goal", "names no goal template" },
        { "the settings misspell a member", f => f.Write("levels/levels.json", """{ "legend": [], "role": {} }"""),
            "content/levels/levels.json", "(file)", "$.role", "could not be mapped" },
    };

    [Theory]
    [MemberData(nameof(FolderFaults))]
    public void A_fault_of_the_level_folder_names_its_file_and_field(string name, Action<LevelFixture> change, string file, string where, string? field, string words)
    {
        // Starts from the sound level, so the change made next is the only fault; it has to be
        // made before Compile reads the folder.
        using var fixture = new LevelFixture();
        change(fixture);
        var (_, errors) = fixture.Compile();
        // One error must match in file, place, field and words together, and others may stand
        // beside it. Unlike the first table's test, this one does not look at whether a level was
        // compiled.
        Assert.True(errors.Any(e => e.File == file && e.Where == where && e.Field == field && e.Message.Contains(words, StringComparison.Ordinal)),
            $"{name}: no fault of {file} {where} {field} saying \"{words}\"; got:\n{string.Join("\n", errors)}");
    }
}
