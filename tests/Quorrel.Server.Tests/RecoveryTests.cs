using System.Net;
using System.Text.RegularExpressions;
using Quorrel.Contracts.Backend;
using Quorrel.Server.Tests.Infrastructure;

namespace Quorrel.Server.Tests;

public sealed partial class RecoveryTests
{
    [Theory]
    [MemberData(nameof(Databases.Both), MemberType = typeof(Databases))]
    public async Task The_mailed_link_sets_a_new_password_once(DatabaseKind kind)
    {
        await using var server = await TestServer.StartAsync(kind);
        var email = $"r{Guid.NewGuid():N}@example.com";
        await server.NewClient().RegisterPlayFabUserAsync(new RegisterPlayFabUserRequest { Email = email, Password = "oldpass" });

        await server.NewClient().SendAccountRecoveryEmailAsync(new SendAccountRecoveryEmailRequest { Email = " " + email.ToUpperInvariant() });
        var link = LinkInOutbox(server);
        var token = Uri.UnescapeDataString(new Uri(link).Query["?token=".Length..]);

        var form = await server.Http.GetStringAsync(new Uri(link).PathAndQuery, TestContext.Current.CancellationToken);
        Assert.Contains("<form", form);
        Assert.Contains(WebUtility.HtmlEncode(token), form);

        using var mismatch = await PostFormAsync(server, token, "newpass1", "newpass2");
        Assert.Equal(HttpStatusCode.BadRequest, mismatch.StatusCode);
        using var changed = await PostFormAsync(server, token, "newpass1", "newpass1");
        Assert.Equal(HttpStatusCode.OK, changed.StatusCode);
        Assert.Contains("Password changed", await changed.Content.ReadAsStringAsync(TestContext.Current.CancellationToken));

        await server.NewClient().LoginWithEmailAddressAsync(new LoginWithEmailAddressRequest { Email = email, Password = "newpass1" });
        await BackendAssert.FailsWith(BackendErrorCode.InvalidEmailOrPassword, () => server.NewClient().LoginWithEmailAddressAsync(
            new LoginWithEmailAddressRequest { Email = email, Password = "oldpass" }));

        using var replay = await PostFormAsync(server, token, "hijacked", "hijacked");
        Assert.Equal(HttpStatusCode.BadRequest, replay.StatusCode);
        using var reopened = await server.Http.GetAsync(new Uri(link).PathAndQuery, TestContext.Current.CancellationToken);
        Assert.Equal(HttpStatusCode.BadRequest, reopened.StatusCode);
        await server.NewClient().LoginWithEmailAddressAsync(new LoginWithEmailAddressRequest { Email = email, Password = "newpass1" });
    }

    [Fact]
    public async Task A_link_expires_after_an_hour_and_unknown_addresses_are_reported()
    {
        await using var server = await TestServer.StartAsync(DatabaseKind.Sqlite);
        var email = $"r{Guid.NewGuid():N}@example.com";
        await server.NewClient().RegisterPlayFabUserAsync(new RegisterPlayFabUserRequest { Email = email, Password = "oldpass" });

        await server.NewClient().SendAccountRecoveryEmailAsync(new SendAccountRecoveryEmailRequest { Email = email });
        var token = Uri.UnescapeDataString(new Uri(LinkInOutbox(server)).Query["?token=".Length..]);
        server.Clock.Advance(TimeSpan.FromMinutes(61));

        using var late = await PostFormAsync(server, token, "newpass1", "newpass1");
        Assert.Equal(HttpStatusCode.BadRequest, late.StatusCode);
        await server.NewClient().LoginWithEmailAddressAsync(new LoginWithEmailAddressRequest { Email = email, Password = "oldpass" });

        await BackendAssert.FailsWith(BackendErrorCode.AccountNotFound, () => server.NewClient().SendAccountRecoveryEmailAsync(
            new SendAccountRecoveryEmailRequest { Email = "nobody@example.com" }));
    }

    private static string LinkInOutbox(TestServer server)
    {
        var outbox = Path.Combine(server.DataDirectory, "outbox");
        var mail = Assert.Single(Directory.GetFiles(outbox, "*.eml"));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(mail));
        var text = File.ReadAllText(mail);
        File.Delete(mail);
        var link = Link().Match(text);
        Assert.True(link.Success, text);
        Assert.StartsWith(server.BaseAddress.ToString().TrimEnd('/'), link.Value);
        return link.Value;
    }

    private static Task<HttpResponseMessage> PostFormAsync(TestServer server, string token, string password, string confirm) =>
        server.Http.PostAsync("/Account/ResetPassword", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["token"] = token, ["password"] = password, ["confirm"] = confirm,
        }), TestContext.Current.CancellationToken);

    [GeneratedRegex(@"http://\S+/Account/ResetPassword\?token=\S+")]
    private static partial Regex Link();
}
