/*
 * Checks a shot verdict at three levels: the codec alone, the codec inside a room event's content,
 * and a live server that receives one from a player. Sample supplies the one valid verdict; the
 * round trip compares it with SameAs, Malformed derives its broken byte arrays from its encoding,
 * and the last test puts it into a frame written by hand. That test uses a server shared with
 * other tests.
 */
using System.Numerics;
using MessagePack;
using Quorrel.Contracts.Realtime;
using Quorrel.Server.Tests.Infrastructure;

namespace Quorrel.Server.Tests.Realtime;

/// <summary>The server's verdict on the wire and in the shot log: compact, versioned, and never a player's to send.</summary>
public sealed class ShotVerdictTests(SharedServers servers)
{
    private static ShotVerdict Sample()
    {
        var balls = new Vector2?[16];
        // Ball n lies at (0.25n - 2, 0.5 - 0.125n), so ball 0 is at (-2, 0.5) and ball 15 at
        // (1.75, -1.375). Leaving out 3 and 8 makes the encoding show which balls are missing as
        // well as where the others are.
        for (var n = 0; n < 16; n++) balls[n] = n is 3 or 8 ? null : new Vector2(n * 0.25f - 2, -n * 0.125f + 0.5f);
        return new ShotVerdict
        {
            Kind = VerdictKind.Shot, ShotNumber = 12, Shooter = 2, NextPlayer = 1, Result = VerdictResult.Playing,
            Foul = true, FoulText = "You failed to hit solid ball", BreakPlayed = true, GroupTaken = VerdictGroupTaken.None,
            GroupsAssigned = true, ShooterHasSolids = true, CueBallSpot = VerdictCueBallSpot.Unmoved, CueBallInHand = true, Balls = balls,
        };
    }

    [Fact]
    public void A_verdict_reads_back_as_written_through_the_room_content_and_a_full_table_stays_small()
    {
        var verdict = Sample();
        var bytes = ShotVerdictCodec.Encode(verdict);
        // The 14 balls take 8 bytes each, 112 in all, which leaves at most 58 for the other fields
        // and the foul text.
        Assert.InRange(bytes.Length, 1, 170);
        Assert.True(ShotVerdictCodec.Decode(bytes).SameAs(verdict));

        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        var writer = new MessagePackWriter(buffer);
        EventContent.Write(ref writer, verdict);
        writer.Flush();
        var reader = new MessagePackReader(buffer.WrittenMemory);
        Assert.True(((ShotVerdict)EventContent.Read(ref reader)!).SameAs(verdict));
        Assert.True(RoomEvents.Fits(RoomEvents.ShotVerdict, verdict));
    }

    public static TheoryData<string, byte[]> Malformed
    {
        get
        {
            var good = ShotVerdictCodec.Encode(Sample());
            // Each altered case needs its own clone, because the later cases are cut from the
            // unchanged array. Byte 0 is the version and byte 1 the kind.
            var later = (byte[])good.Clone();
            later[0] = 2;
            var unknownKind = (byte[])good.Clone();
            unknownKind[1] = 9;
            return new()
            {
                { "a later version", later },
                { "an unknown kind", unknownKind },
                { "one ball short", good[..^8] },
                { "a ball too many", [.. good, .. new byte[8]] },
                { "the header alone", good[..20] },
            };
        }
    }

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Bytes_that_are_no_verdict_of_this_version_are_refused(string name, byte[] bytes)
    {
        var e = Assert.Throws<FormatException>(() => ShotVerdictCodec.Decode(bytes));
        Assert.False(string.IsNullOrEmpty(e.Message), name);
    }

    [Fact]
    public async Task A_player_who_sends_a_verdict_as_content_is_closed_as_malformed_and_its_code_is_the_servers_own()
    {
        var server = await servers.GetAsync(DatabaseKind.Sqlite);
        await using var probe = await server.RoomClientAsync();
        probe.Client.CreateRoom("verdict-" + Guid.NewGuid(), new RoomOptions { MaxPlayers = 2, IsVisible = false });
        await probe.Next("JoinedRoom");
        probe.Client.RaiseEvent(RoomEvents.ShotVerdict, null);
        Assert.Equal($"Refused {RoomEvents.ShotVerdict} {RoomEventRefusals.ReservedCode}", await probe.Next("Refused"));

        var player = await server.NewPlayerAsync();
        using var raw = await RealtimeKit.RawRoomConnectionAsync(server, player);
        // Written on a raw socket under a code players may use, so that it is the verdict inside
        // that gets the connection closed.
        var frame = Frame.Build(RealtimeOps.RaiseEvent, 2, (ref MessagePackWriter w) =>
        {
            w.Write((int)RoomEvents.CueRotation);
            EventContent.Write(ref w, Sample());
        });
        await raw.SendAsync(frame, System.Net.WebSockets.WebSocketMessageType.Binary, true, TestContext.Current.CancellationToken);
        await RealtimeKit.ReadUntilClosedAsync(raw);
        Assert.Equal(System.Net.WebSockets.WebSocketCloseStatus.ProtocolError, raw.CloseStatus);
        // The log belongs to a shared server, so the player's id ties the line to this connection.
        Assert.Contains(server.Logs.Lines, line => line.Contains($"Room connection of player {player.Id} closed: malformed frame"));
    }
}
