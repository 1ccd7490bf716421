/*
 * Drives the sign-in page of a test server over HTTP from two sides. SignInFor with a
 * SignInPageDriver goes through the game's own sign-in, while PageBrowser posts whatever fields a
 * test chooses and can claim a forwarded address. PageBrowser fills its posts from the page of its
 * last GET, so a test opens the page before it posts a form. Refusals are checked by status, by
 * the absence of a redirect and often by the message, and PeopleAsync counts in the database who
 * was really created.
 */
using System.Net;
using System.Text.Json;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Quorrel.Contracts.Backend;
using Quorrel.Server.Storage;
using Quorrel.Server.Tests.Infrastructure;
using Quorrel.Services.Social;

namespace Quorrel.Server.Tests.Social;

/// <summary>
/// The sign-in page against someone who wants another person's account or wants to shut sign-ups for
/// everyone: a client of their own, forged forms and tickets, guesses, floods from one network.
/// </summary>
public sealed class SignInPageTests
{
    /// <summary>
    /// Redirects are not followed, so a caller sees the redirect answer itself.
    /// </summary>
    private static readonly HttpClient Plain = new(new HttpClientHandler { AllowAutoRedirect = false });

    private static SocialSignIn SignInFor(TestServer server) => new(new SocialSettings { BaseAddress = new Uri(server.BaseAddress, "/social/") }, Plain);

    /// <summary>
    /// The same password goes into both fields, so a refused sign-up cannot be blamed on a
    /// mismatch.
    /// </summary>
    private static Dictionary<string, string> NewPerson(string name, string userName, string password = "secret-words") => new()
    {
        ["name"] = name,
        ["user_name"] = userName,
        ["password"] = password,
        ["confirm"] = password,
    };

    /// <summary>
    /// Counts the rows directly, so a sign-up that was refused but still stored a person would
    /// show. The context is taken from a scope of its own, which is disposed after the count.
    /// </summary>
    private static async Task<int> PeopleAsync(TestServer server)
    {
        await using var scope = server.Server.Services.CreateAsyncScope();
        return await scope.ServiceProvider.GetRequiredService<QuorrelDbContext>().SocialPeople.CountAsync(TestContext.Current.CancellationToken);
    }

    /// <summary>
    /// Asks the server's own graph endpoint whom the token belongs to, so the test need not take
    /// the token apart.
    /// </summary>
    private static async Task<string> IdOfAsync(TestServer server, string token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(server.BaseAddress, "/social/graph/me?fields=first_name"));
        request.Headers.Authorization = new("Bearer", token);
        using var answer = await Plain.SendAsync(request, TestContext.Current.CancellationToken);
        return JsonDocument.Parse(await answer.Content.ReadAsStringAsync(TestContext.Current.CancellationToken)).RootElement.GetProperty("id").GetString()!;
    }

    [Theory]
    [MemberData(nameof(Databases.Both), MemberType = typeof(Databases))]
    public async Task Without_the_persons_password_an_attackers_own_client_gets_no_code_for_them(DatabaseKind kind)
    {
        await using var server = await TestServer.StartAsync(kind, options =>
        {
            // Trusting loopback as a proxy makes the server believe the forwarded address that
            // PageBrowser sends. Without it the attacker and the victim would share one address,
            // and the lockout below would hit both.
            options.TrustedProxies = ["127.0.0.1"];
            options.RateLimits.FailedLoginsPerAccountAndAddress = 3;
        });
        // The victim signs up through the game's own sign-in and plays.
        using var victimBrowser = new SignInPageDriver();
        // Filled in by the callback while the sign-in runs, so it can be used only after
        // SignInAsync has returned.
        SignInPageDriver.Credentials? victim = null;
        var victimToken = await SignInFor(server).SignInAsync(async url => victim = await victimBrowser.CreateAsync(url, "Vera Nkosi"), TestContext.Current.CancellationToken);
        var account = await server.NewClient().LoginWithFacebookAsync(new LoginWithFacebookRequest { AccessToken = victimToken, CreateAccount = true });
        var victimId = await IdOfAsync(server, victimToken!);

        // The attacker is a person here too, so the victim's id is no secret (the invitable list names everyone).
        var attackerToken = await SignInFor(server).SignInAsync(url => SignInPageDriver.CompleteAsync(url, "Mallory"), TestContext.Current.CancellationToken);
        using var attacker = new PageBrowser(server, from: "203.0.113.66");
        var page = await attacker.OpenAsync();
        Assert.Equal(HttpStatusCode.OK, page.Status);
        Assert.DoesNotContain("Vera", page.Html);
        Assert.DoesNotContain(victimId, page.Html);

        // Naming the victim, as the page once allowed, or a forged claim ticket leads nowhere, though the form token is right.
        foreach (var action in new[] { "continue", "claim" })
            Assert.Null((await attacker.PostAsync(action, new() { ["identity"] = victimId, ["claim"] = "forged", ["user_name"] = "mine", ["password"] = "secret-words", ["confirm"] = "secret-words" })).Location);
        // The request is copied and given a forged ticket. The page still opens normally, and the
        // next line checks that it offers no claim form.
        Assert.Equal(HttpStatusCode.OK, (await attacker.OpenAsync(new(PageBrowser.Request()) { ["claim"] = "forged" })).Status);
        Assert.Null(attacker.FormOf("claim"));
        // The tokens are a genuine one of the attacker's, the victim's with its last two
        // characters replaced, and an empty one.
        foreach (var token in new[] { attackerToken!, victimToken![..^2] + "xx", "" })
        {
            using var claim = new HttpRequestMessage(HttpMethod.Post, new Uri(server.BaseAddress, "/social/oauth/claim")) { Content = new FormUrlEncodedContent([]) };
            claim.Headers.Authorization = new("Bearer", token);
            using var refused = await Plain.SendAsync(claim, TestContext.Current.CancellationToken);
            Assert.Equal(HttpStatusCode.BadRequest, refused.StatusCode);
        }

        // Guesses fail, and after a few even the right password is refused from that address.
        await attacker.OpenAsync();
        // Three wrong guesses use up the limit of 3 set above, and each is still answered as an
        // ordinary wrong password.
        for (var i = 0; i < 3; i++)
        {
            var guess = await attacker.PostAsync("signin", new() { ["user_name"] = victim!.UserName, ["password"] = "guess" + i });
            Assert.Equal((HttpStatusCode.BadRequest, (Uri?)null), (guess.Status, guess.Location));
            Assert.Contains("The user name or the password is not right.", guess.Html);
        }
        // The fourth attempt has the right password, so 429 instead of a redirect shows that the
        // lockout decides. The user name in capitals shows that a change of case does not get
        // round the count.
        var stopped = await attacker.PostAsync("signin", new() { ["user_name"] = victim!.UserName.ToUpperInvariant(), ["password"] = victim.Password });
        Assert.Equal((HttpStatusCode.TooManyRequests, (Uri?)null), (stopped.Status, stopped.Location));

        // The victim still continues with one click, and signs in with the password from anywhere else.
        var again = await SignInFor(server).SignInAsync(victimBrowser.ContinueAsync, TestContext.Current.CancellationToken);
        using var elsewhere = new SignInPageDriver();
        var withPassword = await SignInFor(server).SignInAsync(url => elsewhere.SignInAsync(url, victim), TestContext.Current.CancellationToken);
        // With CreateAccount set, a token for somebody else could open a new account rather than
        // fail, so the ids are compared with the account from the start.
        foreach (var token in new[] { again, withPassword })
            Assert.Equal(account.PlayFabId, (await server.NewClient().LoginWithFacebookAsync(new LoginWithFacebookRequest { AccessToken = token, CreateAccount = true })).PlayFabId);
    }

    [Fact]
    public async Task The_browser_session_is_an_http_only_lax_cookie_and_no_other_page_can_post_the_forms()
    {
        await using var server = await TestServer.StartAsync(DatabaseKind.Sqlite);
        using var browser = new PageBrowser(server);
        await browser.OpenAsync();
        var created = await browser.PostAsync("create", NewPerson("Ann Lee", "ann.lee"));
        Assert.Equal(HttpStatusCode.Redirect, created.Status);
        Assert.StartsWith(PageBrowser.Redirect + "?code=", created.Location!.ToString());
        // Exactly one session cookie must be set. It is lowered because the case of attribute
        // names carries no meaning.
        var session = Assert.Single(created.Cookies, c => c.StartsWith("quorrel_session=", StringComparison.Ordinal)).ToLowerInvariant();
        Assert.Contains("httponly", session);
        Assert.Contains("samesite=lax", session);
        Assert.Contains("path=/social", session);
        // The code must also be worth something: it is exchanged for an access token with the
        // verifier that matches the challenge in the request.
        Assert.NotNull(await browser.RedeemAsync(created.Code));

        // Back again: one click, as the person of this browser.
        var back = await browser.OpenAsync();
        Assert.Contains("Continue as Ann", back.Html);
        // No extra fields are needed, as the hidden fields of the form just opened are enough for
        // a browser that holds the session cookie.
        Assert.NotNull(await browser.RedeemAsync((await browser.PostAsync("continue", [])).Code));

        // Another site's page can make the browser post the same fields, but not with this browser's cookie.
        using var otherSite = new PageBrowser(server);
        // Taken from the page just opened, so it holds this browser's valid form token. The other
        // client has its own empty cookie store and has opened no page, which leaves the missing
        // cookie as the difference.
        var forged = browser.FormOf("continue")!;
        foreach (var action in new[] { "continue", "create", "signin" })
        {
            // The fields are copied for each action, so one attempt does not colour the next. The
            // signin attempt even carries the right password and is still refused.
            var post = await otherSite.PostAsync(action, new(forged) { ["action"] = action, ["user_name"] = "ann.lee", ["password"] = "secret-words", ["name"] = "X", ["confirm"] = "secret-words" });
            Assert.Equal((HttpStatusCode.BadRequest, (Uri?)null), (post.Status, post.Location));
            Assert.Contains("This page has expired", post.Html);
        }

        // Signing out leaves the sign-in form, and the password signs in again.
        var signedOut = await browser.PostAsync("signout", []);
        Assert.DoesNotContain("Continue as", signedOut.Html);
        // The answer to a post is not kept as the current page, so the page is opened again to get
        // the form of the signed-out state.
        await browser.OpenAsync();
        // The name was registered as ann.lee, so this also shows that signing in ignores case.
        Assert.NotNull((await browser.PostAsync("signin", new() { ["user_name"] = "Ann.Lee", ["password"] = "secret-words" })).Code);
    }

    [Theory]
    [MemberData(nameof(Databases.Both), MemberType = typeof(Databases))]
    public async Task A_sign_up_flood_from_one_network_is_refused_with_a_clear_message_while_others_still_sign_up(DatabaseKind kind)
    {
        await using var server = await TestServer.StartAsync(kind, options =>
        {
            options.TrustedProxies = ["127.0.0.1"];
            // The hourly limit is one above the cap on people, so the flood meets the cap first
            // and the rate second.
            options.RateLimits.SocialSignUpsPerHour = 3;
            options.Limits.MaxSocialPeoplePerAddress = 2;
        });

        // Four addresses of one IPv6 /64 count as one: two people, then the cap, then the hourly rate.
        string[] expected =
        [
            "", "",
            "Your network address has created as many people as this network allows.",
            "Too many people were created from your network address in the last hour.",
        ];
        // Attempts 0 and 1 create people and attempt 2 meets the cap of two. Attempt 3 gets the
        // hourly message, so the attempt refused by the cap has counted towards the three per
        // hour. Each attempt uses a new browser, so no cookie links them.
        for (var i = 0; i < expected.Length; i++)
        {
            using var flood = new PageBrowser(server, from: $"2001:db8:7:7::{i + 1}");
            await flood.OpenAsync();
            var answer = await flood.PostAsync("create", NewPerson("Bot", $"bot{i}"));
            // An empty expected text stands for a sign-up that succeeds.
            if (expected[i].Length == 0) Assert.Equal(HttpStatusCode.Redirect, answer.Status);
            else
            {
                // Both limits answer 429, so only the message tells which of them refused.
                Assert.Equal((HttpStatusCode.TooManyRequests, (Uri?)null), (answer.Status, answer.Location));
                Assert.Contains(expected[i], answer.Html);
            }
        }

        // The fourth group is 8 instead of 7, which puts this address in another /64 with counts
        // of its own.
        using var someoneElse = new PageBrowser(server, from: "2001:db8:7:8::1");
        await someoneElse.OpenAsync();
        Assert.Equal(HttpStatusCode.Redirect, (await someoneElse.PostAsync("create", NewPerson("Amara Diallo", "amara"))).Status);
        // Two bots and Amara make three, so the refused attempts have stored nobody.
        Assert.Equal(3, await PeopleAsync(server));

        // A taken user name says so, whatever its case.
        var taken = await someoneElse.PostAsync("create", NewPerson("Amara Two", "AMARA"));
        Assert.Contains("That user name is taken.", taken.Html);
    }

    [Theory]
    [InlineData("http://127.0.0.1:5999/signed-in\r\nSet-Cookie: a=b")]
    [InlineData("http://127.0.0.1:5999/sign\ned-in")]
    [InlineData("http://127.0.0.1:5999/signed-in/caf\u00e9")]
    [InlineData("http://127.0.0.1:5999/signed-in\u2028")]
    [InlineData("http://example.com:5999/signed-in")]
    [InlineData("http://localhost:5999/signed-in")]
    [InlineData("https://127.0.0.1:5999/signed-in")]
    [InlineData("http://127.0.0.1/signed-in")]
    [InlineData("http://10.0.0.1:5999/signed-in")]
    [InlineData("quorrel://signed-in")]
    public async Task A_return_address_that_is_not_a_plain_loopback_port_answers_400_and_creates_nobody(string redirect)
    {
        await using var server = await TestServer.StartAsync(DatabaseKind.Sqlite);
        using var browser = new PageBrowser(server);
        // The bad address is refused on the GET already. The post below tests it separately, since
        // a client can change the field after loading a good page.
        Assert.Equal(HttpStatusCode.BadRequest, (await browser.OpenAsync(PageBrowser.Request(redirect))).Status);

        // A complete form with this browser's own token, the return address its only fault.
        await browser.OpenAsync();
        // The good address from the opened form is overwritten here, while the token and the
        // cookie stay valid.
        var post = await browser.PostAsync("create", new(NewPerson("Mallory", "mallory")) { ["redirect_uri"] = redirect });
        Assert.Equal((HttpStatusCode.BadRequest, (Uri?)null), (post.Status, post.Location));
        // The message must name the return address, which shows that the 400 is not for an expired
        // form or a bad field.
        Assert.Contains("return address", post.Html);
        Assert.Equal(0, await PeopleAsync(server));
    }
}
