/*
 * Builds a small content folder on disk in which every sound reference resolves, then runs
 * SoundNameCheck over it. The constructor writes the passing set, and each fault case overwrites
 * or adds one file, so the single error found must come from that change. The last test leaves the
 * folder aside and checks the same kind of fault when a configuration is parsed against the clips
 * registered in GameAudio.
 */
using Bladebound.Engine;

namespace Bladebound.Game.Tests;

/// <summary>The content check's sound rule: every sound name or address the content uses has a clip.</summary>
public class SoundNameCheckTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so every case gets its own folder and edits
    /// do not leak between cases.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("bladebound-sound-check").FullName;

    /// <summary>
    /// The fault rows edit this text with Replace, which does nothing when the searched text is
    /// absent. Keep the spelling and spacing of the replaced pieces in step with those rows.
    /// </summary>
    private const string FirstScene = """
        { "roots": [ { "name": "SoundManager", "components": [ { "type": "SoundManager", "fields": {
            "m_audioPrefab": { "asset": "audio/sound" }, "m_clips": [ { "asset": "audio/click" }, { "asset": "audio/jump" } ] } } ] } ] }
        """;

    public SoundNameCheckTests()
    {
        // The sound files are empty: the rule asks whether a clip exists, not whether it can be
        // decoded.
        Write("audio/click.wav", "");
        Write("audio/jump.wav", "");
        Write("audio/music-home.wav", "");
        Write("audio/sound.template.json", "{ \"name\": \"sound\" }");
        Write("scenes/first.scene.json", FirstScene);
        Write("config/game-config.json", """{ "worlds": [ { "musics": { "homeMusic": "music-home", "ingameMusic": "" } } ], "skins": [ { "fightVoices": [ "click" ] } ] }""");
    }

    public void Dispose()
    {
        // A folder that cannot be removed because of an I/O error does not fail the test.
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Takes a path relative to the content root, creates missing folders and replaces an existing
    /// file. The check reports the same path with "content/" in front.
    /// </summary>
    private void Write(string path, string text)
    {
        var p = Path.Combine(_dir, path);
        Directory.CreateDirectory(Path.GetDirectoryName(p)!);
        File.WriteAllText(p, text);
    }

    [Fact]
    public void Content_whose_every_sound_has_a_clip_passes()
        => Assert.Empty(SoundNameCheck.Run(_dir));

    /// <summary>
    /// List fields are reported with the index of the bad entry: "click" at 0 resolves, so the
    /// error names fightVoices[1]. The row that swaps click for music-home uses a clip that does
    /// exist on disk, so its error concerns the m_clips list and not a missing file.
    /// </summary>
    public static TheoryData<string, string, string, string, string?> Faults => new()
    {
        // file, its new text, the file the error names, its object path, its field
        { "config/game-config.json", """{ "bossLevels": [ { "defaultMusic": "music-boss-arena" } ] }""", "content/config/game-config.json", "bossLevels[0]", "defaultMusic" },
        { "config/game-config.json", """{ "skins": [ { "fightVoices": [ "click", "voice-9-a" ] } ] }""", "content/config/game-config.json", "skins[0]", "fightVoices[1]" },
        { "views/home.template.json", """{ "name": "home", "components": [ { "type": "MaskVController", "fields": { "m_audioIn": { "asset": "audio/whoosh" } } } ] }""", "content/views/home.template.json", "components[0].fields", "m_audioIn" },
        { "scenes/first.scene.json", FirstScene.Replace("audio/click", "audio/music-home"), "content/scenes/first.scene.json", "SoundManager", "m_clips" },
        { "scenes/first.scene.json", FirstScene.Replace("\"m_audioPrefab\": { \"asset\": \"audio/sound\" },", ""), "content/scenes/first.scene.json", "SoundManager", "m_audioPrefab" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_sound_with_no_clip_is_an_error_naming_file_object_and_field(string file, string text, string errorFile, string treePath, string? field)
    {
        Write(file, text);
        var error = Assert.Single(SoundNameCheck.Run(_dir));
        Assert.Equal((errorFile, treePath, field), (error.File, error.TreePath, error.Field));
    }

    [Fact]
    public void A_configuration_naming_a_clip_that_is_not_loaded_fails_to_load_with_the_name_and_the_field()
    {
        // The registry is static, so it is emptied first and then holds music-home alone. That
        // leaves music-nowhere as the one unresolved name.
        GameAudio.Clear();
        GameAudio.Register(new AudioClip("music-home", 10f));
        using var log = new LogCapture();
        var cfg = ConfigJson.Parse<GameConfigObject>("""{ "worlds": [ { "musics": { "homeMusic": "music-home", "ingameMusic": "music-nowhere" } } ] }""", "game-config");
        Assert.Null(cfg);
        // Every fault of the file is logged (here also its missing levels and weapons); the clip's names its field.
        var error = Assert.Single(log.Errors, e => e.Message.Contains("music-nowhere", StringComparison.Ordinal)).Message;
        Assert.Contains("game-config", error, StringComparison.Ordinal);
        Assert.Contains("worlds[0]/musics: ingameMusic", error, StringComparison.Ordinal);
    }
}
