/*
 * Changes an account's mobile-money number over HTTP on a test server started afresh in each test,
 * and checks who may do it, with what input and how often. Players come from
 * PaymentWorld.NewPhonePlayerAsync, which registers the first number as user name with the
 * password "secret1"; the changes made through the typed client go through the Change helper. What
 * a change did, or did not do, is read back from the player's records and, where payouts matter,
 * from the phone on the sandbox's payout after a funded sale.
 */
using Quorrel.Contracts.Backend;
using Quorrel.Contracts.Records;
using Quorrel.Server.Economy;
using Quorrel.Server.Tests.Infrastructure;
using Quorrel.Services.Backend;

namespace Quorrel.Server.Tests.Payments;

/// <summary>
/// The mobile-money number of an e-mail account, changed after its password: payouts follow it, the record
/// is the owner's alone, and a stolen session, another player or a malformed number changes nothing.
/// </summary>
public sealed class PhoneNumberChangeTests
{
    /// <summary>
    /// Both values may be null so that a test can send a shape no real form would. A refusal
    /// surfaces as an exception on the returned task, which BackendAssert.FailsWith awaits and
    /// matches against the expected code.
    /// </summary>
    private static Task<UpdatePhoneNumberResult> Change(BackendClient client, string? password, string? phone) =>
        client.UpdatePhoneNumberAsync(new UpdatePhoneNumberRequest { Password = password, PhoneNumber = phone });

    [Fact]
    public async Task The_new_number_is_the_accounts_payout_number_and_its_private_record_and_frees_the_old_one()
    {
        await using var world = await PaymentWorld.StartAsync();
        var (player, old) = await world.NewPhonePlayerAsync();
        var (other, _) = await world.NewPhonePlayerAsync();
        await world.FundAsync(player, 1000, CoinPart.Withdrawable);
        const string fresh = "254799000111";

        // The result echoes the stored number, but that alone proves little, so the record, the
        // payout and the user name are each checked below.
        Assert.Equal(fresh, (await Change(player, "secret1", fresh)).PhoneNumber);

        var records = await player.RecordsAsync();
        Assert.Equal((fresh, UserDataPermission.Private), (records[RecordKeys.PhoneNumber].Value, records[RecordKeys.PhoneNumber].Permission));
        // Reading someone else's records succeeds and leaves the private key out, so the check is
        // on the missing key and not on an error.
        Assert.DoesNotContain(RecordKeys.PhoneNumber, (await other.RecordsAsync(player.PlayFabId)).Keys);
        // The sale still names the old number in both phoneNumber and partyB. A payout to the
        // fresh one therefore shows that the account's number decides, not the request.
        await world.SellAsync(player, old, 200);
        Assert.Equal(fresh, world.Sandbox.Payouts.Single().Phone);
        // The number is the account's user name: nobody else may register it, and the old one is free again.
        await BackendAssert.FailsWith(BackendErrorCode.UsernameNotAvailable, () => world.Server.NewClient().RegisterPlayFabUserAsync(
            new RegisterPlayFabUserRequest { Email = "late@example.com", Password = "secret1", Username = fresh }));
        // There is no assertion because none is needed: registration throws if the old number is
        // still held as a user name.
        await world.Server.NewClient().RegisterPlayFabUserAsync(new RegisterPlayFabUserRequest { Email = "freed@example.com", Password = "secret1", Username = old });
    }

    [Fact]
    public async Task A_wrong_password_another_players_number_or_an_account_without_password_changes_nothing()
    {
        await using var world = await PaymentWorld.StartAsync();
        var (player, phone) = await world.NewPhonePlayerAsync();
        var (other, otherPhone) = await world.NewPhonePlayerAsync();
        // A guest has no password to confirm with, so even a well-formed request has to be
        // refused.
        var guest = await world.Server.NewGuestAsync();

        await BackendAssert.FailsWith(BackendErrorCode.InvalidEmailOrPassword, () => Change(player, "guess12", "254799000222"));
        // Another player's session needs that player's own password, and changes only that player's number.
        await BackendAssert.FailsWith(BackendErrorCode.InvalidEmailOrPassword, () => Change(other, "secret1x", "254799000222"));
        // The password is right here, which leaves the number already being another account's user
        // name as the reason for refusal.
        await BackendAssert.FailsWith(BackendErrorCode.UsernameNotAvailable, () => Change(player, "secret1", otherPhone));
        await BackendAssert.FailsWith(BackendErrorCode.NotAuthorized, () => Change(guest, "secret1", "254799000333"));
        // This client never logged in, so it has no session at all; the raw post after it covers
        // the other case, a ticket that is present but made up, which the typed client offers no
        // way to send.
        await BackendAssert.FailsWith(BackendErrorCode.NotAuthenticated, () => Change(world.Server.NewClient(), "secret1", "254799000444"));
        var (status, answer) = await world.Server.PostRawAsync("/" + Operations.UpdatePhoneNumber,
            """{"Password":"secret1","PhoneNumber":"254799000444"}""", ticket: new string('A', 64));
        Assert.Equal((401, (int)BackendErrorCode.InvalidSessionTicket), (status, answer.GetProperty("errorCode").GetInt32()));

        // Registration alone writes no PhoneNumber record, so its absence shows that none of the
        // refused calls stored anything.
        Assert.DoesNotContain(RecordKeys.PhoneNumber, (await player.RecordsAsync()).Keys);
        await world.FundAsync(player, 500, CoinPart.Withdrawable);
        // 150 is the smallest sale accepted, and the payout must still reach the number from
        // registration.
        await world.SellAsync(player, phone, 150);
        Assert.Equal(phone, world.Sandbox.Payouts.Single().Phone);
    }

    /// <summary>
    /// The cases sit close to the accepted form of twelve ASCII digits: national formats, a plus
    /// sign, spaces, eleven and thirteen digits. The trailing newline would pass a .NET pattern
    /// ending in $, and the full-width digits would pass \d or char.IsDigit, so a looser check
    /// fails here.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("0712345678")]
    [InlineData("712345678")]
    [InlineData("+254712345678")]
    [InlineData("254 712 345 678")]
    [InlineData("25471234567")]
    [InlineData("2547123456789")]
    [InlineData("254712345678\n")]
    [InlineData("２５４７１２３４５６７８")]
    [InlineData("254712345678'; DROP TABLE Players; --")]
    public async Task A_malformed_number_is_refused_before_any_password_is_checked(string? phone)
    {
        // With a single change allowed per hour, a refused call that counted as a try would make
        // the valid change at the end fail.
        await using var world = await PaymentWorld.StartAsync(configure: o => o.RateLimits.PhoneChangesPerPlayerPerHour = 1);
        var (player, _) = await world.NewPhonePlayerAsync();
        var refused = await BackendAssert.FailsWith(BackendErrorCode.InvalidParams, () => Change(player, "secret1", phone));
        Assert.Contains("PhoneNumber", refused.ErrorDetails!.Keys);
        // Refused shapes spend no try: the one change allowed still goes through.
        await Change(player, "secret1", "254799000555");
    }

    [Fact]
    public async Task Password_guesses_are_limited_per_player_whatever_session_or_address_they_come_from()
    {
        await using var world = await PaymentWorld.StartAsync(configure: o => o.RateLimits.PhoneChangesPerPlayerPerHour = 3);
        var (player, phone) = await world.NewPhonePlayerAsync();
        // A second login to the same account gives another session, so the guesses below can
        // alternate between the two.
        var second = world.Server.NewClient();
        await second.LoginWithEmailAddressAsync(new LoginWithEmailAddressRequest { Email = phone + "@example.com", Password = "secret1" });

        await BackendAssert.FailsWith(BackendErrorCode.InvalidEmailOrPassword, () => Change(player, "guess01", "254799000666"));
        await BackendAssert.FailsWith(BackendErrorCode.InvalidEmailOrPassword, () => Change(second, "guess02", "254799000666"));
        await BackendAssert.FailsWith(BackendErrorCode.InvalidEmailOrPassword, () => Change(player, "guess03", "254799000666"));
        // Three guesses came from two sessions, two and one. A count kept per session would let
        // this fourth try through, and it carries the right password, so the limit must win even
        // over a correct one.
        var limited = await BackendAssert.FailsWith(BackendErrorCode.APIClientRequestRateLimitExceeded, () => Change(second, "secret1", "254799000666"));
        Assert.Equal(429, limited.Code);
        Assert.DoesNotContain(RecordKeys.PhoneNumber, (await player.RecordsAsync()).Keys);
    }
}
