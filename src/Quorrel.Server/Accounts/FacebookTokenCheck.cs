using System.Text.Json;

namespace Quorrel.Server.Accounts;

/// <summary>
/// The real network's documented token check ("debug_token" with the app's own access token): a token is
/// accepted when the network says it is valid and was issued to this app, and names its user.
/// </summary>
public sealed class FacebookTokenCheck(HttpClient graph, string appId, string appSecret) : IFacebookTokenValidator
{
    public async ValueTask<string?> ValidateAsync(string accessToken, CancellationToken cancellation)
    {
        var path = "debug_token?input_token=" + Uri.EscapeDataString(accessToken) + "&access_token=" + Uri.EscapeDataString(appId + "|" + appSecret);
        try
        {
            using var answer = await graph.GetAsync(path, cancellation);
            if (!answer.IsSuccessStatusCode) return null;
            using var json = JsonDocument.Parse(await answer.Content.ReadAsStringAsync(cancellation));
            if (!json.RootElement.TryGetProperty("data", out var data)) return null;
            var valid = data.TryGetProperty("is_valid", out var isValid) && isValid.ValueKind == JsonValueKind.True;
            var ours = data.TryGetProperty("app_id", out var app) && app.GetString() == appId;
            return valid && ours && data.TryGetProperty("user_id", out var user) ? user.GetString() : null;
        }
        catch (Exception e) when (e is HttpRequestException or JsonException or TaskCanceledException && !cancellation.IsCancellationRequested)
        {
            return null;
        }
    }
}
