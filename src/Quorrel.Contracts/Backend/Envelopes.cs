using System.Text.Json.Serialization;

namespace Quorrel.Contracts.Backend;

/// <summary>The answer of a successful call: <c>{code:200, status:"OK", data:{...}}</c>.</summary>
public sealed class SuccessEnvelope<TData>
{
    [JsonPropertyName("code")] public int Code { get; set; } = 200;
    [JsonPropertyName("status")] public string Status { get; set; } = "OK";
    [JsonPropertyName("data")] public TData? Data { get; set; }
}

/// <summary>
/// The answer of a refused call. <see cref="Code"/> is also the HTTP status of the answer and
/// <see cref="Status"/> its name; <see cref="Error"/> names the <see cref="ErrorCode"/>.
/// </summary>
public sealed class ErrorEnvelope
{
    [JsonPropertyName("code")] public int Code { get; set; }
    [JsonPropertyName("status")] public string Status { get; set; } = "";
    [JsonPropertyName("error")] public string Error { get; set; } = "";
    [JsonPropertyName("errorCode")] public int ErrorCode { get; set; }
    [JsonPropertyName("errorMessage")] public string ErrorMessage { get; set; } = "";

    /// <summary>Per-field reasons, for example <c>{"Data": ["..."]}</c>; absent when there are none.</summary>
    [JsonPropertyName("errorDetails")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public Dictionary<string, string[]>? ErrorDetails { get; set; }
}
