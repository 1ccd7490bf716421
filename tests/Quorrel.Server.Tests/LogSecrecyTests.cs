/*
 * Drives one player through registration, login, realtime token, data, phone number, cloud
 * function and recovery mail on a server of its own, then searches the captured log for the
 * secrets those calls used or returned. The server must be private to the test, because both the
 * log and the outbox folder are read as a whole.
 */
using Quorrel.Contracts.Backend;
using Quorrel.Server.Tests.Infrastructure;

namespace Quorrel.Server.Tests;

public sealed class LogSecrecyTests
{
    [Fact]
    public async Task No_ticket_token_password_or_recovery_link_reaches_the_log()
    {
        await using var server = await TestServer.StartAsync(DatabaseKind.Sqlite);
        var client = server.NewClient();
        const string password = "hunter2secret";
        var email = $"log{Guid.NewGuid():N}@example.com";
        var registered = await client.RegisterPlayFabUserAsync(new RegisterPlayFabUserRequest { Email = email, Password = password });
        var login = await client.LoginWithEmailAddressAsync(new LoginWithEmailAddressRequest { Email = email, Password = password });
        var realtime = await client.GetPhotonAuthenticationTokenAsync(new GetPhotonAuthenticationTokenRequest { PhotonApplicationId = "app" });
        await client.UpdateUserDataAsync(new UpdateUserDataRequest { Data = new() { ["PhoneNumber"] = "254711222333" } });
        await client.UpdatePhoneNumberAsync(new UpdatePhoneNumberRequest { Password = password, PhoneNumber = "254711222444" });
        await client.ExecuteFunctionAsync(new ExecuteFunctionRequest { FunctionName = CloudFunctionNames.SelectCue, FunctionParameter = new { index = 0 } });
        await client.SendAccountRecoveryEmailAsync(new SendAccountRecoveryEmailRequest { Email = email });
        // Assert.Single needs exactly one file in the outbox, which holds because the data
        // directory is new and one recovery mail was asked for.
        var mail = File.ReadAllText(Assert.Single(Directory.GetFiles(Path.Combine(server.DataDirectory, "outbox"))));
        // The 6 is the length of "token="; the token runs to the end of its line, and Trim drops a
        // carriage return left by the split.
        var recoveryToken = mail[(mail.IndexOf("token=", StringComparison.Ordinal) + 6)..].Split('\n')[0].Trim();
        await server.Http.GetAsync("/Account/ResetPassword?token=" + recoveryToken, TestContext.Current.CancellationToken);
        // A body that is not JSON, sent with a valid ticket, takes the server through its handling
        // of bad input as well.
        await server.PostRawAsync(Operations.GetUserData, "{ broken", ticket: login.SessionTicket);

        var log = string.Join("\n", server.Logs.Lines);
        // The player id must be present: with an empty log the checks below would pass without
        // proving anything.
        Assert.Contains(registered.PlayFabId, log);
        foreach (var secret in new[]
                 {
                     password, registered.SessionTicket, login.SessionTicket, login.EntityToken!.EntityToken!,
                     realtime.PhotonCustomAuthenticationToken, recoveryToken, "254711222333", "254711222444",
                 })
            Assert.DoesNotContain(secret, log);
    }
}
