using CargoTown.Engine.Input;
using System.Numerics;
using CargoTown.Engine.Physics;
using CargoTown.Game.Vehicles;

namespace CargoTown.Game.Tests.Vehicles;

/// <summary>The engine note under load and the tyres' squeal, on a real truck prefab on a flat road.</summary>
public sealed class TruckSoundsTests
{
    [Fact]
    public void Pushing_a_wall_makes_the_engine_labour_instead_of_droning_at_one_note()
    {
        using var world = new VehicleWorld();
        world.Ground();
        var truck = world.Truck(new Vector3(0f, 0.05f, 0f));
        // A wall just ahead of the nose.
        world.Box("Wall", "Untagged", new Vector3(0f, 2f, 6f), new Vector3(20f, 4f, 1f));
        var note = truck.GetComponent<TruckEngineSound>()!;
        world.Run(30);
        var idle = note.Pitch;

        world.Hand.Vertical = 1f;
        world.Run(3 * 60);
        var vehicle = truck.GetComponent<WheeledVehicle>()!;
        Assert.InRange(vehicle.CurrentSpeed, 0f, 3f);
        float low = float.MaxValue, high = 0f;
        for (var i = 0; i < 60; i++)
        {
            world.Run();
            low = MathF.Min(low, note.Pitch);
            high = MathF.Max(high, note.Pitch);
        }
        Assert.True(note.Strain > 0.8f, $"strain {note.Strain}");
        // It climbs well above idle and wavers by several per cent over a second.
        Assert.True(low > idle * 1.3f, $"{low} against idle {idle}");
        Assert.True(high - low > 0.05f * low, $"{low} … {high}");
    }

    [Fact]
    public void Running_freely_at_speed_the_engine_does_not_strain()
    {
        using var world = new VehicleWorld();
        world.Ground();
        var truck = world.Truck(new Vector3(0f, 0.05f, 0f));
        var note = truck.GetComponent<TruckEngineSound>()!;
        world.Hand.Vertical = 1f;
        world.Run(6 * 60);
        Assert.True(truck.GetComponent<WheeledVehicle>()!.CurrentSpeed > 30f);
        Assert.InRange(note.Strain, 0f, 0.05f);
    }

    public enum Stop { HandBrake, BrakeKey, Coast }

    [Theory]
    [InlineData(Stop.HandBrake, true)]
    [InlineData(Stop.BrakeKey, true)]
    [InlineData(Stop.Coast, false)]
    public void The_tyres_squeal_while_they_skid_and_fall_quiet_when_the_truck_stops(Stop stop, bool squeals)
    {
        using var world = new VehicleWorld();
        world.Ground();
        var truck = world.Truck(new Vector3(0f, 0.05f, -200f));
        var squeal = truck.GetComponent<TyreSqueal>()!;
        var vehicle = truck.GetComponent<WheeledVehicle>()!;
        world.Hand.Vertical = 1f;
        world.Run(5 * 60);
        Assert.Equal(0f, squeal.Volume);
        Assert.True(vehicle.CurrentSpeed > 30f);

        world.Hand.Vertical = stop == Stop.BrakeKey ? -1f : 0f;
        world.Hand.Hold(KeyCode.Space, stop == Stop.HandBrake);
        var loud = 0;
        for (var i = 0; i < 4 * 60; i++)
        {
            world.Run();
            if (squeal.Volume > 0.2f) loud++;
            // Held past the stop the brake key would back the truck up: let go once it stands.
            if (stop == Stop.BrakeKey && vehicle.CurrentSpeed < 1f) world.Hand.Vertical = 0f;
        }
        Assert.Equal(squeals, loud > 20);
        // Standing still (the hand brake still on), the tyres grip and the squeal has died.
        if (stop != Stop.Coast) Assert.InRange(vehicle.CurrentSpeed, 0f, 1f);
        Assert.Equal(0f, squeal.Volume);
    }
}
