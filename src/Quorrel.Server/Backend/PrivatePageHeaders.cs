namespace Quorrel.Server.Backend;

/// <summary>
/// The response head of the server's own HTML pages (the sign-in and password pages): an HTML answer that nothing
/// may cache, frame or learn its address from through a link, under the page's own content policy.
/// </summary>
public static class PrivatePageHeaders
{
    public static void Apply(HttpResponse response, int status, string contentSecurityPolicy)
    {
        response.StatusCode = status;
        response.ContentType = "text/html; charset=utf-8";
        var headers = response.Headers;
        headers.CacheControl = "no-store";
        headers["Referrer-Policy"] = "no-referrer";
        headers["X-Frame-Options"] = "DENY";
        headers["X-Content-Type-Options"] = "nosniff";
        headers.ContentSecurityPolicy = contentSecurityPolicy;
    }
}
