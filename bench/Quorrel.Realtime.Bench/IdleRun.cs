/*
 * Measures what an idle realtime connection costs the server. It reads the server's figures, opens
 * lobby clients through Players, reads the figures again and divides the growth by the connections
 * gained.
 */
using Quorrel.Services.Realtime;

namespace Quorrel.Realtime.Bench;

/// <summary>Opens idle room connections in batches up to a target and reports how many the server held and what each costs it.</summary>
public static class IdleRun
{
    public static async Task RunAsync(Players players, ServerProcess server, int target)
    {
        var before = server.Stats();
        var clients = new List<RealtimeClient>(target);
        var failures = 0;
        const int batch = 250;
        // Failures count toward the target, so refused connections can't keep the loop going. The
        // limit of 100 is checked only between batches.
        while (clients.Count + failures < target && failures < 100)
        {
            var opened = await Task.WhenAll(Enumerable.Range(0, Math.Min(batch, target - clients.Count - failures))
                .Select(i => players.ConnectAsync($"idle-{clients.Count + failures + i}")));
            foreach (var client in opened)
                if (client is null) failures++;
                else clients.Add(client);
        }
        await Task.Delay(TimeSpan.FromSeconds(3));
        var after = server.Stats();
        // Taken from the server's own count, so a client that connected but was dropped during the
        // pause isn't counted as held.
        var held = after.Connections - before.Connections;
        Console.WriteLine($"idle: {held} connections held by one server process ({failures} failed of {target}); " +
            $"per connection {(after.ResidentBytes - before.ResidentBytes) / (double)Math.Max(1, held) / 1024:F1} KiB resident, " +
            $"{(after.HeapBytes - before.HeapBytes) / (double)Math.Max(1, held) / 1024:F1} KiB managed heap");
        foreach (var client in clients) client.Dispose();
    }
}
