/*
 * Plays offline matches in a headless host and checks that the computer acts through the same cue,
 * pockets and clock as a person. Match starts a seeded game with one computer seat; RunToStroke
 * steps frames until the balls move, and the tests then compare where the cue ball lay with the
 * plan in LastDecision. Match keeps the search within the frame, so its tests do not wait on a
 * second thread; one test starts its own game to try the worker. SeedMixTests pins the seed mixing
 * and the rack, on which repeatable runs depend.
 */
using System.Numerics;
using Quorrel.Engine.Headless;
using Quorrel.Game.Match;
using Quorrel.Game.Opponent;
using Quorrel.Game.Shot;
using Quorrel.Game.State;

namespace Quorrel.Game.Tests.Opponent;

public class ComputerOpponentTests
{
    /// <summary>An offline match in the headless host with the computer in the given seats, searching within the frame.</summary>
    private static (HeadlessHost Host, ComputerOpponent Computer) Match(ComputerLevel? player1, ComputerLevel? player2, int table = 0, Action<GameManager>? setUp = null)
    {
        var host = new HeadlessHost();
        ComputerMatch.Start(host.World, new ComputerSeats(player1, player2, Seed: 11, SearchOnWorkerThread: false), table, setUp);
        host.Frames(2);
        // Single throws unless the world has exactly one opponent, so a test gives a level to one
        // seat and null to the other.
        return (host, ComputerMatch.Opponents(host.World).Single());
    }

    private static CueController Cue(HeadlessHost host) => GameManager.Of(host.World).cueController!;

    /// <summary>Steps frames until the cue ball is struck; returns where it lay the frame before, or null if no stroke came.</summary>
    private static Vector2? RunToStroke(HeadlessHost host, double maxSeconds)
    {
        Vector2 last = default;
        var struck = host.RunUntil(() =>
        {
            // The check comes before the position is read, so the frame that finds the balls
            // moving does not overwrite the resting place. If they already move at the first
            // check, the answer is (0, 0) and not null: call this only on a still table.
            if (Cue(host).ballsInMovement) return true;
            var p = Cue(host).Transform.Position;
            last = new Vector2(p.X, p.Y);
            return false;
        }, maxSeconds);
        return struck ? last : null;
    }

    [Fact]
    public void TheComputerBreaksFromInsideTheBreakAreaAfterAHumanPauseThroughTheControls()
    {
        var (host, computer) = Match(ComputerLevel.Hard, null);
        var from = RunToStroke(host, 10);

        var at = Assert.NotNull(from);
        var plan = computer.LastDecision!.Plan;
        Assert.Equal(ShotKind.Break, plan.Kind);
        Assert.True(at.X <= CueController.HandLimitRightBeforeBreak);
        Assert.Equal(plan.CuePlacement!.Value.X, at.X, 3);
        Assert.Equal(plan.CuePlacement!.Value.Y, at.Y, 3);
        // Single also proves that just one pause was recorded for the one stroke.
        Assert.InRange(computer.ThinkingTimes.Single(), 1.0f, 3.0f);
        Assert.True(computer.ClockLeftAtStroke.Single() > 0.9f);
        Assert.Equal(plan.Power, Cue(host).steps);
        Assert.Equal("Computer (hard)", host.Require("Name1").GetComponent<Quorrel.Engine.Rendering.TextMesh>()!.Text);
    }

    [Fact]
    public void TheSearchOnAWorkerThreadNeedsOnlyTheTableItIsGiven()
    {
        // As in the window: the search runs on a worker while the frames go on, and a worker has no game record.
        var host = new HeadlessHost();
        ComputerMatch.Start(host.World, new ComputerSeats(ComputerLevel.Easy, null, Seed: 11, SearchOnWorkerThread: true));
        host.Frames(2);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The stroke, a first error in the world or 30 seconds of real time ends the loop. Real
        // time is the measure because the worker's search does not advance with the frames, and
        // the short sleep leaves it room to run.
        while (!Cue(host).ballsInMovement && host.World.Errors.Count == 0 && clock.Elapsed.TotalSeconds < 30)
        {
            host.Frames(1);
            Thread.Sleep(1);
        }
        Assert.True(Cue(host).ballsInMovement);
        Assert.Empty(host.World.Errors);
    }

    [Fact]
    public void The_computer_holds_its_shot_and_its_clock_while_the_menu_is_open()
    {
        var (host, _) = Match(ComputerLevel.Easy, null);
        host.ClickWorld(host.Require("MenuButton").Transform.Position);
        host.Frames(20);
        var clock = GameManager.Of(host.World).gameControllerScript!.imageClock1!;
        // Read only after 20 frames with the menu open, so the clock must have stopped by then;
        // the check after the long wait allows no change at all.
        var fill = clock.FillAmount;

        Assert.Null(RunToStroke(host, 15));
        Assert.Equal(fill, clock.FillAmount);

        host.Tap(Quorrel.Engine.Input.Key.Escape);
        // Rules out that the computer was merely stuck: after the key its stroke must come within
        // 6 seconds.
        Assert.NotNull(RunToStroke(host, 6));
    }

    [Fact]
    public void WhileTheComputerHasItsTurnAPersonsPullAndKeysDoNothing()
    {
        var (host, computer) = Match(ComputerLevel.Easy, null);
        using var inWorld = host.World.Enter();
        // Equal bounds leave one possible pause, 2.5 seconds, so that the pull, the key and the
        // few frames after them come while the computer still thinks. A shorter pause could let
        // its own stroke fail the check on ballsInMovement.
        computer.minThinkSeconds = computer.maxThinkSeconds = 2.5f;
        host.Frames(5);
        Assert.True(computer.TurnIsMine());

        PowerHandle.Pull(host, 2.0f);
        host.PointerUp();
        host.Tap(Quorrel.Engine.Input.Key.Space);
        host.Frames(3);
        Assert.False(Cue(host).ballsInMovement);
        Assert.Equal(0, computer.ShotsPlayed);

        // The computer still plays its own shot through the same controls.
        Assert.NotNull(RunToStroke(host, 10));
    }

    [Fact]
    public void TheComputerWaitsForItsTurnAndThenUsesTheCueBallInHand()
    {
        var (host, computer) = Match(null, ComputerLevel.Medium);
        using var inWorld = host.World.Enter();
        host.Run(8);
        Assert.Equal(0, computer.ShotsPlayed);
        Assert.False(Cue(host).ballsInMovement);

        // Player 1 breaks too softly: an invalid break, and the computer has the cue ball in hand.
        var driver = new Scenes.MatchDriver(host.World);
        driver.AimAt(0);
        driver.Stroke(3);
        Assert.True(host.RunUntil(() => Cue(host).ballsInMovement, 1));
        // Turn 2 alone is not enough: stopTimer must be off as well, so that the checks below read
        // a turn that has really begun.
        Assert.True(host.RunUntil(() => GameManager.Of(host.World).offlinePlayerTurn == 2 && !GameManager.Of(host.World).stopTimer, 30));
        Assert.True(GameManager.Of(host.World).hasCueInHand);
        // The turn is announced by the name on the computer's plate.
        Assert.Equal("Computer (medium) turn", GameManager.Of(host.World).gameControllerScript!.CurrentTurnMessage);

        var at = Assert.NotNull(RunToStroke(host, 10));
        Assert.Equal(1, computer.ShotsPlayed);
        var spot = Assert.NotNull(computer.LastDecision!.Plan.CuePlacement);
        Assert.Equal(spot.X, at.X, 3);
        Assert.Equal(spot.Y, at.Y, 3);
        Assert.InRange(at.X, CueController.HandLimitLeft, CueController.HandLimitRight);
    }

    [Fact]
    public void OnATableThatCallsEveryPocketTheComputerCallsItsPocket()
    {
        var (host, computer) = Match(ComputerLevel.Hard, null, table: 4, setUp: gm =>
        {
            // These flags put the match past its break with player 1 on solids, so that the first
            // stroke is an ordinary shot with a pocket to call.
            gm.ballsStriked = true;
            gm.playersHaveTypes = true;
            gm.ownSolids = true;
            gm.offlinePlayer1OwnSolid = true;
        });
        Assert.NotNull(RunToStroke(host, 10));
        var pocket = computer.LastDecision!.Plan.Pocket;
        Assert.InRange(pocket, 1, 6);
        Assert.Equal(pocket, GameManager.Of(host.World).calledPocketID);
        // Pockets count from 1 and the array from 0: a call of pocket 4 must show
        // calledPockets[3].
        Assert.True(Cue(host).calledPockets[pocket - 1].ActiveSelf);
    }

    [Theory]
    [InlineData(ComputerLevel.Easy)]
    [InlineData(ComputerLevel.Medium)]
    [InlineData(ComputerLevel.Hard)]
    public void ComputersPlayAWholeMatchToItsEnd(ComputerLevel level)
    {
        // The limit of 400 shots bounds a match that neither computer finishes; a Winner other
        // than 0 proves that one of them won.
        var match = new SelfPlay(level, level, seed: 5) { ShotLimit = 400 }.Play(0);
        Assert.NotEqual(0, match.Winner);
        Assert.True(match.Player1.Shots + match.Player2.Shots == match.Shots);
    }
}

public class SeedMixTests
{
    /// <summary>
    /// Values worked out once and pinned: a mix that changed from process to process (as HashCode's does) would
    /// give a seeded self-play run different matches each time it is started.
    /// </summary>
    [Fact]
    public void SeedsMixToTheSameValuesInEveryProcess()
    {
        Assert.Equal(-971043630, SeedMix.Of(7, 0));
        Assert.Equal(1637005334, SeedMix.Of(7, 1));
        Assert.Equal(889192464, SeedMix.Of(7, 3, 2));
        // Order counts: a mix that only added or XORed its parts would give (1, 2) and (2, 1) the
        // same value.
        Assert.NotEqual(SeedMix.Of(1, 2), SeedMix.Of(2, 1));
    }

    [Fact]
    public void ASeededMatchRacksTheSameWhateverTheRackDrew()
    {
        static string Rack(int seed)
        {
            var host = new HeadlessHost();
            ComputerMatch.Start(host.World, new ComputerSeats(ComputerLevel.Easy, ComputerLevel.Easy, seed, SearchOnWorkerThread: false));
            host.Frames(2);
            return string.Join(" ", GameManager.Of(host.World).balls.Select(b => b.Transform.Position.ToString()));
        }

        Assert.Equal(Rack(4), Rack(4));
        // Without this, a rack that ignored the seed would pass the line above.
        Assert.NotEqual(Rack(4), Rack(5));
    }
}
