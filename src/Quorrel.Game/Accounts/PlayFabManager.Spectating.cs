using System.Text.Json;
using Quorrel.Contracts.Backend;
using Quorrel.Contracts.Realtime;
using Quorrel.Contracts.Records;
using Quorrel.Game.Match;
using Quorrel.Game.State;

namespace Quorrel.Game.Accounts;

/// <summary>
/// Watching a friend's match: which friends can be watched now (the server answers from its friends lists and the
/// matches in play), the watch itself, the spectating table it opens, and the way back to the friends screen.
/// </summary>
public sealed partial class PlayFabManager
{
    private Action<string>? _watchRefused;

    /// <summary>The ids of the friends whose match this player may watch now; nothing is answered when the server cannot say.</summary>
    public void AskWatchableFriends(Action<IReadOnlyList<string>> answer) =>
        RunFunction(CloudFunctionNames.WatchableFriends, new { }, result =>
        {
            if (result is not { ValueKind: JsonValueKind.Object } value || !value.TryGetProperty("Friends", out var friends)) return;
            answer([.. friends.EnumerateArray().Select(f => f.GetString()).OfType<string>()]);
        }, refused => Log.Info("Could not ask which friends play: " + refused), "Could not ask which friends play");

    /// <summary>Watches the match <paramref name="friendId"/> plays; <paramref name="refused"/> hears the server's reason when it may not.</summary>
    public void WatchFriend(string friendId, Action<string> refused)
    {
        if (Rooms is not { IsConnectedAndReady: true } rooms || rooms.InRoom || !rooms.WatchFriend(friendId))
        {
            Log.Warn($"Cannot ask to watch: the rooms are {Rooms?.Client?.State.ToString() ?? "not connected"}");
            refused(NoRealtimeNotice);
            return;
        }
        _watchRefused = refused;
    }

    public void OnWatchFailed(short returnCode, string message)
    {
        Log.Info("Watch refused: " + message);
        _watchRefused?.Invoke(message);
        _watchRefused = null;
    }

    /// <summary>The server lets this player watch: the spectating table opens on the server's current table.</summary>
    public void OnWatching(ShotVerdict? table)
    {
        _watchRefused = null;
        if (Rooms?.CurrentRoom is not { } room) return;
        var gm = GameManager.Instance;
        var ids = room.Players.ToDictionary(p => p.Key, p => p.Value.NickName);
        var tableNumber = room.CustomProperties.GetValueOrDefault(RoomProperties.Table) as int? ?? 0;
        var match = new SpectatedMatch(ids.Values.FirstOrDefault() ?? "", tableNumber, table, ids);
        gm.spectating = match;
        gm.tableNumber = tableNumber;
        gm.roomOwner = false;
        foreach (var (actor, id) in ids)
            ReadFriendRecords(id, records =>
            {
                if (records.TryGetValue(RecordKeys.PlayerName, out var name) && gm.spectating == match) match.SetName(actor, name);
            });
        World.Scenes.LoadScene(SceneNames.SpectatingScene);
    }

    /// <summary>Stops watching and goes back to the friends screen.</summary>
    public void StopWatching()
    {
        var gm = GameManager.Instance;
        if (Rooms is { IsWatching: true } rooms) rooms.LeaveRoom();
        gm.spectating = null;
        gm.openFriendsOnMenu = true;
        World.Scenes.LoadScene(SceneNames.Menu);
    }
}
