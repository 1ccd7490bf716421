using Quorrel.Engine;
using Quorrel.Engine.Platform;

namespace Quorrel.Game.Notifications;

/// <summary>Chooses where notifications appear: the desktop's service when it answers on the session bus, otherwise the in-game toast.</summary>
public static class NotificationSetup
{
    /// <summary>The world's notification center, made once and kept in its services.</summary>
    public static async Task<NotificationCenter> ConnectAsync(World world, string? busAddress = null)
    {
        if (world.Services.Get<NotificationCenter>() is { } existing) return existing;
        INotificationSink sink = await FreedesktopNotifications.TryConnectAsync("Quorrel", busAddress, world.Log) is { } desktop
            ? desktop
            : ToastNotifications.Create(world);
        if (world.Services.Get<NotificationCenter>() is { } raced) return raced;
        var center = new NotificationCenter(sink);
        world.Services.Set(center);
        return center;
    }
}
