namespace Quorrel.Server.Backend;

/// <summary>Reads an HTML form post for the server's own pages and the sign-in network's endpoints.</summary>
public static class FormReading
{
    /// <summary>
    /// The posted form, or null when the body is not a form or cannot be read: too many fields, a field too
    /// long, a broken multipart body. A client that went away still ends the request.
    /// </summary>
    public static async Task<IFormCollection?> TryReadAsync(HttpContext http)
    {
        if (!http.Request.HasFormContentType) return null;
        try
        {
            return await http.Request.ReadFormAsync(http.RequestAborted);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or BadHttpRequestException && !http.RequestAborted.IsCancellationRequested)
        {
            return null;
        }
    }
}
