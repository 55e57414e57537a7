/*
 * Tests the daily reminder, the in-app review and the in-app update against local services whose
 * outcomes are set in advance. Reminders go to a counting fake, while reviews and updates run over
 * several frames, so those tests step the host until an event, a flag or a log line shows the
 * result. Service settings are written before InstallServices, and each manager is made before the
 * call that makes it work. Outcomes are read from analytics, opened pages,
 * SystemVariable.updateReady and captured logs.
 */
using Bladebound.Engine;
using Bladebound.Engine.Services;

namespace Bladebound.Game.Tests;

/// <summary>Local notifications that count what they are sent.</summary>
internal sealed class CountingNotifications : ILocalNotifications
{
    /// <summary>
    /// Returned for every id. It starts as Unknown and turns to Scheduled with the first send,
    /// which is how a second manager learns that the reminder exists.
    /// </summary>
    public NotificationStatus Status = NotificationStatus.Unknown;
    public List<(LocalNotification Notification, string Channel, int Id)> Sent { get; } = new();
    public List<NotificationChannel> Channels { get; } = new();
    public void RegisterChannel(NotificationChannel channel) => Channels.Add(channel);
    public NotificationStatus CheckScheduledStatus(int id) => Status;
    public void SendNotificationWithExplicitId(LocalNotification notification, string channelId, int id)
    {
        Sent.Add((notification, channelId, id));
        // Without this change the second manager would find nothing scheduled and send the
        // reminder again.
        Status = NotificationStatus.Scheduled;
    }
    public void CancelNotification(int id) { }
}

public class NotificationTests : GameTestBase
{
    /// <summary>The first fire time is never in the past: after 18:00 it is tomorrow's.</summary>
    [Theory]
    [InlineData(9, 0, 0)]
    [InlineData(17, 59, 0)]
    [InlineData(18, 0, 1)]
    [InlineData(23, 30, 1)]
    public void First_fire_is_the_next_18_hours(int hour, int minute, int daysAhead)
    {
        // The last day of the year makes the rows with one day ahead cross into a new month and
        // year as well.
        var now = new DateTime(2025, 12, 31, hour, minute, 0, DateTimeKind.Local);
        // DateTime equality compares the ticks and ignores the kind, so the expected value needs
        // no Local marker.
        Assert.Equal(new DateTime(2025, 12, 31, 18, 0, 0).AddDays(daysAhead), NotificationManager.NextFireTime(now));
    }

    [Fact]
    public void The_daily_reminder_is_sent_once_and_a_second_launch_finds_it_scheduled()
    {
        Host.Context.Clock = new ManualClock(new DateTime(2025, 6, 1, 20, 0, 0, DateTimeKind.Utc));
        var notifications = new CountingNotifications();
        Host.Context.SetService<ILocalNotifications>(notifications);
        Make<NotificationManager>("notifications");
        // Stands for the second launch: it shares the notification service with the first manager,
        // so the send must not be repeated.
        Make<NotificationManager>("notifications again");

        var (sent, channel, id) = Assert.Single(notifications.Sent);
        Assert.Equal(("notification-18h", 1000), (channel, id));
        // The clock stands at 20:00, past that day's 18:00, so the first reminder falls on the
        // following day.
        Assert.Equal(new DateTime(2025, 6, 2, 18, 0, 0), sent.FireTime);
        Assert.Equal(TimeSpan.FromDays(1), sent.RepeatInterval);
        Assert.Equal(NotificationImportance.Default, Assert.Single(notifications.Channels).Importance);
    }
}

public class ReviewAndUpdateTests : ServiceTestBase
{
    /// <summary>
    /// Receives the addresses the platform is asked to open, so no browser is started and the count
    /// shows whether the fallback was used.
    /// </summary>
    private readonly List<Uri> _opened = new();

    public ReviewAndUpdateTests() => Host.Context.Platform.UrlOpener = _opened.Add;

    /// <summary>
    /// The review has two steps, request and launch. Only success in both records an impression; an
    /// error in either one opens the store page instead.
    /// </summary>
    [Theory]
    [InlineData(StoreReviewErrorCode.NoError, StoreReviewErrorCode.NoError, 1, 0)]
    [InlineData(StoreReviewErrorCode.ErrorRequestingFlow, StoreReviewErrorCode.NoError, 0, 1)]
    [InlineData(StoreReviewErrorCode.NoError, StoreReviewErrorCode.ErrorLaunchingFlow, 0, 1)]
    public void Review_success_sends_one_impression_and_a_failure_opens_the_store_page(
        StoreReviewErrorCode request, StoreReviewErrorCode launch, int impressions, int pagesOpened)
    {
        Settings.Review.RequestError = request;
        Settings.Review.LaunchError = launch;
        InstallServices();
        var loading = new List<bool>();
        Action<bool, int> onLoading = (on, _) => loading.Add(on);
        MainController.activeLoadingEvent += onLoading;
        AtEnd(() => MainController.activeLoadingEvent -= onLoading);

        Make<InAppReviewManager>("review").Rate();
        // Loading is raised once on and once off, so two entries mean the review has ended,
        // whether it succeeded or failed.
        Assert.True(StepUntil(() => loading.Count == 2));

        Assert.Equal([true, false], loading);
        Assert.Equal(impressions, AnalyticsNames().Count(n => n == "IMPRESSION_IN_APP_REVIEW"));
        Assert.Equal(pagesOpened, _opened.Count);
        if (pagesOpened == 1) Assert.Equal("https://play.google.com/store/apps/details?id=com.bladebound.game", _opened[0].AbsoluteUri);
    }

    [Theory]
    [InlineData(true, AppUpdateErrorCode.NoError, true)]
    [InlineData(false, AppUpdateErrorCode.NoError, false)]
    [InlineData(true, AppUpdateErrorCode.ErrorApiNotAvailable, false)]
    public void The_update_check_raises_the_flag_only_for_an_available_update(bool available, AppUpdateErrorCode checkError, bool ready)
    {
        Settings.Update.UpdateAvailable = available;
        Settings.Update.CheckError = checkError;
        InstallServices();
        var manager = Make<InAppUpdateManager>("update");
        SystemController.InitInappUpdate();
        // A failed check never fills m_info, so for that row the wait ends when no routine is left
        // running. The && binds tighter than the ||, which keeps this second way out to the
        // failing row.
        Assert.True(StepUntil(() => manager.m_info is not null || checkError != AppUpdateErrorCode.NoError && Host.Context.RunningRoutines == 0));
        Assert.Equal(ready, SystemVariable.updateReady);
    }

    [Theory]
    [InlineData(AppUpdateErrorCode.NoError, "InAppUpdateManager - finish update")]
    [InlineData(AppUpdateErrorCode.ErrorUpdateNotAllowed, "InAppUpdateManager - update fail:")]
    public void Accepting_clears_the_prompt_before_the_update_and_reports_its_outcome(AppUpdateErrorCode updateError, string logged)
    {
        Settings.Update.UpdateAvailable = true;
        Settings.Update.UpdateError = updateError;
        InstallServices();
        var manager = Make<InAppUpdateManager>("update");
        SystemController.InitInappUpdate();
        // The update can only be accepted with information from a finished check, so the flag is
        // awaited before DoUpdate.
        Assert.True(StepUntil(() => SystemVariable.updateReady));
        using var log = new LogCapture();

        SystemController.DoUpdate();
        // Read before another frame runs, which shows that the prompt goes at once and does not
        // wait for the update's outcome.
        Assert.False(SystemVariable.updateReady);
        Assert.True(StepUntil(() => log.Contains(logged)));
        // Works in both directions: success must log no error, and a refused update must log at
        // least one.
        Assert.Equal(updateError == AppUpdateErrorCode.NoError, !log.Errors.Any());
    }

    [Fact]
    public void Accepting_without_update_information_is_logged_not_a_crash()
    {
        InstallServices();
        Make<InAppUpdateManager>("update");
        using var log = new LogCapture();
        SystemController.DoUpdate();
        Host.Run(3);
        Assert.Contains(log.Errors, e => e.Message.Contains("no update information", StringComparison.Ordinal));
        // No options were recorded, so the request stopped before it reached the update service.
        Assert.Null(Services.Update.LastOptions);
    }
}
