using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;

namespace Quorrel.MpesaSandbox;

/// <summary>
/// Hands a provider client's requests to the sandbox's API in the same process, with no socket on the
/// way: a server that plays the provider itself reaches its sandbox through this handler. Every
/// address is read as a path below <paramref name="root"/>.
/// </summary>
public sealed class InProcessSandboxHandler(SandboxApi api, Uri root) : HttpMessageHandler
{
    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var address = request.RequestUri ?? throw new InvalidOperationException("A request without an address.");
        var path = address.AbsolutePath.StartsWith(root.AbsolutePath, StringComparison.Ordinal)
            ? address.AbsolutePath[root.AbsolutePath.Length..].TrimStart('/')
            : address.AbsolutePath.TrimStart('/');
        JsonElement? body = null;
        if (request.Content is not null)
        {
            var bytes = await request.Content.ReadAsByteArrayAsync(cancellationToken);
            body = ParseOrNull(bytes);
        }
        var grantType = System.Web.HttpUtility.ParseQueryString(address.Query)["grant_type"];
        var answer = await api.HandleAsync(new SandboxCall(request.Method.Method, path, grantType, request.Headers.Authorization?.ToString(), body), cancellationToken)
            ?? new SandboxAnswer(404, new { errorMessage = "Not found" });
        var content = new ByteArrayContent(JsonSerializer.SerializeToUtf8Bytes(answer.Body, MpesaSandbox.ProviderJson));
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json") { CharSet = "utf-8" };
        return new HttpResponseMessage((HttpStatusCode)answer.Status) { Content = content, RequestMessage = request };
    }

    private static JsonElement? ParseOrNull(byte[] bytes)
    {
        if (bytes.Length == 0) return null;
        try
        {
            using var document = JsonDocument.Parse(bytes);
            return document.RootElement.Clone();
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
