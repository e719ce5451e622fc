using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Rendering;
using CargoTown.Game.Levels.City;

namespace CargoTown.Game.Tests.Levels;

/// <summary>
/// The shading and relief baked into the generated city: the shade round the foot of every
/// building, the walls darker at their foot than up the wall, and windows that are more than a
/// flat square (a frame round the glass).
/// </summary>
public sealed class CityReliefTests : IDisposable
{
    private readonly CityWorld _world = new(colliders: false);

    public void Dispose() => _world.Dispose();

    private IEnumerable<MeshRenderer> Renderers(string suffix) =>
        _world.Builder.Root!.Transform.Children.Select(c => c.GameObject)
            .Where(g => g.Name.StartsWith("Chunk ", StringComparison.Ordinal) && g.Name.EndsWith(suffix, StringComparison.Ordinal))
            .Select(g => g.GetComponent<MeshRenderer>()!);

    [Fact]
    public void Every_building_stands_in_a_band_of_shade_drawn_over_the_ground_and_fading_outwards()
    {
        var shades = new[] { _world.Builder.Root!.Transform.Children.Select(c => c.GameObject).Single(g => g.Name == "Ground Shade").GetComponent<MeshRenderer>()! };
        Assert.NotEmpty(shades);
        // Translucent: drawn after all solid ground, never hiding what it lies on.
        Assert.All(shades, s => Assert.True(s.IsTranslucent));
        var vertices = shades.SelectMany(s => s.mesh!.Positions.Zip(s.mesh.Colors)).ToList();
        Assert.All(vertices, v => Assert.True(v.Second.R == 0f && v.Second.G == 0f && v.Second.B == 0f, "a shade that is not black tints what it lies on"));
        foreach (var (min, max) in _world.Builder.Buildings)
        {
            // At a corner of the footprint the shade is dark; a band's width further out it is clear.
            var corner = new Vector3(min.X, 0f, min.Z);
            var at = vertices.Where(v => Vector2.Distance(new Vector2(v.First.X, v.First.Z), new Vector2(corner.X, corner.Z)) < 0.01f).ToList();
            Assert.Contains(at, v => MathF.Abs(v.Second.A - ContactShade.WallStrength) < 0.01f && MathF.Abs(v.First.Y - min.Y) < 0.05f);
            var outside = corner - new Vector3(ContactShade.WallBand, 0f, ContactShade.WallBand);
            Assert.Contains(vertices, v => Vector2.Distance(new Vector2(v.First.X, v.First.Z), new Vector2(outside.X, outside.Z)) < 0.01f && v.Second.A == 0f);
        }
    }

    [Fact]
    public void A_wall_is_darker_at_its_foot_than_above_it()
    {
        // The always-drawn chunk meshes ("Chunk x,z"), without their near and far ones.
        var solid = Renderers("").Where(r => r.GameObject.Name.Split(' ').Length == 2).Select(r => r.mesh!).ToList();
        var checkedWalls = 0;
        foreach (var (min, max) in _world.Builder.Buildings)
        {
            // The wall facing −z: its vertices on the footprint's edge, at the foot and at mid-height.
            var mid = (min.Y + max.Y) * 0.5f;
            Color? foot = null, up = null;
            foreach (var m in solid)
            {
                for (var i = 0; i < m.VertexCount; i++)
                {
                    var p = m.Positions[i];
                    if (MathF.Abs(p.Z - min.Z) > 0.001f || m.Normals[i].Z > -0.9f || p.X < min.X - 0.001f || p.X > max.X + 0.001f) continue;
                    if (MathF.Abs(p.Y - min.Y) < 0.001f) foot = m.Colors[i];
                    else if (p.Y > min.Y + 1.2f && p.Y < max.Y - 0.6f) up = m.Colors[i];
                }
            }
            if (foot is null || up is null) continue;
            Assert.True(foot.Value.R < up.Value.R * 0.85f && foot.Value.G < up.Value.G * 0.85f, $"foot {foot} against {up} at {min}");
            checkedWalls++;
        }
        Assert.True(checkedWalls >= _world.Builder.Buildings.Count / 2, $"only {checkedWalls} of {_world.Builder.Buildings.Count} walls found");
    }

    [Fact]
    public void Windows_sit_in_frames_rather_than_as_flat_squares_on_the_wall()
    {
        var near = Renderers(" near").Select(r => r.mesh!).ToList();
        var glass = 0;
        var framed = 0;
        foreach (var m in near)
        {
            for (var i = 0; i + 3 < m.VertexCount; i += 4)
            {
                if (m.Colors[i] != CityPalette.Window || !OnABuilding(m.Positions[i])) continue;
                glass++;
                // The four vertices before a pane are its frame, a little bigger and behind it.
                if (i < 4) continue;
                var pane = Extent(m, i);
                var frame = Extent(m, i - 4);
                if (frame > pane * 1.05f) framed++;
            }
        }
        Assert.True(glass > 50, $"{glass} window panes");
        Assert.True(framed > glass * 0.8f, $"{framed} of {glass} panes framed");
    }

    // Windows of the ordinary buildings, not the plain ones of the skyline beyond the map.
    private bool OnABuilding(Vector3 p)
    {
        foreach (var (min, max) in _world.Builder.Buildings)
        {
            if (p.X > min.X - 0.3f && p.X < max.X + 0.3f && p.Z > min.Z - 0.3f && p.Z < max.Z + 0.3f && p.Y < max.Y) return true;
        }
        return false;
    }

    private static float Extent(Mesh m, int first)
    {
        var min = m.Positions[first];
        var max = min;
        for (var k = 1; k < 4; k++)
        {
            min = Vector3.Min(min, m.Positions[first + k]);
            max = Vector3.Max(max, m.Positions[first + k]);
        }
        return (max - min).Length();
    }

    [Fact]
    public void Shop_windows_are_divided_by_bars_inside_the_glass_that_vary_from_building_to_building()
    {
        var centre = new Vector3(10f, 1.5f, 4f);
        var n = Vector3.UnitZ;
        const float width = 8f, height = 2.3f;
        var panes = new HashSet<int>();
        var colours = new HashSet<Color>();
        var transoms = new HashSet<bool>();
        for (var hx = 0; hx < 24; hx++)
        {
            var b = new MeshBuilder();
            BuildingRelief.Mullions(b, centre, n, width, height, CityPalette.Buildings[0], seed: 7, hx, hz: 3);
            Assert.True(b.VertexCount > 0);
            Assert.Equal(0, b.VertexCount % 4);   // one quad a bar
            var uprights = 0;
            var transom = false;
            for (var q = 0; q < b.VertexCount; q += 4)
            {
                var min = new Vector3(float.MaxValue);
                var max = new Vector3(float.MinValue);
                for (var k = 0; k < 4; k++)
                {
                    var p = b.PositionOf(q + k);
                    min = Vector3.Min(min, p);
                    max = Vector3.Max(max, p);
                    // Within the glass, and just in front of it, facing the street.
                    Assert.InRange(p.X, centre.X - width / 2f - 1e-3f, centre.X + width / 2f + 1e-3f);
                    Assert.InRange(p.Y, centre.Y - height / 2f - 1e-3f, centre.Y + height / 2f + 1e-3f);
                    Assert.InRange(p.Z - centre.Z, Facade.Lift + 0.01f, 0.12f);
                    Assert.Equal(1f, Vector3.Dot(b.NormalOf(q + k), n), 3);
                }
                var size = max - min;
                if (size.Y > size.X) uprights++;
                else transom = true;
                Assert.True(MathF.Min(size.X, size.Y) < 0.15f, "a bar is thin");
                colours.Add(b.ColorOf(q));
            }
            panes.Add(uprights + 1);
            transoms.Add(transom);
        }
        Assert.True(panes.Count >= 2, "pane widths vary");
        Assert.True(colours.Count >= 2, "bar colours vary");
        Assert.Equal(2, transoms.Count);
        Assert.All(panes, p => Assert.InRange(p, 4, 7));   // 8 m of glass in panes of 1.1 to 2.2 m
    }

    [Fact]
    public void The_town_shows_shop_window_bars_in_its_near_details()
    {
        // Thin upright quads in front of the shop glass, low on the walls: only shop fronts have those.
        var bars = 0;
        foreach (var r in Renderers(" near"))
        {
            var m = r.mesh!;
            for (var q = 0; q + 3 < m.VertexCount; q += 4)
            {
                if (m.Colors[q] == CityPalette.Glass) continue;
                var lo = MathF.Min(MathF.Min(m.Positions[q].Y, m.Positions[q + 1].Y), MathF.Min(m.Positions[q + 2].Y, m.Positions[q + 3].Y));
                var hi = MathF.Max(MathF.Max(m.Positions[q].Y, m.Positions[q + 1].Y), MathF.Max(m.Positions[q + 2].Y, m.Positions[q + 3].Y));
                var wide = MathF.Max(Vector3.Distance(m.Positions[q], m.Positions[q + 1]), Vector3.Distance(m.Positions[q + 1], m.Positions[q + 2]));
                if (MathF.Abs(hi - lo - 2.3f) < 0.01f && wide > 2.2f && MathF.Abs(lo - (CityHeights.Pavement + 0.2f)) < 0.01f) bars++;
            }
        }
        Assert.True(bars > 50, $"{bars} shop window bars in the town");
    }
}
