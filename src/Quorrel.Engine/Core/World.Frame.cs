/*
 * Advances the world by one frame inside the scope `Enter` opens. `Step` moves the clock and
 * applies input first, so the pointer, fixed steps and updates that follow read the same frame's
 * state. Routines, delayed calls, awaits and posted work resume between the updates and the late
 * updates. Queued destruction is flushed after the end-of-frame routines, and a pending scene load
 * waits until the frame is over.
 */
using Quorrel.Engine.Input;

namespace Quorrel.Engine;

/// <summary>The frame loop: input, fixed steps, updates, routines and delayed work, late updates, destruction.</summary>
public sealed partial class World
{
    /// <summary>Runs one frame of <paramref name="realDeltaSeconds"/> with the given device input.</summary>
    public void Step(double realDeltaSeconds, InputFrame? input = null)
    {
        using var current = Enter();
        _mainThreadId = Environment.CurrentManagedThreadId;
        IsInFrame = true;
        try
        {
            // Unspent time carries over: a first frame of 1/60 s at scale 1 owes three 0.005 s
            // steps and leaves about 0.0017 s.
            var fixedSteps = Time.BeginFrame(realDeltaSeconds);
            Input.Apply(input ?? CarryInput());
            Audio.Update(Time.UnscaledTimeAsDouble);

            _pointer.Route();

            for (var i = 0; i < fixedSteps; i++) RunFixedStep();

            RunStarts();
            ForEachBehaviour(CallUpdate);

            Routines.RunFrameStage();
            DelayedCalls.RunDue(this, Time.TimeAsDouble);
            Awaits.RunDue();
            SyncContext.RunPending();
            RunTimedDestroys();

            ForEachBehaviour(CallLateUpdate);
            Routines.RunEndOfFrameStage();

            FlushDestroys();
        }
        finally
        {
            IsInFrame = false;
        }
        Scenes.RunPendingLoad();
    }

    private InputFrame CarryInput()
    {
        // No new device state: keep what was held, with no new presses or typing.
        var last = Input.Current;
        var frame = new InputFrame { PointerPosition = last.PointerPosition, PrimaryHeld = last.PrimaryHeld, SecondaryHeld = last.SecondaryHeld, PointerInside = last.PointerInside };
        frame.KeysHeld.UnionWith(last.KeysHeld);
        return frame;
    }

    private void RunFixedStep()
    {
        // While this is set, `Time` and `DeltaTime` read the fixed clock, so the finally block
        // must clear it even after a throw.
        Time.InFixedStep = true;
        try
        {
            RunStarts();
            ForEachBehaviour(CallFixedUpdate);
            Physics?.Step(Time.FixedDeltaTime);
            // Fixed updates and physics callbacks see the time at the step's start; routines
            // resumed below see its end.
            Time.AdvanceFixed();
            Routines.RunFixedStage();
        }
        finally
        {
            Time.InFixedStep = false;
        }
    }

    /// <summary>
    /// Calls must not nest: an inner pass would refill the shared buffer while the outer loop
    /// enumerates it.
    /// </summary>
    private void ForEachBehaviour(Action<Behaviour> call)
    {
        // Behaviours added or removed by the calls take effect next time; the buffer avoids a copy per stage.
        _iteration.Clear();
        _iteration.AddRange(_behaviours);
        foreach (var b in _iteration)
        {
            if (!b.Started || !b.IsActiveAndEnabled) continue;
            try { call(b); }
            catch (Exception ex) { ReportScriptError(b, ex); }
        }
        _iteration.Clear();
    }

    private static readonly Action<Behaviour> CallUpdate = b => b.Update();
    private static readonly Action<Behaviour> CallFixedUpdate = b => b.FixedUpdate();
    private static readonly Action<Behaviour> CallLateUpdate = b => b.LateUpdate();

    private void RunTimedDestroys()
    {
        if (_timedDestroy.Count == 0) return;
        var now = Time.TimeAsDouble;
        foreach (var item in _timedDestroy.Where(t => t.At <= now + EngineTime.Tolerance).ToArray())
        {
            _timedDestroy.Remove(item);
            Destroy(item.Target);
        }
    }

    private void FlushDestroys()
    {
        // Repeats until empty, because destroying one batch may queue more.
        while (_pendingDestroy.Count > 0)
        {
            var batch = _pendingDestroy.ToArray();
            _pendingDestroy.Clear();
            foreach (var t in batch) DestroyNow(t);
        }
    }
}
