using System.Numerics;
using CargoTown.Engine.Physics;

namespace CargoTown.Game.Vehicles;

/// <summary>The truck as the autopilot sees it this frame: where it is, which way it faces, how fast it goes, where it is going.</summary>
internal readonly record struct AutopilotSituation(PhysicsWorld Physics, Rigidbody? Body, Vector3 Position, Vector3 Forward, float Speed, Vector3 Goal);
