/*
 * Checks that ReplayReel replays a logged match stroke by stroke and compares where the balls end
 * with the logged verdicts. The faithful sample must give no mismatch, and its frames must run
 * from the shot's start to the verdict's table. For the rest, each Tamper changes one row of a
 * copied log, and the reel must flag that row's shot with a fitting text and leave the earlier
 * shots clean.
 */
using System.Numerics;
using Quorrel.Contracts.Realtime;
using Quorrel.Contracts.Replays;
using Quorrel.Game.Gallery;
using Quorrel.Game.Replays;

namespace Quorrel.Game.Tests.Replays;

/// <summary>A replay's strokes played again with the shot runner: a faithful log ends on every verdict, a tampered one is caught where it was touched.</summary>
public class ReplayReelTests
{
    private static ReplayMatch Sample => SampleReplay.Match;

    /// <summary>A change to one row of the sample's log, and the text its mismatch must hold.</summary>
    public sealed record Tamper(string Name, Func<ReplayMatch, (int Row, ReplayRow Changed)> Change, string Names)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// Gives an index into Rows, not a row Number. Rows 0 and 1, the rack and the break, are passed
    /// over, and First throws if no stroke fits, so a sample without such a shot fails loudly.
    /// </summary>
    private static int FirstStroke(ReplayMatch m, Func<ReplayRow, bool> where) => m.Rows.Select((r, i) => (r, i)).First(x => x.i > 1 && x.r.Stroke is not null && where(x.r)).i;

    public static readonly TheoryData<Tamper> Tampers =
    [
        new Tamper("a ball moved in a verdict", m =>
        {
            var i = FirstStroke(m, r => r.Verdict.Balls[1] is not null);
            // Copying a record with "with" still shares its array, so the balls are cloned before
            // one is moved; otherwise the sample's own verdict would change too.
            var balls = (Vector2?[])m.Rows[i].Verdict.Balls.Clone();
            balls[1] = balls[1]!.Value + new Vector2(0.01f, 0);
            return (i, m.Rows[i] with { Verdict = m.Rows[i].Verdict with { Balls = balls } });
        }, "ball 1 lies at"),
        new Tamper("a ball taken off the table in a verdict", m =>
        {
            var i = FirstStroke(m, r => r.Verdict.Balls[12] is not null);
            var balls = (Vector2?[])m.Rows[i].Verdict.Balls.Clone();
            balls[12] = null;
            return (i, m.Rows[i] with { Verdict = m.Rows[i].Verdict with { Balls = balls } });
        }, "the server has it potted"),
        new Tamper("a stroke made stronger", m =>
        {
            var i = FirstStroke(m, _ => true);
            var s = m.Rows[i].Stroke!.Value;
            // The verdict is kept and the force raised by a twentieth, so it is the replayed table
            // that drifts away from the log.
            return (i, m.Rows[i] with { Stroke = s with { Force = s.Force * 1.05f } });
        }, "in the replay"),
        new Tamper("a foul written into a clean shot", m =>
        {
            var i = FirstStroke(m, r => !r.Verdict.Foul);
            return (i, m.Rows[i] with { Verdict = m.Rows[i].Verdict with { Foul = true, FoulText = "Invalid Strike" } });
        }, "the server has a foul (\"Invalid Strike\")"),
        new Tamper("a win written over the loss", m =>
        {
            var i = m.Rows.Count - 1;
            // The result is turned round: a shooter's win becomes a loss, and anything else
            // becomes a win.
            return (i, m.Rows[i] with { Verdict = m.Rows[i].Verdict with { Result = m.Rows[i].Verdict.Result == VerdictResult.ShooterWon ? VerdictResult.ShooterLost : VerdictResult.ShooterWon } });
        }, "the replay ends the shot"),
        new Tamper("a turn that ran out with the table moved", m =>
        {
            // The stroke row gives way to a time-out without a stroke, whose table is the previous
            // verdict's less ball 5. With no stroke, nothing may differ from the table before. The
            // case needs ball 5 still on the table in the row before.
            var i = FirstStroke(m, _ => true);
            var balls = (Vector2?[])m.Rows[i - 1].Verdict.Balls.Clone();
            balls[5] = null;
            return (i, new ReplayRow(m.Rows[i].Number, null, null, null, m.Rows[i - 1].Verdict with { Kind = VerdictKind.TimeOut, Balls = balls }));
        }, "The table moved without a stroke"),
    ];

    [Fact]
    public void Every_stroke_of_a_faithful_log_replays_to_its_verdict()
    {
        var reel = ReplayReel.Of(Sample);
        Assert.True(Sample.Rows.Count > 5 && Sample.Winner is not null, "the sample is a whole match");
        Assert.Equal(0, reel.Mismatches);
        // Compact on the wire: the whole match in a couple of kilobytes, well under a hundred bytes a row.
        Assert.InRange(ReplayRowsCodec.Encode(Sample.Rows).Length, 1, 100 * Sample.Rows.Count);
        Assert.All(reel.Shots.Skip(1), s => Assert.True(s.HasStroke));
        // Each shot's frames end where the verdict has the balls (the fouled cue ball aside, which the verdict re-spots).
        foreach (var shot in reel.Shots.Skip(1).Take(4))
        {
            var frames = shot.Frames();
            var last = frames.At(frames.Duration);
            // Index 0 is the cue ball, so the range compares the fifteen object balls, potted ones
            // as null.
            Assert.Equal(shot.Verdict.Balls[1..], last[1..]);
            Assert.Equal(shot.Start, frames.At(0));
        }
    }

    [Theory]
    [MemberData(nameof(Tampers))]
    public void A_tampered_row_is_shown_as_a_mismatch_on_its_shot(Tamper tamper)
    {
        var (row, changed) = tamper.Change(Sample);
        var rows = Sample.Rows.ToList();
        rows[row] = changed;
        var reel = ReplayReel.Of(Sample with { Rows = rows });

        Assert.Contains(tamper.Names, reel.Shots[row].Mismatch);
        // Only the shots before the changed row must be clean. A later shot starts from the
        // verdict before it, so a tampered table can carry on into the next one.
        Assert.All(reel.Shots.Take(row), s => Assert.Null(s.Mismatch));
    }
}
