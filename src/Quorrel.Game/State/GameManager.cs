using System.Numerics;
using Quorrel.Engine;
using Quorrel.Engine.Audio;
using Quorrel.Engine.Rendering;

namespace Quorrel.Game.State;

/// <summary>
/// The game-state record of one world: the local player's identity and coin mirror, the match set-up,
/// the rule flags of the shot in progress, the registry of the current scene's scripts, and the chat state.
/// Each <see cref="World"/> has its own, made with the initial values on first use; scripts reach the record of
/// the world they run in through <see cref="Instance"/>, and code outside a world's frame (tests, tools) names
/// the world with <see cref="Of"/>.
/// Scene entries point at objects of a scene; once that scene is unloaded they test as absent
/// (<see cref="ObjectExtensions.Exists"/>) until the next scene registers new ones. Entries typed by the game's
/// own scripts are kept in <see cref="scripts"/> and read through the properties their scripts' folders declare.
/// Everything is read and written on the world's main thread.
/// </summary>
public sealed class GameManager
{
    private GameManager() { }

    /// <summary>
    /// The record of the world this thread is running now (<see cref="World.Current"/>): its frame, its scene
    /// builds and its script callbacks. Outside one there is no record to answer: reading it throws, so set-up
    /// code names its world with <see cref="Of"/>, and a worker thread (the computer's search) never reads it.
    /// </summary>
    public static GameManager Instance => Of(World.Current ?? throw new InvalidOperationException(
        "GameManager.Instance is read outside a world's frame, scene build or script call; name the world with GameManager.Of(world)."));

    /// <summary>The record of <paramref name="world"/>, made with its initial values on first use.</summary>
    public static GameManager Of(World world)
    {
        var record = world.Services.Get<GameManager>();
        if (record is null)
        {
            record = new GameManager();
            world.Services.Set(record);
        }
        return record;
    }

    // ---- local player and balance ----
    public string? nameMy;
    public string? phoneNumber;
    public Sprite? avatarMy;
    public string? avatarMyUrl;
    public int coinsCount;
    public string ownedCues = "'0'";
    public string ownedChats = "";
    public int cueIndex;
    public int cuePower;
    public int cueAim;
    public int cueTime;
    public bool logged;

    // ---- match set-up and opponent ----
    public bool offlineMode;
    public int tableNumber;
    public int payoutCoins = 15000000;
    public bool roomOwner;
    /// <summary>The friend's match this game watches, while it does (null otherwise).</summary>
    public SpectatedMatch? spectating;
    /// <summary>The menu opens on the friends screen (back from watching a friend).</summary>
    public bool openFriendsOnMenu;
    public bool inviteFriendActivated;
    public string? challengedFriendID;
    /// <summary>The challenged friend's name as the friends screen showed it, for the inviter's waiting screen.</summary>
    public string? challengedFriendName;
    public string? nameOpponent;
    public Sprite? avatarOpponent;
    public int opponentCueIndex;
    public int opponentCueTime;
    public List<Vector3>? initPositions;
    public bool receivedInitPositions;
    public bool readyToAnimateCoins;
    public bool opponentDisconnected;
    public bool playerDisconnected;
    public bool opponentActive = true;
    public bool iWon;
    /// <summary>An online match the lost connection cut this player off from; the menu tells what became of it.</summary>
    public Online.InterruptedMatch? interruptedMatch;
    public bool iLost;

    // ---- turn and shot rule state ----
    public float playerTime = 60.0f;
    public bool stopTimer;
    public bool hasCueInHand;
    public bool ballsStriked;
    public List<string> ballTouchBeforeStrike = new();
    public bool firstBallTouched;
    public bool wasFault;
    public bool validPot;
    public int validPotsCount;
    public string faultMessage = "";
    public bool ownSolids;
    public bool playersHaveTypes;
    public bool noTypesPotedStriped;
    public bool noTypesPotedSolid;
    public int solidPoted;
    public int stripedPoted;
    public int ballTouchedBand;
    public bool calledPocket;
    public int calledPocketID;
    public int offlinePlayerTurn = 1;
    public bool offlinePlayer1OwnSolid = true;
    public bool showTargetLines;
    public bool callPocketBlack;
    public bool callPocketAll;
    public float messageTime;

    // ---- registry of the current scene (menu-scene scripts are set by the menu's own scripts) ----
    public Behaviour? initMenuScript;
    public Behaviour? facebookFriendsMenu;
    public GameObject? matchPlayerObject;
    public GameObject? backButtonMatchPlayers;
    public GameObject? MatchPlayersCanvas;
    public GameObject? dialog;
    public GameObject? coinsTextMenu;
    public GameObject? coinsTextFinance;
    public GameObject? invitationDialog;
    public GameObject? friendButtonMenu;
    public GameObject? smallMenu;
    public GameObject? usingCueText;
    public Behaviour? controlAvatars;
    public Behaviour? connectionLost;
    public Behaviour? facebookManager;
    public GameObject? whiteBall;
    public GameObject? ballHand;
    public List<GameObject> balls = new();
    public List<AudioSource> audioSources = new();

    /// <summary>
    /// The entries whose types are the game's own scripts and connections (the cue ball's controller, the match
    /// HUD, the backend manager, the room channel), by type; each is read and written through the property that
    /// its own folder declares on this record.
    /// </summary>
    public ScriptRegistry scripts { get; } = new();

    // ---- chat and friends ----
    /// <summary>The connection to the chat service, set by the chat side.</summary>
    public object? chatClient;
    public List<string> friendsIDForStatus = new();
    public List<(string UserId, string Status)> friendsStatuses = new();

    /// <summary>Returns the match state to that of a fresh match; identity, balance, set-up and registry stay.</summary>
    public void resetAllData()
    {
        readyToAnimateCoins = false;
        opponentDisconnected = false;
        offlineMode = false;
        wasFault = false;
        validPot = false;
        stopTimer = false;
        ownSolids = false;
        playersHaveTypes = false;
        firstBallTouched = false;
        hasCueInHand = false;
        ballsStriked = false;
        receivedInitPositions = false;
        solidPoted = 0;
        stripedPoted = 0;
        validPotsCount = 0;
        ballTouchedBand = 0;
        messageTime = 0.0f;
        opponentActive = true;
        offlinePlayer1OwnSolid = true;
        offlinePlayerTurn = 1;
        faultMessage = "";
        ballTouchBeforeStrike = new List<string>();
    }

    public void resetTurnVariables() => stopTimer = false;
}
