/*
 * Parsing runs line by line: the comment is cut off, the rest is split into words, and the first
 * word picks the case that checks the others and builds a ScriptCommand. The helpers share one
 * convention: success leaves the problem text null, and failure fills it in without throwing. Only
 * the outer loop throws, because it knows the script name and line number. No scene is consulted,
 * so a well-formed target naming a missing object passes here and fails later, when ScriptPlayer
 * resolves it. The class keeps no state between calls.
 */
using System.Globalization;
using CargoTown.Engine.Input;

namespace CargoTown.Engine.Automation;

/// <summary>Turns script text into commands, failing on the first bad line with a message that names it.</summary>
internal static class ScriptParser
{
    private const string Commands = "wait, tap, down, up, drag, key, keydown, keyup, axis, touch";

    public static InputScript Parse(string text, string name)
    {
        var commands = new List<ScriptCommand>();
        var tokens = new List<string>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            // Blank and comment lines are counted too, so the number matches what a text editor
            // shows.
            var lineNumber = i + 1;
            // Splitting on \n leaves a \r at the end of lines from Windows files. The comment goes
            // before the blank check, so a line holding only a comment is skipped.
            var line = StripComment(lines[i].TrimEnd('\r')).Trim();
            if (line.Length == 0) continue;
            // One list serves all lines; commands keep strings taken from it, not the list itself.
            tokens.Clear();
            var problem = Tokenize(line, tokens);
            if (problem is null)
            {
                var command = ParseCommand(tokens, lineNumber, line, out problem);
                if (command is not null)
                {
                    commands.Add(command);
                    continue;
                }
            }
            throw new ScriptException($"{name} line {lineNumber}: {problem} (in \"{line}\")", lineNumber);
        }
        return new InputScript(name, commands);
    }

    /// <summary>
    /// The finite check matters for callers that test ranges: NaN parses as a float and is neither
    /// below -1 nor above 1, so it would slip through. The invariant culture keeps 0.5 readable
    /// where the decimal separator is a comma.
    /// </summary>
    internal static bool TryFloat(string s, out float value) =>
        float.TryParse(s.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    /// <summary>
    /// Returns null exactly when problem is set. The list must hold at least one word, which a line
    /// that is not blank guarantees.
    /// </summary>
    private static ScriptCommand? ParseCommand(List<string> t, int line, string text, out string? problem)
    {
        problem = null;
        var word = t[0].ToLowerInvariant();
        switch (word)
        {
            case "wait":
                // Count has to come first, since the short circuit is what keeps t[1] from being
                // read when the argument is missing. Zero is allowed: such a wait has duration 0
                // and ScriptPlayer steps over it within the same frame.
                if (!Count(t, 2, "wait FRAMES", out problem) || !Frames(t[1], 0, out var waitFrames, out problem)) return null;
                return new ScriptCommand(ScriptCommandKind.Wait, line, text) { Frames = waitFrames };

            case "tap":
            case "down":
            case "up":
                if (!Count(t, 2, word + " TARGET", out problem) || !Target(t[1], out var target, out problem)) return null;
                var kind = word == "tap" ? ScriptCommandKind.Tap : word == "down" ? ScriptCommandKind.Down : ScriptCommandKind.Up;
                return new ScriptCommand(kind, line, text) { Target = target };

            case "drag":
                // At least one frame is needed because ScriptPlayer divides by the count to place
                // the pointer along the way.
                if (!Count(t, 4, "drag FROM TO FRAMES", out problem)
                    || !Target(t[1], out var from, out problem)
                    || !Target(t[2], out var to, out problem)
                    || !Frames(t[3], 1, out var dragFrames, out problem)) return null;
                return new ScriptCommand(ScriptCommandKind.Drag, line, text) { Target = from, Target2 = to, Frames = dragFrames };

            case "key":
                if (!Count(t, 3, "key NAME FRAMES", out problem) || !Key(t[1], out var key, out problem) || !Frames(t[2], 1, out var keyFrames, out problem)) return null;
                return new ScriptCommand(ScriptCommandKind.Key, line, text) { Key = key, Frames = keyFrames };

            case "keydown":
            case "keyup":
                if (!Count(t, 2, word + " NAME", out problem) || !Key(t[1], out var held, out problem)) return null;
                return new ScriptCommand(word == "keydown" ? ScriptCommandKind.KeyDown : ScriptCommandKind.KeyUp, line, text) { Key = held };

            case "axis":
                if (!Count(t, 4, "axis NAME VALUE FRAMES", out problem)) return null;
                var axis = InputState.AxisIndex(t[1]);
                if (axis < 0)
                {
                    problem = $"unknown axis '{t[1]}' (the axes are Horizontal and Vertical)";
                    return null;
                }
                if (!TryFloat(t[2], out var value) || value < -1f || value > 1f)
                {
                    problem = $"'{t[2]}' is not an axis value from -1 to 1";
                    return null;
                }
                if (!Frames(t[3], 1, out var axisFrames, out problem)) return null;
                // Stores the engine's spelling instead of the script's, since ScriptPlayer looks
                // the index up again from this name.
                return new ScriptCommand(ScriptCommandKind.Axis, line, text) { Axis = InputState.AxisName(axis), Value = value, Frames = axisFrames };

            case "touch":
                if (!Count(t, 4, "touch ID begin|move|end X,Y", out problem)) return null;
                // NumberStyles.None refuses a sign, so a parsed id cannot be negative and only the
                // upper bound needs a test.
                if (!int.TryParse(t[1], NumberStyles.None, CultureInfo.InvariantCulture, out var finger) || finger > 99)
                {
                    problem = $"'{t[1]}' is not a finger id (0 to 99)";
                    return null;
                }
                TouchPhase phase;
                switch (t[2].ToLowerInvariant())
                {
                    case "begin": phase = TouchPhase.Began; break;
                    case "move": phase = TouchPhase.Moved; break;
                    case "end": phase = TouchPhase.Ended; break;
                    default:
                        problem = $"unknown touch phase '{t[2]}' (begin, move or end)";
                        return null;
                }
                if (!Target(t[3], out var at, out problem)) return null;
                return new ScriptCommand(ScriptCommandKind.Touch, line, text) { FingerId = finger, Phase = phase, Target = at };

            default:
                problem = $"unknown command '{t[0]}' (the commands are {Commands})";
                return null;
        }
    }

    /// <summary>
    /// The expected number includes the command word, hence the minus one: drag passes 4 and its
    /// message says 3 arguments.
    /// </summary>
    private static bool Count(List<string> t, int expected, string usage, out string? problem)
    {
        problem = t.Count == expected ? null : $"'{t[0]}' takes {expected - 1} argument{(expected == 2 ? "" : "s")}: {usage}";
        return problem is null;
    }

    /// <summary>
    /// The longest count a command takes: over three weeks at 60 frames a second. A larger one is a
    /// typo, and near the top of the integer range the frames a command occupies (its count plus
    /// its press and release) would wrap round to a negative number.
    /// </summary>
    public const int MaxFrames = 100_000_000;

    private static bool Frames(string s, int minimum, out int frames, out string? problem)
    {
        // Signs, blanks and separators are refused by NumberStyles.None, so "+5" and "1,000" fail
        // just as "abc" does.
        if (int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out frames) && frames >= minimum && frames <= MaxFrames)
        {
            problem = null;
            return true;
        }
        problem = $"'{s}' is not a frame count ({(minimum == 0 ? "0" : "1")} to {MaxFrames})";
        return false;
    }

    private static bool Key(string s, out KeyCode key, out string? problem)
    {
        if (KeyNames.TryParse(s, out key, out _))
        {
            problem = null;
            return true;
        }
        problem = $"unknown key name '{s}' (a-z, 0-9, space, escape, enter, tab, backspace, up, down, left, right, shift, ctrl, alt, f1-f12)";
        return false;
    }

    private static bool Target(string s, out ScriptTarget target, out string? problem)
    {
        // The null-forgiving mark hides a null on failure, so callers may use target only after a
        // true result.
        target = ScriptTarget.TryParse(s, out problem)!;
        return target is not null;
    }

    /// <summary>
    /// A # inside double quotes belongs to the name: tap "Door #2" # open keeps everything up to
    /// the second #. With an unclosed quote the rest of the line stays, and Tokenize then reports
    /// the quote.
    /// </summary>
    private static string StripComment(string line)
    {
        var quoted = false;
        for (var i = 0; i < line.Length; i++)
        {
            if (line[i] == '"') quoted = !quoted;
            else if (line[i] == '#' && !quoted) return line[..i];
        }
        return line;
    }

    // Words are separated by blanks; double quotes keep a name with spaces together ("Hud Camera").
    private static string? Tokenize(string line, List<string> tokens)
    {
        var i = 0;
        while (i < line.Length)
        {
            if (char.IsWhiteSpace(line[i])) { i++; continue; }
            if (line[i] == '"')
            {
                // For tap "Hud Camera" the quotes sit at 4 and 15, so the ten characters from 5
                // become one word without quotes. There is no escape for a quote inside a name,
                // and "" yields an empty word.
                var close = line.IndexOf('"', i + 1);
                if (close < 0) return "a quoted name is not closed";
                tokens.Add(line.Substring(i + 1, close - i - 1));
                i = close + 1;
                continue;
            }
            // A quote opens a name only at the start of a word; in the middle of one it is an
            // ordinary character, so a"b c" splits into a"b and c".
            var start = i;
            while (i < line.Length && !char.IsWhiteSpace(line[i])) i++;
            tokens.Add(line[start..i]);
        }
        return null;
    }
}
