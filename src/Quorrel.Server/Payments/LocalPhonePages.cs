using Quorrel.Server.Accounts;

namespace Quorrel.Server.Payments;

/// <summary>
/// The address of a player's own sandbox phone, handed with each prompt when the sandbox inside this
/// server plays the provider: only to a caller on this computer (the page answers nobody else), and
/// only for the phone the account registered with, so that nobody reads or answers another
/// player's prompts. The address holds the phone's key (<see cref="MpesaSandbox.PhoneKeys"/>).
/// </summary>
public sealed class LocalPhonePages(MobileMoneyService payments, IServiceProvider services)
{
    public const string SandboxRoot = "/sandbox/mpesa/";

    public async Task<string?> ForAsync(Caller caller, string phone, HttpContext? http, CancellationToken cancellation)
    {
        if (services.GetService<MpesaSandbox.MpesaSandbox>() is not { } sandbox || http is null || !MpesaSandbox.ThisComputer.Sent(http)) return null;
        if (await payments.RegisteredPhoneAsync(caller, cancellation) != phone) return null;
        return $"{http.Request.Scheme}://{http.Request.Host}{SandboxRoot}{sandbox.PhonePagePath(phone)}";
    }
}
