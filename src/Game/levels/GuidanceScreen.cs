using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;
using CargoTown.Engine.Rendering;
using CargoTown.Engine.Runtime;

namespace CargoTown.Game.Levels;

/// <summary>
/// Where guidance lands on the player's screen: the camera they look through, whether a point of
/// the world shows inside its view clear of the ads on screen, and whether anything solid stands
/// between the camera and the truck. Shared by the arrow, which places itself with it, and the
/// view line of the trace, which reports it.
/// </summary>
public static class GuidanceScreen
{
    /// <summary>Pixels kept between guidance and the edge of the view or of an ad.</summary>
    public const float MarginPixels = 6f;

    /// <summary>
    /// The camera the player looks through: of the enabled perspective cameras, the one drawn last
    /// (highest depth), which covers whatever the others drew. Null when there is none.
    /// </summary>
    public static Camera? WorldCamera(GameRuntime runtime)
    {
        Camera? best = null;
        var cameras = runtime.Cameras;
        for (var i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            if (camera.orthographic || !camera.Enabled || !camera.GameObject.ActiveInHierarchy) continue;
            if (camera.viewportRect.Z < 0.5f || camera.viewportRect.W < 0.5f) continue;
            if (best is null || camera.depth >= best.depth) best = camera;
        }
        return best;
    }

    /// <summary>
    /// Something <paramref name="halfWidth"/> by <paramref name="halfHeight"/> metres either side of
    /// <paramref name="world"/>, as the camera faces it, shows whole inside the camera's view, in
    /// front of it, with none of it under any of <paramref name="covers"/> (screen rectangles,
    /// pixels from the top-left, such as the banners).
    /// </summary>
    public static bool ShowsClear(Camera camera, Vector3 world, float halfWidth, float halfHeight, List<Rect> covers, int screenHeight) =>
        ShowsClear(camera, world, halfWidth, halfHeight, covers, covers.Count, screenHeight);

    /// <summary>As <see cref="ShowsClear(Camera, Vector3, float, float, List{Rect}, int)"/>, minding only the first <paramref name="coverCount"/> covers.</summary>
    public static bool ShowsClear(Camera camera, Vector3 world, float halfWidth, float halfHeight, List<Rect> covers, int coverCount, int screenHeight)
    {
        var p = camera.WorldToScreenPoint(world);
        if (p.Z <= camera.nearClipPlane + MathF.Max(halfWidth, halfHeight)) return false;
        var view = camera.PixelRect;
        var rx = PixelRadius(camera, halfWidth, p.Z, view.Height);
        var ry = PixelRadius(camera, halfHeight, p.Z, view.Height);
        // Screen points count from the bottom-left; ads and panels from the top-left.
        var x = p.X;
        var y = screenHeight - p.Y;
        var top = screenHeight - (view.Y + view.Height);
        var m = MarginPixels;
        if (x - rx < view.X + m || x + rx > view.X + view.Width - m) return false;
        if (y - ry < top + m || y + ry > top + view.Height - m) return false;
        for (var i = 0; i < coverCount && i < covers.Count; i++)
        {
            var c = covers[i];
            if (x + rx + m > c.X && x - rx - m < c.XMax && y + ry + m > c.Y && y - ry - m < c.YMax) return false;
        }
        return true;
    }

    /// <summary>The runtime's ad service when it has one (never installs one).</summary>
    public static LocalAdService? AdService(GameRuntime runtime)
    {
        var stages = runtime.Stages;
        for (var i = 0; i < stages.Count; i++)
        {
            if (stages[i] is LocalAdService service) return service;
        }
        return null;
    }

    /// <summary>
    /// Fills <paramref name="covers"/> with what the ads now take of the screen, pixels from the
    /// top-left: each banner where the ad layer draws it, and the whole screen under a full-screen
    /// card. True when a banner is among them.
    /// </summary>
    public static bool FillAdCovers(LocalAdService? service, List<Rect> covers, int screenWidth, int screenHeight)
    {
        covers.Clear();
        if (service is null) return false;
        service.FillBannerRects(covers, screenWidth, screenHeight);
        var banner = covers.Count > 0;
        if (service.IsShowingFullScreen) covers.Add(new Rect(0f, 0f, screenWidth, screenHeight));
        return banner;
    }

    /// <summary>
    /// Adds to <paramref name="covers"/> where each of <paramref name="panels"/> that is on show
    /// lies on the screen, pixels from the top-left, as the camera that draws its layer shows it.
    /// </summary>
    public static void AddPanelCovers(GameRuntime runtime, SpriteRenderer?[] panels, List<Rect> covers)
    {
        var screenHeight = runtime.Screen.Height;
        for (var i = 0; i < panels.Length; i++)
        {
            var panel = panels[i];
            if (panel is not { Enabled: true, sprite: not null } || !panel.GameObject.ActiveInHierarchy) continue;
            var camera = runtime.Cameras.TopmostShowing(panel.GameObject.Layer);
            if (camera is null || !camera.orthographic) continue;
            var view = camera.PixelRect;
            var perUnit = view.Height / (2f * MathF.Max(1e-3f, camera.orthographicSize));
            var size = panel.WorldSize * perUnit;
            var pivot = panel.sprite.Pivot;
            var at = camera.WorldToScreenPoint(panel.Transform.Position);
            // From the pivot to the sprite's lower-left corner, then to the top-left of the screen.
            var left = at.X - pivot.X * size.X;
            var bottom = at.Y - pivot.Y * size.Y;
            covers.Add(new Rect(left, screenHeight - (bottom + size.Y), size.X, size.Y));
        }
    }

    /// <summary>How many pixels <paramref name="radius"/> metres take at <paramref name="distance"/> metres ahead of the camera.</summary>
    public static float PixelRadius(Camera camera, float radius, float distance, float viewHeight)
    {
        if (camera.orthographic) return radius / MathF.Max(1e-3f, camera.orthographicSize) * viewHeight * 0.5f;
        var t = MathF.Tan(camera.fieldOfView * 0.5f * MathUtil.Deg2Rad);
        return radius / (MathF.Max(distance, 1e-3f) * t) * viewHeight * 0.5f;
    }

    /// <summary>
    /// Nothing solid (not a trigger, not part of <paramref name="own"/> or its children) lies on
    /// the straight line from <paramref name="from"/> to <paramref name="to"/>.
    /// </summary>
    public static bool LineClear(PhysicsWorld physics, Vector3 from, Vector3 to, GameObject? own, List<RaycastHit> hits)
    {
        var delta = to - from;
        var length = delta.Length();
        if (length < 1e-3f) return true;
        physics.RaycastAll(from, delta / length, hits, length, PhysicsLayers.AllLayers, QueryTriggerInteraction.Ignore);
        for (var i = 0; i < hits.Count; i++)
        {
            if (own is not null && IsPartOf(hits[i].Collider.GameObject, own)) continue;
            return false;
        }
        return true;
    }

    /// <summary><paramref name="go"/> is <paramref name="root"/> or one of its children, however deep.</summary>
    public static bool IsPartOf(GameObject go, GameObject root)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject == root) return true;
        }
        return false;
    }
}
