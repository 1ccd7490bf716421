using System.Numerics;
using Quorrel.Engine;
using Quorrel.Engine.Rendering;

namespace Quorrel.Desktop.StandIn;

/// <summary>
/// The stand-in scene filled up for frame measurements: turning sprites, balls, polylines, rings and labels
/// until the world holds <see cref="ObjectCount"/> objects, and extra buttons until the HUD draws at least
/// <see cref="UiCommandCount"/> commands.
/// </summary>
public static class BusyScene
{
    public const int ObjectCount = 300;
    public const int UiCommandCount = 50;

    public static StandInHud Build(World world)
    {
        var hud = StandInScene.Build(world);
        var ball = StandInArt.Ball(11);
        var sprite = new Sprite(StandInArt.Coin(), 64f / 0.5f);
        var area = StandInScene.PlayArea;
        for (var i = 0; world.Objects.Count < ObjectCount; i++)
        {
            // Fills a grid of 24 columns and 10 rows, inset 0.4 from the edges: i = 50 lands in
            // column 2, row 2. From i = 240 the grid starts again at its first cell.
            var at = new Vector3(area.X + 0.4f + i % 24 * (area.Width - 0.8f) / 23f, area.Y + 0.4f + i / 24 % 10 * (area.Height - 0.8f) / 9f, 0);
            var obj = world.CreateObject($"Filler {i}");
            obj.Transform.Position = at;
            var spinner = obj.AddComponent<Spinner>();
            // Seven speeds, 40 to 190, run against five kinds, so a pairing of kind and speed
            // repeats only after 35 fillers.
            spinner.DegreesPerSecond = 40 + i % 7 * 25;
            switch (i % 5)
            {
                case 0:
                    var s = obj.AddComponent<SpriteRenderer>();
                    s.Sprite = sprite;
                    s.SortingLayerName = SortingLayers.Overlay;
                    break;
                case 1:
                    var b = obj.AddComponent<BallRenderer>();
                    b.Texture = ball;
                    b.Radius = 0.12f;
                    b.SortingLayerName = SortingLayers.Balls;
                    spinner.Axis = new Vector3(1, 1, 0);
                    break;
                case 2:
                    var line = obj.AddComponent<LineRenderer>();
                    line.UseWorldSpace = false;
                    line.SetPositions([new Vector3(-0.2f, 0, 0), new Vector3(0, 0.15f, 0), new Vector3(0.2f, 0, 0)]);
                    line.Width = 0.03f;
                    line.StartColor = Color.FromHex("#7AC8FF");
                    line.EndColor = Color.FromHex("#FF9E7A");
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
        var list = new DrawList();
        world.BuildDrawList(list);
        // Each HUD button adds two commands, a rectangle and a text, so the shortfall is halved
        // and rounded up: 41 commands give (50 - 41 + 1) / 2 = 5 buttons and 51 commands.
        hud.ExtraButtons = Math.Max(0, (UiCommandCount - list.Ui.Count + 1) / 2);
        return hud;
    }
}
