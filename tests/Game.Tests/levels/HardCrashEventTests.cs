using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;
using CargoTown.Game.Levels;

namespace CargoTown.Game.Tests.Levels;

/// <summary>Hard crashes: the game's truck rolling into a wall raises the event above the closing speed, never below.</summary>
public sealed class HardCrashEventTests
{
    /// <summary>
    /// The real truck rolling at <paramref name="kmh"/> (along +z, or <paramref name="sideways"/> m/s
    /// to the right as well) towards a wall tagged <paramref name="wallTag"/>: across the way 12 m
    /// ahead, or along it just right of the truck. The crash component comes once the truck rolls.
    /// </summary>
    private static (LevelWorld World, HudStub Hud, HardCrashEvent Crash) Rolling(float kmh, string wallTag = "Untagged", bool along = false, float sideways = 0f)
    {
        var world = new LevelWorld(level: 1);
        world.Ground();
        var hud = world.Hud();
        var wall = world.Inactive("Wall", along ? new Vector3(1.6f, 2f, 20f) : new Vector3(0f, 2f, 14f), tag: wallTag);
        world.AddBox(wall, along ? new Vector3(0.5f, 4f, 40f) : new Vector3(30f, 4f, 1f), trigger: false);
        wall.SetActive(true);
        var truck = world.Truck(new Vector3(0f, 0.05f, 0f));
        world.Run(30);   // settled on its wheels
        truck.GetComponent<Rigidbody>()!.velocity = new Vector3(sideways, 0f, kmh / 3.6f);
        world.Run(2);
        var crash = truck.AddComponent<HardCrashEvent>();
        crash.onCrash.calls.Add(new SceneEventCall { target = hud.GameObject, method = "consumeLife" });
        world.Run();
        return (world, hud, crash);
    }

    [Fact]
    public void Rolling_into_a_wall_at_speed_costs_a_life_and_the_road_never_does()
    {
        var (world, hud, crash) = Rolling(35f);
        using var _ = world;
        world.Run(120);
        Assert.Equal(1, crash.CrashCount);
        Assert.Equal(crash.CrashCount, hud.Calls.Count(c => c == "consumeLife"));
    }

    [Theory]
    [InlineData(8f, "Untagged", false, 0f)]    // a nudge
    [InlineData(35f, "Hardle", false, 0f)]     // hurdles only shake the phone
    [InlineData(35f, "Untagged", true, 1f)]    // along a wall, drifting into it: a scrape, not a crash
    public void Nudges_hurdles_and_scrapes_cost_nothing(float kmh, string tag, bool along, float sideways)
    {
        var (world, hud, crash) = Rolling(kmh, tag, along, sideways);
        using var _ = world;
        world.Run(120);
        Assert.Equal(0, crash.CrashCount);
        Assert.Empty(hud.Calls);
    }

    [Fact]
    public void Braking_hard_and_a_hold_that_freezes_the_truck_at_speed_cost_nothing()
    {
        var (world, hud, crash) = Rolling(50f);
        using var _ = world;
        var truck = crash.GameObject;
        var body = truck.GetComponent<Rigidbody>()!;
        world.Run(5);
        truck.GetComponent<CargoTown.Game.Vehicles.DriveScript>()!.applyBreak();
        body.isKinematic = true;   // held by a script, as a parked truck is
        world.Run(30);
        body.isKinematic = false;
        world.Run(30);
        Assert.Equal(0, crash.CrashCount);
        Assert.Empty(hud.Calls);
    }

    [Theory]
    [InlineData(0f, 0f, -10f, 36f)]   // head on: 10 m/s into the wall
    [InlineData(0f, 0f, 10f, 0f)]     // parting
    [InlineData(10f, 0f, -1f, 3.6f)]  // mostly along the wall
    public void The_closing_speed_is_the_part_of_the_relative_velocity_against_the_normal(float vx, float vy, float vz, float kmh)
    {
        // The normal points from the wall towards the truck (+z): closing means moving along −z.
        Assert.Equal(kmh, HardCrashEvent.ClosingSpeedKmh(new Vector3(vx, vy, vz), Vector3.UnitZ), 3);
    }

    [Fact]
    public void Only_speed_across_the_ground_counts_as_lost()
    {
        Assert.Equal(36f, HardCrashEvent.GroundSpeedChangeKmh(new Vector3(0f, 0f, 10f), Vector3.Zero), 3);
        Assert.Equal(0f, HardCrashEvent.GroundSpeedChangeKmh(new Vector3(3f, -20f, 4f), new Vector3(3f, 0f, 4f)), 3);
    }
}
