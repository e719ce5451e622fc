using System.Numerics;
using System.Text.Json;
using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;

namespace CargoTown.Game.Levels;

/// <summary>
/// Writes what the player can see of the way on to the run trace, once a second of level time:
/// <c>{"event":"view","next":"Shopping mall","route_m":412.5,"on_map":true,
/// "arrow_on_screen":true,"camera_clear":true,"banner":true}</c>.
/// <list type="bullet">
/// <item><c>next</c>: the next objective as the objective strip names it (null with none);
/// <c>route_m</c> its distance along the roads.</item>
/// <item><c>on_map</c>: the mini-map draws its marker, over it or — for a goal beyond the map's
/// frame — on the map's edge toward it; not under an ad.</item>
/// <item><c>arrow_on_screen</c>: the arrow is in the player's view, whole, clear of the banners
/// and of the truck's body, with no full-screen ad or pause panel over the level.</item>
/// <item><c>camera_clear</c>: nothing solid (triggers and the truck's own colliders aside) lies on
/// the line from the player's camera to the middle of the truck.</item>
/// <item><c>banner</c>: a banner is on the screen.</item>
/// </list>
/// Nothing is measured when the trace is off.
/// </summary>
public sealed class ViewTrace : Component
{
    public GuidanceRoute? route;
    public RouteOnMap? map;
    public Arrow? arrow;
    /// <summary>Height of the truck's middle over its origin, metres.</summary>
    public float truckMiddle = 1.2f;

    private readonly List<RaycastHit> _hits = new(16);
    private readonly List<Engine.Core.Rect> _covers = new(4);
    private Action<Utf8JsonWriter>? _write;
    private int _nextSecond = 1;
    private string? _next;
    private double _routeMetres;
    private bool _onMap;
    private bool _arrowOnScreen;
    private bool _cameraClear;
    private bool _banner;

    private Action? _onFrame;

    protected override void Start() => _write = Write;

    // Measured once the frame's late steps have moved the cameras, as the frame will be drawn.
    protected override void OnEnable()
    {
        _onFrame ??= OnFrame;
        Runtime.FrameSimulated += _onFrame;
    }

    protected override void OnDisable()
    {
        if (_onFrame is not null) Runtime.FrameSimulated -= _onFrame;
    }

    private void OnFrame()
    {
        var trace = Runtime.Trace;
        if (!trace.Enabled) return;
        var t = Time.TimeSinceLevelLoad;
        if (t < _nextSecond) return;
        // One line per due second, even if a slow frame stepped over several.
        _nextSecond = (int)MathF.Floor(t) + 1;
        Measure();
        trace.Write("view", _write);
    }

    private void Measure()
    {
        var r = route;
        r?.Refresh();
        var goal = r is { HasRoute: true } ? r.Goal : null;
        _next = goal is null ? null : r!.GoalName;
        _routeMetres = goal is null ? 0.0 : Math.Round(r!.LengthMetres, 1);
        _onMap = goal is not null && map is not null && map.GoalOnMap;
        _arrowOnScreen = arrow is not null && arrow.IsShownClear();
        var screen = Runtime.Screen;
        _banner = GuidanceScreen.FillAdCovers(GuidanceScreen.AdService(Runtime), _covers, screen.Width, screen.Height);
        var truck = r?.Truck;
        var camera = GuidanceScreen.WorldCamera(Runtime);
        _cameraClear = truck is not null && camera is not null &&
            GuidanceScreen.LineClear(Runtime.Physics, camera.Transform.Position, truck.Transform.Position + new Vector3(0f, truckMiddle, 0f), truck, _hits);
    }

    private void Write(Utf8JsonWriter w)
    {
        if (_next is null) w.WriteNull("next");
        else w.WriteString("next", _next);
        w.WriteNumber("route_m", _routeMetres);
        w.WriteBoolean("on_map", _onMap);
        w.WriteBoolean("arrow_on_screen", _arrowOnScreen);
        w.WriteBoolean("camera_clear", _cameraClear);
        w.WriteBoolean("banner", _banner);
    }
}
