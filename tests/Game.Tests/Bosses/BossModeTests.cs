using Bladebound.Engine;
using Bladebound.LevelBot;

namespace Bladebound.Game.Tests.Bosses;

/// <summary>
/// A boss level started from the boss list in Boss mode (<see cref="MainController.PlayGame"/>), fought to its end
/// by the fight driver pressing the game's keys: the Boss-mode music from the start, the fight's music from the
/// boss's entrance, the win, and the boss level's completion reported with its index.
/// </summary>
public class BossModeTests
{
    private static string? MusicPlaying() => SoundManager.s_api?.m_music?.clip?.name;

    private static KeyCode? KeyOf(Move m) => m switch { Move.Right => KeyCode.RightArrow, Move.Left => KeyCode.LeftArrow, _ => null };

    private static KeyCode? KeyOf(Tap t) => t switch { Tap.Jump => KeyCode.Space, Tap.Fight => KeyCode.S, Tap.Dash => KeyCode.D, _ => null };

    /// <summary>Lets the fight driver press the game's keys until <paramref name="done"/>; the music heard once the boss appeared.</summary>
    private static string? Fight(ShippedGame game, Func<bool> done, Func<bool> appeared)
    {
        string? atEntrance = null;
        var driver = new BossFightDriver();
        Move held = Move.None;
        for (int segment = 0; segment < 64 * 240 / 8 && !done() && game.Hero is not null; segment++)
        {
            var next = driver.Next(game.Hero!);
            if (next.Move != held)
            {
                if (KeyOf(held) is { } up) game.KeyUp(up);
                if (KeyOf(next.Move) is { } down) game.KeyDown(down);
                held = next.Move;
            }
            if (KeyOf(next.Tap) is { } tap) game.KeyDown(tap);
            game.Run(1);
            if (KeyOf(next.Tap) is { } tapUp) game.KeyUp(tapUp);
            game.Run(7);
            if (appeared() && atEntrance is null) atEntrance = MusicPlaying();
        }
        return atEntrance;
    }

    /// <summary>
    /// Reseeds the random source when the boss level becomes playable, as a replay does. Loading takes a
    /// number of frames that depends on the machine's load, and frames before play draw from the same source,
    /// so without this the hero's critical strikes (and the boss's choices) would differ from run to run and
    /// a close fight would be won or lost by the machine's load.
    /// </summary>
    private sealed class SeedAtPlay : IDisposable
    {
        private readonly Action _reseed;
        public SeedAtPlay(int seed)
        {
            _reseed = () => RandomValue.InitState(seed);
            GameController.readyPlayEvent += _reseed;
        }
        public void Dispose() => GameController.readyPlayEvent -= _reseed;
    }

    private const int FightSeed = 7;

    private static ShippedGame LaunchToMenu(int world = 0, int level = 0, string? stats = null)
    {
        var game = new ShippedGame().Launch(seed: store =>
        {
            if (stats is not null) store.SetString(UpgradeModel.KeyStatsLevel, stats);
            store.SetInt(ConfigLoader.KeyWorldLevel, world);
            store.SetInt(ConfigLoader.KeyMapLevel, level);
            store.SetInt(PopupDailyReward.KeyCount, 0);
            store.SetString(PopupDailyReward.KeyTime, DateTime.Now.ToString(PopupDailyReward.DateFormat, System.Globalization.CultureInfo.InvariantCulture));
        });
        game.RunUntilPlaying();
        return game;
    }

    // World and level as the progress counts them (both from 0); the body's designer damage.
    [Theory]
    [InlineData(0, "w1_BossScarecrow", "BossScarecrow", 10)]
    [InlineData(1, "w2_BossGoldhorn", "BossGoldhorn", 15)]
    [InlineData(4, "w5_BossSoulKeeper", "BossSoulKeeper", 10)]
    public void A_boss_as_its_worlds_last_level_hits_with_level_scaled_contact_damage_and_joins_the_boss_collection_once_beaten(int world, string levelName, string bossName, int bodyDamage)
    {
        // Reached in play: the boss is the progress level, first played, not a replay.
        // The boss grows with the progress level and outlasts the plain hero the simple driver plays: the
        // hero has upgraded his hit points, as a player this far in would have.
        using var game = LaunchToMenu(world: world, level: 9, stats: "Max HP-5");
        int percent = RemoteConfig.percentUpgradeMonsterDmg;
        bool appeared = false;
        Action onAppear = () => appeared = true;
        GameController.bossAppearEvent += onAppear;
        // The local server's answer may arrive after the launch on a busy machine and would put its own growth back.
        Action keepGrowth = () => RemoteConfig.percentUpgradeMonsterDmg = 2;
        SystemController.configLoadedEvt += keepGrowth;
        try
        {
            RemoteConfig.percentUpgradeMonsterDmg = 2;
            int views = game.ReadyViews.Count;
            using var seeded = new SeedAtPlay(FightSeed);
            MainController.PlayGame(world, 9, PlayMode.Normal);
            game.RunUntil(() => game.ReadyViews.Count > views && game.Pad is { Stopped: false } && game.Hero is not null, "the boss level became playable");
            Assert.Equal(levelName, game.Levels!.m_levelName);
            Assert.Equal(PlayMode.Normal, MainModel.gameInfo.playMode);
            Assert.DoesNotContain(bossName, MainModel.bossCollection);

            // The body's designer damage grows by 2 % per level of progress, truncated.
            int level = ConfigLoader.instance!.fakeMapLevel;
            Assert.True(level > 0, $"progress level {level}");
            var boss = EngineObject.FindObjectOfType<STObjectBoss>()!;
            var body = boss.transform.Find("body")!.GetComponent<STObjectDealDamage>()!;
            int expected = bodyDamage + (int)(0.02f * bodyDamage * level);
            Assert.True(expected > bodyDamage, $"no growth at level {level}");
            Assert.Equal(expected, body.m_damage);
            Assert.Equal(expected, body.m_infor!.damage);

            string? atEntrance = Fight(game, () => MainModel.bossCollection.Contains(bossName), () => appeared);
            Assert.Contains(bossName, MainModel.bossCollection);
            Assert.Equal("music-boss-fight", atEntrance);
        }
        finally
        {
            SystemController.configLoadedEvt -= keepGrowth;
            RemoteConfig.percentUpgradeMonsterDmg = percent;
            GameController.bossAppearEvent -= onAppear;
        }
    }

    /// <summary>The boss-level index each completion reported, from the queued and the already-sent analytics.</summary>
    private static List<long> CompletedBossLevels(ShippedGame game)
    {
        var queued = TrackingManager.m_api.m_analyticsQueue.Where(e => e.Name == "COMPLETE_BOSS_LEVEL")
            .SelectMany(e => e.Parameters ?? []).Where(p => p.Name == TrackingManager.PARAM_GAME_LEVEL).Select(p => p.IntegerValue);
        var sent = (game.Host.Context.GetService<Engine.Services.LocalServices>()?.EventLog.Events ?? [])
            .Where(e => e.Service == "analytics" && e.Name == "COMPLETE_BOSS_LEVEL")
            .SelectMany(e => e.Values).Where(kv => kv.Key == TrackingManager.PARAM_GAME_LEVEL)
            .Select(kv => Convert.ToInt64(kv.Value, System.Globalization.CultureInfo.InvariantCulture));
        return queued.Concat(sent).ToList();
    }

    // Indices as the configuration's boss list orders them.
    [Theory]
    // The first world's arena keeps the camera's own spring backdrop.
    [InlineData(0, "w1_BossScarecrow", null)]
    [InlineData(1, "w2_BossGoldhorn", "backdrop-summer")]
    [InlineData(2, "w3_BossJungleGuardian", "backdrop-autumn")]
    [InlineData(3, "w4_BossBoneLord", "backdrop-winter")]
    [InlineData(4, "w5_BossSoulKeeper", "backdrop-castle")]
    [InlineData(5, "w6_BossKratos", "backdrop-lava")]
    [InlineData(6, "w7_BossGiantGolem", "backdrop-sky")]
    [InlineData(7, "w8_BossStick", "backdrop-underground")]
    public void A_boss_played_in_Boss_mode_is_fought_to_its_win_under_the_boss_music_and_reports_its_boss_level(int bossIndex, string level, string? backdrop)
    {
        using var game = LaunchToMenu();
        var quits = new List<QuitGameReason>();
        bool appeared = false;
        Action<QuitGameReason, bool> onQuit = (r, _) => quits.Add(r);
        Action onAppear = () => appeared = true;
        GameController.quitEvent += onQuit;
        GameController.bossAppearEvent += onAppear;
        try
        {
            Assert.Equal(level, ConfigLoader.instance!.config!.bossLevels[bossIndex].levelPath);
            int before = CompletedBossLevels(game).Count;
            int views = game.ReadyViews.Count;
            using var seeded = new SeedAtPlay(FightSeed);
            MainController.PlayGame(0, bossIndex, PlayMode.Boss);
            game.RunUntil(() => game.ReadyViews.Count > views && game.Pad is { Stopped: false } && game.Hero is not null, "the boss level became playable");
            Assert.Equal(level, game.Levels!.m_levelName);
            Assert.Equal(PlayMode.Boss, MainModel.gameInfo.playMode);
            string? atStart = MusicPlaying();
            // The arena shows its world's backdrop from the start.
            game.Run(2);
            if (backdrop is not null) Assert.Equal(backdrop, EngineObject.FindObjectOfType<STCameraMovement>()?.CurrentBackground?.name);

            string? atEntrance = Fight(game, () => quits.Contains(QuitGameReason.Win), () => appeared);
            Assert.Contains(QuitGameReason.Win, quits);
            Assert.Equal([(long)bossIndex], CompletedBossLevels(game).Skip(before));
            Assert.Equal("music-boss-mode", atStart);
            Assert.Equal("music-boss-fight", atEntrance);
        }
        finally
        {
            GameController.quitEvent -= onQuit;
            GameController.bossAppearEvent -= onAppear;
        }
    }

    /// <summary>The command line's --boss starts the game in that boss's fight in Boss mode; an index off the list is logged and the progress's level plays.</summary>
    [Theory]
    [InlineData(5, "w6_BossKratos", PlayMode.Boss)]
    [InlineData(40, "w1_01", PlayMode.Normal)]
    public void The_command_lines_boss_option_starts_the_game_in_that_fight(int boss, string level, PlayMode mode)
    {
        using var capture = new LogCapture();
        using var game = new ShippedGame().Launch(boss: boss, seed: store =>
        {
            store.SetInt(PopupDailyReward.KeyCount, 0);
            store.SetString(PopupDailyReward.KeyTime, DateTime.Now.ToString(PopupDailyReward.DateFormat, System.Globalization.CultureInfo.InvariantCulture));
        });
        game.RunUntilPlaying();
        Assert.Equal(level, game.Levels!.m_levelName);
        Assert.Equal(mode, MainModel.gameInfo.playMode);
        Assert.Equal(mode == PlayMode.Normal, capture.Errors.Any(e => e.Message.Contains("--boss 40", StringComparison.Ordinal)));
    }
}
