using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Navigation;

namespace CargoTown.Engine.Tests.Navigation;

public sealed class VehicleSteeringTests : IDisposable
{
    private readonly NavWorld _w = new();

    public void Dispose() => _w.Dispose();

    // Target given in the vehicle's own frame: x to its right, z ahead.
    [Theory]
    [InlineData(0f, 0f, 20f, 0f, 0, 1)]      // dead ahead: straight, drive
    [InlineData(0f, 10f, 20f, 0f, 1, 1)]     // ahead on the right
    [InlineData(0f, -10f, 20f, 0f, -1, 1)]   // ahead on the left
    [InlineData(90f, 10f, 20f, 0f, 1, 1)]    // the same, for a vehicle facing +x
    [InlineData(90f, -10f, 20f, 0f, -1, 1)]
    [InlineData(0f, 5f, -20f, 0f, -1, -1)]   // behind on the right, standing: back up, wheels to the left
    [InlineData(0f, -5f, -20f, 0f, 1, -1)]   // behind on the left, standing: back up, wheels to the right
    [InlineData(0f, 5f, -20f, 8f, 1, -1)]    // behind on the right at speed: brake, steering towards it
    [InlineData(0f, 0f, 20f, 12f, 0, -1)]    // ahead but too fast: brake
    public void Steer_and_throttle_point_the_vehicle_at_its_target(float yaw, float right, float ahead, float forwardSpeed, int steerSign, int throttleSign)
    {
        var rotation = MathUtil.FromEuler(0f, yaw, 0f);
        var position = new Vector3(3f, 1f, -7f);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var target = position + Vector3.Transform(new Vector3(right, 0f, ahead), rotation);

        VehicleSteering.Compute(position, forward, target, forwardSpeed, wantedSpeed: 10f, fullSteerAngle: 35f, out var steer, out var throttle);

        Assert.Equal(steerSign, MathF.Sign(MathF.Round(steer, 4)));
        Assert.Equal(throttleSign, MathF.Sign(throttle));
        Assert.InRange(steer, -1f, 1f);
        Assert.InRange(throttle, -1f, 1f);
    }

    [Theory]
    [InlineData(10f, 10f / 35f)]
    [InlineData(35f, 1f)]
    [InlineData(60f, 1f)]
    [InlineData(-17.5f, -0.5f)]
    public void Steering_grows_with_the_heading_error_up_to_full_lock(float error, float expected)
    {
        var target = new Vector3(MathF.Sin(error * MathUtil.Deg2Rad), 0f, MathF.Cos(error * MathUtil.Deg2Rad)) * 30f;
        Assert.Equal(error, VehicleSteering.HeadingError(Vector3.Zero, Vector3.UnitZ, target), 3);
        VehicleSteering.Compute(Vector3.Zero, Vector3.UnitZ, target, 0f, 10f, 35f, out var steer, out _);
        Assert.Equal(expected, steer, 3);
    }

    [Fact]
    public void In_steering_mode_the_agent_leaves_the_transform_alone_and_asks_for_a_turn()
    {
        _w.Graph = NavWorld.Town();
        // On the street along z at x = −60, facing +z; the goal is down the cross street to the east.
        var agent = _w.Agent(NavWorld.TownCell(0, 3), yaw: 0f, a => a.steerVehicle = true);
        agent.SetDestination(NavWorld.TownCell(4, 4));
        var start = agent.Transform.Position;
        _w.Run(10);
        Assert.Equal(start, agent.Transform.Position);
        Assert.True(agent.IsSteering);
        Assert.True(agent.DesiredThrottle > 0f);

        // Turned to face west, the same goal lies behind on the right: back up, wheels to the left.
        agent.Transform.Rotation = MathUtil.FromEuler(0f, 250f, 0f);
        _w.Run(1);
        Assert.True(agent.DesiredThrottle < 0f);
        Assert.True(agent.DesiredSteer < 0f);

        agent.Stop();
        _w.Run(1);
        Assert.Equal(0f, agent.DesiredThrottle);
        Assert.Equal(0f, agent.DesiredSteer);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(180f)]
    public void A_car_obeying_the_agent_drives_the_streets_to_its_destination(float startYaw)
    {
        var graph = NavWorld.Town();
        _w.Graph = graph;
        var agent = _w.Agent(NavWorld.TownCell(0, 2), startYaw, a =>
        {
            a.steerVehicle = true;
            a.speed = 12f;
            a.acceleration = 4f;
        });
        var car = agent.GameObject.AddComponent<TestCar>();
        var destination = NavWorld.TownCell(10, 8);
        Assert.True(agent.SetDestination(destination));

        var worstOffRoad = 0f;
        var arrived = _w.RunUntil(() =>
        {
            graph.TryFindNearestPoint(agent.Transform.Position, out var road);
            worstOffRoad = MathF.Max(worstOffRoad, road.Distance);
            return agent.remainingDistance <= agent.cornerRadius * 0.5f && MathF.Abs(car.Speed) < 0.2f;
        }, 60 * 120);

        Assert.True(arrived, $"still {agent.remainingDistance} m to go, at {agent.Transform.Position}");
        Assert.True(Vector3.Distance(agent.Transform.Position, destination) < 1.5f);
        Assert.True(worstOffRoad < 5f, $"the car strayed {worstOffRoad} m from the road");
    }
}
