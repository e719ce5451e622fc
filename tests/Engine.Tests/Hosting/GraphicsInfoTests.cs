/*
 * Checks that GraphicsInfo picks the graphics driver's details out of log lines passed to Observe
 * one at a time. Summary stays null until a useful line has been seen.
 */
using CargoTown.Engine.Hosting;

namespace CargoTown.Engine.Tests.Hosting;

public class GraphicsInfoTests
{
    [Fact]
    public void The_driver_lines_of_the_window_library_name_the_renderer()
    {
        var info = new GraphicsInfo();
        Assert.Null(info.Summary);
        info.Observe("GL: OpenGL device information:");
        info.Observe("    > Vendor:   Mesa/X.org");
        info.Observe("    > Renderer: llvmpipe (LLVM 15.0.6, 256 bits)");
        info.Observe("    > Version:  4.5 (Core Profile) Mesa 22.3.6");
        info.Observe("    > GLSL:     4.50");
        info.Observe("TEXTURE: [ID 1] Texture loaded successfully (1x1 | R8G8B8A8 | 1 mipmaps)");
        // Joined as renderer, vendor, version, whatever the order of the lines; the GLSL and
        // texture lines add nothing.
        Assert.Equal("llvmpipe (LLVM 15.0.6, 256 bits), by Mesa/X.org, OpenGL 4.5 (Core Profile) Mesa 22.3.6", info.Summary);
    }

    /// <summary>
    /// A line needs both the &gt; marker and a value after the colon.
    /// </summary>
    [Theory]
    [InlineData("SHADER: [ID 3] Default shader loaded successfully")]
    [InlineData("    > Renderer:")]
    [InlineData("Renderer: without the marker")]
    public void Other_lines_leave_it_unknown(string line)
    {
        var info = new GraphicsInfo();
        info.Observe(line);
        Assert.Null(info.Summary);
    }
}
