using System.Numerics;
using CargoTown.Engine.Input;

namespace CargoTown.Game.Tests.Vehicles;

public sealed class OnFootAllocationTests
{
    // One pass of the walk: a finger drags the knob forward and lets go, so the walker fades
    // into its run and back to standing, while the garbage truck dumps beside it.
    private static void Walk(OnFootWorld f)
    {
        f.Finger(0, f.AtRest(0f, 0f), TouchPhase.Began);
        for (var i = 0; i < 40; i++) f.Finger(0, f.AtRest(0.5f, 2.5f + i * 0.01f), TouchPhase.Moved);
        Assert.True(f.Model!.IsPlaying("Run"));
        f.Finger(0, f.AtRest(0.5f, 3f), TouchPhase.Ended);
        f.World.Run(40);
    }

    [Fact]
    public void Walking_fading_between_clips_and_dumping_allocate_nothing_frame_after_frame()
    {
        using var f = new OnFootWorld(withThief: true);
        f.World.Truck(new Vector3(12f, 0f, 0f), prefab: "prefabs/special/garbage-truck.json");
        f.World.Hand.Touches.Capacity = 8;
        Walk(f);
        Walk(f);

        var allocated = SteadyAllocation.Over(() =>
        {
            Walk(f);
            Walk(f);
        });
        Assert.True(allocated.Least == 0, $"{allocated} allocated in two runs of 164 frames");
        Assert.True(f.Model!.IsPlaying("Standby"));
    }
}
