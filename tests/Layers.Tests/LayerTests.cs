/*
 * Holds the real built assemblies to the layer table in two ways. One test reads each type use and
 * passes it through LayerRules; the other compares the assembly's reference list with its row in
 * LayerTable.Assemblies. Both read the files from the test's output folder, so the four assemblies
 * must be there.
 */
namespace CargoTown.Layers.Tests;

/// <summary>The built assemblies keep the layers of docs/architecture.md.</summary>
public class LayerTests
{
    private static string PathOf(string assembly) => Path.Combine(AppContext.BaseDirectory, assembly + ".dll");

    public static TheoryData<string> OurAssemblies => new(LayerTable.Engine, LayerTable.Native, LayerTable.Game, LayerTable.Executable);

    [Theory]
    [MemberData(nameof(OurAssemblies))]
    public void Every_type_reference_keeps_to_the_layer_table(string assembly)
    {
        var (_, _, uses) = TypeReferenceWalk.Read(PathOf(assembly));

        var problems = LayerRules.Check(assembly, uses);

        Assert.True(problems.Count == 0, $"{problems.Count} uses against the layer table in {assembly}:\n" + string.Join("\n", problems));
    }

    [Theory]
    [MemberData(nameof(OurAssemblies))]
    public void Assembly_references_keep_to_the_layer_table(string assembly)
    {
        var (_, references, _) = TypeReferenceWalk.Read(PathOf(assembly));
        // Single throws unless the assembly has exactly one row, so a name added to OurAssemblies
        // needs a row in the table too.
        var (_, may, mayNot) = LayerTable.Assemblies.Single(a => a.Assembly == assembly);

        // A reference in neither list, such as a framework library, passes unremarked.
        var forbidden = references.Where(mayNot.Contains).ToList();
        var missing = may.Where(m => !references.Contains(m)).ToList();

        Assert.True(forbidden.Count == 0, $"{assembly} references {string.Join(", ", forbidden)}, which the layer table keeps from it");
        // A "may" that is gone means the table (and the doc) are out of date, not that all is well.
        Assert.True(missing.Count == 0, $"{assembly} no longer references {string.Join(", ", missing)}: mend the layer table");
    }
}
