using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using Quorrel.Contracts.Realtime;

namespace Quorrel.Contracts.Replays;

/// <summary>
/// The compact encoding of a page of replay rows, as the server answers them and the game reads them. Little endian,
/// version first: version (1), the row count, then each row: its number, a flag byte (1 a stroke, 2 a placement, 4 a
/// called pocket), the stroke's impulse and point (six float32), the placement (two float32), the pocket (a byte), and
/// the verdict (<see cref="ShotVerdictCodec"/>) after its length. Counts, numbers and lengths are unsigned 7-bit
/// varints. The whole is Brotli-compressed: from one verdict to the next most balls lie still, and their repeated
/// places pack to almost nothing.
/// </summary>
public static class ReplayRowsCodec
{
    public const byte Version = 1;

    /// <summary>The most a page may unpack to: far above any page the server sends, so that no answer can balloon.</summary>
    public const int MaxUnpackedBytes = 1 << 20;

    [Flags]
    private enum Parts : byte
    {
        Stroke = 1,
        Placement = 2,
        CalledPocket = 4,
    }

    /// <summary>The rows uncompressed: what <see cref="Encode"/> compresses, and what a page's size budget counts.</summary>
    public static byte[] EncodeUncompressed(IReadOnlyList<ReplayRow> rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        using var bytes = new MemoryStream();
        bytes.WriteByte(Version);
        WriteVarint(bytes, (uint)rows.Count);
        Span<byte> floats = stackalloc byte[24];
        foreach (var row in rows)
        {
            if (row.Number < 0) throw new ArgumentException("Row numbers start at 0.", nameof(rows));
            if (row.CalledPocket is < 1 or > 6) throw new ArgumentException("Pockets are numbered 1 to 6.", nameof(rows));
            WriteVarint(bytes, (uint)row.Number);
            var parts = (row.Stroke is null ? 0 : Parts.Stroke) | (row.Placement is null ? 0 : Parts.Placement) | (row.CalledPocket is null ? 0 : Parts.CalledPocket);
            bytes.WriteByte((byte)parts);
            if (row.Stroke is { } s)
            {
                WriteFloats(floats, s.Force.X, s.Force.Y, s.Force.Z, s.Point.X, s.Point.Y, s.Point.Z);
                bytes.Write(floats);
            }
            if (row.Placement is { } p)
            {
                WriteFloats(floats, p.X, p.Y);
                bytes.Write(floats[..8]);
            }
            if (row.CalledPocket is { } pocket) bytes.WriteByte((byte)pocket);
            var verdict = ShotVerdictCodec.Encode(row.Verdict);
            WriteVarint(bytes, (uint)verdict.Length);
            bytes.Write(verdict);
        }
        return bytes.ToArray();
    }

    /// <summary>The rows, encoded and compressed.</summary>
    public static byte[] Encode(IReadOnlyList<ReplayRow> rows)
    {
        var raw = EncodeUncompressed(rows);
        using var packed = new MemoryStream();
        using (var brotli = new BrotliStream(packed, CompressionLevel.Optimal, leaveOpen: true)) brotli.Write(raw);
        return packed.ToArray();
    }

    /// <summary>Reads a page; throws <see cref="FormatException"/> for another version or bytes that are not one.</summary>
    public static List<ReplayRow> Decode(ReadOnlySpan<byte> packed)
    {
        var raw = Unpack(packed);
        var reader = new Reader(raw);
        if (reader.Byte() is var version && version != Version)
            throw new FormatException($"A replay of version {version} cannot be read (this side reads version {Version}).");
        var count = reader.Varint();
        var rows = new List<ReplayRow>((int)Math.Min(count, 4096));
        for (var i = 0u; i < count; i++)
        {
            var number = (int)reader.Varint();
            if (rows.Count > 0 && number <= rows[^1].Number) throw new FormatException("A replay's rows are out of order.");
            var parts = (Parts)reader.Byte();
            if ((parts & ~(Parts.Stroke | Parts.Placement | Parts.CalledPocket)) != 0) throw new FormatException("A replay row has unknown parts.");
            ReplayStroke? stroke = null;
            if (parts.HasFlag(Parts.Stroke))
                stroke = new ReplayStroke(new Vector3(reader.Float(), reader.Float(), reader.Float()), new Vector3(reader.Float(), reader.Float(), reader.Float()));
            Vector2? placement = parts.HasFlag(Parts.Placement) ? new Vector2(reader.Float(), reader.Float()) : null;
            int? pocket = null;
            if (parts.HasFlag(Parts.CalledPocket))
            {
                pocket = reader.Byte();
                if (pocket is < 1 or > 6) throw new FormatException("A replay row calls a pocket the table lacks.");
            }
            var length = (int)reader.Varint();
            rows.Add(new ReplayRow(number, stroke, placement, pocket, ShotVerdictCodec.Decode(reader.Bytes(length))));
        }
        if (!reader.AtEnd) throw new FormatException("A replay has bytes after its rows.");
        return rows;
    }

    private static byte[] Unpack(ReadOnlySpan<byte> packed)
    {
        using var input = new MemoryStream(packed.ToArray());
        using var brotli = new BrotliStream(input, CompressionMode.Decompress);
        using var output = new MemoryStream();
        var buffer = new byte[16 * 1024];
        try
        {
            int read;
            while ((read = brotli.Read(buffer)) > 0)
            {
                if (output.Length + read > MaxUnpackedBytes) throw new FormatException("A replay page unpacks to more than it may.");
                output.Write(buffer, 0, read);
            }
        }
        catch (InvalidDataException e)
        {
            throw new FormatException("A replay page is not compressed data.", e);
        }
        return output.ToArray();
    }

    private static void WriteFloats(Span<byte> into, params ReadOnlySpan<float> values)
    {
        for (var i = 0; i < values.Length; i++) BinaryPrimitives.WriteSingleLittleEndian(into[(i * 4)..], values[i]);
    }

    private static void WriteVarint(Stream to, uint value)
    {
        while (value >= 0x80)
        {
            to.WriteByte((byte)(value | 0x80));
            value >>= 7;
        }
        to.WriteByte((byte)value);
    }

    private ref struct Reader(ReadOnlySpan<byte> bytes)
    {
        private readonly ReadOnlySpan<byte> _bytes = bytes;
        private int _at;

        public readonly bool AtEnd => _at == _bytes.Length;

        public byte Byte() => Bytes(1)[0];

        public ReadOnlySpan<byte> Bytes(int length)
        {
            if (length < 0 || _at + length > _bytes.Length) throw new FormatException("A replay ends in the middle of a row.");
            var slice = _bytes.Slice(_at, length);
            _at += length;
            return slice;
        }

        public float Float()
        {
            var value = BinaryPrimitives.ReadSingleLittleEndian(Bytes(4));
            return float.IsFinite(value) ? value : throw new FormatException("A replay row holds a number that is not one.");
        }

        public uint Varint()
        {
            uint value = 0;
            for (var shift = 0; shift < 35; shift += 7)
            {
                var b = Byte();
                value |= (uint)(b & 0x7F) << shift;
                if (b < 0x80) return value <= int.MaxValue ? value : throw new FormatException("A replay's number is too large.");
            }
            throw new FormatException("A replay's number runs on.");
        }
    }
}
