using System.Reflection;
using CargoTown.Engine.Core;

namespace CargoTown.Engine.Content;

/// <summary>
/// The members of one type that data files may set: public instance fields that are not read-only,
/// and public properties with a public setter. On a component only what its own classes declare
/// counts; the engine's <see cref="Component"/> base has nothing a file sets but "enabled".
/// </summary>
internal sealed class MemberTable
{
    private readonly Dictionary<string, SettableMember> _members = new(StringComparer.Ordinal);

    public MemberTable(Type type)
    {
        Type = type;
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly;
            // Fields before properties: when both answer to one name, the field is what the file means.
            foreach (var f in t.GetFields(flags))
            {
                if (f.IsInitOnly || f.IsLiteral) continue;
                var m = new SettableMember(f);
                _members.TryAdd(m.Name, m);
            }
        }
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly;
            foreach (var p in t.GetProperties(flags))
            {
                if (p.GetIndexParameters().Length != 0 || p.SetMethod is not { IsPublic: true } || p.GetMethod is null) continue;
                var m = new SettableMember(p);
                _members.TryAdd(m.Name, m);
            }
        }
        var names = new List<string>(_members.Keys);
        names.Sort(StringComparer.Ordinal);
        Names = names;
    }

    public Type Type { get; }

    /// <summary>Member names in alphabetical order, for messages.</summary>
    public IReadOnlyList<string> Names { get; }

    public SettableMember? Find(string name) => _members.TryGetValue(name, out var m) ? m : null;

    /// <summary>"Camera has no field 'orthoSize'. Its fields: …" — the message for a key that is not a member.</summary>
    public string UnknownMessage(string name, string? extraKeys = null)
    {
        var list = Names.Count == 0 ? "none" : string.Join(", ", Names);
        var extra = extraKeys is null ? "" : $" (besides {extraKeys})";
        var hint = NameSuggestions.Hint(name, Names);
        return $"{Type.Name} has no field '{name}'.{hint} Its fields{extra}: {list}";
    }
}
