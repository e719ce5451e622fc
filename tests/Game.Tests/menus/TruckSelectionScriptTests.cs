/*
 * Works the truck selection scene through input scripts and checks the shown truck, the lock, the
 * dialogs and the stored money and truck. The scene unlocks all four trucks as it opens, so a test
 * that needs a locked one first lets the scene run, then sets the "TruckN" entry back to 0;
 * LockedFlatbed does this for the third truck. The on-screen index (selectedBus) counts from 0,
 * while the stored "Truck" and the "TruckN" keys count from 1. Dialogs slide over time, so their
 * positions are compared only after about a second of frames.
 */
using CargoTown.Engine.Physics;
using CargoTown.Engine.Rendering;
using CargoTown.Game.Menus;

namespace CargoTown.Game.Tests.Menus;

/// <summary>The truck selection through its scene: stepping, select, the purchase and its dialogs.</summary>
public sealed class TruckSelectionScriptTests
{
    /// <summary>
    /// A count of frames: 60, each run with a step of 1/60 s, so "wait {Second + 5}" is 65 frames,
    /// a second and a little over.
    /// </summary>
    private const int Second = MenuScreensRun.Second;

    [Fact]
    public void Opening_unlocks_every_truck_and_shows_the_total_with_the_sign_in_front()
    {
        // "Truck3" is stored as 0 on purpose: the unlocking must overwrite a lock already saved,
        // not just fill in missing entries.
        using var run = new MenuScreensRun("Truck Selection", new Dictionary<string, int> { ["TotalEarning"] = 1234, ["Truck3"] = 0 });
        run.Frames(2);
        for (var truck = 1; truck <= 4; truck++) Assert.Equal(1, run.Runtime.Store.GetInt("Truck" + truck));
        Assert.Equal(" $ 1234 ", Earnings(run));
        var screen = run.Component<TruckSelectionScript>();
        Assert.False(screen.isLocked);
        Assert.False(run.Object("HUD/Lock").ActiveSelf);
        Assert.NotNull(screen.clickSource);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void The_arrows_step_through_the_row_and_hide_at_its_ends()
    {
        using var run = new MenuScreensRun("Truck Selection");
        run.Frames(2);
        var screen = run.Component<TruckSelectionScript>();
        Assert.False(run.Object("HUD/Left").ActiveSelf);
        Assert.True(run.Object("HUD/Right").ActiveSelf);

        // Three steps cover a row of four. At each one only the truck at the selected index is
        // active, and Left is shown from step 1 on; Right goes away only at index 3.
        for (var step = 1; step <= 3; step++)
        {
            run.Play("tap Right\nwait 2");
            Assert.Equal(step, screen.selectedBus);
            for (var i = 0; i < 4; i++) Assert.Equal(i == step, screen.List[i].ActiveSelf);
            Assert.Equal(0.8f, screen.List[step].Transform.Find("Jeep")!.LocalPosition.Y);
            Assert.True(run.Object("HUD/Left").ActiveSelf);
        }
        Assert.False(run.Object("HUD/Right").ActiveSelf);
        Assert.Equal(3, run.Sounds.Clicks);

        run.Play("tap Left\nwait 2");
        Assert.Equal(2, screen.selectedBus);
        Assert.True(run.Object("HUD/Right").ActiveSelf);
        Assert.Equal(4, run.Sounds.Clicks);
    }

    [Theory]
    // Truck 4 is written as 4; free driving goes straight to its scene, any other level to the selection.
    [InlineData(3, 0, "Level_0")]
    [InlineData(3, 3, "Level Selection")]
    [InlineData(0, 1, "Level Selection")]
    public void Select_writes_the_truck_and_goes_on_by_the_stored_level(int steps, int level, string next)
    {
        using var run = new MenuScreensRun("Truck Selection", new Dictionary<string, int> { ["Level"] = level });
        // With steps = 3 the script taps Right three times, reaches index 3 and expects 4 to be
        // written; with 0 the repeat is empty and Select takes the first truck, written as 1.
        run.Play("wait 2\n" + string.Concat(Enumerable.Repeat("tap Right\nwait 1\n", steps)) + "tap Select\nwait 2");
        Assert.Equal(next, run.SceneName);
        // The game scene writes its own truck when it starts: the selection's write is the first.
        Assert.Equal(steps + 1, TruckWritten(run));
        // Select plays no click of its own; the clicks are the steps'.
        Assert.Equal(steps, run.Sounds.Clicks);
    }

    [Theory]
    [InlineData("tap Back")]
    [InlineData("key escape 1")]
    public void Back_and_the_back_key_return_to_the_mode_selection(string how)
    {
        using var run = new MenuScreensRun("Truck Selection");
        run.Play($"wait 2\n{how}\nwait 2");
        Assert.Equal("Mode Selection", run.SceneName);
        // Leaving is silent on this screen, by button and by key.
        Assert.Equal(0, run.Sounds.Clicks);
    }

    [Theory]
    // The price test is strict: the total must be more than the price.
    [InlineData(800, "Cash Dialog")]
    [InlineData(801, "Unlock Dialog")]
    public void Select_on_a_locked_truck_slides_in_the_dialog_its_money_allows(int total, string dialog)
    {
        // The price is 800: 800 > 800 fails and brings the cash dialog, 801 > 800 holds and offers
        // the purchase.
        using var run = LockedFlatbed(total);
        run.Play("tap Select\nwait 2");
        Assert.Equal("Truck Selection", run.SceneName);
        Assert.Equal(0, run.Runtime.Store.GetInt("Truck"));
        // Gives the slide a second to finish. The dialog that came in rests at Y -1, within a
        // tolerance; the other must still be at exactly -5, never having moved.
        run.Frames(Second);
        Assert.Equal(-1f, run.Object(dialog).Transform.Position.Y, 0.0001f);
        var other = dialog == "Cash Dialog" ? "Unlock Dialog" : "Cash Dialog";
        Assert.Equal(-5f, run.Object(other).Transform.Position.Y);
        Assert.Equal(total, run.Runtime.Store.GetInt("TotalEarning"));
    }

    [Fact]
    public void Yes_buys_the_truck_with_the_earnings_and_shows_the_total_with_the_sign_behind()
    {
        using var run = LockedFlatbed(801);
        // The 65 frames let the dialog come to rest before Yes is tapped. The purchase is then
        // checked two frames later, while the dialog's way out is timed separately: 801 - 800
        // leaves 1.
        run.Play($"tap Select\nwait {Second + 5}\ntap Yes\nwait 2");
        Assert.Equal(1, run.Runtime.Store.GetInt("TotalEarning"));
        Assert.Equal(1, run.Runtime.Store.GetInt("Truck3"));
        Assert.Equal(" 1 $", Earnings(run));
        var screen = run.Component<TruckSelectionScript>();
        Assert.False(screen.isLocked);
        Assert.False(run.Object("HUD/Lock").ActiveSelf);
        run.Frames(Second);
        Assert.Equal(-5f, run.Object("Unlock Dialog").Transform.Position.Y, 0.0001f);

        // Now select goes on with the bought truck.
        run.Play("tap Select\nwait 2");
        // Index 2 is stored as 3, and the level of 2 set by LockedFlatbed leads to the level
        // selection.
        Assert.Equal(3, run.Runtime.Store.GetInt("Truck"));
        Assert.Equal("Level Selection", run.SceneName);
    }

    [Theory]
    [InlineData(801, "Unlock Dialog", "No")]
    [InlineData(800, "Cash Dialog", "OK")]
    public void No_and_ok_slide_their_dialog_out_and_buy_nothing(int total, string dialog, string button)
    {
        using var run = LockedFlatbed(total);
        // The button is named by its path under the dialog, which ties the tap to the dialog being
        // tested.
        run.Play($"tap Select\nwait {Second + 5}\ntap \"{dialog}/{button}\"\nwait {Second + 5}");
        Assert.Equal(-5f, run.Object(dialog).Transform.Position.Y, 0.0001f);
        Assert.Equal(total, run.Runtime.Store.GetInt("TotalEarning"));
        Assert.Equal(0, run.Runtime.Store.GetInt("Truck3"));
        Assert.True(run.Component<TruckSelectionScript>().isLocked);
        Assert.Equal(" $ " + total + " ", Earnings(run));
    }

    [Fact]
    public void A_locked_first_truck_has_no_price_and_always_gets_the_cash_dialog()
    {
        using var run = new MenuScreensRun("Truck Selection", new Dictionary<string, int> { ["TotalEarning"] = 100000 });
        run.Frames(2);
        // Must come after the first frames: set any earlier, the lock would be undone when the
        // screen opens.
        run.Runtime.Store.SetInt("Truck1", 0);
        run.Play("wait 2\ntap Select\nwait " + (Second + 5));
        Assert.Equal(-1f, run.Object("Cash Dialog").Transform.Position.Y, 0.0001f);
        var screen = run.Component<TruckSelectionScript>();
        // Calls the purchase directly, past the dialog, to show that even with 100000 in hand
        // nothing is paid and the truck stays locked.
        screen.unlockFunction();
        Assert.Equal(100000, run.Runtime.Store.GetInt("TotalEarning"));
        Assert.Equal(0, run.Runtime.Store.GetInt("Truck1"));
    }

    [Fact]
    public void The_trucks_on_show_are_models_without_bodies_or_colliders()
    {
        using var run = new MenuScreensRun("Truck Selection");
        // Steps through the whole row so that each truck has been on show before it is inspected.
        run.Play("wait 2\ntap Right\nwait 2\ntap Right\nwait 2\ntap Right\nwait 30");
        var screen = run.Component<TruckSelectionScript>();
        foreach (var truck in screen.List)
        {
            var jeep = truck.Transform.Find("Jeep")!.GameObject;
            Assert.True(jeep.GetComponent<MenuTruckModel>()!.ShapeCount > 1, truck.Name);
            var meshes = new List<MeshRenderer>();
            // Only the selected truck is active, so inactive children must be included or the
            // other three would be searched in vain.
            jeep.GetComponentsInChildren(meshes, includeInactive: true);
            Assert.NotEmpty(meshes);
            var colliders = new List<Collider>();
            truck.GetComponentsInChildren(colliders, includeInactive: true);
            Assert.Empty(colliders);
            // Still where the scene put it: nothing rolls it away.
            Assert.Equal(0.8f, jeep.Transform.LocalPosition.Y);
            Assert.Equal(0f, jeep.Transform.LocalPosition.X);
        }
        var bodies = 0;
        run.Runtime.Scenes.ActiveScene.Walk(go => { if (go.GetComponent<Rigidbody>() is not null) bodies++; });
        Assert.Equal(0, bodies);
        Assert.DoesNotContain(run.Trace(), l => l.Event == "truck");
    }

    // The screen as a player meets a truck still locked: index 2 shown, "Truck3" back at 0.
    private static MenuScreensRun LockedFlatbed(int total)
    {
        var run = new MenuScreensRun("Truck Selection", new Dictionary<string, int> { ["TotalEarning"] = total, ["Level"] = 2 });
        run.Play("wait 2\ntap Right\nwait 1\ntap Right\nwait 1");
        // Set once the screen has opened and unlocked everything; the frame after it lets the
        // screen pick up the change, which the asserts confirm. The caller owns the returned run
        // and disposes it.
        run.Runtime.Store.SetInt("Truck3", 0);
        run.Frames(1);
        Assert.True(run.Component<TruckSelectionScript>().isLocked);
        Assert.True(run.Object("HUD/Lock").ActiveSelf);
        return run;
    }

    /// <summary>
    /// Takes the first "Truck" write in the trace, since a game scene entered later adds its own.
    /// Throws if there was no write, and gives null if the value is not a number.
    /// </summary>
    internal static int? TruckWritten(MenuScreensRun run) =>
        run.Trace().First(l => l.Event == "store" && l.Text("key") == "Truck").Int("value");

    private static string Earnings(MenuScreensRun run) => run.Object("HUD/Earnings/Amount").GetComponent<TextMesh>()!.text;
}
