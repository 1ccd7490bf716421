/*
 * Checks what a spectator sees of a match, at three levels. The first test loads the spectating
 * scene in a headless host, feeds it events through a fake room channel and reads the balls, the
 * turn and the caption from the world. The second turns single verdicts into captions without a
 * scene. The third steps the replay buffer by hand with made-up arrival times. The helpers build
 * the server's table, open the scene on it, and make snapshots that match it.
 */
using System.Numerics;
using Quorrel.Contracts.Realtime;
using Quorrel.Engine;
using Quorrel.Engine.Headless;
using Quorrel.Engine.Rendering;
using Quorrel.Game.Match;
using Quorrel.Game.Online;
using Quorrel.Game.Scenes;
using Quorrel.Game.Shot;
using Quorrel.Game.Spectating;
using Quorrel.Game.State;
using Quorrel.Table;

namespace Quorrel.Game.Tests.Online;

/// <summary>A spectator's table: from the server's table on, the delayed play replayed, the verdicts taken, nothing sent.</summary>
public sealed class SpectatingTableTests
{
    /// <summary>
    /// Both spots lie between the two rows that the other balls fill at y = 2.2 and y = -2.2, so
    /// nothing overlaps at the start.
    /// </summary>
    private static readonly Vector2 CueBall = new(-2.0f, -1.1f);
    private static readonly Vector2 One = new(2.9f, 0.9f);

    /// <summary>Every ball on a spot of its own in rows across the table, the cue ball and the 1 where the test says, the 3 potted.</summary>
    private static ShotVerdict Table(Vector2 cueBall, Vector2 one, int shooter, int next, VerdictResult result = VerdictResult.Playing)
    {
        var balls = new Vector2?[ShotVerdict.BallCount];
        // Eight balls to a row, 1.1 apart: ball 9 has 9 % 8 = 1, so it lies at x = -2.9 in the
        // lower row.
        for (var n = 0; n < balls.Length; n++) balls[n] = new Vector2(-4f + n % 8 * 1.1f, n < 8 ? 2.2f : -2.2f);
        balls[0] = cueBall;
        balls[1] = one;
        // Null stands for a potted ball, which the scene must then hide.
        balls[3] = null;
        return new ShotVerdict { Kind = VerdictKind.Shot, ShotNumber = 4, Shooter = shooter, NextPlayer = next, Result = result, BreakPlayed = true, Balls = balls };
    }

    /// <summary>
    /// Opens the spectating scene on the given table. The game manager's fields are filled before
    /// the scene is loaded, so that the scene finds the match, the names and the channel when it
    /// starts; the three frames then let it set itself up.
    /// </summary>
    private static (HeadlessHost Host, FakeRoomChannel Room) Watch(ShotVerdict table)
    {
        var host = new HeadlessHost(1280, 720);
        var room = new FakeRoomChannel();
        GameScenes.Register(host.World);
        var gm = GameManager.Of(host.World);
        gm.offlineMode = false;
        gm.roomOwner = false;
        gm.roomChannel = room;
        var match = new SpectatedMatch("F1", 0, table, new Dictionary<int, string> { [1] = "F1", [2] = "F2" });
        match.SetName(1, "Ann");
        match.SetName(2, "Bo");
        gm.spectating = match;
        host.World.Scenes.LoadScene(SceneNames.SpectatingScene);
        host.Frames(3);
        return (host, room);
    }

    private static Vector2 At(HeadlessHost host, int n)
    {
        var p = GameManager.Of(host.World).balls[n].GetComponent<Rigidbody>()!.Position;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The balls of <paramref name="table"/> at rest, with the 1 at <paramref name="one"/>, as a shooter's snapshot.</summary>
    private static Vector3[] Snapshot(ShotVerdict table, Vector2 one)
    {
        // Three vectors per ball, with the position in the first: ball 1 is at index 3. The other
        // two stay zero, and a potted ball, having no place, is put at the origin.
        var data = new Vector3[ShotVerdict.BallCount * 3];
        for (var n = 0; n < ShotVerdict.BallCount; n++)
            data[3 * n] = new Vector3(n == 1 ? one : table.Balls[n] ?? Vector2.Zero, TableGeometry.BallZ);
        return data;
    }

    [Fact]
    public void The_table_starts_from_the_servers_and_takes_a_verdict_only_once_the_replay_of_its_shot_rests()
    {
        var start = Table(CueBall, One, shooter: 2, next: 1);
        var (host, room) = Watch(start);
        var gm = GameManager.Of(host.World);
        Assert.Equal(CueBall, At(host, 0));
        Assert.Equal(One, At(host, 1));
        Assert.False(gm.balls[3].ActiveInHierarchy);
        Assert.Equal(1, host.Require("GameController").GetComponent<GameControllerScript>()!.currentImage);
        Assert.Equal(["Ann", "Bo"], new[] { "Name1", "Name2" }.Select(n => host.Require(n).GetComponent<TextMesh>()!.Text));
        Assert.False(host.Require("ShotPowerInd").ActiveSelf);
        Assert.False(host.Require("MenuButton").ActiveSelf);

        // Ann's stroke rolls the 1 along in the snapshots; the verdict, which comes at once, waits for the replay.
        var moved = new Vector2(3.4f, 1.4f);
        // The verdict differs from the start in the place of the 1, the next player and the foul,
        // so each can show whether it has been taken yet.
        var after = Table(CueBall, moved, shooter: 1, next: 2) with { Foul = true, FoulText = FoulTexts.FailedToHitSolid };
        room.Deliver(RoomEventCode.ShotImpulse, new[] { Vector3.UnitX, Vector3.Zero });
        // 24 even steps towards the end, with the final snapshot as the 25th: at i = 5 the 1 is a
        // fifth of the way, at (3.0, 1.0). No frame runs in between, so the whole shot arrives as
        // one bunch.
        for (var i = 1; i <= 24; i++) room.Deliver(RoomEventCode.BallSnapshot, Snapshot(start, Vector2.Lerp(One, moved, i / 25f)));
        room.Deliver(RoomEventCode.FinalSnapshot, Snapshot(start, moved));
        room.Deliver(RoomEventCode.ShotVerdict, after);
        // Two frames are far too few to play the shot out, so the 1 must still be short of its end
        // and the turn still Ann's, although the verdict is already here.
        host.Frames(2);
        Assert.NotEqual(moved, At(host, 1));
        Assert.Equal(1, host.Require("GameController").GetComponent<GameControllerScript>()!.currentImage);

        host.Frames(240);
        Assert.Equal(moved, At(host, 1));
        Assert.Equal(2, host.Require("GameController").GetComponent<GameControllerScript>()!.currentImage);
        Assert.Equal("Ann failed to hit solid ball", host.Require("SpectatorCaption").GetComponent<Engine.UI.Text>()!.Value);
        // Watching must not put anything on the channel, not even an answer to the events
        // received.
        Assert.Empty(room.Sent);
        Assert.Empty(host.World.Errors);
    }

    /// <summary>
    /// The shooter is Ann in each row, so a lost match has to name the other player, Bo. A verdict
    /// with neither a foul nor an end has no caption.
    /// </summary>
    [Theory]
    [InlineData(VerdictResult.ShooterWon, false, "", "Ann wins the match")]
    [InlineData(VerdictResult.ShooterLost, false, "", "Bo wins the match")]
    [InlineData(VerdictResult.Playing, true, FoulTexts.CueBallPotted, "Ann poted cue ball")]
    [InlineData(VerdictResult.Playing, true, FoulTexts.CueBallDidntStrike, "Ann: Cue ball didn't strike another ball")]
    [InlineData(VerdictResult.Playing, false, "", null)]
    public void The_caption_names_the_players_of_a_verdict(VerdictResult result, bool foul, string foulText, string? expected)
    {
        // A decided match has no next player, which is written as 0.
        var verdict = Table(CueBall, One, shooter: 1, next: result == VerdictResult.Playing ? 2 : 0, result) with { Foul = foul, FoulText = foulText };
        Assert.Equal(expected, SpectatorSeats.Caption(verdict, actor => actor == 1 ? "Ann" : "Bo"));
    }

    [Fact]
    public void A_replay_waits_for_the_lead_its_streams_jitter_asks_for_or_its_last_snapshot_then_applies_one_every_sixteen_steps()
    {
        var replay = new SpectatorReplay();
        var interval = replay.Lead.Interval;
        // A steady stream: the fewest snapshots are enough.
        replay.Begin();
        // One snapshot short of the fewest, each exactly on time, so the replay must still hold
        // back.
        for (var i = 0; i < ReplayLead.Fewest - 1; i++) replay.Add([new Vector3(i, 0, 0)], last: false, time: i * interval);
        Assert.Null(replay.Step());
        replay.Add([new Vector3(ReplayLead.Fewest - 1, 0, 0)], last: false, time: (ReplayLead.Fewest - 1) * interval);
        Assert.Equal(0, replay.Step()![0].X);

        // A stream that came in one bunch after a stall: a longer lead, unless the shot's last snapshot came.
        replay.Begin();
        // All carry the same arrival time although they should be an interval apart. That
        // unevenness raises the lead, so the number that was enough for the steady stream no
        // longer starts the replay.
        for (var i = 0; i < ReplayLead.Fewest; i++) replay.Add([new Vector3(i, 0, 0)], last: false, time: 10);
        Assert.True(replay.Lead.Snapshots > ReplayLead.Fewest);
        Assert.Null(replay.Step());
        // Nothing more will come after the last snapshot, so waiting for the longer lead would
        // leave the shot unplayed.
        replay.Add([new Vector3(99, 0, 0)], last: true, time: 10);
        var applied = new List<float>();
        var steps = 0;
        // Step gives null on the steps between two snapshots, so only the others are gathered. The
        // limit of 1000 makes a replay that never ends fail the checks below instead of hanging
        // the test.
        while (replay.Running && steps++ < 1000)
            if (replay.Step() is { } snapshot) applied.Add(snapshot[0].X);
        Assert.Equal([0f, 1f, 2f, 99f], applied);
        // Four snapshots have three gaps, so at sixteen steps each the replay takes at least 48;
        // the upper bound of 81 leaves room for the first step and the run-out after the last
        // snapshot.
        Assert.InRange(steps, 3 * SpectatorReplay.StepsPerSnapshot, 5 * SpectatorReplay.StepsPerSnapshot + 1);
    }
}
