/*
 * Exercises the rule check on made-up type names and the assembly reader on a real file. The
 * hand-made cases go straight to LayerRules.Broken, so they need no such types to exist, but they
 * do rely on the layer order, exceptions and constants in LayerTable. The last test reads this
 * test assembly itself and looks for the uses planted in WalkFixture, which ties that fixture's
 * body to the assertions.
 */
namespace CargoTown.Layers.Tests;

/// <summary>The rules themselves, on hand-made uses: each case is one use and whether it breaks a rule.</summary>
public class LayerRulesTests
{
    private static TypeName T(string assembly, string ns, string name) => new(assembly, ns, name);

    private const string E = LayerTable.Engine;

    /// <summary>
    /// Each row turns on one branch of Broken. Rendering to Input is refused although Input is
    /// lower, because the pair is kept apart; Content.Procedural to Content passes because both
    /// resolve to the layer Content; Somewhere is refused because it is no layer at all.
    /// </summary>
    public static TheoryData<string, string, string, string, string, bool> Cases => new()
    {
        // assembly, from namespace, from type, to assembly, to namespace, breaks
        { E, "CargoTown.Engine.Rendering", "Camera", E, "CargoTown.Engine.Core", false },
        { E, "CargoTown.Engine.Core", "Scene", E, "CargoTown.Engine.Rendering", true },
        { E, "CargoTown.Engine.Core", "GameObject", E, "CargoTown.Engine.Runtime", true },
        { E, "CargoTown.Engine.Input", "InputState", E, "CargoTown.Engine.Rendering", true },
        { E, "CargoTown.Engine.Rendering", "Gui", E, "CargoTown.Engine.Input", true },
        { E, "CargoTown.Engine.Content.Procedural", "Synth", E, "CargoTown.Engine.Content", false },
        { E, "CargoTown.Engine.Content.Procedural", "Synth", E, "CargoTown.Engine.Rendering", true },
        { E, "CargoTown.Engine.Hosting", "HeadlessHost", E, "CargoTown.Engine.Runtime", false },
        { E, "CargoTown.Engine.Rendering", "Camera", "Raylib-cs", "Raylib_cs", true },
        { E, "CargoTown.Engine.Rendering", "Camera", LayerTable.Native, "CargoTown.Engine.Rendering", true },
        { E, "CargoTown.Engine.Somewhere", "New", E, "CargoTown.Engine.Core", true },
        { LayerTable.Native, "CargoTown.Engine.Rendering", "RaylibDrawPass", "Raylib-cs", "Raylib_cs", false },
        { LayerTable.Game, "CargoTown.Game.Play", "Hud", "Raylib-cs", "Raylib_cs", true },
        { LayerTable.Game, "CargoTown.Game.Play", "Hud", E, "CargoTown.Engine.Hosting", false },
        { LayerTable.Executable, "CargoTown", "GameLauncher", "Raylib-cs", "Raylib_cs.Raylib", true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_use_breaks_a_rule_exactly_when_the_table_says(string assembly, string fromNs, string fromType, string toAssembly, string toNs, bool breaks)
    {
        // The target's name is a neutral "Target", so no row can pass through the exemptions,
        // which match on full type names.
        var use = new TypeUse(T(assembly, fromNs, fromType), "Member", T(toAssembly, toNs, "Target"));

        var rule = LayerRules.Broken(assembly, use);

        Assert.Equal(breaks, rule is not null);
    }

    [Fact]
    public void The_runtime_may_be_named_from_below_but_what_it_hands_out_still_counts()
    {
        var from = T(E, "CargoTown.Engine.Input", "ScriptPlayer");

        Assert.Null(LayerRules.Broken(E, new TypeUse(from, "Resolve", T(E, "CargoTown.Engine.Runtime", "GameRuntime"))));
        // RuntimeOptions shares GameRuntime's namespace yet is refused: the exemption is for one
        // type, not for the Runtime layer.
        Assert.NotNull(LayerRules.Broken(E, new TypeUse(from, "Resolve", T(E, "CargoTown.Engine.Runtime", "RuntimeOptions"))));
        Assert.NotNull(LayerRules.Broken(E, new TypeUse(from, "Resolve", T(E, "CargoTown.Engine.Physics", "PhysicsWorld"))));
    }

    [Fact]
    public void A_named_exception_covers_its_own_pair_and_its_nested_types_only()
    {
        var collision = T(E, "CargoTown.Engine.Physics", "Collision");

        Assert.Null(LayerRules.Broken(E, new TypeUse(T(E, "CargoTown.Engine.Core", "Component"), "OnCollisionEnter", collision)));
        // The part before '+' is Component, so the nested type inherits its exception for
        // Collision.
        Assert.Null(LayerRules.Broken(E, new TypeUse(T(E, "CargoTown.Engine.Core", "Component+Cache"), "Fill", collision)));
        // Same layer and same target as the allowed use, but GameObject has no entry, so the order
        // of the layers decides: Core is below Physics.
        Assert.NotNull(LayerRules.Broken(E, new TypeUse(T(E, "CargoTown.Engine.Core", "GameObject"), "Touch", collision)));
        Assert.NotNull(LayerRules.Broken(E, new TypeUse(T(E, "CargoTown.Engine.Core", "Component"), "Wheel", T(E, "CargoTown.Engine.Physics", "WheelCollider"))));
    }

    [Fact]
    public void The_walk_sees_uses_hidden_in_method_bodies_and_generic_arguments()
    {
        // This assembly's own fixture: a local of a generic type and a call inside a lambda.
        var path = typeof(LayerRulesTests).Assembly.Location;
        // Reading the compiled file is what brings method bodies into view; the fixture's
        // signatures mention no engine type.
        var (_, references, uses) = TypeReferenceWalk.Read(path);

        Assert.Contains("CargoTown.Engine", references);
        Assert.Contains(uses, u => u.From.Name.StartsWith(nameof(WalkFixture), StringComparison.Ordinal) && u.To.ToString() == "CargoTown.Engine.Core.GameRandom");
        // A prefix match is needed because a lambda's body lives in a type nested in WalkFixture,
        // not in WalkFixture itself.
        Assert.Contains(uses, u => u.From.Name.StartsWith(nameof(WalkFixture), StringComparison.Ordinal) && u.To.ToString() == "CargoTown.Engine.Core.Color");
    }
}

/// <summary>Names engine types only inside method bodies: as a generic argument of a local, and in a lambda's body.</summary>
internal static class WalkFixture
{
    /// <summary>
    /// Keep engine types out of this signature and out of any field, or the test would no longer
    /// prove that bodies are read.
    /// </summary>
    public static int Count()
    {
        var list = new List<Engine.Core.GameRandom>();
        Func<float> red = () => Engine.Core.Color.White.R;
        return list.Count + (int)red();
    }
}
