using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;
using CargoTown.Game.Play;
using CargoTown.Game.Shell;

namespace CargoTown.Game.Levels;

/// <summary>
/// Loads the truck of a goods level: once the truck in play has stood at its start for a few
/// frames, a roof rack goes onto it and the cartons into the rack, loose, so a careless driver can
/// lose them. Which truck is in play is only known after the HUD has picked one, so the load waits
/// for one of <see cref="trucks"/> to be active; each truck has its own rack height in
/// <see cref="rackOffsets"/> (same index). Levels not in <see cref="levels"/> carry nothing.
/// </summary>
public sealed class CartonLoad : Component
{
    /// <summary>The trucks of the scene, one of which the HUD puts in play.</summary>
    public GameObject?[] trucks = Array.Empty<GameObject?>();
    /// <summary>Where the rack's deck sits on each truck, in the truck's own frame (same index as <see cref="trucks"/>).</summary>
    public Vector3[] rackOffsets = Array.Empty<Vector3>();
    /// <summary>The levels whose truck carries goods.</summary>
    public int[] levels = Array.Empty<int>();
    public string rack = "prefabs/cargo/roof-rack.json";
    public string carton = "prefabs/cargo/carton.json";
    /// <summary>Where the cartons stand, from the middle of the rack's deck.</summary>
    public Vector3[] slots = Array.Empty<Vector3>();
    /// <summary>Frames the truck stands active before it is loaded: its start location is settled by then.</summary>
    public int settleFrames = 3;
    /// <summary>A truck that moves farther than this in one frame was put there, not driven, metres.</summary>
    public float jumpDistance = 4f;

    private readonly List<GameObject> _cartons = new();
    private int _activeFrames;
    private int _truckIndex = -1;
    private Vector3 _offset;
    private bool _loaded;
    private bool _cartonsShown;
    private Vector3 _lastTruckPosition;
    private CargoPops? _pops;
    private HudCameraScript? _hud;
    private bool _delivered;

    /// <summary>The cartons put on the truck (empty until it is loaded, and in levels without goods).</summary>
    public IReadOnlyList<GameObject> Cartons => _cartons;

    /// <summary>The loaded truck, or null.</summary>
    public GameObject? Truck => _truckIndex >= 0 ? trucks[_truckIndex] : null;

    protected override void Start()
    {
        if (Array.IndexOf(levels, Runtime.Store.GetInt(StoreKeys.Level)) < 0)
        {
            Enabled = false;
            return;
        }
        _pops = GetComponent<CargoPops>() ?? GameObject.AddComponent<CargoPops>();
        _hud = Find(RingCollisionDetection.HudCameraName)?.GetComponent<HudCameraScript>();
    }

    protected override void Update()
    {
        if (_loaded)
        {
            FollowTruck();
            // The delivery stop's work done: the goods are handed over where they stand.
            if (!_delivered && _hud is { endPosition: true })
            {
                _delivered = true;
                PopCartons();
            }
            return;
        }
        var index = ActiveTruck();
        if (index != _truckIndex)
        {
            _truckIndex = index;
            _activeFrames = 0;
        }
        if (index < 0 || ++_activeFrames < settleFrames) return;
        _offset = index < rackOffsets.Length ? rackOffsets[index] : Vector3.Zero;
        Load(trucks[index]!);
        _loaded = true;
    }

    // A truck taken out of play for a moment (a station's sequence, the end of the level) takes its
    // load with it: cartons left hanging in the air would fall and end the level. When it comes
    // back they are in their places on the rack again.
    //
    // A truck put down somewhere else (the start of the level, back on its wheels after a roll, a
    // jump made by a script) takes its load along too: no driving moves it that far in one frame.
    private void FollowTruck()
    {
        var truck = trucks[_truckIndex]!;
        var inPlay = truck.ActiveInHierarchy;
        var at = truck.Transform.Position;
        var jumped = Vector3.DistanceSquared(at, _lastTruckPosition) > jumpDistance * jumpDistance;
        _lastTruckPosition = at;
        if (inPlay == _cartonsShown && !(inPlay && jumped)) return;
        _cartonsShown = inPlay;
        for (var i = 0; i < _cartons.Count; i++)
        {
            if (inPlay) Place(truck, _cartons[i], i);
            _cartons[i].SetActive(inPlay);
        }
    }

    private int ActiveTruck()
    {
        for (var i = 0; i < trucks.Length; i++)
        {
            if (trucks[i] is { ActiveInHierarchy: true }) return i;
        }
        return -1;
    }

    private void Load(GameObject truck)
    {
        var t = truck.Transform;
        Runtime.Prefabs.Instantiate(rack, t.TransformPoint(_offset), t.Rotation, t);
        // The cartons are bodies of their own, not children: a child would be dragged along by the
        // truck's transform on top of what the physics does with it.
        for (var i = 0; i < slots.Length; i++)
        {
            var box = Runtime.Prefabs.Instantiate(carton, t.TransformPoint(_offset + slots[i]), t.Rotation);
            Place(truck, box, i);
            _cartons.Add(box);
        }
        _cartonsShown = true;
        _lastTruckPosition = t.Position;
        PopCartons();
    }

    private void PopCartons()
    {
        if (_pops is null) return;
        for (var i = 0; i < _cartons.Count; i++)
        {
            if (_cartons[i].ActiveInHierarchy) _pops.Carton(_cartons[i].Transform.Position);
        }
    }

    private void Place(GameObject truck, GameObject box, int slot)
    {
        var t = truck.Transform;
        box.Transform.Position = t.TransformPoint(_offset + slots[slot]);
        box.Transform.Rotation = t.Rotation;
        if (box.GetComponent<Rigidbody>() is { } body)
        {
            body.velocity = truck.GetComponent<Rigidbody>()?.velocity ?? Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
        }
    }
}
