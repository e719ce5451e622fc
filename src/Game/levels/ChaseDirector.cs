using System.Numerics;
using CargoTown.Engine.Audio;
using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;
using CargoTown.Game.Traffic;
using CargoTown.Game.Vehicles;

namespace CargoTown.Game.Levels;

/// <summary>
/// The stolen-car run of free driving, from the truck's side. The trigger scripts do the steps
/// that count (the truck's <see cref="SwitchController"/> reaching the marker switches on
/// "switchControl", the stolen car's <c>shiftcontrol</c> switches to "CarController", its own
/// <see cref="SwitchController"/> starts the chase and takes the end volume); this watches for
/// each of those and moves the driver's seat with it: the truck parks and the thief steps out, the
/// thief takes the car, and at the end the truck is driven again while the car, the police car and
/// the marker go back to wait for the next run.
///
/// Followers, the HUD and the trace find the driven vehicle by the tag "Truck", so exactly one
/// object carries it at any time: the old holder loses it before the new one gets it. A vehicle
/// that waits is kinematic, so nothing the player does with the other one can move it.
/// </summary>
public sealed class ChaseDirector : Component
{
    public const string DrivenTag = "Truck";
    public const string StolenTag = "carstolen";

    public enum Phase { Driving, OnFoot, InStolenCar, Chase, Rearming }

    /// <summary>The free-driving truck, which the run starts and ends in.</summary>
    public GameObject? truck;
    /// <summary>
    /// The garage's trucks when the scene has all of them: the one in play (the HUD switches on
    /// the player's choice) becomes <see cref="truck"/> as the run begins.
    /// </summary>
    public GameObject[] trucks = Array.Empty<GameObject>();
    /// <summary>The character on foot, named "Thief".</summary>
    public GameObject? thief;
    /// <summary>The car tagged "carstolen" that the thief takes.</summary>
    public GameObject? stolenCar;
    /// <summary>The object named "PoliceCar"; shown only for a run.</summary>
    public GameObject? policeCar;
    /// <summary>The view from behind the police car, shown while the chase is on.</summary>
    public GameObject? chaseCamera;
    /// <summary>The follow component of the object named "MainCamera".</summary>
    public SmoothFollowCSharp? mainCamera;
    /// <summary>The glowing place the truck drives into to start a run (tagged "carstolen").</summary>
    public GameObject? marker;
    /// <summary>The volumes of the run (chase start and end), on only during a run.</summary>
    public GameObject? route;
    /// <summary>The "policechase" volume under <see cref="route"/>.</summary>
    public GameObject? chaseVolume;
    /// <summary>The "endPosition" volume under <see cref="route"/>.</summary>
    public GameObject? endVolume;
    /// <summary>The control sets under "General".</summary>
    public GameObject? carController;
    public GameObject? joystickController;
    public GameObject? switchControl;
    /// <summary>The HUD's pedals and buttons, which drive the truck and the stolen car: away while the thief is on foot.</summary>
    public GameObject? hudControls;
    /// <summary>Where the thief steps out (the centre of his capsule), in the parked truck's own axes, metres.</summary>
    public Vector3 thiefOffset = new(-2.2f, 0.95f, 1.2f);
    /// <summary>The marker comes back once the truck is this far from it, metres.</summary>
    public float rearmDistance = 18f;
    /// <summary>
    /// Layer of the thief's reach, a kinematic body a little wider than his capsule. A character
    /// controller stops a skin short of whatever it walks into, so the capsule itself never makes
    /// a contact; the reach does, and the car he walks up to feels it. It is kept apart from the
    /// layer of the capsule (and of the streets and walls), so the capsule's own moves never
    /// bump into it.
    /// </summary>
    public int reachLayer = 12;
    /// <summary>The layer the thief's capsule is on.</summary>
    public int walkerLayer = PhysicsLayers.Default;

    private Phase _phase;
    private Vector3 _carHome;
    private Quaternion _carHomeRotation;
    private Vector3 _policeHome;
    private Quaternion _policeHomeRotation;
    private string _thiefTag = "Untagged";
    // The stolen car's driver while the thief runs to it: standing on its hand brake.
    private readonly HeldControls _parked = HeldControls.Parked();

    public Phase CurrentPhase => _phase;

    protected override void Awake() => Physics.IgnoreLayerCollision(walkerLayer, reachLayer, true);

    protected override void OnDestroy() => Physics.IgnoreLayerCollision(walkerLayer, reachLayer, false);

    protected override void Start()
    {
        if (stolenCar is not null)
        {
            _carHome = stolenCar.Transform.Position;
            _carHomeRotation = stolenCar.Transform.Rotation;
            Park(stolenCar, StolenTag);
            SetSwitch(stolenCar, false);
        }
        if (policeCar is not null)
        {
            _policeHome = policeCar.Transform.Position;
            _policeHomeRotation = policeCar.Transform.Rotation;
        }
        if (thief is not null) _thiefTag = thief.Tag;
        _phase = Phase.Driving;
    }

    protected override void Update()
    {
        switch (_phase)
        {
            case Phase.Driving:
                if (switchControl is { ActiveSelf: true }) BeginOnFoot();
                break;
            case Phase.OnFoot:
                if (carController is { ActiveSelf: true }) TakeCar();
                break;
            case Phase.InStolenCar:
                if (chaseVolume is { ActiveSelf: false })
                {
                    chaseCamera?.SetActive(true);
                    _phase = Phase.Chase;
                }
                if (endVolume is { ActiveSelf: false }) Finish();
                break;
            case Phase.Chase:
                if (endVolume is { ActiveSelf: false }) Finish();
                break;
            case Phase.Rearming:
                if (truck is null || marker is null) break;
                if (Vector3.Distance(truck.Transform.Position, marker.Transform.Position) > rearmDistance)
                {
                    marker.SetActive(true);
                    _phase = Phase.Driving;
                }
                break;
        }
    }

    /// <summary>The truck stops where it is and the thief gets out beside the driver's door.</summary>
    private void BeginOnFoot()
    {
        for (var i = 0; i < trucks.Length; i++)
        {
            if (trucks[i] is { ActiveInHierarchy: true } inPlay) truck = inPlay;
        }
        if (truck is not null) Park(truck, "Untagged");
        if (thief is not null)
        {
            if (truck is not null)
            {
                var t = truck.Transform;
                var at = t.TransformPoint(thiefOffset);
                thief.Transform.Position = at;
                // Facing the car he is after, so that pushing the stick ahead walks him to it.
                var heading = t.EulerAngles.Y;
                if (stolenCar is not null)
                {
                    var to = stolenCar.Transform.Position - at;
                    if (to.X * to.X + to.Z * to.Z > 1e-4f) heading = MathF.Atan2(to.X, to.Z) * MathUtil.Rad2Deg;
                }
                thief.Transform.Rotation = MathUtil.FromEuler(0f, heading, 0f);
            }
            thief.Tag = DrivenTag;
            thief.SetActive(true);
        }
        carController?.SetActive(false);
        joystickController?.SetActive(true);
        hudControls?.SetActive(false);
        if (route is not null)
        {
            chaseVolume?.SetActive(true);
            endVolume?.SetActive(true);
            route.SetActive(true);
        }
        policeCar?.SetActive(true);
        if (stolenCar is not null)
        {
            // Dynamic again, so that the thief's touch is felt; held on its handbrake till then.
            if (stolenCar.GetComponent<Rigidbody>() is { } body) body.isKinematic = false;
            if (stolenCar.GetComponent<WheeledVehicle>() is { } vehicle)
            {
                vehicle.useInputAxes = false;
                vehicle.Driver = _parked;
            }
            SetSwitch(stolenCar, true);
        }
        _phase = Phase.OnFoot;
    }

    /// <summary>The thief is in the car: it is the driven vehicle now.</summary>
    private void TakeCar()
    {
        if (thief is not null) thief.Tag = _thiefTag;
        if (stolenCar is not null) Drive(stolenCar);
        // The HUD's pedals and steering drive the car as they drove the truck (on a phone, the only way).
        hudControls?.SetActive(true);
        _phase = Phase.InStolenCar;
    }

    /// <summary>The run is over: the truck is driven again and everything else goes back to wait.</summary>
    private void Finish()
    {
        if (policeCar is not null)
        {
            if (policeCar.GetComponent<gangsterChase>() is { } chase) chase.Enabled = false;
            if (policeCar.GetComponent<SmoothFollowCSharp>() is { } follow) follow.Enabled = false;
            if (policeCar.GetComponent<AudioSource>() is { } siren)
            {
                siren.Stop();
                siren.Enabled = false;
            }
            policeCar.Transform.Position = _policeHome;
            policeCar.Transform.Rotation = _policeHomeRotation;
            policeCar.SetActive(false);
        }
        chaseCamera?.SetActive(false);
        if (mainCamera is not null) mainCamera.Enabled = true;
        if (stolenCar is not null)
        {
            Park(stolenCar, StolenTag);
            SetSwitch(stolenCar, false);
            stolenCar.Transform.Position = _carHome;
            stolenCar.Transform.Rotation = _carHomeRotation;
        }
        if (thief is not null)
        {
            thief.Tag = _thiefTag;
            thief.SetActive(false);
        }
        carController?.SetActive(false);
        joystickController?.SetActive(false);
        switchControl?.SetActive(false);
        route?.SetActive(false);
        hudControls?.SetActive(true);
        if (truck is not null) Drive(truck);
        _phase = Phase.Rearming;
    }

    /// <summary>Holds a vehicle still where it stands, deaf to every control, under <paramref name="tag"/>.</summary>
    private static void Park(GameObject vehicle, string tag)
    {
        vehicle.Tag = tag;
        if (vehicle.GetComponent<Rigidbody>() is { } body) body.isKinematic = true;
        if (vehicle.GetComponent<WheeledVehicle>() is { } wheels)
        {
            wheels.useInputAxes = false;
            wheels.Driver = null;
        }
        if (vehicle.GetComponent<VehicleTouchControls>() is { } touch) touch.Enabled = false;
        // A waiting vehicle takes no part in the run: the parked truck may stand on a volume of it.
        if (vehicle.GetComponent<SwitchController>() is { } targets) targets.Enabled = false;
    }

    /// <summary>Gives a vehicle the tag the followers look for and the player's controls.</summary>
    private static void Drive(GameObject vehicle)
    {
        if (vehicle.GetComponent<Rigidbody>() is { } body) body.isKinematic = false;
        if (vehicle.GetComponent<WheeledVehicle>() is { } wheels)
        {
            wheels.useInputAxes = true;
            wheels.Driver = null;
        }
        if (vehicle.GetComponent<VehicleTouchControls>() is { } touch) touch.Enabled = true;
        if (vehicle.GetComponent<SwitchController>() is { } targets) targets.Enabled = true;
        vehicle.Tag = DrivenTag;
    }

    private static void SetSwitch(GameObject car, bool on)
    {
        if (car.GetComponent<shiftcontrol>() is { } shift) shift.Enabled = on;
    }
}
