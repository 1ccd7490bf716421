using System.Net.Http.Headers;
using Quorrel.Contracts.Backend;

namespace Quorrel.Server.Backend;

/// <summary>
/// Keeps web pages from using the server, above all the game's own server on 127.0.0.1, which any
/// page the player opens could otherwise post to. Every request must name a host the server is
/// reached at (a page on a rebinding domain names its own); the operations take JSON bodies only
/// (a page can send text or forms across sites without asking, never JSON); and an operation sent
/// from a page (an Origin header) must come from the server's own address. The password page is a
/// form, protected by its one-time token instead.
/// </summary>
public static class CrossSiteGuard
{
    public static void UseCrossSiteGuard(this WebApplication app, ServerHosts hosts)
    {
        app.Use(async (http, next) =>
        {
            if (!hosts.Allows(http.Request.Host.Host))
            {
                await Envelopes.WriteErrorAsync(http, StatusCodes.Status400BadRequest, BackendErrorCode.InvalidParams,
                    "The request names a host this server is not reached at.");
                return;
            }
            if (IsOperation(http.Request) && HttpMethods.IsPost(http.Request.Method))
            {
                if (!IsJson(http.Request.ContentType))
                {
                    await Envelopes.WriteErrorAsync(http, StatusCodes.Status415UnsupportedMediaType, BackendErrorCode.InvalidParams,
                        "Operations take a JSON body: send it with Content-Type application/json.");
                    return;
                }
                if (http.Request.Headers.Origin is { Count: > 0 } origin && !hosts.AllowsOrigin(origin.ToString(), http.Request.Host.Host))
                {
                    await Envelopes.WriteErrorAsync(http, StatusCodes.Status403Forbidden, BackendErrorCode.NotAuthorized,
                        "Operations are not served to pages of other sites.");
                    return;
                }
            }
            await next(http);
        });
    }

    private static bool IsOperation(HttpRequest request) =>
        request.Path.StartsWithSegments("/Client") || request.Path.StartsWithSegments("/CloudScript");

    private static bool IsJson(string? contentType) =>
        MediaTypeHeaderValue.TryParse(contentType, out var media)
        && string.Equals(media.MediaType, "application/json", StringComparison.OrdinalIgnoreCase);
}

/// <summary>
/// The host names the server is reached at: loopback, the configured public address, the
/// addresses it listens on, and any configured extra names. A server listening on every interface
/// with no public address or extra names configured cannot know its names and accepts any.
/// </summary>
public sealed class ServerHosts
{
    private readonly HashSet<string> _names = new(StringComparer.OrdinalIgnoreCase) { "localhost", "127.0.0.1", "::1", "[::1]" };
    private readonly bool _anyHost;

    public ServerHosts(ServerOptions options)
    {
        foreach (var name in options.AllowedHosts) _names.Add(name.Trim());
        if (options.PublicBaseUrl is { } publicUrl && Uri.TryCreate(publicUrl, UriKind.Absolute, out var uri)) _names.Add(uri.Host);
        var configured = options.PublicBaseUrl is not null || options.AllowedHosts.Count > 0;
        foreach (var url in options.Urls)
        {
            var host = HostOf(url);
            if (host is "0.0.0.0" or "[::]" or "::" or "*" or "+") _anyHost |= !configured;
            else if (host is not null) _names.Add(host);
        }
    }

    public bool Allows(string host) => _anyHost || _names.Contains(host) || _names.Contains(host.Trim('[', ']'));

    /// <summary>An Origin of a page served from one of the server's own names; "null" (a sandboxed or private page) is never one.</summary>
    public bool AllowsOrigin(string origin, string requestHost) =>
        Uri.TryCreate(origin, UriKind.Absolute, out var uri)
        && (_anyHost ? string.Equals(uri.Host, requestHost, StringComparison.OrdinalIgnoreCase) : Allows(uri.Host));

    private static string? HostOf(string url)
    {
        var start = url.IndexOf("://", StringComparison.Ordinal);
        if (start < 0) return null;
        var rest = url[(start + 3)..];
        var end = rest.StartsWith('[') ? rest.IndexOf(']') + 1 : rest.IndexOfAny([':', '/']);
        return end <= 0 ? rest : rest[..end];
    }
}
