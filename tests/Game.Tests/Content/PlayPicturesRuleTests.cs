/*
 * Runs PlayPicturesRule against a temporary content folder and looks at the errors it returns. The
 * constructor fills the folder with copies of a fixed list of shipped files and a small
 * content.json of its own. xUnit builds a new instance for each case, so an edit made for one row
 * does not reach the next. A theory row chooses its edit by the text of its fault; the edit is
 * written to disk first, and only then does Check load the sprites and run the rule.
 */
using System.Text.Json.Nodes;
using Bladebound.Engine;

namespace Bladebound.Game.Tests.Content;

/// <summary>The content check's rule for avatars and rigs, over a small copy of the shipped content with one fault put in.</summary>
public sealed class PlayPicturesRuleTests : IDisposable
{
    /// <summary>
    /// The GUID gives each instance its own folder, so cases running side by side do not write over
    /// each other.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "bladebound-pictures-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host = new();

    public PlayPicturesRuleTests()
    {
        var source = ShippedGame.RepositoryContent();
        foreach (var rel in new[] { "art/avatars.json", "art/avatars.atlas.png", "art/hero.json", "art/hero.atlas.png", "art/ui.json", "art/ui.atlas.png", "art/icons.json", "art/icons.atlas.png", "art/play.json", "art/play.atlas.png", "config/game-config.json", "rigs/hero.json", "rigs/tutorial-hand.json", "rigs/key-effect.json", "rigs/celebration.json", "rigs/idle-chest.json", "art/home.json", "art/home.atlas.png", "views/game.template.json" })
        {
            var to = Path.Combine(_dir, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(Path.Combine(source, rel), to);
        }
        // The shipped manifest is not in the list above; this one declares no bundles or
        // addresses.
        File.WriteAllText(Path.Combine(_dir, "content.json"), """{ "bundles": [], "addresses": {}, "loose": [".png"] }""");
    }

    public void Dispose()
    {
        _host.Dispose();
        // Only IOException is swallowed: a file still held open leaves the folder behind instead
        // of failing the test.
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    /// <summary>
    /// The delegate must change the parsed node in place, since that same root is what gets written
    /// back over the copy.
    /// </summary>
    private void Edit(string rel, Action<JsonNode> edit)
    {
        var path = Path.Combine(_dir, rel);
        var node = JsonNode.Parse(File.ReadAllText(path))!;
        edit(node);
        File.WriteAllText(path, node.ToJsonString());
    }

    /// <summary>
    /// The sprites are loaded from the folder as it stands now, so edits have to be on disk before
    /// this call. ToList runs the whole rule here, before Dispose removes the folder.
    /// </summary>
    private List<ContentError> Check()
    {
        TypeResolver.AddAssembly(typeof(GameIdentity).Assembly);
        GameSprites.Load(_dir);
        return new PlayPicturesRule().Check(new ContentCheckContext(_dir)).ToList();
    }

    [Fact]
    public void The_shipped_avatars_and_rigs_pass() => Assert.Empty(Check());

    /// <summary>
    /// The first column is also the key of the switch in the test: a new row needs a case with
    /// exactly the same text, or nothing is edited and the expected error is missing.
    /// </summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        // fault, file the error names, text it contains
        { "an avatar with no picture", "game-config.json", "art/avatars/avatar-9" },
        { "a skin with no portrait", "game-config.json", "skin \"9\" has no portrait" },
        { "a skin the hero's rig lacks", "rigs/hero.json", "no skin \"9\"" },
        { "a template naming a missing rig", "views/game.template.json", "no rig at \"rigs/gone\"" },
        { "an unknown starting animation", "views/game.template.json", "no animation \"wave\"" },
        { "a rig attachment with no picture", "rigs/key-effect.json", "art/icons/gone" },
        { "a celebration rig without its animation", "views/game.template.json", "the celebration rig \"rigs/celebration\" has no animation \"blue\"" },
        { "a weapon skin the celebration rig lacks", "views/game.template.json", "the celebration rig \"rigs/celebration\" has no skin \"w3\"" },
    };

    [Theory, MemberData(nameof(Faults))]
    public void Each_fault_is_reported_with_its_file(string fault, string file, string text)
    {
        switch (fault)
        {
            case "an avatar with no picture":
                Edit("config/game-config.json", c => c["m_playerAvatars"]!.AsArray().Add("avatar-9"));
                break;
            // One edit serves both rows. A skin "9" known only to the configuration has no
            // portrait, reported against game-config.json, and is missing from the hero's rig,
            // reported against rigs/hero.json; each row looks for its own error.
            case "a skin with no portrait":
            case "a skin the hero's rig lacks":
                Edit("config/game-config.json", c => c["m_skins"]!.AsArray().Add(new JsonObject { ["skin"] = "9" }));
                break;
            case "a template naming a missing rig":
                Edit("views/game.template.json", v => SetOnKeyEffect(v, "m_skeletonDataAddress", "rigs/gone"));
                break;
            case "an unknown starting animation":
                Edit("views/game.template.json", v => SetOnKeyEffect(v, "startingAnimation", "wave"));
                break;
            // The rig is what changes here, but the error is expected against
            // views/game.template.json.
            case "a celebration rig without its animation":
                Edit("rigs/celebration.json", r => r["animations"]!.AsObject().Remove("blue"));
                break;
            case "a weapon skin the celebration rig lacks":
                Edit("rigs/celebration.json", r => RemoveSkin(r, "w3"));
                break;
            case "a rig attachment with no picture":
                // This replaces text instead of editing nodes, so the path changes wherever it
                // occurs in the rig, whatever the depth.
                File.WriteAllText(Path.Combine(_dir, "rigs/key-effect.json"), File.ReadAllText(Path.Combine(_dir, "rigs/key-effect.json")).Replace("art/icons/key", "art/icons/gone", StringComparison.Ordinal));
                break;
        }
        var errors = Check();
        // Other errors may stand beside the expected one, as with skin "9", so the list is
        // searched and not counted.
        Assert.Contains(errors, e => e.File.EndsWith(file, StringComparison.Ordinal) && e.ToString().Contains(text, StringComparison.Ordinal));
    }

    /// <summary>
    /// First throws when the rig has no such skin, so a skin renamed in the shipped rig stops the
    /// test here instead of leaving the rig unedited.
    /// </summary>
    private static void RemoveSkin(JsonNode rig, string skin)
    {
        var skins = rig["skins"]!.AsArray();
        skins.Remove(skins.First(s => s!["name"]!.GetValue<string>() == skin));
    }

    /// <summary>
    /// Goes from the root's child "hud" to its child "key-effect" and sets the field on that
    /// object's SkeletonGraphic. Only direct children are searched, so moving either object in the
    /// shipped view makes First throw.
    /// </summary>
    private static void SetOnKeyEffect(JsonNode view, string field, string value)
    {
        var hud = view["children"]!.AsArray().First(c => c!["name"]!.GetValue<string>() == "hud")!;
        var effect = hud["children"]!.AsArray().First(c => c!["name"]!.GetValue<string>() == "key-effect")!;
        effect["components"]!.AsArray().First(c => c!["type"]!.GetValue<string>() == "SkeletonGraphic")!["fields"]![field] = value;
    }
}
