using CargoTown.Engine.Core;
using CargoTown.Engine.Rendering;

namespace CargoTown.Game.Levels;

/// <summary>
/// The distance to the next objective along the roads, next to the objective strip: "412 m",
/// "1.2 km". Empty (and its pill hidden with it) when there is nowhere to go, or the truck is there. Steps of 5 m under
/// 100 m and of 10 m above, so the number settles while the truck waits at a corner; every text is
/// made at start, so a drive across town allocates none.
/// </summary>
public sealed class RouteDistanceLabel : Component
{
    /// <summary>The route measured; found in the scene at start when the scene does not set it.</summary>
    public GuidanceRoute? route;
    /// <summary>The text written to; this object's own when unset.</summary>
    public TextMesh? text;

    /// <summary>Nearer than this the truck is at the objective and the label says nothing, metres.</summary>
    public float arrivedMetres = 8f;

    private const int Slots = 400;
    private readonly string?[] _texts = new string?[Slots];

    protected override void Start()
    {
        text ??= GetComponent<TextMesh>();
        for (var slot = 0; slot < Slots; slot++) _texts[slot] ??= Format(Metres(slot));
        if (route is null) Runtime.Scenes.ActiveScene.Walk(go => route ??= go.GetComponent<GuidanceRoute>());
    }

    protected override void LateUpdate()
    {
        if (text is null) return;
        // On the stop itself the board and the progress bar say what to do; no "0 m".
        var say = route is { HasRoute: true, Goal: not null } r && r.LengthMetres >= arrivedMetres ? TextFor(r.LengthMetres) : "";
        if (!ReferenceEquals(say, text.text)) text.text = say;
    }

    /// <summary>What the label says for <paramref name="metres"/> along the roads.</summary>
    public string TextFor(float metres)
    {
        var slot = Slot(metres);
        if (slot < 0) return Format(metres);
        return _texts[slot] ??= Format(Metres(slot));
    }

    /// <summary>The label's words for a distance, rounded as the label rounds it.</summary>
    public static string Format(float metres)
    {
        if (float.IsNaN(metres) || metres < 0f) metres = 0f;
        if (metres >= 1000f) return (MathF.Round(metres / 100f) / 10f).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " km";
        var step = metres < 100f ? 5f : 10f;
        return ((int)(MathF.Round(metres / step) * step)).ToString(System.Globalization.CultureInfo.InvariantCulture) + " m";
    }

    // Slots 0–19 are 0–95 m by 5; 20–109 are 100–990 m by 10; 110 on are 1.0 km on by 0.1 km.
    private static int Slot(float metres)
    {
        if (float.IsNaN(metres) || metres < 0f) return 0;
        if (metres < 97.5f) return (int)MathF.Round(metres / 5f);
        if (metres < 995f) return 10 + (int)MathF.Round(metres / 10f);
        var slot = 100 + (int)MathF.Round(metres / 100f);
        return slot < Slots ? slot : -1;
    }

    private static float Metres(int slot) => slot < 20 ? slot * 5f : slot < 110 ? (slot - 10) * 10f : (slot - 100) * 100f;
}
