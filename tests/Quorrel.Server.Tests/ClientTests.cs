/*
 * Exercises BackendClient's callback-style calls and its stored login: which thread a callback
 * runs on, what the client already holds by then, and how it reports a server it cannot reach. The
 * first test installs a queue-backed synchronization context as the game's main loop, starts a
 * call, then pumps the queue until the callback has set a local variable. The second waits on a
 * TaskCompletionSource instead, and the third checks the client's state before and after the login
 * is dropped.
 */
using System.Collections.Concurrent;
using Quorrel.Contracts.Backend;
using Quorrel.Server.Tests.Infrastructure;
using Quorrel.Services.Backend;

namespace Quorrel.Server.Tests;

public sealed class ClientTests(SharedServers servers)
{
    /// <summary>The game's main thread: posted callbacks wait in a queue until the loop runs them.</summary>
    private sealed class MainThreadQueue : SynchronizationContext
    {
        private readonly BlockingCollection<(SendOrPostCallback, object?)> _queue = new();

        /// <summary>
        /// Only queues the work, so a callback cannot run until RunUntil takes it. Other threads
        /// may add while the main thread waits.
        /// </summary>
        public override void Post(SendOrPostCallback d, object? state) => _queue.Add((d, state));

        public int Pending => _queue.Count;

        /// <summary>Runs posted callbacks on the calling thread until <paramref name="done"/> holds.</summary>
        public void RunUntil(Func<bool> done)
        {
            // Turns a callback that never arrives into a failed assertion after 30 seconds instead
            // of a hung run.
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
            while (!done())
            {
                // TryTake returns as soon as an item arrives; the 50 ms limit only lets the loop
                // recheck the condition and the deadline. An assertion that fails inside a
                // callback throws out through here and fails the test.
                if (_queue.TryTake(out var item, TimeSpan.FromMilliseconds(50))) item.Item1(item.Item2);
                Assert.True(DateTime.UtcNow < deadline, "The callback never came.");
            }
        }
    }

    [Fact]
    public async Task Callbacks_run_on_the_context_of_the_calling_thread_and_the_login_is_kept_before_them()
    {
        var server = await servers.GetAsync(DatabaseKind.Sqlite);
        using var client = server.NewClient();
        var main = new MainThreadQueue();
        var previous = SynchronizationContext.Current;
        // Set after the method's only await, so the rest runs on one thread and the thread ids can
        // be compared.
        SynchronizationContext.SetSynchronizationContext(main);
        try
        {
            var mainThread = Environment.CurrentManagedThreadId;
            LoginResult? login = null;
            int? callbackThread = null;
            string? keptId = null;
            // The id is read inside the callback because reading it after the loop would not prove
            // that the client stored it first.
            client.LoginWithCustomID(new LoginWithCustomIDRequest { CustomId = Guid.NewGuid().ToString(), CreateAccount = true },
                result => { login = result; callbackThread = Environment.CurrentManagedThreadId; keptId = client.PlayFabId; },
                error => Assert.Fail(error.ToString()));
            main.RunUntil(() => login is not null);
            Assert.Equal(mainThread, callbackThread);
            Assert.Equal(login!.PlayFabId, keptId);

            BackendError? failure = null;
            client.ExecuteFunction(new ExecuteFunctionRequest { FunctionName = CloudFunctionNames.BuyCue, FunctionParameter = new { index = 9 } },
                _ => Assert.Fail("A purchase without coins must fail."), error => failure = error);
            main.RunUntil(() => failure is not null);
            Assert.Equal(CloudFunctionErrors.InsufficientFunds, failure!.Error);
            Assert.Equal(CloudFunctionErrors.InsufficientFunds, failure.FunctionError!.Error);

            GetUserDataResult? data = null;
            client.GetUserData(new GetUserDataRequest(), result => data = result, error => Assert.Fail(error.ToString()));
            main.RunUntil(() => data is not null);
            Assert.Equal("0", data!.Data["Coins"].Value);
        }
        finally
        {
            // The thread may go on to other work, so its earlier context returns even when an
            // assertion fails.
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    [Fact]
    public async Task Without_a_context_callbacks_run_directly_and_an_unreachable_server_is_a_connection_error()
    {
        using var client = new BackendClient(new BackendClientSettings { BaseAddress = new Uri("http://127.0.0.1:1/"), Timeout = TimeSpan.FromSeconds(5) });
        var failed = new TaskCompletionSource<BackendError>();
        client.LoginWithCustomID(new LoginWithCustomIDRequest { CustomId = "x", CreateAccount = true },
            _ => failed.SetException(new Exception("No server listens there.")), error => failed.SetResult(error));

        // Longer than the client's own 5 second timeout, so the client can report its error first.
        var error = await failed.Task.WaitAsync(TimeSpan.FromSeconds(30), TestContext.Current.CancellationToken);
        Assert.True(error.Is(BackendErrorCode.ConnectionError));
        // No HTTP answer arrived, so there is no status to report and the code stays 0.
        Assert.Equal(0, error.Code);
        Assert.False(client.IsLoggedIn);
    }

    [Fact]
    public async Task Forgetting_the_login_stops_sending_the_ticket()
    {
        var server = await servers.GetAsync(DatabaseKind.Sqlite);
        var client = await server.NewGuestAsync();
        Assert.True(client.IsLoggedIn);
        client.ForgetLogin();
        Assert.Null(client.SessionTicket);
        await BackendAssert.FailsWith(BackendErrorCode.NotAuthenticated, () => client.GetUserDataAsync(new GetUserDataRequest()));
    }
}
