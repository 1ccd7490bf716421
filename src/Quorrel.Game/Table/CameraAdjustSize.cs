using Quorrel.Engine;
using Quorrel.Engine.Rendering;

namespace Quorrel.Game.Table;

/// <summary>Fits the main camera so that exactly <see cref="widthToBeSeen"/> world units of width are visible.</summary>
public sealed class CameraAdjustSize : Behaviour
{
    public float widthToBeSeen = 14.2f;

    protected override void Awake() => Fit();

    protected override void Update() => Fit();

    private void Fit()
    {
        var camera = GetComponent<Camera>() ?? World.MainCamera;
        if (camera is null) return;
        // The picture is drawn into a letterboxed 16:9 viewport, so its aspect is the one that counts.
        var viewport = World.Screen.Viewport;
        camera.OrthographicSize = widthToBeSeen * viewport.Height / viewport.Width * 0.5f;
    }
}
