using Bladebound.Engine;
using Bladebound.Game;

namespace Bladebound.Desktop.Replay;

/// <summary>
/// The desktop's --record and --replay. A replay writes the saved values its run started with into the
/// store before the game starts and plays its input from the first playable frame; a recording keeps
/// every frame's input from that frame and writes the file when the game ends. Both run frames of exactly
/// <see cref="LevelReplay.FrameTime"/>. The test ads' consent form and ads are drawn by the host outside the
/// game's input, so while recording or replaying they are answered at once (accepted, closed) and take
/// no part in the recording.
/// </summary>
public sealed class ReplayHost : Behaviour
{
    private static DesktopOptions? _options;

    /// <summary>Recording or replaying in this run.</summary>
    public static bool FixedFrames => _options is { FixedFrames: true };

    /// <summary>
    /// The services' stand-ins for a recorded or replayed run: no real-time delays (they would land on a
    /// different frame every run) and no consent form (it stops the clock while it is up).
    /// </summary>
    public static Engine.Services.ServiceSettings Steady()
    {
        var s = Engine.Services.ServiceSettings.Immediate();
        s.AppOpen.ConsentFormRequired = false;
        return s;
    }

    public static void BeforeStart(DesktopOptions options, EngineContext engine)
    {
        _options = options;
        if (options.Replay is { } replay) LevelReplay.ApplyPrefs(replay, engine.Prefs);
        else if (options.RecordPath is not null && HeroCourseBot.Enabled)
        {
            // The course needs the dash, which comes with the first boss.
            engine.Prefs.SetInt(InputController.KeyFirstBossKilled, 1);
            engine.Prefs.Save();
        }
    }

    /// <summary>After the game's first scene is asked for: arms the replay or recording and the ad answering.</summary>
    public static void AfterStart(DesktopOptions options)
    {
        if (!options.FixedFrames) return;
        if (options.Replay is { } replay) LevelReplay.BeginReplay(replay);
        else LevelReplay.BeginRecording(options.Seed ?? DesktopOptions.DefaultRecordSeed);
        var go = new GameObject("replay-host");
        DontDestroyOnLoad(go);
        go.AddComponent<ReplayHost>();
        if (options.RecordPath is not null && HeroCourseBot.Enabled) go.AddComponent<HeroCourseBot>();
    }

    protected override void Update()
    {
        if (EngineContext.Current.GetService<Engine.Services.LocalServices>()?.Presenter is not Engine.Services.AdOverlayPresenter overlay) return;
        overlay.CurrentForm?.Accept();
        if (overlay.CurrentAd is { CanClose: true } ad) ad.Close();
    }

    /// <summary>When the game ends: the recording, if one was made, goes to its file (a failure is logged and fails the exit code).</summary>
    public static bool SaveRecording(EngineContext engine)
    {
        if (_options?.RecordPath is not { } path) return true;
        var level = _options.Level ?? MainModel.gameInfo.levelPath;
        var recording = LevelReplay.Recorded(level, _options.Seed ?? DesktopOptions.DefaultRecordSeed, engine.Prefs);
        if (recording is null)
        {
            Log.Error($"--record: the level never became playable; nothing is written to {path}.");
            return false;
        }
        try
        {
            File.WriteAllText(path, recording.ToText());
            Log.Info($"--record: {recording.Frames.Count} frames of input written to {path}.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Exception(e, $"writing the recording {path}");
            return false;
        }
    }
}
