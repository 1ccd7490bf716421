namespace Quorrel.Server.Realtime;

/// <summary>
/// In a cluster, when another silo goes away (it stopped or died), the rooms it hosted come back on the silos that
/// remain, without their state. Each room connection of this server asks its room to seat it again
/// (<see cref="IRoomGrain.Reseat"/>), so the match waiting in the room that came back finds the player who stayed and
/// resumes when the other is back, or is abandoned and refunded after the keep-alive time. The connection stays up
/// either way.
/// </summary>
internal sealed class RoomsAfterSiloLoss(IClusterMembershipService membership, LiveConnections live, ILogger<RoomsAfterSiloLoss> log) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        var known = new HashSet<SiloAddress>();
        try
        {
            await foreach (var snapshot in membership.MembershipUpdates.WithCancellation(stoppingToken))
            {
                var gone = snapshot.Members.Values.Where(m => m.Status == SiloStatus.Dead && known.Remove(m.SiloAddress)).ToList();
                foreach (var member in snapshot.Members.Values.Where(m => m.Status == SiloStatus.Active)) known.Add(member.SiloAddress);
                if (gone.Count == 0) continue;
                log.LogWarning("Silo {Silos} left the cluster: this server's players are seated again in their rooms", string.Join(", ", gone.Select(g => g.SiloAddress)));
                await Task.WhenAll(live.All().OfType<RealtimeConnection>().Select(c => c.ReseatAsync(stoppingToken)));
            }
        }
        catch (OperationCanceledException)
        {
        }
    }
}
