using System.Numerics;
using Quorrel.Engine.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Quorrel.Engine.Raylib;

/// <summary>
/// Draws the balls as lit, textured 3D spheres: a sphere mesh placed in window pixels with a depth range,
/// so spheres hide their own far side and each other where they overlap.
/// </summary>
internal sealed unsafe class SphereDrawer : IDisposable
{
    /// <summary>Depth range of the sphere pass, in window pixels either side of the table plane.</summary>
    private const double DepthRange = 100_000;

    private readonly Shader _shader;
    private readonly int _rotationLocation;
    private readonly Mesh _mesh;
    private Material _material;
    private bool _inPass;

    public SphereDrawer()
    {
        _shader = Rl.LoadShaderFromMemory(ShaderSources.SphereVertex, ShaderSources.SphereFragment);
        if (!Rl.IsShaderValid(_shader) || _shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The ball shader did not compile.");
        _rotationLocation = Rl.GetShaderLocation(_shader, "rotation");
        _mesh = Rl.GenMeshSphere(1f, 48, 64);
        _material = Rl.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    public void Draw(WorldSphereCommand sphere, in ViewMapping map, Texture2D texture)
    {
        if (sphere.Radius <= 0 || sphere.Tint.A <= 0) return;
        if (!_inPass) BeginPass();
        var s = map.PixelsPerWorldUnit;
        var centre = map.WorldToPixel(sphere.Center);
        var rotation = Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(sphere.Rotation));
        // Unit sphere → ball size → ball rotation (world) → window pixels: x right, y down, depth towards
        // the viewer (world −z) positive, which the pixel projection below treats as nearer.
        var model = Matrix4x4.CreateScale(sphere.Radius) * rotation * Matrix4x4.CreateScale(s, -s, -s)
                    * Matrix4x4.CreateTranslation(centre.X, centre.Y, -sphere.Center.Z * s);
        // Raylib's matrices are column-vector; System.Numerics is row-vector: hand over transposes.
        Rl.SetShaderValueMatrix(_shader, _rotationLocation, Matrix4x4.Transpose(rotation));
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = sphere.Tint.ToRaylib();
        Rl.DrawMesh(_mesh, _material, Matrix4x4.Transpose(model));
    }

    /// <summary>Ends the sphere pass if one is open; called before any flat drawing.</summary>
    public void EndPass()
    {
        if (!_inPass) return;
        _inPass = false;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
    }

    private void BeginPass()
    {
        _inPass = true;
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, Rl.GetScreenWidth(), Rl.GetScreenHeight(), 0, -DepthRange, DepthRange);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.EnableDepthTest();
    }

    public void Dispose()
    {
        // The material must not free the textures it last pointed at: they belong to the texture cache.
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = new Texture2D { Id = Rlgl.GetTextureIdDefault() };
        Rl.UnloadMaterial(_material);
        Rl.UnloadMesh(_mesh);
    }
}
