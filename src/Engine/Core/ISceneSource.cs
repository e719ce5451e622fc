namespace CargoTown.Engine.Core;

/// <summary>Where scenes come from: the build list and a way to fill a new scene with its objects.</summary>
public interface ISceneSource
{
    /// <summary>Scene names in build order; the position is the build index.</summary>
    IReadOnlyList<string> BuildList { get; }

    /// <summary>Creates the scene's objects (not yet live) in <paramref name="scene"/>.</summary>
    void Build(Scene scene);
}
