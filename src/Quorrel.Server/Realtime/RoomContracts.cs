namespace Quorrel.Server.Realtime;

/// <summary>A connection's side of a room: the room pushes every frame for its client through it, in order.</summary>
public interface IRoomMemberObserver : IGrainObserver
{
    Task Deliver(byte[] frame);

    /// <summary>The other players of <paramref name="room"/>, to whom this connection relays events itself; sent on every join and departure.</summary>
    Task Members(string room, RoomMember[] others);

    /// <summary>An event relayed by another player's connection; dropped unless this connection is a member of <paramref name="room"/>.</summary>
    Task Relay(string room, byte[] frame);
}

/// <summary>A player as the room knows them: verified user id, nickname, and where their frames go (the observer, or the connection itself when it is on the same server).</summary>
[GenerateSerializer, Immutable]
public sealed record RoomMember(
    [property: Id(0)] string UserId,
    [property: Id(1)] string Nickname,
    [property: Id(2)] IRoomMemberObserver Observer,
    [property: Id(3)] string ConnectionId);

[GenerateSerializer]
public enum JoinKind
{
    Create,
    Join,
    JoinOrCreate,
    JoinRandom,
}

[GenerateSerializer]
public enum LeaveCause
{
    /// <summary>The player asked to leave.</summary>
    Left,

    /// <summary>The connection ended.</summary>
    Disconnected,

    /// <summary>The connection stopped answering and the keep-alive time-out removed it.</summary>
    TimedOut,
}

/// <summary>A new room's settings, already checked by the connection.</summary>
[GenerateSerializer, Immutable]
public sealed record RoomSettings(
    [property: Id(0)] string Lobby,
    [property: Id(1)] int MaxPlayers,
    [property: Id(2)] bool IsVisible,
    [property: Id(3)] Dictionary<string, object?> Properties,
    [property: Id(4)] string[] LobbyProperties,
    [property: Id(5)] bool CreatedByRandomMatch,
    [property: Id(6)] LobbyWaiter? Waiter = null);

/// <summary>
/// A player waiting for an opponent at a table, as matchmaking weighs them: the seeking connection, the rating the
/// server keeps for the player, and when the search began (on the server's clock). A room made by a search lists
/// its creator so while the creator waits in it alone.
/// </summary>
[GenerateSerializer, Immutable]
public sealed record LobbyWaiter(
    [property: Id(0)] string SeekerId,
    [property: Id(1)] string UserId,
    [property: Id(2)] double Rating,
    [property: Id(3)] DateTime Since);

/// <summary>What a search at a table does next.</summary>
[GenerateSerializer]
public enum SeekStep
{
    /// <summary>Join the first of the rooms offered that still takes a player.</summary>
    Join,

    /// <summary>Nobody else waits at the table (or a waiting player close enough waits for this one's room): make the room.</summary>
    Create,

    /// <summary>Others wait, none close enough yet: ask again shortly, as the windows widen.</summary>
    Wait,
}

[GenerateSerializer, Immutable]
public sealed record SeekAnswer(
    [property: Id(0)] SeekStep Step,
    [property: Id(1)] string[] Rooms);

/// <summary>The answer to a join: a return code and, when it is 0, the actor number the room gave.</summary>
[GenerateSerializer, Immutable]
public sealed record JoinResult(
    [property: Id(0)] int ReturnCode,
    [property: Id(1)] string Message,
    [property: Id(2)] int Actor);

/// <summary>The answer to a watch: a return code and, when it is 0, the frame that starts the spectator's view (the room and its current table).</summary>
[GenerateSerializer, Immutable]
public sealed record WatchResult(
    [property: Id(0)] int ReturnCode,
    [property: Id(1)] string Message,
    [property: Id(2)] byte[]? Frame)
{
    public static WatchResult Refused(int code, string message) => new(code, message, null);
}

/// <summary>One room of the lobby (a grain per room name). Its state lives in memory while it has players.</summary>
public interface IRoomGrain : IGrainWithStringKey
{
    Task<JoinResult> Join(RoomMember member, JoinKind kind, RoomSettings? settings, Dictionary<string, object?>? expected);

    Task Leave(int actor, LeaveCause cause);

    Task SetProperties(int actor, Dictionary<string, object?> properties);

    /// <summary>Relays an event to the other players; <paramref name="content"/> is the checked MessagePack content.</summary>
    Task Raise(int actor, byte code, byte[] content);

    /// <summary>A server could not reach this player's connection (its server is gone): the room removes the player as timed out.</summary>
    Task ReportUnreachable(string userId);

    /// <summary>The time the room's referee waited for has come: it acts for a silent game.</summary>
    Task Tick();

    /// <summary>
    /// <paramref name="spectator"/> (whose observer is its feed) watches the match in play that <paramref name="friendId"/>
    /// plays here; the caller has checked that the friend holds the spectator as a friend.
    /// </summary>
    Task<WatchResult> Watch(RoomMember spectator, string friendId);

    /// <summary>The spectator of that connection stops watching.</summary>
    Task StopWatching(string connectionId);

    /// <summary>
    /// The connection of <paramref name="member"/> is still in this room after a silo of the cluster went away: a room that
    /// came back without its state seats the player again when its match waits for them. False when the room does not hold
    /// the player (any more).
    /// </summary>
    Task<bool> Reseat(RoomMember member);

    /// <summary>Ends the room's open match without a winner (both stakes back) and tells its players why, in <paramref name="text"/>.</summary>
    Task Abandon(string text);
}

/// <summary>
/// The rooms random matchmaking may offer, for one lobby partition (a grain each): rooms whose
/// lobby properties carry a table number are listed per table.
/// </summary>
public interface ILobbyGrain : IGrainWithStringKey
{
    /// <summary>Lists or relists a room; <paramref name="waiter"/> is its creator while the creator waits in it alone (null: a room anyone may take).</summary>
    Task List(string room, long createdOrder, Dictionary<string, object?> lobbyProperties, LobbyWaiter? waiter);

    Task Unlist(string room);

    /// <summary>Up to <paramref name="count"/> room names whose lobby properties equal the expected ones, oldest first.</summary>
    Task<string[]> FindOldest(Dictionary<string, object?> expected, int count);

    /// <summary>
    /// One step of a search for an opponent with the expected properties: the rooms whose waiting players are within
    /// the rating window (closest first), or to make a room, or to wait. The searching connection asks again while
    /// told to wait; one that stops asking is forgotten after a few seconds.
    /// </summary>
    Task<SeekAnswer> Seek(LobbyWaiter seeker, Dictionary<string, object?> expected);

    /// <summary>The search ended (the player joined or made a room, gave up or left).</summary>
    Task Withdraw(string seekerId);
}
