using Quorrel.Contracts.Realtime;

namespace Quorrel.Game.Spectating;

/// <summary>What a spectator's table says about a verdict: the seat to move (the room owner sits left) and the line under the table.</summary>
public static class SpectatorSeats
{
    /// <summary>Seat 1 is the room's owner (actor 1), seat 2 the other player.</summary>
    public static int SeatOf(int actor) => actor == 1 ? 1 : 2;

    /// <summary>The line that tells the spectator what the verdict means: the winner, the foul, or nothing.</summary>
    public static string? Caption(ShotVerdict verdict, Func<int, string> nameOf)
    {
        if (verdict.MatchOver)
        {
            var winner = verdict.Result == VerdictResult.ShooterWon ? verdict.Shooter : Other(verdict.Shooter);
            return nameOf(winner) + " wins the match";
        }
        if (verdict.Kind == VerdictKind.TimeOut) return nameOf(verdict.Shooter) + " ran out of time";
        if (verdict.Foul && verdict.FoulText.Length > 0)
        {
            // The rules speak to the shooter ("You poted cue ball"); the spectator reads the shooter's name.
            var name = nameOf(verdict.Shooter);
            return verdict.FoulText.StartsWith("You ", StringComparison.Ordinal) ? name + verdict.FoulText[3..] : name + ": " + verdict.FoulText;
        }
        return null;
    }

    private static int Other(int actor) => actor == 1 ? 2 : 1;
}
