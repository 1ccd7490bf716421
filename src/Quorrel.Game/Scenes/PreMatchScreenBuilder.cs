/*
 * Lays out the menu's waiting screen before a match and wires it to the two scripts that run it.
 * Build creates one canvas layer, puts SetMyData and ControlAvatars on its root object and fills
 * their fields as it makes each element. Parts that depend on how the search goes, such as the
 * stakes, the notices and the bubble, are built complete but switched off. The menu script gets
 * its references at the end, and BuildHelp adds a second layer whose script sits on the same root.
 */
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Engine.Audio;
using Quorrel.Engine.Rendering;
using Quorrel.Engine.UI;
using Quorrel.Game.Content;
using Quorrel.Game.Match;
using Quorrel.Game.Menu;
using Quorrel.Game.Presentation;

namespace Quorrel.Game.Scenes;

/// <summary>Builds the pre-match screen of the menu: own panel, the opponent reel, the stakes and the pot, notices and the bubble.</summary>
public static class PreMatchScreenBuilder
{
    /// <summary>
    /// Side of a portrait in canvas units. It is also the step between pictures in the reel and is
    /// passed on as pictureSize, so the layout and the script work from one value.
    /// </summary>
    public const float PictureSize = 220f;

    public static RectTransform Build(World world, InitMenuScript menu)
    {
        var art = GameArt.Shared;
        var layer = MenuUi.Layer(world, "MatchPlayerCanvas", 50);
        Ui.Backdrop(layer, "MatchPlayerBackground", Theme.FeltDeep);
        var title = Ui.Text(layer, ControlAvatars.SearchingTitle, Theme.TitleFontSize, Theme.Gold, bold: true, name: "MatchPlayerTitle").At(Anchor.Top, new Vector2(0, -50), new Vector2(1200, 90));

        // Both scripts sit on the layer's root and hold references to it, so switching that one
        // object switches the whole layer.
        var data = layer.GameObject.AddComponent<SetMyData>();
        var screen = layer.GameObject.AddComponent<ControlAvatars>();
        data.screen = layer.GameObject;
        data.controlAvatars = screen;
        screen.matchPlayersCanvas = layer.GameObject;
        screen.pictureSize = PictureSize;
        screen.titleText = title;

        var mine = Ui.Panel(layer, "AvatarFrameMy", new Vector2(460, 520), Theme.Slate).At(Anchor.Center, new Vector2(-500, 40));
        data.avatar = Ui.Image(mine, new Sprite(art.DefaultAvatar), new Vector2(PictureSize), name: "MyAvatar").At(Anchor.Center, new Vector2(0, 40));
        data.myName = Ui.Text(mine, "", Theme.LargeFontSize, Theme.TextPrimary, bold: true, name: "MatchPlayerName").At(Anchor.Bottom, new Vector2(0, 50), new Vector2(440, 60));
        screen.myRatingText = WinnerSceneBuilder.RatingLine(mine.GameObject, "MatchPlayer");

        Ui.Text(layer, "vs", 90, Theme.Gold, bold: true, name: "VsText").At(Anchor.Center, new Vector2(0, 40), new Vector2(200, 110));

        var theirs = Ui.Panel(layer, "AvatarFrameOpponent", new Vector2(460, 520), Theme.Slate).At(Anchor.Center, new Vector2(500, 40));
        // Has the size and offset of MyAvatar in the other frame, so a picture at the reel's
        // origin lines up with the player's own.
        var reel = Ui.Element(theirs, "Reel").At(Anchor.Center, new Vector2(0, 40), new Vector2(PictureSize, PictureSize));
        // The count is read from the new ControlAvatars itself; nothing here sets it. Each pass
        // adds to both avatars and sprites, so the two lists stay in step.
        for (var i = 0; i < screen.addAvatars; i++)
        {
            var picture = Ui.Image(reel, new Sprite(ReelPortraits.Draw(i)), new Vector2(PictureSize), name: "ReelAvatar" + i);
            // The stack can run beyond the frame, so the pictures must not catch presses meant for
            // what lies beneath them.
            picture.RaycastTarget = false;
            var rect = UiPlacement.RectOf(picture);
            // Pictures are stacked upward one size apart: 0 at y 0, 1 at 220, 2 at 440. Picture 0
            // alone starts on the reel's own spot.
            rect.AnchoredPosition = new Vector2(0, i * PictureSize);
            screen.avatars.Add(rect);
            screen.sprites.Add(picture.Sprite!);
        }
        // The topmost picture. Indexing from the end throws on an empty list, so addAvatars has to
        // be at least 1.
        screen.lastAvatar = screen.avatars[^1];
        screen.noAvatarSprite = new Sprite(art.DefaultAvatar);
        screen.opponentNameText = Ui.Text(theirs, "", Theme.LargeFontSize, Theme.TextPrimary, bold: true, name: "OpponentName").At(Anchor.Bottom, new Vector2(0, 50), new Vector2(440, 60));
        screen.opponentRatingText = WinnerSceneBuilder.RatingLine(theirs.GameObject, "Opponent");

        // One parent for the three piles, so a single switch shows or hides them together. The
        // player's own pile, under the left frame, goes into rightCoins and the opponent's, under
        // the right one, into leftCoins.
        var stakes = Ui.Element(layer, "Stakes").Stretch();
        screen.stakes = stakes.GameObject;
        (screen.rightCoins, screen.myCoinImage, screen.myPayoutCoins) = Pile(stakes, "MyCoins", new Vector2(-500, -330));
        (screen.leftCoins, screen.oppontentCoinImage, screen.oppontentPayoutCoins) = Pile(stakes, "OpponentCoins", new Vector2(500, -330));
        (screen.centerCoins, _, screen.centerPayoutCoins) = Pile(stakes, "CenterCoins", new Vector2(0, -330));
        // These repeat the placement above: -500 and 500 are x values, but centerCoinsPos is the y
        // of the row, -330. When a pile moves, its number here must follow.
        screen.rightCoinsPos = -500;
        screen.leftCoinsPos = 500;
        screen.centerCoinsPos = -330;
        stakes.GameObject.SetActive(false);

        screen.cantPlayNowOppo = Ui.Text(layer, "Your opponent can't play now", Theme.LargeFontSize, Theme.Danger, bold: true, name: "CantPlayNowOppo")
            .At(Anchor.Bottom, new Vector2(0, 170), new Vector2(1200, 60)).GameObject;
        screen.cantPlayNowOppo.SetActive(false);
        screen.longTimeText = Ui.Text(layer, ControlAvatars.LongSearchText, Theme.FontSize, Theme.TextMuted, name: "LongTimeMessage")
            .At(Anchor.Bottom, new Vector2(0, 240), new Vector2(1300, 50));
        // The same object held twice: longTimeText reaches the wording, longTimeMessage the
        // visibility.
        screen.longTimeMessage = screen.longTimeText.GameObject;
        screen.longTimeMessage.SetActive(false);

        var bubble = Ui.Panel(layer, "MessageBubble", new Vector2(620, 90), Theme.Slate).At(Anchor.Top, new Vector2(500, -160));
        screen.messageBubbleText = Ui.Text(bubble, "", Theme.FontSize, Theme.TextPrimary, name: "MessageBubbleText").Stretch(10);
        screen.messageBubble = bubble.GameObject;
        bubble.GameObject.SetActive(false);

        // The button and the close key share one handler. The button's object is stored in
        // ControlAvatars, SetMyData and the menu, so hiding it through one hides it for the others
        // too.
        var cancel = Ui.Button(layer, "Cancel", screen.cancelGameInvoke, new Vector2(300, 88), ButtonStyle.Secondary, "BackButtonMatchPlayers").At(Anchor.Bottom, new Vector2(0, 50));
        screen.cancelGameButton = cancel.GameObject;
        data.backButton = cancel.GameObject;
        var keys = layer.GameObject.AddComponent<DialogKeys>();
        keys.Close = screen.cancelGameInvoke;

        var tick = layer.GameObject.AddComponent<AudioSource>();
        tick.Clip = Synth.Tick();
        var stop = layer.GameObject.AddComponent<AudioSource>();
        stop.Clip = Synth.Chime(520f);
        var coins = layer.GameObject.AddComponent<AudioSource>();
        coins.Clip = Synth.Coins();
        // The order tells the sources apart: 0 is the tick, 1 the chime, 2 the coins. Add new
        // sounds at the end so that these positions hold.
        screen.audioSources.AddRange([tick, stop, coins]);

        BuildHelp(world, layer);

        menu.matchPlayer = data;
        menu.backButtonMatchPlayers = cancel.GameObject;
        menu.MatchPlayersCanvas = layer.GameObject;
        return layer;
    }

    /// <summary>The first-time help over the pre-match screen, in a layer of its own above it.</summary>
    private static void BuildHelp(World world, RectTransform screen)
    {
        var layer = MenuUi.Layer(world, "PreMatchHelpCanvas", 55);
        var lines = HowToPlayOverlay.Lines;
        // The height follows the text: with 5 lines it is 250 + 58 × 6 = 598, the extra step being
        // room for the note under the lines.
        var (panel, keys) = MenuUi.Dialog(layer, "PreMatchHelp", "How to play", new Vector2(1180, 250 + 58 * (lines.Length + 1)));
        for (var i = 0; i < lines.Length; i++)
            Ui.Text(panel, lines[i], Theme.FontSize, Theme.TextPrimary, TextAlign.Left, name: "PreMatchHelpLine")
                .At(Anchor.Top, new Vector2(0, -110 - 58 * i), new Vector2(1080, 50));
        // Stands one row below the last line with 10 units more: with 5 lines at -110 - 290 - 10 =
        // -410.
        Ui.Text(panel, PreMatchHelp.OnlineNote, Theme.FontSize, Theme.GoldLight, TextAlign.Left, name: "PreMatchHelpNote")
            .At(Anchor.Top, new Vector2(0, -110 - 58 * lines.Length - 10), new Vector2(1080, 50));
        // The script goes on the pre-match screen's object and just refers to the help layer, so
        // switching the layer off leaves the script in place.
        var help = screen.GameObject.AddComponent<PreMatchHelp>();
        help.help = layer.GameObject;
        MenuUi.FooterButton(panel, "Got it", help.Dismiss, "PreMatchHelpGotIt", FooterPlace.Middle);
        keys.Confirm = help.Dismiss;
        keys.Close = help.Dismiss;
    }

    /// <summary>
    /// Makes one pile, a coin with an empty amount beside it, and returns the parts for the caller
    /// to store. The amount's offset 110 and width 190 use up the pile's 300, so a wider amount
    /// needs a wider pile.
    /// </summary>
    private static (RectTransform Pile, Image Coin, Text Amount) Pile(RectTransform parent, string name, Vector2 at)
    {
        var pile = Ui.Element(parent, name).At(Anchor.Center, at, new Vector2(300, 110));
        var coin = Ui.Image(pile, new Sprite(GameArt.Shared.Coin), new Vector2(80), name: name + "Image").At(Anchor.Left, new Vector2(10, 0));
        var amount = Ui.Text(pile, "", 56, Theme.GoldLight, TextAlign.Left, bold: true, name: name + "Text").At(Anchor.Left, new Vector2(110, 0), new Vector2(190, 70));
        return (pile, coin, amount);
    }
}
