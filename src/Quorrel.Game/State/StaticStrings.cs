/*
 * Gathers values that the rest of the game reads by name, in three kinds that behave differently.
 * The service identifiers are properties over one lazily loaded DeploymentSettings, so they depend
 * on the machine and are unknown until first read. Rewards, match texts and the time-out are
 * compile-time constants, several of them aliases of FoulTexts. The chat catalogue is a set of
 * read-only lists joined by position, while the record of owned packs lives elsewhere and is
 * passed in to OwnsChatPack.
 */
using Quorrel.Contracts.Records;
using Quorrel.Table;

namespace Quorrel.Game.State;

/// <summary>The fixed values of the game: service identifiers, rewards, match texts, time-outs and the chat catalogue.</summary>
public static class StaticStrings
{
    /// <summary>
    /// The first identifier read triggers the load of file and environment for all four; the result
    /// is then kept, so a later change to either is not seen until the process restarts.
    /// </summary>
    private static readonly Lazy<DeploymentSettings> Deployment = new(DeploymentSettings.LoadForCurrentUser);

    // ---- service identifiers (deployment settings) ----
    public static string PlayFabTitleID => Deployment.Value.PlayFabTitleID;
    public static string PhotonAppID => Deployment.Value.PhotonAppID;
    public static string PhotonChatID => Deployment.Value.PhotonChatID;
    /// <summary>
    /// The file key is this exact, case-sensitive name, taken with nameof from the record, but the
    /// environment variable is QUORREL_STORE_LINK. Renaming the record's property therefore changes
    /// the key that deployment.json must use.
    /// </summary>
    public static string facebookShareLinkAndroid => Deployment.Value.facebookShareLinkAndroid;

    // ---- coin amounts, invitation and share texts, flags ----
    public const int initCoinsCount = 0;
    public const int rewardForVideoAd = 50;
    public const int rewardCoinsForFriendInvite = 50;
    public const int rewardCoinsForShareViaFacebook = 50;
    public const string facebookInviteMessage = "Come play this great game!";
    public const string facebookShareLinkTitle = "I'm playing Pool!. Available on Android and iOS.";
    /// <summary>
    /// Being readonly instead of const, it is read at run time, so the compiler does not treat a
    /// branch on it as unreachable.
    /// </summary>
    public static readonly bool hideCoinsTabInShop = false;

    // ---- match texts ----
    public const string faultCueBallDidntStrike = FoulTexts.CueBallDidntStrike;
    public const string failedToHitStriped = FoulTexts.FailedToHitStriped;
    public const string failedToHitSolid = FoulTexts.FailedToHitSolid;
    public const string failedToHit8Ball = FoulTexts.FailedToHit8Ball;
    public const string potedCueBall = FoulTexts.CueBallPotted;
    public const string invalidStrike = FoulTexts.InvalidStrike;
    public const string invalidShotNoBandContact = FoulTexts.NoBandContact;
    /// <summary>
    /// A fragment without a subject: a name and a space go before it, as in "Player 1 ran out of
    /// time". SpectatorSeats.Caption spells the same words in its own literal, so a new wording has
    /// to be made in both.
    /// </summary>
    public const string runOutOfTime = "ran out of time";
    /// <summary>
    /// WaitingForOpponentWithTimeout adds the space and the seconds, so this ends without a space.
    /// Its cast to int drops fractions: 45.5 would show as 45.
    /// </summary>
    public const string waitingForOpponent = "Waiting for your opponent";
    public const string youAreBreaking = "You are breaking, good luck";
    public const string opponentIsBreaking = "is breaking";
    public const string IWantPlayAgain = "I want to play again!";
    public const string cantPlayRightNow = "Can't play right now";
    public const string callPocket = "Call Pocket";
    public const string opponentCalledPocket = "called pocket";
    /// <summary>
    /// SpectatedMatch.NameOf repeats this and the next name as its own literals for players whose
    /// names are not read yet.
    /// </summary>
    public const string offlineModePlayer1Name = "Player 1";
    public const string offlineModePlayer2Name = "Player 2";

    // ---- time-out ----
    public const float photonDisconnectTimeout = 45.0f;

    /// <summary>The wait announced while the opponent's game is in the background: the text, a space and 45.</summary>
    public static string WaitingForOpponentWithTimeout => waitingForOpponent + " " + ((int)photonDisconnectTimeout).ToString(System.Globalization.CultureInfo.InvariantCulture);

    // ---- chat catalogue ----
    public static readonly IReadOnlyList<string> chatMessages =
    [
        "Good Luck", "Nice shot", "Well played", "You're good!", "Thanks", "Oops", "Unlucky", "Nice try", "Hehe",
        "Close!", "Good Game", "Sorry gotta run", "Nice Cue", "One more game?", "Hello!",
    ];

    /// <summary>
    /// Names, prices and extended messages share one index: entry 2 is "Emoticons", priced 1000,
    /// with the row that starts ":)". Insert, remove or reorder in all three lists together, or a
    /// pack gets another's price or messages.
    /// </summary>
    public static readonly IReadOnlyList<string> chatNames = ["Rematch", "Motivate", "Emoticons", "Cheers", "Break", "Gags", "Laughing", "Talking"];

    public static readonly IReadOnlyList<int> chatPrices = [100, 500, 1000, 5000, 10000, 25000, 50000, 100000];

    /// <summary>
    /// Rows differ in length (the first has four messages, the others six), so loop to the row's
    /// own Count.
    /// </summary>
    public static readonly IReadOnlyList<IReadOnlyList<string>> chatMessagesExtended =
    [
        ["Let's play again", "I was so lucky", "Best of 3?", "Epic game!"],
        ["Never give up", "You can do it", "I know you have it in you!", "You play like a pro!", "You can win now!", "You're great!"],
        [":)", ":(", ":o", ";D", ":P", ":|"],
        ["Keep it going", "Go opponents!", "Fabulastic", "You're awesome", "Best shot ever", "That was amazing"],
        ["I'll be back in a second", "Give me 2 mins, brb", "I need 5 min break", "That was fun!", "Just need 5 min break", "15 min break?"],
        ["OMG", "LOL", "ROFL", "O'RLY?!", "CYA", "YOLO"],
        ["Hahaha!!!", "Ho ho ho!!!", "Mwhahahaa", "Jejeje", "Booooo!", "Muuuuuuuhhh!"],
        ["Yes", "No", "I don't know", "Maybe", "Definitely", "Of course"],
    ];

    /// <summary>Whether an owned-packs record holds pack <paramref name="pack"/>: its whole marker, both apostrophes included.</summary>
    public static bool OwnsChatPack(string? ownedChats, int pack) => ItemList.Contains(ownedChats, pack);
}
