using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Rendering;

namespace CargoTown.Game.Levels.City;

/// <summary>
/// Shows each chunk's details (windows, paint, lamps) while the main camera is within
/// <see cref="detailDistance"/> of it, and their plain stand-ins beyond. The software renderer
/// of a test machine pays for every vertex on one thread, so a window three hundred metres off,
/// a few pixels wide, is worth drawing as part of a band instead. Added by <see cref="CityBuilder"/>.
/// </summary>
public sealed class CityLod : Component
{
    /// <summary>Metres from the camera to a chunk's box within which its details are drawn.</summary>
    public float detailDistance = 120f;

    private readonly List<MeshRenderer?> _near = new();
    private readonly List<MeshRenderer?> _far = new();
    private readonly List<Bounds> _bounds = new();

    /// <summary>How many chunks drew their details in the last frame.</summary>
    public int NearCount { get; private set; }

    internal void Add(MeshRenderer? near, MeshRenderer? far)
    {
        _near.Add(near);
        _far.Add(far);
        var bounds = near?.mesh?.Bounds ?? far?.mesh?.Bounds ?? default;
        if (near?.mesh is { } a && far?.mesh is { } b) bounds = a.Bounds.Encapsulate(b.Bounds);
        _bounds.Add(bounds);
    }

    protected override void LateUpdate() => Apply();

    /// <summary>Picks each chunk's level of detail for the main camera (or the first camera) where it is now.</summary>
    public void Apply()
    {
        var camera = Runtime.Cameras.Main;
        if (camera is null && Runtime.Cameras.Count > 0) camera = Runtime.Cameras[0];
        if (camera is null) return;
        var eye = camera.Transform.Position;
        var limit = detailDistance * detailDistance;
        var near = 0;
        for (var i = 0; i < _bounds.Count; i++)
        {
            var b = _bounds[i];
            // Distance from the eye to the chunk's box (0 inside it).
            var d = Vector3.Max(Vector3.Abs(eye - b.Center) - b.Extents, Vector3.Zero);
            var close = d.LengthSquared() <= limit;
            if (_near[i] is { } n) n.visible = close;
            if (_far[i] is { } f) f.visible = !close;
            if (close) near++;
        }
        NearCount = near;
    }
}
