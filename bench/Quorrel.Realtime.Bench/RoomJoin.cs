/*
 * Turns a realtime client's callback-style create or join into an awaitable task: JoinAsync
 * registers a callback target, starts the request, and waits on a completion source that the
 * target's callbacks settle.
 */
using Quorrel.Services.Realtime;

namespace Quorrel.Realtime.Bench;

/// <summary>Waits for a game client's create or join to be answered.</summary>
public static class RoomJoin
{
    public static async Task JoinAsync(RealtimeClient client, Action<RealtimeClient> join)
    {
        var joined = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var callbacks = new JoinCallbacks(joined);
        // Registered before the request starts, so that an answer arriving at once still finds its
        // target.
        client.AddCallbackTarget(callbacks);
        join(client);
        await joined.Task.WaitAsync(TimeSpan.FromSeconds(30));
        client.RemoveCallbackTarget(callbacks);
    }

    private sealed class JoinCallbacks(TaskCompletionSource joined) : IRealtimeCallbacks
    {
        public void OnJoinedRoom() => joined.TrySetResult();
        public void OnCreateRoomFailed(short returnCode, string message) => joined.TrySetException(new InvalidOperationException(message));
        public void OnJoinRoomFailed(short returnCode, string message) => joined.TrySetException(new InvalidOperationException(message));
    }
}
