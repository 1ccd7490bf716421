/*
 * Tops up the toolkit demonstration to fixed counts, so that frame measurements run on a known
 * load. Build lets ToolkitDemo make the scene, counts what is there, then adds the missing buttons
 * and after them the missing objects. The counts cover the whole world, so anything already in it
 * reduces what is added. Places, speeds and kinds follow from the loop index alone, with no random
 * numbers, and Spinner keeps the fillers turning.
 */
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Engine.Rendering;
using Quorrel.Engine.UI;
using Quorrel.Game.Content;
using Quorrel.Game.Presentation;
using Quorrel.Table;

namespace Quorrel.Game.Gallery.Toolkit;

/// <summary>
/// The demonstration scene filled up for frame measurements: a pad of extra toolkit buttons over the table
/// until the HUD holds at least <see cref="WidgetCount"/> widgets (buttons, toggles, fields), then turning
/// sprites, balls, polylines, rings and labels until the world holds exactly <see cref="ObjectCount"/> objects.
/// </summary>
public static class BusyScene
{
    public const int ObjectCount = 300;
    public const int WidgetCount = 50;

    private const int PadColumns = 10;
    private static readonly Vector2 PadButtonSize = new(104, 56);

    /// <summary>The interactive widgets in a world.</summary>
    public static int CountWidgets(World world) => world.FindObjectsOfType<Selectable>().Count;

    public static DemoHud Build(World world)
    {
        var hud = ToolkitDemo.Build(world);
        // The pad must come before the fillers: they stop exactly at the object count, and objects
        // added later would push the world past it.
        AddButtonPad(world, hud);
        AddFillers(world);
        // The filler loop cannot end below ObjectCount, so a difference here means the world was
        // already above it before the first filler.
        if (world.Objects.Count != ObjectCount)
            throw new InvalidOperationException($"The demonstration scene alone has {world.Objects.Count} objects, more than the busy scene's {ObjectCount}.");
        return hud;
    }

    private static void AddButtonPad(World world, DemoHud hud)
    {
        // With 18 widgets present, 32 are missing, and rounding up gives (32 + 9) / 10 = 4 rows. A
        // HUD that already has 50 or more gets no buttons.
        var extra = Math.Max(0, WidgetCount - CountWidgets(world));
        var rows = (extra + PadColumns - 1) / PadColumns;
        var gap = 10f;
        var size = new Vector2(PadColumns * (PadButtonSize.X + gap) + gap, rows * (PadButtonSize.Y + gap) + gap);
        var table = ToolkitDemo.TableOnCanvas(GameArt.Shared);
        var pad = Ui.Panel(hud.Canvas, "Button pad", size, Theme.Surface.WithAlpha(0.85f));
        pad.At(Anchor.BottomLeft, new Vector2(table.Center.X - size.X / 2, table.Y + 60));
        for (var i = 0; i < extra; i++)
        {
            // Declared inside the loop so that each click handler keeps its own text; a handler
            // that read i would see its final value.
            var label = $"#{i + 1}";
            // Button 13 sits in column 3 of row 1, at x = 10 + 3 * 114 = 352 and y = -10 - 66 =
            // -76, negative because rows run down from the top edge.
            Ui.Button(pad, label, () => hud.Say(1, $"pad {label}"), PadButtonSize, i % 3 == 0 ? ButtonStyle.Primary : ButtonStyle.Secondary,
                    $"Pad button {i + 1}", Theme.SmallFontSize)
                .At(Anchor.TopLeft, new Vector2(gap + i % PadColumns * (PadButtonSize.X + gap), -gap - i / PadColumns * (PadButtonSize.Y + gap)));
        }
    }

    private static void AddFillers(World world)
    {
        var ball = GameArt.Shared.BallSurface(11);
        var coin = new Sprite(GameArt.Shared.Coin, 128f / 0.3f);
        // The grid keeps 0.4 clear of the cushions, hence 0.8 off each dimension below.
        var left = TableGeometry.CushionLeft + 0.4f;
        var bottom = TableGeometry.CushionBottom + 0.4f;
        var width = TableGeometry.Length - 0.8f;
        var height = TableGeometry.Width - 0.8f;
        // The world's total decides when to stop, not i, so the number of fillers shrinks as the
        // demonstration grows.
        for (var i = 0; world.Objects.Count < ObjectCount; i++)
        {
            var obj = world.CreateObject($"Filler {i}");
            // Fills 24 columns by 10 rows; dividing by 23 and 9 puts the last ones on the far
            // edges. Filler 50 lands in column 2, row 2, and from 240 on the places repeat.
            obj.Transform.Position = new Vector3(left + i % 24 * width / 23f, bottom + i / 24 % 10 * height / 9f, -0.5f);
            var spinner = obj.AddComponent<Spinner>();
            spinner.DegreesPerSecond = 40 + i % 7 * 25;
            switch (i % 5)
            {
                case 0:
                    var s = obj.AddComponent<SpriteRenderer>();
                    s.Sprite = coin;
                    s.SortingLayerName = SortingLayers.Overlay;
                    break;
                case 1:
                    var b = obj.AddComponent<BallRenderer>();
                    b.Texture = ball;
                    b.Radius = 0.12f;
                    b.SortingLayerName = SortingLayers.Balls;
                    // An axis lying in the table's plane rolls the ball's surface past the viewer;
                    // Spinner normalizes it, so its length does not matter.
                    spinner.Axis = new Vector3(1, 1, 0);
                    break;
                case 2:
                    var line = obj.AddComponent<LineRenderer>();
                    // The points are offsets from the object, so the line follows its place and
                    // its turning.
                    line.UseWorldSpace = false;
                    line.SetPositions([new Vector3(-0.2f, 0, 0), new Vector3(0, 0.15f, 0), new Vector3(0.2f, 0, 0)]);
                    line.Width = 0.03f;
                    line.StartColor = Theme.GoldLight;
                    line.EndColor = Theme.Danger;
                    line.SortingLayerName = SortingLayers.Guide;
                    break;
                case 3:
                    var ring = obj.AddComponent<CircleRenderer>();
                    ring.Radius = 0.14f;
                    ring.Thickness = 0.03f;
                    ring.Color = Color.White.WithAlpha(0.6f);
                    ring.SortingLayerName = SortingLayers.Guide;
                    break;
                default:
                    var text = obj.AddComponent<TextMesh>();
                    text.Text = (i % 100).ToString();
                    text.Size = 0.2f;
                    text.SortingLayerName = SortingLayers.Overlay;
                    break;
            }
        }
    }
}
