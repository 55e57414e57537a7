using Bladebound.Engine;
using Bladebound.Engine.Services;

namespace Bladebound.Game;

/// <summary>Schedules the one daily reminder at 18:00, unless the platform already holds it.</summary>
public sealed class NotificationManager : Behaviour
{
    public const string CHANNEL_18H = "notification-18h";
    public const int ID_18H = 1000;
    public const string ChannelName = "Channel 18h";
    public const string ChannelDescription = "Generic notifications";
    public const string Title = "Conquer the World of Monsters & Bosses";
    public const string Text = "Gear up, Hero! The fate of the world rests on your blade. Monsters and bosses are on the loose. Sharpen your skills and save the world!";
    public static readonly TimeSpan FireTimeOfDay = new(18, 0, 0);

    protected override void Awake()
    {
        DontDestroyOnLoad(gameObject);
        ScheduleDaily();
    }

    /// <summary>
    /// Registers the channel and sends the reminder when none is scheduled or delivered, so a launch never
    /// stacks a second one. Platforms without local notifications get none.
    /// </summary>
    public static void ScheduleDaily()
    {
        var notifications = EngineContext.Current.GetService<ILocalNotifications>();
        if (notifications is null) return;
        var status = notifications.CheckScheduledStatus(ID_18H);
        if (status is NotificationStatus.Scheduled or NotificationStatus.Delivered) return;
        notifications.RegisterChannel(new NotificationChannel(CHANNEL_18H, ChannelName, NotificationImportance.Default, ChannelDescription));
        notifications.SendNotificationWithExplicitId(
            new LocalNotification(Title, Text, NextFireTime(WallClock.Now), TimeSpan.FromDays(1)), CHANNEL_18H, ID_18H);
    }

    /// <summary>Today's 18:00 (device time) while it is still ahead, else tomorrow's: the first fire is never in the past.</summary>
    public static DateTime NextFireTime(DateTime localNow)
    {
        var today = localNow.Date + FireTimeOfDay;
        return localNow < today ? today : today.AddDays(1);
    }
}
