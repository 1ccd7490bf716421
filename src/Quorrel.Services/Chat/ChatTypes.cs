namespace Quorrel.Services.Chat;

/// <summary>Where the chat service is.</summary>
public sealed class ChatClientSettings
{
    /// <summary>The server's base address, from the game's server setting (the same as the backend's).</summary>
    public required Uri BaseAddress { get; init; }

    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(10);

    public TimeSpan KeepAliveInterval { get; init; } = TimeSpan.FromSeconds(2);
}

public enum ChatState
{
    Uninitialized,
    Connecting,
    ConnectedToFrontEnd,
    Disconnecting,
    Disconnected,
}

/// <summary>
/// The chat callbacks, delivered by <see cref="ChatClient.Service"/> on the thread that services
/// the client each frame. Every method has an empty default.
/// </summary>
public interface IChatCallbacks
{
    void OnConnected() { }
    void OnDisconnected() { }
    void OnSubscribed(string[] channels, bool[] results) { }
    void OnPrivateMessage(string sender, object message, string channelName) { }
    void OnStatusUpdate(string user, int status, bool gotMessage, object? message) { }

    /// <summary>The server refused an operation (for example a private message above the length limit).</summary>
    void OnRefused(string reason) { }

    /// <summary>This many private messages to the player were lost (sent too fast, or read too slowly) before the next one.</summary>
    void OnPrivateMessagesLost(int count) { }
}
