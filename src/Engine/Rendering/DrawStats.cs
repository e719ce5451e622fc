using CargoTown.Engine.Runtime;

namespace CargoTown.Engine.Rendering;

/// <summary>
/// What the window would draw of the current frame, counted without drawing: the mesh draw calls
/// and the vertices they send, over every active camera, after the same culling as the draw pass.
/// For the benchmark and tests of a headless runtime; the window's pass counts its own frames.
/// </summary>
public sealed class DrawStats
{
    private readonly RenderQueue _queue = new();
    private readonly DrawSelection _selection = new();

    public int DrawCalls { get; private set; }
    public int Vertices { get; private set; }
    public int Culled { get; private set; }

    /// <summary>Counts the frame as it stands now (call after a frame, when the scene is settled).</summary>
    public void Count(GameRuntime runtime)
    {
        DrawCalls = Vertices = Culled = 0;
        _queue.Collect(runtime);
        var env = runtime.Scenes.ActiveScene.Environment;
        var cameras = runtime.Cameras;
        for (var i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            if (!camera.IsActiveAndEnabled) continue;
            var rect = camera.PixelRect;
            if (MathF.Round(rect.Width) <= 0 || MathF.Round(rect.Height) <= 0) continue;
            var frustum = Frustum.FromViewProjection(camera.ViewMatrix * camera.ProjectionMatrix);
            var fog = !camera.orthographic && env.FogEnd > env.FogStart;
            _selection.Select(camera, _queue.Meshes, frustum, camera.Transform.Position, fog ? env.FogEnd : float.PositiveInfinity);
            Culled += _selection.Culled;
            for (var k = 0; k < _selection.Solid.Count; k++) Add(_selection.Solid[k].mesh!);
            for (var k = 0; k < _selection.Translucent.Count; k++) Add(_selection.Translucent[k].Renderer.mesh!);
        }
    }

    private void Add(Mesh mesh)
    {
        DrawCalls += DrawSelection.CallsFor(mesh);
        Vertices += mesh.VertexCount;
    }
}
