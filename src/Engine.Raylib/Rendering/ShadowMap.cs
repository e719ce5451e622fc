using System.Numerics;
using CargoTown.Engine.Core;
using Raylib_cs;

namespace CargoTown.Engine.Rendering;

/// <summary>
/// The sun's depth as seen along its light, drawn once a frame before the main camera: every solid
/// mesh that casts, in the box <see cref="ShadowFit"/> places around the view, into a depth
/// texture the lit shader then compares against. Only back faces are drawn, so a lit face never
/// shadows itself; the ground (one-sided) casts nothing and only receives. Sized by the quality:
/// <see cref="ShadowQuality.Low"/> 1024 texels over 90 m, <see cref="ShadowQuality.High"/> 2048
/// over 140 m. Made after the window is open; a driver that cannot make the target leaves
/// shadows off with one warning.
/// </summary>
internal sealed unsafe class ShadowMap : IDisposable
{
    private const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    private const string DepthFragment = """
        #version 330
        void main() { }
        """;

    private readonly Log _log;
    private Shader _shader;
    private Material _material;
    private uint _framebuffer;
    private uint _depth;
    private bool _failed;

    public ShadowMap(Log log)
    {
        _log = log;
    }

    /// <summary>True once the driver has refused the target: shadows stay off for the run.</summary>
    public bool Failed => _failed;

    /// <summary>Texels a side of the map in use, 0 while there is none.</summary>
    public int Size { get; private set; }

    /// <summary>The depth texture's id, for the lit shader to sample.</summary>
    public uint Texture => _depth;

    /// <summary>Meshes drawn into the map in the last frame.</summary>
    public int CastersDrawn { get; private set; }

    public static int SizeFor(ShadowQuality quality) => quality == ShadowQuality.High ? 2048 : 1024;

    public static float HalfSizeFor(ShadowQuality quality) => quality == ShadowQuality.High ? 70f : 45f;

    /// <summary>Makes (or remakes, for another size) the target; false when shadows cannot be drawn here.</summary>
    public bool Ensure(int size)
    {
        if (_failed) return false;
        if (Size == size) return true;
        Release();
        if (_shader.Id == 0)
        {
            _shader = Raylib.LoadShaderFromMemory(DepthVertex, DepthFragment);
            if (!Raylib.IsShaderValid(_shader)) return Fail("the depth shader did not compile");
            _material = Raylib.LoadMaterialDefault();
            _material.Shader = _shader;
        }
        _framebuffer = Rlgl.LoadFramebuffer();
        _depth = Rlgl.LoadTextureDepth(size, size, false);
        if (_framebuffer == 0 || _depth == 0) return Fail("the driver made no depth target");
        Rlgl.EnableFramebuffer(_framebuffer);
        Rlgl.FramebufferAttach(_framebuffer, _depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(_framebuffer);
        Rlgl.DisableFramebuffer();
        if (!complete) return Fail("the depth target is not complete on this driver");
        Size = size;
        return true;
    }

    private bool Fail(string why)
    {
        _log.Warning($"Shadows are off: {why}.");
        Release();
        _failed = true;
        return false;
    }

    /// <summary>Draws the casters among <paramref name="meshes"/> that <paramref name="camera"/> shows into the map.</summary>
    public void Render(in ShadowFit fit, List<MeshRenderer> meshes, Camera camera, GpuResources gpu, int frame)
    {
        CastersDrawn = 0;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_framebuffer);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.ClearScreenBuffers();
        LoadMatrices(fit.Projection, fit.View);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
        for (var i = 0; i < meshes.Count; i++)
        {
            var renderer = meshes[i];
            if (!renderer.castShadows || renderer.IsTranslucent || !camera.Shows(renderer.GameObject.Layer)) continue;
            var world = renderer.Transform.LocalToWorldMatrix;
            var bounds = renderer.mesh!.Bounds.Transformed(world);
            if (!fit.Touches(bounds.Center, bounds.Extents.Length())) continue;
            var copy = gpu.Get(renderer.mesh!, frame);
            if (copy is null) continue;
            var transform = Matrix4x4.Transpose(world);
            var chunks = copy.Chunks;
            for (var c = 0; c < chunks.Length; c++) Raylib.DrawMesh(chunks[c], _material, transform);
            CastersDrawn++;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Rlgl.DisableFramebuffer();
    }

    private static void LoadMatrices(Matrix4x4 projection, Matrix4x4 view)
    {
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(&projection.M11);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(&view.M11);
    }

    private void Release()
    {
        if (_depth != 0) Rlgl.UnloadTexture(_depth);
        if (_framebuffer != 0) Rlgl.UnloadFramebuffer(_framebuffer);
        _depth = 0;
        _framebuffer = 0;
        Size = 0;
    }

    public void Dispose()
    {
        Release();
        if (_shader.Id != 0)
        {
            Raylib.UnloadShader(_shader);
            Raylib.MemFree(_material.Maps);
        }
    }
}
