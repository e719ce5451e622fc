using System.Numerics;
using CargoTown.Engine.Core;

namespace CargoTown.Engine.Rendering;

public enum CameraClearFlags { Skybox, SolidColor, Depth, Nothing }

/// <summary>
/// A view of the scene. Perspective or orthographic, drawn in order of <see cref="depth"/> (lower
/// first), showing the layers in <see cref="cullingMask"/>. Screen points here follow the pointer
/// convention: pixels from the bottom-left corner, y up.
/// </summary>
public sealed class Camera : Component
{
    public bool orthographic;
    /// <summary>Half the visible height in world units (orthographic).</summary>
    public float orthographicSize = 5f;
    /// <summary>Vertical field of view, degrees (perspective).</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public float depth;
    /// <summary>Bit mask of the layers this camera shows; -1 shows all.</summary>
    public int cullingMask = -1;
    /// <summary>
    /// Layers (of <see cref="cullingMask"/>) whose static scenery (<see cref="GameObject.IsStatic"/>)
    /// is drawn once into a picture the camera keeps, and only the picture each frame after that;
    /// the camera's other layers are drawn over it live, and moving objects on a baked layer are
    /// left out. For a view that stands still over a town that does not change (the mini-map). 0: none.
    /// </summary>
    public int bakedMask;
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    public Color backgroundColor = Color.FromHex("#1E2A3A");
    /// <summary>Part of the screen's safe area the camera draws to, as fractions (x, y from the bottom-left, width, height).</summary>
    public Vector4 viewportRect = new(0, 0, 1, 1);

    /// <summary>The first enabled camera tagged "MainCamera", as found by <see cref="CameraList.Main"/>.</summary>
    public bool IsMain => CompareTag("MainCamera");

    protected override void OnEnable() => Runtime.Cameras.Add(this);

    protected override void OnDisable() => Runtime.Cameras.Remove(this);

    public bool Shows(int layer) => (cullingMask & (1 << layer)) != 0;

    /// <summary>
    /// The rectangle of the screen this camera draws to, pixels from the bottom-left: its
    /// <see cref="viewportRect"/> of the screen's safe area, so no camera draws under a strip
    /// the screen has given away (a banner's).
    /// </summary>
    public (float X, float Y, float Width, float Height) PixelRect
    {
        get
        {
            var s = Runtime.Screen;
            var area = s.SafeArea;
            var bottom = s.Height - area.YMax;
            return (area.X + viewportRect.X * area.Width, bottom + viewportRect.Y * area.Height, viewportRect.Z * area.Width, viewportRect.W * area.Height);
        }
    }

    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.Height <= 0 ? 1f : r.Width / r.Height;
        }
    }

    /// <summary>World → camera space (left-handed: +x right, +y up, +z ahead), ignoring scale.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(world, out var view);
            return view;
        }
    }

    /// <summary>
    /// Camera space → clip space (OpenGL's: x, y, z from -w to w), row-vector convention. The renderer
    /// draws with exactly this, so that <see cref="WorldToScreenPoint"/> names the pixel a point lands on.
    /// Camera space is left-handed with +z ahead, so w is the distance ahead and nothing is mirrored.
    /// </summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            var near = nearClipPlane;
            var far = farClipPlane > near ? farClipPlane : near + 1f;
            var aspect = Aspect;
            if (orthographic)
            {
                var size = orthographicSize;
                return new Matrix4x4(
                    1f / (size * aspect), 0, 0, 0,
                    0, 1f / size, 0, 0,
                    0, 0, 2f / (far - near), 0,
                    0, 0, -(far + near) / (far - near), 1);
            }
            var f = 1f / MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad);
            return new Matrix4x4(
                f / aspect, 0, 0, 0,
                0, f, 0, 0,
                0, 0, (far + near) / (far - near), 1,
                0, 0, -2f * far * near / (far - near), 0);
        }
    }

    /// <summary>Projects a world point: x, y in screen pixels (bottom-left origin), z the distance ahead of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, ViewMatrix);
        var r = PixelRect;
        float nx, ny;
        if (orthographic)
        {
            nx = v.X / (orthographicSize * Aspect);
            ny = v.Y / orthographicSize;
        }
        else
        {
            var t = MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad);
            var z = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
            nx = v.X / (z * t * Aspect);
            ny = v.Y / (z * t);
        }
        return new Vector3(r.X + (nx * 0.5f + 0.5f) * r.Width, r.Y + (ny * 0.5f + 0.5f) * r.Height, v.Z);
    }

    /// <summary>A ray from the camera through a screen point (pixels, bottom-left origin).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var r = PixelRect;
        var nx = (screen.X - r.X) / r.Width * 2f - 1f;
        var ny = (screen.Y - r.Y) / r.Height * 2f - 1f;
        var rotation = Transform.Rotation;
        if (orthographic)
        {
            var local = new Vector3(nx * orthographicSize * Aspect, ny * orthographicSize, nearClipPlane);
            var origin = Transform.Position + Vector3.Transform(local, rotation);
            return new Ray(origin, Vector3.Transform(Vector3.UnitZ, rotation));
        }
        var t = MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad);
        var direction = Vector3.Normalize(new Vector3(nx * t * Aspect, ny * t, 1f));
        var worldDirection = Vector3.Transform(direction, rotation);
        return new Ray(Transform.Position + worldDirection * nearClipPlane, worldDirection);
    }

    /// <summary>Screen point (pixels, bottom-left) to world, at the distance <paramref name="screen"/>.Z ahead of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ray = ScreenPointToRay(new Vector2(screen.X, screen.Y));
        if (orthographic)
        {
            return ray.Origin + ray.Direction * (screen.Z - nearClipPlane);
        }
        var forward = Vector3.Transform(Vector3.UnitZ, Transform.Rotation);
        var along = Vector3.Dot(ray.Direction, forward);
        var start = ray.Origin - ray.Direction * nearClipPlane;
        return start + ray.Direction * (screen.Z / MathF.Max(along, 1e-6f));
    }
}
