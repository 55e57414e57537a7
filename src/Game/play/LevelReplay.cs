using System.Globalization;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// Recording a level's input and playing it back. A recording begins when the level becomes playable
/// (the controls come on), not when the game starts, so how long loading took does not shift it; at that
/// moment the random source is reseeded from the recording's seed, and every frame lasts exactly
/// <see cref="FrameTime"/> (a power of two, so game and real time add up without rounding and the same
/// input always gives the same run). The header keeps the level, the seed, the frame time and the saved
/// values the run depends on (the dash is there only with "first-boss-killed").
/// </summary>
public static class LevelReplay
{
    public const float FrameTime = 1f / 64f;
    public const string KeyLevel = "level";
    public const string KeySeed = "seed";
    public const string KeyFrameTime = "frame-time";
    public const string PrefPrefix = "pref-";

    /// <summary>Saved whole numbers a run of a level depends on, kept in a recording's header.</summary>
    public static readonly string[] RecordedPrefs = [InputController.KeyFirstBossKilled];

    private static Action? _pending;

    /// <summary>The engine frame whose input is the recording's first (null before a replay or recording began).</summary>
    public static int? StartFrame { get; private set; }

    /// <summary>From the first playable frame on, the input is recorded (a pending replay or recording is dropped).</summary>
    public static void BeginRecording(int seed) => AtReadyPlay(() =>
    {
        RandomValue.InitState(seed);
        InputSystem.Current.StartRecording();
        Log.Info($"Recording the level's input from frame {Time.frameCount.ToString(CultureInfo.InvariantCulture)}.");
    });

    /// <summary>From the first playable frame on, each frame's input comes from the recording.</summary>
    public static void BeginReplay(InputRecording recording) => AtReadyPlay(() =>
    {
        RandomValue.InitState(SeedOf(recording));
        InputSystem.Current.Replay(recording.Frames);
        Log.Info($"Replaying {recording.Frames.Count.ToString(CultureInfo.InvariantCulture)} frames of input from frame {Time.frameCount.ToString(CultureInfo.InvariantCulture)}.");
    });

    private static void AtReadyPlay(Action start)
    {
        Cancel();
        StartFrame = null;
        _pending = () =>
        {
            Cancel();
            // The input of the next frame is the recording's frame 0.
            StartFrame = Time.frameCount + 1;
            start();
        };
        GameController.readyPlayEvent += _pending;
    }

    /// <summary>Forgets a recording or replay that has not begun.</summary>
    public static void Cancel()
    {
        if (_pending is not null) GameController.readyPlayEvent -= _pending;
        _pending = null;
    }

    /// <summary>What was recorded so far, with the header a replay needs; null when nothing is being recorded.</summary>
    public static InputRecording? Recorded(string level, int seed, IPreferenceStore prefs)
    {
        if (InputSystem.Current.Recording is not { } frames) return null;
        var header = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            [KeyLevel] = level,
            [KeySeed] = seed.ToString(CultureInfo.InvariantCulture),
            [KeyFrameTime] = FrameTime.ToString("R", CultureInfo.InvariantCulture),
        };
        foreach (var key in RecordedPrefs)
            if (prefs.HasKey(key)) header[PrefPrefix + key] = prefs.GetInt(key, 0).ToString(CultureInfo.InvariantCulture);
        return new InputRecording(frames.ToList(), header);
    }

    /// <summary>
    /// Checks that a recording can be replayed here: it names a level and a seed, and its frame time is this
    /// build's. Throws a <see cref="FormatException"/> naming the source and the header entry.
    /// </summary>
    public static void Validate(InputRecording recording, string source)
    {
        if (recording.Get(KeyLevel) is not { } level || !CommandLineLevel.IsValidName(level))
            throw new FormatException($"{source}: the header's \"{KeyLevel}\" must name a level (letters, digits, '_' and '-').");
        _ = SeedOf(recording, source);
        var frameTime = recording.Get(KeyFrameTime);
        if (!float.TryParse(frameTime, NumberStyles.Float, CultureInfo.InvariantCulture, out var ft) || ft != FrameTime)
            throw new FormatException($"{source}: the header's \"{KeyFrameTime}\" is '{frameTime}'; this build replays frames of {FrameTime.ToString("R", CultureInfo.InvariantCulture)} s only.");
        foreach (var (key, value) in recording.Header)
            if (key.StartsWith(PrefPrefix, StringComparison.Ordinal) && !int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
                throw new FormatException($"{source}: the header's \"{key}\" must be a whole number, not '{value}'.");
    }

    public static int SeedOf(InputRecording recording, string source = "recording")
        => int.TryParse(recording.Get(KeySeed), NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)
            ? seed : throw new FormatException($"{source}: the header's \"{KeySeed}\" must be a whole number.");

    /// <summary>The saved values the recorded run started with, written into the store before the game starts.</summary>
    public static void ApplyPrefs(InputRecording recording, IPreferenceStore prefs)
    {
        foreach (var (key, value) in recording.Header)
        {
            if (!key.StartsWith(PrefPrefix, StringComparison.Ordinal)) continue;
            var pref = key[PrefPrefix.Length..];
            if (!RecordedPrefs.Contains(pref)) continue;
            prefs.SetInt(pref, int.Parse(value, NumberStyles.Integer, CultureInfo.InvariantCulture));
        }
        prefs.Save();
    }
}
