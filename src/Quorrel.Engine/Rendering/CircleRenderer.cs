namespace Quorrel.Engine.Rendering;

/// <summary>A filled disc (thickness 0) or a ring at its object's position.</summary>
public sealed class CircleRenderer : Renderer
{
    public float Radius { get; set; } = 0.2f;
    public float Thickness { get; set; }
    public Color Color { get; set; } = Color.White;

    internal override void Emit(DrawList list)
    {
        if (Color.A <= 0) return;
        var s = MathF.Abs(Transform.LossyScale.X);
        list.World.Add(new WorldCircleCommand(Transform.Position, Radius * s, Color, Thickness * s));
    }
}
