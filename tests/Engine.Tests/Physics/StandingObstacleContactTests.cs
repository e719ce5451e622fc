using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;

namespace CargoTown.Engine.Tests.Physics;

/// <summary>
/// Something that blocks the way must say so when it is hit, whatever kind of body it is and
/// however long it has been standing: a traffic car that drove up and stopped, one parked from the
/// start, a wall.
/// </summary>
public sealed class StandingObstacleContactTests
{
    public enum Blocker
    {
        /// <summary>Kinematic, driven by code to its place, then left standing.</summary>
        KinematicMovedThenStill,
        /// <summary>Kinematic, never moved.</summary>
        KinematicStill,
        /// <summary>Kinematic, still driving away slowly when it is hit.</summary>
        KinematicMoving,
        /// <summary>A collider with no rigid body.</summary>
        Static,
    }

    /// <summary>Where the blocker stands (or is driven to): 14 m ahead of the rammer, across its way.</summary>
    private static readonly Vector3 Stand = new(0f, 0.75f, 14f);

    private static void BuildBlocker(Scene s, Blocker kind)
    {
        var start = kind == Blocker.KinematicMovedThenStill ? Stand + new Vector3(-6f, 0f, 0f) : Stand;
        var go = Make.Box(s, "Blocker", start, new Vector3(4.5f, 1.5f, 1.84f), mass: kind == Blocker.Static ? null : 1300f);
        go.Tag = "policecar";
        go.AddComponent<ContactLog>();
        var body = go.GetComponent<Rigidbody>();
        if (body is not null)
        {
            // As the traffic prefabs set it: moved by its agent, never by contacts.
            body.isKinematic = true;
            body.useGravity = false;
            body.canSleep = false;
        }
        switch (kind)
        {
            case Blocker.KinematicMovedThenStill:
                go.AddComponent<DriveTo>().Set(Stand, 4f);
                break;
            case Blocker.KinematicMoving:
                go.AddComponent<TriggerTests.Mover>().velocity = new Vector3(0f, 0f, 0.5f);
                break;
        }
    }

    /// <summary>Drives up to a point at a steady speed and stands there, as a traffic agent held at a light does.</summary>
    private sealed class DriveTo : Component
    {
        private Vector3 _target;
        private float _speed;

        public void Set(Vector3 target, float speed)
        {
            _target = target;
            _speed = speed;
        }

        protected override void Update()
        {
            var p = Transform.Position;
            var step = _speed * Time.DeltaTime;
            var left = _target - p;
            Transform.Position = left.Length() <= step ? _target : p + Vector3.Normalize(left) * step;
        }
    }

    /// <summary>A crate pushed by a steady force.</summary>
    private sealed class Push : Component
    {
        public Vector3 force;

        protected override void Update() => GetComponent<Rigidbody>()!.AddForce(force);
    }

    [Theory]
    [InlineData(Blocker.KinematicMovedThenStill)]
    [InlineData(Blocker.KinematicStill)]
    [InlineData(Blocker.KinematicMoving)]
    [InlineData(Blocker.Static)]
    public void A_truck_stopped_dead_by_a_blocker_hears_the_enter_in_that_frame_and_so_does_the_blocker(Blocker kind)
    {
        using var rig = new PhysicsRig(s =>
        {
            Make.Ground(s);
            BuildBlocker(s, kind);
            Make.Truck(s, new Vector3(0f, 1.05f, 0f)).AddComponent<ContactLog>();
        });
        var truck = rig.Find("Truck");
        var body = truck.GetComponent<Rigidbody>()!;
        body.canSleep = false;
        var blocker = rig.Find("Blocker");
        var blockerLog = blocker.GetComponent<ContactLog>()!;
        // Long enough for the blocker to arrive and then stand well past any rest timer.
        rig.Run(180);
        Assert.True(kind == Blocker.KinematicMoving || Vector3.Distance(blocker.Transform.Position, Stand) < 1e-3f,
            $"the blocker should stand at its place, it is at {blocker.Transform.Position}");

        rig.Hand.Vertical = 1f;
        var truckLog = truck.GetComponent<ContactLog>()!;
        // The impact: the frame in which the truck loses more than half its speed.
        var speed = 0f;
        var impact = rig.RunUntil(() =>
        {
            var was = speed;
            speed = body.velocity.Z;
            return was > 3f && speed < was * 0.5f;
        }, 600);

        Assert.True(impact > 0, $"the truck never hit the blocker; it stands at z = {truck.Transform.Position.Z}");
        Assert.Equal(new[] { "collision enter Blocker" }, truckLog.Events);
        Assert.Equal(new[] { "collision enter Truck" }, blockerLog.Events);
        // Told as the hit it was: closing at the speed the truck had, which a crash check reads.
        var closing = -Vector3.Dot(truckLog.EnterRelativeVelocity, truckLog.EnterNormal);
        Assert.True(closing > 5f, $"closing speed {closing} m/s, normal {truckLog.EnterNormal}");
        Assert.True(truckLog.EnterNormal.Z < -0.9f, $"the normal {truckLog.EnterNormal} should point back at the truck");
        // It really was in the way: the truck stays at its side rather than passing through.
        rig.Run(60);
        Assert.True(truck.Transform.Position.Z < blocker.Transform.Position.Z - 3f,
            $"truck at z = {truck.Transform.Position.Z}, blocker at {blocker.Transform.Position.Z}");
    }

    [Theory]
    [InlineData(Blocker.KinematicMovedThenStill)]
    [InlineData(Blocker.KinematicStill)]
    [InlineData(Blocker.Static)]
    public void A_crate_pushed_against_a_standing_blocker_stays_in_touch_until_it_is_pulled_away(Blocker kind)
    {
        using var rig = new PhysicsRig(s =>
        {
            // No ground and no gravity: the blocker is the only thing the crate can touch, so every stay is with it.
            BuildBlocker(s, kind);
            var crate = Make.Box(s, "Crate", new Vector3(0f, 0.75f, 10f), new Vector3(1f, 1f, 1f), mass: 50f);
            crate.GetComponent<Rigidbody>()!.useGravity = false;
            crate.AddComponent<ContactLog>();
        });
        rig.Run(180);
        var crate = rig.Find("Crate");
        var push = crate.AddComponent<Push>();
        push.force = new Vector3(0f, 0f, 600f);
        var log = crate.GetComponent<ContactLog>()!;
        Assert.True(rig.RunUntil(() => log.Count("collision enter Blocker") > 0, 300) > 0, "the crate never touched the blocker");

        // Held against it for seconds: one enter, no exit, a stay every step.
        var stays = log.Stays;
        rig.Run(240);
        Assert.Equal(1, log.Count("collision enter Blocker"));
        Assert.Equal(0, log.Count("collision exit Blocker"));
        Assert.True(log.Stays - stays >= 240, $"{log.Stays - stays} stays in 240 frames of touching");

        push.force = new Vector3(0f, 0f, -1500f);
        rig.Run(60);
        Assert.Equal(1, log.Count("collision exit Blocker"));
        Assert.Equal(new[] { "collision enter Crate", "collision exit Crate" }, rig.Find("Blocker").GetComponent<ContactLog>()!.Events);
    }
}
