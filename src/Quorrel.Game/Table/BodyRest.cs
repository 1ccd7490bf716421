using Quorrel.Engine;
using Quorrel.Table;

namespace Quorrel.Game.Table;

/// <summary>The rest tests of <see cref="BallRest"/> for a scene's rigid body.</summary>
public static class BodyRest
{
    extension(BallRest)
    {
        /// <summary>The body only creeps or turns slowly: it may be laid to rest.</summary>
        public static bool IsSettling(Rigidbody body) => BallRest.IsSettling(body.Velocity, body.AngularVelocity);

        /// <summary>The body does not move or turn.</summary>
        public static bool HasStopped(Rigidbody body) => BallRest.HasStopped(body.Velocity, body.AngularVelocity);
    }
}
