/*
 * Steps SimpleDriveScript frame by frame and checks what it writes to the wheels, the tail lights,
 * the steering and its audio source. Most tests start from Truck, which fills the store, wires a
 * ten-wheel rig to the script and wakes it; they then set a field or call a method, step the world
 * with Run and read the result. Wheel torques are read after a Run, while lights and sounds are
 * checked straight after the call that changes them. The stereo test loads the truck's prefab into
 * a LevelWorld instead and measures the mixed output.
 */
using CargoTown.Engine.Input;
using System.Numerics;
using CargoTown.Engine.Audio;
using CargoTown.Engine.Physics;
using CargoTown.Engine.Rendering;
using CargoTown.Game.Tests.Levels;
using CargoTown.Game.Vehicles;

namespace CargoTown.Game.Tests.Vehicles;

/// <summary>The garbage truck's drive model: its ten wheel slots, its brake, its ground test and its sounds.</summary>
public sealed class SimpleDriveScriptTests
{
    /// <summary>
    /// Builds a truck whose accelerator is fully down, which the tests expect to give 30 of torque
    /// on a driven wheel. The store value, the optional audio source and the script's fields are
    /// all in place before Wake, so the script starts with them. The caller owns the returned world
    /// and has to dispose it.
    /// </summary>
    private static (VehicleWorld World, DriveVariantRig Rig, SimpleDriveScript Drive) Truck(int truck = 2, bool ground = true, bool ownSource = false)
    {
        var world = new VehicleWorld(platform: 0);
        world.Runtime.Store.SetInt("Truck", truck);
        if (ground) world.Ground();
        var rig = new DriveVariantRig(world, new Vector3(0f, 0.2f, 0f), 10);
        if (ownSource) rig.Body.AddComponent<AudioSource>().playOnAwake = false;
        var drive = rig.Body.AddComponent<SimpleDriveScript>();
        drive.wheels = new(rig.Wheels);
        drive.visibleWheels = new(rig.Meshes);
        drive.tailLights = rig.TailLights;
        drive.accelerator = 1f;
        drive.engineStart = 1f;
        drive.centerOfMass_ = new Vector3(0f, 1f, 0f);
        drive.centerOfMass_brake = new Vector3(0f, 0.6f, 0.5f);
        rig.Wake();
        return (world, rig, drive);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void Slots_four_and_five_always_drive_and_eight_and_nine_only_for_trucks_one_and_three(int truck, bool rearDrives)
    {
        var (world, rig, drive) = Truck(truck);
        using var _ = world;
        // Seven is neither 0 nor 30, so it tells a slot the script left alone from one it zeroed
        // or drove.
        rig.Wheels[8].motorTorque = 7f;
        rig.Wheels[9].motorTorque = 7f;
        world.Run();
        Assert.Equal(30f, rig.Wheels[4].motorTorque, 3);
        Assert.Equal(30f, rig.Wheels[5].motorTorque, 3);
        // Left alone, not zeroed, when they do not drive.
        Assert.Equal(rearDrives ? 30f : 7f, rig.Wheels[8].motorTorque, 3);
        Assert.Equal(rearDrives ? 30f : 7f, rig.Wheels[9].motorTorque, 3);
        foreach (var i in new[] { 0, 1, 2, 3, 6, 7 }) Assert.Equal(0f, rig.Wheels[i].motorTorque);

        // After a stop they keep the braking frame's 0.
        drive.applyBreak();
        world.Run();
        drive.releaseBreak();
        world.Run();
        // Slots 8 and 9 of trucks 2 and 4 now hold 0 instead of 7: the braking frame zeroed them,
        // and releasing the brake writes nothing there.
        Assert.Equal(rearDrives ? 30f : 0f, rig.Wheels[8].motorTorque, 3);
    }

    [Fact]
    public void The_store_is_read_every_frame()
    {
        var (world, rig, _) = Truck(2);
        using var _w = world;
        world.Run();
        Assert.Equal(0f, rig.Wheels[9].motorTorque);
        // Changed after the script has already run a frame, so a value cached at the start would
        // leave slot 9 at 0.
        world.Runtime.Store.SetInt("Truck", 3);
        world.Run();
        Assert.Equal(30f, rig.Wheels[9].motorTorque, 3);
    }

    [Fact]
    public void The_brake_takes_half_on_the_front_full_on_the_braked_slots_stops_the_motors_and_shows_the_lights()
    {
        var (world, rig, drive) = Truck(1);
        using var _ = world;
        world.Run();
        drive.applyBreak();
        // The lights are checked before the next Run because applyBreak switches them itself; the
        // brake torque is read a frame later.
        Assert.True(rig.TailLights.ActiveSelf);
        world.Run();
        Assert.Equal(50f, drive.brake, 3);
        // With a brake of 50, slots 0 and 1 get half (25), slots 2, 3, 6 and 7 get the full 50,
        // and the driving slots 4, 5, 8 and 9 get none but lose their motor torque.
        float[] brakes = { 25f, 25f, 50f, 50f, 0f, 0f, 50f, 50f, 0f, 0f };
        for (var i = 0; i < 10; i++) Assert.Equal(brakes[i], rig.Wheels[i].brakeTorque, 3);
        foreach (var i in new[] { 4, 5, 8, 9 }) Assert.Equal(0f, rig.Wheels[i].motorTorque);
        Assert.Equal(drive.centerOfMass_brake, drive.ChosenCenterOfMass);

        drive.releaseBreak();
        Assert.False(rig.TailLights.ActiveSelf);
        world.Run();
        foreach (var w in rig.Wheels) Assert.Equal(0f, w.brakeTorque);
        Assert.Equal(30f, rig.Wheels[4].motorTorque, 3);
        Assert.Equal(drive.centerOfMass_, drive.ChosenCenterOfMass);
    }

    [Fact]
    public void The_keyboard_does_not_drive_it()
    {
        var (world, rig, drive) = Truck(2);
        using var _ = world;
        // With the script's own accelerator at 0, a torque on slot 4 could come only from the held
        // keys.
        drive.accelerator = 0f;
        world.Hand.Vertical = 1f;
        world.Hand.Horizontal = 1f;
        world.Hand.Hold(KeyCode.Space);
        world.Run(3);
        Assert.Equal(0f, rig.Wheels[4].motorTorque);
        Assert.Equal(0f, rig.Wheels[0].steerAngle);
        Assert.Equal(0f, drive.brake);
    }

    [Theory]
    [InlineData("Object002", 5f, 0f)]
    [InlineData("Object002", 19f, 0f)]
    [InlineData("Object002", 23f, 12f)]
    [InlineData("Road", 5f, 12f)]
    public void Passing_over_Object002_within_twenty_below_straightens_the_steering_for_good(string name, float below, float steer)
    {
        var (world, rig, drive) = Truck(2, ground: false);
        using var _ = world;
        // There is no ground in this world, so the rig is held still to keep the ray's start at
        // height 1.2. The box is 1 high and its top lies at 1.2 minus below: for 19 that is -17.8,
        // within the reach of twenty, and for 23 it is -21.8, beyond it.
        rig.Rigidbody.isKinematic = true;
        // The ray starts at the centre of mass, 1 above the rig's origin.
        world.Box(name, "Untagged", new Vector3(0f, 1.2f - below - 0.5f, 0f), new Vector3(10f, 1f, 10f));
        drive.steer = 12f;
        world.Run();
        Assert.Equal(steer, drive.steer);
        Assert.Equal(steer, rig.Wheels[0].steerAngle);
        Assert.Equal(steer, rig.Wheels[1].steerAngle);
        Assert.Equal(0f, rig.Wheels[2].steerAngle);

        // Moves the rig 50 sideways, well clear of the box, which reaches only 5 from its middle.
        // A steering angle that was zeroed has to stay 0 and not return to 12.
        rig.Body.Transform.Position = new Vector3(50f, 0.2f, 0f);
        world.Run(3);
        Assert.Equal(steer, drive.steer);
    }

    [Fact]
    public void Each_sound_cuts_the_last_one_off_on_the_one_source()
    {
        var (world, _, drive) = Truck();
        using var _w = world;
        world.Run();
        var source = drive.Source!;
        drive.playReverseSound();
        Assert.True(source.isPlaying);
        Assert.Equal(world.Runtime.Resources.Load<AudioClip>("Sounds/Truck Reversing Sound Effect"), source.clip);

        drive.playGarbageSound();
        Assert.Equal(world.Runtime.Resources.Load<AudioClip>("Sounds/garbageSound"), source.clip);
        Assert.True(source.isPlaying);
        // The menu music plays on beside it; the truck's own source sounds one clip.
        Assert.Equal(1, world.Runtime.Audio.VoiceCountOf(source));

        // The garbage clip is playing here, yet the lifter's stop silences it: the stop methods
        // act on the shared source, whichever clip it holds. The reverse stop below ends the
        // lifter clip in the same way.
        drive.stopLifterSound();
        Assert.False(source.isPlaying);

        drive.playLifterSound();
        Assert.Equal(world.Runtime.Resources.Load<AudioClip>("Sounds/Hydraulic Lift Up"), source.clip);
        drive.stopReverseSound();
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void The_garbage_truck_lifts_its_bin_from_its_own_side_of_the_camera_and_idles_there()
    {
        using var world = new LevelWorld();
        var tap = new MixTap(world.Runtime);
        // The tap measures the whole mix, so music would blur the left and right levels compared
        // below.
        world.Runtime.Audio.MusicVolume = 0f;
        world.Empty("Eye", Vector3.Zero, tag: "MainCamera").AddComponent<Camera>();
        var truck = world.Prefab("prefabs/special/garbage-truck.json");
        // Puts the truck to the left of the camera at the origin; being kinematic, it needs no
        // ground to stay there.
        truck.Transform.Position = new Vector3(-20f, 0f, 8f);
        truck.GetComponent<Rigidbody>()!.isKinematic = true;
        world.Run(10);
        var drive = truck.GetComponent<SimpleDriveScript>()!;
        var engine = truck.Transform.Find("Engine Sound")!.GameObject.GetComponent<AudioSource>()!;
        Assert.True(engine.isPlaying && engine.loop && engine.spatial);

        var mark = tap.Mark;
        world.Run(30);
        var idle = tap.Level(mark);
        Assert.True(idle.Left > 0.005 && idle.Left > 2 * idle.Right, $"idling: {idle.Left:0.0000} left, {idle.Right:0.0000} right");

        drive.playLifterSound();
        // Lets the lifter sound get going before the new mark, so its first frames do not pull the
        // measured level down.
        world.Run(20);
        mark = tap.Mark;
        world.Run(60);
        var lifting = tap.Level(mark);
        // The engine goes on idling under the lifter, so the left level has to rise by a clear
        // margin, 1.3 times, to show that the lifter is heard as well.
        Assert.True(lifting.Left > 1.3 * idle.Left, $"the lifter is not heard over the idle: {lifting.Left:0.0000} against {idle.Left:0.0000}");
        Assert.True(lifting.Left > 2 * lifting.Right, $"lifting: {lifting.Left:0.0000} left, {lifting.Right:0.0000} right");
    }

    [Fact]
    public void A_source_already_on_the_truck_is_the_one_the_sounds_use()
    {
        // The source is on the body before the script is added, so the script has one to find
        // instead of needing its own.
        var (world, rig, drive) = Truck(ownSource: true);
        using var _ = world;
        world.Run();
        Assert.Same(rig.Body.GetComponent<AudioSource>(), drive.Source);
        drive.playLifterSound();
        Assert.True(drive.Source!.isPlaying);
    }

    [Theory]
    [InlineData("Sounds/Hydraulic Lift Up")]
    [InlineData("Sounds/Truck Reversing Sound Effect")]
    [InlineData("Sounds/garbageSound")]
    public void Its_sounds_are_made_in_code_and_stay_below_the_engine(string path)
    {
        using var world = new VehicleWorld();
        var clip = world.Runtime.Resources.Load<AudioClip>(path)!;
        var engine = world.Runtime.Resources.Load<AudioClip>("Sounds/engine")!;
        Assert.True(clip.Length > 0.5f);
        // The lower bound rules out a clip that is all but silent; the upper one keeps its peak
        // under the engine's.
        Assert.True(clip.Peak > 0.1f && clip.Peak < engine.Peak, $"peak {clip.Peak} vs engine {engine.Peak}");
    }
}
