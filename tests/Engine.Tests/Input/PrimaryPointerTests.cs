using System.Numerics;
using CargoTown.Engine.Input;

namespace CargoTown.Engine.Tests.Input;

/// <summary>
/// The primary pointer: one press at a time, the mouse on a desktop or the first finger on a
/// phone, ending once, either let go (up) or lost (cancelled).
/// </summary>
public sealed class PrimaryPointerTests
{
    // A frame is what the devices report: "." nothing, "m" the left button held, "m~" held while
    // the window has lost focus; on a phone, fingers as "IdPhase@x" (B began, M moved, S stationary,
    // E ended, C cancelled). Seen: D down, H held, U up, C cancelled, "-" none of them.
    public static TheoryData<string, int, string, string, float> Presses() => new()
    {
        { "a click", 0, "m m m .", "DH H H U", 0f },
        { "a button held from before the window had it is no press", 0, "m~ m m . m", "- - - - DH", 0f },
        { "focus lost while held cancels", 0, "m m~ m .", "DH C - -", 0f },
        { "a tap", 11, "1B@10 1S@10 1M@30 1E@30 .", "DH H H U -", 30f },
        { "a finger the system cancels", 11, "1B@10 1C@10 .", "DH C -", 10f },
        { "a finger gone without a lift (left the window, taken by a card)", 11, "1B@10 1M@20 .", "DH H C", 20f },
        { "a second finger neither cancels nor takes over", 11, "1B@10 1S@10,2B@50 1E@12,2S@50 2S@50 2E@50", "DH H U - -", 12f },
        { "after the first lifts only a new touch presses", 11, "1B@10 1E@10,2B@50 2S@50 2E@50 3B@70 3E@70", "DH U - - DH U", 70f },
        { "the mouse as a finger, lost with the focus", 11, "m m~ .", "DH C -", 0f },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_press_ends_once_let_go_or_lost(string what, int platform, string frames, string expected, float lastX)
    {
        using var w = new InputWorld(platform);
        var fingers = new FingerSource();
        w.Input.AddSource(fingers);
        var seen = new List<string>();
        foreach (var frame in frames.Split(' '))
        {
            fingers.Set(frame);
            w.Hand.MouseButton = frame.StartsWith('m');
            w.Input.SetFocused(!frame.EndsWith('~'));
            w.Step();
            seen.Add(Seen(w.Input));
        }
        Assert.True(expected == string.Join(' ', seen), $"{what}: expected {expected}, saw {string.Join(' ', seen)}");
        if (platform != 0) Assert.Equal(lastX, w.Input.PointerPosition.X);
    }

    [Fact]
    public void A_press_taken_by_a_dialog_reads_cancelled_at_once_and_its_lift_clicks_nothing()
    {
        using var w = new InputWorld(platform: 0);
        w.Hand.Mouse = new Vector2(200, 300);
        w.Hand.MouseButton = true;
        w.Step();
        Assert.True(w.Input.PointerDown);

        w.Input.CancelPointer();
        Assert.Equal("C", Seen(w.Input));

        w.Step();
        w.Hand.MouseButton = false;
        w.Step();
        Assert.Equal("-", Seen(w.Input));
        w.Input.CancelPointer(); // nothing held: nothing to take
        Assert.Equal("-", Seen(w.Input));

        w.Hand.MouseButton = true;
        w.Step();
        Assert.Equal("DH", Seen(w.Input));
        Assert.Equal(new Vector2(200, 300), w.Input.PointerPosition);
    }

    private static string Seen(InputState input)
    {
        var s = (input.PointerDown ? "D" : "") + (input.PointerHeld ? "H" : "") + (input.PointerUp ? "U" : "") + (input.PointerCancelled ? "C" : "");
        return s.Length == 0 ? "-" : s;
    }

    private sealed class FingerSource : IInputSource
    {
        private readonly List<(int Id, TouchPhase Phase, float X)> _fingers = new();

        public void Set(string frame)
        {
            _fingers.Clear();
            if (frame is "." || frame.StartsWith('m')) return;
            foreach (var f in frame.Split(','))
            {
                var at = f.IndexOf('@');
                var phase = f[at - 1] switch
                {
                    'B' => TouchPhase.Began,
                    'M' => TouchPhase.Moved,
                    'S' => TouchPhase.Stationary,
                    'E' => TouchPhase.Ended,
                    _ => TouchPhase.Canceled,
                };
                _fingers.Add((int.Parse(f[..(at - 1)]), phase, float.Parse(f[(at + 1)..])));
            }
        }

        public void Poll(InputFrame frame)
        {
            foreach (var (id, phase, x) in _fingers) frame.AddTouch(id, new Vector2(x, 100f), phase);
        }
    }
}
