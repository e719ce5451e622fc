using CargoTown.Engine.Core;
using CargoTown.Engine.Rendering;

namespace CargoTown.Game.Play;

/// <summary>
/// The speedometer of every HUD: the driven vehicle's speed over the ground in whole km/h, on a
/// panel of its own (the clock's panel is away in free driving). The number's text is written only
/// when it changes, from texts made once.
/// </summary>
public sealed class HudSpeedometer : Component
{
    /// <summary>The readout stops here; no vehicle of the game goes faster.</summary>
    public const int MaxShown = 299;

    private static readonly string[] Numbers = MakeNumbers();

    public HudCameraScript? hud;
    public TextMesh? number;

    private int _shown = -1;

    /// <summary>The speed shown, km/h (−1 before the first frame).</summary>
    public int Shown => _shown;

    protected override void Update()
    {
        var kmh = hud?.DrivenVehicle?.CurrentSpeed ?? 0f;
        var n = Math.Clamp((int)MathF.Round(kmh), 0, MaxShown);
        if (n == _shown || number is null) return;
        _shown = n;
        number.text = Numbers[n];
    }

    private static string[] MakeNumbers()
    {
        var texts = new string[MaxShown + 1];
        for (var i = 0; i < texts.Length; i++) texts[i] = HudArt.Number(i);
        return texts;
    }
}
