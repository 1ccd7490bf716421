/*
 * Links the small spin icon to the large view: a press marks the view as shown on the cue
 * controller, registers its SpinController with the panel stack and starts the two opening
 * animations.
 */
using Quorrel.Engine;
using Quorrel.Engine.Animation;
using Quorrel.Engine.Input;
using Quorrel.Game.Presentation;

namespace Quorrel.Game.Shot;

/// <summary>The small spin icon: pressing it opens the large spin view (not while this player's shot rolls).</summary>
public sealed class CueSpinShow : Behaviour
{
    public GameObject? bigCueSpin;
    public Animator? anim;
    public GameObject? blackRect;
    public Animator? anim2;
    public CueController? cueControllerScript;

    protected override void Awake()
    {
        anim = bigCueSpin?.GetComponent<Animator>();
        anim2 = blackRect?.GetComponent<Animator>();
        cueControllerScript = World.FindIncludingInactive("WhiteBall")?.GetComponent<CueController>();
    }

    protected override void OnPointerDown(PointerEvent e) => Open();

    public void Open()
    {
        var cc = cueControllerScript ??= World.FindIncludingInactive("WhiteBall")?.GetComponent<CueController>();
        if (cc is null || !cc.isServer || cc.shotMyTurnDone) return;
        // Set before anything else because hideController stops early while this flag is false,
        // and the opened view could then not be faded out again.
        cc.spinShowed = true;
        var spin = cc.cueSpinObject?.GetComponent<SpinController>();
        if (spin is not null) PanelStack.Of(World).Opened(spin, spin.hideController);
        anim?.Play("CueSpinFade");
        anim2?.Play("ChangeAlpha");
    }
}
