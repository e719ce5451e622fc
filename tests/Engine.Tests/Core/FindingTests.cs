/*
 * Checks how scenes look objects up: Find and FindWithTag skip inactive objects, FindPath does
 * not, and the first two allocate no memory. Both tests search the same hierarchy, built by
 * CityOfBlocks.
 */
using CargoTown.Engine.Core;
using CargoTown.Engine.Runtime;

namespace CargoTown.Engine.Tests.Core;

public class FindingTests
{
    /// <summary>
    /// Starts the runtime and adds 10 blocks of 10 houses and one truck, 111 objects in all.
    /// </summary>
    private static Scene CityOfBlocks(GameRuntime runtime)
    {
        runtime.Start();
        var scene = runtime.Scenes.ActiveScene;
        for (var b = 0; b < 10; b++)
        {
            var block = scene.CreateObject($"Block {b}");
            for (var h = 0; h < 10; h++) scene.CreateObject($"House {b}.{h}", block.Transform);
        }
        var truck = scene.CreateObject("Truck1", scene.FindPath("Block 9")!.Transform);
        truck.Tag = "Truck";
        return scene;
    }

    [Fact]
    public void Finding_by_name_and_tag_sees_only_active_objects()
    {
        using var runtime = CodeScenes.Runtime(("City", _ => { }));
        var scene = CityOfBlocks(runtime);

        Assert.Equal("Truck1", runtime.Scenes.FindWithTag("Truck")?.Name);
        Assert.Equal("House 3.4", runtime.Scenes.Find("House 3.4")?.Name);

        // Only the parent is switched off; the truck must vanish from searches through it.
        scene.FindPath("Block 9")!.SetActive(false);
        Assert.Null(runtime.Scenes.FindWithTag("Truck"));
        // A path walks inactive objects too: it is how a scene file names what it refers to.
        Assert.NotNull(scene.FindPath("Block 9/Truck1"));
    }

    [Fact]
    public void Walking_the_hierarchy_allocates_nothing()
    {
        using var runtime = CodeScenes.Runtime(("City", _ => { }));
        CityOfBlocks(runtime);
        // A first search outside the measurement keeps one-time costs out of the count.
        runtime.Scenes.FindWithTag("Truck");

        // Counted per thread, so work on other threads does not disturb the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            runtime.Scenes.FindWithTag("Truck");
            runtime.Scenes.Find("House 9.9");
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
