using System.Text.Json;

namespace Quorrel.Server.Backend;

/// <summary>The JSON settings of the wire: PascalCase names as declared, strict types.</summary>
public static class BackendJson
{
    public static readonly JsonSerializerOptions Options = new(JsonSerializerDefaults.General)
    {
        PropertyNameCaseInsensitive = true,
        DefaultIgnoreCondition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull,
        MaxDepth = 32,
    };
}
