using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;

namespace CargoTown.Game.Levels;

/// <summary>
/// On the player's truck: a collision that closes faster than <see cref="minSpeedKmh"/> along the
/// contact's normal — a wall, a building, a lamp post, traffic — raises <see cref="onCrash"/>
/// (a level wires the HUD's <c>consumeLife</c> to it). Scraping along a wall, landing on the
/// road, and the ground tags in <see cref="ignoreTags"/> never count.
/// </summary>
public sealed class HardCrashEvent : Component
{
    public const float DefaultMinSpeedKmh = 18f;

    /// <summary>Closing speed along the contact normal from which a contact is a crash, km/h.</summary>
    public float minSpeedKmh = DefaultMinSpeedKmh;
    /// <summary>Tags of what the truck drives on (and hurdles, which only shake the phone).</summary>
    public string[] ignoreTags = { "Street", "Floor", "Grass", "Hardle" };
    /// <summary>What happens on a hard crash; the sender is the truck.</summary>
    public SceneEvent onCrash = new();

    /// <summary>Hard crashes so far.</summary>
    public int CrashCount { get; private set; }

    /// <summary>How fast the two closed along the normal, km/h (0 when they were parting).</summary>
    public static float ClosingSpeedKmh(Vector3 relativeVelocity, Vector3 normal) =>
        MathF.Max(0f, -Vector3.Dot(relativeVelocity, normal)) * 3.6f;

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.GameObject;
        for (var i = 0; i < ignoreTags.Length; i++)
        {
            if (other.CompareTag(ignoreTags[i])) return;
        }
        if (ClosingSpeedKmh(collision.RelativeVelocity, collision.ContactNormal) < minSpeedKmh) return;
        CrashCount++;
        onCrash.Invoke(GameObject);
    }
}
