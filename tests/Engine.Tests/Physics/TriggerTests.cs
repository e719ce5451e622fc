/*
 * Checks how trigger volumes report bodies that enter, stay in and leave them, in small scenes
 * stepped at 60 frames a second. Each test places a static 4 m box with Volume, lets a body fall,
 * rest or drive into it, and compares the exact event list its ContactLog holds. Because whole
 * lists are compared, a repeated or missing event fails as surely as a wrong one. The removal test
 * also reads the physics world's pair count, which must go back to zero.
 */
using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;

namespace CargoTown.Engine.Tests.Physics;

public sealed class TriggerTests
{
    /// <summary>A static trigger volume 4 m high standing on the ground, with a log on it.</summary>
    private static GameObject Volume(Scene scene, string name = "Volume", float x = 0f)
    {
        // Centred 2 m up, so it spans y = 0 to 4 and x - 2 to x + 2. The start positions in the
        // tests depend on these edges.
        var v = Make.Box(scene, name, new Vector3(x, 2f, 0f), new Vector3(4f, 4f, 4f), trigger: true);
        v.AddComponent<ContactLog>();
        return v;
    }

    [Fact]
    public void A_body_falling_through_a_volume_enters_and_leaves_it_once_each()
    {
        using var rig = new PhysicsRig(s =>
        {
            Volume(s);
            // A compound body of two boxes: its two colliders are still one object to the volume.
            var ball = Make.Box(s, "Crate", new Vector3(0f, 8f, 0f), new Vector3(1f, 1f, 1f), mass: 10f);
            // At 0.6 with a thickness of 0.2 the lid fills 0.5 to 0.7 above the crate's centre,
            // flush with its top. It enters and leaves after the crate's own box, so events sent
            // per collider would show up twice.
            Make.Box(s, "Lid", new Vector3(0f, 0.6f, 0f), new Vector3(1f, 0.2f, 1f), parent: ball.Transform);
            ball.AddComponent<ContactLog>();
        });
        rig.Run(180); // no ground: it falls right through

        var volume = rig.Find("Volume").GetComponent<ContactLog>()!;
        var crate = rig.Find("Crate").GetComponent<ContactLog>()!;
        Assert.Equal(new[] { "trigger enter Crate", "trigger exit Crate" }, volume.Events);
        Assert.Equal(new[] { "trigger enter Volume", "trigger exit Volume" }, crate.Events);
        Assert.True(rig.Find("Crate").Transform.Position.Y < -5f, "a trigger never holds anything up");
    }

    [Fact]
    public void A_body_resting_inside_a_volume_stays_entered_while_both_sleep()
    {
        using var rig = new PhysicsRig(s =>
        {
            Make.Ground(s);
            Volume(s);
            // Starts inside the volume with its underside at y = 0.1, so the enter has to come
            // from overlap alone, without a side being crossed.
            Make.Box(s, "Crate", new Vector3(0f, 0.6f, 0f), new Vector3(1f, 1f, 1f), mass: 10f);
        });
        rig.Run(600);

        var crate = rig.Find("Crate").GetComponent<Rigidbody>()!;
        Assert.True(crate.IsSleeping, "the crate should have come to rest and slept");
        var log = rig.Find("Volume").GetComponent<ContactLog>()!;
        Assert.Equal(new[] { "trigger enter Crate" }, log.Events);
        var stays = log.Stays;
        rig.Run(60);
        // One stay a frame must keep coming although the crate sleeps; skipping sleeping pairs
        // would freeze this count.
        Assert.Equal(stays + 60, log.Stays);
    }

    [Fact]
    public void A_kinematic_body_driven_through_a_static_volume_is_seen()
    {
        using var rig = new PhysicsRig(s =>
        {
            Volume(s);
            // The car reaches 1 m either side of its centre along x: its front meets the face at x
            // = -2 after 7 m (1.4 s) and its rear clears x = 2 after 13 m (2.6 s).
            var car = Make.Box(s, "Car", new Vector3(-10f, 1f, 0f), new Vector3(2f, 1.5f, 4f), mass: 1000f);
            car.GetComponent<Rigidbody>()!.isKinematic = true;
            car.AddComponent<Mover>().velocity = new Vector3(5f, 0f, 0f);
        });
        rig.Run(300); // 25 m: from x = -10 to +15

        Assert.Equal(new[] { "trigger enter Car", "trigger exit Car" }, rig.Find("Volume").GetComponent<ContactLog>()!.Events);
    }

    /// <summary>
    /// An object that is deactivated or destroyed does not hear its own exit, but the other side
    /// does. When only a collider is disabled, both objects stay active and both hear it.
    /// </summary>
    public static TheoryData<string, string[], string[]> Removals => new()
    {
        // what is taken away, what the volume's components hear, what the crate's hear
        { "disable trigger collider", new[] { "trigger enter Crate", "trigger exit Crate" }, new[] { "trigger enter Volume", "trigger exit Volume" } },
        { "deactivate trigger", new[] { "trigger enter Crate" }, new[] { "trigger enter Volume", "trigger exit Volume" } },
        { "destroy body", new[] { "trigger enter Crate", "trigger exit Crate" }, new[] { "trigger enter Volume" } },
        { "disable body collider", new[] { "trigger enter Crate", "trigger exit Crate" }, new[] { "trigger enter Volume", "trigger exit Volume" } },
        { "deactivate body", new[] { "trigger enter Crate", "trigger exit Crate" }, new[] { "trigger enter Volume" } },
    };

    [Theory]
    [MemberData(nameof(Removals))]
    public void Taking_either_side_away_sends_the_exit_once(string removal, string[] volumeHears, string[] crateHears)
    {
        using var rig = new PhysicsRig(s =>
        {
            Make.Ground(s);
            Volume(s);
            Make.Box(s, "Crate", new Vector3(0f, 0.6f, 0f), new Vector3(1f, 1f, 1f), mass: 10f).AddComponent<ContactLog>();
        });
        rig.Run(30);
        var volume = rig.Find("Volume");
        var crate = rig.Find("Crate");
        // Both logs are fetched before the removal, so their events can still be read once the
        // object is destroyed or inactive.
        var volumeLog = volume.GetComponent<ContactLog>()!;
        var crateLog = crate.GetComponent<ContactLog>()!;
        Assert.Equal(1, rig.Physics.TriggerPairCount);

        switch (removal)
        {
            case "disable trigger collider": volume.GetComponent<BoxCollider>()!.Enabled = false; break;
            case "deactivate trigger": volume.SetActive(false); break;
            case "destroy body": rig.Runtime.Lifecycle.Destroy(crate); break;
            case "disable body collider": crate.GetComponent<BoxCollider>()!.Enabled = false; break;
            default: crate.SetActive(false); break;
        }
        rig.Run(60);

        Assert.Equal(volumeHears, volumeLog.Events);
        // The crate also rests on the ground and logs that as a collision, so only its trigger
        // events are compared.
        Assert.Equal(crateHears, crateLog.Events.Where(e => e.StartsWith("trigger", StringComparison.Ordinal)));
        Assert.Equal(0, rig.Physics.TriggerPairCount);
    }

    [Fact]
    public void A_volume_switched_back_on_reports_the_body_inside_again()
    {
        using var rig = new PhysicsRig(s =>
        {
            Make.Ground(s);
            Volume(s);
            Make.Box(s, "Crate", new Vector3(0f, 0.6f, 0f), new Vector3(1f, 1f, 1f), mass: 10f);
        });
        rig.Run(30);
        var box = rig.Find("Volume").GetComponent<BoxCollider>()!;
        box.Enabled = false;
        // These frames let the exit be logged before the box comes back. The crate stays where it
        // is, so the second enter is due to the collider alone.
        rig.Run(5);
        box.Enabled = true;
        rig.Run(5);
        Assert.Equal(new[] { "trigger enter Crate", "trigger exit Crate", "trigger enter Crate" }, rig.Find("Volume").GetComponent<ContactLog>()!.Events);
    }

    /// <summary>Moves its object at a constant velocity every frame.</summary>
    internal sealed class Mover : Component
    {
        public Vector3 velocity;

        /// <summary>
        /// Writes the transform, not the body's velocity, so physics has to notice the movement by
        /// itself. At 5 m/s this is about 0.083 m a frame.
        /// </summary>
        protected override void Update() => Transform.Position += velocity * Time.DeltaTime;
    }
}
