using System.Numerics;
using CargoTown.Game.Tests.Vehicles;

namespace CargoTown.Game.Tests.Traffic;

/// <summary>The point-list driver's acceleration and its coasting halt behind what its rays meet.</summary>
public sealed class WayPointsCSharpTests
{
    [Theory]
    [InlineData("Truck", true)]
    [InlineData("Hardle", true)]
    [InlineData("Street", false)]   // something ahead that is neither: no braking
    public void Rays_meeting_the_truck_or_a_hurdle_coast_down_by_inertia_and_halt(string tag, bool brakes)
    {
        using var world = new VehicleWorld();
        var car = world.Inactive("Car", Vector3.Zero);
        var driver = car.AddComponent<CargoTown.Game.Traffic.WayPointsCSharp>();
        car.SetActive(true);
        world.Run(10);                                   // 10 frames of 0.64 each: 6.4 units per second
        Assert.Equal(6.4f, driver.CurrentSpeed, 3);

        world.Box("Ahead", tag, car.Transform.Position + new Vector3(0f, 0.5f, 4f), new Vector3(4f, 2f, 1f));
        world.Run(1);
        if (!brakes)
        {
            Assert.Equal(0, driver.FunctionState);
            Assert.Equal(7.04f, driver.CurrentSpeed, 3);
            return;
        }
        Assert.Equal(1, driver.FunctionState);
        Assert.Equal(6.4f * 0.9f, driver.CurrentSpeed, 3);
        // 6.4 × 0.9^n ≤ 1 first at n = 18: the halt zeroes the speed and returns to accelerating.
        world.Run(16);
        Assert.True(driver.CurrentSpeed > 1f);
        world.Run(1);
        Assert.Equal(0f, driver.CurrentSpeed);
    }

    [Fact]
    public void The_truck_is_seen_by_its_body_even_with_its_hull_on_the_layer_rays_skip()
    {
        using var world = new VehicleWorld();
        world.Ground();
        // Standing 4 m ahead, far enough that its hull is clear of the car's rays' start.
        var truck = world.Truck(new Vector3(0f, 0.05f, 6.5f));
        Assert.NotEqual("Truck", truck.Transform.Find("Hull")!.GameObject.Tag);
        var car = world.Inactive("Car", new Vector3(0f, 0.3f, 0f));
        var driver = car.AddComponent<CargoTown.Game.Traffic.WayPointsCSharp>();
        car.SetActive(true);
        world.Run(30);
        // Blind to the hull it would be at its top speed and through the truck by now; seeing it,
        // it only ever creeps (a halt, one frame of gain, a halt again).
        Assert.True(driver.CurrentSpeed <= 0.64f + 1e-4f, $"speed {driver.CurrentSpeed}");
        Assert.True(car.Transform.Position.Z < 0.5f, $"at z = {car.Transform.Position.Z}");
    }
}
