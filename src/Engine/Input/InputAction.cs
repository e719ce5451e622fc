namespace CargoTown.Engine.Input;

/// <summary>
/// A control the player can rebind: a name the code asks for ("Accelerate", "Horn"), the words the
/// settings show, the group whose other controls it must not share a key with, and up to
/// <see cref="Slots"/> keys and gamepad inputs (an empty slot is <see cref="KeyCode.None"/> /
/// <see cref="PadInput.None"/>). The defaults are kept so that the player can go back to them.
/// </summary>
public sealed class InputAction
{
    public const int Slots = 2;

    internal InputAction(int id, string name, string label, string group, KeyCode[] keys, PadInput[] pads)
    {
        Id = id;
        Name = name;
        Label = label;
        Group = group;
        DefaultKeys = Fill(keys, KeyCode.None);
        DefaultPads = Fill(pads, PadInput.None);
        Keys = (KeyCode[])DefaultKeys.Clone();
        Pads = (PadInput[])DefaultPads.Clone();
    }

    public int Id { get; }
    public string Name { get; }
    public string Label { get; }

    /// <summary>Controls of one group are used at the same time (driving, or the menus), so they never share a key.</summary>
    public string Group { get; }

    internal KeyCode[] Keys { get; }
    internal PadInput[] Pads { get; }
    internal KeyCode[] DefaultKeys { get; }
    internal PadInput[] DefaultPads { get; }

    public KeyCode Key(int slot) => Keys[slot];

    public PadInput Pad(int slot) => Pads[slot];

    public bool HasKey(KeyCode key)
    {
        for (var i = 0; i < Slots; i++)
        {
            if (Keys[i] == key) return true;
        }
        return false;
    }

    public bool HasPad(PadInput pad)
    {
        for (var i = 0; i < Slots; i++)
        {
            if (Pads[i] == pad) return true;
        }
        return false;
    }

    private static T[] Fill<T>(T[] given, T empty)
    {
        var slots = new T[Slots];
        for (var i = 0; i < Slots; i++) slots[i] = i < given.Length ? given[i] : empty;
        return slots;
    }
}
