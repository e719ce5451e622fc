namespace CargoTown.EndToEnd.Tests.Desktop;

/// <summary>The real executable keeps its files where the folder rules say (the rules themselves are unit-tested beside the executable's code).</summary>
public class DesktopFoldersTests
{
    [Fact]
    public void The_game_keeps_saves_and_its_log_in_the_XDG_folders_when_no_data_dir_is_given()
    {
        var root = GameProcess.NewFolder();
        var env = new Dictionary<string, string?>
        {
            ["XDG_DATA_HOME"] = Path.Combine(root, "data"),
            ["XDG_CONFIG_HOME"] = Path.Combine(root, "config"),
            ["XDG_STATE_HOME"] = Path.Combine(root, "state"),
        };
        // Level selection writes the store, so a save must land in the data folder.
        var r = GameProcess.Run(env, "--headless", "--frames", "30", "--scene", "Level Selection");
        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.True(File.Exists(Path.Combine(root, "data", "cargotown", "progress.json")), string.Join("\n", Directory.GetFiles(root, "*", SearchOption.AllDirectories)));
        var log = Path.Combine(root, "state", "cargotown", "cargotown.log");
        Assert.Contains("CargoTown", File.ReadAllText(log));
        // The log belongs to the state folder, so a copy next to the saves would mean the two
        // folders were mixed up.
        Assert.False(File.Exists(Path.Combine(root, "data", "cargotown", "cargotown.log")));
    }
}
