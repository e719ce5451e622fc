using System.Numerics;
using CargoTown.Engine.Core;

namespace CargoTown.Game.Tests.Levels;

/// <summary>
/// A headless runtime with one empty scene that a level test fills in code: the store's "Level"
/// set before anything wakes, objects built inactive so their fields are set first, static
/// boxes and trigger volumes, plain bodies to push through them, and the game's real trucks.
/// </summary>
public sealed class LevelWorld : GameWorld
{
    public const float Frame = 1f / 60f;

    public LevelWorld(int level = 1, int platform = 11, int width = 1280, int height = 720)
        : base("Levels", level, platform, width, height)
    {
    }

    /// <summary>An active empty object.</summary>
    public GameObject Empty(string name, Vector3 position = default, Transform? parent = null, string tag = "Untagged", bool active = true)
    {
        var go = Inactive(name, position, parent, tag);
        go.SetActive(active);
        return go;
    }

    /// <summary>A flat road tagged "Street" whose top is at y = 0.</summary>
    public GameObject Ground(float size = 400f)
    {
        var go = Inactive("Ground", new Vector3(0f, -0.5f, 0f), tag: "Street");
        AddBox(go, new Vector3(size, 1f, size), trigger: false);
        go.SetActive(true);
        return go;
    }

    /// <summary>The HUD's stand-in, on an object named "Hud Camera".</summary>
    public HudStub Hud()
    {
        var go = Inactive("Hud Camera");
        var hud = go.AddComponent<HudStub>();
        go.SetActive(true);
        return hud;
    }

}

/// <summary>Stands in for the HUD controller: notes every operation the level's objects ask of it.</summary>
public sealed class HudStub : Component
{
    public List<string> Calls { get; } = new();
    public List<GameObject?> ProgressBarStops { get; } = new();

    public void showProgressBar(GameObject? hit)
    {
        Calls.Add(nameof(showProgressBar));
        ProgressBarStops.Add(hit);
    }

    public void playRingCollectionSound() => Calls.Add(nameof(playRingCollectionSound));
    public void consumeLife() => Calls.Add(nameof(consumeLife));
    public void showGasStationDialog() => Calls.Add(nameof(showGasStationDialog));
    public void showLoadingDialog() => Calls.Add(nameof(showLoadingDialog));
}
