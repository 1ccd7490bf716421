using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Server.Kestrel.Core;

namespace Quorrel.Server.Connections;

/// <summary>Puts the server's admission in front of Kestrel and sets Kestrel's own limits to match.</summary>
public static class ConnectionHosting
{
    public static void AddConnectionAdmission(this WebApplicationBuilder builder, ServerOptions options)
    {
        builder.Services.AddSingleton<ConnectionAdmission>();
        // Registered after Kestrel's socket transport, so Kestrel binds its TCP addresses through it.
        builder.Services.AddSingleton<IConnectionListenerFactory, AdmittingListenerFactory>();
        builder.Services.AddOptions<KestrelServerOptions>().Configure<ConnectionAdmission>((kestrel, admission) =>
        {
            var limits = kestrel.Limits;
            // Never reached while the admission counts first; a second guard if it ever does not.
            limits.MaxConcurrentConnections = admission.MaxOpen;
            limits.MaxConcurrentUpgradedConnections = admission.MaxOpen;
            limits.KeepAliveTimeout = options.Connections.IdleTimeout;
            limits.RequestHeadersTimeout = options.Connections.RequestHeadersTimeout;
        });
    }
}
