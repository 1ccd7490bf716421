using Quorrel.Game.Gallery.Toolkit;

namespace Quorrel.Game.Gallery;

/// <summary>The gallery's entries: a new screen adds itself here with one line.</summary>
internal static class StandardGallery
{
    public static SceneGallery Create() => new SceneGallery()
        .Add("table.break", "a fresh rack, the cue ball in hand behind the head string", TableSituations.Break)
        .Add("table.open", "mid-game, groups still open: a miss gave the second player the cue ball", TableSituations.Open)
        .Add("table.solids", "the first player on solids with two potted, to play again", TableSituations.Solids)
        .Add("table.ball-in-hand", "after a scratch: the other player has the cue ball in hand", TableSituations.BallInHand)
        .Add("table.won", "the solids cleared and the black potted: the win banner", TableSituations.Won)
        .Add("table.lost", "the black potted on an open table: the loss banner", TableSituations.Lost)
        .Add("table.menu", "the in-game menu open", TableSituations.Menu)
        .Add("table.spin", "the spin view open", TableSituations.Spin)
        .Add("table.power", "a pull of the power cue held at 30, its number above the slider", TableSituations.Power)
        .Add("table.settings", "the settings panel from the in-game menu", TableSituations.Settings)
        .Add("table.rules", "the rules page from the in-game menu", TableSituations.Rules)
        .Add("table.how-to-play", "the first-time how-to-play overlay", TableSituations.HowToPlay)
        .Add("table.leave", "the in-game menu asking before it leaves the game", TableSituations.LeaveConfirm)
        .Add("toolkit.demo", "the UI toolkit's widgets around a table that plays itself", stage => ToolkitDemo.Build(stage.World))
        .Add("toolkit.busy", "the toolkit demonstration filled to 300 objects and 50 widgets (the frame benchmarks' scene)", stage => BusyScene.Build(stage.World));
}
