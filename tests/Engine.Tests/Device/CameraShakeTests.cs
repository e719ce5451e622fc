/*
 * Runs a CameraShake inside a headless-style test runtime and checks where the camera stands after
 * each frame. A test raises a vibration through the runtime's device, steps frames by hand, and
 * compares the camera's local position with its rest place or with the place a follower gave it.
 * Nothing moves between calls to Run, so the order vibrate, step, look matters.
 */
using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Device;
using CargoTown.Engine.Tests.Core;

namespace CargoTown.Engine.Tests.Device;

public class CameraShakeTests
{
    private const float Frame = 1f / 60f;

    /// <summary>Puts its object at a fixed place every late step, as a follow camera does.</summary>
    private sealed class Follower : Component
    {
        public Vector3 place;

        /// <summary>
        /// Overwrites the whole position, so an offset left on the camera by an earlier frame is
        /// lost when this runs.
        /// </summary>
        protected override void LateUpdate() => Transform.LocalPosition = place;
    }

    /// <summary>
    /// Starts the runtime before adding the camera, because the camera goes into the active scene.
    /// The caller owns the runtime and must dispose it.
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
        for (var i = 0; i < 10; i++)
        {
            Run(runtime, 1);
            // Keeps the largest distance seen, since a single frame of a shake may pass close to
            // the rest place.
            moved = MathF.Max(moved, Vector3.Distance(shake.Transform.LocalPosition, rest));
            Assert.Equal(rest.Z, shake.Transform.LocalPosition.Z, 5);
        }

        Assert.Equal(1, raised);
        Assert.Equal(1, runtime.Device.VibrationCount);
        // A full magnitude on both X and Y gives a distance of about 1.41 times the magnitude,
        // which 1.5 leaves room for.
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
        // Lets the follower place the camera before the shake begins.
        Run(runtime, 2);

        runtime.Device.Vibrate();
        var shaken = 0;
        for (var i = 0; i < 30; i++)
        {
            // The target moves on during the shake, so restoring a remembered position instead of
            // the follower's new one would show up as a distance.
            follower.place += new Vector3(0.1f, 0, 0);
            Run(runtime, 1);
            var off = Vector3.Distance(camera.Transform.LocalPosition, follower.place);
            Assert.InRange(off, 0f, shake.magnitude * 1.5f);
            if (off > 0.005f) shaken++;
        }

        // At 60 frames a second, 5 to 16 shaken frames is about 0.08 to 0.27 seconds.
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
}
