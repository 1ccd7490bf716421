/*
 * Sends the same login body under different Content-Type, Host and Origin headers and checks which
 * combinations the server answers. The table drives one theory on a shared server, where null
 * means that the test does not set that header itself. A second test starts its own server with an
 * extra allowed host name, then checks that the password page still takes a form whose origin is
 * "null".
 */
using System.Net;
using System.Text;
using Quorrel.Contracts.Backend;
using Quorrel.Server.Tests.Infrastructure;

namespace Quorrel.Server.Tests;

/// <summary>What a web page the player opens could send to the game's server on loopback.</summary>
public sealed class CrossSiteTests(SharedServers servers)
{
    /// <summary>
    /// Built once for the class, so the cases share one custom id. CreateAccount lets the login
    /// succeed whether or not an earlier case has made the account.
    /// </summary>
    private static readonly string Login = $$"""{"CustomId":"{{Guid.NewGuid()}}","CreateAccount":true}""";

    /// <summary>
    /// Browsers can send the first three content types across sites without a preflight request, so
    /// they must fail on type alone (415). A foreign host name gives 400, and a foreign or "null"
    /// origin gives 403.
    /// </summary>
    public static TheoryData<string?, string?, string?, int> Requests => new()
    {
        // content type, Host, Origin → status
        { "text/plain", null, null, 415 },
        { "application/x-www-form-urlencoded", null, null, 415 },
        { "multipart/form-data; boundary=x", null, null, 415 },
        { null, null, null, 415 },
        { "application/json", "rebound.example", null, 400 },
        { "application/json", null, "http://evil.example", 403 },
        { "application/json", null, "null", 403 },
        { "application/json", null, "{self}", 200 },
        { "application/json; charset=utf-8", "localhost", null, 200 },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public async Task Operations_answer_only_json_sent_to_the_servers_own_names(string? contentType, string? host, string? origin, int expected)
    {
        var server = await servers.GetAsync(DatabaseKind.Sqlite);
        // ByteArrayContent sets no content type of its own, so the null case really goes out
        // without one.
        using var request = new HttpRequestMessage(HttpMethod.Post, Operations.LoginWithCustomID) { Content = new ByteArrayContent(Encoding.UTF8.GetBytes(Login)) };
        if (contentType is not null) request.Content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        // The real port is kept, so only the name differs from a normal request.
        if (host is not null) request.Headers.Host = host + ":" + server.BaseAddress.Port;
        // The server's address is known only at run time, hence the {self} marker. An Origin value
        // has no trailing slash, so it is trimmed.
        if (origin is not null) request.Headers.TryAddWithoutValidation("Origin", origin.Replace("{self}", server.BaseAddress.ToString().TrimEnd('/')));

        using var response = await server.Http.SendAsync(request, TestContext.Current.CancellationToken);

        Assert.Equal(expected, (int)response.StatusCode);
        if (expected != 200) Assert.Contains("\"errorCode\"", await response.Content.ReadAsStringAsync(TestContext.Current.CancellationToken));
    }

    [Fact]
    public async Task A_configured_name_is_served_and_the_password_page_accepts_its_own_form()
    {
        await using var server = await TestServer.StartAsync(DatabaseKind.Sqlite, options => options.AllowedHosts = ["pool.example"]);
        using var named = new HttpRequestMessage(HttpMethod.Post, Operations.LoginWithCustomID)
        {
            Content = new StringContent(Login, Encoding.UTF8, "application/json"),
        };
        named.Headers.Host = "pool.example";
        using (var response = await server.Http.SendAsync(named, TestContext.Current.CancellationToken))
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);

        // The page's form is sent with "Origin: null" (it sends no referrer); its token protects it.
        using var form = new HttpRequestMessage(HttpMethod.Post, "/Account/ResetPassword")
        {
            Content = new FormUrlEncodedContent(new Dictionary<string, string> { ["token"] = "unknown", ["password"] = "secret1", ["confirm"] = "secret1" }),
        };
        form.Headers.TryAddWithoutValidation("Origin", "null");
        using var page = await server.Http.SendAsync(form, TestContext.Current.CancellationToken);
        // A 400 with the page's own text shows that the form got as far as the token check; a
        // refusal for its origin would be 403.
        Assert.Equal(HttpStatusCode.BadRequest, page.StatusCode);
        Assert.Contains("Link not valid", await page.Content.ReadAsStringAsync(TestContext.Current.CancellationToken));
    }
}
