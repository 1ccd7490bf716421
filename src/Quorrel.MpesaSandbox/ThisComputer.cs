using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Quorrel.MpesaSandbox;

/// <summary>
/// Whether a request comes from a program on this computer: its connection comes from a loopback
/// address and it carries no forwarding header, which a proxy on this computer relaying someone
/// else's request would add. (A trusted proxy's header has already been read into the address.)
/// </summary>
public static class ThisComputer
{
    private static readonly string[] ForwardingHeaders = ["X-Forwarded-For", "Forwarded", "X-Real-IP"];

    public static bool Sent(HttpContext http)
    {
        if (http.Connection.RemoteIpAddress is not { } address) return false;
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        return IPAddress.IsLoopback(address) && !ForwardingHeaders.Any(http.Request.Headers.ContainsKey);
    }

    /// <summary>The answer to anyone else.</summary>
    public static IResult Refusal() =>
        Results.Text("The payment sandbox serves programs on this computer only.", "text/plain; charset=utf-8", statusCode: StatusCodes.Status403Forbidden);

    /// <summary>Lets only requests from this computer through to the endpoints of <paramref name="group"/>.</summary>
    public static TBuilder OnlyFromThisComputer<TBuilder>(this TBuilder group) where TBuilder : IEndpointConventionBuilder =>
        group.AddEndpointFilter(async (context, next) => Sent(context.HttpContext) ? await next(context) : Refusal());
}
