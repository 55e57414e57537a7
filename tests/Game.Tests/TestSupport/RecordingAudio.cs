using Bladebound.Engine;

namespace Bladebound.Game.Tests;

/// <summary>
/// Stands where the desktop's sound device would: keeps every voice the engine starts, so a test sees what
/// would be heard (clip, loudness after distance and settings, whether the listener's pause holds it).
/// </summary>
internal sealed class RecordingAudioBackend : IAudioBackend
{
    public List<AudioVoice> Voices { get; } = new();

    /// <summary>Makes a recorder the current engine's audio device.</summary>
    public static RecordingAudioBackend Install()
    {
        var b = new RecordingAudioBackend();
        AudioSystem.Current.Backend = b;
        return b;
    }

    public void Start(AudioVoice voice) => Voices.Add(voice);
    public void Stop(AudioVoice voice) { }
    public void Update(AudioVoice voice) { }
    // Tests read the voices after they stopped: none may be reused under them.
    public bool KeepsStoppedVoices => true;

    public AudioVoice Of(AudioClip clip) => Assert.Single(Voices, v => v.Clip == clip);
}

/// <summary>The shipped audio template, loaded by address from the content this build packed.</summary>
internal static class ShippedAudio
{
    public const string TemplateAddress = "audio/sound";

    private static void ReadCatalogue()
    {
        TypeResolver.AddAssembly(typeof(SoundManager).Assembly);
        if (Engine.Assets.Loader.AddressExists(TemplateAddress)) return;
        var init = Engine.Assets.InitializeAsync(Path.Combine(AppContext.BaseDirectory, "content", Catalogue.FileName));
        Assert.True(init.WaitForCompletion(), "the catalogue was not read");
    }

    /// <summary>Every shipped clip, loaded by address and known to <see cref="GameAudio"/> by name.</summary>
    public static void LoadClips()
    {
        ReadCatalogue();
        GameAudio.Clear();
        foreach (var address in GameAudio.CatalogueAddresses())
        {
            var h = Engine.Assets.LoadAssetAsync<AudioClip>(address);
            Assert.True(h.WaitForCompletion() && h.Result is not null, $"{address} did not load: {h.OperationException?.Message}");
            GameAudio.Register(h.Result!);
        }
    }

    public static GameObject Template()
    {
        ReadCatalogue();
        var h = Engine.Assets.LoadAssetAsync<GameObject>(TemplateAddress);
        Assert.True(h.WaitForCompletion() && h.Result is not null, $"the audio template did not load: {h.OperationException?.Message}");
        return h.Result!;
    }
}
