using System.Numerics;
using Quorrel.Engine;
using Quorrel.Engine.Audio;
using Quorrel.Engine.Input;
using Quorrel.Engine.Platform;
using Quorrel.Engine.UI;
using Quorrel.Table;

namespace Quorrel.Game.Replays;

/// <summary>
/// The replay screen's script: moves the cursor on with the screen's clock and puts the balls where the replayed
/// shot has them (the verdict's table once they rest), rolling as they go; keeps the texts, the play button and
/// the mismatch banner true to the shot shown. Keys: Space plays or pauses, Left and Right step shots, Down and Up
/// change the speed, Escape leaves.
/// </summary>
public sealed class ReplayPlayer : Behaviour
{
    public ReplayCursor? cursor;
    public readonly GameObject?[] balls = new GameObject?[16];
    public readonly GameObject?[] shadows = new GameObject?[16];
    public Text? headingText;
    public Text? positionText;
    public Text? outcomeText;
    public Text? speedText;
    public Button? playButton;
    public Button? copyButton;
    public GameObject? mismatchBanner;
    public Text? mismatchText;
    public Action? leave;
    /// <summary>Plays the table's own sounds: the stroke as a shot starts, the drop as a ball goes into a pocket.</summary>
    public AudioSource? sounds;
    public AudioClip? strokeSound;
    public AudioClip? pocketSound;
    /// <summary>The cue, shown lining up behind the cue ball before each stroke; the marker of the called pocket.</summary>
    public GameObject? cue;
    public readonly GameObject?[] calledPockets = new GameObject?[7];

    private readonly Vector2?[] _shown = new Vector2?[16];
    private (int Shot, double Time) _shownAt = (-1, 0);

    public void PlayOrPause()
    {
        if (cursor is null) return;
        if (cursor.Playing) cursor.Pause();
        else cursor.Play();
        Show();
    }

    public void Next()
    {
        cursor?.Next();
        Show();
    }

    public void Previous()
    {
        cursor?.Previous();
        Show();
    }

    public void Faster()
    {
        cursor?.Faster();
        Show();
    }

    public void Slower()
    {
        cursor?.Slower();
        Show();
    }

    public void Leave() => leave?.Invoke();

    /// <summary>Puts the replay's id on the clipboard, for the player to share: anyone logged in who has it may watch.</summary>
    public void CopyId()
    {
        if (cursor is null || World.Services.Get<IClipboard>() is not { } clipboard) return;
        clipboard.SetText(cursor.Reel.Match.Replay);
        if (copyButton?.Label is { } label) label.Value = ReplayTexts.Copied;
    }

    protected override void Start()
    {
        // The match's heading never changes while the screen shows it.
        if (headingText is not null && cursor is not null) headingText.Value = ReplayTexts.Heading(cursor.Reel);
        Show();
    }

    protected override void Update()
    {
        if (cursor is null) return;
        if (Input.GetKeyDown(Key.Space)) PlayOrPause();
        if (Input.GetKeyDown(Key.Right)) Next();
        if (Input.GetKeyDown(Key.Left)) Previous();
        if (Input.GetKeyDown(Key.Down)) Slower();
        if (Input.GetKeyDown(Key.Up)) Faster();
        if (Input.GetKeyDown(Key.Escape)) Leave();
        cursor.Advance(Time.DeltaTime);
        Show();
    }

    /// <summary>Draws the cursor's moment: the balls, the texts, the banner.</summary>
    public void Show()
    {
        if (cursor is null) return;
        var shot = cursor.Current;
        var places = cursor.Rested ? shot.Verdict.Balls : cursor.Frames.At(cursor.Time);
        // Sounds only for the shot rolling on from the last frame, not for a jump to another shot.
        var rolling = cursor.Playing && _shownAt.Shot == cursor.Shot && cursor.Time > _shownAt.Time;
        // The stroke sounds once, as the time passes the stroke (after the cue's lead).
        if (rolling && _shownAt.Time <= 0 && cursor.Time > 0 && shot.HasStroke && strokeSound is not null) sounds?.PlayOneShot(strokeSound);
        for (var n = 0; n < balls.Length; n++)
        {
            if (rolling && !cursor.Rested && _shown[n] is not null && places[n] is null && pocketSound is not null) sounds?.PlayOneShot(pocketSound);
            Place(n, places[n]);
        }
        _shownAt = (cursor.Shot, cursor.Time);
        ShowCue(shot, places[0]);
        for (var p = 1; p < calledPockets.Length; p++) calledPockets[p]?.SetActive(shot.HasStroke && shot.Row.CalledPocket == p && !cursor.Rested);

        if (positionText is not null) Set(positionText, ReplayTexts.Position(cursor));
        if (outcomeText is not null) Set(outcomeText, ReplayTexts.Outcome(cursor));
        if (speedText is not null) Set(speedText, ReplayTexts.Speed(cursor.Speed));
        if (playButton?.Label is { } label) Set(label, cursor.Playing ? "Pause" : "Play");
        // A shot whose replay ended elsewhere than its verdict says so for as long as it is shown.
        mismatchBanner?.SetActive(shot.Mismatch is not null);
        if (mismatchText is not null && shot.Mismatch is { } mismatch) Set(mismatchText, mismatch);
    }

    /// <summary>The cue behind the cue ball along the stroke, drawn back as far as the stroke is strong, then thrust home.</summary>
    private void ShowCue(ReplayShot shot, Vector2? cueBall)
    {
        if (cue is null) return;
        var aiming = cursor!.Aiming;
        if (aiming is not { } phase || shot.Row.Stroke is not { } stroke || cueBall is not { } ball || stroke.Force.LengthSquared() < 1e-12f)
        {
            if (cue.ActiveSelf) cue.SetActive(false);
            return;
        }
        if (!cue.ActiveSelf) cue.SetActive(true);
        var way = Vector2.Normalize(new Vector2(stroke.Force.X, stroke.Force.Y));
        var strength = Math.Clamp(stroke.Force.Length() / StrokeLimits.StrongestImpulse(0), 0.1f, 1f);
        // Drawn back over most of the lead, then forward to the ball at the stroke.
        var draw = phase < 0.75 ? phase / 0.75 : (1 - phase) / 0.25;
        var back = (float)(0.05 + draw * strength * CueDrawBack);
        cue.Transform.Position = new Vector3(ball - way * back, cue.Transform.Position.Z);
        cue.Transform.Rotation = Mathf.RotationZ(MathF.Atan2(way.Y, way.X) * 180f / MathF.PI);
    }

    /// <summary>How far the cue draws back for the strongest stroke, in world units.</summary>
    public const float CueDrawBack = 1.4f;

    private void Place(int n, Vector2? at)
    {
        var ball = balls[n];
        if (ball is null) return;
        var onTable = at is not null;
        if (ball.ActiveSelf != onTable) ball.SetActive(onTable);
        shadows[n]?.SetActive(onTable);
        if (at is not { } p)
        {
            _shown[n] = null;
            return;
        }
        // The ball rolls along its path: it turns by the distance over its radius, about the axis across its way.
        if (_shown[n] is { } before && Vector2.Distance(before, p) is var moved and > 1e-6f and < 1f)
        {
            var way = (p - before) / moved;
            var axis = new Vector3(way.Y, -way.X, 0);
            ball.Transform.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(axis, moved / TableGeometry.BallRadius) * ball.Transform.Rotation);
        }
        _shown[n] = p;
        ball.Transform.Position = new Vector3(p, TableGeometry.BallZ);
        if (shadows[n] is { } shadow) shadow.Transform.Position = new Vector3(p.X + 0.04f, p.Y - 0.04f, TableGeometry.BallZ + 0.04f);
    }

    private static void Set(Text text, string value)
    {
        if (text.Value != value) text.Value = value;
    }
}
