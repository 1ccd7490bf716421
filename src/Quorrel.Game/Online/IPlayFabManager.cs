namespace Quorrel.Game.Online;

/// <summary>
/// The backend and room manager as the game scene reaches it. Its coin operations do nothing in an offline
/// game; the login scene creates the real one, which lives for the whole process.
/// </summary>
public interface IPlayFabManager
{
    /// <summary>This client created the current room.</summary>
    bool roomOwner { get; set; }

    /// <summary>Adds coins (may be negative) and writes the whole balance; nothing happens offline.</summary>
    void addCoinsRequest(int count);

    /// <summary>Takes coins and writes the whole balance; nothing happens offline.</summary>
    void RemoveCoinsRequest(int count);

    /// <summary>Pays the stake of the match the game scene starts, for the room's match record; nothing happens offline.</summary>
    void TakeStake();

    /// <summary>Claims the prize of the match just played; the server pays only the winner it recorded, once.</summary>
    void ClaimPrize(Action<long> paid, Action<string> refused);

    /// <summary>The opponent left the room during the match: the remaining player wins.</summary>
    void OnPhotonPlayerDisconnected();

    /// <summary>Seconds the realtime connection is kept while the application is in the background.</summary>
    void SetKeepAliveInBackground(float seconds);

    /// <summary>Leaves the current room.</summary>
    void LeaveRoom();

    /// <summary>Sends the backend friend request for the other player of the room; answers through the callbacks.</summary>
    void AddFriendWithOpponent(Action onSuccess, Action<string> onError);

    /// <summary>Answers whether the other player of the room is already in the player's friends list (false when that cannot be told).</summary>
    void IsOpponentFriend(Action<bool> answer);
}
