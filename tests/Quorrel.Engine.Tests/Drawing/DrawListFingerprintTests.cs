/*
 * Checks what makes two draw lists count as the same picture. A helper builds a small list with a
 * sprite, a sphere, a line and a text, and lets a test vary one part at a time; a second helper
 * takes its fingerprint at a fixed window size. The fingerprint has two hashes: Steady for the
 * content apart from fill amounts, and Fills for those amounts.
 */
using System.Numerics;
using Quorrel.Engine.Rendering;

namespace Quorrel.Engine.Tests.Drawing;

/// <summary>The fingerprint a window compares to skip frames that would look like the last one drawn.</summary>
public class DrawListFingerprintTests
{
    /// <summary>
    /// Shared between frames so that the texture stays the same one while the sprites and lists
    /// around it are built anew.
    /// </summary>
    private static readonly Texture Clock = new(4, 4, "clock");
    private static readonly Texture Other = new(4, 4, "other");

    /// <summary>
    /// Each optional argument alters one command, and change runs last, so it can append to the
    /// finished list.
    /// </summary>
    private static DrawList Frame(Action<DrawList>? change = null, Vector3[]? line = null, string label = "Player 1", float fill = 0.5f, float x = 1f)
    {
        var list = new DrawList { WorldView = new Rect(-8, -4.5f, 16, 9) };
        list.World.Add(new WorldSpriteCommand(new Sprite(Clock), Matrix4x4.Identity, Color.White, false, false, FillMethod.Radial360, fill));
        list.World.Add(new WorldSphereCommand(new Vector3(x, 0, 0), 0.19f, Quaternion.Identity, Other, Color.White));
        list.World.Add(new WorldLineCommand(line ?? [Vector3.Zero, Vector3.UnitX], 0.02f, Color.White, Color.White, false));
        list.Ui.Add(new UiTextCommand([label], new Rect(0, 0, 300, 40), 32, 40, Color.White, TextAlign.Left, TextVerticalAlign.Middle, false));
        change?.Invoke(list);
        return list;
    }

    private static DrawListFingerprint Of(DrawList list) => DrawListFingerprint.Of(list, 1280, 720);

    [Fact]
    public void Frames_built_anew_with_the_same_content_have_the_same_fingerprint()
    {
        // New arrays, new strings, new sprites of the same texture: content counts, not identity.
        Assert.Equal(Of(Frame(line: [new Vector3(0, 0, 0), new Vector3(1, 0, 0)], label: string.Concat("Player", " 1"))), Of(Frame()));
    }

    [Fact]
    public void Any_visible_change_changes_the_steady_hash()
    {
        var still = Of(Frame()).Steady;
        // The keys double as failure messages, naming the change that went unnoticed.
        var changes = new Dictionary<string, DrawListFingerprint>
        {
            ["a ball moved"] = Of(Frame(x: 1.0001f)),
            ["a point of a line moved"] = Of(Frame(line: [Vector3.Zero, new Vector3(1, 0.001f, 0)])),
            ["a text changed"] = Of(Frame(label: "Player 2")),
            ["a texture was redrawn"] = Of(Frame(l => { var t = new Texture(2, 2); l.Ui.Add(new UiImageCommand(t, new Rect(0, 0, 10, 10), Color.White, FillMethod.None, 1, 0)); })),
            ["the window was resized"] = DrawListFingerprint.Of(Frame(), 1024, 768),
            ["a command was added"] = Of(Frame(l => l.Ui.Add(new UiClipEndCommand()))),
        };
        foreach (var (change, fingerprint) in changes) Assert.True(fingerprint.Steady != still, change);

        // The same texture goes into two otherwise equal lists, so a difference can come just from
        // Apply. The first fingerprint must be taken before that call, because it reflects the
        // texture as it is at that moment.
        var texture = new Texture(2, 2);
        var before = Of(Frame(l => l.Ui.Add(new UiImageCommand(texture, new Rect(0, 0, 10, 10), Color.White, FillMethod.None, 1, 0))));
        texture.Apply();
        var after = Of(Frame(l => l.Ui.Add(new UiImageCommand(texture, new Rect(0, 0, 10, 10), Color.White, FillMethod.None, 1, 0))));
        Assert.NotEqual(before.Steady, after.Steady);
    }

    [Fact]
    public void A_draining_clock_changes_only_the_fill_hash()
    {
        // The fill belongs to the radial sprite. Going from 0.50 to 0.49 must leave Steady equal,
        // so a caller can tell a moving clock from any other change.
        var full = Of(Frame(fill: 0.50f));
        var drained = Of(Frame(fill: 0.49f));
        Assert.Equal(full.Steady, drained.Steady);
        Assert.NotEqual(full.Fills, drained.Fills);
    }
}
