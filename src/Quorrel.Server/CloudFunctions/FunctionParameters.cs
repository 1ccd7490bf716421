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

    /// <summary>A whole-number parameter that may be left out (null then).</summary>
    public int? OptionalInt(string name) => Find(name) is { ValueKind: not JsonValueKind.Null } ? RequireInt(name) : null;

    public string RequireString(string name, int maxLength)
    {
        var value = Find(name) ?? throw Missing(name);
        string? text = null;
        try
        {
            if (value.ValueKind == JsonValueKind.String) text = value.GetString();
        }
        catch (InvalidOperationException)
        {
            // The JSON escaped half of a surrogate pair: no text.
        }
        if (string.IsNullOrWhiteSpace(text) || text.Length > maxLength || !Backend.InputText.IsPlain(text))
            throw new CloudFunctionRefusal(CloudFunctionErrors.InvalidParameter, $"The parameter {name} must be a text of 1 to {maxLength} characters without control or invisible characters.");
        return text;
    }

    /// <summary>A text parameter that may be left out (null then); given, it must be acceptable as for <see cref="RequireString"/>.</summary>
    public string? OptionalString(string name, int maxLength) =>
        Find(name) is { ValueKind: not JsonValueKind.Null } ? RequireString(name, maxLength) : null;

    /// <summary>The parameter of that name, whatever its case; given twice (in any case) it is refused, not guessed.</summary>
    private JsonElement? Find(string name)
    {
        if (Raw is not { ValueKind: JsonValueKind.Object } parameters) return null;
        JsonElement? found = null;
        foreach (var property in parameters.EnumerateObject())
        {
            if (!string.Equals(property.Name, name, StringComparison.OrdinalIgnoreCase)) continue;
            if (found is not null)
                throw new CloudFunctionRefusal(CloudFunctionErrors.InvalidParameter, $"The parameter {name} is given more than once.");
            found = property.Value;
        }
        return found;
    }

    private static CloudFunctionRefusal Missing(string name) =>
        new(CloudFunctionErrors.InvalidParameter, $"The parameter {name} is required.");
}
