/*
 * Records engine callbacks as short strings in call order, so tests can compare whole sequences.
 * Delayed calls and a sample routine write down the engine time instead, which lets the timing
 * tests check when they ran. The lists keep growing until a test clears them.
 */
using System.Collections;
using Quorrel.Engine.Input;

namespace Quorrel.Engine.Tests.Core;

/// <summary>A behaviour that records what the engine calls on it.</summary>
internal class Probe : Behaviour
{
    public readonly List<string> Calls = new();
    /// <summary>
    /// Runs after "Start" has been recorded, so the entry survives even if the hook throws or
    /// destroys the object.
    /// </summary>
    public Action<Probe>? OnStart;

    protected internal override void Awake() => Calls.Add("Awake");
    protected internal override void OnEnable() => Calls.Add("OnEnable");
    protected internal override void Start() { Calls.Add("Start"); OnStart?.Invoke(this); }
    protected internal override void Update() => Calls.Add("Update");
    protected internal override void FixedUpdate() => Calls.Add("FixedUpdate");
    protected internal override void LateUpdate() => Calls.Add("LateUpdate");
    protected internal override void OnDisable() => Calls.Add("OnDisable");
    protected internal override void OnDestroy() => Calls.Add("OnDestroy");
    protected internal override void OnPointerDown(PointerEvent e) => Calls.Add("Down");
    protected internal override void OnPointerDrag(PointerEvent e) => Calls.Add("Drag");
    protected internal override void OnPointerUp(PointerEvent e) => Calls.Add("Up");
    protected internal override void OnPointerClick(PointerEvent e) => Calls.Add("Click");
    protected internal override void OnPointerEnter(PointerEvent e) => Calls.Add("Enter");
    protected internal override void OnPointerExit(PointerEvent e) => Calls.Add("Exit");

    public readonly List<double> Fired = new();
    /// <summary>
    /// Ping stores the time as positive and Pong as negative, so one list tells them apart: 0.25 is
    /// a Ping, −0.1 a Pong.
    /// </summary>
    public void Ping() => Fired.Add(Time.TimeAsDouble);
    public void Pong() => Fired.Add(-Time.TimeAsDouble);

    /// <summary>
    /// Passes through four kinds of wait in turn, logging after each one; the first entry is
    /// written before any wait.
    /// </summary>
    public IEnumerator Sequence(List<string> log)
    {
        log.Add($"start {Time.TimeAsDouble:0.000}");
        yield return new WaitForSeconds(0.5f);
        log.Add($"after 0.5 {Time.TimeAsDouble:0.000}");
        yield return null;
        log.Add($"next frame {Time.FrameCount}");
        yield return WaitForFixedUpdate.Instance;
        log.Add($"fixed {Time.InFixedStep}");
        yield return WaitForEndOfFrame.Instance;
        log.Add("end of frame");
    }
}
