/*
 * Checks when and on which thread the two clients run their callbacks. The room client delivers
 * through the synchronization context it was made on, so its test builds a main thread of its own
 * and compares thread ids. The chat client holds callbacks and sends back until Service is called,
 * so its test raises a flag around each such call and logs the flag from inside the callbacks. In
 * both tests the log is the only evidence, and its entries are compared as exact text.
 */
using System.Collections.Concurrent;
using Quorrel.Server.Tests.Infrastructure;
using Quorrel.Services.Chat;
using Quorrel.Services.Realtime;

namespace Quorrel.Server.Tests.Realtime;

/// <summary>The clients deliver their callbacks on the game's main thread, never on their socket threads.</summary>
public sealed class ClientThreadTests(SharedServers servers)
{
    /// <summary>A main thread: one thread that runs what is posted to its context, as the engine's frame loop does.</summary>
    private sealed class MainThread : SynchronizationContext, IDisposable
    {
        /// <summary>
        /// Filled from many threads and emptied by one, in the order of posting.
        /// </summary>
        private readonly BlockingCollection<(SendOrPostCallback, object?)> _work = new();
        private readonly Thread _thread;

        public MainThread()
        {
            // The context is set inside the new thread because it is a per-thread setting. The
            // loop then blocks while the queue is empty and ends after CompleteAdding; as a
            // background thread it does not keep the process alive.
            _thread = new Thread(() =>
            {
                SetSynchronizationContext(this);
                foreach (var (callback, state) in _work.GetConsumingEnumerable()) callback(state);
            })
            { IsBackground = true };
            _thread.Start();
        }

        public int ThreadId => _thread.ManagedThreadId;

        public override void Post(SendOrPostCallback d, object? state) => _work.Add((d, state));

        public Task<T> RunAsync<T>(Func<T> work)
        {
            // Without this option the awaiting test could continue inside SetResult, on the main
            // thread, and block the loop that has to deliver the callbacks.
            var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
            Post(_ => done.SetResult(work()), null);
            return done.Task;
        }

        public void Dispose() => _work.CompleteAdding();
    }

    private sealed class ThreadRecorder(Recorder<string> log) : IRealtimeCallbacks
    {
        public void OnConnectedToMaster() => log.Add($"ConnectedToMaster {Environment.CurrentManagedThreadId}");
        public void OnJoinedLobby() => log.Add($"JoinedLobby {Environment.CurrentManagedThreadId}");
    }

    [Fact]
    public async Task Room_callbacks_arrive_through_the_context_the_client_was_made_on()
    {
        var server = await servers.GetAsync(DatabaseKind.Sqlite);
        var player = await server.NewPlayerAsync();
        using var main = new MainThread();
        var log = new Recorder<string>();
        // The client must be made inside RunAsync, where the current context is the main thread's;
        // made in the test body, it would not be tied to that thread.
        var client = await main.RunAsync(() =>
        {
            var client = new RealtimeClient(new RealtimeClientSettings { BaseAddress = server.BaseAddress });
            client.AddCallbackTarget(new ThreadRecorder(log));
            client.AuthValues = new AuthenticationValues(player.Id);
            client.AuthValues.AddAuthParameter("Token", player.Token);
            client.ConnectUsingSettings();
            return client;
        });
        // Declared after main and therefore disposed before it, so the queue still accepts posts
        // while the client shuts down.
        using var _ = client;
        Assert.Equal($"ConnectedToMaster {main.ThreadId}", await log.NextAsync());
        await main.RunAsync(client.JoinLobby);
        Assert.Equal($"JoinedLobby {main.ThreadId}", await log.NextAsync());
    }

    /// <summary>Records whether each chat callback ran inside a call of <see cref="ChatClient.Service"/>.</summary>
    private sealed class ServiceRecorder(Recorder<string> log) : IChatCallbacks
    {
        /// <summary>
        /// True only while a call of Service is running, so a callback that logs False ran outside
        /// of it.
        /// </summary>
        public bool Servicing;
        public void OnConnected() => log.Add($"Connected in service: {Servicing}");
        public void OnSubscribed(string[] channels, bool[] results) => log.Add($"Subscribed in service: {Servicing}");
    }

    [Fact]
    public async Task Chat_callbacks_and_sends_happen_only_when_the_client_is_serviced()
    {
        var server = await servers.GetAsync(DatabaseKind.Sqlite);
        var player = await server.NewPlayerAsync();
        var log = new Recorder<string>();
        var recorder = new ServiceRecorder(log);
        using var chat = new ChatClient(recorder, new ChatClientSettings { BaseAddress = server.BaseAddress });
        var auth = AuthenticationValues.ForPlayer(player.Id, player.Token);
        chat.Connect(auth);

        // Services about every 5 ms until the log holds the wanted number of entries. It gives up
        // quietly after 1000 rounds, so the asserts that follow have to notice a missing entry.
        async Task ServiceUntil(int entries)
        {
            for (var i = 0; i < 1000 && log.All.Count < entries; i++)
            {
                recorder.Servicing = true;
                chat.Service();
                recorder.Servicing = false;
                await Task.Delay(5);
            }
        }

        // Waits without servicing until a callback is queued, which shows that the server's answer
        // came in but was held back.
        async Task ArrivedUnserviced()
        {
            for (var i = 0; i < 1000 && chat.PendingCallbacks == 0; i++) await Task.Delay(5);
            Assert.Equal(1, chat.PendingCallbacks);
        }

        // Connected on the wire, but nothing is delivered until the owner services the client.
        await ArrivedUnserviced();
        Assert.Empty(log.All);
        Assert.False(chat.CanChat);
        await ServiceUntil(1);
        Assert.True(chat.CanChat);

        // The subscription goes out only with the next servicing too.
        chat.Subscribe(["invitationsChannel"]);
        Assert.Equal(1, chat.PendingSends);
        // A single servicing sends the subscription. ServiceUntil(2) would go on servicing and
        // deliver the answer as well, so the held-back state could not be checked.
        recorder.Servicing = true;
        chat.Service();
        recorder.Servicing = false;
        await ArrivedUnserviced();
        Assert.Single(log.All);
        await ServiceUntil(2);
        Assert.Equal(["Connected in service: True", "Subscribed in service: True"], log.All);
    }
}
