using System.Numerics;
using CargoTown.Engine.Audio;
using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;
using CargoTown.Game.Shell;

namespace CargoTown.Game.Vehicles;

/// <summary>
/// The garbage truck's drive model: ten wheels in fixed slots, no keyboard and no contacts. Slots
/// 0 and 1 steer (1 is the reference wheel), 2, 3, 6 and 7 brake, 4 and 5 drive, and 8 and 9 drive
/// too when the player's chosen truck ("Truck" in the store, read every frame) is 1 or 3. Passing
/// over the object named "Object002" straightens the steering. Its sound operations (lifter,
/// reversing, dumping) share the object's first audio source (one placed at the truck unless the object has its own), so each new one cuts the last off;
/// scene events call them, and <see cref="loadNextLevel"/> ends the level.
/// </summary>
public sealed class SimpleDriveScript : DriveModel
{
    public const int WheelSlots = 10;
    public const float GroundRayLength = 20f;
    public const string StraightenUnder = "Object002";
    public const string LifterSound = "Sounds/Hydraulic Lift Up";
    public const string ReverseSound = "Sounds/Truck Reversing Sound Effect";
    public const string GarbageSound = "Sounds/garbageSound";

    /// <summary>Declared for the scene; the clips come by resource path.</summary>
    public AudioClip? lifter;
    /// <summary>Declared for the scene; the clips come by resource path.</summary>
    public AudioClip? reverse;
    /// <summary>Declared for the scene; the clips come by resource path.</summary>
    public AudioClip? garbageSound;
    /// <summary>The brake-light object. Must be set.</summary>
    public GameObject? tailLights;
    /// <summary>Declared for the scene; the truck shows no reverse light.</summary>
    public GameObject? reverseLights;

    private RaycastHit _hit;
    private AudioSource? _source;
    private AudioClip? _lifterClip;
    private AudioClip? _reverseClip;
    private AudioClip? _garbageClip;

    /// <summary>The audio source the sound operations use.</summary>
    public AudioSource? Source => _source;

    protected override void Start()
    {
        base.Start();
        var added = GameObject.AddComponent<AudioSource>();
        added.playOnAwake = false;
        // Heard from the truck itself, like the town around it: on its side and quieter far off.
        added.spatial = true;
        added.minDistance = 10f;
        added.maxDistance = 120f;
        _source = GetComponent<AudioSource>();
        var resources = Runtime.Resources;
        _lifterClip = resources.Load<AudioClip>(LifterSound);
        _reverseClip = resources.Load<AudioClip>(ReverseSound);
        _garbageClip = resources.Load<AudioClip>(GarbageSound);
    }

    protected override void Update()
    {
        ApplyChosenCenterOfMass();

        var t = Transform;
        var origin = Body is not null ? DriveRays.Origin(Body) : t.Position;
        if (Physics.Raycast(origin, -t.Up, out _hit, GroundRayLength, PhysicsLayers.DefaultRaycastLayers)
            && _hit.GameObject.Name == StraightenUnder)
        {
            steer = 0f;
        }

        WorkOutPower();

        wheels[0].steerAngle = steer;
        wheels[1].steerAngle = steer;

        if (brake > 0f)
        {
            ChooseCenterOfMass(true);
            wheels[0].brakeTorque = brake * 0.5f;
            wheels[1].brakeTorque = brake * 0.5f;
            wheels[2].brakeTorque = brake;
            wheels[3].brakeTorque = brake;
            wheels[6].brakeTorque = brake;
            wheels[7].brakeTorque = brake;
            wheels[4].motorTorque = 0f;
            wheels[5].motorTorque = 0f;
            wheels[8].motorTorque = 0f;
            wheels[9].motorTorque = 0f;
        }
        else
        {
            ChooseCenterOfMass(false);
            wheels[0].brakeTorque = 0f;
            wheels[1].brakeTorque = 0f;
            wheels[2].brakeTorque = 0f;
            wheels[3].brakeTorque = 0f;
            wheels[6].brakeTorque = 0f;
            wheels[7].brakeTorque = 0f;
            wheels[4].motorTorque = power;
            wheels[5].motorTorque = power;
            var truck = Runtime.Store.GetInt(StoreKeys.Truck);
            if (truck is 1 or 3)
            {
                wheels[8].motorTorque = power;
                wheels[9].motorTorque = power;
            }
        }

        ReadSpeed();

        // Each mesh spins at its own wheel's rate; none shows the steering.
        var dt = Time.DeltaTime;
        for (var i = 0; i < wheels.Count; i++)
        {
            var turn = wheels[i].Rpm * DegreesPerSecondPerRpm * dt;
            visibleWheels[i].Transform.Rotate(new Vector3(turn, 0f, 0f));
        }
    }

    protected override void ShowBrakeLights(bool lit) => tailLights?.SetActive(lit);

    /// <summary>The hydraulic whine of the lifter.</summary>
    public void playLifterSound() => PlayOnly(_lifterClip);

    /// <summary>Stops whatever the truck is sounding.</summary>
    public void stopLifterSound() => _source?.Stop();

    /// <summary>The reversing beeper; switches the source on first.</summary>
    public void playReverseSound()
    {
        if (_source is not null) _source.Enabled = true;
        PlayOnly(_reverseClip);
    }

    /// <summary>Stops whatever the truck is sounding.</summary>
    public void stopReverseSound() => _source?.Stop();

    /// <summary>The load sliding out and crashing down.</summary>
    public void playGarbageSound() => PlayOnly(_garbageClip);

    /// <summary>Ends the level: the result screen.</summary>
    public void loadNextLevel() => SceneManager.LoadScene(SceneNames.GameOver);

    // One source, one clip at a time: a new sound cuts the one playing off. A missing clip plays nothing.
    private void PlayOnly(AudioClip? clip)
    {
        if (_source is null) return;
        _source.Stop();
        if (clip is null) return;
        _source.clip = clip;
        _source.Play();
    }
}
