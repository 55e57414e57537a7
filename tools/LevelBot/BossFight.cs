using System.Globalization;
using Bladebound.Engine;
using Bladebound.Game;

namespace Bladebound.LevelBot;

/// <summary>What a driven boss fight came to: the input that completes the level and the fight's log.</summary>
public sealed record BossFightResult(List<InputEvent[]>? Frames, List<string> Log, string? Failure, int? CompleteFrame);

/// <summary>
/// Plays a boss level as a player would, through the game's own keys, in segments of 8 frames: walks in
/// until the boss shows itself, waits through the intro, then keeps near the boss and strikes, jumping when
/// a charge comes at the hero; once the boss is down it walks on through the opened door to the goal. It
/// reads what a player sees: where the hero and the boss stand, which way the boss is going. The same level,
/// seed and game give the same fight, so the input it played is the level's replay. The log names the fight's
/// moments by frame: appearance, readiness, hits both ways, the second phase, scenes, points, keys, the win.
/// </summary>
public static class BossFight
{
    public const int MaxFrames = 64 * 300;

    /// <summary>A level that places a boss (a template of the bosses' folder) is won by fighting, not by searching.</summary>
    public static bool Applies(LevelEntry level, string root)
    {
        var file = Path.Combine(root, level.File);
        return file.EndsWith(".level", StringComparison.Ordinal) && File.Exists(file)
            && File.ReadLines(file).Any(line => line.Contains(" bosses/", StringComparison.Ordinal));
    }

    public static BossFightResult Drive(HeadlessContent content, Dictionary<string, string> header, int maxFrames = MaxFrames)
    {
        var plan = new InputPlan();
        plan.Append(new Segment(Move.None, Tap.None));
        var recording = new InputRecording(plan.Frames, header);
        var log = new List<string>();
        int frameNow = -1;
        void Note(string what) => log.Add($"{frameNow.ToString(CultureInfo.InvariantCulture)}: {what}");
        int lastBossHp = int.MaxValue;
        bool phaseTwo = false;
        Action onAppear = () => Note("boss appears");
        Action onReady = () => Note("boss ready");
        Action<int, int> onBossHp = (max, current) =>
        {
            if (current < lastBossHp) Note($"hero hits boss: {current}/{max}");
            lastBossHp = current;
            if (!phaseTwo && current * 2 <= max) { phaseTwo = true; Note("boss phase 2"); }
        };
        Action<DamageDealerInfo> onHeroHit = d => Note($"boss hits hero: {d.damage} ({STGameModel.hp} left)");
        Action<int, Vector3?, int> onPoint = (_, at, direction) => { if (at is not null) Note("point"); };
        Action<string, bool, GameObject?> onTrigger = (key, state, _) => Note($"trigger {key} {state}");
        Action<Vector2, Vector2> onFinish = (_, _) => Note("finish");
        Action<QuitGameReason, bool> onQuit = (reason, _) => Note($"quit {reason}");
        Action<bool, float, bool> onScene = (_, _, finish) => Note(finish ? "scene ends" : "scene begins");
        GameController.bossAppearEvent += onAppear;
        GameController.bossReadyEvent += onReady;
        GameController.updateBossHpEvent += onBossHp;
        STGameController.hitPlayerEvent += onHeroHit;
        GameController.updatePointEvent += onPoint;
        GameController.triggerEvent += onTrigger;
        GameController.finishEvent += onFinish;
        GameController.quitEvent += onQuit;
        CutSceneController.transitionEvent += onScene;
        var driver = new BossFightDriver();
        LevelRunOutcome outcome;
        try
        {
            outcome = LevelReplayRun.Play(recording, content, (frame, hero) =>
            {
                frameNow = frame;
                if (frame < plan.Frames.Count - 1) return false;
                if (plan.Frames.Count >= maxFrames) return true;
                if (hero is null) { plan.Append(new Segment(Move.None, Tap.None)); return false; }
                if (hero.m_isDead) { Note("the hero died"); return true; }
                plan.Append(driver.Next(hero));
                return false;
            });
        }
        finally
        {
            GameController.bossAppearEvent -= onAppear;
            GameController.bossReadyEvent -= onReady;
            GameController.updateBossHpEvent -= onBossHp;
            STGameController.hitPlayerEvent -= onHeroHit;
            GameController.updatePointEvent -= onPoint;
            GameController.triggerEvent -= onTrigger;
            GameController.finishEvent -= onFinish;
            GameController.quitEvent -= onQuit;
            CutSceneController.transitionEvent -= onScene;
        }
        if (outcome.Fault is { } fault) return new BossFightResult(null, log, fault, null);
        if (!outcome.Completed) return new BossFightResult(null, log, $"the fight did not complete the level in {plan.Frames.Count} frames (boss at {lastBossHp}, hero at {STGameModel.hp})", null);
        return new BossFightResult(plan.Frames.Take(outcome.CompleteFrame!.Value + 1).ToList(), log, null, outcome.CompleteFrame);
    }

}

/// <summary>The fight driver's choices, one segment at a time, from what a player sees.</summary>
public sealed class BossFightDriver
{
    private const float StrikeGap = 2.1f, ChargeSeen = 6f;
    private Move _facing = Move.Right;
    private Vector2? _last;

    public Segment Next(STPlayerController hero)
    {
        var at = LevelReplay.HeroPosition() ?? new Vector2(hero.transform.position.X, hero.transform.position.Y);
        bool stopped = _last is { } l && MathF.Abs(at.X - l.X) < 0.05f;
        _stopped = stopped && hero.IsGrounded;
        _last = at;
        var boss = EngineObject.FindObjectsOfType<STObjectBoss>().Where(b => !b.isDead).OrderBy(b => MathF.Abs(b.transform.position.X - at.X)).FirstOrDefault();
        if (boss is null)
        {
            // The boss is down: on to the goal, jumping where something stops the hero.
            var goal = EngineObject.FindObjectsOfType<ILevelGoal>().Where(g => g.IsLevelGoal).Select(g => g.GoalPosition).DefaultIfEmpty(at + new Vector2(50f, 0f)).First();
            var toGoal = goal.X > at.X ? Move.Right : Move.Left;
            return Go(toGoal, _stopped && _held == toGoal ? Tap.Jump : Tap.None);
        }
        float dx = TargetX(boss, at) - at.X;
        var toward = dx > 0 ? Move.Right : Move.Left;
        if (!boss.FightStarted) return Go(toward, Tap.None);
        if (Charging(boss, at) && MathF.Abs(dx) < ChargeSeen && hero.IsGrounded) return Go(toward, Tap.Jump);
        // A summon hovering out of a blow's reach is struck from a jump under it.
        if (boss is STBossSoulKeeper keeper && KeeperSummon(keeper, at) is { } above && above.Y - at.Y > KeeperReach && above.Y - at.Y < KeeperJumpReach && MathF.Abs(dx) < 2f)
        {
            // Up, up again while it is still above a blow's reach, then strike.
            if (hero.IsGrounded) { _doubled = false; return Go(toward, Tap.Jump); }
            if (!_doubled && above.Y - at.Y > KeeperReach) { _doubled = true; return new Segment(Move.None, Tap.Jump); }
            return new Segment(Move.None, Tap.Fight);
        }
        // Far off it walks (a strike stops the walk); near, it closes in striking.
        if (MathF.Abs(dx) > StrikeGap + 1.5f) return Go(toward, Tap.None);
        if (MathF.Abs(dx) > StrikeGap) return Go(toward, Tap.Fight);
        // Close enough: face the boss and strike where the hero stands.
        if (_facing != toward) return Go(toward, Tap.Fight);
        return new Segment(Move.None, Tap.Fight);
    }

    private Move _held = Move.None;
    private bool _doubled;
    private bool _stopped;

    private Segment Go(Move move, Tap tap)
    {
        // A key held through the intro (the controls off) or a knock-back is not walked on: let go and press again.
        if (move != Move.None && move == _held && _stopped && tap == Tap.None) move = Move.None;
        if (move != Move.None) _facing = move;
        _held = move;
        return new Segment(move, tap);
    }

    /// <summary>
    /// Where to fight: at the boss, or, while the stick cannot be struck (its collider off while its scouts live,
    /// or flying out of a blow's reach), at the nearest of the monsters in play.
    /// </summary>
    private static float TargetX(STObjectBoss boss, Vector2 hero)
    {
        if (boss is STBossSoulKeeper keeper) return KeeperTargetX(keeper, hero);
        if (boss is not STBossStick stick || (stick.m_collider is { enabled: true } && stick.transform.position.Y - hero.Y < StickReach))
            return boss.transform.position.X;
        var monster = EngineObject.FindObjectsOfType<STObjectMonster>().Where(m => !m.isDead && m.gameObject.activeInHierarchy)
            .OrderBy(m => MathF.Abs(m.transform.position.X - hero.X)).FirstOrDefault();
        return monster is not null ? monster.transform.position.X : boss.transform.position.X;
    }

    /// <summary>
    /// The soul keeper is struck only without its shield: while it or its summons stand, the nearest summon in
    /// play, else a step short of the shield, whose touch hurts.
    /// </summary>
    private static float KeeperTargetX(STBossSoulKeeper keeper, Vector2 hero)
    {
        var summon = KeeperSummon(keeper, hero);
        // Followed no nearer the walls than the boss's hall, or a flyer over the hero hangs against one.
        float x = keeper.transform.position.X;
        if (summon is { } at) return Math.Clamp(at.X, x - KeeperHall, x + KeeperHall / 2f);
        return keeper.m_immortal ? keeper.transform.position.X - KeeperShieldBerth : keeper.transform.position.X;
    }

    /// <summary>The soul keeper's summon in play nearest the hero, where it stands.</summary>
    private static Vector2? KeeperSummon(STBossSoulKeeper keeper, Vector2 hero) => keeper.m_currentMonsters
        .Select(m => m is { } g && g ? g.GetComponent<STObjectMonster>() : null)
        .Where(m => m is not null && !m.isDead && m.gameObject.activeInHierarchy)
        .Select(m => (Vector2?)new Vector2(m!.transform.position.X, m.transform.position.Y))
        .OrderBy(p => MathF.Abs(p!.Value.X - hero.X)).FirstOrDefault();

    /// <summary>How far above the hero's feet a summon can still be struck standing, and from a jump.</summary>
    private const float KeeperReach = 1.8f, KeeperJumpReach = 5f;

    /// <summary>How far to its left the hero follows the soul keeper's summons (half as far to its right).</summary>
    private const float KeeperHall = 20f;

    /// <summary>How far from the soul keeper the hero waits while its shield is up.</summary>
    private const float KeeperShieldBerth = 5f;

    /// <summary>How far above the hero's feet a flying boss can still be struck.</summary>
    private const float StickReach = 1.2f;

    /// <summary>A boss running fast at the hero.</summary>
    private static bool Charging(STObjectBoss boss, Vector2 hero)
    {
        if (boss is not STBossGoldhorn g || g.m_bodyState != STBossGoldhorn.BodyState.Move || g.m_destination is null) return false;
        float toHero = hero.X - g.transform.position.X;
        return g.m_baseSpeed > g.m_runSpeed && MathF.Sign(toHero) == MathF.Sign(g.m_moveDirection.X);
    }
}
