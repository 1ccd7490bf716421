using System.Text.Json;
using Quorrel.Contracts.Backend;

namespace Quorrel.Server.CloudFunctions;

/// <summary>The named values of a call's <c>FunctionParameter</c> object, read with clear refusals.</summary>
public sealed class FunctionParameters(JsonElement? parameter)
{
    public JsonElement? Raw { get; } = parameter;

    public int RequireInt(string name)
    {
        var value = Find(name) ?? throw Missing(name);
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number)) return number;
        throw new CloudFunctionRefusal(CloudFunctionErrors.InvalidParameter, $"The parameter {name} must be a whole number.");
    }

    public string RequireString(string name, int maxLength)
    {
        var value = Find(name) ?? throw Missing(name);
        var text = value.ValueKind == JsonValueKind.String ? value.GetString() : null;
        if (string.IsNullOrWhiteSpace(text) || text.Length > maxLength)
            throw new CloudFunctionRefusal(CloudFunctionErrors.InvalidParameter, $"The parameter {name} must be a text of 1 to {maxLength} characters.");
        return text;
    }

    private JsonElement? Find(string name)
    {
        if (Raw is not { ValueKind: JsonValueKind.Object } parameters) return null;
        foreach (var property in parameters.EnumerateObject())
            if (string.Equals(property.Name, name, StringComparison.OrdinalIgnoreCase)) return property.Value;
        return null;
    }

    private static CloudFunctionRefusal Missing(string name) =>
        new(CloudFunctionErrors.InvalidParameter, $"The parameter {name} is required.");
}
