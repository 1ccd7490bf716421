namespace Quorrel.Server.Matches;

/// <summary>
/// One online match as the server itself recorded it: the room it is played in, the table, the two
/// players, whose stakes were taken and how it ended. Written only by the server (the realtime rooms
/// create and end it); stakes and prizes are paid against it and nothing a client claims.
/// </summary>
public sealed class MatchRecord
{
    public const int IdLength = 32;
    public const int MaxRoomLength = 100;
    public const int MaxEndReasonLength = 20;

    /// <summary>Made by the server: 128 random bits in hexadecimal.</summary>
    public string Id { get; set; } = "";

    /// <summary>
    /// The id its replay is opened by: 128 other random bits in hexadecimal, made with the record, which its players may
    /// share (it opens the replay of the finished match and nothing else).
    /// </summary>
    public string ReplayId { get; set; } = "";
    public string Room { get; set; } = "";
    public int TableNumber { get; set; }

    /// <summary>The table's fee when the match was made: the stake each player pays.</summary>
    public long Fee { get; set; }

    public string PlayerOneId { get; set; } = "";
    public string PlayerTwoId { get; set; } = "";
    public bool PlayerOneStakeTaken { get; set; }
    public bool PlayerTwoStakeTaken { get; set; }

    /// <summary>How many coins of player one's stake were withdrawable (the rest were bonus coins): a refund gives them back as they came.</summary>
    public long PlayerOneStakeWithdrawable { get; set; }

    /// <summary>How many coins of player two's stake were withdrawable.</summary>
    public long PlayerTwoStakeWithdrawable { get; set; }
    public DateTime CreatedAt { get; set; }

    /// <summary>Null while the match is being played.</summary>
    public DateTime? EndedAt { get; set; }

    /// <summary>The player who won; null for a match that ended without a winner.</summary>
    public string? WinnerId { get; set; }

    /// <summary>How it ended: see <see cref="MatchEndReasons"/>.</summary>
    public string? EndReason { get; set; }

    /// <summary>Table events the referee refused in the match (a stroke out of turn, a forged claim, ...).</summary>
    public int RefusedEvents { get; set; }

    /// <summary>Among them, claims of a win or a loss (events 19 and 20) that disagreed with the referee's verdict.</summary>
    public int DisputedClaims { get; set; }

    public bool HasEnded => EndedAt is not null;

    public bool Holds(string playerId) => PlayerOneId == playerId || PlayerTwoId == playerId;

    public bool BothStakesTaken => PlayerOneStakeTaken && PlayerTwoStakeTaken;

    public bool StakeTakenFrom(string playerId) => PlayerOneId == playerId ? PlayerOneStakeTaken : PlayerTwoId == playerId && PlayerTwoStakeTaken;

    public long StakeWithdrawableOf(string playerId) => PlayerOneId == playerId ? PlayerOneStakeWithdrawable : PlayerTwoId == playerId ? PlayerTwoStakeWithdrawable : 0;

    /// <summary>
    /// The withdrawable coins of a prize of <paramref name="prize"/>: the share of withdrawable coins in both stakes,
    /// rounded down, so that coins given away free and moved by playing stay bonus coins.
    /// </summary>
    public long WithdrawableShareOf(long prize) =>
        Fee <= 0 ? 0 : Math.Min(prize, (long)((Int128)prize * (PlayerOneStakeWithdrawable + PlayerTwoStakeWithdrawable) / (2 * (Int128)Fee)));
}

/// <summary>Why a match ended, as its record keeps it.</summary>
public static class MatchEndReasons
{
    /// <summary>The game on the table was decided (a win or a loss passed through the room).</summary>
    public const string Decided = "decided";

    /// <summary>A player left the room during play; the one who stayed wins.</summary>
    public const string PlayerLeft = "left";

    /// <summary>A player stopped answering during play; the one who stayed wins.</summary>
    public const string PlayerTimedOut = "timeout";

    /// <summary>The match ended before anyone could win it (both gone, or called off before the game started): both stakes are given back.</summary>
    public const string Abandoned = "abandoned";

    public static readonly IReadOnlySet<string> All = new HashSet<string>(StringComparer.Ordinal)
    {
        Decided, PlayerLeft, PlayerTimedOut, Abandoned,
    };
}
