using CargoTown.EndToEnd.Tests.Robustness;

namespace CargoTown.EndToEnd.Tests.Rendering;

/// <summary>An X server of our own starts on a free display and, stopped, leaves no socket behind for the next one.</summary>
public class VirtualDisplayTests
{
    [OwnDisplayFact]
    public void An_own_display_answers_on_its_socket_and_removes_it_when_stopped()
    {
        string socket;
        using (var display = VirtualDisplay.StartOwn())
        {
            Assert.Matches(@"^:\d+$", display.Name);
            Assert.True(display.Own);
            socket = "/tmp/.X11-unix/X" + display.Name[1..];
            Assert.True(File.Exists(socket), $"no socket {socket}; Xvfb said: {display.Errors}");
            // It answers a client, not only holds a socket.
            Assert.Contains("name of display:", display.Tool("xdpyinfo"));
        }
        Assert.False(File.Exists(socket), $"{socket} is left behind");
    }
}
