using System.Globalization;
using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Input;
using CargoTown.Engine.Physics;
using CargoTown.Engine.Rendering;
using CargoTown.Game.Play;

namespace CargoTown.Game.Vehicles;

/// <summary>
/// Tells a player whose truck is stuck how to get going again. A truck wedged against a pole or a
/// wall, or on its side, costs lives while the player goes on pushing, and nothing on the screen
/// said that the reset control exists. When the driver has been asking to move for
/// <see cref="stuckSeconds"/> and the truck has not got <see cref="freeMetres"/> from where it was,
/// or it has been on its side as long, a pill over the lower screen names the control ("Stuck? Press R
/// to get back on the road (costs 5 s)", the key the player bound; a tap on a phone). It goes as soon as
/// the truck gets free or is put back.
/// </summary>
public sealed class ResetHint : Component
{
    /// <summary>Seconds of wanting to move without getting anywhere before the hint shows.</summary>
    public float stuckSeconds = 3f;

    /// <summary>Metres the truck must get from where it stood for the hint to go (or not to come).</summary>
    public float freeMetres = 1.5f;

    private static readonly Color Ink = Color.FromHex("#FFE08A");
    private readonly GuiStyle _style = GuiStyle.Hud(24f);
    private WheeledVehicle? _vehicle;
    private TruckReset? _reset;
    private HudCameraScript? _hud;
    private Vector3 _anchor;
    private float _stuckFor;
    private int _resets;
    private string? _text;

    /// <summary>The hint as it shows now, or null while it does not.</summary>
    public string? Text => _text;

    protected override void Start()
    {
        _vehicle = GetComponent<WheeledVehicle>();
        _reset = GetComponent<TruckReset>();
        // Looked up once: the scene's HUD does not change while it runs.
        Runtime.Scenes.ActiveScene.Walk(go => _hud ??= go.GetComponent<HudCameraScript>());
        _anchor = Transform.Position;
    }

    protected override void Update()
    {
        if (_vehicle is null || _reset is null || Time.TimeScale <= 0f) return;
        var position = Transform.Position;
        var moved = Vector3.DistanceSquared(position, _anchor) > freeMetres * freeMetres;
        if (moved || _reset.Resets != _resets || _hud is { gameOver: true })
        {
            _anchor = position;
            _resets = _reset.Resets;
            _stuckFor = 0f;
            _text = null;
            return;
        }
        var c = _vehicle.Controls;
        var wanting = MathF.Abs(c.Throttle) > 0.1f || c.Back > 0.1f;
        var onItsSide = Transform.Up.Y < 0.5f;
        if (wanting || onItsSide) _stuckFor += Time.DeltaTime;
        if (_stuckFor >= stuckSeconds && _text is null) _text = Words();
    }

    // Made once as the hint comes up, so the control named is the one bound at that moment.
    private string Words()
    {
        var platform = Runtime.Device.Platform;
        var how = platform is 11 or 8
            ? "Tap the reset key"
            : "Press " + InputBindings.KeyLabel(Runtime.Input.Bindings[InputBindings.ResetVehicle].Key(0));
        var cost = _hud is { HasClock: true } && _reset!.timePenalty > 0f
            ? " (costs " + _reset.timePenalty.ToString("0", CultureInfo.InvariantCulture) + " s)"
            : "";
        return "Stuck? " + how + " to get back on the road" + cost;
    }

    protected override void OnGUI()
    {
        var gui = Runtime.Gui;
        if (_text is null || !gui.IsPainting) return;
        var area = gui.SafeArea;
        var unit = area.Height / 720f;
        _style.FontSize = 24f * unit;
        var width = gui.CalcSize(_text, _style).X + 48f * unit;
        // Low in the middle, over the road behind the truck: clear of the clock, the objective
        // strip, the speedometer and a phone's pedals.
        var rect = new Rect(area.X + (area.Width - width) * 0.5f, area.Y + area.Height * 0.70f, width, 48f * unit);
        gui.ResetMatrix();
        gui.Color = Color.White;
        gui.Panel(rect, 16f * unit);
        _style.TextColor = Ink;
        gui.Label(rect, _text, _style);
    }
}
