using System.Numerics;
using CargoTown.Engine.Audio;
using CargoTown.Engine.Physics;
using CargoTown.Engine.Rendering;
using CargoTown.Game.Play;

namespace CargoTown.Game.Tests.Play;

/// <summary>The rules of a level as the HUD controller runs them, in a career scene with the real HUD and trucks.</summary>
public sealed class HudCameraScriptTests
{
    [Theory]
    // Level, clock, lives, the pause menu's summary.
    [InlineData(1, 155f, 6, "Drive and park vehicle.")]
    [InlineData(3, 175f, 5, "Drive the truck, refill the fuel,\nrepair the vehicle,\npark at the warehouse")]
    [InlineData(6, 200f, 4, "Refuel the vehicle,\ntake medicines from Hospital,\ndeliver them to destination")]
    [InlineData(10, 230f, 3, "Repair the vehicle,\nrefuel the vehicle,\ncollect consignment at Depot")]
    [InlineData(11, 150f, 3, "Reach every stop\nbefore the clock runs out")]
    [InlineData(15, 200f, 2, "Reach every stop\nbefore the clock runs out")]
    public void A_level_starts_with_its_clock_lives_summary_and_title_strip(int level, float seconds, int lives, string summary)
    {
        // The time scale is put wrong before the start, so finding it at 1 proves that starting a
        // level resets it.
        using var w = new PlayWorld(level, beforeStart: r => r.Time.TimeScale = 0.2f);
        w.Run();
        var hud = w.Hud;
        Assert.Equal(1f, w.Runtime.Time.TimeScale);
        Assert.Equal(seconds, hud.totalTime);
        Assert.Equal(lives, hud.lifes);
        Assert.Equal(summary, w.At("Hud Camera/Pause Menu/Objective Text").GetComponent<TextMesh>()!.text);
        Assert.Equal("title strip " + level, w.At("Hud Camera/Hud/Level Strip").GetComponent<SpriteRenderer>()!.sprite!.Name);
        var clock = hud.mytime;
        w.Run(60);
        Assert.Equal(clock - 1f, hud.mytime, 3);
        // The bar runs a frame ahead of the clock.
        Assert.Equal((hud.mytime - w.Frame) / seconds, hud.timeBarValue, 5);
        Assert.Equal(lives.ToString(), w.At("Hud Camera/Hud/life and time/Lives Number").GetComponent<TextMesh>()!.text);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(4, 4)]
    // No truck chosen yet, or a number that names none: the first truck.
    [InlineData(0, 1)]
    [InlineData(5, 1)]
    [InlineData(-2, 1)]
    public void The_truck_driven_is_the_one_chosen_and_gets_two_more_audio_sources(int chosen, int driven)
    {
        using var w = new PlayWorld(2, beforeStart: r => r.Store.SetInt("Truck", chosen));
        w.Run();
        Assert.Equal(driven, w.Hud.SelectedTruck);
        for (var t = 1; t <= 4; t++) Assert.Equal(t == driven, w.At("Truck" + t).ActiveSelf);
        var truck = w.At("Truck" + driven);
        Assert.Same(truck, w.Hud.Truck);
        var sources = new List<AudioSource>();
        truck.GetComponents(sources);
        Assert.Equal(3, sources.Count);
        Assert.Equal("engine", sources[0].clip!.Name);
        Assert.Same(truck.GetComponent<WheeledVehicle>(), w.Hud.vControl);
    }

    [Fact]
    public void Truck_two_is_let_go_three_seconds_after_the_start()
    {
        using var w = new PlayWorld(2);
        var body = w.At("Truck2").GetComponent<Rigidbody>()!;
        // A kinematic body is not moved by forces or gravity, so the truck is held until the flag
        // drops. The checks sit at 2.9 s and 3.1 s, either side of the release.
        w.RunSeconds(2.9f);
        Assert.True(body.isKinematic);
        w.RunSeconds(0.2f);
        Assert.False(body.isKinematic);
    }

    [Fact]
    public void Time_up_ends_the_level_at_once_with_no_earnings_and_the_time_it_lasted()
    {
        using var w = new PlayWorld(1, fps: 30);
        w.Run();
        Assert.Equal(155f, w.Hud.totalTime);
        var frames = w.RunUntil(() => w.SceneName == "Game Over", "the clock to run out", () => $"scene {w.SceneName}, {w.Hud.totalTime} s left", seconds: 160);
        // The bar runs a frame ahead, so the load comes a frame before the clock reads zero.
        Assert.InRange(frames, 155 * 30 - 3, 155 * 30);
        var store = w.Runtime.Store;
        Assert.Equal("TimeUp", store.GetString("GameOver"));
        Assert.Equal(0, store.GetInt("Earning"));
        // The whole clock ran: the result shows that, not a zero or an older run's time.
        Assert.Equal(154, store.GetInt("Time"));
    }

    [Theory]
    // what ends the run, seconds into it
    [InlineData("policecar", 6f, "police")]
    [InlineData("carton", 9f, "carton")]
    public void A_crash_from_the_world_ends_the_run_with_the_time_it_lasted(string what, float after, string cause)
    {
        using var w = new PlayWorld(3);
        w.Run();
        w.RunSeconds(after);
        var scene = w.Scene;
        var thing = scene.CreateObject(what == "carton" ? "Carton" : "Police Car");
        thing.SetActive(false);
        if (what == "carton")
        {
            // Off the truck, over the street: it lands, and 1.5 s later the level is lost.
            thing.Transform.Position = new Vector3(6f, 1.5f, 0f);
            thing.AddComponent<CargoTown.Game.Levels.cartonCollision>();
        }
        else
        {
            // Dropped onto the truck's roof.
            thing.Tag = "policecar";
            thing.Transform.Position = new Vector3(0f, 5f, 0f);
        }
        thing.AddComponent<Rigidbody>().mass = 200f;
        thing.AddComponent<BoxCollider>().size = new Vector3(1.5f, 0.5f, 1.5f);
        thing.SetActive(true);
        var hud = scene.Find("Hud Camera")!.GetComponent<HudCameraScript>()!;
        var frames = w.RunUntil(() => w.SceneName == "Game Over", "the result screen", () => $"scene {w.SceneName}", seconds: 4);
        Assert.Equal("Game Over", w.SceneName);
        // What did it, for the result screen to tell.
        Assert.Equal(cause, hud.CrashCause);
        var store = w.Runtime.Store;
        Assert.Equal("Crash", store.GetString("GameOver"));
        Assert.Equal(0, store.GetInt("Earning"));
        var lasted = after + frames / 60f;
        Assert.InRange(store.GetInt("Time"), (int)lasted - 1, (int)lasted);
        Assert.True(store.GetInt("Time") >= (int)after);
    }

    [Fact]
    public void Running_out_of_lives_is_a_crash_and_when_time_runs_out_in_the_same_frame_the_crash_is_kept()
    {
        using (var w = new PlayWorld(3))
        {
            w.Run();
            w.Hud.lifes = 1;
            w.Hud.consumeLife();
            Assert.Equal(0, w.Hud.lifes);
            var hud = w.Hud;
            w.Run();
            Assert.Equal("Game Over", w.SceneName);
            Assert.Equal("lives", hud.CrashCause);
            Assert.Equal("Crash", w.Runtime.Store.GetString("GameOver"));
            Assert.Equal(0, w.Runtime.Store.GetInt("Earning"));
            Assert.Equal(0, w.Runtime.Store.GetInt("Time"));
        }
        using (var w = new PlayWorld(3, trace: true))
        {
            w.Run();
            w.Hud.lifes = 0;
            w.Hud.mytime = w.Frame;
            w.Run();
            Assert.Equal("Game Over", w.SceneName);
            Assert.Equal("Crash", w.Runtime.Store.GetString("GameOver"));
            var outcomes = w.TraceLines().Where(l => l.Contains("\"key\":\"GameOver\"")).ToList();
            Assert.Equal(2, outcomes.Count);
            Assert.Contains("TimeUp", outcomes[0]);
            Assert.Contains("Crash", outcomes[1]);
        }
    }

    [Theory]
    [InlineData(30, 75)]
    [InlineData(60, 86)]
    public void Completion_loads_the_result_screen_after_a_delay_counted_in_frames(int fps, int frames)
    {
        using var w = new PlayWorld(3, fps: fps);
        w.RunSeconds(10f);
        w.Objectives.isTargetAchieved = true;
        var clockBefore = w.Hud.mytime;
        // The run's time is the moment it was won, not the end of the wait after it.
        var wonAt = w.Hud.lapsetime;
        w.Run(frames - 1);
        Assert.Equal("Level_1", w.SceneName);
        // The clock keeps running on the HUD through the wait.
        Assert.True(w.Hud.mytime < clockBefore - (frames - 2) * w.Frame);
        w.Run();
        Assert.Equal("Game Over", w.SceneName);
        var store = w.Runtime.Store;
        Assert.Equal("LevelComplete", store.GetString("GameOver"));
        Assert.Equal((int)wonAt, store.GetInt("Time"));
        Assert.InRange(store.GetInt("Time"), 9, 10);
        Assert.Equal(200, store.GetInt("Earning"));
    }

    [Fact]
    public void A_win_stands_through_the_wait_for_the_result_screen_whatever_the_clock_does()
    {
        using var w = new PlayWorld(3);
        w.RunSeconds(10f);
        var hud = w.Hud;
        // Won with the bar just above a tier's edge and a moment left on the clock: the wait
        // outlasts the clock and crosses the edge, and a knock costs the last life in it.
        hud.mytime = hud.totalTime * 0.006f;
        hud.timeBarValue = 0.31f;
        var wonAt = (int)hud.lapsetime;
        w.Objectives.isTargetAchieved = true;
        w.Run();
        var earned = hud.earning;
        hud.lifes = 0;
        w.Run(200);
        Assert.Equal("Game Over", w.SceneName);
        var store = w.Runtime.Store;
        Assert.Equal("LevelComplete", store.GetString("GameOver"));
        Assert.Equal(wonAt, store.GetInt("Time"));
        Assert.Equal(earned, store.GetInt("Earning"));
    }

    [Theory]
    // A share of time left exactly on a boundary takes the lower tier; below 0 keeps the tier.
    [InlineData(0.81f, 200)]
    [InlineData(0.8f, 150)]
    [InlineData(0.5f, 120)]
    [InlineData(0.3f, 90)]
    [InlineData(0f, 90)]
    [InlineData(-0.01f, 120)]
    public void The_earnings_tier_follows_the_time_bar(float share, int tier)
    {
        using var w = new PlayWorld(3);
        w.Run();
        var hud = w.Hud;
        // Paused, the clock leaves the bar where the test puts it.
        hud.pauseFunction();
        // A share of 0.4 first sets the tier to 120. The case below zero must then still show 120,
        // which proves the tier was kept and not worked out anew.
        hud.timeBarValue = 0.4f;
        w.Run();
        Assert.Equal(120, hud.earning);
        hud.timeBarValue = share;
        w.Run();
        // (At 0 and below the level is also over; the tier is still worked out in that frame.)
        Assert.Equal(tier, hud.earning);
    }

    [Fact]
    public void Level_three_pays_the_top_tier_until_about_35_seconds_have_gone()
    {
        using var w = new PlayWorld(3, fps: 30);
        // Level 3 has 175 s and the top tier needs more than 0.8 of it, or 140 s left. At 34.5 s
        // gone the share is about 0.803, and at 35.5 s about 0.797.
        w.RunSeconds(34.5f);
        Assert.Equal(200, w.Hud.earning);
        w.RunSeconds(1f);
        Assert.Equal(150, w.Hud.earning);
        // The completion writes the tier of the frame before.
        w.Objectives.isTargetAchieved = true;
        w.Run();
        Assert.Equal(150, w.Runtime.Store.GetInt("Earning"));
    }

    [Fact]
    public void A_lost_life_pulses_the_counter_and_only_the_end_of_the_pulse_lets_the_next_one_count()
    {
        using var w = new PlayWorld(3);
        w.Run();
        var hud = w.Hud;
        var counter = w.At("Hud Camera/Hud/life and time/Lives Number").Transform;
        hud.consumeLife();
        // The second call falls inside the first one's pulse and costs nothing, not even a sound,
        // so five lives become four.
        hud.consumeLife();
        Assert.Equal(4, hud.lifes);
        Assert.Equal(1, w.Sounds.Count("crash"));
        w.RunSeconds(0.3f);
        Assert.Equal(0.2f, counter.LocalScale.X, 3);
        // 1.1 s into the pulse a lost life is still ignored. At 1.25 s the counter is back to its
        // normal size and the next one counts.
        w.RunSeconds(0.8f);
        hud.consumeLife();
        Assert.Equal(4, hud.lifes);
        w.RunSeconds(0.15f);
        Assert.Equal(new Vector3(0.1f, 0.1f, 1f), counter.LocalScale);
        hud.consumeLife();
        Assert.Equal(3, hud.lifes);
        Assert.Equal(2, w.Sounds.Count("crash"));
        w.Run();
        Assert.Equal("3", counter.GameObject.GetComponent<TextMesh>()!.text);
    }

    [Fact]
    public void Free_driving_has_no_clock_a_thousand_lives_and_every_lost_life_counts()
    {
        using var w = new PlayWorld(0, scene: "Level_0");
        w.Run();
        var hud = w.Hud;
        Assert.False(w.At("Hud Camera/Hud/life and time").ActiveSelf);
        Assert.Equal(1000, hud.lifes);
        Assert.Equal("Free driving: roam the town,\ntake rings, deliver pizzas,\nno clock and no stops", w.At("Hud Camera/Pause Menu/Objective Text").GetComponent<TextMesh>()!.text);
        Assert.Equal("title strip 0", w.At("Hud Camera/Hud/Level Strip").GetComponent<SpriteRenderer>()!.sprite!.Name);
        var clock = hud.mytime;
        w.RunSeconds(2f);
        Assert.Equal(clock, hud.mytime);
        Assert.Equal(1f, hud.timeBarValue);
        hud.consumeLife();
        hud.consumeLife();
        hud.consumeLife();
        Assert.Equal(997, hud.lifes);
        // No targets: free driving never completes.
        w.RunSeconds(3f);
        Assert.Equal("Level_0", w.SceneName);
    }

    [Fact]
    public void A_level_number_past_the_table_keeps_the_scene_clock_and_ends_at_once_as_time_up()
    {
        using var w = new PlayWorld(16);
        // The controller is fetched before the frame that ends the level, because its scene is
        // replaced in that frame; its fields are still read afterwards.
        var hud = w.Hud;
        w.Run();
        Assert.Equal(3, hud.lifes);
        Assert.Equal("Game Over", w.SceneName);
        Assert.Equal("TimeUp", w.Runtime.Store.GetString("GameOver"));
    }
}
