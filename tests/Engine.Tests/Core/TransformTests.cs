/*
 * Checks Transform's arithmetic between local and world space, along with parenting, path lookup
 * and LookAt. Each test builds a few objects in an empty scene from NewScene and compares vectors
 * through Near, since rotations leave small rounding errors.
 */
using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Runtime;

namespace CargoTown.Engine.Tests.Core;

public class TransformTests
{
    private static (GameRuntime Runtime, Scene Scene) NewScene()
    {
        var runtime = CodeScenes.Runtime(("Empty", _ => { }));
        runtime.Start();
        return (runtime, runtime.Scenes.ActiveScene);
    }

    /// <summary>
    /// Compares by distance, so the tolerance covers all three axes together.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void World_values_follow_the_parent_chain()
    {
        var (_, scene) = NewScene();
        var parent = scene.CreateObject("Parent");
        var child = scene.CreateObject("Child", parent.Transform);
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // Turned 90° about y, the parent's forward (+z) points to +x; scaled 2, one unit becomes two.
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        // Forward keeps length 1 although the parent is scaled by 2.
        Near(Vector3.UnitX, child.Transform.Forward);
        Near(new Vector3(2, 2, 2), child.Transform.LossyScale);

        // A change of the parent after the child was read must reach the child's cached world value.
        parent.Transform.LocalPosition = new Vector3(0, 5, 0);
        // The rotation and scale still apply: the child's offset of (2, 0, 0) is added to the new
        // (0, 5, 0).
        Near(new Vector3(2, 5, 0), child.Transform.Position);
    }

    [Fact]
    public void Setting_world_values_on_a_child_respects_its_parent()
    {
        var (_, scene) = NewScene();
        var parent = scene.CreateObject("Parent");
        parent.Transform.Position = new Vector3(1, 2, 3);
        parent.Transform.EulerAngles = new Vector3(0, 45, 0);
        var child = scene.CreateObject("Child", parent.Transform);

        child.Transform.Position = new Vector3(-4, 0, 7);
        child.Transform.EulerAngles = new Vector3(0, 10, 0);

        Near(new Vector3(-4, 0, 7), child.Transform.Position);
        Assert.Equal(10f, child.Transform.EulerAngles.Y, 3);
        // The local angle is 10 - 45 = -35 degrees, read back as 325 because angles come out
        // within one turn.
        Assert.Equal(325f, child.Transform.LocalEulerAngles.Y, 3);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_unless_asked_not_to()
    {
        var (_, scene) = NewScene();
        var a = scene.CreateObject("A");
        a.Transform.Position = new Vector3(5, 0, 0);
        var b = scene.CreateObject("B");
        b.Transform.Position = new Vector3(1, 1, 1);

        b.Transform.SetParent(a.Transform);
        Near(new Vector3(1, 1, 1), b.Transform.Position);
        // The world position stays, so the local one is worked out anew: (1, 1, 1) - (5, 0, 0) =
        // (-4, 1, 1).
        Near(new Vector3(-4, 1, 1), b.Transform.LocalPosition);
        Assert.DoesNotContain(b, scene.RootObjects);

        // Without keepWorld the local numbers stay instead, and with no parent they become the
        // world position, so B jumps to (-4, 1, 1).
        b.Transform.SetParent(null, keepWorld: false);
        Near(new Vector3(-4, 1, 1), b.Transform.Position);
        Assert.Contains(b, scene.RootObjects);
    }

    [Fact]
    public void A_transform_cannot_become_its_own_descendant()
    {
        var (_, scene) = NewScene();
        var a = scene.CreateObject("A");
        var b = scene.CreateObject("B", a.Transform);
        // B is already a child of A, so this would close a loop in which walking up the parents
        // has no end.
        var e = Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
        Assert.Contains("descendant", e.Message);
    }

    [Fact]
    public void Find_walks_a_path_of_names()
    {
        var (_, scene) = NewScene();
        var truck = scene.CreateObject("Truck");
        var body = scene.CreateObject("Body", truck.Transform);
        var wheel = scene.CreateObject("Wheel FL", body.Transform);

        Assert.Same(wheel.Transform, truck.Transform.Find("Body/Wheel FL"));
        Assert.Null(truck.Transform.Find("Body/Wheel RR"));
        // A single name matches direct children only; the wheel is one level deeper, under Body.
        Assert.Null(truck.Transform.Find("Wheel FL"));
        // A scene path starts with the root's name, while Transform.Find starts below the
        // transform it is called on.
        Assert.Same(wheel, scene.FindPath("Truck/Body/Wheel FL"));
        Assert.Equal("Truck/Body/Wheel FL", wheel.Path);
    }

    [Fact]
    public void Look_at_turns_forward_towards_the_target()
    {
        var (_, scene) = NewScene();
        var camera = scene.CreateObject("Camera");
        camera.Transform.Position = new Vector3(0, 10, -10);
        camera.Transform.LookAt(Vector3.Zero);

        // From (0, 10, -10) to the origin is (0, -10, 10), which has the same direction as (0, -1,
        // 1).
        Near(Vector3.Normalize(new Vector3(0, -1, 1)), camera.Transform.Forward);
        // Left-handed: looking along +z, right is +x.
        Assert.True(camera.Transform.Right.X > 0.99f);
    }
}
