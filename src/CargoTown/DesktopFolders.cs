namespace CargoTown;

/// <summary>
/// Where the game keeps its files on a desktop: saves in the data folder, settings in the config
/// folder, the log and crash reports in the state folder. On Linux and the other free desktops
/// these follow the XDG base-directory rules ($XDG_DATA_HOME, $XDG_CONFIG_HOME, $XDG_STATE_HOME,
/// each only when it holds an absolute path); on Windows, where those are seldom set, the roaming
/// and local application-data folders. With --data-dir all three are that one folder, so a test
/// or a portable copy keeps everything in one place.
/// </summary>
internal sealed record DesktopFolders(string Data, string Config, string State)
{
    public const string AppFolder = "cargotown";

    /// <summary>The folders of this process: its environment, home folder and system.</summary>
    public static DesktopFolders ForThisProcess(string? dataDirOption) =>
        Resolve(dataDirOption, Environment.GetEnvironmentVariable, new SystemFolders(
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            OperatingSystem.IsWindows(),
            Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData),
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData)));

    /// <summary>
    /// The folders for <paramref name="dataDirOption"/> (null when not given), the environment
    /// <paramref name="env"/> and the system's own folders. Throws <see cref="ArgumentException"/>
    /// when there is no home folder to put them in.
    /// </summary>
    public static DesktopFolders Resolve(string? dataDirOption, Func<string, string?> env, SystemFolders system)
    {
        if (dataDirOption is not null)
        {
            var root = Path.GetFullPath(dataDirOption);
            return new DesktopFolders(root, root, root);
        }

        var data = Absolute(env("XDG_DATA_HOME"));
        var config = Absolute(env("XDG_CONFIG_HOME"));
        var state = Absolute(env("XDG_STATE_HOME"));
        if (system.IsWindows)
        {
            return new DesktopFolders(
                data is null ? WindowsFolder(system.RoamingAppData, system.Home) : Path.Combine(data, AppFolder),
                config is null ? WindowsFolder(system.RoamingAppData, system.Home) : Path.Combine(config, AppFolder),
                state is null ? WindowsFolder(system.LocalAppData, system.Home) : Path.Combine(state, AppFolder));
        }
        return new DesktopFolders(
            Path.Combine(data ?? UnderHome(system.Home, ".local", "share"), AppFolder),
            Path.Combine(config ?? UnderHome(system.Home, ".config"), AppFolder),
            Path.Combine(state ?? UnderHome(system.Home, ".local", "state"), AppFolder));
    }

    // The XDG rules: an unset or empty variable means the default, and so does a relative path,
    // which would otherwise scatter files wherever the game happened to be started from.
    private static string? Absolute(string? value) =>
        string.IsNullOrEmpty(value) || !Path.IsPathFullyQualified(value) ? null : value;

    private static string UnderHome(string home, params string[] parts)
    {
        if (string.IsNullOrEmpty(home) || !Path.IsPathFullyQualified(home))
        {
            throw new ArgumentException("there is no home folder to keep the game's files in (HOME is not set); give one with --data-dir DIR.");
        }
        return Path.Combine([home, .. parts]);
    }

    private static string WindowsFolder(string appData, string home) =>
        string.IsNullOrEmpty(appData) ? Path.Combine(UnderHome(home, "AppData", "Roaming"), "CargoTown") : Path.Combine(appData, "CargoTown");
}
