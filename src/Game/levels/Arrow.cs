using CargoTown.Engine.Core;

namespace CargoTown.Game.Levels;

/// <summary>
/// An arrow over the truck that points at the level's current objective (the first target still
/// to take). With nothing left to take, or when the next one is the scenery object "Env", the
/// arrow switches itself off for the rest of the scene.
/// </summary>
public sealed class Arrow : Component
{
    public const string SceneryName = "Env";

    /// <summary>Kept for scenes that wire it; the arrow does not use it.</summary>
    public GameObject? arrowCollider;
#pragma warning disable CS0169 // kept beside its scene field; nothing reads it
    private ArrowCollider? arrowColliderScript;
#pragma warning restore CS0169
    /// <summary>The level's target objectives (the object tagged "Objectives").</summary>
    public TargetObjectives? tObjectives;

    protected override void Update()
    {
        if (tObjectives is null) return;
        var next = tObjectives.getNextObjective();
        if (next is null || next.Name == SceneryName)
        {
            GameObject.SetActive(false);
            return;
        }
        Transform.LookAt(next.Transform.Position);
    }
}
