/*
 * Puts sample friends and messages into the real friend scripts, calling them directly where a
 * backend or another player would. Friends and Invitation start from the sample menu,
 * FriendRequest from an offline match, and each then runs frames so the screen can settle.
 */
using Quorrel.Game.Friends;
using Quorrel.Game.Match;
using Quorrel.Game.Scenes;
using Quorrel.Game.State;

namespace Quorrel.Game.Gallery;

/// <summary>The friends screen, the invitation dialog and the in-game friend request, with sample friends.</summary>
public static class SocialScreens
{
    /// <summary>
    /// Status follows PlayFabFriendScript.ShowStatus: 2 is online, 0 offline.
    /// </summary>
    private static readonly (string Id, string Name, int Status)[] SampleFriends =
    [
        ("F1", "Nadia Okafor", 2),
        ("F2", "Tomás Reyes", 0),
        ("F3", "Lena Hartmann", 2),
        ("F4", "Kofi Mensah", 0),
    ];

    public static void Friends(GalleryStage stage)
    {
        FrontDoorScreens.OpenMenu(stage);
        var menu = (FacebookFriendsMenu)GameManager.Instance.facebookFriendsMenu!;
        // Ids and names are parallel lists, so both must keep the order of SampleFriends. The
        // entries have to exist before the loops below can show avatars and set statuses.
        menu.addPlayFabFriends(SampleFriends.Select(f => f.Id).ToList(), SampleFriends.Select(f => f.Name).ToList(), []);
        foreach (var entry in menu.friendsObjects) entry.Transform.Find("FriendAvatar")!.GameObject.SetActive(true);
        foreach (var (id, _, status) in SampleFriends) menu.updateFriendStatus(status, id);
        stage.Frames(10);
    }

    public static void Invitation(GalleryStage stage)
    {
        FrontDoorScreens.OpenMenu(stage);
        // Must precede showInvitationDialog, which copies the stake into its text as "500".
        GameManager.Instance.payoutCoins = 500;
        stage.World.FindObjectOfType<PhotonChatListener>()!.showInvitationDialog(PhotonChatListener.Invited, "Nadia Okafor", "F1", "MEF1");
        stage.Frames(30);
    }

    public static void FriendRequest(GalleryStage stage)
    {
        OfflineMatch.Start(stage.World, setUp: gm => gm.nameOpponent = "Nadia Okafor");
        stage.Frames(2);
        // Looks among inactive objects too, so the dialog is found even while hidden.
        stage.World.FindObjectOfType<PhotonChatListener2>(includeInactive: true)!.showInvitationDialog(null, null, null);
        stage.Frames(30);
    }
}
