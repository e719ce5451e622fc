using CargoTown.Engine.Audio;
using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;

namespace CargoTown.Game.Levels;

/// <summary>On a parked car or a bollard: any knock starts its own sound again from the top.</summary>
public sealed class playCarCrashSound : Component
{
    private AudioSource? _source;

    protected override void Start() => _source = GetComponent<AudioSource>();

    protected override void OnCollisionEnter(Collision collision) => _source?.Play();
}
