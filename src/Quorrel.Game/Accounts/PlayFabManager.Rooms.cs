using System.Collections;
using System.Globalization;
using System.Numerics;
using Quorrel.Contracts.Backend;
using Quorrel.Contracts.Realtime;
using Quorrel.Contracts.Records;
using Quorrel.Engine;
using Quorrel.Game.Match;
using Quorrel.Game.Menu;
using Quorrel.Game.Online;
using Quorrel.Game.Shot;
using Quorrel.Game.State;
using Quorrel.Services.Realtime;

namespace Quorrel.Game.Accounts;

/// <summary>
/// Matchmaking and rooms: pairing two players of one table, learning who the opponent is, the pre-match
/// events (ready 199, rack 198, pause 141 and resume 142), the start of the game scene, the opponent going
/// away, leaving; and the stake and prize of each match, paid by the server against the room's match record.
/// </summary>
public sealed partial class PlayFabManager : IRealtimeCallbacks
{
    public const string FallbackNameNoLoginKind = "Guest453678";
    public const string FallbackNameJoinerNoName = "Guest568253";
    public const string FallbackNameOwnerNoName = "Guest675824";
    public const string FallbackNameEmailNoName = "Guest857643";

    /// <summary>Seconds the game scene waits for the server to publish the room's match before it gives the stake up.</summary>
    public const float MatchWaitSeconds = 10f;

    /// <summary>The match whose stake this player paid last (the prize is claimed for it).</summary>
    public string? stakedMatch;
    private string? _claimedMatch;
    /// <summary>The game scene asked for its stake and it is not taken yet (its match is not <see cref="stakedMatch"/>).</summary>
    private bool _stakePending;

    /// <summary>The realtime rooms, when the game has its own connection to them.</summary>
    public RealtimeConnection? Rooms => _realtime as RealtimeConnection;

    private static ControlAvatars? PreMatch => GameManager.Instance.controlAvatars as ControlAvatars;

    /// <summary>The game's own connection to the rooms, made when the host registered none.</summary>
    private IRealtimeLobby ConnectRooms()
    {
        if (World.Services.Get<IRealtimeLobby>() is { } registered) return registered;
        var connection = new RealtimeConnection(World);
        World.Services.Set<IRealtimeLobby>(connection);
        World.Services.Set(connection);
        return connection;
    }

    private void SubscribeToRooms()
    {
        if (Rooms is not { } rooms) return;
        rooms.AddCallbackTarget(this);
        rooms.AddCallback(OnEvent);
        rooms.ResumeWanted = MatchUnderWay;
        GameManager.Instance.roomChannel = rooms;
    }

    /// <summary>An online match is being played on the table: a dropped connection goes back to its room, where the server keeps the seat.</summary>
    private bool MatchUnderWay()
    {
        var gm = GameManager.Instance;
        return !gm.offlineMode && !_matchAbandoned && World.Scenes.ActiveScene == SceneNames.GameScene && gm.cueController.Exists()
            && !gm.cueController!.ResultShown && !gm.iWon && !gm.iLost && !gm.opponentDisconnected;
    }

    private void UnsubscribeFromRooms()
    {
        if (Rooms is not { } rooms) return;
        rooms.RemoveCallbackTarget(this);
        rooms.RemoveCallback(OnEvent);
    }

    // ---- matchmaking ----

    private const string NoRealtimeNotice = "Online play is not available: no realtime server is connected";

    /// <summary>Matchmaking for the table in <see cref="GameManager.tableNumber"/>; without a realtime service a notice says so.</summary>
    public bool JoinRoomAndStartGame() => GoOnline(() => _realtime.JoinRoomForTable(GameManager.Instance.tableNumber));

    /// <summary>
    /// The invited player: joins the private room of the accepted invitation, or creates it when first, named
    /// from the two ids, hidden from the lobby, for two.
    /// </summary>
    public bool JoinOrCreatePrivateRoom(string roomName) =>
        GoOnline(() => _realtime is IPrivateRoomLobby rooms && rooms.JoinOrCreatePrivateRoom(roomName));

    /// <summary>Leaves offline play and asks <paramref name="join"/> for a room; false, with a notice, when no realtime service took the request.</summary>
    private bool GoOnline(Func<bool> join)
    {
        GameManager.Instance.offlineMode = false;
        if (join()) return true;
        Notice(NoRealtimeNotice);
        return false;
    }

    public void OnJoinRandomFailed(short returnCode, string message)
    {
        Log.Info("Join random failed: " + message);
        Rooms?.CreateTableRoom(GameManager.Instance.tableNumber);
    }

    public void OnCreatedRoom()
    {
        roomOwner = true;
        GameManager.Instance.roomOwner = true;
    }

    public void OnJoinedRoom()
    {
        var gm = GameManager.Instance;
        // Playing now: whatever match this game watched before is over for it.
        gm.spectating = null;
        gm.roomOwner = Rooms?.IsMasterClient == true;
        gm.avatarOpponent = null;
        if (roomOwner) return;
        if (Rooms?.CurrentRoom?.Others.FirstOrDefault() is not { } other)
        {
            Log.Info("No other players in the room.");
            return;
        }
        ReadOpponent(other.NickName, FallbackNameJoinerNoName);
    }

    public void OnPlayerEnteredRoom(RealtimePlayer newPlayer)
    {
        PreMatch?.hideLongTimeMessage();
        Rooms?.SetRoomProperty(RoomProperties.IsAvailable, false);
        GameManager.Instance.backButtonMatchPlayers?.SetActive(false);
        if (Rooms?.CurrentRoom?.Others.FirstOrDefault() is not { } other)
        {
            Log.Info("No other players in the room.");
            return;
        }
        ReadOpponent(other.NickName, FallbackNameOwnerNoName);
    }

    /// <summary>Outside the game scene the service's leave notice is the opponent gone; in it, shot play hears event 254.</summary>
    public void OnPlayerLeftRoom(RealtimePlayer otherPlayer)
    {
        // A spectator's table tells of a player leaving itself; nobody here is this game's opponent.
        if (Rooms?.IsWatching == true) return;
        if (!GameManager.Instance.cueController.Exists()) OnPhotonPlayerDisconnected();
    }

    public void OnLeftRoom()
    {
        roomOwner = false;
        GameManager.Instance.roomOwner = false;
        GameManager.Instance.resetAllData();
    }

    /// <summary>The opponent's records, read by the nickname (the opponent's backend id), give the name and picture.</summary>
    private void ReadOpponent(string opponentId, string lastFallback)
    {
        if (_backend is not { IsLoggedIn: true } backend) return;
        backend.GetUserData(new GetUserDataRequest { PlayFabId = opponentId }, data =>
        {
            if (!this.Exists()) return;
            var gm = GameManager.Instance;
            var screen = PreMatch;
            if (!data.Data.TryGetValue(RecordKeys.LoggedType, out var kind))
            {
                gm.nameOpponent = FallbackNameNoLoginKind;
                if (screen is not null) { screen.foundPlayer = true; screen.playerRejected = true; }
            }
            else if (kind.Value == PrefKeys.EmailAccount) getOpponentData(data.Data);
            else if (data.Data.TryGetValue(RecordKeys.PlayerName, out var name))
            {
                gm.nameOpponent = name.Value;
                if (screen is not null) screen.foundPlayer = true;
            }
            else
            {
                gm.nameOpponent = lastFallback;
                if (screen is not null) { screen.foundPlayer = true; screen.playerRejected = true; }
            }
        }, e => Log.Warn("Data update error: " + e.ErrorMessage));
    }

    /// <summary>
    /// An e-mail player's name. Pictures are the game's own drawings, so a picture address in the records is
    /// not downloaded: the opponent shows the default picture.
    /// </summary>
    public void getOpponentData(IReadOnlyDictionary<string, UserDataRecord> data)
    {
        var gm = GameManager.Instance;
        gm.nameOpponent = data.TryGetValue(RecordKeys.PlayerName, out var name) ? name.Value : FallbackNameEmailNoName;
        gm.avatarOpponent = null;
        if (PreMatch is { } screen) screen.foundPlayer = true;
        gm.backButtonMatchPlayers?.SetActive(false);
    }

    // ---- pre-match events ----

    /// <summary>
    /// The manager's room events: ready (199), rack (198), the opponent pausing (141) or coming back (142) on the
    /// pre-match screen, and the server's word that no match was made.
    /// </summary>
    public void OnEvent(RoomEvent e)
    {
        if (e.Code is not (RoomEventCode.ReadyWithCue or RoomEventCode.RackPositions or RoomEventCode.PreMatchPaused or RoomEventCode.PreMatchResumed
            or RoomEventCode.MatchNotMade or RoomEventCode.MatchAbandoned)) return;
        if (e.Content is null)
        {
            Log.Warn("Event content is null.");
            return;
        }
        var gm = GameManager.Instance;
        switch (e.Code, e.Content)
        {
            case (RoomEventCode.ReadyWithCue, string cue) when ParseCue(cue) is var (index, time):
                gm.opponentCueIndex = index;
                gm.opponentCueTime = time;
                opponentReady = true;
                StartRoutine(waitAndStartGame());
                break;
            case (RoomEventCode.RackPositions, Vector3[] rack):
                Log.Info("Received 198");
                gm.initPositions = rack.ToList();
                gm.receivedInitPositions = true;
                if (!gm.roomOwner && World.FindObjectOfType<Table.SpawnBallsScript>() is { } table) table.PlaceRack(rack);
                break;
            case (RoomEventCode.PreMatchPaused, int) when gm.MatchPlayersCanvas.Exists() && gm.MatchPlayersCanvas!.ActiveInHierarchy:
                PreMatch?.OnOpponentPaused();
                break;
            case (RoomEventCode.PreMatchResumed, int) when gm.MatchPlayersCanvas.Exists() && gm.MatchPlayersCanvas!.ActiveInHierarchy:
                PreMatch?.OnOpponentResumed();
                break;
            case (RoomEventCode.MatchNotMade, int reason):
                NoMatchMade(reason);
                break;
            case (RoomEventCode.MatchAbandoned, string text):
                MatchAbandoned(text);
                break;
        }
    }

    /// <summary>
    /// The server ended the match without a winner and gave both stakes back (it is stopping): play stops, the player
    /// reads why, and the menu later tells what became of the match (the server's record says so).
    /// </summary>
    private void MatchAbandoned(string text)
    {
        var gm = GameManager.Instance;
        Log.Info("Match abandoned: " + text);
        _matchAbandoned = true;
        Notice(text);
        if (PreMatch is { } screen && screen.Exists() && gm.MatchPlayersCanvas.Exists() && gm.MatchPlayersCanvas!.ActiveInHierarchy)
        {
            screen.NoMatch();
            return;
        }
        if (gm.cueController is { } cue && cue.Exists())
        {
            cue.HideAllControllers();
            // Nothing the room says from now on changes the match (the other player leaving is no win).
            cue.removeOnEventCall();
            gm.stopTimer = true;
            gm.gameControllerScript?.showMessage(text);
            // The match is over without a winner; the menu then tells what became of it and of the stake. (A server that
            // is stopping closes the connection first, and the lost connection leads there.)
            if (stakedMatch is { } match) gm.interruptedMatch = new InterruptedMatch(match, gm.tableNumber);
            StartRoutine(LeaveAbandonedGame());
        }
    }

    /// <summary>The server abandoned the match being played: there is nothing to come back to after a drop.</summary>
    private bool _matchAbandoned;

    /// <summary>How long the game scene shows why the match was abandoned before it goes back to the menu.</summary>
    public const float AbandonedNoticeSeconds = 5f;

    private IEnumerator LeaveAbandonedGame()
    {
        yield return new WaitForSeconds(AbandonedNoticeSeconds);
        if (World.Scenes.ActiveScene == SceneNames.GameScene) World.FindObjectOfType<PlayFabAddFriend>()?.LeaveGame();
    }

    /// <summary>
    /// The server made no match, because a stake could not be paid: the player reads why, and the game that was
    /// to be played is given up (the pre-match screen rejects it; a rematch goes back to the menu).
    /// </summary>
    private void NoMatchMade(int reason)
    {
        var gm = GameManager.Instance;
        var text = MatchNotMadeText.Describe(reason, gm.payoutCoins);
        Log.Info("No match: " + text);
        Notice(text);
        if (PreMatch is { } screen && screen.Exists() && gm.MatchPlayersCanvas.Exists() && gm.MatchPlayersCanvas!.ActiveInHierarchy)
        {
            screen.NoMatch();
            return;
        }
        if (World.Scenes.ActiveScene == SceneNames.GameScene) World.FindObjectOfType<PlayFabAddFriend>()?.LeaveGame();
        else if (World.Scenes.ActiveScene == SceneNames.WinnerScene)
            World.FindObjectsOfType<Result.WinnerControllerScript>().FirstOrDefault(w => !w.isGameScene)?.loadMenuScene();
    }

    /// <summary>"n-t": the cue number and its time attribute, in decimal.</summary>
    public static (int Index, int Time)? ParseCue(string text)
    {
        var parts = text.Split('-');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var index)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var time)
            ? (index, time) : null;
    }

    /// <summary>Loads the game scene once both sides are ready and, for the player who did not create the room, the rack has come.</summary>
    public IEnumerator waitAndStartGame()
    {
        var gm = GameManager.Instance;
        while (!(opponentReady && imReady && (gm.roomOwner || gm.receivedInitPositions))) yield return null;
        opponentReady = false;
        imReady = false;
        startGameScene();
    }

    public void startGameScene() => World.Scenes.LoadScene(SceneNames.GameScene);

    // ---- the opponent gone, leaving ----

    public void OnPhotonPlayerDisconnected()
    {
        var gm = GameManager.Instance;
        gm.opponentDisconnected = true;
        if (PreMatch is { } screen && screen.Exists())
        {
            if (gm.readyToAnimateCoins) screen.playerDisconnected();
            else screen.playerRejected = true;
            screen.hideMessageBubble();
        }
        if (gm.cueController is { } cue && cue.Exists())
        {
            cue.HideAllControllers();
            gm.playerDisconnected = true;
            LeaveRoom();
            gm.iWon = true;
            gm.gameControllerScript?.showMessage((gm.nameOpponent ?? "") + " disconnected from room");
            gm.stopTimer = true;
            cue.ShowResultBanner(lossPicture: false);
        }
    }

    public void LeaveRoom() => Rooms?.LeaveRoom();

    // ---- stake and prize ----

    /// <summary>
    /// The stake of the match the game scene starts: taken by the server for the room's match record, once the
    /// server has published it (a rematch's record comes a moment after both asked for it).
    /// </summary>
    public void TakeStake()
    {
        if (GameManager.Instance.offlineMode) return;
        _stakePending = true;
        _matchAbandoned = false;
        StartRoutine(TakeStakeWhenMatchKnown(GameManager.Instance.tableNumber));
    }

    private IEnumerator TakeStakeWhenMatchKnown(int table)
    {
        yield return Polling.PollUntil(() => Rooms?.CurrentMatch is { } known && known != stakedMatch, MatchWaitSeconds);
        if (Rooms?.CurrentMatch is not { } match || match == stakedMatch)
        {
            Log.Warn("The room has no match record: no stake taken");
            yield break;
        }
        stakedMatch = match;
        RunFunction(CloudFunctionNames.TakeStake, new { table, match }, result =>
        {
            _stakePending = false;
            ReadBalance(result);
            LogOnly("Stake taken");
        }, Notice, "Stake error");
    }

    /// <summary>
    /// The online match the lost connection cuts this player off from: one under way with its stake paid, or a
    /// win whose prize is not yet claimed. A loss already shown on the table is no news.
    /// </summary>
    internal InterruptedMatch? MatchCutOff()
    {
        var gm = GameManager.Instance;
        if (gm.offlineMode || _stakePending || stakedMatch is not { } match || match == _claimedMatch) return null;
        var scene = World.Scenes.ActiveScene;
        var cutOff = scene == SceneNames.GameScene
            ? gm.iWon || !(gm.cueController.Exists() && gm.cueController!.ResultShown)
            : scene == SceneNames.WinnerScene && gm.iWon;
        return cutOff ? new InterruptedMatch(match, gm.tableNumber) : null;
    }

    /// <summary>What the server recorded of <paramref name="match"/> for this player.</summary>
    public void ReadMatchOutcome(string match, int table, Action<MatchOutcome> read, Action<string> refused) =>
        RunFunction(CloudFunctionNames.MatchOutcome, new { table, match }, result =>
        {
            if (MatchOutcome.Read(result) is { } outcome) read(outcome);
            else refused("The server's answer about the match could not be read");
        }, refused, "Match outcome error");

    /// <summary>
    /// The prize of the match just played, which the server pays only to the winner it recorded, once.
    /// A match still open on the server (its end is on the way) is asked again for a few seconds.
    /// </summary>
    public void ClaimPrize(Action<long> paid, Action<string> refused)
    {
        if (stakedMatch is not { } match || match == _claimedMatch)
        {
            refused("No prize to claim");
            return;
        }
        StartRoutine(ClaimPrizeOf(match, GameManager.Instance.tableNumber, paid, refused));
    }

    private IEnumerator ClaimPrizeOf(string match, int table, Action<long> paid, Action<string> refused)
    {
        for (var attempt = 0; ; attempt++)
        {
            var answered = false;
            var stillOpen = false;
            ClaimPrizeFor(match, table, prize =>
            {
                _claimedMatch = match;
                paid(prize);
                answered = true;
            }, (code, text) =>
            {
                stillOpen = code == CloudFunctionErrors.MatchNotEnded && attempt < 20;
                if (!stillOpen) refused(text);
                answered = true;
            });
            while (!answered) yield return null;
            if (!stillOpen) yield break;
            yield return new WaitForSecondsRealtime(0.25f);
        }
    }

    /// <summary>Asks the server for the prize of <paramref name="match"/>; a refusal comes with its error code and text.</summary>
    public void ClaimPrizeFor(string match, int table, Action<long> paid, Action<string, string> refused)
    {
        if (_backend is not { IsLoggedIn: true } backend)
        {
            refused("", "You are not logged in");
            return;
        }
        backend.ExecuteFunction(new ExecuteFunctionRequest { FunctionName = CloudFunctionNames.ClaimPrize, FunctionParameter = new { table, match } }, result =>
        {
            if (!this.Exists()) return;
            ReadBalance(result.FunctionResult);
            paid(result.FunctionResult?.TryGetProperty("Prize", out var p) == true && p.TryGetInt64(out var coins) ? coins : 0);
        }, e =>
        {
            Log.Warn("Prize error " + e.Error);
            if (this.Exists()) refused(e.Error, RefusalText(e));
        });
    }
}
