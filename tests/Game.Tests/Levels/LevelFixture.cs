using Bladebound.LevelBuild;

namespace Bladebound.Game.Tests.Levels;

/// <summary>
/// A small content folder for the level build: the shared settings, a spring tile sheet's frame list, a few
/// templates (hero, goal, star, a switch with a child, a door with two boxes), a configuration listing one
/// level, and that level's source.
/// </summary>
public sealed class LevelFixture : IDisposable
{
    public const string SourceFile = "levels/t/t_01.level";

    /// <summary>A sound level; the cases change one thing in it. Line numbers matter: the cases name them.</summary>
    public const string Good =
        "season spring\n" +              // 1
        "layer ground\n" +               // 2
        "#..........#\n" +               // 3
        "#..........#\n" +               // 4
        "#..........#\n" +               // 5
        "############\n" +               // 6
        "end\n" +                        // 7
        "objects\n" +                    // 8
        "hero objects/hero at 2 1\n" +   // 9
        "goal objects/goal at 9 1\n" +   // 10
        "end\n";                         // 11

    private readonly TempFolder _folder = new();

    public string Content => _folder.Path;

    public LevelFixture(string source = Good)
    {
        _folder.Write("levels/levels.json", """
            { "legend": ["# solid", "= one-way", "h hidden", "d decoration"],
              "roles": { "start": ["objects/hero"], "goal": ["objects/goal"], "star": ["objects/star"], "key": [] },
              "kinds": [ { "prefix": "objects/", "title": "Level objects" } ] }
            """);
        _folder.Write("art/tiles/spring.json", "{ \"image\": \"spring.atlas.png\", \"frames\": { "
            + string.Join(", ", TilePieces.All.Select(p => $"\"{p}\": {{ \"rect\": [0, 0, 8, 8] }}")) + " } }");
        _folder.Write("objects/hero.template.json", """{ "name": "hero", "components": [ { "type": "Rigidbody2D" } ] }""");
        _folder.Write("objects/goal.template.json", """{ "name": "goal", "components": [ { "type": "BoxCollider2D" }, { "type": "StandInZone" } ] }""");
        _folder.Write("objects/star.template.json", """{ "name": "star", "components": [ { "type": "StandInZone" } ] }""");
        _folder.Write("objects/switch.template.json", """{ "name": "switch", "components": [ { "type": "StandInZone" } ], "children": [ { "name": "lever", "components": [ { "type": "SpriteRenderer" } ] } ] }""");
        _folder.Write("objects/door.template.json", """{ "name": "door", "components": [ { "type": "BoxCollider2D" }, { "type": "BoxCollider2D" } ] }""");
        _folder.Write("config/game-config.json", """{ "worlds": [ { "levels": [ { "levelName": "T", "levelPath": "t_01" } ] } ] }""");
        _folder.Write(SourceFile, source);
    }

    public string Write(string relative, string text) => _folder.Write(relative, text);

    public void Delete(string relative) => File.Delete(System.IO.Path.Combine(Content, relative));

    public (LevelSet Set, IReadOnlyList<LevelError> Errors) Compile()
    {
        var errors = new LevelErrors();
        var set = LevelStage.Compile(Content, errors);
        return (set, errors.All);
    }

    public void Dispose() => _folder.Dispose();
}
