/*
 * Remembers the picture's colour on waking, so that pointer enter can brighten it and pointer exit
 * restore it, while a click runs the assigned action.
 */
using Quorrel.Engine;
using Quorrel.Engine.Input;
using Quorrel.Engine.Rendering;

namespace Quorrel.Game.Presentation;

/// <summary>A button in the world: its collider takes the click, its picture lights up under the pointer.</summary>
public sealed class WorldButton : Behaviour
{
    /// <summary>
    /// Read once in Awake, so a colour given to the picture later is lost at the next pointer enter
    /// or exit.
    /// </summary>
    private Color _baseColor = Color.White;
    private SpriteRenderer? _picture;

    public Action? onClick;

    protected override void Awake()
    {
        _picture = GetComponent<SpriteRenderer>();
        if (_picture is not null) _baseColor = _picture.Color;
    }

    protected override void OnPointerEnter(PointerEvent e)
    {
        // A quarter of the way to white: a channel of 0.4 becomes 0.55, while alpha keeps its base
        // value.
        if (_picture is not null) _picture.Color = Color.Lerp(_baseColor, Color.White, 0.25f).WithAlpha(_baseColor.A);
    }

    protected override void OnPointerExit(PointerEvent e)
    {
        if (_picture is not null) _picture.Color = _baseColor;
    }

    protected override void OnPointerClick(PointerEvent e) => onClick?.Invoke();
}
