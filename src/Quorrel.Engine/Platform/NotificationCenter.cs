namespace Quorrel.Engine.Platform;

/// <summary>
/// The game's notifications: channels, notifications scheduled for a time on the engine clock, and
/// their status. Due notifications go to the sink (the desktop's service, or the in-game toast);
/// <see cref="Update"/> delivers them and is called once a frame. Without a sink every
/// notification is unavailable. The desktop asks no permission: it counts as granted while a sink exists.
/// </summary>
public sealed class NotificationCenter(INotificationSink? sink)
{
    private sealed class Entry(int id, GameNotification notification, double dueAt)
    {
        public int Id { get; } = id;
        public GameNotification Notification { get; set; } = notification;
        public double DueAt { get; } = dueAt;
        public bool Delivered { get; set; }
        public uint SinkId { get; set; }
    }

    private readonly Dictionary<string, NotificationChannel> _channels = new(StringComparer.Ordinal);
    private readonly List<Entry> _entries = [];
    private int _nextId;
    private double _now;

    public INotificationSink? Sink { get; } = sink;
    public bool PermissionGranted => Sink is not null;
    public IReadOnlyCollection<NotificationChannel> Channels => _channels.Values;

    /// <summary>The desktop has no permission to ask for; answers whether notifications can be shown.</summary>
    public bool RequestPermission() => PermissionGranted;

    public void RegisterChannel(NotificationChannel channel) => _channels[channel.Id] = channel;

    /// <summary>Schedules a notification <paramref name="delaySeconds"/> from now; answers its id, or -1 when it cannot be shown.</summary>
    public int Schedule(GameNotification notification, double delaySeconds)
    {
        if (Sink is null) return -1;
        var entry = new Entry(++_nextId, notification, _now + Math.Max(0, delaySeconds));
        _entries.Add(entry);
        return entry.Id;
    }

    public NotificationStatus StatusOf(int id)
    {
        if (Sink is null) return NotificationStatus.Unavailable;
        var entry = _entries.Find(e => e.Id == id);
        if (entry is null) return NotificationStatus.Undeterminable;
        return entry.Delivered ? NotificationStatus.Delivered : NotificationStatus.Scheduled;
    }

    /// <summary>Gives a scheduled notification new contents, keeping its time.</summary>
    public void Replace(int id, GameNotification notification)
    {
        if (_entries.Find(e => e.Id == id && !e.Delivered) is { } entry) entry.Notification = notification;
    }

    public void Cancel(int id)
    {
        if (_entries.Find(e => e.Id == id) is not { } entry) return;
        _entries.Remove(entry);
        if (entry.Delivered && entry.SinkId != 0) _ = Sink?.CloseAsync(entry.SinkId);
    }

    /// <summary>Takes every shown notification away.</summary>
    public void CancelAllDisplayed()
    {
        foreach (var entry in _entries.Where(e => e.Delivered).ToList()) Cancel(entry.Id);
    }

    /// <summary>Takes every notification away, scheduled and shown.</summary>
    public void CancelAll()
    {
        foreach (var entry in _entries.ToList()) Cancel(entry.Id);
    }

    /// <summary>Delivers what has fallen due by <paramref name="now"/> (engine seconds). Empty notifications are not shown.</summary>
    public void Update(double now)
    {
        _now = now;
        if (Sink is null) return;
        // An index loop: this runs every frame and allocates nothing. Delivering does not change the list
        // (the sinks never call back into the center).
        for (var i = 0; i < _entries.Count; i++)
        {
            var entry = _entries[i];
            if (entry.Delivered || entry.DueAt > now) continue;
            entry.Delivered = true;
            if (entry.Notification.Title.Length == 0 && entry.Notification.Text.Length == 0) continue;
            _ = DeliverAsync(entry);
        }
    }

    private async Task DeliverAsync(Entry entry) => entry.SinkId = await Sink!.ShowAsync(entry.Notification.Title, entry.Notification.Text, 0);
}
