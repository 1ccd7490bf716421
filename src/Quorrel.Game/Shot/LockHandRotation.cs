using System.Numerics;
using Quorrel.Engine;

namespace Quorrel.Game.Shot;

/// <summary>Keeps the ball-in-hand marker upright: its world rotation is the identity every frame.</summary>
public sealed class LockHandRotation : Behaviour
{
    protected override void Update() => Transform.Rotation = Quaternion.Identity;
}
