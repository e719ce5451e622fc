/*
 * Checks the test harness itself: waiting on a condition, pressing keys through Hand, seeding the
 * store, and choosing a scene from a list built in code. Each test makes a HeadlessWorld, advances
 * it with Run or RunUntil, and reads the runtime behind it. Disposing the world also deletes its
 * data folder, so files in it must be inspected before then.
 */
using CargoTown.Engine.Core;
using CargoTown.Engine.Input;

namespace CargoTown.Engine.Tests.Harness;

/// <summary>The headless world the tests stand on: its waits, its hand and its folder.</summary>
public sealed class HeadlessWorldTests
{
    /// <summary>
    /// Adds one entry per Update, so an entry's index is its frame and the list's length shows how
    /// many frames ran.
    /// </summary>
    private sealed class KeyProbe : Component
    {
        public List<bool> Held { get; } = new();

        protected override void Update() => Held.Add(Runtime.Input.GetKey(KeyCode.H));
    }

    [Fact]
    public void A_wait_that_holds_returns_the_frames_it_took_and_one_that_does_not_says_what_it_waited_for_and_saw()
    {
        using var world = new HeadlessWorld(CodeScenes.Empty());
        // Counted from here because the world may already have run frames while being set up.
        var start = world.Runtime.Time.FrameCount;
        Assert.Equal(5, world.RunUntil(() => world.Runtime.Time.FrameCount - start >= 5, "five frames"));

        var e = Assert.Throws<WaitFailedException>(() =>
            world.RunUntil(() => false, "the truck to reach 5 m/s", () => "speed 3.2", seconds: 0.5f));
        Assert.Contains("the truck to reach 5 m/s", e.Message);
        // At 60 frames a second the 0.5 s limit is 30 frames, and the message gives both.
        Assert.Contains("0.5 s of game time (30 frames) in Test", e.Message);
        Assert.Contains("Last seen: speed 3.2", e.Message);
    }

    [Fact]
    public void A_pressed_key_is_down_for_one_frame_and_a_held_key_until_let_go()
    {
        using var world = new HeadlessWorld(CodeScenes.One("Keys", scene => scene.CreateObject("Probe").AddComponent<KeyProbe>()));
        var probe = world.Component<KeyProbe>();
        world.Run();
        world.Hand.Press(KeyCode.H);
        world.Run(2);
        world.Hand.Hold(KeyCode.H);
        world.Run(2);
        world.Hand.Hold(KeyCode.H, false);
        world.Run();
        // One idle frame gives false; the press gives true, then false with no release call; the
        // hold gives true twice; letting go gives false.
        Assert.Equal(new[] { false, true, false, true, true, false }, probe.Held);
    }

    [Fact]
    public void The_progress_given_is_in_the_store_when_the_first_scene_wakes_and_the_folder_goes_with_the_world()
    {
        string folder;
        using (var world = new HeadlessWorld(CodeScenes.Empty(), new WorldSetup
               {
                   Progress = WorldSetup.ProgressOf(new Dictionary<string, int> { ["Level"] = 4 }, new Dictionary<string, string> { ["Name"] = "Ann" }),
                   Level = 6,
               }))
        {
            folder = world.DataDirectory;
            Assert.Equal("Ann", world.Runtime.Store.GetString("Name"));
            // The setup's level comes after the saved one, as a test's own choice should.
            Assert.Equal(6, world.Runtime.Store.GetInt("Level"));
            // The store is already a file on disk while the world is alive, not only values in
            // memory.
            Assert.True(File.Exists(world.StorePath));
        }
        Assert.False(Directory.Exists(folder));
    }

    [Fact]
    public void A_build_list_in_code_is_its_scenes_in_order_and_needs_one()
    {
        var scenes = new CodeScenes(("First", _ => { }), ("Second", scene => scene.CreateObject("Built")));
        Assert.Equal(new[] { "First", "Second" }, scenes.BuildList);
        // Naming the scene starts the world there instead of at the first in the list; finding
        // "Built" proves its build callback ran.
        using var world = new HeadlessWorld(scenes, new WorldSetup { Scene = "Second" });
        Assert.Equal("Second", world.SceneName);
        Assert.NotNull(world.At("Built"));
        Assert.Throws<ArgumentException>(() => new CodeScenes());
    }
}
