using Quorrel.Engine;
using Quorrel.Engine.Rendering;

namespace Quorrel.Game.Shot;

/// <summary>A mask picture in the background colour: it covers what lies behind it without being seen.</summary>
public sealed class CueHideSetColor : Behaviour
{
    protected override void Start()
    {
        var picture = GetComponent<SpriteRenderer>();
        var camera = World.MainCamera;
        if (picture is not null && camera is not null) picture.Color = camera.BackgroundColor.WithAlpha(1.0f);
    }
}
