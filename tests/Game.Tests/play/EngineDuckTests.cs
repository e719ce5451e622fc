using CargoTown.Engine.Audio;
using CargoTown.Engine.Input;
using CargoTown.Game.Vehicles;

namespace CargoTown.Game.Tests.Play;

/// <summary>The truck's engine dips a few dB under the horn and under a crash, on a ramp both ways.</summary>
public sealed class EngineDuckTests
{
    private static float Db(float ratio) => 20f * MathF.Log10(ratio);

    [Theory]
    [InlineData("horn")]
    [InlineData("crash")]
    public void The_engine_dips_while_the_horn_or_a_crash_sounds_and_comes_back_after_without_a_step(string what)
    {
        using var w = new PlayWorld(1);
        w.Run(30);
        var truck = w.Hud.Truck!;
        var engine = truck.GetComponent<TruckEngineSound>()!;
        var source = truck.GetComponent<AudioSource>()!;
        var before = source.volume;
        Assert.True(before > 0.1f, $"the engine is not heard: {before}");

        if (what == "horn") w.Hand.Keys.Add(KeyCode.H);
        else w.Hud.playCrashSound();
        var levels = new List<float>();
        for (var i = 0; i < 30; i++)
        {
            w.Run();
            levels.Add(source.volume);
        }
        // Down by its depth within its ramp, and held there while the sound lasts.
        Assert.Equal(-engine.duckDb, Db(levels[^1] / before), 0.3f);
        var down = levels.FindIndex(l => Db(l / before) < -engine.duckDb + 0.1f);
        Assert.InRange(down + 1, (int)(engine.duckDownSeconds * 60) - 1, (int)(engine.duckDownSeconds * 60) + 2);

        if (what == "horn") w.Hand.Keys.Remove(KeyCode.H);
        var after = new List<float>();
        for (var i = 0; i < 90; i++)
        {
            w.Run();
            after.Add(source.volume);
        }
        Assert.Equal(0f, Db(after[^1] / before), 0.1f);
        // No frame moves it by more than its ramp allows: a dip, not a pop.
        var most = engine.duckDb / (engine.duckDownSeconds * 60f) + 0.05f;
        var all = levels.Concat(after).Prepend(before).ToList();
        for (var i = 1; i < all.Count; i++)
        {
            Assert.True(MathF.Abs(Db(all[i] / all[i - 1])) <= most, $"frame {i}: {Db(all[i - 1] / before):0.00} dB to {Db(all[i] / before):0.00} dB");
        }
    }

    [Fact]
    public void Other_sounds_on_the_truck_do_not_duck_the_engine()
    {
        using var w = new PlayWorld(1);
        w.Run(30);
        var engine = w.Hud.Truck!.GetComponent<TruckEngineSound>()!;
        w.Hud.playLightSound();
        w.Hud.playRingCollectionSound();
        w.Run(10);
        Assert.Equal(0f, engine.DuckDb);
    }
}
