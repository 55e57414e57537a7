/*
 * Runs the game's analytics, remote values and attribution through the adapters that
 * SdkAdapters.Install puts over local platform services. InstallServices has to come first, since
 * the adapters sit on the services it provides. Calls are made on the game's side and the results
 * read on the platform's side, mostly from the shared event log, after enough frames for queued
 * events to be delivered.
 */
using Bladebound.Engine;
using Bladebound.Engine.Services;

namespace Bladebound.Game.Tests;

public class SdkAdapterTests : ServiceTestBase
{
    [Fact]
    public void Queued_analytics_reach_the_platform_sdk_with_their_typed_values()
    {
        InstallServices();
        SdkAdapters.Install(Host.Context);
        SystemVariable.analyticsReady = true;
        TrackingManager.AnalyticsLogEvent("LEVEL_START", [Game.AnalyticsParameter.Integer("game_level", 4), Game.AnalyticsParameter.Text("skin", "2")]);
        Host.Run(3);
        var e = Assert.Single(Services.EventLog.Of(LocalAnalytics.ServiceName), x => x.Name == "LEVEL_START");
        // Unboxing to long succeeds only if the number arrived as a 64-bit integer, and the text
        // "2" must still be a string, so the casts check the types too.
        Assert.Equal((4L, "2"), ((long)e["game_level"]!, (string)e["skin"]!));
    }

    [Fact]
    public async Task Remote_values_read_through_the_adapter_know_nothing_of_unregistered_keys()
    {
        InstallServices();
        SdkAdapters.Install(Host.Context);
        var remote = Host.Context.GetService<IRemoteConfigService>()!;
        Assert.True(await remote.CheckDependenciesAsync());
        await remote.SetDefaultsAsync(new Dictionary<string, object> { ["SHOW_APP_OPEN"] = false, ["DEFAULT_HP"] = 200 });
        // Values come back as text whatever their type was: false becomes "false" and 200 becomes
        // "200". A key without a default gives null, not an empty string.
        Assert.Equal(("false", "200", null), (remote.GetValue("SHOW_APP_OPEN"), remote.GetValue("DEFAULT_HP"), remote.GetValue("NO_SUCH_KEY")));
    }

    [Theory]
    [InlineData(true, false, "didReceiveConversionData: ")]
    [InlineData(true, true, "didReceiveConversionDataWithError: ")]
    [InlineData(false, false, null)]
    public void Conversion_data_is_logged_only_when_the_designer_asks_for_it(bool getConversionData, bool conversionFails, string? expected)
    {
        Settings.Attribution.ConversionFails = conversionFails;
        InstallServices();
        SdkAdapters.Install(Host.Context);
        using var log = new LogCapture();
        var manager = Make<AttributionManager>("attribution");
        // The fields are filled before InitAttribution, which starts the SDK with them.
        manager.devKey = "dev"; manager.appID = "app"; manager.getConversionData = getConversionData;

        SystemController.InitAttribution();

        Assert.True(Services.Attribution.IsStarted);
        // When a log line is expected the wait may last up to 5 seconds and ends as soon as it
        // appears. When none is expected the full 0.3 seconds must pass in silence.
        bool logged = StepUntil(() => log.Contains("didReceiveConversionData"), expected is null ? 0.3 : 5);
        if (expected is null) Assert.False(logged);
        else Assert.Contains(log.Entries, e => e.Message.StartsWith(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void Ad_revenue_names_the_mediation_sdk_that_served_the_ad()
    {
        InstallServices();
        SdkAdapters.Install(Host.Context);
        SystemVariable.analyticsReady = true;

        TrackingManager.AdsImpression(new AdImpressionData("net", "unit", "inst", "exact", "VN", "WATCH_AD_REVIVE", "ecpm", 0.02));
        Host.Run(4);

        // The class name is written out in full because AnalyticsNames alone would mean the helper
        // method inherited from the test base.
        var impression = Services.EventLog.Of(LocalAnalytics.ServiceName).First(e => e.Name == Engine.Services.AnalyticsNames.EventAdImpression);
        var revenue = Assert.Single(Services.EventLog.Of("ad_revenue"));
        Assert.Equal((MediationIdentity.Platform, MediationIdentity.NetworkName, nameof(MediationNetworkType.LocalMediation)),
            ((string)impression[Engine.Services.AnalyticsNames.ParameterAdPlatform]!, (string)revenue["monetization_network"]!, (string)revenue["mediation_network"]!));
    }
}
