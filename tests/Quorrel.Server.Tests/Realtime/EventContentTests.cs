/*
 * Feeds the same bytes to EventContent.Read and EventContent.Validate and requires the same
 * outcome from both. The rows are built with a real MessagePackWriter, and some are malformed or
 * cut short. No row states whether it should pass; only the agreement is tested, so a new kind of
 * content needs a row here to be covered.
 */
using System.Buffers;
using System.Numerics;
using MessagePack;
using Quorrel.Contracts.Realtime;

namespace Quorrel.Server.Tests.Realtime;

/// <summary>The server's check of a relayed content passes and refuses exactly what the games' reading does.</summary>
public sealed class EventContentTests
{
    /// <summary>
    /// A delegate type of its own is needed because the writer is a ref struct passed by reference,
    /// which Action cannot express.
    /// </summary>
    private delegate void Writes(ref MessagePackWriter writer);

    /// <summary>
    /// The damaged rows miss a valid length narrowly. A vector of three 4-byte floats takes 12
    /// bytes, so 8 is too short and 13 is no whole number of vectors. "Good Game" is one header
    /// byte and 9 letters, so the first 4 bytes announce 9 letters and hold 3.
    /// </summary>
    public static TheoryData<string, byte[]> Contents => new()
    {
        { "nil", Bytes((ref MessagePackWriter w) => w.WriteNil()) },
        { "int", Bytes((ref MessagePackWriter w) => w.Write(-7)) },
        { "bool", Bytes((ref MessagePackWriter w) => w.Write(true)) },
        { "string", Bytes((ref MessagePackWriter w) => w.Write("Good Game")) },
        { "vector", Bytes((ref MessagePackWriter w) => EventContent.Write(ref w, new Vector3(1, 2, 3))) },
        { "rotation", Bytes((ref MessagePackWriter w) => EventContent.Write(ref w, Quaternion.Identity)) },
        { "vectors", Bytes((ref MessagePackWriter w) => EventContent.Write(ref w, new[] { Vector3.One, Vector3.UnitX })) },
        { "int beyond 32 bits", Bytes((ref MessagePackWriter w) => w.Write(long.MaxValue)) },
        { "float", Bytes((ref MessagePackWriter w) => w.Write(1.5)) },
        { "array", Bytes((ref MessagePackWriter w) => w.WriteArrayHeader(0)) },
        { "unknown extension", Bytes((ref MessagePackWriter w) => { w.WriteExtensionFormatHeader(new ExtensionHeader(9, 4)); w.WriteRaw(new byte[4]); }) },
        { "vector of 8 bytes", Bytes((ref MessagePackWriter w) => { w.WriteExtensionFormatHeader(new ExtensionHeader(EventContent.VectorType, 8)); w.WriteRaw(new byte[8]); }) },
        { "vectors of 13 bytes", Bytes((ref MessagePackWriter w) => { w.WriteExtensionFormatHeader(new ExtensionHeader(EventContent.VectorArrayType, 13)); w.WriteRaw(new byte[13]); }) },
        { "cut-off rotation", Bytes((ref MessagePackWriter w) => EventContent.Write(ref w, Quaternion.Identity))[..10] },
        { "cut-off string", Bytes((ref MessagePackWriter w) => w.Write("Good Game"))[..4] },
        { "nothing", [] },
    };

    [Theory]
    [MemberData(nameof(Contents))]
    public void The_check_agrees_with_the_reading(string name, byte[] content)
    {
        // Outcome includes the bytes used, so a check that accepts the content but stops at
        // another position than the reading fails too.
        var read = Outcome(content, (ref MessagePackReader r) => EventContent.Read(ref r));
        var checkedContent = Outcome(content, (ref MessagePackReader r) => EventContent.Validate(ref r));
        Assert.True(read == checkedContent, $"{name}: reading {read}, check {checkedContent}");
    }

    private delegate void Reads(ref MessagePackReader reader);

    /// <summary>"ok at N" (the bytes used) or the exception's type.</summary>
    private static string Outcome(byte[] content, Reads read)
    {
        var reader = new MessagePackReader(content);
        // Only the exceptions expected for bad content become an outcome; any other type escapes
        // and fails the test.
        try
        {
            read(ref reader);
            return "ok at " + reader.Consumed;
        }
        catch (Exception e) when (e is MessagePackSerializationException or EndOfStreamException or OverflowException)
        {
            return e.GetType().Name;
        }
    }

    private static byte[] Bytes(Writes write)
    {
        var buffer = new ArrayBufferWriter<byte>();
        var writer = new MessagePackWriter(buffer);
        write(ref writer);
        // The writer holds its bytes back until Flush; without it the buffer would not contain the
        // whole content.
        writer.Flush();
        return buffer.WrittenSpan.ToArray();
    }
}
