/*
 * Turns the outcome of an operation into the JSON body of a response. Both writers set the status
 * and content type before they serialise to the response stream, because headers can no longer
 * change once the body has begun. The overload that takes a BackendException only unpacks it for
 * the general one, and a client that goes away cancels the write through RequestAborted.
 */
using System.Net;
using System.Text.Json;
using Quorrel.Contracts.Backend;

namespace Quorrel.Server.Backend;

/// <summary>Writes the success and error envelopes.</summary>
public static class Envelopes
{
    private const string JsonContentType = "application/json; charset=utf-8";

    public static Task WriteSuccessAsync<T>(HttpContext http, T data)
    {
        http.Response.StatusCode = 200;
        http.Response.ContentType = JsonContentType;
        return JsonSerializer.SerializeAsync(http.Response.Body, new SuccessEnvelope<T> { Data = data }, BackendJson.Options, http.RequestAborted);
    }

    public static Task WriteErrorAsync(HttpContext http, BackendException error) =>
        WriteErrorAsync(http, error.HttpStatus, error.ErrorCode, error.Message, error.Details);

    public static Task WriteErrorAsync(HttpContext http, int httpStatus, BackendErrorCode code, string message,
        Dictionary<string, string[]>? details = null)
    {
        // Status and error each appear as a number and as a word, so a refusal with status 429
        // carries Code 429 and Status "TooManyRequests". ErrorCode is the enum's numeric value and
        // Error its name, so renaming an enum member changes what clients read.
        var envelope = new ErrorEnvelope
        {
            Code = httpStatus,
            Status = StatusName(httpStatus),
            Error = code.ToString(),
            ErrorCode = (int)code,
            ErrorMessage = message,
            ErrorDetails = details,
        };
        http.Response.StatusCode = httpStatus;
        http.Response.ContentType = JsonContentType;
        return JsonSerializer.SerializeAsync(http.Response.Body, envelope, BackendJson.Options, http.RequestAborted);
    }

    /// <summary>The status word of the envelope: "BadRequest", "Unauthorized", "TooManyRequests"...</summary>
    public static string StatusName(int httpStatus) =>
        Enum.IsDefined(typeof(HttpStatusCode), httpStatus) ? ((HttpStatusCode)httpStatus).ToString() : httpStatus.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
