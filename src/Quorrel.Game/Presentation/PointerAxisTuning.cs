using Quorrel.Engine;

namespace Quorrel.Game.Presentation;

/// <summary>
/// Keeps the pointer movement axes at the same feel whatever the window size: one axis unit per
/// <see cref="CanvasUnitsPerAxisUnit"/> canvas units of movement.
/// </summary>
public sealed class PointerAxisTuning : Behaviour
{
    public float CanvasUnitsPerAxisUnit = 16f;

    protected override void Awake() => Apply();

    protected override void Update() => Apply();

    private void Apply() => Input.PointerAxisScale = World.Screen.CanvasScale / CanvasUnitsPerAxisUnit;
}
