/*
 * Feeds FacebookTokenCheck fixed HTTP answers and checks both the user it reports and the request
 * it sent. CannedGraph takes the place of the network beneath HttpClient, so nothing leaves the
 * process.
 */
using System.Net;
using Quorrel.Server.Accounts;

namespace Quorrel.Server.Tests.Social;

/// <summary>The real network's token check, against canned answers of its documented shape.</summary>
public sealed class FacebookTokenCheckTests
{
    private sealed class CannedGraph(string body, HttpStatusCode status = HttpStatusCode.OK) : HttpMessageHandler
    {
        /// <summary>
        /// Stays null until a request is sent, and then holds the last address asked for.
        /// </summary>
        public Uri? Asked;

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            Asked = request.RequestUri;
            return Task.FromResult(new HttpResponseMessage(status) { Content = new StringContent(body) });
        }
    }

    /// <summary>
    /// Only the first case names a user. The others fail on one point each: another app's ID, a
    /// token marked invalid, an error status, and a body that is not JSON, which must give null and
    /// not an exception.
    /// </summary>
    [Theory]
    [InlineData("""{"data":{"app_id":"123","is_valid":true,"user_id":"u9"}}""", HttpStatusCode.OK, "u9")]
    [InlineData("""{"data":{"app_id":"999","is_valid":true,"user_id":"u9"}}""", HttpStatusCode.OK, null)]
    [InlineData("""{"data":{"app_id":"123","is_valid":false,"user_id":"u9"}}""", HttpStatusCode.OK, null)]
    [InlineData("""{"error":{"message":"bad"}}""", HttpStatusCode.BadRequest, null)]
    [InlineData("not json", HttpStatusCode.OK, null)]
    public async Task Only_a_valid_token_of_this_app_names_its_user(string answer, HttpStatusCode status, string? user)
    {
        var graph = new CannedGraph(answer, status);
        var check = new FacebookTokenCheck(new HttpClient(graph) { BaseAddress = new Uri("https://graph.example/") }, "123", "s3cret");

        Assert.Equal(user, await check.ValidateAsync("the token", TestContext.Current.CancellationToken));
        Assert.Equal("/debug_token", graph.Asked!.AbsolutePath);
        // The space and the bar between app ID and secret must arrive escaped, as %20 and %7C.
        Assert.Contains("input_token=the%20token", graph.Asked.Query);
        Assert.Contains("access_token=123%7Cs3cret", graph.Asked.Query);
    }
}
