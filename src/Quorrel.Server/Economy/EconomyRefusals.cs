/*
 * Creates, without throwing, the refusals for a price the balance does not cover and for an
 * unknown item; their type is the base CloudFunctionRefusal, which a catch of EconomyRefusal does
 * not match.
 */
using System.Globalization;
using Quorrel.Contracts.Backend;
using Quorrel.Server.CloudFunctions;

namespace Quorrel.Server.Economy;

internal static class EconomyRefusals
{
    public static CloudFunctionRefusal InsufficientFunds(long balance, long price) =>
        new(CloudFunctionErrors.InsufficientFunds,
            string.Create(CultureInfo.InvariantCulture, $"The balance of {balance} coins does not cover {price} coins."));

    public static CloudFunctionRefusal UnknownItem(string what, int number) =>
        new(CloudFunctionErrors.UnknownItem, string.Create(CultureInfo.InvariantCulture, $"There is no {what} {number}."));
}
