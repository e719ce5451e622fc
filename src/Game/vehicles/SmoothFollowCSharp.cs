using CargoTown.Engine.Core;
using CargoTown.Engine.Rendering;
using CargoTown.Game.Shell;

namespace CargoTown.Game.Vehicles;

/// <summary>
/// The follow component the game switches on and off (the main camera, the outside camera, the
/// police car). Like <see cref="SimpleSmoothFollow"/>, with three differences: the target set in
/// the scene is followed until an object tagged "Truck" exists, and the last truck is kept when
/// none is found; the height glide starts 0.05 above the current height, so it settles
/// 0.05 × (1 − t) / t above the wanted height (t = <see cref="heightDamping"/> × frame time);
/// and the default height is 2.5. On a camera the player's camera settings scale the distance and
/// the height (the scene's values are what 100 % means); a follower that is no camera (the
/// police car) keeps the scene's values.
/// </summary>
public sealed class SmoothFollowCSharp : Component
{
    public const string TruckTag = "Truck";
    public const float HeightLead = 0.05f;

    /// <summary>What it follows; the truck replaces it as soon as one exists.</summary>
    public Transform? target;
    /// <summary>Metres behind the target, on the ground plane.</summary>
    public float distance = 6f;
    /// <summary>Metres above the target.</summary>
    public float height = 2.5f;
    /// <summary>Rate of the height glide, per second.</summary>
    public float heightDamping = 2f;
    /// <summary>Rate of the heading glide, per second.</summary>
    public float rotationDamping = 3f;
    /// <summary>The truck found this frame, if any.</summary>
    public GameObject? tempObj;

    private readonly TaggedObjectFinder _truck = new(TruckTag);
    private bool _isCamera;

    protected override void Awake() => _isCamera = GetComponent<Camera>() is not null;

    protected override void LateUpdate()
    {
        var found = _truck.Find(Runtime);
        if (found is not null)
        {
            tempObj = found;
            target = found.Transform;
        }
        if (target is null || target.GameObject.IsDestroyed) return;

        var dt = Time.DeltaTime;
        var back = distance;
        var up = height;
        if (_isCamera)
        {
            back *= GameSettings.CameraDistance(Runtime.Settings);
            up *= GameSettings.CameraHeight(Runtime.Settings);
        }
        var wantedRotationAngle = target.EulerAngles.Y;
        var wantedHeight = target.Position.Y + up;
        var currentRotationAngle = Transform.EulerAngles.Y;
        var currentHeight = Transform.Position.Y;

        currentRotationAngle = FollowMath.GlideAngle(currentRotationAngle, wantedRotationAngle, rotationDamping * dt);
        var lifted = currentHeight + HeightLead;
        currentHeight = lifted + (wantedHeight - lifted) * MathUtil.Clamp01(heightDamping * dt);

        FollowMath.PlaceBehind(Transform, target.Position, currentRotationAngle, back, currentHeight);
    }
}
