/*
 * Builds a game scene ready for play and gives tests short ways into its live objects. The
 * constructor's order matters: services and scene registration come first, then the match
 * settings, then the load, because the scene's scripts find those settings in GameManager when
 * they start. The script shortcuts look their target up at each access, so they follow the current
 * state of the world.
 */
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Engine.Headless;
using Quorrel.Game.Match;
using Quorrel.Game.Scenes;
using Quorrel.Game.Shot;
using Quorrel.Game.State;
using Quorrel.Game.Table;

namespace Quorrel.Game.Tests;

/// <summary>An offline game scene in the headless host, with short ways to reach its scripts.</summary>
internal sealed class GameSceneFixture
{
    public GameSceneFixture(int tableNumber = 0, bool online = false, Action<GameManager>? setUp = null, Action<World>? services = null)
    {
        Host = new HeadlessHost(1280, 720);
        services?.Invoke(Host.World);
        GameScenes.Register(Host.World);
        var gm = Gm;
        gm.offlineMode = !online;
        gm.roomOwner = true;
        gm.tableNumber = tableNumber;
        // Comes after the defaults, so a test can override them, and before the load, so the scene
        // starts with its values.
        setUp?.Invoke(gm);
        Host.World.Scenes.LoadScene(SceneNames.GameScene);
        Host.Frames(2);
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public GameManager Gm => GameManager.Of(World);
    public CueController Cue => Gm.cueController!;
    public GameControllerScript Hud => Gm.gameControllerScript!;
    public SpawnBallsScript Spawner => Host.Require("SpawnBalls").GetComponent<SpawnBallsScript>()!;
    public PotedBallsGUIController Tray => Host.Require("PotedBallsGUI").GetComponent<PotedBallsGUIController>()!;
    public GameObject Ball(int n) => Gm.balls[n];
    public LockZPosition Sensor(int n) => Ball(n).GetComponent<LockZPosition>()!;

    public IReadOnlyList<string> Log => Host.Log.Messages;

    /// <summary>The bubble's text as the player sees it now.</summary>
    public string Bubble => Hud.BubbleText;

    /// <summary>Lays every ball to rest where it lies.</summary>
    public void StopAllBalls()
    {
        // Clears both movement and spin but leaves positions alone; a ball still spinning would
        // not count as at rest.
        foreach (var b in Gm.balls)
        {
            var body = b.GetComponent<Rigidbody>()!;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }
}
