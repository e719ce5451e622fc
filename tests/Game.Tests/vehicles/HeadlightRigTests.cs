/*
 * Boots the game from a temporary progress save, lets it run briefly, and checks that the
 * headlights sit on the truck and point the same way, then calls the HUD's light function directly
 * to see them toggle.
 */
using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Runtime;
using CargoTown.Game.Play;

namespace CargoTown.Game.Tests.Vehicles;

public class HeadlightRigTests
{
    [Theory]
    [InlineData("Level_0", 0)]
    [InlineData("Level_1", 3)]
    public void The_headlights_ride_on_the_driven_truck_and_the_light_button_switches_them(string scene, int level)
    {
        var dir = Directory.CreateTempSubdirectory("cargotown-lights-").FullName;
        // The save has to be on disk before the runtime that is given this directory starts; level
        // 3 is written as {"ints":{"Level":3},"texts":{}}.
        File.WriteAllText(Path.Combine(dir, "progress.json"), "{\"ints\":{\"Level\":" + level + "},\"texts\":{}}");
        var log = new Log { Output = TextWriter.Null };
        using var runtime = new GameRuntime(new RuntimeOptions { DataDirectory = dir, Seed = 4, Log = log }, GameBoot.CreateSceneSource(log));
        GameBoot.Install(runtime);
        runtime.Start(scene);
        for (var i = 0; i < 10; i++) runtime.RunFrame(1f / 60f);

        var truck = runtime.Scenes.FindWithTag("Truck")!;
        var lights = runtime.Scenes.Find("Head Lights")!;
        Assert.True(Vector3.Distance(truck.Transform.Position, lights.Transform.Position) < 0.01f,
            $"lights at {lights.Transform.Position}, truck {truck.Name} at {truck.Transform.Position}");
        // The dot product of two unit vectors is the cosine of the angle between them, so 0.999
        // allows about 2.6 degrees.
        Assert.True(Vector3.Dot(truck.Transform.Forward, lights.Transform.Forward) > 0.999f);

        // They start on; the first press of the light button puts them out, the second back on.
        var hud = runtime.Scenes.Find("Hud Camera")!.GetComponent<HudCameraScript>()!;
        hud.lightFunction();
        Assert.False(lights.ActiveSelf);
        hud.lightFunction();
        Assert.True(lights.ActiveSelf);
    }
}
