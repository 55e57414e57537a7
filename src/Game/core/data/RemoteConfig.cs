using System.Globalization;
using System.Text.RegularExpressions;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// Tuning values the operators change without a release. Three layers: built-in defaults (the field
/// initialisers), the values cached by the previous launch (under the remote keys' own names), and the
/// values fetched at start-up. Readers always get the value current when they read.
/// </summary>
public sealed partial class RemoteConfig : Behaviour
{
    public static int levelShowInterstitial = 1;
    public static string m_levelsShowRateUs = "";
    public static string[] levelsShowRateUs = [];
    public static int timeDelayNothanks = 2000;
    public static bool forcePlayBegin = true;
    public static int levelShowPopupRateUs = -1;
    public static int levelShowLuckySpin = 5;
    public static int levelShowX2Reward = 5;
    public static int levelShowInterstitialResume = 5;
    public static bool showAdBanner;
    public static bool showNoInternet = true;
    public static int levelShowDailyReward = 4;
    public static bool showIntersNextLevel = true;
    public static bool ramadan = true;
    public static int chestReward = 1000;
    public static int levelBackToMain = 2;
    /// <summary>Level path → test path that loads instead.</summary>
    public static Dictionary<string, string> testLevels = new(StringComparer.Ordinal);
    public static List<string> levelsShowBoosterStore = new();
    public static string m_interstitialTimes = "";
    public static InterstitialTimeConfig interstitialTimes = new();
    public static bool showAppOpen = true;
    public static int levelShowButtonSurvival = 11;
    public static bool showIdleChestIngame = true;
    public static int levelShowLeaderBoard = 9999;
    public static int levelShowButtonPause = 3;
    public static bool showWorldTarget;
    public static bool showReplayLeaderBoardCompleted;
    public static int levelShowPopupChangeName = 99999;
    public static int startBestPrize9Chest = 3;
    public static bool useGoldSpin;
    public static int buttonCutsceneStyle;
    public static bool showX4ExtendRight;
    public static int levelModX2Button = 1;
    public static int coinSkinRandom;
    public static int worldLoopBegin = -1;
    public static bool useVMask;
    public static bool showRatingInPause;
    public static int levelUnlockRedBlue = 998;
    public static int levelUnlockStickFight = 999;
    public static int levelShowButtonBossCollection = 9;
    public static int skinComboLifetime = 86400;
    public static int skinComboAdsCondition = 3;
    public static int defaultHeart = 3;
    public static int defaultHP = 200;
    public static int percentUpgradeMonsterHP;
    public static int percentUpgradeMonsterDmg;
    public static bool isNewNormalAttackCombo;
    public static int numNpcSkill = 3;
    public static int ratioCoinInflation;
    public static bool useBannerAdaptive;
    public static float petLifeTimeBonus = 2.5f;
    public static float playerMoveSpeed = 8f;
    public static float playerFightMoveRatio = 0.5f;

    public const string KeyRateUsLevels = "LEVELS_SHOW_RATE_US";
    public const string KeyTestLevels = "LEVEL_TEST_LIST";
    public const string KeyBoosterStoreLevels = "LEVELS_SHOW_SHOP_BOOSTER";
    public const string KeyInterstitialTimes = "TIME_DELAY_SHOW_INTER";
    private const string TestLevelPrefix = "LEVEL_TEST_";

    protected override void Awake()
    {
        DontDestroyOnLoad(gameObject);
        LoadLocalData();
        SystemController.initAnalyticsEvent += OnInit;
    }

    protected override void OnDestroy() => SystemController.initAnalyticsEvent -= OnInit;

    private static IRemoteConfigService? Service => EngineContext.Current.GetService<IRemoteConfigService>();

    /// <summary>Every cached key into its field, the field's current value as the default.</summary>
    public static void LoadLocalData()
    {
        foreach (var key in Keys)
            if (key.Cached) key.LoadCache();
    }

    /// <summary>Starts the service: dependency check, defaults, fetch, activation, read-back.</summary>
    public void OnInit()
    {
        var service = Service;
        if (service is null)
        {
            Log.Warning("Remote configuration is not available in this build; the cached values stay in force.");
            SystemVariable.analyticsReady = false;
            return;
        }
        ContinueOnMain(service.CheckDependenciesAsync(), t =>
        {
            bool available = t.IsCompletedSuccessfully && t.Result;
            if (t.IsFaulted) Log.Exception(t.Exception!, "checking the remote-configuration service");
            SystemVariable.analyticsReady = available;
            if (!available)
            {
                Log.Warning("Remote configuration unavailable; the cached values stay in force for this launch.");
                return;
            }
            SetDefault(service);
            FetchDataAsync(service);
        });
    }

    /// <summary>Parses the cached lists and registers the current values as the service's defaults.</summary>
    public static void SetDefault(IRemoteConfigService service)
    {
        levelsShowRateUs = SavedValues.SplitOrEmpty(m_levelsShowRateUs).ToArray();
        if (m_interstitialTimes.Length > 0) TryInstallInterstitialTimes(m_interstitialTimes, "cached");

        var defaults = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var key in Keys)
        {
            if (key.Name is KeyRateUsLevels or KeyInterstitialTimes) continue;
            defaults[key.Name] = key.Name switch
            {
                KeyTestLevels => "",
                KeyBoosterStoreLevels => "6,9",
                _ => key.Current,
            };
        }
        defaults["MAP_SORT_ORDER"] = "";
        defaults["SHOW_DECOR"] = false;
        var registering = service.SetDefaultsAsync(defaults);
        registering.ContinueWith(t => Log.Exception(t.Exception!, "registering remote-configuration defaults"),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
    }

    /// <summary>Fetches with no cache expiry, activates, then reads back whatever the service holds.</summary>
    public static void FetchDataAsync(IRemoteConfigService service)
    {
        ContinueOnMain(service.FetchAsync(TimeSpan.Zero), fetch => FetchComplete(service, fetch));
    }

    private static void FetchComplete(IRemoteConfigService service, Task fetch)
    {
        // A failed fetch still reads back: the previously activated values or the registered defaults.
        if (!fetch.IsCompletedSuccessfully)
        {
            if (fetch.Exception is { } e) Log.Exception(e, "fetching remote configuration");
            else Log.Warning("Remote configuration fetch did not complete.");
        }
        ContinueOnMain(service.ActivateAsync(), activation =>
        {
            if (activation.Exception is { } e) Log.Exception(e, "activating remote configuration");
            ParseData(service);
        });
    }

    /// <summary>Reads every key back into its field and its cache, saves, and announces the new values.</summary>
    public static void ParseData(IRemoteConfigService service)
    {
        foreach (var key in Keys)
        {
            var text = service.GetValue(key.Name);
            switch (key.Name)
            {
                case KeyRateUsLevels:
                    m_levelsShowRateUs = (text ?? "").Trim();
                    SavedValues.SetString(key.Name, m_levelsShowRateUs);
                    levelsShowRateUs = SavedValues.SplitOrEmpty(m_levelsShowRateUs).ToArray();
                    break;
                case KeyTestLevels:
                    testLevels = ParseTestLevels(service, text ?? "");
                    break;
                case KeyBoosterStoreLevels:
                    var booster = text ?? "";
                    levelsShowBoosterStore = booster.Trim().Length == 0 ? new List<string>() : SavedValues.Split(booster);
                    break;
                case KeyInterstitialTimes:
                    ReadInterstitialTimes(text ?? "");
                    break;
                default:
                    key.ReadRemote(text);
                    key.WriteCache();
                    break;
            }
        }
        SavedValues.Save();
        SystemController.LoadConfigSuccess();
    }

    // A malformed table must never reach the cache: it would be parsed again on every later launch.
    private static void ReadInterstitialTimes(string text)
    {
        if (text.Length > 0 && !TryInstallInterstitialTimes(text, "fetched")) return;
        m_interstitialTimes = text;
        SavedValues.SetString(KeyInterstitialTimes, text);
    }

    private static bool TryInstallInterstitialTimes(string json, string origin)
    {
        if (InterstitialTimeConfig.TryParse(json, out var table, out var error))
        {
            interstitialTimes = table;
            return true;
        }
        Log.Error($"Remote value '{KeyInterstitialTimes}' ({origin}) is not a pacing table ({error}); the previous table stays.");
        return false;
    }

    /// <summary>
    /// Each listed key with a non-blank value maps its level path (the key without "LEVEL_TEST_") to the value.
    /// Values become asset addresses, so only plain level names are taken; a later key for the same path wins.
    /// </summary>
    private static Dictionary<string, string> ParseTestLevels(IRemoteConfigService service, string list)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        if (list.Trim().Length == 0) return result;
        foreach (var keyName in list.Split(','))
        {
            var value = service.GetValue(keyName);
            if (value is null || value.Trim().Length == 0) continue;
            if (!LevelName().IsMatch(value))
            {
                Log.Error($"Remote test level '{keyName}' = '{value}' ignored: not a level name.");
                continue;
            }
            result[keyName.Replace(TestLevelPrefix, "", StringComparison.Ordinal)] = value;
        }
        return result;
    }

    [GeneratedRegex("^[A-Za-z0-9_-]+$")]
    private static partial Regex LevelName();

    private static void ContinueOnMain<T>(T task, Action<T> then) where T : Task
    {
        var main = EngineContext.Current.MainThread;
        task.ContinueWith(_ => main.Post(() => then(task)), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    /// <summary>Puts every value back to its built-in default (a fresh run; used by tests).</summary>
    internal static void ResetToBuiltInDefaults()
    {
        foreach (var key in Keys) key.Restore();
        levelsShowRateUs = [];
        testLevels = new Dictionary<string, string>(StringComparer.Ordinal);
        levelsShowBoosterStore = new List<string>();
        interstitialTimes = new InterstitialTimeConfig();
    }

    // The keys in the order they are processed. Declared after the fields so the built-in defaults are
    // captured from the initialisers above.
    internal static readonly RemoteKey[] Keys =
    [
        RemoteKey.Whole("SHOW_INTER_AT_LEVEL", () => levelShowInterstitial, v => levelShowInterstitial = v),
        RemoteKey.Text(KeyRateUsLevels, () => m_levelsShowRateUs, v => m_levelsShowRateUs = v),
        RemoteKey.Whole("TIME_DELAY_NOTHANKS", () => timeDelayNothanks, v => timeDelayNothanks = v),
        RemoteKey.Flag("FORCE_PLAY_BEGIN", () => forcePlayBegin, v => forcePlayBegin = v),
        RemoteKey.Whole("LEVEL_SHOW_POPUP_RATE_US", () => levelShowPopupRateUs, v => levelShowPopupRateUs = v),
        RemoteKey.Whole("LEVEL_SHOW_LUCKY_SPIN", () => levelShowLuckySpin, v => levelShowLuckySpin = v),
        RemoteKey.Whole("LEVEL_SHOW_X2_LEVEL_REWARD", () => levelShowX2Reward, v => levelShowX2Reward = v),
        RemoteKey.Whole("SHOW_INTER_ON_RESUME_AT_LEVEL", () => levelShowInterstitialResume, v => levelShowInterstitialResume = v),
        RemoteKey.Flag("SHOW_ADS_BANNER", () => showAdBanner, v => showAdBanner = v),
        RemoteKey.Flag("SHOW_NO_INTERNET", () => showNoInternet, v => showNoInternet = v),
        RemoteKey.Whole("SHOW_DAILY_REWARD", () => levelShowDailyReward, v => levelShowDailyReward = v),
        RemoteKey.Flag("SHOW_AD_INTERS_NEXT_LEVEL", () => showIntersNextLevel, v => showIntersNextLevel = v),
        RemoteKey.Flag("RAMADAN_EVENT", () => ramadan, v => ramadan = v),
        RemoteKey.Whole("CHEST_REWARD", () => chestReward, v => chestReward = v),
        RemoteKey.Whole("NOT_BACK_TO_MAIN", () => levelBackToMain, v => levelBackToMain = v),
        RemoteKey.Uncached(KeyTestLevels),
        RemoteKey.Uncached(KeyBoosterStoreLevels),
        RemoteKey.Text(KeyInterstitialTimes, () => m_interstitialTimes, v => m_interstitialTimes = v),
        RemoteKey.Flag("SHOW_APP_OPEN", () => showAppOpen, v => showAppOpen = v),
        RemoteKey.Whole("LEVEL_SHOW_BUTTON_SURVIVAL", () => levelShowButtonSurvival, v => levelShowButtonSurvival = v),
        RemoteKey.Flag("SHOW_IDLE_CHEST_INGAME", () => showIdleChestIngame, v => showIdleChestIngame = v),
        RemoteKey.Whole("LEVEL_SHOW_LEADERBOARD", () => levelShowLeaderBoard, v => levelShowLeaderBoard = v),
        RemoteKey.Whole("SHOW_BUTTON_PAUSE_AT_LEVEL", () => levelShowButtonPause, v => levelShowButtonPause = v),
        RemoteKey.Flag("SHOW_WORLD_TARGET", () => showWorldTarget, v => showWorldTarget = v),
        RemoteKey.Flag("SHOW_REPLAY_LEADERBOARD_COMPLETE", () => showReplayLeaderBoardCompleted, v => showReplayLeaderBoardCompleted = v),
        RemoteKey.Whole("SHOW_POP_UP_CHANGE_NAME_AT_LEVEL", () => levelShowPopupChangeName, v => levelShowPopupChangeName = v),
        RemoteKey.Whole("START_9CHEST_BEST_PRIZE_AT", () => startBestPrize9Chest, v => startBestPrize9Chest = v),
        RemoteKey.Flag("USE_GOLD_SPIN", () => useGoldSpin, v => useGoldSpin = v),
        RemoteKey.Whole("BUTTON_AD_CUT_SCENE_STYLE", () => buttonCutsceneStyle, v => buttonCutsceneStyle = v),
        RemoteKey.Flag("SHOW_X4_EXTEND_RIGHT", () => showX4ExtendRight, v => showX4ExtendRight = v),
        RemoteKey.Whole("LEVEL_MOD_SHOW_BTN_WATCH_AD_X2", () => levelModX2Button, v => levelModX2Button = v),
        RemoteKey.Whole("COIN_SKIN_RANDOM", () => coinSkinRandom, v => coinSkinRandom = v),
        RemoteKey.Whole("WORLD_LOOP_BEGIN", () => worldLoopBegin, v => worldLoopBegin = v),
        RemoteKey.Flag("USE_NEW_MASK", () => useVMask, v => useVMask = v),
        RemoteKey.Flag("SHOW_RATING_IN_PAUSE", () => showRatingInPause, v => showRatingInPause = v),
        RemoteKey.Whole("LEVEL_UNLOCK_RED_BLUE", () => levelUnlockRedBlue, v => levelUnlockRedBlue = v),
        RemoteKey.Whole("LEVEL_UNLOCK_STICK_FIGHT", () => levelUnlockStickFight, v => levelUnlockStickFight = v),
        RemoteKey.Whole("LEVEL_SHOW_BTN_BOSSES", () => levelShowButtonBossCollection, v => levelShowButtonBossCollection = v),
        RemoteKey.Whole("TIME_COUNTDOWN_SKIN_COMBO", () => skinComboLifetime, v => skinComboLifetime = v),
        RemoteKey.Whole("N_ADS_SKIN_COMBO", () => skinComboAdsCondition, v => skinComboAdsCondition = v),
        RemoteKey.Whole("NUM_DEFAULT_HEART", () => defaultHeart, v => defaultHeart = v),
        RemoteKey.Whole("NUM_DEFAULT_HP", () => defaultHP, v => defaultHP = v),
        RemoteKey.Whole("UPGRADE_MONSTER_HP", () => percentUpgradeMonsterHP, v => percentUpgradeMonsterHP = v),
        RemoteKey.Whole("UPGRADE_MONSTER_DMG", () => percentUpgradeMonsterDmg, v => percentUpgradeMonsterDmg = v),
        RemoteKey.Flag("NEW_NORMAL_ATTACK_COMBO", () => isNewNormalAttackCombo, v => isNewNormalAttackCombo = v),
        RemoteKey.Whole("NUM_NPC_SKILL", () => numNpcSkill, v => numNpcSkill = v),
        RemoteKey.Whole("RATIO_COIN_INFLATION", () => ratioCoinInflation, v => ratioCoinInflation = v),
        RemoteKey.Flag("USE_BANNER_ADAPTIVE", () => useBannerAdaptive, v => useBannerAdaptive = v),
        RemoteKey.Real("PET_LIFE_TIME_BONUS", () => petLifeTimeBonus, v => petLifeTimeBonus = v),
        RemoteKey.Real("PLAYER_MOVE_SPEED", () => playerMoveSpeed, v => playerMoveSpeed = v),
        RemoteKey.Real("PLAYER_FIGHT_MOVE_RATIO", () => playerFightMoveRatio, v => playerFightMoveRatio = v),
    ];
}

/// <summary>One remote key: its form, its field, how it is cached and read back.</summary>
internal abstract class RemoteKey(string name, bool cached)
{
    public string Name { get; } = name;
    public bool Cached { get; } = cached;

    /// <summary>The field's value as registered with the service.</summary>
    public abstract object Current { get; }
    public abstract void LoadCache();
    public abstract void WriteCache();
    /// <summary>Converts the service's text by the key's form; unusable text keeps the field (logged).</summary>
    public abstract void ReadRemote(string? text);
    public abstract void Restore();

    public static RemoteKey Flag(string name, Func<bool> get, Action<bool> set) => new Field<bool>(name, get, set,
        (k, d) => SavedValues.GetBool(k, d), SavedValues.SetBool, ParseFlag);

    public static RemoteKey Whole(string name, Func<int> get, Action<int> set) => new Field<int>(name, get, set,
        SavedValues.GetInt, SavedValues.SetInt, ParseWhole);

    public static RemoteKey Real(string name, Func<float> get, Action<float> set) => new Field<float>(name, get, set,
        SavedValues.GetFloat, SavedValues.SetFloat, ParseReal);

    public static RemoteKey Text(string name, Func<string> get, Action<string> set) => new Field<string>(name, get, set,
        SavedValues.GetString, SavedValues.SetString, t => (true, t));

    /// <summary>A key whose value only lives for the launch; the caller handles it.</summary>
    public static RemoteKey Uncached(string name) => new Field<string>(name, () => "", _ => { }, (_, d) => d, (_, _) => { }, t => (true, t), cached: false);

    private static (bool, bool) ParseFlag(string text)
    {
        var t = text.Trim().ToLowerInvariant();
        return t switch { "true" or "1" => (true, true), "false" or "0" or "" => (true, false), _ => (false, false) };
    }

    private static (bool, int) ParseWhole(string text)
    {
        if (long.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var l)) return (true, unchecked((int)l));
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d)
            && d >= long.MinValue && d <= long.MaxValue) return (true, unchecked((int)(long)d));
        return (false, 0);
    }

    private static (bool, float) ParseReal(string text)
    {
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && float.IsFinite((float)d)) return (true, (float)d);
        return (false, 0f);
    }

    private sealed class Field<T>(string name, Func<T> get, Action<T> set, Func<string, T, T> readCache,
        Action<string, T> writeCache, Func<string, (bool ok, T value)> parse, bool cached = true) : RemoteKey(name, cached)
        where T : notnull
    {
        private readonly T _builtIn = get();

        public override object Current => get();
        public override void LoadCache() => set(readCache(Name, get()));
        public override void WriteCache() { if (Cached) writeCache(Name, get()); }
        public override void Restore() => set(_builtIn);

        public override void ReadRemote(string? text)
        {
            if (text is null)
            {
                Log.Warning($"Remote value '{Name}' is unknown to the service; keeping {get()}.");
                return;
            }
            var (ok, value) = parse(text);
            if (ok) set(value);
            else Log.Error($"Remote value '{Name}' = '{text}' is not a {typeof(T).Name}; keeping {get()}.");
        }
    }
}
