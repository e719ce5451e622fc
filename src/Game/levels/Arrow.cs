using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;
using CargoTown.Engine.Rendering;
using CargoTown.Game.Play;

namespace CargoTown.Game.Levels;

/// <summary>
/// An arrow over the truck that shows the way to the level's current objective (the first target
/// still to take): along the guidance route when the scene has one — at the road
/// <see cref="aheadMetres"/> on, so it turns into each corner before the truck does — else
/// straight at the objective. With nothing left to take, or when the next one is the scenery
/// object "Env", the arrow switches itself off for the rest of the scene.
///
/// It rides the truck (its parent) at the highest of its places, from <see cref="high"/> down to
/// <see cref="low"/>, at which the player's camera shows it whole, in front of the truck's own
/// body and clear of every banner the ad layer has up and of the HUD's <see cref="panels"/>: over
/// the cab when the view allows; lower and ahead of the bonnet, else higher over a station board,
/// else back over the cargo box, when a banner, a panel or the camera would hide it there.
/// </summary>
public sealed class Arrow : Component
{
    public const string SceneryName = "Env";

    /// <summary>Kept for scenes that wire it; the arrow does not use it.</summary>
    public GameObject? arrowCollider;
    /// <summary>The level's target objectives (the object tagged "Objectives").</summary>
    public TargetObjectives? tObjectives;
    /// <summary>The way to the objective; with none the arrow points straight at it.</summary>
    public GuidanceRoute? route;
    /// <summary>How far along the route the arrow looks, metres.</summary>
    public float aheadMetres = 30f;
    /// <summary>The arrow's first choice of place, from the truck's origin along its heading (level): just over the cab, below the objective strip as the chase camera sees it.</summary>
    public Vector3 high = new(0f, 3.8f, 2.2f);
    /// <summary>Its last choice: lower, well ahead of the bonnet, over the road the chase camera sees past the cab.</summary>
    public Vector3 low = new(0f, 2.6f, 9f);
    /// <summary>Where it may rise to when nothing ahead shows: high over the cab, above a station board in the middle of the view.</summary>
    public Vector3 over = new(0f, 7f, 2.2f);
    /// <summary>Where it may go back to when nothing ahead or above shows: over the cargo box, which a camera looking steeply down sees lowest.</summary>
    public Vector3 back = new(0f, 4.3f, -2.5f);
    /// <summary>Places tried between <see cref="high"/> and <see cref="low"/>, both ends included.</summary>
    public int places = 8;
    /// <summary>HUD panels the arrow keeps out from under (the objective strip, the clock, the buttons).</summary>
    public GameObject?[] panels = Array.Empty<GameObject?>();
    /// <summary>Half the arrow's width as the chase camera sees it, metres.</summary>
    public float halfWidth = 0.5f;
    /// <summary>Half its height as seen from behind and above (it lies flat), metres.</summary>
    public float halfHeight = 0.35f;

    private readonly List<Rect> _covers = new(4);
    private readonly List<RaycastHit> _hits = new(16);
    private LocalAdService? _ads;
    private HudCameraScript? _hud;
    private bool _lookedUp;
    private Action? _settle;
    private Vector3 _toward;
    private SpriteRenderer?[]? _panels;
    private int _adCovers;
    private int _settledFrame = -1;

    /// <summary>Which of the places the arrow rides at: 0 for <see cref="high"/>, <see cref="places"/> − 1 for <see cref="low"/>, on to 2 × <see cref="places"/> − 1 for <see cref="over"/> and 3 × <see cref="places"/> − 1 for <see cref="back"/>.</summary>
    public int Place { get; private set; }

    protected override void Update()
    {
        if (tObjectives is null) return;
        var next = tObjectives.getNextObjective();
        if (next is null || next.Name == SceneryName)
        {
            GameObject.SetActive(false);
            return;
        }
        _toward = next.Transform.Position;
        var truck = route?.Truck;
        if (route is { HasRoute: true } && truck is not null) _toward = route.PointAhead(truck.Transform.Position, aheadMetres);
        Face();
    }

    /// <summary>Where the arrow points: the road ahead on the route, or the objective itself.</summary>
    public Vector3 Toward => _toward;

    // Level, so that it reads as a direction on the map of the streets, not a dive.
    private void Face()
    {
        var at = Transform.Position;
        var toward = new Vector3(_toward.X, at.Y, _toward.Z);
        if (Vector3.DistanceSquared(toward, at) > 0.01f) Transform.LookAt(toward);
    }

    // Placed once every camera has moved for the frame (they follow in their late steps).
    protected override void OnEnable()
    {
        _settle ??= Settle;
        Runtime.FrameSimulated += _settle;
    }

    protected override void OnDisable()
    {
        if (_settle is not null) Runtime.FrameSimulated -= _settle;
    }

    /// <summary>Picks the arrow's place for this frame's view; later calls in the same frame do nothing.</summary>
    public void Settle()
    {
        var frame = Time.FrameCount;
        if (frame == _settledFrame) return;
        _settledFrame = frame;
        // Only once it rides a truck: until then it has no place of its own.
        if (Transform.Parent is null || !GameObject.ActiveInHierarchy) return;
        LookUp();
        var camera = GuidanceScreen.WorldCamera(Runtime);
        if (camera is null) return;
        Covers();
        // In the truck's heading but level: up a ramp the arrow stays over the road, not tipped back.
        var truck = Transform.Parent!;
        var forward = truck.Forward;
        var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(forward.X, forward.Z));
        var origin = truck.Position;
        var count = Math.Max(2, places);
        for (var i = 0; i < 3 * count; i++)
        {
            Transform.Position = origin + Vector3.Transform(Spot(i, count), yaw);
            if (!Shows(camera)) continue;
            Place = i;
            Face();
            return;
        }
        // Nowhere wholly clear (a camera low behind the cargo, or one risen steeply over the truck
        // near a wall, say): at least in the view and never under an ad, the first such place;
        // else over the cab.
        var screenHeight = Runtime.Screen.Height;
        Place = 0;
        var spot = high;
        for (var i = 0; i < 3 * count; i++)
        {
            var local = Spot(i, count);
            if (!GuidanceScreen.ShowsClear(camera, origin + Vector3.Transform(local, yaw), halfWidth, halfHeight, _covers, _adCovers, screenHeight)) continue;
            Place = i;
            spot = local;
            break;
        }
        Transform.Position = origin + Vector3.Transform(spot, yaw);
        Face();
    }

    // The places in the order they are tried: from over the cab ahead to the low one, then up
    // (over a station board in the middle of the view), then back over the cargo box (a camera
    // looking steeply down sees that lowest).
    private Vector3 Spot(int i, int count) => i < count
        ? Vector3.Lerp(high, low, i / (float)(count - 1))
        : Vector3.Lerp(high, i < 2 * count ? over : back, (i % count + 1) / (float)count);

    /// <summary>
    /// The player sees the arrow now: it is on, inside the camera's view, clear of the banners, of
    /// the HUD's panels and of the truck's own body, and no full-screen ad or pause panel is over
    /// the level.
    /// </summary>
    public bool IsShownClear()
    {
        if (!GameObject.ActiveInHierarchy) return false;
        Settle();
        LookUp();
        if (_hud is not null && _hud.isPause) return false;
        var camera = GuidanceScreen.WorldCamera(Runtime);
        if (camera is null) return false;
        Covers();
        return Shows(camera);
    }

    private bool Shows(Camera camera)
    {
        var at = Transform.Position;
        if (!GuidanceScreen.ShowsClear(camera, at, halfWidth, halfHeight, _covers, Runtime.Screen.Height)) return false;
        // The truck's cargo box must not stand in front of it: neither its middle nor its lower edge.
        var truck = Transform.Parent?.GameObject;
        if (truck is null) return true;
        var from = camera.Transform.Position;
        return Unblocked(from, at, truck) && Unblocked(from, at - camera.Transform.Up * halfHeight, truck);
    }

    private bool Unblocked(Vector3 from, Vector3 to, GameObject truck)
    {
        var delta = to - from;
        var length = delta.Length();
        if (length < 1e-3f) return true;
        Runtime.Physics.RaycastAll(from, delta / length, _hits, length, PhysicsLayers.AllLayers, QueryTriggerInteraction.Ignore);
        for (var i = 0; i < _hits.Count; i++)
        {
            if (GuidanceScreen.IsPartOf(_hits[i].Collider.GameObject, truck)) return false;
        }
        return true;
    }

    // The banners, a full-screen card, and the HUD's panels: what the arrow must not be under.
    private void Covers()
    {
        var screen = Runtime.Screen;
        GuidanceScreen.FillAdCovers(_ads, _covers, screen.Width, screen.Height);
        _adCovers = _covers.Count;
        if (_panels is null)
        {
            _panels = new SpriteRenderer?[panels.Length];
            for (var i = 0; i < panels.Length; i++) _panels[i] = panels[i]?.GetComponent<SpriteRenderer>();
        }
        GuidanceScreen.AddPanelCovers(Runtime, _panels, _covers);
    }

    private void LookUp()
    {
        // The ad layer may come up after the scene (a facade brought by a later scene).
        _ads ??= GuidanceScreen.AdService(Runtime);
        if (_lookedUp) return;
        _lookedUp = true;
        Runtime.Scenes.ActiveScene.Walk(go => _hud ??= go.GetComponent<HudCameraScript>());
    }
}
