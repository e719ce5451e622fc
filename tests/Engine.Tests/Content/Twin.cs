using CargoTown.Engine.Core;

namespace CargoTown.Engine.Tests.Content;

/// <summary>Shares its short name with <see cref="Twins.Twin"/>.</summary>
public sealed class Twin : Component
{
    public int value;
}
