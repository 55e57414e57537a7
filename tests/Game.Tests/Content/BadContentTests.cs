/*
 * Damages one file at a time in a temporary copy of the shipped content and checks that
 * GameContentCheck.Run, or a load through AssetConfigSource, reports the file, the object path and
 * the field. xUnit creates one ContentCopy per test class and shares it among the cases, so each
 * damage has to be undone before the next case. Damage returns a disposable for that, and the
 * tests of the content check run it once more to show the copy is whole again. Expected paths
 * stand in the tables or, when marked with "@", are worked out from the undamaged shipped file.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Bladebound.Engine;

namespace Bladebound.Game.Tests.Content;

/// <summary>A copy of the shipped content that one case at a time damages in one file, put back after the case.</summary>
public sealed class ContentCopy : IDisposable
{
    /// <summary>
    /// The random part keeps the copies of different test classes apart, since each class gets its
    /// own fixture and they may run at the same time.
    /// </summary>
    public string Dir { get; } = Path.Combine(Path.GetTempPath(), "bladebound-badcontent-" + Guid.NewGuid().ToString("N"));

    public ContentCopy()
    {
        var source = ShippedContentTests.ContentDir();
        foreach (var f in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            // The relative path is kept, so errors found in the copy name the same files as in the
            // shipped folder.
            var to = Path.Combine(Dir, Path.GetRelativePath(source, f));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to);
        }
    }

    /// <summary>Applies the edit to one JSON file; disposing the result puts the file back.</summary>
    public IDisposable Damage(string file, Action<JsonNode> edit)
    {
        var path = Path.Combine(Dir, file);
        // Kept as text because the restore must bring back what the parse drops, such as comments
        // and trailing commas.
        var original = File.ReadAllText(path);
        var node = JsonNode.Parse(original, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
        // The edit runs before the file is written, so an edit that throws leaves the copy
        // untouched and needs no restore.
        edit(node);
        File.WriteAllText(path, node.ToJsonString());
        return new Restore(() => File.WriteAllText(path, original));
    }

    private sealed class Restore(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }

    public void Dispose()
    {
        // A file still in use leaves the temporary folder behind instead of failing the tests.
        try { Directory.Delete(Dir, true); }
        catch (IOException) { }
    }
}

/// <summary>
/// Damaged templates, scenes and configuration files, each as a designer or a broken disk could leave them:
/// the content check names the file, the object path and the field, and so does loading the file.
/// </summary>
public class BadContentTests(ContentCopy content) : IClassFixture<ContentCopy>
{
    /// <summary>The object of a scene or template named <paramref name="name"/> (depth first).</summary>
    private static JsonObject Obj(JsonNode root, string name)
    {
        // The child pushed last is popped first, so of two objects with the same name the one in
        // the later branch is found. TreePathOf searches in file order, so the two agree when the
        // name is unique in the file; keep to such names in the table.
        var stack = new Stack<JsonNode>([root]);
        while (stack.Count > 0)
        {
            var n = stack.Pop();
            if (n is JsonObject o)
            {
                // A missing name converts to null and does not match.
                if ((string?)o["name"] == name) return o;
                foreach (var list in new[] { "roots", "children" })
                    if (o[list] is JsonArray a) foreach (var c in a) if (c is not null) stack.Push(c);
            }
        }
        throw new InvalidOperationException($"no object named {name}");
    }

    /// <summary>The tree path the game gives the object named <paramref name="name"/> in a template or scene file.</summary>
    private static string TreePathOf(string file, string name)
    {
        // Read from the shipped folder, not from the copy, so the expected path does not depend on
        // the damage.
        var root = JsonNode.Parse(File.ReadAllText(Path.Combine(ShippedContentTests.ContentDir(), file)))!;
        // Returns the path built on the way down, or null when the branch lacks the name, so the
        // search goes on with the next sibling.
        string? Find(JsonNode n, string path)
        {
            if ((string?)n["name"] == name) return path;
            if (n["children"] is JsonArray a)
                foreach (var c in a)
                    if (c is not null && Find(c, path + "/" + (string?)c["name"]) is { } found) return found;
            return null;
        }
        // A scene has a list of roots, a template is itself the root. A child c below r becomes
        // "(scene)/r/c" in a scene and "r/c" in a template.
        var hit = root["roots"] is JsonArray roots
            ? roots.Select(r => Find(r!, "(scene)/" + (string?)r!["name"])).FirstOrDefault(x => x is not null)
            : Find(root, (string?)root["name"] ?? "(root)");
        return hit ?? throw new InvalidOperationException($"no object named {name} in {file}");
    }

    private static JsonObject Fields(JsonNode root, string name, string type)
    {
        // Single throws when the object has no component of the type or has two, so a case that no
        // longer fits the content fails instead of damaging the wrong component.
        var comp = Obj(root, name)["components"]!.AsArray().Single(c => (string?)c!["type"] == type)!.AsObject();
        // Creates the fields object when the file leaves it out and attaches it to the component,
        // so a damage can set a field the template had left at its default.
        return (comp["fields"] ??= new JsonObject()).AsObject();
    }

    private static JsonObject Transform(JsonNode root, string name) => (Obj(root, name)["transform"] ??= new JsonObject()).AsObject();

    /// <summary>
    /// The indexes count from zero and match those in the reported path: Level(n, 1, 2) is
    /// worlds[1]/levels[2].
    /// </summary>
    private static JsonObject Level(JsonNode config, int world, int level) => config["worlds"]![world]!["levels"]![level]!.AsObject();

    /// <summary>
    /// The damaged files are still well-formed JSON, so what is tested is the check of their
    /// contents. The value 1e39 is a valid JSON number but lies above the largest float, about
    /// 3.4e38. An expected path beginning with "@" names an object and is resolved by the test
    /// through TreePathOf.
    /// </summary>
    public static TheoryData<string, string, Action<JsonNode>, string, string, string> Damages => new()
    {
        // case, file, damage, expected object path ("@name": wherever the object of that name sits), field, words
        { "rotation 1e39", "backdrops/backdrop-spring.template.json", n => Transform(n, "sky")["rotation"] = 1e39, "@sky", "transform.rotation", "out of range" },
        { "scale 1e39", "backdrops/backdrop-spring.template.json", n => Transform(n, "sky")["scale"] = new JsonArray(1e39, 1, 1), "@sky", "transform.scale", "out of range" },
        { "enum number", "backdrops/backdrop-spring.template.json", n => Fields(n, "picture", "SpriteRenderer")["m_drawMode"] = 99, "@picture", "SpriteRenderer.m_drawMode", "99 names no SpriteDrawMode" },
        { "camera size 1e39", "views/game.template.json", n => Fields(n, "Main Camera", "Camera")["m_orthographicSize"] = 1e39, "@Main Camera", "Camera.m_orthographicSize", "does not fit" },
        { "scene address", "scenes/first.scene.json", n => Fields(n, "GameAssetManager", "GameAssetManager")["m_gameScene"] = "scenes/nogame", "@GameAssetManager", "GameAssetManager.m_gameScene", "no asset has the address \"scenes/nogame\"" },
        { "view address", "scenes/game.scene.json", n => Fields(n, "GameSceneManager", "GameSceneManager")["m_home"] = "views/nohome", "@GameSceneManager", "GameSceneManager.m_home", "no asset has the address" },
        { "missing sprite", "scenes/game.scene.json", n => Fields(n, "cheat", "Image")["m_Sprite"] = "art/ui/nothing", "@cheat", "Image.m_Sprite", "no sprite has the address \"art/ui/nothing\"" },
        { "unknown member", "config/game-config.json", n => Level(n, 0, 0)["levelPathX"] = "w1_01", "GameConfigObject/worlds[0]/levels[0]", "levelPathX", "unknown field of LevelConfig" },
        { "missing member", "config/game-config.json", n => Level(n, 1, 2).Remove("levelPath"), "GameConfigObject/worlds[1]/levels[2]", "levelPath", "missing" },
        { "no worlds", "config/game-config.json", n => n.AsObject().Remove("worlds"), "GameConfigObject", "worlds", "missing" },
        { "worlds not a list", "config/game-config.json", n => n["worlds"] = 5, "GameConfigObject", "worlds", "expected an array" },
        { "weapon number", "config/game-config.json", n => n["m_weapons"]![0]!["weaponName"] = 9, "GameConfigObject/m_weapons[0]", "weaponName", "9 names no WeaponName" },
        { "season name", "config/game-config.json", n => n["m_backgrounds"]![0]!["season"] = "Monsoon", "GameConfigObject/m_backgrounds[0]", "season", "\"Monsoon\" is not a Season" },
        { "colour 1e39", "config/cutscene-button-style.json", n => n["styles"]![1]!["color"]!["g"] = 1e39, "CutsceneButtonStyleConfig/styles[1]", "color", "does not fit" },
        { "stat type number", "config/stats-upgrade-config.json", n => n["swordKnightUpgradeStats"]![2]!["statType"] = 17, "UpgradeConfig/swordKnightUpgradeStats[2]", "statType", "17 names no UpgradeableStat" },
        { "unknown stat member", "config/stats-upgrade-config.json", n => n["swordKnightUpgradeStats"]![0]!["statUpgrade"]!["baseCots"] = 1, "UpgradeConfig/swordKnightUpgradeStats[0]/statUpgrade", "baseCots", "unknown field" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void The_content_check_names_the_file_object_and_field_of_each_damage(string name, string file, Action<JsonNode> damage, string path, string field, string words)
    {
        // Resolved here, where the file name is at hand as well as the object name.
        if (path.StartsWith('@')) path = TreePathOf(file, path[1..]);
        using (content.Damage(file, damage))
        {
            var errors = GameContentCheck.Run(content.Dir);
            // Searches by field alone and compares file and path afterwards, so a report against
            // the wrong object shows both values instead of "no error".
            var error = errors.FirstOrDefault(e => e.Field == field)
                        ?? throw new Xunit.Sdk.XunitException($"{name}: no error for {field}; got: {string.Join(" | ", errors)}");
            Assert.Equal(("content/" + file, path), (error.File, error.TreePath));
            Assert.Contains(words, error.Message, StringComparison.Ordinal);
        }
        // The file has been put back by now. An empty result shows that the errors came from the
        // damage and that the shared copy is fit for the next case.
        Assert.Empty(GameContentCheck.Run(content.Dir));
    }

    /// <summary>Every configuration file the game ships, as a disk or an editor could leave it cut short.</summary>
    public static TheoryData<string> ConfigurationFiles()
    {
        var data = new TheoryData<string>();
        // The list comes from the shipped folder because this member is static and cannot reach
        // the fixture. The ordinal sort keeps the order of cases the same whatever order the file
        // system gives.
        foreach (var f in Directory.EnumerateFiles(Path.Combine(ShippedContentTests.ContentDir(), "config"), "*.json").Order(StringComparer.Ordinal))
            data.Add("config/" + Path.GetFileName(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(ConfigurationFiles))]
    public void A_configuration_file_cut_short_fails_the_content_check_naming_the_file(string file)
    {
        var path = Path.Combine(content.Dir, file);
        var original = File.ReadAllText(path);
        // The restore is in the finally block so that a failed assertion does not leave a broken
        // file in the copy the other cases share.
        try
        {
            // Keeps the first half, rounded down: 50 characters of 101. The closing brace is lost,
            // so the rest is no longer valid JSON.
            File.WriteAllText(path, original[..(original.Length / 2)]);
            var errors = GameContentCheck.Run(content.Dir);
            Assert.True(errors.Any(e => e.File == "content/" + file), $"{file} cut short passed the check; got: {string.Join(" | ", errors)}");
        }
        finally { File.WriteAllText(path, original); }
        Assert.Empty(GameContentCheck.Run(content.Dir));
    }

    /// <summary>
    /// The last column is the logged text, made of file, object path, field and reason joined by ":
    /// ". The number 1e39 appears there as 1E+39.
    /// </summary>
    public static TheoryData<string, string, Action<JsonNode>, string> DamagedConfigurations => new()
    {
        { "game-config", "config/game-config.json", n => Level(n, 0, 3)["levelPathX"] = "x", "content/config/game-config.json: GameConfigObject/worlds[0]/levels[3]: levelPathX: unknown field" },
        { "cutscene-button-style", "config/cutscene-button-style.json", n => n.AsObject().Remove("styles"), "content/config/cutscene-button-style.json: CutsceneButtonStyleConfig: styles: missing" },
        { "stats-upgrade-config", "config/stats-upgrade-config.json", n => n["swordKnightUpgradeStats"]![1]!["baseValue"] = 1e39, "content/config/stats-upgrade-config.json: UpgradeConfig/swordKnightUpgradeStats[1]: baseValue: 1E+39 does not fit" },
    };

    [Theory]
    [MemberData(nameof(DamagedConfigurations))]
    public async Task Loading_a_damaged_configuration_logs_the_file_object_and_field_and_gives_nothing(string address, string file, Action<JsonNode> damage, string logged)
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        // The damage is in place before the catalogue is built and lasts until the load has
        // finished, since leaving the block puts the file back.
        using (content.Damage(file, damage))
        {
            var loader = Engine.Assets.Loader;
            // Adds the copy's own catalogue, with the copy as its folder, so the address leads to
            // the damaged file.
            loader.AddCatalogue(new ContentPackager().SourceCatalogue(content.Dir), content.Dir);
            var source = new AssetConfigSource();
            // Each address needs its own type argument, and a Task<T> does not convert to
            // Task<object?>, so a continuation passes the result on. If the load throws, t.Result
            // throws too and the await below fails the test; a damaged file must give null
            // instead.
            Task<object?> loading = address switch
            {
                "game-config" => source.LoadAsync<GameConfigObject>(address).ContinueWith(t => (object?)t.Result, TaskScheduler.Default),
                "cutscene-button-style" => source.LoadAsync<CutsceneButtonStyleConfig>(address).ContinueWith(t => (object?)t.Result, TaskScheduler.Default),
                _ => source.LoadAsync<UpgradeConfig>(address).ContinueWith(t => (object?)t.Result, TaskScheduler.Default),
            };
            var until = DateTime.UtcNow.AddSeconds(10);
            // The load is driven by host.Step, with a short sleep to let other threads work. The
            // ten-second limit turns a stuck load into a failed assertion instead of a test run
            // that hangs.
            while (!loading.IsCompleted && DateTime.UtcNow < until) { host.Step(); Thread.Sleep(1); }
            Assert.True(loading.IsCompleted, "the configuration did not load");
            Assert.Null(await loading);
        }
        // The logger may put other text around the message, so it is searched for the expected
        // part. On failure the errors actually logged are shown.
        Assert.True(log.Errors.Any(e => e.Message.Contains(logged, StringComparison.Ordinal)), string.Join(" | ", log.Errors.Select(e => e.Message)));
    }
}
