using System.Numerics;
using CargoTown.Engine.Physics;
using CargoTown.Game.Levels.City;

namespace CargoTown.Game.Tests.Levels;

/// <summary>What the truck's ground ray (straight down, 60 m) reads wherever it stands.</summary>
public sealed class CityGroundTests : IDisposable
{
    private readonly CityWorld _world = new();

    public void Dispose() => _world.Dispose();

    private const int FloorLayers = PhysicsLayers.DefaultRaycastLayers & ~(1 << CityColliders.CameraOnlyLayer);

    private RaycastHit Down(Vector3 at, float from = 30f)
    {
        var origin = new Vector3(at.X, from, at.Z);
        // Canopies stand in the cameras' way only: the floor is what lies under them.
        Assert.True(_world.Runtime.Physics.Raycast(origin, -Vector3.UnitY, out var hit, 60f, FloorLayers), $"nothing under {origin}");
        return hit;
    }

    private Vector3 Cell(int x, int z, float dx = 0f, float dz = 0f) =>
        _world.Map.CellCenter(x, z) + new Vector3(dx, 0f, dz);

    [Theory]
    // Streets: a plain stretch, a junction, a corner of the map, right at a cell seam.
    [InlineData(2, 0, 0f, 0f, "Street", 0f)]
    [InlineData(4, 8, 0f, 0f, "Street", 0f)]
    [InlineData(0, 0, -6.9f, -6.9f, "Street", 0f)]
    [InlineData(12, 4, 7f, 0f, "Street", 0f)]
    // The street that runs under the overpass deck, seen from below the deck.
    [InlineData(8, 4, 0f, 0f, "Street", 0f, 3f)]
    // Park lawn (away from the paths), a block's pavement by the kerb.
    [InlineData(11, 6, 0f, 0f, "Grass", CityHeights.Lawn)]
    [InlineData(10, 1, 2f, -5.5f, "Floor", CityHeights.Pavement)]
    public void The_ground_ray_reads_the_surface_the_truck_stands_on(int x, int z, float dx, float dz, string tag, float top, float from = 30f)
    {
        var hit = Down(Cell(x, z, dx, dz), from);
        Assert.Equal(tag, hit.GameObject.Tag);
        Assert.Equal(top, hit.Point.Y, 3);
    }

    [Fact]
    public void Every_stop_point_stands_on_a_flat_floor_at_street_level()
    {
        Assert.NotEmpty(_world.Builder.Landmarks);
        foreach (var l in _world.Builder.Landmarks)
        {
            var hit = Down(l.StopPosition);
            Assert.True(hit.GameObject.CompareTag("Floor"), $"{l.Name}: ray hit '{hit.GameObject.Path}' ({hit.GameObject.Tag})");
            Assert.Equal(l.StopPosition.Y, hit.Point.Y, 3);
            Assert.True(hit.Point.Y <= 0.12f, $"{l.Name}'s stop is {hit.Point.Y} m above the street");
            Assert.True(hit.Normal.Y > 0.999f);
            // Flat around it too: a truck's whole footprint (2.5 × 8 m) rests on the forecourt.
            foreach (var corner in new[] { new Vector3(-1.3f, 0f, -4f), new Vector3(1.3f, 0f, 4f), new Vector3(1.3f, 0f, -4f), new Vector3(-1.3f, 0f, 4f) })
            {
                var around = Down(l.StopPoint.TransformPoint(corner));
                Assert.Equal("Floor", around.GameObject.Tag);
                Assert.Equal(l.StopPosition.Y, around.Point.Y, 3);
            }
        }
    }

    [Fact]
    public void The_overpass_deck_and_ramps_are_street_that_climbs_to_the_deck_height()
    {
        var o = Assert.Single(_world.Map.Overpasses);
        Assert.True(o.AlongX);
        Assert.Equal((5, 11, 8), (o.Start, o.End, o.CrossFrom));
        var deck = Down(Cell(8, 4), 60f);
        Assert.Equal("Street", deck.GameObject.Tag);
        Assert.Equal(o.Height, deck.Point.Y, 0.01f);
        // Half-way up a ramp the road is half as high, on either side.
        var up = Down(Cell(6, 4), 60f);
        var down = Down(Cell(10, 4), 60f);
        Assert.Equal("Street", up.GameObject.Tag);
        Assert.Equal("Street", down.GameObject.Tag);
        Assert.Equal(o.Height * 0.5f, up.Point.Y, 0.05f);
        Assert.Equal(o.Height * 0.5f, down.Point.Y, 0.05f);
        // A parapet stops a truck from driving off the side of the ramp.
        var side = Vector3.UnitZ;
        Assert.True(_world.Runtime.Physics.Raycast(Cell(6, 4) + new Vector3(0f, o.HeightAt(21f) + 0.5f, 0f), side, out var wall, 10f));
        Assert.True(wall.Distance < 7f, $"parapet {wall.Distance} m from the middle");
    }

    [Fact]
    public void An_overhead_trigger_surrounds_the_overpass_on_the_layer_that_ground_rays_skip()
    {
        var volumes = new List<CargoTown.Engine.Core.GameObject>();
        _world.Runtime.Scenes.ActiveScene.FindAllWithTag("overHead", volumes);
        var volume = Assert.Single(volumes);
        var box = volume.GetComponent<BoxCollider>()!;
        Assert.True(box.isTrigger);
        Assert.Equal(PhysicsLayers.IgnoreRaycast, volume.Layer);
        var centre = volume.Transform.Position;
        var half = box.size * 0.5f;
        var o = _world.Map.Overpasses[0];
        // It spans the whole run (7 cells) and reaches above the deck.
        Assert.Equal(7 * _world.Map.CellSize, box.size.X, 2);
        Assert.True(centre.Y + half.Y > o.Height + 2f);
        Assert.True(centre.Y - half.Y <= 0.01f);
        // A body inside it is told so, as the truck's drive model will be.
        var probe = _world.Runtime.Scenes.ActiveScene.CreateObject("Probe");
        probe.Transform.Position = Cell(8, 4) + new Vector3(0f, 2f, 0f);
        var rb = probe.AddComponent<Rigidbody>();
        rb.useGravity = false;
        probe.AddComponent<BoxCollider>().size = new Vector3(1f, 1f, 1f);
        var seen = probe.AddComponent<TriggerLog>();
        for (var i = 0; i < 3; i++) _world.Runtime.RunFrame(1f / 60f);
        Assert.Contains("overHead", seen.Entered);
    }

    [Fact]
    public void No_kerb_is_higher_than_a_wheel_rolls_over_and_streets_sit_at_zero()
    {
        var physics = _world.Runtime.Physics;
        var map = _world.Map;
        // Walk across the whole map on a 2 m grid: every surface the truck can reach is low.
        var min = map.Origin;
        for (var x = min.X + 1f; x < min.X + map.Size.X; x += 2f)
        {
            for (var z = min.Z + 1f; z < min.Z + map.Size.Y; z += 2f)
            {
                var (cx, cz) = map.CellOf(new Vector3(x, 0f, z));
                if (!physics.Raycast(new Vector3(x, 30f, z), -Vector3.UnitY, out var hit, 60f)) continue;
                if (map.IsStreet(cx, cz) && map.OverpassAt(cx, cz) is null && hit.GameObject.CompareTag("Street")) Assert.Equal(0f, hit.Point.Y, 3);
                if (hit.GameObject.CompareTag("Floor")) Assert.True(hit.Point.Y <= 0.12f + 1e-3f, $"Floor at {hit.Point} is {hit.Point.Y} m high");
            }
        }
    }
}
