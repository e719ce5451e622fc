using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;
using CargoTown.Game.Levels;

namespace CargoTown.Game.Vehicles;

/// <summary>
/// Drives the player's truck to the level's next objective as a careful player would: along the
/// scene's guidance route, slowing for corners, keeping clear of the traffic, standing still on the
/// stop until the level moves on. It is the truck's driver at the driver seam, in the player's
/// place: the controls stage takes its controls as it would take a player's keys, pad or fingers,
/// so the truck's own physics, drive model and ground ray do the rest. Added by
/// <c>--autopilot</c>; in a window it doubles as a demo.
///
/// Its parts: <see cref="AutopilotRoute"/> plans where to go and how fast the way allows,
/// <see cref="AutopilotHazards"/> measures what is in the way, and <see cref="AutopilotDriver"/>
/// turns the two into steer, throttle and brake, all by the numbers of one
/// <see cref="AutopilotTuning"/>.
/// </summary>
public sealed class Autopilot : Component, IVehicleDriver
{
    /// <summary>
    /// Whether it is the vehicle's driver at the driver seam. Off when another driver carries its
    /// decisions out (<see cref="KeyDriver"/> presses the player's keys instead, <see cref="PadDriver"/> works a pad).
    /// </summary>
    public bool setsControls = true;

    private readonly TaggedObjectFinder _trucks = new("Truck");
    private readonly AutopilotRoute _plan = new(AutopilotTuning.Default);
    private readonly AutopilotHazards _hazards = new(AutopilotTuning.Default);
    private readonly AutopilotDriver _driver = new(AutopilotTuning.Default);
    private GameObject? _truck;
    private Rigidbody? _body;
    private WheeledVehicle? _vehicle;
    // What it asks of the truck; the controls stage collects it at the start of the next frame.
    private VehicleControls _controls = VehicleControls.Parked;
    private LevelController? _level;
    private TargetObjectives? _targets;

    /// <summary>The object the autopilot is driving to, or null when there is nothing left to do.</summary>
    public GameObject? Goal => _plan.Goal;

    /// <summary>What the autopilot asks of the truck this frame: the controls it hands the truck, or would hand it.</summary>
    public VehicleControls Decision => _controls;

    /// <summary>The vehicle of the truck it drives, or null while there is none.</summary>
    public WheeledVehicle? Vehicle => _vehicle;

    protected override void Start()
    {
        // Looked up once: the scene's rules do not move between objects while it runs.
        Runtime.Scenes.ActiveScene.Walk(go =>
        {
            _level ??= go.GetComponent<LevelController>();
            _targets ??= go.GetComponent<TargetObjectives>();
            _hazards.Consider(go);
        });
    }

    protected override void Update()
    {
        var truck = _trucks.Find(Runtime);
        if (truck != _truck)
        {
            Release();
            _truck = truck;
            _body = truck?.GetComponent<Rigidbody>();
            _vehicle = truck?.GetComponent<WheeledVehicle>();
            if (_vehicle is not null && setsControls) _vehicle.Driver = this;
            _controls = VehicleControls.Parked;
            _plan.Forget();
        }
        _hazards.Track(Time.DeltaTime);
        if (_truck is null || _vehicle is null) return;
        // Handing the truck back to the player (the chase does at its end) does not stop the autopilot.
        if (setsControls) _vehicle.Driver ??= this;

        var position = _truck.Transform.Position;
        // Free driving has no objectives to win (rings and pizzas are there, but nothing counts
        // toward an end): tour the city from one far corner to the next.
        var freeDriving = _level is null && _targets?.TargetNumber is null;
        if (!_plan.Plan(this, position, freeDriving, out var newGoal))
        {
            _controls = VehicleControls.Parked;
            return;
        }
        if (newGoal) _driver.NewGoal();

        var situation = new AutopilotSituation(Runtime.Physics, _body, position, _truck.Transform.Forward, _vehicle.ForwardSpeed, _plan.Route.Destination);
        _controls = _driver.Drive(situation, _plan, _hazards, Time.DeltaTime);
    }

    VehicleControls IVehicleDriver.Drive(WheeledVehicle vehicle) => vehicle == _vehicle ? _controls : VehicleControls.Parked;

    /// <summary>Hands the truck back to whoever drove it before (the player).</summary>
    private void Release()
    {
        if (_vehicle is not null && _vehicle.Driver == this) _vehicle.Driver = null;
    }

    protected override void OnDisable()
    {
        Release();
        _vehicle = null;
        _body = null;
        _truck = null;
    }
}
