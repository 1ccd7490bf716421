using System.Numerics;
using Quorrel.Engine;
using Quorrel.Engine.Rendering;
using Quorrel.Engine.UI;
using Quorrel.Game.Content;

namespace Quorrel.Game.Presentation;

/// <summary>The pieces the login and menu screens are made of, in the game's look, built with the <see cref="Ui"/> factory.</summary>
public static class MenuUi
{
    /// <summary>A camera for a screen made only of canvases: it clears to the deep felt.</summary>
    public static void Camera(World world)
    {
        var obj = world.CreateObject("Main Camera");
        obj.Transform.Position = new Vector3(0, 0, -10);
        var camera = obj.AddComponent<Quorrel.Engine.Rendering.Camera>();
        camera.BackgroundColor = Theme.FeltDeep;
    }

    /// <summary>A full-screen layer on its own canvas; <paramref name="sortOrder"/> puts dialogs above screens.</summary>
    public static RectTransform Layer(World world, string name, int sortOrder, bool active = false)
    {
        var canvas = Ui.CreateCanvas(world, name, sortOrder);
        var rect = canvas.RectTransform;
        canvas.GameObject.SetActive(active);
        return rect;
    }

    /// <summary>A modal dialog: the dimmed backdrop, a panel with a gold title, and its keyboard habits.</summary>
    public static (Panel Panel, DialogKeys Keys) Dialog(RectTransform layer, string name, string title, Vector2 size)
    {
        Ui.Backdrop(layer, name + "Backdrop");
        var panel = Ui.Panel(layer, name + "Panel", size);
        panel.OutlineWidth = Theme.OutlineWidth;
        panel.OutlineColor = Theme.Gold.WithAlpha(0.55f);
        Ui.Text(panel, title, Theme.LargeFontSize, Theme.Gold, bold: true, name: name + "Title")
            .At(Anchor.Top, new Vector2(0, -28), new Vector2(size.X - 80, 60));
        var keys = layer.GameObject.AddComponent<DialogKeys>();
        return (panel, keys);
    }

    /// <summary>A caption over a field and the field, at a height from the panel's top.</summary>
    public static InputField Field(Component panel, string name, string caption, string placeholder, float top,
        InputContentType type = InputContentType.Standard, int limit = 0, float width = 620)
    {
        Ui.Text(panel, caption, Theme.SmallFontSize, Theme.TextMuted, TextAlign.Left, bold: true, name: name + "Caption")
            .At(Anchor.Top, new Vector2(0, -top), new Vector2(width, 30));
        return Ui.InputField(panel, placeholder, new Vector2(width, 72), type, limit, name)
            .At(Anchor.Top, new Vector2(0, -top - 34));
    }

    /// <summary>A line of text for messages and errors, hidden until a script shows it.</summary>
    public static Text Message(Component panel, string name, float top, Color color, float width = 620, bool active = false)
    {
        var text = Ui.Text(panel, "", Theme.SmallFontSize, color, name: name).At(Anchor.Top, new Vector2(0, -top), new Vector2(width, 64));
        text.GameObject.SetActive(active);
        return text;
    }

    /// <summary>
    /// An answer button at a dialog's foot, 300×88: the confirming answer on the left, the other one on the
    /// right, a lone one in the middle.
    /// </summary>
    public static Button FooterButton(Component panel, string label, Action? onClick, string name, FooterPlace place, ButtonStyle style = ButtonStyle.Primary) =>
        Ui.Button(panel, label, onClick, new Vector2(300, 88), style, name)
            .At(Anchor.Bottom, new Vector2(place switch { FooterPlace.Left => -165, FooterPlace.Right => 165, _ => 0 }, 40));

    /// <summary>A round close button in the panel's top-right corner.</summary>
    public static Button CloseButton(Component panel, string name, Action onClick) =>
        Ui.Button(panel, "×", onClick, new Vector2(64, 64), ButtonStyle.Secondary, name, fontSize: 40)
            .At(Anchor.TopRight, new Vector2(-20, -20));

    /// <summary>The coin picture and an amount beside it.</summary>
    public static Text CoinAmount(Component parent, string name, string amount, Vector2 at, Anchor anchor, float size = 44)
    {
        Ui.Image(parent, new Sprite(GameArt.Shared.Coin), new Vector2(size), name: name + "Icon").At(anchor, at);
        var text = Ui.Text(parent, amount, size * 0.8f, Theme.GoldLight, TextAlign.Left, bold: true, name: name);
        text.Wrap = false;
        return text.At(anchor, at + new Vector2(size * 0.5f + 12 + 110, 0), new Vector2(220, size));
    }

    /// <summary>The notice pop-up of a screen, above everything else on it.</summary>
    public static Accounts.NotificationManager Notifications(World world)
    {
        var layer = Layer(world, "NotificationCanvas", 90, active: true);
        var popUp = Ui.Panel(layer, "NotificationPopUp", new Vector2(900, 120), Theme.Slate);
        popUp.At(Anchor.Top, new Vector2(0, -40));
        popUp.OutlineWidth = 2;
        popUp.OutlineColor = Theme.Gold;
        var text = Ui.Text(popUp, "", Theme.FontSize, Theme.TextPrimary, name: "NotificationText");
        text.RectTransform.StretchToParent(24, 24, 10, 10);
        text.ShrinkToFit = true;
        popUp.GameObject.SetActive(false);
        var manager = layer.GameObject.AddComponent<Accounts.NotificationManager>();
        manager.notificationPopUp = popUp.GameObject;
        manager.notificationText = text;
        return manager;
    }
}

/// <summary>Where <see cref="MenuUi.FooterButton"/> puts a button.</summary>
public enum FooterPlace { Left, Middle, Right }
