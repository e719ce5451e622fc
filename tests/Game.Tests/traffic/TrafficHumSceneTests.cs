/*
 * Measures traffic sound at the mixer's output, with MixTap giving left and right levels for the
 * frames since a mark. Town isolates one car in the real level for the tests of panning, pitch and
 * distance. Crowd places fifty cars at known distances for the tests of the voice limit and its
 * allocations. The horn test builds its own road with a truck in the way. Positions are set first,
 * some frames are run so the sound settles, and only then is a level taken.
 */
using System.Numerics;
using CargoTown.Engine.Audio;
using CargoTown.Engine.Core;
using CargoTown.Engine.Rendering;
using CargoTown.Game.Tests.Levels;
using CargoTown.Game.Traffic;

namespace CargoTown.Game.Tests.Traffic;

/// <summary>The town cars heard through the real mixer: from where they are, by their speed, and only the nearest few.</summary>
public sealed class TrafficHumSceneTests
{
    private const string Car = "prefabs/traffic/car.json";

    /// <summary>The real free-driving town with one of its cars heard and everything else silent.</summary>
    private sealed class Town : IDisposable
    {
        /// <summary>
        /// The order matters: all traffic and the truck are stilled first, then the chosen car's
        /// sources and hum are switched back on. Doing it the other way round would still the
        /// chosen car too.
        /// </summary>
        public Town()
        {
            World = new Level0World();
            Tap = new MixTap(World.Runtime);
            // Every car and patrol still and silent, the truck standing with its engine off.
            World.StillTraffic();
            Level0World.Still(World.Truck);
            var cars = new List<GameObject>();
            World.Scene.FindAllWithTag("Traffic", cars);
            // Other vehicles under the same tag may carry another clip, so the car is picked by
            // its hum; First throws if the town has none.
            Car = cars.First(c => c.GetComponent<TrafficHum>() is { clip.Name: "car-hum" });
            Hum = Car.GetComponent<TrafficHum>()!;
            var sources = new List<AudioSource>();
            World.Scene.Walk(go =>
            {
                sources.Clear();
                go.GetComponents(sources);
                // Muting is separate from enabling: it silences sources all over the scene that
                // were never stilled, and leaves only the chosen car audible.
                foreach (var s in sources) s.mute = go != Car;
            });
            // Its driver stays off: the test moves it. Its sources and its hum come back on.
            sources.Clear();
            Car.GetComponents(sources);
            foreach (var s in sources) s.Enabled = true;
            Hum.Enabled = true;
            // A second of standing lets the hum settle, so a pitch read straight after
            // construction is the idle one.
            World.Run(60);
        }

        public Level0World World { get; }
        public MixTap Tap { get; }
        public GameObject Car { get; }
        public TrafficHum Hum { get; }
        public Transform Eye => World.Runtime.Cameras.Main!.Transform;

        /// <summary>Left and right RMS of the next <paramref name="frames"/> frames.</summary>
        public (double Left, double Right) Listen(int frames)
        {
            // The mark is taken before the frames run, so the level covers those frames alone.
            var mark = Tap.Mark;
            World.Run(frames);
            return Tap.Level(mark);
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void A_town_car_crossing_in_front_of_the_camera_is_heard_on_the_left_then_on_the_right_and_its_note_follows_its_speed()
    {
        using var town = new Town();
        var idle = town.Hum.Source!.pitch;
        var eye = town.Eye;
        // Flattened so that the car stays level if the camera is tilted, then brought back to
        // length one to keep the distances in metres.
        var right = eye.Right with { Y = 0f };
        right = Vector3.Normalize(right);
        var ahead = Vector3.Normalize(eye.Forward with { Y = 0f });
        var road = town.Car.Transform.Position.Y;
        var middle = eye.Position with { Y = road } + ahead * 10f;
        // Faces the car along its path, as a car driving past would be.
        town.Car.Transform.Rotation = MathUtil.LookRotation(right, Vector3.UnitY);
        // 64 m in 4 s (58 km/h), heard in half seconds.
        var levels = new List<(double Left, double Right)>();
        for (var step = 0; step < 8; step++)
        {
            var mark = town.Tap.Mark;
            for (var f = 0; f < 30; f++)
            {
                var at = step * 30 + f;
                // Runs from 32 m left to almost 32 m right: frame 0 gives -32, frame 120 gives 0,
                // and frame 239 gives about 31.7.
                town.Car.Transform.Position = middle + right * (-32f + 64f * at / 240f);
                town.World.Run();
            }
            levels.Add(town.Tap.Level(mark));
        }
        var (firstLeft, firstRight) = levels[0];
        var (lastLeft, lastRight) = levels[^1];
        Assert.True(firstLeft > 0.001, $"the car is not heard at all: {firstLeft:0.0000}, heard {town.World.Runtime.Audio.IsHeard(town.Hum.Source!)}, volume {town.World.Runtime.Audio.VolumeOf(town.Hum.Source!)}, voices {town.World.Runtime.Audio.VoiceCountOf(town.Hum.Source!)} playing {town.Hum.Source!.isPlaying} at {town.Car.Transform.Position} eye {eye.Position}");
        Assert.True(firstLeft > 2 * firstRight, $"coming from the left: {firstLeft:0.0000} left, {firstRight:0.0000} right");
        Assert.True(lastRight > 2 * lastLeft, $"gone to the right: {lastLeft:0.0000} left, {lastRight:0.0000} right");
        var loudest = levels.MaxBy(l => l.Left + l.Right);
        // The car passes the middle at frame 120, the border between half seconds 3 and 4, so
        // either may be the loudest.
        Assert.InRange(levels.IndexOf(loudest), 3, 4);
        // Its note has risen with its speed, read from how far it moved.
        Assert.InRange(town.Hum.Speed, 14f, 18f);
        // The path is covered at 64 / 4 = 16 m/s, and by then the pitch must have climbed more
        // than half of the way from idle to full.
        Assert.True(town.Hum.Source.pitch > idle + 0.5f * (town.Hum.fullPitch - town.Hum.idlePitch), $"pitch {town.Hum.Source.pitch:0.00} at {town.Hum.Speed:0.0} m/s, {idle:0.00} standing");
    }

    [Fact]
    public void A_standing_town_car_is_half_as_loud_at_each_doubling_of_its_distance_and_silent_past_its_reach()
    {
        using var town = new Town();
        var eye = town.Eye;
        var ahead = Vector3.Normalize(eye.Forward with { Y = 0f });
        var levels = new List<double>();
        foreach (var distance in new[] { 12f, 24f, 48f, 100f })
        {
            town.Car.Transform.Position = eye.Position + ahead * distance;
            // Each jump looks like a burst of speed to a hum that reads its speed from movement,
            // so half a second passes before the level is taken.
            town.World.Run(30);
            var (l, r) = town.Listen(20);
            levels.Add(l + r);
        }
        Assert.True(levels[0] > 0.002, $"not heard at 12 m: {levels[0]:0.0000}");
        // The last argument here is a tolerance, so ratios from 1.85 to 2.15 pass; in the silence
        // check below, the 6 is a number of decimals.
        Assert.Equal(2.0, levels[0] / levels[1], 0.15);
        Assert.Equal(2.0, levels[1] / levels[2], 0.15);
        Assert.Equal(0.0, levels[3], 6);
    }

    /// <summary>Fifty standing cars round a listener at the origin, the nearest 6 m away and each next one a metre further.</summary>
    private static (LevelWorld World, MixTap Tap, List<TrafficHum> Hums) Crowd()
    {
        var world = new LevelWorld();
        var tap = new MixTap(world.Runtime);
        var eye = world.Empty("Eye", Vector3.Zero, tag: "MainCamera");
        eye.AddComponent<Camera>();
        var hums = new List<TrafficHum>();
        for (var i = 0; i < 50; i++)
        {
            var car = world.Prefab(Car);
            var angle = i * 2.4f;
            car.Transform.Position = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * (6f + i);
            hums.Add(car.GetComponent<TrafficHum>()!);
        }
        world.Run(10);
        return (world, tap, hums);
    }

    /// <summary>
    /// Gives indices in ascending order, so the result can be compared directly with a range.
    /// </summary>
    private static List<int> Heard(LevelWorld world, List<TrafficHum> hums)
    {
        var heard = new List<int>();
        for (var i = 0; i < hums.Count; i++)
        {
            if (world.Runtime.Audio.IsHeard(hums[i].Source!)) heard.Add(i);
        }
        return heard;
    }

    [Fact]
    public void Of_fifty_cars_near_only_the_nearest_few_are_heard_and_one_coming_nearer_takes_the_furthest_of_their_places()
    {
        var (world, tap, hums) = Crowd();
        using var _ = world;
        var cap = hums[0].voices;
        Assert.InRange(cap, 2, 10);
        Assert.Equal(Enumerable.Range(0, cap), Heard(world, hums));

        // The furthest car drives up to 3 m: it is heard, and the one that was last in the few is not.
        hums[^1].Transform.Position = new Vector3(0f, 0f, 3f);
        world.Run(2);
        // With a limit of 4, for example, the heard cars go from 0, 1, 2, 3 to 0, 1, 2, 49.
        Assert.Equal(Enumerable.Range(0, cap - 1).Append(hums.Count - 1), Heard(world, hums));

        // Heard, the crowd is as loud as its nearest few alone; with no limit it is a roar.
        hums[^1].Transform.Position = new Vector3(0f, 0f, 60f);
        world.Run(10);
        var mark = tap.Mark;
        world.Run(30);
        var crowd = tap.Level(mark);
        // Switches off only cars that should already be unheard, so the level may change by no
        // more than 2 percent.
        for (var i = cap; i < hums.Count; i++) hums[i].GameObject.SetActive(false);
        world.Run(10);
        mark = tap.Mark;
        world.Run(30);
        var few = tap.Level(mark);
        Assert.Equal(few.Left + few.Right, crowd.Left + crowd.Right, 0.02 * (few.Left + few.Right));
        for (var i = cap; i < hums.Count; i++) hums[i].GameObject.SetActive(true);
        // Zero lifts the limit on voices, and it is set on every car since each source carries its
        // own value.
        foreach (var h in hums) h.Source!.maxVoices = 0;
        world.Run(10);
        mark = tap.Mark;
        world.Run(30);
        var all = tap.Level(mark);
        // (Held inside full scale by the mixer, so less than the sum of them all.)
        Assert.True(all.Left + all.Right > 1.5 * (crowd.Left + crowd.Right), $"all fifty {all.Left + all.Right:0.000}, the nearest {cap} {crowd.Left + crowd.Right:0.000}");
    }

    [Fact]
    public void Choosing_the_nearest_voices_allocates_nothing_a_frame()
    {
        var (world, _, hums) = Crowd();
        using var __ = world;
        var audio = world.Runtime.Audio;
        // The cars trade places every frame, so the choice really changes.
        var frame = 0;
        var used = SteadyAllocation.Over(() =>
        {
            for (var i = 0; i < 30; i++, frame++)
            {
                var car = hums[frame % hums.Count].Transform;
                car.Position = car.Position with { Z = car.Position.Z > 0 ? 1f : 2f + frame % 40 };
                // Updates the audio directly instead of running a world frame, so allocations by
                // physics or scripts stay out of the figure.
                audio.Update(1f / 60f);
            }
        });
        Assert.True(used.Least == 0, $"choosing voices allocated {used}");
    }

    [Fact]
    public void A_car_held_up_by_the_truck_toots_after_a_while_and_again_if_it_still_waits_but_not_once_the_way_is_clear()
    {
        using var world = new LevelWorld();
        var eye = world.Empty("Eye", new Vector3(0f, 2f, -10f), tag: "MainCamera");
        eye.AddComponent<Camera>();
        world.Ground();
        var car = world.Inactive("Car");
        var prefab = world.Prefab(Car, car.Transform);
        // Added under an inactive parent, so the mover and the yielding start together once
        // everything is in place.
        prefab.AddComponent<Taffic>().speed = 5f;
        prefab.AddComponent<YieldToTruck>();
        car.SetActive(true);
        var hum = prefab.GetComponent<TrafficHum>()!;
        var truck = world.Body("Truck", new Vector3(0f, 1f, 5f));
        truck.isKinematic = true;

        // Stops 0.2 s short of the first horn; the 20 frames that follow are a third of a second
        // and carry the wait past it.
        world.Run((int)(60 * (hum.hornAfterSeconds - 0.2f)));
        Assert.True(prefab.GetComponent<YieldToTruck>()!.Yielding);
        Assert.Equal(0, hum.Toots);
        world.Run(20);
        Assert.Equal(1, hum.Toots);
        // One full interval more reaches the second horn but not a third.
        world.Run((int)(60 * hum.hornEverySeconds));
        Assert.Equal(2, hum.Toots);

        truck.GameObject.SetActive(false);
        world.Run(60 * 12);
        Assert.Equal(2, hum.Toots);
        // At 5 m/s, twelve seconds allow about 60 m, so passing 20 m shows that the silence comes
        // from a car under way and not from one still stuck.
        Assert.True(prefab.Transform.Position.Z > 20f, "the car never drove on");
    }
}
