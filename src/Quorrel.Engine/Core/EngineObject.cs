namespace Quorrel.Engine;

/// <summary>
/// Base of everything that lives in a world and can be destroyed. A destroyed object stays a valid
/// reference but tests as absent through <see cref="ObjectExtensions.Exists(EngineObject?)"/>.
/// </summary>
public abstract class EngineObject
{
    /// <summary>True once the object has been destroyed; it then takes no further part in the world.</summary>
    public bool IsDestroyed { get; internal set; }
}

public static class ObjectExtensions
{
    /// <summary>True when the reference is set and its object has not been destroyed.</summary>
    public static bool Exists(this EngineObject? obj) => obj switch
    {
        null => false,
        Component c => !c.IsDestroyed && !c.GameObject.IsDestroyed,
        _ => !obj.IsDestroyed,
    };
}
