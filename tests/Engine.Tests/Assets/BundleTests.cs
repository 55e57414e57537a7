/*
 * Packs small content folders into bundles with a catalogue, loads them back through the engine,
 * and runs the validators over unpacked content. In BundleTests the helpers share one source
 * folder and one output folder: AddLevels fills the source, Build packs it into the output, and
 * UseBuilt reads the written catalogue and hands it to the loader, so they run in that order
 * before a load. The host then drives the load to its end. XorTransform changes bundle bytes at
 * build time, and XorBundleProvider reverses that when a bundle is opened. The validator tests
 * need no build.
 */
using Bladebound.Engine;

namespace Bladebound.Engine.Tests.Assets;

/// <summary>A test-only cipher: XOR with one byte, applied at build time and undone by a derived provider.</summary>
internal sealed class XorTransform(byte key = 0x5A) : IBundleByteTransform
{
    public string Name => "xor";
    /// <summary>
    /// The key as two hex digits, so 0x5A gives "5a" and 0x33 gives "33". Two transforms with the
    /// same name but different keys can be told apart by this.
    /// </summary>
    public string Fingerprint => key.ToString("x2", System.Globalization.CultureInfo.InvariantCulture);
    /// <summary>
    /// Works in place and returns the array it was given, so the caller's bytes change too.
    /// Applying the same key twice restores the input: 0x41 ^ 0x5A is 0x1B, and 0x1B ^ 0x5A is 0x41
    /// again. The bundle name plays no part, which is why callers may pass an empty one.
    /// </summary>
    public byte[] Apply(string bundleName, byte[] container)
    {
        for (int i = 0; i < container.Length; i++) container[i] ^= key;
        return container;
    }
}

internal sealed class XorBundleProvider : AssetBundleProvider
{
    /// <summary>
    /// Must stay equal to the "provider" value in the test manifest, since the catalogue picks its
    /// provider by this text.
    /// </summary>
    public override string ProviderId => "XorBundleProvider";
    protected override AssetBundleResource CreateResource() => new XorResource();

    private sealed class XorResource : AssetBundleResource
    {
        /// <summary>
        /// Undoes the XOR before the base class sees the bytes, so the base opens an ordinary
        /// container. It uses the default key 0x5A and therefore fits bundles built with new
        /// XorTransform() or that same key.
        /// </summary>
        protected override AssetBundle? OpenBundle(byte[] bytes, uint crc)
            => base.OpenBundle(new XorTransform().Apply("", bytes), crc);
    }
}

public class BundleTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly TestContent _content = new();
    /// <summary>
    /// The random suffix gives every test instance its own output folder, so builds from different
    /// tests cannot see each other's bundles.
    /// </summary>
    private readonly string _out = Path.Combine(Path.GetTempPath(), "bladebound-built-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        _content.Dispose();
        // A test that never builds has no output folder. Delete then throws
        // DirectoryNotFoundException, which is an IOException, and that must not fail the test.
        try { Directory.Delete(_out, true); } catch (IOException) { }
    }

    /// <summary>
    /// Level-1 nests the slime by address, so loading the level also needs the slime's bundle. The
    /// icon and the note stand for a copied file and a file without a folder. A manifest, when
    /// given, is written as content.json beside them and changes how the files are bundled.
    /// </summary>
    private void AddLevels(string? manifest = null)
    {
        _content.Add("levels/level-1.template.json", """{ "name": "Level1", "children": [ { "template": "monsters/slime" } ] }""")
                .Add("monsters/slime.template.json", """{ "name": "Slime", "components": [ { "type": "FixtureCounter" } ] }""")
                .AddBytes("pics/icon.png", TestContent.Png(8, 8))
                .Add("notes.txt", "hello");
        if (manifest is not null) _content.Add("content.json", manifest);
    }

    /// <summary>
    /// Makes a new packager for each call, so a transform has to be passed again for every build
    /// that needs it. The output folder stays the same, which lets a later build find the result of
    /// an earlier one.
    /// </summary>
    private ContentBuildResult Build(params IBundleByteTransform[] transforms)
    {
        var p = new ContentPackager();
        foreach (var t in transforms) p.AddTransform(t);
        return p.Build(_content.Dir, _out);
    }

    /// <summary>
    /// Needs a finished Build, because it reads the catalogue from the output folder. The edit may
    /// change the parsed catalogue in place before the loader gets it, while the file on disk keeps
    /// its values; without an edit the catalogue is used as parsed.
    /// </summary>
    private void UseBuilt(Func<Catalogue, Catalogue>? edit = null)
    {
        var c = Catalogue.Parse(File.ReadAllBytes(Path.Combine(_out, Catalogue.FileName)));
        Engine.Assets.Loader.AddCatalogue(edit?.Invoke(c) ?? c, _out);
    }

    [Fact]
    public void Built_content_loads_from_bundles_and_loose_files_through_the_catalogue()
    {
        AddLevels();
        var r = Build();
        // The names are sorted so that packing order does not matter. Without a manifest each top
        // folder becomes a bundle, and notes.txt, which has no folder, goes to "root".
        Assert.Equal(new[] { "levels", "monsters", "root" }, r.PackedBundles.OrderBy(x => x));
        Assert.Equal(new[] { "pics/icon.png" }, r.CopiedFiles);
        // Goes in by the catalogue's path instead of through UseBuilt, so this test also covers
        // initialization from a file.
        var init = Engine.Assets.InitializeAsync(Path.Combine(_out, Catalogue.FileName));
        _host.Await(init);
        Assert.Equal(AsyncOperationStatus.Succeeded, init.Status);

        var level = Engine.Assets.InstantiateAsync("levels/level-1");
        var tex = Engine.Assets.LoadAssetAsync<Texture2D>("pics/icon");
        var text = Engine.Assets.LoadAssetAsync<string>("notes");
        _host.Await(level); _host.Await(tex); _host.Await(text);
        // The child's name comes from the monsters bundle, which shows that the nested template
        // was followed across bundles.
        Assert.Equal("Slime", level.Result!.transform.GetChild(0).name);
        Assert.Equal(8, tex.Result!.width);
        Assert.Equal("hello", text.Result);
    }

    [Fact]
    public void A_second_build_with_no_changes_repacks_nothing_and_a_change_repacks_only_its_bundle()
    {
        AddLevels();
        Build();
        var again = Build();
        Assert.True(again.NothingChanged, string.Join(",", again.PackedBundles));

        // The level refers to the slime by address, so its own bundle stays as it was and monsters
        // alone is packed again.
        _content.Add("monsters/slime.template.json", """{ "name": "Slime2" }""");
        var third = Build();
        Assert.Equal(new[] { "monsters" }, third.PackedBundles);
        Assert.True(third.CatalogueWritten);
    }

    [Fact]
    public void A_byte_transform_changes_the_stored_bundle_and_a_provider_that_undoes_it_opens_it()
    {
        // With perFile, each matching file gets a bundle of its own, named from the rule and the
        // file: "levels" and "level-1" give "levels_level-1".
        AddLevels("""{ "bundles": [ { "name": "levels", "include": ["levels/"], "perFile": true, "transform": "xor", "provider": "XorBundleProvider" } ] }""");
        var r = Build(new XorTransform());
        Assert.Contains("levels_level-1", r.PackedBundles);
        var stored = File.ReadAllBytes(Path.Combine(_out, "bundles", "levels_level-1.bundle"));
        // The stored bytes are still XORed, so they are no container. LoadFromMemory answers null
        // for them instead of throwing.
        Assert.Null(AssetBundle.LoadFromMemory(stored));

        Engine.Assets.Loader.RegisterProvider(new XorBundleProvider());
        UseBuilt();
        var h = Engine.Assets.LoadAssetAsync<TemplateAsset>("levels/level-1");
        _host.Await(h);
        Assert.Equal(AsyncOperationStatus.Succeeded, h.Status);
    }

    [Fact]
    public void A_build_with_another_transform_key_repacks_and_one_without_the_transform_fails()
    {
        AddLevels("""{ "bundles": [ { "name": "levels", "include": ["levels/"], "perFile": true, "transform": "xor" } ] }""");
        var bundle = Path.Combine(_out, "bundles", "levels_level-1.bundle");
        Build(new XorTransform(0x5A));
        var first = File.ReadAllBytes(bundle);

        // The content is unchanged and the key alone differs, so the fingerprint moves from "5a"
        // to "33". The rule covers the levels folder, hence a single bundle is packed again.
        var other = Build(new XorTransform(0x33));
        Assert.Equal(new[] { "levels_level-1" }, other.PackedBundles);
        var stored = File.ReadAllBytes(bundle);
        // Undoing the XOR with 0x33 has to give an openable container, which shows that the new
        // key reached the file.
        Assert.NotNull(AssetBundle.LoadFromMemory(new XorTransform(0x33).Apply("", stored)));
        Assert.NotEqual(first, stored);

        // The manifest still asks for "xor", but this packager has no transform of that name. The
        // build throws and quotes the name instead of storing plain bytes.
        var e = Assert.Throws<InvalidOperationException>(() => Build());
        Assert.Contains("'xor'", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_bundle_with_a_wrong_crc_fails_to_open_and_nothing_is_kept()
    {
        AddLevels();
        Build();
        // Flipping the lowest bit always gives a different number, so the expected CRC cannot
        // match the untouched bundle file.
        UseBuilt(c => { c.Bundles.Single(b => b.Name == "monsters").Crc ^= 1; return c; });
        var h = Engine.Assets.LoadAssetAsync<TemplateAsset>("monsters/slime");
        _host.Await(h);
        Assert.Equal(AsyncOperationStatus.Failed, h.Status);
        Assert.Contains("CRC", h.OperationException!.ToString(), StringComparison.Ordinal);
        Assert.Equal(0, Engine.Assets.Loader.ReferenceCount("monsters/slime", typeof(TemplateAsset)));
        // The loader counts the bundle under its own key, made of the provider id and the full
        // path. Checking it as well as the asset shows that the failed open left neither behind.
        Assert.Equal(0, Engine.Assets.Loader.ReferenceCount("@AssetBundleProvider:" + Path.Combine(_out, "bundles", "monsters.bundle"), typeof(object)));
    }

    [Fact]
    public void Closing_a_bundle_unloads_the_assets_loaded_from_it()
    {
        AddLevels();
        Build();
        UseBuilt();
        var h = Engine.Assets.LoadAssetAsync<TemplateAsset>("monsters/slime");
        _host.Await(h);
        // The asset is taken from the handle first, because it is examined after the handle has
        // been released.
        var t = h.Result!;
        Assert.NotNull(t.Prototype);
        Engine.Assets.Release(h);
        Assert.True(t.IsUnloaded);
        Assert.Throws<InvalidOperationException>(() => t.Instantiate());
    }

    /// <summary>
    /// The first try is not counted as a retry. With a count of 2, the failures 500 and 503 use two
    /// tries and the third succeeds; three 500s use up the first try and both retries, so the load
    /// fails. With a count of 0 the 404 ends it at once.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { 500, 503 }, true, 2)]
    [InlineData(2, new[] { 500, 500, 500 }, false, 2)]
    [InlineData(0, new[] { 404 }, false, 0)]
    public void Server_errors_are_retried_up_to_the_catalogue_count(int retryCount, int[] failures, bool succeeds, int retriesLogged)
    {
        AddLevels();
        Build();
        var bytes = File.ReadAllBytes(Path.Combine(_out, "bundles", "monsters.bundle"));
        using var server = new ScriptedServer(bytes, failures);
        using var log = new LogCapture();
        // Points the monsters bundle at the local server in place of its built file. The server
        // hands out the same bytes, so the catalogue's CRC still holds.
        UseBuilt(c =>
        {
            var b = c.Bundles.Single(x => x.Name == "monsters");
            b.File = server.Url("monsters.bundle");
            b.RetryCount = retryCount;
            return c;
        });
        var h = Engine.Assets.LoadAssetAsync<TemplateAsset>("monsters/slime");
        _host.Await(h);
        Assert.Equal(succeeds, h.Status == AsyncOperationStatus.Succeeded);
        var retries = log.Warnings.Where(w => w.Message.StartsWith("Web request failed, retrying", StringComparison.Ordinal)).ToList();
        Assert.Equal(retriesLogged, retries.Count);
        // Retries are numbered from zero: with a count of 2 the messages carry (0/2) and then
        // (1/2).
        for (int i = 0; i < retries.Count; i++) Assert.StartsWith($"Web request failed, retrying ({i}/{retryCount})", retries[i].Message);
        if (!succeeds) Assert.Contains("Unable to load asset bundle from : " + server.Url("monsters.bundle"), h.OperationException!.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_web_request_queue_keeps_to_its_cap()
    {
        var file = Path.Combine(_content.Dir, "x.bin");
        File.WriteAllBytes(file, new byte[10]);
        var queue = new WebRequestQueue();
        queue.SetMaxConcurrentRequests(1);
        var a = queue.QueueRequest(WebRequest.Get(new Uri(file).AbsoluteUri));
        var b = queue.QueueRequest(WebRequest.Get(new Uri(file).AbsoluteUri));
        // Done here means that the request has left the queue and started, not that its data has
        // arrived. With a cap of 1 the first starts at once and the second has to wait.
        Assert.True(a.IsDone);
        Assert.False(b.IsDone);
        Assert.Equal((1, 1), (queue.ActiveCount, queue.WaitingCount));
        // The second request starts after the first gives up its place. Its own transfer is then
        // awaited separately, since the data is not there before that.
        _host.StepUntil(() => b.IsDone);
        _host.StepUntil(() => b.Result!.isDone);
        Assert.Equal(10, b.Request.downloadHandler.data!.Length);
    }
}

public class ContentValidatorTests : IDisposable
{
    private readonly TestContent _content = new();
    public void Dispose() => _content.Dispose();

    [Fact]
    public void Every_broken_file_of_a_content_folder_is_reported_and_good_ones_are_not()
    {
        _content.Add("ok.template.json", """{ "name": "Ok", "components": [ { "type": "FixtureCounter" } ] }""")
                .Add("data/ok.config.json", """{ "$type": "FixtureConfig", "title": "t" }""")
                .Add("bad.template.json", """{ "name": "Bad", "components": [ { "type": "FixtureHero", "fields": { "m_hp": true } } ] }""")
                .Add("data/untyped.config.json", """{ "title": "t" }""")
                .AddBytes("pics/broken.png", [1, 2, 3]);
        // One pass reports three different faults: a boolean in a number field, a configuration
        // without "$type" and three bytes that are no PNG. Comparing the whole list also proves
        // that the two good files stay out of it.
        var errors = ContentValidator.Validate(_content.Dir);
        Assert.Equal(new[] { "content/bad.template.json", "content/data/untyped.config.json", "content/pics/broken.png" },
            errors.Select(e => e.File).OrderBy(f => f, StringComparer.Ordinal));
        Assert.Contains(errors, e => e.Field == "FixtureHero.m_hp");
    }
}

public class FieldCheckTests : IDisposable
{
    private readonly TestContent _content = new();
    public void Dispose() => _content.Dispose();

    [Fact]
    public void Each_checking_component_reports_its_faults_by_file_object_path_and_field_in_templates_and_scenes()
    {
        // An empty ref means the object itself, so "good" has its target set. The door's leaf
        // lacks a target and has a zero count; the level nests that door and overrides both
        // values, so it adds no fault. In "broken" the check itself fails, and this is reported
        // under "(check)" without stopping the others.
        _content.Add("good.template.json", """{ "name": "Good", "components": [ { "type": "FixtureChecked", "fields": { "m_target": { "ref": "" } } } ] }""")
                .Add("door.template.json", """
                    { "name": "Door", "children": [ { "name": "leaf", "components": [ { "type": "FixtureChecked", "fields": { "m_count": 0 } } ] } ] }
                    """)
                .Add("level.template.json", """
                    { "name": "Level", "children": [ { "template": "door", "name": "door-a",
                        "overrides": [ { "path": "leaf", "component": "FixtureChecked", "fields": { "m_target": { "ref": "" }, "m_count": 2 } } ] } ] }
                    """)
                .Add("broken.template.json", """{ "name": "Broken", "components": [ { "type": "FixtureChecked", "fields": { "m_breakCheck": true } } ] }""")
                .Add("main.scene.json", """{ "roots": [ { "name": "ui", "children": [ { "name": "panel", "components": [ { "type": "FixtureChecked" } ] } ] } ] }""");
        // Sorting the texts by ordinal order makes the list independent of the order in which
        // files are visited.
        var errors = ContentValidator.Validate(_content.Dir).Select(e => e.ToString()).OrderBy(e => e, StringComparer.Ordinal).ToList();
        Assert.Equal(new[]
        {
            "content/broken.template.json: Broken: FixtureChecked.(check): the field check failed: broken on purpose",
            "content/door.template.json: Door/leaf: FixtureChecked.m_count: is 0; at least 1 is needed",
            "content/door.template.json: Door/leaf: FixtureChecked.m_target: is not set; nothing to follow",
            "content/main.scene.json: ui/panel: FixtureChecked.m_target: is not set; nothing to follow",
        }, errors);
    }

    [Fact]
    public void A_live_component_logs_its_faults_with_its_path_and_a_sound_one_logs_nothing()
    {
        using var host = new HeadlessHost();
        var logged = new List<string>();
        void OnLog(LogEntry e) { if (e.Level == LogLevel.Error) logged.Add(e.Message); }
        // The event is static and outlives this test, so the handler is removed in the finally
        // block. Otherwise it would keep receiving errors logged by later tests.
        Log.MessageLogged += OnLog;
        try
        {
            var level = new GameObject("level-x");
            var door = new GameObject("door");
            door.transform.SetParent(level.transform, false);
            var check = door.AddComponent<FixtureChecked>();
            // LogFaults returns false when it found something and true when the component is
            // sound. The single message expected at the end therefore belongs to this first call.
            Assert.False(FieldChecks.LogFaults(check));
            check.m_target = level.transform;
            Assert.True(FieldChecks.LogFaults(check));
        }
        finally { Log.MessageLogged -= OnLog; }
        Assert.Equal(new[] { "level-x/door: FixtureChecked.m_target: is not set; nothing to follow" }, logged);
    }
}
