using Bladebound.Engine;

namespace Bladebound.Game.Tests.Meta;

/// <summary>What the home view costs while nothing happens on it: no garbage, counted over 600 frames.</summary>
public class HomeSteadyTests
{
    private static HomeGame Settled(bool dailyDue)
    {
        var home = new HomeGame();
        home.Launch(s =>
        {
            if (!dailyDue) HomeGame.ClaimedToday(s, HomeGame.Start);
            s.SetInt(UpgradeModel.KeyUpgradeTime, 1);
        });
        // The system's network query makes garbage of its own; the test answers for the system.
        EngineContext.Current.Platform.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        // Settle: the curtain, the coin bar's count, the popups' growth and the music start.
        home.Run(5f);
        return home;
    }

    private static long Allocated(HomeGame home)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        home.Game.Run(600);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void The_idle_home_view_allocates_nothing_over_600_frames()
    {
        using var home = Settled(dailyDue: false);
        Assert.Equal(0, Allocated(home));
    }

    [Theory]
    [InlineData(PopupType.DailyReward)]
    [InlineData(PopupType.UpgradeStats)]
    public void A_settled_home_popup_allocates_nothing_over_600_frames(PopupType popup)
    {
        using var home = Settled(dailyDue: popup == PopupType.DailyReward);
        if (popup != PopupType.DailyReward)
        {
            MainController.OpenPopup(popup, true);
            home.WaitForPopup(popup);
            home.Run(1f);
        }
        Assert.Equal(0, Allocated(home));
    }
}
