/*
 * Times a fixed list of draws in a child process and hands the figure back to the bench. Time, on
 * the bench's side, starts the executable with the mode, file and frame count, then searches its
 * output for one named line. Run, in the child, reads the export strictly front to back: header,
 * camera, light, meshes, draws. It opens the window before reading meshes, because ReadMesh
 * uploads each one to the GPU as it goes. It then repeats the same draws each frame and prints the
 * median.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace CargoTown.Bench;

/// <summary>
/// The plain way to draw what the game's main camera drew (a <c>--export-view</c> file): a
/// window of the same size with 4 samples a pixel, every mesh uploaded as it is (cut into pieces
/// of at most 65,535 vertices, raylib's index limit), one <c>DrawMesh</c> per draw with one lit
/// shader (sun and ambient on the vertex colour), the sky's colour as the clear. No culling
/// beyond what the game's camera already left out, no batching, no HUD, no mini-map. Runs as a
/// process of its own (the bench's executable in this mode) and prints its median frame.
/// </summary>
public static unsafe class ReferenceDraw
{
    public const string Mode = "--reference-draw";
    private const string Figure = "reference_frame_ms";
    /// <summary>
    /// Frames drawn but not recorded. With 300 frames asked for, the loop runs f from 0 to 419 and
    /// stores times from f = 120 on.
    /// </summary>
    private const int Warmup = 120;

    /// <summary>
    /// raylib binds these attribute and uniform names by default when it loads a shader, and
    /// DrawMesh fills them; a renamed one would no longer be set. The normal is given w = 0, so no
    /// translation reaches it.
    /// </summary>
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// sunDirection points the way the light travels, hence the minus: a face square to the sun
    /// gets ambient plus the full sun colour, one turned away gets ambient alone. colDiffuse is
    /// filled by raylib from the material's albedo colour, which Run changes for each draw.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        out vec4 finalColor;
        void main()
        {
            vec4 base = fragColor * colDiffuse;
            float sun = max(dot(normalize(fragNormal), -sunDirection), 0.0);
            finalColor = vec4(base.rgb * (ambientColor + sunColor * sun), base.a);
        }
        """;

    /// <summary>Runs the mode in a process of its own and returns its median frame, ms; null when it gave none.</summary>
    public static double? Time(BenchOutput output, string view, string display, int frames)
    {
        var lines = new List<string>();
        // Program.cs picks this mode only for exactly three arguments. The count is written in the
        // invariant culture because Run parses it that way.
        using var p = GameProcess.Start(new GameStart(Mode, view, frames.ToString(CultureInfo.InvariantCulture))
        {
            Program = BenchProcess.Executable, Display = display,
            OnOutput = line => { lock (lines) lines.Add(line); }, OnError = line => { lock (lines) lines.Add(line); },
        });
        if (!p.WaitForExit(TimeSpan.FromMinutes(5))) p.Kill();
        // The output callbacks add to the same list under this lock.
        lock (lines)
        {
            var figure = lines.FirstOrDefault(l => l.StartsWith(Figure + ":", StringComparison.Ordinal));
            // "reference_frame_ms: 3.25" is cut after the 18-letter name and its colon, leaving "
            // 3.25", which trims and parses to 3.25.
            if (figure is not null) return double.Parse(figure[(Figure.Length + 1)..].Trim(), CultureInfo.InvariantCulture);
            output.Note($"the reference drawing gave no figure (exit code {p.ExitCode}): {string.Join(" | ", lines.TakeLast(3))}");
            return null;
        }
    }

    /// <summary>
    /// Mesh is the position in the file's mesh list, and Color multiplies the mesh's vertex
    /// colours.
    /// </summary>
    private readonly record struct Draw(int Mesh, Matrix4x4 World, Vector4 Color);

    /// <summary>The mode itself: arguments FILE FRAMES.</summary>
    public static int Run(string[] args)
    {
        var path = args[1];
        var frames = int.Parse(args[2], CultureInfo.InvariantCulture);
        using var r = new BinaryReader(File.OpenRead(path), Encoding.ASCII);
        // ReadBytes returns fewer bytes at the end of a file, so one that is too short fails this
        // comparison instead of throwing.
        if (Encoding.ASCII.GetString(r.ReadBytes(7)) != "CTVIEW1")
        {
            Console.Error.WriteLine($"{path} is not a view export.");
            return 2;
        }
        var width = r.ReadInt32();
        var height = r.ReadInt32();
        var projection = ReadMatrix(r);
        var view = ReadMatrix(r);
        var sun = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
        var sunColor = ReadVector4(r);
        var ambient = ReadVector4(r);
        var sky = ReadVector4(r);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The flag counts only when set before InitWindow, which creates the framebuffer.
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(width, height, "reference");
        if (!Raylib.IsWindowReady()) return 1;
        Raylib.SetTargetFPS(0);
        var shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        // The light is the same for every draw, and uniforms keep their values in the shader, so
        // setting them once before the loop is enough.
        SetVec3(shader, "sunDirection", Vector3.Normalize(sun));
        SetVec3(shader, "sunColor", new Vector3(sunColor.X, sunColor.Y, sunColor.Z));
        SetVec3(shader, "ambientColor", new Vector3(ambient.X, ambient.Y, ambient.Z));

        var meshes = new List<Raylib_cs.Mesh[]>();
        var meshCount = r.ReadInt32();
        for (var m = 0; m < meshCount; m++) meshes.Add(ReadMesh(r));
        var draws = new Draw[r.ReadInt32()];
        for (var d = 0; d < draws.Length; d++) draws[d] = new Draw(r.ReadInt32(), ReadMatrix(r), ReadVector4(r));

        var times = new List<double>(frames);
        var clock = Stopwatch.StartNew();
        // Each time runs from the end of one frame to the end of the next, so it includes the
        // buffer swap in EndDrawing. The mark also moves during warm-up, which keeps the first
        // recorded time to a single frame.
        var previous = clock.Elapsed.TotalMilliseconds;
        var clear = new Raylib_cs.Color((byte)(sky.X * 255), (byte)(sky.Y * 255), (byte)(sky.Z * 255), (byte)255);
        for (var f = 0; f < Warmup + frames && !Raylib.WindowShouldClose(); f++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(clear);
            Rlgl.DrawRenderBatchActive();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.LoadIdentity();
            // The matrix's memory order is already the column order OpenGL expects, so it goes in
            // untransposed. It is a local on the stack, so its address needs no pinning.
            Rlgl.MultMatrixf(&projection.M11);
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.MultMatrixf(&view.M11);
            Rlgl.EnableDepthTest();
            Rlgl.EnableBackfaceCulling();
            foreach (var d in draws)
            {
                // Maps is a pointer, so this write is what the next DrawMesh reads. The cast drops
                // fractions: 0.5 becomes 127.
                material.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(
                    (byte)Math.Clamp(d.Color.X * 255, 0, 255), (byte)Math.Clamp(d.Color.Y * 255, 0, 255),
                    (byte)Math.Clamp(d.Color.Z * 255, 0, 255), (byte)Math.Clamp(d.Color.W * 255, 0, 255));
                // raylib's matrix struct is laid out the other way round from Matrix4x4, so
                // DrawMesh needs the transpose, unlike the two camera matrices above.
                var transform = Matrix4x4.Transpose(d.World);
                foreach (var piece in meshes[d.Mesh]) Raylib.DrawMesh(piece, material, transform);
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthTest();
            Raylib.EndDrawing();
            var now = clock.Elapsed.TotalMilliseconds;
            if (f >= Warmup) times.Add(now - previous);
            previous = now;
        }
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Figure}: {BenchOutput.Median(times.ToArray()):0.####}"));
        Console.Out.Flush();
        Raylib.CloseWindow();
        return 0;
    }

    private static void SetVec3(Shader shader, string name, Vector3 value) =>
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, name), value, ShaderUniformDataType.Vec3);

    /// <summary>
    /// Reads M11, M12, M13, M14, then M21 and so on, so file order and memory order are the same.
    /// </summary>
    private static Matrix4x4 ReadMatrix(BinaryReader r)
    {
        var m = new Matrix4x4();
        for (var i = 0; i < 4; i++)
        {
            for (var j = 0; j < 4; j++) m[i, j] = r.ReadSingle();
        }
        return m;
    }

    /// <summary>
    /// C# evaluates arguments left to right, which is what keeps the reads in X, Y, Z, W order.
    /// </summary>
    private static Vector4 ReadVector4(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());

    /// <summary>One exported mesh, uploaded in pieces raylib's 16-bit indices can hold.</summary>
    private static Raylib_cs.Mesh[] ReadMesh(BinaryReader r)
    {
        var count = r.ReadInt32();
        var positions = new Vector3[count];
        var normals = new Vector3[count];
        var colours = new uint[count];
        for (var i = 0; i < count; i++)
        {
            positions[i] = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
            normals[i] = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
            colours[i] = r.ReadUInt32();
        }
        var indices = new int[r.ReadInt32()];
        for (var i = 0; i < indices.Length; i++) indices[i] = r.ReadInt32();

        var pieces = new List<Raylib_cs.Mesh>();
        // Maps an index in the file's mesh to its index in the current piece; vertices holds the
        // reverse.
        var map = new Dictionary<int, int>();
        var vertices = new List<int>();
        var triangles = new List<ushort>();
        void Flush()
        {
            // A mesh without triangles yields no pieces, so its draws draw nothing.
            if (triangles.Count == 0) return;
            pieces.Add(Upload(vertices, triangles, positions, normals, colours));
            map.Clear();
            vertices.Clear();
            triangles.Clear();
        }
        for (var t = 0; t + 2 < indices.Length; t += 3)
        {
            // Checked before a whole triangle, so none is split between pieces. At 65,532 vertices
            // three more still fit, giving 65,535 and a top index of 65,534.
            if (vertices.Count > ushort.MaxValue - 3) Flush();
            for (var k = 0; k < 3; k++)
            {
                var old = indices[t + k];
                // Shared corners are stored once per piece: 5, 9, 7, 7, 9, 2 becomes 0, 1, 2, 2,
                // 1, 3. After a flush the map is empty, so a vertex used again is copied into the
                // new piece too.
                if (!map.TryGetValue(old, out var now))
                {
                    now = vertices.Count;
                    vertices.Add(old);
                    map.Add(old, now);
                }
                triangles.Add((ushort)now);
            }
        }
        Flush();
        return pieces.ToArray();
    }

    private static Raylib_cs.Mesh Upload(List<int> vertices, List<ushort> triangles, Vector3[] positions, Vector3[] normals, uint[] colours)
    {
        // The counts must be set first, since the Alloc calls size their buffers from them.
        var mesh = new Raylib_cs.Mesh { VertexCount = vertices.Count, TriangleCount = triangles.Count / 3 };
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocIndices();
        for (var i = 0; i < vertices.Count; i++)
        {
            var p = positions[vertices[i]];
            var nn = normals[vertices[i]];
            mesh.Vertices[i * 3] = p.X;
            mesh.Vertices[i * 3 + 1] = p.Y;
            mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = nn.X;
            mesh.Normals[i * 3 + 1] = nn.Y;
            mesh.Normals[i * 3 + 2] = nn.Z;
            ((uint*)mesh.Colors)[i] = colours[vertices[i]];
        }
        for (var i = 0; i < triangles.Count; i++) mesh.Indices[i] = triangles[i];
        // Needs the open window's graphics context. It writes the GPU buffer ids into mesh, so the
        // struct must be returned after this call.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
