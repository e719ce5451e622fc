using System.Numerics;
using CargoTown.Engine.Physics;
using CargoTown.Game.Vehicles;

namespace CargoTown.Game.Tests.Vehicles;

/// <summary>
/// What the autopilot sees in its way: vehicles ahead within braking reach, the wall beyond, the
/// room behind the tail, its own truck never. A truck faces +z at the origin; boxes stand on a road.
/// </summary>
public sealed class AutopilotHazardsTests
{
    private static readonly AutopilotTuning Tuning = AutopilotTuning.Default;

    private sealed class Street : IDisposable
    {
        public Street(AutopilotTuning? tuning = null)
        {
            Hazards = new AutopilotHazards(tuning ?? Tuning);
            World.Ground();
            var truck = World.Inactive("Truck", Vector3.Zero);
            Own = truck.AddComponent<Rigidbody>();
            Own.isKinematic = true;
            var hull = truck.AddComponent<BoxCollider>();
            hull.size = new Vector3(2f, 2f, 5f);
            hull.center = new Vector3(0f, 1f, 0f);
            // A bar across the front, clear of the hull, where the rays ahead meet it first.
            var bar = World.Scene.CreateObject("Bull Bar", truck.Transform);
            bar.Transform.LocalPosition = new Vector3(0f, 0.8f, 3f);
            bar.AddComponent<BoxCollider>().size = new Vector3(2.4f, 0.6f, 0.4f);
            truck.SetActive(true);
        }

        public VehicleWorld World { get; } = new();
        public Rigidbody Own { get; }
        public AutopilotHazards Hazards { get; }

        /// <summary>A 2 m deep box whose near face is <paramref name="near"/> metres along z from the truck's origin; a car has a body.</summary>
        public void Put(string kind, float near)
        {
            var z = near + MathF.Sign(near);
            var go = World.Inactive(kind, new Vector3(0f, 1f, z));
            if (kind == "car") go.AddComponent<Rigidbody>().isKinematic = true;
            go.AddComponent<BoxCollider>().size = new Vector3(2f, 2f, 2f);
            go.SetActive(true);
        }

        public float Ahead(float speed, out float wall)
        {
            World.Run();
            return Hazards.VehicleAhead(World.Runtime.Physics, Own, Vector3.Zero, Vector3.UnitZ, speed, out wall);
        }

        public void Dispose() => World.Dispose();
    }

    // Reach ahead at rest: the gap kept (6 m), no braking distance, 6 m more: 12 m.
    // At 10 m/s it adds 10² / (2 × 4) = 12.5 m: 24.5 m.
    [Theory]
    [InlineData("nothing", 0f, 0f, float.PositiveInfinity, float.PositiveInfinity)]
    [InlineData("car", 9f, 0f, 9f, float.PositiveInfinity)]
    [InlineData("car", 20f, 0f, float.PositiveInfinity, float.PositiveInfinity)]
    [InlineData("car", 20f, 10f, 20f, float.PositiveInfinity)]
    [InlineData("wall", 7f, 0f, float.PositiveInfinity, 7f)]
    // Rolling back counts as standing: no braking distance for it.
    [InlineData("car", 20f, -10f, float.PositiveInfinity, float.PositiveInfinity)]
    public void Vehicles_ahead_count_within_the_braking_reach_and_walls_apart(string kind, float near, float speed, float ahead, float wall)
    {
        using var street = new Street();
        if (kind != "nothing") street.Put(kind, near);
        var seen = street.Ahead(speed, out var seenWall);
        Assert.Equal(ahead, seen, 2);
        Assert.Equal(wall, seenWall, 2);
    }

    [Fact]
    public void A_car_behind_a_wall_is_on_another_street()
    {
        using var street = new Street();
        street.Put("wall", 5f);
        street.Put("car", 9f);
        var ahead = street.Ahead(0f, out var wall);
        Assert.Equal(float.PositiveInfinity, ahead);
        Assert.Equal(5f, wall, 2);
    }

    [Fact]
    public void The_truck_does_not_see_itself_and_a_car_beyond_its_own_bull_bar_counts()
    {
        using var street = new Street();
        // The truck's own bull bar stands 2.8 m to 3.2 m ahead of its origin, across every ray.
        street.Put("car", 4f);
        Assert.Equal(4f, street.Ahead(0f, out var wall), 2);
        Assert.Equal(float.PositiveInfinity, wall);
    }

    [Theory]
    [InlineData("nothing", 0f, 8f, float.PositiveInfinity)]
    [InlineData("wall", -6f, 8f, 3.5f)]     // 6 m from the origin, less the 2.5 m to the tail
    [InlineData("car", -5f, 8f, 2.5f)]
    [InlineData("wall", -12f, 8f, float.PositiveInfinity)]  // beyond the 8 m looked for past the tail
    public void The_room_behind_is_measured_from_the_tail(string kind, float near, float reach, float room)
    {
        using var street = new Street();
        if (kind != "nothing") street.Put(kind, near);
        street.World.Run();
        var behind = street.Hazards.RoomBehind(street.World.Runtime.Physics, street.Own, Vector3.Zero, Vector3.UnitZ, reach);
        Assert.Equal(room, behind, 2);
    }

    [Theory]
    [InlineData(6f, 6f, 9f, true)]
    [InlineData(2f, 6f, 9f, false)]     // 2 + 6 = 8 m of reach
    [InlineData(6f, 20f, 25f, true)]
    public void The_reach_ahead_is_the_tunings(float holdGap, float beyond, float near, bool seen)
    {
        using var street = new Street(Tuning with { HoldGap = holdGap, AheadBeyond = beyond });
        street.Put("car", near);
        Assert.Equal(seen ? near : float.PositiveInfinity, street.Ahead(0f, out _), 2);
    }
}
