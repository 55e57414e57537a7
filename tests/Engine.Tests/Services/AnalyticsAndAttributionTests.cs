/*
 * Exercises the analytics, attribution, social and push services of a ServiceFixture and reads
 * back what they leave behind. Analytics, attribution and social events go to one shared event
 * log, which keeps them in memory under a service name and appends them to a file; LogCapture
 * collects the engine's own log messages. Callbacks are awaited by pumping frames, and several
 * tests record which thread they arrived on. One test sends known keys through several services
 * and searches both logs for them.
 */
using System.Text.Json;
using Bladebound.Engine.Services;

namespace Bladebound.Engine.Tests.Services;

public class AnalyticsAndAttributionTests
{
    [Fact]
    public void Analytics_events_go_to_memory_and_as_json_lines_to_the_data_folder_with_their_typed_parameters()
    {
        using var f = new ServiceFixture();
        var analytics = f.Services.Analytics;
        analytics.LogEvent("LOADING_START");
        analytics.LogEvent("LEVEL_START", "game_level", "7");
        analytics.LogEvent("COIN_EARN", "value", 250L);
        // This overload takes several typed parameters; the double must survive as a number in the
        // file, which the last assertion reads back.
        analytics.LogEvent(AnalyticsNames.EventAdImpression,
            new AnalyticsParameter(AnalyticsNames.ParameterAdPlatform, MediationIdentity.Platform),
            new AnalyticsParameter(AnalyticsNames.ParameterValue, 0.0125));

        // Of picks out the events of one service, so records from other services cannot disturb
        // the expected order.
        var events = f.Services.EventLog.Of(LocalAnalytics.ServiceName);
        Assert.Equal(["LOADING_START", "LEVEL_START", "COIN_EARN", "ad_impression"], events.Select(e => e.Name));
        Assert.Equal(250L, events[2]["value"]);

        var path = Path.Combine(f.DataDir, f.Settings.Analytics.EventLogFile);
        Assert.StartsWith(f.DataDir, f.Services.EventLog.FilePath);
        // The file holds one JSON object per line in logging order, so lines[2] is the third
        // event, COIN_EARN. It is read while the log is still open, so each event must be on disk
        // without waiting for disposal.
        var lines = File.ReadAllLines(path);
        Assert.Equal(4, lines.Length);
        using var coin = JsonDocument.Parse(lines[2]);
        Assert.Equal("COIN_EARN", coin.RootElement.GetProperty("event").GetString());
        // The type passed by the caller decides the JSON type: 250L becomes a number, while
        // game_level, passed as "7", stays a string.
        Assert.Equal(JsonValueKind.Number, coin.RootElement.GetProperty("values").GetProperty("value").ValueKind);
        using var level = JsonDocument.Parse(lines[1]);
        Assert.Equal(JsonValueKind.String, level.RootElement.GetProperty("values").GetProperty("game_level").ValueKind);
        using var impression = JsonDocument.Parse(lines[3]);
        Assert.Equal(0.0125, impression.RootElement.GetProperty("values").GetProperty("value").GetDouble());
    }

    [Fact]
    public void An_event_log_file_that_cannot_be_written_is_reported_once_and_events_stay_in_memory()
    {
        // The random name keeps parallel or aborted runs from meeting in the same folder.
        var dir = Path.Combine(Path.GetTempPath(), "bladebound-log-dir-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var log = new ServiceEventLog(dir); // a folder, not a file
            // Capture starts after the constructor, so the single error counted below comes from
            // the two Record calls.
            using var capture = new LogCapture();
            log.Record("analytics", "A");
            log.Record("analytics", "B");
            Assert.Equal(2, log.Events.Count);
            // Two writes fail but one error is logged, so a bad path does not flood the log with a
            // message per event.
            Assert.Single(capture.Errors);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void No_account_key_or_id_reaches_the_event_log_or_the_engine_log()
    {
        // The values are distinctive enough that a plain substring search cannot hit them by
        // chance in other output.
        const string appKey = "MEDIATION-KEY-9f3a", devKey = "ATTRIB-DEV-KEY-77c1", appId = "id123456789", unit = "ca-app-unit-0042";
        // With two dollar signs only doubled braces insert a value, so the single braces remain
        // plain JSON.
        var settingsJson = $$"""
            { "mediation": { "androidAppKey": "{{appKey}}" },
              "attribution": { "devKey": "{{devKey}}", "appId": "{{appId}}" },
              "appOpen": { "adUnitTier1": "{{unit}}" } }
            """;
        var parsed = ServiceSettings.Parse(settingsJson);
        // Proves that the key really was parsed; with an empty key the later search for leaks
        // would prove nothing.
        Assert.Equal(appKey, parsed.Mediation.AndroidAppKey.Reveal());

        // Opened before the fixture, so messages logged while the services start up are searched
        // too.
        using var capture = new LogCapture();
        using var f = new ServiceFixture(s =>
        {
            s.Mediation.AndroidAppKey = parsed.Mediation.AndroidAppKey;
            s.Attribution = parsed.Attribution;
            s.AppOpen.AdUnitTier1 = parsed.AppOpen.AdUnitTier1;
        });
        var ads = f.Services.Mediation;
        ads.Init(f.Settings.Mediation.AndroidAppKey, AdFormat.RewardedVideo);
        f.PumpOrFail(() => ads.IsRewardedVideoAvailable, "a rewarded video");
        ads.ShowRewardedVideo("WATCH_AD_REVIVE");
        // Current is null before the ad starts as well as after it ends, so the count of shown ads
        // is needed to tell the two apart.
        f.PumpOrFail(() => f.Presenter.Shown.Count == 1 && f.Presenter.Current is null, "the ad");

        var attribution = f.Services.Attribution;
        attribution.InitSdk(f.Settings.Attribution.DevKey, f.Settings.Attribution.AppId, null);
        attribution.StartSdk();
        // Puts the key into an event parameter through ToString, as a careless caller might; that
        // text must not contain the plain key.
        attribution.SendEvent("LEVEL_START", new Dictionary<string, string> { ["game_level"] = "1", ["key"] = f.Settings.Attribution.DevKey.ToString() });
        bool loaded = false;
        f.Services.AppOpen.LoadAppOpenAd(f.Settings.AppOpen.AdUnitTier1, AdRequest.Default, (_, _) => loaded = true);
        f.PumpOrFail(() => loaded, "the app-open load");
        Log.Info($"settings in a log line: {f.Settings.Attribution.DevKey} {f.Settings.Mediation.AndroidAppKey}");
        // Serialising the whole settings object covers the JSON route, which does not depend on
        // the string formatting tested one line above.
        Log.Info(JsonSerializer.Serialize(f.Settings, ServiceSettings.JsonOptions));

        var written = File.ReadAllText(f.Services.EventLog.FilePath!) + string.Join("\n", capture.Entries.Select(e => e.Message));
        // Guards against an empty pass: if nothing had been written, the searches below would
        // succeed without testing anything.
        Assert.Contains("LEVEL_START", written);
        foreach (var secret in new[] { appKey, devKey, appId, unit })
            Assert.DoesNotContain(secret, written, StringComparison.Ordinal);
    }

    /// <summary>
    /// Records the callback's name and thread. Main must be set before the listener is handed over,
    /// because Note reads it on each callback.
    /// </summary>
    private sealed class ConversionListener : IConversionDataListener
    {
        public string? Result;
        public bool? OnMain;
        public MainThreadDispatcher Main = null!;
        public void OnConversionDataSuccess(string conversionData) => Note("success");
        public void OnConversionDataFail(string error) => Note("fail");
        public void OnAppOpenAttribution(string attributionData) => Note("open");
        public void OnAppOpenAttributionFailure(string error) => Note("open-fail");
        /// <summary>
        /// OnMain is written before Result because the test waits for Result and reads OnMain
        /// straight afterwards.
        /// </summary>
        private void Note(string s) { OnMain = Main.IsMainThread; Result = s; }
    }

    [Theory]
    [InlineData(false, "success")]
    [InlineData(true, "fail")]
    public void The_attribution_start_reports_conversion_data_to_its_listener_on_a_worker_thread(bool fails, string expected)
    {
        using var f = new ServiceFixture(s => s.Attribution.ConversionFails = fails);
        var listener = new ConversionListener { Main = f.MainThread };
        var attribution = f.Services.Attribution;
        attribution.SetHost("", "");
        attribution.SetIsDebug(false);
        attribution.InitSdk(new Secret("k"), new Secret("id"), listener);
        attribution.AdRevenue.Start();
        attribution.StartSdk();
        f.PumpOrFail(() => listener.Result is not null, "the conversion callback");
        Assert.Equal(expected, listener.Result);
        // A null OnMain would fail here too. Since callbacks come on a worker thread, a listener
        // has to switch to the main thread itself before touching engine objects.
        Assert.False(listener.OnMain);
    }

    [Fact]
    public void Attribution_events_and_ad_revenue_records_are_logged_with_their_values()
    {
        using var f = new ServiceFixture();
        var attribution = f.Services.Attribution;
        attribution.InitSdk(new Secret("k"), new Secret("id"), null);
        attribution.AdRevenue.Start();
        attribution.StartSdk();
        attribution.SendEvent("COMPLETE_LEVEL", new Dictionary<string, string> { ["game_level"] = "12" });
        attribution.AdRevenue.LogAdRevenue(new AdRevenueRecord(MediationIdentity.NetworkName, MediationNetworkType.LocalMediation, 0.02, "USD",
            new Dictionary<string, string> { ["country"] = "ZZ", ["placement"] = "WATCH_AD_REVIVE" }));

        // Single also shows that initialising and starting the service add no events of their own
        // under this name; ad revenue is filed under "ad_revenue" instead.
        var sent = Assert.Single(f.Services.EventLog.Of(LocalAttribution.ServiceName));
        Assert.Equal("12", sent["game_level"]);
        var revenue = Assert.Single(f.Services.EventLog.Of("ad_revenue"));
        // The casts unbox, so revenue must be stored as a double and the network type as its name,
        // not as an enum value. The placement from the extra dictionary sits beside the fixed
        // fields.
        Assert.Equal((0.02, "USD", "WATCH_AD_REVIVE", "LocalMediation"),
            ((double)revenue["revenue"]!, (string)revenue["currency"]!, (string)revenue["placement"]!, (string)revenue["mediation_network"]!));
    }

    [Fact]
    public void The_social_sdk_refuses_events_until_initialised_then_logs_activation_and_app_events()
    {
        using var f = new ServiceFixture();
        var social = f.Services.Social;
        using var capture = new LogCapture();
        social.LogAppEvent("COMPLETE_LEVEL_3");
        // An event sent before Init is dropped with one warning. It is not queued: the final list
        // starts with activate_app and holds COMPLETE_LEVEL_3 once.
        Assert.Single(capture.Warnings);

        // Null means the callback has not run yet, so one variable serves as both the wait
        // condition and the result.
        bool? onMain = null;
        social.Init(() => { onMain = f.MainThread.IsMainThread; social.ActivateApp(); });
        f.PumpOrFail(() => onMain is not null, "the social start-up");
        social.LogAppEvent("COMPLETE_LEVEL_3");
        Assert.True(onMain);
        Assert.Equal(["activate_app", "COMPLETE_LEVEL_3"], f.Services.EventLog.Of(LocalSocial.ServiceName).Select(e => e.Name));
    }

    [Fact]
    public void Push_messaging_hands_out_a_token_and_messages_on_worker_threads()
    {
        using var f = new ServiceFixture();
        var push = f.Services.Push;
        string? token = null;
        PushMessage? message = null;
        // Both start as true, so the assertions below pass only if the handlers ran and saw a
        // worker thread.
        bool tokenOnMain = true, messageOnMain = true;
        // The flag is set before the token, because the test thread stops waiting as soon as it
        // sees the token.
        push.TokenReceived += t => { tokenOnMain = f.MainThread.IsMainThread; token = t; };
        push.MessageReceived += m => { messageOnMain = f.MainThread.IsMainThread; message = m; };
        f.PumpOrFail(() => token is not null, "the token");
        f.Services.Push.SimulateMessage("sender-1", new Dictionary<string, string> { ["k"] = "v" });
        f.PumpOrFail(() => message is not null, "the message");
        Assert.False(tokenOnMain);
        Assert.False(messageOnMain);
        Assert.Equal("sender-1", message!.From);
        Assert.DoesNotContain(token!, File.ReadAllText(f.Services.EventLog.FilePath!));
    }
}
