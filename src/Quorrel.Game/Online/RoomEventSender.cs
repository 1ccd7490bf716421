using Quorrel.Game.State;

namespace Quorrel.Game.Online;

/// <summary>
/// The one way match scripts send room events. In an offline game nothing goes out; online the event is
/// handed to the room channel of <see cref="GameManager.roomChannel"/>.
/// </summary>
public static class RoomEventSender
{
    /// <summary>Sends an event to the other player unless the game is offline (or no room is connected).</summary>
    public static bool Send(byte code, object? content = null)
    {
        var gm = GameManager.Instance;
        if (gm.offlineMode) return false;
        var channel = gm.roomChannel;
        if (channel is null) return false;
        channel.Raise(code, content);
        return true;
    }

    /// <summary>Sends an event and pushes the outgoing queue out at once (the pause and resume notices).</summary>
    public static bool SendAndFlush(byte code, object? content)
    {
        if (!Send(code, content)) return false;
        GameManager.Instance.roomChannel!.FlushOutgoing();
        return true;
    }

    /// <summary>The pre-match pause and resume notices go out even in an offline game, flushed at once.</summary>
    public static bool SendRegardlessOfMode(byte code, object? content)
    {
        var channel = GameManager.Instance.roomChannel;
        if (channel is null) return false;
        channel.Raise(code, content);
        channel.FlushOutgoing();
        return true;
    }
}
