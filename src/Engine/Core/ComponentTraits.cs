using System.Reflection;

namespace CargoTown.Engine.Core;

/// <summary>
/// Which engine calls a component type overrides, found once per type. The runtime puts a
/// component on a per-frame list only for the calls its type really handles.
/// </summary>
public sealed class ComponentTraits
{
    public bool HasUpdate { get; private init; }
    public bool HasLateUpdate { get; private init; }
    public bool HasGui { get; private init; }

    internal static ComponentTraits For(Type type) => new()
    {
        HasUpdate = Overrides(type, "Update"),
        HasLateUpdate = Overrides(type, "LateUpdate"),
        HasGui = Overrides(type, "OnGUI"),
    };

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
            null, Type.EmptyTypes, null);
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
