using System.Buffers.Binary;
using System.Numerics;
using MessagePack;

namespace Quorrel.Contracts.Realtime;

/// <summary>
/// The content kinds a room event carries, in MessagePack: nil, a 32-bit integer, a boolean, a
/// string, and three extension types holding little-endian 32-bit floats: a vector (x, y, z), a
/// rotation (x, y, z, w) and an array of vectors. A fourth extension, the server's verdict on a shot
/// (<see cref="ShotVerdictCodec"/>), only the server sends: a player's event carrying one is malformed.
/// </summary>
public static class EventContent
{
    public const sbyte VectorType = 1;
    public const sbyte RotationType = 2;
    public const sbyte VectorArrayType = 3;
    public const sbyte VerdictType = 4;

    /// <summary>Writes a content of one of the kinds; anything else is refused.</summary>
    public static void Write(ref MessagePackWriter writer, object? content)
    {
        switch (content)
        {
            case null: writer.WriteNil(); break;
            case int value: writer.Write(value); break;
            case bool value: writer.Write(value); break;
            case string value: writer.Write(value); break;
            case Vector3 value:
                writer.WriteExtensionFormatHeader(new ExtensionHeader(VectorType, 12));
                WriteFloats(ref writer, value.X, value.Y, value.Z, float.NaN, 3);
                break;
            case Quaternion value:
                writer.WriteExtensionFormatHeader(new ExtensionHeader(RotationType, 16));
                WriteFloats(ref writer, value.X, value.Y, value.Z, value.W, 4);
                break;
            case Vector3[] values:
                writer.WriteExtensionFormatHeader(new ExtensionHeader(VectorArrayType, checked((uint)values.Length * 12)));
                var span = writer.GetSpan(values.Length * 12);
                for (var i = 0; i < values.Length; i++)
                {
                    BinaryPrimitives.WriteSingleLittleEndian(span[(i * 12)..], values[i].X);
                    BinaryPrimitives.WriteSingleLittleEndian(span[(i * 12 + 4)..], values[i].Y);
                    BinaryPrimitives.WriteSingleLittleEndian(span[(i * 12 + 8)..], values[i].Z);
                }
                writer.Advance(values.Length * 12);
                break;
            case ShotVerdict verdict:
                var encoded = ShotVerdictCodec.Encode(verdict);
                writer.WriteExtensionFormatHeader(new ExtensionHeader(VerdictType, (uint)encoded.Length));
                writer.WriteRaw(encoded);
                break;
            default:
                throw new ArgumentException($"A room event cannot carry a {content.GetType().Name}.", nameof(content));
        }
    }

    /// <summary>Reads one content; a value of another kind throws <see cref="MessagePackSerializationException"/>.</summary>
    public static object? Read(ref MessagePackReader reader)
    {
        switch (reader.NextMessagePackType)
        {
            case MessagePackType.Nil: reader.ReadNil(); return null;
            case MessagePackType.Integer: return reader.ReadInt32();
            case MessagePackType.Boolean: return reader.ReadBoolean();
            case MessagePackType.String: return reader.ReadString();
            case MessagePackType.Extension:
                var header = KnownExtension(ref reader, serverContent: true);
                var bytes = reader.ReadRaw(header.Length);
                ReadOnlySpan<byte> array = bytes.IsSingleSegment ? bytes.FirstSpan : System.Buffers.BuffersExtensions.ToArray(bytes);
                return header.TypeCode switch
                {
                    VectorType => new Vector3(F(array, 0), F(array, 1), F(array, 2)),
                    RotationType => new Quaternion(F(array, 0), F(array, 1), F(array, 2), F(array, 3)),
                    VerdictType => Verdict(array),
                    _ => Vectors(array),
                };
            default:
                throw NotAContent(reader.NextMessagePackType);
        }
    }

    /// <summary>
    /// Checks that the reader stands on one content of the kinds a player may send and skips it, as the server does
    /// before relaying: the same contents pass and fail as with <see cref="Read"/>, without decoding them, except the
    /// server's own verdicts, which fail here.
    /// </summary>
    public static void Validate(ref MessagePackReader reader)
    {
        switch (reader.NextMessagePackType)
        {
            case MessagePackType.Nil: reader.ReadNil(); return;
            // Read, not skipped: an integer beyond 32 bits is refused.
            case MessagePackType.Integer: reader.ReadInt32(); return;
            case MessagePackType.Boolean: reader.ReadBoolean(); return;
            case MessagePackType.String: reader.Skip(); return;
            case MessagePackType.Extension:
                var header = KnownExtension(ref reader, serverContent: false);
                reader.ReadRaw(header.Length);
                return;
            default:
                throw NotAContent(reader.NextMessagePackType);
        }
    }

    /// <summary>Reads an extension header of one of the kinds at its proper length (the verdict only as <paramref name="serverContent"/>); any other throws.</summary>
    private static ExtensionHeader KnownExtension(ref MessagePackReader reader, bool serverContent)
    {
        var header = reader.ReadExtensionFormatHeader();
        var known = header.TypeCode switch
        {
            VectorType => header.Length == 12,
            RotationType => header.Length == 16,
            VectorArrayType => header.Length % 12 == 0,
            VerdictType => serverContent,
            _ => false,
        };
        return known ? header : throw new MessagePackSerializationException($"Unknown event content extension {header.TypeCode} of {header.Length} bytes.");
    }

    private static ShotVerdict Verdict(ReadOnlySpan<byte> data)
    {
        try
        {
            return ShotVerdictCodec.Decode(data);
        }
        catch (FormatException e)
        {
            throw new MessagePackSerializationException(e.Message, e);
        }
    }

    private static MessagePackSerializationException NotAContent(MessagePackType type) => new($"A room event cannot carry {type}.");

    private static Vector3[] Vectors(ReadOnlySpan<byte> data)
    {
        var result = new Vector3[data.Length / 12];
        for (var i = 0; i < result.Length; i++) result[i] = new Vector3(F(data, 3 * i), F(data, 3 * i + 1), F(data, 3 * i + 2));
        return result;
    }

    private static float F(ReadOnlySpan<byte> data, int index) => BinaryPrimitives.ReadSingleLittleEndian(data[(index * 4)..]);

    private static void WriteFloats(ref MessagePackWriter writer, float x, float y, float z, float w, int count)
    {
        var span = writer.GetSpan(count * 4);
        BinaryPrimitives.WriteSingleLittleEndian(span, x);
        BinaryPrimitives.WriteSingleLittleEndian(span[4..], y);
        BinaryPrimitives.WriteSingleLittleEndian(span[8..], z);
        if (count == 4) BinaryPrimitives.WriteSingleLittleEndian(span[12..], w);
        writer.Advance(count * 4);
    }
}
