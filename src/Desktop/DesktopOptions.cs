using System.Globalization;

namespace Bladebound.Desktop;

/// <summary>Command-line options of the executable.</summary>
public sealed record DesktopOptions(int? QuitAfterFrames, string? ScreenshotPath, int Width, int Height)
{
    public bool Demo { get; init; }
    /// <summary>The demo scene with a rewarded test ad shown over it.</summary>
    public bool DemoAd { get; init; }
    /// <summary>The demo scene drawn with the game's own tiles, backgrounds, interface kit and sounds.</summary>
    public bool DemoArt { get; init; }
    public bool Headless { get; init; }
    public int? Seed { get; init; }
    public string? DataDir { get; init; }
    /// <summary>A level to play: a configured level path, or a name played as "level-" + name in place of the progress's levels.</summary>
    public string? Level { get; init; }
    /// <summary>A boss fight to start in, in Boss mode: the index in the configuration's boss list.</summary>
    public int? Boss { get; init; }
    /// <summary>Write the level's input to this file when the game ends (see <see cref="Bladebound.Game.LevelReplay"/>).</summary>
    public string? RecordPath { get; init; }
    /// <summary>Play the level's input from this recording instead of the keyboard and mouse.</summary>
    public Bladebound.Engine.InputRecording? Replay { get; init; }
    public string? ReplayPath { get; init; }
    /// <summary>Recording or replaying: every frame is exactly <see cref="Bladebound.Game.LevelReplay.FrameTime"/> long.</summary>
    public bool FixedFrames => RecordPath is not null || Replay is not null;
    /// <summary>A screenshot run: every frame is one 60 Hz step, so frame N shows the same moment however busy the machine is.</summary>
    public bool SteadyScreenshot => ScreenshotPath is not null && !FixedFrames;

    public const string Usage =
        "Bladebound [--demo | --demo-ad | --demo-art] [--headless] [--size WxH] [--frames N | --quit-after-frames N] [--screenshot PATH.png] [--seed N] [--data-dir DIR] [--level NAME | --boss N] [--record FILE | --replay FILE]";

    /// <summary>The seed of a recording made without --seed.</summary>
    public const int DefaultRecordSeed = 23;

    /// <summary>Parses the arguments; a malformed value is reported, never guessed at.</summary>
    public static DesktopOptions Parse(string[] args)
    {
        int? quit = null, seed = null, boss = null; string? shot = null, dataDir = null, level = null, record = null, replayPath = null; int w = 1280, h = 720;
        bool demo = false, demoAd = false, demoArt = false, headless = false;
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            string Next() => i + 1 < args.Length ? args[++i] : throw new FormatException($"{arg} needs a value.");
            switch (arg)
            {
                case "--quit-after-frames":
                case "--frames": quit = PositiveInt(arg, Next()); break;
                case "--screenshot": shot = Path.GetFullPath(Next()); break;
                case "--size":
                    var parts = Next().Split('x');
                    if (parts.Length != 2) throw new FormatException("--size takes WIDTHxHEIGHT, for example 1280x720.");
                    w = PositiveInt(arg, parts[0]); h = PositiveInt(arg, parts[1]);
                    break;
                case "--seed":
                    seed = int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var s) ? s : throw new FormatException("--seed takes an integer.");
                    break;
                case "--data-dir": dataDir = Path.GetFullPath(Next()); break;
                case "--demo": demo = true; break;
                case "--demo-ad": demo = demoAd = true; break;
                case "--demo-art": demo = demoArt = true; break;
                case "--headless": headless = true; break;
                case "--level":
                    level = Next();
                    // The name becomes part of an asset address: nothing but a plain name gets through.
                    if (!Bladebound.Game.CommandLineLevel.IsValidName(level)) throw new FormatException($"--level takes a level name of letters, digits, '_' and '-', not '{level}'.");
                    break;
                case "--boss":
                    boss = int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var b) && b <= 1000
                        ? b : throw new FormatException("--boss takes a boss's index in the boss list, a whole number from 0.");
                    break;
                case "--record": record = Path.GetFullPath(Next()); break;
                case "--replay": replayPath = Path.GetFullPath(Next()); break;
                default: throw new FormatException($"Unknown option '{arg}'.");
            }
        }
        if (shot is not null && quit is null) quit = 1;
        if (record is not null && replayPath is not null) throw new FormatException("--record and --replay cannot be used together.");
        if (boss is not null && (level is not null || replayPath is not null)) throw new FormatException("--boss names its own level: it cannot be used with --level or --replay.");
        Bladebound.Engine.InputRecording? replay = null;
        if (replayPath is not null)
        {
            string text;
            try { text = File.ReadAllText(replayPath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new FormatException($"--replay: {replayPath} cannot be read: {e.Message}"); }
            replay = Bladebound.Engine.InputRecording.Parse(text, replayPath);
            // With --level too, a recording of another level is refused rather than played in the wrong place.
            Bladebound.Game.LevelReplay.Validate(replay, replayPath, level);
            level = replay.Get(Bladebound.Game.LevelReplay.KeyLevel)!;
            seed = Bladebound.Game.LevelReplay.SeedOf(replay, replayPath);
        }
        if (record is not null) seed ??= DefaultRecordSeed;
        return new DesktopOptions(quit, shot, w, h)
        {
            Demo = demo, DemoAd = demoAd, DemoArt = demoArt, Headless = headless, Seed = seed, DataDir = dataDir, Level = level, Boss = boss,
            RecordPath = record, Replay = replay, ReplayPath = replayPath,
        };
    }

    private static int PositiveInt(string option, string text)
        => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v > 0 && v <= 1_000_000
            ? v : throw new FormatException($"{option} takes a positive whole number, not '{text}'.");
}
