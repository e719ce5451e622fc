using CargoTown.Engine.Device;

namespace CargoTown.Engine.Rendering;

/// <summary>The immediate-mode drawing pass.</summary>
public sealed class Gui
{
    private readonly Screen _screen;
    private IGuiPainter? _painter;

    public Gui(Screen screen) { _screen = screen; }

    internal void BeginPass(IGuiPainter? painter) => _painter = painter;

    internal void EndPass() => _painter = null;
}
