/*
 * Loads "Level_0" through the game's own boot code and checks the city, the start location and the
 * level of detail in the scene it yields. xUnit constructs the class anew for each test, so every
 * test gets its own data folder, log and runtime, already one frame in. The tests then query that
 * live scene by name, tag and downward ray, and two of them also search the log collected since
 * before the runtime was built.
 */
using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;
using CargoTown.Engine.Rendering;
using CargoTown.Engine.Runtime;
using CargoTown.Game.Levels.City;
using Xunit.Abstractions;

namespace CargoTown.Game.Tests.Levels;

/// <summary>The free-driving scene as the game loads it.</summary>
public sealed class Level0SceneTests : IDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("cargotown-level0-").FullName;
    private readonly List<string> _log = new();
    private readonly GameRuntime _runtime;

    public Level0SceneTests(ITestOutputHelper output)
    {
        var log = new Log { Output = TextWriter.Null, MinimumLevel = LogLevel.Debug };
        // Hooked up before the runtime exists, so messages from building the scene are kept too.
        // Tests match on the "Level: message" form, so a warning must begin with "Warning".
        log.Written += (level, message) =>
        {
            _log.Add($"{level}: {message}");
            output.WriteLine(message);
        };
        _runtime = new GameRuntime(new RuntimeOptions { DataDirectory = _dataDir, Log = log }, GameBoot.CreateSceneSource(log));
        GameBoot.Install(_runtime);
        _runtime.Start("Level_0");
        _runtime.RunFrame(1f / 60f);
    }

    public void Dispose()
    {
        // The runtime goes before its data folder; an IOException from the delete is swallowed so
        // that leftover files can't fail a test.
        _runtime.Dispose();
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }

    private CityBuilder City => _runtime.Scenes.ActiveScene.Find("City")!.GetComponent<CityBuilder>()!;

    [Fact]
    public void The_city_has_every_place_the_levels_send_the_truck_to()
    {
        var names = new[]
        {
            "Depot", "Shopping Mall", "Hospital", "Fuel Station", "Repair Shop", "Motel",
            "Warehouse 1", "Warehouse 2", "Warehouse 3", "Warehouse 4", "Parking Lot",
        };
        foreach (var name in names)
        {
            var landmark = City.FindLandmark(name);
            Assert.True(landmark is not null, $"no landmark '{name}'");
            Assert.Equal("StopPoint", landmark!.StopPoint.GameObject.Name);
            // Canopies stand in the cameras' way only: the floor is what lies under them.
            Assert.True(_runtime.Physics.Raycast(landmark.StopPosition + new Vector3(0f, 30f, 0f), -Vector3.UnitY, out var hit, 60f,
                PhysicsLayers.DefaultRaycastLayers & ~(1 << CityColliders.CameraOnlyLayer)));
            Assert.Equal("Floor", hit.GameObject.Tag);
        }
        Assert.Equal(2, City.Map!.Overpasses.Count);
        Assert.DoesNotContain(_log, l => l.StartsWith("Warning") || l.StartsWith("Error"));
    }

    [Fact]
    public void The_start_location_is_on_a_street_facing_along_it_with_the_main_camera_behind()
    {
        var scene = _runtime.Scenes.ActiveScene;
        var start = scene.Find("StartLocation")!.Transform;
        Assert.True(_runtime.Physics.Raycast(start.Position + new Vector3(0f, 2f, 0f), -Vector3.UnitY, out var hit, 60f));
        Assert.Equal("Street", hit.GameObject.Tag);
        var map = City.Map!;
        var (x, z) = map.CellOf(start.Position);
        Assert.True(map.IsStreet(x, z));
        // Facing along the street: the cells ahead are street too, for a good run-up.
        var ahead = start.Position + start.Forward * map.CellSize * 2f;
        var (ax, az) = map.CellOf(ahead);
        Assert.True(map.IsStreet(ax, az), $"two cells ahead of the start ({ax}, {az}) is no street");
        // On the right-hand lane for its heading.
        var right = start.Right;
        // Signed distance from the cell's centre along the start's right: 3 m to the right gives 3
        // and passes, 3 m to the left gives -3 and fails.
        var lane = Vector3.Dot(start.Position - map.CellCenter(x, z), right);
        Assert.InRange(lane, 1.5f, 5.5f);

        var camera = scene.FindWithTag("MainCamera")!;
        Assert.NotNull(camera.GetComponent<Camera>());
        var toStart = start.Position - camera.Transform.Position;
        // Both vectors have unit length, so 0.9 allows about 25 degrees off the line to the start.
        Assert.True(Vector3.Dot(Vector3.Normalize(toStart), camera.Transform.Forward) > 0.9f, "the camera does not look at the start");
        Assert.InRange(toStart.Length(), 5f, 30f);
    }

    [Fact]
    public void The_city_draws_in_a_few_dozen_calls_and_shows_details_only_near_the_camera()
    {
        var city = City;
        Assert.True(city.BuildMilliseconds > 0);
        Assert.Contains(_log, l => l.Contains("City built in"));
        var renderers = new List<MeshRenderer>();
        city.Root!.GetComponentsInChildren(renderers);
        // Reads the flags afresh on each call, but over the list gathered once above.
        int Drawn() => renderers.Count(r => r.visible && r.Enabled);
        Assert.InRange(Drawn(), 10, 60);

        var camera = _runtime.Cameras.Main!;
        var lod = city.Lod!;
        camera.Transform.Position = new Vector3(0f, 2000f, 0f);
        // Applied by hand because no frame runs after the camera is moved.
        lod.Apply();
        Assert.Equal(0, lod.NearCount);
        var far = Drawn();
        camera.Transform.Position = new Vector3(0f, 2f, 0f);
        lod.Apply();
        Assert.InRange(lod.NearCount, 1, 9);
        // Near by, a chunk's details replace its stand-ins: the count of draws stays the same.
        Assert.Equal(far, Drawn());
    }
}
