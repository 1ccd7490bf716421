using Quorrel.Contracts.Backend;
using Quorrel.Contracts.Records;
using Quorrel.Engine;
using Quorrel.Game.Friends;
using Quorrel.Game.Online;
using Quorrel.Game.State;

namespace Quorrel.Game.Accounts;

/// <summary>The backend friends list: the friends screen's entries, their presence, adding and removing friends.</summary>
public sealed partial class PlayFabManager
{
    /// <summary>Opens the friends screen with the backend friends; names and pictures follow as their records arrive.</summary>
    public void GetPlayfabFriends()
    {
        if (_backend is not { } backend) return;
        backend.GetFriendsList(new GetFriendsListRequest(), result =>
        {
            var gm = GameManager.Instance;
            if (!gm.facebookFriendsMenu.Exists() || gm.facebookFriendsMenu is not FacebookFriendsMenu menu) return;
            var ids = new List<string>();
            var names = new List<string>();
            for (var i = 0; i < result.Friends.Count; i++)
            {
                var friend = result.Friends[i];
                var index = i;
                ids.Add(friend.FriendPlayFabId);
                names.Add("");
                var displayName = friend.TitleDisplayName ?? friend.FriendPlayFabId;
                backend.GetUserData(new GetUserDataRequest { PlayFabId = displayName }, data =>
                {
                    if (!data.Data.TryGetValue(RecordKeys.PlayerName, out var name) || name.Value is null || !menu.Exists()) return;
                    names[index] = name.Value;
                    menu.updateName(index, name.Value, displayName);
                }, e => Log.Warn("Playfab Error: " + e.Error));
            }
            FollowPresence(ids);
            menu.addPlayFabFriends(ids, names, []);
            if (Prefs.GetString(PrefKeys.LoggedType) == PrefKeys.Facebook) fbManager?.getFacebookInvitableFriends();
            else menu.showFriends(null, null, null);
        }, e => Log.Warn("Playfab Error: " + e.Error));
    }

    /// <summary>The chat service reports the presence of exactly these friends from now on.</summary>
    private void FollowPresence(List<string> ids)
    {
        var gm = GameManager.Instance;
        if (gm.friendsIDForStatus.Count > 0) chatClient?.RemoveFriends(gm.friendsIDForStatus.ToArray());
        gm.friendsIDForStatus = ids;
        if (ids.Count > 0) chatClient?.AddFriends(ids.ToArray());
    }

    /// <summary>A friend's records, for the picture of the friend's entry.</summary>
    /// <summary>A player's records; when they cannot be read, <paramref name="onAnswer"/> gets none (with <paramref name="answerFailure"/>).</summary>
    internal void ReadFriendRecords(string id, Action<Dictionary<string, string>> onAnswer, bool answerFailure = false) =>
        _backend?.GetUserData(new GetUserDataRequest { PlayFabId = id },
            data => onAnswer(data.Data.Where(r => r.Value.Value is not null).ToDictionary(r => r.Key, r => r.Value.Value!)),
            e =>
            {
                Log.Warn("Could not read a friend's records: " + e.Error);
                if (answerFailure && this.Exists()) onAnswer([]);
            });

    public void RemoveFriendById(string id, Action onSuccess, Action<string> onError)
    {
        if (_backend is not { } backend)
        {
            onError("NotLoggedIn");
            return;
        }
        backend.RemoveFriend(new RemoveFriendRequest { FriendPlayFabId = id }, _ => onSuccess(), e => onError(e.Error));
    }

    /// <summary>Adds the other player of the room to the player's own friends list (never the other way round).</summary>
    public void AddFriendWithOpponent(Action onSuccess, Action<string> onError)
    {
        if (_realtime is not IRoomOpponent { OpponentUserId: { Length: > 0 } opponent } || _backend is not { } backend)
        {
            onError("NotInRoom");
            return;
        }
        backend.AddFriend(new AddFriendRequest { FriendPlayFabId = opponent }, _ => onSuccess(), e => onError(e.Error));
    }

    public void IsOpponentFriend(Action<bool> answer)
    {
        if (_realtime is not IRoomOpponent { OpponentUserId: { Length: > 0 } opponent } || _backend is not { } backend)
        {
            answer(false);
            return;
        }
        backend.GetFriendsList(new GetFriendsListRequest(), list => answer(list.Friends.Any(f => f.FriendPlayFabId == opponent)), e =>
        {
            Log.Warn("Could not read the friends list: " + e.Error);
            answer(false);
        });
    }
}
