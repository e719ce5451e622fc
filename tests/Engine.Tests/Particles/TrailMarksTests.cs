using System.Numerics;
using CargoTown.Engine.Particles;

namespace CargoTown.Engine.Tests.Particles;

public class TrailMarksTests
{
    private static void Lay(TrailMarks marks, float x) =>
        marks.Add(new Vector3(x, 0f, 0f), new Vector3(x, 0f, 1f), new Vector3(x + 1f, 0f, 1f), new Vector3(x + 1f, 0f, 0f));

    [Theory]
    [InlineData(2, 4, 4)]   // room to spare
    [InlineData(4, 4, 4)]   // just full
    [InlineData(7, 4, 4)]   // the ring laps: the oldest quads are laid again, never more than it holds
    public void The_ring_keeps_at_most_its_capacity_of_fresh_quads(int laid, int capacity, int expectedCapacity)
    {
        var marks = new TrailMarks { capacity = capacity };
        for (var i = 0; i < laid; i++) Lay(marks, i);
        Assert.Equal(expectedCapacity, marks.Capacity);
        Assert.Equal(Math.Min(laid, capacity), marks.Count);
        Assert.Equal(laid, marks.Laid);
        // The newest quad is where it was laid, in the slot after the one before it.
        var newest = (laid - 1) % capacity;
        Assert.Equal(new Vector3(laid - 1, 0f, 0f), marks.Corner(newest, 0));
        Assert.Equal(0f, marks.Fade(newest));
        Assert.Equal(marks.color.A, marks.ColorOf(newest).A);
        // Slots never laid count as faded away.
        for (var slot = laid; slot < capacity; slot++) Assert.Equal(1f, marks.Fade(slot));
    }

    [Fact]
    public void Clear_fades_every_quad_at_once()
    {
        var marks = new TrailMarks { capacity = 3 };
        Lay(marks, 0f);
        Lay(marks, 1f);
        marks.Clear();
        Assert.Equal(0, marks.Count);
        for (var slot = 0; slot < 3; slot++) Assert.Equal(1f, marks.Fade(slot));
        Lay(marks, 2f);
        Assert.Equal(1, marks.Count);
    }
}
