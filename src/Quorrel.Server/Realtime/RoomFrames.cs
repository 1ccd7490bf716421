using MessagePack;
using Quorrel.Contracts.Realtime;

namespace Quorrel.Server.Realtime;

/// <summary>The frames a room sends to its players.</summary>
internal static class RoomFrames
{
    public static readonly byte[] CreatedRoom = Frame.Build(RealtimeOps.CreatedRoom, 0);
    public static readonly byte[] LeftRoom = Frame.Build(RealtimeOps.LeftRoom, 0);
    /// <summary>
    /// MessagePack's one-byte nil, because Event copies its content raw and needs one complete
    /// encoded value.
    /// </summary>
    private static readonly byte[] NilContent = [0xc0];

    public static byte[] JoinedRoom(string name, int actor, int master, int maxPlayers, bool visible,
        IReadOnlyDictionary<string, object?> properties, IEnumerable<(int Actor, RoomMember Member)> players) =>
        Frame.Build(RealtimeOps.JoinedRoom, 7, (ref MessagePackWriter w) =>
        {
            w.Write(name);
            w.Write(actor);
            w.Write(master);
            w.Write(maxPlayers);
            w.Write(visible);
            PropertyCodec.Write(ref w, properties);
            // The array header states the count before the elements, so the sequence is gathered
            // first.
            var list = players.ToList();
            w.WriteArrayHeader(list.Count);
            foreach (var (number, member) in list) WritePlayer(ref w, number, member);
        });

    /// <summary>The start of a spectator's view: the room, its players and the server's current table (nil before the rack).</summary>
    public static byte[] Watching(string name, int master, IReadOnlyDictionary<string, object?> properties,
        IEnumerable<(int Actor, RoomMember Member)> players, ShotVerdict? table) =>
        Frame.Build(RealtimeOps.Watching, 5, (ref MessagePackWriter w) =>
        {
            w.Write(name);
            w.Write(master);
            PropertyCodec.Write(ref w, properties);
            var list = players.ToList();
            w.WriteArrayHeader(list.Count);
            foreach (var (number, member) in list) WritePlayer(ref w, number, member);
            EventContent.Write(ref w, table);
        });

    public static byte[] PlayerEntered(int actor, RoomMember member) =>
        Frame.Build(RealtimeOps.PlayerEntered, 3, (ref MessagePackWriter w) =>
        {
            w.Write(actor);
            w.Write(member.UserId);
            w.Write(member.Nickname);
        });

    /// <summary>
    /// Takes the master as it stands after the departure: when master 1 leaves actor 2 behind,
    /// RoomGrain passes 1 and 2.
    /// </summary>
    public static byte[] PlayerLeft(int actor, int master) =>
        Frame.Build(RealtimeOps.PlayerLeft, 2, (ref MessagePackWriter w) =>
        {
            w.Write(actor);
            w.Write(master);
        });

    /// <summary>
    /// Holds only the changed keys; a null value means the property was removed.
    /// </summary>
    public static byte[] PropertiesChanged(IReadOnlyDictionary<string, object?> changed) =>
        Frame.Build(RealtimeOps.PropertiesChanged, 1, (ref MessagePackWriter w) => PropertyCodec.Write(ref w, changed));

    /// <summary>An event as the receivers get it: the code, the sender as the room knows it, the content unchanged.</summary>
    public static byte[] Event(byte code, int sender, ReadOnlyMemory<byte> content)
    {
        // Every relayed event is one of these: written straight into an array of its size when the numbers are
        // MessagePack's one-byte integers, which a room's actors always are.
        if (sender is >= 0 and < 128)
        {
            var codeBytes = code < 128 ? 1 : 2;
            var frame = new byte[3 + codeBytes + content.Length];
            frame[0] = 0x94;
            frame[1] = RealtimeOps.Event;
            if (codeBytes == 1) frame[2] = code;
            else (frame[2], frame[3]) = (0xcc, code);
            frame[2 + codeBytes] = (byte)sender;
            content.Span.CopyTo(frame.AsSpan(3 + codeBytes));
            return frame;
        }
        return Frame.Build(RealtimeOps.Event, 3, (ref MessagePackWriter w) =>
        {
            w.Write(code);
            w.Write(sender);
            w.WriteRaw(content.Span);
        }, sizeHint: content.Length + 16);
    }

    public static byte[] ServicePlayerLeftEvent(int actor) => Event(RoomEvents.PlayerLeft, actor, NilContent);

    /// <summary>A content of the server's own, encoded as the players' contents are.</summary>
    public static byte[] Content(object? content)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(64);
        var writer = new MessagePackWriter(buffer);
        EventContent.Write(ref writer, content);
        writer.Flush();
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>An event of the server's own: sender 0, the content encoded as a player's would be.</summary>
    public static byte[] ServerEvent(byte code, object? content) => Event(code, 0, Content(content));

    /// <summary>The event of <paramref name="code"/> was refused, for <paramref name="reason"/> (<see cref="RoomEventRefusals"/>), and not relayed.</summary>
    public static byte[] EventRefused(int code, string reason) =>
        Frame.Build(RealtimeOps.EventRefused, 2, (ref MessagePackWriter w) =>
        {
            w.Write(code);
            w.Write(reason);
        });

    private static void WritePlayer(ref MessagePackWriter w, int actor, RoomMember member)
    {
        w.WriteArrayHeader(3);
        w.Write(actor);
        w.Write(member.UserId);
        w.Write(member.Nickname);
    }
}
