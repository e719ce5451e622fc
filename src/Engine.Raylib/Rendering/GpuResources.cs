using System.Numerics;
using CargoTown.Engine.Core;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace CargoTown.Engine.Rendering;

/// <summary>
/// The GPU copies of our meshes and textures, made the first time each is drawn, refreshed when
/// its version changes and let go when it has not been drawn for a while (a scene that unloads
/// takes its meshes with it). Textures go up with premultiplied alpha, so that filtering never
/// bleeds the colour of transparent pixels into the edges of a sprite.
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    /// <summary>Frames a copy may go undrawn before it is released (about ten seconds at 60 frames a second).</summary>
    private const int IdleFrames = 600;

    // Raylib meshes index with 16 bits, so big merged meshes go up in pieces.
    private const int MaxChunkVertices = DrawSelection.MaxChunkVertices;

    private readonly Log _log;
    private readonly List<GpuMesh> _meshes = new();
    private readonly List<GpuTexture> _textures = new();
    private byte[] _scratch = Array.Empty<byte>();

    public GpuResources(Log log) { _log = log; }

    public int MeshCount => _meshes.Count;
    public int TextureCount => _textures.Count;

    internal sealed class GpuMesh
    {
        public required Mesh Owner;
        public RlMesh[] Chunks = Array.Empty<RlMesh>();
        public int Version = -1;
        public int LastUsed;
    }

    internal sealed class GpuTexture
    {
        public required Content.Texture2D Owner;
        public RlTexture Texture;
        public int Version = -1;
        public int LastUsed;
    }

    public GpuMesh? Get(Mesh mesh, int frame)
    {
        if (mesh.VertexCount == 0 || mesh.Indices.Length == 0) return null;
        if (mesh.NativeHandle is not GpuMesh gpu)
        {
            gpu = new GpuMesh { Owner = mesh };
            mesh.NativeHandle = gpu;
            _meshes.Add(gpu);
        }
        if (gpu.Version != mesh.Version)
        {
            Release(gpu);
            gpu.Chunks = Upload(mesh);
            gpu.Version = mesh.Version;
        }
        gpu.LastUsed = frame;
        return gpu;
    }

    public RlTexture Get(Content.Texture2D texture, int frame)
    {
        if (texture.NativeHandle is not GpuTexture gpu)
        {
            gpu = new GpuTexture { Owner = texture };
            texture.NativeHandle = gpu;
            _textures.Add(gpu);
        }
        if (gpu.Version != texture.Version || gpu.Texture.Id == 0)
        {
            Upload(texture, gpu);
            gpu.Version = texture.Version;
        }
        gpu.LastUsed = frame;
        return gpu.Texture;
    }

    /// <summary>Releases every copy that has not been drawn for a while.</summary>
    public void Sweep(int frame)
    {
        for (var i = _meshes.Count - 1; i >= 0; i--)
        {
            var m = _meshes[i];
            if (frame - m.LastUsed < IdleFrames) continue;
            Release(m);
            if (m.Owner.NativeHandle == m) m.Owner.NativeHandle = null;
            _meshes.RemoveAt(i);
        }
        for (var i = _textures.Count - 1; i >= 0; i--)
        {
            var t = _textures[i];
            if (frame - t.LastUsed < IdleFrames) continue;
            if (t.Texture.Id != 0) Raylib.UnloadTexture(t.Texture);
            if (t.Owner.NativeHandle == t) t.Owner.NativeHandle = null;
            _textures.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var m in _meshes)
        {
            Release(m);
            if (m.Owner.NativeHandle == m) m.Owner.NativeHandle = null;
        }
        _meshes.Clear();
        foreach (var t in _textures)
        {
            if (t.Texture.Id != 0) Raylib.UnloadTexture(t.Texture);
            if (t.Owner.NativeHandle == t) t.Owner.NativeHandle = null;
        }
        _textures.Clear();
    }

    private static void Release(GpuMesh gpu)
    {
        foreach (var chunk in gpu.Chunks) Raylib.UnloadMesh(chunk);
        gpu.Chunks = Array.Empty<RlMesh>();
    }

    private RlMesh[] Upload(Mesh mesh)
    {
        if (mesh.VertexCount <= MaxChunkVertices)
        {
            var all = new int[mesh.VertexCount];
            for (var i = 0; i < all.Length; i++) all[i] = i;
            return new[] { UploadChunk(mesh, all, mesh.Indices, 0, mesh.Indices.Length) };
        }
        // Split by triangles, renumbering the vertices each piece uses.
        var chunks = new List<RlMesh>();
        var map = new int[mesh.VertexCount];
        Array.Fill(map, -1);
        var used = new List<int>(MaxChunkVertices);
        var local = new List<int>();
        var indices = mesh.Indices;
        for (var t = 0; t < indices.Length; t += 3)
        {
            var fresh = 0;
            for (var k = 0; k < 3; k++) if (map[indices[t + k]] < 0) fresh++;
            if (used.Count + fresh > MaxChunkVertices)
            {
                chunks.Add(UploadChunk(mesh, used.ToArray(), local.ToArray(), 0, local.Count));
                foreach (var v in used) map[v] = -1;
                used.Clear();
                local.Clear();
            }
            for (var k = 0; k < 3; k++)
            {
                var v = indices[t + k];
                if (map[v] < 0)
                {
                    map[v] = used.Count;
                    used.Add(v);
                }
                local.Add(map[v]);
            }
        }
        if (local.Count > 0) chunks.Add(UploadChunk(mesh, used.ToArray(), local.ToArray(), 0, local.Count));
        _log.Debug($"Mesh '{mesh.Name}' ({mesh.VertexCount} vertices) went to the GPU in {chunks.Count} pieces.");
        return chunks.ToArray();
    }

    // vertices: the source vertex of each chunk vertex; indices: chunk-local (or, for a single chunk, the mesh's own).
    private static RlMesh UploadChunk(Mesh mesh, int[] vertices, int[] indices, int start, int count)
    {
        var rl = new RlMesh
        {
            VertexCount = vertices.Length,
            TriangleCount = count / 3,
        };
        rl.AllocVertices();
        rl.AllocNormals();
        rl.AllocColors();
        rl.AllocTexCoords();
        rl.AllocTexCoords2();
        rl.AllocIndices();
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        var colors = mesh.Colors;
        var uv = mesh.Uv;
        var emission = mesh.Emission;
        for (var i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i];
            var p = positions[v];
            var n = normals[v];
            rl.Vertices[i * 3] = p.X;
            rl.Vertices[i * 3 + 1] = p.Y;
            rl.Vertices[i * 3 + 2] = p.Z;
            rl.Normals[i * 3] = n.X;
            rl.Normals[i * 3 + 1] = n.Y;
            rl.Normals[i * 3 + 2] = n.Z;
            var c = colors[v];
            rl.Colors[i * 4] = c.R8;
            rl.Colors[i * 4 + 1] = c.G8;
            rl.Colors[i * 4 + 2] = c.B8;
            rl.Colors[i * 4 + 3] = c.A8;
            var t = uv is null ? Vector2.Zero : uv[v];
            rl.TexCoords[i * 2] = t.X;
            rl.TexCoords[i * 2 + 1] = t.Y;
            // The second texture coordinate carries the emission to the shader.
            rl.TexCoords2[i * 2] = emission is null ? 0f : emission[v];
            rl.TexCoords2[i * 2 + 1] = 0f;
        }
        for (var i = 0; i < count; i++) rl.Indices[i] = (ushort)indices[start + i];
        Raylib.UploadMesh(ref rl, false);
        // The GPU has its copy; the CPU one stays with our own mesh. Raylib decides between indexed
        // and plain drawing by whether the index pointer is set, so the indices stay.
        FreeVertexArrays(ref rl);
        return rl;
    }

    private static void FreeVertexArrays(ref RlMesh rl)
    {
        Raylib.MemFree(rl.Vertices);
        Raylib.MemFree(rl.Normals);
        Raylib.MemFree(rl.Colors);
        Raylib.MemFree(rl.TexCoords);
        Raylib.MemFree(rl.TexCoords2);
        rl.TexCoords2 = null;
        rl.Vertices = null;
        rl.Normals = null;
        rl.Colors = null;
        rl.TexCoords = null;
    }

    private void Upload(Content.Texture2D texture, GpuTexture gpu)
    {
        var pixels = texture.Pixels;
        if (_scratch.Length < pixels.Length) _scratch = new byte[pixels.Length];
        Premultiply(pixels, _scratch);
        fixed (byte* data = _scratch)
        {
            if (gpu.Texture.Id != 0 && gpu.Texture.Width == texture.Width && gpu.Texture.Height == texture.Height)
            {
                Raylib.UpdateTexture(gpu.Texture, data);
            }
            else
            {
                if (gpu.Texture.Id != 0) Raylib.UnloadTexture(gpu.Texture);
                var image = new Image
                {
                    Data = data,
                    Width = texture.Width,
                    Height = texture.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                gpu.Texture = Raylib.LoadTextureFromImage(image);
            }
        }
        if (gpu.Texture.Id == 0)
        {
            _log.Once(LogLevel.Warning, "gpu-texture:" + texture.Name, $"Texture '{texture.Name}' could not be uploaded; it draws as nothing.");
            return;
        }
        if (texture.Smooth)
        {
            // Mipmaps keep sprites drawn smaller than their pixels from shimmering.
            Raylib.GenTextureMipmaps(ref gpu.Texture);
            Raylib.SetTextureFilter(gpu.Texture, TextureFilter.Trilinear);
        }
        else
        {
            Raylib.SetTextureFilter(gpu.Texture, TextureFilter.Point);
        }
        Raylib.SetTextureWrap(gpu.Texture, TextureWrap.Clamp);
    }

    internal static void Premultiply(ReadOnlySpan<byte> rgba, Span<byte> result)
    {
        for (var i = 0; i + 3 < rgba.Length; i += 4)
        {
            var a = rgba[i + 3];
            result[i] = (byte)((rgba[i] * a + 127) / 255);
            result[i + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
            result[i + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
            result[i + 3] = a;
        }
    }
}
