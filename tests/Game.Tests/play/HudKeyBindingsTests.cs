/*
 * Checks that keys bound to scene events call their targets by method name, once going down and
 * once coming up, and that the HUD's own keys do nothing while paused. Sounds played serve as the
 * evidence of a call.
 */
using CargoTown.Engine.Core;
using CargoTown.Engine.Input;
using CargoTown.Game.Play;

namespace CargoTown.Game.Tests.Play;

public sealed class HudKeyBindingsTests
{
    [Fact]
    public void A_key_makes_its_press_calls_going_down_and_its_release_calls_coming_up_and_a_bad_name_is_reported()
    {
        using var w = new PlayWorld(3);
        w.Run();
        var go = w.Scene.CreateObject("Keys");
        // The object stays inactive until its bindings are filled in, because they are read when
        // it is activated; the warning about the unknown key appears then.
        go.SetActive(false);
        var keys = go.AddComponent<HudKeyBindings>();
        var hud = w.HudObject;
        keys.bindings.Add(new KeyBinding { key = "nokey" });
        var binding = new KeyBinding { key = "j" };
        binding.onPress.calls.Add(new SceneEventCall { target = hud, method = "playHorn" });
        binding.onRelease.calls.Add(new SceneEventCall { target = hud, method = "playCrashSound" });
        keys.bindings.Add(binding);
        go.SetActive(true);
        Assert.Contains(w.Messages, m => m.StartsWith("Warning") && m.Contains("'nokey'"));

        w.Hand.Keys.Add(KeyCode.J);
        // Five frames held down still give one horn, so only the change counts.
        w.Run(5);
        Assert.Equal(1, w.Sounds.Count("horn"));
        Assert.Equal(0, w.Sounds.Count("crash"));
        w.Hand.Keys.Remove(KeyCode.J);
        w.Run();
        Assert.Equal(1, w.Sounds.Count("crash"));
    }

    [Fact]
    public void The_hud_keys_sleep_while_the_pause_menu_is_up()
    {
        using var w = new PlayWorld(3);
        w.Run();
        w.Hud.pauseFunction();
        w.Run();
        w.Tap(KeyCode.H);
        w.Tap(KeyCode.C);
        Assert.Equal(0, w.Sounds.Count("horn"));
        Assert.True(w.Hud.insideCamera);
    }
}
