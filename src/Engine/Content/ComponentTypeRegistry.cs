using System.Reflection;
using CargoTown.Engine.Core;

namespace CargoTown.Engine.Content;

/// <summary>
/// Component types by the names scene files use. Every non-abstract <see cref="Component"/>
/// subclass of the registered assemblies (always the engine's) is known by its short name
/// ("Camera") and its full name ("CargoTown.Engine.Rendering.Camera"). A short name that two
/// types share must be written in full; the loader says which two.
/// </summary>
public sealed class ComponentTypeRegistry
{
    private readonly HashSet<Assembly> _assemblies = new();
    private readonly Dictionary<string, List<Type>> _byShortName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> _byFullName = new(StringComparer.Ordinal);

    public ComponentTypeRegistry(params Assembly[] assemblies)
    {
        Add(typeof(Component).Assembly);
        foreach (var a in assemblies) Add(a);
    }

    public IEnumerable<Type> Types => _byFullName.Values;

    /// <summary>Makes the component types of <paramref name="assembly"/> known; adding one twice is harmless.</summary>
    public void Add(Assembly assembly)
    {
        if (!_assemblies.Add(assembly)) return;
        Type?[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = e.Types;
        }
        foreach (var t in types)
        {
            if (t is null || t.IsAbstract || t.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(t)) continue;
            var full = t.FullName ?? t.Name;
            if (!_byFullName.TryAdd(full, t)) continue;
            if (!_byShortName.TryGetValue(t.Name, out var list))
            {
                list = new List<Type>(1);
                _byShortName[t.Name] = list;
            }
            list.Add(t);
        }
    }

    /// <summary>The type called <paramref name="name"/>, or null with <paramref name="error"/> saying why not.</summary>
    public Type? Find(string name, out string? error)
    {
        error = null;
        if (_byFullName.TryGetValue(name, out var exact)) return exact;
        if (_byShortName.TryGetValue(name, out var list))
        {
            if (list.Count == 1) return list[0];
            var names = new List<string>(list.Count);
            foreach (var t in list) names.Add(t.FullName ?? t.Name);
            names.Sort(StringComparer.Ordinal);
            error = $"the component name '{name}' is shared by {string.Join(" and ", names)}; write the full name of the one you mean";
            return null;
        }
        error = $"there is no component type '{name}'.{NameSuggestions.Hint(name, _byShortName.Keys)}";
        return null;
    }
}
