namespace Quorrel.Engine.Rendering;

/// <summary>
/// A textured, lit sphere drawn at its object's position with its object's rotation: the balls. The
/// texture wraps the sphere (equirectangular: u around the equator, v from pole to pole).
/// </summary>
public sealed class BallRenderer : Renderer
{
    public Texture? Texture { get; set; }
    public Color Color { get; set; } = Color.White;
    public float Radius { get; set; } = 0.19f;

    internal override void Emit(DrawList list) =>
        list.World.Add(new WorldSphereCommand(Transform.Position, Radius * MathF.Abs(Transform.LossyScale.X), Transform.Rotation, Texture, Color));
}
