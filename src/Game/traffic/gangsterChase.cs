using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;

namespace CargoTown.Game.Traffic;

/// <summary>Keeps the police car right behind the chased vehicle while that vehicle is moving.</summary>
public sealed class gangsterChase : Component
{
    public const string PoliceCarName = "PoliceCar";
    /// <summary>How far behind the chased vehicle, along world z, the police car is placed.</summary>
    public const float TrailDistance = 10f;
    /// <summary>At or below this speed the chased vehicle counts as stopped and the police car stays put.</summary>
    public const float MovingSpeed = 1f;

    public GameObject? truck;
    private WheeledVehicle? _vControl;

    protected override void Start()
    {
        _vControl = truck?.GetComponent<WheeledVehicle>();
    }

    protected override void Update()
    {
        if (_vControl is null || truck is null) return;
        if (_vControl.CurrentSpeed > MovingSpeed)
        {
            var p = truck.Transform.Position;
            p.Z -= TrailDistance;
            Transform.Position = p;
        }
    }
}
