/*
 * Turns the engine's voices into device playback: Start builds or reuses a sound effect for the
 * voice's clip, makes an instance from it, and stores that instance in the voice's HostHandle.
 * Update and Stop find the instance again through that handle and do no playback work for a voice
 * without one. Effects are cached per clip and shared between voices, while each instance belongs
 * to one voice and is disposed in Stop. Once the device is found missing, Start returns at once
 * for every later voice.
 */
using Bladebound.Engine;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Audio;

namespace Bladebound.Desktop.Audio;

/// <summary>
/// Plays the engine's voices on MonoGame sound instances, made from the clips' samples. A machine without a
/// sound device keeps the game running silently (logged once); a clip that cannot be played is logged once.
/// With <see cref="ReportPlays"/> (the environment variable <see cref="ReportVariable"/> = 1) every voice
/// started on the device, and every later change of its loudness, is written to the log, so a run under a
/// virtual display can show what reached the device.
/// </summary>
public sealed class MonoGameAudioBackend : IAudioBackend, IDisposable
{
    public const string ReportVariable = "BLADEBOUND_AUDIO_REPORT";
    public const string ReportPrefix = "Audio device:";

    /// <summary>
    /// A null value marks a clip that could not be made playable, so it is neither retried nor
    /// logged again.
    /// </summary>
    private readonly Dictionary<AudioClip, SoundEffect?> _effects = new();
    /// <summary>
    /// Holds the clamped volume last written to the log for each voice; filled only when
    /// ReportPlays is on.
    /// </summary>
    private readonly Dictionary<AudioVoice, float> _reportedGain = new();
    private bool _deviceLost;

    public bool ReportPlays { get; init; } = Environment.GetEnvironmentVariable(ReportVariable) == "1";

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
            if (ReportPlays)
            {
                _reportedGain[voice] = inst.Volume;
                Log.Info(FormattableString.Invariant($"{ReportPrefix} play '{voice.Clip.name}' volume {inst.Volume:0.000} pan {inst.Pan:0.000} loop {voice.Loop}"));
            }
        }
        catch (Exception e) when (e is NoAudioHardwareException or InstancePlayLimitException or InvalidOperationException)
        {
            Fail(e, voice.Clip);
        }
    }

    public void Stop(AudioVoice voice)
    {
        _reportedGain.Remove(voice);
        if (voice.HostHandle is not SoundEffectInstance inst) return;
        // Cleared before the calls that may throw, so a failed stop still leaves the voice without
        // a handle.
        voice.HostHandle = null;
        try { inst.Stop(); inst.Dispose(); }
        catch (Exception e) when (e is InvalidOperationException or ObjectDisposedException) { Log.Exception(e, "stopping a sound"); }
    }

    public void Update(AudioVoice voice)
    {
        if (voice.HostHandle is not SoundEffectInstance inst || inst.IsDisposed) return;
        Apply(inst, voice);
        // The comparison is with the last logged volume, not the previous frame's, so a slow fade
        // still shows: from 1.000, 0.985 is skipped and 0.975 is logged.
        if (ReportPlays && _reportedGain.TryGetValue(voice, out var reported) && Math.Abs(reported - inst.Volume) >= 0.02f)
        {
            _reportedGain[voice] = inst.Volume;
            Log.Info(FormattableString.Invariant($"{ReportPrefix} volume '{voice.Clip.name}' {inst.Volume:0.000}"));
        }
        // Pausing keeps the playback position, so a voice that becomes audible again continues
        // where it left off.
        if (voice.Audible && inst.State == SoundState.Paused) inst.Resume();
        else if (!voice.Audible && inst.State == SoundState.Playing) inst.Pause();
    }

    /// <summary>
    /// The device rejects values outside these ranges, hence the clamps. A pitch factor of 2
    /// becomes 1 octave, 0.5 becomes -1, and 4 is held at 1; the 0.01 floor keeps the logarithm
    /// finite for zero or negative factors.
    /// </summary>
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
        if (clip.Samples.IsEmpty) Log.Error($"Sound '{clip.name}' has no samples ({clip.SourcePath ?? "made without a file"}); it plays silence.");
        else
        {
            try
            {
                // Uses the clip's own array when it has one; the segment may begin partway into
                // it, so offset and count are passed on too.
                var pcm = MemoryMarshal.TryGetArray(clip.Samples, out var segment) ? segment : new ArraySegment<byte>(clip.Samples.ToArray());
                var channels = clip.channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono;
                effect = new SoundEffect(pcm.Array!, pcm.Offset, pcm.Count, clip.frequency, channels, 0, 0);
            }
            catch (Exception e) when (e is NoAudioHardwareException) { Fail(e, clip); }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException)
            {
                Log.Exception(e, $"making the sound '{clip.name}' playable (it plays silence)");
            }
        }
        // Stored on failure as well, which is what limits a bad clip to one log entry.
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
