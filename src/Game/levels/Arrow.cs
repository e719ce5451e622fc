using System.Numerics;
using CargoTown.Engine.Ads;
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
/// body and clear of every banner the ad layer has up: over the cab when the view allows, lower
/// and ahead of the bonnet when a banner or a low camera would hide it there.
/// </summary>
public sealed class Arrow : Component
{
    public const string SceneryName = "Env";

    /// <summary>Kept for scenes that wire it; the arrow does not use it.</summary>
    public GameObject? arrowCollider;
#pragma warning disable CS0169 // kept beside its scene field; nothing reads it
    private ArrowCollider? arrowColliderScript;
#pragma warning restore CS0169
    /// <summary>The level's target objectives (the object tagged "Objectives").</summary>
    public TargetObjectives? tObjectives;
    /// <summary>The way to the objective; with none the arrow points straight at it.</summary>
    public GuidanceRoute? route;
    /// <summary>How far along the route the arrow looks, metres.</summary>
    public float aheadMetres = 30f;
    /// <summary>The arrow's first choice of place, in the truck's frame: over the cab.</summary>
    public Vector3 high = new(0f, 4.1f, 1.3f);
    /// <summary>Its last choice: low, ahead of the bonnet.</summary>
    public Vector3 low = new(0f, 2.6f, 5.2f);
    /// <summary>Places tried between <see cref="high"/> and <see cref="low"/>, both ends included.</summary>
    public int places = 7;
    /// <summary>Half the arrow's size, metres: the ball that must show whole.</summary>
    public float radius = 0.75f;

    private readonly List<Rect> _covers = new(4);
    private readonly List<RaycastHit> _hits = new(16);
    private LocalAdService? _ads;
    private HudCameraScript? _hud;
    private bool _lookedUp;

    /// <summary>Which of the places the arrow rides at: 0 for <see cref="high"/>, <see cref="places"/> − 1 for <see cref="low"/>.</summary>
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
        var at = Transform.Position;
        var toward = next.Transform.Position;
        var truck = route?.Truck;
        if (route is { HasRoute: true } && truck is not null) toward = route.PointAhead(truck.Transform.Position, aheadMetres);
        // Level, so that it reads as a direction on the map of the streets, not a dive.
        toward.Y = at.Y;
        if (Vector3.DistanceSquared(toward, at) > 0.01f) Transform.LookAt(toward);
    }

    protected override void LateUpdate()
    {
        // Only once it rides a truck: until then it has no place of its own.
        if (Transform.Parent is null) return;
        LookUp();
        var camera = GuidanceScreen.WorldCamera(Runtime);
        if (camera is null) return;
        var screen = Runtime.Screen;
        GuidanceScreen.FillAdCovers(_ads, _covers, screen.Width, screen.Height);
        var count = Math.Max(2, places);
        for (var i = 0; i < count; i++)
        {
            Transform.LocalPosition = Vector3.Lerp(high, low, i / (float)(count - 1));
            if (!Shows(camera)) continue;
            Place = i;
            return;
        }
        // Nowhere clear (the view is blocked, or a card covers it all): over the cab.
        Transform.LocalPosition = high;
        Place = 0;
    }

    /// <summary>
    /// The player sees the arrow now: it is on, inside the camera's view, clear of the banners and
    /// of the truck's own body, and no full-screen ad or pause panel is over the level.
    /// </summary>
    public bool IsShownClear()
    {
        if (!GameObject.ActiveInHierarchy) return false;
        LookUp();
        if (_hud is not null && _hud.isPause) return false;
        var camera = GuidanceScreen.WorldCamera(Runtime);
        if (camera is null) return false;
        var screen = Runtime.Screen;
        GuidanceScreen.FillAdCovers(_ads, _covers, screen.Width, screen.Height);
        return Shows(camera);
    }

    private bool Shows(Camera camera)
    {
        var at = Transform.Position;
        if (!GuidanceScreen.ShowsClear(camera, at, radius, _covers, Runtime.Screen.Height)) return false;
        // The truck's cargo box must not stand in front of it.
        var truck = Transform.Parent?.GameObject;
        var from = camera.Transform.Position;
        var delta = at - from;
        var length = delta.Length();
        if (truck is null || length < 1e-3f) return true;
        Runtime.Physics.RaycastAll(from, delta / length, _hits, MathF.Max(0f, length - radius), PhysicsLayers.AllLayers, QueryTriggerInteraction.Ignore);
        for (var i = 0; i < _hits.Count; i++)
        {
            if (GuidanceScreen.IsPartOf(_hits[i].Collider.GameObject, truck)) return false;
        }
        return true;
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
