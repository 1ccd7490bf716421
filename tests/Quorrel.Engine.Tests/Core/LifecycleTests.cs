/*
 * Checks how the engine drives a behaviour through its life: callback order, activation,
 * destruction and script errors, plus a round trip of Euler angles. The lifecycle tests build a
 * headless host, attach probes to objects, step frames by hand and then read the recorded calls or
 * the state of the world. Engine time advances through Frames and Run, so an assertion made before
 * either shows what happens at once.
 */
using Quorrel.Engine.Headless;

namespace Quorrel.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Callbacks_follow_the_frame_order()
    {
        var host = new HeadlessHost(frameSeconds: 0.01);
        var probe = host.World.CreateObject("probe").AddComponent<Probe>();
        Assert.Equal(["Awake", "OnEnable"], probe.Calls);

        host.Frames();
        // 0.01 s at a 0.005 s physics step owes two steps; Start comes before the first of them.
        Assert.Equal(["Awake", "OnEnable", "Start", "FixedUpdate", "FixedUpdate", "Update", "LateUpdate"], probe.Calls);
    }

    [Fact]
    public void Inactive_objects_wake_when_activated_and_pause_their_updates()
    {
        var host = new HeadlessHost();
        var obj = host.World.CreateObject("probe");
        obj.SetActive(false);
        var probe = obj.AddComponent<Probe>();
        host.Frames();
        // A component added to an inactive object does not even get Awake, although a frame has
        // run.
        Assert.Empty(probe.Calls);

        obj.SetActive(true);
        host.Frames();
        // Take(3) leaves out the update calls that follow in the same frame, since their number
        // depends on the frame length.
        Assert.Equal(["Awake", "OnEnable", "Start"], probe.Calls.Take(3));

        probe.Calls.Clear();
        obj.SetActive(false);
        host.Frames(3);
        Assert.Equal(["OnDisable"], probe.Calls);
    }

    [Fact]
    public void Parent_deactivation_reaches_children()
    {
        var host = new HeadlessHost();
        var parent = host.World.CreateObject("parent");
        var child = host.World.CreateObject("child", parent.Transform);
        var probe = child.AddComponent<Probe>();
        host.Frames();
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        Assert.Contains("OnDisable", probe.Calls);
        Assert.Null(host.World.Find("child"));
        Assert.NotNull(host.World.FindIncludingInactive("child"));
    }

    [Fact]
    public void Destroyed_objects_and_components_test_absent_after_the_frame()
    {
        var host = new HeadlessHost();
        var obj = host.World.CreateObject("doomed");
        var probe = obj.AddComponent<Probe>();
        var other = host.World.CreateObject("keeper").AddComponent<Probe>();
        // The destroy request comes from inside Start, so it is made in the middle of a frame; the
        // checks follow once that frame has ended.
        other.OnStart = p => p.Destroy(obj);
        host.Frames();

        Assert.False(obj.Exists());
        Assert.False(probe.Exists());
        Assert.Contains("OnDestroy", probe.Calls);
        Assert.Null(host.World.Find("doomed"));

        // Outside a frame a destroy takes effect at once: no frame runs before the next check.
        // Destroying a component leaves its object alive.
        host.World.Destroy(other);
        Assert.False(other.Exists());
        Assert.True(other.GameObject.Exists());
        Assert.Null(other.GameObject.GetComponent<Probe>());
        // Exists has to be an extension method for this call to work on a null reference.
        Assert.False(((Probe?)null).Exists());
    }

    [Fact]
    public void Timed_destroy_happens_on_the_engine_clock()
    {
        var host = new HeadlessHost(frameSeconds: 0.001);
        var obj = host.World.CreateObject("later");
        host.World.Destroy(obj, 0.25f);
        // The run stops 1 ms short of the 0.25 s deadline; the next 2 ms carry the clock to 0.251
        // s, past it.
        host.Run(0.249);
        Assert.True(obj.Exists());
        host.Run(0.002);
        Assert.False(obj.Exists());
    }

    [Fact]
    public void A_script_error_is_logged_and_the_frame_goes_on()
    {
        var host = new HeadlessHost();
        var bad = host.World.CreateObject("bad").AddComponent<Probe>();
        bad.OnStart = _ => throw new InvalidOperationException("boom");
        var good = host.World.CreateObject("good").AddComponent<Probe>();
        host.Frames();
        // The throwing probe was created first, so the later one must still get its Update in the
        // same frame.
        Assert.Contains("Update", good.Calls);
        Assert.Single(host.World.Errors);
        Assert.Contains(host.Log.Messages, m => m.Contains("boom"));
    }

    [Fact]
    public void Euler_angles_round_trip()
    {
        // The value 270 must come back as 270, not as −90, which is the same rotation.
        foreach (var e in new[] { new System.Numerics.Vector3(0, 0, 30), new(10, 20, 30), new(0, 0, 270), new(45, 0, 0) })
        {
            var back = Mathf.ToEuler(Mathf.FromEuler(e));
            Assert.Equal(e.X, back.X, 2);
            Assert.Equal(e.Y, back.Y, 2);
            Assert.Equal(e.Z, back.Z, 2);
        }
    }
}
