using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;
using CargoTown.Game.Levels;

namespace CargoTown.Game.Vehicles;

/// <summary>
/// The cargo truck's drive model, on the truck's body (the object with the rigid body): the
/// <see cref="SteeredDriveModel"/> with a trailer's wheels, tail lights that show the brake, and
/// the ground ray that tells the level controller which stop the truck stands on, cast each frame
/// once the chosen centre of mass is applied. Every truck of the game carries the platform's
/// <see cref="WheeledVehicle"/>, so whoever drives it — keyboard, pad, fingers or the autopilot —
/// drives it through that vehicle's controls.
///
/// The ground ray starts at the rigid body's position as the physics keeps it — the centre of
/// mass — because the truck's origin sits at road level, where a ray would start inside the road
/// or a stop's flat volume and skip it.
/// </summary>
public sealed class DriveScript : SteeredDriveModel
{
    public const float GroundRayLength = 60f;

    /// <summary>The trailer's wheels (may be empty).</summary>
    public List<WheelCollider> trailerWheelsCollider = new();
    /// <summary>Shown while braking (may be unset).</summary>
    public GameObject? tailLights;
    /// <summary>Declared for the scene; the truck shows no reverse light.</summary>
    public GameObject? reverseLights;
    /// <summary>The level controller that hears of the stops the truck stands on.</summary>
    public LevelController? levelScript;
    /// <summary>The object that carries the level controller.</summary>
    public GameObject? level;

    private RaycastHit _hit;

    /// <summary>What the last ground ray met, if anything.</summary>
    public GameObject? GroundObject { get; private set; }

    protected override List<WheelCollider> TrailerWheels => trailerWheelsCollider;


    protected override void Start()
    {
        if (level is not null) levelScript = level.GetComponent<LevelController>();
        base.Start();
    }

    protected override void ShowBrakeLights(bool lit) => tailLights?.SetActive(lit);

    protected override void ReadGround()
    {
        var t = Transform;
        var origin = Body is not null ? DriveRays.Origin(Body) : t.Position;
        if (!Physics.Raycast(origin, -t.Up, out _hit, GroundRayLength, PhysicsLayers.DefaultRaycastLayers))
        {
            GroundObject = null;
            return;
        }
        var ground = _hit.GameObject;
        GroundObject = ground;
        if (ground.CompareTag("startPosition") || ground.CompareTag("startPosition1"))
        {
            if (levelScript is not null) levelScript.isStartDone = true;
        }
        else if (ground.CompareTag("endPosition") || ground.CompareTag("endPosition1") || ground.CompareTag("endPosition2"))
        {
            levelScript?.enableNextObjective();
        }
        else if (ground.CompareTag("gasStation"))
        {
            if (levelScript is not null)
            {
                levelScript.isFuelComplete = true;
                levelScript.enableNextObjective();
            }
        }
        else if (ground.CompareTag("repairShop"))
        {
            if (levelScript is not null) levelScript.isRepairDone = true;
        }
        else if (ground.CompareTag("sleepingPosition"))
        {
            if (levelScript is not null) levelScript.isSleepDone = true;
        }
    }
}
