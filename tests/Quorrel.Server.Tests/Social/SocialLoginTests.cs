/*
 * Drives the social login over real HTTP, with a server started inside each test. Tokens come from
 * SocialSignIn, whose callback lets SignInPageDriver play the browser, and are then shown both to
 * the Graph endpoints and to the backend login. Where a test needs a code or token with one wrong
 * value, it asks the server's own services for it instead of going through the page. Expiry is
 * reached by advancing the server's clock, which ages everything issued before, so those steps
 * stand last in their tests.
 */
using System.Net;
using System.Text.Json;
using Quorrel.Contracts.Backend;
using Quorrel.Server.Accounts;
using Quorrel.Server.Social;
using Quorrel.Server.Tests.Infrastructure;
using Quorrel.Services.Social;

namespace Quorrel.Server.Tests.Social;

/// <summary>
/// The stand-in social network end to end over real HTTP: the sign-in page, the loopback return with the code,
/// PKCE, the Graph answers and the backend login with the access token; and what it refuses.
/// </summary>
public sealed class SocialLoginTests
{
    /// <summary>
    /// The trailing slash keeps "social" in the path: a relative address resolved against a base
    /// without it would replace that last segment.
    /// </summary>
    private static SocialSettings SettingsFor(TestServer server) => new() { BaseAddress = new Uri(server.BaseAddress, "/social/") };

    /// <summary>
    /// With redirects left unfollowed, a test sees the status of the answer itself and not that of
    /// the redirect's target.
    /// </summary>
    private static readonly HttpClient Plain = new(new HttpClientHandler { AllowAutoRedirect = false });

    [Fact]
    public async Task A_player_signs_in_through_the_page_reads_name_and_picture_and_logs_in_to_the_same_account_again()
    {
        await using var server = await TestServer.StartAsync(DatabaseKind.Sqlite);
        var signIn = new SocialSignIn(SettingsFor(server), Plain);

        // Filled in by the callback during the first sign-in, so that the second one can enter as
        // the same person.
        SignInPageDriver.Credentials? nadia = null;
        var token = await signIn.SignInAsync(async url => nadia = await SignInPageDriver.CompleteAsync(url, name: "Nadia Okafor"), TestContext.Current.CancellationToken);
        Assert.NotNull(token);

        var name = await GraphAsync(server, "me?fields=first_name", token);
        Assert.Equal("Nadia", name.GetProperty("first_name").GetString());
        // The size is asked for in the field expression, and the address comes back nested as
        // picture, data, url.
        var picture = (await GraphAsync(server, "/me?fields=picture.width(200).height(200)", token)).GetProperty("picture").GetProperty("data").GetProperty("url").GetString()!;
        var png = await Plain.GetByteArrayAsync(picture, TestContext.Current.CancellationToken);
        // The first four bytes of the PNG signature show that the address serves an image and not,
        // say, an error page.
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);

        var first = await server.NewClient().LoginWithFacebookAsync(new LoginWithFacebookRequest { AccessToken = token, CreateAccount = true });
        Assert.True(first.NewlyCreated);

        // Signing in again as the same person (a later start with an expired token, in another browser) finds the same account.
        var me = name.GetProperty("id").GetString();
        using var otherBrowser = new SignInPageDriver();
        var again = await signIn.SignInAsync(url => otherBrowser.SignInAsync(url, nadia!), TestContext.Current.CancellationToken);
        var second = await server.NewClient().LoginWithFacebookAsync(new LoginWithFacebookRequest { AccessToken = again, CreateAccount = true });
        // The second login also asks for an account to be created, so failing to recognise the
        // person would show as a new id and NewlyCreated true.
        Assert.Equal((first.PlayFabId, false), (second.PlayFabId, second.NewlyCreated));

        // The invitable people are the others, never the player.
        var other = await signIn.SignInAsync(url => SignInPageDriver.CompleteAsync(url, name: "Tomás Reyes"), TestContext.Current.CancellationToken);
        // Asked with Tomás's token after both people have signed in. A single entry therefore
        // proves two things: the asker is left out, and Nadia's two sign-ins did not make two
        // people.
        var invitable = (await GraphAsync(server, "/me/invitable_friends?limit=5000&fields=id,name,picture.width(100).height(100)", other)).GetProperty("data");
        var entry = Assert.Single(invitable.EnumerateArray());
        Assert.Equal(("Nadia Okafor", me), (entry.GetProperty("name").GetString(), entry.GetProperty("id").GetString()));
        // The width of 100 asked for in the query has to reach the picture's address.
        Assert.Contains("size=100", entry.GetProperty("picture").GetProperty("data").GetProperty("url").GetString());
    }

    [Fact]
    public async Task Codes_are_refused_when_replayed_expired_or_redeemed_with_a_wrong_verifier_client_or_address()
    {
        await using var server = await TestServer.StartAsync(DatabaseKind.Sqlite);
        // Codes are issued directly, bypassing the page, so each case can bind a code to one value
        // that differs from what RedeemAsync sends.
        var codes = server.Service<AuthorizationCodes>();
        const string verifier = "a-verifier-of-forty-three-characters-or-more-for-pkce";
        var challenge = Pkce.Challenge(verifier);
        const string redirect = "http://127.0.0.1:5999/signed-in";

        // The matching case comes first: it shows the shared values are accepted, so each later
        // refusal is down to the one thing changed.
        Assert.Equal(HttpStatusCode.OK, await RedeemAsync(server, codes.Issue("game", redirect, challenge, "S1"), verifier));
        var replayed = codes.Issue("game", redirect, challenge, "S1");
        // Uses the code up. The status is ignored because the line above has already shown that
        // such a code redeems.
        await RedeemAsync(server, replayed, verifier);
        Assert.Equal(HttpStatusCode.BadRequest, await RedeemAsync(server, replayed, verifier));
        // Swapping each 'a' for 'b' keeps the length valid, but the verifier no longer hashes to
        // the challenge.
        Assert.Equal(HttpStatusCode.BadRequest, await RedeemAsync(server, codes.Issue("game", redirect, challenge, "S1"), verifier.Replace('a', 'b')));
        Assert.Equal(HttpStatusCode.BadRequest, await RedeemAsync(server, codes.Issue("other", redirect, challenge, "S1"), verifier));
        Assert.Equal(HttpStatusCode.BadRequest, await RedeemAsync(server, codes.Issue("game", "http://127.0.0.1:6000/signed-in", challenge, "S1"), verifier));
        var tampered = codes.Issue("game", redirect, challenge, "S1");
        // The last character becomes 'A', or 'B' if it was 'A' already, so the code is sure to
        // differ from the one issued.
        Assert.Equal(HttpStatusCode.BadRequest, await RedeemAsync(server, tampered[..^1] + (tampered[^1] == 'A' ? 'B' : 'A'), verifier));
        var late = codes.Issue("game", redirect, challenge, "S1");
        // One second past the lifetime, with the code issued before the clock moves.
        server.Clock.Advance(AuthorizationCodes.Lifetime + TimeSpan.FromSeconds(1));
        Assert.Equal(HttpStatusCode.BadRequest, await RedeemAsync(server, late, verifier));
    }

    [Fact]
    public async Task The_graph_and_the_backend_refuse_expired_and_foreign_tokens()
    {
        await using var server = await TestServer.StartAsync(DatabaseKind.Sqlite);
        await using var elsewhere = await TestServer.StartAsync(DatabaseKind.Sqlite);
        var token = await new SocialSignIn(SettingsFor(server), Plain).SignInAsync(url => SignInPageDriver.CompleteAsync(url, name: "Lena"), TestContext.Current.CancellationToken);
        // Obtained with the same steps and the same name, so only the issuing server sets it apart
        // from the good token.
        var foreign = await new SocialSignIn(SettingsFor(elsewhere), Plain).SignInAsync(url => SignInPageDriver.CompleteAsync(url, name: "Lena"), TestContext.Current.CancellationToken);

        // Another server's token, another application's, one from before tokens named their application, no token.
        var lena = (await GraphAsync(server, "me?fields=first_name", token)).GetProperty("id").GetString()!;
        var keys = server.Service<SigningKeys>();
        // The second and third entries are made with this server's own service and key, for a
        // person it knows and with an hour to run. That leaves the application they name, or fail
        // to name, as the ground for refusal.
        string[] refused =
        [
            foreign!,
            server.Service<DevelopmentFacebookTokens>().Issue(lena, "another-app", TimeSpan.FromHours(1)),
            SignedToken.Create(keys.DevelopmentFacebookTokens, "facebook", lena, server.Clock.GetUtcNow().AddHours(1)),
            "not-a-token",
        ];
        // Both doors must refuse each token. The login asks for account creation, so a bad token
        // must not end in a new account either.
        foreach (var bad in refused)
        {
            Assert.Equal(HttpStatusCode.Unauthorized, await GraphStatusAsync(server, "me?fields=first_name", bad));
            await BackendAssert.FailsWith(BackendErrorCode.InvalidParams, () => server.NewClient().LoginWithFacebookAsync(
                new LoginWithFacebookRequest { AccessToken = bad, CreateAccount = true }));
        }
        // The network signs people in to the game's application only.
        var otherApp = $"response_type=code&client_id=another-app&redirect_uri={Uri.EscapeDataString("http://127.0.0.1:5999/signed-in")}&code_challenge={Pkce.Challenge(new string('v', 43))}&code_challenge_method=S256";
        using (var page = await Plain.GetAsync(new Uri(server.BaseAddress, SignInPage.Path + "?" + otherApp), TestContext.Current.CancellationToken))
            Assert.Equal(HttpStatusCode.BadRequest, page.StatusCode);

        // This token read Lena's id earlier in the test, so only the passing of time can explain
        // the refusals below.
        server.Clock.Advance(SocialEndpoints.TokenLifetime + TimeSpan.FromMinutes(1));
        Assert.Equal(HttpStatusCode.Unauthorized, await GraphStatusAsync(server, "me?fields=first_name", token!));
        await BackendAssert.FailsWith(BackendErrorCode.InvalidParams, () => server.NewClient().LoginWithFacebookAsync(
            new LoginWithFacebookRequest { AccessToken = token, CreateAccount = true }));
    }

    /// <summary>
    /// Always sends client "game" and the address on port 5999; a caller tests a mismatch by
    /// issuing the code for something else.
    /// </summary>
    private static async Task<HttpStatusCode> RedeemAsync(TestServer server, string code, string verifier)
    {
        using var answer = await Plain.PostAsync(new Uri(server.BaseAddress, SocialEndpoints.TokenPath), new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["grant_type"] = "authorization_code",
            ["code"] = code,
            ["redirect_uri"] = "http://127.0.0.1:5999/signed-in",
            ["client_id"] = "game",
            ["code_verifier"] = verifier,
        }));
        return answer.StatusCode;
    }

    /// <summary>
    /// Throws on a failure status, so it suits only requests that should succeed. The leading slash
    /// is trimmed because "/me" would resolve from the host's root and lose the Graph path.
    /// </summary>
    private static async Task<JsonElement> GraphAsync(TestServer server, string path, string? token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(SettingsFor(server).GraphAddress, path.TrimStart('/')));
        request.Headers.Authorization = new("Bearer", token);
        using var answer = await Plain.SendAsync(request);
        answer.EnsureSuccessStatusCode();
        return JsonDocument.Parse(await answer.Content.ReadAsStringAsync()).RootElement.Clone();
    }

    /// <summary>
    /// Returns the status instead of throwing, for refusals. The path is not trimmed here, so pass
    /// it without a leading slash.
    /// </summary>
    private static async Task<HttpStatusCode> GraphStatusAsync(TestServer server, string path, string token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(SettingsFor(server).GraphAddress, path));
        request.Headers.Authorization = new("Bearer", token);
        using var answer = await Plain.SendAsync(request);
        return answer.StatusCode;
    }
}
