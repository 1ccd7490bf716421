using Quorrel.Engine;
using Quorrel.Engine.Animation;
using Quorrel.Game.Online;
using Quorrel.Game.Shot;
using Quorrel.Game.State;

namespace Quorrel.Game.Match;

/// <summary>The in-game menu: open and close it, ask the opponent to be friends, leave the game.</summary>
public sealed class PlayFabAddFriend : Behaviour
{
    /// <summary>Height of the menu panel once it has no friend button.</summary>
    public const float HeightWithoutFriendButton = 260f + Scenes.TablePanelsBuilder.ExtraMenuHeight;

    public GameObject? menuObject;

    private Animator? MenuAnimator => menuObject?.GetComponent<Animator>();

    public void showMenu() => MenuAnimator?.Play("ShowMenuAnimation");

    public void hideMenu() => MenuAnimator?.Play("hideMenuAnimation");

    public void AddFriend()
    {
        MenuAnimator?.Play("hideMenuAnimation");
        var gm = GameManager.Instance;
        if (gm.offlineMode) return;
        RoomEventSender.Send(RoomEventCode.FriendRequest, 1);
        AddOpponentAsFriend(this, RequestSent);
    }

    /// <summary>
    /// Adds the opponent to the player's friends; once added, the menu drops its friend button and shrinks, and
    /// the bubble says <paramref name="done"/>. The outcome goes to the log of <paramref name="caller"/>'s world.
    /// </summary>
    internal static void AddOpponentAsFriend(Behaviour caller, string done)
    {
        var gm = GameManager.Instance;
        gm.playfabManager?.AddFriendWithOpponent(
            () =>
            {
                caller.Log.Info("Added friend successfully");
                RemoveFriendButton();
                gm.gameControllerScript?.showMessage(done);
            },
            code =>
            {
                caller.Log.Info("Error adding friend: " + code);
                var already = code == nameof(Quorrel.Contracts.Backend.BackendErrorCode.UsersAlreadyFriends);
                if (already) RemoveFriendButton();
                gm.gameControllerScript?.showMessage(already ? OpponentName + " is already your friend" : "The friend request was not sent");
            });
    }

    private static string OpponentName => GameManager.Instance.nameOpponent is { Length: > 0 } name ? name : "Your opponent";
    private static string OpponentNameInSentence => GameManager.Instance.nameOpponent is { Length: > 0 } name ? name : "your opponent";

    /// <summary>The confirmation the asking player sees once the request is on its way.</summary>
    public static string RequestSent => "Friend request sent to " + OpponentNameInSentence;

    /// <summary>The confirmation the accepting player sees.</summary>
    public static string NowFriends => OpponentName + " is now your friend";

    /// <summary>The menu no longer offers the friend button (sent, accepted, or a friend already) and shrinks.</summary>
    internal static void RemoveFriendButton()
    {
        var gm = GameManager.Instance;
        gm.friendButtonMenu?.SetActive(false);
        if (gm.smallMenu.Exists()) MenuPanel.SetHeight(gm.smallMenu!, HeightWithoutFriendButton);
    }

    /// <summary>The leave button: back to the menu; the stake taken at the start stays taken.</summary>
    public void LeaveGame()
    {
        var gm = GameManager.Instance;
        var table = gm.tableNumber;
        var wasOffline = gm.offlineMode;
        gm.playfabManager?.SetKeepAliveInBackground(0);
        gm.cueController?.removeOnEventCall();
        if (!wasOffline) gm.playfabManager?.LeaveRoom();
        if (gm.playfabManager is { } manager) manager.roomOwner = false;
        gm.roomOwner = false;
        gm.resetAllData();
        MatchExit.ToMenu(World, table);
    }
}
