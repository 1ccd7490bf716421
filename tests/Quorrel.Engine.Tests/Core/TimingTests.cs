/*
 * Pins down when routines, delayed calls and awaited delays resume, and that they end with the
 * object that owns them. The tests start from a host with 1 ms frames and a probe that has already
 * run one frame, take the engine time as a base and step to just before and just after a deadline.
 * A last test separates scaled engine time from unscaled time and counts physics steps.
 */
using Quorrel.Engine.Headless;

namespace Quorrel.Engine.Tests.Core;

public class TimingTests
{
    /// <summary>
    /// The frame run here gets Start out of the way; the clock is therefore past zero, and tests
    /// measure from the current time.
    /// </summary>
    private static (HeadlessHost Host, Probe Probe) Make()
    {
        var host = new HeadlessHost(frameSeconds: 0.001);
        var probe = host.World.CreateObject("p").AddComponent<Probe>();
        host.Frames();
        return (host, probe);
    }

    [Fact]
    public void Routine_waits_resume_at_their_stage_to_the_millisecond()
    {
        var (host, probe) = Make();
        var log = new List<string>();
        var t0 = host.World.Time.TimeAsDouble;
        probe.StartRoutine(probe.Sequence(log));
        // StartRoutine runs the body up to its first yield before returning, so the entry exists
        // without a frame.
        Assert.Equal([$"start {t0:0.000}"], log);

        // After 499 ms the 0.5 s wait is still pending; one more 1 ms frame completes it.
        host.Run(0.499);
        Assert.Single(log);
        host.Run(0.001);
        Assert.Equal($"after 0.5 {t0 + 0.5:0.000}", log[1]);
        var frame = host.World.Time.FrameCount;
        host.Frames();
        Assert.Equal($"next frame {frame + 1}", log[2]);
        // Five frames of 1 ms cover one 0.005 s physics step. The routine resumes inside that
        // step, then once more at the end of a frame.
        host.Run(0.005);
        Assert.Equal("fixed True", log[3]);
        Assert.Equal("end of frame", log[4]);
    }

    [Fact]
    public void Routine_waits_for_a_condition_and_stops_with_its_object()
    {
        var (host, probe) = Make();
        var flag = false;
        var reached = false;
        // The condition is read again as frames pass, so setting the flag releases the routine in
        // the next frame.
        IEnumerable<object?> Body() { yield return new WaitUntil(() => flag); reached = true; }
        probe.StartRoutine(Body().GetEnumerator());
        host.Frames(5);
        Assert.False(reached);
        flag = true;
        host.Frames();
        Assert.True(reached);

        var stopped = false;
        IEnumerable<object?> Forever() { yield return new WaitForSeconds(1); stopped = true; }
        probe.StartRoutine(Forever().GetEnumerator());
        host.World.Destroy(probe.GameObject);
        // Two seconds is well past the 1 s wait, so a routine that outlived its object would have
        // set the flag.
        host.Run(2);
        Assert.False(stopped);
    }

    [Fact]
    public void Delayed_calls_fire_once_repeat_and_cancel_by_name_or_all()
    {
        var (host, probe) = Make();
        var t0 = host.World.Time.TimeAsDouble;
        probe.Invoke(nameof(Probe.Ping), 0.25f);
        probe.InvokeRepeating(nameof(Probe.Pong), 0.1f, 0.1f);
        Assert.True(probe.IsInvoking(nameof(Probe.Ping)));
        // Pong is due at 0.1 and 0.2 s and Ping at 0.25 s, so this run must show two negative
        // times and no positive one.
        host.Run(0.2495);
        Assert.Equal(2, probe.Fired.Count(t => t < 0));
        Assert.DoesNotContain(probe.Fired, t => t > 0);
        host.Run(0.001);
        Assert.Single(probe.Fired, t => t > 0);
        Assert.Equal(t0 + 0.25, probe.Fired.Single(t => t > 0), 3);
        Assert.False(probe.IsInvoking(nameof(Probe.Ping)));

        probe.CancelInvoke(nameof(Probe.Pong));
        // Counted after the cancel, as the baseline for both later checks that nothing more fires.
        var count = probe.Fired.Count;
        host.Run(0.5);
        Assert.Equal(count, probe.Fired.Count);

        probe.Invoke(nameof(Probe.Ping), 0.1f);
        probe.Invoke(nameof(Probe.Pong), 0.1f);
        probe.CancelInvoke();
        host.Run(0.2);
        Assert.Equal(count, probe.Fired.Count);
        Assert.False(probe.IsInvoking());

        // An unknown method name fails when the call is scheduled, not when it falls due.
        Assert.Throws<MissingMethodException>(() => probe.Invoke("NoSuchStep", 1));
    }

    [Fact]
    public void Delayed_calls_end_with_their_object()
    {
        var (host, probe) = Make();
        probe.Invoke(nameof(Probe.Ping), 0.1f);
        host.World.Destroy(probe.GameObject);
        host.Run(0.2);
        Assert.Empty(probe.Fired);
        Assert.False(probe.IsInvoking());
    }

    [Fact]
    public void Awaits_resume_on_the_main_thread_at_engine_time_and_end_with_their_object()
    {
        var (host, probe) = Make();
        var log = new List<(double Time, bool Main)>();
        // This option keeps SetResult from running the continuation inline on the thread that
        // completes the task.
        var elsewhere = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // Being async void, it cannot be awaited; the test follows its progress through the log.
        async void Wait()
        {
            await probe.Delay(0.3f);
            log.Add((host.World.Time.TimeAsDouble, host.World.IsMainThread));
            await elsewhere.Task.ConfigureAwait(true);
            log.Add((host.World.Time.TimeAsDouble, host.World.IsMainThread));
        }
        var t0 = host.World.Time.TimeAsDouble;
        Wait();
        host.Run(0.299);
        Assert.Empty(log);
        host.Run(0.001);
        Assert.Single(log);
        Assert.Equal(t0 + 0.3, log[0].Time, 3);
        Assert.True(log[0].Main);

        // Work completed on another thread comes back through the main-thread context at the next frame.
        var other = new Thread(() => elsewhere.SetResult());
        other.Start();
        // After Join the task is surely complete, so the single log entry shows that the
        // continuation is waiting for a frame.
        other.Join();
        Assert.Single(log);
        host.Frames();
        Assert.Equal(2, log.Count);
        Assert.True(log[1].Main);

        var late = false;
        async void Orphan() { await probe.Delay(0.1f); late = true; }
        Orphan();
        host.World.Destroy(probe.GameObject);
        // The run outlasts the 0.1 s delay by far; the code after the await must not run once the
        // object is gone.
        host.Run(0.5);
        Assert.False(late);
    }

    [Fact]
    public void Time_scale_stops_engine_time_but_not_unscaled_time()
    {
        var (host, probe) = Make();
        host.World.Time.TimeScale = 0;
        var t = host.World.Time.TimeAsDouble;
        var u = host.World.Time.UnscaledTimeAsDouble;
        var steps = host.World.Time.FixedStepCount;
        // Run counts unscaled time: at scale 0 it still advances 0.1 s there, while engine time
        // and the physics step count stand still.
        host.Run(0.1);
        Assert.Equal(t, host.World.Time.TimeAsDouble);
        Assert.Equal(u + 0.1, host.World.Time.UnscaledTimeAsDouble, 6);
        Assert.Equal(steps, host.World.Time.FixedStepCount);

        host.World.Time.TimeScale = 2;
        host.Run(0.1);
        Assert.Equal(t + 0.2, host.World.Time.TimeAsDouble, 6);
        // At scale 2, 0.1 s of running gives 0.2 s of engine time, and 0.2 / 0.005 = 40 physics
        // steps.
        Assert.Equal(steps + 40, host.World.Time.FixedStepCount);
    }
}
