/*
 * Checks that a window size written to a folder is read back, and that unusable content or an
 * unsuitable size gives null or no file instead of an error. The tests work through
 * WindowSizeStore.Save and Load on real temporary folders, a new one for each case, so no saved
 * size carries over between them.
 */
using CargoTown.Engine.Core;
using CargoTown.Engine.Hosting;

namespace CargoTown.Engine.Tests.Rendering;

public class WindowSizeStoreTests
{
    private static readonly Log Quiet = new() { Output = TextWriter.Null };

    [Fact]
    public void The_window_size_comes_back_next_run()
    {
        var folder = Directory.CreateTempSubdirectory("cargotown-window-").FullName;
        Assert.Null(WindowSizeStore.Load(folder, Quiet));
        WindowSizeStore.Save(folder, 1440, 810, Quiet);
        Assert.Equal((1440, 810), WindowSizeStore.Load(folder, Quiet));
        // Saving must leave no temporary file beside the finished one.
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    /// <summary>
    /// The rows cover sizes out of range, a number given as text or with a fraction, a missing
    /// width, the wrong JSON shape, and text that is not JSON.
    /// </summary>
    [Theory]
    [InlineData("{\"width\": 0, \"height\": 0}")]
    [InlineData("{\"width\": 100, \"height\": 700}")]
    [InlineData("{\"width\": 99999, \"height\": 700}")]
    [InlineData("{\"width\": -800, \"height\": 600}")]
    [InlineData("{\"width\": \"800\", \"height\": 600}")]
    [InlineData("{\"width\": 800.5, \"height\": 600}")]
    [InlineData("{\"height\": 600}")]
    [InlineData("[800, 600]")]
    [InlineData("not json at all")]
    [InlineData("")]
    public void A_size_no_window_should_have_or_a_broken_file_is_ignored(string content)
    {
        var folder = Directory.CreateTempSubdirectory("cargotown-window-").FullName;
        File.WriteAllText(Path.Combine(folder, WindowSizeStore.FileName), content);
        Assert.Null(WindowSizeStore.Load(folder, Quiet));
    }

    [Storage.UnixFact]
    public void A_pipe_or_an_endless_device_in_place_of_the_file_is_ignored_without_waiting()
    {
        var piped = Directory.CreateTempSubdirectory("cargotown-window-").FullName;
        // Waiting for the command to exit makes sure the pipe exists before Load opens it.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", Path.Combine(piped, WindowSizeStore.FileName))) mkfifo.WaitForExit();
        var linked = Directory.CreateTempSubdirectory("cargotown-window-").FullName;
        File.CreateSymbolicLink(Path.Combine(linked, WindowSizeStore.FileName), "/dev/zero");

        // A plain read of either never returns (the pipe waits for a writer, the device never ends).
        var loads = Task.Run(() => (WindowSizeStore.Load(piped, Quiet), WindowSizeStore.Load(linked, Quiet)));
        // The time limit turns a blocked read into a failed test instead of a hung run. Wait also
        // rethrows what Load threw, so an exception fails here too.
        Assert.True(loads.Wait(TimeSpan.FromMinutes(1)), "loading the window size did not return");
        Assert.Equal(((int, int)?)null, loads.Result.Item1);
        Assert.Equal(((int, int)?)null, loads.Result.Item2);
    }

    [Fact]
    public void An_odd_size_is_not_saved()
    {
        var folder = Directory.CreateTempSubdirectory("cargotown-window-").FullName;
        // Save refuses 10 by 10 without throwing, and the check below shows that no file was made.
        WindowSizeStore.Save(folder, 10, 10, Quiet);
        Assert.False(File.Exists(Path.Combine(folder, WindowSizeStore.FileName)));
    }
}
