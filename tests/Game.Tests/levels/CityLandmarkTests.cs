/*
 * Checks the built city's landmarks and buildings against its cell map: names, stop points,
 * entrances, clear ways in and footprints. Most tests share the small default map that CityWorld
 * builds, while the facing theory parses a tiny map of its own. Positions go from world space to
 * cells through CellOf and back through CellCenter, so each rule is tested on the same grid the
 * builder used.
 */
using System.Numerics;
using CargoTown.Engine.Physics;
using CargoTown.Game.Levels.City;

namespace CargoTown.Game.Tests.Levels;

/// <summary>The named places and the buildings: where they stand and what a level can find.</summary>
public sealed class CityLandmarkTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each one builds its own city
    /// and Dispose releases it afterwards.
    /// </summary>
    private readonly CityWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Every_placed_landmark_is_an_object_of_its_name_with_a_stop_point_in_front_of_it()
    {
        // The count must match as well, so a landmark that was built twice or left out fails
        // before the loop starts.
        var placements = CityWorld.SmallLandmarks();
        Assert.Equal(placements.Length, _world.Builder.Landmarks.Count);
        var map = _world.Map;
        foreach (var p in placements)
        {
            var found = _world.Runtime.Scenes.ActiveScene.Find(p.name);
            Assert.NotNull(found);
            // The scene search and the builder's lookup must lead to the same object, since a
            // level may use either.
            var landmark = _world.Builder.FindLandmark(p.name);
            Assert.NotNull(landmark);
            Assert.Same(found, landmark!.Object);
            Assert.Equal(p.kind, landmark.Kind);
            var stop = found!.Transform.Find("StopPoint");
            Assert.NotNull(stop);
            Assert.Same(stop, landmark.StopPoint);
            // The stop lies on the landmark's own plot, in its front half, and a street runs past the entrance.
            var (cx, cz) = map.CellOf(stop!.Position);
            Assert.True(landmark.Plot.Contains(cx, cz), $"{p.name}'s stop is in cell ({cx}, {cz}), outside its plot");
            var entrance = landmark.EntranceCell;
            Assert.True(map.IsStreet(entrance.X, entrance.Z), $"{p.name} opens onto ({entrance.X}, {entrance.Z}), which is no street");
            var (min, max) = map.WorldRect(landmark.Plot);
            var toStreet = map.CellCenter(entrance.X, entrance.Z) - stop.Position;
            // Flattened so that the stop's height affects neither the distance nor the direction
            // below.
            toStreet.Y = 0f;
            // The limit is half the plot's longer side plus one cell: for a plot three cells long,
            // 2.5 cells.
            Assert.True(toStreet.Length() < Math.Max(max.X - min.X, max.Z - min.Z) * 0.5f + map.CellSize,
                $"{p.name}'s stop is {toStreet.Length()} m from its street");
            // Facing into the plot: a truck driving in from the street faces the stop's forward.
            Assert.True(Vector3.Dot(stop.Forward, -Vector3.Normalize(toStreet)) > 0.7f);
        }
    }

    [Fact]
    public void A_truck_drives_from_the_street_onto_each_stop_without_meeting_anything()
    {
        var physics = _world.Runtime.Physics;
        foreach (var l in _world.Builder.Landmarks)
        {
            // Sweep a line a metre above the ground from the entrance street to the stop, at the
            // truck's middle and at both its sides.
            var street = _world.Map.CellCenter(l.EntranceCell.X, l.EntranceCell.Z);
            var stop = l.StopPosition;
            var path = new Vector3(stop.X - street.X, 0f, stop.Z - street.Z);
            // Swapping x and z and negating one turns the path by 90 degrees on the ground, which
            // gives the sideways direction for the three lines.
            var across = Vector3.Normalize(new Vector3(path.Z, 0f, -path.X));
            foreach (var offset in new[] { -1.3f, 0f, 1.3f })
            {
                var from = street + across * offset + new Vector3(0f, 1f, 0f);
                // Trigger volumes are ignored because a truck drives through them; only solid
                // colliders count as blocking the way.
                var blocked = physics.Raycast(from, Vector3.Normalize(path), out var hit, path.Length(), PhysicsLayers.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
                // The message is built even when the check passes, so the hit is read only if
                // there was one.
                Assert.False(blocked, $"{l.Name}: the way in is blocked by '{(blocked ? hit.GameObject.Path : "")}'");
            }
        }
    }

    [Fact]
    public void No_building_stands_on_a_road_or_on_another_building()
    {
        var map = _world.Map;
        var buildings = _world.Builder.Buildings;
        // Without this an empty list would let the loops below pass without testing anything.
        Assert.NotEmpty(buildings);
        var boxes = new List<(Vector3 Min, Vector3 Max, string What)>();
        foreach (var (min, max) in buildings) boxes.Add((min, max, "building"));
        // Landmark structures count too: their colliders' world boxes.
        foreach (var l in _world.Builder.Landmarks)
        {
            var structure = l.Object.Transform.Find("Structure");
            Assert.NotNull(structure);
            // Only box colliders on the Structure object itself are collected; other collider
            // types and child objects are not looked at.
            foreach (var c in structure!.GameObject.Components)
            {
                if (c is not BoxCollider box) continue;
                var a = structure.TransformPoint(box.center - box.size * 0.5f);
                var b = structure.TransformPoint(box.center + box.size * 0.5f);
                // A turned landmark can swap its corners: after a half turn the local minimum
                // becomes the world maximum. Taking Min and Max puts them back in order.
                boxes.Add((Vector3.Min(a, b), Vector3.Max(a, b), l.Name));
            }
        }
        foreach (var (min, max, what) in boxes)
        {
            // Every cell under the footprint (shrunk by a centimetre) is off the road.
            var (x0, z0) = map.CellOf(min + new Vector3(0.01f, 0f, 0.01f));
            // Without the shrinking, a wall exactly on a cell border would count as standing in
            // the cell beyond it, which may be road.
            var (x1, z1) = map.CellOf(max - new Vector3(0.01f, 0f, 0.01f));
            for (var x = x0; x <= x1; x++)
            {
                for (var z = z0; z <= z1; z++)
                {
                    Assert.False(map.IsDrivable(x, z), $"a {what} at {min}–{max} stands on road cell ({x}, {z})");
                }
            }
        }
        for (var i = 0; i < buildings.Count; i++)
        {
            // Starting at i + 1 compares each pair once and never a building with itself.
            for (var k = i + 1; k < buildings.Count; k++)
            {
                var (a0, a1) = buildings[i];
                var (b0, b1) = buildings[k];
                // The comparisons are strict, so buildings may share a wall: x ranges 0 to 10 and
                // 10 to 20 do not overlap, as 10 < 10 is false. Height is left out.
                var overlap = a0.X < b1.X && b0.X < a1.X && a0.Z < b1.Z && b0.Z < a1.Z;
                Assert.False(overlap, $"buildings {a0}–{a1} and {b0}–{b1} overlap");
            }
        }
    }

    [Theory]
    [InlineData(Facing.Auto, Facing.North)] // north, east and south all front a street: north wins the tie
    [InlineData(Facing.West, Facing.West)]
    public void A_landmark_opens_to_the_side_it_is_given_or_else_to_a_street(Facing asked, Facing expected)
    {
        var map = new[]
        {
            "#####",
            "#HHH#",
            "#HHH#",
            "#HHH#",
            "#####",
        };
        var placement = new LandmarkPlacement { symbol = "H", kind = LandmarkKind.Hospital, name = "Hospital", facing = asked };
        using var world = new CityWorld(map, new[] { placement });
        var l = Assert.Single(world.Builder.Landmarks);
        Assert.Equal(expected, l.Facing);
        // Measured from cell (2, 2), the middle of the 3 by 3 plot.
        var toEntrance = world.Map.CellCenter(l.EntranceCell.X, l.EntranceCell.Z) - world.Map.CellCenter(2, 2);
        // A facing not listed here gives a zero vector, whose dot product of 0 fails the checks; a
        // new case in the theory needs its direction added.
        var side = expected switch { Facing.North => Vector3.UnitZ, Facing.West => -Vector3.UnitX, _ => Vector3.Zero };
        // The entrance must be straight out from the middle: two cells out and one aside would
        // give only 2/√5, about 0.89.
        Assert.True(Vector3.Dot(Vector3.Normalize(toEntrance), side) > 0.99f);
        Assert.True(Vector3.Dot(l.StopPoint.Forward, -side) > 0.99f);
    }

    [Fact]
    public void An_auto_facing_landmark_turns_away_from_an_overpass_to_the_street()
    {
        // The depot's north side is the overpass ramp: a truck cannot turn in from up there.
        var depot = _world.Builder.FindLandmark("Depot")!;
        // Rules out only the ramp side; which of the remaining sides is chosen is left open.
        Assert.NotEqual(Facing.North, depot.Facing);
        var fuel = _world.Builder.FindLandmark(LandmarkKind.FuelStation)!;
        Assert.NotEqual(Facing.South, fuel.Facing);
    }
}
