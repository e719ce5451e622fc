
namespace CargoTown.EndToEnd.Tests.Robustness;

/// <summary>
/// Options and scripts that are wrong in ways the basic table does not try: each is a message on
/// standard error that names what is wrong, exit code 2, and no run of the game.
/// </summary>
public class BadLaunchTests
{
    [Theory]
    [InlineData(new[] { "--seed", "abc" }, "--seed")]
    [InlineData(new[] { "--frames" }, "--frames")]
    [InlineData(new[] { "--fps", "99999999999" }, "--fps")]
    [InlineData(new[] { "--fps", "-30" }, "--fps")]
    [InlineData(new[] { "--platform", "-1" }, "--platform")]
    [InlineData(new[] { "--scene", "" }, "--scene")]
    [InlineData(new[] { "--scene", "-1" }, "-1")]
    [InlineData(new[] { "--input", " " }, "--input")]
    [InlineData(new[] { "--headless=maybe" }, "maybe")]
    [InlineData(new[] { "stray-word" }, "stray-word")]
    // Fingers need a phone's on-screen controls: a desktop platform has none to press.
    [InlineData(new[] { "--autopilot", "touch" }, "add --platform 11")]
    [InlineData(new[] { "--autopilot", "touch", "--platform", "7" }, "platform 7 is a desktop")]
    [InlineData(new[] { "--autopilot", "feet" }, "--autopilot feet: there is no such mode; the modes are drive, keys, pad and touch")]
    public void A_bad_value_exits_2_naming_it(string[] bad, string named)
    {
        var dir = GameProcess.NewFolder();
        // The bad part comes first, so that nothing after it can be read as its value; a run
        // that wrongly starts still stops after a few frames.
        string[] stop = bad.Contains("--frames") ? [] : ["--frames", "5"];
        // For the bare --frames case the stop list is empty; a second, valid --frames would blur
        // what is being tested.
        var r = GameProcess.Run([.. bad, "--headless", "--data-dir", dir, .. stop]);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(named, r.Stderr);
        Assert.DoesNotContain("Unhandled exception", r.Stderr);
    }

    public enum Place { AFile, AFolder, UnderAFile }

    [Theory]
    [InlineData("--data-dir", Place.AFile)]
    [InlineData("--data-dir", Place.UnderAFile)]
    [InlineData("--trace", Place.AFolder)]
    [InlineData("--trace", Place.UnderAFile)]
    [InlineData("--input", Place.AFolder)]
    public void A_path_that_cannot_be_used_exits_2_naming_the_option(string option, Place place)
    {
        var dir = GameProcess.NewFolder();
        var file = Path.Combine(dir, "plain-file");
        File.WriteAllText(file, "x");
        // The last case is a path below a plain file, which can be neither opened nor created
        // because its parent is not a folder.
        var path = place switch
        {
            Place.AFile => file,
            Place.AFolder => dir,
            _ => Path.Combine(file, "inside"),
        };
        // When another option is under test the data folder is a usable one, so that only the
        // named option can cause the refusal.
        var data = option == "--data-dir" ? path : Path.Combine(dir, "data");

        var args = new List<string> { "--headless", "--frames", "5", "--data-dir", data };
        if (option != "--data-dir") args.AddRange([option, path]);
        var r = GameProcess.Run([.. args]);

        Assert.Equal(2, r.ExitCode);
        // For --input the message must show the path; for the other options it must show the
        // option's name.
        Assert.Contains(option == "--input" ? path : option, r.Stderr);
        // The refusal must also leave the existing file as it was, not truncated or replaced.
        Assert.Equal("x", File.ReadAllText(file));
    }

    /// <summary>
    /// 2147483647 is the largest int and 2147483646 one less, so both parse as numbers and have to
    /// be refused by a range check.
    /// </summary>
    [Theory]
    [InlineData("key space 2147483647\n", "line 1", "'2147483647' is not a frame count")]
    [InlineData("wait 5\ndrag 0.5,0.5 0.6,0.6 2147483646\n", "line 2", "is not a frame count")]
    [InlineData("axis Vertical NaN 10\n", "line 1", "'NaN' is not an axis value")]
    [InlineData("tap 0.5,Infinity\n", "line 1", "is not a screen point")]
    [InlineData("wait 2\n\u00ff\u00fe garbage from a binary file\n", "line 2", "unknown command")]
    [InlineData("wait 2\ndrag 0.5,0.5 Zz_NoSuchObject_Zz 5\n", "line 2", "Zz_NoSuchObject_Zz")]
    [InlineData("touch 1 move 0.5,0.5\n", "line 1", "finger 1 is not down")]
    public void A_bad_script_exits_2_naming_the_line(string script, string line, string named)
    {
        var dir = GameProcess.NewFolder();
        var path = Path.Combine(dir, "bad.txt");
        File.WriteAllText(path, script);
        var r = GameProcess.Run("--headless", "--frames", "60", "--platform", "11", "--input", path, "--data-dir", Path.Combine(dir, "data"));
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("bad.txt " + line, r.Stderr);
        Assert.Contains(named, r.Stderr);
    }
}
