using System.Numerics;

namespace Quorrel.Engine.Rendering;

/// <summary>
/// What a frame's draw list shows, reduced to two 64-bit hashes so a window can tell whether a new frame
/// would look different from the last one it drew. <see cref="Steady"/> covers everything except the
/// amounts of radial fills (clocks and progress rings, which drain a little every frame); <see cref="Fills"/>
/// covers those amounts. Hashes are of content, not of object identity: arrays and lines element by
/// element, textures by their id and pixel version.
/// </summary>
public readonly record struct DrawListFingerprint(ulong Steady, ulong Fills)
{
    public static DrawListFingerprint Of(DrawList list, int windowWidth, int windowHeight)
    {
        var steady = new Hash64();
        var fills = new Hash64();
        steady.Add(windowWidth);
        steady.Add(windowHeight);
        steady.Add(list.Background);
        steady.Add(list.WorldView.X); steady.Add(list.WorldView.Y); steady.Add(list.WorldView.Width); steady.Add(list.WorldView.Height);
        steady.Add(list.World.Count);
        foreach (var command in list.World) Add(ref steady, ref fills, command);
        steady.Add(list.Ui.Count);
        foreach (var command in list.Ui) Add(ref steady, ref fills, command);
        return new DrawListFingerprint(steady.Value, fills.Value);
    }

    /// <summary>
    /// One command's whole content (fill amounts included) as a hash: equal for commands that draw the same
    /// pixels, so a window can tell which parts of its picture changed from one frame to the next.
    /// </summary>
    public static ulong Of(DrawCommand command)
    {
        var steady = new Hash64();
        var fills = new Hash64();
        Add(ref steady, ref fills, command);
        steady.Add(fills.Value);
        return steady.Value;
    }

    private static void Add(ref Hash64 steady, ref Hash64 fills, DrawCommand command)
    {
        switch (command)
        {
            case WorldSpriteCommand c:
                steady.Add(1);
                steady.Add(c.Sprite.Texture); steady.Add(c.Sprite.PixelsPerUnit); steady.Add(c.Sprite.PivotX); steady.Add(c.Sprite.PivotY);
                steady.Add(c.Transform); steady.Add(c.Tint); steady.Add(c.FlipX); steady.Add(c.FlipY);
                AddFill(ref steady, ref fills, c.FillMethod, c.Fill);
                break;
            case WorldLineCommand c:
                steady.Add(2);
                steady.Add(c.Points.Length);
                foreach (var p in c.Points) steady.Add(p);
                steady.Add(c.Width); steady.Add(c.StartColor); steady.Add(c.EndColor); steady.Add(c.Loop);
                break;
            case WorldSphereCommand c:
                steady.Add(3);
                steady.Add(c.Center); steady.Add(c.Radius);
                steady.Add(c.Rotation.X); steady.Add(c.Rotation.Y); steady.Add(c.Rotation.Z); steady.Add(c.Rotation.W);
                if (c.Texture is null) steady.Add(0); else steady.Add(c.Texture);
                steady.Add(c.Tint);
                break;
            case WorldTextCommand c:
                steady.Add(4);
                steady.Add(c.Text); steady.Add(c.Position); steady.Add(c.Size); steady.Add(c.Color); steady.Add((int)c.Align);
                break;
            case WorldCircleCommand c:
                steady.Add(5);
                steady.Add(c.Center); steady.Add(c.Radius); steady.Add(c.Color); steady.Add(c.Thickness);
                break;
            case UiRectCommand c:
                steady.Add(6);
                steady.Add(c.Rect); steady.Add(c.Color); steady.Add(c.CornerRadius); steady.Add(c.ShadowSize);
                steady.Add(c.ShadowOffset.X); steady.Add(c.ShadowOffset.Y); steady.Add(c.ShadowColor); steady.Add(c.OutlineWidth); steady.Add(c.OutlineColor);
                break;
            case UiImageCommand c:
                steady.Add(7);
                steady.Add(c.Texture); steady.Add(c.Rect); steady.Add(c.Tint); steady.Add(c.RotationDegrees);
                steady.Add((int)c.Origin); steady.Add(c.Clockwise);
                AddFill(ref steady, ref fills, c.FillMethod, c.Fill);
                break;
            case UiTextCommand c:
                steady.Add(8);
                steady.Add(c.Lines.Count);
                foreach (var line in c.Lines) steady.Add(line);
                steady.Add(c.Rect); steady.Add(c.FontSize); steady.Add(c.LineHeight); steady.Add(c.Color);
                steady.Add((int)c.Align); steady.Add((int)c.VerticalAlign); steady.Add(c.Bold);
                break;
            case UiClipBeginCommand c:
                steady.Add(9);
                steady.Add(c.Rect);
                break;
            case UiClipEndCommand:
                steady.Add(10);
                break;
            default:
                // A command this fingerprint does not know: its record equality is the best there is.
                steady.Add(command.GetType().GetHashCode());
                steady.Add(command.GetHashCode());
                break;
        }
    }

    /// <summary>A radial fill's amount goes to the fill hash; every other fill is part of the steady picture.</summary>
    private static void AddFill(ref Hash64 steady, ref Hash64 fills, FillMethod method, float fill)
    {
        steady.Add((int)method);
        if (method == FillMethod.Radial360) fills.Add(fill);
        else if (method != FillMethod.None) steady.Add(fill);
    }

    /// <summary>FNV-1a over 64-bit words, enough to tell frames apart.</summary>
    private struct Hash64()
    {
        private const ulong Prime = 0x100000001b3;
        public ulong Value { get; private set; } = 0xcbf29ce484222325;

        public void Add(ulong word) => Value = (Value ^ word) * Prime;
        public void Add(int value) => Add((ulong)(uint)value);
        public void Add(bool value) => Add(value ? 1UL : 0UL);
        public void Add(float value) => Add((ulong)(uint)BitConverter.SingleToInt32Bits(value));
        public void Add(Vector3 v) { Add(v.X); Add(v.Y); Add(v.Z); }
        public void Add(Color c) { Add(c.R); Add(c.G); Add(c.B); Add(c.A); }
        public void Add(Rect r) { Add(r.X); Add(r.Y); Add(r.Width); Add(r.Height); }
        public void Add(Texture t) { Add((ulong)t.Id); Add(t.Version); Add(t.Smooth); Add(t.Repeat); }

        public void Add(string text)
        {
            Add(text.Length);
            foreach (var ch in text) Add((int)ch);
        }

        public void Add(Matrix4x4 m)
        {
            Add(m.M11); Add(m.M12); Add(m.M13); Add(m.M14);
            Add(m.M21); Add(m.M22); Add(m.M23); Add(m.M24);
            Add(m.M31); Add(m.M32); Add(m.M33); Add(m.M34);
            Add(m.M41); Add(m.M42); Add(m.M43); Add(m.M44);
        }
    }
}
