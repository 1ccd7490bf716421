namespace Quorrel.Engine.Platform;

/// <summary>Where posted notifications appear: the desktop's notification service, or the game's own toast.</summary>
public interface INotificationSink
{
    /// <summary>Shows a notification (replacing the one shown under <paramref name="replacesId"/>, or 0); answers its id there, or 0.</summary>
    Task<uint> ShowAsync(string title, string body, uint replacesId);

    /// <summary>Takes a shown notification away.</summary>
    Task CloseAsync(uint id);
}

/// <summary>A notification channel, as the game registers it.</summary>
public sealed record NotificationChannel(string Id, string Name, string Description, NotificationImportance Importance);

/// <summary>The platform's importance scale.</summary>
public enum NotificationImportance
{
    None = 0,
    Low = 2,
    Default = 3,
    High = 4,
}

/// <summary>A notification's title, text and channel; an empty one has neither title nor text.</summary>
public sealed record GameNotification(string Title, string Text, string ChannelId)
{
    public static readonly GameNotification Empty = new("", "", "");
}

public enum NotificationStatus
{
    Scheduled,
    Delivered,
    Undeterminable,
    Unavailable,
}
