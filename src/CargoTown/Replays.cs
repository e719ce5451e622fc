using CargoTown.Engine.Replay;
using CargoTown.Engine.Runtime;
using CargoTown.Engine.Storage;

namespace CargoTown;

/// <summary>A replay read and checked, ready to play, and the folder its run keeps its saves in.</summary>
internal readonly record struct LoadedReplay(ReplayHeader Header, ReplayPlayer? Player, string? Folder) : IDisposable
{
    public void Dispose()
    {
        if (Folder is null) return;
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>What the launcher does for <c>--record</c> and <c>--replay</c>.</summary>
internal static class Replays
{
    /// <summary>
    /// Reads the replay and turns <paramref name="settings"/> into the recorded run's: its scene,
    /// seed, platform, frame rate and autopilot, and a fresh data folder holding the saves and
    /// settings it started from (the player's own are never touched by a replay). Null, or what
    /// is wrong with the file.
    /// </summary>
    public static string? Load(string path, ref LaunchSettings settings, out LoadedReplay replay)
    {
        replay = default;
        ReplayHeader header;
        byte[] frames;
        int count;
        try { (header, frames, count) = ReplayFile.Load(path); }
        catch (ReplayException e) { return e.Message; }
        if (header.GameVersion != GameVersion.Text)
        {
            return $"The replay '{path}' was made by CargoTown {header.GameVersion}; this is {GameVersion.Text}, whose runs would go differently.";
        }
        var folder = Directory.CreateTempSubdirectory("cargotown-replay-").FullName;
        if (header.Progress.Length > 0) AtomicFile.WriteText(Path.Combine(folder, ProgressStore.FileName), header.Progress);
        if (header.Settings.Length > 0) AtomicFile.WriteText(Path.Combine(folder, SettingsStore.FileName), header.Settings);
        settings = settings with
        {
            DataDirectory = folder,
            ConfigDirectory = folder,
            Scene = header.Scene,
            Seed = header.Seed,
            Platform = header.Platform,
            Fps = header.Fps,
            Autopilot = header.Autopilot,
            AutopilotMode = header.AutopilotMode,
            InputPath = null,
            // The replay ends where the recorded run ended.
            Frames = 0,
            ScreenshotPath = null,
        };
        replay = new LoadedReplay(header, new ReplayPlayer(header, frames, count), folder);
        return null;
    }

    /// <summary>The saves and settings as the run finds them, read before the runtime opens them.</summary>
    public static (string Progress, string Settings) StartFiles(LaunchSettings settings) =>
        (SmallFile.ReadText(Path.Combine(settings.DataDirectory, ProgressStore.FileName)), SmallFile.ReadText(Path.Combine(settings.ConfigDirectory, SettingsStore.FileName)));

    public static ReplayHeader Header(LaunchSettings settings, GameRuntime runtime, (string Progress, string Settings) files) => new()
    {
        GameVersion = GameVersion.Text,
        SceneList = [.. runtime.Scenes.BuildList],
        Scene = settings.Scene,
        Seed = settings.Seed,
        Platform = settings.Platform,
        Fps = settings.Fps,
        Autopilot = settings.Autopilot,
        AutopilotMode = settings.AutopilotMode,
        ScreenWidth = runtime.Screen.Width,
        ScreenHeight = runtime.Screen.Height,
        Progress = files.Progress,
        Settings = files.Settings,
    };

    /// <summary>Null when the replay was made for this game's scene list, else why it cannot be played.</summary>
    public static string? OtherSceneList(ReplayHeader header, GameRuntime runtime)
    {
        var list = runtime.Scenes.BuildList;
        if (list.Count == header.SceneList.Length)
        {
            var same = true;
            for (var i = 0; i < list.Count && same; i++) same = list[i] == header.SceneList[i];
            if (same) return null;
        }
        return $"The replay was made for another scene list ({string.Join(", ", header.SceneList)}); this game has {string.Join(", ", list)}.";
    }

}
