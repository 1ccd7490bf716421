using System.Net;
using System.Text;
using System.Text.Json;

namespace Quorrel.Server.Payments;

/// <summary>
/// Carries the results of the sandbox inside this server to <see cref="ProviderCallbacks"/> in-process:
/// the sandbox posts to the result addresses as the provider would, and the post is read here, with no
/// round trip through the network. An address that is none of the result addresses answers 404.
/// </summary>
public sealed class InProcessCallbacks(IServiceScopeFactory scopes) : HttpMessageHandler
{
    private static readonly byte[] Accepted = Encoding.UTF8.GetBytes("""{"ResultCode":0,"ResultDesc":"Accepted"}""");

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        if (request.RequestUri is not { } address || !CallbackAddresses.TryRead(address.AbsolutePath, out var kind, out var token))
            return new HttpResponseMessage(HttpStatusCode.NotFound) { RequestMessage = request };
        var text = request.Content is null ? "" : await request.Content.ReadAsStringAsync(cancellationToken);
        JsonElement body;
        try
        {
            using var document = JsonDocument.Parse(text.Length == 0 ? "{}" : text);
            body = ProviderJson.ObjectOrEmpty(document.RootElement.Clone());
        }
        catch (JsonException)
        {
            body = ProviderJson.EmptyObject;
        }
        await using (var scope = scopes.CreateAsyncScope())
            await scope.ServiceProvider.GetRequiredService<ProviderCallbacks>().ReceiveAsync(kind, token, body, cancellationToken);
        var content = new ByteArrayContent(Accepted);
        content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");
        return new HttpResponseMessage(HttpStatusCode.OK) { Content = content, RequestMessage = request };
    }
}
