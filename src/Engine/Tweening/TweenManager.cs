using CargoTown.Engine.Core;

namespace CargoTown.Engine.Tweening;

/// <summary>Runs the tweens.</summary>
public sealed class TweenManager
{
    private readonly GameRuntime _runtime;

    public TweenManager(GameRuntime runtime) { _runtime = runtime; }

    internal void Advance(float deltaTime) { }
}
