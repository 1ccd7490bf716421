using System.Buffers;
using MessagePack;

namespace Quorrel.Contracts.Realtime;

/// <summary>Builds one frame: a MessagePack array of the kind and its elements.</summary>
public static class Frame
{
    public delegate void Body(ref MessagePackWriter writer);

    /// <summary>
    /// A frame of <paramref name="elements"/> elements after the kind, written by <paramref name="body"/>;
    /// <paramref name="sizeHint"/> is the bytes it is expected to take.
    /// </summary>
    public static byte[] Build(int kind, int elements, Body? body = null, int sizeHint = 64)
    {
        var buffer = new ArrayBufferWriter<byte>(sizeHint);
        var writer = new MessagePackWriter(buffer);
        writer.WriteArrayHeader(elements + 1);
        writer.Write(kind);
        body?.Invoke(ref writer);
        writer.Flush();
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Reads the header of a frame: its kind and how many elements follow.</summary>
    public static (int Kind, int Elements) ReadHeader(ref MessagePackReader reader)
    {
        var count = reader.ReadArrayHeader();
        if (count < 1) throw new MessagePackSerializationException("A frame is an array that starts with its kind.");
        return (reader.ReadInt32(), count - 1);
    }

    public static string[] ReadStrings(ref MessagePackReader reader, int maxCount, int maxLength)
    {
        var count = reader.ReadArrayHeader();
        if (count > maxCount) throw new MessagePackSerializationException($"More than {maxCount} names.");
        var result = new string[count];
        for (var i = 0; i < count; i++)
        {
            var text = reader.ReadString() ?? "";
            if (text.Length > maxLength) throw new MessagePackSerializationException("A name is too long.");
            result[i] = text;
        }
        return result;
    }
}
