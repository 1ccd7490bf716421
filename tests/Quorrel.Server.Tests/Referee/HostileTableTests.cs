/*
 * Sends forbidden table events to a real server and checks the refusal and the counts on the match
 * record. Each Case names a preparation, a sender, an event and the expected reason; the single
 * test opens a room, runs the preparation, sends the event and closes the room. It then polls the
 * record through Eventually, because the counts may arrive later than the refusal. The
 * preparations must consist of permitted events only, since one refusal of their own would spoil
 * the expected count of 1.
 */
using System.Numerics;
using Quorrel.Contracts.Realtime;
using Quorrel.Server.Tests.Infrastructure;
using Quorrel.Table;

namespace Quorrel.Server.Tests.Referee;

/// <summary>
/// An independent client breaks the table's rules against the real server: each event is refused to its sender with
/// the reason, never reaches the other player, and is counted on the match record (a claim also as disputed).
/// </summary>
public sealed class HostileTableTests(SharedServers servers)
{
    /// <summary>A hostile event: what happens first, who sends it, the event, and the refusal it earns.</summary>
    public sealed record Case(string Name, Func<RefereedRoom, Task> Arrange, bool FromOwner, byte Code, Func<RefereedRoom, object?> Content, string Reason, bool Disputed = false)
    {
        /// <summary>
        /// Gives each row a readable name in the test runner in place of the record's printed
        /// members.
        /// </summary>
        public override string ToString() => Name;
    }

    private static Task Racked(RefereedRoom room) => room.RackAsync();

    /// <summary>The owner's break touches nothing (an invalid break): the guest has the cue ball in hand, anywhere on the table.</summary>
    private static async Task GuestInHandAfterTheBreak(RefereedRoom room)
    {
        await room.RackAsync();
        // A stroke that hits no ball makes the break invalid, which is what gives the guest the
        // cue ball in hand.
        var verdict = await room.StrokeAsync(room.Owner, RefereedRoom.Miss(RefereedRoom.CueBallStart));
        Assert.True(verdict.InvalidBreak && verdict.CueBallInHand);
        // The verdict is announced here, so no shot is left waiting; the case of a turn event
        // without a pending shot depends on that.
        await room.AnnounceAsync(room.Owner, verdict);
        room.Guest.Client.RaiseEvent(RoomEvents.HandAfterBreak, 1);
        // Once the owner has received the guest's choice, the server has dealt with it, so the
        // hostile event cannot overtake the preparation.
        await room.Owner.Events.NextAsync(e => e.Code == RoomEvents.HandAfterBreak);
    }

    private static async Task AfterTheBreak(RefereedRoom room)
    {
        await room.RackAsync();
        await room.StrokeAsync(room.Owner, RefereedRoom.Break);
    }

    /// <summary>
    /// The callback alters the array in place, such as by swapping two entries or shifting one; the
    /// value of its expression is not used.
    /// </summary>
    private static Vector3[] RackWith(Action<Vector3[]> change)
    {
        var rack = RefereedRoom.StandardRack();
        change(rack);
        return rack;
    }

    /// <summary>
    /// Each row breaks one rule by a small margin or a single change, so the reason can be told
    /// apart from others. The impulse is 1 percent above the strongest stroke, and the swapped rack
    /// exchanges indexes 0 and 14, which are balls 1 and 15 because the array starts at zero.
    /// Content runs after the preparation. Only the three claims of a win or loss are marked
    /// Disputed; when adding a row, set that flag only for such a claim.
    /// </summary>
    public static readonly TheoryData<Case> Cases =
    [
        new Case("a forged win before any shot", Racked, true, RoomEvents.ShooterWon, _ => null, RoomEventRefusals.NoShot, Disputed: true),
        new Case("a forged loss of the other player", Racked, false, RoomEvents.ShooterLost, _ => null, RoomEventRefusals.NoShot, Disputed: true),
        new Case("a win the verdict of the break does not give", AfterTheBreak, true, RoomEvents.ShooterWon, _ => null, RoomEventRefusals.DisagreesWithVerdict, Disputed: true),
        new Case("a stroke out of turn", Racked, false, RoomEvents.ShotImpulse, _ => RefereedRoom.Break, RoomEventRefusals.NotYourTurn),
        new Case("a stroke before the rack", _ => Task.CompletedTask, true, RoomEvents.ShotImpulse, _ => RefereedRoom.Break, RoomEventRefusals.NoRack),
        new Case("an impulse above the strongest stroke of the cue", Racked, true, RoomEvents.ShotImpulse,
            _ => RefereedRoom.Stroke(RefereedRoom.CueBallStart, 0, StrokeLimits.StrongestImpulse(0) * 1.01f), RoomEventRefusals.TooStrong),
        new Case("a strike point beyond the spin marker's reach", Racked, true, RoomEvents.ShotImpulse,
            _ => RefereedRoom.Stroke(RefereedRoom.CueBallStart, 0, 1, new Vector3(0, 0.09f, 0)), RoomEventRefusals.SpinOutOfReach),
        new Case("a stroke from where the cue ball is not", Racked, true, RoomEvents.ShotImpulse,
            _ => RefereedRoom.Stroke(new Vector2(-3.2f, -0.6465f), 0, 1), RoomEventRefusals.SpinOutOfReach),
        new Case("a cue ball placed outside the break area before the break", Racked, true, RoomEvents.HandPosition,
            _ => new Vector3(0, -0.6465f, -0.24f), RoomEventRefusals.OutsidePlacement),
        new Case("a cue ball placed on a ball", GuestInHandAfterTheBreak, false, RoomEvents.HandPosition,
            _ => RefereedRoom.StandardRack()[0] with { Z = -0.24f }, RoomEventRefusals.OnABall),
        new Case("a cue ball placed in a pocket", GuestInHandAfterTheBreak, false, RoomEvents.HandPosition,
            _ => TableGeometry.Pockets[1] with { Z = -0.24f }, RoomEventRefusals.OutsidePlacement),
        new Case("a cue ball moved by the player who does not have it", GuestInHandAfterTheBreak, true, RoomEvents.HandPosition,
            _ => new Vector3(0, 0, -0.24f), RoomEventRefusals.NotYourTurn),
        new Case("a rack with balls 1 and 15 swapped", _ => Task.CompletedTask, true, RoomEvents.RackPositions,
            _ => RackWith(r => (r[0], r[14]) = (r[14], r[0])), RoomEventRefusals.NotStandardRack),
        new Case("a rack with a ball off its slot", _ => Task.CompletedTask, true, RoomEvents.RackPositions,
            _ => RackWith(r => r[4] += new Vector3(0.02f, 0, 0)), RoomEventRefusals.NotStandardRack),
        new Case("a rack from the player who does not own the room", _ => Task.CompletedTask, false, RoomEvents.RackPositions,
            _ => RefereedRoom.StandardRack(), RoomEventRefusals.NotRoomOwner),
        new Case("a second rack", Racked, true, RoomEvents.RackPositions, _ => RefereedRoom.StandardRack(3), RoomEventRefusals.RackTaken),
        new Case("a pocket called where the table asks for none", Racked, true, RoomEvents.PocketCalled, _ => 2, RoomEventRefusals.NoCallHere),
        new Case("the watcher's report before any shot", Racked, false, RoomEvents.ReplaySettled, _ => null, RoomEventRefusals.NoShot),
        new Case("a turn event when no shot waits to be announced", GuestInHandAfterTheBreak, true, RoomEvents.TurnStays, _ => Vector3.Zero, RoomEventRefusals.NoShot),
    ];

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_hostile_table_event_is_refused_counted_and_never_relayed(Case c)
    {
        // The server is shared between tests, so each case opens its own room and looks only at
        // that room's record.
        var server = await servers.GetAsync(DatabaseKind.Sqlite);
        var room = await RefereedRoom.OpenAsync(server);
        await c.Arrange(room);
        // The reason often depends on the sender: the same rack is refused to the guest as
        // NotRoomOwner and to the owner, once one is laid, as RackTaken.
        var sender = c.FromOwner ? room.Owner : room.Guest;

        Assert.Equal(c.Reason, await room.RefusedAsync(sender, c.Code, c.Content(room)));

        // The counts reach the record at once for a claim, and when the room closes for the rest.
        await room.DisposeAsync();
        // The room is closed by hand before this point and not at the end of the test, because
        // closing it is what writes the counts of ordinary refusals. Its record can still be read
        // afterwards.
        var record = await Eventually(room, r => r.RefusedEvents == 1);
        // Both numbers are compared exactly: a claim must give (1, 1), any other event (1, 0).
        Assert.Equal((1, c.Disputed ? 1 : 0), (record.RefusedEvents, record.DisputedClaims));
    }

    /// <summary>
    /// Polls up to 200 times at 25 ms, about five seconds. If the condition never holds, the last
    /// record is returned instead of an exception, so the caller's assertion reports the actual
    /// counts.
    /// </summary>
    private static async Task<Matches.MatchRecord> Eventually(RefereedRoom room, Func<Matches.MatchRecord, bool> holds)
    {
        for (var i = 0; i < 200; i++)
        {
            var record = await room.RecordAsync();
            if (holds(record)) return record;
            await Task.Delay(25, TestContext.Current.CancellationToken);
        }
        return await room.RecordAsync();
    }
}
