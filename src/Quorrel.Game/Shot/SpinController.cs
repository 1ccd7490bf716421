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
        if (!firstTouchDone)
        {
            firstTouchDone = true;
            initialPos = circle1.Transform.Position;
            initialPosCircle2 = circle2.Transform.LocalPosition;
        }
        if (!fT)
        {
            fT = true;
            centerStart = circle1.Transform.Position;
            Log.Info(centerStart.X.ToString(CultureInfo.InvariantCulture) + "  " + centerStart.Y.ToString(CultureInfo.InvariantCulture));
        }
        mouseDown = true;
    }

    /// <summary>Moves the marker to the pointer (world), kept within its circle.</summary>
    public void Drag(Vector3 pointerWorld)
    {
        if (Cue is not { isServer: true } cc || !mouseDown || circle1 is null || circle2 is null) return;
        var z = circle1.Transform.Position.Z;
        var m = pointerWorld with { Z = z };
        var offset = new Vector2(m.X - centerStart.X, m.Y - centerStart.Y);
        if (offset.Length() > MarkerRange)
        {
            var clamped = new Vector2(centerStart.X, centerStart.Y) + MarkerRange * Vector2.Normalize(offset);
            m = new Vector3(clamped.X, clamped.Y, z);
        }
        circle1.Transform.Position = m;
        circle2.Transform.LocalPosition = new Vector3(m.X - initialPos.X + initialPosCircle2.X, m.Y - initialPos.Y + initialPosCircle2.Y, initialPosCircle2.Z);
        var c = circle2.Transform.LocalPosition;
        RoomEventSender.Send(RoomEventCode.SpinMarker, c);
        cc.trickShotAdd = ShotSpin.MarkerOffset(new Vector2(c.X - initialPosStart.X, c.Y - initialPosStart.Y));
    }

    public void hideController()
    {
        var cc = Cue;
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
        if (circle1 is not null) circle1.Transform.LocalPosition = localPosInit;
        if (circle2 is not null) circle2.Transform.LocalPosition = initialPosStart;
        var cc = Cue;
        if (cc is not null) cc.trickShotAdd = Vector3.Zero;
    }

    /// <summary>The opponent moved the spin point (event 11).</summary>
    public void changePositionOpponent(Vector3 pos)
    {
        if (circle1 is not null) circle1.Transform.LocalPosition = pos;
        if (circle2 is not null) circle2.Transform.LocalPosition = pos;
    }
}
