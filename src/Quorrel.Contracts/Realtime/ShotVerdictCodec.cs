/*
 * Packs a ShotVerdict into one exactly sized byte array and reads it back. Encode and Decode use
 * the same fixed offsets for the header, then a text and coordinates of varying length, so a
 * change to the layout on one side must be made on the other and calls for a new Version.
 * ReplayRowsCodec embeds these bytes in its rows and writes their length in front, because Decode
 * accepts only a span that holds one verdict and nothing after it. Bad input to Encode raises
 * argument exceptions, and bad bytes in Decode raise FormatException.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Quorrel.Contracts.Realtime;

/// <summary>
/// The compact encoding of a <see cref="ShotVerdict"/>, shared by the server, the games and the shot log. Little
/// endian, version first: version (1), kind, shot number (int32), shooter and next player (int32 each), result,
/// flags (foul, break played, invalid break, groups assigned, shooter has solids, cue ball in hand), group taken,
/// cue ball spot, a 16-bit mask of the balls on the table, the foul text (a length byte and UTF-8), then x and y
/// (float32) of each ball on the table in ball order. A full table is about 150 bytes.
/// </summary>
public static class ShotVerdictCodec
{
    public const byte Version = 1;

    /// <summary>
    /// Offsets 0 to 19, up to and including the ball mask: 2 single bytes, 3 int32 (12), 4 single
    /// bytes and the 2 mask bytes. The text's length byte sits at offset 20, hence the "+ 1"
    /// wherever the text is located.
    /// </summary>
    private const int HeaderLength = 20;
    /// <summary>
    /// The text's length is stored in a single byte, so 255 is the most it can state.
    /// </summary>
    private const int MaxFoulTextBytes = 255;

    /// <summary>
    /// These values are the stored bits, so renumbering one changes the meaning of verdicts already
    /// written. A new flag must also join the mask in Decode, which otherwise refuses it.
    /// </summary>
    [Flags]
    private enum Flags : byte
    {
        Foul = 1,
        BreakPlayed = 2,
        InvalidBreak = 4,
        GroupsAssigned = 8,
        ShooterHasSolids = 16,
        CueBallInHand = 32,
    }

    public static byte[] Encode(ShotVerdict verdict)
    {
        ArgumentNullException.ThrowIfNull(verdict);
        if (verdict.Balls.Length != ShotVerdict.BallCount) throw new ArgumentException($"A verdict holds {ShotVerdict.BallCount} balls.", nameof(verdict));
        var text = Encoding.UTF8.GetBytes(verdict.FoulText);
        // The limit counts UTF-8 bytes, not characters: 130 two-byte letters make 260 bytes and
        // are refused.
        if (text.Length > MaxFoulTextBytes) throw new ArgumentException("The foul text is too long.", nameof(verdict));
        var onTable = 0;
        for (var n = 0; n < ShotVerdict.BallCount; n++)
            if (verdict.Balls[n] is not null) onTable++;

        // Sized exactly, as Decode compares the whole length. With 16 balls on the table and no
        // text: 20 + 1 + 0 + 16 * 8 = 149.
        var bytes = new byte[HeaderLength + 1 + text.Length + onTable * 8];
        var span = bytes.AsSpan();
        span[0] = Version;
        span[1] = (byte)verdict.Kind;
        BinaryPrimitives.WriteInt32LittleEndian(span[2..], verdict.ShotNumber);
        BinaryPrimitives.WriteInt32LittleEndian(span[6..], verdict.Shooter);
        BinaryPrimitives.WriteInt32LittleEndian(span[10..], verdict.NextPlayer);
        span[14] = (byte)verdict.Result;
        span[15] = (byte)FlagsOf(verdict);
        span[16] = (byte)verdict.GroupTaken;
        span[17] = (byte)verdict.CueBallSpot;
        // Bit n stands for ball n, so with just balls 0 and 2 on the table the mask is 1 + 4 = 5.
        ushort mask = 0;
        for (var n = 0; n < ShotVerdict.BallCount; n++)
            if (verdict.Balls[n] is not null) mask |= (ushort)(1 << n);
        BinaryPrimitives.WriteUInt16LittleEndian(span[18..], mask);
        span[HeaderLength] = (byte)text.Length;
        text.CopyTo(span[(HeaderLength + 1)..]);
        var at = HeaderLength + 1 + text.Length;
        // A ball off the table takes no bytes; the mask alone tells Decode which ball each pair of
        // coordinates belongs to, so both sides must go in index order.
        foreach (var ball in verdict.Balls)
        {
            if (ball is not { } p) continue;
            BinaryPrimitives.WriteSingleLittleEndian(span[at..], p.X);
            BinaryPrimitives.WriteSingleLittleEndian(span[(at + 4)..], p.Y);
            at += 8;
        }
        return bytes;
    }

    /// <summary>Reads a verdict; throws <see cref="FormatException"/> for another version or bytes that are not one.</summary>
    public static ShotVerdict Decode(ReadOnlySpan<byte> bytes)
    {
        // Guarantees that every fixed offset, up to the text length at 20, can be read before the
        // real length is known.
        if (bytes.Length < HeaderLength + 1) throw new FormatException("A verdict is too short.");
        if (bytes[0] != Version) throw new FormatException($"A verdict of version {bytes[0]} cannot be read (this side reads version {Version}).");
        var kind = Known<VerdictKind>(bytes[1]);
        var result = Known<VerdictResult>(bytes[14]);
        var flags = (Flags)bytes[15];
        if ((flags & ~(Flags.Foul | Flags.BreakPlayed | Flags.InvalidBreak | Flags.GroupsAssigned | Flags.ShooterHasSolids | Flags.CueBallInHand)) != 0)
            throw new FormatException("A verdict has unknown flags.");
        var groupTaken = Known<VerdictGroupTaken>(bytes[16]);
        var spot = Known<VerdictCueBallSpot>(bytes[17]);
        var mask = BinaryPrimitives.ReadUInt16LittleEndian(bytes[18..]);
        var textLength = bytes[HeaderLength];
        var at = HeaderLength + 1 + textLength;
        // Checked before the text and coordinates are sliced, so neither can run past the end. A
        // 10-byte text and 3 balls need 20 + 1 + 10 + 24 = 55 bytes; 54 or 56 are refused.
        if (bytes.Length != at + 8 * BitCount(mask)) throw new FormatException("A verdict's length does not match its balls.");
        string text;
        try
        {
            // The strict decoder is needed because Encoding.UTF8 would quietly put replacement
            // characters in place of invalid bytes.
            text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes.Slice(HeaderLength + 1, textLength));
        }
        catch (DecoderFallbackException)
        {
            throw new FormatException("A verdict's foul text is not UTF-8.");
        }

        var balls = new Vector2?[ShotVerdict.BallCount];
        for (var n = 0; n < ShotVerdict.BallCount; n++)
        {
            // A clear bit leaves the ball null and does not move the read position, mirroring the
            // skip in Encode.
            if ((mask & (1 << n)) == 0) continue;
            var p = new Vector2(BinaryPrimitives.ReadSingleLittleEndian(bytes[at..]), BinaryPrimitives.ReadSingleLittleEndian(bytes[(at + 4)..]));
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) throw new FormatException("A verdict's ball lies nowhere.");
            balls[n] = p;
            at += 8;
        }
        return new ShotVerdict
        {
            Kind = kind,
            ShotNumber = BinaryPrimitives.ReadInt32LittleEndian(bytes[2..]),
            Shooter = BinaryPrimitives.ReadInt32LittleEndian(bytes[6..]),
            NextPlayer = BinaryPrimitives.ReadInt32LittleEndian(bytes[10..]),
            Result = result,
            Foul = flags.HasFlag(Flags.Foul),
            FoulText = text,
            BreakPlayed = flags.HasFlag(Flags.BreakPlayed),
            InvalidBreak = flags.HasFlag(Flags.InvalidBreak),
            GroupTaken = groupTaken,
            GroupsAssigned = flags.HasFlag(Flags.GroupsAssigned),
            ShooterHasSolids = flags.HasFlag(Flags.ShooterHasSolids),
            CueBallSpot = spot,
            CueBallInHand = flags.HasFlag(Flags.CueBallInHand),
            Balls = balls,
        };
    }

    private static Flags FlagsOf(ShotVerdict v) =>
        (v.Foul ? Flags.Foul : 0) | (v.BreakPlayed ? Flags.BreakPlayed : 0) | (v.InvalidBreak ? Flags.InvalidBreak : 0) |
        (v.GroupsAssigned ? Flags.GroupsAssigned : 0) | (v.ShooterHasSolids ? Flags.ShooterHasSolids : 0) | (v.CueBallInHand ? Flags.CueBallInHand : 0);

    /// <summary>
    /// Turns a stored byte into an enum value only if the enum names it. Enum.IsDefined wants the
    /// value in the enum's underlying type, so T must be an enum based on byte; another would raise
    /// ArgumentException instead of FormatException.
    /// </summary>
    private static T Known<T>(byte value) where T : struct, Enum =>
        Enum.IsDefined(typeof(T), value) ? (T)Enum.ToObject(typeof(T), value) : throw new FormatException($"A verdict has an unknown {typeof(T).Name} {value}.");

    private static int BitCount(ushort mask) => System.Numerics.BitOperations.PopCount(mask);
}
