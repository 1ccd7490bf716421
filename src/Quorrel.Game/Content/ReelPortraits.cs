using System.Collections.Concurrent;
using Quorrel.Engine;
using Quorrel.Engine.Rendering;

namespace Quorrel.Game.Content;

/// <summary>
/// The pictures the pre-match reel spins through while an opponent is searched: player silhouettes on
/// discs of different colours, with different hair and skin tones (256×256 each). Each is a painted texture
/// made once: painted when the reel first shows it, so a menu that never searches paints none.
/// </summary>
public static class ReelPortraits
{
    public const int Size = 256;

    private static readonly ConcurrentDictionary<int, Texture> Made = new();

    private static readonly string[] Backgrounds = ["#C0392B", "#2E86C1", "#28B463", "#AF7AC5", "#F39C12", "#17A589", "#D35400", "#5D6D7E", "#CB4335", "#2874A6", "#B7950B", "#7D3C98"];
    private static readonly string[] Skins = ["#F5CBA7", "#E0AC69", "#C68642", "#8D5524"];
    private static readonly string[] Hair = ["#2C1B10", "#6E2C00", "#D4AC0D", "#1B2631", "#922B21"];

    public static Texture Draw(int index) =>
        Made.GetOrAdd(index, i => new Texture(Size, Size, () => Portrait(i).Pixels, "ReelPortrait" + i));

    private static Texture Portrait(int index)
    {
        var back = Colors.Hex(Backgrounds[index % Backgrounds.Length]);
        var background = Paint.Radial(100, 80, 220, new Gradient((0, back), (1, new Color(back.R * 0.35f, back.G * 0.35f, back.B * 0.35f, 1))));
        return UiArt.Portrait("ReelPortrait" + index, background, (c, disc) =>
        {
            var body = Shape.Ellipse(128, 240, 92, 78).Intersect(disc);
            c.Fill(body, Colors.Hex(Backgrounds[(index + 5) % Backgrounds.Length]));
            var head = Shape.Circle(128, 108, 46);
            c.Shadow(head, 0, 4, 8, new Color(0, 0, 0, 0.35f));
            c.Fill(head, Colors.Hex(Skins[index % Skins.Length]));
            var hair = Shape.Ellipse(128, 74 + index % 3 * 4, 50, 26 + index % 4 * 4).Intersect(Shape.Circle(128, 108, 52));
            c.Fill(hair, Colors.Hex(Hair[index % Hair.Length]));
        });
    }
}
