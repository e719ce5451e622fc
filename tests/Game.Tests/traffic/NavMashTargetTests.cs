/*
 * Pins the distance at which a roaming vehicle picks its next goal, and the case of having none.
 * The vehicle is assembled while inactive and then switched on, so that its goals and agent are in
 * place before its first frame. Its first goal sits at the distance under test, and a second one
 * is offered later to see whether a new draw takes place.
 */
using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Navigation;
using CargoTown.Game.Traffic;
using LevelWorld = CargoTown.Game.Tests.Levels.LevelWorld;

namespace CargoTown.Game.Tests.Traffic;

/// <summary>The roaming vehicle moves on to another goal only once it is closer than 5 m to the current one.</summary>
public sealed class NavMashTargetTests
{
    /// <summary>
    /// The limit is strict: 4.9 draws again, while exactly 5.0 keeps the goal.
    /// </summary>
    [Theory]
    [InlineData(4.9f, true)]
    [InlineData(5.0f, false)]
    [InlineData(5.1f, false)]
    public void A_new_goal_is_drawn_only_below_five_units(float distance, bool changes)
    {
        using var world = new LevelWorld(level: 1);
        var g = new NavGraph();
        g.Connect(g.AddNode(Vector3.Zero), g.AddNode(new Vector3(100f, 0f, 0f)));
        world.Runtime.Navigation.SetGraph(g);
        var near = world.Empty("Near", new Vector3(distance, 0f, 0f));
        var far = world.Empty("Far", new Vector3(60f, 0f, 0f));
        var car = world.Inactive("Car", Vector3.Zero);
        car.Transform.Rotation = MathUtil.FromEuler(0f, 90f, 0f);
        var agent = car.AddComponent<NavMeshAgent>();
        // A moving vehicle would close in on its goal, and the 5.1 m row would soon fall below the
        // limit.
        agent.isStopped = true;
        var roam = car.AddComponent<NavMashTarget>();
        roam.Goal = new GameObject?[] { near };
        car.SetActive(true);
        world.Run(3);
        Assert.Same(near, roam.target);
        Assert.Equal(distance, agent.remainingDistance, 3);

        // From here on the draw can land on the far goal, which then sticks (it is 60 m away).
        roam.Goal = new GameObject?[] { near, far };
        // A draw may pick the near goal again, which at 4.9 m just leads to another draw in a
        // later frame; 40 frames give the far goal many chances.
        world.Run(40);

        Assert.Equal(changes ? 1 : 0, roam.GoalIndex);
        Assert.Same(changes ? far : near, roam.target);
        Assert.Equal(changes ? 60f : distance, agent.remainingDistance, 3);
    }

    /// <summary>
    /// Goal is left as the component creates it, and the vehicle must get through its frames
    /// without a target.
    /// </summary>
    [Fact]
    public void With_no_goals_the_vehicle_has_no_destination()
    {
        using var world = new LevelWorld(level: 1);
        var car = world.Inactive("Car", Vector3.Zero);
        var agent = car.AddComponent<NavMeshAgent>();
        var roam = car.AddComponent<NavMashTarget>();
        car.SetActive(true);
        world.Run(5);
        Assert.Null(roam.target);
        Assert.False(agent.hasPath);
    }
}
