using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Quorrel.Engine.Input;

namespace Quorrel.Engine.UI;

/// <summary>
/// The UI's share of one world: its canvases, the pointer raycaster that puts the UI above the world, the
/// focused input field and whether the current press has become a scroll drag.
/// </summary>
internal sealed class UiSystem : IPointerRaycaster
{
    private static readonly ConcurrentDictionary<Type, bool> HandlerTypes = new();
    private static readonly string[] PointerCallbacks =
        ["OnPointerDown", "OnPointerDrag", "OnPointerUp", "OnPointerClick", "OnPointerEnter", "OnPointerExit"];

    private readonly World _world;
    private readonly List<Canvas> _canvases = new();

    private UiSystem(World world) => _world = world;

    public static UiSystem For(World world)
    {
        var system = world.Services.Get<UiSystem>();
        if (system is not null) return system;
        system = new UiSystem(world);
        world.Services.Set(system);
        world.AddPointerRaycaster(system);
        return system;
    }

    /// <summary>Above the world's colliders (priority 0).</summary>
    public int Priority => 100;

    /// <summary>The input field that receives typing, if any.</summary>
    public InputField? Focused { get; set; }

    /// <summary>The press under way has dragged a scroll view, so releasing it is no click.</summary>
    public bool PressScrolled { get; set; }

    public void Add(Canvas canvas) => _canvases.Add(canvas);
    public void Remove(Canvas canvas) => _canvases.Remove(canvas);

    public GameObject? Raycast(Vector2 screenPosition) => RaycastGraphic(screenPosition) is { } hit ? HandlerFor(hit) : null;

    /// <summary>The topmost pointer-catching graphic at a window position, before handing it to a handler.</summary>
    public GameObject? RaycastGraphic(Vector2 screenPosition)
    {
        var viewport = _world.Screen.Viewport;
        if (!viewport.Contains(screenPosition)) return null; // the letterbox bars hold no UI
        var point = _world.Screen.ScreenToCanvas(screenPosition);
        // Topmost canvas first: highest sort order, and of equal orders the one made last.
        var ordered = _canvases.Where(c => c.IsActiveAndEnabled).OrderBy(c => c.SortOrder).ToList();
        for (var i = ordered.Count - 1; i >= 0; i--)
        {
            ordered[i].UpdateLayout();
            var hit = ordered[i].RaycastGraphic(point);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>
    /// The object that takes the pointer for a hit graphic: the nearest one (itself or above) with a behaviour
    /// that reacts to the pointer, so a button's picture or label leads to the button. A graphic with none
    /// above it still takes the hit, which keeps the pointer from reaching the world behind a panel.
    /// </summary>
    private static GameObject HandlerFor(GameObject hit)
    {
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            foreach (var b in t.GameObject.GetComponents<Behaviour>())
                if (b.IsActiveAndEnabled && HandlesPointer(b.GetType())) return t.GameObject;
            if (t.GameObject.GetComponent<Canvas>() is not null) break;
        }
        return hit;
    }

    private static bool HandlesPointer(Type type) => HandlerTypes.GetOrAdd(type, static t =>
        PointerCallbacks.Any(name =>
            t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [typeof(PointerEvent)])
                is { } m && m.DeclaringType != typeof(Behaviour)));
}
