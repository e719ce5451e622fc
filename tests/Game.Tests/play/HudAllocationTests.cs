namespace CargoTown.Game.Tests.Play;

public sealed class HudAllocationTests
{
    [Fact]
    public void A_running_level_allocates_nothing_frame_after_frame()
    {
        using var w = new PlayWorld(3);
        w.Hand.Vertical = 1f;
        // Past the title strip and the first start-up work, with the clock ticking over whole seconds.
        w.RunSeconds(4f);
        var allocated = SteadyAllocation.Over(() => w.RunSeconds(3f));
        Assert.True(allocated.Least == 0, $"{allocated} allocated in two runs of 180 frames");
    }
}
