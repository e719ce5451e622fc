/*
 * Checks how the text of an input script becomes commands, and how a bad line is refused. The
 * tests go through InputScript.Parse or InputScript.Load without any game running, so targets such
 * as A and B are only read here, never looked up in a scene. Bad lines are set one at a time into
 * a fixed script and must raise a ScriptException, while good scripts are judged by the kind,
 * line, duration and target of the commands they yield.
 */
using CargoTown.Engine.Automation;
using CargoTown.Engine.Input;

namespace CargoTown.Engine.Tests.Input;

public class ScriptParserTests
{
    /// <summary>
    /// The expected texts are matched as fragments, so a row may leave out the allowed range at the
    /// end of the message. Counts close to 2147483647 fit an int but would wrap once a key adds its
    /// 1 frame or a drag its 2, so they must be refused while parsing. 100000001 is the first count
    /// above the limit.
    /// </summary>
    [Theory]
    [InlineData("jump 3", "unknown command 'jump'")]
    [InlineData("wait", "'wait' takes 1 argument")]
    [InlineData("wait ten", "'ten' is not a frame count")]
    [InlineData("wait -5", "'-5' is not a frame count")]
    [InlineData("wait 1.5", "'1.5' is not a frame count")]
    [InlineData("wait 99999999999", "'99999999999' is not a frame count")]
    [InlineData("wait 1e3", "'1e3' is not a frame count")]
    [InlineData("key space 2147483647", "'2147483647' is not a frame count (1 to 100000000)")]
    [InlineData("drag A B 2147483646", "'2147483646' is not a frame count")]
    [InlineData("axis Vertical 1 100000001", "'100000001' is not a frame count")]
    [InlineData("axis Vertical NaN 10", "'NaN' is not an axis value")]
    [InlineData("axis Vertical 1e400 10", "'1e400' is not an axis value")]
    [InlineData("tap NaN,0.5", "'NaN,0.5' is not a screen point")]
    [InlineData("tap 0.5,Infinity", "'0.5,Infinity' is not a screen point")]
    [InlineData("tap 0.5,0.5,0.5", "'0.5,0.5,0.5' is not a screen point")]
    [InlineData("touch 99999999999 begin 0.5,0.5", "is not a finger id")]
    [InlineData("touch -1 begin 0.5,0.5", "is not a finger id")]
    [InlineData("key space", "'key' takes 2 arguments")]
    [InlineData("key spacebar 30", "unknown key name 'spacebar'")]
    [InlineData("key space 0", "'0' is not a frame count")]
    [InlineData("keydown hyper", "unknown key name 'hyper'")]
    [InlineData("axis Sideways 1 10", "unknown axis 'Sideways'")]
    [InlineData("axis Vertical 2 10", "'2' is not an axis value")]
    [InlineData("axis Vertical fast 10", "'fast' is not an axis value")]
    [InlineData("tap", "'tap' takes 1 argument")]
    [InlineData("tap 0.5,x", "'0.5,x' is not a screen point")]
    [InlineData("tap 1.5,0.5", "'1.5,0.5' is off the screen")]
    [InlineData("drag A B", "'drag' takes 3 arguments")]
    [InlineData("drag A B 0", "'0' is not a frame count")]
    [InlineData("touch x begin 0.5,0.5", "'x' is not a finger id")]
    [InlineData("touch 0 press 0.5,0.5", "unknown touch phase 'press'")]
    [InlineData("tap \"Hud Camera", "a quoted name is not closed")]
    public void A_bad_line_fails_naming_the_script_the_line_and_the_problem(string bad, string problem)
    {
        var text = "# warm up\nwait 10\n\n" + bad + "\nwait 5\n";
        var e = Assert.Throws<ScriptException>(() => InputScript.Parse(text, "route.txt"));
        Assert.Equal(4, e.Line);
        Assert.StartsWith("route.txt line 4: ", e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void Comments_blank_lines_quotes_and_case_are_handled_and_each_command_knows_its_frames()
    {
        var script = InputScript.Parse("""
            # a route
            wait 90            # settle
            tap MainMenuScript.playButton
            tap "Hud Camera"
            down 0.5,0.8
            up HUD/PauseButton
            drag A 0.1,0.9 20
            KEY Space 30
            keydown "left shift"
            keyup shift
            axis vertical -0.5 120
            touch 1 begin 0.3,0.7

            """, "route.txt");

        var c = script.Commands;
        Assert.Equal(
            new[]
            {
                ScriptCommandKind.Wait, ScriptCommandKind.Tap, ScriptCommandKind.Tap, ScriptCommandKind.Down, ScriptCommandKind.Up,
                ScriptCommandKind.Drag, ScriptCommandKind.Key, ScriptCommandKind.KeyDown, ScriptCommandKind.KeyUp,
                ScriptCommandKind.Axis, ScriptCommandKind.Touch,
            },
            c.Select(x => x.Kind));
        Assert.Equal(new[] { 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12 }, c.Select(x => x.Line));
        // A wait or an axis lasts exactly its count. A tap takes 3 frames, a key its count plus 1
        // for the release (30 gives 31), and a drag its count plus 2 (20 gives 22).
        Assert.Equal(new[] { 90, 3, 3, 1, 1, 22, 31, 1, 1, 120, 1 }, c.Select(x => x.Duration));
        Assert.Equal(90 + 3 + 3 + 1 + 1 + 22 + 31 + 1 + 1 + 120 + 1, script.TotalFrames);

        // Without quotes, a dotted name is read as a component type and one of its fields.
        Assert.Equal(ScriptTargetKind.ComponentField, c[1].Target!.Kind);
        Assert.Equal(("MainMenuScript", "playButton"), (c[1].Target!.ComponentType, c[1].Target!.Field));
        Assert.Equal(ScriptTargetKind.ObjectName, c[2].Target!.Kind);
        Assert.Equal("Hud Camera", c[2].Target!.Text);
        Assert.Equal((0.5f, 0.8f), (c[3].Target!.X, c[3].Target!.Y));
        // A path with a slash is still an object name, not a kind of its own.
        Assert.Equal(ScriptTargetKind.ObjectName, c[4].Target!.Kind);
        Assert.Equal(KeyCode.Space, c[6].Key);
        Assert.Equal(KeyCode.LeftShift, c[7].Key);
        // The script says "vertical", but the command carries the axis name in its proper case.
        Assert.Equal(("Vertical", -0.5f), (c[9].Axis, c[9].Value));
        Assert.Equal((1, TouchPhase.Began), (c[10].FingerId, c[10].Phase));
    }

    [Fact]
    public void The_longest_counts_add_up_without_wrapping_round()
    {
        var max = ScriptParser.MaxFrames;
        var script = InputScript.Parse($"key space {max}\ndrag A B {max}\nwait {max}\nwait {max}\nwait {max}\n", "long.txt");

        Assert.Equal(new[] { max + 1, max + 2, max, max, max }, script.Commands.Select(c => c.Duration));
        // The 3 extra frames are the key's 1 and the drag's 2, so a limit of 100000000 gives
        // 500000003.
        Assert.Equal(5L * max + 3, script.TotalFrames);
    }

    [Fact]
    public void A_missing_script_file_is_a_script_error()
    {
        // The fresh Guid makes sure that even the folder is missing. Load must turn that failure
        // into a ScriptException, so that callers handle one kind of error.
        var e = Assert.Throws<ScriptException>(() => InputScript.Load(Path.Combine(Path.GetTempPath(), "no-such-dir-" + Guid.NewGuid(), "x.txt")));
        Assert.Contains("Cannot read the input script", e.Message);
    }
}
