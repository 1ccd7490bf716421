/*
 * Draws each UI rectangle as one quad, enlarged so that the fragment shader has room for the soft
 * edge and the shadow. The constructor builds the program and looks up its uniform locations once;
 * Draw turns a canvas command into pixel measures, sets the uniforms and emits the quad. A
 * graphics context must exist from construction until Dispose, which unloads the program.
 */
using System.Numerics;
using Quorrel.Engine.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Quorrel.Engine.Raylib;

/// <summary>
/// Rounded rectangles of the UI, drawn by a distance-field shader: smooth edges without multisampling, an
/// outline, and a soft drop shadow in the same quad.
/// </summary>
internal sealed class RoundedRectDrawer : IDisposable
{
    private readonly Shader _shader;
    private readonly int _halfSize, _radius, _fillColor, _outlineWidth, _outlineColor, _shadowSize, _shadowOffset, _shadowColor;

    public RoundedRectDrawer()
    {
        _shader = Rl.LoadShaderFromMemory(ShaderSources.RoundedRectVertex, ShaderSources.RoundedRectFragment);
        // Raylib hands back its default shader when compiling fails, and that one can pass as
        // valid, so the id is compared too.
        if (!Rl.IsShaderValid(_shader) || _shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The panel shader did not compile.");
        _halfSize = Rl.GetShaderLocation(_shader, "halfSize");
        _radius = Rl.GetShaderLocation(_shader, "radius");
        _fillColor = Rl.GetShaderLocation(_shader, "fillColor");
        _outlineWidth = Rl.GetShaderLocation(_shader, "outlineWidth");
        _outlineColor = Rl.GetShaderLocation(_shader, "outlineColor");
        _shadowSize = Rl.GetShaderLocation(_shader, "shadowSize");
        _shadowOffset = Rl.GetShaderLocation(_shader, "shadowOffset");
        _shadowColor = Rl.GetShaderLocation(_shader, "shadowColor");
    }

    public void Draw(UiRectCommand rect, in ViewMapping map)
    {
        var px = map.CanvasToPixel(rect.Rect);
        if (px.Width <= 0 || px.Height <= 0) return;
        var k = map.CanvasScale;
        var half = new Vector2(px.Width / 2, px.Height / 2);
        var centre = new Vector2(px.X, px.Y) + half;
        // Capped at half the shorter side, where the corner arcs meet: a radius of 20 px on a
        // 100×30 px rectangle becomes 15.
        var radius = Math.Clamp(rect.CornerRadius * k, 0f, Math.Min(half.X, half.Y));
        var hasShadow = rect.ShadowSize > 0 && rect.ShadowColor.A > 0;
        var shadowSize = hasShadow ? rect.ShadowSize * k : 0f;
        // Canvas y points up, pixels down.
        var shadowOffset = hasShadow ? new Vector2(rect.ShadowOffset.X, -rect.ShadowOffset.Y) * k : Vector2.Zero;
        // A transparent outline counts as width 0; otherwise the shader would blend the fill's
        // border towards zero alpha.
        var outline = rect.OutlineColor.A > 0 ? Math.Max(0f, rect.OutlineWidth * k) : 0f;
        if (rect.Color.A <= 0 && outline <= 0 && !hasShadow) return;
        // The shadow fades to nothing at shadowSize from its shifted shape, so size 10 with offset
        // (3, -4) px gives 2 + 10 + 4 = 16 on every side.
        var margin = 2f + (hasShadow ? shadowSize + Math.Max(MathF.Abs(shadowOffset.X), MathF.Abs(shadowOffset.Y)) : 0f);

        Rl.BeginShaderMode(_shader);
        Rl.SetShaderValue(_shader, _halfSize, half, ShaderUniformDataType.Vec2);
        Rl.SetShaderValue(_shader, _radius, radius, ShaderUniformDataType.Float);
        Rl.SetShaderValue(_shader, _fillColor, rect.Color.ToVector4(), ShaderUniformDataType.Vec4);
        Rl.SetShaderValue(_shader, _outlineWidth, outline, ShaderUniformDataType.Float);
        Rl.SetShaderValue(_shader, _outlineColor, rect.OutlineColor.ToVector4(), ShaderUniformDataType.Vec4);
        Rl.SetShaderValue(_shader, _shadowSize, shadowSize, ShaderUniformDataType.Float);
        Rl.SetShaderValue(_shader, _shadowOffset, shadowOffset, ShaderUniformDataType.Vec2);
        Rl.SetShaderValue(_shader, _shadowColor, rect.ShadowColor.ToVector4(), ShaderUniformDataType.Vec4);

        var ex = half.X + margin;
        var ey = half.Y + margin;
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        // Texture coordinates are pixel offsets from the centre, the unit of halfSize, so the
        // shader's distances come out in pixels.
        Rlgl.TexCoord2f(-ex, -ey); Rlgl.Vertex2f(centre.X - ex, centre.Y - ey);
        Rlgl.TexCoord2f(-ex, ey); Rlgl.Vertex2f(centre.X - ex, centre.Y + ey);
        Rlgl.TexCoord2f(ex, ey); Rlgl.Vertex2f(centre.X + ex, centre.Y + ey);
        Rlgl.TexCoord2f(ex, -ey); Rlgl.Vertex2f(centre.X + ex, centre.Y - ey);
        Rlgl.End();
        // Leaving shader mode flushes the batch, so this quad is drawn before the next call
        // overwrites the uniforms.
        Rl.EndShaderMode();
    }

    public void Dispose() => Rl.UnloadShader(_shader);
}
