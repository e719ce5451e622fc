using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Game.Levels;

namespace CargoTown.Game.Tests.Levels;

/// <summary>Rings and other collectible targets: taken once by whatever enters them, with the HUD's ring sound.</summary>
public sealed class RingCollisionDetectionTests
{
    /// <summary>Level 1's group with two rings 20 m apart along +z, the HUD stand-in, and the objectives.</summary>
    private static (TargetObjectives Objectives, GameObject[] Rings) Build(LevelWorld world, bool hud = true, bool objectives = true)
    {
        // The flag changes just the tag: the objectives component is added either way, so a lookup
        // by tag finds nothing while the test can still read the count.
        var root = world.Inactive("Objectives", tag: objectives ? "Objectives" : "Untagged");
        var group = world.Inactive("Level 1", parent: root.Transform);
        var rings = new GameObject[2];
        for (var i = 0; i < rings.Length; i++)
        {
            // Puts the rings at z = 20 and z = 40, far enough apart for a drive to end between
            // them.
            var ring = world.Inactive("Ring " + i, new Vector3(0f, 0f, 20f * (i + 1)), group.Transform);
            world.AddBox(ring, new Vector3(4f, 4f, 1f), trigger: true);
            ring.AddComponent<RingCollisionDetection>();
            ring.SetActive(true);
            rings[i] = ring;
        }
        var target = root.AddComponent<TargetObjectives>();
        target.levelTargetCount = new[] { 2 };
        root.SetActive(true);
        if (hud) world.Hud();
        return (target, rings);
    }

    private static void Drive(LevelWorld world, Engine.Physics.Rigidbody body, float metres)
    {
        // A frame covers 10 × Frame metres, so at 60 frames a second 25 m takes about 150 frames.
        // The cast drops a part frame, which can leave the body a step short.
        var frames = (int)(metres / (10f * LevelWorld.Frame));
        for (var i = 0; i < frames; i++)
        {
            body.velocity = new Vector3(0f, 0f, 10f);
            world.Run();
        }
    }

    [Theory]
    [InlineData("Truck")]
    [InlineData("Traffic")]   // any collider takes a ring, not only the player's
    public void A_body_passing_through_takes_each_ring_once_with_the_ring_sound_and_the_level_is_won_by_the_count(string tag)
    {
        using var world = new LevelWorld(level: 1);
        var (objectives, rings) = Build(world);
        var body = world.Body("Mover", new Vector3(0f, 0f, 5f), tag);
        world.Run();
        // From z = 5 to about 30: past the first ring, short of the second.
        Drive(world, body, 25f);
        Assert.False(rings[0].ActiveSelf);
        Assert.True(rings[1].ActiveSelf);
        Assert.Equal(1, objectives.count);
        Drive(world, body, 30f);
        Assert.False(rings[1].ActiveSelf);
        Assert.Equal(2, objectives.count);
        var hud = world.Scene.Find("Hud Camera")!.GetComponent<HudStub>()!;
        Assert.Equal(2, hud.Calls.Count(c => c == "playRingCollectionSound"));
        // The count is already full here; the flag is read one frame later.
        world.Run();
        Assert.True(objectives.isTargetAchieved);
    }

    [Fact]
    public void A_carton_taking_a_ring_also_shows_the_hidden_delivery_animation()
    {
        using var world = new LevelWorld(level: 1);
        Build(world);
        // Starts hidden, so finding it active afterwards shows that the pickup switched it on.
        var anim = world.Empty("Delivery", tag: "PizzaAnim", active: false);
        var carton = world.Body("Carton", new Vector3(0f, 0f, 5f), "cargodel", size: 0.6f);
        world.Run();
        Drive(world, carton, 20f);
        Assert.True(anim.ActiveSelf);
    }

    [Fact]
    public void Without_a_HUD_or_objectives_a_ring_is_still_taken_and_nothing_fails()
    {
        using var world = new LevelWorld(level: 1);
        var (objectives, rings) = Build(world, hud: false, objectives: false);
        var body = world.Body("Mover", new Vector3(0f, 0f, 5f));
        world.Run();
        Drive(world, body, 25f);
        Assert.False(rings[0].ActiveSelf);
        // The count stays at zero although the component exists, because the ring had no tagged
        // object to report to.
        Assert.Equal(0, objectives.count);
        Assert.Null(rings[0].GetComponent<RingCollisionDetection>()!.objectives);
    }
}
