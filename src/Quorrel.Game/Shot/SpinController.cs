using System.Globalization;
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Engine.Animation;
using Quorrel.Engine.Input;
using Quorrel.Game.Online;
using Quorrel.Game.Presentation;
using Quorrel.Table;

namespace Quorrel.Game.Shot;

/// <summary>
/// The opened spin view: the player drags a marker on the large cue ball; the small icon's marker repeats
/// the movement and its offset becomes the point at which the cue strikes the cue ball.
/// </summary>
public sealed class SpinController : Behaviour
{
    /// <summary>Radius of the circle the marker is kept in, around its centre.</summary>
    public const float MarkerRange = ShotSpin.MarkerRange;

    public GameObject? circle1;
    public GameObject? circle2;
    public Vector3 localPosInit;
    public Vector3 initialPosStart;
    public Vector3 centerStart;
    public Vector3 initialPos;
    public Vector3 initialPosCircle2;
    public bool mouseDown;
    public bool firstTouchDone;
    public bool fT;
    public CueController? cueControllerScript;
    public Animator? anim;
    public GameObject? blackRect;
    public Animator? anim2;
    public BoxCollider? rectCollider;

    protected override void Awake()
    {
        anim2 = blackRect?.GetComponent<Animator>();
        anim = World.FindIncludingInactive("cueSpinBallBig")?.GetComponent<Animator>();
        cueControllerScript = World.FindIncludingInactive("WhiteBall")?.GetComponent<CueController>();
        if (circle2 is not null) initialPosStart = circle2.Transform.LocalPosition;
        if (circle1 is not null) localPosInit = circle1.Transform.LocalPosition;
        rectCollider = blackRect?.GetComponent<BoxCollider>();
    }

    protected override void OnDestroy() => PanelStack.Of(World).Closed(this);

    private CueController? Cue => cueControllerScript ??= World.FindIncludingInactive("WhiteBall")?.GetComponent<CueController>();

    protected override void OnPointerDown(PointerEvent e) => Press();

    protected override void OnPointerDrag(PointerEvent e) => Drag(e.WorldPosition);

    protected override void OnPointerUp(PointerEvent e) => hideController();

    public void Press()
    {
        if (Cue is not { isServer: true } || circle1 is null || circle2 is null) return;
        // Anchors for copying the movement, retaken at the first press after each opening because
        // hideController clears the flag. Drag adds circle1's travel since then to circle2's local
        // position: from 3.0 to 3.5 in world x takes a small marker at 0.2 to 0.7.
        if (!firstTouchDone)
        {
            firstTouchDone = true;
            initialPos = circle1.Transform.Position;
            initialPosCircle2 = circle2.Transform.LocalPosition;
        }
        // The circle's centre is taken once and hideController leaves fT set. At a later opening
        // the marker may sit off centre, and retaking it would shift the allowed circle.
        if (!fT)
        {
            fT = true;
            centerStart = circle1.Transform.Position;
            Log.Info(centerStart.X.ToString(CultureInfo.InvariantCulture) + "  " + centerStart.Y.ToString(CultureInfo.InvariantCulture));
        }
        mouseDown = true;
    }

    /// <summary>Moves the spin to the pointer (world), kept within the marker's circle around its centre.</summary>
    public void Drag(Vector3 pointerWorld)
    {
        if (Cue is not { isServer: true } cc || !mouseDown || circle1 is null || circle2 is null) return;
        cc.SetSpin(new Vector2(pointerWorld.X - centerStart.X, pointerWorld.Y - centerStart.Y));
        RoomEventSender.Send(RoomEventCode.SpinMarker, circle2.Transform.LocalPosition);
    }

    /// <summary>Both markers show the spin marker's offset from their centres (the large one in world units, the small one in its icon's).</summary>
    public void ShowMarkers(Vector2 offset)
    {
        if (circle1 is not null) circle1.Transform.LocalPosition = localPosInit + new Vector3(offset, 0);
        if (circle2 is not null) circle2.Transform.LocalPosition = initialPosStart + new Vector3(offset, 0);
    }

    public void hideController()
    {
        var cc = Cue;
        // Leaves the stack before the check, so the entry goes even when the view is not showing.
        PanelStack.Of(World).Closed(this);
        if (cc is null || !cc.spinShowed) return;
        mouseDown = false;
        firstTouchDone = false;
        cc.spinShowed = false;
        anim?.Play("CueSpinFadeOut");
        anim2?.Play("ChangeAlphaBackwards");
        if (rectCollider is not null) rectCollider.Enabled = false;
    }

    /// <summary>Both markers to the centre and no spin: the start of every turn.</summary>
    public void resetPositions()
    {
        if (Cue is { } cc) cc.SetSpin(Vector2.Zero);
        else ShowMarkers(Vector2.Zero);
    }

    /// <summary>The opponent moved the spin point (event 11): <paramref name="pos"/> is their small marker's place.</summary>
    public void changePositionOpponent(Vector3 pos)
    {
        var offset = new Vector2(pos.X - initialPosStart.X, pos.Y - initialPosStart.Y);
        if (Cue is { } cc) cc.SetSpin(offset);
        else ShowMarkers(offset);
    }
}
