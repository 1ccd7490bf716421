using System.Text;
using Quorrel.Contracts.Backend;

namespace Quorrel.Services.Backend;

/// <summary>
/// Why a call failed: the server's error envelope, a failure inside a cloud function
/// (<see cref="FunctionError"/>, with <see cref="Code"/> 200), or no readable answer at all
/// (<see cref="BackendErrorCode.ConnectionError"/>, <see cref="BackendErrorCode.JsonParseError"/>).
/// </summary>
public sealed class BackendError
{
    /// <summary>The HTTP status of the answer; 0 when none arrived.</summary>
    public int Code { get; init; }
    public string Status { get; init; } = "";

    /// <summary>The error's name: a <see cref="BackendErrorCode"/> name, or the function's error such as "InsufficientFunds".</summary>
    public string Error { get; init; } = "";

    /// <summary>The error number; 0 for a function's own failure.</summary>
    public int ErrorCode { get; init; }
    public string ErrorMessage { get; init; } = "";
    public IReadOnlyDictionary<string, string[]>? ErrorDetails { get; init; }

    /// <summary>The failure inside a cloud function, when that is what went wrong.</summary>
    public FunctionExecutionError? FunctionError { get; init; }

    public bool Is(BackendErrorCode code) => ErrorCode == (int)code;

    /// <summary>The message and the details on one line, for the game's diagnostic log.</summary>
    public string GenerateErrorReport()
    {
        var report = new StringBuilder(ErrorMessage.Length > 0 ? ErrorMessage : Error);
        foreach (var (field, reasons) in ErrorDetails ?? new Dictionary<string, string[]>())
            report.Append("\n").Append(field).Append(": ").Append(string.Join(" ", reasons));
        return report.ToString();
    }

    public override string ToString() => $"{Error} ({ErrorCode}): {ErrorMessage}";

    internal static BackendError FromEnvelope(ErrorEnvelope envelope) => new()
    {
        Code = envelope.Code,
        Status = envelope.Status,
        Error = envelope.Error,
        ErrorCode = envelope.ErrorCode,
        ErrorMessage = envelope.ErrorMessage,
        ErrorDetails = envelope.ErrorDetails,
    };

    internal static BackendError Local(BackendErrorCode code, string message) => new()
    {
        Code = 0,
        Status = "",
        Error = code.ToString(),
        ErrorCode = (int)code,
        ErrorMessage = message,
    };
}

/// <summary>The failure of a Task-returning call.</summary>
public sealed class BackendCallException(BackendError error) : Exception(error.ToString())
{
    public BackendError Error { get; } = error;
}
