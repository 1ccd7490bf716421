/*
 * Checks that World.Current names the right world while that world runs script code, and nothing
 * otherwise. One test steps two headless hosts in turn, each with a Witness that records the
 * current world in every callback, then compares the records. The other enters worlds by hand and
 * checks that leaving restores the previous world and synchronization context.
 */
using System.Collections;
using Quorrel.Engine.Headless;

namespace Quorrel.Engine.Tests.Core;

public class CurrentWorldTests
{
    /// <summary>Notes which world is current in each of the engine's calls into it.</summary>
    private sealed class Witness : Behaviour
    {
        public readonly List<(string Call, World? Current)> Seen = new();

        private void Note(string call) => Seen.Add((call, World.Current));

        protected internal override void Awake() => Note("Awake");
        protected internal override void Start()
        {
            Note("Start");
            StartRoutine(Later());
            Invoke(nameof(Delayed), 0.1f);
            // Needs the world's synchronization context to be current during Start; with none, the
            // null-forgiving access would throw here.
            SynchronizationContext.Current!.Post(_ => Note("Posted"), null);
            _ = Awaited();
        }

        /// <summary>
        /// Records only the first fixed step, so the expected list holds one entry however many
        /// steps the frames run.
        /// </summary>
        protected internal override void FixedUpdate() { if (Seen.All(s => s.Call != "FixedUpdate")) Note("FixedUpdate"); }
        protected internal override void OnApplicationPause(bool paused) => Note("Pause");
        protected internal override void OnDestroy() => Note("OnDestroy");
        public void Delayed() => Note("Delayed");

        private IEnumerator Later()
        {
            yield return null;
            Note("Routine");
        }

        private async Task Awaited()
        {
            await Delay(0.05f);
            Note("Awaited");
        }
    }

    [Fact]
    public void Every_call_a_world_makes_into_its_scripts_runs_with_that_world_current_and_none_outside()
    {
        var a = new HeadlessHost();
        var b = new HeadlessHost();
        a.World.Scenes.Register("Scene", w => w.CreateObject("witness").AddComponent<Witness>());
        b.World.Scenes.Register("Scene", w => w.CreateObject("witness").AddComponent<Witness>());
        // Built outside a frame, as a host's first scene is.
        a.World.Scenes.LoadScene("Scene");
        b.World.Scenes.LoadScene("Scene");
        // Enough frames must pass for the longest wait, the 0.1 second Invoke; alternating the
        // hosts would expose one world staying current during the other's frame.
        for (var i = 0; i < 12; i++)
        {
            a.Frames();
            b.Frames();
        }
        a.World.SetPaused(true);
        // Both witnesses are fetched before the destroy, and the Seen list stays readable
        // afterwards, so OnDestroy can be checked.
        var witnessA = a.Require("witness").GetComponent<Witness>()!;
        var witnessB = b.Require("witness").GetComponent<Witness>()!;
        a.World.DestroyImmediate(witnessA.GameObject);

        string[] calls = ["Awake", "Start", "FixedUpdate", "Posted", "Routine", "Awaited", "Delayed", "Pause", "OnDestroy"];
        // Both sides are sorted, so this proves that each call came exactly once, not in which
        // sequence.
        Assert.Equal(calls.Order(), witnessA.Seen.Select(s => s.Call).Order());
        Assert.Equal(calls.Except(["Pause", "OnDestroy"]).Order(), witnessB.Seen.Select(s => s.Call).Order());
        Assert.All(witnessA.Seen, s => Assert.Same(a.World, s.Current));
        Assert.All(witnessB.Seen, s => Assert.Same(b.World, s.Current));
        Assert.Null(World.Current);
    }

    [Fact]
    public void Entering_nests_and_restores_the_world_and_context_before_it_and_a_worker_thread_has_none()
    {
        var a = new World();
        var b = new World();
        var before = SynchronizationContext.Current;
        using (a.Enter())
        {
            Assert.Same(a, World.Current);
            Assert.Same(a.SyncContext, SynchronizationContext.Current);
            // Starts as a, so a null afterwards can only have been written by the worker.
            World? onWorker = a;
            var worker = new Thread(() => onWorker = World.Current);
            worker.Start();
            worker.Join();
            Assert.Null(onWorker);
            using (b.Enter())
            {
                Assert.Same(b, World.Current);
                Assert.Same(b.SyncContext, SynchronizationContext.Current);
            }
            Assert.Same(a, World.Current);
            Assert.Same(a.SyncContext, SynchronizationContext.Current);
        }
        Assert.Null(World.Current);
        Assert.Same(before, SynchronizationContext.Current);
    }
}
