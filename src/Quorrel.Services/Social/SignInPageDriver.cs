using System.Net;
using System.Text.RegularExpressions;

namespace Quorrel.Services.Social;

/// <summary>
/// Completes the stand-in network's sign-in page over HTTP, as a person in a browser would: open the page,
/// create an identity with a name (or continue as a known one), and follow the way back to the game.
/// For tests and the game's scripted mode, where no browser is there.
/// </summary>
public static partial class SignInPageDriver
{
    public static async Task CompleteAsync(Uri signInAddress, string? name = null, string? identity = null)
    {
        using var http = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false });
        var page = await http.GetStringAsync(signInAddress).ConfigureAwait(false);
        if (!page.Contains("<form", StringComparison.Ordinal)) throw new InvalidOperationException("The sign-in page offers no form.");
        var fields = HiddenField().Matches(page).Select(m => (Name: m.Groups[1].Value, Value: WebUtility.HtmlDecode(m.Groups[2].Value)))
            .Where(f => f.Name != "identity").DistinctBy(f => f.Name).ToDictionary(f => f.Name, f => f.Value);
        if (identity is not null) fields["identity"] = identity;
        else fields["name"] = name ?? "Player";
        var page2 = new Uri(signInAddress.GetLeftPart(UriPartial.Path));
        using var chosen = await http.PostAsync(page2, new FormUrlEncodedContent(fields)).ConfigureAwait(false);
        if (chosen.StatusCode != HttpStatusCode.Redirect && chosen.StatusCode != HttpStatusCode.Found)
            throw new InvalidOperationException("The sign-in page did not send the browser back: " + (int)chosen.StatusCode);
        using var back = await http.GetAsync(chosen.Headers.Location).ConfigureAwait(false);
    }

    [GeneratedRegex("<input type=\"hidden\" name=\"([a-z_]+)\" value=\"([^\"]*)\">")]
    private static partial Regex HiddenField();
}
