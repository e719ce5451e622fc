/*
 * These tests drive a ray-cast truck through a simulated hand and check how it moves: speed,
 * braking, turning, reversing, a wall, and touch controls. Most build a scene with Road, set the
 * hand's axes or finger, run frames at 60 to the second, and compare positions and speeds with
 * wide ranges rather than exact values. Input stays as set until a test changes it, so the order
 * of hand changes and runs is part of each scenario. WheelScribbler stands in for another script
 * that writes to the wheels, and FixedSteering for a game's own steering control. Measured figures
 * go to the test output for tuning.
 */
using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;
using Xunit.Abstractions;

namespace CargoTown.Engine.Tests.Physics;

/// <summary>The ray-cast truck driven through the input axes, as a player would.</summary>
public sealed class VehicleTests
{
    private readonly ITestOutputHelper _out;

    public VehicleTests(ITestOutputHelper output) { _out = output; }

    /// <summary>
    /// The extra step runs after the ground and truck are made, so it can look the truck up by path
    /// as well as add objects.
    /// </summary>
    private static PhysicsRig Road(Action<Scene>? more = null) => new(s =>
    {
        Make.Ground(s, 3000f);
        Make.Truck(s, new Vector3(0f, 1.1f, 0f));
        more?.Invoke(s);
    });

    /// <summary>
    /// The y part of the up vector is the cosine of the tilt, so 0.9 allows a lean of about 26
    /// degrees.
    /// </summary>
    private static bool Upright(GameObject truck) => truck.Transform.Up.Y > 0.9f;

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    [Fact]
    public void Full_throttle_reaches_45_kmh_within_12_s_and_tops_out_near_80()
    {
        using var rig = Road();
        var truck = rig.Find("Truck");
        var vehicle = truck.GetComponent<WheeledVehicle>()!;
        rig.Run(60);
        rig.Hand.Vertical = 1f;

        // RunUntil gives the number of frames it took, or a negative number when the limit ran out
        // first; dividing by 60 gives seconds.
        var to45 = rig.RunUntil(() => vehicle.CurrentSpeed >= 45f, 12 * 60);
        Assert.True(to45 > 0, $"only {vehicle.CurrentSpeed:0.0} km/h after 12 s");
        // This time is only reported, never asserted, because a top speed of 70 km/h is accepted
        // and such a truck would not reach 80.
        var to80 = rig.RunUntil(() => vehicle.CurrentSpeed >= 80f, 40 * 60);
        rig.Run(30 * 60);
        var top = vehicle.CurrentSpeed;
        _out.WriteLine($"0-45 km/h {to45 / 60f:0.0} s; 45-80 km/h {(to80 < 0 ? float.NaN : to80 / 60f):0.0} s; top {top:0.0} km/h; drift {truck.Transform.Position.X:0.00} m over {truck.Transform.Position.Z:0} m");

        Assert.InRange(top, 70f, 90f);
        Assert.True(Upright(truck));
        // Straight ahead means straight ahead: the wheels do not steer it off the line.
        Assert.InRange(truck.Transform.Position.X, -2f, 2f);
        Assert.InRange(vehicle.Revs, 0.05f, 1f);
    }

    [Fact]
    public void Full_brake_from_50_kmh_stops_within_25_m()
    {
        using var rig = Road();
        var truck = rig.Find("Truck");
        var vehicle = truck.GetComponent<WheeledVehicle>()!;
        rig.Hand.Vertical = 1f;
        Assert.True(rig.RunUntil(() => vehicle.CurrentSpeed >= 50f, 30 * 60) > 0);

        // Back on the vertical axis brakes while the truck rolls forward but reverses it once
        // stopped, so the run ends as soon as the speed is under 0.5 km/h.
        rig.Hand.Vertical = -1f;
        var start = truck.Transform.Position;
        var frames = rig.RunUntil(() => vehicle.CurrentSpeed < 0.5f, 20 * 60);
        var distance = Vector3.Distance(start, truck.Transform.Position);
        _out.WriteLine($"50-0 km/h in {distance:0.0} m, {frames / 60f:0.00} s");

        Assert.True(frames > 0, "it never stopped");
        // 50 km/h is 13.9 m/s, so 25 m needs a mean deceleration of about 3.9 m/s², while 5 m
        // would need about 19 m/s², too abrupt to be believable braking.
        Assert.InRange(distance, 5f, 25f);
        Assert.True(Upright(truck));
    }

    [Fact]
    public void A_full_lock_turn_at_30_kmh_stays_upright_and_turns_right()
    {
        using var rig = Road();
        var truck = rig.Find("Truck");
        var vehicle = truck.GetComponent<WheeledVehicle>()!;
        rig.Hand.Vertical = 1f;
        Assert.True(rig.RunUntil(() => vehicle.CurrentSpeed >= 30f, 20 * 60) > 0);

        rig.Hand.Horizontal = 1f;
        var lowest = 1f;
        // The truck is built facing along z and has driven straight so far, so its heading is
        // taken as zero at the start of the turn.
        var heading = 0f;
        var turned = 0f;
        for (var frame = 0; frame < 10 * 60; frame++)
        {
            // Hold about 30 km/h through the turn.
            rig.Hand.Vertical = vehicle.CurrentSpeed < 30f ? 1f : 0f;
            rig.Run(1);
            lowest = MathF.Min(lowest, truck.Transform.Up.Y);
            var now = truck.Transform.EulerAngles.Y;
            // Adding up the small signed change of each frame lets the total pass 180 and 360
            // degrees; going from 359 to 1 counts as 2, not as -358. Right is positive.
            turned += MathUtil.DeltaAngle(heading, now);
            heading = now;
            Assert.True(Finite(truck.Transform.Position));
        }
        _out.WriteLine($"full lock at 30 km/h: lowest up.y {lowest:0.000} (roll {MathF.Acos(lowest) * MathUtil.Rad2Deg:0.0} deg), turned {turned:0} deg in 10 s, speed {vehicle.CurrentSpeed:0.0} km/h");

        Assert.True(lowest > 0.9f, $"it rolled: up.y fell to {lowest}");
        Assert.True(turned > 180f, $"it turned only {turned} degrees to the right");
    }

    [Fact]
    public void Holding_back_when_stopped_reverses()
    {
        using var rig = Road();
        var truck = rig.Find("Truck");
        var vehicle = truck.GetComponent<WheeledVehicle>()!;
        rig.Run(60);
        rig.Hand.Vertical = -1f;
        rig.Run(5 * 60);

        _out.WriteLine($"reverse: {truck.Transform.Position.Z:0.0} m in 5 s, {vehicle.ForwardSpeed * 3.6f:0.0} km/h");
        Assert.True(vehicle.IsReversing);
        Assert.True(truck.Transform.Position.Z < -5f, $"it only reached z = {truck.Transform.Position.Z}");
        // ForwardSpeed is signed and in metres per second, hence the factor 3.6; going backward
        // must settle between 5 and 21 km/h, far below the forward top speed.
        Assert.InRange(vehicle.ForwardSpeed * 3.6f, -21f, -5f);
        // The wheel colliders sit on child objects, not on the truck itself, which is why the next
        // line looks one up by its path.
        Assert.True(truck.GetComponent<WheelCollider>() is null);
        var rearLeft = rig.Find("Truck/Wheel RL").GetComponent<WheelCollider>()!;
        Assert.True(rearLeft.Rpm < 0f, "a wheel rolling backward turns backward");

        // Throttle again: it brakes, then drives forward.
        rig.Hand.Vertical = 1f;
        rig.Run(6 * 60);
        Assert.False(vehicle.IsReversing);
        Assert.True(vehicle.ForwardSpeed > 3f);
    }

    [Fact]
    public void A_wall_at_top_speed_stops_the_truck_without_tunnelling()
    {
        const float wallZ = 400f;
        // At 80 km/h the truck covers 0.37 m in a sixtieth of a second, more than the wall's 0.3
        // m, so a check of end positions alone could step right over it.
        using var rig = Road(s => Make.Box(s, "Wall", new Vector3(0f, 2f, wallZ), new Vector3(20f, 4f, 0.3f)));
        var truck = rig.Find("Truck");
        var vehicle = truck.GetComponent<WheeledVehicle>()!;
        rig.Hand.Vertical = 1f;
        var fastest = 0f;
        var farthest = float.MinValue;
        for (var frame = 0; frame < 40 * 60; frame++)
        {
            rig.Run(1);
            fastest = MathF.Max(fastest, vehicle.CurrentSpeed);
            // The farthest point is kept frame by frame because the truck may bounce back, and its
            // final position would then hide a pass through the wall.
            farthest = MathF.Max(farthest, truck.Transform.Position.Z);
            Assert.True(Finite(truck.Transform.Position) && Finite(truck.GetComponent<Rigidbody>()!.velocity), $"NaN at frame {frame}");
        }
        _out.WriteLine($"wall: hit at {fastest:0.0} km/h, nose reached {farthest + 2.25f:0.00} (wall face {wallZ - 0.15f:0.00}), speed after {vehicle.CurrentSpeed:0.0} km/h");

        Assert.True(fastest > 70f, $"it only reached {fastest} km/h");
        // The nose is 2.25 m ahead of the truck's position. The limit is the wall's far face at
        // 400.15, so pressing into the near face at 399.85 is tolerated but coming out behind is
        // not.
        Assert.True(farthest + 2.25f < wallZ + 0.15f, "the truck's nose passed the wall");
        Assert.True(truck.Transform.Position.Z < wallZ);
        Assert.True(vehicle.CurrentSpeed < 10f);
    }

    [Fact]
    public void The_vehicle_is_the_only_writer_of_its_wheels_before_each_step()
    {
        // The scribbler competes with the vehicle for the same wheel fields, and the truck stands
        // still only if the vehicle's values are the ones each physics step uses.
        using var rig = Road(s => s.FindPath("Truck")!.AddComponent<WheelScribbler>());
        var truck = rig.Find("Truck");
        rig.Run(3 * 60);
        // The scribbler floors every wheel each frame; with no throttle held nothing moves.
        Assert.InRange(truck.Transform.Position.Z, -0.2f, 0.2f);
    }

    [Fact]
    public void A_truck_without_the_vehicle_component_is_driven_by_whoever_writes_its_wheels()
    {
        using var rig = new PhysicsRig(s =>
        {
            Make.Ground(s, 3000f);
            // Without the vehicle component nothing overwrites the wheels, so the same kind of
            // script that must have no effect in the test above is here the one that drives.
            Make.Truck(s, new Vector3(0f, 1.1f, 0f), vehicle: false).AddComponent<WheelScribbler>().torque = 500f;
        });
        var truck = rig.Find("Truck");
        rig.Run(5 * 60);
        Assert.True(truck.Transform.Position.Z > 5f, $"only {truck.Transform.Position.Z} m");
        var wheel = rig.Find("Truck/Wheel FL").GetComponent<WheelCollider>()!;
        Assert.True(wheel.IsGrounded);
        Assert.True(wheel.GetGroundHit(out var hit));
        Assert.InRange(hit.Force, 2000f, 6000f);
        Assert.True(wheel.Rpm > 0f);
        wheel.GetWorldPose(out var position, out _);
        Assert.InRange(position.Y, 0.35f, 0.45f);
    }

    [Fact]
    public void A_standing_truck_settles_with_its_centre_of_mass_about_1_m_up()
    {
        using var rig = Road();
        rig.Run(3 * 60);
        var truck = rig.Find("Truck");
        // The truck is built at 1.1 m, so it may sink by up to 0.2 m onto its wheels but must not
        // end up higher than it began.
        Assert.InRange(truck.Transform.Position.Y, 0.9f, 1.1f);
        Assert.InRange(truck.GetComponent<Rigidbody>()!.velocity.Length(), 0f, 0.05f);
    }

    [Fact]
    public void On_a_phone_the_on_screen_pedals_and_steering_pad_drive_it()
    {
        using var rig = new PhysicsRig(s =>
        {
            Make.Ground(s, 3000f);
            Make.Truck(s, new Vector3(0f, 1.1f, 0f)).AddComponent<VehicleTouchControls>();
        }, platform: 11);
        var truck = rig.Find("Truck");
        var controls = truck.GetComponent<VehicleTouchControls>()!;
        rig.Run(2);
        Assert.True(controls.IsShown);
        controls.GetLayout(out var pad, out var gas, out _);
        var height = rig.Runtime.Gui.ScreenHeight;
        // Rectangles measure y down from the top and the finger measures it up from the bottom, so
        // y is flipped: a centre at 160 on a 720 high screen becomes 560. The fraction fx picks
        // the spot along the width.
        Vector2 Pointer(Rect r, float fx) => new(r.X + r.Width * fx, height - r.Center.Y);

        // Two seconds without a finger show that the controls being on screen does not move the
        // truck by itself.
        rig.Run(120);
        Assert.InRange(truck.Transform.Position.Z, -0.3f, 0.3f);

        rig.Hand.Finger = Pointer(gas, 0.5f);
        rig.Run(240);
        Assert.Equal(1f, controls.Throttle);
        Assert.True(truck.Transform.Position.Z > 10f, $"z = {truck.Transform.Position.Z}");

        // There is one finger, so moving it to the pad also lets go of the gas; 0.95 is close to
        // the pad's right edge, which must steer right.
        rig.Hand.Finger = Pointer(pad, 0.95f);
        rig.Run(3);
        Assert.True(controls.Steer > 0.8f);
        Assert.True(truck.GetComponent<WheeledVehicle>()!.SteerAngle > 0f);
    }

    private sealed class FixedSteering : ITouchSteering
    {
        public float Value;
        public bool TrySteer(out float steer)
        {
            // Returning true with a value of zero means steer straight ahead, which is different
            // from having no answer.
            steer = Value;
            return true;
        }
    }

    [Fact]
    public void Pedals_and_steering_of_the_game_are_what_fingers_press_and_the_reverse_gear_backs_up_on_the_gas()
    {
        using var rig = new PhysicsRig(s =>
        {
            Make.Ground(s, 3000f);
            Make.Truck(s, new Vector3(0f, 1.1f, 0f)).AddComponent<VehicleTouchControls>();
        }, platform: 11);
        var truck = rig.Find("Truck");
        var touch = truck.GetComponent<VehicleTouchControls>()!;
        var vehicle = truck.GetComponent<WheeledVehicle>()!;
        rig.Run(2);
        // The layout is read before the pedals are placed, so ownGas keeps the old spot and can be
        // pressed later to show it has gone dead.
        touch.GetLayout(out var pad, out var ownGas, out _);
        var height = rig.Runtime.Gui.ScreenHeight;
        Vector2 Pointer(Rect r, float fx) => new(r.X + r.Width * fx, height - r.Center.Y);

        // Gas spans x 300 to 380 and brake 200 to 280, both from y 100 to 220, so the 20 wide gap
        // keeps a press on one from touching the other.
        var gas = new Rect(300, 100, 80, 120);
        var brake = new Rect(200, 100, 80, 120);
        touch.PlacePedals(gas, brake);
        touch.GetLayout(out _, out var laidGas, out var laidBrake);
        Assert.Equal(gas, laidGas);
        Assert.Equal(brake, laidBrake);
        // The reset key sits over the placed pedals, clear of both.
        var reset = touch.GetResetButton();
        Assert.True(reset.YMax < gas.Y && reset.X >= brake.X && reset.XMax <= brake.XMax, $"reset {reset}");

        // (where the finger is, reverse gear) → (throttle, back, hand brake)
        var cases = new (Vector2 Finger, bool Reverse, float Throttle, float Back, bool Handbrake)[]
        {
            (Pointer(ownGas, 0.5f), false, 0f, 0f, false),  // where its own gas pedal was: nothing now
            (Pointer(gas, 0.5f), false, 1f, 0f, false),
            (Pointer(brake, 0.5f), false, 0f, 1f, false),
            (Pointer(gas, 0.5f), true, 0f, 1f, false),      // R: the gas pedal backs up
            (Pointer(brake, 0.5f), true, 0f, 0f, true),     // R: the brake only holds
        };
        foreach (var c in cases)
        {
            touch.reverse = c.Reverse;
            rig.Hand.Finger = c.Finger;
            rig.Run(1);
            Assert.Equal((c.Throttle, c.Back, c.Handbrake), (vehicle.Controls.Throttle, vehicle.Controls.Back, vehicle.Controls.Handbrake));
        }
        // Back to forward gear before the last check: in reverse the gas gives no throttle anyway,
        // and the hidden controls would seem to pass for the wrong reason.
        touch.reverse = false;

        // A steering control of the game's replaces the pad: the pad steers no more.
        var wheel = new FixedSteering { Value = 0.7f };
        touch.steering = wheel;
        // On the pad this finger would steer by more than 0.8, so reading 0.7 and then 0 shows
        // that the answer comes from the replacement alone.
        rig.Hand.Finger = Pointer(pad, 0.95f);
        rig.Run(1);
        Assert.Equal(0.7f, vehicle.Controls.Steer);
        wheel.Value = 0f;
        rig.Run(1);
        Assert.Equal(0f, vehicle.Controls.Steer);

        // Hidden by the game (its HUD is away): nothing shows and no finger counts.
        touch.hidden = true;
        rig.Hand.Finger = Pointer(gas, 0.5f);
        rig.Run(1);
        Assert.False(touch.IsShown);
        Assert.Equal(0f, vehicle.Controls.Throttle);
    }

    /// <summary>Writes wheel fields every frame, like a game's drive model.</summary>
    internal sealed class WheelScribbler : Component
    {
        /// <summary>
        /// The default is 2000 times the torque that drives a truck in the test above, so that a
        /// write which reached a physics step would push it out of the narrow range allowed.
        /// </summary>
        public float torque = 1e6f;

        protected override void Update()
        {
            var wheels = new List<WheelCollider>();
            GameObject.GetComponentsInChildren(wheels);
            foreach (var w in wheels)
            {
                w.motorTorque = torque;
                w.brakeTorque = 0f;
            }
        }
    }
}
