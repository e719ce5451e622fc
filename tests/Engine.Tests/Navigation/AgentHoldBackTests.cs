using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Navigation;
using CargoTown.Engine.Physics;

namespace CargoTown.Engine.Tests.Navigation;

/// <summary>An agent that looks ahead waits for a body standing in its lane and drives on once it has gone.</summary>
public sealed class AgentHoldBackTests : IDisposable
{
    private readonly NavWorld _w = new();

    public void Dispose() => _w.Dispose();

    private NavMeshAgent NorthboundAgent(float obstacleDistance)
    {
        _w.Graph = NavWorld.Town();
        // From (−60, −60) up the west street to (−60, 60).
        var agent = _w.Agent(NavWorld.TownCell(0, 0), yaw: 0f, a =>
        {
            a.speed = 8f;
            a.obstacleDistance = obstacleDistance;
            a.obstacleGap = 3f;
        });
        Assert.True(agent.SetDestination(NavWorld.TownCell(0, 12)));
        return agent;
    }

    // A 2 m box standing in the lane, its near face at z = −1.
    private GameObject Block(bool body, int layer, bool trigger)
    {
        var go = _w.Create("Block", new Vector3(-60f, 1f, 0f));
        go.Layer = layer;
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(2f, 2f, 2f);
        box.isTrigger = trigger;
        if (body)
        {
            var rb = go.AddComponent<Rigidbody>();
            rb.isKinematic = true;
        }
        return go;
    }

    [Theory]
    [InlineData(true, PhysicsLayers.Default, false, true)]        // a car
    [InlineData(true, PhysicsLayers.IgnoreRaycast, false, true)]  // the truck: its hull is on the layer rays skip
    [InlineData(false, PhysicsLayers.Default, false, false)]      // a building or kerb never holds it
    [InlineData(true, PhysicsLayers.Default, true, false)]        // nor a volume that rides on a car
    public void Holds_short_of_a_body_in_its_lane_and_of_nothing_else(bool body, int layer, bool trigger, bool holds)
    {
        var agent = NorthboundAgent(obstacleDistance: 9f);
        var block = Block(body, layer, trigger);
        _w.Run(600);
        var z = agent.Transform.Position.Z;
        if (holds)
        {
            // Resting with its origin 3 m short of the near face, not a hair into it.
            Assert.InRange(z, -4.3f, -3.9f);
            Assert.True(agent.isHeldBack);
            Assert.Equal(0f, agent.velocity.Length(), 3);
            Assert.InRange(agent.obstacleAhead, 2.9f, 3.3f);

            block.SetActive(false);
            _w.RunUntil(() => agent.remainingDistance < 0.01f, "the agent to drive on", () => $"{agent.remainingDistance:F2} m to go", seconds: 30);
            Assert.False(agent.isHeldBack);
        }
        else
        {
            Assert.True(z > 0f, $"the agent stopped at z = {z}");
            _w.RunUntil(() => agent.remainingDistance < 0.01f, "the agent to arrive", () => $"{agent.remainingDistance:F2} m to go", seconds: 30);
        }
    }

    [Fact]
    public void Without_a_look_ahead_it_drives_straight_through()
    {
        var agent = NorthboundAgent(obstacleDistance: 0f);
        Block(body: true, PhysicsLayers.Default, trigger: false);
        _w.RunUntil(() => agent.Transform.Position.Z > 5f, "the agent to pass z = 5", () => $"at {agent.Transform.Position}", seconds: 30);
        Assert.False(agent.isHeldBack);
    }

    [Fact]
    public void A_body_that_crosses_its_lane_late_still_stops_it_before_contact()
    {
        var agent = NorthboundAgent(obstacleDistance: 9f);
        _w.Run(60 * 5);                        // up to speed, well on its way
        var z = agent.Transform.Position.Z;
        var block = _w.Create("Block", new Vector3(-60f, 1f, z + 6.5f));
        block.AddComponent<BoxCollider>().size = new Vector3(2f, 2f, 2f);
        block.AddComponent<Rigidbody>().isKinematic = true;
        var nearFace = z + 5.5f;
        for (var i = 0; i < 240; i++)
        {
            _w.Run(1);
            // Its nose (2 m ahead of the origin) never reaches the body.
            Assert.True(agent.Transform.Position.Z + 2f < nearFace, $"rammed the body at z = {agent.Transform.Position.Z}");
        }
        Assert.Equal(0f, agent.velocity.Length(), 3);
    }
}
