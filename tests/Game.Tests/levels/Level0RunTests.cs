using System.Numerics;
using CargoTown.Engine.Audio;
using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;
using CargoTown.Game.Levels;
using CargoTown.Game.Vehicles;

namespace CargoTown.Game.Tests.Levels;

/// <summary>The free-driving scene run for a while: the autopilot's minute and the garbage truck's round.</summary>
public sealed class Level0RunTests
{
    [Fact]
    public void A_minute_on_autopilot_tours_the_city_with_all_the_extras_and_raises_nothing()
    {
        using var w = new Level0World(autopilot: true);
        var truck = w.Truck;
        var last = truck.Transform.Position;
        var travelled = 0f;
        for (var second = 0; second < 60; second++)
        {
            w.Run(60);
            var p = truck.Transform.Position;
            travelled += Vector3.Distance(new Vector3(p.X, 0f, p.Z), new Vector3(last.X, 0f, last.Z));
            last = p;
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z));
        }
        Assert.DoesNotContain(w.Log, l => l.Level >= LogLevel.Warning);
        // It drove (free driving has nothing to win, so it roams), and it is still on its wheels.
        Assert.True(travelled > 300f, $"the truck covered only {travelled:0} m");
        Assert.True(Vector3.Dot(truck.Transform.Up, Vector3.UnitY) > 0.9f);
        Assert.True(truck.CompareTag("Truck"));
    }

    [Fact]
    public void Stopping_beside_the_garbage_truck_runs_its_dump_with_its_sounds_and_again_from_the_start_next_time()
    {
        using var w = new Level0World();
        var watch = w.At("Free Driving Extras/Garbage/Garbage Watch");
        var round = watch.GetComponent<GarbageRound>()!;
        var garbage = w.At("Free Driving Extras/Garbage/Garbage Truck");
        var dump = garbage.GetComponent<GarbageTruckAnimation>()!;
        var lifter = w.At("Free Driving Extras/Garbage/Garbage Truck/Lifter").Transform;
        var rest = lifter.LocalRotation;
        w.Run(30);
        // Nothing moves until a player stops there.
        Assert.False(dump.Enabled);
        Assert.Equal(rest, lifter.LocalRotation);

        // The truck comes to a stop in the bay.
        var truck = w.Truck;
        var body = truck.GetComponent<Rigidbody>()!;
        var rounds = 0;
        void StopIn()
        {
            truck.Transform.Position = watch.Transform.Position + new Vector3(0f, 0.05f, 0f);
            body.velocity = Vector3.Zero;
            for (var i = 0; i < 300 && round.Rounds == rounds; i++) w.Run();
        }
        StopIn();
        w.Run(2);
        Assert.Equal(1, round.Rounds);
        Assert.True(dump.Enabled);
        Assert.Equal(1, dump.LastStage);
        var source = garbage.GetComponent<SimpleDriveScript>()!.Source!;
        Assert.Same(w.Runtime.Resources.Load<AudioClip>(SimpleDriveScript.LifterSound), source.clip);
        Assert.True(source.isPlaying);

        // The whole dump: lifter down, shutter open, body tipped; the tipping has its crash.
        w.Run(60 * 18);
        // The body's stage stays armed, holding the body where it tipped to.
        Assert.Equal(3, dump.LastStage);
        Assert.NotEqual(rest, lifter.LocalRotation);
        Assert.Same(w.Runtime.Resources.Load<AudioClip>(SimpleDriveScript.GarbageSound), source.clip);

        // Out and back in: the parts start from where they stood, and stage 1 runs again.
        truck.Transform.Position += new Vector3(0f, 0f, 20f);
        w.Run(10);
        rounds = round.Rounds;
        StopIn();
        w.Run(2);
        Assert.Equal(2, round.Rounds);
        Assert.Equal(1, dump.LastStage);
        Assert.Same(w.Runtime.Resources.Load<AudioClip>(SimpleDriveScript.LifterSound), source.clip);
    }
}
