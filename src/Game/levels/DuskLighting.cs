using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Rendering;
using CargoTown.Engine.Runtime;
using CargoTown.Game.Levels.City;
using CargoTown.Game.Shell;

namespace CargoTown.Game.Levels;

/// <summary>
/// Free driving at dusk, when the player chose it on the mode screen (the store's
/// <see cref="StoreKeys.FreeDriveLight"/>): the sun low in the west and warm, a deep blue sky over
/// an orange horizon that the haze matches, a dimmer, bluer ambient, the town's lit windows and
/// lamp glass glowing, and a pool of light under every street lamp. By day it changes nothing.
/// Runs at start, after the city has been built and before the first frame is drawn.
/// </summary>
public sealed class DuskLighting : Component
{
    /// <summary>The scene's sun, turned low and warm.</summary>
    public Light? sun;
    /// <summary>The city whose lamps light pools on the street.</summary>
    public CityBuilder? city;

    /// <summary>Where the low sun stands: degrees down from level, and the heading its light travels.</summary>
    public float sunElevation = 14f;
    public float sunHeading = 250f;
    public Color sunColor = new(1f, 0.62f, 0.36f);
    public float sunIntensity = 0.85f;
    public Color skyTop = Color.FromHex("#2E3F78");
    public Color skyHorizon = Color.FromHex("#F0A46C");
    public Color ambient = new(0.3f, 0.3f, 0.42f);
    /// <summary>Metres at which the haze starts and where it hides everything.</summary>
    public float fogStart = 30f;
    public float fogEnd = 520f;
    /// <summary>The pools under the lamps: metres across the middle, and the light's colour and strength.</summary>
    public float poolRadius = 8f;
    public Color poolColor = new(0.62f, 0.46f, 0.25f);

    /// <summary>True once this scene has been turned to dusk.</summary>
    public bool IsDusk { get; private set; }

    /// <summary>The object holding the lamps' pools of light, once made.</summary>
    public LightPools? Pools { get; private set; }

    public static bool DuskChosen(GameRuntime runtime) => runtime.Store.GetString(StoreKeys.FreeDriveLight) == StoreKeys.Dusk;

    protected override void Start()
    {
        if (!DuskChosen(Runtime)) return;
        IsDusk = true;
        var env = GameObject.Scene.Environment;
        env.SkyTop = skyTop;
        env.SkyHorizon = skyHorizon;
        env.FogColor = skyHorizon;
        env.FogStart = fogStart;
        env.FogEnd = fogEnd;
        env.Ambient = ambient;
        env.SunColor = sunColor;
        env.NightGlow = 1f;
        // Degrees as a scene file turns the sun: down from level, then the heading.
        var rotation = MathUtil.FromEuler(new Vector3(sunElevation, sunHeading, 0f));
        env.SunDirection = Vector3.Transform(Vector3.UnitZ, rotation);
        if (sun is not null)
        {
            sun.Transform.Rotation = rotation;
            sun.color = sunColor;
            sun.intensity = sunIntensity;
        }
        if (city is null || city.LampHeads.Count == 0) return;
        var points = new Vector3[city.LampHeads.Count];
        for (var i = 0; i < points.Length; i++)
        {
            var head = city.LampHeads[i];
            // Lying just over the pavement, so the part over the kerb is not hidden under it.
            points[i] = new Vector3(head.X, CityHeights.Pavement + 0.03f, head.Z);
        }
        var holder = GameObject.Scene.CreateObject("Lamp Light", Transform);
        Pools = holder.AddComponent<LightPools>();
        Pools.points = points;
        Pools.radius = poolRadius;
        Pools.color = poolColor;
    }
}
