/*
 * Checks the finance screen's phone number form from keystrokes to the stored number. Fill drives
 * the form through the keyboard, the fixture's fake backend records what was sent or returns a
 * chosen error, and Shown reads back the text on screen. The tests then compare three places that
 * must agree: the request, the game manager's phoneNumber and the label.
 */
using Quorrel.Contracts.Backend;
using Quorrel.Engine.Input;
using Quorrel.Engine.UI;
using Quorrel.Game.Payments;
using Quorrel.Services.Backend;

namespace Quorrel.Game.Tests.Payments;

/// <summary>The finance screen's M-Pesa number: typed as at home, sent with the password, the server's answer shown.</summary>
public sealed class PhoneNumberFormTests
{
    /// <summary>
    /// Opening needs the world entered, and the frames after it let the form come up before keys
    /// arrive. The number field is typed into first, so Tab is what moves on to the password.
    /// </summary>
    private static void Fill(FinanceFixture f, string number, string password)
    {
        using (f.Host.World.Enter()) f.Screen.Phone.Open();
        f.Host.Frames(2);
        f.Host.Type(number);
        f.Host.Tap(Key.Tab);
        f.Host.Type(password);
        f.Host.Tap(Key.Enter);
        f.Host.Frames(2);
    }

    private static string Shown(FinanceFixture f, string name) => f.Host.Require(name).GetComponent<Text>()!.Value;

    [Theory]
    [InlineData("0712345678", "254712345678")]
    [InlineData("712345678", "254712345678")]
    public void A_number_written_with_or_without_its_leading_zero_is_sent_with_the_password_and_shown(string typed, string sent)
    {
        // The fixture's own number is 254712345678, the very one sent here, so another start is
        // needed for the change to show.
        var f = new FinanceFixture(phone: "254700000001");
        Assert.Equal("M-Pesa number: +254 700 000 001", Shown(f, "Finance phone number"));
        var changed = "";
        f.Screen.Phone.Changed += digits => changed = digits;

        Fill(f, typed, "secret1");

        var request = Assert.Single(f.Backend.PhoneChanges);
        Assert.Equal((sent, "secret1"), (request.PhoneNumber, request.Password));
        Assert.Equal(sent, f.Gm.phoneNumber);
        // Changed hands on the nine digits without the country code: 254712345678 becomes
        // 712345678.
        Assert.Equal(sent[3..], changed);
        Assert.False(f.Screen.Phone.form!.ActiveSelf);
        Assert.Equal("M-Pesa number: +254 712 345 678", Shown(f, "Finance phone number"));
    }

    /// <summary>
    /// The number is judged before anything is sent: 12 has two digits and 71234567 has eight. The
    /// third case has nine good digits, so only the empty password can stop it.
    /// </summary>
    [Theory]
    [InlineData("12", "secret1", PhoneNumberForm.NotNineDigits)]
    [InlineData("71234567", "secret1", PhoneNumberForm.NotNineDigits)]
    [InlineData("712345678", "", PhoneNumberForm.PasswordMissing)]
    public void A_number_payments_refuse_or_a_missing_password_is_told_and_nothing_is_sent(string typed, string password, string told)
    {
        var f = new FinanceFixture();
        Fill(f, typed, password);
        Assert.Empty(f.Backend.PhoneChanges);
        Assert.Equal(told, Shown(f, "Phone number message"));
        Assert.Equal("254712345678", f.Gm.phoneNumber);
    }

    [Theory]
    [InlineData(BackendErrorCode.InvalidEmailOrPassword, PhoneNumberForm.WrongPassword)]
    [InlineData(BackendErrorCode.UsernameNotAvailable, PhoneNumberForm.NumberTaken)]
    [InlineData(BackendErrorCode.NotAuthorized, PhoneNumberForm.EmailAccountsOnly)]
    [InlineData(BackendErrorCode.APIClientRequestRateLimitExceeded, PhoneNumberForm.TooManyTries)]
    [InlineData(BackendErrorCode.ConnectionError, PhoneNumberForm.NoAnswer)]
    public void A_refusal_keeps_the_old_number_and_says_why(BackendErrorCode code, string told)
    {
        var f = new FinanceFixture();
        f.Backend.PhoneChangeError = new BackendError { Code = 400, Error = code.ToString(), ErrorCode = (int)code };
        Fill(f, "799000111", "guess12");
        Assert.Equal(told, Shown(f, "Phone number message"));
        // The form stays open after a refusal, so the player can correct the entry; only success
        // closes it.
        Assert.True(f.Screen.Phone.form!.ActiveSelf);
        Assert.Equal("254712345678", f.Gm.phoneNumber);
    }
}
