using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Navigation;
using CargoTown.Engine.Physics;
using CargoTown.Engine.Runtime;
using CargoTown.Game;
using CargoTown.Game.Levels.City;
using Xunit.Abstractions;

namespace CargoTown.EndToEnd.Tests.Driving;

/// <summary>
/// The real truck of the free-driving scene drives round every block of the city on the lane
/// next to the block (right turns only), steered through the vehicle's control override by a
/// simple path follower: it must keep moving (no kerb or corner holds it), stay upright and close
/// each loop in good time. A block here is a rectangle of cells the streets enclose; overpass
/// ramps count as part of the blocks beside them, so the loops pass under the decks.
/// </summary>
public sealed class BlockTourTests
{
    private const float Frame = 1f / 60f;
    // Allowed time per metre of loop: an average of 10 km/h, corners and all.
    private const float SecondsPerLoopMetre = 0.36f;
    private const float StuckSeconds = 5f;

    private readonly ITestOutputHelper _out;

    public BlockTourTests(ITestOutputHelper output) { _out = output; }

    /// <summary>A block: a rectangle of cells with no street in it, and the four street corners round it.</summary>
    public sealed record Block(int X0, int Z0, int X1, int Z1)
    {
        public override string ToString() => $"cells ({X0}, {Z0})–({X1}, {Z1})";
    }

    /// <summary>Every block of the map: the rectangles that the streets cut it into.</summary>
    private static List<Block> Blocks(CityMap map)
    {
        var seen = new bool[map.Width, map.Depth];
        var blocks = new List<Block>();
        for (var z = 0; z < map.Depth; z++)
        for (var x = 0; x < map.Width; x++)
        {
            if (seen[x, z] || map.IsStreet(x, z)) continue;
            // Flood the block to find its extent.
            int x0 = x, x1 = x, z0 = z, z1 = z;
            var todo = new Stack<(int, int)>();
            todo.Push((x, z));
            seen[x, z] = true;
            while (todo.Count > 0)
            {
                var (cx, cz) = todo.Pop();
                x0 = Math.Min(x0, cx); x1 = Math.Max(x1, cx); z0 = Math.Min(z0, cz); z1 = Math.Max(z1, cz);
                foreach (var (dx, dz) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
                {
                    int nx = cx + dx, nz = cz + dz;
                    if (!map.InMap(nx, nz) || seen[nx, nz] || map.IsStreet(nx, nz)) continue;
                    seen[nx, nz] = true;
                    todo.Push((nx, nz));
                }
            }
            blocks.Add(new Block(x0, z0, x1, z1));
        }
        return blocks;
    }

    internal sealed class Tour : IDisposable
    {
        private readonly string _dir = Directory.CreateTempSubdirectory("cargotown-tour-").FullName;

        public Tour()
        {
            var log = new Log { Output = TextWriter.Null };
            Runtime = new GameRuntime(new RuntimeOptions { DataDirectory = _dir, Log = log }, GameBoot.CreateSceneSource(log));
            GameBoot.Install(Runtime);
            Runtime.Start("Level_0");
            Runtime.RunFrame(Frame);
            var scene = Runtime.Scenes.ActiveScene;
            // The tour is about the streets themselves: the town's traffic, animals and free-driving
            // extras would stand in the lane the loop keeps to.
            foreach (var name in new[] { "City Traffic", "Park Animals", "Free Drive Props", "Free Driving Extras" })
            {
                (scene.Find(name) ?? throw new InvalidOperationException($"Level_0 has no '{name}'")).SetActive(false);
            }
            Map = scene.Find("City")!.GetComponent<CityBuilder>()!.Map!;
            Truck = scene.FindWithTag("Truck")!;
            Vehicle = Truck.GetComponent<WheeledVehicle>()!;
            Vehicle.Driver = Held;
            Body = Truck.GetComponent<Rigidbody>()!;
            Truck.GetComponentsInChildren(Wheels);
        }

        public List<WheelCollider> Wheels { get; } = new();

        /// <summary>True when a wheel stands on a pavement (the city tags raised plots "Floor").</summary>
        public bool OnPavement()
        {
            foreach (var w in Wheels)
            {
                if (w.GetGroundHit(out var hit) && hit.Collider is { } ground && ground.GameObject.CompareTag("Floor")) return true;
            }
            return false;
        }

        public GameRuntime Runtime { get; }
        public CityMap Map { get; }
        public GameObject Truck { get; }
        public WheeledVehicle Vehicle { get; }

        /// <summary>The test's driver of the truck, in the player's place at the driver seam.</summary>
        public HeldControls Held { get; } = new(VehicleControls.None);
        public Rigidbody Body { get; }

        /// <summary>Puts the truck at rest on the road at <paramref name="at"/>, facing <paramref name="heading"/>.</summary>
        public void Place(Vector3 at, float heading)
        {
            Held.Controls = VehicleControls.None;
            Truck.Transform.Position = at + new Vector3(0f, 0.3f, 0f);
            Truck.Transform.Rotation = MathUtil.FromEuler(0f, heading, 0f);
            Body.velocity = Vector3.Zero;
            Body.angularVelocity = Vector3.Zero;
            for (var i = 0; i < 30; i++) Runtime.RunFrame(Frame);
        }

        /// <summary>One frame toward <paramref name="target"/> at <paramref name="speed"/> m/s, through the driver seam.</summary>
        public void Step(Vector3 target, float speed)
        {
            var t = Truck.Transform;
            VehicleSteering.Compute(t.Position, t.Forward, target, Vehicle.ForwardSpeed, speed, 35f, out var steer, out var throttle);
            Held.Controls = new VehicleControls(steer, MathF.Max(0f, throttle), MathF.Max(0f, -throttle), false);
            Runtime.RunFrame(Frame);
        }

        public void Dispose()
        {
            Runtime.Dispose();
            try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
        }
    }

    private readonly record struct LoopResult(Block Block, float Seconds, float Metres, string? Problem, bool Kerb = false);

    private const float Lane = 3.5f;
    private const float Lookahead = 7f;
    private const float CruiseSpeed = 9f;
    private const float CornerSpeed = 4.5f;

    /// <summary>
    /// The loop round <paramref name="b"/> on the lane beside it, clockwise seen from above
    /// (north-west, north-east, south-east, south-west): with traffic on the right, the block is
    /// on the right all the way round.
    /// </summary>
    private static Vector3[] Loop(CityMap map, Block b, float lane)
    {
        var west = map.CellCenter(b.X0 - 1, 0).X + lane;
        var east = map.CellCenter(b.X1 + 1, 0).X - lane;
        var north = map.CellCenter(0, b.Z1 + 1).Z - lane;
        var south = map.CellCenter(0, b.Z0 - 1).Z + lane;
        return new[] { new Vector3(west, 0f, north), new Vector3(east, 0f, north), new Vector3(east, 0f, south), new Vector3(west, 0f, south) };
    }

    /// <summary>Drives once round the loop of <paramref name="b"/>, following a point a few metres ahead on it.</summary>
    private static LoopResult DriveRound(Tour tour, Block b, float lane)
    {
        var corners = Loop(tour.Map, b, lane);
        var n = corners.Length;
        var lengths = new float[n];
        var perimeter = 0f;
        for (var i = 0; i < n; i++) perimeter += lengths[i] = Vector3.Distance(corners[i], corners[(i + 1) % n]);
        Vector3 PointAt(float s)
        {
            s %= perimeter;
            for (var i = 0; ; i = (i + 1) % n)
            {
                if (s <= lengths[i]) return Vector3.Lerp(corners[i], corners[(i + 1) % n], s / lengths[i]);
                s -= lengths[i];
            }
        }
        float DistanceToCorner(float s)
        {
            s %= perimeter;
            for (var i = 0; ; i = (i + 1) % n)
            {
                if (s <= lengths[i]) return lengths[i] - s;
                s -= lengths[i];
            }
        }

        // Start on the north side, a little past the corner, facing east.
        var travelled = 8f;
        tour.Place(PointAt(travelled), 90f);
        var t = tour.Truck.Transform;
        var budget = (int)(MathF.Max(60f, perimeter * SecondsPerLoopMetre) / Frame);
        var frames = 0;
        var still = 0;
        var metres = 0f;
        var last = t.Position;
        var goal = travelled + perimeter;
        var kerb = false;
        while (travelled < goal)
        {
            // Progress: the nearest point of the loop within a short stretch ahead of the last one.
            var best = travelled;
            var bestDistance = float.MaxValue;
            for (var ds = 0f; ds <= 6f; ds += 0.25f)
            {
                var d = Vector3.DistanceSquared(Flat(PointAt(travelled + ds)), Flat(t.Position));
                if (d < bestDistance) { bestDistance = d; best = travelled + ds; }
            }
            travelled = best;
            var slow = DistanceToCorner(travelled) < 14f || DistanceToCorner(travelled) > lengths.Max() - 4f;
            tour.Step(PointAt(travelled + Lookahead), slow ? CornerSpeed : CruiseSpeed);
            frames++;
            metres += Vector3.Distance(Flat(last), Flat(t.Position));
            last = t.Position;
            kerb |= tour.OnPavement();
            still = tour.Vehicle.CurrentSpeed < 1f ? still + 1 : 0;
            if (still * Frame > StuckSeconds) return new LoopResult(b, frames * Frame, metres, $"stuck at {t.Position}, {travelled - 8f:0} m into the loop");
            if (t.Up.Y < 0.5f) return new LoopResult(b, frames * Frame, metres, $"turned over at {t.Position}");
            if (MathF.Sqrt(bestDistance) > 5f) return new LoopResult(b, frames * Frame, metres, $"{MathF.Sqrt(bestDistance):0.0} m off the lane at {t.Position}");
            if (frames > budget) return new LoopResult(b, frames * Frame, metres, $"not round in {budget * Frame:0} s; at {t.Position}, {travelled - 8f:0} of {perimeter:0} m");
        }
        return new LoopResult(b, frames * Frame, metres, null, kerb);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    [Theory]
    [InlineData(Lane)]
    // Close to the kerb: the truck's inner wheels ride up onto the corner of each block.
    [InlineData(5.6f)]
    public void The_truck_drives_round_every_block_of_the_city_without_getting_stuck(float laneOffset)
    {
        List<Block> blocks;
        using (var probe = new Tour()) blocks = Blocks(probe.Map);
        Assert.True(blocks.Count > 60, $"only {blocks.Count} blocks");

        // Several runtimes side by side, each driving its share of the blocks.
        var lanes = Math.Clamp(Environment.ProcessorCount / 2, 1, 6);
        var results = new LoopResult[blocks.Count];
        Parallel.For(0, lanes, new ParallelOptions { MaxDegreeOfParallelism = lanes }, lane =>
        {
            using var tour = new Tour();
            for (var i = lane; i < blocks.Count; i += lanes) results[i] = DriveRound(tour, blocks[i], laneOffset);
        });

        foreach (var r in results) _out.WriteLine($"{r.Block}: {r.Metres:0} m in {r.Seconds:0.0} s{(r.Problem is null ? "" : " — " + r.Problem)}");
        var failed = results.Where(r => r.Problem is not null).ToList();
        // Hugging the kerb must really put wheels up on it, or the second case tests nothing new.
        if (laneOffset > 5f) Assert.All(results, r => Assert.True(r.Kerb || r.Problem is not null, $"{r.Block}: no wheel went up on the pavement"));
        Assert.True(failed.Count == 0, string.Join("\n", failed.Select(r => $"{r.Block}: {r.Problem}")));
        _out.WriteLine($"{results.Length} blocks, {results.Sum(r => r.Metres) / 1000f:0.0} km in {results.Sum(r => r.Seconds) / 60f:0.0} min of game time, " +
                       $"slowest loop {results.Min(r => r.Metres / r.Seconds) * 3.6f:0.0} km/h on average, " +
                       $"{results.Count(r => r.Kerb)} loops with a wheel up on the pavement");
    }
}
