using System.Text.Json;
using Quorrel.Contracts.Backend;
using Quorrel.Contracts.Records;
using Quorrel.Game.Accounts;
using Quorrel.Server;
using Quorrel.Server.Economy;
using Quorrel.Services.Backend;

namespace Quorrel.Desktop.Tests;

/// <summary>
/// Two game processes, each in its own window, meet on one server and play the break of a staked match:
/// both log in with e-mail, choose the same table, and the first one breaks while the other watches the
/// shot replayed; then the watcher's window is closed, which asks first and leaves on "Leave". The server runs in this process so that the test can fund the two accounts and read
/// their balances.
/// </summary>
public sealed class OnlineWindowTests : IAsyncDisposable
{
    private const long Funds = 1000;
    private const long TableOneFee = 50;
    private static readonly TimeSpan GameTimeout = TimeSpan.FromSeconds(120);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quorrel-online-window-" + Guid.NewGuid().ToString("N"));
    private RunningServer? _server;

    [Fact]
    public async Task Two_windows_meet_on_one_table_and_the_watcher_sees_the_break_end_where_the_shooter_left_it()
    {
        Assert.SkipWhen(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "No DISPLAY: the window tests need an X display (run them under xvfb-run).");
        var cancel = TestContext.Current.CancellationToken;
        _server = await QuorrelServer.StartAsync(new ServerOptions
        {
            Urls = ["http://127.0.0.1:0"],
            DataDirectory = Path.Combine(_folder, "server"),
            PasswordIterations = 100_000,
            MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
        }, cancel);
        var wallet = (WalletService)_server.Services.GetService(typeof(WalletService))!;
        var shooter = await RegisterFundedAsync(wallet, "shooter@example.com", "Sam Break", cancel);
        var watcher = await RegisterFundedAsync(wallet, "watcher@example.com", "Wendy Watch", cancel);

        var server = _server.BaseAddress.ToString();
        using var first = new GameProcess(Path.Combine(_folder, "shooter"), ["--script", await WriteScriptAsync("shooter", "shooter@example.com", [
            """{ "wait": { "seconds": 2 } }""",
            """{ "place": { "ball": 0, "x": -3.2, "y": -0.6465 } }""",
            """{ "aim": 0 }""",
            """{ "stroke": { "power": 50 } }""",
            """{ "wait": { "break": true, "within": 90 } }""",
            """{ "wait": { "seconds": 1 } }""",
            """{ "dump": "after the break" }""",
            $$"""{ "screenshot": {{Json(Shot("shooter"))}} }""",
            // The watcher closes its window after its picture and leaves: this one wins by default and sees the result.
            """{ "wait": { "scene": "WinnerScene", "within": 90 } }""",
            """{ "wait": { "seconds": 2 } }""",
            """{ "dump": "result" }""",
            $$"""{ "screenshot": {{Json(Shot("result"))}} }""",
        ]), "--server", server, "--log"]);
        // The second game asks for the table once the first one's room is open, as a later player finds it.
        await first.WaitForLineAsync("\"looking\"", GameTimeout);
        using var second = new GameProcess(Path.Combine(_folder, "watcher"), ["--script", await WriteScriptAsync("watcher", "watcher@example.com", [
            """{ "wait": { "break": true, "within": 90 } }""",
            """{ "wait": { "seconds": 1 } }""",
            """{ "dump": "after the break" }""",
            $$"""{ "screenshot": {{Json(Shot("watcher"))}} }""",
            // The test closes this window now: the game asks first, naming the stake, and leaving ends it.
            """{ "wait": { "for": "LeaveStakeText", "within": 30 } }""",
            """{ "dump": "asked" }""",
            """{ "click": "ConfirmLeaveButton" }""",
            """{ "wait": { "seconds": 20 } }""",
            """{ "dump": "still running" }""",
        ]), "--server", server, "--log"]);
        await second.WaitForLineAsync("\"after the break\"", GameTimeout);
        X11Close.Request(Assert.Single(X11Close.FindWindows("--sync", "--pid", second.Id.ToString(System.Globalization.CultureInfo.InvariantCulture))));

        var (firstExit, secondExit) = (await first.ExitAsync(GameTimeout), await second.ExitAsync(GameTimeout));
        Assert.True(firstExit == 0 && secondExit == 0, $"""
            the shooter's game exited {firstExit}:
            {first.Output}
            {first.Errors}
            the watcher's game exited {secondExit}:
            {second.Output}
            {second.Errors}
            """);

        // The watcher's game asked before closing, naming the stake it gave up, and ended on "Leave".
        var asked = second.Lines.Single(l => l.Contains("\"asked\"", StringComparison.Ordinal));
        Assert.Contains("{\"key\":\"LeaveStakeText\",\"value\":\"You lose your stake of 50 coins.\"}", asked);
        Assert.DoesNotContain(second.Lines, l => l.Contains("still running", StringComparison.Ordinal));

        // The final snapshot of the shot puts the watcher's balls where the shooter's came to rest.
        var (shot, watched) = (AfterTheBreak(first), AfterTheBreak(second));
        Assert.True(shot.GetProperty("ballsStriked").GetBoolean() && watched.GetProperty("ballsStriked").GetBoolean(), "the break is not done on both tables");
        var (shotBalls, watchedBalls) = (Balls(shot), Balls(watched));
        var spread = shotBalls.Skip(1).SelectMany(a => shotBalls.Skip(1), (a, b) => Math.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y))).Max();
        Assert.True(spread > 3, $"the rack did not spread: its balls lie within {spread:F2} of each other");
        foreach (var (mine, theirs) in shotBalls.Zip(watchedBalls))
        {
            Assert.Equal(mine.Potted, theirs.Potted);
            if (!mine.Potted) Assert.True(Math.Abs(mine.X - theirs.X) < 0.01 && Math.Abs(mine.Y - theirs.Y) < 0.01,
                $"ball {mine.Number}: ({mine.X}, {mine.Y}) on the shooter's table, ({theirs.X}, {theirs.Y}) on the watcher's");
        }

        // The server took the fee from each account once, and paid the shooter, the winner its match record
        // names once the watcher left, 1.6 times the fee.
        Assert.Equal(Funds - TableOneFee, await wallet.BalanceAsync(watcher, cancel));
        Assert.Equal(Funds - TableOneFee + TableOneFee * 16 / 10, await wallet.BalanceAsync(shooter, cancel));
        var result = first.Lines.Single(l => l.Contains("\"result\"", StringComparison.Ordinal));
        Assert.Contains("{\"key\":\"PrizeText\",\"value\":\"80\"}", result);

        // Both windows show the broken rack alike: inside the rails the two pictures differ in few pixels
        // (the HUD around the table shows each player's own side).
        var (shooterWindow, watcherWindow) = (Screenshot.Load(Shot("shooter")), Screenshot.Load(Shot("watcher")));
        Assert.Equal((1280, 720), (shooterWindow.Width, shooterWindow.Height));
        Assert.True(shooterWindow.DistinctColours() > 2000, "the shooter's window is nearly flat");
        var (mineInside, theirsInside) = (shooterWindow.Region(210, 210, 860, 420), watcherWindow.Region(210, 210, 860, 420));
        Assert.True(mineInside.Count(p => p.B > 120 && p.B > p.R * 2.5) > mineInside.Count / 2, "no cloth inside the rails");
        var differing = mineInside.Zip(theirsInside).Count(p => Math.Abs(p.First.R - p.Second.R) + Math.Abs(p.First.G - p.Second.G) + Math.Abs(p.First.B - p.Second.B) > 60);
        Assert.True(differing < mineInside.Count / 50, $"{differing} pixels of the table differ between the two windows");
        Assert.True(Screenshot.Load(Shot("result")).DistinctColours() > 300, "the result screen is nearly flat");
    }

    private string Shot(string name) => Path.Combine(_folder, "shots", name + ".png");

    private async Task<string> RegisterFundedAsync(WalletService wallet, string email, string name, CancellationToken cancel)
    {
        using var client = new BackendClient(new BackendClientSettings { BaseAddress = _server!.BaseAddress });
        var account = await client.RegisterPlayFabUserAsync(new RegisterPlayFabUserRequest
        {
            Email = email,
            Password = "secret1",
            DisplayName = name,
            RequireBothUsernameAndEmail = false,
        }, cancel);
        // The records the game's own registration writes: its opponent reads the login kind and the name.
        await client.UpdateUserDataAsync(new UpdateUserDataRequest
        {
            Data = new Dictionary<string, string?> { [RecordKeys.LoggedType] = PrefKeys.EmailAccount, [RecordKeys.PlayerName] = name },
            Permission = UserDataPermission.Public,
        }, cancel);
        await wallet.ApplyAsync(account.PlayFabId, Funds, LedgerReasons.Payment, "test-" + Guid.NewGuid().ToString("N"), cancel);
        return account.PlayFabId;
    }

    /// <summary>
    /// A script from the login to the game scene on table 1, dumping "looking" once it waits for an opponent,
    /// then <paramref name="inMatch"/>.
    /// </summary>
    private async Task<string> WriteScriptAsync(string name, string email, string[] inMatch)
    {
        string[] toTable =
        [
            """{ "wait": { "for": "EmailLoginButton" } }""",
            """{ "click": "EmailLoginButton" }""",
            """{ "click": "LoginEmail" }""",
            $$"""{ "type": {{Json(email)}} }""",
            """{ "click": "LoginPassword" }""",
            """{ "type": "secret1" }""",
            """{ "click": "LoginConfirmButton" }""",
            """{ "wait": { "for": "PlayOnlineButton" } }""",
            """{ "wait": { "seconds": 1 } }""",
            """{ "click": "PlayOnlineButton" }""",
            """{ "click": "Table1" }""",
            """{ "wait": { "for": "MatchPlayerTitle" } }""",
            """{ "wait": { "seconds": 2 } }""",
            """{ "dump": "looking" }""",
            """{ "wait": { "scene": "GameScene", "within": 120 } }""",
        ];
        var path = Path.Combine(_folder, name + ".json");
        Directory.CreateDirectory(_folder);
        await File.WriteAllTextAsync(path, $$"""{ "scene": "LoginSplash", "steps": [{{string.Join(",\n", toTable.Concat(inMatch))}}] }""");
        return path;
    }

    private static JsonElement AfterTheBreak(GameProcess game)
    {
        var line = game.Lines.Single(l => l.Contains("\"after the break\"", StringComparison.Ordinal));
        return JsonDocument.Parse(line).RootElement.GetProperty("state").Clone();
    }

    private sealed record Ball(int Number, double X, double Y, bool Potted);

    private static List<Ball> Balls(JsonElement state) =>
        [.. state.GetProperty("balls").EnumerateArray().Select(b => new Ball(b.GetProperty("number").GetInt32(),
            b.GetProperty("x").GetDouble(), b.GetProperty("y").GetDouble(), b.GetProperty("potted").GetBoolean()))];

    private static string Json(string value) => JsonSerializer.Serialize(value);

    public async ValueTask DisposeAsync()
    {
        if (_server is not null) await _server.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        // QUORREL_KEEP_SHOTS=1 keeps the folder, to look at the two windows' pictures.
        if (Environment.GetEnvironmentVariable("QUORREL_KEEP_SHOTS") is null) try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
