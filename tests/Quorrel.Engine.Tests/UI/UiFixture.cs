/*
 * Sets up a headless world with one canvas for the UI tests and runs frames on it, so the canvas
 * is ready before a test adds its own objects. Such objects need Settle before they can react.
 * PointerLog, put on one of them, turns each pointer callback into a word, so a test can compare a
 * whole gesture with a list.
 */
using System.Numerics;
using Quorrel.Engine.Headless;
using Quorrel.Engine.Input;
using Quorrel.Engine.UI;

namespace Quorrel.Engine.Tests.UI;

/// <summary>A headless world with one canvas, and a script that records the pointer callbacks it gets.</summary>
internal sealed class UiFixture
{
    public UiFixture(int width = 1280, int height = 720)
    {
        Host = new HeadlessHost(width, height);
        Canvas = Ui.CreateCanvas(Host.World);
        Host.Frames();
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public Canvas Canvas { get; }

    /// <summary>Runs a frame so new objects wake and start.</summary>
    public void Settle() => Host.Frames();

    public void Click(Vector2 canvasPoint) => Host.ClickCanvas(canvasPoint);
}

internal sealed class PointerLog : Behaviour
{
    /// <summary>
    /// Words are appended as callbacks arrive, so their order is the order of the events.
    /// </summary>
    public List<string> Calls { get; } = new();
    protected internal override void OnPointerDown(PointerEvent e) => Calls.Add("down");
    protected internal override void OnPointerDrag(PointerEvent e) => Calls.Add("drag");
    protected internal override void OnPointerUp(PointerEvent e) => Calls.Add("up");
    protected internal override void OnPointerClick(PointerEvent e) => Calls.Add("click");
    protected internal override void OnPointerEnter(PointerEvent e) => Calls.Add("enter");
    protected internal override void OnPointerExit(PointerEvent e) => Calls.Add("exit");
}
