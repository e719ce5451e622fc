using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Input;
using CargoTown.Engine.Rendering;

namespace CargoTown.Engine.Physics;

/// <summary>
/// On-screen driving controls for a phone: a steering pad at the bottom left (slide a finger
/// across it), two pedals at the bottom right (gas above, brake below) and a reset button over
/// the pedals. The controls stage hit-tests them (<see cref="Sample"/>) for the
/// <see cref="WheeledVehicle"/> they belong to, once a frame before the physics steps, so a finger
/// acts in the same frame as a key; the immediate-mode pass only draws them.
/// Shown only where input comes as touches, unless <see cref="showOnDesktop"/>.
///
/// A game HUD with pedals of its own places them here (<see cref="PlacePedals"/>): the controls
/// then hit-test those rectangles and draw no pedals, so the player sees and presses one set. A
/// <see cref="steering"/> control of the game's replaces the steering pad the same way, and
/// <see cref="reverse"/> (a gear in R) makes the gas pedal back up.
/// </summary>
public sealed class VehicleTouchControls : Component
{
    private static readonly Color PadFill = Color.FromHex("#1E2A3A").WithAlpha(0.55f);
    private static readonly Color PadEdge = Color.FromHex("#F4F1E8").WithAlpha(0.6f);
    private static readonly Color Knob = Color.FromHex("#F4F1E8").WithAlpha(0.9f);
    private static readonly Color Gas = Color.FromHex("#18A999");
    private static readonly Color BrakeColor = Color.FromHex("#FF8C1A");
    private static readonly Color ResetColor = Color.FromHex("#1E2A3A").WithAlpha(0.8f);

    /// <summary>Show (and accept the mouse as a finger) on a desktop too.</summary>
    public bool showOnDesktop;

    /// <summary>Size of the controls as a fraction of the screen's shorter side.</summary>
    public float size = 0.24f;

    /// <summary>Steering drawn by the game (a wheel); while set the steering pad is neither drawn nor hit-tested.</summary>
    public ITouchSteering? steering;

    /// <summary>The gear is in reverse: the gas pedal backs up and the brake pedal holds the truck (see <see cref="PlayerControls"/>).</summary>
    public bool reverse;

    /// <summary>The game's HUD is away (paused, on foot): nothing is drawn and no finger counts.</summary>
    public bool hidden;

    /// <summary>−1 … 1 while a finger is on the steering pad, else 0.</summary>
    public float Steer { get; private set; }

    /// <summary>1 while a finger is on the gas pedal.</summary>
    public float Throttle { get; private set; }

    /// <summary>1 while a finger is on the brake pedal.</summary>
    public float Brake { get; private set; }

    /// <summary>True in the frame a finger came down on the reset button.</summary>
    public bool ResetPressed { get; private set; }

    /// <summary>True while a finger is on the reset button.</summary>
    public bool ResetHeld { get; private set; }

    /// <summary>True when the controls are on screen and take fingers.</summary>
    public bool IsShown => ShouldShow();

    /// <summary>True while the pedals are the game HUD's (<see cref="PlacePedals"/>).</summary>
    public bool PedalsPlaced { get; private set; }

    private int _sampledFrame = -1;
    private Rect _placedGas, _placedBrake;

    private bool ShouldShow() => IsActiveAndEnabled && !hidden && (Runtime.Input.TouchSupported || showOnDesktop);

    /// <summary>
    /// The game's HUD draws the pedals at these rectangles (GUI pixels from the top-left): they are
    /// what fingers press from now on, and these controls stop drawing pedals of their own.
    /// </summary>
    public void PlacePedals(Rect gas, Rect brake)
    {
        _placedGas = gas;
        _placedBrake = brake;
        PedalsPlaced = true;
    }

    /// <summary>Layout in GUI pixels from the top-left: the steering pad, the gas and the brake pedal.</summary>
    public void GetLayout(out Rect steerPad, out Rect gas, out Rect brake)
    {
        var gui = Runtime.Gui;
        float w = gui.ScreenWidth, h = gui.ScreenHeight;
        var unit = MathF.Max(40f, MathF.Min(w, h) * Math.Clamp(size, 0.05f, 0.5f));
        var margin = MathF.Max(12f, MathF.Min(w, h) * 0.05f);
        steerPad = new Rect(margin, h - margin - unit, unit * 1.8f, unit);
        var pedalWidth = unit * 0.62f;
        var pedalHeight = unit * 0.95f;
        gas = new Rect(w - margin - pedalWidth, h - margin - pedalHeight, pedalWidth, pedalHeight);
        brake = new Rect(gas.X - margin * 0.6f - pedalWidth, h - margin - pedalHeight * 0.75f, pedalWidth, pedalHeight * 0.75f);
        if (PedalsPlaced)
        {
            gas = _placedGas;
            brake = _placedBrake;
        }
    }

    /// <summary>The reset button, GUI pixels from the top-left: a small key over the brake pedal.</summary>
    public Rect GetResetButton()
    {
        GetLayout(out _, out var gas, out var brake);
        // Close over the brake pedal and clear of the taller pedal, so it keeps out of the HUD above.
        var side = brake.Width * 0.55f;
        var top = MathF.Min(gas.Y, brake.Y);
        return new Rect(brake.Center.X - side * 0.5f, top - side - brake.Width * 0.08f, side, side);
    }

    protected override void OnDisable() => Clear();

    private void Clear()
    {
        Steer = Throttle = Brake = 0f;
        ResetPressed = ResetHeld = false;
    }

    /// <summary>
    /// Hit-tests the fingers (or, with <see cref="showOnDesktop"/>, the held mouse) against the
    /// controls for this frame; a second call in the same frame keeps the first answer. False, with
    /// everything released, while the controls are not shown.
    /// </summary>
    public bool Sample()
    {
        var frame = Time.FrameCount;
        if (frame == _sampledFrame) return ShouldShow();
        _sampledFrame = frame;
        if (!ShouldShow())
        {
            Clear();
            return false;
        }
        GetLayout(out var pad, out var gas, out var brake);
        var reset = GetResetButton();
        var input = Runtime.Input;
        var height = Runtime.Gui.ScreenHeight;
        float steer = 0f, throttle = 0f, stop = 0f;
        // A steering control of the game's takes the place of the pad: no finger steers through the pad.
        var wheel = steering;
        bool padTaken = wheel is not null, resetting = false;
        if (wheel is not null && !wheel.TrySteer(out steer)) steer = 0f;
        if (input.TouchSupported)
        {
            for (var i = 0; i < input.TouchCount; i++)
            {
                var touch = input.GetTouch(i);
                if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
                var p = new Vector2(touch.Position.X, height - touch.Position.Y);
                Apply(p, pad, gas, brake, reset, ref steer, ref throttle, ref stop, ref padTaken, ref resetting);
            }
        }
        else if (input.GetMouseButton(0))
        {
            var m = input.MousePosition;
            Apply(new Vector2(m.X, height - m.Y), pad, gas, brake, reset, ref steer, ref throttle, ref stop, ref padTaken, ref resetting);
        }
        Steer = steer;
        Throttle = throttle;
        Brake = stop;
        ResetPressed = resetting && !ResetHeld;
        ResetHeld = resetting;
        return true;
    }

    protected override void OnGUI()
    {
        var gui = Runtime.Gui;
        if (!gui.IsPainting || !ShouldShow()) return;
        gui.ResetMatrix();
        GetLayout(out var pad, out var gas, out var brake);
        if (steering is null)
        {
            gui.Box(pad, PadFill, pad.Height * 0.5f, 3f, PadEdge);
            var knobSize = pad.Height * 0.7f;
            var travel = (pad.Width - knobSize) * 0.5f - pad.Height * 0.15f;
            var c = pad.Center + new Vector2(Steer * travel, 0f);
            gui.Box(new Rect(c.X - knobSize * 0.5f, c.Y - knobSize * 0.5f, knobSize, knobSize), Knob, knobSize * 0.5f);
        }
        if (!PedalsPlaced)
        {
            gui.Box(gas, Throttle > 0f ? Gas : Gas.WithAlpha(0.6f), 14f, 3f, PadEdge);
            gui.Box(brake, Brake > 0f ? BrakeColor : BrakeColor.WithAlpha(0.6f), 14f, 3f, PadEdge);
        }
        if (brake.Width > 0f) DrawReset(gui, GetResetButton());
    }

    /// <summary>A round key with a turning arrow drawn in boxes: an open ring and its arrow head.</summary>
    private void DrawReset(Gui gui, Rect r)
    {
        gui.Box(r, ResetHeld ? Knob.WithAlpha(0.5f) : ResetColor, r.Width * 0.5f, 3f, PadEdge);
        var c = r.Center;
        var ring = r.Width * 0.46f;
        gui.Box(new Rect(c.X - ring * 0.5f, c.Y - ring * 0.5f, ring, ring), ResetColor.WithAlpha(0f), ring * 0.5f, 3f, Knob);
        var head = r.Width * 0.16f;
        gui.Box(new Rect(c.X + ring * 0.5f - head * 0.5f, c.Y - head, head, head), Knob, 2f);
    }

    private static void Apply(Vector2 p, Rect pad, Rect gas, Rect brake, Rect reset, ref float steer, ref float throttle, ref float stop, ref bool steering, ref bool resetting)
    {
        if (reset.Width > 0f && reset.Contains(p)) resetting = true;
        else if (pad.Contains(p) && !steering)
        {
            steering = true;
            var half = pad.Width * 0.5f - pad.Height * 0.3f;
            steer = half > 0f ? Math.Clamp((p.X - pad.Center.X) / half, -1f, 1f) : 0f;
        }
        else if (gas.Contains(p)) throttle = 1f;
        else if (brake.Contains(p)) stop = 1f;
    }
}
