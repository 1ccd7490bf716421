namespace Quorrel.Game.Online;

/// <summary>The other player of the current room, as the room knows them: their nickname is their backend id.</summary>
public interface IRoomOpponent
{
    /// <summary>The other player's backend id, or null outside a room of two.</summary>
    string? OpponentUserId { get; }
}
