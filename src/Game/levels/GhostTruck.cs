using System.Globalization;
using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Rendering;
using CargoTown.Game.Play;
using CargoTown.Game.Shell;

namespace CargoTown.Game.Levels;

/// <summary>
/// The ghost of the player's best run of a career level: the chosen truck's meshes, washed pale
/// blue and see-through, driving the best track again by the level clock, interpolated between
/// its samples. It is only meshes — no body, no collider, no trigger — so traffic, stops, the
/// physics and the state of the run are the same with it as without it; it stands still while the
/// level is paused, because the level clock does. The "Ghost" setting switches it off.
///
/// Each time the player reaches a stop the ghost reached too, a small pill under the lives says
/// how far ahead or behind the ghost was there, in seconds.
/// </summary>
public sealed class GhostTruck : Component
{
    public const string EventName = "ghost";
    public const string ObjectName = "Ghost";

    /// <summary>The HUD controller: the truck whose meshes the ghost wears.</summary>
    public HudCameraScript? hud;
    /// <summary>This run's track: its stops reached give the splits against the ghost.</summary>
    public RunTrack? track;
    /// <summary>The ghost's tint (its alpha is how much of it shows).</summary>
    public Color tint = new(0.62f, 0.82f, 1f, 0.35f);
    /// <summary>Seconds a split shows after a stop is reached.</summary>
    public float splitSeconds = 4f;

    private RunTrackFile? _best;
    private GameObject? _ghost;
    private int _cursor;
    private int _settingsVersion = -1;
    private bool _shown;
    private float[] _ghostStops = Array.Empty<float>();
    private int _eventsSeen;
    private int _reachedSeen;
    private string? _split;
    private bool _ghostAhead;
    private float _splitShownAt = float.NegativeInfinity;
    private readonly GuiStyle _style = GuiStyle.Hud(26f);

    private static readonly Color Ahead = Color.FromHex("#7FC4FF");
    private static readonly Color Behind = Color.FromHex("#8EE07A");

    /// <summary>The best run the ghost drives, when the level has one.</summary>
    public RunTrackFile? Best => _best;

    /// <summary>The ghost's object, once it has been on the road.</summary>
    public GameObject? Ghost => _ghost;

    /// <summary>The ghost is on the road now.</summary>
    public bool IsShown => _ghost is { ActiveInHierarchy: true };

    /// <summary>The last split, as the pill shows it ("Ghost 2.4 s ahead"), or null before the first.</summary>
    public string? Split => _split;

    protected override void Start()
    {
        var level = Runtime.Store.GetInt(StoreKeys.Level);
        if (hud is null || level < 1 || SceneManager.ActiveScene.Name == SceneNames.FreeDriving) return;
        _best = RunTracks.Load(RunTracks.BestPath(Runtime.Options.DataDirectory, level), Runtime.Log);
        if (_best is null) return;
        if (_best.Level != level || _best.Outcome != LevelOutcome.LevelComplete || _best.SampleCount < 2)
        {
            Runtime.Log.Warning($"Run track: the best track of level {level} holds no won run of it; no ghost is shown.");
            _best = null;
            return;
        }
        _ghostStops = ReachedTimes(_best.Events);
    }

    protected override void Update()
    {
        if (_best is null) return;
        // The setting can change on the pause menu's settings: the ghost follows it at once.
        if (_settingsVersion != Runtime.Settings.Version)
        {
            _settingsVersion = Runtime.Settings.Version;
            _shown = GameSettings.ShowGhost(Runtime.Settings);
        }
        if (!_shown)
        {
            if (_ghost is { ActiveSelf: true }) _ghost.SetActive(false);
            return;
        }
        if (_ghost is null)
        {
            // The HUD puts the chosen truck in play at its start; the ghost wears what it shows.
            if (hud?.Truck is not { ActiveInHierarchy: true } truck) return;
            _ghost = Build(truck);
            var level = _best.Level;
            var samples = _best.SampleCount;
            var seconds = _best.Seconds;
            Runtime.Trace.Write(EventName, w =>
            {
                w.WriteNumber("level", level);
                w.WriteNumber("samples", samples);
                w.WriteNumber("seconds", MathF.Round(seconds, 2));
            });
        }
        var t = Time.TimeSinceLevelLoad;
        _best.PoseAt(t, ref _cursor, out var position, out var rotation);
        var pose = _ghost.Transform;
        pose.Position = position;
        pose.Rotation = rotation;
        // Once the best run is over (it won there), the ghost has nowhere more to go.
        var over = t > _best.Duration + 1f;
        if (_ghost.ActiveSelf == over) _ghost.SetActive(!over);
        WatchSplits(t);
    }

    private void WatchSplits(float t)
    {
        if (track is null) return;
        // Events only grow: only the new ones are looked at.
        for (; _eventsSeen < track.EventCount; _eventsSeen++)
        {
            var e = track.EventAt(_eventsSeen);
            if (e.Kind != RunEventKind.StopReached) continue;
            var ordinal = _reachedSeen++;
            // The start stop is where both runs begin: no split there.
            if (ordinal == 0 || ordinal >= _ghostStops.Length) continue;
            var gap = e.Time - _ghostStops[ordinal];
            _ghostAhead = gap > 0f;
            _split = "Ghost " + MathF.Abs(gap).ToString("0.0", CultureInfo.InvariantCulture) + (_ghostAhead ? " s ahead" : " s behind");
            _splitShownAt = t;
        }
    }

    protected override void OnGUI()
    {
        var gui = Runtime.Gui;
        if (_split is null || !_shown || !gui.IsPainting || hud is null || hud.gameOver) return;
        if (Time.TimeSinceLevelLoad - _splitShownAt > splitSeconds) return;
        var area = gui.SafeArea;
        var unit = area.Height / 720f;
        // Under the lives, clear of the clock and the objective strip.
        var rect = new Rect(area.X + MathF.Max(area.Width * 0.04f, 24f * unit), area.Y + area.Height * 0.44f, 300f * unit, 48f * unit);
        gui.ResetMatrix();
        gui.Color = Color.White;
        gui.Panel(rect, 16f * unit);
        _style.FontSize = 24f * unit;
        _style.TextColor = _ghostAhead ? Ahead : Behind;
        gui.Label(rect, _split, _style);
    }

    /// <summary>The level times at which a run reached each of its stops, in order.</summary>
    public static float[] ReachedTimes(RunEvent[] events)
    {
        var n = 0;
        foreach (var e in events) if (e.Kind == RunEventKind.StopReached) n++;
        var times = new float[n];
        n = 0;
        foreach (var e in events) if (e.Kind == RunEventKind.StopReached) times[n++] = e.Time;
        return times;
    }

    /// <summary>
    /// A ghost of <paramref name="truck"/>: one child per mesh it shows, placed as on the truck,
    /// with a pale copy of the mesh under the see-through tint. Nothing else of the truck comes along.
    /// </summary>
    private GameObject Build(GameObject truck)
    {
        var scene = GameObject.Scene;
        var root = scene.CreateObject(ObjectName);
        var renderers = new List<MeshRenderer>();
        truck.GetComponentsInChildren(renderers);
        Matrix4x4.Invert(truck.Transform.LocalToWorldMatrix, out var toTruck);
        foreach (var r in renderers)
        {
            if (r.mesh is null || !r.visible || !r.Enabled || r.IsTranslucent) continue;
            var part = scene.CreateObject(r.GameObject.Name, root.Transform);
            if (Matrix4x4.Decompose(r.Transform.LocalToWorldMatrix * toTruck, out var scale, out var rotation, out var position))
            {
                part.Transform.LocalPosition = position;
                part.Transform.LocalRotation = rotation;
                part.Transform.LocalScale = scale;
            }
            var renderer = part.AddComponent<MeshRenderer>();
            renderer.mesh = Washed(r.mesh);
            renderer.color = tint;
            renderer.castShadows = false;
        }
        return root;
    }

    /// <summary>The same shape with its colours turned to shades of the ghost's pale blue (lighter parts stay lighter).</summary>
    public static Mesh Washed(Mesh mesh)
    {
        var colours = new Color[mesh.Colors.Length];
        for (var i = 0; i < colours.Length; i++)
        {
            var c = mesh.Colors[i];
            var light = 0.55f + 0.45f * (0.299f * c.R + 0.587f * c.G + 0.114f * c.B);
            colours[i] = new Color(light, light, light, 1f);
        }
        var copy = new Mesh(mesh.Name + " ghost");
        copy.SetData(mesh.Positions, mesh.Normals, colours, mesh.Indices, mesh.Uv, mesh.Emission);
        return copy;
    }
}
