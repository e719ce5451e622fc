using System.Numerics;
using CargoTown.Engine.Physics;

namespace CargoTown.Engine.Tests.Physics;

/// <summary>
/// A static collider follows its transform however the transform was moved — its own position,
/// a parent's, moved twice between frames, or moved away and back — while resting ones are skipped.
/// </summary>
public sealed class StaticMoveTests
{
    private static readonly Vector3 Down = -Vector3.UnitY;

    public static TheoryData<string, float> Moves => new()
    {
        // how the gate is moved, where it ends up along x
        { "own", 10f },
        { "parent", 10f },
        { "parent twice", 20f },
        { "away and back", 0f },
        { "child read between parent moves", 20f },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_ray_finds_the_gate_where_its_transform_is_after_a_script_moves_it(string how, float endX)
    {
        using var rig = new PhysicsRig(s =>
        {
            var holder = s.CreateObject("Holder");
            Make.Box(s, "Gate", Vector3.Zero, new Vector3(2f, 1f, 2f), parent: holder.Transform);
        });
        rig.Run(3);
        var gate = rig.Find("Holder/Gate").Transform;
        var holder = rig.Find("Holder").Transform;
        switch (how)
        {
            case "own": gate.Position = new Vector3(10f, 0f, 0f); break;
            case "parent": holder.Position = new Vector3(10f, 0f, 0f); break;
            case "parent twice":
                holder.Position = new Vector3(10f, 0f, 0f);
                holder.Position = new Vector3(20f, 0f, 0f);
                break;
            case "away and back":
                gate.Position = new Vector3(10f, 0f, 0f);
                rig.Run(2);
                gate.Position = Vector3.Zero;
                break;
            default:
                holder.Position = new Vector3(10f, 0f, 0f);
                _ = holder.LocalToWorldMatrix; // the parent is worked out, the child is not
                holder.Position = new Vector3(20f, 0f, 0f);
                break;
        }
        rig.Run(2);

        Assert.True(rig.Physics.Raycast(new Vector3(endX, 5f, 0f), Down, out var hit, 10f));
        Assert.Equal("Gate", hit.GameObject.Name);
        foreach (var x in new[] { 0f, 10f, 20f })
        {
            if (x != endX) Assert.False(rig.Physics.Raycast(new Vector3(x, 5f, 0f), Down, out _, 10f), $"the gate is still at x = {x}");
        }
    }
    [Fact]
    public void Scenery_marked_static_is_built_once_and_takes_a_change_only_when_enabled_again()
    {
        using var rig = new PhysicsRig(s =>
        {
            Make.Box(s, "Wall", Vector3.Zero, new Vector3(2f, 1f, 2f)).IsStatic = true;
            // The mark is for scenery: a body's colliders go with the body whatever it says.
            Make.Box(s, "Crate", new Vector3(30f, 10f, 0f), Vector3.One, mass: 10f).IsStatic = true;
        });
        rig.Run(3);
        var wall = rig.Find("Wall");
        bool WallAt(float x) =>
            rig.Physics.Raycast(new Vector3(x, 5f, 0f), Down, out var hit, 10f) && hit.GameObject.Name == "Wall";

        wall.Transform.Position = new Vector3(10f, 0f, 0f);
        wall.GetComponent<BoxCollider>()!.size = new Vector3(8f, 1f, 2f);
        rig.Run(2);
        Assert.True(WallAt(0f), "a static wall stays where it was built");
        Assert.False(WallAt(10f));

        var box = wall.GetComponent<BoxCollider>()!;
        box.Enabled = false;
        box.Enabled = true;
        rig.Run(1);
        Assert.False(WallAt(0f));
        Assert.True(WallAt(13.5f), "enabled again, it is built where it is now, at its new size");

        rig.Run(30);
        Assert.True(rig.Find("Crate").Transform.Position.Y < 9f, "a body marked static still falls");
        Assert.True(rig.Physics.Raycast(new Vector3(30f, 20f, 0f), Down, out var crateHit, 30f));
        Assert.Equal("Crate", crateHit.GameObject.Name);
        Assert.Equal(rig.Find("Crate").Transform.Position.Y + 0.5f, crateHit.Point.Y, 2);
    }

    public static TheoryData<string> Bars => new() { "solid", "trigger", "kinematic body, teleported" };

    [Theory]
    [MemberData(nameof(Bars))]
    public void A_bar_moved_and_turned_in_one_go_is_found_along_its_new_length_and_nowhere_else(string kind)
    {
        // An 8 m bar along x at the origin; it is moved to x = 200 and turned to lie along z in one
        // frame (far enough that a kinematic body jumps rather than being pushed there).
        using var rig = new PhysicsRig(s =>
        {
            var bar = Make.Box(s, "Bar", Vector3.Zero, new Vector3(8f, 1f, 1f), mass: kind.StartsWith("kinematic") ? 50f : null, trigger: kind == "trigger");
            if (bar.GetComponent<Rigidbody>() is { } rb)
            {
                rb.isKinematic = true;
                rb.useGravity = false;
            }
        });
        rig.Run(3);
        var t = rig.Find("Bar").Transform;
        var end = new Vector3(200f, 0f, 0f);
        t.Position = end;
        t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        rig.Run(2);

        var triggers = QueryTriggerInteraction.Collide;
        Assert.True(rig.Physics.Raycast(end + new Vector3(0f, 5f, 3f), Down, out var hit, 10f, PhysicsLayers.AllLayers, triggers), "along its new length");
        Assert.Equal("Bar", hit.GameObject.Name);
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.False(rig.Physics.Raycast(end + new Vector3(3f, 5f, 0f), Down, out _, 10f, PhysicsLayers.AllLayers, triggers), "along its old length");
        Assert.False(rig.Physics.Raycast(new Vector3(0f, 5f, 0f), Down, out _, 10f, PhysicsLayers.AllLayers, triggers), "where it was");
    }

    public static TheoryData<string> Rides => new() { "driving", "driving, then standing", "driving while paused" };

    /// <summary>
    /// A kinematic car drives along x at 12 m/s (0.2 m a frame) carrying a 4 m trigger volume ahead
    /// of it, from 2 to 6 m in front of its origin, the way traffic carries the volume that makes it
    /// wait. After every frame, rays either side of the volume's front edge must find it exactly
    /// where its transform is, and it must enter a box on the road when it reaches it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rides))]
    public void A_volume_riding_ahead_of_a_moving_car_is_where_its_car_put_it_after_every_frame(string how)
    {
        const float perFrame = 0.2f;
        using var rig = new PhysicsRig(s =>
        {
            Make.Box(s, "Road", new Vector3(0f, -0.5f, 0f), new Vector3(400f, 1f, 20f));
            var car = Make.Box(s, "Car", new Vector3(0f, 0.75f, 0f), new Vector3(1.8f, 1.5f, 4f), mass: 1000f);
            var rb = car.GetComponent<Rigidbody>()!;
            rb.isKinematic = true;
            rb.useGravity = false;
            Make.Box(s, "Volume", new Vector3(4f, 0.25f, 0f), new Vector3(4f, 2f, 3f), trigger: true, parent: car.Transform);
            // Its near face at x = 19.5: the volume's edge gets there after 13.5 m, in frame 68.
            Make.Box(s, "Crate", new Vector3(20f, 0.5f, 0f), new Vector3(1f, 1f, 1f), mass: 5f).AddComponent<ContactLog>();
        });
        rig.Run(3);
        var car = rig.Find("Car").Transform;
        var crate = rig.Find("Crate").GetComponent<ContactLog>()!;
        if (how.EndsWith("paused")) rig.Runtime.Time.TimeScale = 0f;
        bool FoundAt(float x) =>
            rig.Physics.Raycast(new Vector3(x, 5f, 0f), Down, out var hit, 4.5f, PhysicsLayers.AllLayers, QueryTriggerInteraction.Collide)
            && hit.GameObject.Name == "Volume";

        var enteredIn = -1;
        for (var frame = 1; frame <= 100; frame++)
        {
            if (!(how.EndsWith("standing") && frame > 50)) car.Position += new Vector3(perFrame, 0f, 0f);
            rig.Run(1);
            var edge = car.Position.X + 6f;
            Assert.True(FoundAt(edge - 0.05f), $"frame {frame}: not found just inside its front edge");
            Assert.False(FoundAt(edge + 0.05f), $"frame {frame}: found beyond its front edge");
            if (enteredIn < 0 && crate.Count("trigger enter Volume") > 0) enteredIn = frame;
        }

        switch (how)
        {
            case "driving":
                // Moved by velocity through the step, the volume is tested where it began the step,
                // as its car is: the overlap is seen in the frame after the one it began in.
                Assert.InRange(enteredIn, 68, 69);
                break;
            case "driving, then standing":
                // Stopped 18 m from the start, 1.5 m short of the crate, and it stays there.
                Assert.Equal(-1, enteredIn);
                Assert.Equal(10f, car.Position.X, 3);
                break;
            default:
                // No step runs while paused, so nothing is entered; rays still find it.
                Assert.Equal(-1, enteredIn);
                break;
        }
    }
}
