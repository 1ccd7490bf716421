/*
 * Shows the demonstration table's state on a canvas and passes the viewer's input back to it.
 * Build creates the canvas, puts this behaviour on it, builds the widgets and then subscribes to
 * the table's Potted event. From then on Update polls the table each frame for the turn, the clock
 * and the status line, while score, tray and chat change only when something happens. Input runs
 * the other way: the toggles set the aim guide and the world's time scale, and the Break button
 * calls the table. Players are numbered 0 and 1 throughout, as the table numbers them, and that
 * number indexes the panels, scores and chat colours.
 */
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Engine.Rendering;
using Quorrel.Engine.UI;
using Quorrel.Game.Content;
using Canvas = Quorrel.Engine.UI.Canvas;

namespace Quorrel.Game.Gallery.Toolkit;

/// <summary>
/// The demonstration scene's HUD, built from the UI toolkit: two player panels (avatar inside a radially
/// filled turn clock, name, coins, the group's balls), the score, a status line under the table, and a
/// side panel with a name field, toggles for the aim guide and slow motion, a scrolling chat and two
/// buttons ("Nice shot!" writes in the chat, "Break" racks and breaks).
/// </summary>
public sealed class DemoHud : Behaviour
{
    /// <summary>Chat rows kept; older lines make room for new ones, so the HUD never grows.</summary>
    public const int ChatRows = 12;

    private const float SideInset = 24f;
    private const float ChatRowHeight = 38f;

    private static readonly Color[] PlayerColours = [Color.FromHex("#FF9E7A"), Color.FromHex("#7AC8FF")];

    /// <summary>
    /// Index 0 is the left panel and 1 the right. Entries are null until BuildTopBand has run.
    /// </summary>
    private readonly PlayerPanel[] _players = new PlayerPanel[2];
    /// <summary>
    /// Holds the rows in the order they were created, which stops matching the order shown once
    /// rows are reused. The sibling index tells the order on screen.
    /// </summary>
    private readonly List<(RectTransform Row, Text Who, Text Message)> _chat = new();
    private readonly int[] _score = new int[2];
    /// <summary>
    /// Keyed by ball number, 1 to 7 and 9 to 15. The 8 belongs to neither group and has no entry.
    /// </summary>
    private readonly Dictionary<int, Image> _trayBalls = new();
    private DemoTable _table = null!;
    private Text _scoreText = null!;
    private Text _status = null!;

    public Canvas Canvas => GetComponent<Canvas>()!;
    public InputField NameField { get; private set; } = null!;
    public Toggle GuideToggle { get; private set; } = null!;
    public Toggle SlowMotionToggle { get; private set; } = null!;
    public ScrollView Chat { get; private set; } = null!;
    public Button NiceShotButton { get; private set; } = null!;
    public Button BreakButton { get; private set; } = null!;

    /// <summary>The chat lines shown, oldest first, as "who: message".</summary>
    public IEnumerable<string> ChatLines =>
        _chat.Where(c => c.Row.GameObject.ActiveSelf).OrderBy(c => c.Row.Transform.GetSiblingIndex()).Select(c => $"{c.Who.Value}: {c.Message.Value}");

    /// <summary>The first player's name as the field has it (a blank field keeps the default).</summary>
    public string PlayerName => NameField.Text.Trim() is { Length: > 0 } name ? name : "Ava";

    /// <summary>The name a player's panel shows.</summary>
    public string ShownName(int player) => _players[player].Name.Value;

    /// <summary>
    /// The pieces of a player's panel that Update changes; the avatar, coins and captions are not
    /// kept.
    /// </summary>
    private sealed record PlayerPanel(Panel Panel, Text Name, Image Clock);

    /// <summary>Builds the HUD on a new canvas around the table's place on the canvas.</summary>
    public static DemoHud Build(World world, DemoTable table, Rect tableOnCanvas)
    {
        var canvas = Ui.CreateCanvas(world, "Demo HUD");
        var hud = canvas.GameObject.AddComponent<DemoHud>();
        hud._table = table;
        hud.BuildTopBand(canvas, tableOnCanvas);
        hud.BuildStatus(canvas, tableOnCanvas);
        hud.BuildSidePanel(canvas, tableOnCanvas);
        // Subscribed after the building steps, since OnPotted uses the score text, the tray and
        // the chat rows.
        table.Potted += hud.OnPotted;
        return hud;
    }

    protected override void Update()
    {
        // Polling the field makes a typed name appear without a change handler. It comes first so
        // that the status line below reads the current name.
        _players[0].Name.Value = PlayerName;
        // The share of the turn left: 3 s into a 12 s turn gives 0.75, and a turn that overruns
        // stays at 0. The table does not advance TurnTime while balls roll, so the clock stands
        // still then.
        var clockLeft = 1 - Math.Clamp(_table.TurnTime / DemoTable.TurnSeconds, 0f, 1f);
        var rolling = !_table.Balls.All(b => b.IsAtRest);
        for (var p = 0; p < 2; p++)
        {
            var active = p == _table.CurrentPlayer;
            var player = _players[p];
            player.Panel.OutlineColor = active ? Theme.Gold : Color.White.WithAlpha(0.08f);
            player.Clock.FillAmount = active ? clockLeft : 1;
            // The factor 1.6 holds back the change towards the danger colour: the blend reaches 1
            // with 0.625 of the turn (7.5 s) left, and is 0.8 at half time.
            player.Clock.Color = active ? Color.Lerp(Theme.Danger, Theme.Success, clockLeft * 1.6f) : Theme.TextMuted.WithAlpha(0.35f);
        }
        var name = _players[_table.CurrentPlayer].Name.Value;
        // Rounded up, so 8.2 s left reads "9 s" and "0 s" appears only when the time is used up.
        _status.Value = rolling ? "Balls rolling…" : $"{name} to play · {MathF.Ceiling(clockLeft * DemoTable.TurnSeconds):0} s";
    }

    // ---------------- top band: players and score ----------------

    private void BuildTopBand(Canvas canvas, Rect table)
    {
        // Canvas y grows upwards, so the band starts one inset above the table's top edge and ends
        // one inset below the canvas's.
        var top = table.YMax + SideInset;
        var band = new Rect(table.X, top, table.Width, Screen.ReferenceHeight - SideInset - top);
        var panelSize = new Vector2(520, band.Height);
        _players[0] = BuildPlayer(canvas, "Ava", "1,250", new Rect(band.X, band.Y, panelSize.X, panelSize.Y), left: true, firstBall: 1);
        _players[1] = BuildPlayer(canvas, "Marco", "980", new Rect(band.XMax - panelSize.X, band.Y, panelSize.X, panelSize.Y), left: false, firstBall: 9);

        var score = Ui.Panel(canvas, "Score", Vector2.Zero);
        // The score takes what the two player panels and a gap beside each leave over: the band's
        // width less 2 × (520 + 24).
        score.RectTransform.SetRect(new Rect(band.X + panelSize.X + SideInset, band.Y, band.Width - 2 * (panelSize.X + SideInset), band.Height));
        _scoreText = Ui.Text(score, "0 : 0", 60, Theme.TextPrimary, bold: true, name: "Score text");
        _scoreText.RectTransform.StretchToParent(12, 12, 16, 46);
        Ui.Text(score, "BALLS POTTED", Theme.SmallFontSize - 4, Theme.TextMuted, bold: true, name: "Score caption")
            .RectTransform.Place(Anchor.Bottom, new Vector2(0, 18), new Vector2(200, 30));
    }

    private PlayerPanel BuildPlayer(Canvas canvas, string name, string coins, Rect at, bool left, int firstBall)
    {
        var art = GameArt.Shared;
        var panel = Ui.Panel(canvas, $"{name} panel", Vector2.Zero);
        panel.RectTransform.SetRect(at);
        panel.OutlineWidth = Theme.OutlineWidth;
        var side = left ? Anchor.Left : Anchor.Right;
        // Multiplies every horizontal offset, so the same positive distances lay out the left
        // panel and mirror the right one.
        var inward = left ? 1f : -1f;

        // The turn clock: a dim track, the avatar inside it, the ring drawn over it and drained by a radial fill.
        var clockSize = new Vector2(at.Height - 28);
        var clockAt = new Vector2(inward * 18, 0);
        Ui.Image(panel, new Sprite(art.ClockTrack), clockSize, name: "Clock track").At(side, clockAt);
        // The avatar is 0.74 of the clock's size, so shifting it by 0.13, half of the remaining
        // 0.26, centres it inside the ring. For a clock 100 wide that is 13 on either side of 74.
        Ui.Image(panel, new Sprite(art.DefaultAvatar), clockSize * 0.74f, name: "Avatar").At(side, clockAt + new Vector2(inward * clockSize.X * 0.13f, 0));
        var clock = Ui.FilledImage(panel, new Sprite(art.ClockRing), clockSize, FillMethod.Radial360, Theme.Success, "Turn clock").At(side, clockAt);

        // Distance from the panel's outer edge to the text, past the clock. It is kept positive;
        // inward supplies the sign.
        var textX = 18 + clockSize.X + Theme.Spacing;
        var align = left ? TextAlign.Left : TextAlign.Right;
        var nameText = Ui.Text(panel, name, 38, Theme.TextPrimary, align, bold: true, name: "Name");
        nameText.ShrinkToFit = true;
        nameText.Wrap = false;
        nameText.At(left ? Anchor.TopLeft : Anchor.TopRight, new Vector2(inward * textX, -16), new Vector2(at.Width - textX - 150, 50));

        var coinRow = new Vector2(inward * textX, -72);
        Ui.Image(panel, new Sprite(art.Coin), new Vector2(34), name: "Coin").At(left ? Anchor.TopLeft : Anchor.TopRight, coinRow);
        Ui.Text(panel, coins, 28, Theme.GoldLight, align, bold: true, name: "Coins")
            .At(left ? Anchor.TopLeft : Anchor.TopRight, coinRow + new Vector2(inward * 44, 0), new Vector2(140, 34));

        // The player's group, lit once each ball has dropped.
        for (var i = 0; i < 7; i++)
        {
            var number = firstBall + i;
            var ball = Ui.Image(panel, new Sprite(art.TrayBall(number)), new Vector2(36), Color.White.WithAlpha(0.4f), $"Tray ball {number}");
            // Balls 36 wide at steps of 42 leave gaps of 6. In the right panel the numbers run
            // from right to left.
            ball.At(left ? Anchor.BottomLeft : Anchor.BottomRight, new Vector2(inward * (textX + i * 42), 16));
            _trayBalls[number] = ball;
        }
        return new PlayerPanel(panel, nameText, clock);
    }

    private void BuildStatus(Canvas canvas, Rect table)
    {
        var pill = Ui.Panel(canvas, "Status", Vector2.Zero, Theme.Surface, cornerRadius: 28);
        // Leaves 18 below the pill and 18 between it and the table: with the table's corner at y =
        // 96 the height is 60.
        var height = table.Y - 2 * 18;
        pill.RectTransform.SetRect(new Rect(table.Center.X - 330, 18, 660, height));
        pill.OutlineWidth = 2;
        pill.OutlineColor = Theme.Gold.WithAlpha(0.5f);
        _status = Ui.Text(pill, "", Theme.SmallFontSize + 2, Theme.TextPrimary, name: "Status text");
    }

    // ---------------- side panel: the widgets ----------------

    private void BuildSidePanel(Canvas canvas, Rect table)
    {
        var x = table.XMax + 28;
        var side = Ui.Panel(canvas, "Side panel", Vector2.Zero);
        side.RectTransform.SetRect(new Rect(x, SideInset, Screen.ReferenceWidth - SideInset - x, Screen.ReferenceHeight - 2 * SideInset));
        var width = side.RectTransform.Width - 2 * SideInset;
        // Places a widget across the panel's inner width, with y measured down from the top edge.
        // The offsets passed in are fixed, so making one row taller means moving those beneath it
        // by hand.
        RectTransform Row(Component widget, float y, float height) =>
            UiPlacement.RectOf(widget.At(Anchor.TopLeft, new Vector2(SideInset, -y), new Vector2(width, height)));

        Row(Ui.Text(side, "QUORREL", 58, Theme.Gold, TextAlign.Left, bold: true, name: "Title"), 22, 70);
        Row(Ui.Text(side, "Demo of the UI toolkit", Theme.SmallFontSize, Theme.TextMuted, TextAlign.Left, name: "Subtitle"), 90, 32);

        Row(Ui.Text(side, "Player name", Theme.SmallFontSize, Theme.TextMuted, TextAlign.Left, bold: true, name: "Name caption"), 148, 30);
        NameField = Ui.InputField(side, "Your name", characterLimit: 14, name: "Name field");
        // The same name PlayerName falls back on for a blank field. The field must exist before
        // the chat rows are built, because the opening lines read the name from it.
        NameField.SetTextWithoutNotify("Ava");
        Row(NameField, 184, 72);

        // Starts on to agree with the table's ShowGuide, which is true from the start.
        GuideToggle = Ui.Toggle(side, "Show aim guide", isOn: true, on => _table.ShowGuide = on, name: "Guide toggle");
        Row(GuideToggle, 280, 56);
        SlowMotionToggle = Ui.Toggle(side, "Slow motion", isOn: false, on => World.Time.TimeScale = on ? 0.35f : 1f, name: "Slow motion toggle");
        Row(SlowMotionToggle, 346, 56);

        Row(Ui.Text(side, "Chat", Theme.SmallFontSize, Theme.TextMuted, TextAlign.Left, bold: true, name: "Chat caption"), 428, 30);
        var buttonHeight = 84f;
        var chatTop = 464f;
        Chat = Ui.ScrollView(side, Vector2.Zero, "Chat", spacing: 4, padding: 12);
        // The chat fills the height left above the buttons. On a canvas 1080 high the panel is
        // 1032, so the chat gets 1032 - 464 - 48 - 84 = 436, with one inset between it and the
        // buttons.
        Row(Chat, chatTop, side.RectTransform.Height - chatTop - 2 * SideInset - buttonHeight);
        BuildChatRows();

        var half = (width - Theme.Spacing) / 2;
        NiceShotButton = Ui.Button(side, "Nice shot!", () => Say(0, "nice shot!"), new Vector2(half, buttonHeight), ButtonStyle.Secondary, "Nice shot button")
            .At(Anchor.BottomLeft, new Vector2(SideInset, SideInset));
        BreakButton = Ui.Button(side, "Break", OnBreak, new Vector2(half, buttonHeight), name: "Break button")
            .At(Anchor.BottomRight, new Vector2(-SideInset, SideInset));
    }

    private void BuildChatRows()
    {
        // Every row is made now and hidden, so later messages create no objects and the busy
        // scene's exact object count holds.
        for (var i = 0; i < ChatRows; i++)
        {
            var row = Ui.Element(Chat.Content!, "Chat line");
            row.Place(Anchor.Top, Vector2.Zero, new Vector2(0, ChatRowHeight));
            var who = Ui.Text(row, "", Theme.SmallFontSize, Theme.Gold, TextAlign.Left, bold: true, name: "Who");
            who.Wrap = false;
            who.ShrinkToFit = true;
            who.At(Anchor.Left, Vector2.Zero, new Vector2(110, ChatRowHeight));
            var message = Ui.Text(row, "", Theme.SmallFontSize, Theme.TextPrimary, TextAlign.Left, name: "Message");
            message.Wrap = false;
            message.ShrinkToFit = true;
            // Starts 8 to the right of the 110-wide name column.
            message.RectTransform.StretchToParent(118, 4, 0, 0);
            // Being inactive is what marks a row as free for Say.
            row.GameObject.SetActive(false);
            _chat.Add((row, who, message));
        }
        // These go through Say, so they need the rows above in place; with an empty list there
        // would be no row to take.
        Say(1, "good luck, have fun!");
        Say(0, "you too :)");
        Say(1, "lovely table");
        Say(0, "solids for me");
        Say(1, "your shot");
    }

    /// <summary>Adds a chat line from a player, reusing the oldest row once all are in use, and scrolls to it.</summary>
    public void Say(int player, string message)
    {
        // With no hidden row left this yields a default tuple, whose Row is null; the next line
        // tests for that.
        var free = _chat.FirstOrDefault(c => !c.Row.GameObject.ActiveSelf);
        // The lowest sibling index is the oldest line. With all 12 rows shown, a thirteenth
        // message overwrites the top one.
        var (row, who, text) = free.Row is not null ? free : _chat.MinBy(c => c.Row.Transform.GetSiblingIndex());
        row.GameObject.SetActive(true);
        // Keeps sibling order equal to age, which both ChatLines and the reuse above depend on.
        row.Transform.SetAsLastSibling();
        // The name is copied as it is now, so renaming the player leaves earlier lines unchanged.
        // The fallback covers a call made before the second panel exists.
        who.Value = player == 0 ? PlayerName : _players[1]?.Name.Value ?? "Marco";
        // Set on every call because a reused row may last have shown the other player. The player
        // must be 0 or 1, or the index is out of range.
        who.Color = PlayerColours[player];
        text.Value = message;
        Chat.ScrollToBottom();
    }

    private void OnBreak()
    {
        _table.Break();
        // Break leaves CurrentPlayer alone, since turns pass only once the balls rest, so the line
        // is credited to whoever is at the table.
        Say(_table.CurrentPlayer, "breaking!");
    }

    /// <summary>
    /// Raised by the table for object balls only, with the player whose stroke it was. The score
    /// goes to that player, while the tray goes by number: player 0 potting the 9 scores for 0 but
    /// lights a ball in the right panel.
    /// </summary>
    private void OnPotted(int player, int number)
    {
        _score[player]++;
        _scoreText.Value = $"{_score[0]} : {_score[1]}";
        // Potting the 8 scores but finds no tray image. A ball that returns to the table and drops
        // again scores again, and its image simply stays lit.
        if (_trayBalls.TryGetValue(number, out var tray)) tray.Color = Color.White;
        Say(player, $"the {number} drops");
    }
}
