/*
 * Pins how the player's anti-aliasing setting becomes the mode used for drawing, and how it
 * survives the settings file. Resolve turns Auto into a mode by looking at the renderer's name and
 * passes an explicit choice through untouched. Key and Parse are checked as a round trip, with
 * unknown words falling back to Auto.
 */
using CargoTown.Engine.Device;
using CargoTown.Engine.Rendering;

namespace CargoTown.Engine.Tests.Rendering;

public class AntiAliasingChoiceTests
{
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", AntiAliasing.EdgeFilter)]
    [InlineData("softpipe", AntiAliasing.EdgeFilter)]
    [InlineData("Mesa X11 swrast", AntiAliasing.EdgeFilter)]
    [InlineData("LLVMPIPE", AntiAliasing.EdgeFilter)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", AntiAliasing.Msaa4)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", AntiAliasing.Msaa4)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", AntiAliasing.Msaa4)]
    // A window that never named its renderer gets the choice that is cheap everywhere.
    [InlineData(null, AntiAliasing.EdgeFilter)]
    [InlineData("", AntiAliasing.EdgeFilter)]
    public void Automatic_picks_the_edge_filter_on_a_software_renderer_and_four_samples_on_a_graphics_card(string? renderer, AntiAliasing expected)
    {
        // The match has to be on a software renderer's own name: the AMD row also contains "LLVM"
        // yet expects Msaa4, so a search for "LLVM" alone would fail here.
        Assert.Equal(expected, AntiAliasingChoice.Resolve(AntiAliasing.Auto, renderer));
    }

    [Theory]
    [InlineData(AntiAliasing.Off)]
    [InlineData(AntiAliasing.Msaa2)]
    [InlineData(AntiAliasing.Msaa4)]
    [InlineData(AntiAliasing.EdgeFilter)]
    public void A_choice_the_player_made_stays_whatever_the_renderer(AntiAliasing chosen)
    {
        // Auto is absent from the rows because Resolve replaces it, so these equalities could not
        // hold for it.
        Assert.Equal(chosen, AntiAliasingChoice.Resolve(chosen, "llvmpipe (LLVM 15.0.6, 256 bits)"));
        Assert.Equal(chosen, AntiAliasingChoice.Resolve(chosen, "NVIDIA GeForce RTX 3060/PCIe/SSE2"));
        // What the settings file keeps reads back as the same choice.
        Assert.Equal(chosen, AntiAliasingChoice.Parse(AntiAliasingChoice.Key(chosen)));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("8x")]
    [InlineData("msaa16")]
    public void A_settings_word_the_game_does_not_know_reads_as_automatic(string? word)
    {
        Assert.Equal(AntiAliasing.Auto, AntiAliasingChoice.Parse(word));
    }

    [Fact]
    public void Words_from_a_hand_edited_file_are_read_whatever_their_case_and_spaces()
    {
        // " MSAA2 " needs both trimming and a comparison that ignores case to reach Msaa2.
        Assert.Equal(AntiAliasing.Msaa2, AntiAliasingChoice.Parse(" MSAA2 "));
        Assert.Equal(AntiAliasing.EdgeFilter, AntiAliasingChoice.Parse("Edge"));
    }
}
