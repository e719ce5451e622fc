using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Input;
using CargoTown.Engine.Physics;
using CargoTown.Engine.Runtime;
using CargoTown.Game.Levels;
using CargoTown.Game.Levels.City;
using CargoTown.Game.Play;
using CargoTown.Game.Shell;
using CargoTown.Game.Vehicles;
using Xunit.Abstractions;

namespace CargoTown.Game.Tests.Vehicles;

/// <summary>
/// The chase camera of the real free-driving and career scenes, with the truck carried by script:
/// it comes out of the buildings it would stand in, eases in rather than jumping, swings round a
/// corner with the truck, and keeps the truck in sight through a pause.
/// </summary>
public sealed class ChaseCameraSceneTests
{
    public const float Frame = 1f / 60f;

    private readonly ITestOutputHelper _output;

    public ChaseCameraSceneTests(ITestOutputHelper output) => _output = output;

    /// <summary>A real scene headless, its traffic standing still, the truck held as a kinematic body.</summary>
    private sealed class Drive : IDisposable
    {
        private readonly string _dataDir = Directory.CreateTempSubdirectory("cargotown-chase-camera-").FullName;

        public Drive(string scene, int level = 1)
        {
            Runtime = new GameRuntime(new RuntimeOptions { DataDirectory = _dataDir, Log = new Log { Output = TextWriter.Null }, Seed = 3 },
                GameBoot.CreateSceneSource(new Log { Output = TextWriter.Null }));
            GameBoot.Install(Runtime);
            Runtime.Store.SetInt("Level", level);
            Runtime.Start(scene);
            // The career level's start sequence hides the truck for 4 s.
            Run(scene == "Level_1" ? 5 * 60 : 2);
            var moving = new List<GameObject>();
            Scene.FindAllWithTag("Traffic", moving);
            Scene.FindAllWithTag("policecar", moving);
            foreach (var go in moving)
            {
                var all = new List<Component>();
                go.GetComponents(all);
                foreach (var c in all) if (c is not Rigidbody and not Collider) c.Enabled = false;
            }
            Truck = Scene.FindWithTag("Truck")!;
            Truck.GetComponent<Rigidbody>()!.isKinematic = true;
            var main = Scene.FindWithTag("MainCamera")!;
            Camera = main.Transform;
            Follow = main.GetComponent<SmoothFollowCSharp>()!;
        }

        public GameRuntime Runtime { get; }
        public Scene Scene => Runtime.Scenes.ActiveScene;
        public GameObject Truck { get; }
        public Transform Camera { get; }
        public SmoothFollowCSharp Follow { get; }
        public Vector3 Look => Truck.Transform.Position + new Vector3(0f, Follow.lookHeight, 0f);

        public void Run(int frames = 1)
        {
            for (var i = 0; i < frames; i++) Runtime.RunFrame(Frame);
        }

        public void Place(Vector3 position, float heading)
        {
            // A body made kinematic keeps the velocity it had: it must stand where it is put.
            var body = Truck.GetComponent<Rigidbody>()!;
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
            Truck.Transform.Position = position;
            Truck.Transform.Rotation = MathUtil.FromEuler(0f, heading, 0f);
        }

        /// <summary>Nothing solid at the camera's eye, and a free line from it to the truck.</summary>
        public bool Clear(Transform? camera = null)
        {
            var physics = Runtime.Physics;
            var eye = (camera ?? Camera).Position;
            if (physics.CheckSphere(eye, 0.1f, PhysicsLayers.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, Truck.Transform)) return false;
            return !physics.Raycast(eye, Look - eye, out _, Vector3.Distance(Look, eye), PhysicsLayers.DefaultRaycastLayers,
                QueryTriggerInteraction.Ignore, Truck.Transform);
        }

        /// <summary>
        /// A spot in the street with a building face <paramref name="gap"/> metres behind it, and the
        /// heading that looks away from that face: the default camera spot lies inside the building.
        /// </summary>
        public (Vector3 Spot, float Heading) InFrontOfBuilding(float gap)
        {
            var start = Truck.Transform.Position + new Vector3(0f, 2f, 0f);
            foreach (var heading in new[] { 0f, 180f, 90f, 270f })
            {
                var towards = Vector3.Transform(Vector3.UnitZ, MathUtil.FromEuler(0f, heading, 0f));
                if (!Runtime.Physics.Raycast(start, towards, out var hit, 40f, PhysicsLayers.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, Truck.Transform)) continue;
                if (hit.Distance < gap + 1f || MathF.Abs(hit.Normal.Y) > 0.1f) continue;
                var spot = hit.Point - towards * gap;
                spot.Y = Truck.Transform.Position.Y;
                return (spot, heading + 180f);
            }
            throw new InvalidOperationException("no building face near the start");
        }

        public void Dispose()
        {
            Runtime.Dispose();
            try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
        }
    }

    private static float HeadingOf(Vector3 forward) => MathF.Atan2(forward.X, forward.Z) * MathUtil.Rad2Deg;

    private static float AngleBetween(float a, float b) => MathF.Abs(MathF.IEEERemainder(a - b, 360f));

    [Theory]
    [InlineData("Level_0")]
    [InlineData("Level_1")]
    public void A_camera_whose_spot_is_inside_a_building_comes_out_in_front_of_it_easing_in(string scene)
    {
        using var drive = new Drive(scene);
        var (spot, heading) = drive.InFrontOfBuilding(gap: 3f);
        // Settle 12 m out in the open first, looking the same way, then back the truck up to the wall at once.
        var forward = Vector3.Transform(Vector3.UnitZ, MathUtil.FromEuler(0f, heading, 0f));
        drive.Place(spot + forward * 12f, heading);
        drive.Run(3 * 60);
        Assert.True(drive.Clear(), "not clear in the open");
        var openArm = Vector3.Distance(drive.Camera.Position, drive.Look);

        drive.Place(spot, heading);
        var arm = openArm;
        var biggestStep = 0f;
        var clearAt = -1;
        for (var frame = 1; frame <= 90; frame++)
        {
            drive.Run();
            var now = Vector3.Distance(drive.Camera.Position, drive.Look);
            biggestStep = MathF.Max(biggestStep, MathF.Abs(now - arm));
            arm = now;
            if (clearAt < 0 && drive.Clear()) clearAt = frame;
        }
        _output.WriteLine($"{scene}: arm {openArm:0.00} m in the open, {arm:0.00} m at the wall; clear after {clearAt} frames; biggest step {biggestStep:0.00} m");
        Assert.InRange(clearAt, 1, 30);
        Assert.True(drive.Clear(), "not clear after 1.5 s at the wall");
        // Nor inside the truck's own body (its hull is on the layer rays skip).
        Assert.False(drive.Runtime.Physics.CheckSphere(drive.Camera.Position, 0.3f, PhysicsLayers.AllLayers, QueryTriggerInteraction.Ignore),
            $"the camera at {drive.Camera.Position} is inside something, truck at {drive.Truck.Transform.Position}");
        Assert.True(drive.Follow.CameraClear);
        Assert.InRange(biggestStep, 0.01f, 1.5f);
        Assert.InRange(arm, 3.9f, openArm - 1f);

        // Driven away from the wall the camera eases back out to its full distance.
        drive.Place(spot + forward * 12f, heading);
        drive.Run(4 * 60);
        Assert.Equal(openArm, Vector3.Distance(drive.Camera.Position, drive.Look), 1);
    }

    [Theory]
    [InlineData("Level_0", 8f, 10f)]
    [InlineData("Level_0", 14f, 18f)]
    [InlineData("Level_1", 8f, 10f)]
    [InlineData("Level_0", 6f, 5f)]      // a tight corner at a walking pace's few times: 69 degrees a second
    [InlineData("Level_1", 12f, 7f)]     // thrown round a junction: 98 degrees a second
    public void Through_a_90_degree_corner_the_camera_heading_stays_close_to_the_trucks(string scene, float speed, float radius)
    {
        using var drive = new Drive(scene);
        var start = drive.Truck.Transform.Position;
        const float heading = 90f;
        drive.Place(start, heading);
        drive.Run(2 * 60);

        // 10 m straight, a quarter circle to the left, 30 m straight; at a steady speed.
        var east = Vector3.UnitX;
        var north = Vector3.UnitZ;
        var path = new List<(Vector3 Position, float Heading)>();
        var step = speed * Frame;
        for (var s = 0f; s < 10f; s += step) path.Add((start + east * s, heading));
        var cornerStart = start + east * 10f;
        var centre = cornerStart + north * radius;
        var arc = MathF.PI * 0.5f * radius;
        for (var s = 0f; s < arc; s += step)
        {
            var a = s / radius;
            path.Add((centre + (-north * MathF.Cos(a) + east * MathF.Sin(a)) * radius, heading - a * MathUtil.Rad2Deg));
        }
        var cornerFrames = path.Count;
        var exit = centre + east * radius;
        for (var s = 0f; s < 30f; s += step) path.Add((exit + north * s, 0f));

        var worst = 0f;
        var worstAfterCorner = 0f;
        var settledAt = -1f;
        for (var i = 0; i < path.Count; i++)
        {
            drive.Place(path[i].Position, path[i].Heading);
            drive.Run();
            var f = drive.Camera.Forward;
            var angle = AngleBetween(HeadingOf(new Vector3(f.X, 0f, f.Z)), path[i].Heading);
            worst = MathF.Max(worst, angle);
            var sinceCorner = (i - cornerFrames) * Frame;
            if (sinceCorner >= 1f) worstAfterCorner = MathF.Max(worstAfterCorner, angle);
            if (sinceCorner >= 0f && settledAt < 0f && angle < 5f) settledAt = sinceCorner;
        }
        _output.WriteLine($"{scene} {speed} m/s, R {radius} m ({speed / radius * MathUtil.Rad2Deg:0} deg/s): worst {worst:0.0} deg, settled under 5 deg {settledAt:0.00} s after the corner, worst from 1 s on {worstAfterCorner:0.0} deg");
        // The scenes bound the trail at 20 degrees; the aim's lead along the travel, and a camera
        // raised over the truck between buildings, add a little.
        Assert.InRange(worst, 1f, 25f);
        Assert.InRange(settledAt, 0f, 0.5f);
        Assert.InRange(worstAfterCorner, 0f, 2f);
    }

    /// <summary>The driver's pedal and wheel, held by the test.</summary>
    private sealed class Pedals : IInputSource
    {
        public float Throttle;
        public float Steer;

        public void Poll(InputFrame frame)
        {
            frame.OverrideAxis("Vertical", Throttle);
            frame.OverrideAxis("Horizontal", Steer);
        }
    }

    [Fact]
    public void Driving_the_real_truck_round_a_left_hand_corner_the_camera_keeps_behind_it()
    {
        using var drive = new Drive("Level_0");
        var body = drive.Truck.GetComponent<Rigidbody>()!;
        body.isKinematic = false;
        var pedals = new Pedals { Throttle = 1f };
        drive.Runtime.Input.AddSource(pedals);
        var truck = drive.Truck.Transform;
        float Angle() { var f = drive.Camera.Forward; return AngleBetween(HeadingOf(new Vector3(f.X, 0f, f.Z)), truck.EulerAngles.Y); }

        // Up to 30 km/h on the start street, then full lock until the truck has turned 90 degrees.
        var frames = 0;
        while (body.velocity.Length() < 30f / 3.6f && frames++ < 600) drive.Run();
        var startHeading = truck.EulerAngles.Y;
        pedals.Throttle = 0.3f;
        pedals.Steer = -1f;
        var worst = 0f;
        var turnFrames = 0;
        while (AngleBetween(truck.EulerAngles.Y, startHeading) < 90f && turnFrames++ < 600)
        {
            drive.Run();
            worst = MathF.Max(worst, Angle());
        }
        pedals.Steer = 0f;
        var settleFrames = 0;
        while (Angle() > 5f && settleFrames++ < 600) drive.Run();
        _output.WriteLine($"corner at {body.velocity.Length() * 3.6f:0} km/h over {turnFrames * Frame:0.00} s ({90f / (turnFrames * Frame):0} deg/s): worst {worst:0.0} deg, under 5 deg {settleFrames * Frame:0.00} s after the wheel straightened; truck at {truck.Position}");
        Assert.InRange(turnFrames, 20, 400);
        Assert.InRange(worst, 1f, 22f);
        Assert.InRange(settleFrames * Frame, 0f, 0.5f);
    }

    [Theory]
    [InlineData("Level_0", false)]
    [InlineData("Level_1", false)]
    [InlineData("Level_1", true)]    // from the outside view, whose follow the pause switches off
    public void Paused_the_truck_is_shown_in_sight_beside_the_pause_panel_and_resumed_back_in_the_middle(string scene, bool outside)
    {
        using var drive = new Drive(scene);
        var hud = drive.Scene.Find("Hud Camera")!.GetComponent<HudCameraScript>()!;
        if (outside) hud.switchCameraFunction();
        drive.Run(3 * 60);
        var view = outside ? hud.OutSideCamera! : drive.Camera.GameObject;
        var camera = view.GetComponent<Engine.Rendering.Camera>()!;
        var follow = view.GetComponent<SmoothFollowCSharp>()!;
        // Fractions of the camera's own view: the banner's strip is not part of it.
        Vector2 TruckOnView()
        {
            var p = camera.WorldToScreenPoint(drive.Truck.Transform.Position + new Vector3(0f, follow.aimHeight, 0f));
            Assert.True(p.Z > 0f, "the truck is behind the camera");
            var view = camera.PixelRect;
            return new Vector2((p.X - view.X) / view.Width, (p.Y - view.Y) / view.Height);
        }
        Assert.Equal(follow.screenPoint.X, TruckOnView().X, 2);

        hud.pauseFunction();
        drive.Run(2 * 60);
        var framing = drive.Scene.FindPath("Hud Camera/Pause Menu")!.GetComponent<PauseFraming>()!;
        var paused = TruckOnView();
        _output.WriteLine($"{scene} {(outside ? "outside" : "main")}: truck at {paused} of the view while paused, {Vector3.Distance(view.Transform.Position, drive.Look):0.0} m away");
        Assert.Equal(framing.screenPoint.X, paused.X, 2);
        Assert.Equal(framing.screenPoint.Y, paused.Y, 2);
        Assert.True(drive.Clear(), "something stands between the paused camera and the truck");
        Assert.True(follow.CameraClear);
        Assert.Equal(!outside, follow.Enabled);

        hud.resumeFunction();
        drive.Run(3 * 60);
        Assert.Equal(follow.screenPoint.X, TruckOnView().X, 2);
        Assert.Equal(follow.screenPoint.Y, TruckOnView().Y, 2);
    }

    [Fact]
    public void The_cartons_riding_on_the_roof_rack_never_pull_the_camera_in()
    {
        // Level 2 sets off with cartons on the rack: bodies of their own, not the truck's.
        using var drive = new Drive("Level_1", level: 2);
        var cartons = new List<GameObject>();
        foreach (var root in drive.Scene.RootObjects)
        {
            var all = new List<cartonCollision>();
            root.GetComponentsInChildren(all, includeInactive: false);
            foreach (var c in all) cartons.Add(c.GameObject);
        }
        Assert.NotEmpty(cartons);
        var physics = drive.Runtime.Physics;
        foreach (var carton in cartons)
        {
            // A line from the camera's look point straight through the carton, as the boom sweeps
            // it when the camera swings round behind a turning truck.
            var through = carton.Transform.Position + new Vector3(0f, 0.23f, 0f) - drive.Look;
            var metres = through.Length() + 2f;
            var hit = physics.SphereCast(drive.Look, drive.Follow.obstacleRadius, Vector3.Normalize(through), out var seen, metres,
                drive.Follow.obstacleLayers, QueryTriggerInteraction.Ignore, drive.Truck.Transform);
            Assert.False(hit && seen.Collider.GameObject == carton, $"{carton.Name} stands in the camera's way");
            // Anything else still does: the same line on every layer meets the carton.
            Assert.True(physics.SphereCast(drive.Look, drive.Follow.obstacleRadius, Vector3.Normalize(through), out _, metres,
                PhysicsLayers.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, drive.Truck.Transform));
        }
    }

    [Theory]
    [InlineData("Level_0")]
    [InlineData("Level_1")]
    public void Under_the_fuel_station_canopy_the_high_outside_camera_comes_down_below_it(string scene)
    {
        using var drive = new Drive(scene);
        drive.Runtime.Settings.SetFloat(GameSettings.CameraHeightKey, GameSettings.MaxCameraFactor);
        var hud = drive.Scene.Find("Hud Camera")!.GetComponent<HudCameraScript>()!;
        hud.switchCameraFunction();
        var outside = hud.OutSideCamera!;
        var follow = outside.GetComponent<SmoothFollowCSharp>()!;
        var city = drive.Scene.Find("City")!.GetComponent<CityBuilder>()!;
        var fuel = city.Landmarks.First(l => l.Kind == LandmarkKind.FuelStation).StopPosition;

        var hiddenWithoutPullIn = 0;
        foreach (var heading in new[] { 0f, 90f, 180f, 270f })
        {
            follow.obstacleRadius = 0.6f;
            drive.Place(fuel, heading);
            drive.Run(3 * 60);
            var clear = drive.Clear(outside.Transform);
            _output.WriteLine($"{scene} heading {heading}: camera at {outside.Transform.Position}, {Vector3.Distance(outside.Transform.Position, drive.Look):0.0} m from the truck, clear {clear}");
            Assert.True(clear, $"heading {heading}: the canopy or a wall hides the truck");
            Assert.True(follow.CameraClear);

            // The same spot without the pull-in: this is what the canopy did to the view.
            follow.obstacleRadius = 0f;
            drive.Run(3 * 60);
            if (!drive.Clear(outside.Transform))
            {
                hiddenWithoutPullIn++;
                Assert.False(follow.CameraClear);
            }
        }
        Assert.True(hiddenWithoutPullIn > 0, "the canopy never stood in the way: the test shows nothing");
    }

    [Fact]
    public void The_canopy_stops_only_cameras_a_truck_lifted_over_it_drops_through_to_the_forecourt()
    {
        using var drive = new Drive("Level_0");
        var city = drive.Scene.Find("City")!.GetComponent<CityBuilder>()!;
        var fuel = city.Landmarks.First(l => l.Kind == LandmarkKind.FuelStation).StopPosition;
        // As a truck righted on its roof under the canopy is lifted 10 m before it drops.
        drive.Place(fuel + new Vector3(0f, 10f, 0f), 0f);
        drive.Truck.GetComponent<Rigidbody>()!.isKinematic = false;
        drive.Run(4 * 60);
        Assert.InRange(drive.Truck.Transform.Position.Y, fuel.Y - 0.4f, fuel.Y + 0.6f);
        // And the canopy really is there for the cameras.
        Assert.True(drive.Runtime.Physics.Raycast(fuel + new Vector3(0f, 20f, 0f), -Vector3.UnitY, out var hit, 30f,
            PhysicsLayers.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, drive.Truck.Transform));
        Assert.Equal(CityColliders.CameraOnlyLayer, hit.GameObject.Layer);
    }
}
