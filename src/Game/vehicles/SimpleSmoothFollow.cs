using CargoTown.Engine.Core;

namespace CargoTown.Game.Vehicles;

/// <summary>
/// A chase camera: after every frame step it finds the object tagged "Truck" and glides behind it
/// at <see cref="distance"/> and <see cref="height"/>, following its heading and its height with
/// damping, then looks at it. With no truck in the scene it stays where it is.
/// </summary>
public sealed class SimpleSmoothFollow : Component
{
    public const string TruckTag = "Truck";

    /// <summary>What the camera follows; replaced every frame by the truck.</summary>
    public Transform? target;
    /// <summary>Metres behind the target, on the ground plane.</summary>
    public float distance = 6f;
    /// <summary>Metres above the target.</summary>
    public float height = 1.5f;
    /// <summary>Rate of the height glide, per second.</summary>
    public float heightDamping = 2f;
    /// <summary>Rate of the heading glide, per second.</summary>
    public float rotationDamping = 3f;
    /// <summary>The truck found this frame.</summary>
    public GameObject? tempObj;

    private readonly TaggedObjectFinder _truck = new(TruckTag);

    protected override void LateUpdate()
    {
        tempObj = _truck.Find(Runtime);
        if (tempObj is null) return;
        target = tempObj.Transform;

        var dt = Time.DeltaTime;
        var wantedRotationAngle = target.EulerAngles.Y;
        var wantedHeight = target.Position.Y + height;
        var currentRotationAngle = Transform.EulerAngles.Y;
        var currentHeight = Transform.Position.Y;

        currentRotationAngle = FollowMath.GlideAngle(currentRotationAngle, wantedRotationAngle, rotationDamping * dt);
        currentHeight = currentHeight + (wantedHeight - currentHeight) * MathUtil.Clamp01(heightDamping * dt);

        FollowMath.PlaceBehind(Transform, target.Position, currentRotationAngle, distance, currentHeight);
    }
}
