/*
 * Assembles the whole menu scene in code. Build creates one InitMenuScript on a switched-off
 * object and passes it to the builder of each screen, which points buttons and keys at the
 * script's methods and stores in its fields the widgets it works with. Small components such as
 * ProfileManager, ShareBtn and RewardedClip get their own labels and panels in the same way. The
 * order matters: the main layer comes before the screens that take its object, and the script's
 * object is switched on last.
 */
using System.Globalization;
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Engine.Rendering;
using Quorrel.Engine.UI;
using Quorrel.Game.Content;
using Quorrel.Game.Menu;
using Quorrel.Game.Opponent;
using Quorrel.Game.Outreach;
using Quorrel.Game.Presentation;
using Quorrel.Game.Shop;
using Quorrel.Game.State;
using Quorrel.Table;

namespace Quorrel.Game.Scenes;

/// <summary>
/// Builds "Menu": the main screen (player, coins, play buttons, shops, outreach, labels), the table screen
/// with one button per table of the catalogue, the coins, name-change and share dialogs, the match-player
/// screen, both shops, the rewarded clip and the notice pop-up.
/// </summary>
public static class MenuSceneBuilder
{
    /// <summary>
    /// The private builders return their layer or component and leave it to this method to store
    /// the result in the script, so a new dialog needs both a builder and an assignment here.
    /// </summary>
    public static void Build(World world)
    {
        MenuUi.Camera(world);
        var script = world.CreateObject("InitMenu");
        // Switched off before the script is added, so that the script's object is not active while
        // the fields below are still empty.
        script.SetActive(false);
        var menu = script.AddComponent<InitMenuScript>();

        var main = MenuUi.Layer(world, "MenuCanvas", 10, active: true);
        BuildMain(world, main, menu);
        menu.menuCanvas = main.GameObject;
        menu.tablesCanvas = BuildTables(world, menu).GameObject;
        menu.dialog = BuildNotEnoughCoins(world, menu).GameObject;
        menu.changeDialog = BuildChangeName(world, menu).GameObject;
        menu.cueShop = CueShopScreen.Build(world, menu).GameObject;
        menu.chatShop = ChatShopScreen.Build(world, menu).GameObject;
        PreMatchScreenBuilder.Build(world, menu);
        // Friends and history are handed the main layer's object, so the main layer has to exist
        // by now.
        menu.friendsMenu = FriendsScreenBuilder.Build(world, main.GameObject);
        menu.history = HistoryScreenBuilder.Build(world, main.GameObject);
        // Needs menu.matchPlayer to be set already. Nothing in this method assigns it directly, so
        // keep this call after PreMatchScreenBuilder.Build, which receives the menu.
        FriendsScreenBuilder.BuildInvitationDialog(world, menu.matchPlayer!);
        menu.rewardedClip = BuildRewardedClip(world);
        MatchOutcomeDialogBuilder.Build(world);
        MenuUi.Notifications(world);
        // Anything the script needs when it becomes active must be assigned above this line.
        script.SetActive(true);
    }

    /// <summary>
    /// Fills the main layer and the script's fields for it. Offsets count from the named anchor, x
    /// to the right and y upwards, so items hung from the top or the right edge have negative
    /// offsets. Texts created empty are filled at run time by the script or component that gets
    /// them.
    /// </summary>
    private static void BuildMain(World world, RectTransform layer, InitMenuScript menu)
    {
        var art = GameArt.Shared;
        Ui.Image(layer, new Sprite(art.TableThumbnail(0)), new Vector2(1500, 760), Color.White.WithAlpha(0.18f), "MenuBackdropTable").At(Anchor.Center, new Vector2(0, -60));

        // Top bar: the player on the left, coins in the middle, the account buttons on the right.
        var bar = Ui.Panel(layer, "TopBar", new Vector2(1840, 150)).At(Anchor.Top, new Vector2(0, -24));
        // The avatar is centred in this ring: 120 less 96 leaves 12 on each side, hence x = 20 for
        // the ring and 20 + 12 = 32 for the picture. Change sizes and offsets together.
        Ui.Image(bar, new Sprite(art.ClockTrack), new Vector2(120), name: "AvatarRing").At(Anchor.Left, new Vector2(20, 0));
        menu.playerAvatar = Ui.Image(bar, new Sprite(art.DefaultAvatar), new Vector2(96), name: "PlayerAvatar").At(Anchor.Left, new Vector2(32, 0));
        menu.playerName = Ui.Text(bar, "", 44, Theme.TextPrimary, TextAlign.Left, bold: true, name: "PlayerName").At(Anchor.TopLeft, new Vector2(160, -22), new Vector2(410, 56));
        // One line that shrinks: the box runs from x = 160 to 570 and the rating starts at 585, so
        // a long name must not grow or wrap.
        menu.playerName.Wrap = false;
        menu.playerName.ShrinkToFit = true;
        // The player's rating, as the server keeps it.
        menu.ratingText = Ui.Text(bar, "", Theme.SmallFontSize, Theme.GoldLight, TextAlign.Left, bold: true, name: "RatingText").At(Anchor.TopLeft, new Vector2(585, -32), new Vector2(170, 40));
        // The rating's box ends at 585 + 170 = 755, and the coins tab starts at 780 (half of 1840,
        // plus 60, less 200), so this text has no room to widen either.
        menu.ratingText.Wrap = false;
        menu.ratingText.ShrinkToFit = true;
        // Starts at 380 because the "Change name" button beside it covers 160 to 360.
        var id = Ui.Text(bar, "", Theme.SmallFontSize - 4, Theme.TextMuted, TextAlign.Left, name: "ProfileId").At(Anchor.BottomLeft, new Vector2(380, 24), new Vector2(360, 36));
        bar.GameObject.AddComponent<ProfileManager>().IDText = id;
        Ui.Button(bar, "Change name", menu.showChangeDialog, new Vector2(200, 56), ButtonStyle.Secondary, "ChangeNameButton", Theme.SmallFontSize)
            .At(Anchor.BottomLeft, new Vector2(160, 16));

        var coins = Ui.Panel(bar, "CoinsTab", new Vector2(400, 96), Theme.Slate, 48, shadow: false).At(Anchor.Center, new Vector2(60, 0));
        coins.OutlineWidth = 2;
        coins.OutlineColor = Theme.Gold.WithAlpha(0.6f);
        Ui.Image(coins, new Sprite(art.Coin), new Vector2(64), name: "CoinsIcon").At(Anchor.Left, new Vector2(18, 0));
        menu.coinsText = Ui.Text(coins, "0", 48, Theme.GoldLight, TextAlign.Left, bold: true, name: "CoinsText").At(Anchor.Left, new Vector2(100, 0), new Vector2(200, 60));
        // The balance is shown to the coin: a long one shrinks to fit rather than run under the "+".
        menu.coinsText.Wrap = false;
        menu.coinsText.ShrinkToFit = true;
        // The button covers 314 to 386 of the tab's 400 units, and the balance's box ends at 300,
        // which leaves 14 between them.
        Ui.Button(coins, "+", menu.showCoinsScreen, new Vector2(72, 72), name: "CoinsTabButton", fontSize: 44).At(Anchor.Right, new Vector2(-14, 0));
        menu.coinsTab = coins.GameObject;

        Ui.Button(bar, "Log out", menu.switchUser, new Vector2(200, 72), ButtonStyle.Secondary, "LogoutButton", Theme.SmallFontSize).At(Anchor.Right, new Vector2(-250, 0));
        var quit = bar.GameObject.AddComponent<QuitButton>();
        Ui.Button(bar, "Quit", quit.QuitGame, new Vector2(200, 72), ButtonStyle.Danger, "QuitButton", Theme.SmallFontSize).At(Anchor.Right, new Vector2(-30, 0));

        // Title and the three ways to play.
        var title = Ui.Element(layer, "GameTitle");
        Ui.Text(title, "QUORREL", 120, Theme.Gold, bold: true, name: "GameTitleText").At(Anchor.Top, new Vector2(0, -200), new Vector2(1000, 140));
        Ui.Text(title, "Eight-ball pool", Theme.FontSize, Theme.TextMuted, name: "GameSubtitle").At(Anchor.Top, new Vector2(0, -330), new Vector2(800, 44));
        // Both title texts hang under one element, so the script can show or hide them as a single
        // object.
        menu.gameTitle = title.GameObject;

        // Shared by the three play buttons. Their centres are 140 apart (90, -50, -190), so a
        // height of 120 leaves gaps of 20.
        var play = new Vector2(560, 120);
        Ui.Button(layer, "Play online", () => menu.showSelectTableScene(false), play, name: "PlayOnlineButton", fontSize: Theme.LargeFontSize).At(Anchor.Center, new Vector2(0, 90));
        Ui.Button(layer, "Play offline (two players)", menu.playOffline, play, ButtonStyle.Secondary, "PlayOfflineButton").At(Anchor.Center, new Vector2(0, -50));
        Ui.Button(layer, "Quick game", menu.startQuickGame, play, ButtonStyle.Secondary, "QuickGameButton").At(Anchor.Center, new Vector2(0, -190));
        // Alone at the table: the computer at one of its three levels.
        // Each level with its nominal rating under its name.
        var levels = new[] { (ComputerLevel.Easy, "Easy", -190f), (ComputerLevel.Medium, "Medium", 0f), (ComputerLevel.Hard, "Hard", 190f) };
        // Each pass has its own level variable, so each button's handler keeps its own level.
        // Three buttons 180 wide at a spacing of 190 span 560, the width of the play buttons
        // above.
        foreach (var (level, name, x) in levels)
        {
            var button = Ui.Button(layer, name, () => menu.playComputer(level), new Vector2(180, 80), ButtonStyle.Secondary, $"Computer{name}Button", Theme.SmallFontSize)
                .At(Anchor.Center, new Vector2(x, -310));
            // The label gives up the lower part of the button, where the rating goes.
            button.Label!.RectTransform.StretchToParent(0, 0, 4, 30);
            // The rating lies over the button, so it is taken out of pointer hits and a click on
            // it still reaches the button.
            Ui.Text(button, Invariant(ComputerRatings.Nominal(level)), Theme.SmallFontSize - 6, Theme.GoldLight, name: $"Computer{name}Rating")
                .At(Anchor.Bottom, new Vector2(0, 6), new Vector2(170, 28)).RaycastTarget = false;
        }
        Ui.Text(layer, "Play the computer", Theme.SmallFontSize, Theme.TextMuted, name: "ComputerCaption").At(Anchor.Center, new Vector2(0, -380), new Vector2(560, 40));

        // Left column: the shops. Right column: the clip reward and outreach.
        var card = new Vector2(400, 100);
        // The cards of this column are 130 apart and 100 high, which leaves gaps of 30; another
        // card has to keep that step.
        Ui.Button(layer, "History", menu.showHistory, card, ButtonStyle.Secondary, "HistoryButton").At(Anchor.Left, new Vector2(70, 190));
        Ui.Button(layer, "Cue shop", menu.showCueShop, card, ButtonStyle.Secondary, "CueShopButton").At(Anchor.Left, new Vector2(70, 60));
        Ui.Button(layer, "Chat packs", menu.showChatShop, card, ButtonStyle.Secondary, "ChatShopButton").At(Anchor.Left, new Vector2(70, -70));
        Ui.Button(layer, "Friends", menu.showFacebookFriends, card, ButtonStyle.Secondary, "FriendsButton").At(Anchor.Left, new Vector2(70, -200));
        // Built ahead of its button, which needs the finished dialog's Open method as its handler.
        var settings = MenuSettingsDialog.Build(world);
        Ui.Button(layer, "Settings", settings.Open, card, ButtonStyle.Secondary, "SettingsButton").At(Anchor.Left, new Vector2(70, -330));

        var clip = Ui.Button(layer, "Watch a clip", menu.watchRewardedClip, card, name: "WatchClipButton").At(Anchor.Right, new Vector2(-70, 120));
        // Keeps the caption clear of the right end of the card, where the reward amount is placed.
        clip.Label!.RectTransform.StretchToParent(20, 120, 10, 10);
        menu.videoRewardText = Ui.Text(clip, "", Theme.FontSize, Theme.TextOnGold, TextAlign.Right, bold: true, name: "VideoRewardText").At(Anchor.Right, new Vector2(-24, 0), new Vector2(100, 60));
        var invite = Ui.Text(layer, "", Theme.SmallFontSize, Theme.GoldLight, name: "InviteRewardText").At(Anchor.Right, new Vector2(-70, 10), new Vector2(400, 70));
        invite.GameObject.AddComponent<InviteRewardTextScript>();
        var share = layer.GameObject.AddComponent<ShareBtn>();
        // Two buttons of 195 with a gap of 10 make 400, the width of the card above; so this one
        // sits at -(70 + 195 + 10) = -275.
        Ui.Button(layer, "Share", share.OnTextSharingClick, new Vector2(195, 80), ButtonStyle.Secondary, "ShareButton").At(Anchor.Right, new Vector2(-275, -90));
        Ui.Button(layer, "Rate us", share.RateUs, new Vector2(195, 80), ButtonStyle.Secondary, "RateButton").At(Anchor.Right, new Vector2(-70, -90));
        // The component and its dialog refer to each other: the dialog's buttons call the
        // component, so the component is made first and receives the dialog afterwards.
        share.shareDialog = BuildShareDialog(world, share).GameObject;

        // Footer labels.
        var region = Ui.Text(layer, "", Theme.SmallFontSize - 2, Theme.TextMuted, TextAlign.Left, name: "RegionText").At(Anchor.BottomLeft, new Vector2(40, 24), new Vector2(400, 36));
        layer.GameObject.AddComponent<ServerLocation>().regionText = region;
        var version = Ui.Text(layer, "", Theme.SmallFontSize - 2, Theme.TextMuted, TextAlign.Right, name: "VersionText").At(Anchor.BottomRight, new Vector2(-40, 24), new Vector2(400, 36));
        layer.GameObject.AddComponent<Versioning>().versionText = version;
    }

    /// <summary>What a table's number makes of the rules, as its button says it.</summary>
    public static string RuleVariant(int table)
    {
        // Gives none, one or two phrases. A table with aim lines where every pocket is called
        // reads "Aim lines · Call every pocket"; a table with neither rule gives an empty string,
        // which leaves that line of its card blank.
        var rules = new List<string>();
        var variant = TableVariant.ForTable(table);
        if (TableVariant.ShowsAimLines(table)) rules.Add("Aim lines");
        // Calling every pocket already covers the black, so it is tested first and only one of the
        // two phrases appears.
        if (variant.CallPocketAll) rules.Add("Call every pocket");
        else if (variant.CallPocketBlack) rules.Add("Call the black");
        return string.Join(" · ", rules);
    }

    /// <summary>
    /// The cards are made once from the catalogue as it stands when the scene is built; a later
    /// change to it does not reach them.
    /// </summary>
    private static RectTransform BuildTables(World world, InitMenuScript menu)
    {
        var layer = MenuUi.Layer(world, "TablesCanvas", 20);
        Ui.Backdrop(layer, "TablesBackground", Theme.FeltDeep);
        Ui.Text(layer, "Choose a table", Theme.TitleFontSize, Theme.Gold, bold: true, name: "TablesTitle").At(Anchor.Top, new Vector2(0, -40), new Vector2(1000, 90));
        // The 1.6 is plain text and not computed, so it must be kept in step with the payout by
        // hand. With a fee of 500 it promises the winner 800 of the 1000 paid in.
        Ui.Text(layer, "Both players pay the entry fee; the winner takes 1.6 times it.", Theme.SmallFontSize, Theme.TextMuted, name: "TablesHint")
            .At(Anchor.Top, new Vector2(0, -130), new Vector2(1200, 40));
        Ui.Button(layer, "Back", menu.backToMenuFromTableSelect, new Vector2(220, 80), ButtonStyle.Secondary, "TablesBackButton").At(Anchor.TopLeft, new Vector2(40, -40));
        var keys = layer.GameObject.AddComponent<DialogKeys>();
        // Does the same as the Back button. No confirm key is set here, as there is no single
        // default among the tables.
        keys.Close = menu.backToMenuFromTableSelect;

        // Sorted because a card's place comes from its index in this list, not from the table's
        // number; a gap in the numbering leaves no hole in the grid.
        var tables = GameCatalogue.Shared.Tables.OrderBy(t => t.Number).ToList();
        var cardSize = new Vector2(420, 400);
        for (var i = 0; i < tables.Count; i++)
        {
            var table = tables[i];
            var (col, row) = (i % 4, i / 4);
            // Four columns centred on the screen, 456 apart: x is -684, -228, 228 or 684. Rows
            // step down by 430 from 145. Index 5 is column 1, row 1, so it lands at (-228, -285).
            var at = new Vector2((col - 1.5f) * (cardSize.X + 36), 145 - row * (cardSize.Y + 30));
            // Made without a caption or handler: the texts below replace the caption, and the
            // table's number and fee go to the SelectedTabluButtonClicked component on the same
            // object.
            var button = Ui.Button(layer, "", null, cardSize, ButtonStyle.Secondary, "Table" + table.Number).At(Anchor.Center, at);
            button.Label!.GameObject.SetActive(false);
            Ui.Image(button, new Sprite(GameArt.Shared.TableThumbnail(table.Number)), new Vector2(372, 190), name: $"Table{table.Number}Picture")
                .At(Anchor.Top, new Vector2(0, -22)).RaycastTarget = false;
            Ui.Text(button, "Table " + table.Number, Theme.LargeFontSize - 4, Theme.TextPrimary, bold: true, name: $"Table{table.Number}Name")
                .At(Anchor.Top, new Vector2(0, -220), new Vector2(380, 50)).RaycastTarget = false;
            var fee = Ui.Text(button, "Fee " + ShortCoinFormat.Format(table.Fee), Theme.FontSize, Theme.GoldLight, bold: true, name: $"Table{table.Number}Fee")
                .At(Anchor.Top, new Vector2(0, -275), new Vector2(380, 44));
            fee.RaycastTarget = false;
            Ui.Text(button, RuleVariant(table.Number), Theme.SmallFontSize - 2, Theme.TextMuted, name: $"Table{table.Number}Rules")
                .At(Anchor.Top, new Vector2(0, -330), new Vector2(390, 50)).RaycastTarget = false;
            var select = button.GameObject.AddComponent<SelectedTabluButtonClicked>();
            select.tableNumber = table.Number;
            // The component holds the fee as an int, so a catalogue fee has to stay within
            // 2,147,483,647.
            select.fee = (int)table.Fee;
        }
        return layer;
    }

    private static RectTransform BuildNotEnoughCoins(World world, InitMenuScript menu)
    {
        var layer = MenuUi.Layer(world, "NotEnoughCoinsDialog", 70);
        var (panel, keys) = MenuUi.Dialog(layer, "NotEnoughCoins", "Not enough coins", new Vector2(760, 460));
        Ui.Image(panel, new Sprite(GameArt.Shared.Coin), new Vector2(90), name: "NotEnoughCoinsIcon").At(Anchor.Top, new Vector2(0, -110));
        // The reward is read into the text when the dialog is built, so a later change of the
        // value does not show here.
        Ui.Text(panel, "You need more coins for this. Watch a clip to earn " + StaticStrings.rewardForVideoAd + ", or win a table.", Theme.FontSize, Theme.TextPrimary, name: "NotEnoughCoinsText")
            .At(Anchor.Top, new Vector2(0, -215), new Vector2(660, 100));
        MenuUi.FooterButton(panel, "Watch a clip", menu.watchRewardedClip, "CoinsDialogClipButton", FooterPlace.Left);
        MenuUi.FooterButton(panel, "Close", menu.closeDialog, "CoinsDialogClose", FooterPlace.Right, ButtonStyle.Secondary);
        keys.Close = menu.closeDialog;
        // The confirm key closes the dialog as well; within this dialog, only its own button
        // starts the clip.
        keys.Confirm = menu.closeDialog;
        return layer;
    }

    private static RectTransform BuildChangeName(World world, InitMenuScript menu)
    {
        var layer = MenuUi.Layer(world, "ChangeNameDialog", 70);
        var (panel, keys) = MenuUi.Dialog(layer, "ChangeName", "Change your name", new Vector2(760, 480));
        // The length limit comes from the name rules, so the field and the rules cannot drift
        // apart. The message below it goes to the script, which can then report a rejected name.
        menu.inputNewName = MenuUi.Field(panel, "InputNewName", "New name", "Your name", 120, limit: Accounts.PlayerNameRules.MaxLength);
        menu.tooShortText = MenuUi.Message(panel, "TooShortText", 240, Theme.Danger);
        MenuUi.FooterButton(panel, "Save", menu.changeUserName, "ChangeNameConfirm", FooterPlace.Left);
        MenuUi.FooterButton(panel, "Cancel", menu.closeChangeDialog, "ChangeNameClose", FooterPlace.Right, ButtonStyle.Secondary);
        keys.FirstField = menu.inputNewName;
        // The keys call the same methods as Save and Cancel; change a button and its key together.
        keys.Confirm = menu.changeUserName;
        keys.Close = menu.closeChangeDialog;
        return layer;
    }

    private static RectTransform BuildShareDialog(World world, ShareBtn share)
    {
        var layer = MenuUi.Layer(world, "ShareDialog", 70);
        var (panel, keys) = MenuUi.Dialog(layer, "Share", "Invitation copied", new Vector2(760, 420));
        // The wording takes the copy as already done, and nothing in this builder copies, so the
        // dialog should be opened only once the clipboard is set.
        Ui.Text(panel, "The invitation is on your clipboard. Send it by mail?", Theme.FontSize, Theme.TextPrimary, name: "ShareText")
            .At(Anchor.Top, new Vector2(0, -120), new Vector2(660, 100));
        MenuUi.FooterButton(panel, "Open mail", share.OpenMail, "ShareMailButton", FooterPlace.Left);
        MenuUi.FooterButton(panel, "Close", share.CloseDialog, "ShareCloseButton", FooterPlace.Right, ButtonStyle.Secondary);
        keys.Confirm = share.OpenMail;
        keys.Close = share.CloseDialog;
        return layer;
    }

    /// <summary>
    /// Splits the clip in two: the component sits on the layer, and what the player sees sits on a
    /// child element that can be hidden separately.
    /// </summary>
    private static RewardedClip BuildRewardedClip(World world)
    {
        var layer = MenuUi.Layer(world, "RewardedClipCanvas", 80);
        var clip = layer.GameObject.AddComponent<RewardedClip>();
        // The layer stays active so that the component on it is live even while no clip is
        // showing.
        layer.GameObject.SetActive(true);
        var screen = Ui.Element(layer, "RewardedClipScreen");
        Ui.Backdrop(screen, "ClipFelt", Theme.Felt);
        Ui.Text(screen, "QUORREL", 140, Theme.Gold.WithAlpha(0.9f), bold: true, name: "ClipTitle").At(Anchor.Center, new Vector2(0, 40), new Vector2(1200, 170));
        Ui.Text(screen, "Pot the black, take the table.", Theme.LargeFontSize, Theme.TextPrimary, name: "ClipTagline").At(Anchor.Center, new Vector2(0, -80), new Vector2(1200, 70));
        // Added in number order, so ball n is at index n - 1 of clip.balls.
        for (var n = 1; n <= 15; n++)
            clip.balls.Add(UiPlacement.RectOf(Ui.Image(screen, new Sprite(GameArt.Shared.TrayBall(n)), new Vector2(90), name: "ClipBall" + n)));
        clip.countdownText = Ui.Text(screen, "", Theme.FontSize, Theme.TextPrimary, TextAlign.Left, bold: true, name: "ClipCountdown").At(Anchor.BottomLeft, new Vector2(60, 60), new Vector2(600, 50));
        var track = Ui.Image(screen, null, new Vector2(1800, 10), Color.Black.WithAlpha(0.4f), "ClipTrack").At(Anchor.Bottom, new Vector2(0, 30));
        // Same size as the track it lies on, so a full bar covers the track exactly.
        clip.progress = Ui.FilledImage(track, null, new Vector2(1800, 10), FillMethod.Horizontal, Theme.Gold, "ClipProgress");
        Ui.Button(screen, "Skip", clip.Skip, new Vector2(220, 80), ButtonStyle.Secondary, "SkipClipButton").At(Anchor.BottomRight, new Vector2(-60, 50));
        clip.screen = screen.GameObject;
        // Hidden until a clip is played; only this child is switched off, not the layer with the
        // component.
        screen.GameObject.SetActive(false);
        return clip;
    }

    /// <summary>
    /// Formats the same under any system language and without digit grouping: 1500 gives "1500".
    /// </summary>
    internal static string Invariant(long n) => n.ToString(CultureInfo.InvariantCulture);
}
