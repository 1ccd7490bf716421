/*
 * Checks a call's function name and entity, gets the function from the registry within the current
 * scope, runs it and measures its JSON result. Failures take two ways: a bad request leaves as a
 * BackendException, while a CloudFunctionRefusal becomes the Error of a normal answer.
 */
using System.Diagnostics;
using System.Text.Json;
using Quorrel.Contracts.Backend;
using Quorrel.Server.Accounts;
using Quorrel.Server.Backend;

namespace Quorrel.Server.CloudFunctions;

/// <summary>Runs ExecuteFunction: finds the function, runs it and shapes its answer.</summary>
public sealed class FunctionRunner(CloudFunctionRegistry registry, IServiceProvider scope, ServerOptions options, ILogger<FunctionRunner> log)
{
    public async Task<ExecuteFunctionResult> RunAsync(Caller caller, ExecuteFunctionRequest request, CancellationToken cancellation)
    {
        var name = request.FunctionName?.Trim();
        if (string.IsNullOrEmpty(name)) throw BackendException.Required("FunctionName");
        // An entity without an id passes; only an id that differs from the caller's is refused.
        if (request.Entity is { } entity && !string.IsNullOrEmpty(entity.Id) && entity.Id != caller.EntityId)
            throw new BackendException(BackendErrorCode.NotAuthorized, "The entity token does not belong to the entity named in the call.",
                new() { ["Entity"] = ["Another entity's key."] });
        var function = registry.Resolve(name, scope)
            ?? throw BackendException.InvalidParams($"No cloud function is named {name}.", "FunctionName", "Unknown function.");

        var parameter = request.FunctionParameter is JsonElement element ? element : (JsonElement?)null;
        var answer = new ExecuteFunctionResult { FunctionName = name, FunctionResultTooLarge = false };
        var watch = Stopwatch.StartNew();
        try
        {
            var result = await function.ExecuteAsync(new CloudFunctionCall(name, caller, new FunctionParameters(parameter)), cancellation);
            // Serialized once, for both size and content. A null result is the JSON text null, so
            // the size is 4 while FunctionResult stays unset.
            var bytes = JsonSerializer.SerializeToUtf8Bytes(result, BackendJson.Options);
            answer.FunctionResultSize = bytes.Length;
            // A result of exactly the limit still fits; a larger one is left out, though the
            // function has already run.
            if (bytes.Length > options.Limits.MaxFunctionResultBytes) answer.FunctionResultTooLarge = true;
            else if (result is not null)
            {
                // The clone outlives the document, which is disposed at the end of this block.
                using var document = JsonDocument.Parse(bytes);
                answer.FunctionResult = document.RootElement.Clone();
            }
            log.LogInformation("Function {FunctionName} ran for player {PlayerId}", name, caller.PlayerId);
        }
        catch (CloudFunctionRefusal refusal)
        {
            // Subclasses such as EconomyRefusal arrive here too; other exceptions leave the
            // method.
            answer.Error = new FunctionExecutionError { Error = refusal.Error, Message = refusal.Message };
            log.LogInformation("Function {FunctionName} refused for player {PlayerId}: {Refusal}", name, caller.PlayerId, refusal.Error);
        }
        answer.ExecutionTimeMilliseconds = (int)watch.ElapsedMilliseconds;
        return answer;
    }
}
