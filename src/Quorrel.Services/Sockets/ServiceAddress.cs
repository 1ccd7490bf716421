namespace Quorrel.Services.Sockets;

internal static class ServiceAddress
{
    /// <summary>The WebSocket address of a service path on the server at <paramref name="baseAddress"/> (http becomes ws, https wss).</summary>
    public static Uri For(Uri baseAddress, string path)
    {
        var builder = new UriBuilder(new Uri(baseAddress, path))
        {
            Scheme = baseAddress.Scheme == Uri.UriSchemeHttps ? "wss" : "ws",
        };
        return builder.Uri;
    }
}
