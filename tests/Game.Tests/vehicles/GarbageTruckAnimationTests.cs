using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Game.Vehicles;

namespace CargoTown.Game.Tests.Vehicles;

/// <summary>The garbage truck's dump: three hinges turned in turn, each to its stop angle.</summary>
public sealed class GarbageTruckAnimationTests
{
    private const float Frame = VehicleWorld.Frame;

    /// <summary>Three bare hinges with the given rest angles about x, under a component with the given rates.</summary>
    private static (VehicleWorld World, GarbageTruckAnimation Dump, GameObject Lifter, GameObject Shutter, GameObject Body) Hinges(
        Vector3 lifter, Vector3 shutter, Vector3 body, float rate = 30f)
    {
        var world = new VehicleWorld();
        var truck = world.Inactive("Truck", Vector3.Zero);
        GameObject Hinge(string name, Vector3 euler)
        {
            var go = world.Scene.CreateObject(name, truck.Transform);
            go.Transform.LocalRotation = MathUtil.FromEuler(euler);
            return go;
        }
        var l = Hinge("Lifter", lifter);
        var s = Hinge("Shutter", shutter);
        var b = Hinge("Body", body);
        var dump = truck.AddComponent<GarbageTruckAnimation>();
        dump.lifter = l;
        dump.shutter = s;
        dump.body = b;
        dump.lifterAngle = rate;
        dump.shutterAngle = rate;
        dump.truckBodyAngle = rate;
        truck.SetActive(true);
        return (world, dump, l, s, b);
    }

    private static float Angle(GameObject part) => GarbageTruckAnimation.AngleOf(part);

    [Fact]
    public void A_lifter_already_down_ends_its_stage_on_the_first_frame_without_turning()
    {
        var (world, dump, lifter, shutter, _) = Hinges(Vector3.Zero, new Vector3(10f, 0f, 0f), new Vector3(-10f, 0f, 0f));
        using var _w = world;
        world.Run();
        Assert.Equal(1, dump.LastStage);
        Assert.Equal(Quaternion.Identity, lifter.Transform.LocalRotation);
        Assert.Equal(10f, Angle(shutter), 3);

        world.Run();
        Assert.Equal(2, dump.LastStage);
        Assert.Equal(10f + 30f * Frame, Angle(shutter), 2);
    }

    [Fact]
    public void A_shutter_at_300_is_already_open()
    {
        var (world, dump, _, shutter, body) = Hinges(Vector3.Zero, new Vector3(300f, 0f, 0f), new Vector3(-10f, 0f, 0f));
        using var _w = world;
        world.Run(2);
        Assert.Equal(2, dump.LastStage);
        Assert.Equal(300f, Angle(shutter), 2);
        world.Run();
        Assert.Equal(3, dump.LastStage);
        Assert.Equal(350f - 30f * Frame, Angle(body), 2);
    }

    // The x of Euler angles never lies between 90 and 270, so the shutter's open range is 270 … 331.
    [Theory]
    [InlineData(85f, true)]
    [InlineData(270f, false)]
    [InlineData(331f, false)]
    [InlineData(332f, true)]
    [InlineData(0f, true)]
    public void The_shutter_turns_below_100_and_above_331_only(float rest, bool turns)
    {
        var (world, _, _, s, _) = Hinges(Vector3.Zero, new Vector3(rest, 0f, 0f), new Vector3(-10f, 0f, 0f));
        using var _w = world;
        Assert.Equal(rest, Angle(s), 2);
        world.Run(2);
        Assert.Equal(turns, MathF.Abs(MathUtil.DeltaAngle(rest, Angle(s))) > 0.1f);
    }

    [Fact]
    public void The_body_keeps_going_back_to_its_stop_and_the_re_armed_lifter_hands_straight_over_to_it()
    {
        var (world, dump, lifter, shutter, body) = Hinges(Vector3.Zero, new Vector3(300f, 0f, 0f), new Vector3(-5f, 0f, 0f), rate: 60f);
        using var _w = world;
        var stages = new List<int>();
        for (var i = 0; i < 62; i++)
        {
            world.Run();
            stages.Add(dump.LastStage);
        }
        Assert.True(Angle(body) <= 300f, string.Join(",", stages) + " body " + Angle(body));
        Assert.Equal(3, dump.LastStage);
        Assert.True(dump.BodyLowered);
        var stop = Angle(body);
        Assert.InRange(stop, 299f, 300f);
        world.Run(5);
        Assert.Equal(stop, Angle(body), 3);

        // Something lifts the body back up: stage 3 is still armed and lowers it again.
        body.Transform.LocalRotation = MathUtil.FromEuler(-20f, 0f, 0f);
        world.Run(45);
        Assert.InRange(Angle(body), 299f, 300f);

        // The lifter is still at its stop: stage 1 ends at once and the shutter's stage is skipped.
        body.Transform.LocalRotation = MathUtil.FromEuler(-10f, 0f, 0f);
        var shutterAngle = Angle(shutter);
        dump.lowerTrashCanStand();
        world.Run();
        Assert.Equal(1, dump.LastStage);
        world.Run();
        Assert.Equal(3, dump.LastStage);
        Assert.Equal(350f - 60f * Frame, Angle(body), 2);
        Assert.Equal(shutterAngle, Angle(shutter), 3);
        Assert.Equal(Quaternion.Identity, lifter.Transform.LocalRotation);

        // With the shutter re-armed too, the shutter's stage runs again after the lifter's.
        shutter.Transform.LocalRotation = MathUtil.FromEuler(10f, 0f, 0f);
        dump.openShutter();
        dump.lowerTrashCanStand();
        world.Run(2);
        Assert.Equal(2, dump.LastStage);
    }

    [Fact]
    public void The_prefab_truck_dumps_lifter_then_shutter_then_body_each_stopping_at_its_angle()
    {
        using var world = new VehicleWorld();
        world.Ground();
        var truck = world.Truck(new Vector3(10f, 0f, -5f), heading: 120f, prefab: "prefabs/special/garbage-truck.json");
        var dump = truck.GetComponent<GarbageTruckAnimation>()!;
        var lifter = dump.lifter!;
        var shutter = dump.shutter!;
        var body = dump.body!;
        var rest = (Lifter: Angle(lifter), Shutter: Angle(shutter), Body: Angle(body));
        Assert.True(rest.Lifter > 350f && rest.Body > 350f, $"rest {rest}");
        var start = truck.Transform.Position;

        var order = new List<int>();
        var shutterStop = float.NaN;
        var last = (Lifter: rest.Lifter, Shutter: rest.Shutter, Body: rest.Body);
        for (var frame = 0; frame < 60 * 30; frame++)
        {
            world.Run();
            var now = (Lifter: Angle(lifter), Shutter: Angle(shutter), Body: Angle(body));
            var moving = 0;
            if (MathF.Abs(MathUtil.DeltaAngle(last.Lifter, now.Lifter)) > 1e-3f) moving |= 1;
            if (MathF.Abs(MathUtil.DeltaAngle(last.Shutter, now.Shutter)) > 1e-3f) moving |= 2;
            if (MathF.Abs(MathUtil.DeltaAngle(last.Body, now.Body)) > 1e-3f) moving |= 4;
            // The shutter hangs in the body, so it moves with it; nothing else moves together.
            Assert.True(moving is 0 or 1 or 2 or 4 or 6, $"frame {frame}: parts moving together ({moving})");
            var stage = moving switch { 1 => 1, 2 => 2, 4 => 3, 6 => 3, _ => 0 };
            if (stage != 0 && (order.Count == 0 || order[^1] != stage))
            {
                order.Add(stage);
                // The shutter rides on the body: its stop is read before the body tips.
                if (stage == 3) shutterStop = last.Shutter;
            }
            last = now;
        }

        Assert.Equal(new[] { 1, 2, 3 }, order);
        Assert.True(dump.BodyLowered);
        // The lifter lies flat behind the truck: its stand (local up) points backwards.
        Assert.InRange(Angle(lifter), 269.5f, 270.01f);
        Assert.True(Vector3.Dot(lifter.Transform.Up, -truck.Transform.Forward) > 0.99f);
        // The shutter has swung up under the roof, just past 331.
        Assert.InRange(shutterStop, 330f, 331.01f);
        // The body is tipped nose up to just under 300.
        Assert.InRange(Angle(body), 299f, 300.01f);
        Assert.True(Vector3.Dot(body.Transform.Forward, Vector3.UnitY) > 0.8f);
        // Parked through it all.
        Assert.True(Vector3.Distance(start, truck.Transform.Position) < 0.1f, $"moved to {truck.Transform.Position}");
    }
}
