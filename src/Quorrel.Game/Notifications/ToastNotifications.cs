using System.Numerics;
using Quorrel.Engine;
using Quorrel.Engine.Platform;
using Quorrel.Engine.Rendering;
using Quorrel.Engine.UI;
using Canvas = Quorrel.Engine.UI.Canvas;

namespace Quorrel.Game.Notifications;

/// <summary>
/// The game's own notifications, for a desktop without a notification service: a toast at the top
/// right of the window for <see cref="ShownSeconds"/>, one at a time, the newest replacing the last.
/// </summary>
public sealed class ToastNotifications : Behaviour, INotificationSink
{
    public const float ShownSeconds = 4f;
    public const int SortOrder = 50;

    private Panel _toast = null!;
    private Text _title = null!;
    private Text _body = null!;
    private uint _shown;
    private uint _nextId;

    public bool Showing => _toast.GameObject.ActiveSelf;
    public string ShownTitle => _title.Value;
    public string ShownText => _body.Value;

    /// <summary>The toast layer on a canvas of its own that survives scene loads.</summary>
    public static ToastNotifications Create(World world)
    {
        var canvas = Ui.CreateCanvas(world, "Notification toasts", SortOrder);
        world.DontDestroyOnLoad(canvas.GameObject);
        var toasts = canvas.GameObject.AddComponent<ToastNotifications>();
        toasts.Build(canvas);
        return toasts;
    }

    private void Build(Canvas canvas)
    {
        // In the corner above the screens' panels: the login panel begins 130 units below the top.
        _toast = Ui.Panel(canvas, "Notification toast", new Vector2(620, 100), Theme.SurfaceRaised).At(Anchor.TopRight, new Vector2(-28, -14));
        _toast.OutlineColor = Theme.Gold;
        _title = Ui.Text(_toast, "", Theme.FontSize, Theme.Gold, TextAlign.Left, bold: true, name: "Toast title").At(Anchor.TopLeft, new Vector2(24, -8), new Vector2(570, 44));
        _body = Ui.Text(_toast, "", Theme.SmallFontSize + 2, Theme.TextPrimary, TextAlign.Left, name: "Toast text").At(Anchor.TopLeft, new Vector2(24, -54), new Vector2(570, 38));
        // A toast tells; it never takes the pointer from what lies under it (a dialog's close button, say).
        _toast.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        _toast.GameObject.SetActive(false);
    }

    public Task<uint> ShowAsync(string title, string body, uint replacesId)
    {
        _title.Value = title;
        _body.Value = body;
        _toast.GameObject.SetActive(true);
        var id = _shown = ++_nextId;
        CancelInvoke(nameof(Hide));
        Invoke(nameof(Hide), ShownSeconds);
        return Task.FromResult(id);
    }

    public Task CloseAsync(uint id)
    {
        if (id == _shown) Hide();
        return Task.CompletedTask;
    }

    public void Hide() => _toast.GameObject.SetActive(false);
}
