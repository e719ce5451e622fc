using System.Numerics;
using CargoTown.Engine.Tests.Content;

namespace CargoTown.Engine.Tests.Scenes;

/// <summary>A button in a scene file: pressed and released on it, as a mouse or a finger does.</summary>
public sealed class ClickEventSceneTests
{
    [Theory]
    // platform, press at, release at (pixels from the bottom-left)  →  whether the button fired
    [InlineData(0, 700, 350, 700, 350, true)]
    [InlineData(0, 651, 301, 749, 399, true)]   // inside, corner to corner
    [InlineData(0, 700, 350, 900, 100, false)]  // slid off before letting go
    [InlineData(0, 900, 100, 700, 350, false)]  // pressed elsewhere, released on it
    [InlineData(0, 640, 350, 640, 350, false)]  // just left of it
    [InlineData(0, 300, 350, 300, 350, false)]  // on the sprite of a layer no camera shows
    [InlineData(11, 700, 350, 700, 350, true)]  // phone: the pointer is finger 0
    [InlineData(11, 700, 350, 900, 100, false)]
    public void A_click_fires_when_pressed_and_released_on_the_button(int platform, float x0, float y0, float x1, float y1, bool fires)
    {
        using var world = new SceneWorld(platform).Start("Button");
        world.Step();
        var received = world.Find("Receiver").GetComponent<EventTarget>()!.Received;

        world.Hand.Mouse = new Vector2(x0, y0);
        world.Hand.MouseButton = true;
        world.Step();
        world.Hand.Mouse = new Vector2(x1, y1);
        world.Step();
        Assert.Empty(received);
        world.Hand.MouseButton = false;
        world.Step(2);

        Assert.Equal(fires ? new[] { "SetText(play)" } : Array.Empty<string>(), received);
    }
}
