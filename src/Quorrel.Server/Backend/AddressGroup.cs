using System.Net;
using System.Net.Sockets;

namespace Quorrel.Server.Backend;

/// <summary>
/// The unit a per-address limit counts: an IPv4 address, or the /64 network of an IPv6 address. One IPv6
/// subscriber is usually given a whole /64, so counting its addresses one by one would give it billions of
/// budgets. An IPv4 address written as IPv6 (::ffff:a.b.c.d) counts as the IPv4 address.
/// </summary>
public static class AddressGroup
{
    public static string Of(IPAddress? address)
    {
        if (address is null) return "unknown";
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        if (address.AddressFamily != AddressFamily.InterNetworkV6) return address.ToString();
        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes) + "/64";
    }

    public static string Of(HttpContext http) => Of(http.Connection.RemoteIpAddress);
}
