using CargoTown.Engine.Core;

namespace CargoTown.Game.Tests.Shell;

/// <summary>A headless runtime of a chosen screen size with one empty scene.</summary>
public sealed class ShellWorld(int width = 1280, int height = 720)
    : HeadlessWorld(CodeScenes.Empty("Empty"), new WorldSetup { Width = width, Height = height })
{
    public GameObject Create(string name) => Runtime.Scenes.ActiveScene.CreateObject(name);
}
