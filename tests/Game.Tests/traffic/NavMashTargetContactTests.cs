/*
 * Drives a second body into a kinematic car carrying NavMashTarget and watches the car's agent and
 * its wheel animation. Roamer builds the car, and each test then sends the other body in from
 * behind under a chosen tag. Teleporting that body far away ends the contact. The tag decides the
 * outcome: Truck halts the car, Traffic makes it draw a new goal, and Player does neither.
 */
using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Navigation;
using CargoTown.Engine.Physics;
using CargoTown.Engine.Rendering;
using CargoTown.Game.Traffic;
using LevelWorld = CargoTown.Game.Tests.Levels.LevelWorld;

namespace CargoTown.Game.Tests.Traffic;

/// <summary>Touching the truck halts the roaming vehicle and its wheel clips; leaving it lets both go again.</summary>
public sealed class NavMashTargetContactTests
{
    /// <summary>
    /// The agent's speed is zero and the car is kinematic, so the other body does the approaching.
    /// The wheel clip sits on a child object, where NavMashTarget has to find it. The caller must
    /// dispose the returned world.
    /// </summary>
    private static (LevelWorld World, NavMeshAgent Agent, Animation Wheel, Rigidbody Car) Roamer()
    {
        var world = new LevelWorld(level: 1);
        var car = world.Body("Car", Vector3.Zero, tag: "Untagged");
        car.isKinematic = true;
        var wheel = world.Empty("Wheel", new Vector3(1f, -1f, 1f), car.Transform);
        var clip = wheel.AddComponent<Animation>();
        var agent = car.GameObject.AddComponent<NavMeshAgent>();
        agent.speed = 0f;
        car.GameObject.AddComponent<NavMashTarget>();
        return (world, agent, clip, car);
    }

    [Theory]
    [InlineData("Truck", true)]
    [InlineData("Player", false)]
    public void Touching_stops_only_for_the_truck_and_leaving_lets_the_wheels_turn_again(string tag, bool stops)
    {
        var (world, agent, wheel, _) = Roamer();
        using var _w = world;
        var other = world.Body("Other", new Vector3(0f, 0f, -4f), tag: tag);
        other.velocity = new Vector3(0f, 0f, 5f);
        // For the truck this returns as soon as either sign of a halt shows, and the asserts below
        // then require both. For any other tag it must use up all 120 frames without one.
        Assert.True(RunUntil(world, () => agent.isStopped || !wheel.Enabled, 120) == stops);
        if (stops)
        {
            Assert.True(agent.isStopped);
            Assert.False(wheel.Enabled);
        }
        // The velocity is cleared first so the body stays where it is put; the few frames after
        // the jump let the end of the contact be noticed.
        other.velocity = Vector3.Zero;
        other.Transform.Position = new Vector3(0f, 0f, -30f);
        world.Run(5);
        Assert.False(agent.isStopped);
        Assert.True(wheel.Enabled);
    }

    [Fact]
    public void Leaving_something_else_re_enables_the_wheels_but_keeps_a_stopped_agent_stopped()
    {
        var (world, agent, wheel, _) = Roamer();
        using var _w = world;
        // Both are stopped by hand, since a Player touch stops neither. What differs afterwards
        // therefore comes from the leaving.
        agent.Stop();
        wheel.Enabled = false;
        var other = world.Body("Other", new Vector3(0f, 0f, -4f), tag: "Player");
        other.velocity = new Vector3(0f, 0f, 5f);
        world.Run(40);
        other.velocity = Vector3.Zero;
        other.Transform.Position = new Vector3(0f, 0f, -30f);
        world.Run(5);
        Assert.True(agent.isStopped);
        Assert.True(wheel.Enabled);
    }

    [Theory]
    [InlineData("Traffic", true)]
    [InlineData("Player", false)]
    public void Bumping_into_traffic_sends_the_vehicle_to_a_freshly_drawn_goal_at_once(string tag, bool turns)
    {
        var (world, agent, _, car) = Roamer();
        using var _w = world;
        var g = new NavGraph();
        g.Connect(g.AddNode(new Vector3(-100f, 0f, 0f)), g.AddNode(new Vector3(100f, 0f, 0f)));
        world.Runtime.Navigation.SetGraph(g);
        var first = world.Empty("First", new Vector3(40f, 0f, 0f));
        var second = world.Empty("Second", new Vector3(-40f, 0f, 0f));
        var roam = car.GetComponent<NavMashTarget>()!;
        // With a single entry the draw can only give this goal, which makes the starting
        // destination certain.
        roam.Goal = new GameObject?[] { first };
        roam.newTarget();
        world.Run(2);
        Assert.Equal(40f, agent.destination.X, 3);
        // Only the second goal is left to draw, so a bump must pick it.
        roam.Goal = new GameObject?[] { second };
        var other = world.Body("Other", new Vector3(0f, 0f, -4f), tag: tag);
        other.velocity = new Vector3(0f, 0f, 5f);
        world.Run(40);
        Assert.Equal(turns ? -40f : 40f, agent.destination.X, 3);
    }

    /// <summary>
    /// Tests the condition before each frame and once more after the last, so a change made by the
    /// final frame still counts.
    /// </summary>
    private static bool RunUntil(LevelWorld world, Func<bool> done, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            if (done()) return true;
            world.Run();
        }
        return done();
    }
}
