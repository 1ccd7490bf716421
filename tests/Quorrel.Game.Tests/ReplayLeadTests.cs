/*
 * Checks how many snapshots ReplayLead asks for before a replay may start. A test calls
 * ShotStarts, feeds arrival times in seconds to Arrived, and reads Snapshots. Lateness here is the
 * arrival in intervals less the snapshot's index, and the spread between the earliest and the
 * latest sets the lead.
 */
using Quorrel.Game.Shot;

namespace Quorrel.Game.Tests;

/// <summary>How many snapshots the watcher's replay holds before it starts, from the stream's measured jitter.</summary>
public class ReplayLeadTests
{
    private const double Interval = 0.08;

    /// <summary>Arrival times in intervals from the stream's start, and the lead they call for.</summary>
    public static TheoryData<string, double[], int> Streams => new()
    {
        { "steady", [0, 1, 2, 3, 4, 5], 3 },
        { "a frame's wobble", [0.1, 1, 2.2, 3, 4.2], 3 },
        { "one snapshot late by one and a half intervals", [0, 1, 3.5, 3.6, 4.6], 4 },
        { "one snapshot late by six intervals", [0, 1, 8, 8, 8, 8], 8 },
        { "twenty at once", [.. Enumerable.Repeat(5.0, 20)], 20 },
        { "a stream far behind its pace", [0, 30, 60], 20 },
        { "bunched early, then on pace", [0, 0, 0, 3, 4], 4 },
    };

    /// <summary>
    /// The expected leads equal the spread rounded up plus two, held between 3 and 20. For 0, 1,
    /// 3.5, 3.6, 4.6 the lateness is 0, 0, 1.5, 0.6, 0.6, so 1.5 becomes 2 and the lead 4. Twenty
    /// at once spread over 19 intervals, which would give 21 and is cut to 20.
    /// </summary>
    [Theory]
    [MemberData(nameof(Streams))]
    public void The_lead_covers_the_spread_of_the_snapshots_lateness_within_three_and_twenty(string stream, double[] arrivals, int lead)
    {
        var replay = new ReplayLead(Interval);
        replay.ShotStarts();
        foreach (var t in arrivals) replay.Arrived(100 + t * Interval);
        Assert.True(lead == replay.Snapshots, $"{stream}: lead {replay.Snapshots}, jitter {replay.Jitter * 1000:F0} ms");
    }

    [Fact]
    public void Before_any_snapshot_the_lead_is_the_fewest_and_it_stays_inside_its_bounds_whatever_arrives()
    {
        var replay = new ReplayLead(Interval);
        Assert.Equal(ReplayLead.Fewest, replay.Snapshots);
        var random = new Random(7);
        for (var shot = 0; shot < 50; shot++)
        {
            replay.ShotStarts();
            // Thirty gaps of under 3 seconds stay below 90, so a shot's times never run back
            // before the last one's.
            var time = shot * 100.0;
            for (var i = 0; i < 30; i++)
            {
                time += random.NextDouble() < 0.2 ? random.NextDouble() * 3 : random.NextDouble() * 0.01;
                replay.Arrived(time);
                Assert.InRange(replay.Snapshots, ReplayLead.Fewest, ReplayLead.Most);
            }
        }
    }

    [Fact]
    public void A_shots_jitter_holds_for_the_next_shots_until_three_steady_ones_have_passed()
    {
        var replay = new ReplayLead(Interval);
        replay.ShotStarts();
        // Lateness is 0, 0, 5.5 and 5 intervals: 5.5 rounds up to 6, and two more make 8.
        foreach (var t in new[] { 0, 1, 7.5, 8 }) replay.Arrived(t * Interval);
        Assert.Equal(8, replay.Snapshots);

        for (var shot = 1; shot <= ReplayLead.ShotsRemembered; shot++)
        {
            replay.ShotStarts();
            Assert.Equal(8, replay.Snapshots);
            for (var i = 0; i < 5; i++) replay.Arrived(shot * 10 + i * Interval);
        }
        // The late shot drops out only when a further shot starts after the remembered number of
        // steady ones.
        replay.ShotStarts();
        Assert.Equal(ReplayLead.Fewest, replay.Snapshots);
    }
}
