/*
 * Checks the path from rows of map characters to a finished city: parsing and its error messages,
 * the placing of cells in the world, repeatable building from a seed, and the picture drawn of the
 * map. The parsing tests call CityMap directly on tiny maps, while the building and picture tests
 * go through a CityWorld or the registration call. AssertPixel turns a cell and a fraction of it
 * into a pixel for the picture test.
 */
using CargoTown.Engine.Content;
using CargoTown.Engine.Core;
using CargoTown.Game.Levels.City;

namespace CargoTown.Game.Tests.Levels;

/// <summary>Reading the map, building the same city from the same map, and the city's picture.</summary>
public sealed class CityMapTests
{
    /// <summary>
    /// The messages count rows from one: in the second case the rows hold 4, 4 and 3 characters,
    /// and the short one is reported as row 3.
    /// </summary>
    [Theory]
    [InlineData(new[] { "###", "#?#", "###" }, "'?' is neither in the legend")]
    [InlineData(new[] { "####", "#..#", "###" }, "row 3 has 3 characters")]
    [InlineData(new[] { "#####", "#HH.#", "#H..#", "#####" }, "must cover a rectangle")]
    [InlineData(new[] { "#####", "#.^.#", "#####" }, "is a single cell")]
    [InlineData(new[] { "#####", "#^^.#", "#####" }, "crosses no road")]
    [InlineData(new[] { "####", "#^.#", "#^^#", "####" }, "runs both ways")]
    public void A_broken_map_is_refused_with_a_message_that_says_where(string[] rows, string message)
    {
        var landmarks = new[] { new LandmarkPlacement { symbol = "H", kind = LandmarkKind.Hospital, name = "Hospital" } };
        // The hospital is passed only when a row contains an H, so the other maps are parsed
        // without landmarks and their error comes from the rows alone.
        var error = Assert.Throws<FormatException>(() => CityMap.Parse(rows, 14f, null, rows.Any(r => r.Contains('H')) ? landmarks : null, 6.5f));
        Assert.Contains(message, error.Message);
    }

    [Theory]
    [InlineData("#", "the legend already gives")]
    [InlineData("", "one-character symbol")]
    public void A_landmark_needs_a_symbol_of_its_own(string symbol, string message)
    {
        var landmarks = new[] { new LandmarkPlacement { symbol = symbol, kind = LandmarkKind.Motel, name = "Motel" } };
        var error = Assert.Throws<FormatException>(() => CityMap.Parse(new[] { "###" }, 14f, null, landmarks, 6.5f));
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void The_first_row_is_north_and_cells_are_centred_on_the_world_origin()
    {
        // Two cells of 10 m span -10 to 10 on each axis, so cell (0, 0) has its centre at (-5, -5)
        // and the point (3, 3) falls in cell (1, 1). The top row has the highest z, which puts the
        // park at (1, 1); a cell off the map reads as Empty.
        var map = CityMap.Parse(new[] { "#P", "#." }, 10f, null, null, 6.5f);
        Assert.Equal(CellKind.Park, map.KindAt(1, 1));
        Assert.Equal(CellKind.Block, map.KindAt(1, 0));
        Assert.Equal(new System.Numerics.Vector3(-5f, 0f, -5f), map.CellCenter(0, 0));
        Assert.Equal((1, 1), map.CellOf(new System.Numerics.Vector3(3f, 0f, 3f)));
        Assert.Equal(CellKind.Empty, map.KindAt(-1, 0));
    }

    [Fact]
    public void The_same_map_builds_the_same_city_and_another_seed_a_different_one()
    {
        using var first = new CityWorld(colliders: false);
        using var second = new CityWorld(colliders: false);
        using var other = new CityWorld(seed: 99, colliders: false);
        // Every position, normal, colour and index of every chunk, to the bit.
        Assert.Equal(CityGeometry.Hash(first.Builder), CityGeometry.Hash(second.Builder));
        // Only the seed differs here, so this fails if the seed stops reaching the meshes, which
        // the equality check above would not notice.
        Assert.NotEqual(CityGeometry.Hash(first.Builder), CityGeometry.Hash(other.Builder));
        Assert.Equal(first.Builder.Buildings, second.Builder.Buildings);
        Assert.NotEqual(first.Builder.Buildings, other.Builder.Buildings);
    }

    [Fact]
    public void The_city_registers_a_picture_of_its_map()
    {
        using var world = new CityWorld(colliders: false);
        var picture = world.Runtime.Resources.Load<Texture2D>(CityMapPicture.ResourcePath);
        Assert.NotNull(picture);
        var map = world.Map;
        Assert.Equal(map.Width * world.Builder.mapPixelsPerCell, picture!.Width);
        Assert.Equal(map.Depth * world.Builder.mapPixelsPerCell, picture.Height);
        // A street corner, the pond in the park, a block's pavement edge; north is at the top.
        AssertPixel(picture, map, 0, 0, 0.2f, 0.2f, CityPalette.Asphalt);
        AssertPixel(picture, map, 10, 6, 0.3f, 0.3f, CityPalette.Water);
        AssertPixel(picture, map, 9, 1, 0.05f, 0.05f, CityPalette.Pavement);
        // The hospital's icon: its red disc round a white cross, in the middle of its plot.
        AssertPixel(picture, map, 2, 6, 0.5f, 0.5f, Color.White);
        // The fraction may pass 1: 0.5 + 3 × 0.4 × 0.7 is 1.34, so the sample lies in the next
        // cell of the plot, the row of z 5.
        AssertPixel(picture, map, 2, 6, 0.5f, 0.5f + 3f * 0.4f * 0.7f, CityPalette.HospitalCross);
        // Sprites of it come straight from the same texture.
        Assert.Same(picture, world.Runtime.Resources.Load<Sprite>(CityMapPicture.ResourcePath)!.Texture);
    }

    /// <summary>
    /// Compares one pixel, where fx runs east and fz runs south from the cell's north-west corner,
    /// because picture rows count down from the north while z counts up. With 8 pixels a cell and a
    /// depth of 2, cell z 0 at fz 0.25 gives row (2 - 1 - 0 + 0.25) × 8 = 10.
    /// </summary>
    private static void AssertPixel(Texture2D t, CityMap map, int cellX, int cellZ, float fx, float fz, Color expected)
    {
        var ppc = t.Width / map.Width;
        var px = (int)((cellX + fx) * ppc);
        var py = (int)((map.Depth - 1 - cellZ + fz) * ppc);
        // Pixels are stored row by row, four bytes each; the fourth is not compared.
        var i = (py * t.Width + px) * 4;
        var got = new Color(t.Pixels[i] / 255f, t.Pixels[i + 1] / 255f, t.Pixels[i + 2] / 255f);
        // The tolerance covers the three channel differences added together, about 15 steps of 255
        // in total.
        Assert.True(MathF.Abs(got.R - expected.R) + MathF.Abs(got.G - expected.G) + MathF.Abs(got.B - expected.B) < 0.06f,
            $"pixel of cell ({cellX}, {cellZ}) is {got}, expected {expected}");
    }

    [Fact]
    public void Level_selection_can_draw_the_city_before_the_city_scene_is_loaded()
    {
        var log = new Log { Output = TextWriter.Null };
        var resources = new ResourceRegistry(log);
        // No CityWorld is created here: the picture has to come from the registry alone, at the
        // default pixels per cell for a map 37 cells wide.
        CityMapPicture.RegisterFromScene(resources);
        var picture = resources.Load<Texture2D>(CityMapPicture.ResourcePath);
        Assert.NotNull(picture);
        Assert.Equal(37 * CityBuilder.DefaultMapPixelsPerCell, picture!.Width);
    }
}
