/*
 * Checks how the room server holds its limits against clients that flood it, claim a server-owned
 * property, or pile up names. Each test starts a server of its own, so changed options, stored
 * properties and activation counts stay out of the other tests. The flood test builds its frames
 * by hand and sends them over a bare socket. The others drive room clients and wait on each
 * probe's log for a callback line before they look at any state.
 */
using System.Net.WebSockets;
using MessagePack;
using Quorrel.Contracts.Realtime;
using Quorrel.Server.Realtime;
using Quorrel.Server.Tests.Infrastructure;

namespace Quorrel.Server.Tests.Realtime;

/// <summary>What a room client written by hand tries beyond the game's own: floods of cheap frames, and properties only the server sets.</summary>
public sealed class HostileRoomClientTests
{
    /// <summary>
    /// Awaited one by one, because a ClientWebSocket allows a single outstanding send; a send on a
    /// broken connection throws and fails the test.
    /// </summary>
    private static async Task SendAsync(ClientWebSocket raw, byte[] frame) =>
        await raw.SendAsync(frame, WebSocketMessageType.Binary, true, TestContext.Current.CancellationToken);

    [Fact]
    public async Task Pings_and_refused_events_beyond_their_rates_close_the_connection_with_policy_violation()
    {
        await using var server = await TestServer.StartAsync(DatabaseKind.Sqlite, options =>
        {
            // Low limits let a few frames cross them: with a burst of 5, six quick refusals
            // suffice.
            options.Realtime.PingsPerSecond = 2;
            options.Realtime.RefusalsPerSecond = 1;
            options.Realtime.RefusalBurst = 5;
        });
        var cases = new (byte[] Frame, int Count, string Reason)[]
        {
            (Frame.Build(RealtimeOps.Ping, 0), 10, "too many pings"),
            // A reserved code, and an event outside any room: each one refused, and the sixth refusal ends the connection.
            (Frame.Build(RealtimeOps.RaiseEvent, 2, (ref MessagePackWriter w) => { w.Write(RoomEvents.PlayerLeft); w.WriteNil(); }), 6, "too many refused requests"),
            (Frame.Build(RealtimeOps.RaiseEvent, 2, (ref MessagePackWriter w) => { w.Write(7); w.WriteNil(); }), 6, "too many refused requests"),
            // Far more than the limit, sent at once: the frames the server no longer reads must not reset the connection
            // before its close and reason arrive.
            (Frame.Build(RealtimeOps.RaiseEvent, 2, (ref MessagePackWriter w) => { w.Write(7); w.WriteNil(); }), 2000, "too many refused requests"),
        };
        foreach (var (frame, count, reason) in cases)
        {
            // A new player and connection for each case, so that an allowance spent in one case
            // cannot close the connection of the next.
            var player = await server.NewPlayerAsync();
            using var raw = await RealtimeKit.RawRoomConnectionAsync(server, player);
            // Nothing is read until all frames are out. In the case of 2000, most frames therefore
            // follow the one that ended the connection, and the close must still be readable
            // afterwards.
            for (var i = 0; i < count; i++) await SendAsync(raw, frame);
            await RealtimeKit.ReadUntilClosedAsync(raw);
            // Status and reason are compared together, so a close for some other policy reason
            // fails too.
            Assert.Equal((WebSocketCloseStatus.PolicyViolation, reason), (raw.CloseStatus, raw.CloseStatusDescription));
        }

    }

    [Fact]
    public async Task A_room_creator_cannot_set_the_match_property_that_only_the_server_writes()
    {
        await using var server = await TestServer.StartAsync(DatabaseKind.Sqlite);
        await using var owner = await server.RoomClientAsync();
        await using var joiner = await server.RoomClientAsync();
        var name = "forged-" + Guid.NewGuid();
        var options = TableRooms.Public(3);
        // Added beside the legitimate table property; the last assertion shows that only this
        // entry is dropped and the table value 3 survives.
        options.CustomRoomProperties[RoomProperties.Match] = "forged-match";
        owner.Client.CreateRoom(name, options);
        await owner.Next("JoinedRoom");
        Assert.False(owner.Client.CurrentRoom!.CustomProperties.ContainsKey(RoomProperties.Match));

        joiner.Client.JoinRoom(name);
        await joiner.Next("JoinedRoom");
        Assert.NotEqual("forged-match", joiner.Client.CurrentRoom!.CustomProperties.GetValueOrDefault(RoomProperties.Match));
        // The probe writes changed properties sorted by key, so this prefix finds an update whose
        // first key is match. The value in it must be the server's own.
        var published = await joiner.Next("Properties match=");
        Assert.NotEqual("Properties match=forged-match", published);
        Assert.Equal(3, joiner.Client.CurrentRoom.CustomProperties[RoomProperties.Table]);
    }

    [Fact]
    public async Task A_room_holds_a_bounded_number_of_properties_however_many_new_names_a_client_sends()
    {
        await using var server = await TestServer.StartAsync(DatabaseKind.Sqlite);
        await using var owner = await server.RoomClientAsync();
        await using var joiner = await server.RoomClientAsync();
        var name = "crowded-" + Guid.NewGuid();
        owner.Client.CreateRoom(name, new RoomOptions { MaxPlayers = 2, IsVisible = false });
        await owner.Next("JoinedRoom");
        // Ten frames of 30 new names make 300 in all, p0-0 to p9-29, sent without waiting between
        // them.
        for (var frame = 0; frame < 10; frame++)
            owner.Client.CurrentRoom!.SetCustomProperties(Enumerable.Range(0, 30).ToDictionary(i => $"p{frame}-{i}", object? (i) => i));
        // A name the room holds already still changes once it is full.
        owner.Client.CurrentRoom!.SetCustomProperties(new Dictionary<string, object?> { ["p0-0"] = "changed" });
        // The first frame's update begins "Properties p0-0=0", so only the later change fits this
        // line. Waiting for it keeps the joiner from entering before the frames sent ahead of it
        // are handled.
        await owner.Next("Properties p0-0=changed");

        joiner.Client.JoinRoom(name);
        await joiner.Next("JoinedRoom");
        var properties = joiner.Client.CurrentRoom!.CustomProperties;
        // Read through a client that has just joined, not from the sender's copy. At least one
        // whole frame of 30 must have been kept, and p9-0, the 271st name, must not.
        Assert.InRange(properties.Count, 30, RoomGrain.MaxProperties);
        Assert.Equal("changed", properties["p0-0"]);
        Assert.DoesNotContain("p9-0", properties.Keys);
    }

    [Fact]
    public async Task Joins_of_rooms_and_tables_that_do_not_exist_leave_no_grains_behind()
    {
        await using var server = await TestServer.StartAsync(DatabaseKind.Sqlite);
        await using var probe = await server.RoomClientAsync();
        var management = server.Service<IGrainFactory>().GetGrain<IManagementGrain>(0);
        async Task<int> ActivationsAsync() => (await management.GetSimpleGrainStatistics())
            .Where(s => s.GrainType.Contains(nameof(RoomGrain), StringComparison.Ordinal) || s.GrainType.Contains(nameof(LobbyGrain), StringComparison.Ordinal))
            .Sum(s => s.ActivationCount);
        // Counted once the probe is in the lobby, so the grains its own connection needs belong to
        // the baseline.
        var before = await ActivationsAsync();

        for (var i = 0; i < 100; i++)
        {
            // Each round uses a room name and a table value not used before, and waits for both
            // failures, so up to 200 grains could have been activated by the end.
            probe.Client.JoinRoom("nowhere-" + Guid.NewGuid());
            await probe.Next("JoinRoomFailed");
            probe.Client.JoinRandomRoom(TableRooms.Expectation(1_000_000 + i));
            await probe.Next("JoinRandomFailed");
        }

        // Deactivation follows each call shortly; unbounded, every name and table value stayed active.
        var after = await ActivationsAsync();
        // Polls up to 100 times, 100 ms apart, and stops early once the count is within 10 of the
        // baseline. With 3 before, 13 passes and 14 fails after the last poll.
        for (var wait = 0; wait < 100 && after > before + 10; wait++)
        {
            await Task.Delay(100, TestContext.Current.CancellationToken);
            after = await ActivationsAsync();
        }
        Assert.InRange(after, 0, before + 10);
    }
}
