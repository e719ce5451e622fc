using System.Numerics;
using CargoTown.Engine.Rendering;
using CargoTown.Game.Levels;

namespace CargoTown.Game.Tests.Levels;

/// <summary>A stop's chimes heard through the real mixer: they ring from the stop, on its side of the camera.</summary>
public sealed class StopChimeSceneTests
{
    [Theory]
    [InlineData("prefabs/stops/stop-fuel.json", -25f)]
    [InlineData("prefabs/stops/stop-fuel.json", 25f)]
    [InlineData("prefabs/stops/stop-pickup.json", -25f)]
    [InlineData("prefabs/stops/stop-pickup.json", 25f)]
    public void A_stop_chimes_from_its_own_side_when_the_truck_stops_in_it_and_when_its_work_is_done(string prefab, float side)
    {
        using var world = new LevelWorld();
        var tap = new MixTap(world.Runtime);
        // This bare world is no level: the menu music would play on under the chimes.
        world.Runtime.Audio.MusicVolume = 0f;
        world.Hud();
        world.Levels(1, 1);
        // The listener at the origin looking along +z, +x on its right.
        world.Empty("Eye", Vector3.Zero, tag: "MainCamera").AddComponent<Camera>();
        var stop = world.Prefab(prefab);
        stop.Transform.Position = new Vector3(side, 0f, 10f);
        var volume = stop.GetComponent<StopVolumeEvent>()!;
        var chime = stop.GetComponent<StopChime>()!;
        world.Run();
        var quiet = tap.Mark;
        world.Body("Truck", stop.Transform.Position + new Vector3(0f, 0.5f, 0f), size: 1f);
        var frames = 0;
        var stillQuiet = quiet;
        while (!volume.HasFired && frames++ < 120)
        {
            stillQuiet = tap.Mark;
            world.Run();
        }
        Assert.True(volume.HasFired, "the stop never saw the truck stand in it");
        var (silentLeft, silentRight) = tap.Level(quiet, stillQuiet);
        Assert.True(silentLeft + silentRight < 1e-6, $"something sounded before the truck stopped: {silentLeft + silentRight}");

        var arrived = tap.Mark;
        world.Run(40);
        AssertFrom(side, tap.Level(arrived), "arriving");

        // As the HUD ends the progress bar: the chime, then the stop goes away; it rings on where the stop stood.
        world.Run(30);
        var done = tap.Mark;
        chime.Completed();
        stop.SetActive(false);
        world.Run(50);
        AssertFrom(side, tap.Level(done), "done");
    }

    private static void AssertFrom(float side, (double Left, double Right) level, string what)
    {
        var (near, far) = side < 0 ? (level.Left, level.Right) : (level.Right, level.Left);
        Assert.True(near > 0.005, $"{what}: the chime is not heard ({near:0.0000})");
        Assert.True(near > 2 * far, $"{what}: the stop is on the {(side < 0 ? "left" : "right")}, heard {level.Left:0.0000} left and {level.Right:0.0000} right");
    }
}
