/*
 * Runs the game's shipped scenes headless to catch one that fails to load or logs an error in its
 * first frames, and pins the order and content of the build list. The theory takes its cases from
 * that same list, so a scene added there is tested without a change here.
 */
using CargoTown.Engine.Core;
using CargoTown.Engine.Runtime;

namespace CargoTown.Game.Tests.Scenes;

/// <summary>The game's own scene files, as the executable loads them.</summary>
public sealed class BuildListTests
{
    public static IEnumerable<object[]> SceneNames() =>
        GameBoot.CreateSceneSource(new Log { Output = TextWriter.Null }).BuildList.Select(n => new object[] { n });

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void Every_scene_in_the_build_list_loads_and_runs_ten_frames(string name)
    {
        var errors = new List<string>();
        var log = new Log { Output = TextWriter.Null };
        // Attached before the scene source and runtime exist, so errors logged while loading count
        // as well as those from the frames.
        log.Written += (level, message) => { if (level >= LogLevel.Error) errors.Add(message); };
        var dataDir = Directory.CreateTempSubdirectory("cargotown-scenes-").FullName;
        try
        {
            // Declared inside the try, so the runtime is disposed before the finally block deletes
            // its data folder.
            using var runtime = new GameRuntime(new RuntimeOptions { DataDirectory = dataDir, Log = log }, GameBoot.CreateSceneSource(log));
            GameBoot.Install(runtime);
            runtime.Start(name);
            Assert.Equal(name, runtime.Scenes.ActiveScene.Name);
            Assert.NotEmpty(runtime.Scenes.ActiveScene.RootObjects);
            // Ten steps of 1/60 s come to about 0.17 s of game time.
            for (var i = 0; i < 10; i++) runtime.RunFrame(1f / 60f);
            Assert.Empty(errors);
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void The_build_list_starts_with_the_start_scene_and_holds_every_scene_loaded_by_name()
    {
        var list = GameBoot.CreateSceneSource(new Log { Output = TextWriter.Null }).BuildList;
        Assert.Equal("Start", list[0]);
        Assert.Equal("Main Menu", list[1]);
        foreach (var name in new[] { "Main Menu", "Mode Selection", "Level Selection", "Truck Selection", "Game Over", "Level_1", "Level_0", "Splash" })
        {
            Assert.Contains(name, list);
        }
        // Distinct drops repeats, so equal counts mean that no scene is listed twice.
        Assert.Equal(list.Count, list.Distinct().Count());
    }
}
