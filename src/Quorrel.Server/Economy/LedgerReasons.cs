namespace Quorrel.Server.Economy;

/// <summary>Why a balance changed, as the ledger records it.</summary>
public static class LedgerReasons
{
    public const string Stake = "stake";
    public const string Prize = "prize";
    public const string Purchase = "purchase";
    public const string Reward = "reward";

    /// <summary>Coins bought with a mobile-money payment.</summary>
    public const string Payment = "payment";

    /// <summary>Coins sold for a mobile-money payout.</summary>
    public const string Payout = "payout";

    /// <summary>A stake given back: its match was cut short by a server restart.</summary>
    public const string StakeRefund = "stake-refund";

    /// <summary>The coins of a payout the provider did not make, given back.</summary>
    public const string PayoutRefund = "refund";
}
