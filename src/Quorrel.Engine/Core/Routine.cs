/*
 * Runs an iterator from yield to yield and records what each yield waits for. Advance stores the
 * kind of wait with its wake time, condition or child, and IsDueAtFrameStage later tells whether
 * that wait is over. A yielded iterator is stacked and run as part of the same routine, while a
 * yielded Routine is only watched until it finishes. Waits for the end of the frame or a fixed
 * step never count as due at the frame stage.
 */
using System.Collections;

namespace Quorrel.Engine;

/// <summary>
/// An iterator routine owned by a behaviour. It advances on the main thread, waits as its yields say,
/// and ends with its owner (destroyed, or its object deactivated).
/// </summary>
public sealed class Routine
{
    internal enum WaitKind { Frame, Seconds, Realtime, EndOfFrame, FixedStep, Until, While, Child }

    /// <summary>
    /// The innermost iterator is on top; the one below resumes when it ends.
    /// </summary>
    private readonly Stack<IEnumerator> _stack = new();
    internal WaitKind Kind;
    internal double WakeAt;
    internal Func<bool>? Condition;
    internal Routine? Child;
    internal int YieldFrame;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    public Behaviour Owner { get; }
    public bool IsFinished { get; private set; }

    /// <summary>
    /// Only sets the flag, so a body that stops its own routine still runs on to its next yield or
    /// its end.
    /// </summary>
    internal void Stop() => IsFinished = true;

    /// <summary>Runs the routine to its next yield and records what it waits for.</summary>
    internal void Advance(World world)
    {
        while (!IsFinished)
        {
            // Checked again before each move, since the body may have destroyed or deactivated its
            // owner. Disabling the behaviour alone does not end the routine here.
            if (!Owner.Exists() || !Owner.GameObject.ActiveInHierarchy) { IsFinished = true; return; }
            var top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                world.ReportScriptError(Owner, ex);
                // An exception in a nested iterator ends the whole routine; the outer iterators do
                // not resume.
                IsFinished = true;
                return;
            }
            if (!moved)
            {
                _stack.Pop();
                if (_stack.Count == 0) { IsFinished = true; return; }
                // The outer iterator goes on in this same call, without waiting a frame.
                continue;
            }
            switch (top.Current)
            {
                case null:
                    Kind = WaitKind.Frame; YieldFrame = world.Time.FrameCount; return;
                case WaitForSeconds s:
                    // Measured from the moment of the yield: yielding 0.5 seconds at time 2.0
                    // gives a wake time of 2.5.
                    Kind = WaitKind.Seconds; WakeAt = world.Time.TimeAsDouble + s.Seconds; return;
                case WaitForSecondsRealtime r:
                    Kind = WaitKind.Realtime; WakeAt = world.Time.UnscaledTimeAsDouble + r.Seconds; return;
                case WaitForEndOfFrame:
                    Kind = WaitKind.EndOfFrame; return;
                case WaitForFixedUpdate:
                    Kind = WaitKind.FixedStep; return;
                case WaitUntil u:
                    Kind = WaitKind.Until; Condition = u.Condition; return;
                case WaitWhile w:
                    Kind = WaitKind.While; Condition = w.Condition; return;
                case IEnumerator nested:
                    _stack.Push(nested); continue;
                case Routine other:
                    Kind = WaitKind.Child; Child = other; return;
                // Other yielded values, such as a number, wait one frame just like null.
                default:
                    Kind = WaitKind.Frame; YieldFrame = world.Time.FrameCount; return;
            }
        }
    }

    /// <summary>Whether the routine's wait is over at the frame stage of the current frame.</summary>
    internal bool IsDueAtFrameStage(World world) => Kind switch
    {
        WaitKind.Frame => world.Time.FrameCount > YieldFrame,
        WaitKind.Seconds => world.Time.TimeAsDouble >= WakeAt - EngineTime.Tolerance,
        WaitKind.Realtime => world.Time.UnscaledTimeAsDouble >= WakeAt - EngineTime.Tolerance,
        WaitKind.Until => SafeCondition(world, true),
        WaitKind.While => !SafeCondition(world, false),
        WaitKind.Child => Child is null || Child.IsFinished,
        _ => false,
    };

    /// <summary>
    /// The value for errors makes the wait count as over: Until takes true, and While negates
    /// false. IsFinished is set by then, so a following Advance returns without running the body.
    /// </summary>
    private bool SafeCondition(World world, bool whenError)
    {
        try { return Condition!(); }
        catch (Exception ex) { world.ReportScriptError(Owner, ex); IsFinished = true; return whenError; }
    }
}
