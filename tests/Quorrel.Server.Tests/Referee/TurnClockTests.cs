using Quorrel.Server.Referee;

namespace Quorrel.Server.Tests.Referee;

/// <summary>The server's turn clock: the other player's pause holds it, within an allowance; the mover's own pause does not.</summary>
public sealed class TurnClockTests
{
    private static readonly DateTimeOffset Start = new(2027, 1, 1, 12, 0, 0, TimeSpan.Zero);
    private static readonly RefereeOptions Options = new() { PauseAllowance = TimeSpan.FromSeconds(90) };
    private const int Mover = 1, Other = 2;

    private static DateTimeOffset At(double seconds) => Start + TimeSpan.FromSeconds(seconds);

    /// <summary>Pauses (actor, from, to seconds after the turn's start) and when the turn ends: 60 s, 3 s of cue time, 5 s of grace, and what the pauses held.</summary>
    public static TheoryData<string, (int Actor, double From, double To)[], double> Cases => new()
    {
        { "no pause", [], 68 },
        { "the mover's own pause", [(Mover, 10, 40)], 68 },
        { "the other player's pause", [(Other, 10, 40)], 98 },
        { "two pauses of the other player", [(Other, 10, 20), (Other, 30, 50)], 98 },
        { "a pause beyond the allowance", [(Other, 10, 200)], 158 },
        { "pauses beyond the allowance together", [(Other, 10, 70), (Other, 80, 140)], 158 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_turn_ends_when_its_time_has_run_while_nothing_held_it(string name, (int Actor, double From, double To)[] pauses, double ends)
    {
        var clock = new TurnClock(Options);
        clock.Start(Mover, Other, cueSeconds: 3, Start);
        foreach (var (actor, from, to) in pauses)
        {
            clock.Paused(actor, true, At(from));
            clock.Paused(actor, false, At(to));
        }
        Assert.True(clock.Due == At(ends), $"{name}: the turn ends at {(clock.Due - Start)?.TotalSeconds} s");
        Assert.False(clock.Expired(At(ends - 0.001)));
        Assert.True(clock.Expired(At(ends)));
    }

    [Fact]
    public void A_pause_that_goes_on_holds_the_clock_until_the_allowance_is_spent_and_a_turn_that_starts_during_it_starts_held()
    {
        var clock = new TurnClock(Options);
        clock.Paused(Other, true, Start);
        clock.Start(Mover, Other, cueSeconds: 0, At(5));
        Assert.Equal(At(5 + 65 + 90), clock.Due);
        clock.Stop(At(30));
        Assert.Null(clock.Due);
        // 25 s of the allowance are spent; the next turn's hold has 65 s left.
        clock.Start(Mover, Other, cueSeconds: 0, At(40));
        Assert.Equal(At(40 + 65 + 65), clock.Due);
    }
}
