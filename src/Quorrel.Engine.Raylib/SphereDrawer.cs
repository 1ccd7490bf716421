using System.Numerics;
using Quorrel.Engine.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Quorrel.Engine.Raylib;

/// <summary>
/// Draws the balls as lit, textured spheres. Under the orthographic camera a sphere's outline is a circle,
/// so each ball is one quad whose shader finds the sphere's surface under every pixel: an exact round
/// silhouette at any size, and a handful of vertices instead of a mesh (software GL draws hundreds of balls).
/// Consecutive balls share the shader and the batch; their order is the draw list's.
/// </summary>
internal sealed class SphereDrawer : IDisposable
{
    private readonly Shader _shader;
    private bool _inPass;

    public SphereDrawer()
    {
        _shader = Rl.LoadShaderFromMemory(ShaderSources.SphereVertex, ShaderSources.SphereFragment);
        if (!Rl.IsShaderValid(_shader) || _shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The ball shader did not compile.");
    }

    public void Draw(WorldSphereCommand sphere, in ViewMapping map, Texture2D texture)
    {
        if (sphere.Radius <= 0 || sphere.Tint.A <= 0) return;
        if (!_inPass)
        {
            _inPass = true;
            Rl.BeginShaderMode(_shader);
        }
        var centre = map.WorldToPixel(sphere.Center);
        // One pixel of margin for the anti-aliased rim; the disc coordinates grow with it.
        var radius = sphere.Radius * map.PixelsPerWorldUnit;
        var extent = radius + 1f;
        var k = extent / radius;
        var q = Quaternion.Normalize(sphere.Rotation);
        if (q.W < 0) q = Quaternion.Negate(q);
        var c = sphere.Tint.ToRaylib();

        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Normal3f(q.X, q.Y, q.Z);
        // Disc coordinates are y up; pixels are y down.
        Rlgl.TexCoord2f(-k, k); Rlgl.Vertex2f(centre.X - extent, centre.Y - extent);
        Rlgl.TexCoord2f(-k, -k); Rlgl.Vertex2f(centre.X - extent, centre.Y + extent);
        Rlgl.TexCoord2f(k, -k); Rlgl.Vertex2f(centre.X + extent, centre.Y + extent);
        Rlgl.TexCoord2f(k, k); Rlgl.Vertex2f(centre.X + extent, centre.Y - extent);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Ends a run of balls; called before any other drawing.</summary>
    public void EndPass()
    {
        if (!_inPass) return;
        _inPass = false;
        Rl.EndShaderMode();
    }

    public void Dispose() => Rl.UnloadShader(_shader);
}
