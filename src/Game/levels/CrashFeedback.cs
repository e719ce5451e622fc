using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Device;
using CargoTown.Engine.Particles;

namespace CargoTown.Game.Levels;

/// <summary>
/// On the player's truck, beside its <see cref="HardCrashEvent"/>: what a player sees of a hard
/// crash. The cameras showing the scene that carry a <see cref="CameraShake"/> shake, harder the
/// harder the hit, and the truck's <see cref="ParticleEmitter"/> throws sparks from where it
/// struck, back off the thing it hit. It only watches the crash count, so it changes nothing of
/// what a crash costs.
/// </summary>
public sealed class CrashFeedback : Component
{
    /// <summary>Impact, km/h, that shakes at full strength; the crash threshold shakes at a third of it.</summary>
    public float fullShakeKmh = 60f;
    /// <summary>Sparks thrown by a crash at the threshold; a hit at <see cref="fullShakeKmh"/> throws twice as many.</summary>
    public int sparks = 32;

    private HardCrashEvent? _crash;
    private ParticleEmitter? _emitter;
    private int _seen;

    /// <summary>Strength of the shake a crash at <paramref name="kmh"/> makes: a third at <paramref name="thresholdKmh"/>, 1 at <paramref name="fullKmh"/> and above.</summary>
    public static float ShakeStrength(float kmh, float thresholdKmh, float fullKmh)
    {
        var span = MathF.Max(1f, fullKmh - thresholdKmh);
        var t = Math.Clamp((kmh - thresholdKmh) / span, 0f, 1f);
        return 1f / 3f + t * (2f / 3f);
    }

    protected override void Start()
    {
        _crash = GetComponent<HardCrashEvent>();
        _emitter = GetComponent<ParticleEmitter>();
        if (_crash is null) Log.Once(LogLevel.Debug, "crash-feedback:" + GameObject.Path, $"CrashFeedback on '{GameObject.Path}' has no HardCrashEvent beside it; crashes show nothing.");
        _seen = _crash?.CrashCount ?? 0;
    }

    protected override void Update()
    {
        if (_crash is null || _crash.CrashCount == _seen) return;
        _seen = _crash.CrashCount;
        var strength = ShakeStrength(_crash.LastImpactKmh, _crash.minSpeedKmh, fullShakeKmh);
        var cameras = Runtime.Cameras;
        for (var i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            if (!camera.IsActiveAndEnabled || camera.orthographic) continue;
            camera.GetComponent<CameraShake>()?.Shake(strength);
        }
        // Off the wall, and a little upwards, as grinding metal throws them.
        var away = _crash.LastContactNormal + Vector3.UnitY;
        _emitter?.Burst(_crash.LastContactPoint, away, (int)MathF.Round(sparks * (0.5f + 1.5f * strength)));
    }
}
