namespace CargoTown.Engine.Automation;

/// <summary>
/// A parsed input script: one command a line, <c>#</c> starts a comment, blank lines are skipped.
/// <code>
/// wait 90                        # frames
/// tap MainMenuScript.playButton  # the object a component's field refers to
/// tap Play                       # an object by name (quote names with spaces: "Hud Camera")
/// tap 0.5,0.8                    # fractions of the screen, 0,0 at the top left
/// down T / up T / drag A B N     # press, release, press-move-release over N frames
/// key space 30                   # hold a key N frames; keydown NAME / keyup NAME
/// axis Vertical 1 120            # hold an axis at a value N frames
/// touch 1 begin|move|end 0.3,0.7 # a raw finger (phone platform), at a screen fraction
/// </code>
/// Everything that can be checked without a scene is checked here; targets are looked up when
/// their command runs.
/// </summary>
public sealed class InputScript
{
    internal InputScript(string name, IReadOnlyList<ScriptCommand> commands)
    {
        Name = name;
        Commands = commands;
    }

    /// <summary>The file name (or what the text was called), used in messages.</summary>
    public string Name { get; }

    public IReadOnlyList<ScriptCommand> Commands { get; }

    /// <summary>Frames from the first command's start to the last one's end (a long: many long waits add up past the integer range).</summary>
    public long TotalFrames
    {
        get
        {
            var total = 0L;
            foreach (var c in Commands) total += c.Duration;
            return total;
        }
    }

    public static InputScript Parse(string text, string name = "input script") => ScriptParser.Parse(text, name);

    /// <exception cref="ScriptException">The file cannot be read or a line does not parse.</exception>
    public static InputScript Load(string path)
    {
        string text;
        try
        {
            text = ReadLimited(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ScriptException($"Cannot read the input script '{path}': {e.Message}");
        }
        return Parse(text, Path.GetFileName(path));
    }

    /// <summary>The largest script read; the longest test script is a few kilobytes, so this only stops a wrong file.</summary>
    public const int MaxBytes = 1 << 20;

    // Reads at most one byte past the limit, so that a huge file or an endless one (/dev/zero)
    // is refused without being read whole.
    private static string ReadLimited(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 4096, FileOptions.SequentialScan);
        var buffer = new byte[MaxBytes + 1];
        var count = 0;
        int read;
        while (count < buffer.Length && (read = stream.Read(buffer, count, buffer.Length - count)) > 0) count += read;
        if (count > MaxBytes) throw new ScriptException($"The input script '{path}' is larger than {MaxBytes / (1 << 20)} MB; an input script is a short text file.");
        return new System.Text.UTF8Encoding(false).GetString(buffer, 0, count).TrimStart('\uFEFF');
    }
}
