using System.Buffers.Text;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Quorrel.Services.Social;

/// <summary>Where the social network is: its sign-in page, token exchange and Graph, and the game's client id there.</summary>
public sealed class SocialSettings
{
    /// <summary>The network's base address (our server's <c>/social</c> by default).</summary>
    public required Uri BaseAddress { get; init; }

    public string ClientId { get; init; } = "quorrel-desktop";

    public TimeSpan Timeout { get; init; } = TimeSpan.FromMinutes(5);

    public Uri AuthorizeAddress => new(BaseAddress, "oauth/authorize");
    public Uri TokenAddress => new(BaseAddress, "oauth/token");
    public Uri GraphAddress => new(BaseAddress, "graph/");

    /// <summary>Where a person from before passwords trades an earlier token for a ticket to set one (our own network's).</summary>
    public Uri ClaimAddress => new(BaseAddress, "oauth/claim");
}

/// <summary>
/// The sign-in of a desktop program at a social network (OAuth 2.0 authorization code with PKCE for native
/// apps): a one-time listener on a loopback port receives the code from the browser, which opens the
/// network's sign-in page; the code and the verifier are then exchanged for an access token.
/// </summary>
public sealed class SocialSignIn(SocialSettings settings, HttpClient http)
{
    /// <summary>
    /// Signs in: <paramref name="openBrowser"/> shows the sign-in address (the system browser, or a test
    /// completing the page). A <paramref name="previousToken"/> (the one the game kept, even expired) lets a
    /// person the network knows from before passwords set theirs on the page. Null when the sign-in was
    /// refused, cancelled or timed out.
    /// </summary>
    public async Task<string?> SignInAsync(Func<Uri, Task> openBrowser, CancellationToken cancellation = default, string? previousToken = null)
    {
        var verifier = Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));
        var challenge = Base64Url.EncodeToString(SHA256.HashData(Encoding.ASCII.GetBytes(verifier)));
        var state = Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(16));
        var port = FreeLoopbackPort();
        var redirect = $"http://127.0.0.1:{port}/signed-in";
        using var listener = new HttpListener();
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        timeout.CancelAfter(settings.Timeout);
        await using var stop = timeout.Token.Register(listener.Stop);

        var query = $"response_type=code&client_id={Uri.EscapeDataString(settings.ClientId)}&redirect_uri={Uri.EscapeDataString(redirect)}" +
                    $"&code_challenge={challenge}&code_challenge_method=S256&state={state}";
        if (previousToken is { Length: > 0 } && await ClaimTicketAsync(previousToken, cancellation).ConfigureAwait(false) is { } ticket)
            query += "&claim=" + Uri.EscapeDataString(ticket);
        var arrival = listener.GetContextAsync();
        // The browser comes back while its own step may still be running: the listener answers it meanwhile.
        var browser = Task.Run(() => openBrowser(new Uri(settings.AuthorizeAddress + "?" + query)), cancellation);
        _ = browser.ContinueWith(_ => listener.Stop(), CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
        string? code = null;
        while (code is null)
        {
            HttpListenerContext context;
            try { context = await arrival.ConfigureAwait(false); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                if (browser.IsFaulted) await browser.ConfigureAwait(false); // the browser step's own failure
                return null;
            }
            var returned = context.Request.QueryString;
            var matches = returned["state"] == state && returned["code"] is { Length: > 0 };
            if (matches) code = returned["code"];
            await AnswerBrowserAsync(context, matches).ConfigureAwait(false);
            // A stray request (another page, a favicon) waits for the right one.
            if (!matches) arrival = listener.GetContextAsync();
        }

        await browser.ConfigureAwait(false);
        using var exchange = await http.PostAsync(settings.TokenAddress, new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["grant_type"] = "authorization_code",
            ["code"] = code,
            ["redirect_uri"] = redirect,
            ["client_id"] = settings.ClientId,
            ["code_verifier"] = verifier,
        }), cancellation).ConfigureAwait(false);
        if (!exchange.IsSuccessStatusCode) return null;
        using var answer = JsonDocument.Parse(await exchange.Content.ReadAsStringAsync(cancellation).ConfigureAwait(false));
        return answer.RootElement.TryGetProperty("access_token", out var token) ? token.GetString() : null;
    }

    /// <summary>A ticket to the page's password form when the earlier token's person has none yet; null otherwise, or when the network offers none.</summary>
    private async Task<string?> ClaimTicketAsync(string previousToken, CancellationToken cancellation)
    {
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, settings.ClaimAddress) { Content = new FormUrlEncodedContent([]) };
            request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", previousToken);
            using var answer = await http.SendAsync(request, cancellation).ConfigureAwait(false);
            if (!answer.IsSuccessStatusCode) return null;
            using var json = JsonDocument.Parse(await answer.Content.ReadAsStringAsync(cancellation).ConfigureAwait(false));
            return json.RootElement.TryGetProperty("claim", out var claim) && claim.ValueKind == JsonValueKind.String ? claim.GetString() : null;
        }
        catch (Exception e) when (e is HttpRequestException or JsonException or InvalidOperationException || e is TaskCanceledException && !cancellation.IsCancellationRequested)
        {
            return null;
        }
    }

    private static async Task AnswerBrowserAsync(HttpListenerContext context, bool signedIn)
    {
        var page = Encoding.UTF8.GetBytes(signedIn
            ? "<!doctype html><meta charset=\"utf-8\"><title>Signed in</title><p>You are signed in. Go back to Quorrel.</p>"
            : "<!doctype html><meta charset=\"utf-8\"><title>Not signed in</title><p>This is not the sign-in Quorrel is waiting for.</p>");
        context.Response.StatusCode = signedIn ? 200 : 400;
        context.Response.ContentType = "text/html; charset=utf-8";
        await context.Response.OutputStream.WriteAsync(page).ConfigureAwait(false);
        context.Response.Close();
    }

    private static int FreeLoopbackPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
