using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;

namespace CargoTown.Game.Levels;

/// <summary>
/// A door that someone on foot (tagged "Player") opens and shuts with a key while standing in its
/// trigger volume. The door swings smoothly about its own vertical axis towards the open or the
/// closed angle.
/// </summary>
public sealed class open_door : Component
{
    public const string PlayerTag = "Player";

    /// <summary>How fast the door swings: the share of the way it turns per second.</summary>
    public float smooth = 2f;
    /// <summary>Angle about the vertical axis when open, degrees.</summary>
    public float DoorOpenAngle = 110f;
    /// <summary>Angle about the vertical axis when shut, degrees.</summary>
    public float DoorCloseAngle;
    public bool open;
    /// <summary>Someone tagged "Player" is inside the volume.</summary>
    public bool enter;
    /// <summary>Name of the key that opens and shuts the door.</summary>
    public string defined_key = "e";

    protected override void Update()
    {
        var angle = open ? DoorOpenAngle : DoorCloseAngle;
        var goal = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * MathF.PI / 180f);
        Transform.LocalRotation = Quaternion.Slerp(Transform.LocalRotation, goal, Time.DeltaTime * smooth);
        if (enter && Runtime.Input.GetKeyDown(defined_key)) open = !open;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag(PlayerTag)) enter = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.CompareTag(PlayerTag)) enter = false;
    }
}
