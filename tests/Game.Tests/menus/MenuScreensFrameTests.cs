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
        var allocated = SteadyAllocation.Over(() => run.Frames(300));
        Assert.True(allocated.Least == 0, $"allocated {allocated} in two runs of 300 frames");
        Assert.Equal(scene, run.SceneName);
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
