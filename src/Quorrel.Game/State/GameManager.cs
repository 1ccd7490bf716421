using System.Numerics;
using Quorrel.Engine;
using Quorrel.Engine.Audio;
using Quorrel.Engine.Rendering;
using Quorrel.Game.Match;
using Quorrel.Game.Online;
using Quorrel.Game.Shot;

namespace Quorrel.Game.State;

/// <summary>
/// The one game-state record of the process: the local player's identity and coin mirror, the match set-up,
/// the rule flags of the shot in progress, the registry of the current scene's scripts, and the chat state.
/// Scene entries point at objects of a scene; once that scene is unloaded they test as absent
/// (<see cref="ObjectExtensions.Exists"/>) until the next scene registers new ones.
/// Everything is read and written on the main thread.
/// </summary>
public sealed class GameManager
{
    private static GameManager? _instance;

    private GameManager() { }

    /// <summary>The record, created with its initial values on first use.</summary>
    public static GameManager Instance => _instance ??= new GameManager();

    /// <summary>Starts the process-wide record afresh; tests share one process.</summary>
    internal static void ResetForTests() => _instance = null;

    /// <summary>A fresh record for one of several games one process runs side by side (the two-games test harness).</summary>
    internal static GameManager CreateSeparate() => new();

    /// <summary>Makes <paramref name="record"/> the one <see cref="Instance"/> answers until the next selection.</summary>
    internal static void Select(GameManager record) => _instance = record;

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
    public GameControllerScript? gameControllerScript;
    public CueController? cueController;
    public Behaviour? controlAvatars;
    public Behaviour? connectionLost;
    public Behaviour? facebookManager;
    /// <summary>The backend and room manager; it lives for the whole process once the login scene made it.</summary>
    public IPlayFabManager? playfabManager;
    public GameObject? whiteBall;
    public GameObject? ballHand;
    public List<GameObject> balls = new();
    public List<AudioSource> audioSources = new();

    /// <summary>The realtime room the match's events travel through; absent until the online side connects one.</summary>
    public IRoomEventChannel? roomChannel;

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
