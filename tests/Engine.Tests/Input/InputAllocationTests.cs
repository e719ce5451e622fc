namespace CargoTown.Engine.Tests.Input;

public class InputAllocationTests
{
    private const string Script = """
        keydown a
        axis Vertical 1 20
        drag 0.1,0.1 0.9,0.9 20
        touch 1 begin 0.5,0.5
        wait 10
        touch 1 move 0.6,0.5
        touch 1 end 0.6,0.5
        tap 0.3,0.3
        key space 20
        keyup a
        wait 10
        """;

    private static long InputBytes(int platform)
    {
        using var w = new InputWorld(platform);
        w.Hand.Keys.Add(Engine.Input.KeyCode.RightArrow);
        w.Hand.Pad = true;
        // Raw touches on the desktop log a warning once per run; leave them to the phone.
        var player = w.Play(platform == 0 ? string.Join('\n', Script.Split('\n').Where(l => !l.StartsWith("touch"))) : Script);
        var before = GC.GetAllocatedBytesForCurrentThread();
        while (!player.IsFinished) w.Input.BeginFrame();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    public void Taking_the_input_snapshot_while_a_script_plays_allocates_nothing(int platform)
    {
        InputBytes(platform); // the first pass pays for JIT and one-time tables
        Assert.Equal(0, InputBytes(platform));
    }
}
