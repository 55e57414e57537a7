using System.Globalization;
using System.Text.Json;

namespace Bladebound.Engine.Services;

/// <summary>
/// Local notifications on the desktop: scheduled notifications are kept in a file in the user's data
/// folder (so the next launch finds them scheduled, as a phone would) and, while the game runs, each
/// is shown as a log line at its fire time. A repeating notification whose first fire time has passed
/// waits for its next repeat; a one-off one fires at once.
/// </summary>
public sealed class LocalNotifications : ILocalNotifications, IDisposable
{
    private readonly string? _storePath;
    private readonly IClock _clock;
    private readonly Dictionary<string, NotificationChannel> _channels = new(StringComparer.Ordinal);
    private readonly SortedDictionary<int, ScheduledNotification> _scheduled = new();
    private readonly IDisposable _hook;
    /// <summary>The earliest time a scheduled notification falls due (MaxValue for none); kept so the per-frame check costs nothing.</summary>
    private DateTime _nextDue = DateTime.MaxValue;
    private bool _dueStale = true;

    /// <param name="storePath">The file that keeps the schedule; null keeps it in memory only.</param>
    public LocalNotifications(string? storePath, EngineContext? context = null)
    {
        var ctx = context ?? EngineContext.Current;
        _storePath = storePath;
        _clock = ctx.Clock;
        Load();
        _hook = ctx.Loop.AddHook(FramePhase.EndOfFrame, FireDue);
    }

    public IReadOnlyCollection<NotificationChannel> Channels => _channels.Values;
    public IReadOnlyCollection<ScheduledNotification> Scheduled => _scheduled.Values;
    /// <summary>Notifications shown during this run, in order.</summary>
    public List<ScheduledNotification> Fired { get; } = new();

    public void RegisterChannel(NotificationChannel channel)
    {
        ArgumentNullException.ThrowIfNull(channel);
        _channels[channel.Id] = channel;
    }

    public NotificationStatus CheckScheduledStatus(int id)
        => _scheduled.TryGetValue(id, out var s) ? s.Status : NotificationStatus.Unknown;

    public void SendNotificationWithExplicitId(LocalNotification notification, string channelId, int id)
    {
        ArgumentNullException.ThrowIfNull(notification);
        if (!_channels.ContainsKey(channelId ?? ""))
        {
            // The platform drops a notification for an unknown channel; say so instead of losing it silently.
            Log.Error($"Notification {id} not scheduled: channel '{channelId}' is not registered.");
            return;
        }
        if (notification.RepeatInterval is { } r && r <= TimeSpan.Zero)
        {
            Log.Error($"Notification {id} not scheduled: its repeat interval {r} is not positive.");
            return;
        }
        var next = notification.FireTime;
        var now = _clock.Now;
        if (notification.RepeatInterval is { } every && next < now)
        {
            long behind = (long)Math.Ceiling((now - next).Ticks / (double)every.Ticks);
            next += TimeSpan.FromTicks(every.Ticks * behind);
        }
        _scheduled[id] = new ScheduledNotification(id, channelId!, notification, next, NotificationStatus.Scheduled);
        _dueStale = true;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Notification {id} scheduled on '{channelId}' for {next:yyyy-MM-dd HH:mm:ss}."));
        Save();
    }

    public void CancelNotification(int id)
    {
        if (!_scheduled.Remove(id)) return;
        _dueStale = true;
        Save();
    }

    private void FireDue()
    {
        if (_scheduled.Count == 0) return;
        var now = _clock.Now;
        if (_dueStale)
        {
            _dueStale = false;
            _nextDue = DateTime.MaxValue;
            foreach (var s in _scheduled.Values)
                if (s.Status == NotificationStatus.Scheduled && s.NextFireTime < _nextDue) _nextDue = s.NextFireTime;
        }
        // Every frame asks; only a frame at or past the earliest fire time looks through the schedule.
        if (_nextDue > now) return;
        _dueStale = true;
        bool changed = false;
        foreach (var s in _scheduled.Values.ToArray())
        {
            if (s.Status != NotificationStatus.Scheduled || s.NextFireTime > now) continue;
            Log.Info($"Notification {s.Id} ({s.ChannelId}): {s.Notification.Title} - {s.Notification.Text}");
            Fired.Add(s);
            _scheduled[s.Id] = s.Notification.RepeatInterval is { } every
                ? s with { NextFireTime = NextAfter(s.NextFireTime, every, now) }
                : s with { Status = NotificationStatus.Delivered };
            changed = true;
        }
        if (changed) Save();
    }

    /// <summary>The first repeat of <paramref name="from"/> later than <paramref name="now"/>.</summary>
    private static DateTime NextAfter(DateTime from, TimeSpan every, DateTime now)
    {
        var next = from + every;
        if (next <= now) next += TimeSpan.FromTicks(every.Ticks * ((now - next).Ticks / every.Ticks + 1));
        return next;
    }

    // ---- the schedule file ----

    private sealed record Stored(int Id, string ChannelId, string Title, string Text, DateTime FireTime, double? RepeatSeconds, DateTime NextFireTime, NotificationStatus Status);

    private void Load()
    {
        if (_storePath is null || !File.Exists(_storePath)) return;
        try
        {
            var items = JsonSerializer.Deserialize<List<Stored>>(File.ReadAllText(_storePath), ServiceSettings.JsonOptions) ?? new();
            foreach (var i in items)
                _scheduled[i.Id] = new ScheduledNotification(i.Id, i.ChannelId,
                    new LocalNotification(i.Title, i.Text, i.FireTime, i.RepeatSeconds is { } r ? TimeSpan.FromSeconds(r) : null),
                    i.NextFireTime, i.Status);
            _dueStale = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Exception(e, $"reading scheduled notifications from {_storePath}; starting with none");
        }
    }

    private void Save()
    {
        if (_storePath is null) return;
        try
        {
            var items = _scheduled.Values.Select(s => new Stored(s.Id, s.ChannelId, s.Notification.Title, s.Notification.Text,
                s.Notification.FireTime, s.Notification.RepeatInterval?.TotalSeconds, s.NextFireTime, s.Status)).ToList();
            var dir = Path.GetDirectoryName(_storePath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllText(_storePath, JsonSerializer.Serialize(items, ServiceSettings.JsonOptions));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Exception(e, $"saving scheduled notifications to {_storePath}");
        }
    }

    public void Dispose() => _hook.Dispose();
}
