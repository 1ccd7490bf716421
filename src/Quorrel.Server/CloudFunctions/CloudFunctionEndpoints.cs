/*
 * Maps the ExecuteFunction operation, called with an entity token, to FunctionRunner.RunAsync,
 * which receives the caller, the request and the cancellation token; AddCloudFunctions registers
 * that runner.
 */
using Quorrel.Contracts.Backend;
using Quorrel.Server.Backend;

namespace Quorrel.Server.CloudFunctions;

/// <summary>ExecuteFunction: runs a registered cloud function for the entity token's player.</summary>
public static class CloudFunctionEndpoints
{
    public static void MapCloudFunctionEndpoints(this IEndpointRouteBuilder app) =>
        app.MapCloudScriptOperations().ForPlayer<ExecuteFunctionRequest, ExecuteFunctionResult, FunctionRunner>(Operations.ExecuteFunction,
            OperationAccess.EntityToken, (runner, caller, request, cancellation) => runner.RunAsync(caller, request, cancellation));
}
