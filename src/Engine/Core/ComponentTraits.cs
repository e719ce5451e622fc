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

    /// <summary>Overrides one of the contact or trigger calls; the physics world skips types that do not.</summary>
    public bool HasContactCalls { get; private init; }

    /// <summary>Overrides one of the trigger calls: the physics world tests a trigger volume only against objects something hears it on.</summary>
    public bool HasTriggerCalls { get; private init; }

    internal static ComponentTraits For(Type type) => new()
    {
        HasTriggerCalls = Overrides(type, "OnTriggerEnter", typeof(Physics.Collider))
            || Overrides(type, "OnTriggerStay", typeof(Physics.Collider))
            || Overrides(type, "OnTriggerExit", typeof(Physics.Collider)),
        HasUpdate = Overrides(type, "Update"),
        HasLateUpdate = Overrides(type, "LateUpdate"),
        HasGui = Overrides(type, "OnGUI"),
        HasContactCalls = Overrides(type, "OnCollisionEnter", typeof(Physics.Collision))
            || Overrides(type, "OnCollisionStay", typeof(Physics.Collision))
            || Overrides(type, "OnCollisionExit", typeof(Physics.Collision))
            || Overrides(type, "OnTriggerEnter", typeof(Physics.Collider))
            || Overrides(type, "OnTriggerStay", typeof(Physics.Collider))
            || Overrides(type, "OnTriggerExit", typeof(Physics.Collider)),
    };

    private static bool Overrides(Type type, string method, params Type[] parameters)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
            null, parameters, null);
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
