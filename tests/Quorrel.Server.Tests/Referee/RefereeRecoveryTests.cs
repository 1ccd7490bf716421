using System.Numerics;
using Quorrel.Contracts.Realtime;
using Quorrel.Server.Referee;
using Quorrel.Table;

namespace Quorrel.Server.Tests.Referee;

/// <summary>
/// The referee rebuilt from its shot log holds what the live one held: after the rack, after every shot (fouls, pots,
/// groups, a placed cue ball in hand, called pockets) and after a turn that ran out.
/// </summary>
public sealed class RefereeRecoveryTests
{
    private static readonly DateTimeOffset Start = new(2027, 1, 1, 12, 0, 0, TimeSpan.Zero);
    private static readonly RefereeOptions Options = new();
    private static readonly MatchSeats Seats = new(new Seat(1, "owner", new CueAttributes(0, 0, 0)), new Seat(2, "guest", new CueAttributes(0, 0, 0)));

    [Theory]
    [InlineData(1, 11)]
    [InlineData(4, 23)]
    [InlineData(8, 5)]
    public void A_referee_recovered_from_the_log_after_each_turn_equals_the_live_one(int table, int seed)
    {
        var random = new Random(seed);
        var live = new MatchReferee("m", Seats, table, Options);
        var rows = new List<MatchShot>();
        var now = Start;
        void Take(RefereeDecision decision)
        {
            Assert.Null(decision.Refusal);
            if (decision.Log is { } entry) rows.Add(ShotLog.Row("m", entry, now.UtcDateTime));
            if (decision.Then is { } then) Take(then());
        }
        void AssertRecovered()
        {
            var recovered = MatchReferee.Recover("m", Seats, table, Options, rows, (0, 0), now, out var mismatches);
            Assert.Equal(0, mismatches);
            Assert.Equal(live.State with { Balls = [] }, recovered.State with { Balls = [] });
            Assert.Equal(live.State.Balls, recovered.State.Balls);
            Assert.True(live.LastVerdict!.SameAs(recovered.LastVerdict!));
        }

        Take(live.Handle(1, RoomEvents.RackPositions, RefereedRoom.StandardRack(seed), default, now));
        AssertRecovered();
        for (var turn = 0; turn < 14 && !live.Over; turn++)
        {
            now += TimeSpan.FromSeconds(5);
            var state = live.State;
            var mover = state.Mover;
            if (turn == 5)
            {
                // The mover's game goes silent: its turn runs out on the server's clock.
                Take(live.Tick(now + TimeSpan.FromMinutes(5))!);
                AssertRecovered();
                continue;
            }
            var cueBall = state.Balls[0] ?? RefereedRoom.CueBallStart;
            if (state.CueBallInHand)
            {
                var spot = FreeSpot(state, random);
                Take(live.Handle(mover, state.BreakPlayed ? RoomEvents.HandAfterBreak : RoomEvents.HandBeforeBreak, 1, default, now));
                Take(live.Handle(mover, RoomEvents.HandPosition, new Vector3(spot, TableGeometry.BallZ), default, now));
                Take(live.Handle(mover, RoomEvents.HandReleased, 1, default, now));
                cueBall = spot;
            }
            if (live.CallRequired) Take(live.Handle(mover, RoomEvents.PocketCalled, random.Next(6), default, now));
            var shot = turn == 0 ? RefereedRoom.Stroke(cueBall, 0, StrokeLimits.StrongestImpulse(0))
                : RefereedRoom.Stroke(cueBall, random.Next(360), StrokeLimits.StrongestImpulse(0) * (0.2f + 0.8f * random.NextSingle()));
            Take(live.Handle(mover, RoomEvents.ShotImpulse, shot, default, now));
            if (live.Over) break;
            // The watcher's report, then the shooter stays silent: the referee tells the watcher the rest and the next turn starts.
            Take(live.Handle(Seats.Other(mover).Actor, RoomEvents.ReplaySettled, null, default, now));
            Take(live.Tick(now + TimeSpan.FromMinutes(1))!);
            AssertRecovered();
        }
        Assert.True(rows.Count >= 8, $"only {rows.Count} rows were played");
        if (live.Over)
        {
            // A match the log shows decided is over in the recovered referee too.
            var recovered = MatchReferee.Recover("m", Seats, table, Options, rows, (0, 0), now, out _);
            Assert.True(recovered.Over && recovered.LastVerdict!.SameAs(live.LastVerdict!));
            Assert.Null(recovered.NextDeadline);
        }
    }

    /// <summary>A place for the cue ball in hand that the referee takes: in the break area before the break, on the table after it, clear of every ball.</summary>
    private static Vector2 FreeSpot(RefereeState state, Random random)
    {
        for (var attempt = 0; attempt < 1000; attempt++)
        {
            var p = state.BreakPlayed
                ? new Vector2(random.NextSingle() * 6 - 3, random.NextSingle() * 3 - 1.5f)
                : RefereedRoom.CueBallStart + new Vector2(random.NextSingle() * 0.4f - 0.2f, random.NextSingle() * 1.0f - 0.5f);
            if (CueBallPlacement.Allowed(p, state.BreakPlayed) && !CueBallPlacement.TouchesBall(p, state.Balls)) return p;
        }
        throw new InvalidOperationException("No free spot for the cue ball.");
    }
}
