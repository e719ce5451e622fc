using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;

namespace CargoTown.Game.Tests.Levels;

/// <summary>Notes the tags of the trigger volumes its object enters.</summary>
public sealed class TriggerLog : Component
{
    public List<string> Entered { get; } = new();

    protected override void OnTriggerEnter(Collider other) => Entered.Add(other.GameObject.Tag);
}
