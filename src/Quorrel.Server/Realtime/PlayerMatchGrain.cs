namespace Quorrel.Server.Realtime;

/// <summary>
/// Where one player (a grain per user id) plays a match that is in play, so that a friend can ask to watch it by the
/// player's id alone. Only rooms set it; it lives in memory, and a room that is gone leaves nothing a spectator can
/// use (the room refuses a watch of a match that is not in play).
/// </summary>
public interface IPlayerMatchGrain : IGrainWithStringKey
{
    /// <summary>The room whose match the player plays now, or null.</summary>
    Task<string?> Room();

    Task Playing(string room);

    /// <summary>The match of <paramref name="room"/> is no longer in play for this player (a later room's entry stays).</summary>
    Task NotPlaying(string room);
}

[CollectionAgeLimit(AlwaysActive = true)]
public sealed class PlayerMatchGrain : Grain, IPlayerMatchGrain
{
    private string? _room;

    public Task<string?> Room() => Task.FromResult(_room);

    public Task Playing(string room)
    {
        _room = room;
        return Task.CompletedTask;
    }

    public Task NotPlaying(string room)
    {
        if (_room == room)
        {
            _room = null;
            DeactivateOnIdle();
        }
        return Task.CompletedTask;
    }
}
