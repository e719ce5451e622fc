using CargoTown.Engine.Core;

namespace CargoTown.Engine.Tests.Animation;

/// <summary>A headless runtime with one empty scene, for clip and animator tests.</summary>
internal sealed class AnimationWorld() : HeadlessWorld(CodeScenes.Empty("A"))
{
    public const float Frame = 1f / 60f;

    public GameObject Create(string name, GameObject? parent = null) =>
        Runtime.Scenes.ActiveScene.CreateObject(name, parent?.Transform);

    /// <summary>Adds a component to an inactive object, lets <paramref name="setUp"/> fill its fields, then activates it — as the scene loader does.</summary>
    public static T Add<T>(GameObject go, Action<T> setUp) where T : Component, new()
    {
        var wasActive = go.ActiveSelf;
        go.SetActive(false);
        var c = go.AddComponent<T>();
        setUp(c);
        go.SetActive(wasActive);
        return c;
    }
}
