/*
 * Drives a runtime frame by frame at a sixtieth of a second and measures how far a shaken camera
 * strays from where it should be. A shake starts either through the device's vibration or by a
 * direct Shake call; the tests then read the camera's LocalPosition, IsShaking and CurrentShare.
 * World gives a started runtime with one camera carrying the shake, Run advances it, and each test
 * disposes the runtime it uses. Final positions are compared exactly, so a shake may leave no
 * residue behind.
 */
using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Device;
using CargoTown.Engine.Runtime;

namespace CargoTown.Engine.Tests.Device;

public class CameraShakeTests
{
    private const float Frame = 1f / 60f;

    /// <summary>Puts its object at a fixed place every late step, as a follow camera does.</summary>
    private sealed class Follower : Component
    {
        public Vector3 place;

        /// <summary>
        /// Overwrites the position outright, so an offset added earlier in the same frame is lost
        /// unless the shake is applied after this write.
        /// </summary>
        protected override void LateUpdate() => Transform.LocalPosition = place;
    }

    /// <summary>
    /// The camera is placed before the shake is added, so the component first meets it at rest. The
    /// caller must dispose the runtime.
    /// </summary>
    private static (GameRuntime Runtime, CameraShake Shake) World(Vector3 start)
    {
        var runtime = CodeScenes.Runtime(("A", _ => { }));
        runtime.Start();
        var camera = runtime.Scenes.ActiveScene.CreateObject("Camera");
        camera.Transform.LocalPosition = start;
        return (runtime, camera.AddComponent<CameraShake>());
    }

    private static void Run(GameRuntime runtime, int frames)
    {
        for (var i = 0; i < frames; i++) runtime.RunFrame(Frame);
    }

    [Fact]
    public void Vibrating_shakes_the_camera_briefly_and_puts_it_back()
    {
        var rest = new Vector3(1, 2, -10);
        var (runtime, shake) = World(rest);
        using var _ = runtime;
        var raised = 0;
        runtime.Device.Vibrated += () => raised++;

        runtime.Device.Vibrate();
        var moved = 0f;
        // The peak is kept over ten frames because a single frame's offset may happen to be small.
        // Depth is checked each time: the shake may move the camera sideways and up or down, not
        // along Z.
        for (var i = 0; i < 10; i++)
        {
            Run(runtime, 1);
            moved = MathF.Max(moved, Vector3.Distance(shake.Transform.LocalPosition, rest));
            Assert.Equal(rest.Z, shake.Transform.LocalPosition.Z, 5);
        }

        Assert.Equal(1, raised);
        Assert.Equal(1, runtime.Device.VibrationCount);
        // The lower bound proves there was movement. If X and Y each reach the magnitude, the
        // offset is √2, about 1.41, times as long, so 1.5 leaves a small margin.
        Assert.InRange(moved, 0.01f, shake.magnitude * 1.5f);
        Run(runtime, 10);
        Assert.False(shake.IsShaking);
        Assert.Equal(rest, shake.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_shake_rides_on_top_of_a_follow_camera_in_either_component_order(bool followerFirst)
    {
        var runtime = CodeScenes.Runtime(("A", _ => { }));
        using var _ = runtime;
        runtime.Start();
        var camera = runtime.Scenes.ActiveScene.CreateObject("Camera");
        Follower follower;
        CameraShake shake;
        if (followerFirst)
        {
            follower = camera.AddComponent<Follower>();
            shake = camera.AddComponent<CameraShake>();
        }
        else
        {
            shake = camera.AddComponent<CameraShake>();
            follower = camera.AddComponent<Follower>();
        }
        follower.place = new Vector3(5, 0, 0);
        Run(runtime, 2);

        runtime.Device.Vibrate();
        var shaken = 0;
        for (var i = 0; i < 30; i++)
        {
            // The target moves on every frame, so a shake that put back a remembered rest position
            // would leave the camera behind. Measuring against the current place isolates the
            // shake's own offset.
            follower.place += new Vector3(0.1f, 0, 0);
            Run(runtime, 1);
            var off = Vector3.Distance(camera.Transform.LocalPosition, follower.place);
            Assert.InRange(off, 0f, shake.magnitude * 1.5f);
            // Offsets of 0.005 or less count as still, which leaves out the faint tail of the
            // shake and float rounding.
            if (off > 0.005f) shaken++;
        }

        Assert.InRange(shaken, 5, 16);
        Assert.Equal(follower.place, camera.Transform.LocalPosition);
    }

    [Fact]
    public void A_disabled_shake_ignores_vibration()
    {
        var rest = new Vector3(0, 3, 0);
        var (runtime, shake) = World(rest);
        using var _ = runtime;
        shake.Enabled = false;

        runtime.Device.Vibrate();
        Run(runtime, 5);

        Assert.False(shake.IsShaking);
        Assert.Equal(rest, shake.Transform.LocalPosition);
    }

    /// <summary>The largest offset from rest over a whole shake of <paramref name="strength"/>.</summary>
    private static float Widest(float strength)
    {
        var rest = new Vector3(0, 3, 0);
        var (runtime, shake) = World(rest);
        using var _ = runtime;
        // Has to come before the shake, so that each call starts from the same point in the random
        // sequence and two strengths can be compared.
        runtime.Random.Reseed(7);
        shake.Shake(strength);
        var widest = 0f;
        for (var i = 0; i < 30; i++)
        {
            Run(runtime, 1);
            widest = MathF.Max(widest, Vector3.Distance(shake.Transform.LocalPosition, rest));
        }
        // Thirty frames are half a second. The shake must be over by then, or the peak would not
        // cover all of it.
        Assert.False(shake.IsShaking);
        Assert.Equal(rest, shake.Transform.LocalPosition);
        return widest;
    }

    [Fact]
    public void A_stronger_shake_moves_the_camera_further_in_proportion()
    {
        var third = Widest(1f / 3f);
        var full = Widest(1f);
        // Without this, two shakes that never moved would pass the proportion check as 0 = 0 / 3.
        Assert.True(third > 0f);
        // The same draws (same seed), so the offsets scale exactly with the strength.
        Assert.Equal(full / 3f, third, 4);
    }

    [Fact]
    public void A_shake_eases_out_and_a_weaker_one_does_not_calm_a_stronger_one()
    {
        var (runtime, shake) = World(Vector3.Zero);
        using var _ = runtime;
        shake.Shake(1f);
        var last = shake.CurrentShare();
        Assert.Equal(1f, last);
        Run(runtime, 3);
        var halfway = shake.CurrentShare();
        Assert.InRange(halfway, 0.01f, last);
        // The result is the larger of the share left and the new strength, not their sum: 0.1
        // changes nothing, while 2 takes over at once.
        shake.Shake(0.1f);
        Assert.Equal(halfway, shake.CurrentShare());
        shake.Shake(2f);
        Assert.Equal(2f, shake.CurrentShare());
        // Faster than a straight fade at first: the share of time left, squared.
        Run(runtime, (int)(shake.duration / Frame / 2));
        // With about half the time left the share is 2 × 0.5² = 0.5, the middle of the range. A
        // straight fade would still read about 1.
        Assert.InRange(shake.CurrentShare(), 0.3f, 0.7f);
    }

    [Fact]
    public void A_paused_simulation_holds_the_shake_offset_and_all()
    {
        var (runtime, shake) = World(new Vector3(0, 3, 0));
        using var _ = runtime;
        shake.Shake(1f);
        Run(runtime, 4);
        var place = shake.Transform.LocalPosition;
        var share = shake.CurrentShare();
        runtime.SimulationPaused = true;
        // Sixty frames would outlast the shake if time counted, so an equal share shows that
        // paused frames use up none of it.
        Run(runtime, 60);
        Assert.Equal(place, shake.Transform.LocalPosition);
        Assert.Equal(share, shake.CurrentShare());
        runtime.SimulationPaused = false;
        Run(runtime, 30);
        Assert.False(shake.IsShaking);
        // The camera returns to its first rest position, not to the shaken place it was held at
        // during the pause.
        Assert.Equal(new Vector3(0, 3, 0), shake.Transform.LocalPosition);
    }
}
