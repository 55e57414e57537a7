using Bladebound.Engine;

namespace Bladebound.Game.Tests;

/// <summary>
/// A throw-away content folder built with the game's content build (level bundles enciphered by the
/// game's cipher, served by its provider) and handed to the current asset loader.
/// </summary>
internal sealed class BuiltContent : IDisposable
{
    public const string LevelRule = """{ "name": "levels", "include": ["levels/"], "perFile": true, "retryCount": 2, "provider": "EncryptedBundleProvider", "transform": "level-xor" }""";

    private readonly string _root = Path.Combine(Path.GetTempPath(), "bladebound-startup-" + Guid.NewGuid().ToString("N"));
    public string Source => Path.Combine(_root, "src");
    public string Output => Path.Combine(_root, "out");

    public BuiltContent Add(string path, string text)
    {
        var p = Path.Combine(Source, path);
        Directory.CreateDirectory(Path.GetDirectoryName(p)!);
        File.WriteAllText(p, text);
        return this;
    }

    /// <summary>A level template at address "level-{name}", stored in its own enciphered bundle.</summary>
    public BuiltContent AddLevel(string name, string extraRule = "")
        => Add($"levels/level-{name}.template.json", $$"""{ "name": "level-{{name}}", "children": [ { "name": "ground", "tag": "ground" } ] }""");

    public Catalogue Build(string manifest, Func<Catalogue, Catalogue>? edit = null)
    {
        Add("content.json", manifest);
        var packager = new ContentPackager();
        packager.AddTransform(new LevelBundleCipher());
        packager.Build(Source, Output);
        var catalogue = Catalogue.Parse(File.ReadAllBytes(Path.Combine(Output, Catalogue.FileName)));
        if (edit is not null) catalogue = edit(catalogue);
        Engine.Assets.Loader.RegisterProvider(new EncryptedBundleProvider());
        Engine.Assets.Loader.AddCatalogue(catalogue, Output);
        return catalogue;
    }

    /// <summary>The levels' manifest with address overrides so each level is "level-" + its name.</summary>
    public string LevelManifest(params string[] names)
        => $$"""{ "bundles": [ {{LevelRule}} ], "addresses": { {{string.Join(", ", names.Select(n => $"\"levels/level-{n}.template.json\": \"level-{n}\""))}} } }""";

    public string BundleFile(string bundleName) => Path.Combine(Output, "bundles", bundleName + ".bundle");

    public void Dispose()
    {
        try { Directory.Delete(_root, true); }
        catch (IOException) { }
    }
}
