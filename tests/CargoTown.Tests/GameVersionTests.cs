/*
 * Checks that GameVersion.Shorten cuts a full commit hash after the plus to seven characters and
 * leaves shorter suffixes such as +local whole.
 */
namespace CargoTown.Tests;

public class GameVersionTests
{
    [Theory]
    [InlineData("0.9.0", "0.9.0")]
    [InlineData("0.9.0+56e08feff7a0ed6503676be9573e283850281736", "0.9.0+56e08fe")]
    [InlineData("1.2.3-beta+local", "1.2.3-beta+local")]
    [InlineData("1.0.0+abc", "1.0.0+abc")]
    public void The_commit_in_the_version_is_cut_to_its_short_form(string informational, string shown)
    {
        Assert.Equal(shown, GameVersion.Shorten(informational));
    }
}
