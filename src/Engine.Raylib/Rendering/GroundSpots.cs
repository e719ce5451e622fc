using System.Numerics;
using CargoTown.Engine.Core;
using Raylib_cs;

namespace CargoTown.Engine.Rendering;

/// <summary>
/// Soft round patches lying on the ground, drawn after the solid meshes and before the
/// translucent ones: the blob shadows under vehicles and animals (while no shadow map is drawn)
/// and the pools of light under lamps. Both are one radial texture, white fading to nothing in
/// colour and alpha alike (premultiplied): a shadow takes black at its opacity, so it darkens what
/// is under it; a pool takes its colour with no alpha, which premultiplied blending adds to what is
/// there. Depth-tested, not depth-written, and faded with the haze, as the lit shader fades meshes.
/// </summary>
internal sealed class GroundSpots : IDisposable
{
    private Texture2D _soft;
    private Texture2D _disc;

    public GroundSpots()
    {
        // A little flat core, then a long fall-off: a shadow under a car is darkest where its wheels are.
        var image = Raylib.GenImageGradientRadial(64, 64, 0.25f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(0, 0, 0, 0));
        _soft = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(_soft, TextureFilter.Bilinear);
        // Flat nearly to its rim: the sun's disc.
        image = Raylib.GenImageGradientRadial(64, 64, 0.8f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(0, 0, 0, 0));
        _disc = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(_disc, TextureFilter.Bilinear);
    }

    /// <summary>A round texture, flat white nearly to a soft rim (premultiplied): the sun's disc.</summary>
    public uint DiscTexture => _disc.Id;

    /// <summary>The soft round texture (white to nothing, premultiplied), for the sun's glow too.</summary>
    public uint Texture => _soft.Id;

    public int BlobsDrawn { get; private set; }
    public int PoolsDrawn { get; private set; }

    public void Draw(RenderQueue queue, Camera camera, in Frustum frustum, Vector3 eye, SceneEnvironment env, bool fog, bool blobs)
    {
        BlobsDrawn = 0;
        PoolsDrawn = 0;
        if (queue.Blobs.Count == 0 && queue.Pools.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        if (blobs) DrawBlobs(queue.Blobs, camera, frustum, eye, env, fog);
        DrawPools(queue.Pools, camera, frustum, eye, env, fog);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private void DrawBlobs(List<BlobShadow> blobs, Camera camera, in Frustum frustum, Vector3 eye, SceneEnvironment env, bool fog)
    {
        for (var i = 0; i < blobs.Count; i++)
        {
            var b = blobs[i];
            if (!camera.Shows(b.GameObject.Layer)) continue;
            var t = b.Transform;
            var at = t.Position + new Vector3(0f, b.lift, 0f);
            var half = b.size * 0.5f;
            if (!frustum.Intersects(at, MathF.Max(half.X, half.Y))) continue;
            var clear = 1f - Haze(Vector3.Distance(at, eye), env, fog);
            if (clear <= 0.01f) continue;
            var forward = Flat(t.Forward, Vector3.UnitZ);
            var right = new Vector3(forward.Z, 0f, -forward.X);
            var a = (byte)Math.Clamp((int)(b.opacity * clear * 255f), 0, 255);
            Quad(at, right * half.X, forward * half.Y, 0, 0, 0, a);
            BlobsDrawn++;
        }
    }

    private void DrawPools(List<LightPools> pools, Camera camera, in Frustum frustum, Vector3 eye, SceneEnvironment env, bool fog)
    {
        for (var i = 0; i < pools.Count; i++)
        {
            var p = pools[i];
            if (!camera.Shows(p.GameObject.Layer)) continue;
            var r = p.radius;
            var points = p.points;
            for (var k = 0; k < points.Length; k++)
            {
                var at = points[k];
                if (!frustum.Intersects(at, r)) continue;
                var clear = 1f - Haze(Vector3.Distance(at, eye), env, fog);
                if (clear <= 0.01f) continue;
                var c = p.color * clear;
                Quad(at, new Vector3(r, 0f, 0f), new Vector3(0f, 0f, r), RlDraw.Byte(c.R), RlDraw.Byte(c.G), RlDraw.Byte(c.B), 0);
                PoolsDrawn++;
            }
        }
    }

    /// <summary>The share of the haze at a distance, as the lit shader works it out.</summary>
    public static float Haze(float distance, SceneEnvironment env, bool fog)
    {
        if (!fog) return 0f;
        var x = Math.Clamp((distance - env.FogStart) / MathF.Max(env.FogEnd - env.FogStart, 0.001f), 0f, 1f);
        return (1f - MathF.Exp(-1.6f * x)) / (1f - MathF.Exp(-1.6f));
    }

    private static Vector3 Flat(Vector3 v, Vector3 fallback)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-6f ? Vector3.Normalize(v) : fallback;
    }

    // Raw bytes: the colours here are premultiplied already (or meant to add, with no alpha).
    private void Quad(Vector3 at, Vector3 across, Vector3 along, byte r, byte g, byte b, byte a)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(_soft.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(r, g, b, a);
        var p0 = at - across + along;
        var p1 = at - across - along;
        var p2 = at + across - along;
        var p3 = at + across + along;
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex3f(p0.X, p0.Y, p0.Z);
        Rlgl.TexCoord2f(0f, 1f);
        Rlgl.Vertex3f(p1.X, p1.Y, p1.Z);
        Rlgl.TexCoord2f(1f, 1f);
        Rlgl.Vertex3f(p2.X, p2.Y, p2.Z);
        Rlgl.TexCoord2f(1f, 0f);
        Rlgl.Vertex3f(p3.X, p3.Y, p3.Z);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void Dispose()
    {
        if (_soft.Id != 0) Raylib.UnloadTexture(_soft);
        if (_disc.Id != 0) Raylib.UnloadTexture(_disc);
        _soft = default;
        _disc = default;
    }
}
