namespace Quorrel.Engine.Rendering;

/// <summary>
/// Puts a frame's visible renderers and UI layers in drawing order, in lists it keeps and reuses, so a
/// steady scene orders its drawing without allocating. Renderers go by sorting layer (the place
/// <see cref="SortingLayers"/> gives it, looked up once per frame), order in layer, then depth (further first);
/// UI layers by sort order. Ties keep the order things were registered in: each entry carries its registration
/// index as the last key, which makes the in-place sort stable.
/// </summary>
internal sealed class DrawOrder
{
    private readonly List<(Renderer Renderer, int SortingLayer, int Registered)> _renderers = new();
    private readonly List<(IUiLayer Layer, int Registered)> _layers = new();

    private static readonly Comparison<(Renderer Renderer, int SortingLayer, int Registered)> RendererOrder = CompareRenderers;
    private static readonly Comparison<(IUiLayer Layer, int Registered)> LayerOrder = CompareLayers;

    /// <summary>The world's sorting layers, back to front.</summary>
    public SortingLayerOrder SortingLayers { get; } = new();

    /// <summary>Visible renderers, back to front, with their layer's place, after <see cref="Collect"/>.</summary>
    public IReadOnlyList<(Renderer Renderer, int SortingLayer, int Registered)> Renderers => _renderers;

    /// <summary>Visible UI layers, back to front, after <see cref="Collect"/>.</summary>
    public IReadOnlyList<(IUiLayer Layer, int Registered)> Layers => _layers;

    public void Collect(IReadOnlyList<Renderer> renderers, IReadOnlyList<IUiLayer> layers, bool withRenderers)
    {
        _renderers.Clear();
        if (withRenderers)
        {
            for (var i = 0; i < renderers.Count; i++)
                if (renderers[i].IsVisible) _renderers.Add((renderers[i], SortingLayers.IndexOf(renderers[i].SortingLayerName), i));
            _renderers.Sort(RendererOrder);
        }
        _layers.Clear();
        for (var i = 0; i < layers.Count; i++)
            if (layers[i].IsVisible) _layers.Add((layers[i], i));
        _layers.Sort(LayerOrder);
    }

    /// <summary>Lets go of the frame's references once they are drawn.</summary>
    public void Clear()
    {
        _renderers.Clear();
        _layers.Clear();
    }

    private static int CompareRenderers((Renderer Renderer, int SortingLayer, int Registered) x, (Renderer Renderer, int SortingLayer, int Registered) y)
    {
        var (a, b) = (x.Renderer, y.Renderer);
        var c = x.SortingLayer.CompareTo(y.SortingLayer);
        if (c != 0) return c;
        c = a.SortingOrder.CompareTo(b.SortingOrder);
        if (c != 0) return c;
        c = b.Transform.Position.Z.CompareTo(a.Transform.Position.Z);
        return c != 0 ? c : x.Registered.CompareTo(y.Registered);
    }

    private static int CompareLayers((IUiLayer Layer, int Registered) x, (IUiLayer Layer, int Registered) y)
    {
        var c = x.Layer.SortOrder.CompareTo(y.Layer.SortOrder);
        return c != 0 ? c : x.Registered.CompareTo(y.Registered);
    }
}
