namespace Quorrel.Server.CloudFunctions;

/// <summary>
/// A function that ExecuteFunction runs by name for a logged-in player. Register it with
/// <see cref="CloudFunctionServices.AddCloudFunction{TFunction}"/>; it is resolved per call,
/// so it may take scoped services such as the database.
/// </summary>
public interface ICloudFunction
{
    /// <summary>Runs the function; throw <see cref="CloudFunctionRefusal"/> to answer a function error.</summary>
    Task<object?> ExecuteAsync(CloudFunctionCall call, CancellationToken cancellation);
}

/// <summary>One call of a function: who calls it and with which parameters.</summary>
public sealed record CloudFunctionCall(string FunctionName, Accounts.Caller Caller, FunctionParameters Parameters);

/// <summary>
/// A function that ran and refused: reported in the answer's <c>Error</c> as
/// <c>{Error, Message}</c>, for example "InsufficientFunds".
/// </summary>
public class CloudFunctionRefusal(string error, string message) : Exception(message)
{
    public string Error { get; } = error;
}
