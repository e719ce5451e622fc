/*
 * Adds one text per call to Received, in calling order, so a test can check which method ran and
 * with what argument; SetObject notes the object's name and so needs a non-null object.
 */
using CargoTown.Engine.Core;

namespace CargoTown.Engine.Tests.Content;

/// <summary>Receives the calls of scene events and notes them as "Method(argument)".</summary>
public sealed class EventTarget : Component
{
    public List<string> Received { get; } = new();

    public void Ping() => Received.Add("Ping()");

    public void SetNumber(int value) => Received.Add($"SetNumber({value})");

    public void SetSpeed(float value) => Received.Add($"SetSpeed({value})");

    public void SetText(string value) => Received.Add($"SetText({value})");

    public void SetFlag(bool value) => Received.Add($"SetFlag({value})");

    public void SetObject(GameObject value) => Received.Add($"SetObject({value.Name})");
}
