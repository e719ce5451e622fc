using System.Numerics;
using CargoTown.Engine.Input;

namespace CargoTown.Game.Tests.Menus;

/// <summary>The three screens' frames cost no managed allocation once they stand still.</summary>
public sealed class MenuScreensFrameTests
{
    [Theory]
    [InlineData("Main Menu")]
    [InlineData("Mode Selection")]
    [InlineData("Truck Selection")]
    public void A_screen_with_the_pointer_moving_over_it_allocates_nothing_per_frame(string scene)
    {
        using var run = new MenuScreensRun(scene);
        var pointer = new MovingPointer();
        run.Runtime.Input.AddSource(pointer);
        run.Frames(120);
        // Two windows of frames: a frame step that allocates shows in both, while a one-off of the
        // runtime itself (seen once in CI: 2 KB in 300 frames) lands in one at most.
        var first = AllocatedOver(run, 300);
        var second = AllocatedOver(run, 300);
        Assert.True(Math.Min(first, second) == 0, $"allocated {first} and {second} bytes in two runs of 300 frames");
        Assert.Equal(scene, run.SceneName);
    }

    private static long AllocatedOver(MenuScreensRun run, int frames)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        run.Frames(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    // Sweeps the pointer across the screen, never pressing: every button ray-tests each frame.
    private sealed class MovingPointer : IInputSource
    {
        private int _frame;

        public void Poll(InputFrame frame)
        {
            _frame++;
            frame.MousePosition = new Vector2(_frame * 7 % 1280, 360 + _frame * 3 % 300);
        }
    }
}
