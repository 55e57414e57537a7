/*
 * Checks local notifications against a clock set by hand, and the store's review and update flows.
 * Notification tests get a fixture, clock and service from WithClock, move the clock and step the
 * host, then look at what fired and what is still scheduled. Store tests start an operation, pump
 * frames until it is done and read its result or error code; ReviewRunner does the same from a
 * coroutine.
 */
using System.Collections;
using Bladebound.Engine.Services;

namespace Bladebound.Engine.Tests.Services;

public class NotificationAndStoreTests
{
    /// <summary>
    /// WithClock registers this channel with each service it builds. A notification sent to an
    /// unregistered channel id is not scheduled.
    /// </summary>
    private static readonly NotificationChannel Channel = new("notification-18h", "Channel 18h", NotificationImportance.Default, "Generic notifications");

    /// <summary>
    /// The caller owns and must dispose both the fixture and the service. Without a store path the
    /// schedule lives in the fixture's data folder; a test that simulates a second launch passes a
    /// path outside it, so both launches read the same file.
    /// </summary>
    private static (ServiceFixture f, ManualClock clock, LocalNotifications n) WithClock(DateTime localNow, string? store = null)
    {
        var f = new ServiceFixture();
        var clock = new ManualClock(localNow);
        // The clock is replaced before the service is built, so the service works with the manual
        // time from its start.
        f.Host.Context.Clock = clock;
        var n = new LocalNotifications(store ?? Path.Combine(f.DataDir, "n.json"), f.Host.Context);
        n.RegisterChannel(Channel);
        return (f, clock, n);
    }

    [Theory]
    [InlineData(12, 0)] // before 18:00: fires today
    [InlineData(20, 1)] // after 18:00: first fire is tomorrow, nothing fires at launch
    public void A_daily_notification_fires_at_its_time_and_then_every_day(int launchHour, int firstFireDay)
    {
        var today = new DateTime(2025, 6, 10);
        var (f, clock, n) = WithClock(today.AddHours(launchHour));
        using var __ = f;
        // Disposed before the fixture, as using declarations end in reverse order.
        using var ___ = n;
        // The requested time is 18:00 today. For a launch at 20:00 that has passed, so the
        // repeating notification moves on one day instead of firing at once.
        n.SendNotificationWithExplicitId(new LocalNotification("Title", "Text", today.AddHours(18), TimeSpan.FromDays(1)), Channel.Id, 1000);
        Assert.Equal(NotificationStatus.Scheduled, n.CheckScheduledStatus(1000));
        f.Host.Step();
        Assert.Empty(n.Fired);

        // Set to exactly the fire time, which must already count as due. For the 20:00 launch this
        // is 18:00 on 11 June.
        clock.UtcNow = today.AddDays(firstFireDay).AddHours(18);
        using var log = new LogCapture();
        f.Host.Step();
        Assert.Single(n.Fired);
        Assert.True(log.Contains("Title"));
        // Firing moves the entry on by one interval, here to 12 June for the late launch. It
        // therefore still reads as Scheduled, not Delivered.
        Assert.Equal(today.AddDays(firstFireDay + 1).AddHours(18), Assert.Single(n.Scheduled).NextFireTime);
        Assert.Equal(NotificationStatus.Scheduled, n.CheckScheduledStatus(1000));
    }

    [Fact]
    public void A_second_launch_finds_the_notification_scheduled()
    {
        // Each fixture has its own data folder, so the shared file lies outside both and the test
        // deletes it itself.
        var store = Path.Combine(Path.GetTempPath(), "bladebound-n-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            var (f, _, n) = WithClock(new DateTime(2025, 6, 10, 9, 0, 0), store);
            // The first launch is fully closed before the second one opens the same file.
            using (f)
            using (n)
                n.SendNotificationWithExplicitId(new LocalNotification("T", "X", new DateTime(2025, 6, 10, 18, 0, 0), TimeSpan.FromDays(1)), Channel.Id, 1000);

            var (f2, _, again) = WithClock(new DateTime(2025, 6, 11, 9, 0, 0), store);
            using (f2)
            using (again)
            {
                Assert.Equal(NotificationStatus.Scheduled, again.CheckScheduledStatus(1000));
                Assert.Equal(NotificationStatus.Unknown, again.CheckScheduledStatus(1001));
            }
        }
        finally { File.Delete(store); }
    }

    [Fact]
    public void A_one_off_notification_is_delivered_once_and_an_unknown_channel_schedules_nothing()
    {
        var now = new DateTime(2025, 6, 10, 19, 0, 0);
        var (f, _, n) = WithClock(now);
        using var __ = f;
        using var ___ = n;
        using var log = new LogCapture();
        // A one-off whose time has passed, 18:00 at a clock of 19:00, is delivered on the coming
        // frames, unlike a late repeating one. Three frames show that it fires only once.
        n.SendNotificationWithExplicitId(new LocalNotification("Late", "X", now.AddHours(-1)), Channel.Id, 7);
        n.SendNotificationWithExplicitId(new LocalNotification("Lost", "X", now), "no-such-channel", 8);
        f.Host.Run(3);
        Assert.Equal(NotificationStatus.Delivered, n.CheckScheduledStatus(7));
        Assert.Single(n.Fired);
        Assert.Equal(NotificationStatus.Unknown, n.CheckScheduledStatus(8));
        // An unknown channel is reported by a single logged error and not by an exception.
        Assert.Single(log.Errors);
    }

    /// <summary>The review flow as a routine would run it: request, then launch; records the outcome.</summary>
    private sealed class ReviewRunner : Behaviour
    {
        /// <summary>
        /// Has to be assigned before Rate is started, because the component is created by
        /// AddComponent and gets no constructor argument.
        /// </summary>
        public IStoreReview Review = null!;
        public string? Outcome;

        public IEnumerator Rate()
        {
            var request = Review.RequestReviewFlow();
            yield return request;
            // GetResult is called only after success, since a failed operation has no result. The
            // prefix in Outcome tells which of the two steps failed.
            if (!request.Succeeded) { Outcome = "request:" + request.Error; yield break; }
            var launch = Review.LaunchReviewFlow(request.GetResult());
            yield return launch;
            Outcome = launch.Succeeded ? "success" : "launch:" + launch.Error;
        }
    }

    [Theory]
    [InlineData(StoreReviewErrorCode.NoError, StoreReviewErrorCode.NoError, "success")]
    [InlineData(StoreReviewErrorCode.ErrorRequestingFlow, StoreReviewErrorCode.NoError, "request:ErrorRequestingFlow")]
    [InlineData(StoreReviewErrorCode.NoError, StoreReviewErrorCode.ErrorLaunchingFlow, "launch:ErrorLaunchingFlow")]
    public void The_review_flow_ends_with_the_configured_error_code(StoreReviewErrorCode request, StoreReviewErrorCode launch, string expected)
    {
        using var f = new ServiceFixture(s => { s.Review.RequestError = request; s.Review.LaunchError = launch; s.Review.LatencyMs = 30; });
        var runner = new GameObject("review").AddComponent<ReviewRunner>();
        runner.Review = f.Services.Review;
        runner.StartCoroutine(runner.Rate());
        f.PumpOrFail(() => runner.Outcome is not null, "the review flow");
        Assert.Equal(expected, runner.Outcome);
        // FlowsLaunched counts successful launches only, so it stays 0 for a failed request and
        // for a failed launch.
        Assert.Equal(expected == "success" ? 1 : 0, f.Services.Review.FlowsLaunched);
    }

    [Fact]
    public void A_review_ticket_launches_once()
    {
        using var f = new ServiceFixture();
        var request = f.Services.Review.RequestReviewFlow();
        f.PumpOrFail(() => request.IsDone, "the request");
        var first = f.Services.Review.LaunchReviewFlow(request.GetResult());
        // Reuses the ticket before the first launch has been waited for; the first call must win
        // and the second must end with an error.
        var second = f.Services.Review.LaunchReviewFlow(request.GetResult());
        f.PumpOrFail(() => first.IsDone && second.IsDone, "the launches");
        Assert.True(first.Succeeded);
        Assert.Equal(StoreReviewErrorCode.ErrorLaunchingFlow, second.Error);
        // Reading the result of a failed operation throws, so callers have to check Error or
        // Succeeded first.
        Assert.Throws<InvalidOperationException>(() => second.GetResult());
    }

    /// <summary>
    /// The last two columns are the codes expected from starting and completing. When the start
    /// fails, for lack of an update or because it is not allowed, nothing is under way and
    /// completing gives ErrorNoUpdateStarted.
    /// </summary>
    [Theory]
    [InlineData(true, AppUpdateErrorCode.NoError, AppUpdateErrorCode.NoError, AppUpdateErrorCode.NoError)]
    [InlineData(false, AppUpdateErrorCode.NoError, AppUpdateErrorCode.ErrorUpdateUnavailable, AppUpdateErrorCode.ErrorNoUpdateStarted)]
    [InlineData(true, AppUpdateErrorCode.ErrorUpdateNotAllowed, AppUpdateErrorCode.ErrorUpdateNotAllowed, AppUpdateErrorCode.ErrorNoUpdateStarted)]
    public void An_immediate_update_runs_only_when_one_is_available(bool available, AppUpdateErrorCode updateError,
        AppUpdateErrorCode startResult, AppUpdateErrorCode completeResult)
    {
        using var f = new ServiceFixture(s => { s.Update.UpdateAvailable = available; s.Update.UpdateError = updateError; });
        var update = f.Services.Update;
        var check = update.GetAppUpdateInfo();
        f.PumpOrFail(() => check.IsDone, "the check");
        var info = check.GetResult();
        Assert.Equal(available ? UpdateAvailability.UpdateAvailable : UpdateAvailability.UpdateNotAvailable, info.UpdateAvailability);

        // Called even when the check found no update, because the service itself must refuse the
        // start.
        var start = update.StartUpdate(info, AppUpdateOptions.ImmediateAppUpdateOptions(allowAssetPackDeletion: true));
        f.PumpOrFail(() => start.IsDone, "the start");
        var complete = update.CompleteUpdate();
        f.PumpOrFail(() => complete.IsDone, "the completion");
        Assert.Equal((startResult, completeResult), (start.Error, complete.Error));
        // Holds in all three rows, so the options are recorded even when the start is refused.
        Assert.True(update.LastOptions is { Type: AppUpdateType.Immediate, AllowAssetPackDeletion: true });
    }

    [Fact]
    public void A_failed_update_check_reports_its_error_code()
    {
        using var f = new ServiceFixture(s => s.Update.CheckError = AppUpdateErrorCode.ErrorApiNotAvailable);
        var check = f.Services.Update.GetAppUpdateInfo();
        f.PumpOrFail(() => check.IsDone, "the check");
        // A failed check still completes and carries its code in Error; waiting for IsDone alone
        // does not tell success from failure.
        Assert.Equal(AppUpdateErrorCode.ErrorApiNotAvailable, check.Error);
    }
}
