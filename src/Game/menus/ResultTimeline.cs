using System.Numerics;
using CargoTown.Engine.Content;
using CargoTown.Engine.Core;
using CargoTown.Engine.Rendering;
using CargoTown.Game.Levels;
using CargoTown.Game.Shell;

namespace CargoTown.Game.Menus;

/// <summary>
/// "What happened", beside the result panel after a time up or a crash: a small map of the route
/// driven with the stops, the lives lost and the end marked, and a timeline of the run — a bar per
/// stretch from stop to stop with its seconds, a mark for each life lost and the end. When the
/// level has a best run, the stretches where its ghost was quicker are drawn pale blue on both.
///
/// It reads the level's last track from the data folder and shows nothing when that track is not
/// of the run the store reports (a replayed run keeps none). The card goes where the screen has the
/// most room beside the panel — left of it, right of it clear of the rectangle ad, or above that
/// ad — inside the safe area, so a banner's strip never covers it.
/// </summary>
public sealed class ResultTimeline : Component
{
    public const string EventName = "timeline";

    /// <summary>The camera that shows the result panel.</summary>
    public Camera? cam;
    /// <summary>The result panel the card stands beside.</summary>
    public GameObject? panel;
    /// <summary>The panel's size, world units, and how far its title ribbon rises above its centre.</summary>
    public Vector2 panelSize = new(5.2f, 4.8f);
    public float ribbonTop = 3.1f;
    /// <summary>While this shows (the next scene loading), the card is not drawn.</summary>
    public GameObject? loading;

    // The card's design: 340 wide, 500 high; everything in it scales with it.
    private const float DesignWidth = 340f;
    private const float DesignHeight = 500f;

    private RunStory? _story;
    private Texture2D? _map;
    private string[] _legNames = Array.Empty<string>();
    private string[] _legSeconds = Array.Empty<string>();
    private Color[] _legColours = Array.Empty<Color>();
    private string _summary = "";
    private string _legend = "";
    private readonly GuiStyle _title = GuiStyle.Hud(26f);
    private readonly GuiStyle _small = new() { FontSize = 15f, Alignment = TextAnchor.MiddleCenter };
    private readonly GuiStyle _line = new() { FontSize = 16f, Alignment = TextAnchor.MiddleCenter };
    private readonly GuiStyle _soft = new() { FontSize = 14f, Alignment = TextAnchor.MiddleCenter, TextColor = Color.FromHex("#B9C6D6") };

    private static readonly Color Track = Color.FromHex("#0F1724");

    /// <summary>The story shown, or null when the screen shows none.</summary>
    internal RunStory? Story => _story;

    /// <summary>The card on screen as last laid out, pixels from the top-left (empty before the first frame's late step).</summary>
    public Rect CardRect { get; private set; }

    protected override void Start()
    {
        var store = Runtime.Store;
        var outcome = store.GetString(StoreKeys.GameOver);
        if (outcome != LevelOutcome.TimeUp && outcome != LevelOutcome.Crash) return;
        var level = store.GetInt(StoreKeys.Level);
        var dir = Runtime.Options.DataDirectory;
        var track = RunTracks.Load(RunTracks.LastPath(dir, level), Runtime.Log);
        if (track is null || track.Level != level || track.Outcome != outcome || (track.Seconds > 0f ? (int)track.Seconds : 0) != store.GetInt(StoreKeys.Time))
        {
            Log.Once(LogLevel.Debug, "timeline-none", $"Result screen: no track of this run of level {level}; nothing to tell.");
            return;
        }
        var best = RunTracks.Load(RunTracks.BestPath(dir, level), Runtime.Log);
        if (best is not null && (best.Level != level || best.Outcome != LevelOutcome.LevelComplete)) best = null;
        var career = new LevelSelectionCareerSource(Runtime.Log);
        var route = career.Route(level);
        var chain = route is null ? null : Kinds(route);
        _story = RunStory.Tell(track, best, chain);
        _map = ResultMapArt.Draw(_story, career.Map(), career.Picture(16), route);
        var legs = _story.Legs;
        _legNames = new string[legs.Length];
        _legSeconds = new string[legs.Length];
        _legColours = new Color[legs.Length];
        for (var i = 0; i < legs.Length; i++)
        {
            _legNames[i] = RunStory.Label(legs[i].Kind);
            _legSeconds[i] = RunStory.Seconds(legs[i].Seconds);
            _legColours[i] = RunStory.ColourOf(legs[i].Kind);
        }
        _summary = _story.Summary();
        _legend = best is null ? "Orange: the way you drove" : "Blue: where your ghost was quicker";
        var story = _story;
        var hasMap = _map is not null;
        Runtime.Trace.Write(EventName, w =>
        {
            w.WriteNumber("level", level);
            w.WriteString("outcome", outcome);
            w.WriteNumber("legs", story.Legs.Length);
            w.WriteNumber("lives_lost", story.LivesLost.Length);
            w.WriteBoolean("ghost", story.Best is not null);
            w.WriteBoolean("map", hasMap);
        });
    }

    /// <summary>The kinds of stop a level's route holds, named as its track names them.</summary>
    private static List<string> Kinds(IReadOnlyList<RouteStop> route)
    {
        var kinds = new List<string>(route.Count);
        foreach (var s in route) kinds.Add(s.Kind switch { "pickup" => "load", "delivery" => "unload", _ => s.Kind });
        return kinds;
    }

    // Placed after the frame's moves, so the card stands where the panel has come to rest; the
    // drawing only paints what is placed here.
    protected override void LateUpdate()
    {
        if (_story is null || (loading is not null && loading.ActiveInHierarchy)) return;
        CardRect = Layout(Runtime.Gui);
    }

    protected override void OnGUI()
    {
        var gui = Runtime.Gui;
        if (_story is null || (loading is not null && loading.ActiveInHierarchy)) return;
        var card = CardRect;
        if (!gui.IsPainting || card.Width <= 0f) return;
        var k = card.Width / DesignWidth;
        gui.ResetMatrix();
        gui.Color = Color.White;
        gui.Panel(card, 18f * k);
        _title.FontSize = 24f * k;
        gui.Label(new Rect(card.X, card.Y + 10f * k, card.Width, 36f * k), "WHAT HAPPENED", _title);
        var map = new Rect(card.X + 20f * k, card.Y + 50f * k, 300f * k, 300f * k);
        if (_map is not null) gui.DrawTexture(map, _map);
        else gui.Box(map, Track, 12f * k);
        DrawTimeline(gui, new Rect(card.X + 20f * k, card.Y + 384f * k, 300f * k, 20f * k), k);
        _line.FontSize = 16f * k;
        // The longer endings ("A carton fell off at …") shrink to the card rather than run past it.
        var room = card.Width - 24f * k;
        var wide = gui.CalcSize(_summary, _line).X;
        if (wide > room) _line.FontSize *= room / wide;
        gui.Label(new Rect(card.X, card.Y + 438f * k, card.Width, 22f * k), _summary, _line);
        _soft.FontSize = 14f * k;
        gui.Label(new Rect(card.X, card.Y + 462f * k, card.Width, 20f * k), _legend, _soft);
    }

    private void DrawTimeline(Gui gui, Rect bar, float k)
    {
        var story = _story!;
        var total = MathF.Max(1f, story.EndTime);
        gui.Box(bar, Track, bar.Height * 0.5f);
        _small.FontSize = 15f * k;
        var legs = story.Legs;
        for (var i = 0; i < legs.Length; i++)
        {
            var x0 = bar.X + bar.Width * Math.Clamp(legs[i].From / total, 0f, 1f);
            var x1 = bar.X + bar.Width * Math.Clamp(legs[i].To / total, 0f, 1f);
            if (x1 - x0 < 1f) continue;
            var colour = legs[i].Reached ? _legColours[i] : _legColours[i] * 0.6f;
            var seg = new Rect(x0 + 1f, bar.Y + 2f * k, x1 - x0 - 2f, bar.Height - 4f * k);
            gui.Box(seg, colour.WithAlpha(1f), 5f * k);
            if (legs[i].GhostPulledAhead) gui.Box(new Rect(seg.X, bar.YMax + 2f * k, seg.Width, 4f * k), ResultMapArt.GhostAhead, 2f * k);
            // Labels only where they fit: a name over the bar, the seconds under it.
            if (x1 - x0 >= 34f * k)
            {
                gui.Label(new Rect(x0, bar.Y - 18f * k, x1 - x0, 16f * k), _legNames[i], _small);
                gui.Label(new Rect(x0, bar.YMax + 6f * k, x1 - x0, 16f * k), _legSeconds[i], _small);
            }
        }
        foreach (var t in story.LivesLost)
        {
            var x = bar.X + bar.Width * Math.Clamp(t / total, 0f, 1f);
            var r = 7f * k;
            gui.Box(new Rect(x - r, bar.Y + bar.Height * 0.5f - r, 2f * r, 2f * r), ResultMapArt.LifeLost, r, 2f * k, Color.White);
        }
        // The end: a post at the bar's end in the colour of how it ended.
        var endColour = story.End == RunEventKind.TimeUp ? ResultMapArt.TimeUp : ResultMapArt.Crash;
        var post = new Rect(bar.XMax - 4f * k, bar.Y - 6f * k, 8f * k, bar.Height + 12f * k);
        gui.Box(post, endColour, 3f * k, 2f * k, Color.White);
    }

    /// <summary>Where the card goes this frame: the roomiest place beside the panel, clear of the rectangle ad, inside the safe area.</summary>
    private Rect Layout(Gui gui)
    {
        var safe = gui.SafeArea;
        var m = MathF.Max(8f, safe.Height * 0.02f);
        var camera = cam ?? Runtime.Cameras.Main;
        var p = PanelOnScreen(camera, gui.ScreenHeight);
        var ad = BannerView.PlaceOnScreen(AdSize.MediumRectangle, AdPosition.BottomRight, gui.ScreenWidth, gui.ScreenHeight);
        Span<Rect> rooms = stackalloc Rect[3];
        rooms[0] = Rect.MinMax(safe.X + m, safe.Y + m, p.X - m, safe.YMax - m);
        rooms[1] = Rect.MinMax(p.XMax + m, safe.Y + m, MathF.Min(safe.XMax, ad.X) - m, safe.YMax - m);
        rooms[2] = Rect.MinMax(p.XMax + m, safe.Y + m, safe.XMax - m, MathF.Min(safe.YMax, ad.Y) - m);
        var best = -1;
        var scale = 0f;
        for (var i = 0; i < rooms.Length; i++)
        {
            var r = rooms[i];
            if (r.Width <= 0f || r.Height <= 0f) continue;
            // Never larger than it is designed at 720 pixels high, a third bigger.
            var s = MathF.Min(MathF.Min(r.Width / DesignWidth, r.Height / DesignHeight), 1.35f * safe.Height / 720f);
            if (s > scale)
            {
                scale = s;
                best = i;
            }
        }
        if (best < 0) return default;
        var room = rooms[best];
        var w = DesignWidth * scale;
        var h = DesignHeight * scale;
        return new Rect(room.X + (room.Width - w) * 0.5f, room.Y + (room.Height - h) * 0.5f, w, h);
    }

    /// <summary>The panel with its title ribbon, pixels from the top-left; the middle of the screen without a camera.</summary>
    private Rect PanelOnScreen(Camera? camera, int screenHeight)
    {
        if (camera is null || panel is null) return new Rect(Runtime.Screen.Width * 0.3f, 0f, Runtime.Screen.Width * 0.4f, screenHeight);
        var c = panel.Transform.Position;
        var low = camera.WorldToScreenPoint(new Vector3(c.X - panelSize.X * 0.5f, c.Y - panelSize.Y * 0.5f, c.Z));
        var high = camera.WorldToScreenPoint(new Vector3(c.X + panelSize.X * 0.5f, c.Y + ribbonTop, c.Z));
        return Rect.MinMax(low.X, screenHeight - high.Y, high.X, screenHeight - low.Y);
    }
}
