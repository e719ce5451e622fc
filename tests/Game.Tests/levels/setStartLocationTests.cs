/*
 * Checks that setStartLocation moves its object to the marker whose child index under "Cube"
 * equals the level number. Build creates the markers and a truck parked far from them, and the
 * tests run the world so that the component places the truck, or leaves it alone when the index
 * has no child.
 */
using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Game.Levels;

namespace CargoTown.Game.Tests.Levels;

/// <summary>The start location: child "Level" of "Cube", by the level number itself.</summary>
public sealed class setStartLocationTests
{
    private static GameObject Build(LevelWorld world, int markers)
    {
        var cube = world.Empty("Cube");
        for (var i = 0; i < markers; i++)
        {
            // Position and angle both grow with the index, so a wrong marker shows at once. Odd
            // markers are inactive, which makes level 3 the case of an inactive one.
            var marker = world.Empty("Start " + i, new Vector3(10f * i, 0.05f, -3f * i), cube.Transform, active: i % 2 == 0);
            marker.Transform.LocalRotation = MathUtil.FromEuler(0f, 30f * i, 0f);
        }
        var truck = world.Inactive("Truck", new Vector3(-50f, 0f, -50f));
        truck.AddComponent<setStartLocation>();
        truck.SetActive(true);
        return truck;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]   // the fourth child
    [InlineData(10)]
    public void The_object_takes_the_position_and_rotation_of_the_levels_marker_active_or_not(int level)
    {
        using var world = new LevelWorld(level: level);
        var truck = Build(world, 11);
        world.Run();
        Assert.Equal(new Vector3(10f * level, 0.05f, -3f * level), truck.Transform.Position);
        var expected = MathUtil.FromEuler(0f, 30f * level, 0f);
        // A quaternion and its negative are the same rotation, hence the absolute value. A dot
        // product above 0.9999 allows a difference of about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, truck.Transform.Rotation)) > 0.9999f);

        // Moving the truck away first proves that setPosition places it again by itself, without
        // another frame.
        truck.Transform.Position = Vector3.Zero;
        truck.GetComponent<setStartLocation>()!.setPosition();
        Assert.Equal(new Vector3(10f * level, 0.05f, -3f * level), truck.Transform.Position);
    }

    [Fact]
    public void Without_a_marker_for_the_level_the_object_stays_where_it_is()
    {
        using var world = new LevelWorld(level: 5);
        var truck = Build(world, 3);
        world.Run();
        Assert.Equal(new Vector3(-50f, 0f, -50f), truck.Transform.Position);
        Assert.Null(truck.GetComponent<setStartLocation>()!.Target);
    }
}
