using CargoTown.Engine.Rendering;

namespace CargoTown.Engine.Runtime;

/// <summary>What a host draws with. The headless host has none; the window host draws through Raylib.</summary>
public interface IDrawPass
{
    /// <summary>Paints the immediate-mode pass; null paints nothing.</summary>
    IGuiPainter? Painter { get; }

    /// <summary>Clears the frame and draws the cameras by depth, with the HUD's sprites and text.</summary>
    void DrawScene(GameRuntime runtime);

    /// <summary>Ends the frame after the immediate-mode pass and shows it.</summary>
    void Present(GameRuntime runtime);
}
