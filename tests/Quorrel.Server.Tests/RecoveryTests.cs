/*
 * Drives password recovery over HTTP, from the request for a mail to the form posted to
 * /Account/ResetPassword. LinkInOutbox takes the link from the server's outbox directory and
 * deletes the mail, so it must be called once after each request and before the next. The token
 * from the link then goes through PostFormAsync, and logins with the old and new passwords show
 * whether the account really changed. One further test posts broken forms and checks both the
 * answer and the server's log.
 */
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

        // The leading space and the capitals differ from the registered address, so the mail is
        // sent only if the lookup ignores both.
        await server.NewClient().SendAccountRecoveryEmailAsync(new SendAccountRecoveryEmailRequest { Email = " " + email.ToUpperInvariant() });
        var link = LinkInOutbox(server);
        var token = Uri.UnescapeDataString(new Uri(link).Query["?token=".Length..]);

        // Opening the form must not use up the token, since the posts below still need it.
        var form = await server.Http.GetStringAsync(new Uri(link).PathAndQuery, TestContext.Current.CancellationToken);
        Assert.Contains("<form", form);
        Assert.Contains(WebUtility.HtmlEncode(token), form);

        // A mismatch is refused but leaves the token valid: the next post succeeds with the same
        // one.
        using var mismatch = await PostFormAsync(server, token, "newpass1", "newpass2");
        Assert.Equal(HttpStatusCode.BadRequest, mismatch.StatusCode);
        using var changed = await PostFormAsync(server, token, "newpass1", "newpass1");
        Assert.Equal(HttpStatusCode.OK, changed.StatusCode);
        Assert.Contains("Password changed", await changed.Content.ReadAsStringAsync(TestContext.Current.CancellationToken));

        await server.NewClient().LoginWithEmailAddressAsync(new LoginWithEmailAddressRequest { Email = email, Password = "newpass1" });
        await BackendAssert.FailsWith(BackendErrorCode.InvalidEmailOrPassword, () => server.NewClient().LoginWithEmailAddressAsync(
            new LoginWithEmailAddressRequest { Email = email, Password = "oldpass" }));

        // The token is now spent, so both a second post and reopening the link answer 400. The
        // login after them proves that the refused post left "newpass1" in place.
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
        // One minute past the hour that the link lasts.
        server.Clock.Advance(TimeSpan.FromMinutes(61));

        using var late = await PostFormAsync(server, token, "newpass1", "newpass1");
        Assert.Equal(HttpStatusCode.BadRequest, late.StatusCode);
        // The old password still logs in, so the late post was refused before it changed anything.
        await server.NewClient().LoginWithEmailAddressAsync(new LoginWithEmailAddressRequest { Email = email, Password = "oldpass" });

        await BackendAssert.FailsWith(BackendErrorCode.AccountNotFound, () => server.NewClient().SendAccountRecoveryEmailAsync(
            new SendAccountRecoveryEmailRequest { Email = "nobody@example.com" }));
    }

    [Theory]
    [MemberData(nameof(Databases.Both), MemberType = typeof(Databases))]
    public async Task A_reset_ends_every_login_of_the_account_and_every_other_link(DatabaseKind kind)
    {
        await using var server = await TestServer.StartAsync(kind);
        var email = $"r{Guid.NewGuid():N}@example.com";
        var owner = server.NewClient();
        await owner.RegisterPlayFabUserAsync(new RegisterPlayFabUserRequest { Email = email, Password = "oldpass" });
        // A second, separate login of the same account; owner and thief hold different sessions,
        // and the reset has to end both.
        var thief = server.NewClient();
        await thief.LoginWithEmailAddressAsync(new LoginWithEmailAddressRequest { Email = email, Password = "oldpass" });
        await thief.GetUserDataAsync(new GetUserDataRequest()); // the ticket is checked and cached
        // An unrelated account serves as the control: its session must survive the reset.
        var bystander = await server.NewGuestAsync();
        // The thief holds the rooms and the chat open with the login's realtime token.
        var thiefPlayer = new Realtime.OnlinePlayer(thief.PlayFabId!, (await thief.GetPhotonAuthenticationTokenAsync(
            new GetPhotonAuthenticationTokenRequest { PhotonApplicationId = "app" })).PhotonCustomAuthenticationToken);
        await using var thiefRooms = await Realtime.RealtimeKit.RoomClientAsync(server, thiefPlayer);
        await using var thiefChat = new Realtime.ChatProbe(server.BaseAddress, thiefPlayer);
        // The chat must be open before the reset, or the later wait for "Disconnected" would not
        // show a live connection being cut.
        await thiefChat.Next("Connected");

        await server.NewClient().SendAccountRecoveryEmailAsync(new SendAccountRecoveryEmailRequest { Email = email });
        // The first mail is taken out before the second request, because LinkInOutbox accepts
        // exactly one file.
        var older = TokenOf(LinkInOutbox(server));
        await server.NewClient().SendAccountRecoveryEmailAsync(new SendAccountRecoveryEmailRequest { Email = email });
        var newer = TokenOf(LinkInOutbox(server));

        // The newer link is used, which leaves the older one unspent and within its hour; its
        // refusal further down can then come only from the reset.
        using (var changed = await PostFormAsync(server, newer, "newpass1", "newpass1"))
            Assert.Equal(HttpStatusCode.OK, changed.StatusCode);

        // This ticket was checked and cached earlier, so the refusal shows that the reset also
        // reaches the cached entry.
        await BackendAssert.FailsWith(BackendErrorCode.InvalidSessionTicket, () => thief.GetUserDataAsync(new GetUserDataRequest()));
        await thiefRooms.Next("Disconnected");
        await thiefChat.Next("Disconnected");
        await Realtime.RealtimeKit.AssertTokenRefusedAsync(server, thiefPlayer);
        // The same dead login gets a different code here: functions answer NotAuthenticated where
        // the data call answers InvalidSessionTicket.
        await BackendAssert.FailsWith(BackendErrorCode.NotAuthenticated, () => thief.ExecuteFunctionAsync(
            new ExecuteFunctionRequest { FunctionName = CloudFunctionNames.SelectCue, FunctionParameter = new { index = 0 } }));
        // The owner's own earlier login ends as well; only a new login with the new password gets
        // in.
        await BackendAssert.FailsWith(BackendErrorCode.InvalidSessionTicket, () => owner.GetUserDataAsync(new GetUserDataRequest()));
        using (var stale = await PostFormAsync(server, older, "thief123", "thief123"))
            Assert.Equal(HttpStatusCode.BadRequest, stale.StatusCode);
        await server.NewClient().LoginWithEmailAddressAsync(new LoginWithEmailAddressRequest { Email = email, Password = "newpass1" });
        await bystander.GetUserDataAsync(new GetUserDataRequest());
    }

    [Fact]
    public async Task Hostile_forms_get_the_error_page_not_a_fault()
    {
        await using var server = await TestServer.StartAsync(DatabaseKind.Sqlite);
        // Only what the forms make the server log counts: a start that had to try other silo ports logs that attempt.
        var before = server.Logs.Lines.Count;
        // 1,100 fields are more than the 1,024 form values that ASP.NET Core reads by default, so
        // the failure arises while the form is being read, before any token is looked at.
        var crowded = new FormUrlEncodedContent(Enumerable.Range(0, 1_100).Select(i => KeyValuePair.Create($"f{i}", "x")));
        using var tooMany = await server.Http.PostAsync("/Account/ResetPassword", crowded, TestContext.Current.CancellationToken);
        Assert.Equal(HttpStatusCode.BadRequest, tooMany.StatusCode);

        // The body stops inside the token field and lacks the closing "--b--", so a multipart
        // reader reaches the end too early.
        var broken = new StringContent("--b\r\nContent-Disposition: form-data; name=\"token\"\r\n\r\nabc", System.Text.Encoding.UTF8);
        // StringContent sets a plain text type by itself; it has to be replaced for the server to
        // parse the body as multipart.
        broken.Headers.ContentType = System.Net.Http.Headers.MediaTypeHeaderValue.Parse("multipart/form-data; boundary=b");
        using var malformed = await server.Http.PostAsync("/Account/ResetPassword", broken, TestContext.Current.CancellationToken);
        Assert.Equal(HttpStatusCode.BadRequest, malformed.StatusCode);
        Assert.DoesNotContain(server.Logs.Lines.Skip(before), line => line.StartsWith("Error", StringComparison.Ordinal));
    }

    /// <summary>
    /// Uri.Query includes the question mark, so the cut removes "?token=" as a whole. The value is
    /// unescaped because PostFormAsync encodes it again, and a token still escaped would arrive
    /// encoded twice.
    /// </summary>
    private static string TokenOf(string link) => Uri.UnescapeDataString(new Uri(link).Query["?token=".Length..]);

    private static string LinkInOutbox(TestServer server)
    {
        var outbox = Path.Combine(server.DataDirectory, "outbox");
        // Fails on zero mails as well as on two, so a request that sent nothing or sent twice is
        // noticed here.
        var mail = Assert.Single(Directory.GetFiles(outbox, "*.eml"));
        // The mail contains a working token, so only the account running the server may read or
        // write it. Windows has no such mode bits, and asking for them there throws.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(mail));
        var text = File.ReadAllText(mail);
        // Deleting the mail is what lets the next call find a single file again.
        File.Delete(mail);
        var link = Link().Match(text);
        // The mail's text is passed as the failure message, so a changed layout can be seen in the
        // test output.
        Assert.True(link.Success, text);
        // The link must lead back to this very server; the trailing slash is trimmed from the base
        // address before the comparison.
        Assert.StartsWith(server.BaseAddress.ToString().TrimEnd('/'), link.Value);
        return link.Value;
    }

    private static Task<HttpResponseMessage> PostFormAsync(TestServer server, string token, string password, string confirm) =>
        server.Http.PostAsync("/Account/ResetPassword", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["token"] = token,
            ["password"] = password,
            ["confirm"] = confirm,
        }), TestContext.Current.CancellationToken);

    /// <summary>
    /// The match ends at the first white space, so the link is found whole only if the mail keeps
    /// it on one unbroken line.
    /// </summary>
    [GeneratedRegex(@"http://\S+/Account/ResetPassword\?token=\S+")]
    private static partial Regex Link();
}
