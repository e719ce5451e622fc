using System.Numerics;
using System.Runtime.InteropServices;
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

    /// <summary>
    /// Wrappers kept ready for meshes and textures drawn for the first time, so that a car coming
    /// into view in the middle of a drive costs the frame no allocation; topped up between scenes.
    /// </summary>
    private const int Spares = 128;

    private readonly Log _log;
    private readonly List<GpuMesh> _meshes = new();
    private readonly List<GpuTexture> _textures = new();
    private readonly Stack<GpuMesh> _spareMeshes = new(Spares);
    private readonly Stack<GpuTexture> _spareTextures = new(Spares);
    private byte[] _scratch = Array.Empty<byte>();
    // The splitting of a big mesh into pieces, kept from one upload to the next.
    private int[] _map = Array.Empty<int>();
    private readonly List<int> _used = new(MaxChunkVertices);
    private readonly List<int> _local = new();
    private readonly List<RlMesh> _pieces = new();

    public GpuResources(Log log)
    {
        _log = log;
        Restock();
        _meshes.Capacity = Spares * 4;
        _textures.Capacity = Spares;
    }

    public int MeshCount => _meshes.Count;
    public int TextureCount => _textures.Count;

    /// <summary>
    /// A mesh's GPU copy. It stays attached to its mesh when the copy is let go for being idle, so
    /// drawing the mesh again uploads into the same wrapper and chunk array, allocating nothing.
    /// </summary>
    internal sealed class GpuMesh
    {
        public Mesh? Owner;
        public RlMesh[] Chunks = Array.Empty<RlMesh>();
        public int Version = -1;
        public int LastUsed;
        public bool Listed;
    }

    internal sealed class GpuTexture
    {
        public Content.Texture2D? Owner;
        public RlTexture Texture;
        public int Version = -1;
        public int LastUsed;
        public bool Listed;
    }

    /// <summary>
    /// Fills the spare wrappers up again (at a scene change, when allocating is fine): enough for
    /// <paramref name="meshes"/> more meshes than the usual reserve — a scene's cars and their
    /// levels of detail come into view one by one long after its first frame.
    /// </summary>
    public void Restock(int meshes = 0)
    {
        while (_spareMeshes.Count < Spares + meshes) _spareMeshes.Push(new GpuMesh { Chunks = new RlMesh[1] });
        while (_spareTextures.Count < Spares) _spareTextures.Push(new GpuTexture());
    }

    public GpuMesh? Get(Mesh mesh, int frame)
    {
        if (mesh.VertexCount == 0 || mesh.Indices.Length == 0) return null;
        if (mesh.NativeHandle is not GpuMesh gpu)
        {
            gpu = _spareMeshes.Count > 0 ? _spareMeshes.Pop() : new GpuMesh();
            gpu.Owner = mesh;
            gpu.Version = -1;
            mesh.NativeHandle = gpu;
        }
        if (!gpu.Listed)
        {
            gpu.Listed = true;
            _meshes.Add(gpu);
        }
        if (gpu.Version != mesh.Version)
        {
            Release(gpu);
            Upload(mesh, gpu);
            gpu.Version = mesh.Version;
        }
        gpu.LastUsed = frame;
        return gpu;
    }

    public RlTexture Get(Content.Texture2D texture, int frame)
    {
        if (texture.NativeHandle is not GpuTexture gpu)
        {
            gpu = _spareTextures.Count > 0 ? _spareTextures.Pop() : new GpuTexture();
            gpu.Owner = texture;
            gpu.Version = -1;
            gpu.Texture = default;
            texture.NativeHandle = gpu;
        }
        if (!gpu.Listed)
        {
            gpu.Listed = true;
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
            m.Version = -1;
            m.Listed = false;
            _meshes.RemoveAt(i);
        }
        for (var i = _textures.Count - 1; i >= 0; i--)
        {
            var t = _textures[i];
            if (frame - t.LastUsed < IdleFrames) continue;
            if (t.Texture.Id != 0) Raylib.UnloadTexture(t.Texture);
            t.Texture = default;
            t.Version = -1;
            t.Listed = false;
            _textures.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var m in _meshes)
        {
            Release(m);
            if (m.Owner?.NativeHandle == m) m.Owner.NativeHandle = null;
        }
        _meshes.Clear();
        foreach (var t in _textures)
        {
            if (t.Texture.Id != 0) Raylib.UnloadTexture(t.Texture);
            if (t.Owner?.NativeHandle == t) t.Owner.NativeHandle = null;
        }
        _textures.Clear();
    }

    private static void Release(GpuMesh gpu)
    {
        var chunks = gpu.Chunks;
        for (var i = 0; i < chunks.Length; i++)
        {
            if (chunks[i].VaoId != 0 || chunks[i].VboId != null) Raylib.UnloadMesh(chunks[i]);
            chunks[i] = default;
        }
    }

    private void Upload(Mesh mesh, GpuMesh gpu)
    {
        if (mesh.VertexCount <= MaxChunkVertices)
        {
            if (gpu.Chunks.Length != 1) gpu.Chunks = new RlMesh[1];
            gpu.Chunks[0] = UploadChunk(mesh, ReadOnlySpan<int>.Empty, mesh.Indices);
            return;
        }
        // Split by triangles, renumbering the vertices each piece uses.
        _pieces.Clear();
        if (_map.Length < mesh.VertexCount) _map = new int[mesh.VertexCount];
        var map = _map.AsSpan(0, mesh.VertexCount);
        map.Fill(-1);
        var used = _used;
        var local = _local;
        used.Clear();
        local.Clear();
        var indices = mesh.Indices;
        for (var t = 0; t < indices.Length; t += 3)
        {
            var fresh = 0;
            for (var k = 0; k < 3; k++) if (map[indices[t + k]] < 0) fresh++;
            if (used.Count + fresh > MaxChunkVertices)
            {
                _pieces.Add(UploadChunk(mesh, CollectionsMarshal.AsSpan(used), CollectionsMarshal.AsSpan(local)));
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
        if (local.Count > 0) _pieces.Add(UploadChunk(mesh, CollectionsMarshal.AsSpan(used), CollectionsMarshal.AsSpan(local)));
        if (gpu.Chunks.Length != _pieces.Count)
        {
            gpu.Chunks = new RlMesh[_pieces.Count];
            _log.Debug($"Mesh '{mesh.Name}' ({mesh.VertexCount} vertices) went to the GPU in {_pieces.Count} pieces.");
        }
        _pieces.CopyTo(gpu.Chunks);
    }

    // vertices: the source vertex of each chunk vertex, or none for all of the mesh's in order;
    // indices: chunk-local (or, for a single chunk, the mesh's own).
    private static RlMesh UploadChunk(Mesh mesh, ReadOnlySpan<int> vertices, ReadOnlySpan<int> indices)
    {
        var identity = vertices.IsEmpty;
        var count = identity ? mesh.VertexCount : vertices.Length;
        var rl = new RlMesh
        {
            VertexCount = count,
            TriangleCount = indices.Length / 3,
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
        for (var i = 0; i < count; i++)
        {
            var v = identity ? i : vertices[i];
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
        for (var i = 0; i < indices.Length; i++) rl.Indices[i] = (ushort)indices[i];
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
