/*
 * Encodes the chat messages sent to clients as MessagePack frames. Each builder gives Frame.Build
 * an operation, a field count and, where there are fields, a callback writing them in order; the
 * count must equal the top-level values written.
 */
using MessagePack;
using Quorrel.Contracts.Realtime;

namespace Quorrel.Server.Chat;

internal static class ChatFrames
{
    /// <summary>
    /// One array shared by all connections, so it must not be modified.
    /// </summary>
    public static readonly byte[] Connected = Frame.Build(ChatOps.Connected, 0);

    public static byte[] StatusUpdate(string user, int status, bool gotMessage, string? message) =>
        Frame.Build(ChatOps.StatusUpdate, 4, (ref MessagePackWriter w) =>
        {
            w.Write(user);
            w.Write(status);
            w.Write(gotMessage);
            w.Write(message);
        });

    public static byte[] PrivateMessage(string sender, string text, string channel) =>
        Frame.Build(ChatOps.PrivateMessage, 3, (ref MessagePackWriter w) =>
        {
            w.Write(sender);
            w.Write(text);
            w.Write(channel);
        });

    /// <summary>
    /// Two parallel arrays, each counting as one field: channels a and b give [a, b] and [true,
    /// true].
    /// </summary>
    public static byte[] Subscribed(string[] channels) =>
        Frame.Build(ChatOps.Subscribed, 2, (ref MessagePackWriter w) =>
        {
            w.WriteArrayHeader(channels.Length);
            foreach (var channel in channels) w.Write(channel);
            w.WriteArrayHeader(channels.Length);
            foreach (var _ in channels) w.Write(true);
        });

    public static byte[] PrivateMessagesLost(int count) =>
        Frame.Build(ChatOps.PrivateMessagesLost, 1, (ref MessagePackWriter w) => w.Write(count));

    public static byte[] Refused(int operation, string reason) =>
        Frame.Build(ChatOps.Refused, 2, (ref MessagePackWriter w) =>
        {
            w.Write(operation);
            w.Write(reason);
        });
}
