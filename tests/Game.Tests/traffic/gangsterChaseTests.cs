/*
 * Checks that gangsterChase places its object 10 units behind the chased one along world z while
 * that one moves, and leaves it alone otherwise. Chase builds the world, a wheeled body to follow
 * and the chaser far away from it. The tests set the body's velocity, run frames and compare
 * positions.
 */
using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;
using gangsterChase = CargoTown.Game.Traffic.gangsterChase;
using LevelWorld = CargoTown.Game.Tests.Levels.LevelWorld;

namespace CargoTown.Game.Tests.Traffic;

/// <summary>The police car trails the chased vehicle 10 m behind along world z only while it moves.</summary>
public sealed class gangsterChaseTests
{
    private static (LevelWorld World, Rigidbody Chased, gangsterChase Chase) Chase(float yaw)
    {
        var world = new LevelWorld(level: 1);
        var chased = world.Body("Chased", new Vector3(3f, 1f, 20f));
        chased.Transform.Rotation = MathUtil.FromEuler(0f, yaw, 0f);
        chased.GameObject.AddComponent<WheeledVehicle>();
        // Inactive until truck is assigned, so the script wakes with its target set; the distant
        // start makes following or staying visible.
        var police = world.Inactive("PoliceCar", new Vector3(-50f, 0f, -50f));
        var chase = police.AddComponent<gangsterChase>();
        chase.truck = chased.GameObject;
        police.SetActive(true);
        return (world, chased, chase);
    }

    [Theory]
    [InlineData(0f, 0f, 10f)]
    [InlineData(90f, 10f, 0f)]     // heading sideways: still behind along world z, not behind the nose
    [InlineData(225f, -7f, -7f)]
    public void A_moving_target_has_the_police_car_exactly_ten_behind_along_world_z(float yaw, float vx, float vz)
    {
        var (world, chased, chase) = Chase(yaw);
        using var _ = world;
        var before = chase.Transform.Rotation;
        for (var i = 0; i < 20; i++)
        {
            // Set again each frame so that forces on the body do not build up over the run.
            chased.velocity = new Vector3(vx, 0f, vz);
            world.Run();
            var t = chased.Transform.Position;
            var p = chase.Transform.Position;
            if (i < 2) continue;   // the speed reading lags the first physics steps
            Assert.Equal(t.X, p.X, 3);
            Assert.Equal(t.Y, p.Y, 3);
            // At yaw 90 a place behind the nose would be 10 less in x, not in z, so this tells the
            // two rules apart.
            Assert.Equal(t.Z - 10f, p.Z, 1);
        }
        Assert.Equal(before, chase.Transform.Rotation);
    }

    [Fact]
    public void A_standing_target_leaves_the_police_car_where_it_is()
    {
        var (world, chased, chase) = Chase(0f);
        using var _ = world;
        chased.velocity = Vector3.Zero;
        world.Run(10);
        Assert.Equal(new Vector3(-50f, 0f, -50f), chase.Transform.Position);
    }
}
