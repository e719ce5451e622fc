using System.Numerics;
using CargoTown.Engine.Core;

namespace CargoTown.Engine.Device;

/// <summary>
/// Shakes this object's local position for a moment whenever the device is asked to vibrate —
/// the desktop's stand-in for a phone's buzz. Put it on a camera (or on a child that holds the
/// camera). The offset is added on top of wherever other components put the object, and taken
/// off again when the shake ends. A shake eases out (strongest at its start, fading with the
/// square of the time left) and waits, offset and all, while the simulation is paused.
/// </summary>
public sealed class CameraShake : Component
{
    /// <summary>Seconds a shake lasts.</summary>
    public float duration = 0.25f;
    /// <summary>Largest offset at the start of a shake, world units; it fades to nothing.</summary>
    public float magnitude = 0.12f;

    private Action? _onVibrate;
    private Action? _onFrame;
    private float _remaining;
    private Vector3 _applied;
    private Vector3 _written;
    private Vector3 _rest;
    private float _strength = 1f;

    /// <summary>True while a shake is running.</summary>
    public bool IsShaking => _remaining > 0f;

    protected override void Awake()
    {
        _onVibrate = Shake;
        _onFrame = ApplyShake;
    }

    protected override void OnEnable()
    {
        Runtime.Device.Vibrated += _onVibrate;
        Runtime.FrameSimulated += _onFrame;
    }

    protected override void OnDisable()
    {
        Runtime.Device.Vibrated -= _onVibrate;
        Runtime.FrameSimulated -= _onFrame;
        _remaining = 0f;
        RemoveOffset();
    }

    /// <summary>How hard the running shake is as a share of <see cref="magnitude"/>, before it eases out.</summary>
    public float Strength => _strength;

    /// <summary>Starts (or restarts) a shake at full <see cref="magnitude"/>.</summary>
    public void Shake() => Shake(1f);

    /// <summary>
    /// Starts a shake at <paramref name="strength"/> times <see cref="magnitude"/> (0 to 3); a
    /// weaker one arriving while a stronger one still runs does not calm it.
    /// </summary>
    public void Shake(float strength)
    {
        strength = Math.Clamp(strength, 0f, 3f);
        if (_remaining > 0f && CurrentShare() >= strength) return;
        _strength = strength;
        _remaining = MathF.Max(0.0001f, duration);
    }

    /// <summary>The size of the offset now as a share of <see cref="magnitude"/>: 0 when still.</summary>
    public float CurrentShare()
    {
        if (_remaining <= 0f) return 0f;
        var left = _remaining / MathF.Max(0.0001f, duration);
        return _strength * left * left;
    }

    // At the end of the frame's simulation, after every late step: a follow camera that places
    // the camera runs first whatever the component order, and a place someone else set this
    // frame is taken as the new resting place.
    private void ApplyShake()
    {
        if (_remaining <= 0f && _applied == Vector3.Zero) return;
        // The level's pause holds a shake too, even on a camera that runs while paused (the
        // outside view sits under the HUD): it goes on from where it was after the resume.
        if (Runtime.SimulationPaused) return;
        var rest = BaseLocalPosition();
        _remaining -= Time.UnscaledDeltaTime;
        if (_remaining <= 0f)
        {
            _remaining = 0f;
            _applied = Vector3.Zero;
            Transform.LocalPosition = rest;
            return;
        }
        var strength = magnitude * CurrentShare();
        // In the camera's own view plane, so the picture shakes sideways and up, never in depth.
        var offset = new Vector3(Random.Range(-1f, 1f), Random.Range(-1f, 1f), 0f) * strength;
        _applied = Vector3.Transform(offset, Transform.LocalRotation);
        _rest = rest;
        _written = rest + _applied;
        Transform.LocalPosition = _written;
    }

    private Vector3 BaseLocalPosition()
    {
        var current = Transform.LocalPosition;
        return current == _written && _applied != Vector3.Zero ? _rest : current;
    }

    private void RemoveOffset()
    {
        if (_applied == Vector3.Zero) return;
        Transform.LocalPosition = BaseLocalPosition();
        _applied = Vector3.Zero;
    }
}
