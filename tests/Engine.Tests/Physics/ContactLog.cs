/*
 * Records the contact and trigger callbacks that the engine makes on its object, so that a test
 * can run frames first and check the calls afterwards. Enters and exits become text entries in
 * call order, while stays are just counted because they repeat while the touch lasts.
 */
using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;

namespace CargoTown.Engine.Tests.Physics;

/// <summary>Writes down every contact and trigger call its object gets.</summary>
internal sealed class ContactLog : Component
{
    public readonly List<string> Events = new();
    /// <summary>
    /// Collision and trigger stays share this counter.
    /// </summary>
    public int Stays;
    public System.Numerics.Vector3 EnterNormal;
    /// <summary>
    /// Null when the last collider entered has no rigidbody; like the other Enter fields, it is
    /// overwritten by the next collision enter.
    /// </summary>
    public string? EnterBody;
    public System.Numerics.Vector3 EnterRelativeVelocity;

    public int Count(string prefix) => Events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));

    protected override void OnCollisionEnter(Collision collision)
    {
        Events.Add("collision enter " + collision.GameObject.Name);
        EnterNormal = collision.ContactNormal;
        EnterBody = collision.Rigidbody?.GameObject.Name;
        EnterRelativeVelocity = collision.RelativeVelocity;
    }

    protected override void OnCollisionStay(Collision collision) => Stays++;

    protected override void OnCollisionExit(Collision collision) => Events.Add("collision exit " + collision.GameObject.Name);

    protected override void OnTriggerEnter(Collider other) => Events.Add("trigger enter " + other.GameObject.Name);

    protected override void OnTriggerStay(Collider other) => Stays++;

    protected override void OnTriggerExit(Collider other) => Events.Add("trigger exit " + other.GameObject.Name);
}
