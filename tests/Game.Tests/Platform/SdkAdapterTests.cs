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
        Assert.Equal(("false", "200", null), (remote.GetValue("SHOW_APP_OPEN"), remote.GetValue("DEFAULT_HP"), remote.GetValue("NO_SUCH_KEY")));
    }
}
