using System.Text.Json;

namespace Quorrel.Server.Backend;

/// <summary>
/// The JSON settings of the wire: PascalCase names as declared (matched without regard to case, as
/// the hosted backend does), strict types, and a property given twice refused rather than letting
/// the last one win. Properties an operation does not know are ignored, as the hosted backend's
/// public API ignores them, so that a newer client's extra fields do not break an older server.
/// </summary>
public static class BackendJson
{
    public static readonly JsonSerializerOptions Options = new(JsonSerializerDefaults.General)
    {
        PropertyNameCaseInsensitive = true,
        DefaultIgnoreCondition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull,
        MaxDepth = 32,
        AllowDuplicateProperties = false,
    };
}
