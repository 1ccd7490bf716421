using System.Globalization;
using Quorrel.Contracts.Backend;
using Quorrel.Server.CloudFunctions;

namespace Quorrel.Server.Economy;

/// <summary>
/// The economy said no: a balance that does not cover a price, an item already owned, a match that
/// pays nothing. Its error is one of <see cref="CloudFunctionErrors"/>; the function runner
/// turns it into the function error of its answer.
/// </summary>
public sealed class EconomyRefusal(string error, string message) : CloudFunctionRefusal(error, message)
{
    public static EconomyRefusal InsufficientFunds(long balance, long price) =>
        new(CloudFunctionErrors.InsufficientFunds,
            string.Create(CultureInfo.InvariantCulture, $"The balance of {balance} coins does not cover {price} coins."));

    public static EconomyRefusal UnknownItem(string what, int number) =>
        new(CloudFunctionErrors.UnknownItem, string.Create(CultureInfo.InvariantCulture, $"There is no {what} {number}."));
}
