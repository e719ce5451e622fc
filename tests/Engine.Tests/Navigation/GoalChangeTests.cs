/*
 * Checks when a GoalRoamer gives its agent a new goal: on a frame where the remaining distance is
 * below 5, and not at 5 itself. The first test holds the agent still so that the distance can't
 * change between frames; the second lets it drive round a town for a minute and looks at the
 * distances noted at the changes.
 */
using System.Numerics;
using CargoTown.Engine.Navigation;

namespace CargoTown.Engine.Tests.Navigation;

public sealed class GoalChangeTests : IDisposable
{
    private readonly NavWorld _w = new(seed: 11);

    public void Dispose() => _w.Dispose();

    [Theory]
    [InlineData(4.9f, 3)] // below 5: a new goal (here the only one, again) on every frame
    [InlineData(5.0f, 0)] // exactly 5: not yet
    [InlineData(5.1f, 0)]
    public void A_new_goal_is_picked_exactly_when_the_remaining_distance_is_below_five(float distance, int changes)
    {
        var g = new NavGraph();
        // A straight road along x, so the distance left to drive equals the goal's x.
        g.Connect(g.AddNode(Vector3.Zero), g.AddNode(new Vector3(100f, 0f, 0f)));
        _w.Graph = g;
        // A stopped agent stays at the same distance, so 4.9 triggers on all three frames and 5.0
        // on none.
        var agent = _w.Agent(Vector3.Zero, yaw: 90f, a => a.isStopped = true);
        var roamer = agent.GameObject.AddComponent<GoalRoamer>();
        roamer.goals = new[] { new Vector3(distance, 0f, 0f) };

        _w.Run(3);

        Assert.Equal(distance, agent.remainingDistance);
        Assert.Equal(changes, roamer.Changes);
    }

    [Fact]
    public void A_roaming_agent_moves_on_to_its_next_goal_before_it_stops_at_the_last()
    {
        _w.Graph = NavWorld.Town();
        var agent = _w.Agent(NavWorld.TownCell(4, 4), setup: a => a.speed = 12f);
        var roamer = agent.GameObject.AddComponent<GoalRoamer>();
        roamer.goals = new[] { NavWorld.TownCell(4, 4), NavWorld.TownCell(8, 4), NavWorld.TownCell(8, 8), NavWorld.TownCell(4, 8), NavWorld.TownCell(12, 6) };
        roamer.SeenAtChange = new List<float>();

        // 3600 frames, a minute at 60 a second.
        _w.Run(60 * 60);

        Assert.True(roamer.Changes >= 6, $"only {roamer.Changes} goal changes in a minute");
        Assert.All(roamer.SeenAtChange, d => Assert.InRange(d, 0f, 4.9999f));
        // A change happens at the first frame below 5, while the agent is still on its way.
        Assert.Contains(roamer.SeenAtChange, d => d > 4f);
    }
}
