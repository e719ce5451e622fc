using CargoTown.Engine.Core;

namespace CargoTown.Engine.Tests.Content.Twins;

/// <summary>Shares its short name with <see cref="Content.Twin"/>, so "Twin" alone is ambiguous.</summary>
public sealed class Twin : Component
{
}
