/*
 * Builds the screen that follows a match: Build lays the widgets out on one canvas and stores
 * those that change on a WinnerControllerScript, whose methods the buttons call. The script is
 * created before the buttons because they bind its methods. PlayerPanel makes the two matching
 * panels, and RatingLine then adds a line to each, so it can only run once the panel objects are
 * stored on the script.
 */
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Engine.Audio;
using Quorrel.Engine.Rendering;
using Quorrel.Engine.UI;
using Quorrel.Game.Content;
using Quorrel.Game.Presentation;
using Quorrel.Game.Result;

namespace Quorrel.Game.Scenes;

/// <summary>Builds "WinnerScene": both player panels, the prize, the quick-message list, rematch, share and back to the menu.</summary>
public static class WinnerSceneBuilder
{
    public static void Build(World world)
    {
        var art = GameArt.Shared;
        MenuUi.Camera(world);
        var layer = MenuUi.Layer(world, "WinnerCanvas", 10, active: true);
        Ui.Backdrop(layer, "WinnerBackground", Theme.FeltDeep);
        var host = world.CreateObject("WinnerController");
        // Kept inactive while the script's fields are filled, so that it does not come alive with
        // missing references; the last line of the method switches it on.
        host.SetActive(false);
        var script = host.AddComponent<WinnerControllerScript>();

        Ui.Text(layer, "Match over", Theme.TitleFontSize, Theme.Gold, bold: true, name: "WinnerTitle").At(Anchor.Top, new Vector2(0, -50), new Vector2(1000, 90));
        (script.myObject, script.myImage, script.myName, script.myMessageBubble, script.winnerBadgeMy) = PlayerPanel(layer, "My", new Vector2(-480, 60));
        (script.opponentObject, script.oppoImage, script.oppoText, script.oppoMessageBubble, script.winnerBadgeOpponent) = PlayerPanel(layer, "Opponent", new Vector2(480, 60));
        script.myRatingText = RatingLine(script.myObject, "My");
        script.oppoRatingText = RatingLine(script.opponentObject, "Opponent");

        // At 360 wide this spans -180 to 180, and the player panels, 460 wide and centred on -480
        // and 480, begin 250 from the middle, which leaves a gap of 70 on each side.
        var prize = Ui.Panel(layer, "PrizePanel", new Vector2(360, 150), Theme.Slate).At(Anchor.Center, new Vector2(0, 60));
        Ui.Text(prize, "Prize", Theme.SmallFontSize, Theme.TextMuted, name: "PrizeCaption").At(Anchor.Top, new Vector2(0, -14), new Vector2(300, 36));
        Ui.Image(prize, new Sprite(art.Coin), new Vector2(64), name: "PrizeCoin").At(Anchor.Left, new Vector2(40, -16));
        script.prizeText = Ui.Text(prize, "0", 60, Theme.GoldLight, TextAlign.Left, bold: true, name: "PrizeText").At(Anchor.Left, new Vector2(120, -16), new Vector2(220, 70));

        var buttons = new Vector2(320, 96);
        // Three buttons 320 wide, set 360 apart, leave 40 between neighbours, so a wider button
        // needs new offsets too.
        script.rematchButton = Ui.Button(layer, "Rematch", script.sendRematchRequest, buttons, name: "RematchButton").At(Anchor.Bottom, new Vector2(-360, 70)).GameObject;
        Ui.Button(layer, "Messages", script.sendMessageButton, buttons, ButtonStyle.Secondary, "MessagesButton").At(Anchor.Bottom, new Vector2(0, 70));
        Ui.Button(layer, "Menu", script.loadMenuScene, buttons, ButtonStyle.Secondary, "BackToMenuButton").At(Anchor.Bottom, new Vector2(360, 70));
        var share = Ui.Button(layer, "Share", script.share, new Vector2(260, 80), ButtonStyle.Secondary, "ShareWinButton").At(Anchor.BottomRight, new Vector2(-50, 70));
        script.reardShareText = Ui.Text(share, "", Theme.SmallFontSize, Theme.GoldLight, TextAlign.Right, bold: true, name: "ShareRewardText").At(Anchor.Right, new Vector2(-16, 0), new Vector2(90, 40));
        script.shareButton = share.GameObject;

        var list = Ui.ScrollView(layer, new Vector2(520, 640), "ChatMessagesObject").At(Anchor.Right, new Vector2(-40, 60));
        script.ChatMessagesObject = list.GameObject;
        var content = list.Content!;
        script.ChatMessagesList = content.GameObject;
        // The caller supplies a message's text and action, and this delegate adds the button to
        // the list's content, so the script needs no layout code. A repeated text gives a second
        // button of the same name.
        script.messageButton = (text, send) => _ = Ui.Button(content, text, send, new Vector2(480, 70), ButtonStyle.Secondary, "Message " + text, Theme.SmallFontSize);
        list.GameObject.SetActive(false);

        var win = host.AddComponent<AudioSource>();
        win.Clip = Synth.Chime(880f);
        var loss = host.AddComponent<AudioSource>();
        loss.Clip = Synth.Chime(330f);
        // The win sound goes in before the loss sound. The list carries no other label, so code
        // that picks a sound by position depends on this order.
        script.audioSources.AddRange([win, loss]);
        var keys = layer.GameObject.AddComponent<DialogKeys>();
        keys.Close = script.loadMenuScene;
        MenuUi.Notifications(world);
        host.SetActive(true);
    }

    /// <summary>The player's rating and what the match did to it, under the name.</summary>
    internal static Text RatingLine(GameObject panel, string who) =>
        Ui.Text(panel.GetComponent<RectTransform>()!, "", Theme.SmallFontSize, Theme.GoldLight, bold: true, name: who + "Rating").At(Anchor.Bottom, new Vector2(0, 14), new Vector2(440, 36));

    /// <summary>
    /// Returns its parts by position, and Build spreads them over the script's fields in the same
    /// order. Bubble and badge are both GameObjects, so exchanging them would still compile but
    /// show the wrong one.
    /// </summary>
    private static (GameObject Panel, Image Picture, Text Name, GameObject Bubble, GameObject Badge) PlayerPanel(RectTransform layer, string who, Vector2 at)
    {
        var panel = Ui.Panel(layer, who + "Panel", new Vector2(460, 520), Theme.Slate).At(Anchor.Center, at);
        var picture = Ui.Image(panel, new Sprite(GameArt.Shared.DefaultAvatar), new Vector2(220), name: who + "Image").At(Anchor.Center, new Vector2(0, 40));
        var name = Ui.Text(panel, "", Theme.LargeFontSize, Theme.TextPrimary, bold: true, name: who + "Name").At(Anchor.Bottom, new Vector2(0, 50), new Vector2(440, 60));
        var badge = Ui.Text(panel, "WINNER", Theme.LargeFontSize, Theme.Gold, bold: true, name: who + "WinnerBadge").At(Anchor.Top, new Vector2(0, -30), new Vector2(400, 60));
        badge.GameObject.SetActive(false);
        // Hung from the panel's top edge with an upward offset of 110; being 90 high, it floats 20
        // above the panel and leaves the badge uncovered.
        var bubble = Ui.Panel(panel, who + "MessageBubble", new Vector2(440, 90), Theme.FeltDeep).At(Anchor.Top, new Vector2(0, 110));
        Ui.Text(bubble, "", Theme.FontSize, Theme.TextPrimary, name: who + "MessageText").Stretch(8);
        bubble.GameObject.SetActive(false);
        return (panel.GameObject, picture, name, bubble.GameObject, badge.GameObject);
    }
}
