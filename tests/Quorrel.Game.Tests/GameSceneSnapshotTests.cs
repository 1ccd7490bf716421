using Quorrel.Engine;
using Quorrel.Engine.Headless;
using Quorrel.Game.Match;
using Quorrel.Game.Scenes;
using Quorrel.Game.State;
using Quorrel.Game.Table;

namespace Quorrel.Game.Tests;

/// <summary>
/// Pins the game scene as built: every object's name, place in the hierarchy, order of creation,
/// transform, components and their values. Scripts, tests and the gallery find objects by name, so a
/// rename, a move or a lost wire in the builder must show here. After a deliberate change to the scene,
/// copy the written actual file over Snapshots/GameScene.txt and read the difference before committing.
/// </summary>
public class GameSceneSnapshotTests
{
    private static readonly string Expected = Path.Combine(AppContext.BaseDirectory, "Snapshots", "GameScene.txt");

    [Fact]
    public void TheBuiltSceneMatchesItsSnapshot()
    {
        var host = new HeadlessHost(1280, 720);
        GameScenes.Register(host.World);
        GameManager.Of(host.World).offlineMode = true;
        GameManager.Of(host.World).roomOwner = true;
        host.World.Scenes.LoadScene(SceneNames.GameScene);
        // The rack's order is drawn at random; the rack itself is pinned by the rack tests.
        var built = SceneSnapshot.Of(host.World, shuffled: o => o.Name.StartsWith("Ball") && int.TryParse(o.Name[4..], out _));

        // The tray's balls and the balls' shadows are made from the builder's templates while the match runs.
        var before = host.World.FindObjectsOfType<Transform>(includeInactive: true).Select(t => t.GameObject).ToHashSet();
        host.Require("PotedBallsGUI").GetComponent<PotedBallsGUIController>()!.trayBallTemplate!();
        host.Require("WhiteBall").GetComponent<FakeShadowController>()!.shadowTemplate!();
        var made = SceneSnapshot.Of(host.World, o => !before.Contains(o));

        var actual = built + "---- made from the templates ----\n" + made;
        var expected = File.Exists(Expected) ? File.ReadAllText(Expected).ReplaceLineEndings("\n") : "";
        actual = actual.ReplaceLineEndings("\n");
        if (actual == expected) return;

        var written = Path.Combine(AppContext.BaseDirectory, "GameScene.snapshot.actual.txt");
        File.WriteAllText(written, actual);
        Assert.Fail($"The scene differs from its snapshot at: {FirstDifference(expected, actual)}\nThe actual scene is in {written}.");
    }

    private static string FirstDifference(string expected, string actual)
    {
        var e = expected.Split('\n');
        var a = actual.Split('\n');
        for (var i = 0; i < Math.Max(e.Length, a.Length); i++)
        {
            var el = i < e.Length ? e[i] : "<end>";
            var al = i < a.Length ? a[i] : "<end>";
            if (el != al) return $"line {i + 1}\n  expected: {el}\n  actual:   {al}";
        }
        return "line endings";
    }
}
