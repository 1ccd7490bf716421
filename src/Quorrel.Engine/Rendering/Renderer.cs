namespace Quorrel.Engine.Rendering;

/// <summary>
/// Something drawn in the world. Renderers are drawn by sorting layer (in the order of the world's
/// <see cref="SortingLayerOrder"/>), then order in layer, then depth (larger z, further from the viewer, first).
/// </summary>
public abstract class Renderer : Behaviour
{
    public string SortingLayerName { get; set; } = SortingLayerOrder.Default;
    public int SortingOrder { get; set; }

    public bool IsVisible => IsActiveAndEnabled;

    internal abstract void Emit(DrawList list);

    protected internal override void Awake() => World.Renderers.Add(this);
    protected internal override void OnDestroy() => World.Renderers.Remove(this);
}
