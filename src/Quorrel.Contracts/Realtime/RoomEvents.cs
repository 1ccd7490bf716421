namespace Quorrel.Contracts.Realtime;

/// <summary>
/// The numbered events of a room, one row per code: its name, the kind of content it carries, who raises it and
/// whether the server reads it. Players raise codes below <see cref="FirstServerCode"/>; the codes from there up
/// are the server's own. A new event is one constant and one row.
/// </summary>
public static class RoomEvents
{
    // Raised by the players: the shot, its replay and its result.
    public const byte ShotImpulse = 0;
    public const byte BallSnapshot = 5;
    public const byte FinalSnapshot = 6;
    public const byte CueRotation = 7;
    public const byte CuePullBack = 8;
    public const byte TurnToWatcher = 9;
    public const byte ReplaySettled = 10;
    public const byte SpinMarker = 11;
    public const byte TurnStays = 12;
    public const byte FaultMessage = 13;
    public const byte HandBeforeBreak = 14;
    public const byte HandPosition = 15;
    public const byte HandReleased = 16;
    public const byte HandAfterBreak = 17;
    public const byte BreakDone = 18;
    public const byte ShooterWon = 19;
    public const byte ShooterLost = 20;
    public const byte GroupsAssigned = 21;
    public const byte PocketCalled = 22;

    // Raised by the players: pauses, the pre-match screen, the result screen.
    public const byte PreMatchPaused = 141;
    public const byte PreMatchResumed = 142;
    public const byte GamePaused = 151;
    public const byte GameResumed = 152;
    public const byte FriendRequest = 192;
    public const byte QuickMessage = 193;
    public const byte LeftToMenu = 194;
    public const byte RematchRequest = 195;
    public const byte RackPositions = 198;
    public const byte ReadyWithCue = 199;

    /// <summary>The first code of the server's own range (up to 255).</summary>
    public const byte FirstServerCode = 200;

    // Raised by the server.
    /// <summary>The referee's verdict on a stroke it played, to both players; the sender is the shooter.</summary>
    public const byte ShotVerdict = 200;

    /// <summary>
    /// The mover's time ran out on the server's clock, to both players, with the table as the server has it (a
    /// <see cref="Realtime.ShotVerdict"/> of kind <see cref="VerdictKind.TimeOut"/>); the other player then hears the
    /// turn pass as <see cref="TurnToWatcher"/>. The sender is the mover.
    /// </summary>
    public const byte TurnTimedOut = 201;

    /// <summary>
    /// The match goes on after its players came back (the server restarted, or a player reconnected): the table as the
    /// server has it, the last verdict (<see cref="Realtime.ShotVerdict"/>), whose next player moves now with a new turn
    /// clock. Sent by the server (sender 0) to the players of the room.
    /// </summary>
    public const byte MatchResumed = 202;

    /// <summary>
    /// No match was made for the room's two players because a stake could not be paid, and nobody paid; the integer
    /// content says whose coins fell short, as the receiver sees it (<see cref="MatchNotMadeReasons"/>). Sent by the
    /// server (sender 0) to each player.
    /// </summary>
    public const byte MatchNotMade = 230;

    /// <summary>
    /// The open match ended without a winner and both stakes were given back in the kinds they were paid in (the
    /// server stopped, or a match cut off by a crash could not be resumed); the text says so, for the player. Sent by
    /// the server (sender 0) to each player.
    /// </summary>
    public const byte MatchAbandoned = 231;

    /// <summary>A player left the room or was removed after the keep-alive time-out; the sender is that player.</summary>
    public const byte PlayerLeft = 254;

    // The referee reads the stroke, the cue ball in hand, the called pocket, the rack, the watcher's report and the
    // shooter's announcements, and the pauses for its clock; aim, pull, spin and the snapshots pass straight through.
    public static IReadOnlyList<RoomEventDefinition> All { get; } = Checked(
    [
        Player(ShotImpulse, nameof(ShotImpulse), RoomEventContentKind.ShotArray, serverReads: true, spectated: true),
        Player(BallSnapshot, nameof(BallSnapshot), RoomEventContentKind.SnapshotArray, spectated: true),
        Player(FinalSnapshot, nameof(FinalSnapshot), RoomEventContentKind.SnapshotArray, spectated: true),
        Player(CueRotation, nameof(CueRotation), RoomEventContentKind.Rotation, spectated: true),
        Player(CuePullBack, nameof(CuePullBack), RoomEventContentKind.Vector, spectated: true),
        Player(TurnToWatcher, nameof(TurnToWatcher), RoomEventContentKind.Vector, serverReads: true, spectated: true),
        Player(ReplaySettled, nameof(ReplaySettled), RoomEventContentKind.None, serverReads: true, spectated: true),
        Player(SpinMarker, nameof(SpinMarker), RoomEventContentKind.Vector, spectated: true),
        Player(TurnStays, nameof(TurnStays), RoomEventContentKind.Vector, serverReads: true, spectated: true),
        Player(FaultMessage, nameof(FaultMessage), RoomEventContentKind.Text, serverReads: true, spectated: true),
        Player(HandBeforeBreak, nameof(HandBeforeBreak), RoomEventContentKind.Integer, serverReads: true, spectated: true),
        Player(HandPosition, nameof(HandPosition), RoomEventContentKind.Vector, serverReads: true, spectated: true),
        Player(HandReleased, nameof(HandReleased), RoomEventContentKind.Integer, serverReads: true, spectated: true),
        Player(HandAfterBreak, nameof(HandAfterBreak), RoomEventContentKind.Integer, serverReads: true, spectated: true),
        Player(BreakDone, nameof(BreakDone), RoomEventContentKind.Integer, serverReads: true, spectated: true),
        // Claims: the match ends on the verdict, and a claim that disagrees with it is refused.
        Player(ShooterWon, nameof(ShooterWon), RoomEventContentKind.None, serverReads: true, spectated: true),
        Player(ShooterLost, nameof(ShooterLost), RoomEventContentKind.None, serverReads: true, spectated: true),
        Player(GroupsAssigned, nameof(GroupsAssigned), RoomEventContentKind.Boolean, serverReads: true, spectated: true),
        Player(PocketCalled, nameof(PocketCalled), RoomEventContentKind.Integer, serverReads: true, spectated: true),
        Player(PreMatchPaused, nameof(PreMatchPaused), RoomEventContentKind.Integer),
        Player(PreMatchResumed, nameof(PreMatchResumed), RoomEventContentKind.Integer),
        Player(GamePaused, nameof(GamePaused), RoomEventContentKind.Integer, serverReads: true, spectated: true),
        Player(GameResumed, nameof(GameResumed), RoomEventContentKind.Integer, serverReads: true, spectated: true),
        Player(FriendRequest, nameof(FriendRequest), RoomEventContentKind.Integer),
        Player(QuickMessage, nameof(QuickMessage), RoomEventContentKind.Text),
        Player(LeftToMenu, nameof(LeftToMenu), RoomEventContentKind.Integer),
        // Both players' requests make the next match record.
        Player(RematchRequest, nameof(RematchRequest), RoomEventContentKind.Integer, serverReads: true),
        Player(RackPositions, nameof(RackPositions), RoomEventContentKind.RackArray, serverReads: true, spectated: true),
        // Both players ready: the match's game has started, so leaving from now on loses it.
        Player(ReadyWithCue, nameof(ReadyWithCue), RoomEventContentKind.Text, serverReads: true),
        Server(ShotVerdict, nameof(ShotVerdict), RoomEventContentKind.Verdict, spectated: true),
        Server(TurnTimedOut, nameof(TurnTimedOut), RoomEventContentKind.Verdict, spectated: true),
        Server(MatchResumed, nameof(MatchResumed), RoomEventContentKind.Verdict, spectated: true),
        Server(MatchNotMade, nameof(MatchNotMade), RoomEventContentKind.Integer),
        Server(MatchAbandoned, nameof(MatchAbandoned), RoomEventContentKind.Text),
        Server(PlayerLeft, nameof(PlayerLeft), RoomEventContentKind.None, spectated: true),
    ]);

    private static readonly RoomEventDefinition?[] ByCode = Index(All);

    /// <summary>The row of <paramref name="code"/>, or null for a code the protocol does not use.</summary>
    public static RoomEventDefinition? Find(int code) => code is >= 0 and <= byte.MaxValue ? ByCode[code] : null;

    /// <summary>Whether a decoded content is of the kind its code carries; a code the protocol does not use fits anything (its receivers ignore it).</summary>
    public static bool Fits(int code, object? content) => Find(code)?.Fits(content) ?? true;

    /// <summary>Whether the server reads the event on its way between the players.</summary>
    public static bool ServerReads(int code) => Find(code)?.ServerReads == true;

    /// <summary>Whether the room's spectators receive the event (delayed): the play on the table, not the players' words or screens.</summary>
    public static bool Spectated(int code) => Find(code)?.Spectated == true;

    /// <summary>Whether <paramref name="code"/> lies in the server's own range, where a player's event is refused.</summary>
    public static bool IsServerCode(int code) => code >= FirstServerCode;

    /// <summary>A content's kind for a log line.</summary>
    public static string KindOf(object? content) => content switch
    {
        null => "none",
        System.Numerics.Vector3[] vectors => $"{vectors.Length} vectors",
        _ => content.GetType().Name,
    };

    private static RoomEventDefinition Player(byte code, string name, RoomEventContentKind content, bool serverReads = false, bool spectated = false) =>
        new(code, name, content, RoomEventSource.Player, serverReads, spectated);

    private static RoomEventDefinition Server(byte code, string name, RoomEventContentKind content, bool spectated = false) =>
        new(code, name, content, RoomEventSource.Server, ServerReads: false, spectated);

    /// <summary>Refuses a table with a code twice or a row outside its sender's range, when the type is first used.</summary>
    private static RoomEventDefinition[] Checked(RoomEventDefinition[] rows)
    {
        foreach (var row in rows)
        {
            if (IsServerCode(row.Code) != (row.Source == RoomEventSource.Server))
                throw new InvalidOperationException($"Room event {row.Code} ({row.Name}) lies outside the range of its sender, {row.Source}.");
            if (rows.Count(r => r.Code == row.Code) > 1) throw new InvalidOperationException($"Room event code {row.Code} is defined twice.");
        }
        return rows;
    }

    private static RoomEventDefinition?[] Index(IReadOnlyList<RoomEventDefinition> rows)
    {
        var byCode = new RoomEventDefinition?[byte.MaxValue + 1];
        foreach (var row in rows) byCode[row.Code] = row;
        return byCode;
    }
}
