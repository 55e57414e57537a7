using Bladebound.Engine;

namespace Bladebound.Game.Tests.Hero;

/// <summary>
/// The hero's course played headless in the Game view from the committed recording (hero-course.replay,
/// made by the desktop's course bot with --record), through the engine's input: keys going down and up,
/// nothing else. The run must pass the course's marks in order, and two runs must agree frame by frame.
/// </summary>
public class HeroCourseReplayTests
{
    public const string RecordingFile = "hero-course.replay";

    private static string RecordingPath()
    {
        var repo = Path.GetDirectoryName(ShippedGame.RepositoryContent())!;
        return Path.Combine(repo, "tests", "Game.Tests", "Hero", RecordingFile);
    }

    private sealed class Run
    {
        public readonly List<string> Marks = new();
        public readonly List<string> Notes = new();
        public readonly List<(float x, float y, float vx, float vy, int hp)> Trace = new();
        public int SpikeLoss = -1;
        public int HeartsBefore, HeartsAfter;
        public Vector2 RevivedAt;
        public bool KillableDead, ToughAlive, ToughStruck;
        public bool Finished;
        public TrackDeparture? Departure;
    }

    private static Run Play()
    {
        var recording = InputRecording.Parse(File.ReadAllText(RecordingPath()), RecordingFile);
        LevelReplay.Validate(recording, RecordingFile);
        var run = new Run();
        using var game = new ShippedGame().Launch(recording.Get(LevelReplay.KeyLevel), store => LevelReplay.ApplyPrefs(recording, store));
        game.Host.FrameTime = LevelReplay.FrameTime;
        LevelReplay.BeginReplay(recording);

        void Mark(string what) { if (!run.Marks.Contains(what)) run.Marks.Add(what); }
        // The level flow's steps with their frames, for the failure messages.
        void Note(string what) => run.Notes.Add($"{what}@{(LevelReplay.StartFrame is { } s0 ? Time.frameCount - s0 : -1)}");
        Action onResume = () => Note("controls back");
        Action<Vector2> onBuffHeart = _ => Note("heart buff");
        Action<bool> onStop = _ => Note("controls stopped");
        GameController.resumePlayerEvent += onResume;
        GameController.buffHeartEvent += onBuffHeart;
        GameController.stopPlayerEvent += onStop;
        int lastLoss = 0;
        // The hit points change first, then the hit is announced.
        Action<int, int> onHp = (last, current) => lastLoss = last - current;
        Action<DamageDealerInfo> onHit = info =>
        {
            if (info.attacker is not { } a || !a || a.name != "spikes" || run.SpikeLoss >= 0) return;
            Mark("spikes");
            run.SpikeLoss = lastLoss;
        };
        Action onCheck = () => Mark("save point");
        Action<Vector2?> onRevive = _ => { Mark("revive"); Note("revive"); };
        Action<Vector2, Vector2> onFinish = (_, _) =>
        {
            Mark("goal");
            run.Finished = true;
            run.KillableDead = GameObject.Find("dummy")?.GetComponent<STObjectInteractive>() is { isDead: true };
            if (GameObject.Find("dummy-tough")?.GetComponent<STObjectInteractive>() is { } tough)
            {
                run.ToughAlive = !tough.isDead && tough.m_currentHP == tough.maxHP;
                run.ToughStruck = tough.m_attackerCache is not null;
            }
        };
        // The win completes the level: it is left for the next one (an early level goes straight on).
        Action<QuitGameReason, bool> onQuit = (reason, _) => { if (run.Finished && reason is QuitGameReason.Win or QuitGameReason.Restart) Mark("level complete"); };
        GameController.quitEvent += onQuit;
        STGameController.hitPlayerEvent += onHit;
        STGameController.updatePlayerHpEvent += onHp;
        GameController.checkedPointEvent += onCheck;
        GameController.loadSavePointEvent += onRevive;
        GameController.finishEvent += onFinish;
        try
        {
            bool wasDead = false;
            // Loading takes as long as it takes; the recording's first frame is the one after the level became playable.
            game.RunUntil(() => LevelReplay.StartFrame is not null, "the replay began");
            while (run.Trace.Count < recording.Frames.Count && !run.Marks.Contains("level complete"))
            {
                game.Host.Step();
                var hero = game.Hero;
                if (hero is null) break;
                if (run.Trace.Count == 0) run.HeartsBefore = MainModel.totalHeart;
                var p = hero.GetComponent<Rigidbody2D>()!.position;
                var v = hero.GetComponent<Rigidbody2D>()!.velocity;
                run.Trace.Add((p.X, p.Y, v.X, v.Y, STGameModel.hp));
                if (GameObject.Find("dummy")?.GetComponent<STObjectInteractive>() is { isDead: true }) Mark("dummy dead");
                if (hero.IsDead && !wasDead) Mark("death");
                if (wasDead && !hero.IsDead) run.RevivedAt = p;
                wasDead = hero.IsDead;
                if (p.Y >= 8.9f && hero.IsGrounded) Mark("shaft top");
                if (p.X >= DemoHeroDashGapEnd && p.Y > -0.5f) Mark("dash gap");
            }
            run.HeartsAfter = MainModel.totalHeart;
            run.Departure = LevelReplay.Departure;
            if (game.Hero is { } h) Note($"end ({h.State}, {h.transform.position})");
        }
        finally
        {
            GameController.quitEvent -= onQuit;
            GameController.resumePlayerEvent -= onResume;
            GameController.buffHeartEvent -= onBuffHeart;
            GameController.stopPlayerEvent -= onStop;
            STGameController.hitPlayerEvent -= onHit;
            STGameController.updatePlayerHpEvent -= onHp;
            GameController.checkedPointEvent -= onCheck;
            GameController.loadSavePointEvent -= onRevive;
            GameController.finishEvent -= onFinish;
            LevelReplay.Stop();
        }
        return run;
    }

    [Fact]
    public void The_recorded_course_passes_its_marks_in_order_and_two_runs_agree_exactly()
    {
        string[] marks = ["dummy dead", "spikes", "save point", "death", "revive", "shaft top", "dash gap", "goal", "level complete"];
        var first = Play();
        Assert.True(marks.SequenceEqual(first.Marks), $"marks {string.Join(", ", first.Marks)}; flow {string.Join(", ", first.Notes)}");
        Assert.True(first.KillableDead);
        Assert.True(first.ToughAlive && first.ToughStruck, "the dummy that cannot be killed was not struck, or lost hit points");
        Assert.Equal(40 - (int)MathF.Truncate(STGameModel.BaseArmor), first.SpikeLoss);
        Assert.Equal(first.HeartsBefore - 1, first.HeartsAfter);
        Assert.True(first.Finished, "the goal was not reached");
        // The track was recorded by the desktop's course bot, in a process of its own: this one keeps to it.
        Assert.True(first.Departure is null, first.Departure?.ToString());
        Assert.InRange(first.RevivedAt.X, DemoHeroSavePoint - 0.6f, DemoHeroSavePoint + 0.6f);
        Assert.InRange(first.RevivedAt.Y, -0.1f, 0.6f);

        var second = Play();
        Assert.True(marks.SequenceEqual(second.Marks), $"the second run: marks {string.Join(", ", second.Marks)}; flow {string.Join(", ", second.Notes)}");
        Assert.Equal(first.Trace.Count, second.Trace.Count);
        for (int i = 0; i < first.Trace.Count; i++)
            Assert.True(first.Trace[i] == second.Trace[i], $"the runs part at frame {i}: {first.Trace[i]} and {second.Trace[i]}");
    }

    /// <summary>Where the course's save point stands and where its dash gap ends (tools/LevelGen/DemoHero.cs).</summary>
    private const float DemoHeroSavePoint = 24f, DemoHeroDashGapEnd = 71f;
}
