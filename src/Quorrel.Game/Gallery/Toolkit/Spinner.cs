using System.Numerics;
using Quorrel.Engine;

namespace Quorrel.Game.Gallery.Toolkit;

/// <summary>Turns its object steadily about an axis (the busy scene's filler objects).</summary>
internal sealed class Spinner : Behaviour
{
    public Vector3 Axis { get; set; } = Vector3.UnitZ;
    public float DegreesPerSecond { get; set; } = 90f;

    protected override void Update() =>
        Transform.Rotation = Quaternion.Normalize(Quaternion.Concatenate(Transform.Rotation,
            Quaternion.CreateFromAxisAngle(Vector3.Normalize(Axis), DegreesPerSecond * Mathf.Deg2Rad * Time.DeltaTime)));
}
