/*
 * Fills three independent menu labels, each from its own Start. Two write their text once, while
 * the region label stays subscribed to the realtime connection and rewrites itself when that
 * connects or joins the lobby.
 */
using System.Globalization;
using Quorrel.Engine;
using Quorrel.Engine.UI;
using Quorrel.Game.Accounts;
using Quorrel.Game.Online;
using Quorrel.Game.State;

namespace Quorrel.Game.Menu;

/// <summary>"Invite Friend / and get 50 coins" on its own label.</summary>
public sealed class InviteRewardTextScript : Behaviour
{
    protected override void Start()
    {
        if (GetComponent<Text>() is { } text)
            text.Value = "Invite Friend\nand get " + StaticStrings.rewardCoinsForFriendInvite.ToString(CultureInfo.InvariantCulture) + " coins";
    }
}

/// <summary>The region label: "Region: " and the realtime connection's region code in capitals.</summary>
public sealed class ServerLocation : Behaviour
{
    public Text? regionText;
    private IRealtimeLobby? _realtime;

    protected override void Start()
    {
        // Takes the manager's connection first, then the one registered with the world, then an
        // offline one, so _realtime is set whichever of them is missing.
        _realtime = (GameManager.Instance.playfabManager as PlayFabManager)?.Realtime ?? World.Services.Get<IRealtimeLobby>() ?? new OfflineRealtime();
        _realtime.ConnectedToMaster += ShowRegion;
        _realtime.JoinedLobby += ShowRegion;
        // Connecting comes after subscribing, so an event raised during the call still reaches
        // ShowRegion.
        if (!_realtime.IsConnectedAndReady) _realtime.ConnectUsingSettings();
        ShowRegion();
    }

    protected override void OnDestroy()
    {
        if (_realtime is null) return;
        _realtime.ConnectedToMaster -= ShowRegion;
        _realtime.JoinedLobby -= ShowRegion;
    }

    private void ShowRegion()
    {
        // Without a region code the label keeps the text it has.
        if (regionText is not null && _realtime?.CloudRegion is { } region) regionText.Value = "Region: " + region.ToUpperInvariant();
    }
}

/// <summary>The player id label.</summary>
public sealed class ProfileManager : Behaviour
{
    public Text? IDText;

    protected override void Start()
    {
        if (IDText is not null && GameManager.Instance.playfabManager is PlayFabManager manager) IDText.Value = "ID: " + manager.PlayFabId;
    }
}
