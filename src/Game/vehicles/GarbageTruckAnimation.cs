using System.Numerics;
using CargoTown.Engine.Core;

namespace CargoTown.Game.Vehicles;

/// <summary>
/// The garbage truck's dump, in three stages, each turning one hinged part about its own x axis a
/// step every frame until the part's angle (the x of its world orientation as Euler degrees,
/// 0 … 360) reaches the stage's stop: the lifter goes down to 270 or less, then the rear shutter
/// opens until it lies between 100 and 331, then the body tips to 300 or less. The sequence arms
/// itself when the scene starts; <see cref="lowerTrashCanStand"/>, <see cref="openShutter"/> and
/// <see cref="lowerTrucksBody"/> arm the stages again. The body's stage stays armed, so the body
/// goes back to its stop whenever something lifts it above it and the other two stages are idle.
///
/// A step is the frame's duration times the part's rate; the angle is read from the world
/// orientation, so the hinges of the prefab are set up for the stop angles (see its comments).
/// </summary>
public sealed class GarbageTruckAnimation : Component
{
    public const float LifterStop = 270f;
    public const float ShutterOpenFrom = 100f;
    public const float ShutterOpenTo = 331f;
    public const float BodyStop = 300f;

    /// <summary>The stand that holds the trash can (stage 1).</summary>
    public GameObject? lifter;
    /// <summary>The rear shutter (stage 2).</summary>
    public GameObject? shutter;
    /// <summary>The tipping body (stage 3).</summary>
    public GameObject? body;
    /// <summary>The lifter's turning rate, degrees per second.</summary>
    public float lifterAngle;
    /// <summary>The shutter's turning rate, degrees per second.</summary>
    public float shutterAngle;
    /// <summary>The body's turning rate, degrees per second.</summary>
    public float truckBodyAngle;

    private bool _lowerLifterStand;
    private bool _lifterStandLowered;
    private bool _lowerShutter;
    private bool _shutterLowered;
    private bool _lowerTruckBody;
    private bool _truckBodyLowered;

    /// <summary>Which stage ran on the last frame: 1 to 3, or 0 for none.</summary>
    public int LastStage { get; private set; }

    /// <summary>Whether the body has reached its stop since the scene started.</summary>
    public bool BodyLowered => _truckBodyLowered;

    /// <summary>A part's angle as the stages test it: the x of its world orientation, 0 … 360.</summary>
    public static float AngleOf(GameObject part) => MathUtil.ToEuler(part.Transform.Rotation).X;

    /// <summary>Arms the lifter's stage again.</summary>
    public void lowerTrashCanStand() => _lowerLifterStand = true;

    /// <summary>Arms the shutter's stage again.</summary>
    public void openShutter() => _lowerShutter = true;

    /// <summary>Arms the body's stage again.</summary>
    public void lowerTrucksBody() => _lowerTruckBody = true;

    protected override void Start()
    {
        _lowerLifterStand = true;
        _lowerShutter = true;
        _lowerTruckBody = true;
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (_lowerLifterStand)
        {
            LastStage = 1;
            // A truck without a lifter goes straight on to the next stage.
            if (lifter is null || AngleOf(lifter) <= LifterStop)
            {
                _lowerLifterStand = false;
                _lifterStandLowered = true;
            }
            else
            {
                Turn(lifter, -lifterAngle * dt);
            }
        }
        else if (_lifterStandLowered && _lowerShutter)
        {
            LastStage = 2;
            var angle = shutter is null ? ShutterOpenFrom : AngleOf(shutter);
            if (angle >= ShutterOpenFrom && angle <= ShutterOpenTo)
            {
                _lowerShutter = false;
                _shutterLowered = true;
            }
            else
            {
                Turn(shutter!, shutterAngle * dt);
            }
        }
        else if (_lowerTruckBody || _shutterLowered)
        {
            LastStage = 3;
            if (body is null) return;
            if (AngleOf(body) <= BodyStop) _truckBodyLowered = true;
            else Turn(body, -truckBodyAngle * dt);
        }
        else
        {
            LastStage = 0;
        }
    }

    private static void Turn(GameObject part, float degrees) => part.Transform.Rotate(new Vector3(degrees, 0f, 0f));
}
