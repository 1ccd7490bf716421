using System.Numerics;
using Quorrel.Engine;
using Quorrel.Table;

namespace Quorrel.Game.Table;

/// <summary>Gives a ball a shadow that follows it, a little outward from the table's centre.</summary>
public sealed class FakeShadowController : Behaviour
{
    /// <summary>Makes the shadow object (the scene's shadow template).</summary>
    public Func<GameObject>? shadowTemplate;
    public GameObject? shadow;
    public GameObject? table;
    public LockZPosition? script;

    protected override void Awake()
    {
        shadow = shadowTemplate?.Invoke();
        table = World.FindIncludingInactive("Table");
        script = GetComponent<LockZPosition>();
    }

    protected override void LateUpdate()
    {
        if (shadow is null || script is null) return;
        if (!script.ballActive)
        {
            shadow.SetActive(false);
            // The cue ball comes back to the table after a scratch; an object ball never does.
            if (!CompareTag(BallTags.WhiteBall)) Enabled = false;
            return;
        }
        if (!shadow.ActiveSelf) shadow.SetActive(true);
        var ball = Transform.Position;
        var centre = table?.Transform.Position ?? Vector3.Zero;
        var outward = new Vector3(ball.X - centre.X, ball.Y - centre.Y, 0);
        var d = outward.LengthSquared() > 1e-12f ? Vector3.Normalize(outward) * 0.04f : Vector3.Zero;
        shadow.Transform.Position = new Vector3(ball.X + d.X, ball.Y + d.Y, ball.Z + 0.04f);
    }

    protected override void OnDisable()
    {
        // The cue-ball object is made inactive after a scratch; its shadow goes with it until it returns.
        if (shadow is not null && CompareTag(BallTags.WhiteBall)) shadow.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (shadow is not null) World.Destroy(shadow);
    }
}
