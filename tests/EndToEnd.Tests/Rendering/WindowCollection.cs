namespace CargoTown.EndToEnd.Tests.Rendering;

/// <summary>The window tests share one display and run one at a time (raylib holds one window per process).</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<VirtualDisplay>
{
    public const string Name = "Window";
}
