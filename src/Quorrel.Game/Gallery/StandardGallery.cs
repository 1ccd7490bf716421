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
        .Add("menu.finance", "the finance screen: the balance with its withdrawable and bonus parts, buy and sell", FinanceSituations.Overview)
        .Add("menu.finance.sell-too-few", "the finance screen after a sale of 120 coins: the first of its two notices", FinanceSituations.SellTooFew)
        .Add("toolkit.demo", "the UI toolkit's widgets around a table that plays itself", stage => ToolkitDemo.Build(stage.World))
        .Add("toolkit.busy", "the toolkit demonstration filled to 300 objects and 50 widgets (the frame benchmarks' scene)", stage => BusyScene.Build(stage.World));
}
