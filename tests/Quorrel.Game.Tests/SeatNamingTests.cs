/*
 * Checks the wording that offline matches show for fouls, time-outs, results, groups and player
 * names. Most tests take a match from Match, with an optional computer seat and a chosen shooter,
 * then feed contacts to the ball sensors, end the turn and read the text after two frames. The
 * time-out test starts a real match and lets the clock run instead.
 */
using System.Numerics;
using Quorrel.Engine.Headless;
using Quorrel.Engine.Rendering;
using Quorrel.Game.Match;
using Quorrel.Game.Opponent;
using Quorrel.Game.State;

namespace Quorrel.Game.Tests;

/// <summary>Offline, the table's texts name the seat that fouled, ran out of time or won; against the computer the person is "You".</summary>
public class SeatNamingTests
{
    private static string TextOf(HeadlessHost host, string name) => host.Require(name).GetComponent<TextMesh>()!.Text;

    /// <summary>An offline match after the break; <paramref name="computerSeat"/> 0 is two people at one computer.</summary>
    private static GameSceneFixture Match(int computerSeat, int shooter, Action<GameManager>? setUp = null)
    {
        var f = new GameSceneFixture(setUp: gm =>
        {
            gm.ballsStriked = true;
            gm.offlinePlayerTurn = shooter;
            setUp?.Invoke(gm);
        });
        // The seat is assigned before the match runs, so the opening already plays out with the
        // computer in place.
        if (computerSeat != 0) OfflineSeats.Of(f.World).SetComputer(computerSeat, true);
        f.Host.Run(6.5);
        // The cue ball must be out of hand before a test pots it, since a pocket does not take a
        // ball that is still being placed.
        f.Gm.hasCueInHand = false;
        return f;
    }

    /// <summary>
    /// "You" appears only when the other seat is the computer's. In the last case the computer
    /// itself sits on seat 1 and fouls, so it is named by its seat.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "Player 1 poted cue ball")]
    [InlineData(0, 2, "Player 2 poted cue ball")]
    [InlineData(2, 1, "You poted cue ball")]
    [InlineData(1, 1, "Player 1 poted cue ball")]
    public void A_foul_names_the_seat_that_made_it(int computerSeat, int shooter, string bubble)
    {
        var f = Match(computerSeat, shooter);
        using var inWorld = f.World.Enter();
        f.Sensor(0).Touch("Ball3", Vector3.Zero);
        f.Sensor(0).EnterPocket("Pot1");
        f.Cue.setTurnOffline(true);
        f.Host.Frames(2);
        Assert.Equal(bubble, f.Bubble);
    }

    /// <summary>
    /// An early black hands the win to the other seat. With the computer on seat 2 and shooting, a
    /// legal black shows the loss banner, while an early one makes player 1 the winner and shows
    /// the win banner.
    /// </summary>
    [Theory]
    [InlineData(0, 1, false, "WinBanner", "Player 1 wins")]
    [InlineData(0, 1, true, "WinBanner", "Player 2 wins")]
    [InlineData(2, 1, false, "WinBanner", "Player 1 wins")]
    [InlineData(2, 2, false, "LoseBanner", "Player 2 wins")]
    [InlineData(2, 2, true, "WinBanner", "Player 1 wins")]
    [InlineData(1, 1, false, "LoseBanner", "Player 1 wins")]
    public void The_banner_names_the_winner_and_shows_the_loss_only_to_a_person_the_computer_beat(
        int computerSeat, int shooter, bool blackEarly, string picture, string caption)
    {
        var f = Match(computerSeat, shooter, gm =>
        {
            gm.playersHaveTypes = true;
            gm.ownSolids = true;
            // Seven potted solids clear the shooter's group and make the black a winning ball;
            // with three it loses the match.
            gm.solidPoted = blackEarly ? 3 : 7;
        });
        using var inWorld = f.World.Enter();
        f.Sensor(0).Touch("Ball8", Vector3.Zero);
        f.Sensor(8).EnterPocket("Pot1");
        f.Cue.setTurnOffline(true);
        f.Host.Frames(2);
        var banner = f.Host.Require("YouWinMessage");
        Assert.Equal(picture, banner.GetComponent<SpriteRenderer>()!.Sprite!.Name);
        Assert.Equal(caption, TextOf(f.Host, "ResultPlayer"));
    }

    [Theory]
    [InlineData(false, "Player 1 ran out of time")]
    [InlineData(true, "Computer (easy) ran out of time")]
    public void A_time_out_shows_one_text_that_says_the_clock_ended_the_turn(bool computerBreaks, string text)
    {
        var host = new HeadlessHost();
        // A thinking time of 100 against a turn of 10 means the computer cannot play before its
        // clock runs out. The fixed seed and the search off the worker thread keep the run
        // repeatable.
        var seats = new ComputerSeats(computerBreaks ? ComputerLevel.Easy : null, null, Seed: 3, SearchOnWorkerThread: false)
        {
            MinThinkSeconds = 100,
            MaxThinkSeconds = 100,
        };
        if (computerBreaks) ComputerMatch.Start(host.World, seats, 0, gm => gm.playerTime = 10);
        else Scenes.OfflineMatch.Start(host.World, 0, gm => gm.playerTime = 10);
        host.Frames(2);
        var gm = GameManager.Of(host.World);
        var hud = gm.gameControllerScript!;
        var shown = new HashSet<string>();
        // The condition never becomes true, so the run uses its full 18: past the first turn's 10,
        // but short of a second full turn. Each distinct text seen during player 2's turn is
        // collected, so a second message, or a blank one, would fail the final comparison.
        host.RunUntil(() =>
        {
            if (gm.offlinePlayerTurn == 2) shown.Add(hud.BubbleText);
            return false;
        }, 18);
        Assert.Equal(2, gm.offlinePlayerTurn);
        Assert.Equal([text], shown);
    }

    /// <summary>
    /// Ball 3 is a solid and 12 a stripe, so the potted ball decides the group. The shooter decides
    /// the name: the person facing a computer is "You", and other shooters go by seat.
    /// </summary>
    [Theory]
    [InlineData(2, 1, 3, "You play solids")]
    [InlineData(2, 2, 12, "Player 2 plays stripes")]
    [InlineData(0, 1, 12, "Player 1 plays stripes")]
    public void The_group_message_names_the_seat_that_took_the_group(int computerSeat, int shooter, int ball, string caption)
    {
        var f = Match(computerSeat, shooter);
        using var inWorld = f.World.Enter();
        f.Sensor(0).Touch("Ball" + ball, Vector3.Zero);
        f.Sensor(ball).EnterPocket("Pot1");
        f.Cue.setTurnOffline(true);
        f.Host.Frames(2);
        Assert.Equal(caption, f.Host.Require("BallsTypeMessage").GetComponentInChildren<TextMesh>(includeInactive: true)!.Text);
    }

    [Fact]
    public void A_logged_in_player_sees_their_name_on_the_first_seat_and_a_second_person_stays_player_2()
    {
        // The account name replaces only the first seat's label; the second seat keeps the fixed
        // offline name.
        var f = new GameSceneFixture(setUp: gm => gm.nameMy = "Ann Lee");
        f.Host.Frames(2);
        Assert.Equal("Ann Lee", TextOf(f.Host, "Name1"));
        Assert.Equal(StaticStrings.offlineModePlayer2Name, TextOf(f.Host, "Name2"));
    }
}
