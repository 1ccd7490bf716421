namespace Quorrel.Engine.Platform;

/// <summary>
/// Opens addresses with the desktop's handler: xdg-open (Linux), open (macOS), the URL protocol handler
/// (Windows). Only absolute http, https and mailto addresses are accepted, and the address is handed over
/// as one argument in its escaped form, so outside input can never become a command or a file to run.
/// </summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    private static readonly string[] AllowedSchemes = [Uri.UriSchemeHttp, Uri.UriSchemeHttps, Uri.UriSchemeMailto];

    private readonly IProcessRunner _runner;
    private readonly DiagnosticLog _log;
    private readonly HostOs _os;

    public DesktopUrlOpener(DiagnosticLog log, IProcessRunner? runner = null, HostOs? os = null)
    {
        this._log = log;
        this._runner = runner ?? new SystemProcessRunner();
        this._os = os ?? (OperatingSystem.IsWindows() ? HostOs.Windows : OperatingSystem.IsMacOS() ? HostOs.MacOS : HostOs.Linux);
    }

    /// <summary>The address in escaped form when it may be opened, else null.</summary>
    public static string? Accept(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || url.Any(char.IsControl)) return null;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri)) return null;
        if (!AllowedSchemes.Contains(uri.Scheme)) return null;
        if (uri.Scheme != Uri.UriSchemeMailto && string.IsNullOrEmpty(uri.Host)) return null;
        return uri.AbsoluteUri;
    }

    public bool Open(string url)
    {
        var address = Accept(url);
        if (address is null)
        {
            _log.Warn("Refused to open an address that is not http, https or mailto");
            return false;
        }
        var (program, arguments) = _os switch
        {
            HostOs.Windows => ("rundll32", new[] { "url.dll,FileProtocolHandler", address }),
            HostOs.MacOS => ("open", new[] { address }),
            _ => ("xdg-open", new[] { address }),
        };
        if (_runner.Start(program, arguments)) return true;
        _log.Warn($"Could not open a web address: {program} did not start");
        return false;
    }
}
