/*
 * Turns game moments into named events for analytics and attribution. The public static methods
 * build a name with its values and put them, often through small Send helpers, into the queues of
 * the m_api instance, which Drain empties frame by frame. Level events first turn level and world
 * into one running number through ConfigLoader. SendDirect and the attribution half of
 * AdsImpression skip the queues, so they can arrive ahead of events raised earlier. The queues
 * have no lock, so calls must come from the thread that runs Drain.
 */
using System.Collections;
using System.Globalization;
using Bladebound.Engine;
using Bladebound.Engine.Services;

namespace Bladebound.Game;

/// <summary>
/// The one door for analytics. Each event goes to the analytics SDK (typed parameters) and the attribution
/// SDK (text values) through two queues, one per SDK; from the first frame a routine hands at most one
/// event per SDK to it at the end of every frame, and only once the analytics SDK is ready. A few events go
/// out directly. SDKs are found as engine services (<see cref="IAnalyticsSdk"/>, <see cref="IAttributionSdk"/>).
/// </summary>
public sealed class TrackingManager : Behaviour
{
    public const string PARAM_GAME_LEVEL = "game_level";
    public const string PARAM_SKIN = "skin";
    public const string PARAM_WEAPON = "weapon";
    public const string PARAM_IDLE_CHEST_INGAME = "idle_chest";
    public const string PARAM_INGAME_ACTION = "ingame_action";
    public const string PARAM_VALUE = "value";

    /// <summary>Running numbers that also get their own numbered level events.</summary>
    public const int LastNumberedLevel = 50;

    /// <summary>While the SDK is not ready the queues keep at most this many events each, dropping the oldest.</summary>
    public const int MaxQueued = 2000;

    // Names the analytics and attribution services know the mediation SDK and its impressions by: the
    // mediation SDK's own identity, so revenue is credited to the network that served the ad.
    public const string AdImpressionEvent = "ad_impression";
    public const string AdImpressionCustomEvent = "ad_impression_orvik";
    public const string MediationPlatformName = MediationIdentity.Platform;
    public const string MediationNetworkName = MediationIdentity.NetworkName;
    /// <summary>
    /// Taken with nameof because AttributionAdapter parses this text back into the enum, matching
    /// case. Text that names no member would be logged there and reported as Custom.
    /// </summary>
    public const string MediationNetworkType = nameof(Engine.Services.MediationNetworkType.LocalMediation);
    public const string Currency = "USD";

    private static TrackingManager? m_instance;
    /// <summary>
    /// The engine context m_instance was made for; m_api compares it by reference to notice a new
    /// run.
    /// </summary>
    private static EngineContext? s_context;

    /// <summary>
    /// Null and empty Parameters mean the same: Drain then sends the name alone.
    /// </summary>
    internal sealed record AnalyticsEntry(string Name, AnalyticsParameter[]? Parameters);
    /// <summary>
    /// Values is not nullable: AttributionLogEvent puts an empty dictionary in place of null before
    /// it builds the entry.
    /// </summary>
    internal sealed record AttributionEntry(string Name, Dictionary<string, string> Values);

    internal readonly Queue<AnalyticsEntry> m_analyticsQueue = new();
    internal readonly Queue<AttributionEntry> m_attributionQueue = new();
    /// <summary>
    /// Each flag limits its warning to one per tracker. They are not reset, so a second overflow
    /// later in the run is silent.
    /// </summary>
    private bool _droppedAnalytics, _droppedAttribution, _missingSdkLogged;

    /// <summary>The instance, made on first use on a "tracking" object that survives scene loads.</summary>
    public static TrackingManager m_api
    {
        get
        {
            // A new engine context (a new run, or a test) starts with a new tracker.
            if (m_instance == null || !ReferenceEquals(s_context, EngineContext.Current))
            {
                // The new tracker begins with empty queues; events still waiting in a previous
                // instance are not carried over.
                var go = new GameObject("tracking");
                DontDestroyOnLoad(go);
                m_instance = go.AddComponent<TrackingManager>();
                s_context = EngineContext.Current;
            }
            return m_instance;
        }
    }

    protected override void Start() => StartCoroutine(Drain());

    private IEnumerator Drain()
    {
        // In the editor the routine ends here, so queued events stay in memory up to the cap.
        // Events sent by SendDirect do not pass through this check.
        if (Application.isEditor) yield break;
        while (true)
        {
            // The wait comes before the readiness check on purpose: with the order reversed, the
            // continue below would loop without yielding and hang the game.
            yield return WaitForEndOfFrame.Instance;
            if (!SystemVariable.analyticsReady) continue;
            // Looked up again on each pass, so an SDK registered late is picked up and its waiting
            // events start to flow.
            var analytics = EngineContext.Current.GetService<IAnalyticsSdk>();
            var attribution = EngineContext.Current.GetService<IAttributionSdk>();
            if ((analytics is null || attribution is null) && !_missingSdkLogged)
            {
                _missingSdkLogged = true;
                Log.Warning("Analytics is ready but an SDK is not registered; its events stay queued.");
            }
            // The null test stands before TryDequeue so that an event is not taken out when there
            // is no SDK to receive it. With one event per frame, a backlog of 120 needs 120
            // frames, about two seconds at 60 frames per second.
            if (analytics is not null && m_analyticsQueue.TryDequeue(out var a))
            {
                if (a.Parameters is { Length: > 0 } p) analytics.LogEvent(a.Name, p);
                else analytics.LogEvent(a.Name);
            }
            // Independent of the analytics half: a missing SDK on one side does not hold up the
            // other queue.
            if (attribution is not null && m_attributionQueue.TryDequeue(out var b))
                attribution.SendEvent(b.Name, b.Values);
        }
    }

    private void EnqueueAnalytics(AnalyticsEntry entry)
    {
        // The new entry goes in first and the oldest is then removed: with 2000 waiting, the count
        // reaches 2001 and falls back to 2000. The cap also holds while the SDK is ready, for
        // instance when events are raised faster than one per frame.
        m_analyticsQueue.Enqueue(entry);
        if (m_analyticsQueue.Count <= MaxQueued) return;
        m_analyticsQueue.Dequeue();
        if (!_droppedAnalytics) Log.Warning($"Analytics queue is full ({MaxQueued}); dropping the oldest events.");
        _droppedAnalytics = true;
    }

    private void EnqueueAttribution(AttributionEntry entry)
    {
        // Same rule as for analytics, but counted separately. The queues can differ in length,
        // since AdsImpression adds two analytics entries and no attribution entry, so an event may
        // be dropped from one and survive in the other.
        m_attributionQueue.Enqueue(entry);
        if (m_attributionQueue.Count <= MaxQueued) return;
        m_attributionQueue.Dequeue();
        if (!_droppedAttribution) Log.Warning($"Attribution queue is full ({MaxQueued}); dropping the oldest events.");
        _droppedAttribution = true;
    }

    // ---- Queue operations ------------------------------------------------------------------------

    public static void AnalyticsLogEvent(string eventName, AnalyticsParameter[]? parameters) => m_api.EnqueueAnalytics(new AnalyticsEntry(eventName, parameters));
    public static void AnalyticsLogEvent(string eventName, string parameterName, int value) => AnalyticsLogEvent(eventName, [AnalyticsParameter.Integer(parameterName, value)]);
    public static void AnalyticsLogEvent(string eventName, string parameterName, string value) => AnalyticsLogEvent(eventName, [AnalyticsParameter.Text(parameterName, value)]);

    /// <summary>
    /// The dictionary is stored as passed, not copied, so a caller must not change it after this
    /// call; it may be read many frames later.
    /// </summary>
    public static void AttributionLogEvent(string eventName, Dictionary<string, string>? values) =>
        m_api.EnqueueAttribution(new AttributionEntry(eventName, values ?? new Dictionary<string, string>(StringComparer.Ordinal)));

    /// <summary>
    /// A generic event: integers and reals become typed analytics parameters, text stays text, other values
    /// are left out of the analytics copy; the attribution copy carries every value as text.
    /// </summary>
    public static void LogEvent(string eventName, IDictionary<string, object>? data)
    {
        var parameters = new List<AnalyticsParameter>();
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        // Null data counts as no data: both queues still get the event, with nothing attached.
        foreach (var (key, value) in data ?? new Dictionary<string, object>())
        {
            // Only these exact types match; a bool, a decimal or a null falls through. For "hp" =
            // 5 and "ok" = true, analytics gets hp as an integer and nothing for ok, while
            // attribution gets "5" and "True".
            switch (value)
            {
                case int i: parameters.Add(AnalyticsParameter.Integer(key, i)); break;
                case long l: parameters.Add(AnalyticsParameter.Integer(key, l)); break;
                case float f: parameters.Add(AnalyticsParameter.Double(key, f)); break;
                case double d: parameters.Add(AnalyticsParameter.Double(key, d)); break;
                case string s: parameters.Add(AnalyticsParameter.Text(key, s)); break;
            }
            // The invariant culture keeps 1.5 as "1.5" on devices whose language writes a decimal
            // comma. A null value becomes empty text.
            values[key] = Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
        }
        AnalyticsLogEvent(eventName, parameters.ToArray());
        AttributionLogEvent(eventName, values);
    }

    private static void Send(string eventName)
    {
        // The null picks the form without parameters; on the attribution side it turns into an
        // empty dictionary.
        AnalyticsLogEvent(eventName, null);
        AttributionLogEvent(eventName, null);
    }

    private static void SendText(string eventName, string parameter, string value)
    {
        AnalyticsLogEvent(eventName, parameter, value);
        AttributionLogEvent(eventName, new Dictionary<string, string>(StringComparer.Ordinal) { [parameter] = value });
    }

    private static void SendInt(string eventName, string parameter, int value)
    {
        // Analytics keeps the number typed here, whereas SendText would send it as text. Both
        // forms are used with "game_level", so moving an event from one helper to the other
        // changes the type its reports receive.
        AnalyticsLogEvent(eventName, parameter, value);
        AttributionLogEvent(eventName, new Dictionary<string, string>(StringComparer.Ordinal) { [parameter] = value.ToString(CultureInfo.InvariantCulture) });
    }

    private static void SendSkinWeapon(string eventName, string skin, string weapon)
    {
        AnalyticsLogEvent(eventName, [AnalyticsParameter.Text(PARAM_SKIN, skin), AnalyticsParameter.Text(PARAM_WEAPON, weapon)]);
        AttributionLogEvent(eventName, new Dictionary<string, string>(StringComparer.Ordinal) { [PARAM_SKIN] = skin, [PARAM_WEAPON] = weapon });
    }

    /// <summary>Straight to both SDKs, not queued and without waiting for readiness.</summary>
    private static void SendDirect(string eventName)
    {
        var ctx = EngineContext.Current;
        var analytics = ctx.GetService<IAnalyticsSdk>();
        var attribution = ctx.GetService<IAttributionSdk>();
        // Whichever SDK is present still gets the event through the null-conditional calls below.
        // Nothing is kept for a later try.
        if (analytics is null || attribution is null) Log.Warning($"Analytics event '{eventName}' not sent: an SDK is not registered.");
        analytics?.LogEvent(eventName);
        attribution?.SendEvent(eventName, new Dictionary<string, string>(StringComparer.Ordinal));
    }

    /// <summary>
    /// Callers use this number both for the event name and for the choice between numbered and
    /// general events. The fallback 0 lies below LastNumberedLevel, so without the configuration
    /// service a start is reported as "LEVEL_START_0".
    /// </summary>
    private static int RunningNumber(int level, int world)
    {
        var loader = ConfigLoader.instance;
        if (loader is null)
        {
            Log.Error("Level event without the configuration service; reported as level 0.");
            return 0;
        }
        return loader.GetFakeLevelIndex(level, world);
    }

    private static string Decimal(int n) => n.ToString(CultureInfo.InvariantCulture);

    // ---- 1. No parameters ------------------------------------------------------------------------

    public static void LoadingStart() => Send("LOADING_START");
    public static void LoadingEnd() => Send("LOADING_FINISH");
    public static void InterstitialShow() => Send("interstial_show");
    public static void InterstitialComplete() => Send("interstial_show_completed");
    public static void VideoRewardShow() => Send("rewarded_show");
    public static void VideoRewardComplete() => Send("rewarded_show_complete");
    public static void WatchAdsMenuLive() => Send("WATCH_AD_MENU_LIVE");
    public static void WatchAdsX2Reward() => Send("WATCH_AD_X2REWARD");
    public static void DailyRewardX2() => Send("WATCH_AD_DAILY_REWARD_X2");
    public static void ImpressionShowPopupBoosterStore() => Send("IMPRESSION_SHOW_SHOP_BOOSTER");
    public static void ImpressionRatingInPause() => Send("IMPRESSION_RATING_IN_PAUSE");
    public static void WatchAdsGameLive() => Send("WATCH_AD_INGAME_LIVE");
    public static void WatchAdsGameCoin() => Send("WATCH_AD_INGAME_COIN");
    public static void WatchAdsGameMagnet() => Send("WATCH_AD_INGAME_MAGNET");
    public static void WatchAdsGoldPotion() => Send("WATCH_AD_INGAME_GOLD_POTION");
    public static void WatchAdsIngameTeleport() => Send("WATCH_AD_INGAME_COIN_TELEPORT");

    // ---- 2 and 3. Named by the caller --------------------------------------------------------------

    public static void Impression(string key) => Send(key);
    /// <summary>
    /// The name is appended unchanged, so its spelling and case become part of the event name.
    /// </summary>
    public static void WatchAdsBuyBooster(string boosterName) => Send("WATCH_AD_BUY_BOOSTER_" + boosterName);

    /// <summary>"INTERSTITIAL_" + the location in upper case; nothing for an empty location.</summary>
    public static void ShowInterstitial(string name)
    {
        if (string.IsNullOrEmpty(name)) return;
        // Invariant upper case gives the same event name in every device language: "shop" becomes
        // "INTERSTITIAL_SHOP", even where the local rules would turn i into a dotted capital.
        Send("INTERSTITIAL_" + name.ToUpperInvariant());
    }

    // ---- 4. One text parameter ---------------------------------------------------------------------

    public static void IngameAction(string key) => SendText("INGAME_ACTION", PARAM_INGAME_ACTION, key);
    public static void UnlockSkin(string skinId) => SendText("UNLOCK_SKIN", PARAM_SKIN, skinId);
    public static void TrySkinAdsInGame(string skin) => SendText("WATCH_AD_INGAME_TRY_SKIN", PARAM_SKIN, skin);
    public static void TryWeaponAdsInGame(string weapon) => SendText("WATCH_AD_INGAME_TRY_WEAPON", PARAM_WEAPON, weapon);
    public static void WatchAdsDoCutScene(string level) => SendText("WATCH_AD_CUTSCENE_BOARD_BUTTON_ADS", PARAM_GAME_LEVEL, level);

    /// <summary>
    /// The level travels as text to both SDKs, unlike the events sent through SendInt.
    /// </summary>
    private static void SendLevel(string eventName, int level, int world) => SendText(eventName, PARAM_GAME_LEVEL, Decimal(RunningNumber(level, world)));

    /// <summary>The numbered start event of the first levels leaves at once; "LEVEL_START" is queued for every level.</summary>
    public static void StartLevel(int level, int world)
    {
        int n = RunningNumber(level, world);
        // Level 7 gives "LEVEL_START_7" at once and "LEVEL_START" with "7" through the queue;
        // level 51 gives only the queued one. The limit itself, 50, still counts as numbered.
        if (n <= LastNumberedLevel) SendDirect("LEVEL_START_" + Decimal(n));
        SendText("LEVEL_START", PARAM_GAME_LEVEL, Decimal(n));
    }

    /// <summary>The numbered complete event of the first levels is queued and reported to the social SDK too.</summary>
    public static void CompleteLevel(int level, int world)
    {
        int n = RunningNumber(level, world);
        if (n <= LastNumberedLevel)
        {
            var numbered = "COMPLETE_LEVEL_" + Decimal(n);
            Send(numbered);
            // The social side has no queue: when its SDK is missing or not yet initialised, this
            // report is lost, while the two queued copies remain.
            SocialManager.TrackingCompleteLevel(numbered);
        }
        // Sent for the numbered levels as well, so "COMPLETE_LEVEL" alone covers all completions.
        SendText("COMPLETE_LEVEL", PARAM_GAME_LEVEL, Decimal(n));
    }

    /// <summary>The first levels report their own numbered event instead of "LEVEL_FAIL".</summary>
    public static void LevelFail(int level, int world)
    {
        int n = RunningNumber(level, world);
        // Either one or the other is sent: level 50 gives only "LEVEL_FAIL_50", level 51 only
        // "LEVEL_FAIL". A total of failures therefore has to add both kinds, unlike starts and
        // completions.
        if (n <= LastNumberedLevel) Send("LEVEL_FAIL_" + Decimal(n));
        else SendText("LEVEL_FAIL", PARAM_GAME_LEVEL, Decimal(n));
    }

    public static void ReviveLevel(int level, int world) => SendLevel("WATCH_AD_REVIVE", level, world);
    public static void SkipLevelHome(int level, int world) => SendLevel("WATCH_AD_SKIP_LEVEL", level, world);
    public static void SkipLevelInGame(int level, int world) => SendLevel("WATCH_AD_INGAME_SKIP_LEVEL", level, world);
    public static void ImpressionNPCSaler(int level, int world) => SendLevel("IMPRESSION_INGAME_NPC_SALER", level, world);
    public static void ShowInterstitialShopIngame(int level, int world) => SendLevel("INTERSTITIAL_CHECK_POINT_SHOP", level, world);

    // ---- 5. One integer parameter ------------------------------------------------------------------

    public static void CompleteBossLevel(int levelIndex) => SendInt("COMPLETE_BOSS_LEVEL", PARAM_GAME_LEVEL, levelIndex);
    /// <summary>
    /// The index is reported as given, without RunningNumber, so it need not match the "game_level"
    /// of ordinary level events.
    /// </summary>
    public static void PlayBoss(int levelIndex) => SendInt("INTERSTITIAL_PLAY_BOSSES", PARAM_GAME_LEVEL, levelIndex);
    public static void ImpressionIdleChestIngame(int chestIndex) => SendInt("IMPRESSION_IDLE_CHEST_INGAME", PARAM_IDLE_CHEST_INGAME, chestIndex);
    /// <summary>
    /// Converted to the running number like other level events, but sent to analytics as an
    /// integer.
    /// </summary>
    public static void WatchAdsGameBigMike(int level, int world) => SendInt("WATCH_AD_INGAME_X4_SIZE", PARAM_GAME_LEVEL, RunningNumber(level, world));
    public static void CutsceneBoardSave(int level, int world) => SendInt("IMPRESSION_INGAME_CUTSCENE_BOARD_SAVE", PARAM_GAME_LEVEL, RunningNumber(level, world));

    // ---- 6. Skin and weapon --------------------------------------------------------------------------

    public static void TryComboAdsInGame(string skin, string weapon) => SendSkinWeapon("WATCH_AD_INGAME_TRY_COMBO", skin, weapon);
    public static void WatchAdsKeepCombo(string skin, string weapon) => SendSkinWeapon("WATCH_AD_KEEP_COMBO", skin, weapon);
    public static void BuyCombo(string skin, string weapon) => SendSkinWeapon("BUY_KEEP_COMBO", skin, weapon);

    // ---- Ad revenue ----------------------------------------------------------------------------------

    /// <summary>Turns one ad impression into revenue events; nothing without impression data.</summary>
    public static void AdsImpression(AdImpressionData? impression)
    {
        if (impression is null) return;
        // An impression without a revenue figure is still reported, with value 0.
        double revenue = impression.Revenue ?? 0;
        // Attribution takes text values, so the number is formatted once with a point as decimal
        // separator, whatever the device language.
        var revenueText = revenue.ToString(CultureInfo.InvariantCulture);
        AnalyticsLogEvent(AdImpressionEvent,
        [
            AnalyticsParameter.Text("ad_platform", MediationPlatformName),
            AnalyticsParameter.Text("ad_source", impression.AdNetwork ?? ""),
            AnalyticsParameter.Text("ad_unit_name", impression.AdUnit ?? ""),
            AnalyticsParameter.Text("ad_format", impression.InstanceName ?? ""),
            AnalyticsParameter.Text("currency", Currency),
            AnalyticsParameter.Double("value", revenue),
            AnalyticsParameter.Text("precision", impression.Precision ?? ""),
        ]);
        // A second, shorter event with the same revenue under its own name. A report that sums
        // "value" over both names would count the impression twice.
        AnalyticsLogEvent(AdImpressionCustomEvent, [AnalyticsParameter.Text("currency", Currency), AnalyticsParameter.Double("value", revenue)]);

        // Looked up only after the analytics events are queued, so a missing attribution SDK does
        // not cost them.
        var attribution = EngineContext.Current.GetService<IAttributionSdk>();
        if (attribution is null)
        {
            Log.Warning("Ad revenue not reported to attribution: the SDK is not registered.");
            return;
        }
        // Carries the same seven keys as the analytics event above, with the value as text; a key
        // changed in one place must be changed in the other. It leaves at once, while the
        // analytics copy waits for Drain.
        attribution.SendEvent(AdImpressionEvent, new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["ad_platform"] = MediationPlatformName,
            ["ad_source"] = impression.AdNetwork ?? "",
            ["ad_unit_name"] = impression.AdUnit ?? "",
            ["ad_format"] = impression.InstanceName ?? "",
            ["currency"] = Currency,
            ["value"] = revenueText,
            ["precision"] = impression.Precision ?? "",
        });
        // The revenue stays a number here and is labelled with Currency without any conversion.
        // Country, placement and the encrypted CPM are passed on only in this record.
        attribution.LogAdRevenue(new AdRevenueRecord(MediationNetworkName, MediationNetworkType, revenue, Currency,
            new Dictionary<string, string>(StringComparer.Ordinal)
            {
                ["country"] = impression.Country ?? "",
                ["ad_unit"] = impression.AdUnit ?? "",
                ["ad_type"] = impression.AdNetwork ?? "",
                ["placement"] = impression.Placement ?? "",
                ["ecpm_payload"] = impression.EncryptedCpm ?? "",
            }));
    }
}
