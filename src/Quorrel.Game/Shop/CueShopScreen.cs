/*
 * Fills the cue shop with a row per catalogue cue as soon as it is built. Build copies each cue's
 * figures and the row's widgets into a CueShopController, whose Start later writes the price,
 * lights the pips and marks owned cues.
 */
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Engine.Rendering;
using Quorrel.Engine.UI;
using Quorrel.Game.Content;
using Quorrel.Game.Menu;
using Quorrel.Game.State;

namespace Quorrel.Game.Shop;

/// <summary>Builds the cue shop: a scrolling list with one entry per cue of the catalogue.</summary>
public static class CueShopScreen
{
    /// <summary>
    /// Also the highest level a row can show, because the controller lights no more pips than the
    /// list holds.
    /// </summary>
    public const int IndicatorCount = 5;

    public static RectTransform Build(World world, InitMenuScript menu)
    {
        var (layer, list, confirmation) = ShopDialog.Build(world, "CueShop", "Cue shop", menu.hideCueShop, "CueList");
        foreach (var cue in GameCatalogue.Shared.Cues.OrderBy(c => c.Index))
        {
            var row = Ui.Panel(list.Content!, "CueEntry" + cue.Index, new Vector2(0, 150), Theme.SurfaceRaised, Theme.SmallCornerRadius, shadow: false);
            var entry = row.GameObject.AddComponent<CueShopController>();
            entry.index = cue.Index;
            entry.price = (int)cue.Price;
            entry.additionalPower = cue.Power;
            entry.additionalAim = cue.Aim;
            entry.additionalTime = cue.Time;
            entry.confirmation = confirmation;
            // The picture is drawn upright, 40 by 560, and turned a quarter about its centre. The
            // offset is the margin 20 plus half the length, 280, less half the width, 20; the
            // centre falls at 300 and the cue spans 20 to 580, clear of the column at 600.
            Ui.Image(row, new Sprite(GameArt.Shared.PowerCue(cue.Index)), new Vector2(40, 560), name: $"Cue{cue.Index}Picture")
                .At(Anchor.Left, new Vector2(20 + 280 - 20, 0)).Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
            Ui.Image(row, new Sprite(GameArt.Shared.Coin), new Vector2(40), name: $"Cue{cue.Index}Coin").At(Anchor.TopLeft, new Vector2(600, -20));
            entry.priceText = Ui.Text(row, "", Theme.FontSize, Theme.GoldLight, TextAlign.Left, bold: true, name: "CuePrice" + cue.Index)
                .At(Anchor.TopLeft, new Vector2(652, -18), new Vector2(240, 44));
            entry.forceIndicators = Indicators(row, "Power", cue.Index, 0);
            entry.aimIndicators = Indicators(row, "Aim", cue.Index, 1);
            entry.timeIndicators = Indicators(row, "Time", cue.Index, 2);
            var button = Ui.Button(row, "Buy", entry.buyCue, new Vector2(240, 84), name: "CueButton" + cue.Index).At(Anchor.Right, new Vector2(-24, 0));
            // The controller recolours the button's background once the cue is owned, so it needs
            // the Panel and not the Button.
            entry.button = button.GetComponent<Panel>();
            entry.buttonText = button.Label;
        }
        return layer;
    }

    /// <summary>A caption and five pips for one attribute, on the row's right half.</summary>
    private static List<Image> Indicators(Component row, string attribute, int cue, int line)
    {
        var y = -72 - line * 26;
        Ui.Text(row, attribute, 20, Theme.TextMuted, TextAlign.Left, name: $"Cue{cue}{attribute}Caption").At(Anchor.TopLeft, new Vector2(600, y + 2), new Vector2(90, 24));
        var pips = new List<Image>();
        for (var i = 0; i < IndicatorCount; i++)
            pips.Add(Ui.Image(row, null, new Vector2(40, 14), Theme.Slate, $"Cue{cue}{attribute}{i}").At(Anchor.TopLeft, new Vector2(700 + i * 48, y - 4)));
        return pips;
    }
}
