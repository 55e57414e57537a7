using System.Globalization;
using System.Text.Json;
using Bladebound.Engine;
using Bladebound.Game;

namespace Bladebound.LevelBot;

/// <summary>The verdict of one level's replay, as one process reports it to the check.</summary>
public sealed record ReplayVerdict(string Level, bool Passed, string Message, int Frames, string? Note = null)
{
    public const string Prefix = "VERDICT ";

    public string ToLine() => Prefix + JsonSerializer.Serialize(this);

    public static ReplayVerdict? FromLine(string line)
        => line.StartsWith(Prefix, StringComparison.Ordinal) ? JsonSerializer.Deserialize<ReplayVerdict>(line[Prefix.Length..]) : null;
}

/// <summary>
/// Plays one level's replay from a fresh start of the game and judges it: the level must be won (the hero
/// reaching the goal) and completed within the replay's frames, with no exception thrown and no error
/// logged. When it is not, the verdict says at which frame the run went wrong: where the hero first left
/// the recorded track, or else where the fault came, or where the hero last got anywhere.
/// </summary>
public static class ReplayPlay
{
    /// <param name="seed">Plays the level under this random seed instead of the one its replay was recorded with
    /// (null: its own): the replay recorded under that seed when the level keeps one (<see cref="SecondSeed.ReplayOf"/>),
    /// else the level's replay with its seed changed. The hero may then leave the recorded track; the level must
    /// still be completed.</param>
    public static ReplayVerdict Judge(LevelEntry level, string root, HeadlessContent content, int? seed = null)
    {
        var replay = level.Replay;
        bool ownReplay = seed is not null && File.Exists(Path.Combine(root, SecondSeed.ReplayOf(level.Name)));
        if (ownReplay) replay = SecondSeed.ReplayOf(level.Name);
        var file = Path.Combine(root, replay);
        InputRecording recording;
        try
        {
            recording = InputRecording.Parse(File.ReadAllText(file), replay);
            LevelReplay.Validate(recording, replay, level.Name);
            if (seed is { } other)
            {
                if (!ownReplay) recording.Header[LevelReplay.KeySeed] = other.ToString(CultureInfo.InvariantCulture);
                else if (LevelReplay.SeedOf(recording, replay) != other)
                    throw new FormatException($"{replay} was recorded under seed {LevelReplay.SeedOf(recording, replay).ToString(CultureInfo.InvariantCulture)}, not the second seed {other.ToString(CultureInfo.InvariantCulture)}");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            return new ReplayVerdict(level.Name, false, $"the replay is refused: {e.Message}", 0);
        }
        var outcome = LevelReplayRun.Play(recording, content);
        var note = outcome.Departure is { } d && outcome.Completed ? $"the level was still completed, but {d}" : null;
        if (outcome.Completed)
            return new ReplayVerdict(level.Name, true, $"complete at frame {outcome.CompleteFrame} of {outcome.Budget} (the goal at frame {outcome.FinishFrame})", outcome.FramesRun, note);
        return new ReplayVerdict(level.Name, false, WhereItWentWrong(outcome, recording), outcome.FramesRun);
    }

    private static string P(Vector2 p) => $"({p.X.ToString("0.##", CultureInfo.InvariantCulture)}, {p.Y.ToString("0.##", CultureInfo.InvariantCulture)})";

    public static string WhereItWentWrong(LevelRunOutcome o, InputRecording recording)
    {
        var version = recording.Get(LevelReplay.KeyGameVersion);
        var recorded = version == Application.version ? "" : $" (recorded with game version {version}, this is {Application.version})";
        if (o.Fault is { } fault) return $"the run failed {fault}" + (o.Departure is { } d0 ? $"; before that, {d0}" : "") + recorded;
        if (o.Departure is { } d) return $"the level was not completed: {d}" + recorded;
        if (o.FinishFrame is { } won)
            return $"the hero reached the goal at frame {won} but the level was not complete by the replay's last frame, {o.Budget - 1}" + recorded;
        // No track to go by: the last frame in which the hero got anywhere.
        int moved = -1;
        Vector2? lastAt = null;
        for (int f = 0; f < o.Positions.Count; f++)
        {
            if (o.Positions[f] is not { } p) continue;
            if (lastAt is not { } q || Vector2.Distance(p, q) > 0.05f) { moved = f; lastAt = p; }
        }
        var end = o.Positions.LastOrDefault(p => p is not null);
        return (moved < 0
            ? $"the level was not completed: the hero never moved in {o.FramesRun} frames"
            : $"the level was not completed in its {o.Budget} frames: the hero last got anywhere at frame {moved}, at {P(lastAt!.Value)}, and ended at {P(end ?? lastAt.Value)}") + recorded;
    }

    /// <summary>Whether the level has a goal: it is loaded, and its objects are asked.</summary>
    public static bool HasGoal(LevelEntry level, HeadlessContent content, out string? fault)
    {
        var header = Program.HeaderFor(level, seed: Program.DefaultSeed, dash: true);
        var frames = new List<InputEvent[]> { Array.Empty<InputEvent>() };
        bool found = false;
        var outcome = LevelReplayRun.Play(new InputRecording(frames, header), content, (_, _) =>
        {
            found = EngineObject.FindObjectsOfType<ILevelGoal>().Any(g => g.IsLevelGoal);
            return true;
        });
        fault = outcome.Fault;
        return found;
    }
}
