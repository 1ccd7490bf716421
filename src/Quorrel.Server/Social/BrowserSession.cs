using System.Security.Cryptography;
using System.Text;
using Quorrel.Server.Accounts;

namespace Quorrel.Server.Social;

/// <summary>
/// The sign-in page's cookies. A browser cookie (random) that the forms' anti-forgery token is bound to: a
/// page of another site can neither read it nor send it with a post (SameSite=Lax), so it cannot make the
/// browser sign in or sign up. And the session cookie of the person signed in here (signed, 30 days), so that
/// a returning player continues with one click. Both HttpOnly, under <c>/social</c>.
/// </summary>
public sealed class BrowserSession(SigningKeys keys, TimeProvider clock)
{
    public const string BrowserCookie = "quorrel_browser";
    public const string SessionCookie = "quorrel_session";
    public static readonly TimeSpan SessionLifetime = TimeSpan.FromDays(30);
    private const string SessionPurpose = "social-session";

    /// <summary>The token this browser's forms carry; a browser that has no cookie yet gets one with this answer.</summary>
    public string FormToken(HttpContext http)
    {
        var browser = http.Request.Cookies[BrowserCookie];
        if (!IsBrowserId(browser))
        {
            browser = SecretTokens.NewToken();
            http.Response.Cookies.Append(BrowserCookie, browser, CookieOptions(http, SessionLifetime));
        }
        return TokenFor(browser!);
    }

    /// <summary>Whether a posted form came from this server's page in this browser.</summary>
    public bool FormTokenMatches(HttpContext http, string token)
    {
        var browser = http.Request.Cookies[BrowserCookie];
        return IsBrowserId(browser) && CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(TokenFor(browser!)), Encoding.UTF8.GetBytes(token));
    }

    /// <summary>The id of the person this browser is signed in as; null when none or the session ended.</summary>
    public string? PersonOf(HttpContext http) =>
        SignedToken.Verify(keys.SocialNetwork, SessionPurpose, http.Request.Cookies[SessionCookie], clock.GetUtcNow());

    public void SignIn(HttpContext http, string personId) =>
        http.Response.Cookies.Append(SessionCookie, SignedToken.Create(keys.SocialNetwork, SessionPurpose, personId, clock.GetUtcNow() + SessionLifetime),
            CookieOptions(http, SessionLifetime));

    public void SignOut(HttpContext http) => http.Response.Cookies.Delete(SessionCookie, CookieOptions(http, TimeSpan.Zero));

    private string TokenFor(string browser) =>
        SecretTokens.Base64Url(HMACSHA256.HashData(keys.SocialNetwork, Encoding.ASCII.GetBytes("sign-in-form\n" + browser)));

    private static bool IsBrowserId(string? value) => value is { Length: 43 } && value.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    private CookieOptions CookieOptions(HttpContext http, TimeSpan lifetime) => new()
    {
        HttpOnly = true,
        SameSite = SameSiteMode.Lax,
        Secure = http.Request.IsHttps,
        Path = "/social",
        IsEssential = true,
        Expires = lifetime > TimeSpan.Zero ? clock.GetUtcNow() + lifetime : null,
    };
}
