using System.Reflection;

namespace CargoTown.Engine.Core;

/// <summary>
/// Calls methods named in data (delayed calls, tween completions, scene events). Lookups are
/// cached per type and name, so a named callback costs a dictionary probe after its first use.
/// A type without the method is no news here: the callers probe every component of an object and
/// say so themselves when none of them had it.
/// </summary>
public sealed class MethodInvoker
{
    private readonly Dictionary<(Type, string), MethodInfo?[]> _cache = new();
    private readonly object?[] _oneArgument = new object?[1];

    /// <summary>
    /// Invokes <paramref name="method"/> on <paramref name="target"/>: the overload with one
    /// parameter that accepts <paramref name="argument"/> when one is given, else the one without
    /// parameters. Exceptions thrown by the method propagate.
    /// </summary>
    public bool TryInvoke(object target, string method, object? argument)
    {
        var overloads = Lookup(target.GetType(), method);
        var none = overloads[0];
        var one = overloads[1];
        if (argument is not null && one is not null && ParameterAccepts(one, argument))
        {
            _oneArgument[0] = argument;
            Call(one, target, _oneArgument);
            return true;
        }
        if (none is not null)
        {
            Call(none, target, null);
            return true;
        }
        if (one is not null)
        {
            var p = one.GetParameters()[0];
            _oneArgument[0] = argument ?? (p.ParameterType.IsValueType ? Activator.CreateInstance(p.ParameterType) : null);
            Call(one, target, _oneArgument);
            return true;
        }
        return false;
    }

    public bool HasMethod(Type type, string method)
    {
        var overloads = Lookup(type, method);
        return overloads[0] is not null || overloads[1] is not null;
    }

    private static bool ParameterAccepts(MethodInfo method, object argument) =>
        method.GetParameters()[0].ParameterType.IsInstanceOfType(argument);

    private void Call(MethodInfo method, object target, object?[]? arguments)
    {
        try
        {
            method.Invoke(target, arguments);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            _oneArgument[0] = null;
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
        _oneArgument[0] = null;
    }

    private MethodInfo?[] Lookup(Type type, string method)
    {
        if (_cache.TryGetValue((type, method), out var found)) return found;
        MethodInfo? none = null, one = null;
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != method || m.IsGenericMethodDefinition) continue;
                var count = m.GetParameters().Length;
                if (count == 0) none ??= m;
                else if (count == 1) one ??= m;
            }
        }
        found = new[] { none, one };
        _cache[(type, method)] = found;
        return found;
    }
}
