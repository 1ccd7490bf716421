using System.Diagnostics;
using Quorrel.Engine;
using Quorrel.Engine.Headless;
using Quorrel.Engine.Platform;
using Quorrel.Engine.Rendering;
using Quorrel.Engine.UI;
using Quorrel.Game.Accounts;
using Quorrel.Game.Online;
using Quorrel.Game.Scenes;
using Quorrel.Game.State;
using Quorrel.Server;
using Quorrel.Server.Economy;
using Quorrel.Services.Backend;

namespace Quorrel.Game.Tests.Online;

/// <summary>
/// Two headless games in one process against one real server on loopback. Each seat has its own world, with
/// its own game-state record, and its own device folder; everything a world runs (frames, physics, the
/// clients' callbacks) sees its own record.
/// </summary>
internal sealed class TwoGames : IAsyncDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "quorrel-twogames-" + Guid.NewGuid().ToString("N"));
    private RunningServer _server = null!;
    private ServerOptions _options = null!;

    public Seat A { get; private set; } = null!;
    public Seat B { get; private set; } = null!;
    public IServiceProvider ServerServices => _server.Services;

    public static async Task<TwoGames> StartAsync(Action<ServerOptions>? configure = null)
    {
        var games = new TwoGames();
        var options = new ServerOptions { Urls = ["http://127.0.0.1:0"], DataDirectory = Path.Combine(games._root, "server") };
        configure?.Invoke(options);
        games._options = options;
        games._server = await QuorrelServer.StartAsync(options);
        games.A = new Seat("A", Path.Combine(games._root, "a"), games._server.BaseAddress);
        games.B = new Seat("B", Path.Combine(games._root, "b"), games._server.BaseAddress);
        return games;
    }

    /// <summary>
    /// Steps both worlds a frame at a time until the condition holds, giving the server real time to answer. The
    /// limit only ends a wait that would never end: the games' own waits pass at the frames' pace, which a busy
    /// machine (other test classes run alongside) slows.
    /// </summary>
    public void Until(Func<bool> condition, string what, double realSeconds = 90)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed.TotalSeconds < realSeconds, $"waited {realSeconds} s for {what}");
            Frames();
            Thread.Sleep(1);
        }
    }

    /// <summary>Only <paramref name="seat"/> steps until the condition holds: the other game is gone.</summary>
    public static void UntilAlone(Seat seat, Func<bool> condition, string what, double realSeconds = 90)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed.TotalSeconds < realSeconds, $"waited {realSeconds} s for {what}");
            seat.Frames();
            Thread.Sleep(2);
        }
    }

    /// <summary>Both worlds step <paramref name="count"/> frames, alternately.</summary>
    public void Frames(int count = 1)
    {
        for (var i = 0; i < count; i++)
        {
            A.Frames();
            B.Frames();
        }
    }

    /// <summary>Both games run <paramref name="seconds"/> of their clocks, with a breath of real time for the network each frame.</summary>
    public void Run(double seconds)
    {
        var frames = (int)Math.Ceiling(seconds * 60);
        for (var i = 0; i < frames; i++)
        {
            Frames();
            if (i % 4 == 0) Thread.Sleep(1);
        }
    }

    /// <summary>A further game on the same server (a spectator, a friend), stepped by the test itself.</summary>
    public Seat AddSeat(string name) => new(name, Path.Combine(_root, name.ToLowerInvariant()), _server.BaseAddress);

    public Task FundAsync(Seat seat, long coins) =>
        ((WalletService)_server.Services.GetService(typeof(WalletService))!).ApplyAsync(seat.PlayerId, coins, LedgerReasons.Payment, "test-" + Guid.NewGuid().ToString("N"));

    /// <summary>Both seats log in as guests and reach the menu with the realtime lobby joined.</summary>
    public void BothToMenu()
    {
        A.StartGuest();
        B.StartGuest();
        Until(() => A.InScene("Menu") && B.InScene("Menu"), "both menus");
        Until(() => A.Manager.isInLobby && B.Manager.isInLobby, "both lobbies");
    }

    /// <summary>Both seats are funded, read the balance and choose table <paramref name="tableA"/> and <paramref name="tableB"/>.</summary>
    public async Task BothChooseAsync(int tableA, int tableB, long coins = 1000)
    {
        await FundAsync(A, coins);
        await FundAsync(B, coins);
        A.Do(() => A.Manager.RefreshBalance());
        B.Do(() => B.Manager.RefreshBalance());
        Until(() => A.Gm.coinsCount == coins && B.Gm.coinsCount == coins, "the funded balances");
        A.ChooseTable(tableA);
        // The second player asks once the first one's room is listed, as a later player would find it.
        Until(() => A.Rooms.InRoom, "the first player's room");
        B.ChooseTable(tableB);
    }

    /// <summary>From two menus to both game scenes running on the same table.</summary>
    public async Task BothToGameAsync(int table = 1, long coins = 1000)
    {
        BothToMenu();
        await BothChooseAsync(table, table, coins);
        Until(() => A.InScene("GameScene") && B.InScene("GameScene"), "both game scenes");
        Frames(3);
    }

    /// <summary>Both games hold the coins left once their stakes (50 each at table 1 from 1,000) are taken.</summary>
    public void UntilBothStaked(long coinsLeft = 950) =>
        Until(() => A.Read(() => A.Gm.coinsCount) == coinsLeft && B.Read(() => B.Gm.coinsCount) == coinsLeft, "both stakes");

    /// <summary>Stops the server as its host would; the games keep running.</summary>
    public async Task StopServerAsync()
    {
        _options.Urls = [_server.BaseAddress.ToString().TrimEnd('/')];
        await _server.DisposeAsync();
    }

    /// <summary>Starts the stopped server again on the same address and data.</summary>
    public async Task StartServerAgainAsync() => _server = await QuorrelServer.StartAsync(_options);

    public async ValueTask DisposeAsync()
    {
        A.Dispose();
        B.Dispose();
        await _server.DisposeAsync();
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }
}

/// <summary>One game of the pair: its world (with its game-state record) and its device.</summary>
internal sealed class Seat : IDisposable
{
    public Seat(string name, string device, Uri server)
    {
        Name = name;
        Paths = AppPaths.UnderRoot(device);
        Host = new HeadlessHost(1280, 720);
        World.Services.Set(new Preferences(Paths, World.Log));
        World.Services.Set(SecureStore.EncryptedFileOnly(Paths, World.Log));
        World.Services.Set<IClipboard>(new MemoryClipboard());
        World.Services.Set(new AppInfo(Paths));
        World.Services.Set(new BackendClientSettings { BaseAddress = server, Timeout = TimeSpan.FromSeconds(5) });
    }

    public string Name { get; }
    public GameManager Gm => GameManager.Of(World);
    public AppPaths Paths { get; }
    public HeadlessHost Host { get; }
    public World World => Host.World;
    public PlayFabManager Manager => (PlayFabManager)Gm.playfabManager!;
    public RealtimeConnection Rooms => Manager.Rooms!;
    public string PlayerId => Manager.PlayFabId;
    public MatchDriver Driver => new(World);

    /// <summary>
    /// Runs <paramref name="action"/> as this seat's world runs its scripts (<see cref="World.Enter"/>), so that
    /// the scripts it calls find their world and the answers to what it asks arrive in this world's frames.
    /// </summary>
    public void Do(Action action)
    {
        using var current = World.Enter();
        action();
    }

    public T Read<T>(Func<T> read)
    {
        using var current = World.Enter();
        return read();
    }

    /// <summary>Runs after each of this seat's frames, inside its world (a test's network in between, say).</summary>
    public Action? AfterFrame { get; set; }

    public void Frames(int count = 1)
    {
        for (var i = 0; i < count; i++)
        {
            Host.Frames(1);
            if (AfterFrame is { } after) Do(after);
        }
    }

    public bool InScene(string scene) => World.Scenes.ActiveScene == scene;

    public void StartGuest()
    {
        Do(() =>
        {
            GameScenes.StartAtLogin(World);
            Host.Frames(2);
            Host.Run(StartScriptController.SplashSeconds + 0.1);
        });
        Click("GuestButton");
    }

    public void ChooseTable(int table)
    {
        Click("PlayOnlineButton");
        Click("Table" + table);
    }

    public bool Shows(string name) => World.Find(name) is not null;

    public string TextOf(string name) => Host.Require(name).GetComponent<Text>()!.Value;

    public void Click(string name) => Do(() =>
    {
        var target = World.Find(name) ?? throw new InvalidOperationException($"{Name}: '{name}' is not showing");
        Host.ClickCanvas(target.GetComponent<RectTransform>()!.Rect.Center);
    });

    /// <summary>A press and release on an object of the game scene's world, as the player's pointer would.</summary>
    public void ClickInWorld(string name) => Do(() =>
    {
        var target = World.Find(name) ?? throw new InvalidOperationException($"{Name}: '{name}' is not showing");
        Host.ClickWorld(target.Transform.Position);
    });

    /// <summary>The text a world object (or its first text child) shows.</summary>
    public string WorldTextOf(string name) => Read(() => Host.Require(name).GetComponentInChildren<TextMesh>(includeInactive: true)!.Text);

    /// <summary>The game's process ends: its chat and realtime connections close (open ones hold the server's shutdown).</summary>
    public void Dispose() => Do(() =>
    {
        if (Gm.playfabManager is PlayFabManager manager) manager.destroy();
        (World.Services.Get<IRealtimeLobby>() as RealtimeConnection)?.Dispose();
    });
}
