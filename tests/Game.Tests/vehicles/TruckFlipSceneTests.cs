using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;
using CargoTown.Game.Tests.Levels;
using CargoTown.Game.Vehicles;

namespace CargoTown.Game.Tests.Vehicles;

/// <summary>
/// The free-driving truck laid on its side or its roof on each kind of ground of the real town —
/// the start street, the pavement beside it, the fuel station's forecourt, a park lawn — is stood
/// back on its wheels after the flip wait, facing the way it faced, and comes to rest there.
/// </summary>
public sealed class TruckFlipSceneTests
{
    public enum Ground { Street, Pavement, Forecourt, Grass }

    // Rolled onto either side or onto the roof, at headings all round; on the 3 m pavement, lying
    // along it (a truck across it would lie half on the street).
    public static TheoryData<Ground, float, float> Cases() => new()
    {
        { Ground.Street, 90f, 20f }, { Ground.Street, -90f, 90f }, { Ground.Street, 180f, 250f },
        { Ground.Pavement, 90f, 86f }, { Ground.Pavement, -90f, 272f }, { Ground.Pavement, 180f, 95f },
        { Ground.Forecourt, 90f, 160f }, { Ground.Forecourt, -90f, 0f }, { Ground.Forecourt, 180f, 315f },
        { Ground.Grass, 90f, 210f }, { Ground.Grass, -90f, 45f }, { Ground.Grass, 180f, 120f },
    };

    /// <summary>Where a kind of ground is, as the town builds it: the tag its surface carries and a place to look from.</summary>
    private static (string Tag, Vector3 Near) Where(Ground ground) => ground switch
    {
        Ground.Street => ("Street", new Vector3(-140f, 0f, -199.5f)),
        Ground.Pavement => ("Floor", new Vector3(-140f, 0f, -199.5f)),
        Ground.Forecourt => ("Floor", new Vector3(-112f, 0f, 7.98f)),
        _ => ("Grass", new Vector3(-28f, 0f, 28f)),
    };

    /// <summary>
    /// The nearest point to <paramref name="near"/> where a truck on <paramref name="heading"/>
    /// stands wholly on one level of ground tagged <paramref name="tag"/>, with nothing solid within
    /// 4 m around at a truck's height (no wall, pump or tree to lean on).
    /// </summary>
    private static Vector3 Spot(PhysicsWorld physics, string tag, Vector3 near, float heading)
    {
        var hits = new List<RaycastHit>();
        for (var r = 0; r < 60; r++)
        {
            for (var dx = -r; dx <= r; dx++)
            {
                for (var dz = -r; dz <= r; dz++)
                {
                    if (Math.Max(Math.Abs(dx), Math.Abs(dz)) != r) continue;
                    var top = new Vector3(near.X + dx, 30f, near.Z + dz);
                    if (physics.RaycastAll(top, -Vector3.UnitY, hits, 40f, queryTriggers: QueryTriggerInteraction.Ignore) == 0) continue;
                    var surface = hits[0];
                    if (!surface.GameObject.CompareTag(tag) || surface.Point.Y > 0.5f) continue;
                    if (Footprint(physics, hits, tag, surface.Point, heading) && Clear(physics, surface.Point)) return surface.Point;
                }
            }
        }
        throw new InvalidOperationException($"no clear '{tag}' ground within 60 m of {near}");
    }

    private static bool Footprint(PhysicsWorld physics, List<RaycastHit> hits, string tag, Vector3 at, float heading)
    {
        var turn = MathUtil.FromEuler(0f, heading, 0f);
        for (var x = -1.2f; x <= 1.21f; x += 1.2f)
        {
            for (var z = -2.6f; z <= 2.61f; z += 1.3f)
            {
                var p = at + Vector3.Transform(new Vector3(x, 0f, z), turn);
                if (physics.RaycastAll(new Vector3(p.X, 30f, p.Z), -Vector3.UnitY, hits, 40f, queryTriggers: QueryTriggerInteraction.Ignore) == 0) return false;
                if (!hits[0].GameObject.CompareTag(tag) || MathF.Abs(hits[0].Point.Y - at.Y) > 0.02f) return false;
            }
        }
        return true;
    }

    private static bool Clear(PhysicsWorld physics, Vector3 at)
    {
        for (var i = 0; i < 16; i++)
        {
            var a = i * MathF.PI / 8f;
            var way = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            for (var h = 0.4f; h < 3f; h += 0.8f)
            {
                if (physics.Raycast(at + new Vector3(0f, h, 0f), way, 4f, queryTriggers: QueryTriggerInteraction.Ignore)) return false;
            }
        }
        return true;
    }

    private static float HeadingOf(Transform t)
    {
        var f = t.Forward;
        return MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
    }

    private static float Difference(float a, float b) => MathF.Abs(((a - b) % 360f + 540f) % 360f - 180f);

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_truck_on_its_side_or_roof_is_righted_after_the_wait_on_its_heading_and_at_rest(Ground ground, float roll, float heading)
    {
        using var w = new Level0World();
        w.StillTraffic();
        var (tag, near) = Where(ground);
        var spot = Spot(w.Runtime.Physics, tag, near, heading);
        var truck = w.Truck;
        var body = truck.GetComponent<Rigidbody>()!;
        var flip = truck.GetComponent<TruckFlipDetection>()!;
        // Past the HUD's release of the truck at the start, then laid over just above the ground.
        w.Run(200);
        body.isKinematic = false;
        // Its centre of mass 1.8 m up: clear of the ground whichever way up it lies.
        var lying = MathUtil.FromEuler(0f, heading, roll);
        truck.Transform.Rotation = lying;
        truck.Transform.Position = spot + new Vector3(0f, 1.8f, 0f) - Vector3.Transform(body.centerOfMass, lying);
        body.velocity = Vector3.Zero;
        body.angularVelocity = Vector3.Zero;

        var counting = -1f;
        var righted = -1f;
        var lastLying = heading;
        for (var frame = 0; frame < 8 * 60 && righted < 0f; frame++)
        {
            lastLying = TruckFlipDetection.Heading(truck.Transform);
            w.Run();
            var now = w.Runtime.Time.TimeSinceLevelLoad;
            if (counting < 0f && flip.StartTimer!.isStarted) counting = now;
            if (counting >= 0f && truck.Transform.Up.Y > 0.99f) righted = now;
        }
        // It came down about where it was laid, and the way it was laid.
        Assert.True(Difference(lastLying, heading) < 15f, $"it lay at {lastLying} before the righting, laid at {heading}");
        Assert.True(counting >= 0f, $"it was never seen lying over on the {ground}: up {truck.Transform.Up}");
        Assert.True(righted >= 0f, $"never righted on the {ground}: up {truck.Transform.Up} at {truck.Transform.Position}");
        Assert.InRange(righted - counting, TruckFlipDetection.Delay - 0.01f, TruckFlipDetection.Delay + 0.05f);

        w.Run(3 * 60);
        var t = truck.Transform;
        Assert.True(t.Up.Y > 0.98f, $"up {t.Up} after settling");
        Assert.True(Difference(HeadingOf(t), lastLying) < 3f, $"heading {HeadingOf(t)}, it lay at {lastLying}");
        Assert.True(body.velocity.Length() < 0.3f, $"still moving at {body.velocity}");
        Assert.InRange(t.Position.Y, spot.Y - 0.3f, spot.Y + 0.3f);
        Assert.True(Vector2.Distance(new Vector2(t.Position.X, t.Position.Z), new Vector2(spot.X, spot.Z)) < 3f, $"it stands at {t.Position}, it lay at {spot}");
        Assert.False(flip.StartTimer!.isStarted);
    }
}
