using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quorrel.Game.Payments;

/// <summary>A token function's answer for payment prompts; <c>expires_in</c> is read and never used.</summary>
public sealed class AccessTokenResponse
{
    [JsonPropertyName("access_token")] public string? access_token { get; set; }
    [JsonPropertyName("expires_in")] public int expires_in { get; set; }
}

/// <summary>The same for payouts.</summary>
public sealed class AccessTokenResponseB2c
{
    [JsonPropertyName("access_token")] public string? access_token { get; set; }
    [JsonPropertyName("expires_in")] public int expires_in { get; set; }
}

/// <summary>
/// Reads a token function's result, whether it came as a JSON object or as that object written as a
/// JSON text value: strip the surrounding double quotes, drop every backslash-n pair and then every
/// backslash, and parse what is left.
/// </summary>
public static class TokenDecoding
{
    /// <summary>The token, or null when the result is absent or cannot be read as a token record.</summary>
    public static string? Decode(JsonElement? result)
    {
        if (result is not { } element || element.ValueKind is JsonValueKind.Undefined or JsonValueKind.Null) return null;
        var text = element.GetRawText().Trim('"').Replace("\\n", "", StringComparison.Ordinal).Replace("\\", "", StringComparison.Ordinal);
        try
        {
            return JsonSerializer.Deserialize<AccessTokenResponse>(text, Options)?.access_token is { Length: > 0 } token ? token : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    // expires_in arrives as a number or as digits in a string, as the provider writes it.
    private static readonly JsonSerializerOptions Options = new() { NumberHandling = JsonNumberHandling.AllowReadingFromString };
}
