namespace Bladebound.Engine.Services;

public enum NotificationStatus { Unavailable, Unknown, Scheduled, Delivered }

/// <summary>Channel importance, as the platform numbers it (3 is its default).</summary>
public enum NotificationImportance { None = 0, Low = 2, Default = 3, High = 4 }

public sealed record NotificationChannel(string Id, string Name, NotificationImportance Importance, string Description);

/// <summary>A notification to schedule; <see cref="FireTime"/> is device-local time; a null repeat fires once.</summary>
public sealed record LocalNotification(string Title, string Text, DateTime FireTime, TimeSpan? RepeatInterval = null);

/// <summary>A scheduled notification as the platform keeps it.</summary>
public sealed record ScheduledNotification(int Id, string ChannelId, LocalNotification Notification, DateTime NextFireTime, NotificationStatus Status);

/// <summary>The platform's local notifications: channels, scheduling with an explicit id, status by id.</summary>
public interface ILocalNotifications
{
    void RegisterChannel(NotificationChannel channel);
    NotificationStatus CheckScheduledStatus(int id);
    /// <summary>Schedules, or replaces, the notification with this id on a registered channel.</summary>
    void SendNotificationWithExplicitId(LocalNotification notification, string channelId, int id);
    void CancelNotification(int id);
}
