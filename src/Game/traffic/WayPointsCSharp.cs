using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;

namespace CargoTown.Game.Traffic;

/// <summary>A vehicle driver with acceleration and inertia that brakes for hurdles and the truck ahead.</summary>
public sealed class WayPointsCSharp : Component
{
    public float accel = 0.8f;
    public float inertia = 0.9f;
    public float speedLimit = 10f;
    public float minSpeed = 1f;
    public float rotationDamping = 6f;
    public bool smoothRotation = true;
    public GameObject? targetPoints;
    public GameObject?[] waypoints = Array.Empty<GameObject?>();

    private float _currentSpeed;
    private int _functionState;
    private GameObject? _waypoint;
    private int _wPindexPointer;
    private RaycastHit _hit;

    private const float RayLength = 5f;

    public float CurrentSpeed => _currentSpeed;
    public int FunctionState => _functionState;

    public void loadTargets()
    {
        if (targetPoints is null) return;
        var parent = targetPoints.Transform;
        for (var i = 0; i < waypoints.Length && i < parent.ChildCount; i++)
        {
            waypoints[i] = parent.GetChild(i).GameObject;
        }
    }

    protected override void Start() => _functionState = 0;

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        var forward = Transform.Forward;
        var eye = Transform.Position + new Vector3(0f, 0.5f, 0f);
        CastAhead(eye + new Vector3(0.6f, 0f, 0f), forward);
        CastAhead(eye, forward);
        // Only the left ray can release the brake: a clear lane on that side means the way is free.
        if (!CastAhead(eye + new Vector3(-0.6f, 0f, 0f), forward)) _functionState = 0;

        if (_functionState == 0)
        {
            if (_waypoint is not null && smoothRotation)
            {
                var to = _waypoint.Transform.Position - Transform.Position;
                if (to.LengthSquared() > 1e-10f)
                {
                    var look = MathUtil.LookRotation(to, Vector3.UnitY);
                    Transform.Rotation = Quaternion.Slerp(Transform.Rotation, look, Math.Clamp(dt * rotationDamping, 0f, 1f));
                }
            }
            _currentSpeed += accel * accel;
            Transform.Position += Transform.Forward * (dt * _currentSpeed);
            if (_currentSpeed >= speedLimit) _currentSpeed = speedLimit;
        }
        else if (_functionState == 1)
        {
            _currentSpeed *= inertia;
            Transform.Position += Transform.Forward * (dt * _currentSpeed);
            if (_currentSpeed <= minSpeed)
            {
                _currentSpeed = 0f;
                _functionState = 0;
            }
        }

        if (_wPindexPointer >= 0 && _wPindexPointer < waypoints.Length) _waypoint = waypoints[_wPindexPointer];
    }

    // Every layer: the truck's hull lies on the one that ordinary rays skip (so that its own ground
    // ray looks past it), and the truck is known by its body's tag, as its hull is a child object.
    private bool CastAhead(Vector3 origin, Vector3 direction)
    {
        if (!Physics.Raycast(origin, direction, out _hit, RayLength, PhysicsLayers.AllLayers)) return false;
        var other = _hit.GameObject;
        if (other == GameObject) return true;
        if (other.CompareTag("Hardle") || other.CompareTag("Truck") || (_hit.Rigidbody is { } body && body.CompareTag("Truck")))
        {
            _functionState = 1;
        }
        return true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("signal")) return;
        _functionState = 1;
        _wPindexPointer++;
        if (_wPindexPointer >= waypoints.Length) _wPindexPointer = 0;
    }
}
