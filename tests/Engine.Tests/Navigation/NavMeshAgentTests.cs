/*
 * Drives a navigation agent through a headless runtime in fixed steps of 1/60 s and checks the
 * path it plans, how it moves, and how it reacts to stops, jumps and graph changes. The tests set
 * a graph, create an agent and give it a destination, then advance frames by hand. Assertions made
 * before a frame runs therefore check what SetDestination, Stop or Warp do at once, while those
 * after it check the agent's update. In the town graph, cell (0, 0) is centred on (−60, 0, −60);
 * yaw 0 faces +z and yaw 90 faces +x.
 */
using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Navigation;

namespace CargoTown.Engine.Tests.Navigation;

public sealed class NavMeshAgentTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the runtime, graph and
    /// agents are not carried over from one case to the next.
    /// </summary>
    private readonly NavWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Theory]
    [InlineData(0f, true, 0f)]
    [InlineData(3f, true, 0.5f)]
    [InlineData(0f, false, 0f)]
    [InlineData(2.5f, false, 1.2f)]
    public void An_agent_drives_the_roads_to_its_destination_and_the_remaining_distance_only_shrinks(
        float stoppingDistance, bool autoBraking, float baseOffset)
    {
        var graph = NavWorld.Town();
        _w.Graph = graph;
        var agent = _w.Agent(NavWorld.TownCell(0, 0) + new Vector3(0f, baseOffset, 0f), yaw: 0f, a =>
        {
            a.speed = 8f;
            a.stoppingDistance = stoppingDistance;
            a.autoBraking = autoBraking;
            a.baseOffset = baseOffset;
        });
        // Cell (8, 12) is centred on (20, 0, 60), which puts the destination at (23, 0, 58) and
        // its nearest road point at (23, 0, 60).
        var destination = NavWorld.TownCell(8, 12) + new Vector3(3f, 0f, -2f); // a little off the road
        Assert.True(agent.SetDestination(destination));
        Assert.True(agent.hasPath);
        Assert.False(agent.pathPending);
        // From (−60, −60) to the road point (23, 60) by the streets, then 2 m straight off the road.
        Assert.Equal(83f + 120f + 2f, agent.remainingDistance, 2);

        var previous = agent.remainingDistance;
        var previousYaw = agent.Transform.EulerAngles.Y;
        var topSpeed = 0f;
        // The callback runs before each frame and once more after the last, so its assertions see
        // every step. The limit of 5400 frames is 90 s, against roughly 26 s for 205 m at 8 m/s.
        var arrived = _w.RunUntil(() =>
        {
            var remaining = agent.remainingDistance;
            Assert.True(remaining <= previous + 1e-4f, $"remaining distance grew from {previous} to {remaining}");
            previous = remaining;
            var p = agent.Transform.Position;
            Assert.Equal(baseOffset, p.Y, 4);
            // The base offset lifts the transform above the path, so it is taken off to measure
            // from road level. The limit has to exceed 2 m, because the destination itself lies
            // that far off the road.
            graph.TryFindNearestPoint(p - new Vector3(0f, baseOffset, 0f), out var road);
            Assert.True(road.Distance < 3.7f, $"the agent left the road at {p}");
            var yaw = agent.Transform.EulerAngles.Y;
            // One frame may turn the agent by at most angularSpeed / 60 degrees. DeltaAngle gives
            // the signed shorter way round, so passing 360 does not look like a jump.
            Assert.True(MathF.Abs(MathUtil.DeltaAngle(previousYaw, yaw)) <= agent.angularSpeed / 60f + 1e-3f);
            previousYaw = yaw;
            topSpeed = MathF.Max(topSpeed, agent.velocity.Length());
            // Distance alone is not enough: an agent still braking would move on and fail the
            // resting check below.
            return remaining <= stoppingDistance && agent.velocity == Vector3.Zero;
        }, 60 * 90);

        Assert.True(arrived, $"still {agent.remainingDistance} m to go");
        Assert.True(agent.remainingDistance >= stoppingDistance - 1e-3f, $"stopped {agent.remainingDistance} m short, inside the stopping distance");
        Assert.InRange(topSpeed, 7.9f, 8f + 1e-3f);
        // The exact point is expected only with a stopping distance of zero; the other cases halt
        // 2.5 or 3 m before it.
        if (stoppingDistance == 0f) Assert.Equal(0f, Vector3.Distance(agent.Transform.Position - new Vector3(0f, baseOffset, 0f), destination), 3);
        var restingAt = agent.Transform.Position;
        _w.Run(30);
        Assert.Equal(restingAt, agent.Transform.Position);
        Assert.True(agent.hasPath);
    }

    [Fact]
    public void An_agent_turns_to_the_road_before_it_drives_off_and_slows_for_a_bend()
    {
        _w.Graph = NavWorld.Town();
        // Both shortest routes to (4, 4) are 80 m, one starting along +z and one along +x. Yaw 200
        // is 160° from the first and 110° from the second, so the agent must turn on the spot
        // whichever is planned.
        var agent = _w.Agent(NavWorld.TownCell(0, 0), yaw: 200f, a =>
        {
            a.speed = 10f;
            a.angularSpeed = 90f;
        });
        agent.SetDestination(NavWorld.TownCell(4, 4));
        Assert.Equal(3, agent.PathCorners.Count); // along one street, round the bend, along the other
        var start = agent.Transform.Position;
        var bend = agent.PathCorners[1];

        // Facing more than a right angle away from the road ahead, it turns where it stands.
        Assert.True(_w.RunUntil(() => MathF.Abs(VehicleSteering.HeadingError(agent.Transform.Position, agent.Transform.Forward, bend)) < 90f, 200));
        Assert.True(Vector3.Distance(start, agent.Transform.Position) < 0.01f);

        // Starting at infinity makes the final check fail if the agent never comes within 1 m of
        // the bend.
        var slowestAtBend = float.PositiveInfinity;
        var fastest = 0f;
        _w.RunUntil(() =>
        {
            var speed = agent.velocity.Length();
            fastest = MathF.Max(fastest, speed);
            if (Vector3.Distance(agent.Transform.Position, bend) < 1f) slowestAtBend = MathF.Min(slowestAtBend, speed);
            return agent.remainingDistance <= 0f;
        }, 60 * 30);
        Assert.True(fastest > 9.5f, $"top speed {fastest}");
        Assert.True(slowestAtBend < 5f, $"took the bend at {slowestAtBend} m/s");
    }

    [Fact]
    public void A_stopped_agent_holds_its_place_and_resumes_where_it_was()
    {
        _w.Graph = NavWorld.Town();
        // Yaw 90 already faces along the street to the goal, so none of the first second is spent
        // turning.
        var agent = _w.Agent(NavWorld.TownCell(0, 0), yaw: 90f, a => a.speed = 6f);
        agent.SetDestination(NavWorld.TownCell(12, 0));
        _w.Run(60);
        Assert.True(agent.velocity.Length() > 1f);

        agent.Stop();
        Assert.True(agent.isStopped);
        // Read after Stop but before another frame, so the equality below also rules out any
        // coasting.
        var held = agent.Transform.Position;
        var remaining = agent.remainingDistance;
        _w.Run(90);
        Assert.Equal(held, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.velocity);
        Assert.Equal(remaining, agent.remainingDistance);
        Assert.True(agent.hasPath);

        // A new destination while stopped is planned, but the agent stays put until resumed.
        agent.SetDestination(NavWorld.TownCell(12, 4));
        _w.Run(10);
        Assert.Equal(held, agent.Transform.Position);

        agent.Resume();
        _w.Run(60);
        Assert.False(agent.isStopped);
        // The new goal is 40 m beyond the old one, so planning alone would give remaining + 40.
        // Falling more than 2 m below that shows the agent has driven on.
        Assert.True(agent.remainingDistance < remaining + 40f - 2f);
        Assert.NotEqual(held, agent.Transform.Position);
    }

    [Fact]
    public void Remaining_distance_is_infinite_while_no_path_is_known()
    {
        var agent = _w.Agent(new Vector3(-60f, 0f, -60f));
        Assert.Equal(float.PositiveInfinity, agent.remainingDistance);
        Assert.False(agent.hasPath);
        Assert.Equal(agent.Transform.Position, agent.steeringTarget);

        // No graph yet: the destination waits, and is planned once the city sets its graph.
        Assert.False(agent.SetDestination(NavWorld.TownCell(4, 4)));
        // SetDestination returns false in two cases that pathPending tells apart: true here, where
        // there is no graph to plan on, and false further down, where the graph has no route.
        Assert.True(agent.pathPending);
        Assert.Equal(float.PositiveInfinity, agent.remainingDistance);
        _w.Run(5);
        Assert.Equal(agent.Transform.Position, new Vector3(-60f, 0f, -60f));
        _w.Graph = NavWorld.Town();
        _w.Run(1);
        Assert.True(agent.hasPath);
        Assert.False(agent.pathPending);
        Assert.True(float.IsFinite(agent.remainingDistance));

        // A destination that no road leads to.
        var island = _w.Graph!.AddNode(new Vector3(500f, 0f, 500f));
        _w.Graph.Connect(island, _w.Graph.AddNode(new Vector3(520f, 0f, 500f)));
        Assert.False(agent.SetDestination(new Vector3(510f, 0f, 501f)));
        Assert.False(agent.hasPath);
        Assert.False(agent.pathPending);
        Assert.Equal(float.PositiveInfinity, agent.remainingDistance);

        agent.SetDestination(NavWorld.TownCell(4, 4));
        agent.ResetPath();
        Assert.Equal(float.PositiveInfinity, agent.remainingDistance);
        Assert.False(agent.hasPath);
    }

    [Fact]
    public void An_agent_put_somewhere_else_plans_again_from_there()
    {
        var graph = NavWorld.Town();
        _w.Graph = graph;
        var agent = _w.Agent(NavWorld.TownCell(0, 0), yaw: 90f, a => a.speed = 10f);
        var goal = NavWorld.TownCell(12, 12);
        agent.SetDestination(goal);
        _w.Run(40);

        // Moved by something else onto another street: the old path is 40 m away, so it re-plans.
        var moved = NavWorld.TownCell(2, 4);
        agent.Transform.Position = moved;
        _w.Run(1);
        Assert.Equal(moved, agent.PathCorners[0]);
        // Cell (2, 4) is (−40, 0, −20) and the goal is (60, 0, 60), hence 100 m along x plus 80 m
        // along z.
        Assert.InRange(agent.remainingDistance, 100f + 80f - 0.5f, 100f + 80f + 1e-3f); // less this frame's few centimetres

        // Warp places it at rest and plans at once.
        var warped = NavWorld.TownCell(12, 6);
        Assert.True(agent.Warp(warped));
        Assert.Equal(warped, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.velocity);
        // No frame has run and no destination was given again, so Warp itself planned to the
        // earlier goal, 60 m straight along +z from (60, 0, 0).
        Assert.Equal(60f, agent.remainingDistance, 3);
        Assert.True(_w.RunUntil(() => agent.remainingDistance <= 0f, 60 * 20));
    }

    [Fact]
    public void Changing_the_graph_re_plans_and_unloading_the_scene_drops_it()
    {
        // A long way round: two legs of 100 m; a shortcut added later halves it.
        var g = new NavGraph();
        var a = g.AddNode(new Vector3(0f, 0f, 0f));
        var b = g.AddNode(new Vector3(100f, 0f, 0f));
        var c = g.AddNode(new Vector3(100f, 0f, 100f));
        g.Connect(a, b);
        g.Connect(b, c);
        _w.Graph = g;
        var agent = _w.Agent(Vector3.Zero);
        // Stopped, the agent cannot shorten the distance by driving, so only the new edge can
        // bring it from 200 m to about 141.42 m.
        agent.Stop();
        agent.SetDestination(new Vector3(100f, 0f, 100f));
        Assert.Equal(200f, agent.remainingDistance, 3);
        g.Connect(a, c);
        // The edge went into the graph already in use, without setting it again; the agent has to
        // notice the change during this frame.
        _w.Run(1);
        Assert.Equal(MathF.Sqrt(2f) * 100f, agent.remainingDistance, 2);

        _w.Runtime.Scenes.LoadScene("Other");
        _w.Run(1);
        Assert.Null(_w.Runtime.Navigation.Graph);
    }
}
