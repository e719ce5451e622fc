using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Input;
using CargoTown.Engine.Physics;
using CargoTown.Engine.Rendering;
using CargoTown.Game.Levels;
using CargoTown.Game.Play;
using CargoTown.Game.Vehicles;

namespace CargoTown.Game.Tests.Levels;

/// <summary>
/// The stolen-car run of the free-driving scene around its walk: the yard door on the thief's way
/// to the car, the headlights, and the pause menu while the truck stands parked.
/// </summary>
public sealed class Level0DoorAndLightsTests : IDisposable
{
    private const string Run = "Free Driving Extras/Chase Run";
    private readonly Level0World _w = new();
    private readonly HeldInput _keys = new();

    public Level0DoorAndLightsTests()
    {
        _w.Runtime.Input.AddSource(_keys);
        // Traffic and patrols stand still, so that nothing but the test meets the run's vehicles.
        _w.StillTraffic();
    }

    public void Dispose() => _w.Dispose();

    private ChaseDirector Director => _w.Get<ChaseDirector>(Run + "/General");
    private GameObject Thief => _w.At(Run + "/Thief");
    private GameObject Car => _w.At(Run + "/Stolen Car");
    private GameObject Marker => _w.At(Run + "/Chase Marker");
    private open_door Door => _w.Get<open_door>(Run + "/Yard Shed/Door/Hinge");
    private GameObject Prompt => _w.At(Run + "/Yard Shed/Door/Prompt");
    private GameObject Lights => _w.At("Head Lights");
    private HudCameraScript Hud => _w.Get<HudCameraScript>("Hud Camera");

    private void DriveOntoMarker()
    {
        var m = Marker.Transform.Position;
        var truck = _w.Truck;
        truck.GetComponent<Rigidbody>()!.isKinematic = true;
        truck.Transform.Rotation = MathUtil.FromEuler(0f, 180f, 0f);
        for (var z = -199.5f; z > m.Z - 1f && Director.CurrentPhase == ChaseDirector.Phase.Driving; z -= 0.1f)
        {
            truck.Transform.Position = new Vector3(m.X, 0.05f, z);
            _w.Run();
        }
        _w.Run(2);
    }

    /// <summary>
    /// As a driver comes in: off the street on a curve onto the column, stopping short of its
    /// middle, so the thief steps out on the yard's west side.
    /// </summary>
    private void DriveIntoYard()
    {
        _w.Carry(_w.Truck, new Vector3(40f, 0.05f, -199.5f), new Vector3(44.4f, 0.05f, -202f));
        _w.Carry(_w.Truck, new Vector3(44.4f, 0.05f, -202f), new Vector3(47.2f, 0.05f, -208.5f),
            until: () => Director.CurrentPhase != ChaseDirector.Phase.Driving);
        _w.Run(2);
        Assert.Equal(ChaseDirector.Phase.OnFoot, Director.CurrentPhase);
    }

    private JoyStick Knob => _w.Get<JoyStick>(Run + "/General/JoystickContoller/Joystick Controls/Stick Base/Knob");

    private void HoldStick(bool ahead) =>
        Knob.Transform.Position = Knob.RestPosition + (ahead ? new Vector3(0f, Knob.radius, 0f) : Vector3.Zero);

    private void Press(KeyCode key)
    {
        _keys.Keys.Add(key);
        _w.Run();
        _keys.Keys.Remove(key);
        _w.Run();
    }

    /// <summary>The stick held ahead until <paramref name="until"/> holds; false if it never did.</summary>
    private bool WalkUntil(Func<bool> until, int frames = 400)
    {
        HoldStick(true);
        for (var i = 0; i < frames; i++)
        {
            _w.Run();
            if (until()) return true;
        }
        return false;
    }

    [Fact]
    public void The_thief_walking_to_the_car_passes_the_shed_door_sees_its_prompt_and_opens_it_with_e()
    {
        DriveIntoYard();
        Assert.True(Thief.CompareTag("Truck"));
        Assert.False(Prompt.ActiveSelf);

        // On his way, still tagged as the driven one, the door counts him as someone on foot.
        Assert.True(WalkUntil(() => Door.enter || Director.CurrentPhase != ChaseDirector.Phase.OnFoot),
            $"the thief never reached the door: he is at {Thief.Transform.Position}");
        Assert.True(Door.enter, $"he reached the car at {Thief.Transform.Position} without passing the door");
        HoldStick(false);
        _w.Run();
        Assert.True(Prompt.ActiveInHierarchy);
        Assert.Equal("Press E to open", Prompt.GetComponent<TextMesh>()!.text);

        var shut = Door.Transform.LocalRotation;
        Press(KeyCode.E);
        Assert.True(Door.open);
        _w.Run(90);
        Assert.Equal("Press E to close", Prompt.GetComponent<TextMesh>()!.text);
        var turned = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(shut, Door.Transform.LocalRotation)), 0f, 1f)) * MathUtil.Rad2Deg;
        Assert.InRange(turned, 100f, 110.5f);
        // The text faces the view: its +z points away from the main camera.
        var away = Prompt.Transform.Position - _w.Scene.Find("MainCamera")!.Transform.Position;
        away.Y = 0f;
        Assert.True(Vector3.Dot(Vector3.Normalize(away), Prompt.Transform.Forward) > 0.99f);

        // On to the car: the door forgets him and the prompt goes.
        Assert.True(WalkUntil(() => Director.CurrentPhase == ChaseDirector.Phase.InStolenCar),
            $"the thief never reached the car: he is at {Thief.Transform.Position}");
        _w.Run(2);
        Assert.False(Door.enter);
        Assert.False(Prompt.ActiveSelf);
        Assert.True(Door.open);
    }

    [Fact]
    public void Nobody_in_the_truck_opens_the_door_and_e_out_of_its_volume_does_nothing()
    {
        // The truck is carried right past the shed's front: it is not someone on foot. The column
        // beside the shed is away, so that no thief steps out on the way.
        Marker.SetActive(false);
        var front = _w.At(Run + "/Yard Shed/Door").Transform;
        var lane = front.Position - front.Forward * 1.5f + new Vector3(0f, 0.05f, 0f);
        _w.Carry(_w.Truck, lane - front.Right * 6f, lane + front.Right * 6f);
        Assert.False(Door.enter);
        Press(KeyCode.E);
        Assert.False(Door.open);
        Assert.False(Prompt.ActiveSelf);
    }

    [Fact]
    public void The_headlights_stay_on_the_parked_truck_while_he_walks_and_ride_on_the_car_he_drives()
    {
        var rig = Lights.GetComponent<HeadlightRig>()!;
        _w.Run();
        Assert.Same(_w.Truck, rig.Vehicle);
        DriveOntoMarker();
        var parked = _w.Truck.Transform.Position;

        Assert.True(WalkUntil(() => Vector3.Distance(Thief.Transform.Position, parked) > 5f || Director.CurrentPhase != ChaseDirector.Phase.OnFoot));
        Assert.Equal(ChaseDirector.Phase.OnFoot, Director.CurrentPhase);
        Assert.Same(_w.Truck, rig.Vehicle);
        Assert.True(Vector3.Distance(parked, Lights.Transform.Position) < 0.01f,
            $"the lights are at {Lights.Transform.Position}, the parked truck at {parked}, the thief at {Thief.Transform.Position}");
        Assert.Equal(_w.Truck.Transform.Rotation, Lights.Transform.Rotation);

        Assert.True(WalkUntil(() => Director.CurrentPhase == ChaseDirector.Phase.InStolenCar));
        _w.Run();
        Assert.Same(Car, rig.Vehicle);
        Assert.Equal(Car.Transform.Rotation, Lights.Transform.Rotation);
        // The rig's left lamp (made for a cab front) lands on the car's own left lamp, not in the
        // air ahead of its shorter, lower nose.
        var rigLamp = Lights.Transform.TransformPoint(new Vector3(-0.7f, 1.02f, 2.63f));
        var carLamp = Car.Transform.TransformPoint(new Vector3(-0.62f, 0.76f, 2.15f));
        Assert.True(Vector3.Distance(rigLamp, carLamp) < 0.15f, $"the lamp is at {rigLamp}, the car's lamp at {carLamp}");
    }

    [Fact]
    public void Pausing_and_resuming_during_the_run_leaves_the_parked_truck_held_and_still_releases_a_driven_one()
    {
        var body = _w.Truck.GetComponent<Rigidbody>()!;
        // Past the HUD's one release of the truck 3 s after the start, as any real run is (the
        // marker is 220 m down the street).
        _w.Run(200);
        // Before the run the pause holds the driven truck where it is, without making it kinematic,
        // and the resume lets it go.
        Hud.pauseFunction();
        var held = _w.Truck.Transform.Position;
        _w.Run(30);
        Assert.True(_w.Runtime.SimulationPaused);
        Assert.False(body.isKinematic);
        Assert.Equal(held, _w.Truck.Transform.Position);
        Hud.resumeFunction();
        _w.Run();
        Assert.False(_w.Runtime.SimulationPaused);
        Assert.False(body.isKinematic);

        DriveOntoMarker();
        var parked = _w.Truck.Transform.Position;
        Hud.pauseFunction();
        _w.Run(5);
        Hud.resumeFunction();
        _w.Run(60);
        Assert.True(body.isKinematic);
        Assert.True(Vector3.Distance(parked, _w.Truck.Transform.Position) < 0.001f);

        // Twice in a row (the pause key pressed again) changes nothing either.
        Hud.pauseFunction();
        Hud.pauseFunction();
        Hud.resumeFunction();
        _w.Run();
        Assert.True(body.isKinematic);

        // In the car, the same: the truck waits where it was parked.
        Assert.True(WalkUntil(() => Director.CurrentPhase == ChaseDirector.Phase.InStolenCar));
        Hud.pauseFunction();
        _w.Run();
        Hud.resumeFunction();
        _w.Run(30);
        Assert.True(body.isKinematic);
        Assert.True(Vector3.Distance(parked, _w.Truck.Transform.Position) < 0.001f);
    }
}
