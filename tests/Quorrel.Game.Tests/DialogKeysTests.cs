/*
 * Opens dialogs in headless worlds and taps Enter and Escape to see which one answers. The nested
 * Dialogs class gives each dialog a DialogKeys component whose callbacks write to Heard, so one
 * list shows both who answered and in what order. The order of showing decides, so the tests
 * depend on the sequence of Open and SetActive calls.
 */
using Quorrel.Engine;
using Quorrel.Engine.Headless;
using Quorrel.Engine.Input;
using Quorrel.Game.Presentation;

namespace Quorrel.Game.Tests;

/// <summary>Escape and Enter go to the dialog opened last among those showing, in each world on its own.</summary>
public sealed class DialogKeysTests
{
    private sealed class Dialogs(HeadlessHost host)
    {
        public List<string> Heard { get; } = new();

        public GameObject Open(string name)
        {
            var dialog = host.World.CreateObject(name);
            var keys = dialog.AddComponent<DialogKeys>();
            keys.Close = () =>
            {
                Heard.Add("close " + name);
                // Closing hides the dialog, which lets the next key reach the one beneath it.
                dialog.SetActive(false);
            };
            keys.Confirm = () => Heard.Add("confirm " + name);
            // Runs a frame so this dialog is awake before another is opened or a key is tapped.
            host.Frames();
            return dialog;
        }
    }

    [Fact]
    public void Only_the_latest_showing_dialog_answers_and_the_one_beneath_answers_once_it_goes()
    {
        var host = new HeadlessHost();
        var dialogs = new Dialogs(host);
        var first = dialogs.Open("first");
        var second = dialogs.Open("second");
        var third = dialogs.Open("third");

        // The third answers until it is destroyed, then the second confirms and closes, and the
        // last Escape reaches the first.
        host.Tap(Key.Enter);
        host.World.Destroy(third);
        host.Frames();
        host.Tap(Key.Enter);
        host.Tap(Key.Escape);
        host.Tap(Key.Escape);
        Assert.Equal(["confirm third", "confirm second", "close second", "close first"], dialogs.Heard);

        // Shown again, the first is the latest; the second, shown after it, takes over until it is switched off.
        dialogs.Heard.Clear();
        first.SetActive(true);
        host.Tap(Key.Enter);
        second.SetActive(true);
        host.Tap(Key.Enter);
        // Switching off the component is enough: its object is still showing, yet Enter goes to
        // the first again.
        second.GetComponent<DialogKeys>()!.Enabled = false;
        host.Tap(Key.Enter);
        Assert.Equal(["confirm first", "confirm second", "confirm first"], dialogs.Heard);
    }

    [Fact]
    public void A_dialog_opened_later_in_another_world_does_not_silence_this_worlds()
    {
        // Dialog b opens after a, so an order shared between worlds would leave a silent when
        // Enter is tapped in its own world.
        var (hostA, hostB) = (new HeadlessHost(), new HeadlessHost());
        var (dialogsA, dialogsB) = (new Dialogs(hostA), new Dialogs(hostB));
        dialogsA.Open("a");
        dialogsB.Open("b");

        hostA.Tap(Key.Enter);
        hostB.Tap(Key.Enter);
        Assert.Equal(["confirm a"], dialogsA.Heard);
        Assert.Equal(["confirm b"], dialogsB.Heard);
    }
}
