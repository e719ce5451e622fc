namespace CargoTown.Engine.Automation;

/// <summary>Where a scripted press lands, as written in the script; resolved to a screen point when its command runs.</summary>
public sealed class ScriptTarget
{
    private ScriptTarget(ScriptTargetKind kind, string text)
    {
        Kind = kind;
        Text = text;
    }

    public ScriptTargetKind Kind { get; }

    /// <summary>The target as written.</summary>
    public string Text { get; }

    /// <summary>Screen fraction from the left (0…1).</summary>
    public float X { get; private init; }

    /// <summary>Screen fraction from the top (0…1).</summary>
    public float Y { get; private init; }

    public string ComponentType { get; private init; } = "";

    public string Field { get; private init; } = "";

    public override string ToString() => Text;

    /// <summary>Reads a target, or returns a reason why it cannot be one.</summary>
    internal static ScriptTarget? TryParse(string text, out string? problem)
    {
        problem = null;
        var comma = text.IndexOf(',');
        if (comma >= 0)
        {
            if (!ScriptParser.TryFloat(text[..comma], out var x) || !ScriptParser.TryFloat(text[(comma + 1)..], out var y))
            {
                problem = $"'{text}' is not a screen point; write two fractions like 0.5,0.8";
                return null;
            }
            if (x < 0f || x > 1f || y < 0f || y > 1f)
            {
                problem = $"'{text}' is off the screen; screen points are fractions from 0,0 (top left) to 1,1 (bottom right)";
                return null;
            }
            return new ScriptTarget(ScriptTargetKind.ScreenFraction, text) { X = x, Y = y };
        }

        var dot = text.IndexOf('.');
        if (dot > 0 && dot < text.Length - 1 && text.IndexOf('/') < 0 && IsIdentifier(text.AsSpan(0, dot)) && IsIdentifier(text.AsSpan(dot + 1)))
        {
            return new ScriptTarget(ScriptTargetKind.ComponentField, text) { ComponentType = text[..dot], Field = text[(dot + 1)..] };
        }
        return new ScriptTarget(ScriptTargetKind.ObjectName, text);
    }

    private static bool IsIdentifier(ReadOnlySpan<char> s)
    {
        if (s.Length == 0 || !(char.IsLetter(s[0]) || s[0] == '_')) return false;
        foreach (var c in s)
        {
            if (!(char.IsLetterOrDigit(c) || c == '_')) return false;
        }
        return true;
    }
}
