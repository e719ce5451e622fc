/*
 * Exercises the particle pool on its own, with no scene or renderer: each test builds a small
 * pool, emits particles with known lives, calls Step by hand and reads the survivors back by
 * index. Indices run from 0 to Count - 1 and may be reassigned when a particle dies, so tests with
 * several survivors sort the values before comparing.
 */
using System.Numerics;
using CargoTown.Engine.Particles;

namespace CargoTown.Engine.Tests.Particles;

public class ParticlePoolTests
{
    private static readonly Vector3 NoPull = Vector3.Zero;

    [Fact]
    public void A_particle_moves_falls_and_dies_at_the_end_of_its_life()
    {
        var pool = new ParticlePool(4);
        // Life is 0.5 s, so one 0.25 s step gives progress 0.5 and x = 2 × 0.25 = 0.5. The second
        // step brings the age exactly to the life, which must already count as dead.
        pool.Emit(Vector3.Zero, new Vector3(2f, 0f, 0f), 0.5f);
        pool.Step(0.25f, new Vector3(0f, -10f, 0f), 0f);
        Assert.Equal(1, pool.Count);
        Assert.Equal(0.5f, pool.Progress(0), 4);
        Assert.Equal(0.5f, pool.Position(0).X, 4);
        Assert.True(pool.Position(0).Y < 0f, "gravity pulled nothing");
        pool.Step(0.25f, NoPull, 0f);
        Assert.Equal(0, pool.Count);
    }

    [Fact]
    public void A_dead_particle_leaves_no_hole_the_others_carry_on_where_they_were()
    {
        var pool = new ParticlePool(8);
        pool.Emit(new Vector3(1, 0, 0), Vector3.Zero, 0.1f);   // dies first
        pool.Emit(new Vector3(2, 0, 0), Vector3.Zero, 1f);
        pool.Emit(new Vector3(3, 0, 0), Vector3.Zero, 1f);
        pool.Step(0.2f, NoPull, 0f);
        Assert.Equal(2, pool.Count);
        // Sorted because the pool promises which particles survive, not which slot each ends up
        // in.
        var xs = new[] { pool.Position(0).X, pool.Position(1).X }.Order().ToArray();
        Assert.Equal(new[] { 2f, 3f }, xs);
        Assert.All(new[] { 0, 1 }, i => Assert.Equal(0.2f, pool.Progress(i), 4));
    }

    [Fact]
    public void A_full_pool_recycles_its_oldest_particle_and_never_grows()
    {
        var pool = new ParticlePool(3);
        pool.Emit(new Vector3(1, 0, 0), Vector3.Zero, 1f);
        // Ageing the first particle alone is what makes it the oldest; the later three are emitted
        // at the same age.
        pool.Step(0.5f, NoPull, 0f);                           // the oldest, half through
        pool.Emit(new Vector3(2, 0, 0), Vector3.Zero, 1f);
        pool.Emit(new Vector3(3, 0, 0), Vector3.Zero, 1f);
        pool.Emit(new Vector3(4, 0, 0), Vector3.Zero, 1f);     // takes the oldest's slot
        Assert.Equal(3, pool.Count);
        Assert.Equal(3, pool.Capacity);
        var xs = new[] { pool.Position(0).X, pool.Position(1).X, pool.Position(2).X }.Order().ToArray();
        Assert.Equal(new[] { 2f, 3f, 4f }, xs);
    }

    /// <summary>
    /// Drag scales the speed by 1 − drag × step, floored at zero, before the particle moves. For
    /// drag 2 the distance is 0.4 × (0.8 + 0.8² + … + 0.8¹⁰) = 1.4282; for drag 20 the factor would
    /// be −1, so the particle stops before it has moved.
    /// </summary>
    [Theory]
    [InlineData(0f, 4f)]         // no air: keeps its speed, 4 m/s for 1 s
    [InlineData(2f, 1.4282f)]    // keeps 0.8 of its speed each 0.1 s step
    [InlineData(20f, 0f)]        // more drag than a step can take: stopped, never thrown back
    public void Drag_slows_a_particle_but_never_turns_it(float drag, float distance)
    {
        var pool = new ParticlePool(1);
        pool.Emit(Vector3.Zero, new Vector3(4f, 0f, 0f), 10f);
        for (var i = 0; i < 10; i++) pool.Step(0.1f, NoPull, drag);
        Assert.True(pool.Velocity(0).X >= 0f);
        Assert.Equal(distance, pool.Position(0).X, 3);
    }

    [Fact]
    public void A_pool_with_no_room_is_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new ParticlePool(0));
    }

    [Fact]
    public void A_particle_keeps_its_own_size_when_a_dead_one_hands_it_its_slot()
    {
        var pool = new ParticlePool(4);
        pool.Emit(Vector3.Zero, Vector3.Zero, 0.1f, scale: 0.5f);   // dies first
        pool.Emit(Vector3.One, Vector3.Zero, 1f, scale: 2f);
        // A negative scale is stored as 0 and the particle still lives, hence the 0 in the
        // expected sizes.
        pool.Emit(Vector3.One, Vector3.Zero, 1f, scale: -1f);       // no negative size
        pool.Step(0.2f, NoPull, 0f);
        Assert.Equal(2, pool.Count);
        var scales = new[] { pool.Scale(0), pool.Scale(1) }.Order().ToArray();
        Assert.Equal(new[] { 0f, 2f }, scales);
    }
}
