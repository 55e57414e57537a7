/*
 * Builds a small content folder in which the saw is the one kind that neither a world level nor
 * the configuration brings into play. The tests then rewrite single files and look at the result
 * through two helpers. Use asks WorldKinds.Use which levels use each kind and flattens the answer
 * to text, while Check runs WorldKindsRule and returns its errors as text. Since the untouched
 * folder gives exactly one error, a test can tell whether its edit removed that error or put
 * another in its place.
 */
using Bladebound.Engine;

namespace Bladebound.Game.Tests.Content;

/// <summary>
/// Which world levels use each kind of object, and the content check's rule that fails for a kind none uses,
/// over a small content folder:
/// a saw only a demo level places, a launcher a world level places whose bullet it names, a crate whose hitter
/// rides on a monster's child, and a pet the configuration places.
/// </summary>
public sealed class WorldKindsTests : IDisposable
{
    private readonly TempFolder _content = new();

    public WorldKindsTests()
    {
        // Levels are loaded by their own addresses, as the shipped content names them.
        _content.Write("content.json", """
            { "bundles": [], "loose": [".png"], "addresses": {
              "levels/level-w1_01.template.json": "level-w1_01", "levels/level-w1_02.template.json": "level-w1_02", "levels/level-demo.template.json": "level-demo" } }
            """);
        // Only levels listed here count as world levels. A levelPath of "w1_01" corresponds to the
        // address "level-w1_01"; level-demo is missing from the list, so what it places does not
        // count.
        _content.Write("config/game-config.json", """{ "worlds": [ { "levels": [ { "levelPath": "w1_01" }, { "levelPath": "w1_02" } ] } ] }""");
        // No level places the pet. This entry alone keeps PetMovement from being reported as
        // unused.
        _content.Write("config/pet-config.json", """{ "pets": [ { "petPrefab": "objects/pet" } ] }""");
        Settings("");
        Template("objects/hazards/saw", """{ "name": "saw", "components": [ { "type": "BoxCollider2D" }, { "type": "ObjectSaw" } ] }""");
        // The launcher names its bullet through an asset field. No level places the bullet itself,
        // so STEnemyBullet is used only by way of the launcher.
        Template("objects/hazards/launcher", """{ "name": "launcher", "components": [ { "type": "HazardBulletLauncher", "fields": { "m_bullet": { "asset": "monsters/straight-bullet" } } } ] }""");
        Template("monsters/straight-bullet", """{ "name": "bullet", "components": [ { "type": "CircleCollider2D" }, { "type": "STEnemyBullet" } ] }""");
        Template("objects/loot/box-hitter", """{ "name": "box-hitter", "components": [ { "type": "STObjectBoxHitter" } ] }""");
        // The mole carries its own box-hitter as an inline child, not as a reference to the loot
        // template. Placing the mole is therefore enough to bring STObjectBoxHitter into
        // level-w1_01.
        Template("monsters/mole", """{ "name": "mole", "components": [ { "type": "STMonsterStonewardenMole" } ], "children": [ { "name": "box-hitter", "components": [ { "type": "STObjectBoxHitter" } ] } ] }""");
        Template("objects/pet", """{ "name": "pet", "components": [ { "type": "PetMovement" } ] }""");
        // Views are no kind folder: their behaviours are not kinds.
        Template("views/game", """{ "name": "game", "components": [ { "type": "GameView" } ] }""");
        Level("w1_01", "objects/hazards/launcher", "monsters/mole");
        // Left empty so that a case can write it again with the saw in it and see level-w1_02
        // appear in the answer.
        Level("w1_02");
        Level("demo", "objects/hazards/saw");
    }

    public void Dispose() => _content.Dispose();

    private void Template(string address, string json) => _content.Write(address + ".template.json", json);

    /// <summary>
    /// Each address becomes a child of the form { "template": address }, and no addresses give an
    /// empty list. Writing a path a second time replaces the level, which the cases below rely on.
    /// </summary>
    private void Level(string path, params string[] placed)
        => Template("levels/level-" + path, $$"""{ "name": "level-{{path}}", "children": [ {{string.Join(", ", placed.Select(t => $$"""{ "template": "{{t}}" }"""))}} ] }""");

    /// <summary>
    /// The argument is spliced unchanged into the "unplaced" object, so it must be comma-separated
    /// "kind": "reason" pairs, and an empty string gives an empty list. The text holds a //
    /// comment, so whatever reads levels.json has to accept comments.
    /// </summary>
    private void Settings(string unplaced) => _content.Write("levels/levels.json", $$"""
        {
          // The kind folders, as the level build's table has them.
          "kinds": [ { "prefix": "objects/", "title": "Level objects" }, { "prefix": "monsters/", "title": "Monsters" }, { "prefix": "bosses/", "title": "Bosses" } ],
          "unplaced": { {{unplaced}} }
        }
        """);

    /// <summary>
    /// Turns each kind's use into one string so that cases can compare it whole. Levels are joined
    /// by spaces, followed by "| " and the reason when something else accounts for the kind: one
    /// level gives "level-w1_02", and no level with a reason gives "| a test piece".
    /// </summary>
    private Dictionary<string, string> Use()
    {
        // Only the catalogue's template assets are passed on as sources, each with its JSON read
        // from the folder.
        var (_, use, _) = WorldKinds.Use(_content.Path, new ContentPackager().SourceCatalogue(_content.Path).Assets
            .Where(a => a.Kind == "template").Select(a => new KindSource(a.Address, a.File!, KindIndex.ReadJson(Path.Combine(_content.Path, a.File!)))));
        return use.ToDictionary(k => k.Kind, k => string.Join(" ", k.Levels) + (k.PlacedElsewhere is null ? "" : "| " + k.PlacedElsewhere));
    }

    private List<string> Check() => new WorldKindsRule().Check(new ContentCheckContext(_content.Path)).Select(e => e.ToString()).ToList();

    [Fact]
    public void A_kind_only_a_demo_level_places_fails_naming_the_kind_and_its_template()
    {
        // Single shows that the bullet, the box-hitter and the pet all count as used although no
        // level names them directly.
        var error = Assert.Single(Check());
        Assert.Contains("content/objects/hazards/saw.template.json", error);
        Assert.Contains("ObjectSaw", error);
        Assert.Contains("(objects/hazards/saw)", error);
        Assert.Contains("stands in no world level", error);
    }

    /// <summary>
    /// The data is static and has no test instance of its own, so each edit is a delegate that
    /// receives the running instance.
    /// </summary>
    public static TheoryData<string, Action<WorldKindsTests>> Passing => new()
    {
        { "a world level places it", t => t.Level("w1_02", "objects/hazards/saw") },
        { "a world level places a template that names it", t =>
            {
                // The chain here is level-w1_02, cannon, saw. The cannon is itself a new kind
                // under objects/, and the same level accounts for it.
                t.Template("objects/hazards/cannon", """{ "name": "cannon", "components": [ { "type": "ObjectCanonBallRotate" } ], "children": [ { "name": "saw", "template": "objects/hazards/saw" } ] }""");
                t.Level("w1_02", "objects/hazards/cannon");
            } },
        { "the list says why no level places it", t => t.Settings("\"ObjectSaw\": \"a designer's test piece\"") },
    };

    [Theory]
    [MemberData(nameof(Passing))]
    public void The_kind_passes_once_it_is_used_or_listed(string why, Action<WorldKindsTests> edit)
    {
        edit(this);
        Assert.True(Check().Count == 0, why + ":\n" + string.Join("\n", Check()));
    }

    /// <summary>
    /// The rows with two entries list ObjectSaw with a proper reason, which silences the saw's own
    /// error and leaves only the one for the second entry. In the first row the blank reason must
    /// give a single error, not a second one for the unplaced saw.
    /// </summary>
    public static TheoryData<string, string> BadLists => new()
    {
        // the list's entry, what the error says
        { "\"ObjectSaw\": \"\"", "ObjectSaw: gives no reason" },
        { "\"ObjectSaw\": \"a test piece\", \"HazardBulletLauncher\": \"old\"", "HazardBulletLauncher: is placed by level-w1_01: take it off the list" },
        { "\"ObjectSaw\": \"a test piece\", \"ObjectGone\": \"removed\"", "ObjectGone: names no kind" },
        { "\"ObjectSaw\": \"a test piece\", \"GameView\": \"a view\"", "GameView: names no kind" },
    };

    [Theory]
    [MemberData(nameof(BadLists))]
    public void A_list_entry_that_is_no_kind_is_placed_or_gives_no_reason_fails_naming_the_settings(string unplaced, string words)
    {
        Settings(unplaced);
        var error = Assert.Single(Check());
        Assert.StartsWith("content/levels/levels.json: unplaced: ", error);
        Assert.Contains(words, error);
    }

    /// <summary>
    /// Each edit empties one input of the rule: the table of kind folders or the worlds' levels.
    /// With nothing to compare, a rule that only looked for unused kinds could pass without having
    /// checked anything.
    /// </summary>
    public static TheoryData<string, Action<WorldKindsTests>, string> Unsound => new()
    {
        { "no kind folders", t => t._content.Write("levels/levels.json", "{ }"), "content/levels/levels.json: kinds: names no kind folder" },
        { "no world's levels", t => t._content.Write("config/game-config.json", "{ \"worlds\": [] }"), "content/config/game-config.json: worlds: lists no level" },
    };

    [Theory]
    [MemberData(nameof(Unsound))]
    public void Settings_that_leave_nothing_to_check_fail_instead_of_passing(string why, Action<WorldKindsTests> edit, string words)
    {
        edit(this);
        // The expected error is looked for by its start among all errors, since emptying an input
        // may cause others.
        Assert.True(Check().Any(e => e.StartsWith(words, StringComparison.Ordinal)), why + ":\n" + string.Join("\n", Check()));
    }

    /// <summary>
    /// Rows with an empty edit read the folder as the constructor left it. An empty expected string
    /// means that the kind is known but nothing uses it, which differs from being no kind at all.
    /// </summary>
    public static TheoryData<string, Action<WorldKindsTests>, string, string> Cases => new()
    {
        // what the content holds, the kind, the world levels using it ("| reason" when something else places it)
        { "placed in a demo level only", _ => { }, "ObjectSaw", "" },
        { "placed by a world level", t => t.Level("w1_02", "objects/hazards/saw"), "ObjectSaw", "level-w1_02" },
        { "named by a placed template", _ => { }, "STEnemyBullet", "level-w1_01" },
        { "on a placed template's child", _ => { }, "STObjectBoxHitter", "level-w1_01" },
        { "named by the configuration", _ => { }, "PetMovement", "| " + WorldKinds.OwnedReason },
        { "listed as unplaced", t => t.Settings("\"ObjectSaw\": \"a test piece\""), "ObjectSaw", "| a test piece" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_kind_lists_the_world_levels_that_bring_it_into_play(string why, Action<WorldKindsTests> edit, string kind, string levels)
    {
        edit(this);
        var use = Use();
        Assert.True(use.TryGetValue(kind, out var found), $"{why}: {kind} is no kind");
        // The whole string is compared, so an extra level or an unexpected reason fails the case
        // too.
        Assert.Equal(levels, found);
    }

    [Theory]
    [InlineData("GameView")]      // a view's behaviour, outside the kind folders
    [InlineData("BoxCollider2D")] // the engine's
    public void Behaviours_outside_the_kind_folders_and_the_engines_are_no_kinds(string type) => Assert.DoesNotContain(type, Use().Keys);
}
