using CargoTown.Engine.Core;
using CargoTown.Engine.Input;

namespace CargoTown.Game.Play;

/// <summary>
/// Keys wired to operations in the scene, the keyboard's and the gamepad's way to the HUD's
/// buttons: each binding makes its press calls when its control (or fixed key) goes down and its
/// release calls when it comes up. A control follows whatever the player bound to it, at once.
/// Names are looked up once; an unknown one is reported and skipped.
/// While the object is inactive (the HUD hidden by the pause menu) its keys do nothing.
/// </summary>
public sealed class HudKeyBindings : Component
{
    public List<KeyBinding> bindings = new();

    private KeyCode[] _primary = Array.Empty<KeyCode>();
    private KeyCode[] _other = Array.Empty<KeyCode>();
    private int[] _action = Array.Empty<int>();

    protected override void Awake()
    {
        _primary = new KeyCode[bindings.Count];
        _other = new KeyCode[bindings.Count];
        _action = new int[bindings.Count];
        for (var i = 0; i < bindings.Count; i++)
        {
            _action[i] = -1;
            if (bindings[i].action.Length > 0)
            {
                _action[i] = Runtime.Input.Bindings.Find(bindings[i].action);
                if (_action[i] >= 0) continue;
                Log.Warning($"HudKeyBindings on '{GameObject.Path}': there is no control '{bindings[i].action}'; its key '{bindings[i].key}' is used instead.");
            }
            if (KeyNames.TryParse(bindings[i].key, out var a, out var b))
            {
                _primary[i] = a;
                _other[i] = b;
                continue;
            }
            Log.Warning($"HudKeyBindings on '{GameObject.Path}': '{bindings[i].key}' is not a key name; that binding does nothing.");
        }
    }

    protected override void Update()
    {
        var input = Runtime.Input;
        var n = Math.Min(bindings.Count, _action.Length);
        for (var i = 0; i < n; i++)
        {
            var id = _action[i];
            if (id >= 0)
            {
                if (input.GetActionDown(id)) bindings[i].onPress.Invoke(GameObject);
                if (input.GetActionUp(id)) bindings[i].onRelease.Invoke(GameObject);
                continue;
            }
            var a = _primary[i];
            if (a == KeyCode.None) continue;
            var b = _other[i];
            if (input.GetKeyDown(a) || (b != KeyCode.None && input.GetKeyDown(b))) bindings[i].onPress.Invoke(GameObject);
            if (input.GetKeyUp(a) || (b != KeyCode.None && input.GetKeyUp(b))) bindings[i].onRelease.Invoke(GameObject);
        }
    }
}
