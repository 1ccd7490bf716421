using System.Numerics;

namespace Quorrel.Engine.Input;

/// <summary>Finds what the pointer is over: a UI element, or a collider in the world.</summary>
public interface IPointerRaycaster
{
    /// <summary>Higher goes first: the UI answers before the world.</summary>
    int Priority { get; }

    GameObject? Raycast(Vector2 screenPosition);
}

/// <summary>
/// Delivers pointer events: enter and exit as the hovered object changes, press to the object under the
/// pointer, drag every frame while held and release to the pressed object (even when the pointer has
/// left it), click when released over the pressed object.
/// </summary>
internal sealed class PointerRouter
{
    private readonly World _world;
    private readonly List<IPointerRaycaster> _raycasters = new();
    private GameObject? _hovered;
    private GameObject? _pressed;

    public PointerRouter(World world)
    {
        _world = world;
        _raycasters.Add(new WorldColliderRaycaster(world));
    }

    public GameObject? Hovered => _hovered.Exists() ? _hovered : null;
    public GameObject? Pressed => _pressed.Exists() ? _pressed : null;

    public void AddRaycaster(IPointerRaycaster raycaster)
    {
        _raycasters.Add(raycaster);
        _raycasters.Sort((a, b) => b.Priority.CompareTo(a.Priority));
    }

    public GameObject? Raycast(Vector2 screen)
    {
        foreach (var r in _raycasters)
        {
            var hit = r.Raycast(screen);
            if (hit is not null) return hit;
        }
        return null;
    }

    public void Route()
    {
        var input = _world.Input;
        var screen = input.PointerScreenPosition;
        var target = input.PointerInside ? Raycast(screen) : null;

        if (!_hovered.Exists()) _hovered = null;
        if (!_pressed.Exists()) _pressed = null;

        if (target != _hovered)
        {
            if (_hovered is not null) Send(_hovered, (b, e) => b.OnPointerExit(e));
            _hovered = target;
            if (_hovered is not null) Send(_hovered, (b, e) => b.OnPointerEnter(e));
        }

        var held = input.GetMouseButton(0);
        var down = input.GetMouseButtonDown(0);
        var up = input.GetMouseButtonUp(0);
        // Held again after a release within the frame: the earlier press ends before the new one begins.
        if (up && held) Release(target);
        if (down)
        {
            _pressed = target;
            if (_pressed is not null) Send(_pressed, (b, e) => b.OnPointerDown(e));
        }
        else if (held && _pressed is not null)
        {
            Send(_pressed, (b, e) => b.OnPointerDrag(e));
        }
        // Let go by the frame's end: also the end of a click that began within the frame.
        if (up && !held) Release(target);
    }

    private void Release(GameObject? target)
    {
        if (_pressed is not { } pressed) return;
        _pressed = null;
        Send(pressed, (b, e) => b.OnPointerUp(e));
        if (target == pressed && pressed.Exists()) Send(pressed, (b, e) => b.OnPointerClick(e));
    }

    private void Send(GameObject obj, Action<Behaviour, PointerEvent> call)
    {
        if (!obj.ActiveInHierarchy) return;
        var input = _world.Input;
        var e = new PointerEvent
        {
            ScreenPosition = input.PointerScreenPosition,
            CanvasPosition = input.PointerCanvasPosition,
            WorldPosition = input.PointerWorldPosition,
            CanvasDelta = input.PointerDelta / _world.Screen.CanvasScale * new Vector2(1, -1),
            Target = obj,
            PressTarget = _pressed,
        };
        foreach (var b in obj.GetComponents<Behaviour>())
        {
            if (!b.IsActiveAndEnabled) continue;
            try { call(b, e); }
            catch (Exception ex) { _world.ReportScriptError(b, ex); }
        }
    }

    /// <summary>The nearest active collider under the pointer (smallest z, the one closest to the viewer).</summary>
    private sealed class WorldColliderRaycaster(World world) : IPointerRaycaster
    {
        public int Priority => 0;

        public GameObject? Raycast(Vector2 screen)
        {
            var p3 = world.ScreenToWorld(screen);
            var p = new Vector2(p3.X, p3.Y);
            GameObject? best = null;
            var bestZ = float.MaxValue;
            foreach (var c in world.AllColliders)
            {
                if (!c.IsActive || !c.ReceivesPointer || !c.ContainsPoint(p)) continue;
                var z = c.Transform.Position.Z;
                if (z < bestZ) { bestZ = z; best = c.GameObject; }
            }
            return best;
        }
    }
}
