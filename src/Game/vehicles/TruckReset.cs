using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Navigation;
using CargoTown.Engine.Physics;
using CargoTown.Game.Play;

namespace CargoTown.Game.Vehicles;

/// <summary>
/// Gets a stuck or wedged truck going again: when its driver asks (the reset control — R, the
/// pad's View button, the on-screen key on a phone — arrives as <see cref="VehicleControls.Reset"/>
/// through the driver seam) the truck is set down on the nearest lane of the town's road graph,
/// where it fits (clear of the cars on that lane), upright, facing the way the lane runs, at rest. In a career level it costs
/// <see cref="timePenalty"/> seconds of the HUD's clock; free driving has no clock and it costs
/// nothing. Each reset is traced: <c>{"event":"reset","name":...,"pos":[...],"heading":...,"charged":5}</c>.
/// </summary>
public sealed class TruckReset : Component
{
    /// <summary>Seconds taken off the level's clock for each reset in a career level.</summary>
    public float timePenalty = 5f;

    /// <summary>Metres above the lane the truck's origin is set down, so the wheels drop onto the road.</summary>
    public float dropHeight = 0.3f;

    private WheeledVehicle? _vehicle;
    private Rigidbody? _body;
    private HudCameraScript? _hud;
    private Vector3 _placed;
    private float _heading;
    private float _charged;

    /// <summary>How many times the truck was put back since the scene started.</summary>
    public int Resets { get; private set; }

    protected override void Start()
    {
        _vehicle = GetComponent<WheeledVehicle>();
        _body = GetComponent<Rigidbody>();
        // Looked up once: the scene's HUD does not change while it runs.
        Runtime.Scenes.ActiveScene.Walk(go => _hud ??= go.GetComponent<HudCameraScript>());
    }

    protected override void Update()
    {
        // Not while the game stands still (paused, a menu over it): the player could not see it happen.
        if (_vehicle is null || !_vehicle.Controls.Reset || Time.TimeScale <= 0f) return;
        PutBack();
    }

    /// <summary>Sets the truck down on the nearest lane. False, and the truck left as it is, when the scene has no roads.</summary>
    public bool PutBack()
    {
        var graph = Runtime.Navigation.Graph;
        var t = Transform;
        if (graph is null || !graph.TryFindNearestPoint(t.Position, out var point))
        {
            Log.Once(LogLevel.Debug, "reset-no-roads:" + GameObject.Path, $"TruckReset on '{GameObject.Path}': the scene has no road graph; the truck stays where it is.");
            return false;
        }
        var edge = graph.GetEdge(point.Edge);
        var along = graph.GetNodePosition(edge.B) - graph.GetNodePosition(edge.A);
        along.Y = 0f;
        // A one-way lane is driven from its first node to its second; a two-way road either way,
        // so the truck keeps the direction nearer the one it had.
        var forward = t.Forward;
        if (edge.TwoWay && Vector3.Dot(along, new Vector3(forward.X, 0f, forward.Z)) < 0f) along = -along;
        _heading = along.LengthSquared() > 1e-6f ? MathF.Atan2(along.X, along.Z) * MathUtil.Rad2Deg : TruckHeading(forward);

        _placed = ClearSpotAlong(graph.GetNodePosition(edge.A), graph.GetNodePosition(edge.B), point) + new Vector3(0f, dropHeight, 0f);
        t.Position = _placed;
        t.Rotation = MathUtil.FromEuler(0f, _heading, 0f);
        if (_body is not null)
        {
            _body.velocity = Vector3.Zero;
            _body.angularVelocity = Vector3.Zero;
        }
        _charged = _hud is not null && _hud.ChargeTime(timePenalty) ? timePenalty : 0f;
        Resets++;
        Runtime.Trace.Write("reset", WriteFields);
        return true;
    }

    /// <summary>
    /// The nearest point of the lane where a truck fits: the nearest point itself unless a vehicle
    /// (a stopped car, a patrol car waiting behind) or a wall stands there, else the first clear
    /// point found stepping away from it along the lane, both ways, up to <see cref="SearchReach"/>.
    /// Set down on another car the truck would knock it at once, and a patrol car ends the level.
    /// With nothing clear in reach the nearest point it is, as before.
    /// </summary>
    private Vector3 ClearSpotAlong(Vector3 a, Vector3 b, NavGraphPoint nearest)
    {
        var length = Vector3.Distance(a, b);
        if (!(length > 1e-3f)) return nearest.Position;
        var along = (b - a) / length;
        var steps = (int)(SearchReach / SearchStep);
        for (var i = 0; i <= 2 * steps; i++)
        {
            // 0, +1, -1, +2, -2, …: the nearest candidates first.
            var k = (i + 1) / 2 * (i % 2 == 0 ? -1 : 1);
            var t = nearest.T + k * SearchStep / length;
            if (t < 0f || t > 1f) continue;
            var spot = a + (b - a) * t;
            if (IsClear(spot, along)) return spot;
        }
        return nearest.Position;
    }

    /// <summary>Metres along the lane the search for a clear spot reaches either way.</summary>
    public const float SearchReach = 30f;

    /// <summary>Metres between two spots tried.</summary>
    public const float SearchStep = 3f;

    // The truck's room: a row of balls along the lane, their undersides just over the road, long
    // enough for the truck and a car's length of gap. The truck itself and the cargo it carries
    // are looked through.
    private bool IsClear(Vector3 spot, Vector3 along)
    {
        const float radius = 1.25f;
        var lift = new Vector3(0f, radius + 0.15f, 0f);
        for (var i = -2; i <= 2; i++)
        {
            var centre = spot + along * (i * 1.8f) + lift;
            if (Runtime.Physics.CheckSphere(centre, radius, RoomLayers, QueryTriggerInteraction.Ignore, Transform)) return false;
        }
        return true;
    }

    private const int RoomLayers = PhysicsLayers.DefaultRaycastLayers & ~(1 << SmoothFollowCSharp.LooseCargoLayer);

    private static float TruckHeading(Vector3 forward) => MathF.Atan2(forward.X, forward.Z) * MathUtil.Rad2Deg;

    private void WriteFields(System.Text.Json.Utf8JsonWriter w)
    {
        w.WriteString("name", GameObject.Name);
        w.WriteStartArray("pos");
        w.WriteNumberValue(Math.Round(_placed.X, 2));
        w.WriteNumberValue(Math.Round(_placed.Y, 2));
        w.WriteNumberValue(Math.Round(_placed.Z, 2));
        w.WriteEndArray();
        w.WriteNumber("heading", Math.Round(_heading < 0f ? _heading + 360f : _heading, 1));
        w.WriteNumber("charged", _charged);
    }
}
