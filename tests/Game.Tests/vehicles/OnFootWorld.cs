using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Input;
using CargoTown.Engine.Rendering;
using CargoTown.Game.Vehicles;

namespace CargoTown.Game.Tests.Vehicles;

/// <summary>
/// The walk on foot from the game's own prefabs: the on-screen stick far below the city with its
/// camera, and (when asked) the thief standing on a flat road, steered by the stick.
/// </summary>
public sealed class OnFootWorld : IDisposable
{
    public static readonly Vector3 StickPlace = new(0f, -2000f, 0f);

    public OnFootWorld(int platform = 11, bool withThief = false, float heading = 0f)
    {
        World = new VehicleWorld(platform);
        var controls = World.Truck(StickPlace, 0f, "prefabs/chase/joystick.json");
        Knob = controls.Transform.Find("Stick Base/Knob")!.GameObject;
        Stick = Knob.GetComponent<JoyStick>()!;
        Camera = controls.Transform.Find("Joystick Camera")!.GameObject.GetComponent<Camera>()!;
        if (withThief)
        {
            World.Ground();
            Thief = World.Truck(new Vector3(0f, 0.95f, 0f), heading, "prefabs/chase/thief.json");
            Walker = Thief.GetComponent<JoyStickCharacter>()!;
            Walker.moveJoystickObject = Knob;
            Model = Thief.Transform.Find("Model")!.GameObject.GetComponent<Animation>()!;
        }
        World.Run();
        Rest = Knob.Transform.Position;
    }

    public VehicleWorld World { get; }
    public GameObject Knob { get; }
    public JoyStick Stick { get; }
    public Camera Camera { get; }
    public Vector3 Rest { get; }
    public GameObject? Thief { get; }
    public JoyStickCharacter? Walker { get; }
    public Animation? Model { get; }

    /// <summary>Where a world point of the stick's plane shows on the screen, in pixels from the bottom left.</summary>
    public Vector2 Screen(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The screen point <paramref name="x"/>, <paramref name="y"/> world units from the knob's rest.</summary>
    public Vector2 AtRest(float x, float y) => Screen(Rest + new Vector3(x, y, 0f));

    /// <summary>This frame's fingers (they stay until the next call), then one frame.</summary>
    public void Fingers(params (int Id, Vector2 Position, TouchPhase Phase)[] touches)
    {
        World.Hand.Touches.Clear();
        World.Hand.Touches.AddRange(touches);
        World.Run();
        World.Hand.Touches.Clear();
    }

    /// <summary>One finger this frame, then one frame (no array made, for allocation tests).</summary>
    public void Finger(int id, Vector2 position, TouchPhase phase)
    {
        World.Hand.Touches.Clear();
        World.Hand.Touches.Add((id, position, phase));
        World.Run();
        World.Hand.Touches.Clear();
    }

    /// <summary>Puts the knob where a deflection of (<paramref name="x"/>, <paramref name="y"/>) reads, as a finger would have.</summary>
    public void Deflect(float x, float y) =>
        Knob.Transform.Position = Rest + new Vector3(x, y, 0f) * (Stick.radius / 1.5f);

    public void Dispose() => World.Dispose();
}
