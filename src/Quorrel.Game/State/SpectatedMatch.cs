using Quorrel.Contracts.Realtime;

namespace Quorrel.Game.State;

/// <summary>
/// A friend's match as its spectator knows it: the players by actor number (names arrive from their records), the
/// server's table when the watch began, and the table number the room plays at.
/// </summary>
public sealed class SpectatedMatch(string friendId, int tableNumber, ShotVerdict? table, IReadOnlyDictionary<int, string> playerIds)
{
    private readonly Dictionary<int, string> _names = playerIds.ToDictionary(p => p.Key, p => "");

    public string FriendId { get; } = friendId;
    public int TableNumber { get; } = tableNumber;
    public ShotVerdict? Table { get; } = table;
    public IReadOnlyDictionary<int, string> PlayerIds { get; } = playerIds;

    /// <summary>The shown name of a player: the name from their records once read, a placeholder before.</summary>
    public string NameOf(int actor) => _names.GetValueOrDefault(actor) is { Length: > 0 } name ? name : actor == 1 ? "Player 1" : "Player 2";

    public void SetName(int actor, string name) => _names[actor] = name;
}
