using CargoTown.Engine.Core;
using CargoTown.Engine.Runtime;

namespace CargoTown.Engine.Navigation;

/// <summary>
/// The navigation graph of the scene being played, reached as <c>Runtime.Navigation</c>. Whoever
/// builds the city sets it (usually in its Awake, so it is there before any agent's Start); it is
/// dropped when the scene unloads, so a graph never outlives its city. Agents read it each frame
/// and re-plan when it is replaced or changed.
/// </summary>
public sealed class NavigationSystem
{
    internal NavigationSystem(GameRuntime runtime)
    {
        runtime.SceneUnloaded += OnSceneUnloaded;
    }

    /// <summary>The current scene's graph, or null before a city has set one.</summary>
    public NavGraph? Graph { get; private set; }

    /// <summary>Replaces the scene's graph (null clears it).</summary>
    public void SetGraph(NavGraph? graph) => Graph = graph;

    public void ClearGraph() => Graph = null;

    private void OnSceneUnloaded(Scene scene) => Graph = null;
}
