/*
 * Checks that navigation creates no garbage while it runs. Twenty agents, five of them steering a
 * TestCar, roam between random goals, and the bytes allocated over 300 frames must come to zero
 * once a warm-up is done.
 */
using System.Numerics;

namespace CargoTown.Engine.Tests.Navigation;

public sealed class NavigationAllocationTests : IDisposable
{
    private readonly NavWorld _w = new(seed: 5);

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Twenty_roaming_agents_allocate_nothing_per_frame()
    {
        _w.Graph = NavWorld.Town(laneOffset: 2f);
        var goals = new Vector3[16];
        // The goals are the 16 junctions, at columns and rows 0, 4, 8 and 12, each a little off
        // the cell centre; i = 6 gives cell (8, 4).
        for (var i = 0; i < goals.Length; i++) goals[i] = NavWorld.TownCell(i % 4 * 4, i / 4 * 4) + new Vector3(1f, 0f, 2f);
        for (var i = 0; i < 20; i++)
        {
            // Three in four move themselves; the rest steer a car.
            var steered = i % 4 == 3;
            var agent = _w.Agent(NavWorld.TownCell(i % 3 * 4, i % 4 * 4), yaw: i * 37f, a =>
            {
                a.speed = 6f + i % 5;
                a.steerVehicle = steered;
            });
            if (steered) agent.GameObject.AddComponent<TestCar>();
            agent.GameObject.AddComponent<GoalRoamer>().goals = goals;
        }

        _w.Run(240); // warm-up: first plans, JIT, buffers sized to the graph
        var before = GC.GetAllocatedBytesForCurrentThread();
        _w.Run(300);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
