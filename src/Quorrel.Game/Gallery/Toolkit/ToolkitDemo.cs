using System.Numerics;
using Quorrel.Engine;
using Quorrel.Engine.Rendering;
using Quorrel.Engine.UI;
using Quorrel.Game.Content;
using Quorrel.Game.Presentation;
using Quorrel.Game.Table;
using Quorrel.Table;

namespace Quorrel.Game.Gallery.Toolkit;

/// <summary>
/// The demonstration scene (<c>--demo</c>): the game's table and lit balls on the real physics, a cue that
/// takes aim with its guide line and ghost ball, text on the cloth, and a HUD built from the UI toolkit
/// (<see cref="DemoHud"/>). The table sits on the left of the view, the HUD's side panel on the right.
/// </summary>
public static class ToolkitDemo
{
    /// <summary>World units per 1080 canvas rows: a tenth of the view's height each.</summary>
    public const float CameraHalfHeight = 5f;

    /// <summary>Where the table picture's lower-left corner lies on the 1920×1080 canvas.</summary>
    public static readonly Vector2 TableCornerOnCanvas = new(24, 96);

    /// <summary>A game in progress: ball number and where it lies.</summary>
    private static readonly (int Number, Vector2 At)[] OpenTable =
    [
        (0, new(-2.0f, -1.1f)),
        (1, new(2.9f, 0.9f)), (2, new(-3.9f, 1.3f)), (3, new(0.6f, -0.1f)), (4, new(4.3f, -2.5f)), (5, new(-1.2f, -2.6f)),
        (6, new(3.6f, -1.2f)), (7, new(-4.6f, -2.2f)), (8, new(1.9f, -1.6f)), (9, new(-0.6f, 1.1f)), (10, new(4.7f, 1.5f)),
        (11, new(-2.8f, 0.2f)), (12, new(2.3f, -2.85f)), (13, new(0.0f, -1.9f)), (14, new(-4.1f, -0.7f)), (15, new(3.3f, 0.1f)),
    ];

    private static float CanvasUnitsPerWorldUnit => Screen.ReferenceHeight / (2 * CameraHalfHeight);

    /// <summary>Builds the scene into the world and returns its HUD.</summary>
    public static DemoHud Build(World world)
    {
        SortingLayers.Register(world);
        var art = GameArt.Shared;
        BuildCamera(world, art);
        var table = BuildTable(world, art);
        BuildBalls(world, art, table);
        BuildAimingAids(world, art, table);
        BuildClothText(world);
        return DemoHud.Build(world, table, TableOnCanvas(art));
    }

    /// <summary>The table picture's rectangle on the canvas.</summary>
    public static Rect TableOnCanvas(GameArt art)
    {
        var box = art.Tables.TableWorldRect;
        var scale = CanvasUnitsPerWorldUnit;
        return new Rect(TableCornerOnCanvas.X, TableCornerOnCanvas.Y, box.Width * scale, box.Height * scale);
    }

    private static void BuildCamera(World world, GameArt art)
    {
        // Puts the table's lower-left corner at its canvas place: the view's centre is that far from it.
        var box = art.Tables.TableWorldRect;
        var scale = CanvasUnitsPerWorldUnit;
        var centre = new Vector2(
            box.MinX + (Screen.ReferenceWidth / 2 - TableCornerOnCanvas.X) / scale,
            box.MinY + (Screen.ReferenceHeight / 2 - TableCornerOnCanvas.Y) / scale);
        var obj = world.CreateObject("Main Camera");
        obj.Tag = "MainCamera";
        obj.Transform.Position = new Vector3(centre, -10f);
        var camera = obj.AddComponent<Camera>();
        camera.OrthographicSize = CameraHalfHeight;
        camera.BackgroundColor = Theme.Slate;
    }

    private static DemoTable BuildTable(World world, GameArt art)
    {
        // The table pictures carry their own placement: pivot at the world origin.
        var table = world.CreateObject("Table");
        table.Transform.Position = new Vector3(0, 0, TableGeometry.ClothZ);
        Picture(table, art.Table(0), SortingLayers.Table);
        var downside = world.CreateObject("TableDownside");
        downside.Transform.Position = new Vector3(0, 0, 0.1f);
        Picture(downside, art.TableDownside(0), SortingLayers.Background);
        TableColliders.Create(world, table.Transform);
        return table.AddComponent<DemoTable>();
    }

    private static void BuildBalls(World world, GameArt art, DemoTable table)
    {
        var turn = new Random(3);
        foreach (var (number, at) in OpenTable)
        {
            var ball = world.CreateObject(number == 0 ? "Cue ball" : $"Ball {number}");
            ball.Layer = Layers.Balls;
            ball.Transform.Position = new Vector3(at, TableGeometry.BallZ);
            // Turned a little at random so the numbers do not all face straight up.
            ball.Transform.Rotation = Quaternion.CreateFromYawPitchRoll((float)(turn.NextDouble() - 0.5) * 1.4f,
                (float)(turn.NextDouble() - 0.5) * 1.0f, (float)(turn.NextDouble() - 0.5) * 0.8f);
            var body = ball.AddComponent<Rigidbody>();
            body.Mass = Quorrel.Game.Scenes.GameSceneBuilder.BallMass;
            ball.AddComponent<SphereCollider>().Radius = TableGeometry.BallRadius;
            var renderer = ball.AddComponent<BallRenderer>();
            renderer.Radius = TableGeometry.BallRadius;
            renderer.Texture = art.BallSurface(number);
            renderer.SortingLayerName = SortingLayers.Balls;

            var shadow = world.CreateObject($"{ball.Name} shadow");
            Picture(shadow, art.BallShadow, SortingLayers.Shadows);
            var script = ball.AddComponent(new DemoBall { Number = number });
            script.Shadow = shadow.Transform;
            table.Add(script);
        }
    }

    private static void BuildAimingAids(World world, GameArt art, DemoTable table)
    {
        var guide = world.CreateObject("Aim guide").AddComponent<LineRenderer>();
        guide.Width = 0.035f;
        guide.StartColor = Color.White.WithAlpha(0.9f);
        guide.EndColor = Theme.GoldLight.WithAlpha(0.35f);
        guide.SortingLayerName = SortingLayers.Guide;
        table.Guide = guide;

        var ghost = world.CreateObject("Ghost ball");
        table.GhostBall = Picture(ghost, art.GhostRing, SortingLayers.Guide);

        table.CueShadow = Picture(world.CreateObject("Cue shadow"), art.CueShadow, SortingLayers.Shadows);
        table.Cue = Picture(world.CreateObject("Cue"), art.Cue(0), SortingLayers.Cue);

        var label = world.CreateObject("Target label").AddComponent<TextMesh>();
        label.Size = 0.26f;
        label.Color = Theme.GoldLight;
        label.SortingLayerName = SortingLayers.Overlay;
        table.TargetLabel = label;
    }

    private static void BuildClothText(World world)
    {
        var title = world.CreateObject("Cloth title");
        title.Transform.Position = new Vector3(TableGeometry.CenterX, TableGeometry.CenterY, TableGeometry.ClothZ);
        var text = title.AddComponent<TextMesh>();
        text.Text = "QUORREL";
        text.Size = 1.1f;
        text.Color = Color.White.WithAlpha(0.06f);
        text.SortingLayerName = SortingLayers.Table;
        text.SortingOrder = 5;
    }

    private static SpriteRenderer Picture(GameObject obj, Sprite sprite, string layer)
    {
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingLayerName = layer;
        return renderer;
    }
}
