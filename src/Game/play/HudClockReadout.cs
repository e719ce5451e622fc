using System.Globalization;
using CargoTown.Engine.Core;
using CargoTown.Engine.Rendering;

namespace CargoTown.Game.Play;

/// <summary>
/// Makes the HUD's clock readable at a glance: writes the remaining time as "m:ss" into a text
/// mesh beside the time bar and tints the bar by the earnings tier it is in (green while the top
/// tier holds, then yellow, orange and red). It only reads the HUD controller.
/// </summary>
public sealed class HudClockReadout : Component
{
    public HudCameraScript? hud;
    public TextMesh? clockText;
    public SpriteRenderer? bar;

    public Color topTier = Color.FromHex("#4CD964");
    public Color secondTier = Color.FromHex("#F6D32D");
    public Color thirdTier = Color.FromHex("#FF8C1A");
    public Color lastTier = Color.FromHex("#FF4B3E");

    // Every readout the clock can show up to 999 seconds, made once, so that ticking allocates nothing.
    private const int MaxSeconds = 999;
    private string[] _texts = Array.Empty<string>();
    private int _shown = -1;

    protected override void Awake()
    {
        _texts = new string[MaxSeconds + 1];
        for (var s = 0; s <= MaxSeconds; s++)
        {
            _texts[s] = (s / 60).ToString(CultureInfo.InvariantCulture) + ":" + (s % 60).ToString("00", CultureInfo.InvariantCulture);
        }
    }

    protected override void Update()
    {
        if (hud is null) return;
        // Whole seconds rounded up: "0:00" shows only when the clock has run out.
        var seconds = (int)Math.Clamp(MathF.Ceiling(hud.mytime), 0f, MaxSeconds);
        if (clockText is not null && seconds != _shown)
        {
            _shown = seconds;
            clockText.text = _texts[seconds];
        }
        if (bar is not null) bar.color = TierColor(hud.timeBarValue);
    }

    private Color TierColor(float share) =>
        share > 0.8f ? topTier : share > 0.5f ? secondTier : share > 0.3f ? thirdTier : lastTier;
}
