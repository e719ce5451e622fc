namespace CargoTown.Engine.Input;

/// <summary>
/// Which keys and gamepad inputs stand for which control. The engine's own controls come first
/// (driving: steer, accelerate, reverse, hand brake; the menus: up, down, left, right, confirm,
/// back; then the vehicle reset, a driving control) and keep the ids below; a game adds its own with <see cref="Define"/> once at start-up.
/// The input axes and the hand brake read the driving controls, so a rebound key drives at once.
///
/// Binding a key or pad input that another control of the same group uses moves that control's
/// old binding over to it (the two swap), so no two controls of a group ever answer one key.
/// </summary>
public sealed class InputBindings
{
    public const string DrivingGroup = "Driving";
    public const string MenuGroup = "Menu";

    public const int SteerLeft = 0;
    public const int SteerRight = 1;
    public const int Accelerate = 2;
    public const int Reverse = 3;
    public const int Handbrake = 4;
    public const int MenuUp = 5;
    public const int MenuDown = 6;
    public const int MenuLeft = 7;
    public const int MenuRight = 8;
    public const int Confirm = 9;
    public const int Back = 10;
    /// <summary>Puts a stuck vehicle back on the road.</summary>
    public const int ResetVehicle = 11;

    private readonly List<InputAction> _actions = new();
    private readonly Dictionary<string, InputAction> _byName = new(StringComparer.OrdinalIgnoreCase);

    public InputBindings()
    {
        Define("SteerLeft", "Steer left", DrivingGroup, new[] { KeyCode.LeftArrow, KeyCode.A }, new[] { PadInput.LeftStickLeft, PadInput.DpadLeft });
        Define("SteerRight", "Steer right", DrivingGroup, new[] { KeyCode.RightArrow, KeyCode.D }, new[] { PadInput.LeftStickRight, PadInput.DpadRight });
        Define("Accelerate", "Accelerate", DrivingGroup, new[] { KeyCode.UpArrow, KeyCode.W }, new[] { PadInput.RightTrigger });
        Define("Reverse", "Brake / reverse", DrivingGroup, new[] { KeyCode.DownArrow, KeyCode.S }, new[] { PadInput.LeftTrigger });
        Define("Handbrake", "Hand brake", DrivingGroup, new[] { KeyCode.Space }, new[] { PadInput.West });
        Define("MenuUp", "Up", MenuGroup, new[] { KeyCode.UpArrow, KeyCode.W }, new[] { PadInput.DpadUp, PadInput.LeftStickUp });
        Define("MenuDown", "Down", MenuGroup, new[] { KeyCode.DownArrow, KeyCode.S }, new[] { PadInput.DpadDown, PadInput.LeftStickDown });
        Define("MenuLeft", "Left", MenuGroup, new[] { KeyCode.LeftArrow, KeyCode.A }, new[] { PadInput.DpadLeft, PadInput.LeftStickLeft });
        Define("MenuRight", "Right", MenuGroup, new[] { KeyCode.RightArrow, KeyCode.D }, new[] { PadInput.DpadRight, PadInput.LeftStickRight });
        Define("Confirm", "Confirm", MenuGroup, new[] { KeyCode.Return, KeyCode.KeypadEnter }, new[] { PadInput.South });
        Define("Back", "Back", MenuGroup, new[] { KeyCode.Escape, KeyCode.Backspace }, new[] { PadInput.East });
        Define("ResetVehicle", "Reset truck", DrivingGroup, new[] { KeyCode.R }, new[] { PadInput.Back });
    }

    public int Count => _actions.Count;

    /// <summary>Grows by one with every change of a binding.</summary>
    public int Version { get; private set; }

    public InputAction this[int id] => _actions[id];

    /// <summary>
    /// Adds a control with its default keys and pad inputs (at most <see cref="InputAction.Slots"/>
    /// of each) and returns its id. Defining a name again returns the first definition's id.
    /// </summary>
    public int Define(string name, string label, string group, KeyCode[] keys, PadInput[] pads)
    {
        if (_byName.TryGetValue(name, out var known)) return known.Id;
        if (keys.Length > InputAction.Slots || pads.Length > InputAction.Slots)
        {
            throw new ArgumentException($"A control has at most {InputAction.Slots} keys and {InputAction.Slots} pad inputs; '{name}' was given more.");
        }
        var action = new InputAction(_actions.Count, name, label, group, keys, pads);
        _actions.Add(action);
        _byName[name] = action;
        Version++;
        return action.Id;
    }

    /// <summary>The id of the control named <paramref name="name"/>, or -1.</summary>
    public int Find(string name) => _byName.TryGetValue(name, out var a) ? a.Id : -1;

    /// <summary>
    /// Binds <paramref name="key"/> to a slot of a control. A control of the same group that had
    /// the key gets this slot's old key in its place. Returns that control's id, or -1 when none
    /// had to give way.
    /// </summary>
    public int SetKey(int id, int slot, KeyCode key)
    {
        var action = _actions[id];
        var old = action.Keys[slot];
        if (old == key) return -1;
        var displaced = -1;
        if (key != KeyCode.None)
        {
            foreach (var other in _actions)
            {
                if (other.Group != action.Group) continue;
                for (var s = 0; s < InputAction.Slots; s++)
                {
                    if (other.Keys[s] != key || (other == action && s == slot)) continue;
                    other.Keys[s] = old;
                    if (other != action) displaced = other.Id;
                }
            }
        }
        action.Keys[slot] = key;
        Version++;
        return displaced;
    }

    /// <summary>Like <see cref="SetKey"/> for a gamepad input.</summary>
    public int SetPad(int id, int slot, PadInput pad)
    {
        var action = _actions[id];
        var old = action.Pads[slot];
        if (old == pad) return -1;
        var displaced = -1;
        if (pad != PadInput.None)
        {
            foreach (var other in _actions)
            {
                if (other.Group != action.Group) continue;
                for (var s = 0; s < InputAction.Slots; s++)
                {
                    if (other.Pads[s] != pad || (other == action && s == slot)) continue;
                    other.Pads[s] = old;
                    if (other != action) displaced = other.Id;
                }
            }
        }
        action.Pads[slot] = pad;
        Version++;
        return displaced;
    }

    /// <summary>
    /// Puts a key in a slot as it is, with no swapping: for reading back bindings that were saved
    /// together, where taking them one at a time would shuffle what the player set up.
    /// </summary>
    public void AssignKey(int id, int slot, KeyCode key)
    {
        _actions[id].Keys[slot] = key;
        Version++;
    }

    public void AssignPad(int id, int slot, PadInput pad)
    {
        _actions[id].Pads[slot] = pad;
        Version++;
    }

    /// <summary>Every control back to its defaults.</summary>
    public void ResetAll()
    {
        foreach (var a in _actions)
        {
            a.DefaultKeys.CopyTo(a.Keys, 0);
            a.DefaultPads.CopyTo(a.Pads, 0);
        }
        Version++;
    }

    /// <summary>The words for a key on a settings row: "Up", "Space", "H"; "-" for an empty slot.</summary>
    public static string KeyLabel(KeyCode key)
    {
        if (key == KeyCode.None) return "-";
        var name = KeyNames.NameOf(key) ?? key.ToString();
        return name.Length == 1 ? name.ToUpperInvariant() : char.ToUpperInvariant(name[0]) + name[1..];
    }

    /// <summary>The words for a gamepad input, as the common pads print them.</summary>
    public static string PadLabel(PadInput pad) => pad switch
    {
        PadInput.None => "-",
        PadInput.South => "A",
        PadInput.East => "B",
        PadInput.West => "X",
        PadInput.North => "Y",
        PadInput.DpadUp => "D-pad up",
        PadInput.DpadDown => "D-pad down",
        PadInput.DpadLeft => "D-pad left",
        PadInput.DpadRight => "D-pad right",
        PadInput.LeftShoulder => "LB",
        PadInput.RightShoulder => "RB",
        PadInput.Back => "View",
        PadInput.Start => "Menu",
        PadInput.LeftStick => "L-stick press",
        PadInput.RightStick => "R-stick press",
        PadInput.LeftTrigger => "LT",
        PadInput.RightTrigger => "RT",
        PadInput.LeftStickLeft => "L-stick left",
        PadInput.LeftStickRight => "L-stick right",
        PadInput.LeftStickUp => "L-stick up",
        PadInput.LeftStickDown => "L-stick down",
        PadInput.RightStickLeft => "R-stick left",
        PadInput.RightStickRight => "R-stick right",
        PadInput.RightStickUp => "R-stick up",
        PadInput.RightStickDown => "R-stick down",
        _ => pad.ToString(),
    };
}
