/*
 * Collects the request body in a pooled buffer, stops as soon as it exceeds the limit, and
 * deserialises it with the backend's JSON options. ReadAsync does the reading and hands the bytes
 * to Parse, which can also be called alone. Oversized and malformed bodies leave as
 * BackendException, which the calling operation turns into an envelope.
 */
using System.Buffers;
using System.Text.Json;
using Quorrel.Contracts.Backend;

namespace Quorrel.Server.Backend;

/// <summary>Reads a JSON request body within the size limit; every fault becomes an error envelope.</summary>
public static class RequestBody
{
    public static async Task<T> ReadAsync<T>(HttpContext http, int maxBytes) where T : new()
    {
        // This refuses a declared oversize before anything is read. Without a Content-Length the
        // comparison is false, and the loop below enforces the limit.
        if (http.Request.ContentLength > maxBytes) throw TooLarge(maxBytes);

        // The extra byte lets a declared body of 200 bytes fit in 201, leaving room for the final
        // read that returns 0. It also lets a body one byte over the limit show itself. With no
        // declared length the first request is 4096 bytes or the limit plus one, whichever is
        // smaller.
        var buffer = ArrayPool<byte>.Shared.Rent(Math.Min(maxBytes + 1, (int?)http.Request.ContentLength + 1 ?? 4096));
        try
        {
            var length = 0;
            while (true)
            {
                if (length == buffer.Length)
                {
                    if (length > maxBytes) throw TooLarge(maxBytes);
                    // Here length is at most maxBytes, so the new buffer is always larger than the
                    // full one. The old one goes back to the pool only after its bytes are copied.
                    var larger = ArrayPool<byte>.Shared.Rent(Math.Min(buffer.Length * 2, maxBytes + 1));
                    buffer.AsSpan(0, length).CopyTo(larger);
                    ArrayPool<byte>.Shared.Return(buffer);
                    buffer = larger;
                }
                int read;
                try
                {
                    read = await http.Request.Body.ReadAsync(buffer.AsMemory(length), http.RequestAborted);
                }
                catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
                {
                    // The web server's own body limit may trip first; the client then gets the
                    // same refusal.
                    throw TooLarge(maxBytes);
                }
                if (read == 0) break;
                length += read;
                if (length > maxBytes) throw TooLarge(maxBytes);
            }
            return Parse<T>(buffer.AsSpan(0, length));
        }
        finally
        {
            // Returns whichever buffer is current, since outgrown ones were returned when they
            // were replaced.
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>An empty body counts as an empty object; anything but a JSON object is refused.</summary>
    public static T Parse<T>(ReadOnlySpan<byte> json) where T : new()
    {
        if (IsBlank(json)) return new T();
        try
        {
            // The JSON literal null deserialises to null without an exception, so it is refused
            // here.
            return JsonSerializer.Deserialize<T>(json, BackendJson.Options)
                ?? throw BackendException.InvalidParams("The request body must be a JSON object.");
        }
        catch (JsonException e)
        {
            // The JSON path becomes the field name: "$.Name" gives "Name", while a failure at the
            // root, "$" or no path, is reported as "Body".
            var field = string.IsNullOrEmpty(e.Path) || e.Path == "$" ? "Body" : e.Path.TrimStart('$', '.');
            throw new BackendException(BackendErrorCode.InvalidParams, "Invalid input parameters",
                new Dictionary<string, string[]> { [field] = ["The value is not valid JSON of the expected type."] });
        }
    }

    private static bool IsBlank(ReadOnlySpan<byte> json)
    {
        foreach (var b in json)
            if (b is not ((byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n')) return false;
        return true;
    }

    private static BackendException TooLarge(int maxBytes) =>
        new(BackendErrorCode.InvalidParams, $"The request body is larger than {maxBytes} bytes.", httpStatus: StatusCodes.Status413PayloadTooLarge);
}
