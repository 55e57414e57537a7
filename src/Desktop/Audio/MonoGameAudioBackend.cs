using Bladebound.Engine;
using Microsoft.Xna.Framework.Audio;

namespace Bladebound.Desktop.Audio;

/// <summary>
/// Plays the engine's voices on MonoGame sound instances. A machine without a sound device keeps the game
/// running silently (logged once); a clip that cannot be decoded plays silence and is logged once.
/// </summary>
public sealed class MonoGameAudioBackend : IAudioBackend, IDisposable
{
    private readonly Dictionary<AudioClip, SoundEffect?> _effects = new();
    private bool _deviceLost;

    public void Start(AudioVoice voice)
    {
        if (_deviceLost) return;
        var effect = Load(voice.Clip);
        if (effect is null) return;
        try
        {
            var inst = effect.CreateInstance();
            inst.IsLooped = voice.Loop;
            Apply(inst, voice);
            if (voice.Time > 0) Log.Info($"Sound '{voice.Clip.name}' starts from its beginning; seeking is not supported by the device.");
            if (voice.Audible) inst.Play();
            voice.HostHandle = inst;
        }
        catch (Exception e) when (e is NoAudioHardwareException or InstancePlayLimitException or InvalidOperationException)
        {
            Fail(e, voice.Clip);
        }
    }

    public void Stop(AudioVoice voice)
    {
        if (voice.HostHandle is not SoundEffectInstance inst) return;
        voice.HostHandle = null;
        try { inst.Stop(); inst.Dispose(); }
        catch (Exception e) when (e is InvalidOperationException or ObjectDisposedException) { Log.Exception(e, "stopping a sound"); }
    }

    public void Update(AudioVoice voice)
    {
        if (voice.HostHandle is not SoundEffectInstance inst || inst.IsDisposed) return;
        Apply(inst, voice);
        if (voice.Audible && inst.State == SoundState.Paused) inst.Resume();
        else if (!voice.Audible && inst.State == SoundState.Playing) inst.Pause();
    }

    private static void Apply(SoundEffectInstance inst, AudioVoice v)
    {
        inst.Volume = Math.Clamp(v.Gain, 0f, 1f);
        inst.Pan = Math.Clamp(v.Pan, -1f, 1f);
        // MonoGame's pitch is in octaves.
        inst.Pitch = Math.Clamp(MathF.Log2(Math.Max(0.01f, v.Pitch)), -1f, 1f);
    }

    private SoundEffect? Load(AudioClip clip)
    {
        if (_effects.TryGetValue(clip, out var known)) return known;
        SoundEffect? effect = null;
        if (clip.SourcePath is null) Log.Warning($"Sound '{clip.name}' has no file; it plays silence.");
        else
        {
            try { effect = SoundEffect.FromFile(clip.SourcePath); }
            catch (Exception e) when (e is NoAudioHardwareException) { Fail(e, clip); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException or NotSupportedException)
            {
                Log.Exception(e, $"loading sound '{clip.SourcePath}' (it plays silence)");
            }
        }
        _effects[clip] = effect;
        return effect;
    }

    private void Fail(Exception e, AudioClip clip)
    {
        if (e is NoAudioHardwareException)
        {
            if (!_deviceLost) Log.Warning($"No sound device ({e.Message}); the game runs silent.");
            _deviceLost = true;
        }
        else Log.Exception(e, $"playing sound '{clip.name}'");
    }

    public void Dispose()
    {
        foreach (var e in _effects.Values) e?.Dispose();
        _effects.Clear();
    }
}
