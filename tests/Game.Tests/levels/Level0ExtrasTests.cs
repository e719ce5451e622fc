using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;
using CargoTown.Game.Levels;

namespace CargoTown.Game.Tests.Levels;

/// <summary>Rings and pizzas of the free-driving scene, as the game loads it.</summary>
public sealed class Level0ExtrasTests : IDisposable
{
    private const string Extras = "Free Driving Extras";
    private readonly Level0World _w = new();

    public Level0ExtrasTests()
    {
        // The town's traffic and patrols stand still: only what a test carries meets the rings.
        _w.StillTraffic();
    }

    public void Dispose() => _w.Dispose();

    private TargetObjectives Objectives => _w.Get<TargetObjectives>(Extras + "/Objectives");

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_height_gauge_notes_the_pizza_load_but_not_the_bare_cab(bool withPizzas, bool noted)
    {
        var gauge = _w.Get<HightCollider>("Free Drive Props/Height Gauge/Gauge Volume");
        _w.At("Truck1/Pizza Stack").SetActive(withPizzas);
        _w.Run();
        Assert.False(gauge.isHightReached);
        var lane = new Vector3(0f, 0.05f, -199.5f);
        _w.Carry(_w.Truck, lane + new Vector3(-132f, 0f, 0f), lane + new Vector3(-108f, 0f, 0f));
        Assert.Equal(noted, gauge.isHightReached);
    }

    [Fact]
    public void A_ring_entered_by_a_traffic_vehicle_is_taken_and_counted_once()
    {
        var car = FirstTraffic();
        // Only the ring decides here: nothing else moves the car.
        Still(car);
        var ring = _w.At(Extras + "/Rings/Ring 3");
        Assert.True(ring.ActiveSelf);
        var before = Objectives.count;
        var at = ring.Transform.Position;
        _w.Carry(car, at - new Vector3(0f, 0f, 7f), at + new Vector3(0f, 0f, 7f));
        Assert.False(ring.ActiveSelf);
        Assert.Equal(before + 1, Objectives.count);

        // Gone: driving back through it counts nothing more.
        _w.Carry(car, at + new Vector3(0f, 0f, 7f), at - new Vector3(0f, 0f, 7f));
        Assert.Equal(before + 1, Objectives.count);
        // Free driving has no target number: counting never wins it.
        Assert.Null(Objectives.TargetNumber);
        _w.Run(2);
        Assert.False(Objectives.isTargetAchieved);
    }

    [Fact]
    public void The_pizzas_on_the_roof_light_the_sign_through_the_high_ring_which_no_hull_reaches()
    {
        var sign = SceneSearch.FindWithTagIncludingInactive(_w.Scene, "PizzaAnim");
        Assert.NotNull(sign);
        Assert.False(sign!.ActiveInHierarchy);
        var ring = _w.At(Extras + "/Pizza/Pizza Ring");
        var lane = new Vector3(ring.Transform.Position.X, 0.05f, ring.Transform.Position.Z);
        var before = Objectives.count;

        // A bus is the tallest thing in town: it passes under.
        var bus = FirstTraffic(withTallestCollider: true);
        Still(bus);
        _w.Carry(bus, lane - new Vector3(12f, 0f, 0f), lane + new Vector3(12f, 0f, 0f));
        Assert.True(ring.ActiveSelf);
        Assert.False(sign.ActiveSelf);
        Assert.Equal(before, Objectives.count);
        bus.Transform.Position = new Vector3(0f, -500f, 0f);

        _w.Carry(_w.Truck, lane - new Vector3(10f, 0f, 0f), lane + new Vector3(10f, 0f, 0f));
        Assert.False(ring.ActiveSelf);
        Assert.True(sign.ActiveInHierarchy);
        // Taken once, by the pizzas alone (the hull passes under it).
        Assert.Equal(before + 1, Objectives.count);
    }

    [Fact]
    public void A_hatch_shows_a_delivery_at_its_own_stage_with_the_hud_away_and_counts_it_three_seconds_later()
    {
        var hud = _w.At("Hud Camera/Hud");
        var show = _w.At(Extras + "/Pizza/PizzaAnimations/Pizza Delivery 1");
        Assert.Equal(3, Objectives.Pizza.Length);
        Assert.All(Objectives.Pizza, p => Assert.False(p.ActiveSelf));

        var first = _w.At(Extras + "/Pizza/Pizza Drop 1");
        var before = Objectives.count;
        DriveUnder(first);
        Assert.True(show.ActiveSelf);
        Assert.False(hud.ActiveSelf);
        Assert.Equal(before, Objectives.count);
        var stage = _w.At(Extras + "/Pizza/Pizza Drop 1/Stage").Transform.Position;
        Assert.True(Vector3.Distance(stage, show.Transform.Position) < 0.01f);

        _w.Run(200);
        Assert.True(hud.ActiveSelf);
        Assert.Equal(before + 1, Objectives.count);
        // No target left in free driving: the animation stays where it was shown.
        Assert.True(show.ActiveSelf);

        // The next hatch plays it again, at its own stage.
        var second = _w.At(Extras + "/Pizza/Pizza Drop 2");
        DriveUnder(second);
        var stage2 = _w.At(Extras + "/Pizza/Pizza Drop 2/Stage").Transform.Position;
        Assert.True(Vector3.Distance(stage2, show.Transform.Position) < 0.01f);
        Assert.False(hud.ActiveSelf);
        _w.Run(200);
        Assert.Equal(before + 2, Objectives.count);
        Assert.True(hud.ActiveSelf);
    }

    [Fact]
    public void Of_all_the_truck_carries_only_the_pizzas_reach_the_hatches_and_the_high_ring_even_with_the_tour_arrow_tipped()
    {
        // Nothing else on the truck may reach what the pizzas alone are meant to take.
        var lowest = float.MaxValue;
        foreach (var path in new[] { "/Pizza/Pizza Ring", "/Pizza/Pizza Drop 1", "/Pizza/Pizza Drop 2", "/Pizza/Pizza Drop 3" })
        {
            var volume = _w.At(Extras + path).GetComponent<BoxCollider>()!;
            Assert.True(volume.isTrigger);
            lowest = MathF.Min(lowest, WorldSpan(volume).Bottom);
        }

        // The truck stands just short of the first checkpoint, so the tour arrow dips steeply to it.
        var truck = _w.Truck;
        var first = _w.At("Free Drive Props/Tour/Checkpoint 1");
        var pointer = _w.At("Truck1/Tour Arrow/Pointer");
        truck.GetComponent<Rigidbody>()!.isKinematic = true;
        truck.Transform.Position = first.Transform.Position + new Vector3(-8f, 0.05f, 0f);
        truck.Transform.Rotation = MathUtil.FromEuler(0f, 90f, 0f);
        _w.Run(2);
        Assert.True(first.ActiveSelf);
        var towards = Vector3.Normalize(first.Transform.Position - pointer.Transform.Position);
        Assert.True(towards.Y < -0.3f);
        Assert.True(Vector3.Dot(towards, pointer.Transform.Forward) > 0.99f);

        var triggers = new List<BoxCollider>();
        truck.GetComponentsInChildren(triggers, true);
        var pizzas = 0;
        foreach (var box in triggers)
        {
            if (!box.isTrigger) continue;
            var top = WorldSpan(box).Top;
            if (box.GameObject.CompareTag(RingCollisionDetection.DeliveryTag)) { pizzas++; Assert.True(top > lowest); }
            else Assert.True(top < lowest, $"'{box.GameObject.Path}' reaches {top:0.00} m, the high volumes start at {lowest:0.00} m");
        }
        Assert.Equal(1, pizzas);
    }

    /// <summary>The lowest and highest world height of a box volume, turned as its object is.</summary>
    private static (float Bottom, float Top) WorldSpan(BoxCollider box)
    {
        var t = box.Transform;
        var half = box.size * 0.5f;
        float bottom = float.MaxValue, top = float.MinValue;
        for (var i = 0; i < 8; i++)
        {
            var corner = box.center + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            var y = t.TransformPoint(corner).Y;
            bottom = MathF.Min(bottom, y);
            top = MathF.Max(top, y);
        }
        return (bottom, top);
    }

    private void DriveUnder(GameObject drop)
    {
        var p = drop.Transform.Position;
        var along = drop.Transform.Forward;
        _w.Carry(_w.Truck, p - along * 9f + new Vector3(0f, 0.05f, 0f), p + along * 6f + new Vector3(0f, 0.05f, 0f));
    }

    /// <summary>Switches off whatever drives a vehicle, so that only the test moves it.</summary>
    private static void Still(GameObject vehicle) => Level0World.Still(vehicle);

    /// <summary>A traffic vehicle of the scene: any, or the one whose solid collider reaches highest.</summary>
    private GameObject FirstTraffic(bool withTallestCollider = false)
    {
        var found = new List<GameObject>();
        _w.Scene.FindAllWithTag("Traffic", found);
        Assert.NotEmpty(found);
        if (!withTallestCollider) return found[0];
        var best = found[0];
        var top = float.MinValue;
        foreach (var go in found)
        {
            if (go.GetComponent<BoxCollider>() is not { isTrigger: false } box) continue;
            var height = box.center.Y + box.size.Y * 0.5f;
            if (height > top) { top = height; best = go; }
        }
        return best;
    }
}
