/*
 * Tests three arrow components by moving objects through trigger volumes or switching targets off,
 * then reading the arrow's index, target and rotation. Tour lays out checkpoints, Carried hangs an
 * arrow on a movable body, and Visit takes that body through one checkpoint. The objective arrow
 * needs no carrier: Objectives and PointingArrow set it up, and a target counts as taken once it
 * is inactive. In these helpers fields are set while the object is inactive, and activation comes
 * last. A frame is run before the first visit or change so that the components have started.
 */
using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Game.Levels;

namespace CargoTown.Game.Tests.Levels;

/// <summary>The direction arrows: the ten-checkpoint tour, the arrow to the next objective, and the ordered checkpoint list.</summary>
public sealed class ArrowTests
{
    /// <summary>Checkpoints tagged "Target" 30 m apart along +x, each a trigger volume, under one parent.</summary>
    private static GameObject Tour(ScriptWorld world, int count, string tag = "Target")
    {
        // The parent stays inactive until its checkpoints are in place.
        var parent = world.Inactive("Tour");
        for (var i = 0; i < count; i++)
        {
            // The first checkpoint stands at x = 30 and the tenth at x = 300, at z = 20 with
            // volumes spanning z 18 to 22, so a drive along z at one x meets a single checkpoint.
            world.Box("Checkpoint " + (i + 1), new Vector3(30f * (i + 1), 0f, 20f), new Vector3(4f, 4f, 4f), trigger: true, tag, parent.Transform);
        }
        parent.SetActive(true);
        return parent;
    }

    /// <summary>
    /// An arrow carried by a body the test drives, as the tour arrow rides the truck: a small
    /// trigger on a child with a kinematic body of its own, so that its overlaps are its own and
    /// not merged into the carrier's.
    /// </summary>
    private static (GameObject Arrow, Engine.Physics.Rigidbody Carrier) Carried<T>(ScriptWorld world, Action<T> setUp) where T : Component, new()
    {
        // Starts at z = -30, well away from the checkpoints, so none is taken before a test drives
        // there.
        var carrier = world.Body("Truck", new Vector3(0f, 0f, -30f), size: 1f);
        var arrow = world.Inactive("Arrow", new Vector3(0f, 1f, 0f), carrier.Transform);
        var body = arrow.AddComponent<Engine.Physics.Rigidbody>();
        // Kinematic, so the arrow follows its parent and is not pushed about by the physics.
        body.isKinematic = true;
        body.useGravity = false;
        world.AddBox(arrow, new Vector3(1f, 1f, 1f), trigger: true);
        // Runs before activation, so the caller's fields are set when the component starts.
        setUp(arrow.AddComponent<T>());
        arrow.SetActive(true);
        return (arrow, carrier);
    }

    /// <summary>Carries the arrow into <paramref name="checkpoint"/> and out again.</summary>
    private static void Visit(ScriptWorld world, Engine.Physics.Rigidbody carrier, GameObject checkpoint)
    {
        var at = checkpoint.Transform.Position;
        // Puts the carrier 6 m short of the checkpoint's centre and level with it in x; for z = 20
        // that is z = 14, outside the volume.
        carrier.Transform.Position = new Vector3(at.X, 0f, at.Z - 6f);
        // Two frames let the jump settle before the drive, so the overlap comes from driving in
        // and not from the move.
        world.Run(2);
        world.Push(carrier, new Vector3(0f, 0f, 10f), 72);   // 12 m through the 4 m volume
    }

    /// <summary>
    /// Heading in degrees from +z towards +x, ignoring height: a target straight along +x gives 90.
    /// Yaw measures the arrow's forward the same way, so the two can be compared directly.
    /// </summary>
    private static float YawTo(Transform from, Vector3 target)
    {
        var d = target - from.Position;
        return MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
    }

    private static float Yaw(Transform t) => MathF.Atan2(t.Forward.X, t.Forward.Z) * 180f / MathF.PI;

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(9, 9)]
    [InlineData(10, 0)]   // after the tenth it points at the first again, though that one is gone
    public void The_tour_arrow_moves_one_slot_per_checkpoint_taken_and_wraps_after_the_tenth(int taken, int expectedIndex)
    {
        using var world = new ScriptWorld();
        var tour = Tour(world, 10);
        var (arrow, carrier) = Carried<ArrowScript>(world, a => a.targetObjects = tour);
        world.Run();
        // Visits go in child order, the order in which the arrow steps through its slots.
        for (var i = 0; i < taken; i++) Visit(world, carrier, tour.Transform.GetChild(i).GameObject);
        var script = arrow.GetComponent<ArrowScript>()!;
        Assert.Equal(expectedIndex, script.Index);
        // Taken checkpoints are switched off and the rest untouched. With 10 taken none is active,
        // yet the index is back at 0.
        for (var i = 0; i < 10; i++) Assert.Equal(i >= taken, tour.Transform.GetChild(i).GameObject.ActiveSelf);
        // One more frame for the arrow to turn towards its new target.
        world.Run();
        Assert.Same(tour.Transform.GetChild(expectedIndex).GameObject, script.Waypoint);
        // After one visit the carrier stands near (30, 26) in x and z and the next checkpoint is
        // at (60, 20), so the yaw should be about atan2(30, -6), or 101 degrees.
        Assert.Equal(YawTo(arrow.Transform, script.Waypoint!.Transform.Position), Yaw(arrow.Transform), 1);
    }

    [Fact]
    public void The_tour_arrow_ignores_volumes_that_are_not_checkpoints_and_holds_still_past_a_short_list()
    {
        using var world = new ScriptWorld();
        var tour = Tour(world, 2);
        var other = world.Box("Shop", new Vector3(0f, 0f, 0f), new Vector3(4f, 4f, 4f), trigger: true);
        var (arrow, carrier) = Carried<ArrowScript>(world, a => a.targetObjects = tour);
        world.Run();
        world.Push(carrier, new Vector3(0f, 0f, 10f), 60);   // through the untagged volume at the origin
        var script = arrow.GetComponent<ArrowScript>()!;
        Assert.True(other.ActiveSelf);
        Assert.Equal(0, script.Index);
        // The array holds ten slots however many children the tour has; with two checkpoints,
        // slots 2 to 9 have nothing to hold.
        Assert.Equal(10, script.waypoints.Length);
        Assert.Null(script.waypoints[2]);

        Visit(world, carrier, tour.Transform.GetChild(0).GameObject);
        Visit(world, carrier, tour.Transform.GetChild(1).GameObject);
        // Taken after both checkpoints are gone, when the index already stands at an empty slot,
        // so the five frames that follow must leave it unchanged.
        var heading = arrow.Transform.Rotation;
        world.Run(5);
        Assert.Equal(2, script.Index);
        Assert.Null(script.Waypoint);
        Assert.Equal(heading, arrow.Transform.Rotation);
    }

    [Fact]
    public void With_a_pointer_only_the_pointer_tips_towards_a_checkpoint_close_by_and_the_volume_keeps_level()
    {
        using var world = new ScriptWorld();
        var tour = Tour(world, 2);
        GameObject? pointer = null;
        var (arrow, carrier) = Carried<ArrowScript>(world, a =>
        {
            a.targetObjects = tour;
            // The pointer must hang from the arrow before activation, hence its creation inside
            // the callback. 3 m above the arrow and 1 m above the carrier puts it at y = 4.
            pointer = world.Inactive("Pointer", new Vector3(0f, 3f, 0f), a.Transform);
            pointer.SetActive(true);
            a.pointer = pointer;
        });
        // Just short of the first checkpoint (its volume spans z 18..22): the way to it dips 34 degrees.
        var first = tour.Transform.GetChild(0).GameObject;
        // At z = 14 the arrow's 1 m box reaches z = 14.5 and the volume begins at 18, so the
        // checkpoint is near but not taken.
        carrier.Transform.Position = new Vector3(30f, 0f, 14f);
        world.Run(2);
        Assert.True(first.ActiveSelf);

        var towards = Vector3.Normalize(first.Transform.Position - pointer!.Transform.Position);
        // From (30, 4, 14) to (30, 0, 20) the way is (0, -4, 6), which normalises to a Y of about
        // -0.55. This makes sure the setup really calls for a steep dip before the pointer is
        // judged.
        Assert.True(towards.Y < -0.5f);
        // A dot product above 0.999 between unit vectors allows an error of about 2.5 degrees.
        Assert.True(Vector3.Dot(towards, pointer.Transform.Forward) > 0.999f);
        // The trigger sits on the arrow, so the arrow must not tilt with the pointer or its volume
        // would swing too.
        Assert.Equal(Quaternion.Identity, arrow.Transform.LocalRotation);
        Assert.Equal(1f, arrow.Transform.Position.Y, 3);

        // The volume on the level part still takes the checkpoint for the arrow.
        Visit(world, carrier, first);
        var script = arrow.GetComponent<ArrowScript>()!;
        Assert.False(first.ActiveSelf);
        Assert.Equal(1, script.Index);
        world.Run();
        // Worked out again from the pointer's present place, since the visit has moved the
        // carrier.
        var next = Vector3.Normalize(tour.Transform.GetChild(1).GameObject.Transform.Position - pointer.Transform.Position);
        Assert.True(Vector3.Dot(next, pointer.Transform.Forward) > 0.999f);
        Assert.Equal(Quaternion.Identity, arrow.Transform.LocalRotation);
    }

    /// <summary>Level 1's target group with the given names 40 m apart along +z, and the objectives over it.</summary>
    private static TargetObjectives Objectives(ScriptWorld world, params string[] names)
    {
        var root = world.Inactive("Objectives", tag: "Objectives");
        var group = world.Inactive("Level 1", parent: root.Transform);
        // The targets also shift 10 m in x from one to the next, giving (0, 40), (10, 80) and (20,
        // 120) in x and z, so an arrow aimed at the wrong one shows a different heading.
        for (var i = 0; i < names.Length; i++) world.Inactive(names[i], new Vector3(10f * i, 0f, 40f * (i + 1)), group.Transform).SetActive(true);
        var objectives = root.AddComponent<TargetObjectives>();
        root.SetActive(true);
        return objectives;
    }

    /// <summary>
    /// Stands 4 m up with nothing carrying it, so only the choice of target can turn it. Null
    /// objectives are allowed and have a test of their own.
    /// </summary>
    private static GameObject PointingArrow(ScriptWorld world, TargetObjectives? objectives)
    {
        var go = world.Inactive("Arrow", new Vector3(0f, 4f, 0f));
        go.AddComponent<Arrow>().tObjectives = objectives;
        go.SetActive(true);
        return go;
    }

    [Theory]
    [InlineData(new[] { "Petrol Pump", "Destination" }, 0, true)]
    [InlineData(new[] { "Petrol Pump", "Destination" }, 1, true)]
    [InlineData(new[] { "Petrol Pump", "Destination" }, 2, false)]   // nothing left to point at
    [InlineData(new[] { "Env", "Destination" }, 0, false)]           // the scenery object ends it at once
    [InlineData(new[] { "Petrol Pump", "Env", "Destination" }, 1, false)]
    public void The_objective_arrow_points_at_the_first_target_left_and_hides_with_none_or_at_Env(string[] names, int taken, bool shown)
    {
        using var world = new ScriptWorld(level: 1);
        var objectives = Objectives(world, names);
        var arrow = PointingArrow(world, objectives);
        world.Run();
        // Switching a target off is what marks it as taken.
        for (var i = 0; i < taken; i++) objectives.Targets[i].SetActive(false);
        world.Run();
        Assert.Equal(shown, arrow.ActiveSelf);
        // A hidden arrow has no heading to check.
        if (!shown) return;
        // Level, toward the target's place on the ground.
        var next = objectives.Targets[taken].Transform.Position - arrow.Transform.Position;
        // Dropping Y keeps the aim level although the arrow is 4 m up. With one target taken the
        // next is at (10, 0, 80), so the flat direction is about (0.124, 0, 0.992).
        var flat = Vector3.Normalize(new Vector3(next.X, 0f, next.Z));
        Assert.Equal(flat.X, arrow.Transform.Forward.X, 3);
        Assert.Equal(flat.Z, arrow.Transform.Forward.Z, 3);
        Assert.Equal(0f, arrow.Transform.Forward.Y, 3);
    }

    [Fact]
    public void Once_hidden_at_Env_the_objective_arrow_stays_hidden_when_later_targets_follow()
    {
        using var world = new ScriptWorld(level: 1);
        var objectives = Objectives(world, "Petrol Pump", "Env", "Destination");
        var arrow = PointingArrow(world, objectives);
        world.Run();
        // With the pump gone, Env is next in line and the arrow hides.
        objectives.Targets[0].SetActive(false);
        world.Run();
        Assert.False(arrow.ActiveSelf);
        // Now a real destination is next, which would be worth pointing at if hiding were not
        // final.
        objectives.Targets[1].SetActive(false);
        world.Run(30);
        Assert.False(arrow.ActiveSelf);
        // The objectives do offer the destination, so the arrow stays hidden by its own rule and
        // not for want of a target.
        Assert.Same(objectives.Targets[2], objectives.getNextObjective());
    }

    [Fact]
    public void Without_objectives_the_objective_arrow_neither_turns_nor_hides()
    {
        using var world = new ScriptWorld(level: 1);
        var arrow = PointingArrow(world, null);
        // Read before the first frame, so a turn made at startup would be noticed as well.
        var before = arrow.Transform.Rotation;
        world.Run(5);
        Assert.True(arrow.ActiveSelf);
        Assert.Equal(before, arrow.Transform.Rotation);
    }

    [Fact]
    public void The_checkpoint_list_counts_only_its_current_checkpoint_and_wraps_after_the_last()
    {
        using var world = new ScriptWorld();
        // Untagged on purpose: this list recognises a checkpoint by being its current waypoint,
        // not by a tag.
        var tour = Tour(world, 3, tag: "Untagged");
        var points = new GameObject?[3];
        var (arrow, carrier) = Carried<ArrowCollider>(world, a =>
        {
            for (var i = 0; i < 3; i++) points[i] = tour.Transform.GetChild(i).GameObject;
            a.waypoints = points;
        });
        var list = arrow.GetComponent<ArrowCollider>()!;
        world.Run();
        Assert.Same(points[0], list.waypoint);

        Visit(world, carrier, points[1]!);   // out of turn: ignored
        Assert.True(points[1]!.ActiveSelf);
        Assert.Equal(0, list.Index);

        Visit(world, carrier, points[0]!);
        Assert.Equal(1, list.Index);
        Visit(world, carrier, points[1]!);
        Assert.Equal(2, list.Index);
        Visit(world, carrier, points[2]!);
        Assert.All(points, p => Assert.False(p!.ActiveSelf));
        // After the third the index wraps to 0 and the waypoint is the first again, although that
        // one is already switched off.
        Assert.Equal(0, list.Index);
        Assert.Same(points[0], list.waypoint);
    }

    [Fact]
    public void Loading_the_checkpoint_list_fills_each_slot_from_the_child_of_the_same_index()
    {
        using var world = new ScriptWorld();
        var tour = Tour(world, 2);
        var go = world.Inactive("List");
        var list = go.AddComponent<ArrowCollider>();
        list.targetObjects = tour;
        // Three slots for two children: the array's length is kept, and the slot without a child
        // stays null instead of causing an error.
        list.waypoints = new GameObject?[3];
        go.SetActive(true);
        list.loadTargets();
        Assert.Same(tour.Transform.GetChild(0).GameObject, list.waypoints[0]);
        Assert.Same(tour.Transform.GetChild(1).GameObject, list.waypoints[1]);
        Assert.Null(list.waypoints[2]);
    }
}
