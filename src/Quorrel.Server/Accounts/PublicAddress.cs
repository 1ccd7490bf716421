namespace Quorrel.Server.Accounts;

/// <summary>
/// The address players reach this server at, for links in mails: the configured public
/// address, or else the first address the server listens on (known once it has started).
/// </summary>
public sealed class PublicAddress(ServerOptions options)
{
    private string? _listening;

    internal void SetListening(string address) => _listening = address;

    public string Resolve() => options.PublicBaseUrl ?? _listening ?? ServerOptions.DefaultUrl;
}
