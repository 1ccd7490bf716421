using System.Text.Json;

namespace Quorrel.Server.Payments;

/// <summary>The mobile-money provider's JSON: its names as they are spelt, and the empty object that stands in for a body that is not one.</summary>
internal static class ProviderJson
{
    public static readonly JsonSerializerOptions Options = new(JsonSerializerDefaults.General);

    public static readonly JsonElement EmptyObject = ParseEmptyObject();

    /// <summary><paramref name="body"/> when it is an object, else <see cref="EmptyObject"/>.</summary>
    public static JsonElement ObjectOrEmpty(JsonElement body) => body.ValueKind == JsonValueKind.Object ? body : EmptyObject;

    private static JsonElement ParseEmptyObject()
    {
        using var document = JsonDocument.Parse("{}");
        return document.RootElement.Clone();
    }
}
