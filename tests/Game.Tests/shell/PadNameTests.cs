/*
 * Pins down which stored text GameSettings.TryParsePad accepts and what it leaves in its out
 * value. One theory feeds names that must parse, whatever their case or outer spaces, and the
 * other feeds text that must be refused.
 */
using CargoTown.Engine.Input;
using CargoTown.Game.Shell;

namespace CargoTown.Game.Tests.Shell;

/// <summary>A stored gamepad binding is one input's own name; what the enum parser also takes is no input.</summary>
public class PadNameTests
{
    [Theory]
    [InlineData("South", PadInput.South)]
    [InlineData("south", PadInput.South)]
    [InlineData(" RightTrigger ", PadInput.RightTrigger)]
    [InlineData("LEFTSTICKUP", PadInput.LeftStickUp)]
    public void An_inputs_name_in_any_case_is_that_input(string name, PadInput expected)
    {
        Assert.True(GameSettings.TryParsePad(name, out var pad));
        Assert.Equal(expected, pad);
    }

    [Theory]
    [InlineData("99")]
    [InlineData("-5")]
    [InlineData("1")]
    [InlineData("South, East")]
    [InlineData("South,East")]
    [InlineData("None")]
    [InlineData("Southh")]
    public void Numbers_lists_and_none_are_no_input(string name)
    {
        Assert.False(GameSettings.TryParsePad(name, out var pad));
        // Refusal also has to write None, so no half-parsed input is left in the out value.
        Assert.Equal(PadInput.None, pad);
    }
}
