using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Device;
using CargoTown.Engine.Particles;
using CargoTown.Engine.Physics;
using CargoTown.Game.Levels;

namespace CargoTown.Game.Tests.Levels;

/// <summary>
/// A hard crash in free driving as a player sees it: the truck, rolling on its own at town
/// speed, runs into the first solid thing across the street from its start.
/// </summary>
public sealed class CrashFeedbackSceneTests : IDisposable
{
    private readonly Level0World _w = new();

    public CrashFeedbackSceneTests() => _w.StillTraffic();

    public void Dispose() => _w.Dispose();

    private CameraShake Shake => _w.Get<CameraShake>("MainCamera");
    private ParticleEmitter Sparks => _w.Truck.GetComponent<ParticleEmitter>()!;
    private HardCrashEvent Crash => _w.Truck.GetComponent<HardCrashEvent>()!;

    /// <summary>
    /// Stands the truck <paramref name="runUp"/> m short of what a ray finds south of the start
    /// (across the street), facing it, and sends it in at <paramref name="kmh"/>; runs until the
    /// crash counts. Returns what it hit, for the test's message.
    /// </summary>
    private string RollIntoTheFarSide(float kmh, float runUp = 6f)
    {
        var start = _w.At("StartLocation").Transform.Position;
        var from = start + new Vector3(0f, 1.2f, 0f);
        Assert.True(_w.Runtime.Physics.Raycast(from, -Vector3.UnitZ, out var hit, 60f, PhysicsLayers.DefaultRaycastLayers, QueryTriggerInteraction.Ignore),
            "nothing solid south of the start");
        var truck = _w.Truck;
        var body = truck.GetComponent<Rigidbody>()!;
        truck.Transform.Position = new Vector3(start.X, start.Y, hit.Point.Z + runUp + 2.5f);
        truck.Transform.Rotation = MathUtil.FromEuler(0f, 180f, 0f);
        body.velocity = Vector3.Zero;
        body.angularVelocity = Vector3.Zero;
        _w.Run(20);   // on its wheels
        // Off while it is sent in: a truck jumping from rest to speed is a knock from behind.
        Crash.Enabled = false;
        body.velocity = new Vector3(0f, 0f, -kmh / 3.6f);
        _w.Run();
        Crash.Enabled = true;
        var before = Crash.CrashCount;
        for (var i = 0; i < 120 && Crash.CrashCount == before; i++) _w.Run();
        return hit.GameObject.Path;
    }

    [Fact]
    public void A_crash_shakes_the_camera_and_throws_sparks_at_the_contact_and_both_die_away()
    {
        Assert.False(Shake.IsShaking);
        Assert.Equal(0, Sparks.AliveCount);
        var what = RollIntoTheFarSide(40f);
        Assert.True(Crash.CrashCount == 1, $"no crash running into {what}");
        _w.Run();   // the feedback sees the count a frame on at most

        Assert.True(Shake.IsShaking);
        Assert.InRange(Shake.Strength, 0.34f, 1f);
        Assert.InRange(Sparks.AliveCount, 20, Sparks.capacity);
        var contact = Crash.LastContactPoint;
        var pool = Sparks.Pool;
        for (var i = 0; i < pool.Count; i++)
        {
            Assert.True(Vector3.Distance(pool.Position(i), contact) < 1.5f, $"a spark {Vector3.Distance(pool.Position(i), contact):0.00} m from the contact");
        }
        // The contact is at the truck's nose, not at its middle.
        var nose = _w.Truck.Transform.Position + _w.Truck.Transform.Forward * 2.5f;
        Assert.True(Vector3.Distance(new Vector3(contact.X, 0f, contact.Z), new Vector3(nose.X, 0f, nose.Z)) < 2f, $"contact {contact}, nose {nose}");

        // Eased out: the shake only weakens, and is gone within its duration.
        var last = Shake.CurrentShare();
        for (var i = 0; i < 30; i++)
        {
            _w.Run();
            var now = Shake.CurrentShare();
            Assert.True(now <= last, $"the shake grew from {last} to {now}");
            last = now;
        }
        Assert.False(Shake.IsShaking);
        Assert.Equal(0f, Shake.CurrentShare());
        _w.Run((int)MathF.Ceiling(Sparks.maxLife * 60f) - 30 + 2);
        Assert.Equal(0, Sparks.AliveCount);
    }

    [Fact]
    public void A_harder_crash_shakes_harder_and_throws_more_sparks()
    {
        RollIntoTheFarSide(25f);
        _w.Run();
        var soft = (Shake.Strength, Sparks.AliveCount, Crash.LastImpactKmh);
        _w.Run(120);
        Assert.False(Shake.IsShaking);
        RollIntoTheFarSide(60f);
        Assert.Equal(2, Crash.CrashCount);
        _w.Run();
        Assert.True(Crash.LastImpactKmh > soft.LastImpactKmh, $"{Crash.LastImpactKmh} km/h after {soft.LastImpactKmh}");
        Assert.True(Shake.Strength > soft.Strength, $"strength {Shake.Strength} after {soft.Strength}");
        Assert.True(Sparks.AliveCount > soft.AliveCount, $"{Sparks.AliveCount} sparks after {soft.AliveCount}");
    }

    [Fact]
    public void The_level_pause_holds_the_shake_and_the_sparks_where_they_are()
    {
        RollIntoTheFarSide(40f);
        _w.Run(3);
        var camera = _w.At("MainCamera").Transform;
        var share = Shake.CurrentShare();
        var place = camera.LocalPosition;
        var alive = Sparks.AliveCount;
        var first = Sparks.Pool.Position(0);
        Assert.True(share > 0f);

        _w.Runtime.SimulationPaused = true;
        _w.Run(60);
        Assert.Equal(share, Shake.CurrentShare());
        Assert.Equal(place, camera.LocalPosition);
        Assert.Equal(alive, Sparks.AliveCount);
        Assert.Equal(first, Sparks.Pool.Position(0));

        _w.Runtime.SimulationPaused = false;
        _w.Run((int)MathF.Ceiling(Sparks.maxLife * 60f) + 2);
        Assert.False(Shake.IsShaking);
        Assert.Equal(0, Sparks.AliveCount);
    }

    [Fact]
    public void Sparks_thrown_every_frame_recycle_their_pool_and_allocate_nothing()
    {
        var sparks = Sparks;
        var at = _w.Truck.Transform.Position + new Vector3(0f, 1f, 3f);
        void Frames()
        {
            for (var i = 0; i < 120; i++)
            {
                sparks.Burst(at, Vector3.UnitY, 12);
                _w.Run();
            }
        }
        Frames();   // warm: the pool full, every path taken once
        Assert.Equal(sparks.capacity, sparks.AliveCount);
        var allocated = SteadyAllocation.Over(Frames);
        Assert.True(allocated.Least == 0, $"{allocated} allocated in two runs of 120 frames with sparks");
        Assert.Equal(sparks.capacity, sparks.Pool.Capacity);
        Assert.InRange(sparks.AliveCount, 1, sparks.capacity);
    }
}
