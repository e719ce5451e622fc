/*
 * Gives fields and properties one reflection-based way to be read and written, which SceneBuild
 * uses to put JSON values into components and the environment.
 */
using System.Reflection;

namespace CargoTown.Engine.Content;

/// <summary>A public field or settable property that data files may set, under its lowerCamel name.</summary>
internal sealed class SettableMember
{
    /// <summary>
    /// Each constructor sets exactly one of these two; Get and Set choose by testing _field.
    /// </summary>
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    public SettableMember(FieldInfo field)
    {
        _field = field;
        Name = JsonName(field.Name);
        Type = field.FieldType;
    }

    public SettableMember(PropertyInfo property)
    {
        _property = property;
        Name = JsonName(property.Name);
        Type = property.PropertyType;
    }

    public string Name { get; }

    public Type Type { get; }

    /// <summary>
    /// SceneBuild calls this before each Set, so a property needs a getter too.
    /// </summary>
    public object? Get(object target) => _field is not null ? _field.GetValue(target) : _property!.GetValue(target);

    /// <summary>Sets the value; on a boxed struct the box itself changes.</summary>
    public void Set(object target, object? value)
    {
        if (_field is not null)
        {
            _field.SetValue(target, value);
            return;
        }
        try
        {
            _property!.SetValue(target, value);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            // Rethrows the setter's own exception with its stack trace, so callers report its
            // message instead of reflection's general one.
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }

    /// <summary>
    /// Only the first letter changes: "MaxSpeed" becomes "maxSpeed", "FOV" becomes "fOV".
    /// </summary>
    private static string JsonName(string name) =>
        name.Length == 0 || char.IsLower(name[0]) ? name : char.ToLowerInvariant(name[0]) + name[1..];
}
