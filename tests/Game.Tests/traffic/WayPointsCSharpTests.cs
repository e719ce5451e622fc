using System.Numerics;
using CargoTown.Game.Tests.Vehicles;
using CargoTown.Game.Traffic;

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
}
