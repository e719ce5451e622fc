/*
 * Checks how rigid bodies respond to frame time, forces and transform changes by simulating small
 * scenes. A test builds its own rig from a scene callback, advances it by frames, then compares
 * step counts, positions, velocities or ray hits. The expected numbers rest on a physics step of
 * 1/60 s, with Run advancing one such step per frame at normal time scale. Simulated vectors are
 * compared by distance, since they land near their target rather than exactly on it.
 */
using System.Numerics;
using CargoTown.Engine.Physics;

namespace CargoTown.Engine.Tests.Physics;

public sealed class RigidbodyTests
{
    private static PhysicsRig Drop() => new(s =>
    {
        Make.Ground(s);
        Make.Box(s, "Crate", new Vector3(0f, 5f, 0f), new Vector3(1f, 1f, 1f), mass: 10f);
    });

    /// <summary>
    /// A 1/30 s frame holds two 1/60 s steps. A 0.2 s frame would hold twelve, so there the cap is
    /// expected instead.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 1)]
    [InlineData(1f / 30f, 2)]
    [InlineData(0.2f, PhysicsWorld.MaxStepsPerFrame)]
    public void Steps_are_fixed_and_capped_per_frame(float frame, int steps)
    {
        using var rig = Drop();
        var before = rig.Physics.StepCount;
        rig.Runtime.RunFrame(frame);
        Assert.Equal(steps, rig.Physics.StepCount - before);
    }

    [Fact]
    public void Short_frames_add_up_to_steps()
    {
        using var rig = Drop();
        var before = rig.Physics.StepCount;
        for (var i = 0; i < 120; i++) rig.Runtime.RunFrame(1f / 144f);
        // 120 frames of 1/144 s make 0.833 s, which is 50 steps. One either way allows for
        // rounding in the summed time.
        Assert.InRange(rig.Physics.StepCount - before, 49, 51);
    }

    [Fact]
    public void A_time_scale_of_zero_freezes_the_world()
    {
        using var rig = Drop();
        // The crate must already be falling, so that the freeze is tested on a moving body.
        rig.Run(10);
        var crate = rig.Find("Crate");
        var y = crate.Transform.Position.Y;
        var steps = rig.Physics.StepCount;
        rig.Runtime.Time.TimeScale = 0f;
        rig.Run(60);
        Assert.Equal(steps, rig.Physics.StepCount);
        Assert.Equal(y, crate.Transform.Position.Y);
        rig.Runtime.Time.TimeScale = 1f;
        rig.Run(10);
        Assert.True(crate.Transform.Position.Y < y);
    }

    [Fact]
    public void Moving_the_transform_of_a_dynamic_body_teleports_it()
    {
        using var rig = Drop();
        // Two seconds let the crate land first, so the teleport acts on a body that has come down.
        rig.Run(120);
        var crate = rig.Find("Crate");
        crate.Transform.Position = new Vector3(30f, 0.5f, -20f);
        crate.Transform.EulerAngles = new Vector3(0f, 45f, 0f);
        rig.Run(30);
        Assert.Equal(new Vector3(30f, 0.5f, -20f), crate.Transform.Position, new Tolerance(0.02f));
        Assert.InRange(crate.Transform.EulerAngles.Y, 44.5f, 45.5f);
        // The ray shows that the collider moved too, not only the transform.
        Assert.True(rig.Physics.Raycast(new Vector3(30f, 5f, -20f), -Vector3.UnitY, out var hit));
        Assert.Equal("Crate", hit.GameObject.Name);
    }

    /// <summary>
    /// Expected speeds for a push of 10 on a 2 kg body: impulse 10 / 2 = 5, velocity change 10
    /// whatever the mass, force 10 / 2 / 60 = 0.083 over one step, acceleration 10 / 60 = 0.167.
    /// </summary>
    public static TheoryData<ForceMode, float> Pushes => new()
    {
        { ForceMode.Impulse, 10f / 2f },
        { ForceMode.VelocityChange, 10f },
        { ForceMode.Force, 10f / 2f / 60f },
        { ForceMode.Acceleration, 10f / 60f },
    };

    [Theory]
    [MemberData(nameof(Pushes))]
    public void A_push_changes_the_velocity_by_what_its_mode_says(ForceMode mode, float expected)
    {
        using var rig = new PhysicsRig(s =>
        {
            var go = Make.Box(s, "Puck", new Vector3(0f, 5f, 0f), new Vector3(1f, 1f, 1f), mass: 2f);
            go.GetComponent<Rigidbody>()!.useGravity = false;
            go.GetComponent<Rigidbody>()!.angularDrag = 0f;
        });
        var puck = rig.Find("Puck").GetComponent<Rigidbody>()!;
        rig.Run(2);
        puck.AddForce(new Vector3(10f, 0f, 0f), mode);
        rig.Run(1);
        Assert.Equal(expected, puck.velocity.X, 3);
        rig.Run(3);
        Assert.Equal(expected, puck.velocity.X, 3); // once, not every step
    }

    [Fact]
    public void A_force_off_centre_also_turns_the_body()
    {
        using var rig = new PhysicsRig(s =>
        {
            var go = Make.Box(s, "Plank", new Vector3(0f, 5f, 0f), new Vector3(4f, 0.2f, 1f), mass: 2f);
            go.GetComponent<Rigidbody>()!.useGravity = false;
        });
        var plank = rig.Find("Plank").GetComponent<Rigidbody>()!;
        rig.Run(1);
        plank.AddForceAtPosition(new Vector3(0f, 0f, 5f), new Vector3(2f, 5f, 0f), ForceMode.Impulse);
        rig.Run(1);
        Assert.Equal(2.5f, plank.velocity.Z, 3);
        // The push acts 2 m along x from the centre, so its moment is 2 x 5 = 10 about negative y;
        // hence the absolute value.
        Assert.True(MathF.Abs(plank.angularVelocity.Y) > 0.5f);
    }

    /// <summary>
    /// Tilted 12 degrees on a 0.5 m base, the post tips once its centre of mass is more than 0.25 /
    /// tan 12° = 1.18 m above the base. At -1.4 it is 0.1 m up and the post rights itself; at 0 it
    /// is 1.5 m up and falls.
    /// </summary>
    [Theory]
    [InlineData(-1.4f, true)]
    [InlineData(0f, false)]
    public void The_centre_of_mass_set_at_run_time_decides_whether_a_tilted_post_falls(float centreY, bool staysUp)
    {
        using var rig = new PhysicsRig(s =>
        {
            Make.Ground(s);
            var post = Make.Box(s, "Post", new Vector3(0f, 1.6f, 0f), new Vector3(0.5f, 3f, 0.5f), mass: 50f);
            post.Transform.EulerAngles = new Vector3(0f, 0f, 12f);
        });
        var post = rig.Find("Post");
        var body = post.GetComponent<Rigidbody>()!;
        rig.Run(1);
        var placed = post.Transform.Position;
        body.centerOfMass = new Vector3(0f, centreY, 0f);
        rig.Run(1);
        // Moving the centre of mass must not shift the transform.
        Assert.Equal(placed, post.Transform.Position, new Tolerance(0.05f));
        Assert.Equal(post.Transform.TransformPoint(body.centerOfMass), body.WorldCenterOfMass, new Tolerance(0.01f));
        rig.Run(300);
        // The 12 degree tilt already gives 0.978, so 0.95 passes only within about 18 degrees of
        // upright.
        Assert.Equal(staysUp, post.Transform.Up.Y > 0.95f);
    }

    [Fact]
    public void A_kinematic_body_follows_its_transform_and_pushes_a_crate()
    {
        using var rig = new PhysicsRig(s =>
        {
            Make.Ground(s);
            Make.Box(s, "Crate", new Vector3(3f, 0.5f, 0f), new Vector3(1f, 1f, 1f), mass: 20f);
            var pusher = Make.Box(s, "Pusher", new Vector3(0f, 0.75f, 0f), new Vector3(1f, 1.5f, 2f), mass: 1000f);
            pusher.GetComponent<Rigidbody>()!.isKinematic = true;
            pusher.AddComponent<TriggerTests.Mover>().velocity = new Vector3(2f, 0f, 0f);
        });
        rig.Run(180); // the pusher goes from x = 0 to 6
        Assert.Equal(6f, rig.Find("Pusher").Transform.Position.X, 1);
        // The pusher's front face ends at 6.5, which puts the centre of a 1 m crate near 7; 6.4
        // leaves some slack.
        Assert.True(rig.Find("Crate").Transform.Position.X > 6.4f, $"crate at {rig.Find("Crate").Transform.Position.X}");
    }

    private sealed class Tolerance : IEqualityComparer<Vector3>
    {
        private readonly float _eps;
        public Tolerance(float eps) { _eps = eps; }
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= _eps;
        /// <summary>
        /// Vectors that compare equal must share a hash, and nearness offers no finer one than a
        /// constant.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
