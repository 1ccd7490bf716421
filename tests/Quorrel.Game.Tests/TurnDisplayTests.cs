using Quorrel.Engine.Rendering;

namespace Quorrel.Game.Tests;

/// <summary>Whose turn it is never shows wrong: stale turn messages are dropped and the mover's plate is lit.</summary>
public class TurnDisplayTests
{
    [Fact]
    public void A_waiting_turn_message_that_no_longer_names_the_mover_is_dropped()
    {
        var f = new GameSceneFixture();
        using var inWorld = f.World.Enter();
        f.Host.Run(1.0);
        // Player 2's turn is announced within the spacing of the opening message, then the turn moves on.
        f.Hud.resetTimers(2, true);
        f.Host.Run(1.0);
        f.Hud.resetTimers(1, true);
        f.Host.Run(6.0);
        Assert.Equal("Player 1 turn", f.Bubble);

        // Other messages still wait out the spacing and show.
        f.Hud.showMessage("Foul");
        f.Host.Run(6.5);
        Assert.Equal("Foul", f.Bubble);
    }

    [Fact]
    public void The_plate_of_the_player_to_move_is_lit_and_the_other_dimmed()
    {
        var f = new GameSceneFixture();
        using var inWorld = f.World.Enter();
        f.Host.Frames(3);
        var plate1 = f.Host.Require("PlayerPlate1").GetComponent<SpriteRenderer>()!;
        var plate2 = f.Host.Require("PlayerPlate2").GetComponent<SpriteRenderer>()!;
        var name2 = f.Host.Require("Name2").GetComponent<TextMesh>()!;
        var lit = plate1.Color;
        Assert.True(plate2.Color.R < lit.R * 0.6f);

        f.Hud.resetTimers(2, false);
        f.Host.Frames(2);
        Assert.Equal(lit, plate2.Color);
        Assert.True(plate1.Color.R < lit.R * 0.6f);
        Assert.True(name2.Color.R > 0.8f);
        // Player 2's red picture keeps its red when lit.
        Assert.Equal(new Engine.Color(1, 0, 0, 1), f.Host.Require("Avatar2").GetComponent<SpriteRenderer>()!.Color);
    }
}
