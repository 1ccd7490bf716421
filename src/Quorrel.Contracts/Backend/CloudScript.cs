using System.Text.Json;

namespace Quorrel.Contracts.Backend;

public sealed class ExecuteFunctionRequest
{
    /// <summary>The calling entity; the entity of the login when absent.</summary>
    public EntityKey? Entity { get; set; }
    public string? FunctionName { get; set; }

    /// <summary>Any JSON value; the functions take an object of named values.</summary>
    public object? FunctionParameter { get; set; }
    public bool? GeneratePlayStreamEvent { get; set; }
}

/// <summary>What went wrong inside a function that ran: for example "InsufficientFunds".</summary>
public sealed class FunctionExecutionError
{
    public string Error { get; set; } = "";
    public string Message { get; set; } = "";
}

public sealed class ExecuteFunctionResult
{
    public string FunctionName { get; set; } = "";

    /// <summary>The function's answer; absent when it failed or was too large.</summary>
    public JsonElement? FunctionResult { get; set; }
    public int FunctionResultSize { get; set; }
    public bool? FunctionResultTooLarge { get; set; }
    public int ExecutionTimeMilliseconds { get; set; }
    public FunctionExecutionError? Error { get; set; }
}
