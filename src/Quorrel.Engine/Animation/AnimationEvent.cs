namespace Quorrel.Engine.Animation;

/// <summary>
/// Something a clip does at a moment: call a parameterless operation by name on the scripts of the
/// animator's object (each script that has it), or run an action. End events happen at the clip's end
/// whatever its length.
/// </summary>
public sealed class AnimationEvent
{
    public float Time { get; init; }
    public bool AtEnd { get; init; }
    public string? MethodName { get; init; }
    public Action? Action { get; init; }

    public override string ToString() => MethodName ?? "action";
}
