/*
 * Checks how DesktopFolders.Resolve chooses the data, config and state folders. It is handed the
 * --data-dir value, a function that looks up environment variables and a SystemFolders, so the
 * tests set no real variables and can play Linux or Windows on either system. The cases show the
 * order of choice: --data-dir first, then an absolute XDG value, then a default below the home or
 * application data folder.
 */
namespace CargoTown.Tests;

public class DesktopFoldersTests
{
    private const string Home = "/home/ann";

    /// <summary>
    /// Each folder falls back by itself, as "only state set" shows. An empty or relative XDG value
    /// counts as unset, and --data-dir is used as it stands for all three, with no cargotown below
    /// it.
    /// </summary>
    public static TheoryData<string, string?, string?, string?, string?, string, string, string> LinuxCases => new()
    {
        // case, --data-dir, XDG_DATA_HOME, XDG_CONFIG_HOME, XDG_STATE_HOME, data, config, state
        { "nothing set", null, null, null, null, "/home/ann/.local/share/cargotown", "/home/ann/.config/cargotown", "/home/ann/.local/state/cargotown" },
        { "all set", null, "/d", "/c", "/s", "/d/cargotown", "/c/cargotown", "/s/cargotown" },
        { "only state set", null, null, null, "/var/tmp/st", "/home/ann/.local/share/cargotown", "/home/ann/.config/cargotown", "/var/tmp/st/cargotown" },
        { "empty values", null, "", "", "", "/home/ann/.local/share/cargotown", "/home/ann/.config/cargotown", "/home/ann/.local/state/cargotown" },
        { "relative values are ignored", null, "data", "./conf", "../state", "/home/ann/.local/share/cargotown", "/home/ann/.config/cargotown", "/home/ann/.local/state/cargotown" },
        { "--data-dir wins over XDG", "/tmp/run", "/d", "/c", "/s", "/tmp/run", "/tmp/run", "/tmp/run" },
        { "--data-dir alone", "/srv/ct", null, null, null, "/srv/ct", "/srv/ct", "/srv/ct" },
    };

    [Theory]
    [MemberData(nameof(LinuxCases))]
    public void Folders_follow_the_XDG_rules_on_Linux(string @case, string? dataDir, string? xdgData, string? xdgConfig, string? xdgState,
        string data, string config, string state)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdgData, ["XDG_CONFIG_HOME"] = xdgConfig, ["XDG_STATE_HOME"] = xdgState };
        var folders = DesktopFolders.Resolve(dataDir, name => env.GetValueOrDefault(name), new SystemFolders(Home));
        // Assert.True with a message lets a failure name its case along with the folders found.
        Assert.True(new DesktopFolders(data, config, state) == folders, $"{@case}: {folders}");
    }

    [Fact]
    public void A_relative_data_dir_is_made_absolute_from_where_the_game_starts()
    {
        // The lookup answers every variable with "/ignored", so this also shows that --data-dir
        // wins.
        var folders = DesktopFolders.Resolve("saves", _ => "/ignored", new SystemFolders(Home));
        var expected = Path.GetFullPath("saves");
        Assert.Equal(new DesktopFolders(expected, expected, expected), folders);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("/x")]
    public void On_Windows_the_application_data_folders_stand_in_for_unset_XDG(string? xdgData)
    {
        const string roaming = @"C:\Users\ann\AppData\Roaming", local = @"C:\Users\ann\AppData\Local";
        var system = new SystemFolders(@"C:\Users\ann", true, roaming, local);
        var folders = DesktopFolders.Resolve(null, name => name == "XDG_DATA_HOME" ? xdgData : null, system);
        // The folder name differs by source: CargoTown under application data, cargotown under an
        // XDG value, even with Windows folders.
        Assert.Equal(xdgData is null ? Path.Combine(roaming, "CargoTown") : Path.Combine(xdgData, "cargotown"), folders.Data);
        Assert.Equal(Path.Combine(roaming, "CargoTown"), folders.Config);
        Assert.Equal(Path.Combine(local, "CargoTown"), folders.State);
    }

    [Theory]
    [InlineData("")]
    [InlineData("relative/home")]
    public void No_usable_home_is_a_clear_message_naming_the_option(string home)
    {
        // An empty home and a relative one are refused alike, since no absolute default can be
        // built from either.
        var e = Assert.Throws<ArgumentException>(() => DesktopFolders.Resolve(null, _ => null, new SystemFolders(home)));
        Assert.Contains("--data-dir", e.Message);
        // With every XDG folder set, no home is needed.
        var folders = DesktopFolders.Resolve(null, _ => "/x", new SystemFolders(home));
        Assert.Equal("/x/cargotown", folders.State);
    }
}
