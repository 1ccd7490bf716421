using Quorrel.Engine;

namespace Quorrel.Game.Shot;

/// <summary>The spin view's dark backdrop: its collider is switched by the view's animations.</summary>
public sealed class CueSpinBackgroundController : Behaviour
{
    public BoxCollider? coll;

    protected override void Awake() => coll = GetComponent<BoxCollider>();

    public void enableCollider()
    {
        if (coll is not null) coll.Enabled = true;
    }

    public void disableCollider()
    {
        if (coll is not null) coll.Enabled = false;
    }
}
