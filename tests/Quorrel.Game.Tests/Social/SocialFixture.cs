using Quorrel.Engine;
using Quorrel.Engine.UI;
using Quorrel.Game.Accounts;
using Quorrel.Game.Friends;
using Quorrel.Game.Online;
using Quorrel.Game.Tests.FrontDoor;

namespace Quorrel.Game.Tests.Social;

/// <summary>A guest game in the menu on a real server with its chat connected, and peers to meet there.</summary>
internal sealed class SocialFixture : IAsyncDisposable
{
    private readonly List<ChatPeer> _peers = new();

    private SocialFixture(FrontDoorFixture game) => Game = game;

    public FrontDoorFixture Game { get; }
    public PrivateRoomsStandIn Rooms { get; } = new();
    /// <summary>
    /// Read from the game on each access, so after a restart it gives the manager the game holds
    /// then.
    /// </summary>
    public PlayFabManager Manager => (PlayFabManager)Game.Gm.playfabManager!;
    public string MyId => Manager.PlayFabId;

    public static async Task<SocialFixture> StartAsync(long coins = 1000)
    {
        var game = await FrontDoorFixture.StartAsync(start: false);
        var fixture = new SocialFixture(game);
        game.Prepare = world => world.Services.Set<IRealtimeLobby>(fixture.Rooms);
        game.Restart();
        game.GuestToMenu();
        await game.FundAsync(fixture.MyId, coins);
        // Asked inside the game's world, so the answer arrives in its frames.
        using (game.World.Enter()) fixture.Manager.RefreshBalance();
        game.Until(() => game.Gm.coinsCount == coins, "the balance");
        fixture.UntilChatOnline();
        return fixture;
    }

    /// <summary>
    /// The pattern is also false while chatClient is null, so this can be used during a reconnect.
    /// </summary>
    public void UntilChatOnline() =>
        Game.Until(() => Manager.chatClient is { CanChat: true }, "the game's chat connection");

    /// <summary>
    /// With connect false the peer has an account but no chat connection, so it appears offline. It
    /// is listed before connecting, so it is disposed even if connecting fails.
    /// </summary>
    public async Task<ChatPeer> PeerAsync(string name, bool connect = true, bool withRecords = true)
    {
        var peer = await ChatPeer.LogInAsync(Game.ServerAddress, name, withRecords);
        _peers.Add(peer);
        if (connect) await peer.ConnectAsync();
        return peer;
    }

    public PhotonChatListener Dialog => Game.World.FindObjectOfType<PhotonChatListener>()!;

    public bool DialogShows => Dialog.panel!.ActiveSelf;

    public string DialogText => Dialog.text!.Value;

    /// <summary>Runs frames until a message for the peer arrives (the game sends during its frames).</summary>
    public string NextMessageTo(ChatPeer peer)
    {
        // TryDequeue removes the message, so a second call waits for the next one instead of
        // returning the same text.
        string? text = null;
        Game.Until(() => peer.Received.TryDequeue(out text), "a message to " + peer.Name);
        return text!;
    }

    /// <summary>The player and each peer add each other, as an accepted friend request does: each then sees the other's presence.</summary>
    public async Task BefriendAsync(params ChatPeer[] peers)
    {
        foreach (var peer in peers)
        {
            await Manager.Backend!.AddFriendAsync(new() { FriendPlayFabId = peer.Id });
            await peer.AddFriendAsync(MyId);
        }
    }

    public FacebookFriendsMenu FriendsScreen => (FacebookFriendsMenu)Game.Gm.facebookFriendsMenu!;

    /// <summary>The entries of the friends screen that show, by name, with their presence text.</summary>
    public IReadOnlyList<string> ShownFriends() => FriendsScreen.friendsObjects
        .Where(e => e.Exists() && e.ActiveSelf)
        .Select(e => e.Transform.Find("FriendName")!.GameObject.GetComponent<Text>()!.Value + " " +
                     (e.GetComponent<PlayFabFriendScript>()?.statusIndicatorText?.Value ?? ""))
        .ToList();

    /// <summary>
    /// Hidden entries are included, unlike in ShownFriends, so a removed friend can still be looked
    /// up. The name must belong to exactly one existing entry, or Single throws.
    /// </summary>
    public GameObject EntryOf(string name) =>
        FriendsScreen.friendsObjects.Single(e => e.Exists() && e.Transform.Find("FriendName")!.GameObject.GetComponent<Text>()!.Value == name);

    public void OpenFriends(int expectedShown)
    {
        Game.Click("FriendsButton");
        // Entries get their names late, so the canvas alone is not enough; the wait ends only when
        // exactly the expected number shows.
        Game.Until(() => Game.Shows("FriendsCanvas") && ShownFriends().Count == expectedShown, "the friends screen with its names");
    }

    public async ValueTask DisposeAsync()
    {
        // The peers talk to the server behind Game, so they are closed while it still runs.
        foreach (var peer in _peers) await peer.DisposeAsync();
        await Game.DisposeAsync();
    }
}
