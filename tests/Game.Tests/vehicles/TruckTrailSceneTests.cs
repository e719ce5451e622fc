using System.Numerics;
using CargoTown.Engine.Particles;
using CargoTown.Engine.Physics;
using CargoTown.Game.Shell;
using CargoTown.Game.Tests.Levels;
using CargoTown.Game.Vehicles;

namespace CargoTown.Game.Tests.Vehicles;

/// <summary>
/// What the player's truck leaves in the air and on the road in free driving, headless on the
/// real Level_0: exhaust puffs from the pipe, skid marks on a hard stop, and the "Particles"
/// setting that turns them off. The truck is driven through its driver seam with held controls.
/// </summary>
public sealed class TruckTrailSceneTests : IDisposable
{
    private sealed class HeldDriver : IVehicleDriver
    {
        public VehicleControls Controls;
        public VehicleControls Drive(WheeledVehicle vehicle) => Controls;
    }

    private readonly Level0World _w = new();
    private readonly HeldDriver _driver = new();

    public TruckTrailSceneTests()
    {
        _w.StillTraffic();
        Vehicle.Driver = _driver;
    }

    public void Dispose() => _w.Dispose();

    private WheeledVehicle Vehicle => _w.Truck.GetComponent<WheeledVehicle>()!;
    private ExhaustPuffs Exhaust => _w.Get<ExhaustPuffs>("Truck1/Exhaust");
    private ParticleEmitter Smoke => _w.Get<ParticleEmitter>("Truck1/Exhaust");
    private TrailMarks Marks => _w.Get<TrailMarks>("Truck1/Skid Marks");
    private SkidMarks Skid => _w.Get<SkidMarks>("Truck1/Skid Marks");

    private void Hold(float throttle, float back, int frames)
    {
        _driver.Controls = new VehicleControls(0f, throttle, back, false);
        _w.Run(frames);
    }

    /// <summary>Runs the truck up to <paramref name="kmh"/> on the street ahead (at most 20 s).</summary>
    private void RunUpTo(float kmh)
    {
        _driver.Controls = new VehicleControls(0f, 1f, 0f, false);
        for (var i = 0; i < 1200 && Vehicle.ForwardSpeed * 3.6f < kmh; i++) _w.Run();
        Assert.True(Vehicle.ForwardSpeed * 3.6f >= kmh, $"the truck reached only {Vehicle.ForwardSpeed * 3.6f:0} km/h");
    }

    [Fact]
    public void The_exhaust_puffs_faster_and_bigger_on_the_throttle_than_at_idle()
    {
        Hold(0f, 0f, 30);
        var before = Exhaust.Puffs;
        Hold(0f, 0f, 120);
        var idle = (Count: Exhaust.Puffs - before, Exhaust.LastScale);
        before = Exhaust.Puffs;
        Hold(1f, 0f, 120);
        var full = (Count: Exhaust.Puffs - before, Exhaust.LastScale);

        Assert.InRange(idle.Count, 3, 10);   // about 3 a second for 2 s
        Assert.True(full.Count > idle.Count * 4, $"{full.Count} puffs on the throttle, {idle.Count} at idle");
        Assert.True(full.LastScale > idle.LastScale * 2f, $"puff size {full.LastScale} on the throttle, {idle.LastScale} at idle");
        Assert.True(Smoke.AliveCount > 0);
        // They leave the pipe at the back, not somewhere in the truck.
        var pipe = _w.At("Truck1/Exhaust").Transform.Position;
        var pool = Smoke.Pool;
        var newest = pool.Position(pool.Count - 1);
        Assert.True(Vector3.Distance(newest, pipe) < 1.5f, $"a puff {Vector3.Distance(newest, pipe):0.0} m from the pipe");
    }

    [Fact]
    public void A_hard_stop_lays_skid_marks_on_the_road_behind_the_wheels_and_they_fade_away()
    {
        RunUpTo(40f);
        Assert.Equal(0, Marks.Count);
        var skidded = false;
        for (var i = 0; i < 240 && Vehicle.ForwardSpeed > 0.5f; i++)
        {
            Hold(0f, 1f, 1);
            skidded |= Skid.Skidding;
        }
        Assert.True(skidded);
        Assert.InRange(Marks.Count, 8, Marks.Capacity);
        var truck = _w.Truck.Transform.Position;
        for (var slot = 0; slot < Marks.Capacity; slot++)
        {
            if (Marks.Fade(slot) >= 1f) continue;
            for (var corner = 0; corner < 4; corner++)
            {
                var p = Marks.Corner(slot, corner);
                Assert.InRange(p.Y, 0f, 0.2f);   // on the asphalt, just above it
                Assert.True(Vector3.Distance(p with { Y = 0f }, truck with { Y = 0f }) < 40f, $"a mark at {p}, the truck at {truck}");
            }
        }
        var laid = Marks.Count;
        var first = Marks.ColorOf(0).A;
        Hold(0f, 0f, 120);
        Assert.True(Marks.ColorOf(0).A < first, "the marks did not fade");
        Assert.Equal(laid, Marks.Count);   // standing still lays no more
        Hold(0f, 0f, (int)(Marks.lifeSeconds * 60f));
        Assert.Equal(0, Marks.Count);
    }

    [Theory]
    [InlineData(0.3f, false, false)]   // a gentle stop
    [InlineData(1f, false, true)]      // a hard stop
    [InlineData(0f, true, true)]       // the hand brake at speed
    public void Only_hard_braking_marks_the_road(float back, bool handbrake, bool marks)
    {
        RunUpTo(35f);
        _driver.Controls = new VehicleControls(0f, 0f, back, handbrake);
        _w.Run(45);
        Assert.Equal(marks, Marks.Count > 0);
    }

    [Fact]
    public void With_particles_off_in_the_settings_there_is_no_smoke_and_no_marks()
    {
        _w.Runtime.Settings.SetBool(GameSettings.ParticlesKey, false);
        RunUpTo(40f);
        Hold(0f, 1f, 60);
        Assert.Equal(0, Exhaust.Puffs);
        Assert.Equal(0, Smoke.AliveCount);
        Assert.Equal(0, Marks.Count);

        // Back on, the same frame step picks it up.
        _w.Runtime.Settings.SetBool(GameSettings.ParticlesKey, true);
        Hold(1f, 0f, 30);
        Assert.True(Exhaust.Puffs > 0);
    }

    [Fact]
    public void Driving_hard_with_smoke_and_skid_marks_allocates_nothing_a_frame()
    {
        void Lap()
        {
            Hold(1f, 0f, 150);
            Hold(0f, 1f, 60);
        }
        Lap();
        Lap();
        var allocated = SteadyAllocation.Over(Lap);
        Assert.True(Smoke.AliveCount > 0 && Marks.Count > 0, $"{Smoke.AliveCount} puffs and {Marks.Count} marks alive");
        Assert.True(allocated.Least == 0, $"{allocated} allocated in two runs of 210 frames");
    }
}
