/*
 * Builds the pop-up that tells a player what became of an interrupted match, and returns the
 * MatchOutcomeNotice that holds it. Build lays out the dialog with an empty text, then hands the
 * notice its layer, title and text.
 */
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Engine.UI;
using Quorrel.Game.Menu;
using Quorrel.Game.Presentation;

namespace Quorrel.Game.Scenes;

/// <summary>The menu's dialog about a match the lost connection cut short: what became of it and of the stake.</summary>
internal static class MatchOutcomeDialogBuilder
{
    public static MatchOutcomeNotice Build(World world)
    {
        var layer = MenuUi.Layer(world, "MatchOutcomeDialog", 75);
        var (panel, keys) = MenuUi.Dialog(layer, "MatchOutcome", MatchOutcomeText.Open, new Vector2(820, 460));
        var text = Ui.Text(panel, "", Theme.FontSize, Theme.TextPrimary, name: "MatchOutcomeText").At(Anchor.Top, new Vector2(0, -120), new Vector2(720, 180));
        // The notice lives on an object of its own, so switching the dialog layer off does not
        // switch off the notice.
        var notice = world.CreateObject("MatchOutcomeNotice").AddComponent<MatchOutcomeNotice>();
        notice.dialog = layer.GameObject;
        // Looked up by name, so a renamed title object leaves this field null.
        notice.title = panel.Transform.Find("MatchOutcomeTitle")?.GameObject.GetComponent<Text>();
        notice.text = text;
        MenuUi.FooterButton(panel, "OK", notice.Close, "MatchOutcomeClose", FooterPlace.Middle);
        keys.Close = notice.Close;
        keys.Confirm = notice.Close;
        return notice;
    }
}
