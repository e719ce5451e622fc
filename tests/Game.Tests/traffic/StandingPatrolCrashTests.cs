using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Navigation;
using CargoTown.Engine.Physics;
using Xunit.Abstractions;

namespace CargoTown.Game.Tests.Traffic;

/// <summary>
/// Driving the truck into a police car ends the level whether the car is on the move or waiting:
/// stopped by its agent, or held back by the truck standing on its way.
/// </summary>
public sealed class StandingPatrolCrashTests(ITestOutputHelper output)
{
    public enum Standing
    {
        /// <summary>Its agent was told to stop; the truck comes from behind.</summary>
        Stopped,
        /// <summary>It drove up to the truck and waits short of it; the truck then drives into its nose.</summary>
        HeldBack,
    }

    [Theory]
    [InlineData(Standing.Stopped)]
    [InlineData(Standing.HeldBack)]
    public void Driving_into_a_waiting_police_car_crashes_the_level(Standing how)
    {
        using var s = new TrafficScene("Level_1", 1);
        s.Runtime.Store.SetInt("Earning", 150);
        var patrol = s.Vehicle("Patrol 1");
        var agent = patrol.GetComponent<NavMeshAgent>()!;
        s.Run(60);
        Assert.True(agent.velocity.Length() > 1f, "the patrol should be on its way before the test stops it");

        if (how == Standing.Stopped)
        {
            agent.isStopped = true;
            var back = -patrol.Transform.Forward;
            back.Y = 0f;
            back = Vector3.Normalize(back);
            // 14 m behind it on its lane, facing it.
            s.PlaceTruck(patrol.Transform.Position + back * 14f + new Vector3(0f, 0.05f, 0f), MathF.Atan2(-back.X, -back.Z) * MathUtil.Rad2Deg);
        }
        else
        {
            var forward = patrol.Transform.Forward;
            forward.Y = 0f;
            forward = Vector3.Normalize(forward);
            // 25 m ahead on its way, facing it: it comes up and waits.
            s.PlaceTruck(patrol.Transform.Position + forward * 25f + new Vector3(0f, 0.05f, 0f), MathF.Atan2(-forward.X, -forward.Z) * MathUtil.Rad2Deg);
            s.RunUntil(() => agent.isHeldBack && agent.velocity == Vector3.Zero, "the patrol to wait short of the truck",
                () => $"held back {agent.isHeldBack}, at {agent.velocity.Length():F2} m/s", seconds: 10);
        }

        // Standing for three seconds: past any rest timer of the physics.
        var stand = patrol.Transform.Position;
        s.Run(180);
        Assert.True(s.StillPlaying, $"the level ended before the truck moved: {s.Runtime.Store.GetString("GameOver")}");
        Assert.True(Vector3.Distance(stand, patrol.Transform.Position) < 0.01f, "the patrol should still be standing");
        var gap = Vector3.Distance(s.Truck.Transform.Position, patrol.Transform.Position);
        output.WriteLine($"truck {gap:F1} m from the standing patrol");

        s.Hand.Vertical = 1f;
        var body = s.Truck.GetComponent<Rigidbody>()!;
        var frames = 0;
        var speed = 0f;
        while (s.StillPlaying && frames < 60 * 10)
        {
            var before = s.Runtime.Store.GetString("GameOver");
            s.Runtime.RunFrame(TrafficScene.Frame);
            frames++;
            // The frame that writes the crash has already loaded the result screen.
            if (before != "Crash" && s.Runtime.Store.GetString("GameOver") == "Crash") Assert.Equal("Game Over", s.Scene.Name);
            if (!s.StillPlaying) break;
            // The hit itself must end it, not a second touch after the truck sprang back.
            var now = new Vector2(body.velocity.X, body.velocity.Z).Length();
            Assert.False(speed > 1f && now < speed * 0.5f,
                $"the truck was stopped dead ({speed:F1} to {now:F1} m/s) {Vector3.Distance(s.Truck.Transform.Position, patrol.Transform.Position):F1} m from the patrol and the level goes on");
            speed = now;
        }
        output.WriteLine($"{frames} frames of driving");
        Assert.Equal("Game Over", s.Scene.Name);
        Assert.Equal("Crash", s.Runtime.Store.GetString("GameOver"));
        Assert.Equal(0, s.Runtime.Store.GetInt("Earning"));
    }
}
