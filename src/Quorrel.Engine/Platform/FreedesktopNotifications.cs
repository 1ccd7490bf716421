/*
 * Shows and withdraws desktop notifications by calling a notification service over D-Bus. An
 * instance comes only from TryConnectAsync, which connects, asks the service for its name as a
 * probe, and hands the object out only if both succeed. After that, ShowAsync and CloseAsync each
 * build one message and send it over the shared connection, which the instance owns until Dispose.
 * The id that ShowAsync returns is what a caller passes back to replace or close that
 * notification.
 */
using Tmds.DBus.Protocol;

namespace Quorrel.Engine.Platform;

/// <summary>
/// The desktop's notification service over the session bus (the freedesktop.org notification
/// interface that Linux desktops provide). <see cref="TryConnectAsync"/> answers null when there is
/// no session bus or no such service on it; the game then shows its own toast.
/// </summary>
public sealed class FreedesktopNotifications : INotificationSink, IDisposable
{
    /// <summary>
    /// Serves as both the bus name and the interface name in each call below, since the two are
    /// spelled the same here.
    /// </summary>
    private const string Service = "org.freedesktop.Notifications";
    private const string ObjectPath = "/org/freedesktop/Notifications";

    private readonly DBusConnection _connection;
    private readonly string _appName;
    private readonly DiagnosticLog? _log;

    private FreedesktopNotifications(DBusConnection connection, string appName, DiagnosticLog? log)
    {
        _connection = connection;
        _appName = appName;
        _log = log;
    }

    /// <param name="address">The bus address; the session bus of the environment when null.</param>
    public static async Task<FreedesktopNotifications?> TryConnectAsync(string appName, string? address = null, DiagnosticLog? log = null,
        CancellationToken cancellation = default)
    {
        address ??= DBusAddress.Session;
        if (string.IsNullOrEmpty(address)) return null;
        var connection = new DBusConnection(address);
        try
        {
            // One two-second budget covers both the connection and the probe: if connecting takes
            // 1.5 s, the name reply has 0.5 s left. The caller's token is linked in, so cancelling
            // also ends in the catch below and gives null, not an exception.
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
            timeout.CancelAfter(TimeSpan.FromSeconds(2));
            await connection.ConnectAsync().AsTask().WaitAsync(timeout.Token);
            var service = new FreedesktopNotifications(connection, appName, log);
            // Asking the service who it is proves that it exists (or that the bus can start it).
            await service.ServerNameAsync().WaitAsync(timeout.Token);
            return service;
        }
        catch (Exception e) when (e is DBusErrorReplyException or DBusConnectionException or DBusMessageException or OperationCanceledException or TimeoutException or IOException
            or System.Net.Sockets.SocketException or InvalidOperationException)
        {
            log?.Info("No desktop notification service: " + e.Message);
            // No instance reaches the caller on this path, so the connection must be released
            // here.
            connection.Dispose();
            return null;
        }
    }

    public Task<string> ServerNameAsync()
    {
        MessageBuffer Message()
        {
            using var writer = _connection.GetMessageWriter();
            writer.WriteMethodCallHeader(Service, ObjectPath, Service, "GetServerInformation", null, MessageFlags.None);
            return writer.CreateMessage();
        }
        // The reply body holds several strings; only the first, the server's name, is read.
        return _connection.CallMethodAsync(Message(), static (Message m, object? _) => m.GetBodyReader().ReadString(), null);
    }

    public async Task<uint> ShowAsync(string title, string body, uint replacesId)
    {
        MessageBuffer Message()
        {
            using var writer = _connection.GetMessageWriter();
            // The signature fixes the order and types of the writes that follow: application name,
            // replaced id, icon, title, body, actions, hints, timeout. Changing a write means
            // changing the signature with it.
            writer.WriteMethodCallHeader(Service, ObjectPath, Service, "Notify", "susssasa{sv}i", MessageFlags.None);
            writer.WriteString(_appName);
            writer.WriteUInt32(replacesId);
            writer.WriteString("");
            writer.WriteString(title);
            writer.WriteString(body);
            writer.WriteArray(Array.Empty<string>());
            writer.WriteDictionaryEnd(writer.WriteDictionaryStart());
            // An expiry of -1 leaves the display time to the notification server.
            writer.WriteInt32(-1);
            return writer.CreateMessage();
        }
        try
        {
            return await _connection.CallMethodAsync(Message(), static (Message m, object? _) => m.GetBodyReader().ReadUInt32(), null);
        }
        catch (Exception e) when (e is DBusErrorReplyException or DBusConnectionException or DBusMessageException)
        {
            _log?.Info("The desktop did not show a notification: " + e.Message);
            // Servers never hand out 0 as an id, so it can mark failure.
            return 0;
        }
    }

    public async Task CloseAsync(uint id)
    {
        MessageBuffer Message()
        {
            using var writer = _connection.GetMessageWriter();
            writer.WriteMethodCallHeader(Service, ObjectPath, Service, "CloseNotification", "u", MessageFlags.None);
            writer.WriteUInt32(id);
            return writer.CreateMessage();
        }
        try
        {
            await _connection.CallMethodAsync(Message());
        }
        catch (Exception e) when (e is DBusErrorReplyException or DBusConnectionException or DBusMessageException)
        {
            // Already gone.
        }
    }

    public void Dispose() => _connection.Dispose();
}
