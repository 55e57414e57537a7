using System.Globalization;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// Recording a level's input and playing it back. A recording begins when the level becomes playable
/// (the controls come on), not when the game starts, so how long loading took does not shift it; at that
/// moment the random source is reseeded from the recording's seed, and every frame lasts exactly
/// <see cref="FrameTime"/> (a power of two, so game and real time add up without rounding and the same
/// input always gives the same run). The header keeps the level, the seed, the frame time, the game's
/// version and the saved values the run depends on (the dash is there only with "first-boss-killed").
/// Every <see cref="TrackEvery"/> frames a recording also keeps where the hero stood, and a replay is
/// compared with that track as it runs: the first frame where the hero is elsewhere is where the replay
/// went another way (the level changed under it, or the simulation is not what it was).
/// </summary>
public static class LevelReplay
{
    public const float FrameTime = 1f / 64f;
    public const string KeyLevel = "level";
    public const string KeySeed = "seed";
    public const string KeyFrameTime = "frame-time";
    public const string KeyGameVersion = "game-version";
    public const string PrefPrefix = "pref-";
    /// <summary>Frames between two points of the hero's track (frame 0 is the first).</summary>
    public const int TrackEvery = 16;
    /// <summary>How far (world units) the hero may stand from its track before the replay counts as gone astray.</summary>
    public const float TrackTolerance = 0.01f;

    /// <summary>Saved whole numbers a run of a level depends on, kept in a recording's header.</summary>
    public static readonly string[] RecordedPrefs = [InputController.KeyFirstBossKilled];

    private static Action? _pending;
    private static IDisposable? _trackHook;
    private static List<TrackPoint>? _track;
    private static IReadOnlyList<TrackPoint> _expected = [];
    private static int _expectedNext;

    /// <summary>The engine frame whose input is the recording's first (null before a replay or recording began).</summary>
    public static int? StartFrame { get; private set; }

    /// <summary>The recording's frame whose input the engine took in this frame (-1 before the first).</summary>
    public static int CurrentFrame => StartFrame is { } start ? Time.frameCount - start : -1;

    /// <summary>Where a replay first left its recording's track; null while it keeps to it.</summary>
    public static TrackDeparture? Departure { get; private set; }

    /// <summary>From the first playable frame on, the input is recorded (a pending replay or recording is dropped).</summary>
    public static void BeginRecording(int seed) => AtReadyPlay(() =>
    {
        RandomValue.InitState(seed);
        InputSystem.Current.StartRecording();
        _track = new List<TrackPoint>();
        Log.Info($"Recording the level's input from frame {Time.frameCount.ToString(CultureInfo.InvariantCulture)}.");
    });

    /// <summary>From the first playable frame on, each frame's input comes from the recording.</summary>
    public static void BeginReplay(InputRecording recording) => AtReadyPlay(() =>
    {
        RandomValue.InitState(SeedOf(recording));
        InputSystem.Current.Replay(recording.Frames);
        _expected = recording.Track;
        Log.Info($"Replaying {recording.Frames.Count.ToString(CultureInfo.InvariantCulture)} frames of input from frame {Time.frameCount.ToString(CultureInfo.InvariantCulture)}.");
    });

    private static void AtReadyPlay(Action start)
    {
        Stop();
        _pending = () =>
        {
            Cancel();
            // The input of the next frame is the recording's frame 0.
            StartFrame = Time.frameCount + 1;
            start();
            _trackHook = EngineContext.Current.Loop.AddHook(FramePhase.EndOfFrame, FollowTrack, order: int.MaxValue - 1);
        };
        GameController.readyPlayEvent += _pending;
    }

    /// <summary>Forgets a recording or replay that has not begun.</summary>
    public static void Cancel()
    {
        if (_pending is not null) GameController.readyPlayEvent -= _pending;
        _pending = null;
    }

    /// <summary>Ends any recording or replay, begun or not, and forgets its track.</summary>
    public static void Stop()
    {
        Cancel();
        _trackHook?.Dispose();
        _trackHook = null;
        StartFrame = null;
        _track = null;
        _expected = [];
        _expectedNext = 0;
        Departure = null;
    }

    /// <summary>Where the hero stands (its body's position), or null when the level has none.</summary>
    public static Vector2? HeroPosition()
    {
        var hero = EngineObject.FindObjectOfType<STPlayerController>();
        if (hero is null) return null;
        if (hero.GetComponent<Rigidbody2D>() is { } body) return body.position;
        var p = hero.transform.position;
        return new Vector2(p.X, p.Y);
    }

    // At the end of every frame of the run: a recording notes the hero's place, a replay compares it.
    private static void FollowTrack()
    {
        int frame = CurrentFrame;
        if (frame < 0) return;
        if (_track is not null)
        {
            if (frame % TrackEvery == 0 && HeroPosition() is { } at && (_track.Count == 0 || _track[^1].Frame < frame)) _track.Add(new TrackPoint(frame, at));
            return;
        }
        while (_expectedNext < _expected.Count && _expected[_expectedNext].Frame < frame) _expectedNext++;
        if (Departure is not null || _expectedNext >= _expected.Count || _expected[_expectedNext].Frame != frame) return;
        var expected = _expected[_expectedNext++].At;
        var actual = HeroPosition();
        if (actual is { } a && Vector2.Distance(a, expected) <= TrackTolerance) return;
        Departure = new TrackDeparture(frame, expected, actual);
        Log.Warning($"Replay: {Departure}.");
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
            [KeyGameVersion] = Application.version,
        };
        foreach (var key in RecordedPrefs)
            if (prefs.HasKey(key)) header[PrefPrefix + key] = prefs.GetInt(key, 0).ToString(CultureInfo.InvariantCulture);
        var kept = frames.ToList();
        var track = (_track ?? []).Where(t => t.Frame < kept.Count).ToList();
        return new InputRecording(kept, header, track);
    }

    /// <summary>
    /// Checks that a recording can be replayed here: it names a level (<paramref name="level"/>, when one is
    /// asked for), a seed and the game's version, and its frame time is this build's. Throws a
    /// <see cref="FormatException"/> naming the source and the header entry.
    /// </summary>
    public static void Validate(InputRecording recording, string source, string? level = null)
    {
        if (recording.Get(KeyLevel) is not { } recorded || !CommandLineLevel.IsValidName(recorded))
            throw new FormatException($"{source}: the header's \"{KeyLevel}\" must name a level (letters, digits, '_' and '-').");
        if (level is not null && recorded != level)
            throw new FormatException($"{source} was recorded in level '{recorded}', not '{level}'.");
        if (string.IsNullOrWhiteSpace(recording.Get(KeyGameVersion)))
            throw new FormatException($"{source}: the header's \"{KeyGameVersion}\" must name the game version it was recorded with.");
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

/// <summary>The first point of a replay's track where the hero was elsewhere (or gone).</summary>
public sealed record TrackDeparture(int Frame, Vector2 Expected, Vector2? Actual)
{
    private static string P(Vector2 p) => $"({p.X.ToString("0.###", CultureInfo.InvariantCulture)}, {p.Y.ToString("0.###", CultureInfo.InvariantCulture)})";

    public override string ToString() => Actual is { } a
        ? $"the hero left the recorded track at frame {Frame.ToString(CultureInfo.InvariantCulture)}: it is at {P(a)}, the recording has it at {P(Expected)}"
        : $"the hero left the recorded track at frame {Frame.ToString(CultureInfo.InvariantCulture)}: it is gone, the recording has it at {P(Expected)}";
}
