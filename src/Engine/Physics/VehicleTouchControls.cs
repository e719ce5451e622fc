using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Input;
using CargoTown.Engine.Rendering;

namespace CargoTown.Engine.Physics;

/// <summary>
/// On-screen driving controls for a phone: a steering pad at the bottom left (slide a finger
/// across it) and two pedals at the bottom right (gas above, brake below). Drawn and hit-tested
/// in the immediate-mode pass; a <see cref="WheeledVehicle"/> on the same object reads them.
/// Shown only where input comes as touches, unless <see cref="showOnDesktop"/>.
/// </summary>
public sealed class VehicleTouchControls : Component
{
    private static readonly Color PadFill = Color.FromHex("#1E2A3A").WithAlpha(0.55f);
    private static readonly Color PadEdge = Color.FromHex("#F4F1E8").WithAlpha(0.6f);
    private static readonly Color Knob = Color.FromHex("#F4F1E8").WithAlpha(0.9f);
    private static readonly Color Gas = Color.FromHex("#18A999");
    private static readonly Color BrakeColor = Color.FromHex("#FF8C1A");

    /// <summary>Show (and accept the mouse as a finger) on a desktop too.</summary>
    public bool showOnDesktop;

    /// <summary>Size of the controls as a fraction of the screen's shorter side.</summary>
    public float size = 0.24f;

    /// <summary>−1 … 1 while a finger is on the steering pad, else 0.</summary>
    public float Steer { get; private set; }

    /// <summary>1 while a finger is on the gas pedal.</summary>
    public float Throttle { get; private set; }

    /// <summary>1 while a finger is on the brake pedal.</summary>
    public float Brake { get; private set; }

    /// <summary>True when the controls are on screen and take fingers.</summary>
    public bool IsShown => ShouldShow();

    private bool ShouldShow() => IsActiveAndEnabled && (Runtime.Input.TouchSupported || showOnDesktop);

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
    }

    protected override void OnDisable()
    {
        Steer = Throttle = Brake = 0f;
    }

    protected override void OnGUI()
    {
        if (!ShouldShow())
        {
            Steer = Throttle = Brake = 0f;
            return;
        }
        var gui = Runtime.Gui;
        gui.ResetMatrix();
        GetLayout(out var pad, out var gas, out var brake);
        HitTest(gui, pad, gas, brake);

        if (!gui.IsPainting) return;
        gui.Box(pad, PadFill, pad.Height * 0.5f, 3f, PadEdge);
        var knobSize = pad.Height * 0.7f;
        var travel = (pad.Width - knobSize) * 0.5f - pad.Height * 0.15f;
        var c = pad.Center + new Vector2(Steer * travel, 0f);
        gui.Box(new Rect(c.X - knobSize * 0.5f, c.Y - knobSize * 0.5f, knobSize, knobSize), Knob, knobSize * 0.5f);
        gui.Box(gas, Throttle > 0f ? Gas : Gas.WithAlpha(0.6f), 14f, 3f, PadEdge);
        gui.Box(brake, Brake > 0f ? BrakeColor : BrakeColor.WithAlpha(0.6f), 14f, 3f, PadEdge);
    }

    private void HitTest(Gui gui, Rect pad, Rect gas, Rect brake)
    {
        var input = Runtime.Input;
        float steer = 0f, throttle = 0f, stop = 0f;
        var steering = false;
        if (input.TouchSupported)
        {
            for (var i = 0; i < input.TouchCount; i++)
            {
                var touch = input.GetTouch(i);
                if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
                Apply(gui.FromPointer(touch.Position), pad, gas, brake, ref steer, ref throttle, ref stop, ref steering);
            }
        }
        else if (input.GetMouseButton(0))
        {
            var p = input.MousePosition;
            Apply(gui.FromPointer(new Vector2(p.X, p.Y)), pad, gas, brake, ref steer, ref throttle, ref stop, ref steering);
        }
        Steer = steer;
        Throttle = throttle;
        Brake = stop;
    }

    private static void Apply(Vector2 p, Rect pad, Rect gas, Rect brake, ref float steer, ref float throttle, ref float stop, ref bool steering)
    {
        if (pad.Contains(p) && !steering)
        {
            steering = true;
            var half = pad.Width * 0.5f - pad.Height * 0.3f;
            steer = half > 0f ? Math.Clamp((p.X - pad.Center.X) / half, -1f, 1f) : 0f;
        }
        else if (gas.Contains(p)) throttle = 1f;
        else if (brake.Contains(p)) stop = 1f;
    }
}
