/*
 * Checks how the fifteen balls are racked and what the rack puts on the room channel. The first
 * test works out slots from the table geometry and compares ball positions with them. The other
 * two swap in a fake channel before the scene is set up, because the rack is sent during set-up,
 * and then read what was recorded.
 */
using System.Numerics;
using Quorrel.Game.Online;
using Quorrel.Table;

namespace Quorrel.Game.Tests;

public class RackTests
{
    [Fact]
    public void FixedBallsAlwaysTakeTheirSlotsAndEveryBallHasItsOwnPlace()
    {
        for (var seed = 0; seed < 5; seed++)
        {
            var f = new GameSceneFixture();
            var apex = TableGeometry.RackApex;
            const float d = 2 * TableGeometry.BallRadius;
            // Rows step away from the apex along X by 0.9 of a ball's diameter, and columns run
            // down in Y by a full diameter. In row 4 the centres go from four radii above the apex
            // (column 0) to four below (column 4).
            Vector2 Slot(int row, int column) => new(apex.X + 0.9f * d * row, apex.Y + TableGeometry.BallRadius * row - d * column);
            Vector2 At(int n) => new(f.Ball(n).Transform.Position.X, f.Ball(n).Transform.Position.Y);

            Assert.True(Vector2.Distance(Slot(4, 0), At(1)) < 1e-4f);
            Assert.True(Vector2.Distance(Slot(2, 1), At(8)) < 1e-4f);
            Assert.True(Vector2.Distance(Slot(4, 3), At(9)) < 1e-4f);
            Assert.True(Vector2.Distance(Slot(4, 4), At(15)) < 1e-4f);
            var all = Enumerable.Range(1, 15).Select(At).ToList();
            // Rounding to a thousandth makes two balls on one spot count as one, so fifteen
            // distinct pairs mean no slot is shared.
            Assert.Equal(15, all.Select(p => (MathF.Round(p.X, 3), MathF.Round(p.Y, 3))).Distinct().Count());
            Assert.Equal("WhiteBall", f.Ball(0).Tag);
            Assert.Equal("Ball12", f.Ball(12).Tag);
        }
    }

    [Fact]
    public void OnlineRoomOwnerSendsTheRackAndStreamsSnapshotsUntilTheShotEnds()
    {
        var channel = new FakeRoomChannel();
        var f = new GameSceneFixture(online: true, setUp: gm => gm.roomChannel = channel);
        var rack = channel.Sent.Single(s => s.Code == RoomEventCode.RackPositions).Content as Vector3[];
        Assert.Equal(15, rack!.Length);
        // The rack leaves out the cue ball, so ball n sits at index n - 1.
        Assert.Equal(f.Ball(8).Transform.Position, rack[7]);

        f.Cue.ballsInMovement = true;
        f.Cue.canRun = true;
        // Sixteen steps of 1/200 second are 0.08 seconds; the extra microsecond keeps rounding
        // from losing the last step.
        f.Host.Frame(16 / 200.0 + 1e-6);
        Assert.Equal(1, channel.Codes.Count(c => c == RoomEventCode.BallSnapshot));
        var snapshot = (Vector3[])channel.Sent.Last(s => s.Code == RoomEventCode.BallSnapshot).Content!;
        Assert.Equal(48, snapshot.Length);
    }

    [Fact]
    public void OfflineRackSendsNothing()
    {
        var channel = new FakeRoomChannel();
        var f = new GameSceneFixture(setUp: gm => gm.roomChannel = channel);
        f.Host.Frames(10);
        Assert.Empty(channel.Sent);
    }
}
