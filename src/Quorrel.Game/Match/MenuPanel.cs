using Quorrel.Engine;
using Quorrel.Engine.Rendering;

namespace Quorrel.Game.Match;

/// <summary>
/// The in-game menu panel. Its height is given in canvas units (the 1920×1080 reference); the panel's
/// picture is sized in world units through <see cref="CanvasUnitsPerWorldUnit"/>.
/// </summary>
public sealed class MenuPanel : Behaviour
{
    /// <summary>1920 canvas units over the 15.6 world units the game camera shows in width.</summary>
    public const float CanvasUnitsPerWorldUnit = 1920f / 15.6f;

    public float width = 420f;
    public float height = 380f;

    public static void SetHeight(GameObject panel, float canvasHeight)
    {
        var menu = panel.GetComponent<MenuPanel>();
        if (menu is null) return;
        menu.height = canvasHeight;
        menu.Apply();
    }

    protected override void Awake() => Apply();

    public void Apply()
    {
        var picture = GetComponent<SpriteRenderer>();
        if (picture is null) return;
        // The panel hangs from its top edge, so a shorter panel keeps its title where it was.
        var size = new System.Numerics.Vector2(width, height) / CanvasUnitsPerWorldUnit;
        picture.Size = size;
    }
}
