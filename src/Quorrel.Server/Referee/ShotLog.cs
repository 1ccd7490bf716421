using System.Buffers.Binary;
using Microsoft.EntityFrameworkCore;
using Quorrel.Contracts.Realtime;
using Quorrel.Server.Storage;

namespace Quorrel.Server.Referee;

/// <summary>
/// One row of a match's shot log, written as the referee judges: the rack (number 0), each stroke and each turn
/// that ran out. <see cref="Stroke"/> is the impulse and its world point (six little-endian float32), null for a row
/// without a stroke; <see cref="Placement"/> where the cue ball in hand was put (x, y), null when it was not in hand;
/// <see cref="CalledPocket"/> the pocket called for the shot (1 to 6); <see cref="Verdict"/> the verdict as both
/// players received it (<see cref="ShotVerdictCodec"/>), whose table the next row starts from.
/// </summary>
public sealed class MatchShot
{
    public string MatchId { get; set; } = "";
    public int Number { get; set; }
    public byte[]? Stroke { get; set; }
    public byte[]? Placement { get; set; }
    public byte? CalledPocket { get; set; }
    public byte[] Verdict { get; set; } = [];
    public DateTime At { get; set; }

    public ShotVerdict ReadVerdict() => ShotVerdictCodec.Decode(Verdict);

    public static byte[] Floats(params float[] values)
    {
        var bytes = new byte[values.Length * 4];
        for (var i = 0; i < values.Length; i++) BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(i * 4), values[i]);
        return bytes;
    }

    public static float[] ReadFloats(byte[] bytes)
    {
        var values = new float[bytes.Length / 4];
        for (var i = 0; i < values.Length; i++) values[i] = BinaryPrimitives.ReadSingleLittleEndian(bytes.AsSpan(i * 4));
        return values;
    }
}

/// <summary>
/// The shot log of refereed matches: each verdict is appended as it happens, with the match's counts of refused
/// events and of disputed claims. A match whose server went away is resumed from it (<see cref="MatchReferee.Recover"/>).
/// </summary>
public sealed class ShotLog(IServiceScopeFactory scopes, WriteGate gate, TimeProvider clock)
{
    /// <summary>The row the log keeps of <paramref name="entry"/>.</summary>
    internal static MatchShot Row(string matchId, ShotLogEntry entry, DateTime at) => new()
    {
        MatchId = matchId,
        Number = entry.Number,
        Stroke = entry.Stroke is { } s ? MatchShot.Floats(s.Force.X, s.Force.Y, s.Force.Z, s.Point.X, s.Point.Y, s.Point.Z) : null,
        Placement = entry.Placement is { } p ? MatchShot.Floats(p.X, p.Y) : null,
        CalledPocket = entry.CalledPocket is { } pocket ? (byte)pocket : null,
        Verdict = ShotVerdictCodec.Encode(entry.Verdict),
        At = at,
    };

    internal async Task AppendAsync(string matchId, ShotLogEntry entry, int refused, int disputed, CancellationToken cancellation = default)
    {
        var row = Row(matchId, entry, clock.GetUtcNow().UtcDateTime);
        await using var scope = scopes.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<QuorrelDbContext>();
        await db.InWriteTransactionAsync(gate, async () =>
        {
            db.MatchShots.Add(row);
            await db.SaveChangesAsync(cancellation);
            await SetCountsAsync(db, matchId, refused, disputed, cancellation);
            return 0;
        }, cancellation);
    }

    /// <summary>Writes the match's counts of refused events and disputed claims.</summary>
    public async Task CountAsync(string matchId, int refused, int disputed, CancellationToken cancellation = default)
    {
        await using var scope = scopes.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<QuorrelDbContext>();
        await db.InWriteTransactionAsync(gate, () => SetCountsAsync(db, matchId, refused, disputed, cancellation), cancellation);
    }

    /// <summary>The match's rows in order.</summary>
    public async Task<List<MatchShot>> ReadAsync(string matchId, CancellationToken cancellation = default)
    {
        await using var scope = scopes.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<QuorrelDbContext>();
        return await db.MatchShots.Where(s => s.MatchId == matchId).OrderBy(s => s.Number).ToListAsync(cancellation);
    }

    private static Task<int> SetCountsAsync(QuorrelDbContext db, string matchId, int refused, int disputed, CancellationToken cancellation) =>
        db.Matches.Where(m => m.Id == matchId).ExecuteUpdateAsync(u => u
            .SetProperty(m => m.RefusedEvents, refused)
            .SetProperty(m => m.DisputedClaims, disputed), cancellation);
}
