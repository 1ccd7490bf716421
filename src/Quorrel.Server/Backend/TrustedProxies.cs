using System.Net;
using Microsoft.AspNetCore.HttpOverrides;

namespace Quorrel.Server.Backend;

/// <summary>
/// Takes the client's address (for the per-address limits and the logs) from X-Forwarded-For only
/// when the connection comes from a configured reverse proxy. Without one configured the header is
/// ignored, so that a client cannot pick the address it is limited under.
/// </summary>
public static class TrustedProxies
{
    public static void UseTrustedProxies(this WebApplication app, ServerOptions options)
    {
        if (options.TrustedProxies.Count == 0) return;
        var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto };
        // The defaults trust loopback, which on the game's own server is every local program.
        forwarded.KnownProxies.Clear();
        forwarded.KnownIPNetworks.Clear();
        foreach (var proxy in options.TrustedProxies) forwarded.KnownProxies.Add(IPAddress.Parse(proxy.Trim()));
        app.UseForwardedHeaders(forwarded);
    }
}
