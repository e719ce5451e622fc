using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Rendering;
using CargoTown.Game.Vehicles;

namespace CargoTown.Game.Levels;

/// <summary>
/// The garbage truck's dump as a show a player can start: <see cref="Begin"/> (wired to the stop
/// beside it) runs the truck's three-stage dump and plays the clip whose events call the truck's
/// sound operations in step with the stages. The dump waits switched off in the scene, so the first
/// round arms it by switching it on; a later round puts the hinged parts back where they stood and
/// arms each stage again, so every round looks like the first. A round asked for while one runs
/// is ignored.
/// </summary>
public sealed class GarbageRound : Component
{
    /// <summary>The garbage truck's dump, switched off in the scene.</summary>
    public GarbageTruckAnimation? dump;
    /// <summary>The clip player on the truck whose events call its sound operations.</summary>
    public Animation? sounds;
    /// <summary>The clip of <see cref="sounds"/> to play for a round.</summary>
    public string soundClip = "Dump Sounds";
    /// <summary>The hinged parts the dump turns, put back at the start of every round after the first.</summary>
    public Transform[] parts = Array.Empty<Transform>();

    private Quaternion[] _rest = Array.Empty<Quaternion>();
    private int _rounds;

    /// <summary>Rounds started so far.</summary>
    public int Rounds => _rounds;

    protected override void Start()
    {
        _rest = new Quaternion[parts.Length];
        for (var i = 0; i < parts.Length; i++) _rest[i] = parts[i] is { } p ? p.LocalRotation : Quaternion.Identity;
    }

    /// <summary>For a scene event: one round of the dump with its sounds.</summary>
    public void Begin()
    {
        if (dump is null) return;
        if (sounds is not null && sounds.IsPlaying(soundClip)) return;
        if (!dump.Enabled)
        {
            // Switching it on arms all three stages (its scene start).
            dump.Enabled = true;
        }
        else
        {
            for (var i = 0; i < parts.Length; i++)
            {
                if (parts[i] is { } p) p.LocalRotation = _rest[i];
            }
            dump.lowerTrashCanStand();
            dump.openShutter();
            dump.lowerTrucksBody();
        }
        _rounds++;
        if (sounds is not null)
        {
            sounds.Stop();
            sounds.Play(soundClip);
        }
    }
}
