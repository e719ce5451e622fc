using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Device;
using CargoTown.Engine.Runtime;
using Raylib_cs;
using Color = CargoTown.Engine.Core.Color;

namespace CargoTown.Engine.Rendering;

/// <summary>
/// Draws a frame through raylib: each camera in depth order clears its viewport as it asks
/// (sky gradient, colour, depth or nothing), draws the solid meshes it shows with the lit shader,
/// then the translucent ones, then its sprites and world text blended by sorting order and
/// distance; after the cameras comes the immediate-mode pass (<see cref="Painter"/>).
///
/// Projection and view are our own matrices (<see cref="Camera.ProjectionMatrix"/>,
/// <see cref="Camera.ViewMatrix"/>) handed to rlgl as they are, so the picture agrees to the pixel
/// with <see cref="Camera.WorldToScreenPoint"/>, and the left-handed world is not mirrored.
/// Everything is blended with premultiplied alpha. Make it after the window is open.
/// </summary>
public sealed unsafe class RaylibDrawPass : IDrawPass, IDisposable
{
    private const int SkyBands = 24;

    private readonly Log _log;
    private readonly GpuResources _gpu;
    private readonly LitShader _lit;
    private readonly FontSet _fonts;
    private readonly RaylibGuiPainter _painter;
    private readonly RenderQueue _queue = new();
    private readonly FrameTarget _target;
    private readonly List<BakedView> _baked = new();
    private Scene? _bakedScene;
    private Scene? _stockedScene;
    // The layers the current pass draws, and whether only static scenery: a camera with baked
    // layers draws their scenery into its picture, then only its other layers live.
    private int _passMask = -1;
    private bool _staticOnly;
    // The pixels of this frame's baked view, which the edge filter leaves alone.
    private Vector4 _keep;
    private readonly List<DrawItem> _items = new();
    private readonly ShadowMap _shadow;
    private readonly GroundSpots _ground = new();
    private RenderSettings _settings = new();
    private ShadowFit _fit;
    private bool _shadowDone;
    private bool _shadowReady;
    private bool _shadowOn;
    private SceneEnvironment _env = new();
    private bool _fog;
    private Vector3 _sunDirection;
    private Color _sunColor;
    private readonly DrawSelection _selection = new();
    private int _frame;
    private string? _capturePath;
    private int _width;
    private int _height;

    public RaylibDrawPass(Log log, string? fontPath = null)
    {
        _log = log;
        _gpu = new GpuResources(log);
        _lit = new LitShader(log);
        _shadow = new ShadowMap(log);
        _fonts = new FontSet(log, fontPath);
        _target = new FrameTarget(log);
        _painter = new RaylibGuiPainter(_fonts, _gpu, () => _frame);
    }

    public IGuiPainter? Painter => _painter;

    /// <summary>Meshes drawn in the last frame, over all cameras (for the benchmark and tests).</summary>
    public int MeshesDrawn { get; private set; }

    /// <summary>Meshes skipped by the view volume or the fog in the last frame.</summary>
    public int MeshesCulled { get; private set; }

    /// <summary>Meshes drawn into the sun's shadow map in the last frame.</summary>
    public int ShadowCasters => _shadow.CastersDrawn;

    /// <summary>Mesh draw calls in the last frame (a mesh too big for 16-bit indices takes one per piece).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Vertices those draw calls sent in the last frame.</summary>
    public int VerticesDrawn { get; private set; }

    /// <summary>The anti-aliasing wanted for the next frames (<see cref="AntiAliasing.Auto"/> draws with the edge filter).</summary>
    public AntiAliasing AntiAliasing { get; set; } = AntiAliasing.Off;

    /// <summary>The anti-aliasing the last frame was drawn with, once what the driver refused has fallen back.</summary>
    public AntiAliasing AntiAliasingInUse { get; private set; }

    /// <summary>Set once the capture of the last requested frame has been written (or failed, with the reason).</summary>
    public string? CaptureResult { get; private set; }

    /// <summary>Saves the next frame, as it is shown, to <paramref name="path"/> (PNG). The folder is made if need be.</summary>
    public void CaptureNextFrame(string path) => _capturePath = path;

    /// <summary>Writes what the main camera draws in the next frame to <paramref name="path"/> (<see cref="ViewExport"/>).</summary>
    public void ExportNextFrame(string path) => _exportPath = path;

    /// <summary>What the last export came to: "ok", or why it failed; null when none was asked for.</summary>
    public string? ExportResult { get; private set; }

    private string? _exportPath;
    private ViewExport? _export;

    public void DrawScene(GameRuntime runtime)
    {
        _frame++;
        MeshesDrawn = 0;
        MeshesCulled = 0;
        DrawCalls = 0;
        VerticesDrawn = 0;
        _width = Math.Max(1, runtime.Screen.Width);
        _height = Math.Max(1, runtime.Screen.Height);

        Raylib.BeginDrawing();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        AntiAliasingInUse = _target.Begin(AntiAliasing, _width, _height);
        var env = runtime.Scenes.ActiveScene.Environment;
        var background = env.Background;
        Rlgl.ClearColor(background.R8, background.G8, background.B8, 255);
        Rlgl.ClearScreenBuffers();

        _queue.Collect(runtime);
        if (_stockedScene != runtime.Scenes.ActiveScene)
        {
            // A new scene's first frame allocates anyway; its later ones should not have to. What
            // it shows now is uploaded now; what it hides (far cars' other levels of detail) is
            // likely about as much again.
            _stockedScene = runtime.Scenes.ActiveScene;
            _gpu.Restock(_queue.Meshes.Count * 2);
        }
        _settings = runtime.Rendering;
        _shadowDone = false;
        _shadowReady = false;
        var sunDirection = env.SunDirection;
        var sunColor = env.SunColor;
        if (_queue.Sun is { } sun)
        {
            sunDirection = sun.Transform.Forward;
            sunColor = sun.color * sun.intensity;
        }
        _sunDirection = sunDirection;
        _sunColor = sunColor;

        _keep = Vector4.Zero;
        var cameras = runtime.Cameras;
        // A depth changed while playing takes effect at the next frame.
        cameras.Sort();
        for (var i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            if (!camera.IsActiveAndEnabled) continue;
            _export = _exportPath is not null && camera.IsMain ? StartExport(camera, env, sunDirection, sunColor) : null;
            DrawCamera(camera, env, sunDirection, sunColor);
            if (_export is not null) FinishExport(_export);
        }
        _target.End(_keep);

        // The immediate-mode pass draws over everything in screen pixels from the top-left.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, _width, _height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, _width, _height, 0, -1, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
    }

    public void Present(GameRuntime runtime)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndBlendMode();
        if (_capturePath is { } path)
        {
            _capturePath = null;
            CaptureResult = Capture(path);
        }
        Raylib.EndDrawing();
        if (_frame % 120 == 0) _gpu.Sweep(_frame);
    }

    private void DrawCamera(Camera camera, SceneEnvironment env, Vector3 sunDirection, Color sunColor)
    {
        var rect = camera.PixelRect;
        var x = (int)MathF.Round(rect.X);
        var y = (int)MathF.Round(rect.Y);
        var w = (int)MathF.Round(rect.Width);
        var h = (int)MathF.Round(rect.Height);
        if (w <= 0 || h <= 0) return;

        // The shadow map is drawn into a framebuffer of its own: the frame's target is bound again after.
        if (ShadowPass(camera, sunDirection)) _target.Rebind();
        Rlgl.DrawRenderBatchActive();
        var view = camera.ViewMatrix;
        var projection = camera.ProjectionMatrix;
        var viewProjection = view * projection;
        var frustum = Frustum.FromViewProjection(viewProjection);
        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;

        var baked = camera.bakedMask != 0 ? Baked(camera, env, w, h, projection, view, frustum, eye, sunDirection, sunColor) : null;
        Rlgl.Viewport(x, y, w, h);
        if (baked is null) Clear(camera, env, x, y, w, h);
        else
        {
            RlDraw.ViewportPicture(baked.TextureId);
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(x, y, w, h);
            ClearDepth();
            Rlgl.DisableScissorTest();
            _passMask = ~camera.bakedMask;
            _keep = new Vector4(x, y, x + w, y + h);
        }

        LoadMatrices(projection, view);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();

        var fog = !camera.orthographic && env.FogEnd > env.FogStart;
        _lit.SetCamera(sunDirection, sunColor, env.Ambient, env.FogColor, env.FogStart, env.FogEnd, fog, eye);
        _lit.SetShadow(_shadowOn ? _shadow.Texture : 0, _shadow.Size, _fit, _settings.Shadows);
        _lit.SetSpot(camera.orthographic ? null : _queue.Spot);
        _lit.SetNight(env.NightGlow);
        _env = env;
        _fog = fog;
        DrawMeshes(camera, frustum, eye, fog ? env.FogEnd : float.PositiveInfinity);
        DrawMarks(camera, frustum);
        DrawBlended(camera, frustum, eye, forward);
        if (_settings.Particles) DrawParticles(camera, frustum);
        _passMask = -1;

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.Viewport(0, 0, _width, _height);
    }

    private bool Shows(Camera camera, GameObject go) => DrawSelection.InPass(camera, go, _passMask, _staticOnly);

    /// <summary>
    /// The camera's picture of its baked layers' static scenery, drawn first if it is missing or
    /// stale; null if none can be made (the camera then draws everything live).
    /// </summary>
    private BakedView? Baked(Camera camera, SceneEnvironment env, int w, int h, Matrix4x4 projection, Matrix4x4 view, in Frustum frustum,
        Vector3 eye, Vector3 sunDirection, Color sunColor)
    {
        var scene = camera.GameObject.Scene;
        if (_bakedScene != scene)
        {
            // The cameras of the last scene are gone, and their pictures with them.
            for (var i = 0; i < _baked.Count; i++) _baked[i].Dispose();
            _baked.Clear();
            _bakedScene = scene;
        }
        BakedView? baked = null;
        for (var i = 0; baked is null && i < _baked.Count; i++)
        {
            if (_baked[i].Camera == camera) baked = _baked[i];
        }
        if (baked is null)
        {
            baked = new BakedView();
            _baked.Add(baked);
        }
        _passMask = camera.bakedMask;
        _staticOnly = true;
        var count = 0;
        var meshes = _queue.Meshes;
        for (var i = 0; i < meshes.Count; i++)
        {
            if (Shows(camera, meshes[i].GameObject)) count++;
        }
        if (baked.Stale(camera, w, h, count, scene) && baked.Valid)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableFramebuffer(baked.FramebufferId);
            var pw = baked.PictureWidth;
            var ph = baked.PictureHeight;
            Rlgl.Viewport(0, 0, pw, ph);
            Clear(camera, env, 0, 0, pw, ph);
            LoadMatrices(projection, view);
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            _lit.SetCamera(sunDirection, sunColor, env.Ambient, env.FogColor, env.FogStart, env.FogEnd, false, eye);
            // The town's picture keeps no shadow map or headlight of the view drawn before it.
            _lit.SetShadow(0, _shadow.Size, _fit, ShadowQuality.Off);
            _lit.SetSpot(null);
            DrawMeshes(camera, frustum, eye, float.PositiveInfinity);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthTest();
            _target.Rebind();
        }
        _passMask = -1;
        _staticOnly = false;
        return baked.Valid ? baked : null;
    }

    /// <summary>
    /// The sun's shadow map, drawn once a frame for the first perspective camera (the player's
    /// view); the cameras after it share it, and orthographic ones (the mini-map, the HUD) use none.
    /// </summary>
    /// <returns>Whether the map was drawn now (another framebuffer was bound for it).</returns>
    private bool ShadowPass(Camera camera, Vector3 sunDirection)
    {
        _shadowOn = false;
        var quality = _settings.Shadows;
        if (quality == ShadowQuality.Off || camera.orthographic) return false;
        var drawn = false;
        if (!_shadowDone)
        {
            _shadowDone = true;
            drawn = true;
            if (!_shadow.Ensure(ShadowMap.SizeFor(quality))) return true;
            var wanted = new ShadowFit(camera.Transform.Position, camera.Transform.Forward, sunDirection, ShadowMap.HalfSizeFor(quality), _shadow.Size);
            _fit = _shadow.Render(wanted, _queue.Meshes, camera, _gpu, _frame);
            _shadowReady = true;
        }
        _shadowOn = _shadowReady;
        return drawn;
    }

    /// <summary>
    /// Makes these the matrices of what is drawn next. Set outright rather than pushed: rlgl's push
    /// in model-view mode switches to a per-vertex transform that meshes then take for part of
    /// their model matrix, which puts the lighting and fog in the wrong space.
    /// </summary>
    internal static void LoadMatrices(Matrix4x4 projection, Matrix4x4 view)
    {
        // What is still batched belongs to the old matrices.
        Rlgl.DrawRenderBatchActive();
        // Our row-vector matrices are, in memory, the column-major arrays rlgl takes.
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(&projection.M11);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(&view.M11);
    }

    private void Clear(Camera camera, SceneEnvironment env, int x, int y, int w, int h)
    {
        if (camera.clearFlags == CameraClearFlags.Nothing) return;
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        switch (camera.clearFlags)
        {
            case CameraClearFlags.Skybox when env.DrawSky:
                ClearDepth();
                DrawSky(camera, env);
                break;
            case CameraClearFlags.Skybox:
                ClearAll(env.Background);
                break;
            case CameraClearFlags.SolidColor:
                ClearAll(camera.backgroundColor);
                break;
            case CameraClearFlags.Depth:
                ClearDepth();
                break;
        }
        Rlgl.DisableScissorTest();
    }

    private static void ClearAll(Color color)
    {
        Rlgl.ClearColor(color.R8, color.G8, color.B8, 255);
        Rlgl.ClearScreenBuffers();
    }

    private static void ClearDepth()
    {
        // rlgl clears colour and depth together; a closed colour mask leaves the colour alone.
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
    }

    /// <summary>The sky as horizontal bands across the viewport, drawn straight in clip space.</summary>
    private void DrawSky(Camera camera, SceneEnvironment env)
    {
        LoadMatrices(Matrix4x4.Identity, Matrix4x4.Identity);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        var rotation = camera.Transform.Rotation;
        var tanHalf = camera.orthographic ? 0f : MathF.Tan(camera.fieldOfView * 0.5f * MathUtil.Deg2Rad);
        var below = SkyGradient.At(SkyGradient.Elevation(rotation, -1f, tanHalf), env.SkyHorizon, env.SkyTop);
        for (var i = 0; i < SkyBands; i++)
        {
            var y0 = -1f + 2f * i / SkyBands;
            var y1 = -1f + 2f * (i + 1) / SkyBands;
            var above = SkyGradient.At(SkyGradient.Elevation(rotation, y1, tanHalf), env.SkyHorizon, env.SkyTop);
            RlDraw.ColorQuad(new Vector3(-1, y1, 0), new Vector3(-1, y0, 0), new Vector3(1, y0, 0), new Vector3(1, y1, 0), above, below);
            below = above;
        }
        SunDisc.Draw(camera, _sunDirection, _sunColor, _ground.Texture, _ground.DiscTexture);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawMeshes(Camera camera, in Frustum frustum, Vector3 eye, float fogEnd)
    {
        _selection.Select(camera, _queue.Meshes, frustum, eye, fogEnd, _passMask, _staticOnly);
        MeshesCulled += _selection.Culled;
        var solid = _selection.Solid;
        for (var i = 0; i < solid.Count; i++) DrawMesh(solid[i], _selection.SolidWorld[i]);
        // Blob shadows stand in for the shadow map where it is off (or this driver cannot draw one).
        if (!camera.orthographic) _ground.Draw(_queue, camera, frustum, eye, _env, _fog, _settings.Shadows == ShadowQuality.Off || _shadow.Failed);
        var translucent = _selection.Translucent;
        if (translucent.Count == 0) return;
        Rlgl.DisableDepthMask();
        for (var i = 0; i < translucent.Count; i++)
        {
            var renderer = translucent[i].Renderer;
            DrawMesh(renderer, renderer.Transform.LocalToWorldMatrix);
        }
        Rlgl.EnableDepthMask();
    }

    private void DrawMesh(MeshRenderer renderer, in Matrix4x4 world)
    {
        var mesh = renderer.mesh!;
        var gpu = _gpu.Get(mesh, _frame);
        if (gpu is null) return;
        _lit.SetColor(renderer.color);
        // raylib reads our row-vector matrix as its transpose.
        var transform = Matrix4x4.Transpose(world);
        var chunks = gpu.Chunks;
        for (var c = 0; c < chunks.Length; c++) Raylib.DrawMesh(chunks[c], _lit.Material, transform);
        MeshesDrawn++;
        DrawCalls += chunks.Length;
        VerticesDrawn += mesh.VertexCount;
        _export?.Add(renderer.mesh!, world, renderer.color);
    }

    private void DrawBlended(Camera camera, in Frustum frustum, Vector3 eye, Vector3 forward)
    {
        _items.Clear();
        var sequence = 0;
        var sprites = _queue.Sprites;
        for (var i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            if (!Shows(camera, s.GameObject)) continue;
            var position = s.Transform.Position;
            var size = s.WorldSize;
            if (!frustum.Intersects(position, size.Length())) continue;
            _items.Add(new DrawItem(s.sortingOrder, Depth(camera, position, eye, forward), sequence++, false, i));
        }
        var texts = _queue.Texts;
        for (var i = 0; i < texts.Count; i++)
        {
            var t = texts[i];
            if (!Shows(camera, t.GameObject)) continue;
            _items.Add(new DrawItem(t.sortingOrder, Depth(camera, t.Transform.Position, eye, forward), sequence++, true, i));
        }
        if (_items.Count == 0) return;
        _items.Sort(DrawItemOrder.Comparison);

        // Blended things test against the world's depth but do not write it: among themselves
        // the sort decides, and a sign behind a house stays hidden.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        for (var i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (item.IsText) DrawText(texts[item.Index]);
            else DrawSprite(sprites[item.Index]);
        }
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// Every live speck as a small quad facing the camera, over the blended things: depth-tested so
    /// a wall hides them, not depth-written, as they are few and bright and their order matters
    /// little. One batch for all of them, no texture.
    /// </summary>
    private void DrawParticles(Camera camera, in Frustum frustum)
    {
        var emitters = _queue.Particles;
        if (emitters.Count == 0) return;
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        for (var e = 0; e < emitters.Count; e++)
        {
            var emitter = emitters[e];
            if (!Shows(camera, emitter.GameObject)) continue;
            var pool = emitter.Pool;
            for (var i = 0; i < pool.Count; i++)
            {
                var progress = pool.Progress(i);
                var half = emitter.SizeAt(progress) * pool.Scale(i) * 0.5f;
                var at = pool.Position(i);
                if (half <= 0f || !frustum.Intersects(at, half * 1.5f)) continue;
                var color = emitter.ColorAt(progress);
                var r = right * half;
                var u = up * half;
                RlDraw.ColorQuad(at - r + u, at - r - u, at + r - u, at + r + u, color, color);
                if (!emitter.round) continue;
                // The same again turned by 45° (corners on the axes, as far out as the first
                // square's): the overlap is denser in the middle, like a puff.
                var d = r * 1.4142f;
                var q = u * 1.4142f;
                RlDraw.ColorQuad(at + q, at - d, at - q, at + d, color, color);
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// The marks on the ground, after the solid world so they only darken the road they lie on,
    /// depth-tested and not depth-written. Premultiplied black at the mark's alpha scales down
    /// what is under it. One batch for all of them.
    /// </summary>
    private void DrawMarks(Camera camera, in Frustum frustum)
    {
        var marks = _queue.Marks;
        if (marks.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        for (var m = 0; m < marks.Count; m++)
        {
            var trail = marks[m];
            if (!camera.Shows(trail.GameObject.Layer)) continue;
            for (var i = 0; i < trail.Capacity; i++)
            {
                var fade = trail.Fade(i);
                if (fade >= 1f) continue;
                var a = trail.Corner(i, 0);
                var c = trail.Corner(i, 2);
                if (!frustum.Intersects((a + c) * 0.5f, Vector3.Distance(a, c))) continue;
                var color = trail.ColorOf(i);
                RlDraw.ColorQuad(a, trail.Corner(i, 1), c, trail.Corner(i, 3), color, color);
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static float Depth(Camera camera, Vector3 position, Vector3 eye, Vector3 forward) =>
        camera.orthographic ? Vector3.Dot(position - eye, forward) : Vector3.Distance(position, eye);

    private void DrawSprite(SpriteRenderer renderer)
    {
        var sprite = renderer.sprite!;
        var texture = _gpu.Get(sprite.Texture, _frame);
        if (texture.Id == 0) return;
        var size = sprite.Size;
        var x0 = -sprite.Pivot.X * size.X;
        var y0 = -sprite.Pivot.Y * size.Y;
        var x1 = x0 + size.X;
        var y1 = y0 + size.Y;
        var m = renderer.Transform.LocalToWorldMatrix;
        var uvTl = new Vector2(renderer.flipX ? 1f : 0f, renderer.flipY ? 1f : 0f);
        var uvBr = new Vector2(renderer.flipX ? 0f : 1f, renderer.flipY ? 0f : 1f);
        RlDraw.Quad(texture.Id,
            Vector3.Transform(new Vector3(x0, y1, 0f), m),
            Vector3.Transform(new Vector3(x0, y0, 0f), m),
            Vector3.Transform(new Vector3(x1, y0, 0f), m),
            Vector3.Transform(new Vector3(x1, y1, 0f), m),
            uvTl, uvBr, renderer.color);
    }

    private void DrawText(TextMesh text)
    {
        var atlas = _fonts.Largest;
        var block = new TextEmitter.Block
        {
            HorizontalFactor = TextLayout.HorizontalFactor(text.anchor),
            VerticalFactor = TextLayout.VerticalFactor(text.anchor),
            LineFactor = TextLayout.AlignmentFactor(text.alignment),
            Scale = 1f,
            // The block is laid out in font pixels; the map below turns them into world units.
            WrapWidth = text.wrapWidth > 0f && text.EmSize > 0f ? text.wrapWidth * atlas.BaseSize / text.EmSize : 0f,
            LineSpacing = text.lineSpacing,
            Outline = text.outlineWidth * atlas.BaseSize,
        };
        var map = Affine3.FromObjectPlane(text.Transform.LocalToWorldMatrix, text.EmSize / atlas.BaseSize, 0f, 0f);
        TextEmitter.Draw(atlas, text.text, block, map, text.color, text.outlineColor);
    }

    private ViewExport StartExport(Camera camera, SceneEnvironment env, Vector3 sunDirection, Color sunColor) => new()
    {
        Width = _width,
        Height = _height,
        Projection = camera.ProjectionMatrix,
        View = camera.ViewMatrix,
        SunDirection = sunDirection,
        SunColor = sunColor,
        Ambient = env.Ambient,
        Sky = env.SkyHorizon,
    };

    private void FinishExport(ViewExport export)
    {
        var path = _exportPath!;
        _exportPath = null;
        _export = null;
        try
        {
            export.Write(path);
            ExportResult = "ok";
            _log.Info($"The main camera's {export.DrawCount} draws were written to {path}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ExportResult = $"the view '{path}' could not be written: {e.Message}";
        }
    }

    private string Capture(string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            var image = Raylib.LoadImageFromScreen();
            var ok = Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
            if (!ok) return $"raylib could not write the screenshot '{path}'";
            _log.Info($"Screenshot saved to {path}.");
            return "ok";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the screenshot '{path}' could not be written: {e.Message}";
        }
    }

    public void Dispose()
    {
        _fonts.Dispose();
        _ground.Dispose();
        _shadow.Dispose();
        _target.Dispose();
        for (var i = 0; i < _baked.Count; i++) _baked[i].Dispose();
        _lit.Dispose();
        _gpu.Dispose();
    }
}
