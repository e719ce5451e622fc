using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Rendering;
using CargoTown.Game.Tests.Levels;
using CargoTown.Game.Traffic;

namespace CargoTown.Game.Tests.Traffic;

/// <summary>The town car drawn as its parts near the camera and as one stand-in mesh (or nothing) further off.</summary>
public sealed class CarLodTests
{
    private const string Car = "prefabs/traffic/car.json";
    private const string Bus = "prefabs/traffic/bus.json";

    private static (LevelWorld World, GameObject Car, GameObject Eye) Street(string paint = "#A65E5E", string prefab = Car)
    {
        var world = new LevelWorld();
        var eye = world.Empty("Eye", new Vector3(0f, 2f, -10f), tag: "MainCamera");
        eye.AddComponent<Camera>();
        var holder = world.Inactive("Holder", Vector3.Zero);
        var car = world.Prefab(prefab, holder.Transform);
        if (car.GetComponent<CarPaint>() is { } look) look.paint = Color.FromHex(paint);
        holder.SetActive(true);
        world.Run(1);
        return (world, car, eye);
    }

    public static TheoryData<string, float, int, int> Distances => new()
    {
        // vehicle, metres from the camera, what is drawn, draw calls of the vehicle
        { Car, 10f, 0, 5 },    // the body and four rolling wheels
        { Car, 80f, 1, 1 },    // one mesh of all the shapes
        { Car, 250f, 2, 1 },   // one mesh of the big shapes
        { Car, 500f, 3, 0 },   // nothing
        { Bus, 12f, 0, 5 },
        { Bus, 100f, 1, 1 },
    };

    [Theory]
    [MemberData(nameof(Distances))]
    public void What_is_drawn_follows_the_distance_from_the_camera(string prefab, float metres, int level, int calls)
    {
        var (world, car, eye) = Street(prefab: prefab);
        using var _ = world;
        eye.Transform.Position = new Vector3(0f, 2f, -metres);
        eye.Transform.LookAt(car.Transform.Position);
        world.Run(1);

        var lod = car.GetComponent<CarLod>()!;
        Assert.Equal(level, lod.Level);
        var stats = new DrawStats();
        stats.Count(world.Runtime);
        Assert.Equal(calls, stats.DrawCalls);
        var roll = car.GetComponent<Animation>()!;
        Assert.Equal(level != 0, roll.Culled);
        Assert.True(roll.IsPlaying("Roll"), "the clip plays on, posing nothing, while the stand-in is drawn");

        // Back near: the parts again, the wheels rolling.
        eye.Transform.Position = new Vector3(0f, 2f, -10f);
        var wheel = car.Transform.Find("Wheel FL")!;
        world.Run(1);
        var before = wheel.LocalRotation;
        world.Run(3);
        Assert.Equal(0, lod.Level);
        Assert.True(Quaternion.Dot(before, wheel.LocalRotation) < 0.999f, "the wheels roll again near the camera");
    }

    [Fact]
    public void The_stand_ins_fill_the_car_s_own_space_in_its_paint_with_fewer_vertices()
    {
        var (world, car, _) = Street("#6F8F72");
        using var __ = world;
        var lod = car.GetComponent<CarLod>()!;
        var whole = lod.Whole!;
        var simple = lod.Simple!;

        var parts = new List<MeshRenderer>();
        car.GetComponentsInChildren(parts);
        parts.RemoveAll(r => r.GameObject == car);
        Assert.Equal(5, parts.Count);
        var toCar = car.Transform.WorldToLocalMatrix;
        var bounds = parts[0].mesh!.Bounds.Transformed(parts[0].Transform.LocalToWorldMatrix * toCar);
        var vertices = 0;
        foreach (var p in parts)
        {
            bounds = bounds.Encapsulate(p.mesh!.Bounds.Transformed(p.Transform.LocalToWorldMatrix * toCar));
            vertices += p.mesh!.VertexCount;
        }
        foreach (var m in new[] { whole, simple })
        {
            // Within a hand's breadth on every axis: the simple mesh leaves out the bumpers, and a
            // turned wheel's box is a little larger than the wheel.
            Assert.True(Near(bounds.Min, m.Bounds.Min), $"{m.Name} starts at {m.Bounds.Min}, the parts at {bounds.Min}");
            Assert.True(Near(bounds.Max, m.Bounds.Max), $"{m.Name} ends at {m.Bounds.Max}, the parts at {bounds.Max}");
            Assert.Contains(Color.FromHex("#6F8F72"), m.Colors);
        }
        Assert.True(whole.VertexCount < vertices, $"{whole.VertexCount} vertices in one mesh, {vertices} in the parts");
        Assert.True(simple.VertexCount < whole.VertexCount / 2, $"{simple.VertexCount} vertices in the simple mesh, {whole.VertexCount} in the whole");
        // The lamps glow in the whole stand-in as on the car.
        Assert.Contains(whole.Emission!, e => e > 0.9f);
    }

    private static bool Near(Vector3 a, Vector3 b)
    {
        var d = Vector3.Abs(a - b);
        return MathF.Max(d.X, MathF.Max(d.Y, d.Z)) <= 0.1f;
    }
}
