using System.Numerics;
using CargoTown.Engine.Core;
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
}
