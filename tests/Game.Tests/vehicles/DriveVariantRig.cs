using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;

namespace CargoTown.Game.Tests.Vehicles;

/// <summary>
/// A 1000 kg body built in code on a row of wheels with a mesh each and tail lights, inactive
/// until the test has put its drive model on it (<see cref="Wake"/>).
/// </summary>
public sealed class DriveVariantRig
{
    public DriveVariantRig(VehicleWorld world, Vector3 position, int wheels)
    {
        Body = world.Inactive("Rig", position);
        var rb = Body.AddComponent<Rigidbody>();
        rb.mass = 1000f;
        rb.centerOfMass = new Vector3(0f, 1f, 0f);
        var hull = world.Scene.CreateObject("Hull", Body.Transform);
        hull.Layer = PhysicsLayers.IgnoreRaycast;
        var box = hull.AddComponent<BoxCollider>();
        box.size = new Vector3(2f, 1.2f, 6f);
        box.center = new Vector3(0f, 1.2f, 0f);
        for (var i = 0; i < wheels; i++)
        {
            var w = world.Scene.CreateObject("Wheel " + i, Body.Transform);
            w.Transform.LocalPosition = new Vector3(i % 2 == 0 ? -0.85f : 0.85f, 0.55f, 2f - i / 2 * 1f);
            Wheels.Add(w.AddComponent<WheelCollider>());
            Meshes.Add(world.Scene.CreateObject("Mesh " + i, Body.Transform));
        }
        TailLights = world.Scene.CreateObject("Tail Lights", Body.Transform);
        TailLights.SetActive(false);
    }

    public GameObject Body { get; }
    public Rigidbody Rigidbody => Body.GetComponent<Rigidbody>()!;
    public List<WheelCollider> Wheels { get; } = new();
    public List<GameObject> Meshes { get; } = new();
    public GameObject TailLights { get; }

    public void Wake() => Body.SetActive(true);
}
