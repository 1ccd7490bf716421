/*
 * Sends GET and form POST requests to paths under settings.GraphAddress and folds each outcome
 * into an Answer. The caller passes the access token on every call and it goes out as a bearer
 * header, so no login state is kept here. HTTP error statuses, transport errors, timeouts and
 * malformed JSON come back as error text; other exceptions still reach the caller. PictureUrl then
 * reads the picture address out of a returned JSON object.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using Quorrel.Services.Social;

namespace Quorrel.Game.Accounts;

/// <summary>The Graph requests of a social login, with the access token: the answers as JSON, or null with the error text.</summary>
public sealed class SocialProfile(SocialSettings settings, HttpClient http)
{
    public const string FirstNamePath = "me?fields=first_name";
    public const string PicturePath = "/me?fields=picture.width(200).height(200)";
    public const string InvitableFriendsPath = "/me/invitable_friends?limit=5000&fields=id,name,picture.width(100).height(100)";

    /// <summary>
    /// Unauthorized is true only for a 401 status, which lets a caller tell a refused token from a
    /// network or parsing failure.
    /// </summary>
    public sealed record Answer(JsonElement? Json, string? Error, bool Unauthorized = false);

    public async Task<Answer> GetAsync(string path, string accessToken)
    {
        try
        {
            // The leading slash is trimmed because a rooted path would replace any path in
            // GraphAddress; "/me" and "me" thus resolve alike.
            using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(settings.GraphAddress, path.TrimStart('/')));
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", accessToken);
            using var answer = await http.SendAsync(request).ConfigureAwait(false);
            var body = await answer.Content.ReadAsStringAsync().ConfigureAwait(false);
            if (!answer.IsSuccessStatusCode) return new Answer(null, "status " + (int)answer.StatusCode, answer.StatusCode == HttpStatusCode.Unauthorized);
            using var json = JsonDocument.Parse(body);
            // Clone detaches the element from the document, which is disposed on return.
            return json.RootElement.ValueKind == JsonValueKind.Object ? new Answer(json.RootElement.Clone(), null) : new Answer(null, "not a JSON object");
        }
        catch (Exception e) when (e is HttpRequestException or JsonException or TaskCanceledException)
        {
            // TaskCanceledException is how HttpClient reports a timeout.
            return new Answer(null, e.GetType().Name);
        }
    }

    /// <summary>Posts a form to the Graph (an application request, a shared link).</summary>
    public async Task<Answer> PostAsync(string path, string accessToken, Dictionary<string, string> form)
    {
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(settings.GraphAddress, path.TrimStart('/'))) { Content = new FormUrlEncodedContent(form) };
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", accessToken);
            using var answer = await http.SendAsync(request).ConfigureAwait(false);
            var body = await answer.Content.ReadAsStringAsync().ConfigureAwait(false);
            if (!answer.IsSuccessStatusCode) return new Answer(null, "status " + (int)answer.StatusCode, answer.StatusCode == HttpStatusCode.Unauthorized);
            using var json = JsonDocument.Parse(body);
            // Any JSON root is accepted here, even a bare true, so check ValueKind before reading
            // properties.
            return new Answer(json.RootElement.Clone(), null);
        }
        catch (Exception e) when (e is HttpRequestException or JsonException or TaskCanceledException)
        {
            return new Answer(null, e.GetType().Name);
        }
    }

    /// <summary>The text at <c>picture</c> → <c>data</c> → <c>url</c>, or null.</summary>
    public static string? PictureUrl(JsonElement element) =>
        element.TryGetProperty("picture", out var picture) && picture.TryGetProperty("data", out var data) && data.TryGetProperty("url", out var url)
            ? url.GetString() : null;
}
