namespace CargoTown.Engine.Rendering;

/// <summary>Draws the immediate-mode pass.</summary>
public interface IGuiPainter
{
}
