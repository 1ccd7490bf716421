using System.Net;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Quorrel.Contracts.Backend;
using Quorrel.Server.Accounts;
using Quorrel.Server.Social;
using Quorrel.Server.Storage;
using Quorrel.Server.Tests.Infrastructure;
using Quorrel.Services.Social;

namespace Quorrel.Server.Tests.Social;

/// <summary>
/// The people of the network's former file come into the database once, without passwords, and only the
/// holder of a token once issued to a person can give that person a password.
/// </summary>
public sealed class IdentityFileImportTests
{
    private static readonly HttpClient Plain = new(new HttpClientHandler { AllowAutoRedirect = false });

    private static async Task<HttpStatusCode> ClaimStatusAsync(TestServer server, string token)
    {
        using var claim = new HttpRequestMessage(HttpMethod.Post, new Uri(server.BaseAddress, ClaimTickets.Path)) { Content = new FormUrlEncodedContent([]) };
        claim.Headers.Authorization = new("Bearer", token);
        using var answer = await Plain.SendAsync(claim, TestContext.Current.CancellationToken);
        return answer.StatusCode;
    }

    [Theory]
    [MemberData(nameof(Databases.Both), MemberType = typeof(Databases))]
    public async Task Imported_people_set_a_password_only_with_a_token_once_issued_to_them(DatabaseKind kind)
    {
        var dataDirectory = Path.Combine(Path.GetTempPath(), "quorrel-tests", Guid.NewGuid().ToString("N"));
        var social = Directory.CreateDirectory(Path.Combine(dataDirectory, "social"));
        var file = Path.Combine(social.FullName, IdentityFileImport.FileName);
        await File.WriteAllTextAsync(file, """
            [{"Id":"S00000000000000A1","Name":"Ama Owusu"},{"Id":"S00000000000000B2","Name":"Bilal Haddad"},
             {"Id":"S00000000000000B2","Name":"Twice"},{"Id":"","Name":"No id"},{"Id":"S00000000000000C3","Name":"   "}]
            """, TestContext.Current.CancellationToken);
        try
        {
            await using var server = await TestServer.StartAsync(kind, options => options.TrustedProxies = ["127.0.0.1"], dataDirectory);
            Assert.False(File.Exists(file));
            Assert.True(File.Exists(file + IdentityFileImport.ImportedSuffix));
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file + IdentityFileImport.ImportedSuffix));

            // Ama played with the old network: the game kept her token, long expired, and her account is bound to her.
            var keys = server.Service<SigningKeys>();
            var amasOldToken = SignedToken.Create(keys.DevelopmentFacebookTokens, "facebook", "S00000000000000A1", server.Clock.GetUtcNow().AddDays(-3));
            var account = await server.NewClient().LoginWithFacebookAsync(new LoginWithFacebookRequest
            {
                AccessToken = server.Service<DevelopmentFacebookTokens>().Issue("S00000000000000A1", TimeSpan.FromMinutes(1)),
                CreateAccount = true,
            });
            server.Clock.Advance(TimeSpan.FromMinutes(2));

            // Someone who only knows her id and name gets no claim: not by naming her, not with a token of someone else.
            var forgedToken = SignedToken.Create(new byte[32], "facebook", "S00000000000000A1", server.Clock.GetUtcNow().AddDays(1));
            var bilalsToken = SignedToken.Create(keys.DevelopmentFacebookTokens, "facebook", "S00000000000000B2", server.Clock.GetUtcNow().AddDays(1));
            Assert.Equal(HttpStatusCode.BadRequest, await ClaimStatusAsync(server, forgedToken));
            using (var stranger = new PageBrowser(server, from: "203.0.113.80"))
            {
                var page = await stranger.OpenAsync();
                Assert.DoesNotContain("Ama", page.Html);
                Assert.Null((await stranger.PostAsync("continue", new() { ["identity"] = "S00000000000000A1" })).Location);
                Assert.Null((await stranger.PostAsync("signin", new() { ["user_name"] = "Ama Owusu", ["password"] = "" })).Location);
            }

            // Her game signs in again with the old token: the page asks her for a user name and a password, and she is back in her account.
            var signIn = new SocialSignIn(new SocialSettings { BaseAddress = new Uri(server.BaseAddress, "/social/") }, Plain);
            using var browser = new SignInPageDriver();
            var ama = new SignInPageDriver.Credentials("ama", "her-new-password");
            var token = await signIn.SignInAsync(url => browser.ClaimAsync(url, ama), TestContext.Current.CancellationToken, previousToken: amasOldToken);
            var again = await server.NewClient().LoginWithFacebookAsync(new LoginWithFacebookRequest { AccessToken = token, CreateAccount = true });
            Assert.Equal((account.PlayFabId, false), (again.PlayFabId, again.NewlyCreated));

            // Once she has a password, her old token claims nothing any more; the password signs her in.
            Assert.Equal(HttpStatusCode.BadRequest, await ClaimStatusAsync(server, amasOldToken));
            using var elsewhere = new SignInPageDriver();
            Assert.NotNull(await signIn.SignInAsync(url => elsewhere.SignInAsync(url, ama), TestContext.Current.CancellationToken));

            // Bilal never came back: he is there, without a password, and a token once his still lets him claim himself.
            Assert.Equal(HttpStatusCode.OK, await ClaimStatusAsync(server, bilalsToken));
            await using var scope = server.Server.Services.CreateAsyncScope();
            var people = await scope.ServiceProvider.GetRequiredService<QuorrelDbContext>().SocialPeople.OrderBy(p => p.Id)
                .Select(p => new { p.Id, p.Name, Claimed = p.PasswordHash != null }).ToListAsync(TestContext.Current.CancellationToken);
            Assert.Equal([("S00000000000000A1", "Ama Owusu", true), ("S00000000000000B2", "Bilal Haddad", false)], people.Select(p => (p.Id, p.Name, p.Claimed)));
        }
        finally
        {
            try { Directory.Delete(dataDirectory, recursive: true); } catch (IOException) { }
        }
    }
}
