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
            if (key.Name is KeyRateUsLevels or KeyTestLevels or KeyBoosterStoreLevels && text is not null && key.Refusal(text) is { } why)
            {
                Log.Error($"Remote value '{key.Name}' = '{RemoteMeaning.Preview(text)}' refused: {why}; the current value stays.");
                continue;
            }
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
        if (RemoteMeaning.CachedText(text) is { } why)
        {
            Log.Error($"Remote value '{KeyInterstitialTimes}' = '{RemoteMeaning.Preview(text)}' refused: {why}; the previous table stays.");
            return;
        }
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
        Log.Error($"Remote value '{KeyInterstitialTimes}' ({origin}) = '{RemoteMeaning.Preview(json)}' is not a pacing table ({error}); the previous table stays.");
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
                Log.Error($"Remote test level '{keyName}' = '{RemoteMeaning.Preview(value)}' ignored: not a level name.");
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

    /// <summary>
    /// Checks the values whose limits depend on the loaded configuration (the world loop, the button style)
    /// once it is loaded: one refused then goes back to its built-in default, with a log line.
    /// </summary>
    public static void CheckAgainstContent()
    {
        foreach (var key in Keys) key.Recheck();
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
        RemoteKey.Whole("SHOW_INTER_AT_LEVEL", () => levelShowInterstitial, v => levelShowInterstitial = v, RemoteMeaning.Level),
        RemoteKey.List(KeyRateUsLevels, () => m_levelsShowRateUs, v => m_levelsShowRateUs = v, RemoteMeaning.LevelList),
        RemoteKey.Whole("TIME_DELAY_NOTHANKS", () => timeDelayNothanks, v => timeDelayNothanks = v, RemoteMeaning.Time),
        RemoteKey.Flag("FORCE_PLAY_BEGIN", () => forcePlayBegin, v => forcePlayBegin = v),
        RemoteKey.Whole("LEVEL_SHOW_POPUP_RATE_US", () => levelShowPopupRateUs, v => levelShowPopupRateUs = v, RemoteMeaning.Level),
        RemoteKey.Whole("LEVEL_SHOW_LUCKY_SPIN", () => levelShowLuckySpin, v => levelShowLuckySpin = v, RemoteMeaning.Level),
        RemoteKey.Whole("LEVEL_SHOW_X2_LEVEL_REWARD", () => levelShowX2Reward, v => levelShowX2Reward = v, RemoteMeaning.Level),
        RemoteKey.Whole("SHOW_INTER_ON_RESUME_AT_LEVEL", () => levelShowInterstitialResume, v => levelShowInterstitialResume = v, RemoteMeaning.Level),
        RemoteKey.Flag("SHOW_ADS_BANNER", () => showAdBanner, v => showAdBanner = v),
        RemoteKey.Flag("SHOW_NO_INTERNET", () => showNoInternet, v => showNoInternet = v),
        RemoteKey.Whole("SHOW_DAILY_REWARD", () => levelShowDailyReward, v => levelShowDailyReward = v, RemoteMeaning.Level),
        RemoteKey.Flag("SHOW_AD_INTERS_NEXT_LEVEL", () => showIntersNextLevel, v => showIntersNextLevel = v),
        RemoteKey.Flag("RAMADAN_EVENT", () => ramadan, v => ramadan = v),
        RemoteKey.Whole("CHEST_REWARD", () => chestReward, v => chestReward = v, RemoteMeaning.Count),
        RemoteKey.Whole("NOT_BACK_TO_MAIN", () => levelBackToMain, v => levelBackToMain = v, RemoteMeaning.Level),
        RemoteKey.Uncached(KeyTestLevels, RemoteMeaning.KeyList),
        RemoteKey.Uncached(KeyBoosterStoreLevels, RemoteMeaning.LevelList),
        RemoteKey.Text(KeyInterstitialTimes, () => m_interstitialTimes, v => m_interstitialTimes = v),
        RemoteKey.Flag("SHOW_APP_OPEN", () => showAppOpen, v => showAppOpen = v),
        RemoteKey.Whole("LEVEL_SHOW_BUTTON_SURVIVAL", () => levelShowButtonSurvival, v => levelShowButtonSurvival = v, RemoteMeaning.Level),
        RemoteKey.Flag("SHOW_IDLE_CHEST_INGAME", () => showIdleChestIngame, v => showIdleChestIngame = v),
        RemoteKey.Whole("LEVEL_SHOW_LEADERBOARD", () => levelShowLeaderBoard, v => levelShowLeaderBoard = v, RemoteMeaning.Level),
        RemoteKey.Whole("SHOW_BUTTON_PAUSE_AT_LEVEL", () => levelShowButtonPause, v => levelShowButtonPause = v, RemoteMeaning.Level),
        RemoteKey.Flag("SHOW_WORLD_TARGET", () => showWorldTarget, v => showWorldTarget = v),
        RemoteKey.Flag("SHOW_REPLAY_LEADERBOARD_COMPLETE", () => showReplayLeaderBoardCompleted, v => showReplayLeaderBoardCompleted = v),
        RemoteKey.Whole("SHOW_POP_UP_CHANGE_NAME_AT_LEVEL", () => levelShowPopupChangeName, v => levelShowPopupChangeName = v, RemoteMeaning.Level),
        RemoteKey.Whole("START_9CHEST_BEST_PRIZE_AT", () => startBestPrize9Chest, v => startBestPrize9Chest = v, RemoteMeaning.Level),
        RemoteKey.Flag("USE_GOLD_SPIN", () => useGoldSpin, v => useGoldSpin = v),
        RemoteKey.Whole("BUTTON_AD_CUT_SCENE_STYLE", () => buttonCutsceneStyle, v => buttonCutsceneStyle = v, RemoteMeaning.ButtonStyle),
        RemoteKey.Flag("SHOW_X4_EXTEND_RIGHT", () => showX4ExtendRight, v => showX4ExtendRight = v),
        RemoteKey.Whole("LEVEL_MOD_SHOW_BTN_WATCH_AD_X2", () => levelModX2Button, v => levelModX2Button = v, RemoteMeaning.Count),
        RemoteKey.Whole("COIN_SKIN_RANDOM", () => coinSkinRandom, v => coinSkinRandom = v, RemoteMeaning.Count),
        RemoteKey.Whole("WORLD_LOOP_BEGIN", () => worldLoopBegin, v => worldLoopBegin = v, RemoteMeaning.WorldLoop),
        RemoteKey.Flag("USE_NEW_MASK", () => useVMask, v => useVMask = v),
        RemoteKey.Flag("SHOW_RATING_IN_PAUSE", () => showRatingInPause, v => showRatingInPause = v),
        RemoteKey.Whole("LEVEL_UNLOCK_RED_BLUE", () => levelUnlockRedBlue, v => levelUnlockRedBlue = v, RemoteMeaning.Level),
        RemoteKey.Whole("LEVEL_UNLOCK_STICK_FIGHT", () => levelUnlockStickFight, v => levelUnlockStickFight = v, RemoteMeaning.Level),
        RemoteKey.Whole("LEVEL_SHOW_BTN_BOSSES", () => levelShowButtonBossCollection, v => levelShowButtonBossCollection = v, RemoteMeaning.Level),
        RemoteKey.Whole("TIME_COUNTDOWN_SKIN_COMBO", () => skinComboLifetime, v => skinComboLifetime = v, RemoteMeaning.Time),
        RemoteKey.Whole("N_ADS_SKIN_COMBO", () => skinComboAdsCondition, v => skinComboAdsCondition = v, RemoteMeaning.Count),
        RemoteKey.Whole("NUM_DEFAULT_HEART", () => defaultHeart, v => defaultHeart = v, RemoteMeaning.Count),
        RemoteKey.Whole("NUM_DEFAULT_HP", () => defaultHP, v => defaultHP = v, RemoteMeaning.HitPoints),
        RemoteKey.Whole("UPGRADE_MONSTER_HP", () => percentUpgradeMonsterHP, v => percentUpgradeMonsterHP = v, RemoteMeaning.Growth),
        RemoteKey.Whole("UPGRADE_MONSTER_DMG", () => percentUpgradeMonsterDmg, v => percentUpgradeMonsterDmg = v, RemoteMeaning.Growth),
        RemoteKey.Flag("NEW_NORMAL_ATTACK_COMBO", () => isNewNormalAttackCombo, v => isNewNormalAttackCombo = v),
        RemoteKey.Whole("NUM_NPC_SKILL", () => numNpcSkill, v => numNpcSkill = v, RemoteMeaning.Count),
        RemoteKey.Whole("RATIO_COIN_INFLATION", () => ratioCoinInflation, v => ratioCoinInflation = v, RemoteMeaning.Count),
        RemoteKey.Flag("USE_BANNER_ADAPTIVE", () => useBannerAdaptive, v => useBannerAdaptive = v),
        RemoteKey.Real("PET_LIFE_TIME_BONUS", () => petLifeTimeBonus, v => petLifeTimeBonus = v, RemoteMeaning.Minutes),
        RemoteKey.Real("PLAYER_MOVE_SPEED", () => playerMoveSpeed, v => playerMoveSpeed = v, RemoteMeaning.Speed),
        RemoteKey.Real("PLAYER_FIGHT_MOVE_RATIO", () => playerFightMoveRatio, v => playerFightMoveRatio = v, RemoteMeaning.SpeedFactor),
    ];
}

/// <summary>
/// One remote key: its form, its field, what its value means, how it is cached and read back. A value that
/// does not convert, or converts to something its meaning forbids (a negative count, an index past its list),
/// is refused: the field keeps its value and the refusal is logged with the key and the value's first characters.
/// </summary>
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
    /// <summary>Checks the field's value again (limits that depend on the loaded content); a refused one goes back to the built-in default.</summary>
    public abstract void Recheck();
    /// <summary>Why the service's text is refused for this key, or null when it is usable.</summary>
    public abstract string? Refusal(string text);

    public static RemoteKey Flag(string name, Func<bool> get, Action<bool> set) => new Field<bool>(name, get, set,
        (k, d) => SavedValues.GetBool(k, d), SavedValues.SetBool, ParseFlag, _ => null);

    public static RemoteKey Whole(string name, Func<int> get, Action<int> set, Func<int, string?> meaning) => new Field<int>(name, get, set,
        SavedValues.GetInt, SavedValues.SetInt, ParseWhole, meaning);

    public static RemoteKey Real(string name, Func<float> get, Action<float> set, Func<float, string?> meaning) => new Field<float>(name, get, set,
        SavedValues.GetFloat, SavedValues.SetFloat, ParseReal, meaning);

    public static RemoteKey Text(string name, Func<string> get, Action<string> set) => new Field<string>(name, get, set,
        SavedValues.GetString, SavedValues.SetString, t => (true, t), RemoteMeaning.CachedText);

    /// <summary>A comma list cached as its text.</summary>
    public static RemoteKey List(string name, Func<string> get, Action<string> set, Func<string, string?> meaning) => new Field<string>(name, get, set,
        SavedValues.GetString, SavedValues.SetString, t => (true, t), t => RemoteMeaning.CachedText(t) ?? meaning(t));

    /// <summary>A key whose value only lives for the launch; the caller handles it.</summary>
    public static RemoteKey Uncached(string name, Func<string, string?> meaning) => new Field<string>(name, () => "", _ => { }, (_, d) => d, (_, _) => { },
        t => (true, t), t => RemoteMeaning.CachedText(t) ?? meaning(t), cached: false);

    private static (bool, bool) ParseFlag(string text)
    {
        var t = text.Trim().ToLowerInvariant();
        return t switch { "true" or "1" => (true, true), "false" or "0" or "" => (true, false), _ => (false, false) };
    }

    // Whole numbers are truncated toward zero, but one that does not fit 32 bits is refused, never wrapped.
    private static (bool, int) ParseWhole(string text)
    {
        var t = text.Trim();
        if (long.TryParse(t, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var l))
            return l is >= int.MinValue and <= int.MaxValue ? (true, (int)l) : (false, 0);
        if (double.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d)
            && Math.Truncate(d) is >= int.MinValue and <= int.MaxValue) return (true, (int)Math.Truncate(d));
        return (false, 0);
    }

    private static (bool, float) ParseReal(string text)
    {
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && float.IsFinite((float)d)) return (true, (float)d);
        return (false, 0f);
    }

    private sealed class Field<T>(string name, Func<T> get, Action<T> set, Func<string, T, T> readCache,
        Action<string, T> writeCache, Func<string, (bool ok, T value)> parse, Func<T, string?> meaning, bool cached = true) : RemoteKey(name, cached)
        where T : notnull
    {
        private readonly T _builtIn = get();

        public override object Current => get();
        public override void WriteCache() { if (Cached) writeCache(Name, get()); }
        public override void Restore() => set(_builtIn);

        public override void LoadCache()
        {
            var value = readCache(Name, get());
            if (meaning(value) is { } why) Log.Error($"Cached remote value '{Name}' = '{Format(value)}' refused: {why}; keeping {Format(get())}.");
            else set(value);
        }

        public override void Recheck()
        {
            if (meaning(get()) is not { } why) return;
            Log.Error($"Remote value '{Name}' = '{Format(get())}' refused: {why}; using {Format(_builtIn)}.");
            set(_builtIn);
        }

        public override string? Refusal(string text)
        {
            var (ok, value) = parse(text);
            return !ok ? $"not a {Form}" : meaning(value);
        }

        public override void ReadRemote(string? text)
        {
            if (text is null)
            {
                Log.Warning($"Remote value '{Name}' is unknown to the service; keeping {Format(get())}.");
                return;
            }
            if (Refusal(text) is { } why)
            {
                Log.Error($"Remote value '{Name}' = '{RemoteMeaning.Preview(text)}' refused: {why}; keeping {Format(get())}.");
                return;
            }
            set(parse(text).value);
        }

        private static string Form => typeof(T) == typeof(int) ? "whole number of 32 bits" : typeof(T) == typeof(float) ? "real number" : typeof(T).Name;

        private static string Format(T value) => value switch
        {
            float f => f.ToString(CultureInfo.InvariantCulture),
            int i => i.ToString(CultureInfo.InvariantCulture),
            string t => RemoteMeaning.Preview(t),
            _ => value.ToString() ?? "",
        };
    }
}

/// <summary>
/// What the remote values mean, as limits: each returns why a value is refused, or null. Limits that depend
/// on the loaded content (the number of worlds, of button styles) apply once that content is known.
/// </summary>
internal static partial class RemoteMeaning
{
    /// <summary>The longest text a remote value may have: the cache is rewritten at every save.</summary>
    public const int MaxText = 4096;
    private const int PreviewLength = 48;

    /// <summary>How many worlds and button styles the loaded configuration has; null until it is loaded.</summary>
    public static Func<(int? worlds, int? styles)> ContentLimits { get; set; } = () =>
        (ConfigLoader.instance?.config?.worlds.Count, ConfigLoader.instance?.buttonStyleConfig?.styles.Length);

    /// <summary>The value's first characters, on one line, with its length when it was cut.</summary>
    public static string Preview(string text)
    {
        var line = text.Length <= PreviewLength ? text : text[..PreviewLength];
        line = line.Replace("\r", "\\r", StringComparison.Ordinal).Replace("\n", "\\n", StringComparison.Ordinal);
        return text.Length <= PreviewLength ? line : string.Create(CultureInfo.InvariantCulture, $"{line}... ({text.Length} characters)");
    }

    public static string? CachedText(string text)
        => text.Length <= MaxText ? null : string.Create(CultureInfo.InvariantCulture, $"{text.Length} characters, more than the {MaxText} a remote value may have");

    /// <summary>A running level number to compare with; -1 stands for "never" or "always", as the defaults use it.</summary>
    public static string? Level(int v) => v >= -1 ? null : "a level number is -1 or more";

    public static string? Count(int v) => v >= 0 ? null : "a count cannot be negative";

    public static string? Time(int v) => v >= 0 ? null : "a time cannot be negative";

    public static string? HitPoints(int v) => v >= 1 ? null : "hit points must be 1 or more";

    /// <summary>A growth per level of progress, in percent.</summary>
    public static string? Growth(int v) => v >= 0 ? null : "a growth in percent cannot be negative";

    public static string? ButtonStyle(int v)
    {
        if (v < 0) return "a style index cannot be negative";
        var styles = ContentLimits().styles;
        return styles is { } n && v >= n ? string.Create(CultureInfo.InvariantCulture, $"style {v} of {n} (the styles are 0 to {n - 1})") : null;
    }

    /// <summary>-1 or 0: no loop; otherwise the world number from which on worlds repeat, at most the configured worlds.</summary>
    public static string? WorldLoop(int v)
    {
        if (v < -1) return "-1 or 0 (no loop) or a world number";
        var worlds = ContentLimits().worlds;
        return worlds is { } n && v > n ? string.Create(CultureInfo.InvariantCulture, $"world {v} of {n} configured worlds") : null;
    }

    public static string? Minutes(float v) => v >= 0 && v <= 24 * 60 ? null : "minutes from 0 to a day";

    public static string? Speed(float v) => v > 0 && v <= 100 ? null : "a speed above 0 and at most 100 units a second";

    public static string? SpeedFactor(float v) => v >= 0 && v <= 2 ? null : "a factor from 0 to 2";

    /// <summary>Running level numbers, comma-separated (blanks around a number are kept, as the list is read).</summary>
    public static string? LevelList(string text)
    {
        if (text.Trim().Length == 0) return null;
        foreach (var piece in text.Split(','))
            if (!int.TryParse(piece.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out _))
                return $"a comma list of level numbers, but '{Preview(piece)}' is not one";
        return null;
    }

    /// <summary>Names of further remote keys, comma-separated.</summary>
    public static string? KeyList(string text)
    {
        if (text.Trim().Length == 0) return null;
        foreach (var piece in text.Split(','))
            if (!KeyName().IsMatch(piece)) return $"a comma list of key names, but '{Preview(piece)}' is not one";
        return null;
    }

    [GeneratedRegex("^ *[A-Za-z0-9_]+ *$")]
    private static partial Regex KeyName();
}
