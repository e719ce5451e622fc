using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;

namespace CargoTown;

/// <summary>The options of the executable, their help text and their checks.</summary>
internal static class CommandLine
{
    /// <summary>Parses <paramref name="args"/> and runs <paramref name="launch"/> with the result; returns the exit code.</summary>
    public static int Run(string[] args, Func<LaunchSettings, int> launch, TextWriter output, TextWriter error)
    {
        var dataDir = new Option<string>("--data-dir")
        {
            HelpName = "DIR",
            Description = "Folder for all persistent state [default: $XDG_DATA_HOME/cargotown, else ~/.local/share/cargotown]",
        };
        var headless = new Option<bool>("--headless") { Description = "No window, no sound; fixed frame time; as fast as the machine goes" };
        var fps = new Option<int>("--fps") { HelpName = "N", Description = "Frame rate of the fixed frame time", DefaultValueFactory = _ => 60 };
        var frames = new Option<int>("--frames") { HelpName = "N", Description = "Quit after N frames" };
        var scene = new Option<string>("--scene") { HelpName = "NAME", Description = "Start in scene NAME (or a build index) instead of build index 0" };
        var seed = new Option<int>("--seed") { HelpName = "N", Description = "Seed every random draw (repeatable runs)" };
        var platform = new Option<int>("--platform") { HelpName = "ID", Description = "Platform identifier the game sees (0 desktop, 11 phone)" };
        var input = new Option<string>("--input") { HelpName = "FILE", Description = "Play scripted input from FILE" };
        var trace = new Option<string>("--trace") { HelpName = "FILE", Description = "Write one JSON object per line: scene loads, store writes, saves, ad requests, quit" };
        var screenshot = new Option<string>("--screenshot") { HelpName = "FILE", Description = "With --frames in a window: save the last frame as PNG" };
        var autopilot = new Option<bool>("--autopilot") { Description = "The truck drives itself to the level's objectives" };

        AtLeast(fps, 1);
        AtLeast(frames, 0);
        AtLeast(platform, 0);
        NotEmpty(dataDir);
        NotEmpty(scene);
        NotEmpty(input);
        NotEmpty(trace);
        NotEmpty(screenshot);

        var root = new RootCommand("CargoTown — drive the truck through the city and deliver the cargo.")
        {
            dataDir, headless, fps, frames, scene, seed, platform, input, trace, screenshot, autopilot,
        };
        root.SetAction(result => launch(new LaunchSettings
        {
            DataDirectory = result.GetValue(dataDir) ?? LaunchSettings.DefaultDataDirectory(),
            DataDirectoryGiven = result.GetValue(dataDir) is not null,
            Headless = result.GetValue(headless),
            Fps = result.GetValue(fps),
            Frames = result.GetValue(frames),
            Scene = result.GetValue(scene),
            Seed = result.GetValue(seed),
            Platform = result.GetValue(platform),
            InputPath = result.GetValue(input),
            TracePath = result.GetValue(trace),
            ScreenshotPath = result.GetValue(screenshot),
            Autopilot = result.GetValue(autopilot),
        }));

        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0 && parsed.Action is not HelpAction)
        {
            foreach (var e in parsed.Errors) error.WriteLine($"cargotown: {e.Message}");
            error.WriteLine("Run with --help to see the options.");
            return ExitCodes.BadInput;
        }
        return parsed.Invoke(new InvocationConfiguration { Output = output, Error = error });
    }

    private static void AtLeast(Option<int> option, int minimum) => option.Validators.Add(result =>
    {
        // A value that is not a number is reported by the parser itself; only judge real numbers.
        if (result.Tokens.Count == 0 || !int.TryParse(result.Tokens[^1].Value, out var value)) return;
        if (value < minimum) result.AddError($"{option.Name} must be {minimum} or more (got {value}).");
    });

    private static void NotEmpty(Option<string> option) => option.Validators.Add(result =>
    {
        if (result.Tokens.Count > 0 && string.IsNullOrWhiteSpace(result.Tokens[0].Value)) result.AddError($"{option.Name} needs a value.");
    });
}
