/*
 * Tests the XOR cipher for level bundles and the loading path that deciphers, checks and caches
 * them. The cipher tests work on plain byte arrays with a known key. The bundle tests build small
 * levels into a temporary content folder, alter the catalogue or the stored file, and load through
 * Engine.Assets while stepping a headless host. Opened bundles sit in the static cache of
 * EncryptedBundleResource, so it is emptied before and after a test. The application identifier
 * must be set before anything is deciphered.
 */
using System.Text;
using Bladebound.Engine;

namespace Bladebound.Game.Tests.Startup;

public class LevelCipherTests
{
    /// <summary>
    /// The key is the 32 ASCII characters of the hex text, not the 16 bytes that the text denotes.
    /// </summary>
    private static readonly byte[] KnownKey = Encoding.ASCII.GetBytes("906FBD8AF96D9175AC0398D8EEE4EF08");

    [Fact]
    public void The_key_is_the_identifiers_md5_in_upper_case_hex()
        => Assert.Equal(KnownKey, EncryptedBundleUtils.KeyFor("com.bladebound.game"));

    [Fact]
    public void Data_shorter_than_the_key_uses_only_the_first_key_bytes()
    {
        var data = Encoding.ASCII.GetBytes("ABC");
        EncryptedBundleUtils.Xor(data, KnownKey);
        // Byte i is combined with key byte i; for example 'A' (0x41) with '9' (0x39) gives 0x78.
        Assert.Equal(new[] { (byte)('A' ^ '9'), (byte)('B' ^ '0'), (byte)('C' ^ '6') }, data);
    }

    /// <summary>
    /// 31, 32 and 33 lie around the key length, where an error in repeating the key would show; 0
    /// checks that empty data is accepted.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(31)]
    [InlineData(32)]
    [InlineData(33)]
    [InlineData(1000)]
    public void Enciphering_twice_gives_the_data_back(int length)
    {
        // A repeatable pattern that wraps at 256: index 37 gives 262, stored as 6.
        var original = Enumerable.Range(0, length).Select(i => (byte)(i * 7 + 3)).ToArray();
        var data = (byte[])original.Clone();
        EncryptedBundleUtils.Xor(data, KnownKey);
        // The key holds only ASCII characters and so no zero byte, which means one pass must
        // change any data that is not empty.
        if (length > 0) Assert.NotEqual(original, data);
        EncryptedBundleUtils.Xor(data, KnownKey);
        Assert.Equal(original, data);
    }

    [Fact]
    public void The_build_cipher_uses_the_same_key_the_game_deciphers_with()
    {
        var host = new HeadlessHost();
        // DecryptXOR is given no key, so the identifier has to be in place for it to arrive at the
        // one the build cipher used.
        host.Context.Settings.ApplicationIdentifier = AppIdentity.Identifier;
        var data = Encoding.UTF8.GetBytes("a level bundle's bytes, longer than one key");
        // A clone is enciphered so that data stays as the expected value even if Apply works in
        // place. The text is 43 bytes long, so the key starts over after 32.
        var stored = new LevelBundleCipher().Apply("level-w1_01", (byte[])data.Clone());
        Assert.Equal(data, EncryptedBundleUtils.DecryptXOR(stored));
    }
}

/// <summary>Loading enciphered level bundles through the asset loader, from disk and from a scripted server.</summary>
public class EncryptedBundleTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly BuiltContent _content = new();

    public EncryptedBundleTests()
    {
        _host.Context.Settings.ApplicationIdentifier = AppIdentity.Identifier;
        // The cache is static and outlives a host; a bundle left by another test would hide a
        // failing load.
        EncryptedBundleResource.ClearCache();
    }

    public void Dispose()
    {
        EncryptedBundleResource.ClearCache();
        _content.Dispose();
    }

    private AssetHandle<TemplateAsset> Load(string address) => LoadWithRealTime(address);

    private static IEnumerable<string> CachedNames() => EncryptedBundleResource.CachedAddresses.Select(a => Path.GetFileNameWithoutExtension(new Uri(a).LocalPath));

    [Fact]
    public void A_level_is_stored_enciphered_and_loads_deciphered()
    {
        _content.AddLevel("w1_01");
        _content.Build(_content.LevelManifest("w1_01"));
        // The stored bytes must not open as a bundle directly, which shows that the build did
        // encipher them.
        Assert.Null(AssetBundle.LoadFromMemory(File.ReadAllBytes(_content.BundleFile("level-w1_01"))));
        var h = Load("level-w1_01");
        Assert.Equal(AsyncOperationStatus.Succeeded, h.Status);
        Assert.Equal("ground", h.Result!.Prototype.transform.GetChild(0).name);
    }

    [Fact]
    public void A_released_level_keeps_its_bundle_and_a_second_provide_does_not_open_the_new_bytes()
    {
        _content.AddLevel("w1_01");
        _content.Build(_content.LevelManifest("w1_01"));
        // Releasing the handle gives up the asset, but the bundle must stay in the cache.
        Engine.Assets.Release(Load("level-w1_01"));
        Assert.Equal(new[] { "level-w1_01" }, CachedNames());

        // Were the second download deciphered and opened, these bytes would fail the CRC check.
        File.WriteAllBytes(_content.BundleFile("level-w1_01"), Encoding.ASCII.GetBytes("not a bundle at all"));
        var again = Load("level-w1_01");
        Assert.Equal(AsyncOperationStatus.Succeeded, again.Status);
    }

    [Fact]
    public void A_crc_mismatch_fails_the_load_and_caches_nothing()
    {
        _content.AddLevel("w1_01");
        // Flipping one bit guarantees a value different from the right CRC while the file itself
        // stays intact.
        _content.Build(_content.LevelManifest("w1_01"), c => { c.Bundles.Single().Crc ^= 1; return c; });
        using var log = new LogCapture();
        var h = Load("level-w1_01");
        Assert.Equal(AsyncOperationStatus.Failed, h.Status);
        Assert.Empty(EncryptedBundleResource.CachedAddresses);
    }

    /// <summary>Damage done to a built level bundle or its catalogue entry, by name.</summary>
    private void Damage(string damage)
    {
        var file = _content.BundleFile("level-w1_01");
        // An empty name matches no case and leaves the file as built, as the "outside" row needs.
        switch (damage)
        {
            case "tampered":   // one byte changed after the build: the catalogue's CRC no longer matches
                var bytes = File.ReadAllBytes(file);
                // XOR with a value other than zero is sure to change the byte.
                bytes[bytes.Length / 2] ^= 0x5A;
                File.WriteAllBytes(file, bytes);
                break;
            case "swapped":    // a valid bundle of other content put in its place
                using (var other = new BuiltContent())
                {
                    other.Add("levels/level-w1_01.template.json", """{ "name": "level-w1_01", "children": [ { "name": "shortcut" } ] }""")
                         .Add("content.json", other.LevelManifest("w1_01"));
                    var packager = new ContentPackager();
                    // The replacement is enciphered like a real level, so it deciphers to a valid
                    // bundle and only the CRC check can tell it apart.
                    packager.AddTransform(new LevelBundleCipher());
                    packager.Build(other.Source, other.Output);
                    File.Copy(other.BundleFile("level-w1_01"), file, overwrite: true);
                }
                break;
            case "empty":
                File.WriteAllBytes(file, []);
                break;
        }
    }

    /// <summary>
    /// The rows pair a catalogue fault with a file fault and the text expected in both the
    /// exception and the log. "no CRC" is combined with a swapped file, so a load that skipped the
    /// check would succeed and be noticed.
    /// </summary>
    [Theory]
    [InlineData("no CRC", "swapped", "gives no CRC")]                        // a CRC of 0 must not switch the check off
    [InlineData("", "swapped", "fails its CRC check")]
    [InlineData("", "tampered", "fails its CRC check")]
    [InlineData("", "empty", "is empty (0 bytes)")]
    [InlineData("outside", "", "outside the content folder")]               // "../outside/level-w1_01.bundle"
    public void A_bad_level_bundle_fails_with_its_reason_caches_nothing_and_loads_once_repaired(string catalogue, string damage, string reason)
    {
        _content.AddLevel("w1_01");
        _content.Build(_content.LevelManifest("w1_01"), c =>
        {
            var b = c.Bundles.Single();
            if (catalogue == "no CRC") b.Crc = 0;
            if (catalogue == "outside")
            {
                var outside = Path.Combine(_content.Output, "..", "outside", "level-w1_01.bundle");
                Directory.CreateDirectory(Path.GetDirectoryName(outside)!);
                // The file really exists at the outside path, so the load has to fail because of
                // the location and not because nothing is there.
                File.Copy(_content.BundleFile("level-w1_01"), outside);
                b.File = "../outside/level-w1_01.bundle";
            }
            return c;
        });
        // Read before the damage, to be put back for the second load.
        var intact = File.ReadAllBytes(_content.BundleFile("level-w1_01"));
        Damage(damage);

        using var log = new LogCapture();
        var h = Load("level-w1_01");
        Assert.Equal(AsyncOperationStatus.Failed, h.Status);
        Assert.Contains(reason, h.OperationException!.Message, StringComparison.Ordinal);
        Assert.True(log.Contains(reason), "the reason is not in the log");
        Assert.Empty(EncryptedBundleResource.CachedAddresses);
        // The failed handle is released before the retry, so the second load starts a new
        // operation instead of meeting the old result.
        Engine.Assets.Release(h);

        if (catalogue.Length > 0) return;   // a bad catalogue stays bad; a repaired file loads
        File.WriteAllBytes(_content.BundleFile("level-w1_01"), intact);
        var again = Load("level-w1_01");
        Assert.Equal(AsyncOperationStatus.Succeeded, again.Status);
        Assert.Equal("ground", again.Result!.Prototype.transform.GetChild(0).name);
    }

    /// <summary>
    /// With the flag set the cached address is a file address; without it the address is a plain
    /// absolute path starting with a slash.
    /// </summary>
    [Theory]
    [InlineData(true, "file:///")]
    [InlineData(false, "/")]
    public void The_catalogue_decides_whether_a_local_bundle_is_read_through_a_file_address(bool byWebRequest, string addressStart)
    {
        _content.AddLevel("w1_01");
        _content.Build(_content.LevelManifest("w1_01"), c => { c.Bundles.Single().UseWebRequestForLocal = byWebRequest; return c; });
        Assert.Equal(AsyncOperationStatus.Succeeded, Load("level-w1_01").Status);
        var address = Assert.Single(EncryptedBundleResource.CachedAddresses);
        Assert.StartsWith(addressStart, address, StringComparison.Ordinal);
        Assert.Equal(byWebRequest, address.StartsWith("file:", StringComparison.Ordinal));
    }

    /// <summary>
    /// The match is on the end of the file name without its extension. "w1_01_b" therefore closes
    /// "level-w1_01_b", while "level-w1_01" leaves that bundle open because its name ends in "_b".
    /// </summary>
    [Theory]
    [InlineData("level-w1_01", new[] { "level-w1_01_b", "level-w2_01" })]   // suffix of one name; the other holds it inside
    [InlineData("w1_01_b", new[] { "level-w1_01", "level-w2_01" })]
    [InlineData("level-w1", new[] { "level-w1_01", "level-w1_01_b", "level-w2_01" })]   // infix only
    [InlineData("xxlevel-w2_01", new[] { "level-w1_01", "level-w1_01_b", "level-w2_01" })]   // longer than every file name
    [InlineData("level-w9_01", new[] { "level-w1_01", "level-w1_01_b", "level-w2_01" })]   // not cached
    public void Clearing_a_level_closes_the_first_bundle_whose_file_name_ends_with_it(string levelName, string[] remaining)
    {
        string[] names = ["w1_01", "w1_01_b", "w2_01"];
        foreach (var n in names) _content.AddLevel(n);
        _content.Build(_content.LevelManifest(names));
        // Handles are released first, so that only the cache still holds the three bundles.
        foreach (var n in names) Engine.Assets.Release(Load("level-" + n));

        EncryptedBundleResource.ClearLevelBundle(levelName);

        // Both sides are sorted, since the order of the cache is not part of what is tested.
        Assert.Equal(remaining.OrderBy(x => x, StringComparer.Ordinal), CachedNames().OrderBy(x => x, StringComparer.Ordinal));
    }

    /// <summary>
    /// A count of 2 allows three requests. In the first row 500 and 503 use up both retries and the
    /// third request succeeds; in the second row the third request fails too. The logged number is
    /// the retries already made, so it starts at 0.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { 500, 503 }, true, new[] { "(0/2)", "(1/2)" })]
    [InlineData(2, new[] { 500, 500, 500 }, false, new[] { "(0/2)", "(1/2)" })]
    [InlineData(0, new[] { 500 }, false, new string[0])]
    public void Server_errors_are_retried_up_to_the_catalogue_count_with_the_counts_logged(int retries, int[] script, bool succeeds, string[] logged)
    {
        _content.AddLevel("w1_01");
        // A second content folder produces the enciphered bytes the server hands out, while the
        // catalogue of _content points at the server's address.
        using var staged = new BuiltContent();
        staged.AddLevel("w1_01");
        staged.Build(staged.LevelManifest("w1_01"));
        using var server = new ScriptedServer(File.ReadAllBytes(staged.BundleFile("level-w1_01")), script);
        _content.Build(_content.LevelManifest("w1_01"), c =>
        {
            var b = c.Bundles.Single();
            b.File = server.Url("level-w1_01.bundle");
            b.RetryCount = retries;
            return c;
        });
        using var log = new LogCapture();
        var h = LoadWithRealTime("level-w1_01");
        Assert.Equal(succeeds ? AsyncOperationStatus.Succeeded : AsyncOperationStatus.Failed, h.Status);
        var retryLines = log.Entries.Where(e => e.Message.StartsWith("Web request failed, retrying", StringComparison.Ordinal)).Select(e => e.Message).ToList();
        Assert.Equal(logged.Length, retryLines.Count);
        // Compared by position, so the counts must also appear in rising order.
        for (int i = 0; i < logged.Length; i++) Assert.Contains(logged[i], retryLines[i], StringComparison.Ordinal);
        if (!succeeds) Assert.Contains("Unable to load asset bundle from : ", h.OperationException!.Message, StringComparison.Ordinal);
    }

    /// <summary>Steps frames of the given length until the load ends, for requests answered on other threads.</summary>
    private AssetHandle<TemplateAsset> LoadWithRealTime(string address, float frame = 1f / 60f, double seconds = 20)
    {
        var h = Engine.Assets.LoadAssetAsync<TemplateAsset>(address);
        // A wall-clock limit ends the loop if the load hangs; the assertion after it then reports
        // that instead of a wrong status.
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!h.IsDone && DateTime.UtcNow < until)
        {
            _host.Step(frame);
            Thread.Sleep(2);
        }
        Assert.True(h.IsDone, "the load did not finish");
        return h;
    }

    /// <summary>
    /// The time-out is 1 s. Frames of 3 s pass it at once, so the frame rule decides and at least 6
    /// frames are needed; frames of 0.05 s need 20 to add up to 1 s, so the time rule decides.
    /// </summary>
    [Theory]
    [InlineData(3f, 6)]        // the time-out is reached at once, but not before more than five silent frames
    [InlineData(0.05f, 20)]    // many silent frames, but not before the time-out's seconds have passed
    public void A_silent_request_is_aborted_only_when_both_the_time_out_and_the_frame_count_are_reached(float frameSeconds, int framesAtLeast)
    {
        _content.AddLevel("w1_01");
        using var server = new ScriptedServer([], 0);
        _content.Build(_content.LevelManifest("w1_01"), c =>
        {
            var b = c.Bundles.Single();
            b.File = server.Url("level-w1_01.bundle");
            // Without retries the first time-out ends the load, so the frames counted belong to a
            // single request.
            b.RetryCount = 0;
            b.Timeout = 1;
            return c;
        });
        var h = Engine.Assets.LoadAssetAsync<TemplateAsset>("level-w1_01");
        int frames = 0;
        var until = DateTime.UtcNow.AddSeconds(20);
        // Steps here instead of through LoadWithRealTime because the number of frames is the
        // result being tested.
        while (!h.IsDone && DateTime.UtcNow < until)
        {
            _host.Step(frameSeconds);
            frames++;
            Thread.Sleep(5);
        }
        Assert.Equal(AsyncOperationStatus.Failed, h.Status);
        Assert.Contains("Request timeout", h.OperationException!.ToString(), StringComparison.Ordinal);
        // Only a lower bound, because connecting and thread timing may add frames before the
        // abort.
        Assert.True(frames >= framesAtLeast, $"aborted after {frames} frames");
    }
}
