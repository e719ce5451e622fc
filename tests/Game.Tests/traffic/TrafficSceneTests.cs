/*
 * Loads the real game scenes headless through TrafficScene and checks the traffic in them, from a
 * census of the vehicles to their encounters with the truck. Each test builds its own scene, whose
 * constructor has already run three frames, so scripts have started before anything is read. The
 * encounter tests then place the truck with PlaceTruck, run frames, and read the vehicles'
 * components and positions. TrafficScene.Run does nothing once another scene has loaded, so a test
 * that needs the level to last also checks StillPlaying or some progress afterwards.
 */
using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Navigation;
using CargoTown.Engine.Physics;
using CargoTown.Engine.Rendering;
using CargoTown.Game.Traffic;
using Xunit.Abstractions;

namespace CargoTown.Game.Tests.Traffic;

/// <summary>The town's traffic in the real game scenes: what is there, how it drives, and what it does to the truck.</summary>
public sealed class TrafficSceneTests(ITestOutputHelper output)
{
    public static TheoryData<string, int> Scenes => new() { { "Level_1", 10 }, { "Level_0", 0 } };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Each_game_scene_has_a_dozen_vehicles_of_every_kind_with_their_hurdles_ahead(string scene, int level)
    {
        using var s = new TrafficScene(scene, level);
        // The counts are kept per driving script, not per vehicle: the checks in the loop are
        // independent, so a vehicle carrying two of these scripts would be counted twice.
        int circular = 0, open = 0, signalMovers = 0, rayDrivers = 0, police = 0;
        foreach (var v in s.Vehicles())
        {
            var body = v.GetComponent<Rigidbody>();
            Assert.True(body is { isKinematic: true }, $"{v.Name} is moved by code and must be kinematic");
            if (v.GetComponent<Way_Points>() is { } follower)
            {
                if (follower.path!.isCircular) circular++; else open++;
                Assert.Equal("Traffic", v.Tag);
                var hardle = v.Transform.Find("Hardle")!;
                Assert.Equal("Hardle", hardle.GameObject.Tag);
                Assert.True(hardle.GameObject.GetComponent<BoxCollider>() is { isTrigger: true, Enabled: true });
                // Local +Z is the vehicle's forward, so the volume has to sit in front of the body
                // for the truck to enter it before the two meet.
                Assert.True(hardle.LocalPosition.Z > 3f, $"{v.Name}'s hurdle volume is not ahead of it");
                Assert.True(v.GetComponent<Animation>()!.IsPlaying("Roll"));
            }
            if (v.GetComponent<Taffic>() is not null) signalMovers++;
            if (v.GetComponent<WayPointsCSharp>() is not null) rayDrivers++;
            if (v.GetComponent<NavMashTarget>() is not null)
            {
                police++;
                Assert.Equal("policecar", v.Tag);
                Assert.True(v.GetComponent<NavMeshAgent>()!.hasPath, $"{v.Name} has no way to its goal");
            }
        }
        output.WriteLine($"{scene}: {circular} circular, {open} open, {signalMovers} signal movers, {rayDrivers} ray drivers, {police} police");
        // The total leaves police out; the minimums per kind below add up to only seven without
        // them (2 + 1 + 2 + 2), so twelve is a demand of its own.
        Assert.True(circular + open + signalMovers + rayDrivers >= 12);
        Assert.True(circular >= 2 && open >= 1 && signalMovers >= 2 && rayDrivers >= 2 && police >= 2);
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_minute_with_the_autopilot_raises_no_error_and_the_traffic_keeps_to_its_lanes(string scene, int level)
    {
        using var s = new TrafficScene(scene, level, autopilot: true);
        var movers = new List<GameObject>();
        // Vehicles with a NavMashTarget are left out, so the lane and distance limits below do not
        // apply to police.
        foreach (var v in s.Vehicles()) if (v.GetComponent<NavMashTarget>() is null) movers.Add(v);
        var last = new Vector3[movers.Count];
        var travelled = new float[movers.Count];
        // Seeded with the current positions, since the first frame's step is measured from here;
        // last and travelled share the index of movers.
        for (var i = 0; i < movers.Count; i++) last[i] = movers[i].Transform.Position;
        var worstOff = 0f;
        var worstWrongWay = 1f;
        var worst = "";
        var graph = s.Graph;
        var map = s.Scene.Find("City")!.GetComponent<CargoTown.Game.Levels.City.CityBuilder>()!.Map!;
        for (var frame = 0; frame < 3600 && s.StillPlaying; frame++)
        {
            s.Run();
            for (var i = 0; i < movers.Count; i++)
            {
                var p = movers[i].Transform.Position;
                var step = Vector3.Distance(p, last[i]);
                // Updated before the jump test, so the frame after a jump measures from the new
                // place; a stale value would make the later steps look like jumps too.
                last[i] = p;
                if (step > 5f) continue;                       // back to its start: a jump, not a drive
                travelled[i] += step;
                // Wheels on the road: the body rides at road height.
                Assert.True(MathF.Abs(p.Y) < 0.05f, $"{movers[i].Name} at height {p.Y}");
                // On the asphalt everywhere, and in a lane away from the junctions (where the
                // graph only links lane ends and a turn is free to round them).
                var (cx, cz) = map.CellOf(p);
                Assert.True(map.IsDrivable(cx, cz), $"{movers[i].Name} left the road at {p}");
                Assert.True(graph.TryFindNearestPoint(p, out var lane));
                var nearJunction = Vector3.Distance(graph.GetNodePosition(graph.FindNearestNode(p)), p) < 9f;
                if (!nearJunction && lane.Distance > worstOff)
                {
                    worstOff = lane.Distance;
                    worst = $"{movers[i].Name} {lane.Distance:F2} m off a lane at {p}";
                }
                // On the long stretches between junctions: in the lane of its own direction.
                var edge = graph.GetEdge(lane.Edge);
                // T is the fraction along the edge, so on a 40 m edge this tests the stretch from
                // 10 m to 30 m.
                if (edge.Length > 30f && lane.T > 0.25f && lane.T < 0.75f)
                {
                    var along = Vector3.Normalize(graph.GetNodePosition(edge.B) - graph.GetNodePosition(edge.A));
                    // Both vectors have unit length, so the dot product is the cosine of the angle
                    // between them: 0.9 allows about 26 degrees, and driving the wrong way gives
                    // about -1.
                    var dot = Vector3.Dot(along, movers[i].Transform.Forward);
                    if (dot < worstWrongWay) worstWrongWay = dot;
                    Assert.True(dot > 0.9f, $"{movers[i].Name} drives against its lane at {p}");
                }
            }
        }
        output.WriteLine($"{scene}: worst {worst}; least heading agreement {worstWrongWay:F3}");
        Assert.Empty(s.Problems);
        Assert.NotEqual("Crash", s.Runtime.Store.GetString("GameOver"));
        Assert.True(worstOff < 1.2f, worst);
        for (var i = 0; i < movers.Count; i++)
        {
            Assert.True(travelled[i] > 150f, $"{movers[i].Name} drove only {travelled[i]:F0} m in a minute");
        }
    }

    [Fact]
    public void A_police_car_touching_the_truck_ends_the_level_at_once_with_no_earnings()
    {
        using var s = new TrafficScene("Level_1", 3);
        // Starts from non-zero earnings, so the zero asserted at the end shows that the crash
        // cleared them.
        s.Runtime.Store.SetInt("Earning", 150);
        var patrol = s.Vehicle("Patrol 1");
        var agent = patrol.GetComponent<NavMeshAgent>()!;
        agent.obstacleDistance = 0f;                  // a patrol that does not look where it goes
        s.Run(30);
        var (spot, along) = SpotAhead(agent, 15f);
        // Atan2 with X first gives the yaw from +Z towards +X, so a way along +X yields 90
        // degrees; the truck therefore faces the way the patrol travels.
        s.PlaceTruck(spot + new Vector3(0f, 0.05f, 0f), MathF.Atan2(along.X, along.Z) * MathUtil.Rad2Deg);

        var frames = 0;
        while (s.StillPlaying && frames < 60 * 10)
        {
            // Read before the frame so the loop can pick out the one in which the value turns to
            // Crash and check the scene within that same frame.
            var before = s.Runtime.Store.GetString("GameOver");
            s.Runtime.RunFrame(TrafficScene.Frame);
            frames++;
            // The frame that writes the crash has already loaded the result screen.
            if (before != "Crash" && s.Runtime.Store.GetString("GameOver") == "Crash") Assert.Equal("Game Over", s.Scene.Name);
        }
        Assert.Equal("Game Over", s.Scene.Name);
        Assert.Equal("Crash", s.Runtime.Store.GetString("GameOver"));
        Assert.Equal(0, s.Runtime.Store.GetInt("Earning"));
    }

    /// <summary>The point <paramref name="metres"/> on along the agent's planned way, and the way's direction there.</summary>
    private static (Vector3 Spot, Vector3 Along) SpotAhead(NavMeshAgent agent, float metres)
    {
        // Walks the corners from the agent's position, taking each leg's length off the distance
        // left. With legs of 10 m and 20 m and 15 m asked, the first leg leaves 5 m and the point
        // lies 5 m into the second.
        var corners = agent.PathCorners;
        var from = agent.Transform.Position;
        for (var i = 0; i < corners.Count; i++)
        {
            var leg = corners[i] - from;
            var length = leg.Length();
            // The small lower bound skips a corner lying on the current point, where dividing by
            // the length would give no direction.
            if (length > 1e-3f && length >= metres) return (from + leg / length * metres, leg / length);
            metres -= length;
            from = corners[i];
        }
        throw new InvalidOperationException("the planned way is shorter than asked");
    }

    [Fact]
    public void A_patrol_waits_for_a_truck_standing_on_its_way_instead_of_ramming_it()
    {
        using var s = new TrafficScene("Level_1", 1);
        var patrol = s.Vehicle("Patrol 1");
        var agent = patrol.GetComponent<NavMeshAgent>()!;
        s.Run(30);
        // Stand the truck across the patrol's lane 30 m further along its planned way.
        var (spot, along) = SpotAhead(agent, 30f);
        s.PlaceTruck(spot + new Vector3(0f, 0.05f, 0f), MathF.Atan2(along.X, along.Z) * MathUtil.Rad2Deg + 90f);
        var heldBack = false;
        var nearest = float.PositiveInfinity;
        for (var frame = 0; frame < 60 * 15 && s.StillPlaying; frame++)
        {
            s.Run();
            heldBack |= agent.isHeldBack;
            nearest = MathF.Min(nearest, Vector3.Distance(patrol.Transform.Position, s.Truck.Transform.Position));
        }
        output.WriteLine($"closest approach {nearest:F2} m");
        Assert.True(s.StillPlaying, $"the level ended: {s.Runtime.Store.GetString("GameOver")}");
        Assert.True(heldBack);
        Assert.True(nearest > 3f);
    }

    [Fact]
    public void A_car_halts_while_the_truck_stands_in_its_hurdle_and_drives_on_with_its_wheels_frozen()
    {
        using var s = new TrafficScene("Level_0", 0);
        var car = s.Vehicle("Loop Market Car A");
        var follower = car.GetComponent<Way_Points>()!;
        var wheels = car.GetComponent<Animation>()!;
        // Put the truck in the car's way, its rear 2.5 m clear of the car's nose.
        var ahead = car.Transform.Forward;
        s.PlaceTruck(car.Transform.Position + ahead * 7f + new Vector3(0f, 0.05f, 0f), car.Transform.EulerAngles.Y);
        s.RunUntil(() => !follower.Enabled, "the car to halt", () => $"car at {car.Transform.Position}", seconds: 10 * TrafficScene.Frame);
        Assert.False(wheels.Enabled);
        var where = car.Transform.Position;
        var pose = wheels["Roll"]!.time;
        s.Run(120);
        // Exact equality holds because a disabled follower does not move the car at all, and the
        // disabled animation does not advance its time.
        Assert.Equal(where, car.Transform.Position);
        Assert.Equal(pose, wheels["Roll"]!.time);

        // The truck drives off: out of the volume, the car drives on, its wheels as they were.
        s.PlaceTruck(new Vector3(-168f, 0.05f, -199.5f), 90f);
        s.RunUntil(() => follower.Enabled, "the car to drive on", () => $"car at {car.Transform.Position}", seconds: 10 * TrafficScene.Frame);
        s.Run(60);
        Assert.True(Vector3.Distance(where, car.Transform.Position) > 4f);
        // Leaving the volume enables the follower again but not the Animation, so the car moves
        // while its clip time stands still.
        Assert.False(wheels.Enabled);
        Assert.Equal(pose, wheels["Roll"]!.time);
    }

    [Fact]
    public void A_signal_mover_turns_into_the_eastbound_lane_and_comes_back_to_its_start()
    {
        using var s = new TrafficScene("Level_0", 0);
        var mover = s.Vehicle("Mover West Car");
        var loop = mover.GetComponent<TrafficLoopBack>()!;
        // Taken after the scene's first three frames, when the mover may already have rolled a
        // little, so the return is compared with a tolerance rather than exactly.
        var start = mover.Transform.Position;
        var settled = false;
        for (var frame = 0; frame < 60 * 25 && loop.Laps == 0; frame++)
        {
            s.Run();
            var p = mover.Transform.Position;
            // A window of 13 m along x after the turn, in which z must lie between 23.9 and 25.1
            // and the yaw near 90 degrees, which is +X; settled proves that the mover passed
            // through it at all.
            if (p.X > -110f && p.X < -97f)
            {
                // Past the junction at x = -140, z = 28: straight along the lane 3.5 m right of the middle.
                Assert.InRange(p.Z, 28f - 3.5f - 0.6f, 28f - 3.5f + 0.6f);
                Assert.InRange(mover.Transform.EulerAngles.Y, 88.5f, 91.5f);
                settled = true;
            }
        }
        Assert.True(settled);
        Assert.Equal(1, loop.Laps);
        Assert.True(Vector3.Distance(start, mover.Transform.Position) < 0.5f);
    }

    [Fact]
    public void A_signal_mover_waits_behind_the_truck_without_pushing_it_and_drives_on_after()
    {
        using var s = new TrafficScene("Level_0", 0);
        var mover = s.Vehicle("Mover West Car");
        var yield = mover.GetComponent<YieldToTruck>()!;
        s.Run(60);
        // The truck standing in the mover's lane 12 m ahead of it.
        var ahead = mover.Transform.Position + mover.Transform.Forward * 12f;
        s.PlaceTruck(ahead + new Vector3(0f, 0.05f, 0f), mover.Transform.EulerAngles.Y);
        s.Run(120);
        Assert.True(yield.Yielding);
        var waiting = mover.Transform.Position;
        var truckAt = s.Truck.Transform.Position;
        s.Run(120);
        Assert.Equal(waiting, mover.Transform.Position);
        Assert.True(Vector3.Distance(truckAt, s.Truck.Transform.Position) < 0.05f, "the truck was pushed");
        // The terms add up to 4.55 m between the two origins, the distance at which the bodies
        // would meet.
        Assert.True(Vector3.Distance(waiting, truckAt) > 2.1f + 2.45f, "it touched the truck");

        s.PlaceTruck(new Vector3(-168f, 0.05f, -199.5f), 90f);
        s.Run(20);
        Assert.True(yield.Yielding);                 // clear for a moment is not clear yet
        // The mover still yields 20 frames after the truck has gone and has let go by frame 90, so
        // the release falls between a third of a second and one and a half.
        s.Run(70);
        Assert.False(yield.Yielding);
        Assert.True(Vector3.Distance(waiting, mover.Transform.Position) > 5f);
    }

    // A slow machine's frame rates too: the ring drivers' own rays brake per frame, so below 60
    // frames a second a car coming round the corner behind the truck used to reach it and shove it.
    [Theory]
    [InlineData(60)]
    [InlineData(30)]
    [InlineData(20)]
    public void A_ring_driver_coming_round_the_corner_waits_behind_a_truck_in_its_lane(int fps)
    {
        using var s = new TrafficScene("Level_0", 0);
        var car = s.Vehicle("Ring West Car 1");
        var yield = car.GetComponent<YieldToTruck>()!;
        // The truck stands in the ring's eastbound lane, 14 m past the corner the car comes round.
        var truckAt = new Vector3(-178.5f, 0.05f, -143.5f);
        s.PlaceTruck(truckAt, 90f);
        var waited = false;
        for (var second = 0; second < 40 && s.StillPlaying; second++)
        {
            // Runs fps frames of 1/fps, so each pass is one simulated second at any rate, such as
            // 20 frames of 0.05 s; Yielding is sampled once per pass.
            s.Run(fps, 1f / fps);
            waited |= yield.Yielding;
            var truck = s.Truck.Transform.Position;
            // Height is dropped from both points, so the truck settling from its 0.05 m start does
            // not count as being pushed.
            Assert.True(Vector3.Distance(new Vector3(truck.X, 0f, truck.Z), new Vector3(truckAt.X, 0f, truckAt.Z)) < 0.3f,
                $"{fps} fps: the truck was pushed to ({truck.X:F1}, {truck.Z:F1}) after {second + 1} s");
        }
        // Without this a car that never arrived would pass the push check unnoticed.
        Assert.True(waited, "the car never came up behind the truck");
        Assert.True(Vector3.Distance(car.Transform.Position, s.Truck.Transform.Position) > 4f, "it touched the truck");
    }
}
