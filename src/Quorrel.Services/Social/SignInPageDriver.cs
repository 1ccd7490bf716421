using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;

namespace Quorrel.Services.Social;

/// <summary>
/// Completes the stand-in network's sign-in page over HTTP, as a person in a browser would: open the page,
/// fill one of its forms (create a person, sign in, set the password of a claimed person, or continue as the
/// person this browser is signed in as) and follow the way back to the game. For tests and the game's
/// scripted mode, where no browser is there. One driver is one browser: its cookies stay between pages.
/// </summary>
public sealed partial class SignInPageDriver : IDisposable
{
    /// <summary>What a person signs in with.</summary>
    public sealed record Credentials(string UserName, string Password);

    private readonly HttpClient _http;

    public SignInPageDriver() => _http = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false, CookieContainer = new CookieContainer() });

    /// <summary>
    /// Creates a person with <paramref name="name"/> as a fresh browser would and goes back to the game;
    /// without a user name or password given, makes up ones nobody else has. Answers what the person signs in with.
    /// </summary>
    public static async Task<Credentials> CompleteAsync(Uri signInAddress, string? name = null, string? userName = null, string? password = null)
    {
        using var browser = new SignInPageDriver();
        return await browser.CreateAsync(signInAddress, name ?? "Player", userName, password).ConfigureAwait(false);
    }

    public async Task<Credentials> CreateAsync(Uri signInAddress, string name, string? userName = null, string? password = null)
    {
        var credentials = new Credentials(userName ?? MadeUpUserName(name), password ?? Convert.ToHexString(RandomNumberGenerator.GetBytes(12)));
        await SubmitAsync(signInAddress, "create", new()
        {
            ["name"] = name,
            ["user_name"] = credentials.UserName,
            ["password"] = credentials.Password,
            ["confirm"] = credentials.Password,
        }).ConfigureAwait(false);
        return credentials;
    }

    public Task SignInAsync(Uri signInAddress, Credentials credentials) =>
        SubmitAsync(signInAddress, "signin", new() { ["user_name"] = credentials.UserName, ["password"] = credentials.Password });

    /// <summary>Continues as the person this browser signed in as before (one click).</summary>
    public Task ContinueAsync(Uri signInAddress) => SubmitAsync(signInAddress, "continue", []);

    /// <summary>Sets the user name and password of a person the page asks to claim themselves.</summary>
    public Task ClaimAsync(Uri signInAddress, Credentials credentials) => SubmitAsync(signInAddress, "claim", new()
    {
        ["user_name"] = credentials.UserName,
        ["password"] = credentials.Password,
        ["confirm"] = credentials.Password,
    });

    /// <summary>Opens the page, posts the form of <paramref name="action"/> with <paramref name="fields"/>, and follows the redirect back to the game.</summary>
    private async Task SubmitAsync(Uri signInAddress, string action, Dictionary<string, string> fields)
    {
        var page = await _http.GetStringAsync(signInAddress).ConfigureAwait(false);
        var form = Forms().Matches(page).Select(m => m.Groups[1].Value).FirstOrDefault(f => f.Contains($"name=\"action\" value=\"{action}\"", StringComparison.Ordinal))
            ?? throw new InvalidOperationException($"The sign-in page offers no \"{action}\" form.");
        var posted = HiddenField().Matches(form).ToDictionary(m => m.Groups[1].Value, m => WebUtility.HtmlDecode(m.Groups[2].Value));
        foreach (var (name, value) in fields) posted[name] = value;
        using var answer = await _http.PostAsync(new Uri(signInAddress.GetLeftPart(UriPartial.Path)), new FormUrlEncodedContent(posted)).ConfigureAwait(false);
        if (answer.StatusCode is not (HttpStatusCode.Redirect or HttpStatusCode.Found))
            throw new InvalidOperationException($"The sign-in page did not send the browser back: {(int)answer.StatusCode} {ProblemOf(await answer.Content.ReadAsStringAsync().ConfigureAwait(false))}");
        using var back = await _http.GetAsync(answer.Headers.Location).ConfigureAwait(false);
    }

    /// <summary>A user name from the person's name and a random tail, within the network's rules.</summary>
    private static string MadeUpUserName(string name)
    {
        var stem = new string(name.Normalize(NormalizationForm.FormD).Where(char.IsAsciiLetterOrDigit).Take(16).ToArray()).ToLowerInvariant();
        return (stem.Length > 0 ? stem : "player") + "." + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(4));
    }

    private static string ProblemOf(string page) =>
        (ErrorText().Match(page) is { Success: true } error ? error : LeadText().Match(page)) is { Success: true } m ? WebUtility.HtmlDecode(m.Groups[1].Value) : "";

    public void Dispose() => _http.Dispose();

    [GeneratedRegex("<form [^>]*>(.*?)</form>", RegexOptions.Singleline)]
    private static partial Regex Forms();

    [GeneratedRegex("<input type=\"hidden\" name=\"([a-z_]+)\" value=\"([^\"]*)\">")]
    private static partial Regex HiddenField();

    [GeneratedRegex("<p class=\"error\"[^>]*>([^<]*)</p>")]
    private static partial Regex ErrorText();

    [GeneratedRegex("<p class=\"lead\">([^<]*)</p>")]
    private static partial Regex LeadText();
}
