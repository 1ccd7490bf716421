using System.Net;
using System.Text.RegularExpressions;
using Quorrel.Server.Social;
using Quorrel.Server.Tests.Infrastructure;

namespace Quorrel.Server.Tests.Social;

/// <summary>
/// A client of the sign-in page that does exactly what it is told, as an attacker's own program would: its own
/// cookies, an optional forwarded address (the server must trust loopback as its proxy), and forms posted with
/// whatever fields the test puts in. Requests are for the game's client id and a fixed loopback return address.
/// </summary>
public sealed partial class PageBrowser(TestServer server, string? from = null) : IDisposable
{
    public const string Redirect = "http://127.0.0.1:5999/signed-in";
    public const string Verifier = "a-verifier-of-forty-three-characters-or-more-for-pkce";

    private readonly HttpClient _http = new(new HttpClientHandler { AllowAutoRedirect = false, CookieContainer = new CookieContainer() });

    public sealed record Answer(HttpStatusCode Status, string Html, Uri? Location, IEnumerable<string> Cookies)
    {
        /// <summary>The one-time code of a redirect back to the game.</summary>
        public string? Code => Location is null ? null : System.Web.HttpUtility.ParseQueryString(Location.Query)["code"];
    }

    /// <summary>The page of the last GET, whose forms the posts fill in.</summary>
    public string Page { get; private set; } = "";

    public static Dictionary<string, string> Request(string redirect = Redirect, string clientId = "quorrel-desktop") => new()
    {
        ["response_type"] = "code",
        ["client_id"] = clientId,
        ["redirect_uri"] = redirect,
        ["code_challenge"] = Pkce.Challenge(Verifier),
        ["code_challenge_method"] = "S256",
        ["state"] = "st",
    };

    public async Task<Answer> OpenAsync(Dictionary<string, string>? query = null)
    {
        var text = string.Join("&", (query ?? Request()).Select(f => f.Key + "=" + Uri.EscapeDataString(f.Value)));
        var answer = await SendAsync(new HttpRequestMessage(HttpMethod.Get, new Uri(server.BaseAddress, SignInPage.Path + "?" + text)));
        Page = answer.Html;
        return answer;
    }

    /// <summary>
    /// Posts the page's form of <paramref name="action"/> with <paramref name="fields"/> on top; when the page has
    /// no such form, another of its forms (its token), or with no page the bare request.
    /// </summary>
    public Task<Answer> PostAsync(string action, Dictionary<string, string> fields)
    {
        var posted = FormOf(action) ?? FormOf(null) ?? Request();
        posted["action"] = action;
        foreach (var (name, value) in fields) posted[name] = value;
        return SendAsync(new HttpRequestMessage(HttpMethod.Post, new Uri(server.BaseAddress, SignInPage.Path)) { Content = new FormUrlEncodedContent(posted) });
    }

    /// <summary>The hidden fields of the page's form for <paramref name="action"/> (null: its first form).</summary>
    public Dictionary<string, string>? FormOf(string? action) =>
        Forms().Matches(Page).Select(m => m.Groups[1].Value).Where(f => action is null || f.Contains($"name=\"action\" value=\"{action}\"", StringComparison.Ordinal))
            .Select(f => HiddenField().Matches(f).ToDictionary(m => m.Groups[1].Value, m => WebUtility.HtmlDecode(m.Groups[2].Value)))
            .FirstOrDefault();

    /// <summary>Trades a code for an access token as the game does; null when refused.</summary>
    public async Task<string?> RedeemAsync(string? code)
    {
        using var answer = await _http.PostAsync(new Uri(server.BaseAddress, SocialEndpoints.TokenPath), new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["grant_type"] = "authorization_code",
            ["code"] = code ?? "",
            ["redirect_uri"] = Redirect,
            ["client_id"] = "quorrel-desktop",
            ["code_verifier"] = Verifier,
        }), TestContext.Current.CancellationToken);
        if (!answer.IsSuccessStatusCode) return null;
        return System.Text.Json.JsonDocument.Parse(await answer.Content.ReadAsStringAsync(TestContext.Current.CancellationToken)).RootElement.GetProperty("access_token").GetString();
    }

    private async Task<Answer> SendAsync(HttpRequestMessage request)
    {
        using (request)
        {
            if (from is not null) request.Headers.Add("X-Forwarded-For", from);
            using var response = await _http.SendAsync(request, TestContext.Current.CancellationToken);
            var cookies = response.Headers.TryGetValues("Set-Cookie", out var set) ? set.ToList() : [];
            return new Answer(response.StatusCode, await response.Content.ReadAsStringAsync(TestContext.Current.CancellationToken), response.Headers.Location, cookies);
        }
    }

    public void Dispose() => _http.Dispose();

    [GeneratedRegex("<form [^>]*>(.*?)</form>", RegexOptions.Singleline)]
    private static partial Regex Forms();

    [GeneratedRegex("<input type=\"hidden\" name=\"([a-z_]+)\" value=\"([^\"]*)\">")]
    private static partial Regex HiddenField();
}
