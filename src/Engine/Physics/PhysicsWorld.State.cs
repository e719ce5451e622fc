using CargoTown.Engine.Core;

namespace CargoTown.Engine.Physics;

// The world's part of the simulation's state: every body's pose and velocity, for the state hash
// at the end of a run and the per-frame hashes that find where two runs went apart.
public sealed partial class PhysicsWorld
{
    /// <summary>Feeds every rigid body and character, in the order they joined the world, to <paramref name="hash"/>.</summary>
    public void AddState(ref StateHash hash)
    {
        hash.Add(StepCount);
        hash.Add(_accumulator);
        hash.Add(_rigidbodies.Count);
        for (var i = 0; i < _rigidbodies.Count; i++) AddBody(ref hash, i);
        hash.Add(_characters.Count);
        for (var i = 0; i < _characters.Count; i++)
        {
            var t = _characters[i].Transform;
            hash.Add(t.Position);
            hash.Add(t.Rotation);
        }
    }

    /// <summary>Bodies <see cref="AddBody"/> and <see cref="BodyName"/> take, in the state's order.</summary>
    public int StateBodyCount => _rigidbodies.Count;

    /// <summary>The object of body <paramref name="index"/>, by its path in the scene (for telling people which body it was).</summary>
    public string BodyName(int index) => _rigidbodies[index].GameObject.Path;

    /// <summary>Feeds body <paramref name="index"/>'s pose and velocities to <paramref name="hash"/>.</summary>
    public void AddBody(ref StateHash hash, int index)
    {
        var rb = _rigidbodies[index];
        hash.Add(rb.Id);
        hash.Add(rb.Transform.Position);
        hash.Add(rb.Transform.Rotation);
        if (rb.Body is not { } pb) return;
        var body = pb.Body;
        hash.Add((System.Numerics.Vector3)body.Position);
        hash.Add((System.Numerics.Quaternion)body.Orientation);
        hash.Add((System.Numerics.Vector3)body.Velocity);
        hash.Add((System.Numerics.Vector3)body.AngularVelocity);
        hash.Add(body.IsActive);
    }
}
