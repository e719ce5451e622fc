using System.Numerics;
using System.Text.Json;
using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;
using CargoTown.Engine.Runtime;

namespace CargoTown.Game.Shell;

/// <summary>
/// Writes the truck's line to the run trace once per second of level time while an object tagged
/// "Truck" is active: position, speed (km/h), heading (degrees about y, 0 along +z, 90 along +x),
/// whether it is upright, the driven object's name and the speed along its nose (km/h, negative
/// backing up). Regression runs compare routes through these lines.
/// The game starts it in <see cref="GameBoot.Install"/>, on the runtime's frame, scene and
/// destruction events. The truck is looked up when a scene loads and again only at a due line when the one it had is
/// gone or inactive — at most once a second, never by tag every frame.
/// </summary>
public sealed class TruckTrace : IDisposable
{
    public const string TruckTag = "Truck";

    private readonly GameRuntime _runtime;
    private readonly Action _onFrame;
    private readonly Action<Scene> _onSceneLoaded;
    private readonly Action<GameObject> _onDestroyed;
    private readonly Action<Utf8JsonWriter> _writeFields;
    private GameObject? _truck;
    private ISpeedometer? _speedometer;
    private int _nextSecond = 1;
    private Vector3 _position;
    private float _speed;
    private float _forward;
    private float _heading;
    private bool _upright;

    private TruckTrace(GameRuntime runtime)
    {
        _runtime = runtime;
        _onFrame = OnFrame;
        _onSceneLoaded = OnSceneLoaded;
        _onDestroyed = OnDestroyed;
        _writeFields = WriteFields;
        runtime.FrameSimulated += _onFrame;
        runtime.Scenes.SceneLoaded += _onSceneLoaded;
        runtime.ObjectDestroyed += _onDestroyed;
        Find();
    }

    /// <summary>Starts tracing the truck of <paramref name="runtime"/>; does nothing (returns null) when the trace is off.</summary>
    public static TruckTrace? Attach(GameRuntime runtime) => runtime.Trace.Enabled ? new TruckTrace(runtime) : null;

    /// <summary>Heading in degrees about y, 0…360: 0 facing +z, 90 facing +x.</summary>
    public static float Heading(Transform transform)
    {
        var f = transform.Forward;
        var degrees = MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
        return degrees < 0f ? degrees + 360f : degrees;
    }

    public static bool IsUpright(Transform transform) => transform.Up.Y > 0.5f;

    public void Dispose()
    {
        _runtime.FrameSimulated -= _onFrame;
        _runtime.Scenes.SceneLoaded -= _onSceneLoaded;
        _runtime.ObjectDestroyed -= _onDestroyed;
    }

    private void OnFrame()
    {
        var t = _runtime.Time.TimeSinceLevelLoad;
        if (t < _nextSecond) return;
        // One line per due second, even if a slow frame stepped over several.
        _nextSecond = (int)MathF.Floor(t) + 1;
        // The tag moves when the player leaves the truck for another vehicle or goes on foot.
        if (_truck is null || _truck.IsDestroyed || !_truck.ActiveInHierarchy || !_truck.CompareTag(TruckTag)) Find();
        if (_truck is null) return;

        var transform = _truck.Transform;
        _position = transform.Position;
        _speed = _speedometer is null ? 0f : _speedometer.SpeedKmh;
        _forward = _speedometer is null ? 0f : _speedometer.ForwardKmh;
        _heading = Heading(transform);
        _upright = IsUpright(transform);
        _runtime.Trace.Write("truck", _writeFields);
    }

    private void WriteFields(Utf8JsonWriter w)
    {
        w.WriteStartArray("pos");
        w.WriteNumberValue(Math.Round(_position.X, 2));
        w.WriteNumberValue(Math.Round(_position.Y, 2));
        w.WriteNumberValue(Math.Round(_position.Z, 2));
        w.WriteEndArray();
        w.WriteNumber("speed", Math.Round(_speed, 1));
        w.WriteNumber("heading", Math.Round(_heading, 1));
        w.WriteBoolean("upright", _upright);
        w.WriteString("name", _truck!.Name);
        w.WriteNumber("forward_kmh", Math.Round(_forward, 1));
    }

    private void OnSceneLoaded(Scene scene)
    {
        _nextSecond = 1;
        Find();
    }

    private void OnDestroyed(GameObject go)
    {
        if (go == _truck) { _truck = null; _speedometer = null; }
    }

    private void Find()
    {
        _truck = _runtime.Scenes.FindWithTag(TruckTag);
        _speedometer = _truck is null ? null : _truck.GetComponent<ISpeedometer>() ?? _truck.GetComponentInChildren<ISpeedometer>();
    }
}
