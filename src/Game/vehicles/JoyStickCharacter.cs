using System.Numerics;
using CargoTown.Engine.Audio;
using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;
using CargoTown.Engine.Rendering;

namespace CargoTown.Game.Vehicles;

/// <summary>
/// Walks the character on foot by the on-screen stick: forwards or backwards at a speed set by the
/// larger of the stick's two deflections, turning by its sideways deflection (degrees per frame,
/// so the turn follows the frame rate), with its own fall on top of the controller's gravity. The
/// model runs while the stick is pushed well forward or back and stands still once it is let go.
/// It sits on the object with the <see cref="CharacterController"/>; the model is a child.
/// </summary>
public sealed class JoyStickCharacter : Component
{
    public const float Gravity = 13f;
    public const float RunThreshold = 0.2f;
    public const float JumpForce = 5000f;
    public const string RunClip = "Run";
    public const string StandbyClip = "Standby";
    /// <summary>The obstacle ray starts this far along the world's −x and this far up from the character.</summary>
    public static readonly Vector3 ObstacleRayOffset = new(-5f, 2f, 0f);
    public const float ObstacleRayLength = 6f;

    /// <summary>The object that carries the <see cref="JoyStick"/>.</summary>
    public GameObject? moveJoystickObject;
    private JoyStick? _moveJoystick;
    /// <summary>The model: it carries the "Run" and "Standby" clips (and a rigid body a jump pushes, if any).</summary>
    public GameObject? CharacterToMove;
    /// <summary>Walking speed at full deflection, units per second.</summary>
    public float speed = 5f;
    private float _finalSpeed;
    /// <summary>Upward speed a jump gives, units per second.</summary>
    public float jumpSpeed = 1f;
    private CharacterController? _character;
    private Vector3 _moveDirection;
    /// <summary>Declared for the scene; nothing reads it.</summary>
    public float radius = 5f;
    /// <summary>Declared for the scene; nothing reads it.</summary>
    public GameObject? camera;
    /// <summary>Declared for the scene; nothing reads it.</summary>
    public AudioClip? clickSound;
    private RaycastHit _hit;

    private Animation? _animation;
    private Animation.State? _run;
    private Rigidbody? _modelBody;

    /// <summary>This frame's walking speed.</summary>
    public float FinalSpeed => _finalSpeed;

    /// <summary>The character's own fall and jump velocity.</summary>
    public Vector3 MoveDirection => _moveDirection;

    protected override void Start()
    {
        _moveJoystick = moveJoystickObject?.GetComponent<JoyStick>();
        _character = GetComponent<CharacterController>();
        _animation = CharacterToMove?.GetComponent<Animation>();
        _run = _animation?[RunClip];
        _modelBody = CharacterToMove?.GetComponent<Rigidbody>();
        if (_moveJoystick is null) Log.Once(LogLevel.Debug, "walker:stick:" + GameObject.Path, $"'{GameObject.Path}' has no joystick to follow; it stands still.");
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        var j = Stick();
        _finalSpeed = MathF.Max(MathF.Abs(j.X), MathF.Abs(j.Y)) * speed;
        var f = Transform.Forward;
        if (Stick().Y < 0f)
        {
            _character?.SimpleMove(f * -_finalSpeed);
        }
        else
        {
            _character?.SimpleMove(f * _finalSpeed);
        }

        Transform.Rotate(new Vector3(0f, Stick().X, 0f));

        _moveDirection.Y -= Gravity * dt;
        _character?.Move(_moveDirection * dt);

        if (_animation is null) return;
        var forward = Stick().Y;
        if (MathF.Abs(forward) >= RunThreshold)
        {
            if (_run is not null) _run.speed = 1f;
            if (_moveDirection.Y <= 0f && !CheckRaycasting()) _animation.CrossFade(RunClip);
        }
        else if (forward == 0f && _moveDirection.Y <= 0f)
        {
            _animation.CrossFade(StandbyClip);
        }
    }

    /// <summary>True when something tagged "Hardle" or "trafficCars" lies on the obstacle ray.</summary>
    public bool CheckRaycasting()
    {
        var origin = Transform.Position + ObstacleRayOffset;
        if (!Physics.Raycast(origin, Transform.Forward, out _hit, ObstacleRayLength, PhysicsLayers.DefaultRaycastLayers)) return false;
        var other = _hit.GameObject;
        return other.CompareTag("Hardle") || other.CompareTag("trafficCars");
    }

    /// <summary>A jump, while the stick takes input: an upward speed, and a push on the model's body.</summary>
    public void JumbButtonOnClick(GameObject? sender)
    {
        if (_moveJoystick is null || !_moveJoystick.joystickEnabled) return;
        _moveDirection.Y = jumpSpeed;
        _modelBody?.AddForce(Vector3.UnitY * JumpForce, ForceMode.Force);
    }

    private Vector3 Stick() => _moveJoystick?.GetPosition() ?? Vector3.Zero;
}
