/*
 * Lays out the menu's friends widgets in code and hands them to the scripts that run them. Build
 * makes the screen with its FacebookFriendsMenu and leaves the list empty, then has BuildConfirm
 * add the removal dialog and fill in the same menu's confirm fields. FriendEntry makes one row for
 * whichever list it is given and returns it without tying it to a friend. BuildInvitationDialog is
 * independent of the other three: it makes its own layer with a PhotonChatListener, whose two
 * animation states show and hide the box inside.
 */
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Engine.Animation;
using Quorrel.Engine.Rendering;
using Quorrel.Engine.UI;
using Quorrel.Game.Content;
using Quorrel.Game.Friends;
using Quorrel.Game.Menu;
using Quorrel.Game.Presentation;

namespace Quorrel.Game.Scenes;

/// <summary>The menu's friends screen, its entries, the remove confirmation and the invitation dialog.</summary>
public static class FriendsScreenBuilder
{
    /// <summary>
    /// The width is repeated by the filter field and must fit the scroll view in Build: 1340 less
    /// 12 of padding on each side leaves 1316 for a row of 1300.
    /// </summary>
    public static readonly Vector2 EntrySize = new(1300, 120);

    /// <summary>The friends screen over the main menu (hidden until the friends button fills it).</summary>
    public static FacebookFriendsMenu Build(World world, GameObject mainMenu)
    {
        var layer = MenuUi.Layer(world, "FriendsCanvas", 25);
        // The menu script sits on the layer itself, and the layer is also its friendsMenu object,
        // so hiding the screen hides the object that carries the script.
        var menu = layer.GameObject.AddComponent<FacebookFriendsMenu>();
        Ui.Backdrop(layer, "FriendsBackground", Theme.FeltDeep);
        Ui.Text(layer, "Friends", Theme.TitleFontSize, Theme.Gold, bold: true, name: "FriendsTitle").At(Anchor.Top, new Vector2(0, -40), new Vector2(1000, 90));
        Ui.Button(layer, "Back", menu.hideFriends, new Vector2(220, 80), ButtonStyle.Secondary, "FriendsBackButton").At(Anchor.TopLeft, new Vector2(40, -40));
        menu.filterInputField = Ui.InputField(layer, "Find a friend", new Vector2(1300, 76), name: "FriendsFilter").At(Anchor.Top, new Vector2(0, -150));
        // The typed text is ignored here because FilterFriends takes no argument; the menu holds
        // the field itself, so filterInputField has to be assigned first.
        menu.filterInputField.OnValueChanged.AddListener(_ => menu.FilterFriends());
        menu.list = Ui.ScrollView(layer, new Vector2(1340, 750), "FriendsMask", spacing: 10, padding: 12).At(Anchor.Bottom, new Vector2(0, 40));
        Ui.Text(layer, "Add friends from the in-game menu during an online match.", Theme.SmallFontSize, Theme.TextMuted, name: "FriendsHint")
            .At(Anchor.Top, new Vector2(0, -232), new Vector2(1300, 40));
        // The keyboard way out calls the same hideFriends as the Back button, so both leave the
        // screen alike.
        var keys = layer.GameObject.AddComponent<DialogKeys>();
        keys.Close = menu.hideFriends;
        menu.friendsMenu = layer.GameObject;
        menu.mainMenu = mainMenu;
        // Runs last because it writes into the menu component made above.
        BuildConfirm(world, menu);
        return menu;
    }

    /// <summary>
    /// One entry of the list: picture, name and the challenge button; a backend friend's also has the presence
    /// dot and text, the remove button and the watch button (hidden until the friend is in a match one may watch).
    /// </summary>
    public static GameObject FriendEntry(RectTransform list, bool withRemove)
    {
        // The two kinds of row get different object names, so code that looks a row up by name can
        // tell a backend friend from a social one.
        var row = Ui.Panel(list, withRemove ? "FriendEntry" : "SocialFriendEntry", EntrySize, Theme.SurfaceRaised, 20, shadow: false);
        var avatar = Ui.Image(row, new Sprite(GameArt.Shared.DefaultAvatar), new Vector2(96), name: "FriendAvatar").At(Anchor.Left, new Vector2(16, 0));
        // The picture shows at first only in a social row. A backend row still has the image,
        // switched off, and its name keeps the same place beside the empty space.
        avatar.GameObject.SetActive(!withRemove);
        Ui.Text(row, "", Theme.FontSize, Theme.TextPrimary, TextAlign.Left, bold: true, name: "FriendName").At(Anchor.Left, new Vector2(130, 14), new Vector2(560, 50));
        // No click action is given, since this method does not know whose row it builds; the
        // caller has to attach one. The offset leaves room for Remove: that button takes 20 to 180
        // from the right edge, so Challenge starts at 200 and ends at 450, and Watch follows at
        // 470.
        Ui.Button(row, withRemove ? "Challenge" : "Invite", null, new Vector2(250, 80), name: "InviteFriendButton", fontSize: Theme.SmallFontSize)
            .At(Anchor.Right, new Vector2(withRemove ? -200 : -20, 0));
        if (withRemove)
        {
            // Only backend rows carry this script, so code handling a social row must expect to
            // find none.
            var friend = row.GameObject.AddComponent<PlayFabFriendScript>();
            // The dot and its text start in the offline look, which is what shows until a presence
            // is set. The dot spans 130 to 152, so the text begins at 162, both below the name.
            friend.statusIndicator = Ui.Image(row, null, new Vector2(22), PlayFabFriendScript.OfflineColor, "StatusIndicator").At(Anchor.Left, new Vector2(130, -28));
            friend.statusIndicatorText = Ui.Text(row, "Offline", Theme.SmallFontSize - 4, Theme.TextMuted, TextAlign.Left, name: "StatusIndicatorText")
                .At(Anchor.Left, new Vector2(162, -28), new Vector2(300, 34));
            Ui.Button(row, "Remove", null, new Vector2(160, 80), ButtonStyle.Danger, "DeleteFriend", Theme.SmallFontSize).At(Anchor.Right, new Vector2(-20, 0));
            // Shown only while the friend plays a match this player may watch.
            Ui.Button(row, "Watch", null, new Vector2(170, 80), ButtonStyle.Secondary, "WatchFriendButton", Theme.SmallFontSize)
                .At(Anchor.Right, new Vector2(-470, 0)).GameObject.SetActive(false);
        }
        return row.GameObject;
    }

    /// <summary>
    /// Fills the menu's confirm fields, so it needs the menu from Build. The dialog is a separate
    /// layer rather than a child of the friends screen.
    /// </summary>
    private static void BuildConfirm(World world, FacebookFriendsMenu menu)
    {
        // Order 72 puts the question above the friends screen at 25 and still below an invitation
        // at 75.
        var layer = MenuUi.Layer(world, "RemoveFriendDialog", 72);
        var (panel, keys) = MenuUi.Dialog(layer, "RemoveFriend", "Remove a friend", new Vector2(760, 400));
        menu.confirmDialogText = Ui.Text(panel, "", Theme.FontSize, Theme.TextPrimary, name: "RemoveFriendText").At(Anchor.Top, new Vector2(0, -130), new Vector2(660, 100));
        // The confirm button has no action yet, because the friend to remove is not known while
        // the scene is built; the menu receives the button so that one can be attached.
        menu.confirmDialogButton = MenuUi.FooterButton(panel, "Remove", null, "RemoveFriendConfirm", FooterPlace.Left, ButtonStyle.Danger);
        MenuUi.FooterButton(panel, "Cancel", menu.closeConfirmDialog, "RemoveFriendCancel", FooterPlace.Right, ButtonStyle.Secondary);
        keys.Close = menu.closeConfirmDialog;
        menu.confirmDialog = layer.GameObject;
    }

    /// <summary>The invitation dialog: always present, its panel shown and hidden by its two states.</summary>
    public static PhotonChatListener BuildInvitationDialog(World world, SetMyData matchPlayers)
    {
        // The layer stays active because it carries the listener and the animator; only the box
        // inside is switched on and off. Hiding the layer instead would take both scripts down
        // with it.
        var layer = MenuUi.Layer(world, "InvitationDialog", 75, active: true);
        var dialog = layer.GameObject.AddComponent<PhotonChatListener>();
        var box = Ui.Element(layer, "InvitationDialogBox").Stretch();
        var (panel, _) = MenuUi.Dialog(box, "Invitation", "Invitation", new Vector2(820, 470));
        dialog.text = Ui.Text(panel, "", Theme.FontSize + 4, Theme.TextPrimary, bold: true, name: "InvitationText").At(Anchor.Top, new Vector2(0, -120), new Vector2(740, 70));
        Ui.Text(panel, "Stake", Theme.SmallFontSize, Theme.TextMuted, name: "InvitationStakeCaption").At(Anchor.Top, new Vector2(-120, -215), new Vector2(200, 40));
        dialog.payoutCoinsText = MenuUi.CoinAmount(panel, "InvitationStake", "", new Vector2(-20, -215), Anchor.Top);
        dialog.acceptButton = MenuUi.FooterButton(panel, "Accept", () => dialog.hideDialog("accepted"), "InvitationAcceptButton", FooterPlace.Left).GameObject;
        dialog.rejectButton = MenuUi.FooterButton(panel, "Reject", () => dialog.hideDialog("rejected"), "InvitationRejectButton", FooterPlace.Right, ButtonStyle.Secondary).GameObject;
        // OK passes the same "rejected" as the Reject button, so closing a plain notice cannot
        // count as accepting.
        dialog.okButton = MenuUi.FooterButton(panel, "OK", () => dialog.hideDialog("rejected"), "InvitationOkButton", FooterPlace.Middle).GameObject;
        dialog.panel = box.GameObject;
        dialog.matchPlayersCanvas = matchPlayers;
        // Showing first activates the box, then grows it from 0.8 to full size in 0.2 s; hiding
        // switches it off at once. The clips find the box by path, so it has to remain a direct
        // child of the layer under its own name.
        layer.GameObject.AddComponent<Animator>().AddStates(
            new AnimationClip(PhotonChatListener.ShowState).SetActive(0, true, box.Name).Scale(0.8f, 1f, 0.2f, ease: Easing.OutBack, path: box.Name),
            new AnimationClip(PhotonChatListener.HideState).SetActive(0, false, box.Name));
        box.GameObject.SetActive(false);
        return dialog;
    }
}
