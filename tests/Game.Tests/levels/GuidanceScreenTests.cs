/*
 * Pins the rule for GuidanceScreen.LineClear: a solid box between camera and truck blocks the
 * line, while a trigger, a child of the truck or a box beyond it does not. Each case builds a
 * fresh ScriptWorld, adds at most one box, runs two frames and then queries the physics.
 */
using System.Numerics;
using CargoTown.Engine.Physics;
using CargoTown.Game.Levels;

namespace CargoTown.Game.Tests.Levels;

/// <summary>The line of sight from the camera to the truck: what blocks it and what does not.</summary>
public sealed class GuidanceScreenTests
{
    [Theory]
    [InlineData("nothing", true)]
    [InlineData("wall", false)]
    [InlineData("trigger", true)]
    [InlineData("own part", true)]
    [InlineData("wall behind the truck", true)]
    public void The_line_from_camera_to_truck_is_blocked_only_by_something_solid_that_is_not_the_truck(string between, bool clear)
    {
        using var world = new ScriptWorld();
        var truck = world.Body("Truck", new Vector3(0f, 1f, 0f));
        var camera = new Vector3(0f, 4f, -12f);
        switch (between)
        {
            // Halfway along, at z = -6, the line is at y = 2.5, well inside a wall spanning y = -1
            // to 5. The trigger case uses the same box, so only the flag can change the answer.
            case "wall": world.Box("Wall", new Vector3(0f, 2f, -6f), new Vector3(10f, 6f, 0.5f), trigger: false); break;
            case "trigger": world.Box("Volume", new Vector3(0f, 2f, -6f), new Vector3(10f, 6f, 0.5f), trigger: true); break;
            case "own part": world.Box("Tailgate", new Vector3(0f, 0f, -3f), new Vector3(3f, 3f, 0.3f), trigger: false, parent: truck.Transform); break;
            // The line ends at the truck's z = 0, so a query running on past its target would
            // wrongly hit this wall at z = 6.
            case "wall behind the truck": world.Box("Wall", new Vector3(0f, 2f, 6f), new Vector3(10f, 6f, 0.5f), trigger: false); break;
        }
        world.Run(2);
        var hits = new List<RaycastHit>();
        Assert.Equal(clear, GuidanceScreen.LineClear(world.Runtime.Physics, camera, truck.Transform.Position, truck.GameObject, hits));
    }
}
