/*
 * Round-trips a small replay page through ReplayRowsCodec, then checks what the codec refuses.
 * Rows supplies the sample page. Most malformed cases start from its uncompressed encoding, alter
 * some bytes and go through Pack, so the decoder gets past decompression and meets the altered
 * content itself. Bad bytes must surface from Decode as FormatException, bad rows from Encode as
 * ArgumentException.
 */
using System.IO.Compression;
using System.Numerics;
using Quorrel.Contracts.Realtime;
using Quorrel.Contracts.Replays;

namespace Quorrel.Server.Tests.Replays;

/// <summary>A replay page's rows on the wire: compact, read back as written, and refused when they are not what the server writes.</summary>
public sealed class ReplayRowsCodecTests
{
    /// <summary>
    /// Slots 4 and 11 stay null, so missing balls are part of the round trip. The shift moves the
    /// others sideways a little between shots: ball 3 lies at (-1.1, 0.2) unshifted and at (-1.09,
    /// 0.2) with 0.01.
    /// </summary>
    private static ShotVerdict Verdict(int number, float shift = 0)
    {
        var balls = new Vector2?[16];
        for (var n = 0; n < 16; n++) balls[n] = n is 4 or 11 ? null : new Vector2(n * 0.3f - 2 + shift, 0.5f - n * 0.1f);
        return new ShotVerdict { Kind = number == 0 ? VerdictKind.Rack : VerdictKind.Shot, ShotNumber = number, Shooter = 1, NextPlayer = 2, Foul = true, FoulText = "You poted cue ball", Balls = balls };
    }

    /// <summary>
    /// Between them the rows leave out and fill in each optional part, and the numbers skip 3, so
    /// gaps must survive. The last row repeats the verdict of row 2 except for its kind.
    /// </summary>
    private static List<ReplayRow> Rows() =>
    [
        new(0, null, null, null, Verdict(0)),
        new(1, new ReplayStroke(new Vector3(1.5f, -0.25f, 0), new Vector3(-3.9f, -0.6f, -0.24f)), new Vector2(-3.9f, -0.6f), null, Verdict(1, 0.01f)),
        new(2, new ReplayStroke(new Vector3(-0.5f, 0.75f, 0), new Vector3(1, 2, -0.2f)), null, 6, Verdict(2, 0.02f)),
        new(4, null, null, null, Verdict(2, 0.02f) with { Kind = VerdictKind.TimeOut }),
    ];

    [Fact]
    public void Rows_read_back_as_written_and_pack_below_their_plain_size()
    {
        var rows = Rows();
        var packed = ReplayRowsCodec.Encode(rows);
        var back = ReplayRowsCodec.Decode(packed);
        Assert.Equal(rows.Select(r => (r.Number, r.Stroke, r.Placement, r.CalledPocket)), back.Select(r => (r.Number, r.Stroke, r.Placement, r.CalledPocket)));
        // Zip stops at the shorter list, so the sequence comparison above is what proves that no
        // row was lost.
        Assert.All(rows.Zip(back), p => Assert.True(p.First.Verdict.SameAs(p.Second.Verdict)));
        Assert.True(packed.Length < ReplayRowsCodec.EncodeUncompressed(rows).Length);
        Assert.Empty(ReplayRowsCodec.Decode(ReplayRowsCodec.Encode([])));
    }

    private static byte[] Pack(byte[] raw)
    {
        using var packed = new MemoryStream();
        // The compressor must be disposed before ToArray, because it writes the end of its stream
        // only then.
        using (var brotli = new BrotliStream(packed, CompressionLevel.Fastest, leaveOpen: true)) brotli.Write(raw);
        return packed.ToArray();
    }

    private static byte[] Raw(Func<byte[], byte[]> change) => Pack(change(ReplayRowsCodec.EncodeUncompressed(Rows())));

    /// <summary>One row with a stroke and a call: version, count, number, parts, the stroke's 24 bytes, then the pocket at 28.</summary>
    private static byte[] Pocket7()
    {
        var raw = ReplayRowsCodec.EncodeUncompressed([Rows()[2] with { Number = 0 }]);
        // Four single bytes and six floats of four bytes put the pocket at 28. If the layout
        // moves, this fails here instead of letting the next line spoil some other byte.
        Assert.Equal(6, raw[28]);
        raw[28] = 7;
        return Pack(raw);
    }

    /// <summary>
    /// The text only labels a case. Out of order includes a repeated number, as both rows there are
    /// number 1. Index 3 is the first row's parts, after one byte each for version, count and
    /// number.
    /// </summary>
    public static TheoryData<string, byte[]> Malformed => new()
    {
        { "not compressed", [1, 2, 3, 4, 5] },
        { "another version", Raw(b => [2, .. b[1..]]) },
        { "cut in a row", Raw(b => b[..^9]) },
        { "bytes after the rows", Raw(b => [.. b, 0]) },
        { "rows out of order", Pack(ReplayRowsCodec.EncodeUncompressed([Rows()[1], Rows()[1] with { Number = 1 }])) },
        { "a pocket the table lacks", Pocket7() },
        { "unknown parts", Raw(b => { var c = (byte[])b.Clone(); c[3] = 0x80; return c; }) },
        { "a row count that runs on", Pack([1, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01]) },
        { "more than a page may unpack to", Pack(new byte[ReplayRowsCodec.MaxUnpackedBytes + 1]) },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Bytes_that_are_not_a_replay_page_are_refused(string why, byte[] bytes)
    {
        Assert.NotNull(why);
        Assert.Throws<FormatException>(() => ReplayRowsCodec.Decode(bytes));
    }

    [Fact]
    public void A_row_that_cannot_be_written_is_refused_before_it_goes_out()
    {
        // Each row has one fault, a negative number or a called pocket of 0, while 6 is accepted
        // in the sample rows.
        Assert.Throws<ArgumentException>(() => ReplayRowsCodec.Encode([new ReplayRow(-1, null, null, null, Verdict(0))]));
        Assert.Throws<ArgumentException>(() => ReplayRowsCodec.Encode([new ReplayRow(0, null, null, 0, Verdict(0))]));
    }
}
