using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;
using CargoTown.Engine.Rendering;
using CargoTown.Game.Shell;
using CargoTown.Game.Traffic;

namespace CargoTown.Game.Levels;

/// <summary>
/// On the player's truck: what it runs into. A hurdle only buzzes; a police car ends the level at
/// once as a crash with no earnings. A traffic vehicle carries a "Hardle" volume ahead of it, and
/// while the truck is inside one the vehicle's waypoint follower is held and its clips (the wheels)
/// freeze; leaving the volume lets the follower go again, the clips stay as they are.
/// </summary>
public sealed class CollisionDetection : Component
{
    public const string HardleTag = "Hardle";
    public const string PoliceTag = "policecar";

    /// <summary>Set in the scenes for the HUD's sake; the crash ending finds the HUD by its name.</summary>
    public GameObject? hudCamera;
    /// <summary>Held on the truck's body every frame, local metres.</summary>
    public Vector3 centerOfMass;

    private Rigidbody? _body;
    // Reused for every volume the truck enters, so halting traffic does not allocate.
    private readonly List<Animation> _clips = new();
    private readonly List<Animator> _animators = new();

    protected override void Start() => _body = GetComponent<Rigidbody>();

    // Keep it where the designer put it: the drive model writes the same point, so the two agree.
    protected override void Update()
    {
        if (_body is not null) _body.centerOfMass = centerOfMass;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.GameObject;
        if (other.CompareTag(HardleTag))
        {
            Runtime.Device.Vibrate();
        }
        else if (other.CompareTag(PoliceTag))
        {
            Runtime.Device.Vibrate();
            LevelEnding.Crash(this, LevelOutcome.CausePolice);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(HardleTag)) return;
        var vehicle = other.Transform.Parent?.GameObject;
        if (vehicle is null) return;
        var follower = vehicle.GetComponent<Way_Points>();
        if (follower is not null) follower.Enabled = false;
        _clips.Clear();
        vehicle.GetComponentsInChildren(_clips, true);
        for (var i = 0; i < _clips.Count; i++) _clips[i].Enabled = false;
        _animators.Clear();
        vehicle.GetComponentsInChildren(_animators, true);
        for (var i = 0; i < _animators.Count; i++) _animators[i].Enabled = false;
    }

    protected override void OnTriggerExit(Collider other)
    {
        var follower = other.Transform.Parent?.GameObject.GetComponent<Way_Points>();
        if (follower is not null) follower.Enabled = true;
    }
}
