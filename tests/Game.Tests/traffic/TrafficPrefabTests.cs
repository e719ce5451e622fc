using System.Numerics;
using CargoTown.Engine.Physics;
using CargoTown.Engine.Rendering;
using CargoTown.Game.Tests.Levels;

namespace CargoTown.Game.Tests.Traffic;

/// <summary>The traffic art as placed in a scene: tags and bodies the game's rules test, and the clips that bring it to life.</summary>
public sealed class TrafficPrefabTests
{
    [Fact]
    public void Police_car_is_a_kinematic_body_tagged_policecar_whose_lamps_take_turns()
    {
        using var world = new LevelWorld();
        var car = world.Truck(new Vector3(0f, 0f, 0f), prefab: "prefabs/traffic/police-car.json");
        world.Run(2);

        Assert.Equal("policecar", car.Tag);
        Assert.True(car.GetComponent<Rigidbody>()!.isKinematic);
        Assert.NotNull(car.GetComponent<BoxCollider>());
        Assert.False(car.GetComponent<BoxCollider>()!.isTrigger);

        var red = car.Transform.Find("Light Bar/Red Lamp")!.GameObject;
        var blue = car.Transform.Find("Light Bar/Blue Lamp")!.GameObject;
        var seen = new HashSet<(bool, bool)>();
        for (var i = 0; i < 60; i++)
        {
            world.Run();
            seen.Add((red.ActiveSelf, blue.ActiveSelf));
        }
        // Exactly one lamp lit at any moment, and both get their turn.
        Assert.Equal(new HashSet<(bool, bool)> { (true, false), (false, true) }, seen);
    }
}
