/*
 * Covers scene loading and the routing of pointer events to colliders. The scene test registers
 * builder callbacks by name, loads one scene directly and a second from inside a frame, then
 * checks which objects survive. The pointer tests share a small set-up with a camera and a ball,
 * feed it world positions and button changes, and read the calls the probes received.
 */
using System.Numerics;
using Quorrel.Engine.Headless;
using Quorrel.Engine.Rendering;

namespace Quorrel.Engine.Tests.Core;

public class SceneAndPointerTests
{
    [Fact]
    public void Loading_a_scene_keeps_survivors_and_destroys_the_rest()
    {
        var host = new HeadlessHost();
        var world = host.World;
        GameObject? manager = null;
        world.Scenes.Register("First", w =>
        {
            manager = w.CreateObject("Manager");
            w.CreateObject("Child", manager.Transform);
            w.DontDestroyOnLoad(manager);
            w.CreateObject("Table").AddComponent<Probe>();
        });
        world.Scenes.Register("Second", w => w.CreateObject("Menu"));
        // Called outside a frame, the load is complete on return, so the table can be looked up
        // straight away.
        world.Scenes.LoadScene("First");
        var table = world.Find("Table")!;
        var probe = table.GetComponent<Probe>()!;

        // A load asked for inside a frame happens at its end.
        probe.OnStart = p => p.World.Scenes.LoadScene("Second");
        host.Frames();

        Assert.Equal("Second", world.Scenes.ActiveScene);
        Assert.False(table.Exists());
        Assert.Contains("OnDestroy", probe.Calls);
        Assert.True(manager.Exists());
        // The child was never marked itself; it survives because its parent was.
        Assert.NotNull(world.Find("Child"));
        Assert.NotNull(world.Find("Menu"));
        Assert.Throws<ArgumentException>(() => world.Scenes.LoadScene("Nowhere"));
    }

    /// <summary>
    /// Runs one frame and then clears the log, so a test sees just the calls its own input causes.
    /// </summary>
    private static (HeadlessHost, Probe) TableWithBall()
    {
        var host = new HeadlessHost();
        var cam = host.World.CreateObject("Camera").AddComponent<Camera>();
        cam.OrthographicSize = 5;
        var ball = host.World.CreateObject("Ball");
        ball.AddComponent<CircleCollider>().Radius = 0.5f;
        var probe = ball.AddComponent<Probe>();
        host.Frames();
        probe.Calls.Clear();
        return (host, probe);
    }

    [Fact]
    public void A_drag_that_leaves_the_collider_keeps_going_to_it()
    {
        var (host, probe) = TableWithBall();
        host.PointerMoveWorld(new Vector3(0.1f, 0, 0));
        host.Frames();
        host.PointerDown();
        host.Frames();
        // This point is about 4.2 from the ball's centre, far outside its 0.5 radius, so the hover
        // ends while the press stays with the ball.
        host.PointerMoveWorld(new Vector3(3, 3, 0));
        host.Frames();
        // A second frame without movement still yields a Drag, which is why two are expected.
        host.Frames();
        host.PointerUp();
        host.Frames();
        Assert.Equal(["Enter", "Down", "Exit", "Drag", "Drag", "Up"], probe.Calls.Where(IsPointerCall));
    }

    [Fact]
    public void Click_needs_release_over_the_pressed_object_and_the_nearest_collider_wins()
    {
        var (host, probe) = TableWithBall();
        var front = host.World.CreateObject("Front");
        front.Transform.Position = new Vector3(0, 0, -1);
        front.AddComponent<BoxCollider>().Size = new Vector2(0.4f, 0.4f);
        var frontProbe = front.AddComponent<Probe>();
        host.Frames();

        // The point lies inside both colliders: within 0.2 of the box's centre on each axis and
        // 0.14 from the ball's. The box at z −1 wins over the ball at z 0.
        host.ClickWorld(new Vector3(0.1f, 0.1f, 0));
        Assert.Contains("Click", frontProbe.Calls);
        Assert.DoesNotContain("Down", probe.Calls);

        // At x 0.4 the point is beyond the box's half width of 0.2 but within the ball's radius of
        // 0.5.
        host.ClickWorld(new Vector3(0.4f, 0, 0));
        Assert.Contains("Click", probe.Calls);
    }

    private static bool IsPointerCall(string call) => call is "Enter" or "Exit" or "Down" or "Drag" or "Up" or "Click";
}
