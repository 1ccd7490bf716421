namespace Quorrel.Engine.UI;

/// <summary>
/// Fades, blocks or disables a whole branch of the UI at once: its alpha multiplies every graphic below it,
/// <see cref="BlocksRaycasts"/> false lets the pointer pass through, <see cref="Interactable"/> false
/// disables every button, toggle and input field below it.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Whether every canvas group on the object and above it lets widgets react.</summary>
    internal static bool AllowsInteraction(GameObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<CanvasGroup>() is { Interactable: false }) return false;
        return true;
    }
}
