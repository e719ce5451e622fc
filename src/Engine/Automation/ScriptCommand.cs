using CargoTown.Engine.Input;

namespace CargoTown.Engine.Automation;

/// <summary>One parsed line of an input script.</summary>
public sealed class ScriptCommand
{
    internal ScriptCommand(ScriptCommandKind kind, int line, string text)
    {
        Kind = kind;
        Line = line;
        Text = text;
    }

    public ScriptCommandKind Kind { get; }

    /// <summary>1-based line in the script.</summary>
    public int Line { get; }

    /// <summary>The line as written, without its comment.</summary>
    public string Text { get; }

    /// <summary>The N of wait, key, axis and drag.</summary>
    public int Frames { get; internal init; }

    public KeyCode Key { get; internal init; }

    /// <summary>Axis name as the engine spells it ("Horizontal", "Vertical").</summary>
    public string Axis { get; internal init; } = "";

    public float Value { get; internal init; }

    public ScriptTarget? Target { get; internal init; }

    /// <summary>The end point of a drag.</summary>
    public ScriptTarget? Target2 { get; internal init; }

    public int FingerId { get; internal init; }

    /// <summary>Began, Moved or Ended for a raw touch.</summary>
    public TouchPhase Phase { get; internal init; }

    /// <summary>
    /// Frames the command occupies before the next one starts. A release is a frame of its own,
    /// so that a key pressed again by the next command goes up and down again:
    /// wait N → N; key N → N held + 1 released; tap → 2 pressed + 1 released; drag N → 1 press +
    /// N moving + 1 release; axis N → N; every other command → 1.
    /// </summary>
    public int Duration => Kind switch
    {
        ScriptCommandKind.Wait => Frames,
        ScriptCommandKind.Key => Frames + 1,
        ScriptCommandKind.Axis => Frames,
        ScriptCommandKind.Tap => 3,
        ScriptCommandKind.Drag => Frames + 2,
        _ => 1,
    };

    public override string ToString() => $"line {Line}: {Text}";
}
