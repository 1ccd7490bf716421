/*
 * Draws a sample game HUD by appending rectangle, image, text and clip commands to a DrawList.
 * EmitUi lays out the screen and hands each part to a helper, and the helpers send their labels
 * through Text, which wraps them. Movement is worked out from the world's clock and button
 * highlights from the world's input, so no animation state is kept between frames. Names, scores
 * and chat are fixed sample data. Within each part the background is appended before its contents.
 */
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Engine.Rendering;

namespace Quorrel.Desktop.StandIn;

/// <summary>
/// The stand-in scene's HUD, written straight as draw commands: two player panels with avatars and turn
/// clocks, the score, a power bar, a clipped chat panel that scrolls, and two buttons that light up under
/// the pointer. Canvas units (1920×1080, origin bottom-left).
/// </summary>
public sealed class StandInHud : IUiLayer
{
    private static readonly Color Panel = Color.FromHex("#141C2B").WithAlpha(0.94f);
    private static readonly Color PanelEdge = Color.White.WithAlpha(0.09f);
    private static readonly Color Shadow = Color.Black.WithAlpha(0.55f);
    private static readonly Color TextMain = Color.FromHex("#F4F6FA");
    private static readonly Color TextDim = Color.FromHex("#9AA8BE");
    private static readonly Color Accent = Color.FromHex("#3DDC84");
    private static readonly Color Gold = Color.FromHex("#F5C842");

    /// <summary>
    /// Each line needs a colon after the speaker's name, because ChatPanel cuts the line there.
    /// </summary>
    private static readonly string[] Chat =
    [
        "Marco: good luck, have fun!",
        "Ava: you too :)",
        "Marco: nice break",
        "Ava: thanks! solids for me",
        "Marco: that cut on the 3 was clean",
        "Ava: lucky roll off the rail",
        "Marco: your shot",
    ];

    private readonly World _world;
    /// <summary>
    /// The textures are painted pixel by pixel for each HUD instance and then reused in each frame.
    /// </summary>
    private readonly Texture _avatarLeft = StandInArt.Avatar(Color.FromHex("#FF8A5B"), Color.FromHex("#B83A6B"));
    private readonly Texture _avatarRight = StandInArt.Avatar(Color.FromHex("#5BC0FF"), Color.FromHex("#3A4FB8"));
    private readonly Texture _ring = StandInArt.Ring(0.16f);
    private readonly Texture _coin = StandInArt.Coin();
    private readonly Texture _power = StandInArt.PowerGradient();

    public StandInHud(World world) => _world = world;

    public int SortOrder => 0;
    public bool IsVisible { get; set; } = true;

    /// <summary>Extra rows of small buttons, for measuring frames with many widgets.</summary>
    public int ExtraButtons { get; set; }

    public void EmitUi(DrawList list)
    {
        var t = _world.Time.Time;
        // Share of a 20-second turn already used; at t = 25 it is 0.25, so the clock shows 0.75
        // left. Then it starts over.
        var turn = (t % 20f) / 20f;
        PlayerPanel(list, new Rect(40, 918, 600, 132), "Ava", "1,250", _avatarLeft, active: true, clockLeft: 1 - turn, solids: true);
        PlayerPanel(list, new Rect(1280, 918, 600, 132), "Marco", "980", _avatarRight, active: false, clockLeft: 1, solids: false);
        Score(list);
        Banner(list, t);
        ChatPanel(list, t);
        PowerBar(list, t);
        Button(list, new Rect(1500, 48, 176, 76), "Shop", primary: false);
        Button(list, new Rect(1700, 48, 176, 76), "Play", primary: true);
        // Five buttons to a row, with rows stacked upwards: i = 7 goes to column 2 of row 1, at x
        // = 908, y = 360. BusyScene sets the count and relies on each button adding two commands.
        for (var i = 0; i < ExtraButtons; i++)
            Button(list, new Rect(700 + i % 5 * 104, 300 + i / 5 * 60, 96, 48), $"#{i + 1}", primary: i % 3 == 0, fontSize: 22);
    }

    private void PlayerPanel(DrawList list, Rect r, string name, string coins, Texture avatar, bool active, float clockLeft, bool solids)
    {
        list.Ui.Add(new UiRectCommand(r, Panel, 26, 28, new Vector2(0, -8), Shadow, active ? 2.5f : 1.5f, active ? Accent.WithAlpha(0.7f) : PanelEdge));
        // The panel's side of the 1920-wide canvas decides its layout: left panels have the avatar
        // at the left edge, right panels mirror this so that both avatars face outwards.
        var left = r.X < 960;
        var avatarRect = new Rect(left ? r.X + 18 : r.XMax - 114, r.Y + 18, 96, 96);
        list.Ui.Add(new UiImageCommand(avatar, avatarRect, Color.White, FillMethod.None, 1, 0));
        // Turn clock around the avatar: the full ring faint, the time left bright.
        var ringRect = new Rect(avatarRect.X - 8, avatarRect.Y - 8, 112, 112);
        list.Ui.Add(new UiImageCommand(_ring, ringRect, Color.White.WithAlpha(0.12f), FillMethod.None, 1, 0));
        if (active)
        {
            // The blend runs from red at zero to the accent green at half the time left; with a
            // quarter left it is midway.
            var warn = Color.Lerp(Color.FromHex("#FF4D4D"), Accent, clockLeft * 2f);
            list.Ui.Add(new UiImageCommand(_ring, ringRect, warn, FillMethod.Radial360, clockLeft, 0));
        }
        var textX = left ? avatarRect.XMax + 26 : r.X + 26;
        // Panel width less the 96-wide avatar, its 18 margin and a gap of 26 on either side of the
        // text. For a 600-wide panel that leaves 434.
        var textW = r.Width - 96 - 70;
        var align = left ? TextAlign.Left : TextAlign.Right;
        Text(list, name, new Rect(textX, r.Y + 66, textW, 48), 38, TextMain, align, bold: true);
        var coinX = left ? textX : textX + textW - 150;
        // On the right side the coin sits at the far end of the text area, and the amount is given
        // 40 less width so that it ends 10 before the coin.
        list.Ui.Add(new UiImageCommand(_coin, new Rect(left ? coinX : textX + textW - 30, r.Y + 24, 30, 30), Color.White, FillMethod.None, 1, 0));
        Text(list, coins, new Rect(left ? coinX + 40 : textX, r.Y + 20, left ? 160 : textW - 40, 38), 28, Gold, align, bold: true);
        // Which group the player has: seven small discs.
        for (var i = 0; i < 7; i++)
        {
            // Colour 0 belongs to the cue ball, so the discs use 1 to 7.
            var colour = StandInArt.BallColors[(i + 1) % 8 == 0 ? 1 : i + 1];
            var cx = left ? r.XMax - 250 + i * 32 : r.X + 30 + i * 32;
            // A fixed sample, not game state: the solids player shows two faded discs, the other
            // player one.
            var potted = solids ? i < 2 : i < 1;
            list.Ui.Add(new UiRectCommand(new Rect(cx, r.Y + 28, 24, 24), potted ? colour.WithAlpha(0.25f) : colour, 12, 0, Vector2.Zero, Color.Clear,
                solids ? 0 : 3, solids ? Color.Clear : Color.White.WithAlpha(0.9f)));
        }
    }

    private void Score(DrawList list)
    {
        var r = new Rect(840, 928, 240, 112);
        list.Ui.Add(new UiRectCommand(r, Panel, 22, 24, new Vector2(0, -6), Shadow, 1.5f, PanelEdge));
        Text(list, "3 : 2", new Rect(r.X, r.Y + 36, r.Width, 64), 54, TextMain, TextAlign.Center, bold: true);
        Text(list, "RACE TO 5", new Rect(r.X, r.Y + 10, r.Width, 28), 20, TextDim, TextAlign.Center, bold: true);
    }

    private void Banner(DrawList list, float t)
    {
        // Pulses between 0.5 and 1, which takes the outline's alpha from 0.3 to 0.6 and the fill's
        // from 0.16 to 0.24.
        var alpha = 0.75f + 0.25f * MathF.Sin(t * 2.5f);
        var r = new Rect(710, 136, 500, 52);
        list.Ui.Add(new UiRectCommand(r, Accent.WithAlpha(0.16f * alpha + 0.08f), 28, 0, Vector2.Zero, Color.Clear, 2, Accent.WithAlpha(0.6f * alpha)));
        Text(list, "Your turn — pot a solid", r, 26, TextMain, TextAlign.Center, bold: false);
    }

    private void ChatPanel(DrawList list, float t)
    {
        var r = new Rect(40, 36, 560, 156);
        list.Ui.Add(new UiRectCommand(r, Panel, 20, 24, new Vector2(0, -6), Shadow, 1.5f, PanelEdge));
        Text(list, "CHAT", new Rect(r.X + 22, r.YMax - 40, 200, 30), 20, TextDim, TextAlign.Left, bold: true);
        // The view is 98 high, a little under three lines of 34, and leaves room above for the
        // heading.
        var view = new Rect(r.X + 16, r.Y + 14, r.Width - 32, r.Height - 58);
        list.Ui.Add(new UiClipBeginCommand(view));
        // The lines creep upwards and wrap round, cut off cleanly by the clip.
        const float lineStep = 34f;
        // Wraps after one full list, 7 × 34 = 238 units or about 20 seconds. At that moment the
        // second copy stands exactly where the first one began, so the jump is not seen.
        var scroll = t * 12f % (Chat.Length * lineStep);
        // Two copies of the list keep the view filled while the first scrolls out at the top.
        for (var i = 0; i < Chat.Length * 2; i++)
        {
            var y = view.YMax - lineStep * (i + 1) + scroll;
            // Drops lines wholly above the view or more than a list's height below it; lines only
            // partly outside must stay, for the clip to cut.
            if (y > view.YMax || y + lineStep < view.Y - lineStep * Chat.Length) continue;
            var line = Chat[i % Chat.Length];
            // The first colon ends the name, so a later one, as in ":)", stays in the message.
            var colon = line.IndexOf(':');
            var mine = line.StartsWith("Ava");
            Text(list, line[..colon], new Rect(view.X + 6, y, 110, lineStep), 24, mine ? Color.FromHex("#FF9E7A") : Color.FromHex("#7AC8FF"), TextAlign.Left, bold: true);
            Text(list, line[(colon + 1)..].Trim(), new Rect(view.X + 106, y, view.Width - 110, lineStep), 24, TextMain, TextAlign.Left, bold: false);
        }
        // Closes the clip opened above; without it the commands that follow would be clipped to
        // the chat view too.
        list.Ui.Add(new UiClipEndCommand());
    }

    private void PowerBar(DrawList list, float t)
    {
        var r = new Rect(680, 56, 560, 64);
        list.Ui.Add(new UiRectCommand(r, Panel, 32, 24, new Vector2(0, -6), Shadow, 1.5f, PanelEdge));
        Text(list, "POWER", new Rect(r.X + 24, r.Y, 110, r.Height), 22, TextDim, TextAlign.Left, bold: true);
        // Leaves 130 on the left for the label and 80 on the right for the percentage.
        var track = new Rect(r.X + 130, r.Y + 20, r.Width - 210, 24);
        list.Ui.Add(new UiRectCommand(track, Color.Black.WithAlpha(0.35f), 12, 0, Vector2.Zero, Color.Clear, 0, Color.Clear));
        // Swings between 0.2 and 0.95, so the label runs from 20% to 95%.
        var fill = 0.2f + 0.75f * (0.5f + 0.5f * MathF.Sin(t * 1.3f));
        list.Ui.Add(new UiImageCommand(_power, track, Color.White, FillMethod.Horizontal, fill, 0));
        Text(list, $"{(int)MathF.Round(fill * 100)}%", new Rect(track.XMax + 8, r.Y, 64, r.Height), 24, TextMain, TextAlign.Center, bold: true);
    }

    private void Button(DrawList list, Rect r, string label, bool primary, float fontSize = 32)
    {
        var hover = _world.Input.PointerInside && r.Contains(_world.Input.PointerCanvasPosition);
        // Needs the pointer over the button while the mouse button is held, wherever the press
        // began. This only changes the look; no click is reported.
        var pressed = hover && _world.Input.GetMouseButton(0);
        var face = primary ? Color.FromHex("#2FBF71") : Color.FromHex("#2A3850");
        if (hover) face = Color.Lerp(face, Color.White, 0.12f);
        if (pressed) face = Color.Lerp(face, Color.Black, 0.18f);
        // The shorter shadow offset makes a pressed button look pushed in.
        var lift = pressed ? new Vector2(0, -2) : new Vector2(0, -6);
        list.Ui.Add(new UiRectCommand(r, face, r.Height / 2, 20, lift, Shadow, 2, Color.White.WithAlpha(primary ? 0.25f : 0.12f)));
        Text(list, label, r, fontSize, TextMain, TextAlign.Center, bold: true);
    }

    private void Text(DrawList list, string text, Rect r, float size, Color colour, TextAlign align, bool bold)
    {
        // Wrapping must use the same size and weight as the command below, or the measured lines
        // would not match the drawn ones.
        var lines = TextLayout.Wrap(text, r.Width, size, _world.TextMeasurer, bold);
        list.Ui.Add(new UiTextCommand(lines, r, size, size * 1.2f, colour, align, TextVerticalAlign.Middle, bold));
    }
}
