using Quorrel.Engine;
using Quorrel.Engine.Headless;
using Quorrel.Engine.Input;
using Quorrel.Engine.Platform;
using Quorrel.Engine.UI;
using Quorrel.Game.Accounts;
using Quorrel.Game.Online;
using Quorrel.Game.Scenes;
using Quorrel.Game.State;
using Quorrel.Server;
using Quorrel.Services.Backend;

namespace Quorrel.Game.Tests.FrontDoor;

/// <summary>
/// The game's own server on loopback (SQLite in a temporary folder) and a headless game started at the login
/// scene with its own preferences. <see cref="Restart"/> starts the game again on the same device and server.
/// </summary>
internal sealed class FrontDoorFixture : IAsyncDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "quorrel-frontdoor-" + Guid.NewGuid().ToString("N"));
    private RunningServer _server = null!;

    public HeadlessHost Host { get; private set; } = null!;
    public World World => Host.World;
    public GameManager Gm => GameManager.Of(World);
    public Uri ServerAddress => _server.BaseAddress;
    public IServiceProvider ServerServices => _server.Services;

    /// <summary>Runs on each new world before the login scene starts (to register stand-in services).</summary>
    public Action<World>? Prepare { get; set; }

    public AppPaths Paths => AppPaths.UnderRoot(Path.Combine(_root, "device"));
    public string Outbox => Path.Combine(_root, "server", "outbox");

    public static async Task<FrontDoorFixture> StartAsync(bool start = true)
    {
        var fixture = new FrontDoorFixture();
        fixture._server = await QuorrelServer.StartAsync(fixture.ServerOptions("http://127.0.0.1:0"));
        if (start) fixture.Restart();
        return fixture;
    }

    private ServerOptions ServerOptions(string url) => new() { Urls = [url], DataDirectory = Path.Combine(_root, "server") };

    /// <summary>The server goes away (the game keeps running): nothing answers at its address until <see cref="StartServerAgainAsync"/>.</summary>
    public Task StopServerAsync() => _server.StopAsync();

    /// <summary>The server comes back at the same address with the same data.</summary>
    public async Task StartServerAgainAsync()
    {
        var address = _server.BaseAddress;
        await _server.DisposeAsync();
        _server = await QuorrelServer.StartAsync(ServerOptions(address.ToString().TrimEnd('/')));
    }

    /// <summary>A new process on the same device: fresh game state and world, the preferences as they were saved.</summary>
    public void Restart(Uri? server = null)
    {
        EndGame();
        CloseRooms();
        Host = new HeadlessHost(1280, 720);
        World.Services.Set(new Preferences(Paths, World.Log));
        World.Services.Set(SecureStore.EncryptedFileOnly(Paths, World.Log));
        World.Services.Set<IClipboard>(new MemoryClipboard());
        World.Services.Set(new AppInfo(Paths));
        World.Services.Set(new BackendClientSettings { BaseAddress = server ?? _server.BaseAddress, Timeout = TimeSpan.FromSeconds(5) });
        Prepare?.Invoke(World);
        GameScenes.StartAtLogin(World);
        Host.Frames(2);
    }

    public AccountPreferences Prefs => AccountPreferences.Of(World);

    /// <summary>Credits coins on the server, as a mobile-money payment would.</summary>
    public Task FundAsync(string playerId, long coins) =>
        ((Quorrel.Server.Economy.WalletService)_server.Services.GetService(typeof(Quorrel.Server.Economy.WalletService))!)
            .ApplyAsync(playerId, coins, Quorrel.Server.Economy.LedgerReasons.Payment, "test-" + Guid.NewGuid().ToString("N"));

    /// <summary>Runs frames until the condition holds, giving the server real time to answer (the limit only ends a wait that would never end).</summary>
    public void Until(Func<bool> condition, string what, double realSeconds = 60)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed.TotalSeconds < realSeconds, $"waited {realSeconds} s for {what}");
            Host.Frames();
            Thread.Sleep(1);
        }
    }

    public GameObject Active(string name) => World.Find(name) ?? throw new InvalidOperationException($"'{name}' is not showing");
    public bool Shows(string name) => World.Find(name) is not null;
    public string TextOf(string name) => Host.Require(name).GetComponent<Text>()!.Value;

    public void Click(string name)
    {
        var rect = Active(name).GetComponent<RectTransform>()!;
        Host.ClickCanvas(rect.Rect.Center);
    }

    public void TypeInto(string field, string text)
    {
        Click(field);
        Host.Type(text);
    }

    public void Press(Key key) => Host.Tap(key);

    /// <summary>From a first start to the login dialog: the splash's 5 seconds on the virtual clock.</summary>
    public void PastSplash() => Host.Run(StartScriptController.SplashSeconds + 0.1);

    public void GuestToMenu()
    {
        PastSplash();
        Click("GuestButton");
        Until(() => World.Scenes.ActiveScene == "Menu", "the menu");
        Host.Frames(2);
        // The menu reads the balance as it opens; a test that sets the coins itself waits for that answer first.
        Until(() => Gm.playfabManager is not PlayFabManager { BalanceReadPending: true }, "the menu's balance");
    }

    /// <summary>The previous process's realtime connection ends with it (an open one holds the server's shutdown).</summary>
    private void CloseRooms()
    {
        if (Host is not null) (World.Services.Get<Quorrel.Game.Online.IRealtimeLobby>() as Quorrel.Game.Online.RealtimeConnection)?.Dispose();
    }

    /// <summary>The process ends: its chat connection closes (the server would wait for it when it stops).</summary>
    private void EndGame()
    {
        if (Host is not null) (Gm.playfabManager as PlayFabManager)?.destroy();
    }

    public async ValueTask DisposeAsync()
    {
        EndGame();
        CloseRooms();
        await _server.DisposeAsync();
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }
}
