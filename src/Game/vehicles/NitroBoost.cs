using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;

namespace CargoTown.Game.Vehicles;

/// <summary>
/// A vehicle's nitro: fired, it adds <see cref="extraDriveForce"/> to the drive for
/// <see cref="boostSeconds"/>, then cannot fire again until <see cref="coolDownSeconds"/> have
/// passed since it was fired. The numbers are the prefab's. It counts the simulation's time, so
/// a paused level holds the boost and the wait where they are.
/// </summary>
public sealed class NitroBoost : Component
{
    /// <summary>N added to the drive force while the boost lasts.</summary>
    public float extraDriveForce = 6_000f;

    /// <summary>How long one boost pushes, seconds.</summary>
    public float boostSeconds = 1.5f;

    /// <summary>Seconds from firing until the next boost may fire (the boost included).</summary>
    public float coolDownSeconds = 8f;

    private WheeledVehicle? _vehicle;
    private float _sinceFired = float.PositiveInfinity;

    /// <summary>True while the boost pushes.</summary>
    public bool Boosting => _sinceFired < boostSeconds;

    /// <summary>True when a press would fire it.</summary>
    public bool Ready => _sinceFired >= coolDownSeconds;

    /// <summary>Share of the wait still to go: 1 just fired, 0 ready.</summary>
    public float CoolDownLeft => Ready || coolDownSeconds <= 0f ? 0f : 1f - _sinceFired / coolDownSeconds;

    protected override void Awake() => _vehicle = GetComponent<WheeledVehicle>();

    /// <summary>Fires the boost; false, and nothing changes, while it is still cooling down.</summary>
    public bool Fire()
    {
        if (!Ready || !IsActiveAndEnabled) return false;
        _sinceFired = 0f;
        Apply();
        return true;
    }

    protected override void Update()
    {
        if (float.IsPositiveInfinity(_sinceFired)) return;
        _sinceFired += Time.DeltaTime;
        Apply();
    }

    protected override void OnDisable()
    {
        if (_vehicle is not null) _vehicle.ExtraDriveForce = 0f;
    }

    private void Apply()
    {
        if (_vehicle is not null) _vehicle.ExtraDriveForce = Boosting ? extraDriveForce : 0f;
    }
}
