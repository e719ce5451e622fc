namespace CargoTown.Engine.Physics;

/// <summary>
/// Work that must happen right before every physics step rather than once per frame, such as a
/// vehicle turning its controls into wheel torques. Register with <see cref="PhysicsWorld.AddStepHook"/>.
/// </summary>
public interface IPhysicsStepHook
{
    /// <param name="dt">The step about to run, seconds.</param>
    void BeforePhysicsStep(float dt);
}
