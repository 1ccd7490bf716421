/*
 * Builds the gallery's list of scenes, each a dotted name, a description and a delegate that sets
 * the scene up. Create chains them onto one new SceneGallery; it passes the set-ups on and calls
 * none of them itself. A set-up is handed a GalleryStage: those in TableSituations start an
 * offline match in the stage's world and bring it to the described moment. The two toolkit entries
 * need no match and build straight into that world, BusyScene adding its extras to what
 * ToolkitDemo makes. No state is kept here, so each call to Create returns a separate gallery.
 */
using Quorrel.Game.Gallery.Toolkit;

namespace Quorrel.Game.Gallery;

/// <summary>The gallery's entries: a new screen adds itself here with one line.</summary>
internal static class StandardGallery
{
    /// <summary>
    /// The descriptions are plain literals, so a change to a set-up must be carried over by hand:
    /// "held at 30" repeats the PullByKeys(30) in TableSituations.Power, and "300 objects and 50
    /// widgets" repeats BusyScene's constants. The part of a name before the dot does not tell the
    /// class: table.friend-request comes from SocialScreens. A set-up that takes just the stage is
    /// given as a method group. A lambda stands where the signature differs: Chat also needs
    /// listOpen, true for the list and false for the two bubbles, and the toolkit builders take a
    /// World and return a DemoHud, which is dropped here.
    /// </summary>
    public static SceneGallery Create() => new SceneGallery()
        .Add("table.break", "a fresh rack, the cue ball in hand behind the head string", TableSituations.Break)
        .Add("table.open", "mid-game, groups still open: a miss gave the second player the cue ball", TableSituations.Open)
        .Add("table.solids", "the first player on solids with two potted, to play again", TableSituations.Solids)
        .Add("table.ball-in-hand", "after a scratch: the other player has the cue ball in hand", TableSituations.BallInHand)
        .Add("table.won", "the solids cleared and the black potted: the win banner", TableSituations.Won)
        .Add("table.lost", "the black potted on an open table: the loss banner", TableSituations.Lost)
        .Add("table.menu", "the in-game menu open", TableSituations.Menu)
        .Add("table.chat", "an online match's quick-message list with every pack owned", stage => TableSituations.Chat(stage, listOpen: true))
        .Add("table.chat.bubbles", "an online match's quick messages: one sent, one received", stage => TableSituations.Chat(stage, listOpen: false))
        .Add("table.spin", "the spin view open", TableSituations.Spin)
        .Add("table.power", "a pull of the power cue held at 30, its number above the slider", TableSituations.Power)
        .Add("table.settings", "the settings panel from the in-game menu", TableSituations.Settings)
        .Add("table.rules", "the rules page from the in-game menu", TableSituations.Rules)
        .Add("table.how-to-play", "the first-time how-to-play overlay", TableSituations.HowToPlay)
        .Add("table.leave", "the in-game menu asking before it leaves the game", TableSituations.LeaveConfirm)
        .Add("login.splash", "the first start's splash", FrontDoorScreens.Splash)
        .Add("login.dialog", "the login dialog after the splash", FrontDoorScreens.LoginDialog)
        .Add("login.email", "the e-mail login dialog", FrontDoorScreens.EmailLogin)
        .Add("login.register", "the registration dialog", FrontDoorScreens.Register)
        .Add("login.forgot", "the forgot-password dialog", FrontDoorScreens.ForgotPassword)
        .Add("menu.main", "the main menu of a sample player", FrontDoorScreens.Menu)
        .Add("menu.settings", "the main menu's settings dialog", FrontDoorScreens.Settings)
        .Add("menu.tables", "the table screen", FrontDoorScreens.Tables)
        .Add("menu.coins", "the not-enough-coins dialog over the table screen", FrontDoorScreens.CoinsDialog)
        .Add("menu.name", "the name-change dialog", FrontDoorScreens.ChangeName)
        .Add("menu.clip", "the rewarded clip, four seconds in", FrontDoorScreens.Clip)
        .Add("menu.match-outcome", "back in the menu after a frozen game was timed out of its match: the match and the stake lost", FrontDoorScreens.MatchOutcome)
        .Add("menu.prematch", "the pre-match screen searching: the reel of player pictures spinning", OnlineScreens.Searching)
        .Add("menu.prematch.stakes", "the pre-match screen stopped on the opponent, the stakes of 1k counting into the pot", OnlineScreens.Stakes)
        .Add("winner.won", "the result screen after a win at a 1k table: the prize 1.6k", OnlineScreens.Won)
        .Add("winner.lost", "the result screen after a loss: the prize 0", OnlineScreens.Lost)
        .Add("menu.friends", "the friends screen: four friends, two online and two offline", SocialScreens.Friends)
        .Add("menu.invitation", "a friend's invitation to table 4 for 500 coins", SocialScreens.Invitation)
        .Add("table.friend-request", "the opponent's friend request over the table", SocialScreens.FriendRequest)
        .Add("shop.cues", "the cue shop: cue 0 owned, cue 2 in use", FrontDoorScreens.CueShop)
        .Add("shop.chats", "the chat-pack shop: the Motivate pack owned", FrontDoorScreens.ChatShop)
        .Add("menu.finance", "the finance screen: the balance with its withdrawable and bonus parts, buy and sell", FinanceSituations.Overview)
        .Add("menu.finance.sell-too-few", "the finance screen after a sale of 120 coins: the first of its two notices", FinanceSituations.SellTooFew)
        .Add("toolkit.demo", "the UI toolkit's widgets around a table that plays itself", stage => ToolkitDemo.Build(stage.World))
        .Add("toolkit.busy", "the toolkit demonstration filled to 300 objects and 50 widgets (the frame benchmarks' scene)", stage => BusyScene.Build(stage.World));
}
