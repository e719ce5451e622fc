using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;
using CargoTown.Engine.Rendering;
using CargoTown.Game.Shell;

namespace CargoTown.Game.Vehicles;

/// <summary>
/// The follow component the game switches on and off (the main camera, the outside camera, the
/// police car). Like <see cref="SimpleSmoothFollow"/>, with three differences: the target set in
/// the scene is followed until an object tagged "Truck" exists, and the last truck is kept when
/// none is found; the height glide starts 0.05 above the current height, so it settles
/// 0.05 × (1 − t) / t above the wanted height (t = <see cref="heightDamping"/> × frame time);
/// and the default height is 2.5. On a camera the player's camera settings scale the distance and
/// the height (the scene's values are what 100 % means); a follower that is no camera (the
/// police car) keeps the scene's values.
/// <para>
/// A chase camera has more to do than glide: a building or a canopy between it and the truck
/// would hide the truck, so with <see cref="obstacleRadius"/> set it sweeps a sphere from the
/// truck's look point toward the spot it wants and comes in no further than where that sphere
/// first touches something solid, easing in fast and back out slowly, and rises over the truck
/// rather than come into its body (<see cref="CameraBoom"/>). It can bound how far its
/// heading trails the truck's (a corner never shows the truck side-on for long) and aim a little
/// ahead of the truck along its travel. Every field that does this is scene data; the defaults
/// leave it off, which is how the police car follows. <see cref="CameraClear"/> says, every frame,
/// whether the camera sees the truck with nothing solid in between.
/// </para>
/// </summary>
public sealed class SmoothFollowCSharp : Component
{
    public const string TruckTag = "Truck";
    public const float HeightLead = 0.05f;
    // Metres: how small a sphere stands for the camera's eye when asking whether it is inside something.
    private const float InsideProbe = 0.05f;

    /// <summary>What it follows; the truck replaces it as soon as one exists.</summary>
    public Transform? target;
    /// <summary>Metres behind the target, on the ground plane.</summary>
    public float distance = 6f;
    /// <summary>Metres above the target.</summary>
    public float height = 2.5f;
    /// <summary>Rate of the height glide, per second.</summary>
    public float heightDamping = 2f;
    /// <summary>Rate of the heading glide, per second.</summary>
    public float rotationDamping = 3f;
    /// <summary>The truck found this frame, if any.</summary>
    public GameObject? tempObj;

    /// <summary>Degrees the heading may trail the target's at most; 180 leaves the glide alone.</summary>
    public float maxHeadingLag = 180f;
    /// <summary>Metres above the target's origin of the look point: what the camera sweeps from and must see.</summary>
    public float lookHeight;
    /// <summary>Metres above the target's origin of the point the camera aims at.</summary>
    public float aimHeight;
    /// <summary>Seconds of the target's ground speed the aim leads it by (0: aim at the target).</summary>
    public float lookAheadTime;
    /// <summary>Metres the aim leads the target by at most.</summary>
    public float lookAheadMax = 4f;
    /// <summary>Rate of the lead's glide, per second.</summary>
    public float lookAheadDamping = 3f;
    /// <summary>Metres: radius of the sphere the camera keeps clear of solid things (0: no pull-in). Cameras only.</summary>
    public float obstacleRadius;
    /// <summary>Rate at which the camera comes in when something stands in the way, per second.</summary>
    public float pullInRate = 10f;
    /// <summary>Rate at which it goes back out when the way is clear again, per second.</summary>
    public float easeOutRate = 2f;
    /// <summary>Metres per second the camera never comes in faster than (no jump in one frame).</summary>
    public float maxPullInSpeed = 40f;
    /// <summary>Metres: a pull-in that leaves the camera nearer the look point raises it instead (0: never).</summary>
    public float minDistance;
    /// <summary>Degrees the camera may be raised above its wanted line to keep <see cref="minDistance"/>.</summary>
    public float maxClimb;
    /// <summary>
    /// The layer of what rides loose on the truck (the cartons on its roof rack): bodies of their
    /// own, so not the truck's hierarchy, but a camera looking over the truck sees past them
    /// rather than diving in at them.
    /// </summary>
    public const int LooseCargoLayer = 14;

    /// <summary>Layers whose solid colliders stand in the camera's way: all a ray looks at but the truck's loose cargo.</summary>
    public int obstacleLayers = PhysicsLayers.DefaultRaycastLayers & ~(1 << LooseCargoLayer);
    /// <summary>Where on the view the aim point sits, as fractions of its width and height from the bottom left.</summary>
    public Vector2 screenPoint = new(0.5f, 0.5f);
    /// <summary>Rate at which the aim moves to another place on the view, per second.</summary>
    public float framingRate = 4f;

    private readonly TaggedObjectFinder _truck = new(TruckTag);
    private readonly CameraBoom _boom = new();
    private bool _isCamera;
    private bool _placed;
    private float _heading;
    private float _height;
    private Vector3 _lead;
    private Vector3 _lastTargetPosition;
    private Transform? _lastTarget;
    private bool _clear = true;
    private Camera? _camera;
    private Vector2? _framedAt;
    private float _framedDistance = 1f;
    private Vector2 _framing = new(0.5f, 0.5f);

    /// <summary>
    /// True when, at the end of this follower's last frame, a ray from the camera to the truck's
    /// look point met nothing solid on <see cref="obstacleLayers"/> other than the truck itself
    /// (triggers do not count). Always true on a follower that is no camera.
    /// </summary>
    public bool CameraClear => _clear;

    protected override void Awake()
    {
        _camera = GetComponent<Camera>();
        _isCamera = _camera is not null;
        _framing = screenPoint;
    }

    // Switched on again (a view change): carry on from where the camera stands now.
    protected override void OnEnable() => _placed = false;

    /// <summary>
    /// Puts the truck at <paramref name="point"/> on the view (fractions from the bottom left)
    /// instead of <see cref="screenPoint"/>, from <paramref name="distanceScale"/> times as far
    /// back, or back to the usual view with null: while a panel covers the middle of the screen,
    /// the truck is shown beside it. A running follower glides there at <see cref="framingRate"/>
    /// (and out at <see cref="easeOutRate"/>); one that is switched off or held by the pause is
    /// placed there at once.
    /// </summary>
    public void FrameAt(Vector2? point, float distanceScale = 1f)
    {
        _framedAt = point;
        _framedDistance = point is null || !(distanceScale > 0f) ? 1f : distanceScale;
        // A follower that will not run (switched off, or held while the level is paused) is placed now.
        if (_placed && GameObject.ActiveInHierarchy && (!Enabled || GameObject.HeldByPause)) Follow(0f);
    }

    protected override void LateUpdate() => Follow(Time.DeltaTime);

    private void Follow(float dt)
    {
        var found = _truck.Find(Runtime);
        if (found is not null)
        {
            tempObj = found;
            target = found.Transform;
        }
        if (target is null || target.GameObject.IsDestroyed) return;

        var back = distance;
        var up = height;
        if (_isCamera)
        {
            back *= GameSettings.CameraDistance(Runtime.Settings);
            up *= GameSettings.CameraHeight(Runtime.Settings);
            back *= _framedDistance;
        }
        var targetPosition = target.Position;
        if (!_placed || target != _lastTarget)
        {
            if (!_placed)
            {
                _heading = Transform.EulerAngles.Y;
                _height = Transform.Position.Y;
                _boom.Reset();
            }
            _lead = Vector3.Zero;
            _lastTargetPosition = targetPosition;
            _lastTarget = target;
            _placed = true;
        }

        var wantedRotationAngle = target.EulerAngles.Y;
        var wantedHeight = targetPosition.Y + up;
        _heading = FollowMath.GlideAngle(_heading, wantedRotationAngle, rotationDamping * dt);
        _heading = FollowMath.BoundLag(_heading, wantedRotationAngle, maxHeadingLag);
        var lifted = _height + HeightLead;
        _height = lifted + (wantedHeight - lifted) * MathUtil.Clamp01(heightDamping * dt);

        GlideLead(targetPosition, dt);
        var look = targetPosition + new Vector3(0f, lookHeight, 0f);
        var wanted = FollowMath.SpotBehind(targetPosition, _heading, back, _height);
        var position = wanted;
        var reach = 1f;
        if (_isCamera && obstacleRadius > 0f)
        {
            position = _boom.Place(this, Physics, target, look, wanted, dt);
            // Pulled in close, the same lead would swing the view much further off the truck.
            reach = _boom.Reach;
        }

        Transform.Position = position;
        // The lead turns the view toward where the truck goes; the pitch stays the one that frames
        // the truck itself, so a fast straight does not tip the view up off the road ahead.
        var aim = targetPosition + new Vector3(0f, aimHeight, 0f);
        var toAim = FollowMath.Led(aim - position, _lead * reach);
        if (toAim.LengthSquared() > 1e-6f)
        {
            var wantedFraming = _framedAt ?? screenPoint;
            _framing = dt <= 0f ? wantedFraming : Vector2.Lerp(_framing, wantedFraming, MathUtil.Clamp01(framingRate * dt));
            Transform.Rotation = _camera is not null && Vector2.DistanceSquared(_framing, new Vector2(0.5f, 0.5f)) > 1e-8f
                ? FollowMath.Framed(toAim, _framing, _camera.fieldOfView, _camera.Aspect)
                : MathUtil.LookRotation(toAim, Vector3.UnitY);
        }
        _clear = !_isCamera || SeesTarget(position, look);
    }

    /// <summary>The aim's lead: the target's ground velocity over this frame times <see cref="lookAheadTime"/>, capped, glided.</summary>
    private void GlideLead(Vector3 targetPosition, float dt)
    {
        if (lookAheadTime <= 0f || dt <= 0f)
        {
            if (lookAheadTime <= 0f) _lead = Vector3.Zero;
            _lastTargetPosition = targetPosition;
            return;
        }
        var moved = targetPosition - _lastTargetPosition;
        _lastTargetPosition = targetPosition;
        moved.Y = 0f;
        var wantedLead = moved * (lookAheadTime / dt);
        var length = wantedLead.Length();
        if (length > lookAheadMax) wantedLead *= lookAheadMax / length;
        _lead += (wantedLead - _lead) * MathUtil.Clamp01(lookAheadDamping * dt);
    }

    private bool SeesTarget(Vector3 from, Vector3 look)
    {
        var toTruck = look - from;
        var length = toTruck.Length();
        if (length < 1e-4f) return true;
        // A ray skips what it starts inside, so a camera still easing out of a wall asks first.
        if (Physics.CheckSphere(from, InsideProbe, obstacleLayers, QueryTriggerInteraction.Ignore, target)) return false;
        return !Physics.Raycast(from, toTruck, out _, length, obstacleLayers, QueryTriggerInteraction.Ignore, target);
    }
}
