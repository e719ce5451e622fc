/*
 * Decides whether one type naming another keeps to the layer table. Check runs Broken over an
 * assembly's uses and turns each reason it gets back into a line of text. Broken is a chain of
 * tests where the first match decides, so their order matters: bans on whole assemblies come
 * before any look at layers, and the named exceptions come last.
 */
namespace CargoTown.Layers.Tests;

/// <summary>Checks one assembly's type uses against <see cref="LayerTable"/>; each broken rule is one line naming the type, the member, what it named and the rule.</summary>
public static class LayerRules
{
    public static List<string> Check(string assembly, IEnumerable<TypeUse> uses)
    {
        // The set folds identical lines into one and sorts them, so the report does not depend on
        // the order of the uses.
        var problems = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var use in uses)
        {
            var rule = Broken(assembly, use);
            if (rule is not null) problems.Add($"{use.From}.{use.Member} uses {use.To} ({use.To.Assembly}): {rule}");
        }
        return [.. problems];
    }

    /// <summary>The rule <paramref name="use"/> breaks, or null.</summary>
    public static string? Broken(string assembly, TypeUse use)
    {
        var to = use.To;
        if (to.Namespace == LayerTable.RaylibNamespace || to.Namespace.StartsWith(LayerTable.RaylibNamespace + ".", StringComparison.Ordinal))
        {
            return assembly == LayerTable.Native ? null : $"only {LayerTable.Native} calls into raylib";
        }
        if (assembly != LayerTable.Engine) return null;

        // The assembly is compared too because a native type can sit in a namespace such as
        // CargoTown.Engine.Rendering, which LayerOf would take for an engine layer.
        if (to.Assembly == LayerTable.Native || to.Namespace.StartsWith(LayerTable.Game, StringComparison.Ordinal) || to.Namespace == LayerTable.Executable)
        {
            return "the engine names nothing of the native assembly, the game or the executable";
        }
        var fromLayer = LayerTable.LayerOf(use.From.Namespace);
        var toLayer = LayerTable.LayerOf(to.Namespace);
        if (toLayer is null) return null;
        if (fromLayer is null) return $"every engine type lives in one of the layer folders ({use.From.Namespace} is none)";
        if (fromLayer == toLayer || to.ToString() == LayerTable.Everywhere) return null;
        // This has to precede the order test: Rendering stands above Input, so that test alone
        // would let Rendering name Input.
        foreach (var (a, b, why) in LayerTable.Apart)
        {
            if ((fromLayer == a && toLayer == b) || (fromLayer == b && toLayer == a)) return $"{a} and {b} never name each other: {why}";
        }
        if (Array.IndexOf(LayerTable.Layers, toLayer) < Array.IndexOf(LayerTable.Layers, fromLayer)) return null;
        foreach (var (from, target, _) in LayerTable.Allowed)
        {
            // Cutting the user's name at '+' gives Component+Cache the exceptions of Component;
            // the target must match in full.
            if (use.From.ToString().Split('+')[0] == from && to.ToString() == target) return null;
        }
        return $"{fromLayer} sits below {toLayer} and may not use it";
    }
}
