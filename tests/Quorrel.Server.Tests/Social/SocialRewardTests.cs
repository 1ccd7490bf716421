/*
 * Checks the coins paid for invitations and shares. A player signs in to the social network, posts
 * a request or a share to its graph, and then claims the reward from the backend by passing on the
 * ID that the graph returned. The single test is one long story whose steps share a balance and a
 * daily count, so adding or moving a claim changes the sums and the limit further down.
 */
using System.Net;
using System.Text.Json;
using Quorrel.Contracts.Backend;
using Quorrel.Server.Tests.Infrastructure;
using Quorrel.Services.Social;

namespace Quorrel.Server.Tests.Social;

/// <summary>Invite and share rewards: paid only for the player's own request that reached someone, or own share, once each, within the daily limit.</summary>
public sealed class SocialRewardTests
{
    private static readonly HttpClient Plain = new(new HttpClientHandler { AllowAutoRedirect = false });

    /// <summary>
    /// Returns the network's access token, which serves both for graph calls and for the backend
    /// login.
    /// </summary>
    private static Task<string?> SignInAsync(TestServer server, string name) =>
        new SocialSignIn(new SocialSettings { BaseAddress = new Uri(server.BaseAddress, "/social/") }, Plain)
            .SignInAsync(url => SignInPageDriver.CompleteAsync(url, name: name));

    /// <summary>
    /// Gives back the status together with the body and does not throw on a refusal. The body is
    /// parsed in either case, so a refusal must carry JSON too.
    /// </summary>
    private static async Task<(HttpStatusCode Status, JsonElement Body)> PostAsync(TestServer server, string path, string token, Dictionary<string, string> form)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(server.BaseAddress, "/social/graph/" + path)) { Content = new FormUrlEncodedContent(form) };
        request.Headers.Authorization = new("Bearer", token);
        using var answer = await Plain.SendAsync(request);
        return (answer.StatusCode, JsonDocument.Parse(await answer.Content.ReadAsStringAsync()).RootElement.Clone());
    }

    /// <summary>
    /// Asks the graph for the ID of the token's owner; ID comes back although only the first name
    /// was requested.
    /// </summary>
    private static async Task<string> IdOf(TestServer server, string token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(server.BaseAddress, "/social/graph/me?fields=first_name"));
        request.Headers.Authorization = new("Bearer", token);
        using var answer = await Plain.SendAsync(request);
        return JsonDocument.Parse(await answer.Content.ReadAsStringAsync()).RootElement.GetProperty("id").GetString()!;
    }

    [Fact]
    public async Task An_invitation_that_reached_someone_and_a_share_are_paid_once_each_and_within_the_daily_limit()
    {
        await using var server = await TestServer.StartAsync(DatabaseKind.Sqlite);
        var ann = (await SignInAsync(server, "Ann"))!;
        var bo = (await SignInAsync(server, "Bo"))!;
        var boId = await IdOf(server, bo);
        var player = server.NewClient();
        await player.LoginWithFacebookAsync(new LoginWithFacebookRequest { AccessToken = ann, CreateAccount = true });
        // Read after the login, so that coins a new account begins with are not counted as
        // rewards.
        var start = await player.CoinsAsync();

        var sent = await PostAsync(server, "me/apprequests", ann, new() { ["to"] = boId, ["message"] = "Play with me" });
        Assert.Equal(HttpStatusCode.OK, sent.Status);
        var request = sent.Body.GetProperty("request").GetString()!;
        Assert.Equal(50, (await player.RunAsync(CloudFunctionNames.ClaimReward, new { kind = "invite", request })).GetProperty("Reward").GetInt64());
        // The same request a second time is refused as an invalid parameter.
        await BackendAssert.FunctionRefuses(CloudFunctionErrors.InvalidParameter, () => player.RunAsync(CloudFunctionNames.ClaimReward, new { kind = "invite", request }));

        // Requests that reach nobody are refused by the network, so there is nothing to claim.
        Assert.Equal(HttpStatusCode.BadRequest, (await PostAsync(server, "me/apprequests", ann, new() { ["to"] = await IdOf(server, ann) })).Status);
        // The sender's own ID and an ID that belongs to nobody are both refused, with no request
        // created.
        Assert.Equal(HttpStatusCode.BadRequest, (await PostAsync(server, "me/apprequests", ann, new() { ["to"] = "S0000000000000000" })).Status);
        // Someone else's request, or a share claimed as an invitation, pays nothing.
        var bosRequest = (await PostAsync(server, "me/apprequests", bo, new() { ["to"] = await IdOf(server, ann) })).Body.GetProperty("request").GetString();
        // Bo's request is real and did reach Ann, but the claiming player did not send it.
        await BackendAssert.FunctionRefuses(CloudFunctionErrors.InvalidParameter, () => player.RunAsync(CloudFunctionNames.ClaimReward, new { kind = "invite", request = bosRequest }));
        var post = (await PostAsync(server, "me/feed", ann, new() { ["link"] = "https://quorrel.example/play" })).Body.GetProperty("id").GetString();
        await BackendAssert.FunctionRefuses(CloudFunctionErrors.InvalidParameter, () => player.RunAsync(CloudFunctionNames.ClaimReward, new { kind = "invite", request = post }));
        // The refused attempt to claim this post as an invitation did not use it up, so it can
        // still be claimed as a share.
        await player.RunAsync(CloudFunctionNames.ClaimReward, new { kind = "share", post });
        // One invitation and one share at 50 each; the refused claims in between added nothing.
        Assert.Equal(start + 100, await player.CoinsAsync());

        // Four more invitations reach the limit; the sixth request stays claimable for the next day.
        for (var i = 0; i < 4; i++)
        {
            // Each round sends a new request to the same friend, so it is the request that pays
            // once and not the person invited.
            var more = (await PostAsync(server, "me/apprequests", ann, new() { ["to"] = boId })).Body.GetProperty("request").GetString();
            await player.RunAsync(CloudFunctionNames.ClaimReward, new { kind = "invite", request = more });
        }
        var sixth = (await PostAsync(server, "me/apprequests", ann, new() { ["to"] = boId })).Body.GetProperty("request").GetString();
        // The error differs from that for a spent or foreign request: the claim is valid but comes
        // too early, and it must not mark the request as paid.
        await BackendAssert.FunctionRefuses(CloudFunctionErrors.DailyLimitReached, () => player.RunAsync(CloudFunctionNames.ClaimReward, new { kind = "invite", request = sixth }));
        server.Clock.Advance(TimeSpan.FromDays(1));
        // A day has passed and session tickets last 24 hours, so the player logs in again for a
        // fresh one. The access token from the start is still accepted.
        await player.LoginWithFacebookAsync(new LoginWithFacebookRequest { AccessToken = ann, CreateAccount = true });
        await player.RunAsync(CloudFunctionNames.ClaimReward, new { kind = "invite", request = sixth });
        // 100 from before, four invitations at 50 and the sixth request's 50 make 350 above the
        // start.
        Assert.Equal(start + 100 + 4 * 50 + 50, await player.CoinsAsync());
    }
}
