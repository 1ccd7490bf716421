/*
 * Exercises account creation, login and display names through real client calls to a test server.
 * A test gets the server for a database kind and opens a fresh client for each player or login,
 * because a client keeps the identity of its last login. Names, addresses and ids are random where
 * accounts are really created, so tests that share a server do not collide. Refusals go through
 * BackendAssert.FailsWith, which checks the error code and hands back the error.
 */
using Quorrel.Contracts.Backend;
using Quorrel.Contracts.Records;
using Quorrel.Server.Accounts;
using Quorrel.Server.Tests.Infrastructure;

namespace Quorrel.Server.Tests;

public sealed class AccountTests(SharedServers servers)
{
    [Theory]
    [MemberData(nameof(Databases.Both), MemberType = typeof(Databases))]
    public async Task Custom_id_login_creates_the_account_once_with_the_starter_records(DatabaseKind kind)
    {
        var server = await servers.GetAsync(kind);
        var client = server.NewClient();
        var customId = Guid.NewGuid().ToString();

        var first = await client.LoginWithCustomIDAsync(new LoginWithCustomIDRequest { CustomId = customId, CreateAccount = true });
        // The second login comes from a new client, so only the custom id can lead it to the same
        // account.
        var again = await server.NewClient().LoginWithCustomIDAsync(new LoginWithCustomIDRequest { CustomId = customId, CreateAccount = true });

        Assert.True(first.NewlyCreated);
        Assert.False(again.NewlyCreated);
        Assert.Equal(first.PlayFabId, again.PlayFabId);
        Assert.Matches("^[0-9A-F]{16}$", first.PlayFabId);
        // The account is the same but the session is not: each login gets its own ticket.
        Assert.NotEqual(first.SessionTicket, again.SessionTicket);
        Assert.Equal("title_player_account", first.EntityToken!.Entity!.Type);
        // The client itself must remember who logged in, as RecordsAsync below is called without
        // an id.
        Assert.Equal(first.EntityToken.Entity.Id, client.Entity!.Id);
        Assert.True(first.EntityToken.TokenExpiration > DateTime.UtcNow);
        Assert.Equal(first.PlayFabId, client.PlayFabId);

        var records = await client.RecordsAsync();
        // A custom id account starts with no coins, with cue 0 owned and with cue 0 in all four
        // places of the used cue record. Values are quoted and separated by semicolons, and the
        // empty chat list is still a record.
        Assert.Equal("0", records[RecordKeys.Coins].Value);
        Assert.Equal("'0'", records[RecordKeys.Cues].Value);
        Assert.Equal("", records[RecordKeys.Chats].Value);
        Assert.Equal("'0';'0';'0';'0'", records[RecordKeys.UsedCue].Value);
    }

    [Fact]
    public async Task Custom_id_login_without_account_creation_does_not_find_an_unknown_id()
    {
        var server = await servers.GetAsync(DatabaseKind.Sqlite);
        // The id is new, so with CreateAccount off the login must fail and not quietly create an
        // account.
        await BackendAssert.FailsWith(BackendErrorCode.AccountNotFound, () => server.NewClient().LoginWithCustomIDAsync(
            new LoginWithCustomIDRequest { CustomId = Guid.NewGuid().ToString(), CreateAccount = false }));
    }

    [Theory]
    [MemberData(nameof(Databases.Both), MemberType = typeof(Databases))]
    public async Task Registration_logs_in_and_the_address_logs_in_again_only_with_the_password(DatabaseKind kind)
    {
        var server = await servers.GetAsync(kind);
        var email = $"player{Guid.NewGuid():N}@example.com";
        // The prefix and nine random digits make a name of 12 characters, inside the length limits
        // tested below.
        var username = "254" + Random.Shared.NextInt64(100_000_000, 999_999_999);
        var client = server.NewClient();

        var registered = await client.RegisterPlayFabUserAsync(new RegisterPlayFabUserRequest
        {
            Email = email,
            Password = "secret1",
            Username = username,
            RequireBothUsernameAndEmail = false,
        });
        Assert.Equal(username, registered.Username);
        Assert.NotNull(registered.EntityToken?.EntityToken);
        Assert.Equal(registered.PlayFabId, client.PlayFabId);

        // An account made by registration holds only its wallet.
        var records = await client.RecordsAsync();
        Assert.Equal([RecordKeys.Coins, RecordKeys.WithdrawableCoins], records.Keys);
        Assert.Equal("0", records[RecordKeys.Coins].Value);

        // The address was registered in lower case, so this login passes only if case is ignored.
        var login = await server.NewClient().LoginWithEmailAddressAsync(new LoginWithEmailAddressRequest { Email = email.ToUpperInvariant(), Password = "secret1" });
        Assert.Equal(registered.PlayFabId, login.PlayFabId);
        Assert.False(login.NewlyCreated);

        await BackendAssert.FailsWith(BackendErrorCode.InvalidEmailOrPassword, () => server.NewClient().LoginWithEmailAddressAsync(
            new LoginWithEmailAddressRequest { Email = email, Password = "secret2" }));
        // An unknown address gets the same error as a wrong password, so the answer to a login
        // does not tell which of the two was wrong.
        await BackendAssert.FailsWith(BackendErrorCode.InvalidEmailOrPassword, () => server.NewClient().LoginWithEmailAddressAsync(
            new LoginWithEmailAddressRequest { Email = "nobody" + email, Password = "secret1" }));

        // Only the username clashes here and only the address in the next call, so each error code
        // can be put down to one field.
        var taken = await BackendAssert.FailsWith(BackendErrorCode.UsernameNotAvailable, () => server.NewClient().RegisterPlayFabUserAsync(
            new RegisterPlayFabUserRequest { Email = "other" + email, Password = "secret1", Username = username }));
        Assert.Equal("Username not available", taken.ErrorMessage);
        await BackendAssert.FailsWith(BackendErrorCode.EmailAddressNotAvailable, () => server.NewClient().RegisterPlayFabUserAsync(
            new RegisterPlayFabUserRequest { Email = email, Password = "secret1", Username = username + "1" }));
    }

    /// <summary>
    /// Each row breaks one field and keeps the other two valid. The names have 2 and 21 characters
    /// or a hyphen, the passwords 5 and 101 characters, and the last address has no dot in its
    /// domain. Rows can share an address because none of them creates an account.
    /// </summary>
    public static TheoryData<string, string, string?, BackendErrorCode> RefusedRegistrations => new()
    {
        { "a@example.com", "secret1", "ab", BackendErrorCode.InvalidUsername },
        { "a@example.com", "secret1", "abcdefghijklmnopqrstu", BackendErrorCode.InvalidUsername },
        { "a@example.com", "secret1", "254-7000", BackendErrorCode.InvalidUsername },
        { "a@example.com", "12345", "2547000", BackendErrorCode.InvalidPassword },
        { "a@example.com", new string('x', 101), "2547000", BackendErrorCode.InvalidPassword },
        { "not an address", "secret1", "2547000", BackendErrorCode.InvalidEmailAddress },
        { "a@example", "secret1", "2547000", BackendErrorCode.InvalidEmailAddress },
    };

    [Theory]
    [MemberData(nameof(RefusedRegistrations))]
    public async Task Registration_refuses_bad_names_passwords_and_addresses(string email, string password, string? username, BackendErrorCode expected)
    {
        var server = await servers.GetAsync(DatabaseKind.Sqlite);
        await BackendAssert.FailsWith(expected, () => server.NewClient().RegisterPlayFabUserAsync(
            new RegisterPlayFabUserRequest { Email = email, Password = password, Username = username }));
    }

    [Theory]
    [MemberData(nameof(Databases.Both), MemberType = typeof(Databases))]
    public async Task Facebook_login_binds_one_account_to_a_Facebook_user(DatabaseKind kind)
    {
        var server = await servers.GetAsync(kind);
        // The tokens come from the server's own service, so the server under test can check them
        // without reaching Facebook.
        var tokens = server.Service<DevelopmentFacebookTokens>();
        var facebookUser = Random.Shared.NextInt64().ToString(System.Globalization.CultureInfo.InvariantCulture);

        var first = await server.NewClient().LoginWithFacebookAsync(new LoginWithFacebookRequest
        {
            AccessToken = tokens.Issue(facebookUser, TimeSpan.FromHours(1)),
            CreateAccount = true,
        });
        // A newly issued token for the same user must lead to the same account: the binding is to
        // the user, not to the token.
        var second = await server.NewClient().LoginWithFacebookAsync(new LoginWithFacebookRequest
        {
            AccessToken = tokens.Issue(facebookUser, TimeSpan.FromHours(1)),
            CreateAccount = true,
        });

        Assert.True(first.NewlyCreated);
        Assert.False(second.NewlyCreated);
        Assert.Equal(first.PlayFabId, second.PlayFabId);
        // Replacing the last two characters keeps the length but spoils the token. It must be
        // refused even though CreateAccount is on, and no account may come of it.
        var forged = tokens.Issue(facebookUser, TimeSpan.FromHours(1))[..^2] + "xx";
        await BackendAssert.FailsWith(BackendErrorCode.InvalidParams, () => server.NewClient().LoginWithFacebookAsync(
            new LoginWithFacebookRequest { AccessToken = forged, CreateAccount = true }));
    }

    [Theory]
    [MemberData(nameof(Databases.Both), MemberType = typeof(Databases))]
    public async Task Display_names_are_unique_and_fit_a_player_id(DatabaseKind kind)
    {
        var server = await servers.GetAsync(kind);
        var player = await server.NewGuestAsync();
        var other = await server.NewGuestAsync();

        // A player id has 16 characters, so the length limit for names must leave room for it; 2
        // and 26 characters are refused below.
        var named = await player.UpdateUserTitleDisplayNameAsync(new UpdateUserTitleDisplayNameRequest { DisplayName = player.PlayFabId });
        Assert.Equal(player.PlayFabId, named.DisplayName);
        // Setting one's own name again is no conflict.
        await player.UpdateUserTitleDisplayNameAsync(new UpdateUserTitleDisplayNameRequest { DisplayName = player.PlayFabId });

        // The lower-case form of a taken name clashes too, so names are compared without regard to
        // case.
        await BackendAssert.FailsWith(BackendErrorCode.NameNotAvailable, () => other.UpdateUserTitleDisplayNameAsync(
            new UpdateUserTitleDisplayNameRequest { DisplayName = player.PlayFabId!.ToLowerInvariant() }));
        await BackendAssert.FailsWith(BackendErrorCode.InvalidParams, () => other.UpdateUserTitleDisplayNameAsync(
            new UpdateUserTitleDisplayNameRequest { DisplayName = "ab" }));
        await BackendAssert.FailsWith(BackendErrorCode.InvalidParams, () => other.UpdateUserTitleDisplayNameAsync(
            new UpdateUserTitleDisplayNameRequest { DisplayName = new string('n', 26) }));
    }
}
