namespace Quorrel.Engine.Rendering;

/// <summary>
/// Something drawn in the world. Renderers are drawn by sorting layer, then order in layer, then depth
/// (larger z, further from the viewer, first).
/// </summary>
public abstract class Renderer : Behaviour
{
    public string SortingLayerName { get; set; } = SortingLayers.Default;
    public int SortingOrder { get; set; }

    public bool IsVisible => IsActiveAndEnabled;

    internal abstract void Emit(DrawList list);

    protected internal override void Awake() => World.Renderers.Add(this);
    protected internal override void OnDestroy() => World.Renderers.Remove(this);
}

/// <summary>The project's sorting layers, back to front.</summary>
public static class SortingLayers
{
    public const string Background = "Background";
    public const string Default = "Default";
    public const string Table = "Table";
    public const string Shadows = "Shadows";
    public const string Balls = "Balls";
    public const string Guide = "Guide";
    public const string Cue = "Cue";
    public const string Overlay = "Overlay";

    private static readonly string[] Order = [Background, Default, Table, Shadows, Balls, Guide, Cue, Overlay];

    public static int IndexOf(string name)
    {
        var i = Array.IndexOf(Order, name);
        return i < 0 ? 1 : i;
    }
}
