namespace Quorrel.Server.Economy;

/// <summary>Why a balance changed, as the ledger records it.</summary>
public static class LedgerReasons
{
    public const string Stake = "stake";
    public const string Prize = "prize";
    public const string Purchase = "purchase";
    public const string Reward = "reward";
    public const string Payment = "payment";
    public const string Payout = "payout";
}
