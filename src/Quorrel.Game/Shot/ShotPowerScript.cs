using System.Numerics;
using Quorrel.Engine;
using Quorrel.Engine.Animation;
using Quorrel.Engine.Input;
using Quorrel.Engine.Rendering;
using Quorrel.Game.Online;
using Quorrel.Game.Presentation;
using Quorrel.Game.State;

namespace Quorrel.Game.Shot;

/// <summary>
/// The power slider: the player pulls its cue picture down the track, the table cue draws back, and the
/// release fires the shot with a power of 1 to 50. Positions of the handle are taken in the slider panel's
/// own space, so the panel can slide in and out without moving the track.
/// </summary>
public sealed class ShotPowerScript : Behaviour
{
    public CueController? cueScript;
    /// <summary>The handle (the slider's cue picture).</summary>
    public GameObject? cue;
    /// <summary>The end of the track: the handle's lowest position.</summary>
    public GameObject? posEnd;
    public Vector3 initialPos;
    public float initYPos;
    public GameObject? cueMain;
    public GameObject? cueMainMoveTo;
    public Vector3 initMainCuePos;
    public Vector3 initMainCouPositionDetector;
    public SpriteRenderer? shotColorIndicator;
    public Color initColor;
    public GameObject? mainObject;
    public Animator? anim;
    public bool mouseDown;
    public bool deactivateDone;
    public GameManager? gameManager;
    /// <summary>The pull's strength as the number the release would shoot with (hidden at 0).</summary>
    public TextMesh? powerText;

    /// <summary>Power steps one press of Down/Up adds or takes, and with Shift.</summary>
    public const int KeyPowerStep = 2;
    public const int KeyPowerStepLarge = 10;

    /// <summary>The pull comes from the keys, not the pointer.</summary>
    private bool _keyboardPull;
    /// <summary>The held pull was cancelled: its release shoots nothing.</summary>
    private bool _cancelled;

    protected override void Awake()
    {
        gameManager = GameManager.Instance;
        cueScript = World.FindIncludingInactive("WhiteBall")?.GetComponent<CueController>();
        if (cue is not null) initialPos = cue.Transform.LocalPosition;
        setIndicatorColor();
        if (shotColorIndicator is not null) initColor = shotColorIndicator.Color;
        anim = mainObject?.GetComponent<Animator>();
    }

    protected override void Start()
    {
        cueScript ??= World.FindIncludingInactive("WhiteBall")?.GetComponent<CueController>();
        anim?.Play(GameManager.Instance.roomOwner ? "MakeVisible" : "ShotPowerAnimation");
    }

    protected override void OnPointerDown(PointerEvent e)
    {
        if (TableInput.PersonMayAct(World)) Press(e.WorldPosition.Y);
    }

    protected override void OnPointerUp(PointerEvent e)
    {
        if (mouseDown && !deactivateDone) Release();
    }

    /// <summary>The slider was pressed with the pointer at world height <paramref name="pointerY"/>.</summary>
    public void Press(float pointerY)
    {
        CancelInvoke(nameof(deactivate));
        mouseDown = true;
        initYPos = pointerY;
        deactivateDone = false;
        _cancelled = false;
        _keyboardPull = false;
        if (cueMain is not null) initMainCuePos = cueMain.Transform.Position;
        if (cueMainMoveTo is not null) initMainCouPositionDetector = cueMainMoveTo.Transform.Position;
        GameManager.Instance.ballHand?.SetActive(false);
    }

    protected override void Update()
    {
        var cc = GameManager.Instance.cueController;
        if (mouseDown && !deactivateDone && !_keyboardPull && cc.Exists() && cc!.isServer) Pull(Input.PointerWorldPosition.Y);
        if (mouseDown && !deactivateDone && Input.GetMouseButtonDown(1)) Cancel();
    }

    /// <summary>A pull is held (by the pointer or the keys) and not yet released.</summary>
    public bool Pulling => mouseDown && !deactivateDone;

    /// <summary>The power the pull would shoot with now, 0 to 50.</summary>
    public int PulledPower
    {
        get
        {
            if (cue is null) return 0;
            var endY = posEnd?.Transform.LocalPosition.Y ?? initialPos.Y;
            var ratio = MathF.Abs((cue.Transform.LocalPosition.Y - initialPos.Y) / (endY - initialPos.Y));
            return float.IsFinite(ratio) ? Math.Clamp((int)(ratio * 50), 0, 50) : 0;
        }
    }

    /// <summary>Escape or a right click: the handle, the table cue and the indicator go back, nothing is shot.</summary>
    public void Cancel()
    {
        if (!Pulling) return;
        resetCue();
        _cancelled = true;
        _keyboardPull = false;
        deactivateDone = true;
        Invoke(nameof(deactivate), 0.5f);
        ShowPower();
    }

    /// <summary>Down (<paramref name="change"/> &gt; 0) or Up on the keyboard: the pull grows or shrinks by that many power steps.</summary>
    public void PullByKeys(int change)
    {
        var cc = cueScript;
        if (cc is null || !cc.isServer || GameManager.Instance.stopTimer || cue is null) return;
        if (!Pulling)
        {
            Press(0);
            _keyboardPull = true;
        }
        if (!_keyboardPull) return;
        var endY = posEnd?.Transform.LocalPosition.Y ?? initialPos.Y;
        var power = Math.Clamp(PulledPower + change, 0, 50);
        // The handle's height for that power, a hair past it so the release reads the same whole number.
        var travel = (endY - initialPos.Y) * (power + 0.001f) / 50f;
        Pull(travel);
    }

    /// <summary>Space: shoots a pull made with the keys.</summary>
    public void ShootByKeys()
    {
        if (Pulling && _keyboardPull) Release();
    }

    /// <summary>One step of the pull with the pointer at world height <paramref name="pointerY"/>.</summary>
    public void Pull(float pointerY)
    {
        if (cue is null) return;
        var y = initialPos.Y + (pointerY - initYPos);
        var lowest = posEnd?.Transform.LocalPosition.Y ?? initialPos.Y;
        y = Math.Clamp(y, Math.Min(lowest, initialPos.Y), initialPos.Y);
        var handle = cue.Transform.LocalPosition;
        cue.Transform.LocalPosition = handle with { Y = y };

        if (cueMain is not null)
        {
            var pull = (initialPos.Y - y) * 0.5f;
            var toTarget = initMainCouPositionDetector - initMainCuePos;
            var distance = toTarget.Length();
            var moved = distance <= pull || distance == 0 ? initMainCouPositionDetector : initMainCuePos + toTarget / distance * pull;
            cueMain.Transform.Position = moved;
            if (!GameManager.Instance.offlineMode) RoomEventSender.Send(RoomEventCode.CuePullBack, moved);
        }
        setIndicatorColor();
    }

    /// <summary>The slider was let go: the shot with the pulled power, or nothing.</summary>
    public void Release()
    {
        Invoke(nameof(deactivate), 0.5f);
        deactivateDone = true;
        _keyboardPull = false;
        var cc = cueScript;
        if (_cancelled || GameManager.Instance.stopTimer || cc is null || !cc.isServer)
        {
            resetCue();
            return;
        }

        cc.Strike(PulledPower, cc.spinMarker);

        if (cue is not null) cue.Transform.LocalPosition = initialPos;
        if (cueMain is not null) cueMain.Transform.Position = initMainCuePos;
        if (shotColorIndicator is not null) shotColorIndicator.Color = initColor;
        ShowPower();
    }

    /// <summary>Puts the handle, the table cue and the indicator back while the slider is held.</summary>
    public void resetCue()
    {
        if (!mouseDown) return;
        if (cue is not null) cue.Transform.LocalPosition = cue.Transform.LocalPosition with { Y = initialPos.Y };
        if (cueMain is not null) cueMain.Transform.Position = initMainCuePos;
        if (shotColorIndicator is not null) shotColorIndicator.Color = initColor;
        ShowPower();
    }

    private void ShowPower()
    {
        if (powerText is null) return;
        var power = PulledPower;
        powerText.Text = power > 0 ? power.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
    }

    public void deactivate() => mouseDown = false;

    /// <summary>The indicator's grey level follows the pull.</summary>
    public void setIndicatorColor()
    {
        if (shotColorIndicator is null || cue is null) return;
        var g = (MathF.Abs(cue.Transform.LocalPosition.Y - initialPos.Y) * 45.0f + 80.0f) / 255.0f;
        var c = shotColorIndicator.Color;
        shotColorIndicator.Color = new Color(g, g, g, c.A);
        ShowPower();
    }
}
