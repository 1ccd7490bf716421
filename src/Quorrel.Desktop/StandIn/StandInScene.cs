/*
 * Lays out a demonstration pool table: camera, table sprite, pockets, rail marks, text, balls,
 * aiming aids and a HUD. Build runs through these in turn on the given world, and the positions
 * derive from PlayArea, so moving that rectangle moves the picture with it. Pockets, marks and
 * text stay where they are put; motion comes from the StandInTable behaviour attached to the table
 * object. AddBalls and AddAimingAids hand that behaviour the transforms and renderers it drives
 * from then on, and the cue ball must be handed over first because the behaviour strikes ball 0.
 */
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Engine.Rendering;

namespace Quorrel.Desktop.StandIn;

/// <summary>
/// The first scene the window shows until the game's own scenes exist: a table with rolling, lit balls, a
/// cue taking aim with its guide line, text on the cloth, and a HUD of panels, images and text.
/// </summary>
public static class StandInScene
{
    /// <summary>
    /// In world units. The drawn balls, the rack spacing, the shadows and the radius given to
    /// StandInTable all come from this value, so what is seen and what collides keep the same size.
    /// </summary>
    public const float BallRadius = 0.19f;

    /// <summary>The cloth inside the cushion noses.</summary>
    public static readonly Rect PlayArea = new(-5.355f, -3.288f, 5.393f + 5.355f, 1.995f + 3.288f);

    public static readonly Color Background = Color.FromHex("#121A24");

    /// <summary>
    /// Measured outwards from the edge of PlayArea and including the cushion, which leaves 0.6 -
    /// 0.16 = 0.44 units behind the cushion.
    /// </summary>
    private const float Rail = 0.6f;
    private const float CushionWidth = 0.16f;
    /// <summary>
    /// Goes both into drawing the table image and into sizing its sprite. The two uses must agree,
    /// or the drawn cushions would no longer line up with PlayArea.
    /// </summary>
    private const float PixelsPerUnit = 100f;

    /// <summary>Builds the scene into the world and returns its HUD (already added as a UI layer).</summary>
    public static StandInHud Build(World world)
    {
        var centre = PlayArea.Center;
        var cameraObject = world.CreateObject("Main Camera");
        cameraObject.Tag = "MainCamera";
        cameraObject.Transform.Position = new Vector3(centre.X, centre.Y + 0.1f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 5.3f;
        camera.BackgroundColor = Background;

        var table = world.CreateObject("Table");
        table.Transform.Position = new Vector3(centre, 0);
        var tableSprite = table.AddComponent<SpriteRenderer>();
        tableSprite.Sprite = new Sprite(StandInArt.Table(PlayArea.Width, PlayArea.Height, Rail, CushionWidth, PixelsPerUnit), PixelsPerUnit);
        tableSprite.SortingLayerName = SortingLayers.Table;

        AddPockets(world);
        AddDiamonds(world);
        AddClothText(world, centre);

        var tableScript = table.AddComponent<StandInTable>();
        // The behaviour bounces balls off these bounds and collides them at this radius, so both
        // are set before the world is stepped.
        tableScript.PlayArea = PlayArea;
        tableScript.Radius = BallRadius;
        AddBalls(world, tableScript);
        AddAimingAids(world, tableScript);

        var hud = new StandInHud(world);
        world.AddUiLayer(hud);
        return hud;
    }

    /// <summary>
    /// Stacks three circles on each pocket centre. The sorting orders 1, 2 and 3 matter: the dark
    /// hole (0.28) has to cover the wider rim (0.34), and the thin half-transparent liner (0.3) has
    /// to lie over the edge between them. Corner centres sit 0.06 outside PlayArea on both axes,
    /// middle ones 0.1 outside on y only.
    /// </summary>
    private static void AddPockets(World world)
    {
        var a = PlayArea;
        var cx = a.Center.X;
        Vector2[] pockets = [new(a.X - 0.06f, a.Y - 0.06f), new(cx, a.Y - 0.1f), new(a.XMax + 0.06f, a.Y - 0.06f),
                             new(a.X - 0.06f, a.YMax + 0.06f), new(cx, a.YMax + 0.1f), new(a.XMax + 0.06f, a.YMax + 0.06f)];
        for (var i = 0; i < pockets.Length; i++)
        {
            var rim = Circle(world, $"Pocket {i + 1} rim", pockets[i], 0.34f, Color.FromHex("#2B1A10"), 0f, 1);
            _ = rim;
            Circle(world, $"Pocket {i + 1}", pockets[i], 0.28f, Color.FromHex("#050505"), 0f, 2);
            Circle(world, $"Pocket {i + 1} liner", pockets[i], 0.3f, Color.FromHex("#8A8A8A").WithAlpha(0.5f), 0.03f, 3);
        }
    }

    private static void AddDiamonds(World world)
    {
        var a = PlayArea;
        // Halfway across the part of the rail behind the cushion: 0.16 + 0.44 / 2 = 0.38 units
        // outside PlayArea.
        var railMiddle = CushionWidth + (Rail - CushionWidth) / 2;
        var pearl = Color.FromHex("#EDE4CF");
        for (var k = 1; k <= 7; k++)
        {
            if (k == 4) continue; // the middle pockets sit there
            // Marks divide the long side into eighths: k = 2 gives -5.355 + 10.748 * 2 / 8 =
            // -2.668.
            var x = a.X + a.Width * k / 8f;
            Circle(world, "Diamond", new Vector2(x, a.YMax + railMiddle), 0.045f, pearl, 0f, 1);
            Circle(world, "Diamond", new Vector2(x, a.Y - railMiddle), 0.045f, pearl, 0f, 1);
        }
        for (var k = 1; k <= 3; k++)
        {
            // The short sides are divided into quarters and have no middle pocket, so no mark is
            // skipped; k = 2 falls on the table's centre line.
            var y = a.Y + a.Height * k / 4f;
            Circle(world, "Diamond", new Vector2(a.X - railMiddle, y), 0.045f, pearl, 0f, 1);
            Circle(world, "Diamond", new Vector2(a.XMax + railMiddle, y), 0.045f, pearl, 0f, 1);
        }
    }

    private static void AddClothText(World world, Vector2 centre)
    {
        var title = world.CreateObject("Cloth title");
        title.Transform.Position = new Vector3(centre.X, centre.Y, 0);
        var text = title.AddComponent<TextMesh>();
        text.Text = "QUORREL";
        text.Size = 1.1f;
        text.Color = Color.White.WithAlpha(0.07f);
        text.SortingLayerName = SortingLayers.Table;
        // Above the orders 1 to 3 that the circles use on the same layer.
        text.SortingOrder = 5;

        var plate = world.CreateObject("Rail plate");
        // The same distance out as the lower row of diamonds: -3.288 - 0.16 - 0.22 = -3.668.
        plate.Transform.Position = new Vector3(centre.X, PlayArea.Y - CushionWidth - (Rail - CushionWidth) / 2, 0);
        var plateText = plate.AddComponent<TextMesh>();
        plateText.Text = "London · Table 1";
        plateText.Size = 0.2f;
        plateText.Color = Color.FromHex("#E9D8B4").WithAlpha(0.8f);
        plateText.SortingLayerName = SortingLayers.Table;
        plateText.SortingOrder = 5;
    }

    private static void AddBalls(World world, StandInTable table)
    {
        // One sprite is shared by all the shadows. The scale makes 64 pixels span 0.19 * 2.6 =
        // 0.494 units, a little more than the ball's 0.38 diameter, so the soft edge shows around
        // it.
        var shadowSprite = new Sprite(StandInArt.SoftShadow(), 64f / (BallRadius * 2.6f));
        // The fixed seed gives the balls the same starting turns on every run.
        var random = new Random(3);
        var a = PlayArea;
        // The cue ball's spot has to stay at index 0: it pairs with the 0 in the order table
        // below, and StandInTable aims from and strikes the first ball added.
        var spots = new List<Vector2> { new(a.X + a.Width * 0.25f, a.Center.Y - 0.3f) };
        // A racked triangle with its apex on the foot spot, opened up a little.
        var foot = new Vector2(a.X + a.Width * 0.72f, a.Center.Y);
        // Slightly more than a diameter, 0.3914 against 0.38, so that neighbours start 0.0114
        // apart and no collision is resolved before the first stroke.
        var spacing = BallRadius * 2.06f;
        // Rows lie 0.866 (about √3 / 2) of the spacing apart, which puts touching rows' neighbours
        // at the same distance as those within a row. Subtracting row / 2 centres each row: row 4
        // runs from -2 to +2 spacings. This adds 1 + 2 + 3 + 4 + 5 = 15 spots.
        for (var row = 0; row < 5; row++)
        for (var k = 0; k <= row; k++)
            spots.Add(foot + new Vector2(row * spacing * 0.866f, (k - row / 2f) * spacing));
        // Ball number for each spot, so it needs one entry per spot, 16 in all. Index 5 is the
        // middle of the third row, which places the 8 in the heart of the triangle.
        int[] order = [0, 1, 9, 2, 10, 8, 3, 11, 4, 12, 5, 13, 6, 14, 7, 15];
        for (var i = 0; i < spots.Count; i++)
        {
            var number = order[i];
            var ball = world.CreateObject(number == 0 ? "Cue ball" : $"Ball {number}");
            ball.Transform.Position = new Vector3(spots[i], 0);
            // Turned a little at random so the numbers do not all stare straight out.
            ball.Transform.Rotation = Quaternion.CreateFromYawPitchRoll((float)(random.NextDouble() - 0.5) * 1.4f, (float)(random.NextDouble() - 0.5) * 1.0f, (float)(random.NextDouble() - 0.5) * 0.8f);
            var renderer = ball.AddComponent<BallRenderer>();
            renderer.Texture = StandInArt.Ball(number);
            renderer.Radius = BallRadius;
            renderer.SortingLayerName = SortingLayers.Balls;

            var shadow = world.CreateObject($"{ball.Name} shadow");
            var shadowRenderer = shadow.AddComponent<SpriteRenderer>();
            shadowRenderer.Sprite = shadowSprite;
            shadowRenderer.SortingLayerName = SortingLayers.Shadows;
            // The shadow gets no position here because StandInTable sets it from the ball on each
            // update. Zero velocity means the show opens with the cue taking aim.
            table.AddBall(ball.Transform, shadow.Transform, Vector2.Zero);
        }
    }

    private static void AddAimingAids(World world, StandInTable table)
    {
        // The guide gets no points here; StandInTable supplies them while it aims.
        var guideObject = world.CreateObject("Aim guide");
        var guide = guideObject.AddComponent<LineRenderer>();
        guide.Width = 0.035f;
        guide.StartColor = Color.White.WithAlpha(0.9f);
        guide.EndColor = Color.White.WithAlpha(0.25f);
        guide.SortingLayerName = SortingLayers.Guide;
        table.Guide = guide;

        var ghost = Circle(world, "Ghost ball", Vector2.Zero, BallRadius, Color.White.WithAlpha(0.7f), 0.025f, 0);
        // Circle puts everything on the Table layer, so the ghost ball is moved to the guide's
        // layer afterwards. Its zero position is replaced as soon as aiming starts.
        ghost.SortingLayerName = SortingLayers.Guide;
        table.GhostBall = ghost;

        // With the pivot at the right end, an unrotated cue points along +X, which is what lets
        // StandInTable turn it by the plain angle of the shot direction.
        var cueObject = world.CreateObject("Cue");
        var cue = cueObject.AddComponent<SpriteRenderer>();
        // The tip is the sprite's pivot, so placing the object places the tip.
        cue.Sprite = new Sprite(StandInArt.Cue(), 1024f / 6.2f, pivotX: 1f, pivotY: 0.5f);
        // The length matches the sprite's scale, where 1024 pixels span 6.2 units.
        cue.Size = new Vector2(6.2f, 0.16f);
        cue.SortingLayerName = SortingLayers.Cue;
        table.Cue = cue;
    }

    /// <summary>
    /// Returns the renderer so that a caller can change what is set here, as the ghost ball does
    /// with its layer.
    /// </summary>
    private static CircleRenderer Circle(World world, string name, Vector2 at, float radius, Color color, float thickness, int order)
    {
        var obj = world.CreateObject(name);
        obj.Transform.Position = new Vector3(at, 0);
        var circle = obj.AddComponent<CircleRenderer>();
        circle.Radius = radius;
        circle.Color = color;
        circle.Thickness = thickness;
        circle.SortingLayerName = SortingLayers.Table;
        circle.SortingOrder = order;
        return circle;
    }
}
