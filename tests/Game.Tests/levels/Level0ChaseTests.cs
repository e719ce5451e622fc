/*
 * Drives the chase run through ChaseDirector's phases: Driving, OnFoot, InStolenCar, Chase,
 * Rearming and back to Driving. The tests move the truck, the thief's stick or the car, run
 * frames, and then check which object is driven, which vehicles are held, and where the camera and
 * police car are. The steps depend on each other: DriveOntoMarker must come before WalkToTheCar,
 * and the car must be taken before the chase can start. xUnit builds a new instance for each test,
 * so no test sees another's Level0World.
 */
using System.Numerics;
using CargoTown.Engine.Audio;
using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;
using CargoTown.Game.Levels;
using CargoTown.Game.Traffic;
using CargoTown.Game.Vehicles;

namespace CargoTown.Game.Tests.Levels;

/// <summary>The stolen-car run of the free-driving scene, step by step, as the game loads it.</summary>
public sealed class Level0ChaseTests : IDisposable
{
    private const string Run = "Free Driving Extras/Chase Run";
    private readonly Level0World _w = new();

    public Level0ChaseTests()
    {
        // Traffic and patrols stand still, so that nothing but the test meets the run's vehicles.
        _w.StillTraffic();
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// These properties search the scene anew on each use, and they also reach objects that are
    /// switched off, as the thief and the police car are at the start.
    /// </summary>
    private ChaseDirector Director => _w.Get<ChaseDirector>(Run + "/General");
    private GameObject Thief => _w.At(Run + "/Thief");
    private GameObject Car => _w.At(Run + "/Stolen Car");
    private GameObject Police => _w.At(Run + "/PoliceCar");
    private GameObject Marker => _w.At(Run + "/Chase Marker");

    /// <summary>
    /// Whatever is driven carries the tag "Truck", so this count must be 1 in every phase checked:
    /// a handover has to take the tag from the old object as well as give it to the new one.
    /// </summary>
    private int DrivenCount()
    {
        var found = new List<GameObject>();
        _w.Scene.FindAllWithTag("Truck", found);
        return found.Count;
    }

    /// <summary>The truck turns off the street into the warehouse yard and onto the marker.</summary>
    private void DriveOntoMarker()
    {
        var m = Marker.Transform.Position;
        var truck = _w.Truck;
        // Kinematic, so that physics does not pull against the positions set below. The half turn
        // faces the truck along -z, the way it is moved.
        truck.GetComponent<Rigidbody>()!.isKinematic = true;
        truck.Transform.Rotation = MathUtil.FromEuler(0f, 180f, 0f);
        // At a walking pace, until the run begins; a parked truck stays where it stopped.
        for (var z = -199.5f; z > m.Z - 1f && Director.CurrentPhase == ChaseDirector.Phase.Driving; z -= 0.1f)
        {
            truck.Transform.Position = new Vector3(m.X, 0.05f, z);
            _w.Run();
        }
        // The loop stops on the frame the phase changes; two more frames let the scene's scripts
        // run in the new phase before a test looks.
        _w.Run(2);
    }

    /// <summary>The stick held straight ahead until the car is taken (or <paramref name="frames"/> pass).</summary>
    private int WalkToTheCar(int frames = 400)
    {
        // The knob pushed one full radius from rest is the stick at its limit. It is not put back
        // here, so the stick stays held after the method returns.
        var knob = _w.Get<JoyStick>(Run + "/General/JoystickContoller/Joystick Controls/Stick Base/Knob");
        knob.Transform.Position = knob.RestPosition + new Vector3(0f, knob.radius, 0f);
        for (var i = 0; i < frames; i++)
        {
            _w.Run();
            if (Director.CurrentPhase == ChaseDirector.Phase.InStolenCar) return i;
        }
        // Success returns a zero-based frame index, at most frames - 1, so a result equal to the
        // limit can only mean that the car was not reached. Callers therefore test for less than
        // 400.
        return frames;
    }

    [Fact]
    public void Free_driving_starts_with_the_truck_driven_and_the_run_waiting()
    {
        Assert.Equal(ChaseDirector.Phase.Driving, Director.CurrentPhase);
        Assert.Equal(1, DrivenCount());
        Assert.True(_w.Truck.CompareTag("Truck"));
        Assert.False(Thief.ActiveSelf);
        Assert.False(Police.ActiveSelf);
        Assert.True(Car.CompareTag("carstolen"));
        // Until the run begins the car is held twice over: its body is kinematic and its
        // shiftcontrol is off.
        Assert.True(Car.GetComponent<Rigidbody>()!.isKinematic);
        Assert.False(Car.GetComponent<shiftcontrol>()!.Enabled);
        Assert.False(_w.At(Run + "/Chase Route").ActiveSelf);
        Assert.NotNull(_w.Scene.Find("MainCamera")!.GetComponent<SmoothFollowCSharp>());
    }

    [Fact]
    public void Driving_onto_the_marker_parks_the_truck_and_the_thief_steps_out_facing_the_car()
    {
        // Read before the drive, because the count is checked as a difference and not against a
        // fixed total.
        var countBefore = _w.Get<TargetObjectives>("Free Driving Extras/Objectives").count;
        DriveOntoMarker();

        Assert.Equal(ChaseDirector.Phase.OnFoot, Director.CurrentPhase);
        Assert.False(Marker.ActiveSelf);
        Assert.Equal(countBefore + 1, _w.Get<TargetObjectives>("Free Driving Extras/Objectives").count);
        Assert.True(_w.At(Run + "/General/switchControl").ActiveSelf);
        Assert.True(_w.At(Run + "/General/JoystickContoller").ActiveSelf);
        Assert.False(_w.At(Run + "/General/CarController").ActiveSelf);
        // The HUD's pedals drive the truck: away while it is parked.
        Assert.False(_w.At("Hud Camera/Hud/Controls").ActiveSelf);

        // One driven object, and it is the thief, standing beside the parked truck.
        Assert.Equal(1, DrivenCount());
        Assert.True(Thief.ActiveInHierarchy);
        Assert.True(Thief.CompareTag("Truck"));
        Assert.False(_w.Truck.CompareTag("Truck"));
        Assert.True(_w.Truck.GetComponent<Rigidbody>()!.isKinematic);
        Assert.InRange(Vector3.Distance(Thief.Transform.Position, _w.Truck.Transform.Position), 1.5f, 4f);
        var toCar = Car.Transform.Position - Thief.Transform.Position;
        // Only the heading matters, so the height difference is dropped before normalizing. A dot
        // product above 0.99 means he faces within about 8 degrees of the car.
        toCar.Y = 0f;
        Assert.True(Vector3.Dot(Vector3.Normalize(toCar), Thief.Transform.Forward) > 0.99f);

        // The car waits on its handbrake for his touch; the police car is out, not chasing yet.
        Assert.False(Car.GetComponent<Rigidbody>()!.isKinematic);
        Assert.True(Car.GetComponent<shiftcontrol>()!.Enabled);
        Assert.True(Police.ActiveInHierarchy);
        Assert.False(Police.GetComponent<gangsterChase>()!.Enabled);

        // The main camera follows him now.
        _w.Run();
        // The camera's target is read only after one more frame, which gives the follow component
        // a chance to pick up the newly tagged object.
        Assert.Same(Thief, _w.Scene.Find("MainCamera")!.GetComponent<SmoothFollowCSharp>()!.tempObj);
    }

    [Fact]
    public void Walking_the_thief_into_the_car_hands_the_controls_and_the_tag_to_the_car()
    {
        DriveOntoMarker();
        // Taken before the walk: the thief is switched off on reaching the car, and the distance
        // checks below need the place he set out from.
        var start = Thief.Transform.Position;
        var frames = WalkToTheCar();
        Assert.True(frames < 400, $"the thief never reached the car: he walked from {start} to {Thief.Transform.Position}, the car is at {Car.Transform.Position}");
        // He walked there (about 16 m at 7.5 m/s), he was not put there.
        Assert.InRange(frames, 60, 300);

        Assert.False(Thief.ActiveSelf);
        Assert.True(_w.At(Run + "/General/CarController").ActiveSelf);
        Assert.False(_w.At(Run + "/General/JoystickContoller").ActiveSelf);
        Assert.Equal(1, DrivenCount());
        Assert.True(Car.CompareTag("Truck"));
        Assert.False(Car.GetComponent<Rigidbody>()!.isKinematic);
        var vehicle = Car.GetComponent<WheeledVehicle>()!;
        Assert.True(vehicle.useInputAxes);
        // With no override set, the car answers to the player's input axes. The later tests set
        // one to drive it without any input.
        Assert.Null(vehicle.ControlOverride);
        // The car must still be far from where he started, which rules out the car having been
        // brought to him.
        Assert.True(Vector3.Distance(start, Car.Transform.Position) > 10f);
        _w.Run();
        Assert.Same(Car, _w.Scene.Find("MainCamera")!.GetComponent<SmoothFollowCSharp>()!.tempObj);
    }

    [Fact]
    public void Leaving_the_yard_sets_the_police_car_exactly_ten_behind_along_world_z_while_the_car_moves_and_nowhere_once_it_stands()
    {
        DriveOntoMarker();
        WalkToTheCar();
        var vehicle = Car.GetComponent<WheeledVehicle>()!;
        var chaseStart = _w.At(Run + "/Chase Route/Chase Start");
        // The 1 in second place sets the car going. The override stays in force until it is
        // replaced, so the car keeps accelerating through the checks below.
        vehicle.ControlOverride = new VehicleControls(0f, 1f, 0f, false);
        // The start volume switches itself off when the car passes through, which serves as the
        // signal here; 300 frames is the limit if it never does.
        for (var i = 0; i < 300 && chaseStart.ActiveSelf; i++) _w.Run();
        Assert.False(chaseStart.ActiveSelf, $"the car never left the yard: it is at {Car.Transform.Position}, {vehicle.CurrentSpeed} km/h");
        _w.Run();

        // The chase as the player sees it: siren on, the view behind the police car, which the
        // follow component keeps 9 m behind the car on the road.
        var chase = Police.GetComponent<gangsterChase>()!;
        var follow = Police.GetComponent<SmoothFollowCSharp>()!;
        Assert.True(chase.Enabled);
        Assert.True(follow.Enabled);
        Assert.True(Police.GetComponent<AudioSource>()!.Enabled);
        Assert.False(_w.Scene.Find("MainCamera")!.GetComponent<SmoothFollowCSharp>()!.Enabled);
        Assert.True(_w.At(Run + "/PoliceCar/Chase Camera").ActiveInHierarchy);
        Assert.Equal(ChaseDirector.Phase.Chase, Director.CurrentPhase);
        var gap = Car.Transform.Position - Police.Transform.Position;
        // The 9 m is measured in the ground plane and in any direction, since the follow component
        // trails the car's heading; height is compared separately.
        Assert.Equal(9f, new Vector2(gap.X, gap.Z).Length(), 2);
        Assert.Equal(Car.Transform.Position.Y, Police.Transform.Position.Y, 2);

        // Without the follow component's placement, the chase's own: 10 behind along world z.
        follow.Enabled = false;
        var moving = 0;
        for (var i = 0; i < 40; i++)
        {
            _w.Run();
            Assert.True(vehicle.CurrentSpeed > 1f);
            var car = Car.Transform.Position;
            // Compared exactly: the offset is along world z whatever way the car faces, so a car
            // at z = -190 puts the police car at z = -200 with the same x and y.
            Assert.Equal(new Vector3(car.X, car.Y, car.Z - 10f), Police.Transform.Position);
            moving++;
        }
        Assert.Equal(40, moving);

        // The final true brings the car to a stand. That takes a while, hence the 400 frames and
        // the speed test inside the loop.
        vehicle.ControlOverride = new VehicleControls(0f, 0f, 0f, true);
        var stood = 0;
        var last = Police.Transform.Position;
        for (var i = 0; i < 400; i++)
        {
            _w.Run();
            if (vehicle.CurrentSpeed <= 1f)
            {
                Assert.Equal(last, Police.Transform.Position);
                stood++;
            }
            // Updated on moving frames too, so the first standing frame is compared with the
            // police car's last place in motion.
            last = Police.Transform.Position;
        }
        // Without this the loop could pass with the standing check hardly ever reached.
        Assert.True(stood > 100, $"the car stood for only {stood} frames");
    }

    [Fact]
    public void A_pause_holds_the_thief_on_foot_and_the_chase_where_they_are_and_both_go_on_after_it()
    {
        var hud = _w.Get<CargoTown.Game.Play.HudCameraScript>("Hud Camera");
        DriveOntoMarker();
        var knob = _w.Get<JoyStick>(Run + "/General/JoystickContoller/Joystick Controls/Stick Base/Knob");
        // The stick stays pushed through the whole pause, so only the pause itself can be what
        // stops him.
        knob.Transform.Position = knob.RestPosition + new Vector3(0f, knob.radius, 0f);
        _w.Run(20);
        var walked = Thief.Transform.Position;
        hud.pauseFunction();
        _w.Run(120);
        Assert.Equal(walked, Thief.Transform.Position);
        Assert.Equal(ChaseDirector.Phase.OnFoot, Director.CurrentPhase);
        hud.resumeFunction();
        Assert.True(WalkToTheCar() < 400, "the thief never reached the car after the pause");

        var vehicle = Car.GetComponent<WheeledVehicle>()!;
        var body = Car.GetComponent<Rigidbody>()!;
        var chaseStart = _w.At(Run + "/Chase Route/Chase Start");
        vehicle.ControlOverride = new VehicleControls(0f, 1f, 0f, false);
        for (var i = 0; i < 300 && chaseStart.ActiveSelf; i++) _w.Run();
        _w.Run(30);
        Assert.Equal(ChaseDirector.Phase.Chase, Director.CurrentPhase);
        var carAt = Car.Transform.Position;
        var policeAt = Police.Transform.Position;
        var velocity = body.velocity;
        // The car must really be moving here, or standing still during the pause would prove
        // nothing.
        Assert.True(velocity.Length() > 3f, $"the car is not running: {velocity}");

        hud.pauseFunction();
        _w.Run(120);
        Assert.Equal(carAt, Car.Transform.Position);
        Assert.Equal(policeAt, Police.Transform.Position);
        // The velocity has to survive the pause as well as the position, so that the car resumes
        // at speed instead of from rest.
        Assert.Equal(velocity, body.velocity);
        Assert.Equal(ChaseDirector.Phase.Chase, Director.CurrentPhase);

        hud.resumeFunction();
        _w.Run();
        // The throttle is still held, so one frame after resuming the speed may differ slightly;
        // 10 percent either way allows for that but not for a lost or doubled velocity.
        Assert.InRange(body.velocity.Length(), velocity.Length() * 0.9f, velocity.Length() * 1.1f);
        _w.Run(30);
        Assert.True(Vector3.Distance(carAt, Car.Transform.Position) > 2f, "the car did not go on");
        Assert.True(Vector3.Distance(policeAt, Police.Transform.Position) > 2f, "the police car did not go on");
    }

    [Fact]
    public void The_hideout_ends_the_run_back_in_the_truck_and_the_marker_returns_once_the_truck_has_left()
    {
        DriveOntoMarker();
        var parkedAt = _w.Truck.Transform.Position;
        WalkToTheCar();
        // The car's waiting place in the scene, written out so that the return at the end is
        // checked against a fixed point.
        var carHome = new Vector3(70f, 0.03f, -213f);
        var hideout = _w.At(Run + "/Chase Route/Hideout").Transform.Position;
        // Out through the chase volume and on to the hideout.
        _w.Carry(Car, new Vector3(70f, 0.05f, -206f), new Vector3(70f, 0.05f, -200f));
        Assert.Equal(ChaseDirector.Phase.Chase, Director.CurrentPhase);
        // Carrying stops as soon as the phase leaves Chase, because the run then sends the car
        // home and further carrying would drag it away again.
        _w.Carry(Car, hideout + new Vector3(0f, 0.05f, 12f), hideout + new Vector3(0f, 0.05f, 1f),
            until: () => Director.CurrentPhase != ChaseDirector.Phase.Chase);
        _w.Run(2);

        Assert.Equal(ChaseDirector.Phase.Rearming, Director.CurrentPhase);
        Assert.Equal(1, DrivenCount());
        Assert.True(_w.Truck.CompareTag("Truck"));
        Assert.False(_w.Truck.GetComponent<Rigidbody>()!.isKinematic);
        // The truck is no longer kinematic and may settle on its wheels, so half a metre is
        // allowed.
        Assert.True(Vector3.Distance(parkedAt, _w.Truck.Transform.Position) < 0.5f);
        Assert.True(_w.Scene.Find("MainCamera")!.GetComponent<SmoothFollowCSharp>()!.Enabled);
        // The car, the police car and the thief are back where they wait.
        Assert.True(Car.CompareTag("carstolen"));
        Assert.True(Car.GetComponent<Rigidbody>()!.isKinematic);
        Assert.False(Car.GetComponent<shiftcontrol>()!.Enabled);
        Assert.True(Vector3.Distance(carHome, Car.Transform.Position) < 0.01f);
        Assert.False(Police.ActiveSelf);
        Assert.False(Police.GetComponent<gangsterChase>()!.Enabled);
        Assert.False(Thief.ActiveSelf);
        // His tag must go back too, or two objects would count as driven.
        Assert.True(Thief.CompareTag("Player"));
        Assert.False(_w.At(Run + "/General/switchControl").ActiveSelf);
        Assert.False(_w.At(Run + "/General/CarController").ActiveSelf);
        Assert.True(_w.At("Hud Camera/Hud/Controls").ActiveSelf);
        _w.Run();
        Assert.Same(_w.Truck, _w.Scene.Find("MainCamera")!.GetComponent<SmoothFollowCSharp>()!.tempObj);

        // Still on the marker's spot: it stays off until the truck has driven away.
        _w.Run(30);
        Assert.False(Marker.ActiveSelf);
        var t = _w.Truck.Transform.Position;
        // Back out to the street the way it came, then 20 m along it, clear of the marker. Only
        // then do the marker and the Driving phase return, so the run can be started again.
        _w.Carry(_w.Truck, t, new Vector3(t.X, t.Y, -199.5f));
        _w.Carry(_w.Truck, new Vector3(t.X, t.Y, -199.5f), new Vector3(t.X + 20f, t.Y, -199.5f));
        Assert.True(Marker.ActiveSelf);
        Assert.Equal(ChaseDirector.Phase.Driving, Director.CurrentPhase);
    }
}
