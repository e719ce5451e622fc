namespace CargoTown.Engine.Input;

/// <summary>
/// Key names as game code and input scripts write them ("space", "a", "left", "shift"). A name
/// such as "shift" stands for both shift keys when read and for the left one when pressed.
/// </summary>
public static class KeyNames
{
    private static readonly Dictionary<string, (KeyCode Primary, KeyCode Other)> Table = Build();
    private static readonly Dictionary<KeyCode, string> Names = BuildNames();

    /// <summary>Every accepted name, for messages.</summary>
    public static IEnumerable<string> All => Table.Keys;

    /// <summary>Looks a name up, ignoring case. <paramref name="other"/> is <see cref="KeyCode.None"/> unless the name covers two keys.</summary>
    public static bool TryParse(string name, out KeyCode primary, out KeyCode other)
    {
        if (Table.TryGetValue(name.Trim(), out var pair))
        {
            primary = pair.Primary;
            other = pair.Other;
            return true;
        }
        primary = KeyCode.None;
        other = KeyCode.None;
        return false;
    }

    /// <summary>The name a key is written with in settings and shown to the player ("space", "a", "up"); null for a key with no name.</summary>
    public static string? NameOf(KeyCode key) => Names.TryGetValue(key, out var name) ? name : null;

    private static Dictionary<KeyCode, string> BuildNames()
    {
        // The first name given to a key is its own ("escape" before "esc", "enter" before "return").
        var names = new Dictionary<KeyCode, string>();
        foreach (var (name, pair) in Table)
        {
            if (pair.Other == KeyCode.None) names.TryAdd(pair.Primary, name);
        }
        return names;
    }

    private static Dictionary<string, (KeyCode, KeyCode)> Build()
    {
        var t = new Dictionary<string, (KeyCode, KeyCode)>(StringComparer.OrdinalIgnoreCase);
        for (var c = 'a'; c <= 'z'; c++) t[c.ToString()] = ((KeyCode)((int)KeyCode.A + (c - 'a')), KeyCode.None);
        for (var d = 0; d <= 9; d++)
        {
            t[d.ToString()] = ((KeyCode)((int)KeyCode.Alpha0 + d), KeyCode.None);
            t[$"[{d}]"] = ((KeyCode)((int)KeyCode.Keypad0 + d), KeyCode.None);
        }
        for (var f = 1; f <= 12; f++) t[$"f{f}"] = ((KeyCode)((int)KeyCode.F1 + f - 1), KeyCode.None);

        void One(string name, KeyCode key) => t[name] = (key, KeyCode.None);
        One("space", KeyCode.Space);
        One("escape", KeyCode.Escape);
        One("esc", KeyCode.Escape);
        One("enter", KeyCode.Return);
        One("return", KeyCode.Return);
        One("tab", KeyCode.Tab);
        One("backspace", KeyCode.Backspace);
        One("delete", KeyCode.Delete);
        One("insert", KeyCode.Insert);
        One("home", KeyCode.Home);
        One("end", KeyCode.End);
        One("page up", KeyCode.PageUp);
        One("page down", KeyCode.PageDown);
        One("pause", KeyCode.Pause);
        One("up", KeyCode.UpArrow);
        One("down", KeyCode.DownArrow);
        One("left", KeyCode.LeftArrow);
        One("right", KeyCode.RightArrow);
        One("left shift", KeyCode.LeftShift);
        One("right shift", KeyCode.RightShift);
        One("left ctrl", KeyCode.LeftControl);
        One("right ctrl", KeyCode.RightControl);
        One("left alt", KeyCode.LeftAlt);
        One("right alt", KeyCode.RightAlt);
        One("enter [keypad]", KeyCode.KeypadEnter);
        One("-", KeyCode.Minus);
        One("=", KeyCode.Equals);
        One(",", KeyCode.Comma);
        One(".", KeyCode.Period);
        One("/", KeyCode.Slash);
        One(";", KeyCode.Semicolon);
        One("'", KeyCode.Quote);
        One("[", KeyCode.LeftBracket);
        One("]", KeyCode.RightBracket);
        One("\\", KeyCode.Backslash);
        One("`", KeyCode.BackQuote);
        t["shift"] = (KeyCode.LeftShift, KeyCode.RightShift);
        t["ctrl"] = (KeyCode.LeftControl, KeyCode.RightControl);
        t["alt"] = (KeyCode.LeftAlt, KeyCode.RightAlt);
        return t;
    }
}
