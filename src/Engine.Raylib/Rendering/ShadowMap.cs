using System.Numerics;
using System.Runtime.CompilerServices;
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
///
/// The town's static scenery (<see cref="GameObject.IsStatic"/>) is most of what casts and never
/// moves, so its depth is kept in a map of its own and drawn again only when the box wanted has
/// moved more than <see cref="SlackFraction"/> of its half-size from the one it was drawn for, the
/// light or the size changed, or the static casters in the box are not the same ones; every frame
/// that map is copied into the one the lit shader reads where the moving casters (vehicles,
/// animals) were drawn the frame before, and they are drawn over it where they are now. A software renderer pays for every caster's vertices on the drawing
/// thread and for every texel, so the cached frames cost a copy and the few moving casters.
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

    /// <summary>
    /// How far the box may lag behind the one wanted, as a part of its half-size, before the static
    /// map is drawn again. The lit shader fades shadows out over the outer quarter of the box, so
    /// a lag this size moves where they fade by a few metres and leaves the street near the
    /// truck as sharp as before.
    /// </summary>
    public const float SlackFraction = 0.15f;

    private readonly Log _log;
    private Shader _shader;
    private Material _material;
    private uint _framebuffer;
    private uint _depth;
    private uint _staticFramebuffer;
    private uint _staticDepth;
    private bool _staticValid;
    private ShadowFit _staticFit;
    private long _staticSignature;
    // Where the moving casters were drawn into the live map, in texels: the static depth is put
    // back there, in one copy, before they are drawn again.
    private TexelRect _drawnOver;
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

    /// <summary>Meshes drawn into the map in the last frame (the static ones only when their map was drawn again).</summary>
    public int CastersDrawn { get; private set; }

    /// <summary>Whether the last frame drew the static casters again (false: it copied their map).</summary>
    public bool StaticRedrawn { get; private set; }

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
        if (!Attach(_framebuffer, _depth)) return Fail("the depth target is not complete on this driver");
        // Without a copy between framebuffers every caster is drawn every frame, as it always can be.
        if (GlMultisample.Available)
        {
            _staticFramebuffer = Rlgl.LoadFramebuffer();
            _staticDepth = Rlgl.LoadTextureDepth(size, size, false);
            if (_staticFramebuffer == 0 || _staticDepth == 0 || !Attach(_staticFramebuffer, _staticDepth)) ReleaseStatic();
        }
        Size = size;
        return true;
    }

    private static bool Attach(uint framebuffer, uint depth)
    {
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.FramebufferAttach(framebuffer, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(framebuffer);
        Rlgl.DisableFramebuffer();
        return complete;
    }

    private bool Fail(string why)
    {
        _log.Warning($"Shadows are off: {why}.");
        Release();
        _failed = true;
        return false;
    }

    /// <summary>
    /// Draws the casters among <paramref name="meshes"/> that <paramref name="camera"/> shows into
    /// the map, for the box <paramref name="wanted"/> or the one the static map was drawn for when
    /// that one still serves; returns the box the map now holds, which the lit shader must use.
    /// </summary>
    public ShadowFit Render(in ShadowFit wanted, List<MeshRenderer> meshes, Camera camera, GpuResources gpu, int frame)
    {
        CastersDrawn = 0;
        StaticRedrawn = false;
        Rlgl.DrawRenderBatchActive();
        if (_staticFramebuffer == 0)
        {
            Begin(_framebuffer, wanted);
            Draw(meshes, camera, gpu, frame, wanted, Casters.All, out _);
            End();
            return wanted;
        }
        var fit = wanted;
        if (_staticValid && _staticFit.CanServe(wanted, SlackFraction * wanted.HalfSize) && Signature(meshes, camera, _staticFit) == _staticSignature)
        {
            fit = _staticFit;
        }
        else
        {
            Begin(_staticFramebuffer, wanted);
            Draw(meshes, camera, gpu, frame, wanted, Casters.Static, out _staticSignature);
            _staticFit = wanted;
            _staticValid = true;
            StaticRedrawn = true;
        }
        Rlgl.DrawRenderBatchActive();
        // One copy over all of them: each copy is a pass of its own through the renderer.
        var over = StaticRedrawn ? new TexelRect(0, 0, Size, Size) : _drawnOver;
        if (!over.IsEmpty) GlMultisample.CopyDepth(_staticFramebuffer, _framebuffer, over.X0, over.Y0, over.X1, over.Y1);
        else Rlgl.EnableFramebuffer(_framebuffer);
        _drawnOver = default;
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        RaylibDrawPass.LoadMatrices(fit.Projection, fit.View);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
        Draw(meshes, camera, gpu, frame, fit, Casters.Moving, out _);
        End();
        return fit;
    }

    private enum Casters { All, Static, Moving }

    /// <summary>A rectangle of the map's texels, from the bottom-left, ends exclusive.</summary>
    internal readonly record struct TexelRect(int X0, int Y0, int X1, int Y1)
    {
        public bool IsEmpty => X1 <= X0 || Y1 <= Y0;

        /// <summary>The smallest rectangle holding both (an empty one adds nothing).</summary>
        public TexelRect Union(TexelRect other)
        {
            if (IsEmpty) return other;
            if (other.IsEmpty) return this;
            return new TexelRect(Math.Min(X0, other.X0), Math.Min(Y0, other.Y0), Math.Max(X1, other.X1), Math.Max(Y1, other.Y1));
        }

        /// <summary>The texels a sphere covers seen along the light, a texel wider all round, within the map.</summary>
        public static TexelRect Around(in ShadowFit fit, Vector3 centre, float radius, int size)
        {
            var p = Vector4.Transform(new Vector4(centre, 1f), fit.ViewProjection);
            var half = size * 0.5f;
            var r = radius / fit.TexelSize + 1f;
            var x = (p.X + 1f) * half;
            var y = (p.Y + 1f) * half;
            return new TexelRect(
                Math.Clamp((int)MathF.Floor(x - r), 0, size), Math.Clamp((int)MathF.Floor(y - r), 0, size),
                Math.Clamp((int)MathF.Ceiling(x + r), 0, size), Math.Clamp((int)MathF.Ceiling(y + r), 0, size));
        }
    }

    private void Begin(uint framebuffer, in ShadowFit fit)
    {
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.ClearScreenBuffers();
        RaylibDrawPass.LoadMatrices(fit.Projection, fit.View);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
    }

    private static void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Rlgl.DisableFramebuffer();
    }

    private static bool Casts(MeshRenderer renderer, Camera camera) =>
        renderer.castShadows && !renderer.IsTranslucent && camera.Shows(renderer.GameObject.Layer);

    private void Draw(List<MeshRenderer> meshes, Camera camera, GpuResources gpu, int frame, in ShadowFit fit, Casters which, out long signature)
    {
        signature = 0;
        for (var i = 0; i < meshes.Count; i++)
        {
            var renderer = meshes[i];
            if (!Casts(renderer, camera)) continue;
            if (which != Casters.All && renderer.GameObject.IsStatic != (which == Casters.Static)) continue;
            var world = renderer.Transform.LocalToWorldMatrix;
            var bounds = renderer.mesh!.Bounds.Transformed(world);
            var radius = bounds.Extents.Length();
            if (!fit.Touches(bounds.Center, radius)) continue;
            signature += Mark(renderer);
            if (which == Casters.Moving) _drawnOver = _drawnOver.Union(TexelRect.Around(fit, bounds.Center, radius, Size));
            var copy = gpu.Get(renderer.mesh!, frame);
            if (copy is null) continue;
            var transform = Matrix4x4.Transpose(world);
            var chunks = copy.Chunks;
            for (var c = 0; c < chunks.Length; c++) Raylib.DrawMesh(chunks[c], _material, transform);
            CastersDrawn++;
        }
    }

    /// <summary>What the static casters in <paramref name="fit"/> are now: another set, a new mesh or a moved one gives another value.</summary>
    private static long Signature(List<MeshRenderer> meshes, Camera camera, in ShadowFit fit)
    {
        long signature = 0;
        for (var i = 0; i < meshes.Count; i++)
        {
            var renderer = meshes[i];
            if (!Casts(renderer, camera) || !renderer.GameObject.IsStatic) continue;
            var world = renderer.Transform.LocalToWorldMatrix;
            var bounds = renderer.mesh!.Bounds.Transformed(world);
            if (fit.Touches(bounds.Center, bounds.Extents.Length())) signature += Mark(renderer);
        }
        return signature;
    }

    // One caster's share of the signature: which renderer, which version of its mesh, and where it stands.
    private static long Mark(MeshRenderer renderer)
    {
        var id = (ulong)(uint)RuntimeHelpers.GetHashCode(renderer);
        var state = (ulong)(uint)renderer.mesh!.Version * 0x9E3779B97F4A7C15UL ^ (ulong)(uint)renderer.Transform.Version * 0xC2B2AE3D27D4EB4FUL;
        return (long)((id * 0xD6E8FEB86659FD93UL) ^ state ^ (id << 32));
    }

    private void Release()
    {
        if (_depth != 0) Rlgl.UnloadTexture(_depth);
        if (_framebuffer != 0) Rlgl.UnloadFramebuffer(_framebuffer);
        _depth = 0;
        _framebuffer = 0;
        ReleaseStatic();
        Size = 0;
    }

    private void ReleaseStatic()
    {
        if (_staticDepth != 0) Rlgl.UnloadTexture(_staticDepth);
        if (_staticFramebuffer != 0) Rlgl.UnloadFramebuffer(_staticFramebuffer);
        _staticDepth = 0;
        _staticFramebuffer = 0;
        _staticValid = false;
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
