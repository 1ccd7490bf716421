/*
 * Emits one world text command unless the text is empty or fully transparent; the height uses the
 * absolute vertical scale, so size 0.3 at scale -2 gives 0.6.
 */
namespace Quorrel.Engine.Rendering;

/// <summary>Text in the world at its object's position.</summary>
public sealed class TextMesh : Renderer
{
    public string Text { get; set; } = "";
    public float Size { get; set; } = 0.3f;
    public Color Color { get; set; } = Color.White;
    public TextAlign Align { get; set; } = TextAlign.Center;

    internal override void Emit(DrawList list)
    {
        if (Text.Length == 0 || Color.A <= 0) return;
        list.World.Add(new WorldTextCommand(Text, Transform.Position, Size * MathF.Abs(Transform.LossyScale.Y), Color, Align));
    }
}
