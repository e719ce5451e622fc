/*
 * Plays the real scenes frame by frame and reads what HudPops on the "Hud Camera" shows. The
 * career test sets the truck down at one stop after another, while a local watcher compares the
 * pops before and after each frame and notes the new ones. The free-drive tests carry the truck
 * through a ring or a pizza drop, then count frames until the counter and its bounce have done
 * their part. The order matters: each test checks the resting state first, so that a later change
 * can only come from the drive.
 */
using System.Numerics;
using CargoTown.Engine.Physics;
using CargoTown.Game.Play;
using CargoTown.Game.Tests.Levels;

namespace CargoTown.Game.Tests.Play;

/// <summary>What the HUD pops up in the real scenes: a stop done and the money of a won level, the free-drive counters.</summary>
public sealed class HudPopsSceneTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void Stops_done_pop_what_they_did_and_the_won_level_pops_the_money_the_store_is_given(int level)
    {
        using var career = new Level1SceneTests.Career(level, frames: 2);
        var pops = career.Scene.Find("Hud Camera")!.GetComponent<HudPops>()!;
        var stops = career.Stops();
        var truck = career.Truck;
        var body = truck.GetComponent<Rigidbody>()!;
        var said = new List<string>();
        string? money = null;
        var earned = -1;

        // Runs up to the given number of frames, but ends as soon as "Level_1" is left, because
        // the pops belong to that scene. A stop text is noted in the frame it appears or changes,
        // so one that stays up for many frames counts once, and so does an equal text that follows
        // without a gap.
        void Watch(int frames)
        {
            for (var f = 0; f < frames && career.Runtime.Scenes.ActiveScene.Name == "Level_1"; f++)
            {
                var before = pops.StopPop;
                career.Run();
                if (pops.StopPop is { } now && (before is null || now != before)) said.Add(now);
                // Only the first money pop is taken, and the stored earning is read in the same
                // frame, so the two can be compared as they stood together.
                if (money is null && pops.MoneyPop is { } m)
                {
                    money = m;
                    earned = career.Runtime.Store.GetInt("Earning");
                }
            }
        }

        Assert.Null(pops.StopPop);
        Assert.Null(pops.MoneyPop);
        Watch(300);   // the start stop's bar
        Assert.Equal("Loaded", Assert.Single(said));
        Assert.Null(money);
        // Starts at 1: the first watch has already seen one stop done.
        for (var i = 1; i < stops.Count; i++)
        {
            truck.Transform.Position = stops[i].Transform.Position + new Vector3(0f, 0.05f, 0f);
            truck.Transform.Rotation = Quaternion.Identity;
            // Speed and spin are cleared, or the truck would roll on from the new place with the
            // motion it had at the last one.
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
            // After the last stop the money has to show within 60 frames; the later watch of 200
            // covers the change to the result screen.
            Watch(i == stops.Count - 1 ? 60 : 300);
            if (i < stops.Count - 1) Assert.Null(money);
        }

        // A lower bound, since equal texts in a row may be noted once: with four stops, three
        // texts are enough.
        Assert.True(stops.Count - 1 <= said.Count, $"stops done: {string.Join(", ", said)}");
        Assert.NotNull(money);
        Assert.Contains(earned, new[] { 90, 120, 150, 200 });
        Assert.Equal($"+{earned} $", money);
        Watch(200);
        Assert.Equal("Game Over", career.Runtime.Scenes.ActiveScene.Name);
        // Read again after the scene has changed: the amount shown must also be the one that stays
        // in the store.
        Assert.Equal(earned, career.Runtime.Store.GetInt("Earning"));
    }

    [Fact]
    public void In_free_driving_a_ring_driven_through_adds_one_to_the_ring_counter_with_a_bounce()
    {
        using var w = new Level0World();
        w.StillTraffic();
        var pops = w.Get<HudPops>("Hud Camera");
        Assert.True(pops.showCounters);
        Assert.Equal((0, 0), (pops.Rings, pops.Pizzas));
        Assert.Equal(1f, pops.RingScale);

        var ring = w.At("Free Driving Extras/Rings/Ring 3");
        var at = ring.Transform.Position + new Vector3(0f, 0.05f, 0f);
        w.Carry(w.Truck, at - new Vector3(0f, 0f, 7f), at + new Vector3(0f, 0f, 7f), until: () => !ring.ActiveSelf);
        Assert.False(ring.ActiveSelf);
        Assert.Equal(1, pops.Rings);
        Assert.Equal(0, pops.Pizzas);
        // The pop: up and back down to rest within its bounce.
        var peak = pops.RingScale;
        // The peak starts from the scale the carry ended with, so a top reached by then is not
        // missed. The exact 1 asked for afterwards means the bounce must be over within these 30
        // frames.
        for (var i = 0; i < 30; i++)
        {
            w.Run();
            peak = MathF.Max(peak, pops.RingScale);
        }
        Assert.InRange(peak, 1.2f, 1.6f);
        Assert.Equal(1f, pops.RingScale);

        // Gone: through it again counts nothing.
        w.Carry(w.Truck, at + new Vector3(0f, 0f, 7f), at - new Vector3(0f, 0f, 7f));
        Assert.Equal(1, pops.Rings);
    }

    [Fact]
    public void In_free_driving_a_pizza_handed_over_adds_one_to_the_pizza_counter_once_the_hud_is_back()
    {
        using var w = new Level0World();
        w.StillTraffic();
        var pops = w.Get<HudPops>("Hud Camera");
        var drop = w.At("Free Driving Extras/Pizza/Pizza Drop 1");
        var p = drop.Transform.Position;
        var along = drop.Transform.Forward;
        w.Carry(w.Truck, p - along * 9f + new Vector3(0f, 0.05f, 0f), p + along * 6f + new Vector3(0f, 0.05f, 0f));
        // Away with the HUD while the delivery plays: counted when it comes back, 3 s on.
        Assert.Equal(0, pops.Pizzas);
        var hud = w.At("Hud Camera/Hud");
        Assert.False(hud.ActiveSelf);
        var frames = 0;
        var back = -1;
        // On leaving the loop, frames is the number of frames run, while back is the index of the
        // first one that ended with the HUD shown. If both happen in the 120th frame, frames is
        // 120 and back 119. A HUD that never returns leaves back at -1, which fails the range.
        for (; frames < 250 && pops.Pizzas == 0; frames++)
        {
            w.Run();
            if (back < 0 && hud.ActiveSelf) back = frames;
        }
        // Counted as the delivery ends, 3 s after the hatch, with the HUD back to show it.
        Assert.InRange(frames, 60, 180);
        Assert.InRange(back, 0, frames);
        Assert.True(hud.ActiveSelf);
        w.Run(5);
        Assert.True(pops.PizzaScale > 1.1f, $"no bounce: {pops.PizzaScale}");
        // Long enough for a second count to show up, if one delivery were counted twice.
        w.Run(200);
        Assert.Equal(1, pops.Pizzas);
        Assert.Equal(0, pops.Rings);
    }

    [Fact]
    public void A_career_level_shows_no_counters()
    {
        using var career = new Level1SceneTests.Career(1, frames: 2);
        Assert.False(career.Scene.Find("Hud Camera")!.GetComponent<HudPops>()!.showCounters);
    }
}
