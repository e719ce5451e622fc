using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;
using CargoTown.Engine.Rendering;
using CargoTown.Game.Tests.Levels;
using CargoTown.Game.Traffic;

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

    [Theory]
    [InlineData("Sedan", "#A65E5E")]
    [InlineData("Hatchback", "#6F8F72")]
    [InlineData("Taxi", "#6F8F72")]
    public void A_car_shows_the_body_asked_for_painted_as_asked(string style, string paint)
    {
        using var world = new LevelWorld();
        // Made under an inactive holder and dressed before it wakes, as a scene's "set" does.
        var holder = world.Inactive("Holder", Vector3.Zero);
        var car = world.Prefab("prefabs/traffic/car.json", holder.Transform);
        var look = car.GetComponent<CarPaint>()!;
        look.style = style;
        look.paint = Color.FromHex(paint);
        holder.SetActive(true);
        world.Run(1);

        foreach (var name in look.styles) Assert.Equal(name == style, car.Transform.Find(name)!.GameObject.ActiveSelf);
        var parts = car.Transform.Find(style)!.GameObject.GetComponent<ShapeMesh>()!.parts;
        Assert.DoesNotContain(parts, p => p.color == CarPaint.StandIn);
        // The taxi keeps its own yellow; the others wear the paint.
        Assert.Equal(style != "Taxi", parts.Exists(p => p.color == Color.FromHex(paint)));
    }

    [Theory]
    [InlineData("prefabs/traffic/car.json")]
    [InlineData("prefabs/traffic/bus.json")]
    public void Traffic_is_a_kinematic_body_tagged_Traffic_with_a_hurdle_ahead_and_wheels_that_roll(string prefab)
    {
        using var world = new LevelWorld();
        var car = world.Truck(Vector3.Zero, prefab: prefab);
        world.Run(2);
        Assert.Equal("Traffic", car.Tag);
        Assert.True(car.GetComponent<Rigidbody>()!.isKinematic);
        var hardle = car.Transform.Find("Hardle")!;
        Assert.Equal("Hardle", hardle.GameObject.Tag);
        Assert.True(hardle.GameObject.GetComponent<BoxCollider>()!.isTrigger);
        Assert.True(hardle.LocalPosition.Z > 3f);

        var wheel = car.Transform.Find("Wheel FL")!;
        var before = wheel.LocalRotation;
        world.Run(5);
        Assert.True(Quaternion.Dot(before, wheel.LocalRotation) < 0.999f, "the wheels do not turn");
        // The wheel only turns about its axle and stays where it is mounted.
        var axle = Vector3.Transform(Vector3.UnitX, wheel.LocalRotation);
        Assert.True(Vector3.Distance(Vector3.UnitX, axle) < 1e-3f, $"the axle turned to {axle}");
        car.GetComponent<Animation>()!.Enabled = false;
        var frozen = wheel.LocalRotation;
        world.Run(5);
        Assert.Equal(frozen, wheel.LocalRotation);
    }
}
