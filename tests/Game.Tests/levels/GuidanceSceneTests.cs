using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;
using CargoTown.Engine.Rendering;
using CargoTown.Engine.Runtime;
using CargoTown.Game.Levels;
using CargoTown.Game.Play;
using CargoTown.Game.Vehicles;

namespace CargoTown.Game.Tests.Levels;

/// <summary>
/// The guidance in the career scene as the game loads it: the route to the next objective and
/// its length, the objective's marker on the mini-map, and the arrow kept clear of the banner.
/// </summary>
public sealed class GuidanceSceneTests
{
    private sealed class Career : IDisposable
    {
        private readonly string _dataDir = Directory.CreateTempSubdirectory("cargotown-guidance-").FullName;

        public Career(int level, bool autopilot = false, int frames = 3)
        {
            var log = new Log { Output = TextWriter.Null };
            Runtime = new GameRuntime(new RuntimeOptions
            {
                DataDirectory = _dataDir, Log = log, ScreenWidth = 1280, ScreenHeight = 720, Autopilot = autopilot,
            }, GameBoot.CreateSceneSource(log));
            GameBoot.Install(Runtime);
            Runtime.Store.SetInt("Level", level);
            Runtime.Start("Level_1");
            Run(frames);
        }

        public GameRuntime Runtime { get; }
        public Scene Scene => Runtime.Scenes.ActiveScene;
        public LevelController Chain => Scene.Find("Levels")!.GetComponent<LevelController>()!;
        public GuidanceRoute Route => Scene.Find("Guidance")!.GetComponent<GuidanceRoute>()!;
        public RouteOnMap Map => Scene.Find("Guidance")!.Transform.Find("Route On Map")!.GameObject.GetComponent<RouteOnMap>()!;
        public GameObject Truck => Scene.Find("Hud Camera")!.GetComponent<HudCameraScript>()!.Truck!;

        public void Run(int frames = 1)
        {
            for (var i = 0; i < frames; i++) Runtime.RunFrame(1f / 60f);
        }

        /// <summary>Puts the truck down at <paramref name="at"/>, at rest, and lets a frame pass.</summary>
        public void Place(Vector3 at)
        {
            var truck = Truck;
            var body = truck.GetComponent<Rigidbody>()!;
            truck.Transform.Position = new Vector3(at.X, 0.05f, at.Z);
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
            Run(2);
        }

        /// <summary>Moves the chain on until its current stop is named <paramref name="name"/>.</summary>
        public GameObject MoveChainTo(string name)
        {
            var chain = Chain;
            while (chain.getCurrentWaypoint()!.Name != name)
            {
                var before = chain.waypointIndex;
                chain.enableNextObjective();
                Assert.True(chain.waypointIndex > before, $"the chain has no stop named {name}");
            }
            Run(2);
            return chain.getCurrentWaypoint()!;
        }

        public void Dispose()
        {
            Runtime.Dispose();
            try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Triangles that cover some area (not folded to a point).</summary>
    private static int DrawnTriangles(Mesh mesh)
    {
        var count = 0;
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            var a = mesh.Positions[mesh.Indices[i]];
            var b = mesh.Positions[mesh.Indices[i + 1]];
            var c = mesh.Positions[mesh.Indices[i + 2]];
            if (Vector3.Cross(b - a, c - a).LengthSquared() > 1e-6f) count++;
        }
        return count;
    }

    private static float Flat(Vector3 a, Vector3 b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));

    [Fact]
    public void The_route_leads_along_the_roads_to_the_next_stop_names_it_as_the_strip_does_and_shortens_as_the_truck_drives_it()
    {
        using var career = new Career(level: 2);
        var fuel = career.MoveChainTo("GasStation");
        var route = career.Route;
        var truck = career.Truck;
        Assert.Same(fuel, route.Goal);
        // The strip's target at the fuel station is the "Petrol Pump".
        Assert.Equal("Petrol Pump", route.GoalName);
        Assert.True(route.HasRoute);
        var points = route.Points;
        Assert.Equal(fuel.Transform.Position.X, points[^1].X, 2);
        Assert.Equal(fuel.Transform.Position.Z, points[^1].Z, 2);

        // Along the streets: no shorter than as the crow flies, no longer than going round every block twice.
        var from = truck.Transform.Position;
        var crow = Flat(from, fuel.Transform.Position);
        var grid = MathF.Abs(from.X - fuel.Transform.Position.X) + MathF.Abs(from.Z - fuel.Transform.Position.Z);
        Assert.InRange(route.LengthMetres, crow, grid * 1.5f + 40f);
        // The sum of the legs from the truck's place on the route.
        var legs = 0f;
        for (var i = route.Segment + 1; i < points.Count; i++) legs += Flat(points[i - 1], points[i]);
        Assert.InRange(route.LengthMetres, legs - Flat(points[route.Segment], points[route.Segment + 1]) - 0.5f, legs + 0.5f);

        // Driven 40 m on along it, 40 m less is left, and the route is the same one.
        var version = route.Version;
        var before = route.LengthMetres;
        career.Place(route.PointAhead(truck.Transform.Position, 40f));
        Assert.Equal(version, route.Version);
        Assert.Equal(before - 40f, route.LengthMetres, 1.5f);
    }

    [Fact]
    public void Chevrons_lie_on_the_route_ahead_of_the_truck_pointing_along_it()
    {
        using var career = new Career(level: 2);
        career.MoveChainTo("GasStation");
        var route = career.Route;
        var chevrons = career.Scene.Find("Guidance")!.Transform.Find("Route Chevrons")!.GameObject.GetComponent<RouteChevrons>()!;
        career.Run();
        Assert.InRange(chevrons.Shown, 4, 8);
        var truck = career.Truck.Transform.Position;
        var shown = 0;
        foreach (var child in chevrons.Transform.Children)
        {
            var mark = child.GameObject;
            if (!mark.ActiveSelf) continue;
            shown++;
            var at = mark.Transform.Position;
            // On a leg of the route, just over the road, pointing along that leg.
            var onLeg = -1;
            for (var i = 0; i < route.Points.Count - 1 && onLeg < 0; i++)
            {
                var a = route.Points[i];
                var b = route.Points[i + 1];
                var ab = new Vector2(b.X - a.X, b.Z - a.Z);
                var ap = new Vector2(at.X - a.X, at.Z - a.Z);
                var t = Math.Clamp(Vector2.Dot(ap, ab) / MathF.Max(1e-4f, ab.LengthSquared()), 0f, 1f);
                if ((ap - ab * t).Length() < 0.05f && ab.Length() > 0.1f) onLeg = i;
            }
            Assert.True(onLeg >= 0, $"{mark.Name} at {at} is not on the route");
            Assert.InRange(at.Y, 0.02f, 0.3f);
            var leg = route.Points[onLeg + 1] - route.Points[onLeg];
            var along = Vector2.Normalize(new Vector2(leg.X, leg.Z));
            var facing = mark.Transform.Forward;
            Assert.True(Vector2.Dot(along, Vector2.Normalize(new Vector2(facing.X, facing.Z))) > 0.99f, $"{mark.Name} does not point along its leg");
            Assert.InRange(Flat(at, truck), chevrons.nearMetres - 1f, chevrons.farMetres + 1f);
        }
        Assert.Equal(chevrons.Shown, shown);

        // Driving over them leaves them where they are on the road.
        var first = chevrons.Transform.GetChild(0).Position;
        career.Place(route.PointAhead(truck, 1f));
        var moved = chevrons.Transform.GetChild(0).Position;
        Assert.True(Flat(first, moved) < 0.01f || Flat(first, moved) > chevrons.spacing - 0.5f);
    }

    [Fact]
    public void A_corner_board_stands_past_the_next_turn_facing_the_truck_on_the_outside_of_the_bend_pointing_the_way()
    {
        using var career = new Career(level: 2);
        career.MoveChainTo("GasStation");
        var route = career.Route;
        var sign = career.Scene.Find("Guidance")!.Transform.Find("Route Turn Sign")!.GameObject.GetComponent<RouteTurnSign>()!;
        career.Run();

        // The route's first corner where a driver turns: where it heads more than 35° away from
        // the way in, 20 m on (a junction is planned as a few short bends).
        var points = route.Points;
        var k = 1;
        while (k < points.Count - 1 && (Flat(points[k - 1], points[k]) < 1f || Turn(points[k - 1], points[k], Ahead(points, k, 20f)) <= 35f)) k++;
        Assert.True(k < points.Count - 1, "the route to the fuel station has no turn");
        var corner = points[k];
        var inward = Vector3.Normalize(new Vector3(corner.X - points[k - 1].X, 0f, corner.Z - points[k - 1].Z));
        var exit = 1;
        for (var left = 20f; ; exit++) { left -= Flat(points[k + exit - 1], points[k + exit]); if (left <= 0f || k + exit == points.Count - 1) break; }
        var outward = Vector3.Normalize(new Vector3(points[k + exit].X - points[k + exit - 1].X, 0f, points[k + exit].Z - points[k + exit - 1].Z));

        // The truck on the way in, 30 m before the corner (or where the leg starts), facing along it.
        var back = MathF.Min(30f, Flat(points[k - 1], corner) - 1f);
        career.Place(corner - inward * back);
        career.Truck.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(inward.X, inward.Z));
        career.Run(2);
        Assert.Equal(k - 1, route.Segment);

        // The side it names is the side the street goes off to, as the truck's own right says.
        var turnsRight = Vector3.Dot(outward, career.Truck.Transform.Right) > 0f;
        Assert.Equal(turnsRight ? 1 : -1, sign.Showing);
        Assert.InRange(sign.MetresToTurn, back - 2f, back + 2f);
        var board = sign.Transform.Find(turnsRight ? "Turn Sign Right" : "Turn Sign Left")!;
        Assert.True(board.GameObject.ActiveSelf);
        Assert.False(sign.Transform.Find(turnsRight ? "Turn Sign Left" : "Turn Sign Right")!.GameObject.ActiveSelf);
        // Facing the truck, across the street past the corner, on the outside of the bend.
        Assert.True(Vector3.Dot(board.Forward, inward) > 0.99f, "the board does not face the way in");
        var offset = board.Position - corner;
        Assert.InRange(Vector3.Dot(offset, inward), 5f, 24f);
        Assert.True(Vector3.Dot(offset, outward) < -2f, "the board stands inside the bend");

        // Too far from the turn, no board.
        sign.showMetres = back - 10f;
        career.Run();
        Assert.Equal(0, sign.Showing);
        Assert.False(board.GameObject.ActiveSelf);
    }

    private static Vector3 Ahead(IReadOnlyList<Vector3> points, int k, float metres)
    {
        for (var i = k; i < points.Count - 1; i++)
        {
            var length = Flat(points[i], points[i + 1]);
            if (length >= metres) return points[i] + (points[i + 1] - points[i]) * (metres / length);
            metres -= length;
        }
        return points[^1];
    }

    private static float Turn(Vector3 a, Vector3 b, Vector3 c)
    {
        var u = Vector2.Normalize(new Vector2(b.X - a.X, b.Z - a.Z));
        var v = Vector2.Normalize(new Vector2(c.X - b.X, c.Z - b.Z));
        return MathF.Acos(Math.Clamp(Vector2.Dot(u, v), -1f, 1f)) * 180f / MathF.PI;
    }

    [Fact]
    public void A_truck_that_leaves_the_route_gets_a_new_one_from_where_it_is_and_a_new_goal_gets_a_new_route()
    {
        using var career = new Career(level: 2);
        var fuel = career.MoveChainTo("GasStation");
        var route = career.Route;
        var version = route.Version;

        // Taken to a road well away from the route: planned afresh from there.
        var graph = career.Runtime.Navigation.Graph!;
        var stray = Vector3.Zero;
        for (var n = 0; n < graph.NodeCount; n++)
        {
            var node = graph.GetNodePosition(n);
            var nearest = float.PositiveInfinity;
            foreach (var p in route.Points) nearest = MathF.Min(nearest, Flat(p, node));
            if (nearest < 60f || Flat(node, career.Truck.Transform.Position) > 250f) continue;
            stray = node;
            break;
        }
        Assert.NotEqual(Vector3.Zero, stray);
        career.Place(stray);
        career.Run(2);
        Assert.True(route.Version > version, "no new route for a truck far off the old one");
        Assert.True(route.OffRouteMetres < 10f, $"{route.OffRouteMetres:0.0} m off the new route");
        Assert.Same(fuel, route.Goal);

        // The chain moves on to the mall: the route now leads there, named as the strip names it.
        version = route.Version;
        var mall = career.MoveChainTo("Pickup");
        Assert.True(route.Version > version);
        Assert.Same(mall, route.Goal);
        Assert.Equal("Shopping mall pickup", route.GoalName);
        Assert.Equal(mall.Transform.Position.Z, route.Points[^1].Z, 2);
    }

    [Fact]
    public void The_mini_map_marks_the_malls_drop_off_in_the_malls_colour_and_draws_the_route_to_it()
    {
        // Level 4 ends with a delivery to the shopping mall.
        using var career = new Career(level: 4);
        var dropOff = career.MoveChainTo("EndingStop");
        var map = career.Map;
        var marker = map.goalMarker!;
        var mapCamera = career.Scene.Find("Map Camera")!.GetComponent<Camera>()!;

        Assert.True(map.GoalOnMap);
        Assert.False(map.GoalClamped);
        Assert.True(marker.ActiveInHierarchy);
        Assert.True(mapCamera.Shows(marker.Layer));
        Assert.False(career.Scene.Find("Main Camera")!.GetComponent<Camera>()!.Shows(marker.Layer));
        Assert.Equal(dropOff.Transform.Position.X, marker.Transform.Position.X, 2);
        Assert.Equal(dropOff.Transform.Position.Z, marker.Transform.Position.Z, 2);
        Assert.Equal(Color.FromHex("#E85D75"), marker.GetComponent<MeshRenderer>()!.color);
        // Drawn inside the map's square on the screen, above everything else the map shows there.
        var p = mapCamera.WorldToScreenPoint(marker.Transform.Position);
        var view = mapCamera.PixelRect;
        Assert.InRange(p.X, view.X, view.X + view.Width);
        Assert.InRange(p.Y, view.Y, view.Y + view.Height);

        // The line: on the map's layer, a box for each leg still to drive, reaching the drop-off.
        var line = map.GetComponent<MeshRenderer>()!;
        Assert.Equal(8, map.GameObject.Layer);
        Assert.NotNull(line.mesh);
        var route = career.Route;
        Assert.Equal(12 * (route.Points.Count - 1 - route.Segment), DrawnTriangles(line.mesh!));
        var bounds = line.mesh!.Bounds;
        Assert.InRange(dropOff.Transform.Position.Z, bounds.Min.Z - 1f, bounds.Max.Z + 1f);

        // Driven on past its first corners, the legs behind fold away and the rest stay.
        career.Place(route.Points[Math.Min(route.Points.Count - 2, route.Segment + 2)]);
        career.Place(route.PointAhead(career.Truck.Transform.Position, 5f));
        Assert.True(route.Segment >= 1);
        Assert.Equal(12 * (route.Points.Count - 1 - route.Segment), DrawnTriangles(line.mesh!));
    }

    [Fact]
    public void A_goal_beyond_the_maps_frame_keeps_its_marker_on_the_maps_edge_toward_it()
    {
        using var career = new Career(level: 4);
        var dropOff = career.MoveChainTo("EndingStop");
        var mapCamera = career.Scene.Find("Map Camera")!.GetComponent<Camera>()!;
        // Frame only 80 m either side of the city's middle: the mall (180 m north) is beyond it.
        mapCamera.orthographicSize = 80f;
        career.Run(2);
        var map = career.Map;
        var marker = map.goalMarker!.Transform.Position;
        Assert.True(map.GoalClamped);
        Assert.True(map.GoalOnMap);
        var centre = mapCamera.Transform.Position;
        Assert.InRange(MathF.Max(MathF.Abs(marker.X - centre.X), MathF.Abs(marker.Z - centre.Z)), 80f - map.edgeRoom - 0.5f, 80f - map.edgeRoom + 0.5f);
        // On the line from the map's middle toward the goal.
        var toGoal = Vector2.Normalize(new Vector2(dropOff.Transform.Position.X - centre.X, dropOff.Transform.Position.Z - centre.Z));
        var toMarker = Vector2.Normalize(new Vector2(marker.X - centre.X, marker.Z - centre.Z));
        Assert.True(Vector2.Dot(toGoal, toMarker) > 0.999f);
    }

    [Fact]
    public void The_arrow_never_goes_under_the_banner_and_rides_over_the_cab_when_nothing_covers_it()
    {
        using var career = new Career(level: 2, autopilot: true, frames: 1);
        var runtime = career.Runtime;
        var arrow = career.Scene.Find("Objective Arrow")!.GetComponent<Arrow>()!;
        var service = GuidanceScreen.AdService(runtime)!;
        var banners = new List<Rect>();
        // The banner loads on the ad service's own clock.
        for (var i = 0; i < 600 && banners.Count == 0; i++)
        {
            career.Run();
            service.FillBannerRects(banners, 1280, 720);
            if (banners.Count == 0) Thread.Sleep(5);
        }
        Assert.NotEmpty(banners);
        var banner = banners[0];
        Assert.Equal(0f, banner.Y);

        var checkedFrames = 0;
        var clearFrames = 0;
        for (var frame = 0; frame < 1500; frame++)
        {
            career.Run();
            if (!arrow.GameObject.ActiveInHierarchy || arrow.Transform.Parent is null) continue;
            var camera = GuidanceScreen.WorldCamera(runtime)!;
            var p = camera.WorldToScreenPoint(arrow.Transform.Position);
            var r = GuidanceScreen.PixelRadius(camera, arrow.halfHeight, p.Z, camera.PixelRect.Height);
            var top = 720f - p.Y - r;
            Assert.True(top >= banner.YMax, $"frame {frame}: the arrow reaches {top:0} px from the top, the banner {banner.YMax:0} px; place {arrow.Place}, camera {camera.Name} at {camera.Transform.Position} depth {camera.depth}, arrow at {arrow.Transform.Position} z {p.Z}, truck {career.Truck.Transform.Position}");
            if (arrow.IsShownClear()) clearFrames++;
            checkedFrames++;
        }
        Assert.True(checkedFrames > 1000, $"only {checkedFrames} frames with the arrow on the truck");
        // Clear of the HUD's panels and the cargo too, but for a moment now and then (the camera
        // swinging round behind the truck at a corner).
        Assert.True(clearFrames >= checkedFrames * 0.95, $"in clear view in {clearFrames} of {checkedFrames} frames");
        // (The banner has its own strip above the 3D view, so it need not push the arrow down.)

        // The banner gone, the arrow goes back over the cab.
        AdsOff();
        career.Run(3);
        Assert.Equal(0, arrow.Place);
        Assert.True(arrow.IsShownClear());
    }

    [Theory]
    [InlineData(2)]
    [InlineData(8)]
    public void Every_stop_of_the_chain_carries_a_light_column_in_its_colour_high_over_every_roof(int level)
    {
        using var career = new Career(level);
        var roofs = 0f;
        var city = career.Scene.Find("City")!;
        career.Scene.Walk(go =>
        {
            if (!GuidanceScreen.IsPartOf(go, city)) return;
            var mesh = go.GetComponent<MeshRenderer>();
            if (mesh?.WorldBounds is { } b) roofs = MathF.Max(roofs, b.Max.Y);
        });
        // The towers of the middle blocks reach some 54 m.
        Assert.InRange(roofs, 10f, 70f);
        var chain = career.Chain;
        for (var i = 0; i < chain.WaypointCount; i++)
        {
            var stop = chain.GetWaypoint(i);
            var glow = stop.Transform.Find("Glow")!.GameObject.GetComponent<MeshRenderer>()!;
            var beacon = stop.Transform.Find(RouteOnMap.BeaconName)!.GameObject.GetComponent<MeshRenderer>()!;
            var column = glow.WorldBounds!.Value;
            Assert.True(column.Max.Y >= roofs + 30f, $"level {level}: {stop.Name}'s column ends at {column.Max.Y:0} m, the roofs at {roofs:0} m");
            Assert.InRange(column.Min.Y, -0.5f, 0.5f);
            // See-through and glowing (when the camera is not at it), in the same colour as the stop's map beacon.
            Assert.InRange(glow.color.A / glow.GameObject.GetComponent<NearFade>()!.Share, 0.2f, 0.8f);
            Assert.True(glow.mesh!.Emission is { Length: > 0 } e && e.Min() >= 0.99f);
            var off = MathF.Max(MathF.Abs(beacon.color.R - glow.color.R), MathF.Max(MathF.Abs(beacon.color.G - glow.color.G), MathF.Abs(beacon.color.B - glow.color.B)));
            Assert.True(off < 0.01f, $"level {level}: {stop.Name}'s column is not in its beacon's colour");
        }
    }

    [Fact]
    public void A_stops_column_of_light_fades_away_round_the_camera_that_comes_to_it_and_shows_again_from_afar()
    {
        using var career = new Career(level: 2);
        var station = career.MoveChainTo("GasStation");
        var glow = station.Transform.Find("Glow")!.GameObject.GetComponent<MeshRenderer>()!;
        var fade = glow.GameObject.GetComponent<NearFade>()!;
        var camera = GuidanceScreen.WorldCamera(career.Runtime)!;
        career.Run(5 * 60);
        // From the start, across town: in full.
        Assert.True(Flat(camera.Transform.Position, station.Transform.Position) > fade.farMetres);
        Assert.Equal(1f, fade.Share, 3);
        var full = glow.color.A;

        // At the pumps, the camera a few metres off: almost gone, and back once the truck leaves.
        career.Place(station.Transform.Position);
        career.Run(2 * 60);
        Assert.True(Flat(camera.Transform.Position, station.Transform.Position) < fade.nearMetres);
        Assert.Equal(fade.nearAlpha, fade.Share, 3);
        Assert.Equal(full * fade.nearAlpha, glow.color.A, 3);
        career.Place(station.Transform.Position + new Vector3(60f, 0f, 0f));
        career.Run(2 * 60);
        Assert.Equal(full, glow.color.A, 3);
    }

    [Fact]
    public void The_autopilot_drives_the_guidance_route_itself()
    {
        using var career = new Career(level: 2, autopilot: true, frames: 1);
        var autopilot = career.Scene.Find("Autopilot")!.GetComponent<Autopilot>()!;
        var route = career.Route;
        var offs = new List<float>();
        for (var frame = 0; frame < 1200; frame++)
        {
            career.Run();
            if (autopilot.Goal is null) continue;
            Assert.Same(route.Goal, autopilot.Goal);
            offs.Add(route.OffRouteMetres);
        }
        // Only the scene's one route: the autopilot made none of its own.
        Assert.Null(autopilot.GameObject.GetComponent<GuidanceRoute>());
        // Along it, but for the odd corner cut: within a lane of it nearly all the time.
        offs.Sort();
        Assert.True(offs.Count > 1000);
        Assert.InRange(offs[offs.Count * 95 / 100], 0f, 3.5f);
        Assert.NotEqual("StartingStop", route.Goal!.Name);
    }

    private static void AdsOff() => Game.Ads.AdsManagerWrapper.Instance!._banner!.HideAd();
}
