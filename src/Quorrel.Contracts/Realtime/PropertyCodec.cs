/*
 * Translates room properties and RoomOptions to and from MessagePack, the reading side mirroring
 * the writing side element for element. Write and Read handle the map and pass each value to
 * WriteValue or ReadValue, which accept the same four shapes: nil, int, bool and string.
 * WriteOptions and ReadOptions place that map inside a fixed array of four elements. The position
 * lives in the caller's writer or reader, passed by ref so that it advances through the nested
 * calls.
 */
using MessagePack;

namespace Quorrel.Contracts.Realtime;

/// <summary>Room properties on the wire: a map of names to int, bool or string (nil removes a property).</summary>
public static class PropertyCodec
{
    public static void Write(ref MessagePackWriter writer, IReadOnlyDictionary<string, object?> properties)
    {
        writer.WriteMapHeader(properties.Count);
        foreach (var (key, value) in properties)
        {
            writer.Write(key);
            WriteValue(ref writer, value);
        }
    }

    public static void WriteValue(ref MessagePackWriter writer, object? value)
    {
        switch (value)
        {
            case null: writer.WriteNil(); break;
            case int number: writer.Write(number); break;
            case bool flag: writer.Write(flag); break;
            case string text: writer.Write(text); break;
            // Other numeric types are not converted: a boxed 5L matches no case above and ends
            // here.
            default: throw new ArgumentException($"A room property cannot hold a {value.GetType().Name}.");
        }
    }

    /// <summary>Reads a property map; at most <paramref name="maxCount"/> entries, names and texts of at most <paramref name="maxLength"/> characters.</summary>
    public static Dictionary<string, object?> Read(ref MessagePackReader reader, int maxCount = 32, int maxLength = 256)
    {
        if (reader.TryReadNil()) return [];
        var count = reader.ReadMapHeader();
        // Checked before the count sizes the dictionary, so a huge claimed count allocates
        // nothing. Exactly maxCount entries still pass.
        if (count > maxCount) throw new MessagePackSerializationException($"More than {maxCount} properties.");
        var result = new Dictionary<string, object?>(count, StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            var key = reader.ReadString() ?? throw new MessagePackSerializationException("A property name is nil.");
            if (key.Length is 0 || key.Length > maxLength) throw new MessagePackSerializationException("A property name is empty or too long.");
            // The indexer lets a repeated name overwrite the earlier value, where Add would throw.
            result[key] = ReadValue(ref reader, maxLength);
        }
        return result;
    }

    /// <summary>
    /// Chooses by the type of the next element, which is only peeked at, so each arm must consume
    /// that element itself.
    /// </summary>
    public static object? ReadValue(ref MessagePackReader reader, int maxLength = 256) => reader.NextMessagePackType switch
    {
        MessagePackType.Nil => ReadNil(ref reader),
        MessagePackType.Integer => reader.ReadInt32(),
        MessagePackType.Boolean => reader.ReadBoolean(),
        MessagePackType.String => reader.ReadString() is { } text && text.Length <= maxLength ? text
            : throw new MessagePackSerializationException("A property text is too long."),
        var other => throw new MessagePackSerializationException($"A room property cannot hold {other}."),
    };

    private static object? ReadNil(ref MessagePackReader reader)
    {
        // Moves past the nil; without this the next read would meet it again.
        reader.ReadNil();
        return null;
    }

    public static void WriteOptions(ref MessagePackWriter writer, RoomOptions options)
    {
        // ReadOptions rejects any other element count, so a new field must change both methods
        // together.
        writer.WriteArrayHeader(4);
        writer.Write(options.MaxPlayers);
        writer.Write(options.IsVisible);
        Write(ref writer, options.CustomRoomProperties.ToDictionary(p => p.Key, p => (object?)p.Value));
        writer.WriteArrayHeader(options.CustomRoomPropertiesForLobby.Length);
        foreach (var name in options.CustomRoomPropertiesForLobby) writer.Write(name);
    }

    public static RoomOptions? ReadOptions(ref MessagePackReader reader)
    {
        if (reader.TryReadNil()) return null;
        if (reader.ReadArrayHeader() != 4) throw new MessagePackSerializationException("Room options have four elements.");
        // Initializers run in written order, which must stay the wire order: size, then
        // visibility.
        var options = new RoomOptions { MaxPlayers = reader.ReadInt32(), IsVisible = reader.ReadBoolean() };
        // Read applies its default limits here, 32 entries and 256 characters. Nil values are
        // dropped because CustomRoomProperties holds only non-null objects.
        foreach (var (key, value) in Read(ref reader))
            if (value is not null) options.CustomRoomProperties[key] = value;
        options.CustomRoomPropertiesForLobby = Frame.ReadStrings(ref reader, 32, int.MaxValue);
        return options;
    }
}
