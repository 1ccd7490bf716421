using Quorrel.Contracts.Realtime;

namespace Quorrel.Server.Realtime;

/// <summary>
/// A server that runs its rooms alone takes them with it when it stops, so a match still open then can never be
/// decided: before the room connections close (the host's stopping signal closes them), every open match ends as
/// abandoned, both stakes go back in the kinds they were paid in, and both games hear it
/// (<see cref="RoomEvents.MatchAbandoned"/>; the connections' close sends what is queued before the close frame). A
/// crash leaves no time for this; the next start deals with those matches.
/// </summary>
internal sealed class LoneServerStop(OpenMatchRooms rooms, IGrainFactory grains, ILogger<LoneServerStop> log) : IHostedLifecycleService
{
    public async Task StoppingAsync(CancellationToken cancellationToken)
    {
        var open = rooms.Names;
        if (open.Count == 0) return;
        log.LogInformation("Stopping: abandoning the {Count} open matches and giving their stakes back", open.Count);
        await Task.WhenAll(open.Select(AbandonAsync)).WaitAsync(cancellationToken);
    }

    private async Task AbandonAsync(string room)
    {
        try
        {
            await grains.GetGrain<IRoomGrain>(room).Abandon(MatchAbandonedTexts.ServerRestarted);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // The match stays open in the record; the next start gives its stakes back.
            log.LogError(e, "The match of room {Room} could not be abandoned as the server stopped", room);
        }
    }

    public Task StartingAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StartedAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StoppedAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
