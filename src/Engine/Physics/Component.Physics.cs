using CargoTown.Engine.Physics;

namespace CargoTown.Engine.Core;

// The physics layer's calls on components. Contacts and trigger volumes are reported after each
// physics step to every enabled component of the object that touched, and also of its rigid
// body's object when the collider sits on a child.
public abstract partial class Component
{
    /// <summary>Ray casts, layers and settings of the physics world.</summary>
    public PhysicsWorld Physics => Runtime.Physics;

    /// <summary>This object started touching another one.</summary>
    protected virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>Every physics step while the two stay in touch.</summary>
    protected virtual void OnCollisionStay(Collision collision) { }

    /// <summary>The two no longer touch (also when either is disabled, deactivated or destroyed).</summary>
    protected virtual void OnCollisionExit(Collision collision) { }

    /// <summary>Another object's collider entered a trigger volume of this one, or this one entered its.</summary>
    protected virtual void OnTriggerEnter(Collider other) { }

    /// <summary>Every physics step while the two overlap.</summary>
    protected virtual void OnTriggerStay(Collider other) { }

    /// <summary>The overlap ended (also when either side is disabled, deactivated or destroyed).</summary>
    protected virtual void OnTriggerExit(Collider other) { }

    internal void CallOnCollisionEnter(Collision collision) => OnCollisionEnter(collision);
    internal void CallOnCollisionStay(Collision collision) => OnCollisionStay(collision);
    internal void CallOnCollisionExit(Collision collision) => OnCollisionExit(collision);
    internal void CallOnTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void CallOnTriggerStay(Collider other) => OnTriggerStay(other);
    internal void CallOnTriggerExit(Collider other) => OnTriggerExit(other);
}
