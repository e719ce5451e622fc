/*
 * Runs a car with Taffic through a trigger box tagged as a signal and reads its heading before,
 * inside and after it. The heading object given as tempobj is expected to be turned to 90 degrees,
 * while the car itself turns only once it reaches the box.
 */
using System.Numerics;
using CargoTown.Engine.Physics;
using CargoTown.Game.Tests.Vehicles;
using CargoTown.Game.Traffic;

namespace CargoTown.Game.Tests.Traffic;

/// <summary>The straight-ahead mover turns toward its fixed heading only inside a signal volume.</summary>
public sealed class TafficTests
{
    [Fact]
    public void Turns_toward_ninety_degrees_inside_a_signal_and_holds_its_heading_after_leaving()
    {
        using var world = new VehicleWorld();
        var marker = world.Scene.CreateObject("Heading");
        world.Box("Signal", "signal", new Vector3(0f, 0.5f, 6f), new Vector3(6f, 3f, 2f), trigger: true);
        var car = world.Inactive("Car", Vector3.Zero);
        car.AddComponent<BoxCollider>();
        car.AddComponent<Rigidbody>().isKinematic = true;
        // Set up while the car is inactive, so Taffic starts with its speed and heading object in
        // place.
        var t = car.AddComponent<Taffic>();
        t.speed = 6f;
        t.tempobj = marker;
        car.SetActive(true);
        world.Run(30);                                    // 3 units straight ahead, short of the volume
        Assert.Equal(90f, marker.Transform.EulerAngles.Y, 2);
        Assert.Equal(0f, car.Transform.EulerAngles.Y, 2);

        world.Run(60);
        var heading = car.Transform.EulerAngles.Y;
        // The box is short, so any turn from 1 degree up to the full 90 passes.
        Assert.InRange(heading, 1f, 90f);
        world.Run(60);
        Assert.True(Vector3.Distance(car.Transform.Position, new Vector3(0f, 0.5f, 6f)) > 6f);   // well out of the volume
        var later = car.Transform.EulerAngles.Y;
        world.Run(30);
        Assert.Equal(later, car.Transform.EulerAngles.Y, 3);
    }
}
