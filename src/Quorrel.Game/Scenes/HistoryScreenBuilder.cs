using System.Globalization;
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Engine.Rendering;
using Quorrel.Engine.UI;
using Quorrel.Game.Menu;
using Quorrel.Game.Online;
using Quorrel.Game.Presentation;

namespace Quorrel.Game.Scenes;

/// <summary>The menu's "History" screen and its rows.</summary>
public static class HistoryScreenBuilder
{
    public static readonly Vector2 RowSize = new(1640, 92);

    /// <summary>Each column's left edge in a row and its width; the last one stays free for a row's own buttons.</summary>
    private static readonly (string Name, string Caption, float X, float Width, TextAlign Align)[] Columns =
    [
        ("Date", "Date", 30, 260, TextAlign.Left),
        ("Opponent", "Opponent", 300, 420, TextAlign.Left),
        ("Table", "Table", 730, 150, TextAlign.Left),
        ("Result", "Result", 880, 300, TextAlign.Left),
        ("Coins", "Coins", 1180, 160, TextAlign.Right),
        ("Rating", "Rating", 1360, 120, TextAlign.Right),
    ];

    /// <summary>The row's room for the buttons a match offers (a replay, for one), right of the figures.</summary>
    public const float ActionsX = 1500;

    /// <summary>The list is this much wider than a row (room for its scroll bar); its rows sit this far inside its left edge.</summary>
    private const float ListMargin = 40, ListPadding = 12;

    public static MatchHistoryScreen Build(World world, GameObject mainMenu)
    {
        var layer = MenuUi.Layer(world, "HistoryCanvas", 25);
        var screen = layer.GameObject.AddComponent<MatchHistoryScreen>();
        Ui.Backdrop(layer, "HistoryBackground", Theme.FeltDeep);
        Ui.Text(layer, "History", Theme.TitleFontSize, Theme.Gold, bold: true, name: "HistoryTitle").At(Anchor.Top, new Vector2(0, -40), new Vector2(1000, 90));
        Ui.Button(layer, "Back", screen.Close, new Vector2(220, 80), ButtonStyle.Secondary, "HistoryBackButton").At(Anchor.TopLeft, new Vector2(40, -40));
        Ui.Text(layer, "Your last 50 finished online matches, the latest first.", Theme.SmallFontSize, Theme.TextMuted, name: "HistoryHint")
            .At(Anchor.Top, new Vector2(0, -130), new Vector2(1400, 40));

        // The captions stand over the rows' columns: the rows start at the list's padding, not centred in it.
        var header = Ui.Element(layer, "HistoryHeader").At(Anchor.Top, new Vector2(ListPadding - ListMargin / 2, -190), new Vector2(RowSize.X, 44));
        foreach (var (name, caption, x, width, align) in Columns)
            Ui.Text(header, caption, Theme.SmallFontSize - 2, Theme.TextMuted, align, bold: true, name: "HistoryHeader" + name)
                .At(Anchor.Left, new Vector2(x, 0), new Vector2(width, 40));

        // A replay id someone shared opens here as well.
        screen.replayField = Ui.InputField(layer, "A shared replay id", new Vector2(330, 64), characterLimit: 32, name: "HistoryReplayField")
            .At(Anchor.TopRight, new Vector2(-190, -48));
        Ui.Button(layer, "Watch", () => screen.Watch(screen.replayField.Text.Trim()), new Vector2(140, 64), ButtonStyle.Primary, "HistoryReplayWatchButton", Theme.SmallFontSize + 2)
            .At(Anchor.TopRight, new Vector2(-40, -48));
        screen.replayMessage = Ui.Text(layer, "", Theme.SmallFontSize - 2, Theme.GoldLight, TextAlign.Right, name: "HistoryReplayMessage")
            .At(Anchor.TopRight, new Vector2(-40, -118), new Vector2(560, 60));
        screen.list = Ui.ScrollView(layer, new Vector2(RowSize.X + ListMargin, 800), "HistoryMask", spacing: 8, padding: ListPadding).At(Anchor.Bottom, new Vector2(0, 36));
        screen.statusText = Ui.Text(layer, "", Theme.FontSize, Theme.TextPrimary, name: "HistoryStatus").At(Anchor.Center, new Vector2(0, 0), new Vector2(1400, 120));
        var keys = layer.GameObject.AddComponent<DialogKeys>();
        keys.Close = screen.Close;
        screen.screen = layer.GameObject;
        screen.mainMenu = mainMenu;
        return screen;
    }

    /// <summary>One finished match.</summary>
    public static GameObject Row(RectTransform list, HistoryEntry entry, Action<string>? watch = null)
    {
        var row = Ui.Panel(list, "HistoryRow", RowSize, Theme.SurfaceRaised, 16, shadow: false);
        Cell(row, 0, entry.EndedAt.ToLocalTime().ToString("d MMM yyyy, HH:mm", CultureInfo.InvariantCulture), Theme.TextMuted);
        Cell(row, 1, entry.OpponentName ?? UnknownOpponent, Theme.TextPrimary, bold: true);
        Cell(row, 2, "Table " + entry.Table.ToString(CultureInfo.InvariantCulture), Theme.TextPrimary);
        Cell(row, 3, Result(entry), entry.Won ? Theme.Success : Theme.Danger, bold: true);
        Cell(row, 4, Coins(entry.Coins), entry.Coins >= 0 ? Theme.GoldLight : Theme.Danger, bold: true);
        Cell(row, 5, entry.RatingChange is { } change ? RatingAnswers.Change(change) : "–", Theme.TextPrimary);
        var actions = Ui.Element(row, "HistoryRowActions").At(Anchor.Left, new Vector2(ActionsX, 0), new Vector2(RowSize.X - ActionsX - 20, RowSize.Y - 16));
        if (entry.Replay is { } replay && watch is not null)
            Ui.Button(actions, "Watch", () => watch(replay), new Vector2(RowSize.X - ActionsX - 20, 60), ButtonStyle.Secondary, "HistoryWatchButton", Theme.SmallFontSize)
                .At(Anchor.Center, Vector2.Zero);
        return row.GameObject;
    }

    public const string UnknownOpponent = "A player";

    /// <summary>How the match ended for the player: "Won" or "Lost", with the way it ended when it was not played out.</summary>
    public static string Result(HistoryEntry entry) => (entry.Won, entry.Reason) switch
    {
        (true, MatchOutcome.Left) => "Won · they left",
        (true, MatchOutcome.TimedOut) => "Won · they timed out",
        (false, MatchOutcome.Left) => "Lost · you left",
        (false, MatchOutcome.TimedOut) => "Lost · timed out",
        (true, _) => "Won",
        (false, _) => "Lost",
    };

    /// <summary>Coins won or lost, signed and spaced by thousands: "+1 500", "-250".</summary>
    public static string Coins(long coins) =>
        (coins > 0 ? "+" : coins < 0 ? "-" : "") + Math.Abs(coins).ToString("#,0", CultureInfo.InvariantCulture).Replace(',', ' ');

    private static void Cell(Panel row, int column, string text, Color color, bool bold = false)
    {
        var (name, _, x, width, align) = Columns[column];
        var cell = Ui.Text(row, text, Theme.SmallFontSize + 2, color, align, bold: bold, name: "History" + name).At(Anchor.Left, new Vector2(x, 0), new Vector2(width, 60));
        cell.Wrap = false;
        cell.ShrinkToFit = true;
    }
}
