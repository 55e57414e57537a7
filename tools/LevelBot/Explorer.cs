using System.Diagnostics;
using System.Globalization;
using Bladebound.Engine;
using Bladebound.Game;

namespace Bladebound.LevelBot;

/// <summary>How long the bot may look, and what the hero may do.</summary>
public sealed record ExploreSettings
{
    /// <summary>The dash is the player's only after the first boss: levels before it are played without.</summary>
    public bool Dash { get; init; } = true;
    public int Seed { get; init; } = 1;
    public int MaxRuns { get; init; } = 4000;
    public TimeSpan MaxTime { get; init; } = TimeSpan.FromMinutes(30);
    /// <summary>Segments one run explores past its starting place before it ends.</summary>
    public int SegmentsPerRun { get; init; } = 48;
    /// <summary>A run that reaches no new place in this many segments ends early.</summary>
    public int StallSegments { get; init; } = 16;
    /// <summary>How long one run waits, in segments, for cut-scenes to give the controls back (a minute).</summary>
    public int SceneSegments { get; init; } = 450;
    /// <summary>Frames the level may take from the win to its completion (the hero's walk out).</summary>
    public int FinishFrames { get; init; } = 64 * 20;
}

/// <summary>What the search came to: the input that completes the level, or why there is none.</summary>
public sealed record ExploreResult(List<InputEvent[]>? Frames, int Runs, int Places, float BestDistance, string? Failure);

/// <summary>
/// Finds input that takes the hero to the level's goal, by trying (a search in the manner of "go and
/// explore"): places the hero has stood (cells of a tile, on the ground or not) are kept with the shortest
/// input that reached them; each run replays the input of a chosen place from the level's start (the
/// simulation is deterministic, so it arrives there again) and then plays on by itself, a segment at a time
/// (a direction held, a jump, a dash or a strike tapped), mostly toward the goal, noting every new place it
/// reaches. Places near the goal and seldom chosen are chosen first. The first run only heads for the goal
/// and jumps where it is stopped, which is all a plain level needs. The bot knows the level only as a player
/// does: where the hero is and where the goal stands.
/// </summary>
public sealed class Explorer
{
    private readonly HeadlessContent _content;
    private readonly Dictionary<string, string> _header;
    private readonly ExploreSettings _settings;
    private readonly Random _random;
    private readonly Dictionary<(int, int, bool), Place> _places = new();
    private readonly Action<string> _report;
    private List<Vector2>? _goals;

    private sealed class Place
    {
        public required List<Segment> Path;
        public int Hp;
        public float Distance;
        public int Chosen;
    }

    public Explorer(HeadlessContent content, Dictionary<string, string> header, ExploreSettings settings, Action<string> report)
    {
        _content = content;
        _header = header;
        _settings = settings;
        _random = new Random(settings.Seed);
        _report = report;
    }

    public ExploreResult Run()
    {
        var clock = Stopwatch.StartNew();
        float best = float.PositiveInfinity;
        string? lastFault = null;
        for (int run = 0; run < _settings.MaxRuns; run++)
        {
            if (clock.Elapsed > _settings.MaxTime)
                return new ExploreResult(null, run, _places.Count, best, $"no way to the goal found in {_settings.MaxTime.TotalMinutes.ToString("0", CultureInfo.InvariantCulture)} minutes ({run} runs)");
            var from = run == 0 ? null : Choose();
            var trial = Play(from, greedy: run == 0);
            if (trial.Fault is { } fault)
            {
                // The level itself failed (an exception, an error logged): no input makes that good.
                if (run == 0 || fault == lastFault) return new ExploreResult(null, run + 1, _places.Count, best, fault);
                lastFault = fault;
            }
            best = _places.Count == 0 ? best : Math.Min(best, _places.Values.Min(p => p.Distance));
            if (trial.Completed is { } frames)
            {
                _report($"run {run + 1}: the level is complete after {frames.Count} frames ({_places.Count} places known)");
                return new ExploreResult(frames, run + 1, _places.Count, 0f, null);
            }
            if ((run + 1) % 25 == 0)
                _report($"run {run + 1}: {_places.Count} places known, the nearest {best.ToString("0.0", CultureInfo.InvariantCulture)} from the goal ({clock.Elapsed.TotalSeconds.ToString("0", CultureInfo.InvariantCulture)} s)");
        }
        return new ExploreResult(null, _settings.MaxRuns, _places.Count, best, $"no way to the goal found in {_settings.MaxRuns} runs");
    }

    private Place Choose()
    {
        float nearest = _places.Values.Min(p => p.Distance);
        double total = 0;
        var weights = new List<(Place place, double weight)>(_places.Count);
        foreach (var p in _places.Values)
        {
            double w = Math.Exp(-(p.Distance - nearest) / 4.0) / Math.Sqrt(1 + p.Chosen);
            weights.Add((p, w));
            total += w;
        }
        double pick = _random.NextDouble() * total;
        foreach (var (place, weight) in weights)
        {
            pick -= weight;
            if (pick <= 0) { place.Chosen++; return place; }
        }
        weights[^1].place.Chosen++;
        return weights[^1].place;
    }

    private sealed record Trial(List<InputEvent[]>? Completed, string? Fault);

    /// <summary>One run: the place's input replayed, then play on from there.</summary>
    private Trial Play(Place? from, bool greedy)
    {
        var plan = InputPlan.Of(from?.Path ?? []);
        int prefix = plan.Segments.Count;
        var recording = new InputRecording(plan.Frames, _header);
        bool won = false, moved = false;
        int sinceNew = 0, explored = 0, wonAt = -1, inScene = 0;
        Vector2 last = default;
        Action<Vector2, Vector2> onFinish = (_, _) => won = true;
        GameController.finishEvent += onFinish;
        LevelRunOutcome outcome;
        try
        {
            outcome = LevelReplayRun.Play(recording, _content, (frame, hero) =>
            {
                if (frame < plan.Frames.Count - 1) return false;
                if (won)
                {
                    // The level is the hero's now (its walk out): wait for its completion, within bounds.
                    if (wonAt < 0) wonAt = frame;
                    if (frame - wonAt > _settings.FinishFrames) return true;
                    plan.Append(new Segment(Move.None, Tap.None), InputPlan.SegmentFrames);
                    return false;
                }
                if (hero is null || hero.IsDead) return true;
                if (MainModel.inCutscene && plan.Segments.Count >= prefix)
                {
                    // A cut-scene has the controls: it is waited out, not taken for getting nowhere.
                    if (++inScene > _settings.SceneSegments) return true;
                    plan.Append(new Segment(Move.None, Tap.None));
                    return false;
                }
                var at = LevelReplay.HeroPosition() ?? default;
                _goals ??= FindGoals();
                if (_goals.Count == 0) return true;
                if (plan.Segments.Count >= prefix)
                {
                    if (Note(plan.Segments, at, hero)) sinceNew = 0;
                    else sinceNew++;
                }
                if (explored >= _settings.SegmentsPerRun || sinceNew >= _settings.StallSegments) return true;
                plan.Append(greedy ? Greedy(at, moved ? last : null, hero) : Wander(at, plan.Segments));
                explored++;
                last = at;
                moved = true;
                return false;
            });
        }
        finally
        {
            GameController.finishEvent -= onFinish;
        }
        if (_goals is { Count: 0 }) return new Trial(null, $"the level has no goal (no object of it is an {nameof(ILevelGoal)})");
        if (outcome.Fault is { } fault) return new Trial(null, fault);
        if (outcome.Completed) return new Trial(plan.Frames.Take(outcome.CompleteFrame!.Value + 1).ToList(), null);
        return new Trial(null, null);
    }

    private static List<Vector2> FindGoals()
        => EngineObject.FindObjectsOfType<ILevelGoal>().Where(g => g.IsLevelGoal).Select(g => g.GoalPosition).ToList();

    private float DistanceToGoal(Vector2 at) => _goals!.Min(g => Vector2.Distance(g, at));

    /// <summary>Keeps the place the hero stands in, with the input that led there, when it is new or reached better.</summary>
    private bool Note(List<Segment> path, Vector2 at, STPlayerController hero)
    {
        var key = ((int)MathF.Floor(at.X), (int)MathF.Floor(at.Y), hero.IsGrounded);
        int hp = STGameModel.hp;
        if (_places.TryGetValue(key, out var known))
        {
            if (hp < known.Hp || (hp == known.Hp && path.Count >= known.Path.Count)) return false;
            known.Path = path.ToList();
            known.Hp = hp;
            return true;
        }
        _places[key] = new Place { Path = path.ToList(), Hp = hp, Distance = DistanceToGoal(at) };
        return true;
    }

    private Move Toward(Vector2 at)
    {
        var goal = _goals!.MinBy(g => Vector2.Distance(g, at));
        float dx = goal.X - at.X;
        return MathF.Abs(dx) < 0.25f ? Move.None : dx > 0 ? Move.Right : Move.Left;
    }

    /// <summary>Straight for the goal, jumping wherever the last segment got no nearer to it.</summary>
    private Segment Greedy(Vector2 at, Vector2? last, STPlayerController hero)
    {
        var move = Toward(at);
        bool stopped = last is { } l && MathF.Abs(at.X - l.X) < 0.05f;
        return new Segment(move, stopped && (hero.IsGrounded || hero.IsOnWall) ? Tap.Jump : Tap.None);
    }

    /// <summary>A segment chosen at random, weighted toward the goal; now and then the last one again.</summary>
    private Segment Wander(Vector2 at, List<Segment> path)
    {
        if (path.Count > 0 && _random.NextDouble() < 0.35) return path[^1];
        var toward = Toward(at);
        double d = _random.NextDouble();
        var move = d < 0.7 ? (toward == Move.None ? Move.Right : toward)
            : d < 0.85 ? (toward == Move.Left ? Move.Right : Move.Left)
            : Move.None;
        double t = _random.NextDouble();
        var tap = t < 0.5 ? Tap.None : t < 0.8 ? Tap.Jump : t < 0.9 ? Tap.Fight : _settings.Dash ? Tap.Dash : Tap.None;
        return new Segment(move, tap);
    }
}
