/*
 * Checks OptionFiles.Refusal, which returns null for a path an option may use and otherwise a
 * message that begins with the option's name. One temporary folder plays the game's own and a
 * second one any other place; both are made afresh for each test case and removed by Dispose.
 */
namespace CargoTown.Tests;

/// <summary>A file an option names is judged before the game touches it: the game's own files and devices are refused.</summary>
public sealed class OptionFilesTests : IDisposable
{
    private readonly TempFolder _data = new();
    private readonly TempFolder _elsewhere = new();

    public void Dispose()
    {
        _data.Dispose();
        _elsewhere.Dispose();
    }

    /// <summary>
    /// All three folders are the same one, so the save, settings, log and crash report names can be
    /// tried in a single place.
    /// </summary>
    private LaunchSettings Settings => new() { DataDirectory = _data.Path, ConfigDirectory = _data.Path, StateDirectory = _data.Path };

    [Theory]
    [InlineData("trace.jsonl")]
    [InlineData("shots/a.png")]
    public void A_new_file_outside_the_games_folders_is_allowed(string name)
    {
        Assert.Null(OptionFiles.Refusal("--trace", _elsewhere[name], Settings));
    }

    [Theory]
    [InlineData("progress.json")]
    [InlineData("progress.json.bak")]
    [InlineData("settings.json")]
    [InlineData("cargotown.log")]
    [InlineData("crash-20310506-070809.txt")]
    public void One_of_the_games_own_files_is_refused_naming_the_option(string name)
    {
        // None of these files has been created, so the refusal must come from the path and not
        // from finding a file there.
        var why = OptionFiles.Refusal("--screenshot", _data[name], Settings);
        Assert.NotNull(why);
        Assert.StartsWith("--screenshot ", why);
        Assert.Contains("one of the game's own files", why);
    }

    [Fact]
    public void A_link_to_the_save_is_the_save()
    {
        if (OperatingSystem.IsWindows()) return; // links need privileges there
        File.WriteAllText(_data["progress.json"], "{}");
        // Neither the link's name nor its folder points to the save; only following the link does.
        var link = _elsewhere["innocent.jsonl"];
        File.CreateSymbolicLink(link, _data["progress.json"]);
        Assert.Contains("one of the game's own files", OptionFiles.Refusal("--trace", link, Settings));
    }

    [Fact]
    public void A_device_is_refused()
    {
        if (!OperatingSystem.IsLinux()) return;
        Assert.Contains("not a plain file", OptionFiles.Refusal("--record-audio", "/dev/null", Settings));
    }
}
