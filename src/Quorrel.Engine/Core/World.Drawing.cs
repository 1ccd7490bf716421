using System.Numerics;
using Quorrel.Engine.Input;
using Quorrel.Engine.Rendering;

namespace Quorrel.Engine;

/// <summary>The pointer's raycasters, the UI layers and the draw list of a frame.</summary>
public sealed partial class World
{
    public void AddPointerRaycaster(IPointerRaycaster raycaster) => _pointer.AddRaycaster(raycaster);

    /// <summary>The object the pointer would hit at a window position.</summary>
    public GameObject? RaycastPointer(Vector2 screen) => _pointer.Raycast(screen);

    public GameObject? HoveredObject => _pointer.Hovered;

    /// <summary>The object the held press went down on, or null (pressed on nothing, or not pressed).</summary>
    public GameObject? PressedObject => _pointer.Pressed;

    public void AddUiLayer(IUiLayer layer) => UiLayers.Add(layer);
    public void RemoveUiLayer(IUiLayer layer) => UiLayers.Remove(layer);

    /// <summary>Window pixels to the world plane through the main camera (the origin when there is none).</summary>
    public Vector3 ScreenToWorld(Vector2 screen) => MainCamera?.ScreenToWorldPoint(screen, Screen) ?? Vector3.Zero;

    /// <summary>Collects what to draw this frame: world renderers back to front, then the canvases.</summary>
    public void BuildDrawList(DrawList list)
    {
        list.Clear();
        var camera = MainCamera;
        list.Background = camera?.BackgroundColor ?? Color.Black;
        list.WorldView = camera?.WorldView ?? default;
        DrawOrder.Collect(Renderers, UiLayers, withRenderers: camera is not null);
        foreach (var (renderer, _, _) in DrawOrder.Renderers) renderer.Emit(list);
        foreach (var (layer, _) in DrawOrder.Layers) layer.EmitUi(list);
        DrawOrder.Clear();
    }

    internal DrawOrder DrawOrder { get; } = new();

    /// <summary>The sorting layers the world's renderers draw by, back to front; the game registers its own.</summary>
    public SortingLayerOrder SortingLayers => DrawOrder.SortingLayers;
}
