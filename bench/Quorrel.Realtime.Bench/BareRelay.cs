using System.Collections.Concurrent;
using System.Net.WebSockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Quorrel.Realtime.Bench;

/// <summary>
/// The reference the rooms are measured against: the least a WebSocket relay can do, in the same kind of process.
/// The two sockets of /relay/{room} are paired (each is sent one byte once both are there), then every message from
/// one is sent on to the other.
/// </summary>
public static class BareRelay
{
    public static WebApplication Build()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        var app = builder.Build();
        var rooms = new ConcurrentDictionary<string, Pair>();
        app.UseWebSockets();
        app.Map("/relay/{room}", async (HttpContext context, string room) =>
        {
            using var socket = await context.WebSockets.AcceptWebSocketAsync();
            var other = await rooms.GetOrAdd(room, _ => new Pair()).JoinAsync(socket);
            await socket.SendAsync(new byte[] { 1 }, WebSocketMessageType.Binary, true, default);
            var buffer = new byte[64 * 1024];
            while (await socket.ReceiveAsync(buffer.AsMemory(), default) is { MessageType: WebSocketMessageType.Binary, EndOfMessage: true } received)
                await other.SendAsync(buffer.AsMemory(0, received.Count), WebSocketMessageType.Binary, true, default);
        });
        return app;
    }

    private sealed class Pair
    {
        private readonly TaskCompletionSource<WebSocket> _second = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private WebSocket? _first;

        public Task<WebSocket> JoinAsync(WebSocket socket)
        {
            lock (_second)
            {
                if (_first is null)
                {
                    _first = socket;
                    return _second.Task;
                }
                _second.TrySetResult(socket);
                return Task.FromResult(_first);
            }
        }
    }
}
