using System.Net;
using System.Net.Sockets;
using Orleans.Configuration;
using Quorrel.Server.Realtime;
using StackExchange.Redis;

namespace Quorrel.Server.Clustering;

/// <summary>
/// The server's Orleans silo. Without a Redis address it is a cluster of one in this process
/// (localhost clustering on free ports, so several servers on one machine never collide); with
/// one, every silo of the same cluster id finds the others through Redis.
/// </summary>
internal static class ClusterHosting
{
    private const int SingleSiloDirectoryCacheSize = 10_000;

    public static void AddSilo(WebApplicationBuilder builder, ClusterSettings cluster)
    {
        var siloPort = cluster.SiloPort > 0 ? cluster.SiloPort : FreePort();
        var gatewayPort = FreePort();
        builder.UseOrleans(silo =>
        {
            if (string.IsNullOrWhiteSpace(cluster.Redis))
            {
                silo.UseLocalhostClustering(siloPort, gatewayPort, serviceId: cluster.ServiceId, clusterId: cluster.ClusterId);
                // Alone, the silo finds every grain in its own directory: the cache of other silos' grains
                // need not be sized for a cluster (its default reserves about 18 MB up front).
                silo.Configure<GrainDirectoryOptions>(o => o.CacheSize = SingleSiloDirectoryCacheSize);
            }
            else
            {
                silo.UseRedisClustering(redis => redis.ConfigurationOptions = ConfigurationOptions.Parse(cluster.Redis));
                silo.Configure<ClusterOptions>(o =>
                {
                    o.ClusterId = cluster.ClusterId;
                    o.ServiceId = cluster.ServiceId;
                });
                var address = string.IsNullOrWhiteSpace(cluster.AdvertisedAddress) ? IPAddress.Loopback : IPAddress.Parse(cluster.AdvertisedAddress);
                silo.ConfigureEndpoints(address, siloPort, gatewayPort, listenOnAnyHostAddress: false);
            }
            // A room waits for each delivery; a player whose silo vanished must not hold it for long.
            silo.Configure<SiloMessagingOptions>(o => o.ResponseTimeout = cluster.CallTimeout);
        });
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
