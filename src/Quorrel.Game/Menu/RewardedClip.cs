using System.Numerics;
using Quorrel.Engine;
using Quorrel.Engine.UI;

namespace Quorrel.Game.Menu;

/// <summary>How a rewarded clip ended.</summary>
public enum ShowResult { Failed, Skipped, Finished }

/// <summary>
/// The rewarded clip: a short film the game draws itself (balls rolling over the felt into the pockets, about
/// 15 seconds), with a countdown and a skip button. Its end hands the result to the callback.
/// </summary>
public sealed class RewardedClip : Behaviour
{
    public const float ClipSeconds = 15f;

    public GameObject? screen;
    public Text? countdownText;
    public Image? progress;
    public List<RectTransform> balls = new();

    private Action<ShowResult>? _done;
    private float _elapsed;

    public bool IsPlaying => _done is not null;

    public void Play(Action<ShowResult> done)
    {
        if (_done is not null) return;
        _done = done;
        _elapsed = 0;
        screen?.SetActive(true);
        Show();
    }

    public void Skip() => End(ShowResult.Skipped);

    protected override void Update()
    {
        if (_done is null) return;
        _elapsed += Time.DeltaTime;
        Show();
        if (_elapsed >= ClipSeconds) End(ShowResult.Finished);
    }

    private void Show()
    {
        var left = Math.Max(0, ClipSeconds - _elapsed);
        if (countdownText is not null) countdownText.Value = $"Your reward in {Math.Ceiling(left):0} s";
        if (progress is not null) progress.FillAmount = Math.Clamp(_elapsed / ClipSeconds, 0, 1);
        // Each ball rolls along its own lane across the felt and comes round again.
        for (var i = 0; i < balls.Count; i++)
        {
            var phase = (_elapsed * (0.09f + 0.013f * i) + i * 0.137f) % 1f;
            var x = -1100 + phase * 2200;
            var y = -260 + (i % 5) * 130 + MathF.Sin(phase * MathF.Tau + i) * 40;
            balls[i].AnchoredPosition = new Vector2(x, y);
            balls[i].Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -phase * 40f);
        }
    }

    private void End(ShowResult result)
    {
        var done = _done;
        _done = null;
        screen?.SetActive(false);
        done?.Invoke(result);
    }
}
