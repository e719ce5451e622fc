namespace CargoTown.Layers.Tests;

/// <summary>
/// The engine's layers, lowest first, as docs/architecture.md draws them. A folder (namespace) of
/// the engine may use its own types and those of the layers below it, never those above; a few
/// pairs may not meet at all even where the order would let them. The native assembly sits above
/// the whole engine, the game above that, the executable on top.
/// </summary>
public static class LayerTable
{
    public const string Engine = "CargoTown.Engine";
    public const string Native = "CargoTown.Engine.Raylib";
    public const string Game = "CargoTown.Game";
    public const string Executable = "CargoTown";
    public const string RaylibPackage = "Raylib-cs";
    public const string RaylibNamespace = "Raylib_cs";

    /// <summary>The engine's folders, lowest first.</summary>
    public static readonly string[] Layers =
    [
        "Core",
        "Storage",
        "Tweening",
        "Device",
        "Audio",
        "Content",
        "Input",
        "Particles",
        "Rendering",
        "Physics",
        "Navigation",
        "Interaction",
        "Automation",
        "Replay",
        "Ads",
        "Runtime",
        "Hosting",
    ];

    /// <summary>Layers that may not name each other in either direction, whatever their order.</summary>
    public static readonly (string, string, string Why)[] Apart =
    [
        ("Input", "Rendering", "what needs both a pointer and a camera lives in Interaction or Automation"),
    ];

    /// <summary>
    /// The one type every layer may name: a component reaches its scene's services through
    /// <c>Component.Runtime</c>. What it hands out still counts: naming <c>Runtime.Physics</c> from
    /// Input is a use of Physics.
    /// </summary>
    public const string Everywhere = "CargoTown.Engine.Runtime.GameRuntime";

    /// <summary>
    /// Named uses against the order that the object model is built on: every component takes the
    /// physics' contact and trigger calls and may ask for the physics world.
    /// </summary>
    public static readonly (string From, string To, string Why)[] Allowed =
    [
        ("CargoTown.Engine.Core.Component", "CargoTown.Engine.Physics.Collision", "a component's contact calls"),
        ("CargoTown.Engine.Core.Component", "CargoTown.Engine.Physics.Collider", "a component's trigger calls"),
        ("CargoTown.Engine.Core.Component", "CargoTown.Engine.Physics.PhysicsWorld", "Component.Physics, the ray casts every component may make"),
        ("CargoTown.Engine.Core.ComponentTraits", "CargoTown.Engine.Physics.Collision", "finds which components take contact calls"),
        ("CargoTown.Engine.Core.ComponentTraits", "CargoTown.Engine.Physics.Collider", "finds which components take trigger calls"),
    ];

    /// <summary>Which assemblies of ours (and the native package) each of ours may reference.</summary>
    public static readonly (string Assembly, string[] May, string[] MayNot)[] Assemblies =
    [
        (Engine, [], [Native, Game, Executable, RaylibPackage]),
        (Native, [Engine, RaylibPackage], [Game, Executable]),
        (Game, [Engine], [Native, Executable, RaylibPackage]),
        (Executable, [Engine, Native, Game], [RaylibPackage]),
    ];

    /// <summary>The engine folder a namespace belongs to (CargoTown.Engine.Content.Procedural is Content), or null outside the engine's folders.</summary>
    public static string? LayerOf(string ns)
    {
        if (!ns.StartsWith(Engine + ".", StringComparison.Ordinal)) return null;
        var rest = ns[(Engine.Length + 1)..];
        var dot = rest.IndexOf('.');
        var folder = dot < 0 ? rest : rest[..dot];
        return Array.IndexOf(Layers, folder) >= 0 ? folder : null;
    }
}
