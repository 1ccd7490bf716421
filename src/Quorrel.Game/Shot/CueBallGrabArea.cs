using Quorrel.Engine;
using Quorrel.Engine.Input;
using Quorrel.Game.State;

namespace Quorrel.Game.Shot;

/// <summary>The hand ring's area around the cue ball: a press anywhere inside it picks the cue ball up.</summary>
public sealed class CueBallGrabArea : Behaviour
{
    public CueController? cueBall;
    public CircleCollider? area;

    /// <summary>The area takes presses only while the cue ball is in this player's hand; otherwise a press there aims.</summary>
    protected override void Update()
    {
        if (area is not null) area.Enabled = GameManager.Instance.hasCueInHand && cueBall is { isServer: true };
    }

    protected override void OnPointerDown(PointerEvent e) => cueBall?.PressCueBall(e);

    protected override void OnPointerDrag(PointerEvent e) => cueBall?.DragCueBallWith(e);

    protected override void OnPointerUp(PointerEvent e) => cueBall?.ReleaseCueBall();
}
