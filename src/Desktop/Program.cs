using Bladebound.Engine;

namespace Bladebound.Desktop;

public static class Program
{
    [STAThread]
    public static int Main(string[] args)
    {
        GameBoot.Start ??= GameStartup.Start;
        DesktopOptions options;
        try { options = DesktopOptions.Parse(args); }
        catch (FormatException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }
        if (options.Headless) return HeadlessRunner.Run(options);
        using var game = new DesktopGame(options);
        game.Run();
        return game.ExitCode;
    }
}

/// <summary>The same engine loop without a window (soak tests, bots): fixed 60 Hz frames.</summary>
public static class HeadlessRunner
{
    /// <summary>Frames a replay may wait for its level to become playable.</summary>
    public const int ReplayStartLimit = 64 * 120;

    public static int Run(DesktopOptions options)
    {
        var engine = EngineBoot.Create(options);
        AudioSystem.Current.NoDeviceReason = "a headless run opens no sound device";
        int frames = options.QuitAfterFrames ?? int.MaxValue;
        float frameTime = options.FixedFrames ? Bladebound.Game.LevelReplay.FrameTime : 1f / 60f;
        // A replay's frame count starts when its recording does, not while the game loads.
        bool Done(int i) => options.Replay is null ? i >= frames
            : Bladebound.Game.LevelReplay.StartFrame is { } start && Time.frameCount - start + 1 >= frames;
        for (int i = 0; !Done(i) && !engine.Platform.QuitRequested; i++)
        {
            engine.Loop.RunFrame(frameTime);
            if (options.Replay is not null && Bladebound.Game.LevelReplay.StartFrame is null && i > ReplayStartLimit)
            {
                Log.Error($"--replay: the level did not become playable within {ReplayStartLimit} frames; the replay is abandoned.");
                break;
            }
        }
        engine.NotifyQuit();
        return Replay.ReplayHost.SaveRecording(engine) ? 0 : 1;
    }
}

/// <summary>Makes the engine context the way both hosts need it.</summary>
public static class EngineBoot
{
    /// <summary>The environment variable the engine reads the data folder from.</summary>
    public const string DataDirVariable = "BLADEBOUND_DATA_DIR";

    public static EngineContext Create(DesktopOptions options)
    {
        if (options.DataDir is not null)
        {
            // Everything the run writes goes under the given folder, the log included, from the first line on:
            // the store may log while it opens, before the engine context with its own override exists.
            Directory.CreateDirectory(options.DataDir);
            Environment.SetEnvironmentVariable(DataDirVariable, options.DataDir);
            Log.CloseFile();
        }
        IPreferenceStore prefs = options.DataDir is not null
            ? new FilePreferenceStore(Path.Combine(options.DataDir, "prefs.json"))
            : FilePreferenceStore.OpenDefault();
        var engine = EngineContext.Create(new EngineSettings(), prefs);
        if (options.DataDir is not null) engine.Platform.DataPathOverride = options.DataDir;
        if (options.Seed is { } seed) engine.Random = new Rng(seed);
        Replay.ReplayHost.BeforeStart(options, engine);
        Screen.SetSize(options.Width, options.Height);
        _ = InputSystem.Current;
        _ = AudioSystem.Current;
        RenderSystem.Ensure();
        Bladebound.Game.CommandLineLevel.Request(options.Level);
        Bladebound.Game.CommandLineLevel.RequestBoss(options.Boss);
        if (options.DemoArt) DemoArtScene.Build(); else if (options.Demo || !GameBoot.TryStart()) DemoScene.Build();
        else Replay.ReplayHost.AfterStart(options);
        return engine;
    }
}

/// <summary>Where the game's first scene is started; until the game registers one the demo scene shows.</summary>
public static class GameBoot
{
    public static Func<bool>? Start { get; set; }

    public static bool TryStart()
    {
        if (Start is null) return false;
        try { return Start(); }
        catch (Exception e) { Log.Exception(e, "starting the game"); return false; }
    }
}
