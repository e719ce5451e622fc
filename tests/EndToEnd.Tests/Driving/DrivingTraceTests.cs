using System.Numerics;
using System.Text.Json;
using Xunit.Abstractions;

namespace CargoTown.EndToEnd.Tests.Driving;

/// <summary>
/// The free-driving scene through the built executable, headless, driven by scripted keys and
/// axes, read back through the trace's once-a-second truck lines. The truck starts at rest on a
/// long straight heading east (+x).
/// </summary>
public sealed class DrivingTraceTests
{
    private readonly ITestOutputHelper _out;

    public DrivingTraceTests(ITestOutputHelper output) { _out = output; }

    private readonly record struct TruckLine(int Frame, Vector3 Position, float Speed, float Heading, bool Upright, string Name, float Forward);

    private readonly record struct ResetLine(int Frame, Vector3 Position, float Heading, float Charged);

    private List<TruckLine> Drive(string script, int frames) => Drive(script, frames, new List<ResetLine>());

    private List<TruckLine> Drive(string script, int frames, List<ResetLine> resets)
    {
        var lines = TruckLines(script, frames, resets);
        Assert.True(lines.Count >= frames / 60 - 1, $"only {lines.Count} truck lines in {frames} frames");
        return lines;
    }

    private List<TruckLine> TruckLines(string script, int frames) => TruckLines(script, frames, new List<ResetLine>());

    /// <summary>The truck lines of a scripted run, every one of them upright and of the free-driving truck; its reset lines into <paramref name="resets"/>.</summary>
    private List<TruckLine> TruckLines(string script, int frames, List<ResetLine> resets)
    {
        var dir = GameProcess.NewFolder();
        var path = Path.Combine(dir, "drive.txt");
        File.WriteAllText(path, script);
        var trace = Path.Combine(dir, "trace.jsonl");
        var run = GameProcess.Run("--headless", "--scene", "Level_0", "--frames", frames.ToString(), "--input", path,
            "--trace", trace, "--data-dir", Path.Combine(dir, "data"));
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Stderr}");
        var lines = new List<TruckLine>();
        foreach (var text in File.ReadLines(trace))
        {
            var e = JsonDocument.Parse(text).RootElement;
            var kind = e.GetProperty("event").GetString();
            if (kind == "reset")
            {
                var r = e.GetProperty("pos").EnumerateArray().Select(v => v.GetSingle()).ToArray();
                resets.Add(new ResetLine(e.GetProperty("frame").GetInt32(), new Vector3(r[0], r[1], r[2]),
                    e.GetProperty("heading").GetSingle(), e.GetProperty("charged").GetSingle()));
                continue;
            }
            if (kind != "truck") continue;
            var p = e.GetProperty("pos").EnumerateArray().Select(v => v.GetSingle()).ToArray();
            lines.Add(new TruckLine(e.GetProperty("frame").GetInt32(), new Vector3(p[0], p[1], p[2]),
                e.GetProperty("speed").GetSingle(), e.GetProperty("heading").GetSingle(), e.GetProperty("upright").GetBoolean(),
                e.GetProperty("name").GetString()!, e.GetProperty("forward_kmh").GetSingle()));
        }
        foreach (var l in lines) _out.WriteLine($"{l.Frame / 60f,5:0.0} s  ({l.Position.X,8:0.0}, {l.Position.Z,8:0.0})  {l.Speed,5:0.0} km/h  forward {l.Forward,6:0.0}  heading {l.Heading,5:0.0}  {(l.Upright ? "" : "NOT UPRIGHT")}");
        foreach (var r in resets) _out.WriteLine($"reset at frame {r.Frame}: ({r.Position.X:0.0}, {r.Position.Z:0.0}) heading {r.Heading:0.0}, {r.Charged} s charged");
        Assert.All(lines, l => Assert.True(l.Upright, $"not upright at frame {l.Frame}"));
        Assert.All(lines, l => Assert.Equal("Truck1", l.Name));
        // Speed is the ground speed; forward is the same speed along the nose, signed.
        Assert.All(lines, l => Assert.InRange(MathF.Abs(l.Forward), 0f, l.Speed + 0.3f));
        return lines;
    }

    private static float Along(TruckLine from, TruckLine to) => to.Position.X - from.Position.X;

    [Fact]
    public void Full_throttle_from_rest_reaches_45_kmh_within_12_s_and_tops_out_near_80()
    {
        var lines = Drive("axis Vertical 1 1200\n", 1200);
        var to45 = lines.FirstOrDefault(l => l.Speed >= 45f);
        Assert.True(to45.Frame is > 0 and <= 12 * 60, $"45 km/h first seen at frame {to45.Frame}");
        var top = lines.Max(l => l.Speed);
        Assert.InRange(top, 75f, 90f);
        // It has stopped gaining: the last three seconds differ by under 1 km/h.
        var last = lines.TakeLast(3).Select(l => l.Speed).ToArray();
        Assert.InRange(last.Max() - last.Min(), 0f, 1f);
        // Straight down the street it started on.
        Assert.All(lines, l => Assert.InRange(l.Position.Z, lines[0].Position.Z - 1f, lines[0].Position.Z + 1f));
        _out.WriteLine($"0-45 km/h by {to45.Frame / 60f:0} s, top {top:0.0} km/h");
    }

    [Fact]
    public void Full_brake_from_over_50_kmh_stops_within_25_m()
    {
        // Five seconds of throttle, then the brake: the line at 5 s is where braking starts.
        var lines = Drive("axis Vertical 1 300\nkey space 360\n", 660);
        var start = lines.Single(l => l.Frame == 300);
        Assert.True(start.Speed >= 50f, $"only {start.Speed} km/h when braking began");
        var stopped = lines.First(l => l.Frame > 300 && l.Speed < 0.5f);
        var distance = Along(start, stopped);
        _out.WriteLine($"{start.Speed:0.0} km/h to rest in {distance:0.0} m");
        Assert.InRange(distance, 3f, 25f);
        // And it stays put while the brake is held.
        Assert.All(lines.Where(l => l.Frame > stopped.Frame), l => Assert.InRange(Along(stopped, l), -0.2f, 0.2f));
    }

    [Fact]
    public void A_full_lock_turn_at_30_kmh_stays_upright_and_turns_the_truck_round_the_corner()
    {
        // Up to 30 km/h, roll on to the crossing, then the wheel hard right for two seconds.
        var lines = Drive("axis Vertical 1 120\nwait 50\naxis Horizontal 1 110\nwait 200\n", 480);
        var before = lines.Single(l => l.Frame == 120);
        Assert.InRange(before.Speed, 27f, 33f);
        var after = lines[^1];
        var turned = after.Heading - before.Heading;
        _out.WriteLine($"turned {turned:0} degrees, now {after.Speed:0.0} km/h");
        Assert.InRange(turned, 70f, 110f);
        // Round the corner into the street going south, still rolling.
        Assert.True(after.Position.Z < before.Position.Z - 15f);
        Assert.True(after.Speed > 10f);
    }

    [Fact]
    public void Holding_the_down_key_from_rest_backs_the_truck_up()
    {
        var lines = Drive("wait 30\nkey down 360\n", 420);
        var first = lines[0];
        var last = lines[^1];
        // Heading east all the while, moving west.
        Assert.All(lines, l => Assert.InRange(l.Heading, 85f, 95f));
        Assert.True(Along(first, last) < -15f, $"moved {Along(first, last)} m");
        Assert.InRange(last.Speed, 10f, 25f);
    }

    [Fact]
    public void A_press_of_the_down_key_from_rest_has_the_truck_moving_backwards_within_1_s()
    {
        // The press comes just after the line at 1 s, so the line at 2 s is 55 frames (0.92 s) later.
        var lines = Drive("wait 65\nkey s 60\n", 200);
        var before = lines.Single(l => l.Frame == 60);
        var after = lines.Single(l => l.Frame == 120);
        Assert.Equal(0f, before.Forward);
        Assert.True(after.Forward < -1f, $"forward {after.Forward} km/h 0.92 s after the press");
        Assert.True(after.Position.X < before.Position.X - 0.2f, $"moved {after.Position.X - before.Position.X} m along its nose");
    }

    [Fact]
    public void Holding_the_down_key_while_rolling_forward_brakes_and_then_backs_up_in_the_same_hold()
    {
        var lines = Drive("axis Vertical 1 120\nkey s 240\n", 360);
        var rolling = lines.Single(l => l.Frame == 120);
        Assert.True(rolling.Forward > 20f, $"only {rolling.Forward} km/h when the key went down");
        // The key is held from frame 120 to 360: within that hold it stops and then backs up.
        var backing = lines.First(l => l.Frame > 120 && l.Forward < 0f);
        Assert.True(backing.Frame <= 240, $"first backwards at frame {backing.Frame}");
        Assert.True(lines[^1].Forward < -5f, $"{lines[^1].Forward} km/h at the end of the hold");
    }

    [Fact]
    public void A_truck_wedged_against_a_wall_is_put_back_on_its_lane_by_the_reset_key_and_drives_off_within_3_s()
    {
        // Full right lock and throttle from the start: the truck turns into the yard wall south of
        // the street and stays wedged there with the throttle held; then R, the throttle still held.
        var resets = new List<ResetLine>();
        var lines = Drive("wait 10\nkeydown d\nkeydown w\nwait 240\nkeyup d\nwait 120\nkey r 2\nwait 240\n", 640, resets);
        var wedged = lines.Where(l => l.Frame is >= 240 and <= 360).ToList();
        Assert.NotEmpty(wedged);
        Assert.All(wedged, l => Assert.InRange(l.Speed, 0f, 1f));
        var reset = Assert.Single(resets);
        Assert.InRange(reset.Frame, 370, 380);
        Assert.Equal(0f, reset.Charged); // free driving has no clock
        // On the lane: along the street it started on (east, z = -199.5), facing the way it runs.
        Assert.InRange(reset.Heading, 89f, 91f);
        Assert.True(MathF.Abs(reset.Position.Z - wedged[^1].Position.Z) > 1f, "it was not moved off the wall");

        var free = lines.First(l => l.Frame > reset.Frame);
        Assert.True(free.Frame - reset.Frame <= 180);
        Assert.True(free.Forward > 3f, $"{free.Forward} km/h {free.Frame - reset.Frame} frames after the reset");
        Assert.True(lines[^1].Position.X - reset.Position.X > 15f, "it did not drive on along the lane");
    }

    [Fact]
    public void A_pause_at_top_speed_keeps_the_speed_and_the_truck_goes_on_at_it_after_the_resume()
    {
        // Fourteen seconds of throttle down the long street, P, two seconds paused, P again, throttle on.
        var lines = TruckLines("axis Vertical 1 840\nkey p 1\nwait 120\nkey p 1\naxis Vertical 1 180\n", 1150);
        // The lines come once a second of level time, which stands still while paused: the pause
        // is the one long gap between two lines.
        var gap = 1;
        for (var i = 2; i < lines.Count; i++)
        {
            if (lines[i].Frame - lines[i - 1].Frame > lines[gap].Frame - lines[gap - 1].Frame) gap = i;
        }
        var before = lines[gap - 1];
        var after = lines[gap];
        _out.WriteLine($"before the pause {before.Speed:0.0} km/h at frame {before.Frame}, after it {after.Speed:0.0} km/h at frame {after.Frame}");
        Assert.True(after.Frame - before.Frame >= 60 + 120, $"no pause between frames {before.Frame} and {after.Frame}");
        Assert.True(before.Speed > 60f, $"the truck was only at {before.Speed} km/h");
        Assert.InRange(after.Speed, before.Speed * 0.9f, before.Speed * 1.1f);
        // One second of driving lies between the two lines, not three: nothing moved while paused.
        var metres = Vector3.Distance(before.Position, after.Position);
        Assert.InRange(metres, before.Speed / 3.6f * 0.8f, before.Speed / 3.6f * 1.2f);
        // And it stays at speed afterwards, in the same street.
        Assert.All(lines.Skip(gap).Take(3), l => Assert.True(l.Speed > before.Speed * 0.9f, $"{l.Speed} km/h at frame {l.Frame}"));
        Assert.All(lines, l => Assert.InRange(l.Position.Z, lines[0].Position.Z - 1f, lines[0].Position.Z + 1f));
    }
}
