using System.Diagnostics;
using System.Globalization;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>Where a headless run finds the game's content, and where it may write.</summary>
/// <param name="PackedContent">The catalogue and bundles of a content build.</param>
/// <param name="SourceContent">The repository's content folder (the sprite sheets are read from there).</param>
/// <param name="DataDir">The run's saved data and log folder.</param>
public sealed record HeadlessContent(string PackedContent, string SourceContent, string DataDir);

/// <summary>What one headless play of a recording came to.</summary>
public sealed class LevelRunOutcome
{
    public required string Level { get; init; }
    /// <summary>The recording's frames: the run's budget.</summary>
    public int Budget { get; init; }
    /// <summary>Frames of the recording that ran (the run stops once the level is complete).</summary>
    public int FramesRun { get; set; }
    /// <summary>The frame in which the hero reached the goal (the level flow's win), if it did.</summary>
    public int? FinishFrame { get; set; }
    /// <summary>The frame in which the won level was completed and left.</summary>
    public int? CompleteFrame { get; set; }
    /// <summary>The first exception thrown or error logged, with its frame; null when there was none.</summary>
    public string? Fault { get; set; }
    public TrackDeparture? Departure { get; set; }
    /// <summary>Where the hero stood after each frame that ran (null where there was no hero).</summary>
    public List<Vector2?> Positions { get; } = new();
    /// <summary>Engine frames the level took to become playable (loading).</summary>
    public int LoadFrames { get; set; }

    public bool Completed => CompleteFrame is not null && Fault is null;
}

/// <summary>
/// Plays a recording in the shipped game without a window, from a fresh start of the application, and
/// watches the level flow: the win (the hero reaching the goal), the level's completion after it, any
/// exception or logged error, and where the hero stood after every frame. One run at a time per process:
/// the game's buses and models are static.
/// </summary>
public static class LevelReplayRun
{
    /// <summary>Engine frames, and real seconds, that loading may take before the run is given up.</summary>
    public const int LoadFrameLimit = 64 * 120;
    public const double LoadSecondsLimit = 60;

    /// <param name="observe">Called once the level is playable (frame -1) and after every frame of the recording, with the
    /// frame's index and the hero (null when there is none); true stops the run there. It may add frames to the
    /// recording's list as it goes: the run plays them too.</param>
    public static LevelRunOutcome Play(InputRecording recording, HeadlessContent content, Func<int, STPlayerController?, bool>? observe = null)
    {
        var level = recording.Get(LevelReplay.KeyLevel) ?? throw new FormatException("The recording names no level.");
        var outcome = new LevelRunOutcome { Level = level, Budget = recording.Frames.Count };
        Directory.CreateDirectory(content.DataDir);
        var prefs = new MemoryPreferenceStore();
        LevelReplay.ApplyPrefs(recording, prefs);
        bool finished = false;
        Action<Vector2, Vector2> onFinish = (_, _) =>
        {
            finished = true;
            outcome.FinishFrame ??= LevelReplay.CurrentFrame;
        };
        Action<QuitGameReason, bool> onQuit = (reason, _) =>
        {
            if (finished && reason is QuitGameReason.Win or QuitGameReason.Restart) outcome.CompleteFrame ??= LevelReplay.CurrentFrame;
        };
        HeadlessHost? host = null;
        int frame = -1;
        void NoteFault(string what) => outcome.Fault ??= frame < 0 ? $"while the level loaded: {what}" : $"at frame {frame.ToString(CultureInfo.InvariantCulture)}: {what}";
        Action<LogEntry> onLog = e => { if (e.Level == LogLevel.Error) NoteFault(e.Message); };
        GameController.finishEvent += onFinish;
        GameController.quitEvent += onQuit;
        Log.MessageLogged += onLog;
        try
        {
            host = HeadlessGame.Launch(new HeadlessGameStart(content.PackedContent, content.SourceContent, prefs) { Level = level, DataDir = content.DataDir }).Host;
            LevelReplay.BeginReplay(recording);
            var clock = Stopwatch.StartNew();
            int start = Time.frameCount;
            while (LevelReplay.StartFrame is null)
            {
                if (Time.frameCount - start > LoadFrameLimit || clock.Elapsed.TotalSeconds > LoadSecondsLimit)
                {
                    NoteFault($"the level did not become playable within {LoadFrameLimit.ToString(CultureInfo.InvariantCulture)} frames");
                    return outcome;
                }
                host.Step();
                // Content is read on other threads: while it is, let them run.
                if (HeadlessGame.Loading) Thread.Sleep(1);
            }
            outcome.LoadFrames = Time.frameCount - start;
            if (observe?.Invoke(-1, EngineObject.FindObjectOfType<STPlayerController>()) == true) return outcome;
            for (frame = 0; frame < recording.Frames.Count && outcome.CompleteFrame is null; frame++)
            {
                host.Step();
                var hero = EngineObject.FindObjectOfType<STPlayerController>();
                outcome.Positions.Add(hero is null ? null : LevelReplay.HeroPosition());
                outcome.FramesRun = frame + 1;
                if (observe?.Invoke(frame, hero) == true) break;
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            NoteFault($"{e.GetType().Name}: {e.Message}{Environment.NewLine}{e.StackTrace}");
        }
        finally
        {
            outcome.Departure = LevelReplay.Departure;
            Log.MessageLogged -= onLog;
            GameController.finishEvent -= onFinish;
            GameController.quitEvent -= onQuit;
            LevelReplay.Stop();
            try { host?.Dispose(); }
            catch (Exception e) when (e is not OutOfMemoryException) { NoteFault($"while the run ended: {e.GetType().Name}: {e.Message}"); }
            CommandLineLevel.Request(null);
            EncryptedBundleResource.ClearCache();
            Time.timeScale = 1f;
        }
        return outcome;
    }
}
