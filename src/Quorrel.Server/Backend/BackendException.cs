/*
 * Carries a refusal from the code that throws it to the error reply: an error code, a message,
 * optional messages per field, and a status derived from the code unless the thrower gives one.
 */
using Quorrel.Contracts.Backend;

namespace Quorrel.Server.Backend;

/// <summary>A refused call: becomes the error envelope with <see cref="HttpStatus"/> as its code.</summary>
public sealed class BackendException(
    BackendErrorCode errorCode,
    string message,
    Dictionary<string, string[]>? details = null,
    int? httpStatus = null) : Exception(message)
{
    public BackendErrorCode ErrorCode { get; } = errorCode;
    public Dictionary<string, string[]>? Details { get; } = details;
    public int HttpStatus { get; } = httpStatus ?? DefaultStatus(errorCode);

    /// <summary>
    /// Without a field there are no details and the reason is dropped; with a field but no reason,
    /// the message is repeated under it.
    /// </summary>
    public static BackendException InvalidParams(string message, string? field = null, string? reason = null) =>
        new(BackendErrorCode.InvalidParams, message,
            field is null ? null : new Dictionary<string, string[]> { [field] = [reason ?? message] });

    public static BackendException Required(string field) =>
        InvalidParams("Invalid input parameters", field, $"The {field} field is required.");

    /// <summary>
    /// Codes not listed count as the client's error: InvalidParams, for example, gives 400.
    /// </summary>
    private static int DefaultStatus(BackendErrorCode code) => code switch
    {
        BackendErrorCode.NotAuthenticated or BackendErrorCode.InvalidSessionTicket => 401,
        BackendErrorCode.NotAuthorized => 403,
        BackendErrorCode.APIClientRequestRateLimitExceeded => 429,
        BackendErrorCode.Unknown => 500,
        _ => 400,
    };
}
