using System.Numerics;

namespace CargoTown.Engine.Core;

/// <summary>Scene-wide look: sky gradient, fog, ambient and sun. Read by the renderer.</summary>
public sealed class SceneEnvironment
{
    public Color SkyTop { get; set; } = Color.FromHex("#5C9BD6");
    public Color SkyHorizon { get; set; } = Color.FromHex("#DCEBF5");
    public Color Ambient { get; set; } = new(0.45f, 0.47f, 0.52f);
    public Color FogColor { get; set; } = Color.FromHex("#DCEBF5");
    /// <summary>Distance at which fog starts, metres.</summary>
    public float FogStart { get; set; } = 80f;
    /// <summary>Distance at which fog hides everything, metres.</summary>
    public float FogEnd { get; set; } = 320f;
    /// <summary>Direction the sunlight travels, world space.</summary>
    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(0.45f, -0.8f, 0.4f));
    public Color SunColor { get; set; } = new(1f, 0.96f, 0.88f);
    /// <summary>Scene background when no sky is drawn (menus).</summary>
    public Color Background { get; set; } = Color.FromHex("#1E2A3A");
    public bool DrawSky { get; set; } = true;
    /// <summary>How far the lights of the night are on, 0 by day to 1 after dark: lit windows and lamp glass glow.</summary>
    public float NightGlow { get; set; }
}
