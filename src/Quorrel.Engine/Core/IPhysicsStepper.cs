namespace Quorrel.Engine;

/// <summary>The physics the world steps after each round of fixed updates.</summary>
public interface IPhysicsStepper
{
    /// <summary>Advances the simulation by one fixed step and delivers its contact and trigger callbacks.</summary>
    void Step(float dt);
}
