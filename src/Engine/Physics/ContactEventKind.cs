/*
 * Names the enter, stay and exit of collisions and triggers.
 */
namespace CargoTown.Engine.Physics;

internal enum ContactEventKind
{
    CollisionEnter,
    CollisionStay,
    CollisionExit,
    TriggerEnter,
    TriggerStay,
    TriggerExit,
}
