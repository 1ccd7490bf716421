using Quorrel.Server.CloudFunctions;

namespace Quorrel.Server.Payments;

/// <summary>"LipaNaMpesaToken" <c>{inputValue}</c>: a single-use handle for one payment prompt, in the provider's token shape.</summary>
public sealed class LipaNaMpesaTokenFunction(MobileMoneyService payments) : ICloudFunction
{
    public Task<object?> ExecuteAsync(CloudFunctionCall call, CancellationToken cancellation) =>
        Task.FromResult<object?>(payments.IssueHandle(call.Caller, PaymentKinds.Purchase));
}

/// <summary>"GetB2cToken" <c>{inputValue}</c>: a single-use handle for one payout, in the provider's token shape.</summary>
public sealed class GetB2cTokenFunction(MobileMoneyService payments) : ICloudFunction
{
    public Task<object?> ExecuteAsync(CloudFunctionCall call, CancellationToken cancellation) =>
        Task.FromResult<object?>(payments.IssueHandle(call.Caller, PaymentKinds.Payout));
}

/// <summary>
/// "LipaNaMpesaRequest" <c>{amount, phoneNumber, authtoken, partyA}</c>: sends a payment prompt of
/// <c>amount</c> to the phone; the coins are credited when the provider reports the payment. With the
/// sandbox inside the server, a player on this computer also gets the address of the phone's page.
/// </summary>
public sealed class LipaNaMpesaRequestFunction(MobileMoneyService payments, LocalPhonePages pages, IHttpContextAccessor http) : ICloudFunction
{
    public async Task<object?> ExecuteAsync(CloudFunctionCall call, CancellationToken cancellation)
    {
        var phone = call.Parameters.RequireString("phoneNumber", 20);
        var sent = await payments.RequestPaymentAsync(call.Caller, call.Parameters.RequireInt("amount"), phone,
            call.Parameters.RequireString("authtoken", 100), cancellation);
        return sent with { PhonePage = await pages.ForAsync(call.Caller, phone, http.HttpContext, cancellation) };
    }
}

/// <summary>
/// "GetBToken" <c>{amount, phoneNumber, authtoken, partyB}</c>: sells <c>amount</c> withdrawable
/// coins for a payout to the account's registered phone; answers the new <c>Coins</c>.
/// </summary>
public sealed class GetBTokenFunction(MobileMoneyService payments) : ICloudFunction
{
    public async Task<object?> ExecuteAsync(CloudFunctionCall call, CancellationToken cancellation) =>
        await payments.RequestPayoutAsync(call.Caller, call.Parameters.RequireInt("amount"),
            call.Parameters.RequireString("authtoken", 100), call.Parameters.OptionalString("partyB", 20), cancellation);
}
